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
