/*
 * Checks which screen start-up opens and how the title behaves, with the menus running headless. A
 * test first puts the saved state in place (continue file, progress or static flags), then calls
 * Start, and reads the outcome from two stacks: Content holds the main screen, Dialog the boxes
 * and lists laid over it. A second visit to the title is made by swapping in a new one, which
 * shows what is told once and what is shown again. Static settings changed by a test are put back
 * in a finally block, since they outlive it.
 */
using System.Text;
using Kiro;
using Kiro.Utility;

[Collection(MenuScreensTests.Collection)]
public class BootTitleTests : MenusTestBase
{
    public BootTitleTests() : base("hexfront-boot-") { }

    /// <summary>
    /// Writes the text unchecked, so that broken continue files can be laid down as easily as good
    /// ones.
    /// </summary>
    private static void WriteContinue(string text) => LocalFile.Save(GameResource.CONTINUEFILE, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Builds the data from a real game on m02, so it passes the same rules a saved battle would.
    /// The src entry, which names the mission, is added here by hand. The assertion inside makes an
    /// unloadable map fail at this point and not later in the boot.
    /// </summary>
    private static string GoodContinue()
    {
        var gd = new GameData();
        Assert.True(gd.Load(GameResource.LoadMap("m02"), true, 1));
        var data = gd.CreateContinueData();
        data["src"] = "m02";
        return JsonOperation.objectToJson(data);
    }

    [Fact]
    public void Boot_without_a_continue_file_opens_the_title()
    {
        Start();
        Assert.IsType<TitleViewController>(Content.GetStackBottomViewController());
        // A count of 1 shows that the boot screen has been replaced by the title, not left beneath
        // it.
        Assert.Equal(1, Content.GetStackCount());
    }

    [Fact]
    public void Boot_resumes_the_suspended_battle_with_its_continue_data()
    {
        WriteContinue(GoodContinue());
        Start();
        var battle = Assert.IsType<BattleStandIn>(Content.GetStackBottomViewController());
        var data = Assert.IsType<JsonDict>(battle.Opened!["continue"]);
        Assert.Equal("m02", data["src"]);
        Assert.NotNull(LocalFile.Load(GameResource.CONTINUEFILE)); // the battle deletes it when it is over, not the boot
    }

    /// <summary>
    /// The three texts fail at different stages: rules, parser and mission name. In each case the
    /// file must move to the refused name with its text unchanged.
    /// </summary>
    [Theory]
    [InlineData("{\"src\":\"m02\",\"map\":[\"xx\"],\"army\":[],\"unit\":[]}")] // parses, but the rules refuse it
    [InlineData("{\"src\":\"m02\", \"map\": [")] // does not even parse
    [InlineData("{\"src\":\"../../etc\",\"map\":[]}")] // names no mission
    public void A_continue_file_the_battle_would_refuse_is_set_aside_and_the_title_opens(string text)
    {
        WriteContinue(text);
        Start();
        Assert.IsType<TitleViewController>(Content.GetStackBottomViewController());
        Assert.Null(LocalFile.Load(GameResource.CONTINUEFILE));
        Assert.Equal(text, Encoding.UTF8.GetString(LocalFile.Load(BootViewController.RefusedContinueFile)!));
    }

    [Fact]
    public void Title_buttons_do_nothing_in_the_first_frame_and_answer_from_the_next()
    {
        Start();
        var title = (TitleViewController)Content.GetStackTopViewController()!;
        // Switching the object off and on again makes the title start its one-frame wait anew.
        title.GameObject.SetActive(false);
        title.GameObject.SetActive(true); // shown again: buttons wait a frame
        Assert.False(title.readybutton);
        title.OnSettings();
        // The wait serves twice: it would reveal a dialog opened late by the ignored press, and it
        // lets the frame pass after which the second press counts.
        Headless.RunFor(0.6f);
        Assert.Equal(0, Dialog.GetStackCount());
        title.OnSettings();
        Headless.RunFor(0.6f);
        Assert.IsType<SettingsViewController>(Dialog.GetStackTopViewController());
    }

    [Fact]
    public void Openmission_opens_the_mission_list_once_only()
    {
        Start("Title", new JsonDict { ["openmission"] = true });
        Assert.IsType<MissionSelectViewController>(Dialog.GetStackTopViewController());
        // Closing the list brings the title back to the front, where the same argument must not
        // open the list again; initarg is then true.
        Dialog.GetStackTopViewController()!.OnBack();
        Headless.RunFor(1f);
        Assert.Equal(0, Dialog.GetStackCount());
        Assert.True(((TitleViewController)Content.GetStackTopViewController()!).initarg);
    }

    [Fact]
    public void Openarcade_opens_the_arcade_screen()
    {
        Start("Title", new JsonDict { ["openarcade"] = true });
        Assert.IsType<ArcadeSelectViewController>(Dialog.GetStackTopViewController());
    }

    [Fact]
    public void On_a_fresh_start_the_title_has_no_arcade_and_no_unlock_message()
    {
        Start();
        var title = (TitleViewController)Content.GetStackTopViewController()!;
        Assert.False(title.arcadeButton!.ActiveSelf);
        Assert.Equal(0, Dialog.GetStackCount());
        // Stays false on a start without progress; the visit that shows the unlock message is the
        // one that turns it true.
        Assert.False(GameResource.IsExistExData());
        Assert.Equal(TextData.Text("MES_TITLESTART"), title.startText!.GetComponent<Kiro.UI.Text>()!.Value);
    }

    [Fact]
    public void Once_every_mission_is_played_the_unlock_message_shows_on_the_first_visit_only_and_arcade_on_every_visit()
    {
        AllMissionsPlayed();
        Start();
        var box = Assert.IsType<DialogViewController>(Dialog.GetStackTopViewController());
        Assert.Contains(TextData.Text("END001"), box.message!.Value);
        // Index 1 is the second line of the message, so the text must contain at least one line
        // break. Without an ordinary space the line offers no place to wrap.
        Assert.DoesNotContain(' ', box.message.Value.Split('\n')[1]); // the unlocked lines do not wrap inside
        Assert.True(GameResource.IsExistExData());
        var title = (TitleViewController)Content.GetStackTopViewController()!;
        Assert.True(title.arcadeButton!.ActiveSelf);
        Assert.Equal("MES_MISSIONMODE", title.startText!.textId);
        box.OnCancel();
        Headless.RunFor(0.6f);

        // Swapping creates a new title object, confirmed by NotSame below, so this counts as a
        // second visit. The message must stay away while the arcade button remains.
        Content.SwapBottomChildViewController("Title");
        Headless.RunFor(0.6f);
        var again = (TitleViewController)Content.GetStackTopViewController()!;
        Assert.NotSame(title, again);
        Assert.Equal(0, Dialog.GetStackCount());
        Assert.True(again.arcadeButton!.ActiveSelf);
    }

    [Fact]
    public void A_damaged_progress_file_is_told_once_with_the_name_it_is_kept_under()
    {
        // Two static values drive the message: the file name it quotes and the flag that it is
        // still to be told. The second title must open without a box.
        GameResource.damagedProgressFile = "mission.damaged";
        GameResource.damagedProgressNotice = true;
        try
        {
            Start();
            var box = Assert.IsType<DialogViewController>(Dialog.GetStackTopViewController());
            Assert.Contains("mission.damaged", box.message!.Value);
            box.OnCancel();
            Headless.RunFor(0.6f);
            Content.SwapBottomChildViewController("Title");
            Headless.RunFor(0.6f);
            Assert.Equal(0, Dialog.GetStackCount());
        }
        finally
        {
            GameResource.damagedProgressFile = null;
            GameResource.damagedProgressNotice = false;
        }
    }

    [Fact]
    public void Quit_asks_the_program_to_end()
    {
        Start();
        // QuitRequested is static, so it is checked before the click; otherwise a request already
        // standing would let the test pass.
        Assert.False(Engine.QuitRequested);
        ClickOn(Find(Content.GetStackTopViewController()!.GameObject, "Quit"));
        Assert.True(Engine.QuitRequested);
    }

    [Fact]
    public void More_games_is_hidden_without_a_page_and_opens_the_page_with_one()
    {
        // Both settings are static and are kept as a pair, to be restored together at the end.
        var saved = (AppShare.moreGamesUrl, PlatformUrlOpener.Launcher);
        var launched = new List<string>();
        // Replaces the launcher, so no browser opens and the argument is recorded instead. Single
        // also requires that the page is passed as exactly one argument.
        PlatformUrlOpener.Launcher = p => { launched.Add(p.ArgumentList.Single()); return true; };
        try
        {
            AppShare.moreGamesUrl = "";
            Start();
            Assert.False(Find(Content.GetStackTopViewController()!.GameObject, "MoreGames").ActiveSelf);
            Assert.False(AppShare.OpenMoreGame());

            // A file address counts as no page, even though the text is not empty.
            AppShare.moreGamesUrl = "file:///etc/passwd";
            Assert.False(AppShare.HasMoreGames);
            AppShare.moreGamesUrl = "https://example.org/games";
            // The title already open was built without a page, so a new one is swapped in to show
            // the button.
            Content.SwapBottomChildViewController("Title");
            Headless.RunFor(0.6f);
            var more = Find(Content.GetStackTopViewController()!.GameObject, "MoreGames");
            Assert.True(more.ActiveSelf);
            ClickOn(more);
            Assert.Equal(new[] { "https://example.org/games" }, launched);
        }
        finally
        {
            (AppShare.moreGamesUrl, PlatformUrlOpener.Launcher) = saved;
        }
    }
}
