/*
 * Plays two tutorials twice over: once headless, where a driver follows the mission and its clicks
 * are noted with their frame numbers, and once in a real window that gets those clicks back as an
 * input file. Record makes the Recording, Replay writes it out and runs the game on it, and the
 * tests judge the exit code, the printed result, the progress file and the pictures. A click only
 * lands on its target if both runs have the same window size and reach the same state at the same
 * frame. Record changes static engine state and restores it before it returns.
 */
using System.Globalization;
using System.Text;
using Kiro;
using Kiro.Utility;

/// <summary>
/// The tutorials in a real window, played by an input script. The script is what the headless
/// tutorial driver clicked in the same battle (same fixed step, same deterministic rules), turned
/// into window pixels; pictures are taken where the pointer stands on a hex, a buy entry and the
/// next-turn button.
/// </summary>
[Collection("Menus E2E")]
public class TutorialE2ETests
{
    /// <summary>
    /// Used by both runs: clicks are noted in pixels of this size, H turns their y round, and the
    /// replay gets the same size on its command line.
    /// </summary>
    private const int W = 1280, H = 720;

    /// <summary>
    /// Lines are in frame order, EndFrame is the driver's frame count when it stopped, and Won
    /// stays false unless the battle was played on past the tutorial.
    /// </summary>
    private sealed record Recording(List<string> Lines, int EndFrame, bool Won);

