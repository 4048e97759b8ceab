/// <summary>The UI sample panel in a real window under a virtual display.</summary>
public class UiCheckTests
{
    private static int Bright(Image img, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b, _) = img.At(x, y);
                if (r + g + b > 450) n++;
            }
        return n;
    }

    [DisplayFact]
    public void SteadyFramesOfThePanelAllocateNothing()
    {
        var r = E2E.RunGame(["--ui-check", "--bench", "120"]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.Contains("allocated per frame: 0 bytes", r.StdOut);
    }

    [DisplayFact]
    public void SamplePanelShowsEveryLanguageIconsButtonsAndBars()
    {
        var img = E2E.Screenshot("ui-check", 90, "--ui-check");
        Assert.Equal(1280, img.Width);

        // Seven language rows on the left, the Japanese one last: each carries light text.
        for (var row = 0; row < 7; row++)
        {
            var y = 88 + row * 66;
            Assert.True(Bright(img, 92, y, 700, y + 44) > 400, $"language row {row} is empty ({img.Path})");
        }
        // Icon glyphs and the unit lines on the right.
        Assert.True(Bright(img, 760, 85, 1240, 140) > 800, "no icon row");
        // Buttons in four looks: normal, hover, pressed, disabled differ in colour.
        var looks = new[] { 775, 873, 972, 1071 }.Select(x => img.At(x, 268)).Distinct().Count();
        Assert.Equal(4, looks);
        // The health bar: green where filled, dark track beyond.
        var (fr, fg, fb, _) = img.At(800, 330);
        Assert.True(fg > fr + 40 && fg > fb + 40, $"bar fill not green: {fr},{fg},{fb}");
        var (tr, tg, tb, _) = img.At(1200, 330);
        Assert.True(tr + tg + tb < 150, "bar track not dark");
    }

    private static int Differences(Image a, Image b, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (a.At(x, y) != b.At(x, y)) n++;
        return n;
    }

    [DisplayFact]
    public void PointerClicksTheLiveButtonAndScrollsTheList()
    {
        var dir = E2E.TempDir("ui-input");
        var plain = Path.Combine(dir, "plain.png");
        var after = Path.Combine(dir, "after.png");
        var script = Path.Combine(dir, "script.txt");
        // window pixels from the top-left: the live button, then wheel and drag over the mission list
        File.WriteAllText(script, string.Join('\n',
            "5 move 1197 281", "10 click 1197 281", "20 click 1197 281",
            "30 move 1000 500", "35 wheel -2",
            "45 down 1000 560", "47 move 1000 530", "49 move 1000 500", "51 move 1000 470", "53 up",
            "60 move 5 5", "80 shot " + after, "82 quit"));
        var r0 = E2E.RunGame(["--ui-check", "--screenshot", plain, "--frames", "80"]);
        Assert.True(r0.ExitCode == 0, r0.StdErr);
        var r1 = E2E.RunGame(["--ui-check", "--input", script]);
        Assert.True(r1.ExitCode == 0, r1.StdErr);
        var a = Png.Read(plain);
        var b = Png.Read(after);

        Assert.Equal(0, Differences(a, b, 20, 60, 720, 690));                  // the language panel is untouched
        Assert.True(Differences(a, b, 1160, 262, 1236, 300) > 50, "the live button's label did not change"); // "Live" became "Clicks 2"
        Assert.True(Differences(a, b, 770, 390, 1230, 660) > 2000, "the list did not scroll");
    }
}

/// <summary>The UI check's panels laid out headless at many window shapes: inside the window, never on each other.</summary>
public class UiCheckLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1440)]
    [InlineData(720, 1280)]
    [InlineData(600, 1000)]
    [InlineData(2560, 1080)]
    public void The_panels_fit_the_window_without_overlapping(int w, int h)
    {
        Kiro.Headless.Start(w, h);
        try
        {
            var canvas = UiCheck.Build();
            Kiro.Headless.Frames(3);
            Kiro.UI.UIRect Rect(string name)
            {
                var all = new List<Kiro.UI.RectTransform>();
                canvas.GameObject.GetComponentsInChildren(all, true);
                return all.First(r => r.GameObject.Name == name).ScreenRect;
            }
            var languages = Rect("Languages");
            var side = Rect("Side");
            var title = Rect("Title");
            Assert.False(languages.Overlaps(side), $"{languages} overlaps {side}");
            foreach (var r in new[] { languages, side, title })
                Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= w && r.YMax <= h, $"{r} leaves the {w}x{h} window");
            Assert.False(languages.Overlaps(title) || side.Overlaps(title));
            Assert.True(Rect("Pictures").Y >= languages.Y && Rect("Pictures").XMax <= languages.XMax + 0.5f);
        }
        finally { Kiro.Engine.Reset(); }
    }
}
