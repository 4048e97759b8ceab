/*
 * Runs the game executable through E2E.RunGame with simulate, mapgen or help arguments and judges
 * it by exit code, standard output and standard error. With --json, standard output has to parse
 * as one JSON document, so notes to the user belong on standard error. Determinism is tested by
 * starting separate processes with the same seed or mission and comparing what they print. The
 * tests share no state: each starts its own processes, and those that need a file from the game
 * make a temporary folder for it.
 */
using System.Text.Json;

/// <summary>The command-line modes as a user runs them: a process, its output and its exit code. No display needed.</summary>
public class CliModeTests
{
    /// <summary>
    /// Only commandHash is compared between the two runs, since the report also carries millisecond
    /// figures such as stepMaxMs, which can differ from run to run.
    /// </summary>
    [Fact]
    public void SimulateReportsAFinishedBattleAsJsonAndRepeatsItExactly()
    {
        var args = new[] { "simulate", "--mission", "m01", "--turns", "30", "--json", "--check" };
        var first = E2E.RunGame(args, timeoutSeconds: 120);
        Assert.True(first.ExitCode == 0, first.StdErr);
        using var doc = JsonDocument.Parse(first.StdOut);
        var root = doc.RootElement;
        foreach (var key in new[] { "winner", "turns", "armies", "steps", "stepMaxMs", "turnMedianMs", "commandHash" })
            Assert.True(root.TryGetProperty(key, out _), "missing " + key + " in " + first.StdOut);
        var army = root.GetProperty("armies")[0];
        foreach (var key in new[] { "bought", "lost", "gold" })
            Assert.True(army.TryGetProperty(key, out _), "missing armies[0]." + key);

        var second = E2E.RunGame(args, timeoutSeconds: 120);
        using var doc2 = JsonDocument.Parse(second.StdOut);
        Assert.Equal(root.GetProperty("commandHash").GetString(), doc2.RootElement.GetProperty("commandHash").GetString());
    }

    /// <summary>
    /// The --ai rows break its side:level form one way at a time: an unknown level, no side, sides
    /// 0 and 3, then no value at all. "/" names a directory, so it cannot be written as the steps
    /// or trace file.
    /// </summary>
    [Theory]
    [InlineData("simulate", "--mission", "../../etc/passwd")]
    [InlineData("simulate", "--map", "/no/such/file.json")]
    [InlineData("simulate", "--turns", "many")]
    [InlineData("simulate", "--mission", "m01", "--ai", "2:expert")]
    [InlineData("simulate", "--mission", "m01", "--ai", "hard")]
    [InlineData("simulate", "--mission", "m01", "--ai", "0:hard")]
    [InlineData("simulate", "--mission", "m01", "--ai", "3:hard")]
    [InlineData("simulate", "--mission", "m01", "--ai")]
    [InlineData("simulate", "--mission", "m01", "--steps")]
    [InlineData("simulate", "--mission", "m01", "--steps", "/")]
    [InlineData("simulate", "--mission", "m01", "--trace")]
    [InlineData("simulate", "--mission", "m01", "--trace", "/")]
    [InlineData("mapgen", "--seed", "twelve")]
    [InlineData("mapgen", "--colour", "red")]
    [InlineData("no-such-mode")]
    public void RefusedInputExitsWithOneAndSaysWhy(params string[] args)
    {
        var r = E2E.RunGame(args, timeoutSeconds: 60);
        // Exactly 1, not just nonzero: a process that dies of an unhandled exception ends with a
        // different code and fails here.
        Assert.Equal(1, r.ExitCode);
        Assert.False(string.IsNullOrWhiteSpace(r.StdErr));
    }

    [Fact]
    public void SimulateSetsTheLevelOfTheArmiesItIsGiven()
    {
        var r = E2E.RunGame(new[] { "simulate", "--mission", "m02", "--turns", "3", "--json", "--ai", "2:hard" }, timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, r.StdErr);
        using var doc = JsonDocument.Parse(r.StdOut);
        var armies = doc.RootElement.GetProperty("armies");
        // Sides count from 1 but the JSON array from 0, so "2:hard" shows up in armies[1], while
        // the side left out of --ai reports "normal".
        Assert.Equal("normal", armies[0].GetProperty("level").GetString());
        Assert.Equal("hard", armies[1].GetProperty("level").GetString());
    }

