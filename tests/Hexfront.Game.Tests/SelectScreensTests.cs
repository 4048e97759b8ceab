/*
 * Checks the mission list, the choice of army and the arcade map screen: what is locked, which
 * stars are shown and which arguments reach the battle. Tests set up the GameResource progress
 * first and then call OpenMissions or OpenArcade, which build the tree on the title and push the
 * dialog; the list shows the progress it finds while filling its entries. Choosing a mission or
 * pressing Play puts a BattleStandIn at the bottom of the content stack, and its Opened dictionary
 * shows what the battle was started with. Entry indexes start at 0, so entrys[7] is mission m08.
 */
using Kiro;
using Kiro.UI;
using Kiro.Utility;

[Collection(MenuScreensTests.Collection)]
public class SelectScreensTests : MenusTestBase
{
    private const string Filled = "\uE010", Empty = "\uE011";

    public SelectScreensTests() : base("hexfront-select-") { }

    /// <summary>
    /// Entries fill when they become visible, so those below the window would have no picture or
    /// stars to check; calling OnButtonVisible on all of them removes the need to scroll.
    /// </summary>
    private MissionSelectViewController OpenMissions()
    {
        Start("Title");
        UrlScheme.Open("menu://push.dialog/MissionSelect");
        Headless.RunFor(0.6f);
        var list = Assert.IsType<MissionSelectViewController>(Dialog.GetStackTopViewController());
        foreach (var e in list.entrys) list.OnButtonVisible(e); // as if the player scrolled through all of them
        return list;
    }

    /// <summary>
    /// Find includes inactive objects, so a hidden Lock or Stars can be looked up as well;
    /// ActiveSelf then reads the object's own switch.
    /// </summary>
    private static bool Locked(GameObject entry) => Find(entry, "Lock").ActiveSelf;
    private static string Stars(GameObject entry) => Find(entry, "Stars").GetComponent<Text>()!.Value;

    /// <summary>
    /// The number of characters stays at max: -1 gives three empty stars as 0 does, and 5 of 3
    /// gives three filled ones.
    /// </summary>
    [Theory]
    [InlineData(-1, 3, Empty + Empty + Empty)]
    [InlineData(0, 3, Empty + Empty + Empty)]
    [InlineData(1, 3, Filled + Empty + Empty)]
    [InlineData(3, 3, Filled + Filled + Filled)]
    [InlineData(5, 3, Filled + Filled + Filled)]
    public void LevelString_fills_the_first_stars_and_clamps(int lv, int max, string expected) =>
        Assert.Equal(expected, UnitInfoDialog.LevelString(lv, max));

    [Fact]
    public void On_a_fresh_start_only_the_first_mission_is_open()
    {
        var list = OpenMissions();
        Assert.Equal(GameResource.NumberOfMaps(), list.entrys.Count);
        // The expected flags are false, true, true and so on: index 0 is open and the rest are
        // locked.
        Assert.Equal(Enumerable.Range(0, list.entrys.Count).Select(i => i > 0), list.entrys.Select(Locked));
        Assert.Equal(Empty + Empty + Empty, Stars(list.entrys[0]));
        Assert.False(Find(list.entrys[1], "Stars").ActiveSelf);
        Assert.NotNull(Find(list.entrys[3], "Map").GetComponent<RawImage>()!.Texture);
        Assert.False(string.IsNullOrEmpty(Find(list.entrys[3], "Label").GetComponent<Text>()!.Value));
    }

    [Fact]
    public void Entries_are_filled_lazily_and_only_once()
    {
        // OpenMissions is not used here, as it would fill the entries whose emptiness is tested.
        Start("Title");
        UrlScheme.Open("menu://push.dialog/MissionSelect");
        Headless.RunFor(0.6f);
        var list = (MissionSelectViewController)Dialog.GetStackTopViewController()!;
        var pictures = list.entrys.Select(e => Find(e, "Map").GetComponent<RawImage>()!.Texture).ToList();
        Assert.NotNull(pictures[0]); // on screen
        Assert.Null(pictures[^1]); // far below the window
        list.OnButtonVisible(list.entrys[0]);
        // The same texture object after a second call shows that the picture was not made again.
        Assert.Same(pictures[0], Find(list.entrys[0], "Map").GetComponent<RawImage>()!.Texture);
    }

