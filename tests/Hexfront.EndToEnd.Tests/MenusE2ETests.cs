using System.Text;

/// <summary>
/// The menus in a real window under Xvfb, driven by input scripts whose click positions come from a
/// headless layout of the same screens at the same size (see <see cref="MenuLayout"/>).
/// </summary>
[Collection("Menus E2E")]
public class MenusE2ETests
{
    /// <summary>An input script built step by step, each step some frames after the last.</summary>
    private sealed class Script(string dir)
    {
        private readonly StringBuilder sb = new();
        private int frame = 20;
        public readonly List<string> Shots = new();

        public Script Do(string action, int wait = 36)
        {
            sb.Append(frame).Append(' ').Append(action).Append('\n');
            frame += wait;
            return this;
        }

        public Script Shot(string name)
        {
            var file = Path.Combine(dir, name + ".png");
            Shots.Add(file);
            return Do("shot " + file, 2);
        }

        public string Write()
        {
            Do("quit");
            var file = Path.Combine(dir, "script-" + Guid.NewGuid().ToString("N")[..6] + ".txt");
            File.WriteAllText(file, sb.ToString());
            return file;
        }
    }

    private static E2E.Result Run(string data, string script, int w, int h) =>
        E2E.RunGame(new[] { "--size", w + "x" + h, "--input", script }, 90, data);

    private static void Ok(E2E.Result r) => Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");

    private static double Brightness(Image img, int cx, int cy, int half) => img.Brightness(cx, cy, half);

    private static bool SameRegion(Image a, Image b, int cx, int cy, int half) => a.SameRegion(b, cx, cy, half);

    [DisplayFact]
    public void From_an_empty_data_folder_the_mission_list_has_only_the_first_mission_open()
    {
        var data = MenuLayout.Fresh();
        var at = MenuLayout.Measure(data, 1280, 720);
        var dir = E2E.TempDir("fresh-list");
        var s = new Script(dir).Shot("title").Do("click " + at.P("Title.Start"), 60).Shot("list");
        Ok(Run(data, s.Write(), 1280, 720));
        var list = Png.Read(s.Shots[1]);
        var title = Png.Read(s.Shots[0]);
        Assert.True(title.DistinctColours() > 20, "blank title: " + s.Shots[0]);
        // the lock shade darkens every entry but the first
        var open = Brightness(list, (int)at.At["Mission.0"].X + 100, (int)at.At["Mission.0"].Y, 20);
        var locked = Brightness(list, (int)at.At["Mission.1"].X + 100, (int)at.At["Mission.1"].Y, 20);
        Assert.True(locked < open * 0.8, $"second entry not locked-looking: {locked} vs {open} in {s.Shots[1]}");
        Assert.False(File.Exists(Path.Combine(data, "mission")), "looking at the list wrote progress");
    }

    [DisplayFact]
    public void Settings_survive_a_restart()
    {
        var data = MenuLayout.Fresh("en");
        var at = MenuLayout.Measure(data, 1280, 720);
        var dir = E2E.TempDir("settings");
        var first = new Script(dir).Shot("before").Do("click " + at.P("Title.Settings"), 50)
            .Do("click " + at.P("Settings.Quality")).Do("click " + at.P("Settings.Language")).Do("click " + at.P("Settings.Sound"))
            .Do("click " + at.P("Settings.Close"), 50);
        Ok(Run(data, first.Write(), 1280, 720));
        var stored = File.ReadAllText(Path.Combine(data, "settings.json"));
        Assert.Contains("\"ScreenQuarity\":2", stored);
        Assert.Contains("\"LangOption\":\"fr\"", stored);
        Assert.Contains("\"MuteOption\":1", stored);

        var second = new Script(dir).Shot("after");
        Ok(Run(data, second.Write(), 1280, 720));
        Assert.Equal(stored, File.ReadAllText(Path.Combine(data, "settings.json")));
        // the title now speaks French: its buttons read differently
        var before = Png.Read(first.Shots[0]);
        var after = Png.Read(second.Shots[0]);
        var start = at.At["Title.Start"];
        Assert.False(SameRegion(before, after, (int)start.X, (int)start.Y, 20), "the title did not change language");
    }

    [DisplayFact]
    public void A_typed_arcade_seed_shows_the_same_map_every_time()
    {
        var data = MenuLayout.PlayedEverything(exData: true);
        var at = MenuLayout.Measure(data, 1280, 720);
        var dir = E2E.TempDir("arcade");
        Script Typed(string seed)
        {
            var s = new Script(dir).Do("click " + at.P("Title.Arcade"), 60).Do("click " + at.P("Arcade.Seed"), 10);
            for (var i = 0; i < 10; i++) s.Do("key Backspace", 3);
            foreach (var c in seed) s.Do("key Digit" + c, 3);
            return s.Do("key Enter", 20).Shot("seed" + seed + "-" + Guid.NewGuid().ToString("N")[..4]);
        }
        var a = Typed("4242");
        var b = Typed("4242");
        var c = Typed("777");
        foreach (var s in new[] { a, b, c }) Ok(Run(data, s.Write(), 1280, 720));
        var map = at.At["Arcade.Map"];
        Image Shot(Script s) => Png.Read(s.Shots[0]);
        Assert.True(SameRegion(Shot(a), Shot(b), (int)map.X, (int)map.Y, 90), "the same seed drew another map");
        Assert.False(SameRegion(Shot(a), Shot(c), (int)map.X, (int)map.Y, 90), "another seed drew the same map");
    }

