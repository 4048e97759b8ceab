using Kiro;
using Kiro.Utility;

// Tutorial scripts: the map's "scenario" list becomes a queue of conditions that the frame loop
// takes off its head while they report done. The battle runs on underneath; only the player's
// input is held and let through step by step.
public partial class GameMainViewController
{
    /// <summary>Screen name of the tutorial pointer, pushed on the root's own stack.</summary>
    public const string NavigatorScreen = "Navigator";

    // Locks the script itself took ("start", a pointer's click, the end of a tap wait). Only these
    // can the script give back, so a script with one unlock too many never frees someone else's lock.
    private int scenarioLocks;

    public int ScenarioLocksHeld => scenarioLocks;

    /// <summary>Entries read from the script (for tests and the tutorial driver): kind and keys.</summary>
    public readonly List<JsonDict> scenarioEntries = new();

    private void ScenarioLock()
    {
        scenarioLocks++;
        LockInput();
    }

    private void ScenarioUnlock()
    {
        if (scenarioLocks <= 0) return;
        scenarioLocks--;
        UnlockInput();
    }

    /// <summary>Builds the condition queue from a map's "scenario" list; unknown entries are skipped.</summary>
    public void LoadScenario(List<object?> scenario)
    {
        scenarioQueue = new Queue<Func<bool>>();
        scenarioEntries.Clear();
        foreach (var item in scenario)
        {
            if (item is not JsonDict e) continue;
            var before = scenarioQueue.Count;
            switch (JsonOperation.getString(e, "tp", "") ?? "")
            {
                case "start":
                    scenarioQueue.Enqueue(() =>
                    {
                        ScenarioLock();
                        SetCameraInput(false);
                        return true;
                    });
                    break;
                case "end":
                    scenarioQueue.Enqueue(() =>
                    {
                        // the player is free from here on, whatever the script took before
                        while (scenarioLocks > 0) ScenarioUnlock();
                        SetCameraInput(true);
                        return true;
                    });
                    break;
                case "wait":
                    AddWait(e);
                    break;
                case "nav":
                    AddNav(e);
                    break;
                case "mes":
                    AddMessage(e);
                    break;
                case "show":
                    AddShow(e);
                    break;
            }
            if (scenarioQueue.Count > before) scenarioEntries.Add(e);
        }
    }

    private void SetCameraInput(bool on)
    {
        if (pinchInput == null) return;
        pinchInput.enabledDlag = on;
        pinchInput.enabledPinch = on;
    }

    private void AddWait(JsonDict e)
    {
        var q = scenarioQueue!;
        switch (JsonOperation.getString(e, "wait", "input") ?? "input")
        {
            case "count":
                var c = JsonOperation.getInt(e, "count", 0);
                q.Enqueue(() => c-- <= 0);
                break;
            case "sec":
                var s = JsonOperation.getFloat(e, "sec", 0);
                q.Enqueue(() => (s -= Time.DeltaTime) <= 0);
                break;
            case "input":
                q.Enqueue(() =>
                {
                    waitinput = true;
                    ScenarioUnlock();
                    SetBlink(true);
                    return true;
                });
                q.Enqueue(() => !waitinput);
                q.Enqueue(() =>
                {
                    AudioScript.Play("SE_click", 0);
                    ScenarioLock();
                    SetBlink(false);
                    return true;
                });
                break;
            case "focus":
                var focus = JsonOperation.getString(e, "focus", "") ?? "";
                q.Enqueue(() =>
                {
                    ScenarioUnlock();
                    return true;
                });
                q.Enqueue(() =>
                {
                    if (RootViewControllerManager.instance?.GetFocusViewController(true)?.Name != focus) return false;
                    ScenarioLock();
                    return true;
                });
                break;
            case "camera":
                // the attack a replayed tap starts may not have begun playing yet: wait for the playback too
                q.Enqueue(() => !cameraZoomModel && ready && gameData?.CommandCount == 0);
                break;
        }
    }

    private void SetBlink(bool on)
    {
        if (notification?.Transform.Find("Blink") is { } blink) blink.GameObject.SetActive(on);
    }