    [Fact]
    public void A_played_mission_shows_its_stars_and_opens_the_next_one()
    {
        GameResource.missionResult = new JsonDict
        {
            ["m01"] = new JsonDict { ["stars"] = 2L, ["turn"] = 7L },
            ["m02"] = new JsonDict { ["stars"] = 0L, ["turn"] = 12L },
        };
        var list = OpenMissions();
        // m02 counts as played though it has 0 stars, so m03 is open and m04 is the first locked
        // one.
        Assert.Equal(new[] { false, false, false, true }, list.entrys.Take(4).Select(Locked));
        Assert.Equal(Filled + Filled + Empty, Stars(list.entrys[0]));
        Assert.Equal(Empty + Empty + Empty, Stars(list.entrys[1]));
        Assert.Equal(2, list.nextMission); // the first never played
    }

    [Fact]
    public void With_ex_data_each_army_has_a_star_line_in_its_colour_without_ordinary_spaces()
    {
        AllMissionsPlayed(3);
        GameResource.CreateExData();
        // Only army 2 gets a result here: one star in 15 turns. Army 1 shows the three stars of
        // the campaign, and army 3, with no record, shows empty stars and no turn count.
        GameResource.SetExData("m08", 2, 1, 15);
        var list = OpenMissions();
        var m08 = Stars(list.entrys[7]);
        var lines = m08.Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.DoesNotContain(' ', m08);
        Assert.StartsWith("<color=" + GameData.GetCssColor(1) + ">" + Filled + Filled + Filled + "\u00A0" + TextData.Text("MES_TURN"), lines[0]);
        Assert.Equal("<color=" + GameData.GetCssColor(2) + ">" + Filled + Empty + Empty + "\u00A0" + TextData.Text("MES_TURN") + "\u00A015</color>", lines[1]);
        Assert.Equal("<color=" + GameData.GetCssColor(3) + ">" + Empty + Empty + Empty + "</color>", lines[2]);
        Assert.Equal(Filled + Filled + Filled, Stars(list.entrys[0])); // mission 0 keeps the campaign's stars
    }

    [Fact]
    public void Choosing_the_first_mission_starts_its_battle_and_closes_the_list()
    {
        var list = OpenMissions();
        ClickOn(list.entrys[0]);
        Assert.Equal(0, Dialog.GetStackCount());
        // Looks at the bottom of the content stack, which shows that the battle replaced the title
        // rather than covering it.
        var battle = Assert.IsType<BattleStandIn>(Content.GetStackBottomViewController());
        Assert.Equal("m01", battle.Opened!["map"]);
        // Without a question about the army, no player argument is passed.
        Assert.False(battle.Opened.ContainsKey("player"));
    }

    [Fact]
    public void A_locked_mission_does_not_start()
    {
        var list = OpenMissions();
        // Called directly, so the test does not depend on the entry being scrolled into view.
        list.OnButtonClick(list.entrys[4]);
        Headless.RunFor(0.6f);
        Assert.IsType<TitleViewController>(Content.GetStackBottomViewController());
        Assert.Same(list, Dialog.GetStackTopViewController());
    }

