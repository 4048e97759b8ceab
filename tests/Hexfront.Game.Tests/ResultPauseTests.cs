/*
 * Opens the result and pause dialogs over a recording screen and checks which answers the buttons
 * send down, what is stored as progress and which parts are hidden. The constructor loads the game
 * data, registers the Recorder template and starts the menus on it, so it sits on the content
 * stack while dialogs come and go on the dialog stack. OpenResult and OpenPause push a dialog with
 * its arguments, ClickOn presses a button by name, and the strings passed to OnResult gather in
 * battle.Results. That list grows through a test, so a later check includes the earlier answers.
 */
using System.Numerics;
using Kiro;
using Kiro.UI;
using Kiro.Utility;

/// <summary>The pause and result dialogs in the game's screen tree, answering the screen below them.</summary>
[Collection(MenuScreensTests.Collection)]
public class ResultPauseTests : HeadlessMenusTest
{
    private readonly RootViewControllerManager root;
    private readonly Recorder battle;

    /// <summary>Stands in for the battle screen: notes every result that reaches it.</summary>
    private sealed class Recorder : ViewController
    {
        public readonly List<string> Results = new();

        /// <summary>
        /// Takes only strings: null or another type returns false and leaves the list as it was.
        /// </summary>
        public override bool OnResult(ViewController from, object? value)
        {
            if (value is not string s) return false;
            Results.Add(s);
            return true;
        }
    }

    public ResultPauseTests() : base("hexfront-result-")
    {
        Assert.True(GameStartup.LoadResources(), GameResource.masterError);
        // The tests compare English wording, so the language is fixed before the screens are
        // built.
        TextData.ChangeLanguage("en");
        GameResource.missionResult = null;
        // Registered before StartMenus, which is told to open this template by name.
        Assets.RegisterTemplate("Prefabs/Menu/Recorder", () =>
        {
            var go = MenuKit.Node("Recorder", null).Stretch().GameObject;
            go.AddComponent<Recorder>(r => { r.viewStyle = ViewStyle.Full; r.acceptBack = false; });
            return go;
        });
        root = GameStartup.StartMenus("Recorder");
        Headless.RunFor(0.5f);
        battle = (Recorder)Content.GetStackTopViewController()!;
    }

    public override void Dispose()
    {
        GameObject.Destroy(root.GameObject);
        // The progress is static and would otherwise carry over into the next test.
        GameResource.missionResult = null;
        base.Dispose();
    }

    private static ViewControllerManager Dialog => ViewControllerManager.GetViewControllerManagerWithName("dialog")!;
    private static ViewControllerManager Content => ViewControllerManager.GetViewControllerManagerWithName("content")!;

    private static GameData Game(string mission)
    {
        var gd = new GameData();
        Assert.True(gd.Load(GameResource.LoadMap(mission), false, 1), gd.LastError);
        return gd;
    }

    /// <summary>
    /// Looks through the whole dialog stack, hidden objects included, so a test can also prove that
    /// a button is off. Last rather than First matters with two dialogs open: a name found in both
    /// gives the later match, as with the confirmation lying over the pause dialog.
    /// </summary>
    private static GameObject Find(string name)
    {
        var all = new List<RectTransform>();
        Dialog.GameObject.GetComponentsInChildren(all, true);
        return all.Last(r => r.GameObject.Name == name).GameObject;
    }

    private static void ClickOn(string name)
    {
        var r = Find(name).GetComponent<RectTransform>()!.ScreenRect;
        Headless.Click(r.Center);
        Headless.RunFor(0.6f);
    }

    /// <summary>
    /// The mission picks the map in either case, but a seed other than 0 takes the place of the
    /// mission argument: with m06 and seed 4242 the dialog gets the map of m06 and no mission id,
    /// as for a generated map.
    /// </summary>
    private ResultViewController OpenResult(string mission, int star, int turn = 12, int seed = 0)
    {
        var args = new JsonDict { ["star"] = star, ["turn"] = turn, ["gamedata"] = Game(mission), ["player"] = 1, ["title"] = "Highlands" };
        if (seed != 0) args["seed"] = seed; else args["mission"] = mission;
        UrlScheme.Open("menu://push.dialog/Result", args);
        Headless.RunFor(0.6f);
        return Assert.IsType<ResultViewController>(Dialog.GetStackTopViewController());
    }

