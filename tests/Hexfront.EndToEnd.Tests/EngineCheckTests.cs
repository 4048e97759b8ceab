/*
 * These tests hold the engine's drawing and its input scripts to what the game itself reports. The
 * first reads palette and probe lines from the output of the check scene and compares the
 * announced colours with the screenshot's pixels. The second plays a good and a bad script through
 * the game, and the third calls the script parser directly, without a window.
 */
using System.Globalization;

public class EngineCheckTests
{
    private sealed record Probe(int Id, int X, int Y, (int r, int g, int b) Expected);

    [DisplayFact]
    public void CheckSceneDrawsHexesWhereTheProjectionSaysTheyAre()
    {
        var file = Path.Combine(E2E.TempDir("engine"), "check.png");
        var run = E2E.RunGame(new[] { "--engine-check", "--probe", "--screenshot", file, "--frames", "3" });
        Assert.True(run.ExitCode == 0, run.StdErr);
        var img = Png.Read(file);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        Assert.True(img.DistinctColours() > 40, "the picture is nearly blank");

        var palette = new List<(int r, int g, int b)>();
        var probes = new List<Probe>();
        foreach (var line in run.StdOut.Split('\n'))
        {
            var p = line.Trim().Split(' ');
            // Parses a field only when asked, so output lines of other kinds pass through without
            // a number error.
            int I(int i) => int.Parse(p[i], CultureInfo.InvariantCulture);
            if (p[0] == "palette") palette.Add((I(1), I(2), I(3)));
            if (p[0] == "probe") probes.Add(new Probe(I(1), I(2), I(3), (I(4), I(5), I(6))));
        }
        // Without a minimum, a run that printed no probes would pass the loop below unnoticed.
        Assert.True(probes.Count >= 6, "too few visible hexes probed:\n" + run.StdOut);

        // each probed hex top shows its own terrain colour, nearer to it than to any other terrain
        foreach (var pr in probes)
        {
            var (r, g, b, _) = img.At(pr.X, pr.Y);
            var d = Dist((r, g, b), pr.Expected);
            // 60 is a distance in RGB space: a pixel off by 30 in every channel is about 52 away
            // and passes, one off by 40 is about 69 away and fails.
            Assert.True(d < 60, $"hex {pr.Id} at ({pr.X},{pr.Y}) shows ({r},{g},{b}), expected about {pr.Expected}");
            foreach (var other in palette)
                if (other != pr.Expected) Assert.True(d < Dist((r, g, b), other), $"hex {pr.Id} looks like another terrain");
        }
    }

    [DisplayFact]
    public void InputScriptTakesShotsAndQuits()
    {
        var dir = E2E.TempDir("script");
        var script = Path.Combine(dir, "script.txt");
        var shot = Path.Combine(dir, "mid.png");
        File.WriteAllText(script, $"# pointer moves, a click and Back\n2 move 100 100\n3 click 640 360\n5 key Escape\n6 shot {shot}\n8 quit\n");
        var run = E2E.RunGame(new[] { "--engine-check", "--input", script });
        Assert.True(run.ExitCode == 0, run.StdErr);
        Assert.True(File.Exists(shot), "no screenshot from the script\n" + run.StdErr);

        File.WriteAllText(script, "3 clack 1 2\n");
        var bad = E2E.RunGame(new[] { "--engine-check", "--input", script });
        Assert.Equal(1, bad.ExitCode);
        // A bad script has to stop the game with exit code 1 and an error that names the offending
        // line.
        Assert.Contains("line 1", bad.StdErr);
    }

    // The script reader needs no display.
    [Fact]
    public void InputScriptsExpandClicksAndKeepTheOrderOfAFrame()
    {
        var s = Kiro.Raylib.InputScript.Parse("5 click 10 20   # press\n2 key escape\n5 wheel -1\n\n9 shot a b.png\n", out var error);
        Assert.Null(error);
        var kinds = s!.Events.Select(e => (e.Frame, e.Kind.ToString())).ToList();
        // A click becomes Move and Down on its frame and Up on the next; a key is likewise
        // released one frame later. Events are sorted by frame, and those of one frame keep the
        // order of the script, so Wheel follows Down.
        Assert.Equal(new[]
        {
            (2, "KeyDown"), (3, "KeyUp"), (5, "Move"), (5, "Down"), (5, "Wheel"), (6, "Up"), (9, "Shot"),
        }, kinds);
        Assert.Equal("a b.png", s.Events[^1].Path);

        // 1000000000 is one past the last frame allowed, 2147483647 would overflow when the
        // release is put a frame later, and 99999999999 does not fit an int.
        foreach (var bad in new[] { "x click 1 2", "3 click 1", "3 key NoSuchKey", "3 fly 1 2", "1000000000 move 1 1", "2147483647 click 1 1", "99999999999 up", "4 shot out.txt" })
            Assert.Null(Kiro.Raylib.InputScript.Parse(bad, out _));

        // the release of a click on the last frame a script may name still comes after it
        var last = Kiro.Raylib.InputScript.Parse("999999999 click 1 1\n1 key escape\n", out error)!;
        Assert.Null(error);
        Assert.Equal(new[] { 1, 2, 999999999, 999999999, 1000000000 }, last.Events.Select(e => e.Frame));
    }

    private static double Dist((int r, int g, int b) a, (int r, int g, int b) b) =>
        Math.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));
}
