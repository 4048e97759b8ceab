using Kiro;
using Kiro.Utility;

/// <summary>
/// The result dialog at the end of a battle ("menu://push.dialog/Result"): victory or defeat,
/// the stars filling in one by one, the mission result stored in the progress file, and next,
/// restart, exit and more games (only OK, to the ending record, after the last mission).
/// Arguments: "star", "turn", "gamedata", "seed" (generated maps), "mission", "player", "title".
/// Results sent: "Next", "Restart", "Exit", "Ending". A click outside the panel does nothing, so
/// a stray click never leaves the battle.
/// </summary>
public sealed class ResultViewController : TweenViewController, IDialogOutsideTouchSupported
{
    /// <summary>Seconds before the first star fills in, and between stars.</summary>
    public const float FirstStarDelay = 0.45f, StarInterval = 0.35f;

    public Kiro.GameObject? starBase;
    public Kiro.GameObject?[] stars = new Kiro.GameObject?[3];
    public Kiro.UI.Text? result;
    public Kiro.UI.Text? title;
    public Kiro.UI.Text? turnText;
    public Kiro.GameObject? NextButton, RestartButton, MoreGameButton, OkButton, ExitButton;
    public bool toEnding;

    protected override void Start()
    {
        base.Start();
        var star = JsonOperation.getInt(args, "star", 0);
        var turn = JsonOperation.getInt(args, "turn", 0);
        var seed = JsonOperation.getInt(args, "seed", 0);
        var mission = JsonOperation.getString(args, "mission", "") ?? "";
        var titleText = JsonOperation.getString(args, "title", "") ?? "";
        var gd = args != null && args.TryGetValue("gamedata", out var g) ? g as GameData : null;
        var p = gd?.GetPlayerIndex() ?? JsonOperation.getInt(args, "player", 1);

        if (title != null)
        {
            title.GameObject.SetActive(titleText.Length > 0);
            title.Value = titleText;
        }
        var army = TextData.Text("ARMY" + p.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (result != null)
            result.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, TextData.Text(star <= 0 ? "MES_OFDEFEAT" : "MES_OFVICTORY"), army);
        if (turnText != null)
            turnText.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, TextData.Text("TURNINFO"), turn);
        if (star <= 0) starBase?.SetActive(false);
        MoreGameButton?.SetActive(AppShare.HasMoreGames); // a build without a more-games page offers none
        OkButton?.SetActive(false);
        if (seed != 0)
        {
            starBase?.SetActive(false);
            return;
        }
        for (var k = 1; k <= 3; k++)
        {
            var s = stars[k - 1];
            if (s == null) continue;
            s.SetActive(k <= star);
            if (k > star) continue;
            var delay = FirstStarDelay + (k - 1) * StarInterval;
            foreach (var c in s.Components)
                if (c is Tween t)
                {
                    t.startDelay = delay;
                    t.Play();
                }
            AudioScript.Play("SE_income", delay);
        }
        if (gd != null && mission.Length > 0) GameResource.SetMissionResult(mission, star, turn, gd);

        var n = GameResource.NumberOfMaps();
        // only a won last mission leads to the ending record; a lost one is played again like any other
        if (n > 0 && mission == GameResource.GetMissionId(n - 1) && star > 0)
        {
            toEnding = true;
            NextButton?.SetActive(false);
            RestartButton?.SetActive(false);
            MoreGameButton?.SetActive(false);
            ExitButton?.SetActive(false);
            OkButton?.SetActive(true);
        }
        else if (n > 0 && mission == GameResource.GetMissionId(0))
        {
            RestartButton?.SetActive(false);
            MoreGameButton?.SetActive(false);
        }
    }

    private void Close(string value)
    {
        SendResult(value);
        PopViewController();
    }

    public void OnNext() => Close("Next");

    public void OnRestart() => Close("Restart");

    public void OnExit() => Close(toEnding ? "Ending" : "Exit");

    public void OnResume() => SendBack();

    public void OnMoreGames()
    {
        AudioScript.Play("SE_click", 0);
        AppShare.OpenMoreGame();
    }

    public override BackResult OnBack()
    {
        // Closing the result leaves the battle: once is enough, a second Back in the same frame does nothing.
        if (manager == null || manager.GetStackIndex(this) < 0) return BackResult.Done;
        OnExit();
        return BackResult.Done;
    }

    /// <summary>A click outside the panel is swallowed: only the buttons (and the back key) leave.</summary>
    public bool OnDialogOutsideTouch() => true;
}
