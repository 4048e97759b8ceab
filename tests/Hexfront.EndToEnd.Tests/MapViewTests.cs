/*
 * One scripted run of the map view covers both gestures: a slow drag between two screenshots, then
 * a click that must be logged as a tap. The pictures are compared to show that the view moved, and
 * the output is searched for the tap.
 */
using System.Globalization;

public class MapViewTests
{
    [DisplayFact]
    public void MapViewDrawsTheMapFollowsADragAndLogsATappedHex()
    {
        var dir = E2E.TempDir("mapview");
        string before = Path.Combine(dir, "before.png"), after = Path.Combine(dir, "after.png");
        var script = Path.Combine(dir, "input.txt");
        // The second shot waits until after the release, and the click comes after that shot, so
        // the picture shows the drag's effect alone.
        File.WriteAllText(script, string.Join('\n',
            "5 shot " + before,
            "10 down 640 360",
            "12 move 700 360",
            "14 move 760 360",
            "16 move 840 360",
            "18 up",
            "25 shot " + after,
            "30 click 640 300",
            "36 quit", ""));
        var run = E2E.RunGame(new[] { "--map-view", "m05", "--input", script });
        Assert.True(run.ExitCode == 0, run.StdOut + run.StdErr);
        Assert.Contains("map view m05 18x14", run.StdOut);
        Assert.Contains("tap hex ", run.StdOut);
        Assert.Equal(1, run.StdOut.Split('\n').Count(l => l.StartsWith("tap ", StringComparison.Ordinal))); // the drag was no tap

        var a = Png.Read(before);
        Assert.True(a.DistinctColours() > 40, "the map view is nearly blank");
        var b = Png.Read(after);
        // the map followed the pointer 200 px to the right: a column left of the map's old edge now shows hexes
        Assert.True(Differs(a, b) > a.Width * a.Height / 20, "the drag did not move the view");
    }

    /// <summary>
    /// Samples every second pixel both ways and counts a difference as 4, which estimates the full
    /// area. At 1280×720 the caller's limit is 46080, or 11520 differing samples. The second
    /// picture must be at least as large as the first.
    /// </summary>
    private static int Differs(Image a, Image b)
    {
        var n = 0;
        for (var y = 0; y < a.Height; y += 2)
            for (var x = 0; x < a.Width; x += 2)
                if (a.At(x, y) != b.At(x, y)) n += 4;
        return n;
    }
}
