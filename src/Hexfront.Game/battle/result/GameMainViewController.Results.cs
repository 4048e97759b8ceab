using Kiro;
using Kiro.Utility;

/// <summary>
/// The battle screen's side of the pause and result dialogs: opening them, and what their
/// answers do (a new battle, the title screen, the ending record, giving up).
/// </summary>
public partial class GameMainViewController
{
    public const string TitleScreen = "Title", EndingScreen = "EndingRecord";

    /// <summary>The result dialog's arguments for the battle that just ended with <paramref name="star"/> stars.</summary>
    public JsonDict ResultArgs(int star)
    {
        var gd = gameData!;
        var a = new JsonDict { ["star"] = star, ["turn"] = gd.crntTurn, ["gamedata"] = gd };
        if (gd.map.IsGenerated) a["seed"] = crntSeed;
        else a["mission"] = crntMission;
        a["player"] = crntPlayer;
        a["title"] = gd.map.IsGenerated ? TextData.Text("MES_ARCADEMODE") : gd.map.Title;
        return a;
    }

    private void OpenResultDialog(int star) => UrlScheme.Open("menu://push.dialog/Result", ResultArgs(star));

    /// <summary>The pause dialog's arguments; a turn limit the mission lacks is left out.</summary>
    public JsonDict PauseArgs()
    {
        var a = new JsonDict { ["mission"] = crntMission };
        if (gameData != null) a["mapData"] = gameData.map;
        var limits = GetMissionStars();
        if (limits is { Count: > 0 }) a["star3"] = limits[0];
        if (limits is { Count: > 1 }) a["star2"] = limits[1];
        return a;
    }

    private bool PlayersTurn => gameData != null && gameData.crntArmy.mode == 1 && !autoPlay;

    /// <summary>Opens the pause dialog when the player may act; a pending end-of-turn question is only cancelled.</summary>
    public void OnPause()
    {
        if (delayTime > 0 || !ready || waitinput || !PlayersTurn) return;
        if (step == Step.CreateSelect) CloseCreateUnitSelect();
        if (step == Step.TurnConfirm)
        {
            AudioScript.Play("SE_cursor", 0);
            ClearConfirm();
            step = Step.Normal;
            return;
        }
        if (step != Step.Normal) return;
        unitInfoDialog?.ClearUnitInfoDialog();
        UrlScheme.Open("menu://push.dialog/Pause", PauseArgs());
    }

    public override BackResult OnBack()
    {
        if (ready && PlayersTurn)
        {
            if (waitinput) waitinput = false;
            else if (step == Step.CreateSelect) CloseCreateUnitSelect();
            // Back first takes back a selection in progress; only then does it pause.
            else if (step == Step.Normal && gameData!.phase != GameData.Phase.None) gameData.ClickHex(-1);
            else OnPause();
        }
        return base.OnBack();
    }

    public override bool OnResult(ViewController from, object? value)
    {
        if (value is not string s) return false;
        switch (s)
        {
            case "Restart":
                AudioScript.Play("SE_click", 0);
                var again = new JsonDict();
                if (crntSeed != 0) again["seed"] = crntSeed; else again["map"] = crntMission;
                again["player"] = crntPlayer;
                Replace(GameMainLayout.TemplatePath, again);
                return true;
            case "Next":
                AudioScript.Play("SE_click", 0);
                LocalFile.Delete(GameResource.CONTINUEFILE);
                Replace(TitleScreen, new JsonDict { [crntSeed != 0 ? "openarcade" : "openmission"] = true });
                return true;
            case "Exit":
                AudioScript.Play("SE_click", 0);
                LocalFile.Delete(GameResource.CONTINUEFILE);
                Replace(TitleScreen, null);
                return true;
            case "Suspend":
                AudioScript.Play("SE_click", 0);
                SetDelayTime(0.5f);
                gameData?.Suspend(gameData.crntSide);
                return true;
            case "Ending":
                AudioScript.Play("SE_click", 0);
                LocalFile.Delete(GameResource.CONTINUEFILE);
                Replace(EndingScreen, new JsonDict { ["player"] = crntPlayer });
                return true;
            case "Language":
                UpdateHeaderInfo(-1);
                return true;
        }
        return false;
    }

    // The screens the menus will bring (title, ending record) may not exist yet: the first screen stands in.
    private void Replace(string screen, JsonDict? screenArgs)
    {
        var path = screen.Contains('/') ? screen : MenuTemplates.Path + screen;
        if (Assets.LoadTemplate(path) == null) (path, screenArgs) = (FirstScreen, null);
        manager?.SwapBottomChildViewController(path, screenArgs);
    }
}
