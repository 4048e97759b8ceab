using System.Numerics;
using Kiro;
using Kiro.UI;

/// <summary>
/// Plays a battle screen headless the way a player follows its tutorial: it clicks where the
/// pointer points and clicks the map when a message waits for a click, with real pointer input
/// through the event system. Optionally it idles at each step, or clicks at random in between.
/// Every click is kept (frame and screen point, y up) so that a window can replay them.
/// </summary>
public sealed class TutorialDriver
{
    public readonly GameMainViewController battle;
    public readonly List<(int frame, Vector2 at)> clicks = new();
    public readonly List<string> trace = new();
    public int frame;

    /// <summary>Frames input must have been free before the driver clicks (a window replaying the clicks may run a frame or two apart).</summary>
    public int settle = 8;
    /// <summary>Seconds idled at every step before the right click.</summary>
    public float idle;
    /// <summary>Source of wrong clicks between the right ones; null for none.</summary>
    public Random? wrong;

    /// <summary>Told before each right click: the pointer clicked (null for a wait) and the frame.</summary>
    public Action<TutorialNavigatorViewController?, int>? beforeClick;

    private int freeFrames;

    public TutorialDriver(GameMainViewController battle) => this.battle = battle;

    public static Vector2 Screen => new(Kiro.Screen.Width, Kiro.Screen.Height);