    [DisplayFact]
    public void The_ending_record_runs_from_a_prepared_progress_and_a_click_moves_it_on()
    {
        var data = MenuLayout.PlayedEverything(exData: true);
        var dir = E2E.TempDir("ending");
        // a click in the first seconds of the start page does nothing; one after them moves on
        var s = new Script(dir).Do("click 20 20", 40).Shot("early").Do("move 5 5", 160).Do("click 20 20", 110).Shot("moved");
        Ok(E2E.RunGame(new[] { "--ending", "--input", s.Write() }, 90, data));
        var early = Png.Read(s.Shots[0]);
        var moved = Png.Read(s.Shots[1]);
        Assert.True(early.DistinctColours() > 20 && moved.DistinctColours() > 20, "blank ending: " + s.Shots[0]);
        // the start page is a panel in the middle, the mission page one along the bottom
        Assert.True(Math.Abs(Brightness(moved, 640, 560, 60) - Brightness(early, 640, 560, 60)) > 3, "the click did not move the record on: " + s.Shots[1]);
        Assert.True(Math.Abs(Brightness(moved, 640, 360, 40) - Brightness(early, 640, 360, 40)) > 3, "the start page stayed: " + s.Shots[1]);
        // the backdrop goes through the post effect: the sky in the corner is darker than the sky colour (about 44)
        Assert.True(Brightness(early, 12, 12, 10) < 30, "no darkened corners: " + s.Shots[0]);
    }

    /// <summary>Every menu screen in English and Japanese at three window shapes, tall included; the pictures stay for a look.</summary>
    [DisplayFact]
    public void Every_screen_at_three_sizes_in_two_languages()
    {
        var dir = Environment.GetEnvironmentVariable("HEXFRONT_SHOTS") ?? E2E.TempDir("menu-shots");
        Directory.CreateDirectory(dir);
        foreach (var (w, h) in new[] { (1280, 720), (800, 600), (720, 1280) })
            foreach (var lang in new[] { "en", "jp" })
            {
                var tag = $"{w}x{h}-{lang}-";
                // first visit after the last mission: the unlock message
                var unlockData = MenuLayout.PlayedEverything(exData: false, lang);
                var u = new Script(dir).Shot(tag + "unlock");
                Ok(Run(unlockData, u.Write(), w, h));

                var data = MenuLayout.PlayedEverything(exData: true, lang);
                var at = MenuLayout.Measure(data, w, h);
                var s = new Script(dir).Shot(tag + "title")
                    .Do("click " + at.P("Title.Settings"), 50).Shot(tag + "settings").Do("rclick 5 5", 50)
                    .Do("click " + at.P("Title.Start"), 60).Shot(tag + "missions")
                    .Do("click " + at.P("Mission.Next"), 50).Shot(tag + "army").Do("rclick 5 5", 50).Do("rclick 5 5", 50)
                    .Do("click " + at.P("Title.Arcade"), 60).Shot(tag + "arcade");
                Ok(Run(data, s.Write(), w, h));
                var e = new Script(dir).Do("move 5 5", 80).Shot(tag + "ending-start").Do("move 6 6", 100).Do("click 20 20", 110).Shot(tag + "ending-mission");
                Ok(E2E.RunGame(new[] { "--size", w + "x" + h, "--ending", "--input", e.Write() }, 90, data));
                foreach (var file in u.Shots.Concat(s.Shots).Concat(e.Shots))
                {
                    var img = Png.Read(file);
                    Assert.Equal((w, h), (img.Width, img.Height));
                    Assert.True(img.DistinctColours() > 20, "blank screen: " + file);
                }
            }
        Console.WriteLine("menu screenshots in " + dir);
    }
}

/// <summary>A plain start keeps the window's size and place for the next one; an automated run leaves them alone.</summary>
[Collection("Menus E2E")]
public class WindowPlacementTests
{
    private static string Stored(string data) => File.ReadAllText(Path.Combine(data, "settings.json"));

    [DisplayFact]
    public void The_window_comes_back_at_the_size_it_was_left_at()
    {
        var fresh = E2E.TempDir("window-fresh");
        Assert.Equal(0, E2E.RunGame(new[] { "--frames", "20" }, 60, fresh).ExitCode);
        Assert.Contains("\"WindowWidth\":1280", Stored(fresh)); // the size it had is kept

        var data = E2E.TempDir("window");
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"WindowX\":40,\"WindowY\":30,\"WindowWidth\":1000,\"WindowHeight\":700}");
        var r = E2E.RunGame(new[] { "--frames", "20" }, 60, data);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var stored = Stored(data);
        Assert.Contains("\"WindowWidth\":1000", stored); // opened at the stored size (else it would have kept 1280)
        Assert.Contains("\"WindowHeight\":700", stored);

        // a scripted or sized run opens at its own size and stores nothing about the window
        var other = E2E.TempDir("window-size");
        File.WriteAllText(Path.Combine(other, "settings.json"), "{\"LangOption\":\"en\"}");
        Assert.Equal(0, E2E.RunGame(new[] { "--size", "900x600", "--frames", "10" }, 60, other).ExitCode);
        Assert.DoesNotContain("Window", Stored(other));
    }

    [DisplayFact]
    public void The_stored_orientation_shapes_the_window()
    {
        foreach (var (orientation, tall) in new[] { (1, true), (2, false) })
        {
            var data = E2E.TempDir("shape");
            File.WriteAllText(Path.Combine(data, "settings.json"), "{\"ScreenOrientation\":" + orientation + "}");
            var file = Path.Combine(data, "shot.png");
            Assert.Equal(0, E2E.RunGame(new[] { "--screenshot", file, "--frames", "20" }, 60, data).ExitCode);
            var img = Png.Read(file);
            Assert.Equal(tall, img.Height > img.Width);
        }
    }
}