    [Fact]
    public void SimulateWritesEveryComputerStepWhenAsked()
    {
        var file = Path.Combine(E2E.TempDir("steps"), "steps.tsv");
        var r = E2E.RunGame(new[] { "simulate", "--mission", "m02", "--turns", "3", "--json", "--ai", "2:hard", "--steps", file }, timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, r.StdErr);
        using var doc = JsonDocument.Parse(r.StdOut);
        var lines = File.ReadAllLines(file);
        Assert.StartsWith("turn\tside\tkind\tunit\tms", lines[0]);
        // The first line is the column header, so a report of 40 steps needs a file of 41 lines;
        // ReadAllLines adds no empty entry for a final line break.
        Assert.Equal(doc.RootElement.GetProperty("steps").GetInt32(), lines.Length - 1);
        // Index 2 is the kind column of the header checked above.
        Assert.Contains(lines, l => l.Split('\t')[2] == "plan");
    }

    [Fact]
    public void SimulateTracesEachHardUnitTurnWhenAsked()
    {
        var file = Path.Combine(E2E.TempDir("trace"), "trace.txt");
        var r = E2E.RunGame(new[] { "simulate", "--mission", "m02", "--turns", "3", "--json", "--ai", "2:hard", "--trace", file }, timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var lines = File.ReadAllLines(file);
        // Only the hard army's turns, each with its units' lines.
        Assert.Contains("turn 1 side 2", lines[0]);
        // Turn headers start at the margin and detail lines are indented by two spaces, so this
        // test looks at headers only.
        Assert.DoesNotContain(lines, l => l.StartsWith("turn") && !l.Contains("side 2"));
        Assert.Contains(lines, l => l.StartsWith("  ") && (l.Contains("IDLE") || l.Contains("move") || l.Contains("fire")));
        // And the army's factories with their levels, for gold that piles up.
        Assert.Contains(lines, l => l.StartsWith("  factories: ") && l.Contains("HQ@") && l.Contains(" lv"));
    }

    [Fact]
    public void MapgenJsonIsTheSameMapEveryTime()
    {
        var a = E2E.RunGame(new[] { "mapgen", "--seed", "1234", "--json" });
        var b = E2E.RunGame(new[] { "mapgen", "--seed", "1234", "--json" });
        Assert.Equal(0, a.ExitCode);
        using var doc = JsonDocument.Parse(a.StdOut);
        Assert.True(doc.RootElement.TryGetProperty("map", out _));
        // The whole text is compared, so anything that varies between runs, such as a timing,
        // would break this if added to the JSON.
        Assert.Equal(a.StdOut, b.StdOut);
    }

    // Both modes ask the one arcade rule: an unplayable seed moves on to the same next seed in each.
    [Fact]
    public void MapgenAndSimulateTakeTheSameArcadeMapForAnUnplayableSeed()
    {
        var gen = E2E.RunGame(new[] { "mapgen", "--seed", "46859", "--json" });
        var sim = E2E.RunGame(new[] { "simulate", "--seed", "46859", "--turns", "1", "--json" }, timeoutSeconds: 120);
        Assert.True(gen.ExitCode == 0, gen.StdErr);
        Assert.True(sim.ExitCode == 0, sim.StdErr);
        using var doc = JsonDocument.Parse(gen.StdOut);
        // The JSON gives the seed really used, not the one asked for. Were it 46860, both
        // processes would have to print "takes seed 46860" on standard error.
        var taken = doc.RootElement.GetProperty("seed").GetInt32();
        Assert.True(taken > 46859);
        Assert.Contains("takes seed " + taken, gen.StdErr);
        Assert.Contains("takes seed " + taken, sim.StdErr);
    }

    [Fact]
    public void HelpListsEveryMode()
    {
        var r = E2E.RunGame(new[] { "--help" });
        Assert.Equal(0, r.ExitCode);
        foreach (var mode in new[] { "simulate", "mapgen", "--screenshot", "--data-dir" })
            Assert.Contains(mode, r.StdOut);
    }
}
