/*
 * Checks what the battle screen does with the answers of its pause and result dialogs. The
 * constructor opens mission m05 through the real menus, waits for the player's turn and ends the
 * tutorial; each test then hands the battle an answer or presses a button and lets time run so
 * that the transitions finish. The results are read from two view stacks, "content" for the
 * screens and "dialog" for what lies over them, and from the continue file. The mission result is
 * static, so it is cleared on both sides of a test.
 */
using Kiro;
using Kiro.Utility;

/// <summary>The battle screen with its pause and result dialogs: what each answer does.</summary>
[Collection(MenuScreensTests.Collection)]
public class BattleDialogsTests : HeadlessMenusTest
{
    private readonly RootViewControllerManager root;
    private readonly GameMainViewController battle;

    public BattleDialogsTests() : base("hexfront-battledialogs-")
    {
        Assert.True(GameStartup.LoadResources(), GameResource.masterError);
        TextData.ChangeLanguage("en");
        GameResource.missionResult = null;
        root = GameStartup.StartMenus(GameMainLayout.TemplatePath, new JsonDict { ["map"] = "m05", ["player"] = 1 });
        battle = (GameMainViewController)Content.GetStackBottomViewController()!;
        // Waits for the player's turn for at most 600 frames. Running out ends the loop without an
        // error.
        for (var i = 0; i < 600 && !(battle.ready && battle.gameData!.crntArmy.mode == 1); i++) Headless.Frame();
        // m05's tutorial would hold the pause while it waits for a click
        battle.EndScenario();
        Headless.Frame();
        Assert.True(battle.ready);
    }

    public override void Dispose()
    {
        // The menus go first, while the engine that the base class shuts down is still there.
        GameObject.Destroy(root.GameObject);
        GameResource.missionResult = null;
        base.Dispose();
    }

    private static ViewControllerManager Dialog => ViewControllerManager.GetViewControllerManagerWithName("dialog")!;
    private static ViewControllerManager Content => ViewControllerManager.GetViewControllerManagerWithName("content")!;

    [Theory]
    [InlineData("Next", false, "Title")]
    [InlineData("Exit", false, "Title")]
    [InlineData("Ending", false, "EndingRecord")]
    [InlineData("Restart", true, "GameMain")]
    public void Each_answer_replaces_the_battle_and_only_leaving_it_deletes_the_continue_file(string result, bool kept, string next)
    {
        // The content does not matter, as only the file's existence is looked at; Save returns 0
        // when it worked.
        Assert.Equal(0, LocalFile.Save(GameResource.CONTINUEFILE, "{}"u8.ToArray()));
        Assert.True(battle.OnResult(battle, result));
        Headless.RunFor(1f);
        Assert.Equal(kept, LocalFile.Exists(GameResource.CONTINUEFILE));
        var bottom = Content.GetStackBottomViewController()!;
        Assert.Equal(next, bottom.GameObject.Name);
        Assert.NotSame(battle, bottom);
        // One entry means that the new screen took the battle's place and was not laid over it.
        Assert.Single(Content.viewStack);
        if (bottom is GameMainViewController again) Assert.Equal("m05", again.crntMission);
    }

    [Fact]
    public void Giving_up_loses_the_battle_and_opens_the_result_with_no_stars()
    {
        Assert.Equal(0, LocalFile.Save(GameResource.CONTINUEFILE, "{}"u8.ToArray()));
        // The return value tells whether the battle knows the answer: giving up and a language
        // change are accepted, an unknown word is refused.
        Assert.True(battle.OnResult(battle, "Suspend"));
        Assert.True(battle.OnResult(battle, "Language"));
        Assert.False(battle.OnResult(battle, "Nonsense"));
        // Long enough for the defeat to play out and the result dialog to open after it.
        Headless.RunFor(6f);
        Assert.Equal(GameMainViewController.Step.None, battle.step);
        var result = Assert.IsType<ResultViewController>(Dialog.GetStackTopViewController());
        Assert.Equal("Defeat of Blue Army", result.result!.Value);
        Assert.Equal(0, GameResource.GetMissionResultStars("m05"));
        Assert.True(LocalFile.Exists(GameResource.CONTINUEFILE)); // a defeat on a mission can still be tried again
        result.OnRestart();
        Headless.RunFor(1f);
        Assert.IsType<GameMainViewController>(Content.GetStackBottomViewController());
        Assert.NotSame(battle, Content.GetStackBottomViewController());
    }

    [Fact]
    public void The_pause_button_on_the_players_turn_opens_the_pause_with_the_missions_limits()
    {
        battle.OnPauseButton();
        Headless.RunFor(0.6f);
        var pause = Assert.IsType<PauseViewController>(Dialog.GetStackTopViewController());
        // The limits as the mission file gives them for army 1.
        var star3 = JsonOperation.getInt(GameResource.LoadMap("m05"), "army.0.d.0", -1);
        var star2 = JsonOperation.getInt(GameResource.LoadMap("m05"), "army.0.d.1", -1);
        Assert.Equal(star3, JsonOperation.getInt(pause.Args, "star3", 0));
        Assert.Equal(star2, JsonOperation.getInt(pause.Args, "star2", 0));
        Assert.Same(battle.gameData!.map, pause.Args!["mapData"]);
        // The text is joined by non-breaking spaces, so an ordinary space here would not match.
        Assert.Contains($"Victory\u00A0within\u00A0{star3}\u00A0turns", pause.missionInfo!.Value);

        // Back closes the pause; Back again on the battle opens it again.
        Headless.Press(Key.Escape);
        Headless.RunFor(0.6f);
        Assert.Equal(0, Dialog.GetStackCount());
        Headless.Press(Key.Escape);
        Headless.RunFor(0.6f);
        Assert.IsType<PauseViewController>(Dialog.GetStackTopViewController());
    }

    [Fact]
    public void A_mission_with_one_turn_limit_passes_no_two_star_limit()
    {
        // With a single limit only star3 is set, and star2 is left out altogether, not passed as
        // 0.
        battle.gameData!.armys[battle.crntPlayer].limmitDayts = new List<int> { 9 };
        var args = battle.PauseArgs();
        Assert.Equal(9, JsonOperation.getInt(args, "star3", 0));
        Assert.False(args.ContainsKey("star2"));
    }
}
