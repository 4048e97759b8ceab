using System.Globalization;

public class ModelsCheckTests
{
    [DisplayFact]
    public void GalleryShowsEveryModelInItsSideColour()
    {
        var file = Path.Combine(E2E.TempDir("models"), "models.png");
        var run = E2E.RunGame(new[] { "--models-check", "--probe", "--screenshot", file, "--frames", "3" });
        Assert.True(run.ExitCode == 0, run.StdErr);
        Assert.Contains(" 0 placeholders", run.StdOut);
        var img = Png.Read(file);
        Assert.True(img.DistinctColours() > 60, "the picture is nearly blank");

        // Each land and air model (first side, blue) shows blue near its middle; the ground
        // under them is green, so blue there can only come from the model.
        var probes = 0;
        foreach (var line in run.StdOut.Split('\n'))
        {
            var p = line.Trim().Split(' ');
            if (p.Length < 5 || p[0] != "probe" || p[4] == "Sea") continue;
            int x = int.Parse(p[2], CultureInfo.InvariantCulture), y = int.Parse(p[3], CultureInfo.InvariantCulture);
            if (x < 12 || y < 12 || x >= img.Width - 12 || y >= img.Height - 12) continue;
            probes++;
            Assert.True(Near(img, x, y, 12, c => c.b > c.r + 60 && c.b > c.g + 15), $"{p[1]} at ({x},{y}) shows no side colour");
        }
        Assert.True(probes >= 15, "too few models on screen:\n" + run.StdOut);
    }

    private static bool Near(Image img, int x, int y, int r, Func<(byte r, byte g, byte b, byte a), bool> match)
    {
        for (var dy = -r; dy <= r; dy++)
            for (var dx = -r; dx <= r; dx++)
                if (match(img.At(x + dx, y + dy))) return true;
        return false;
    }
}

public class SidesCheckTests
{
    [DisplayFact]
    public void EveryArmyColourShowsFramedInDarkOnEveryTerrain()
    {
        var file = Path.Combine(E2E.TempDir("sides"), "sides.png");
        var run = E2E.RunGame(new[] { "--sides-check", "--probe", "--screenshot", file, "--frames", "3" });
        Assert.True(run.ExitCode == 0, run.StdErr);
        var img = Png.Read(file);
        var cells = 0;
        var lost = new List<string>();
        foreach (var line in run.StdOut.Split('\n'))
        {
            var p = line.Trim().Split(' ');
            if (p.Length < 9 || p[0] != "cell") continue;
            var v = p.Skip(2).Select(t => float.Parse(t, CultureInfo.InvariantCulture)).ToArray();
            cells++;
            bool Side((byte r, byte g, byte b, byte a) c) =>
                Enumerable.Range(0, 15).Select(i => 0.85f + 0.05f * i).Any(k => Dist(c, v[2] * k, v[3] * k, v[4] * k) < 28);
            if (v[5] <= 0)
            {
                // a building: its colour shows round it
                if (!Near(img, (int)v[0], (int)v[1], 26, Side)) lost.Add(p[1]);
                continue;
            }
            // a unit: its ring's band shows the side colour nearly all the way round (a barrel or a wing may cross it)
            var shows = Enumerable.Range(0, 16).Count(i =>
            {
                var a = i * MathF.Tau / 16;
                return Near(img, (int)MathF.Round(v[0] + v[5] * MathF.Cos(a)), (int)MathF.Round(v[1] + v[6] * MathF.Sin(a)), 1, Side);
            });
            if (shows < 11) lost.Add(p[1] + " (" + shows + "/16)");
        }
        Assert.True(cells >= 9 * 12, "too few cells:\n" + run.StdOut);
        Assert.True(lost.Count == 0, "not visible: " + string.Join(", ", lost));
    }

    private static float Dist((byte r, byte g, byte b, byte a) c, float r, float g, float b)
    {
        float dr = c.r - Math.Min(255, r), dg = c.g - Math.Min(255, g), db = c.b - Math.Min(255, b);
        return MathF.Sqrt(dr * dr + dg * dg + db * db);
    }

    private static bool Near(Image img, int x, int y, int r, Func<(byte r, byte g, byte b, byte a), bool> match)
    {
        for (var dy = -r; dy <= r; dy++)
            for (var dx = -r; dx <= r; dx++)
            {
                int px = x + dx, py = y + dy;
                if (px >= 0 && py >= 0 && px < img.Width && py < img.Height && match(img.At(px, py))) return true;
            }
        return false;
    }
}