    private void AddNav(JsonDict e)
    {
        var x = JsonOperation.getInt(e, "x", -1);
        var z = JsonOperation.getInt(e, "z", -1);
        var target = JsonOperation.getString(e, "target", "") ?? "";
        var unit = JsonOperation.getString(e, "unit", "") ?? "";
        var s = JsonOperation.getInt(e, "s", -1);
        var q = scenarioQueue!;
        q.Enqueue(() =>
        {
            ScenarioUnlock();
            var a = new JsonDict();
            if (target.Length == 0) a["physicTarget"] = GetphysicTarget(unit, s, x, z);
            else a["target"] = target;
            a["moveTarget"] = true;
            a["delayTarget"] = true;
            if (target.Length == 0) a["yofs"] = 50f;
            a["clickAction"] = (Action)ScenarioLock;
            // the pause button stays in reach: the player can always stop or give up
            a["passThrough"] = new List<object?> { PauseButtonName };
            RootViewControllerManager.instance?.PushChildViewController(NavigatorScreen, a);
            return true;
        });
        q.Enqueue(() =>
        {
            if (RootViewControllerManager.instance?.GetStackTopViewController() is TutorialNavigatorViewController) return false;
            var name = GetphysicTarget(unit, s, x, z);
            if (string.IsNullOrEmpty(name)) return true;
            // the battle would drop a tap now (playback running, input still held): the replay waits
            if (!TapWouldBeTaken) return false;
            if (GameObject.Find(name) is { } hex) Click(hex);
            return true;
        });
    }

    /// <summary>A tutorial pointer is up: only its click goes through (keys wait too).</summary>
    public bool TutorialPointerShown =>
        RootViewControllerManager.instance?.viewStack.Exists(v => v is TutorialNavigatorViewController { doPop: false }) ?? false;

    /// <summary>Name of the pause button, which a tutorial pointer always lets through.</summary>
    public const string PauseButtonName = "Pause";

    /// <summary>A map tap now would reach the rules: the screen is idle, no scripted delay runs, the player moves.</summary>
    public bool TapWouldBeTaken => delayInput <= 0 && ready && PlayersTurn;

    private void AddMessage(JsonDict e)
    {
        var key = JsonOperation.getString(e, "mes", "") ?? "";
        var q = scenarioQueue!;
        if (key.Length == 0)
        {
            q.Enqueue(() =>
            {
                HideNotification();
                return true;
            });
            q.Enqueue(() => notification == null || !notification.ActiveSelf);
            return;
        }
        // looked up now: a language change during the tutorial leaves the queued messages as they are
        var text = TextData.Text(key);
        q.Enqueue(() =>
        {
            ShowNotification(text, 0, -1, -80);
            return true;
        });
    }

    private void AddShow(JsonDict e)
    {
        var x = JsonOperation.getInt(e, "x", -1);
        var z = JsonOperation.getInt(e, "z", -1);
        var unit = JsonOperation.getString(e, "unit", "") ?? "";
        var s = JsonOperation.getInt(e, "s", -1);
        scenarioQueue!.Enqueue(() =>
        {
            var (px, pz) = (x, z);
            if (unit.Length > 0 && FindScriptUnit(unit, s) is { } u) (px, pz) = (u.x, u.z);
            // one row beyond the hex, so that the tilted camera centres it; off the map counts as height 0
            pinchInput?.SetCameraTarget(CalcUnitGlobalPos(px, Math.Max(0, pz + 1)), 0.2f);
            return true;
        });
    }

    private Unit? FindScriptUnit(string unit, int side)
    {
        if (gameData == null) return null;
        foreach (var u in gameData.units)
            if (u.info.id == unit && (side < 0 || u.side == side)) return u;
        return null;
    }

    /// <summary>Name of the hex object a pointer shows: the hex of the unit when one is named, else (x, z); null off the map.</summary>
    public string? GetphysicTarget(string unit, int side, int x, int z)
    {
        if (!string.IsNullOrEmpty(unit) && FindScriptUnit(unit, side) is { } u) (x, z) = (u.x, u.z);
        if (x < 0 || z < 0 || gameData == null || !gameData.map.IsOnMap(x, z)) return null;
        return "HEX" + gameData.map.GetHexId(x, z).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // Frame loop step 1: conditions leave the queue while they are done; each frame that finishes
    // any of them holds input for half a second, however many finish.
    private void StepScenario()
    {
        if (scenarioQueue == null) return;
        // a battle that is over, or one the computer plays for the player, has nobody to teach
        if (step is Step.GameClear or Step.GameOver or Step.None || autoPlay)
        {
            EndScenario();
            return;
        }
        while (scenarioQueue.Count > 0 && scenarioQueue.Peek()())
        {
            scenarioQueue.Dequeue();
            if (delayInput <= 0)
            {
                delayInput = 0.5f;
                LockInput();
            }
        }
    }

    /// <summary>Stops the script where it stands: the pointer goes, the script's locks are given back.</summary>
    public void EndScenario()
    {
        scenarioQueue?.Clear();
        if (RootViewControllerManager.instance is { } root)
            foreach (var n in root.viewStack.OfType<TutorialNavigatorViewController>().ToList()) n.Close();
        while (scenarioLocks > 0) ScenarioUnlock();
        if (waitinput) waitinput = false;
        SetBlink(false);
        SetCameraInput(true);
    }
}