    [Fact]
    public void With_ex_data_a_later_mission_asks_which_army_and_starts_as_that_army()
    {
        AllMissionsPlayed();
        GameResource.CreateExData();
        var list = OpenMissions();
        list.OnButtonClick(list.entrys[7]);
        Headless.RunFor(0.6f);
        var choice = Assert.IsType<SelectDialogViewController>(Dialog.GetStackTopViewController());
        Assert.Equal(3, choice.entrys.Count);
        var m08 = new MapData();
        Assert.True(m08.LoadMap(GameResource.LoadMap("m08")!));
        Assert.Equal(m08.Title, choice.dialogTitle!.Value);
        Assert.Contains(TextData.Text("ARMY3"), choice.entrys[2].GetComponentInChildren<Text>(true)!.Value);
        // The choices count from 0 and the armies from 1, so index 2 is army 3 and the player
        // argument becomes 3.
        ClickOn(choice.entrys[2].GameObject);
        Headless.RunFor(0.6f);
        var battle = Assert.IsType<BattleStandIn>(Content.GetStackBottomViewController());
        Assert.Equal("m08", battle.Opened!["map"]);
        Assert.Equal(3, battle.Opened["player"]);
        Assert.Equal(0, Dialog.GetStackCount());
    }

    [Fact]
    public void The_first_mission_never_asks_for_an_army()
    {
        // All missions are played and ex data exists, as in the test above, so being the first
        // mission is what rules out the question.
        AllMissionsPlayed();
        GameResource.CreateExData();
        var list = OpenMissions();
        list.OnButtonClick(list.entrys[0]); // the list opens scrolled to mission 1, the next one to play
        Headless.RunFor(0.6f);
        Assert.IsType<BattleStandIn>(Content.GetStackBottomViewController());
    }

    private ArcadeSelectViewController OpenArcade()
    {
        Start("Title");
        UrlScheme.Open("menu://push.dialog/ArcadeSelect");
        Headless.RunFor(0.6f);
        return Assert.IsType<ArcadeSelectViewController>(Dialog.GetStackTopViewController());
    }

    [Fact]
    public void The_arcade_shows_a_playable_map_with_its_buildings_and_seed()
    {
        var a = OpenArcade();
        Assert.NotNull(a.mapgen);
        Assert.True(a.mapgen!.IsPlayable);
        Assert.NotNull(a.rawimage!.Texture);
        var lines = a.mapinfo!.Value.Split('\n');
        Assert.Equal(7, lines.Length);
        Assert.Equal(TextData.Text("HQ") + ":" + a.mapgen.BuildingCount(0), lines[0]);
        Assert.Equal(a.mapgen.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), a.seedField!.Digits);
    }

    [Fact]
    public void A_typed_seed_shows_the_map_that_seed_gives_and_play_starts_exactly_that_map()
    {
        var a = OpenArcade();
        ClickOn(a.seedField!.GameObject);
        Assert.True(a.seedField.focused);
        // typing replaces nothing by itself: clear the shown seed first
        for (var i = 0; i < 10; i++) Headless.Press(Key.Backspace);
        foreach (var k in new[] { Key.Digit4, Key.Digit2, Key.Digit4, Key.Digit2 }) Headless.Press(k);
        Assert.Equal("4242", a.seedField.Digits);
        Headless.Press(Key.Enter);
        // One more frame runs before the maps are compared, so that the typed seed can take
        // effect.
        Headless.Frame();
        // Generated apart from the screen with the same seed; comparing the JSON of both maps
        // checks their content and not just the seed number.
        var expected = ArcadeMaps.Generate(4242)!;
        Assert.Equal(expected.Seed, a.mapgen!.Seed);
        Assert.Equal(JsonOperation.objectToJson(expected.GetTotalMapDictionary()), JsonOperation.objectToJson(a.mapgen.GetTotalMapDictionary()));

        ClickOn(Find(a.GameObject, "Play"));
        var battle = Assert.IsType<BattleStandIn>(Content.GetStackBottomViewController());
        Assert.Equal(expected.Seed, battle.Opened!["seed"]);
        Assert.Equal(0, Dialog.GetStackCount());
    }

    [Fact]
    public void New_map_gives_another_playable_map()
    {
        var a = OpenArcade();
        var first = a.mapgen!;
        ClickOn(Find(a.GameObject, "Generate"));
        // Compares the objects, not their content: pressing Generate must put a new map in place.
        Assert.NotSame(first, a.mapgen);
        Assert.True(a.mapgen!.IsPlayable);
    }
}
