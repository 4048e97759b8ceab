using System.Numerics;
using Kiro;
using Kiro.UI;
using Kiro.Utility;

/// <summary>
/// The campaign's first steps as a player takes them, in one real window: from an empty data folder
/// the plain start, the title, the mission list, the first mission followed through its tutorial to
/// a win, the result, Next, the list again and Quit; then a second start on the same folder. The
/// input is what the same chain clicked headless at the same size and step, from the same boot.
/// </summary>
[Collection("Menus E2E")]
public class CampaignE2ETests
{
    private const int W = 1280, H = 720;

    /// <summary>Where a list entry's parts stand in window pixels (from the top left): its picture's centre and its stars' box.</summary>
    private sealed record EntrySpots(Vector2 Map, int StarsLeft, int StarsTop, int StarsRight, int StarsBottom);

    private static Vector2 Window(Vector2 engine) => new(engine.X, H - engine.Y);

    private static GameObject Part(GameObject entry, string name) => entry.Transform.Find(name)!.GameObject;

    // Checks the list headless as the window will show it, and notes where its first entries are.
    private static EntrySpots[] CheckList(MissionSelectViewController list, int open)
    {
        Assert.Equal(open, list.unlockedMission);
        var spots = new EntrySpots[open + 2];
        for (var i = 0; i < spots.Length; i++)
        {
            var e = list.entrys[i];
            Assert.Equal(i > open, Part(e, "Lock").ActiveSelf);
            Assert.Equal(i <= open, Part(e, "Stars").ActiveSelf);
            var r = Part(e, "Stars").GetComponent<RectTransform>()!.ScreenRect;
            spots[i] = new EntrySpots(Window(BattlePlan.UiPoint(Part(e, "Map"))), (int)r.X, (int)(H - r.Y - r.Height), (int)(r.X + r.Width), (int)(H - r.Y));
        }
        return spots;
    }

    // The list opens at the next mission; the wheel brings the first ones back into view, as a player would.
    private static EntrySpots[] SeeFirstEntries(BattlePlan p, MissionSelectViewController list)
    {
        p.Wheel(BattlePlan.UiPoint(list.entrys[1]), 4);
        p.Wait(30);
        return CheckList(list, 1);
    }

    // Pixels inside a filled star in an entry's stars box: gold with gold two pixels away on every side
    // (the outline of an empty star is thinner than that).
    private static int Gold(Image img, EntrySpots e)
    {
        bool IsGold(int x, int y)
        {
            if (x < 0 || y < 0 || x >= img.Width || y >= img.Height) return false;
            var (r, g, b, _) = img.At(x, y);
            return r > 200 && g > 140 && b < 120;
        }
        var n = 0;
        for (var y = e.StarsTop; y < e.StarsBottom; y++)
            for (var x = e.StarsLeft; x < e.StarsRight; x++)
                if (IsGold(x, y) && IsGold(x - 2, y) && IsGold(x + 2, y) && IsGold(x, y - 2) && IsGold(x, y + 2)) n++;
        return n;
    }

    private static string Stars(MissionSelectViewController list, int index) => Part(list.entrys[index], "Stars").GetComponent<Text>()!.Value;