    public void Frame()
    {
        Headless.Frame();
        frame++;
        freeFrames = InputLock.IsEnabled ? freeFrames + 1 : 0;
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    public void Click(Vector2 at)
    {
        clicks.Add((frame, at));
        Headless.PointerDown(at);
        Frame();
        Headless.PointerUp();
        Frame();
    }

    public static TutorialNavigatorViewController? Navigator =>
        RootViewControllerManager.instance?.viewStack.OfType<TutorialNavigatorViewController>().LastOrDefault(n => !n.doPop);

    public static int DialogCount => ViewControllerManager.GetViewControllerManagerWithName("dialog")?.GetStackCount() ?? 0;

    /// <summary>Where the pointer points: the middle of its control, or its hex as the map camera shows it.</summary>
    public Vector2? TargetPoint(TutorialNavigatorViewController nav)
    {
        if (nav.physicTarget is { IsDestroyed: false } hex && battle.camera3D != null)
        {
            var p = battle.camera3D.WorldToScreenPoint(TutorialNavigatorViewController.AimPoint(hex));
            return new Vector2(p.X, p.Y);
        }
        if (nav.target is { IsDestroyed: false } t && t.ActiveInHierarchy && t.GetComponent<RectTransform>() is { } rt)
            return rt.ScreenRect.Center;
        return null;
    }

    public bool ScriptDone => battle.gameData != null && battle.scenarioQueue is not { Count: > 0 } && Navigator == null;

    // A click anywhere but the pause button (that one is checked on its own).
    private Vector2 WrongPoint()
    {
        var s = Screen;
        while (true)
        {
            var p = new Vector2(wrong!.NextSingle() * s.X, wrong.NextSingle() * s.Y);
            if (!(p.X > s.X - 100 && p.Y > s.Y - 80)) return p;
        }
    }

    /// <summary>Follows the script to its end; false when it is still running after <paramref name="maxFrames"/>.</summary>
    public bool FollowScript(int maxFrames = 60 * 600)
    {
        var idled = false;
        while (frame < maxFrames)
        {
            if (ScriptDone) return true;
            if (DialogCount > 0 && battle.step != GameMainViewController.Step.None)
            {
                // a wrong click opened a dialog (the unit page): Back closes it
                trace.Add(frame + " back out of a dialog");
                Headless.Press(Key.Escape);
                frame += 2;
                Frames(settle);
                continue;
            }
            if (freeFrames >= settle)
            {
                var nav = Navigator;
                var point = nav != null ? TargetPoint(nav) : battle.waitinput ? Screen / 2 : null;
                if (point != null && idle > 0 && !idled)
                {
                    Frames((int)(idle * 60));
                    idled = true;
                    continue;
                }
                if (point != null && wrong != null && wrong.Next(3) == 0)
                {
                    var w = WrongPoint();
                    trace.Add(frame + " wrong click " + w);
                    Click(w);
                    continue;
                }
                if (point is { } p)
                {
                    trace.Add(frame + (nav != null ? " pointer " + (nav.physicTarget?.Name ?? nav.target?.Name) : " wait click") + " at " + p);
                    beforeClick?.Invoke(nav, frame);
                    Click(p);
                    idled = false;
                    continue;
                }
            }
            Frame();
        }
        return false;
    }

    // ---- playing on after the script, for a whole battle ----

    private bool Idle => battle.ready && battle.gameData!.CommandCount == 0 && battle.delayInput <= 0 && freeFrames >= settle;

    private bool WaitIdle(int maxFrames = 60 * 60)
    {
        for (var i = 0; i < maxFrames && !(Idle && battle.gameData!.crntArmy.mode == 1) && battle.step != GameMainViewController.Step.None; i++) Frame();
        return Idle;
    }

    private Vector2 HexPoint(int hid)
    {
        var hex = battle.mapObjects!.GetHexObject(hid)!;
        var p = battle.camera3D!.WorldToScreenPoint(TutorialNavigatorViewController.AimPoint(hex));
        return new Vector2(p.X, p.Y);
    }

    private void ClickHex(int hid)
    {
        // only what the camera shows: a window replaying the clicks moves no camera by hand
        var p = HexPoint(hid);
        if (p.X < 0 || p.Y < 0 || p.X >= Screen.X || p.Y >= Screen.Y) throw new InvalidOperationException("hex " + hid + " is off the screen at " + p);
        Click(p);
        WaitIdle();
    }

    /// <summary>
    /// Plays the player's army with simple rules (attack what is in reach, else close in on the
    /// nearest enemy) and ends each turn with the next-turn button, until the battle is over.
    /// </summary>
    public bool PlayToEnd(int maxTurns = 30)
    {
        var gd = battle.gameData!;
        for (var turn = 0; turn < maxTurns; turn++)
        {
            WaitIdle(60 * 300);
            if (battle.step == GameMainViewController.Step.None) return true;
            foreach (var u in gd.units.Where(x => x.side == gd.crntSide).ToList())
            {
                if (battle.step == GameMainViewController.Step.None) return true;
                if (!u.enable || u.end || u.info.building || u.carried || u.info.move < 1) continue;
                ClickHex(gd.map.GetHexId(u.x, u.z));
                if (gd.phase == GameData.Phase.None) continue;
                if (Enemy(u, gd) is { } foe)
                {
                    ClickHex(foe);
                    ClickHex(foe);
                    continue;
                }
                var to = Closer(u, gd);
                if (to < 0)
                {
                    ClickHex(gd.map.GetHexId(u.x, u.z));
                    continue;
                }
                ClickHex(to);
                if (Enemy(u, gd) is { } foe2)
                {
                    ClickHex(foe2);
                    ClickHex(foe2);
                }
                else ClickHex(to);
            }
            if (battle.step == GameMainViewController.Step.None) return true;
            var next = battle.uiFotter!.Transform.Find("FotterIconUI/NextTurnButton")!.GameObject.GetComponent<RectTransform>()!;
            Click(next.ScreenRect.Center);
            WaitIdle();
            Click(next.ScreenRect.Center);
            Frames(30);
        }
        return battle.step == GameMainViewController.Step.None;
    }

    // An enemy hex marked for attack, if any.
    private static int? Enemy(Unit u, GameData gd)
    {
        for (var h = 0; h < gd.fillMap.Length; h++)
        {
            if ((gd.fillMap[h] & (int)GameData.MapBit.ATTACK) == 0) continue;
            var d = gd.GetHexToUnitId(h);
            if (d >= 0 && gd.units[d].side != u.side && gd.units[d].side != 0 && gd.units[d].enable) return h;
        }
        return null;
    }

    // The free marked hex nearest to an enemy unit.
    private static int Closer(Unit u, GameData gd)
    {
        var best = -1;
        var bestLen = int.MaxValue;
        var foes = gd.units.Where(e => e.enable && e.side != u.side && e.side != 0 && !e.carried).ToList();
        for (var h = 0; h < gd.fillMap.Length; h++)
        {
            if ((gd.fillMap[h] & (int)GameData.MapBit.MOVE) == 0 || gd.GetHexToUnitId(h) >= 0) continue;
            var p = gd.map.HexIdToHexPos(h);
            foreach (var f in foes)
            {
                var len = MapData.CalcLen(p.x, p.z, f.x, f.z);
                if (len < bestLen) (best, bestLen) = (h, len);
            }
        }
        return best;
    }
}
