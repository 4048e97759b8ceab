using System.Diagnostics;

/// <summary>A battle killed outright during the player's turn resumes where it stood at the next plain start.</summary>
public class ResumeE2ETests
{
    [DisplayFact]
    public void A_battle_killed_on_the_players_turn_resumes_at_the_next_start()
    {
        var data = E2E.TempDir("resume");
        var dir = AppContext.BaseDirectory;
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = dir, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(dir, "hexfront.dll"));
        foreach (var a in new[] { "--battle", "m05", "--fixed-step", "--size", "800x600" }) psi.ArgumentList.Add(a);
        psi.Environment["HEXFRONT_DATA_DIR"] = data;
        var continueFile = Path.Combine(data, "continue");
        using (var p = Process.Start(psi)!)
        {
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            // the player's turn has begun and been saved once the continue file is there
            var waited = Stopwatch.StartNew();
            while (!File.Exists(continueFile) && waited.Elapsed < TimeSpan.FromSeconds(90) && !p.HasExited) Thread.Sleep(100);
            Thread.Sleep(500);
            Assert.False(p.HasExited, "the battle ended on its own");
            p.Kill(entireProcessTree: true); // SIGKILL: nothing of the game runs after this
            p.WaitForExit();
        }
        Assert.True(File.Exists(continueFile), "no continue file was written on the player's turn");
        var saved = File.ReadAllText(continueFile);
        Assert.Contains("\"src\":\"m05\"", saved);

        // a plain start: the boot finds the suspended battle and opens it where it stood; ending that
        // turn (Space, then Space again to confirm) plays the computer's turn and saves the next one
        var turn = Turn(saved);
        var shots = E2E.TempDir("resume-shot");
        var script = Path.Combine(shots, "end-turn.txt");
        File.WriteAllText(script, $"200 shot {shots}/resumed.png\n210 key Space\n230 key Space\n");
        var run = E2E.RunGame(new[] { "--fixed-step", "--size", "800x600", "--input", script, "--frames", "2400" }, 240, data);
        Assert.True(run.ExitCode == 0, run.StdOut + run.StdErr);
        Assert.True(File.Exists(Path.Combine(shots, "resumed.png")));
        Assert.False(File.Exists(Path.Combine(data, "continue.refused")));
        var next = File.ReadAllText(continueFile);
        Assert.Contains("\"src\":\"m05\"", next);
        Assert.Equal(turn + 1, Turn(next));
    }

    private static int Turn(string continueJson)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(continueJson);
        return doc.RootElement.TryGetProperty("turn", out var t) ? t.GetInt32() : 0;
    }
}