    // Follows the mission's tutorial headless (and with playOn the rest of the battle), noting each click
    // and a picture before each pointer click whose target is named in shots.
    private static Recording Record(string mission, bool playOn, Dictionary<string, string> shots)
    {
        var data = E2E.TempDir("tutorial-record");
        LocalFile.SetBasePath(data);
        Headless.Start(W, H);
        // The input lock and the root manager are static, so both are cleared before the menus
        // start in case an earlier test left them set.
        ViewControllerManager.ForceTransitionInputUnlock();
        RootViewControllerManager.instance = null;
        try
        {
            Assert.True(GameStartup.LoadResources(), GameResource.masterError);
            BattleTemplates.Load(BattleTemplates.Master);
            TextData.ChangeLanguage("en");
            GameResource.missionResult = null;
            var root = GameStartup.StartMenus(GameMainLayout.TemplatePath, new JsonDict { ["map"] = mission });
            var battle = ViewControllerManager.GetViewControllerManagerWithName("content")!.viewStack.OfType<GameMainViewController>().Single();
            var d = new TutorialDriver(battle) { settle = 10 };
            var lines = new List<string>();
            var taken = new HashSet<string>();
            d.beforeClick = (nav, frame) =>
            {
                var name = nav?.physicTarget?.Name ?? nav?.target?.Name;
                if (name == null) return;
                // Keys are prefixes, so "HEX" fits a target named HEX12. A target that fits no key
                // gets no picture.
                var key = shots.Keys.FirstOrDefault(k => name.StartsWith(k, StringComparison.Ordinal));
                // a few frames before the click: the press would tint the control and ring the touch
                if (key != null && taken.Add(key)) lines.Add((frame - 4) + " shot " + shots[key]);
            };
            Assert.True(d.FollowScript(), "the tutorial did not end headless:\n" + string.Join("\n", d.trace));
            var won = false;
            if (playOn)
            {
                d.PlayToEnd();
                d.Frames(30);
                won = battle.resultStars > 0;
            }
            // The driver counts y from the bottom and the script from the top: a click at (640.4,
            // 100.2) becomes "640 620", since 720 - 100.2 rounds to 620.
            foreach (var (frame, at) in d.clicks)
                lines.Add(frame.ToString(CultureInfo.InvariantCulture) + " click "
                    + ((int)MathF.Round(at.X)).ToString(CultureInfo.InvariantCulture) + " "
                    + ((int)MathF.Round(H - at.Y)).ToString(CultureInfo.InvariantCulture));
            GameObject.Destroy(root.GameObject);
            // Shots were added before the clicks, so the two are merged by frame here. The frame
            // is compared as a number, because as text 1000 would come before 200.
            return new Recording(lines.OrderBy(l => int.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture)).ToList(), d.frame, won);
        }
        finally
        {
            // Runs after a failed assertion too, so the static state does not leak into the next
            // test of the process.
            RootViewControllerManager.instance = null;
            ViewControllerManager.ForceTransitionInputUnlock();
            Engine.Reset();
            LocalFile.SetBasePath(null);
            GameResource.missionResult = null;
        }
    }

    private static E2E.Result Replay(string mission, Recording rec, string dir, string? data = null)
    {
        var script = new StringBuilder("# recorded from the headless tutorial driver\n");
        foreach (var l in rec.Lines) script.Append(l).Append('\n');
        // With an end frame of 5000 the last picture is taken at 5060 and the game quits at 5062,
        // after the picture has been asked for.
        script.Append(rec.EndFrame + 60).Append(" shot ").Append(Path.Combine(dir, "end.png")).Append('\n');
        script.Append(rec.EndFrame + 62).Append(" quit\n");
        var file = Path.Combine(dir, mission + "-input.txt");
        File.WriteAllText(file, script.ToString());
        return E2E.RunGame(new[] { "--battle", mission, "--size", W + "x" + H, "--input", file }, timeoutSeconds: 400, dataDir: data);
    }

    [DisplayFact]
    public void The_first_tutorial_is_played_by_input_from_its_first_message_to_its_win()
    {
        var dir = E2E.TempDir("tutorial-m01");
        var rec = Record("m01", true, new Dictionary<string, string> { ["HEX"] = Path.Combine(dir, "pointer-hex.png") });
        // Checked before the replay, so that a battle lost headless is not mistaken for a replay
        // that drifted.
        Assert.True(rec.Won, "the headless player did not win m01");
        var data = E2E.TempDir("tutorial-m01-data");
        var r = Replay("m01", rec, dir, data);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        // Stays null when the window never reported an end, which happens if the clicks missed;
        // the next assertion then prints the whole output.
        var over = r.StdOut.Split('\n').FirstOrDefault(l => l.StartsWith("battle over: ", StringComparison.Ordinal));
        Assert.True(over != null && over.StartsWith("battle over: won", StringComparison.Ordinal), "no win in the window\n" + r.StdOut + "\n" + r.StdErr);
        // won within the first limit: three stars, stored in the progress file
        Assert.EndsWith("stars 3", over);
        var progress = Kiro.Utility.JsonReader.Parse(File.ReadAllText(Path.Combine(data, GameResource.MISSIONFILE)));
        Assert.Equal(3, Kiro.Utility.JsonOperation.getInt(progress, "m01.stars", -1));
        Assert.DoesNotContain("pointer closed", r.StdErr);
        var hex = Png.Read(Path.Combine(dir, "pointer-hex.png"));
        Assert.True(hex.DistinctColours() > 60, "the pointer picture is nearly blank");
        Console.WriteLine("tutorial pictures in " + dir);
    }

    [DisplayFact]
    public void The_pointer_is_drawn_on_a_buy_entry_and_on_the_next_turn_button()
    {
        var dir = E2E.TempDir("tutorial-m03");
        // The battle is not played on, so Won is false here and is not checked; "Create" fits the
        // name of whichever buy entry is clicked first.
        var rec = Record("m03", false, new Dictionary<string, string>
        {
            ["Create"] = Path.Combine(dir, "pointer-buy.png"),
            [GameMainViewController.NextTurnButtonName] = Path.Combine(dir, "pointer-nextturn.png"),
        });
        var r = Replay("m03", rec, dir);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.DoesNotContain("pointer closed", r.StdErr);
        foreach (var name in new[] { "pointer-buy", "pointer-nextturn" })
        {
            var img = Png.Read(Path.Combine(dir, name + ".png"));
            Assert.True(img.DistinctColours() > 60, name + " is nearly blank");
            Assert.True(Yellow(img) > 300, name + " shows no pointer");
        }
        Console.WriteLine("tutorial pictures in " + dir);
    }

    // Pixels of the pointer's glow colour.
    private static int Yellow(Image img)
    {
        var n = 0;
        // Looks at every second column and row, a quarter of the pixels, so a count of 300 stands
        // for roughly 1200 pixels of glow.
        for (var y = 0; y < img.Height; y += 2)
            for (var x = 0; x < img.Width; x += 2)
            {
                var p = img.At(x, y);
                // (250, 200, 60) counts; white does not, as its green and blue are too high.
                if (p.r > 220 && p.g > 170 && p.g < 230 && p.b < 110) n++;
            }
        return n;
    }
}