    /// <summary>
    /// A null in the last column means that the button must not be offered, so nothing is clicked.
    /// </summary>
    [Theory]
    [InlineData("m05", "Next", "Next")]
    [InlineData("m05", "Restart", "Restart")]
    [InlineData("m05", "Exit", "Exit")]
    [InlineData("m20", "Ok", "Ending")]
    [InlineData("m20", "Exit", null)]
    public void Result_buttons_send_their_result_down_and_close(string mission, string button, string? sent)
    {
        var result = OpenResult(mission, 2);
        if (sent == null)
        {
            // After the last mission only OK is offered, and it leads to the ending record.
            Assert.False(Find(button).ActiveInHierarchy);
            Assert.False(Find("Next").ActiveInHierarchy || Find("Restart").ActiveInHierarchy);
            return;
        }
        ClickOn(button);
        Assert.Equal(new[] { sent }, battle.Results);
        Assert.Equal(0, Dialog.GetStackCount());
        Assert.True(result.IsDestroyed);
    }

    [Fact]
    public void A_lost_last_mission_does_not_lead_to_the_ending_record()
    {
        var result = OpenResult("m10", 0);
        Assert.False(result.toEnding);
        Assert.False(Find("Ok").ActiveInHierarchy);
        ClickOn("Exit");
        Assert.Equal(new[] { "Exit" }, battle.Results);
    }

    [Fact]
    public void A_click_outside_the_result_panel_does_nothing_and_the_back_key_exits()
    {
        OpenResult("m05", 3);
        // A point near the corner, clear of the panel. The result stays open here, while the same
        // click closes the pause dialog.
        Headless.Click(new Vector2(8, 8));
        Headless.RunFor(0.6f);
        Assert.IsType<ResultViewController>(Dialog.GetStackTopViewController());
        Assert.Empty(battle.Results);

        Headless.Press(Key.Escape);
        Headless.RunFor(0.6f);
        Assert.Equal(new[] { "Exit" }, battle.Results);
        Assert.Equal(0, Dialog.GetStackCount());
    }

