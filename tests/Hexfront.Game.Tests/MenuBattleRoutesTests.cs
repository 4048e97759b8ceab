/*
 * Follows the player's path between the menus and the battle: choosing a mission, ending it,
 * returning to the list, and booting again with saved progress or a suspended battle. Screens sit
 * on two stacks, "content" for the title and the battle and "dialog" for the mission list, and
 * time is run after each step so the transition can finish. Progress lives in static GameResource
 * fields, which the tests clear to imitate a restart.
 */
using Kiro;
using Kiro.UI;
using Kiro.Utility;

/// <summary>The menus and the real battle screen together: into a battle, back to the list, progress across a restart.</summary>
[Collection(MenuScreensTests.Collection)]
public class MenuBattleRoutesTests : HeadlessMenusTest
{
    private RootViewControllerManager? root;

    public MenuBattleRoutesTests() : base("hexfront-routes-")
    {
        // the master data loads once per run, the templates live in the scene: register them in this one
        var loaded = GameResource.isLoadMaster;
        // The flag has to be read before this call, which sets it. When the data was already
        // loaded, LoadResources does not register the templates again, so the next line does it
        // for the new scene.
        GameStartup.LoadResources();
        if (loaded) BattleTemplates.Load(BattleTemplates.Master);
        GameResource.missionResult = null;
    }

    public override void Dispose()
    {
        // The tree has to go before the base class resets the engine it lives in.
        if (root != null && !root.GameObject.IsDestroyed) GameObject.Destroy(root.GameObject);
        GameResource.missionResult = null;
        base.Dispose();
    }

    private static ViewControllerManager Content => ViewControllerManager.GetViewControllerManagerWithName("content")!;
    private static ViewControllerManager Dialog => ViewControllerManager.GetViewControllerManagerWithName("dialog")!;

    private static GameObject Child(GameObject e, string name)
    {
        var all = new List<RectTransform>();
        // Inactive children are included so that a hidden "Lock" can still be found; First throws
        // if no child has the name.
        e.GetComponentsInChildren(all, true);
        return all.First(r => r.GameObject.Name == name).GameObject;
    }

    [Fact]
    public void A_won_first_mission_leads_back_to_the_list_with_the_next_one_open_and_the_progress_survives_a_restart()
    {
        root = GameStartup.StartMenus();
        Headless.RunFor(0.6f);
        UrlScheme.Open("menu://push.dialog/MissionSelect");
        Headless.RunFor(0.6f);
        var list = (MissionSelectViewController)Dialog.GetStackTopViewController()!;
        list.OnButtonClick(list.entrys[0]);
        Headless.RunFor(4f);
        var battle = Assert.IsType<GameMainViewController>(Content.GetStackBottomViewController());
        Assert.Equal("m01", battle.crntMission);

        // the battle stores its result when it ends; the result dialog then answers "Next"
        GameResource.SetMissionResult("m01", 2, 6, battle.gameData!);
        battle.OnResult(battle, "Next");
        Headless.RunFor(1.5f);
        Assert.IsType<TitleViewController>(Content.GetStackBottomViewController());
        list = Assert.IsType<MissionSelectViewController>(Dialog.GetStackTopViewController());
        Assert.Equal(1, list.unlockedMission);
        Assert.Equal(1, list.nextMission);
        // An entry's contents are filled in when it becomes visible, so both are shown by hand
        // before their children are read.
        list.OnButtonVisible(list.entrys[0]);
        list.OnButtonVisible(list.entrys[1]);
        Assert.Equal("\uE010\uE010\uE011", Child(list.entrys[0], "Stars").GetComponent<Text>()!.Value);
        Assert.False(Child(list.entrys[1], "Lock").ActiveSelf);

        // a restart reads the progress back from its file
        GameResource.missionResult = null;
        GameResource.isLoadMaster = false;
        Assert.True(GameStartup.LoadResources());
        Assert.Equal(2, GameResource.GetMissionResultStars("m01"));
        Assert.Equal(1, GameResource.GetPlayMissionIndex());
    }

    [Fact]
    public void The_boot_resumes_a_suspended_battle_in_the_real_battle_screen()
    {
        var gd = new GameData();
        Assert.True(gd.Load(GameResource.LoadMap("m03"), true, 1), gd.LastError);
        // The suspended battle must be saved before the menus start, because the boot decides on
        // it and opens the battle without any input.
        Assert.True(GameResource.SaveContinueFile(gd, "m03"));
        root = GameStartup.StartMenus();
        Headless.RunFor(4f);
        var battle = Assert.IsType<GameMainViewController>(Content.GetStackBottomViewController());
        Assert.Equal("m03", battle.crntMission);
        Assert.NotNull(battle.gameData);
    }
}
