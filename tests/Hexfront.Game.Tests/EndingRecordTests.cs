/*
 * Checks the ending screen, which steps through an optional start page, a result page for each won
 * mission after the first, and an end page before it returns to the title. Tests first write
 * mission results into the shared GameResource, then open the screen for one player, since the
 * pages are chosen from those results. Page tells which page is showing, and Next moves on by one.
 */
using Kiro;
using Kiro.UI;
using Kiro.Utility;

[Collection(MenuScreensTests.Collection)]
public class EndingRecordTests : MenusTestBase
{
    public EndingRecordTests() : base("hexfront-ending-") { }

    private EndingRecordViewController Open(int player)
    {
        Start("EndingRecord", new JsonDict { ["player"] = player });
        return Assert.IsType<EndingRecordViewController>(Content.GetStackTopViewController());
    }

    private static string? Page(EndingRecordViewController e) =>
        new[] { e.startScreen, e.resultScreen, e.endScreen }.FirstOrDefault(p => p!.ActiveSelf)?.Name;

    // Waits for the page to time out (or clicks past it) and the next one to come in.
    private static void Next(EndingRecordViewController e)
    {
        // A click counts only once the page has been up for a while, so callers run time first;
        // the 1.5 s afterwards let the next page come in.
        e.OnClick();
        Headless.RunFor(1.5f);
    }

    [Fact]
    public void Every_mission_won_gives_the_start_page_then_one_page_per_mission_with_stars_then_the_end_and_the_title()
    {
        AllMissionsPlayed(2);
        GameResource.CreateExData();
        var e = Open(1);
        var pages = new List<string?>();
        var titles = new List<string>();
        // Each round records one page and moves on until the screen has left the stack; the limit
        // of 200 ends the loop if it never does.
        for (var i = 0; i < 200 && Content.GetStackTopViewController() == e; i++)
        {
            pages.Add(Page(e));
            if (Page(e) == "ResultPage") titles.Add(e.title!.Value);
            Headless.RunFor(3.1f); // past the longest wait before a click counts
            Next(e);
        }
        Assert.IsType<TitleViewController>(Content.GetStackBottomViewController());
        var n = GameResource.NumberOfMaps();
        Assert.Equal("StartPage", pages[0]);
        Assert.Equal("EndPage", pages[^1]);
        Assert.Equal(n - 1, pages.Count(p => p == "ResultPage")); // missions 1 .. n-1
        // Mission index 0 gets no page, so the first result page belongs to index 1, which is m02.
        var m02 = new MapData();
        Assert.True(m02.LoadMap(GameResource.LoadMap("m02")!));
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, TextData.Text("ENDRTI"), m02.Title), titles[0]);
    }

    [Fact]
    public void A_click_too_early_does_nothing_and_back_never_leaves()
    {
        AllMissionsPlayed(1);
        GameResource.missionResult![GameResource.GetMissionId(1)!] = new JsonDict { ["stars"] = 0L, ["turn"] = 20L }; // lost: no page
        var e = Open(1);
        Assert.Equal("ResultPage", Page(e)); // not every mission won: no start page, and the lost one is passed over
        var first = e.title!.Value;
        var m03 = new MapData();
        Assert.True(m03.LoadMap(GameResource.LoadMap("m03")!));
        Assert.Contains(m03.Title, first);
        Headless.RunFor(0.3f);
        e.OnClick();
        Headless.RunFor(1.5f);
        Assert.Equal(first, e.title.Value);
        // Back is reported as handled and acts like a click. The page has been up for at least 1.8
        // s by now, so it moves on, whereas the click after 0.3 s was ignored.
        Assert.Equal(BackResult.Done, e.OnBack());
        Headless.RunFor(1.5f);
        Assert.NotEqual(first, e.title.Value); // by now the page had been up long enough
        Assert.Same(e, Content.GetStackTopViewController());
    }

    [Fact]
    public void Another_army_sees_no_mission_pages()
    {
        AllMissionsPlayed(2);
        var e = Open(2);
        Assert.Equal("EndPage", Page(e));
    }

    [Fact]
    public void A_page_lists_each_armys_units_in_its_colour()
    {
        AllMissionsPlayed(2);
        // The first army has 3 infantry left and 1 lost, the second none left and 4 lost, so both
        // fielded 4. On the page, unit[0] holds the unit's name and the armies' counts start at
        // index 1, while the army array starts at 0 and its third entry stays hidden.
        var armys = new List<object?>
        {
            new JsonDict { ["c"] = 1L, ["g"] = 10L, ["unit"] = new JsonDict { ["INF"] = 3L }, ["loss"] = new JsonDict { ["INF"] = 1L } },
            new JsonDict { ["c"] = 2L, ["g"] = 10L, ["unit"] = new JsonDict(), ["loss"] = new JsonDict { ["INF"] = 4L } },
        };
        ((JsonDict)GameResource.missionResult!["m02"]!)["armys"] = armys;
        var e = Open(1);
        // Every mission is won, so the start page comes first and has to be passed to reach m02's
        // page.
        Headless.RunFor(3.1f);
        Next(e);
        Assert.Equal("ResultPage", Page(e));
        Assert.Equal(TextData.Text("US01"), e.unit[0].Value);
        Assert.Equal("4", e.unit[1].Value); // fielded counts the lost ones too
        Assert.Equal("4", e.unit[2].Value);
        Assert.Equal("1", e.lose[1].Value);
        Assert.Equal(GameData.m_colors[2], e.army[1].Color);
        Assert.False(e.army[2].GameObject.ActiveSelf);
        Assert.NotEmpty(e.unitObjects); // the backdrop shows the mission's units
        Assert.Equal(e.gameData!.units.Count, e.unitObjects.Count);
    }
}