    [Fact]
    public void The_result_is_stored_in_the_progress_file_and_the_stars_fill_in_one_by_one()
    {
        var result = OpenResult("m05", 2, 14);
        Assert.Equal(2, GameResource.GetMissionResultStars("m05"));
        Assert.Equal(14, GameResource.GetMissionResultTurn("m05"));
        // Reads the file back instead of the static dictionary, to prove that the result was
        // written; -1 would mean that the entry is missing.
        var stored = JsonReader.Parse(System.Text.Encoding.UTF8.GetString(LocalFile.Load(GameResource.MISSIONFILE)!));
        Assert.Equal(2, JsonOperation.getInt(stored, "m05.stars", -1));
        Assert.Equal("Victory of Blue Army", result.result!.Value);
        Assert.Equal("Turn 14", result.turnText!.Value);

        // Opened 0.6 s ago: the first star is growing in, the second waits its turn, the third is not won.
        Assert.InRange(result.stars[0]!.Transform.LocalScale.X, 0.05f, 1.2f);
        Assert.True(result.stars[1]!.ActiveSelf);
        Assert.Equal(0f, result.stars[1]!.Transform.LocalScale.X);
        Assert.False(result.stars[2]!.ActiveSelf);
        Headless.RunFor(1f);
        Assert.Equal(1f, result.stars[1]!.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void A_defeat_stores_no_stars_and_hides_them_and_a_generated_map_stores_nothing()
    {
        var defeat = OpenResult("m05", 0);
        // A defeat is recorded as 0, which differs from the -1 returned for a mission without a
        // record.
        Assert.Equal(0, GameResource.GetMissionResultStars("m05"));
        Assert.Equal("Defeat of Blue Army", defeat.result!.Value);
        Assert.False(defeat.starBase!.ActiveSelf);
        // Closes the defeat dialog before the next result is opened.
        defeat.OnRestart();
        Headless.RunFor(0.6f);

        var arcade = OpenResult("m06", 1, 9, seed: 4242);
        Assert.False(arcade.starBase!.ActiveSelf);
        Assert.Equal(-1, GameResource.GetMissionResultStars("m06"));
        Assert.Equal(-1, GameResource.GetMissionResultStars(""));
    }

    [Fact]
    public void The_first_mission_offers_neither_restart_nor_more_games()
    {
        // Opened with three stars, so the hidden buttons depend on the mission and not on a poor
        // result.
        OpenResult("m01", 3);
        Assert.False(Find("Restart").ActiveInHierarchy);
        Assert.False(Find("MoreGames").ActiveInHierarchy);
        Assert.True(Find("Next").ActiveInHierarchy);
    }

    /// <summary>
    /// Entries in limits are copied last and would replace a mission or mapData given under the
    /// same key.
    /// </summary>
    private PauseViewController OpenPause(string mission, JsonDict? limits = null)
    {
        var args = new JsonDict { ["mission"] = mission, ["mapData"] = Game(mission).map };
        if (limits != null) foreach (var (k, v) in limits) args[k] = v;
        UrlScheme.Open("menu://push.dialog/Pause", args);
        Headless.RunFor(0.6f);
        return Assert.IsType<PauseViewController>(Dialog.GetStackTopViewController());
    }

    [Theory]
    [InlineData(11, 17, "<size=40>Highlands</size>\n  \uE010\uE010\uE010 : Victory within 11 turns\n  \uE010\uE010\uE011 : Victory within 17 turns\n  \uE010\uE011\uE011 : Victory")]
    [InlineData(11, 0, "<size=40>Highlands</size>\n  \uE010\uE010\uE010 : Victory within 11 turns\n  \uE010\uE011\uE011 : Victory")]
    [InlineData(0, 0, "<size=40>Highlands</size>\n  \uE010\uE011\uE011 : Victory")]
    public void The_star_conditions_leave_out_the_limits_a_mission_does_not_have(int star3, int star2, string text)
    {
        // A limit of 0 is left out of the arguments altogether: 11 and 0 pass star3 only, and the
        // text then has the three-star line and the plain victory line but no two-star line.
        var limits = new JsonDict();
        if (star3 > 0) limits["star3"] = star3;
        if (star2 > 0) limits["star2"] = star2;
        var pause = OpenPause("m05", limits);
        // The expected text is written with ordinary spaces, while the dialog uses no-break
        // spaces.
        Assert.Equal(text.Replace(' ', '\u00A0'), pause.missionInfo!.Value);
        Assert.True(pause.missionInfo.Transform.Parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Pause_restart_resume_and_giving_up_after_the_confirmation()
    {
        OpenPause("m05");
        ClickOn("Resume");
        Assert.Equal(0, Dialog.GetStackCount());
        Assert.Empty(battle.Results);

        OpenPause("m05");
        ClickOn("Restart");
        Assert.Equal(new[] { "Restart" }, battle.Results);
        Assert.Equal(0, Dialog.GetStackCount());

        OpenPause("m05");
        ClickOn("GiveUp");
        var confirm = Assert.IsType<DialogViewController>(Dialog.GetStackTopViewController());
        Assert.Equal("Give up this battle?", confirm.message!.Value);
        ClickOn("Cancel"); // thinking better of it
        // Cancel takes off the confirmation alone, whereas OK after the second GiveUp ends with
        // both dialogs gone.
        Assert.IsType<PauseViewController>(Dialog.GetStackTopViewController());
        ClickOn("GiveUp");
        ClickOn("Ok");
        Assert.Equal(new[] { "Restart", "Suspend" }, battle.Results);
        Assert.Equal(0, Dialog.GetStackCount());
    }

    [Fact]
    public void A_generated_map_has_no_star_conditions_and_a_click_outside_the_pause_resumes()
    {
        var gd = Game("m05");
        // The seed in the map marks it as generated. Star limits are passed all the same, to show
        // that they are then ignored.
        gd.map.orgmap["seed"] = 77L;
        UrlScheme.Open("menu://push.dialog/Pause", new JsonDict { ["mapData"] = gd.map, ["star3"] = 10, ["star2"] = 20 });
        Headless.RunFor(0.6f);
        var pause = Assert.IsType<PauseViewController>(Dialog.GetStackTopViewController());
        Assert.False(pause.missionInfo!.Transform.Parent!.GameObject.ActiveSelf);
        Headless.Click(new Vector2(8, 8));
        Headless.RunFor(0.6f);
        Assert.Equal(0, Dialog.GetStackCount());
        Assert.Empty(battle.Results);
    }
}