    [DisplayFact]
    public void The_first_mission_is_won_from_the_title_and_its_progress_is_there_at_the_next_start()
    {
        var dir = Environment.GetEnvironmentVariable("HEXFRONT_SHOTS") ?? E2E.TempDir("campaign");
        Directory.CreateDirectory(dir);
        string Shot(string name) => Path.Combine(dir, name + ".png");
        var names = new[] { "1-title", "2-list", "3-message", "4-pointer", "5-result", "6-list-after-win", "8-title-again", "9-list-again" };
        foreach (var n in names.Append("7-after-quit")) File.Delete(Shot(n)); // a folder given for the pictures may hold an earlier run's
        // a few frames between a picture and the next click, which would tint its button
        void Picture(BattlePlan p, string name)
        {
            p.Shot(Shot(name));
            p.Wait(4);
        }
        var data = E2E.TempDir("campaign-data");
        var won = UnitInfoDialog.LevelString(3, 3);

        // ---- the first run, recorded headless from the boot screen ----
        string first, m1, m2;
        EntrySpots[] fresh, after;
        using (var p = BattlePlan.Plain(W, H))
        {
            (m1, m2) = (GameResource.GetMissionId(0)!, GameResource.GetMissionId(1)!);
            p.WaitForTitle();
            Picture(p, "1-title");
            p.ClickUi("Start");
            var list = p.WaitForDialog<MissionSelectViewController>();
            fresh = CheckList(list, 0);
            Assert.Equal(UnitInfoDialog.LevelString(0, 3), Stars(list, 0));
            Assert.False(File.Exists(Path.Combine(p.DataDir, GameResource.MISSIONFILE)), "looking at the list wrote progress");
            Picture(p, "2-list");
            p.ClickAt(BattlePlan.UiPoint(list.entrys[0]));
            for (var i = 0; i < 600 && BattlePlan.Content.GetStackTopViewController() is not GameMainViewController { gameData: not null }; i++) p.Wait(1);
            Assert.Equal(m1, p.Battle.crntMission);

            // pictures of the first message and of the pointer on a hex, a few frames before their clicks
            var taken = new HashSet<string>();
            p.FollowTutorial(playOn: true, (nav, frame) =>
            {
                var what = nav == null ? "3-message" : (nav.physicTarget?.Name ?? "").StartsWith("HEX", StringComparison.Ordinal) ? "4-pointer" : null;
                if (what != null && taken.Add(what)) p.Note(frame - 4, "shot " + Shot(what)); // before the press tints anything
            });
            Assert.Equal(3, p.Battle.resultStars);

            // the stars fill in one by one: wait for the last
            p.WaitForDialog<ResultViewController>(margin: 100);
            Picture(p, "5-result");
            p.ClickUi("Next");
            list = p.WaitForDialog<MissionSelectViewController>(margin: 40);
            after = SeeFirstEntries(p, list);
            Assert.Equal(won, Stars(list, 0));
            Picture(p, "6-list-after-win");
            p.ClickUi("Close");
            p.WaitForTitle();
            p.ClickUi("Quit");
            // a window the button did not close would still take this picture
            p.Wait(60);
            p.Shot(Shot("7-after-quit"));
            p.Wait(10);
            first = p.Write(dir, "first-run");
        }

        var r1 = E2E.RunGame(new[] { "--input", first }, 180, data);
        Assert.True(r1.ExitCode == 0, $"exit {r1.ExitCode}\n{r1.StdOut}\n{r1.StdErr}");
        Assert.Contains("battle over: won winner side 1 turn 2 stars 3", r1.StdOut);
        Assert.DoesNotContain("pointer closed", r1.StdErr);
        Assert.False(File.Exists(Shot("7-after-quit")), "the title's Quit did not end the game");
        var progressFile = Path.Combine(data, GameResource.MISSIONFILE);
        var stored = File.ReadAllText(progressFile);
        var progress = JsonReader.Parse(stored);
        Assert.Equal(3, JsonOperation.getInt(progress, m1 + ".stars", -1));
        Assert.Equal(2, JsonOperation.getInt(progress, m1 + ".turn", -1));
        Assert.Equal(-1, JsonOperation.getInt(progress, m2 + ".stars", -1));
        Assert.False(File.Exists(Path.Combine(data, GameResource.CONTINUEFILE)), "a finished first mission left a battle to resume");

        // ---- the second run on the same folder ----
        string second;
        using (var p = BattlePlan.Plain(W, H, data))
        {
            p.WaitForTitle();
            Picture(p, "8-title-again");
            p.ClickUi("Start");
            var list = p.WaitForDialog<MissionSelectViewController>();
            Assert.Equal(after, SeeFirstEntries(p, list));
            Assert.Equal(won, Stars(list, 0));
            Picture(p, "9-list-again");
            second = p.Write(dir, "second-run");
        }
        var r2 = E2E.RunGame(new[] { "--input", second }, 120, data);
        Assert.True(r2.ExitCode == 0, $"exit {r2.ExitCode}\n{r2.StdOut}\n{r2.StdErr}");
        Assert.Equal(stored, File.ReadAllText(progressFile));

        // ---- what the window showed ----
        var shots = names.ToDictionary(n => n, n => Png.Read(Shot(n)));
        foreach (var (name, img) in shots)
        {
            Assert.Equal((W, H), (img.Width, img.Height));
            Assert.True(img.DistinctColours() > 20, "blank picture: " + Shot(name));
        }
        static double Light(Image img, Vector2 at) => img.Brightness((int)at.X, (int)at.Y, 20);
        // the lock shade darkens a locked entry's picture
        var list1 = shots["2-list"];
        Assert.True(Light(list1, fresh[1].Map) < Light(list1, fresh[0].Map) * 0.8, "the second mission looks open on a fresh start: " + Shot("2-list"));
        var list2 = shots["6-list-after-win"];
        Assert.True(Light(list2, after[1].Map) > Light(list2, after[2].Map) * 1.25, "the second mission looks locked after the win: " + Shot("6-list-after-win"));
        // the first entry's stars filled in with the win, and look the same after the restart
        Assert.True(Gold(list1, fresh[0]) < 10 && Gold(list2, after[0]) > 60 && Gold(list2, after[1]) < 10,
            $"the first entry's stars did not fill in: {Gold(list1, fresh[0])} filled pixels before, {Gold(list2, after[0])} after, {Gold(list2, after[1])} on the second");
        var list3 = shots["9-list-again"];
        foreach (var e in after)
        {
            Assert.True(list2.SameRegion(list3, (int)e.Map.X, (int)e.Map.Y, 20), "an entry looks different after the restart: " + Shot("9-list-again"));
            Assert.Equal(Gold(list2, e), Gold(list3, e));
        }
        Console.WriteLine("campaign pictures in " + dir);
    }
}
