using System.Text;

/// <summary>
/// The map editor in the real window: a new map painted by an input script (terrain, heights,
/// factories and units for two armies), saved, opened again, and played headless to its end.
/// </summary>
public class EditorE2ETests
{
    // Presses key N of the tools `times` times, two frames apart, from `frame` on.
    private static int Press(StringBuilder s, int frame, string key, int times)
    {
        for (var i = 0; i < times; i++, frame += 2) s.AppendLine($"{frame} key {key}");
        return frame;
    }

    private static int Stroke(StringBuilder s, int frame, params (int x, int y)[] points)
    {
        s.AppendLine($"{frame} rdown {points[0].x} {points[0].y}");
        foreach (var (x, y) in points[1..]) s.AppendLine($"{++frame} move {x} {y}");
        s.AppendLine($"{++frame} rup {points[^1].x} {points[^1].y}");
        return frame + 2;
    }

    // The unit tool runs through every kind that is not a building, army by army.
    private static int MobileKinds()
    {
        var master = (Kiro.Utility.JsonDict)Kiro.Utility.JsonReader.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "resources", "Data", "masterJson.json")))!;
        return Kiro.Utility.JsonOperation.getDictionary(master, "Unit")!.Values.Count(u => Kiro.Utility.JsonOperation.getString(u, "type", "") != "Building");
    }

    [DisplayFact]
    public void A_painted_map_is_saved_reopened_and_plays_to_its_end()
    {
        var data = E2E.TempDir("editor");
        var shots = E2E.TempDir("editor-shots");
        var s = new StringBuilder();
        var f = 10;
        // terrain: groves across the middle (the terrain tool is active: each press moves on a kind)
        f = Press(s, f, "Digit1", 6);
        f = Stroke(s, f, (560, 300), (600, 300), (640, 300), (680, 300));
        s.AppendLine($"{f++} shot {shots}/terrain.png");
        // heights: a ridge of height 3
        f = Press(s, f, "Digit2", 3);
        f = Stroke(s, f, (560, 420), (600, 420), (640, 420));
        s.AppendLine($"{f++} shot {shots}/height.png");
        // buildings: a factory for army 1, then one for army 2 (choices 11 and 19)
        f = Press(s, f, "Digit3", 12);
        f = Stroke(s, f, (520, 360));
        f = Press(s, f, "Digit3", 8);
        f = Stroke(s, f, (760, 360));
        s.AppendLine($"{f++} shot {shots}/building.png");
        // units: an infantry of army 1 (the first choice), then of army 2 (one list of kinds further)
        f = Press(s, f, "Digit4", 1);
        f = Stroke(s, f, (560, 360));
        f = Press(s, f, "Digit4", MobileKinds());
        f = Stroke(s, f, (720, 360));
        s.AppendLine($"{f++} shot {shots}/unit.png");
        s.AppendLine($"{f} keydown LeftControl");
        s.AppendLine($"{f + 1} key S");
        s.AppendLine($"{f + 3} keyup LeftControl");
        s.AppendLine($"{f + 6} quit");
        var script = Path.Combine(shots, "paint.txt");
        File.WriteAllText(script, s.ToString());

        var run = E2E.RunGame(new[] { "editor", "e2emap", "--map-size", "16x16", "--armies", "2", "--fixed-step", "--input", script }, 120, data);
        Assert.True(run.ExitCode == 0, run.StdOut + run.StdErr);
        var saved = Path.Combine(data, "maps", "e2emap.json");
        Assert.True(File.Exists(saved), run.StdOut + run.StdErr);
        var text = File.ReadAllText(saved);
        Assert.Contains("\"FC\"", text);
        var units = Kiro.Utility.JsonOperation.getList(Kiro.Utility.JsonReader.Parse(text), "unit")!;
        Assert.Equal(new long[] { 1, 2 }, units.Where(u => Kiro.Utility.JsonOperation.getString(u, "t", "") == "INF").Select(u => Kiro.Utility.JsonOperation.getLong(u, "s", 0)).OrderBy(v => v));
        Assert.Contains("G1", text);
        Assert.Contains("P3", text);
        foreach (var tool in new[] { "terrain", "height", "building", "unit" })
            Assert.True(File.Exists(Path.Combine(shots, tool + ".png")), tool);

        // opened again, the saved map is what the editor shows
        var again = E2E.RunGame(new[] { "editor", "e2emap", "--fixed-step", "--screenshot", Path.Combine(shots, "again.png"), "--frames", "10" }, 120, data);
        Assert.True(again.ExitCode == 0, again.StdErr);
        Assert.Equal(text, File.ReadAllText(saved));

        var sim = E2E.RunGame(new[] { "simulate", "--map", saved, "--check", "--turns", "60" }, 180, data);
        Assert.True(sim.ExitCode == 0, sim.StdOut + sim.StdErr);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("a b")]
    [InlineData("x", "--map-size", "99x99")]
    [InlineData("x", "--armies", "7")]
    [InlineData("x", "--from", "../masterJson")]
    public void Bad_editor_arguments_are_refused(params string[] args)
    {
        var r = E2E.RunGame(new[] { "editor" }.Concat(args), 30);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("hexfront editor:", r.StdErr);
    }
}
