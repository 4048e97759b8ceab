using System.Diagnostics;

/// <summary>Hostile input on the command line: every refusal exits 1 at once with a reason, and a run that could not do what it was asked never exits 0.</summary>
public class RefusalTests
{
    private static string MissionWith(string extra)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "resources", "Data", "m01.json")).TrimEnd();
        var file = Path.Combine(E2E.TempDir("map"), "edited.json");
        File.WriteAllText(file, text[..^1] + "," + extra + "}");
        return file;
    }

    private static string Fifo()
    {
        var path = Path.Combine(E2E.TempDir("fifo"), "pipe");
        using var p = Process.Start("mkfifo", path);
        p.WaitForExit();
        return path;
    }

    [Theory]
    [InlineData("side99", "\"side\" 99 names no army")]
    [InlineData("side-1", "\"side\" -1 names no army")]
    [InlineData("gold", "gold \"g\" -7 is below 0")]
    [InlineData("/dev/zero", "is not a regular file")]
    [InlineData("/dev/urandom", "is not a regular file")]
    [InlineData("fifo", "is not a regular file")]
    [InlineData("folder", "is a directory")]
    public void SimulateRefusesMapsItCannotPlay(string what, string reason)
    {
        var file = what switch
        {
            "side99" => MissionWith("\"side\":99,\"turn\":1"),
            "side-1" => MissionWith("\"side\":-1,\"turn\":4"),
            "gold" => MissionWith("\"army\":[{\"g\":-7},{\"g\":0}]"),
            "fifo" => Fifo(),
            "folder" => E2E.TempDir("folder"),
            _ => what,
        };
        var watch = Stopwatch.StartNew();
        var r = E2E.RunGame(new[] { "simulate", "--map", file, "--check" }, timeoutSeconds: 60);
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.Contains(reason, r.StdErr);
        Assert.DoesNotContain("Exception", r.StdErr);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "took " + watch.Elapsed);
    }

    [Theory]
    [InlineData("unknown argument 'extra'", "--engine-check", "extra")]
    [InlineData("unknown argument 'm06'", "--map-view", "m05", "m06")]
    [InlineData("unknown option --probe", "--probe")]
    [InlineData("unknown option --probe", "--ui-check", "--probe")]
    [InlineData("unknown argument 'stray'", "--frames", "3", "stray")]
    [InlineData("unknown option --map-view", "--engine-check", "--map-view")]
    [InlineData("ending in .png", "--screenshot", "noextension", "--frames", "2")]
    [InlineData("is beyond the last frame", "--input", "{script:2147483647 click 1 1}")]
    [InlineData("shot needs a file name ending in .png", "--input", "{script:3 shot picture}")]
    [InlineData("is not a regular file", "--input", "/dev/zero")]
    [InlineData("is a directory", "--input", "/tmp")]
    public void TheLauncherRefusesWordsNoSceneDeclares(string reason, params string[] args)
    {
        args = args.Select(a =>
        {
            if (!a.StartsWith("{script:")) return a;
            var file = Path.Combine(E2E.TempDir("script"), "script.txt");
            File.WriteAllText(file, a[8..^1] + "\n");
            return file;
        }).ToArray();
        var r = E2E.RunGame(args, timeoutSeconds: 60);
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.Contains(reason, r.StdErr);
    }

    [DisplayFact]
    public void AScreenshotThatCannotBeWrittenFailsTheRun()
    {
        var dir = E2E.TempDir("badshot");
        Directory.CreateDirectory(Path.Combine(dir, "taken.png"));
        foreach (var target in new[] { "/proc/no-such-drive/shot.png", Path.Combine(dir, "taken.png") })
        {
            var r = E2E.RunGame(new[] { "--engine-check", "--screenshot", target, "--frames", "2" });
            Assert.True(r.ExitCode == 1, $"{target}: exit {r.ExitCode}\n{r.StdErr}");
            Assert.Contains("cannot write screenshot", r.StdErr);

            var script = Path.Combine(dir, "script.txt");
            File.WriteAllText(script, $"2 shot {target}\n4 quit\n");
            r = E2E.RunGame(new[] { "--engine-check", "--input", script });
            Assert.True(r.ExitCode == 1, $"shot line {target}: exit {r.ExitCode}\n{r.StdErr}");
        }

        var good = Path.Combine(dir, "good.png");
        var ok = E2E.RunGame(new[] { "--map-view", "m01", "--screenshot", good, "--frames", "2" });
        Assert.True(ok.ExitCode == 0, ok.StdErr);
        Assert.True(File.Exists(good));
    }
}
