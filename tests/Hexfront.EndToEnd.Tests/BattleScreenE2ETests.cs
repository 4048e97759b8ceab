/// <summary>The battle screen in a real window: whole battles played by the computer on both sides, and pictures of their moments.</summary>
public class BattleScreenE2ETests
{
    private static readonly string[] Watch = { "--autoplay", "--fast", "--quit-at-end", "--fixed-step", "--frames", "200000" };

    [DisplayTheory]
    [InlineData(300, "--battle", "m05")]
    [InlineData(600, "--battle", "--seed", "7")]
    public void A_watched_battle_plays_out_to_its_end(int timeout, params string[] battle)
    {
        var r = E2E.RunGame(battle.Concat(Watch).Concat(new[] { "--size", "640x360" }), timeoutSeconds: timeout);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        var over = r.StdOut.Split('\n').FirstOrDefault(l => l.StartsWith("battle over: ", StringComparison.Ordinal));
        Assert.True(over != null, "the battle did not end\n" + r.StdOut);
        Assert.Contains("winner side 1", over);
    }

    // m05 is a small map, m20 the largest mission (34x30); 1024x768 checks the layout at another shape.
    [DisplayTheory]
    [InlineData("m05", "1280x720")]
    [InlineData("m20", "1280x720")]
    [InlineData("m05", "1024x768")]
    public void The_first_banner_move_closeup_destruction_and_capture_are_drawn(string mission, string size)
    {
        var dir = E2E.TempDir("battle-shots");
        var r = E2E.RunGame(new[] { "--battle", mission, "--autoplay", "--fast", "--quit-at-end", "--fixed-step", "--frames", "60000", "--size", size, "--shots", dir },
            timeoutSeconds: 400);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        var pictures = new Dictionary<string, Image>();
        foreach (var name in new[] { "banner", "move", "closeup", "destroy", "capture" })
        {
            var file = Path.Combine(dir, name + ".png");
            Assert.True(File.Exists(file), name + " was not saved\n" + r.StdOut);
            var img = Png.Read(file);
            Assert.Equal(size, img.Width + "x" + img.Height);
            Assert.True(img.DistinctColours() > 60, name + " is nearly blank: " + file);
            pictures[name] = img;
        }
        // the banner is a dark band across the middle of the screen
        var banner = pictures["banner"];
        Assert.True(Brightness(banner, banner.Height / 2) < Brightness(banner, banner.Height / 4), "no banner across the middle: " + banner.Path);
        // the close-up sees the map from the side: the sky shows above the land
        var close = pictures["closeup"];
        var sky = close.At(close.Width / 2, 70);
        Assert.True(sky.b > sky.g && sky.b > sky.r, "the close-up shows no sky above the land: " + close.Path);
    }

    private static double Brightness(Image img, int y)
    {
        double sum = 0;
        for (var x = 0; x < img.Width; x += 4)
        {
            var p = img.At(x, y);
            sum += p.r + p.g + p.b;
        }
        return sum / (img.Width / 4);
    }

    [Theory]
    [InlineData("--battle")]
    [InlineData("--battle", "m99")]
    [InlineData("--battle", "../Data/masterJson")]
    [InlineData("--battle", "--seed", "0")]
    [InlineData("--battle", "m05", "--seed", "3")]
    [InlineData("--autoplay")]
    [InlineData("--battle", "m05", "--shots")]
    [InlineData("--size", "12x7")]
    public void Bad_battle_arguments_are_refused_with_a_reason(params string[] args)
    {
        var r = E2E.RunGame(args, timeoutSeconds: 60);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("hexfront: ", r.StdErr);
    }
}
