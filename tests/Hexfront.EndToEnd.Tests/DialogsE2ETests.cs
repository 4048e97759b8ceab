/*
 * The test lays the same dialogs out headless in its own process to learn where their buttons
 * fall, then writes those positions into an input script and runs the real game with it. Measure
 * fills a table from button name to window pixel through Note, and P turns an entry into script
 * text. Both halves have to use 1280×720, since the positions hold for that size only. The run is
 * then judged by its exit code, its output, the stored progress and the pixels of three
 * screenshots.
 */
using System.Numerics;
using Kiro;
using Kiro.Utility;
using RectTransform = Kiro.UI.RectTransform;

/// <summary>The pause and result dialogs over a real battle window, driven by an input script.</summary>
[Collection("Menus E2E")]
public class DialogsE2ETests
{
    /// <summary>
    /// Measure changes process-wide state (the base path, GameResource, the root manager), so two
    /// callers must not overlap. The lock is private to this class; xunit itself keeps tests of one
    /// collection from running in parallel.
    /// </summary>
    private static readonly object Gate = new();

    // Window pixels (from the top left) of the dialogs' buttons at 1280×720, laid out headless with the window's font.
    private static Dictionary<string, Vector2> Measure()
    {
        lock (Gate)
        {
            var dir = E2E.TempDir("dialogs-layout");
            LocalFile.SetBasePath(dir);
            GameResource.isLoadMaster = false;
            GameResource.missionResult = null;
            Headless.Start(1280, 720);
            Kiro.Raylib.UI.RaylibUIRenderer.LoadFont();
            RootViewControllerManager.instance = null;
            var at = new Dictionary<string, Vector2>(StringComparer.Ordinal);
            var root = GameStartup.StartMenus();
            try
            {
                var dialog = ViewControllerManager.GetViewControllerManagerWithName("dialog")!;
                var gd = new GameData();
                Assert.True(gd.Load(GameResource.LoadMap("m05"), false, 1));
                UrlScheme.Open("menu://push.dialog/Pause", new JsonDict { ["mission"] = "m05", ["mapData"] = gd.map, ["star3"] = 11, ["star2"] = 17 });
                Headless.RunFor(0.6f);
                // Note looks only at the top of the dialog stack, so each button has to be read
                // before the next dialog is pushed over it.
                Note(at, dialog, "GiveUp");
                // The action is empty because this dialog is only measured here; the click happens
                // in the real game.
                UrlScheme.Open("menu://push.dialog/Dialog", new JsonDict { ["message"] = TextData.Text("MES_CONFSUSPEND"), ["oktext"] = "x", ["okaction"] = (Action)(() => { }) });
                Headless.RunFor(0.6f);
                Note(at, dialog, "Ok");
                dialog.ForceClearViewControllerStack();
                UrlScheme.Open("menu://push.dialog/Result", new JsonDict { ["star"] = 0, ["turn"] = 1, ["mission"] = "m05", ["player"] = 1, ["title"] = gd.map.Title });
                Headless.RunFor(0.6f);
                Note(at, dialog, "Restart");
            }
            finally
            {
                // Runs even when an assertion or a lookup above throws, so that later tests in
                // this process do not inherit the menus or the temp folder.
                GameObject.Destroy(root.GameObject);
                RootViewControllerManager.instance = null;
                Engine.Reset();
                LocalFile.SetBasePath(null);
                GameResource.isLoadMaster = false;
                GameResource.missionResult = null;
            }
            return at;
        }
    }

    private static void Note(Dictionary<string, Vector2> at, ViewControllerManager dialog, string name)
    {
        var all = new List<RectTransform>();
        dialog.GetStackTopViewController()!.GameObject.GetComponentsInChildren(all, true);
        // Inactive children are collected too, so the ActiveInHierarchy check passes over a hidden
        // button of the same name. First throws when no visible one is left.
        var r = all.First(x => x.GameObject.Name == name && x.GameObject.ActiveInHierarchy).ScreenRect;
        // ScreenRect measures y from the bottom and scripts from the top, hence the flip: a button
        // at y 100 with height 40 in a 720 window has its centre at 720 - 120 = 600.
        at[name] = new Vector2(r.X + r.Width / 2, Screen.Height - (r.Y + r.Height / 2));
    }

    /// <summary>
    /// Whole pixels separated by a space, in the invariant culture so the machine's locale cannot
    /// alter the script.
    /// </summary>
    private static string P(Vector2 v) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{v.X:0} {v.Y:0}");

    [DisplayFact]
    public void Giving_up_from_the_pause_stores_the_defeat_and_the_result_restarts_the_mission()
    {
        var at = Measure();
        var dir = E2E.TempDir("giveup");
        var data = E2E.TempDir("giveup-data");
        var shot = Path.Combine(dir, "defeat.png");
        var again = Path.Combine(dir, "again.png");
        var script = Path.Combine(dir, "script.txt");
        // The number that opens each line is the frame it acts on. The gaps leave time for
        // messages, dialogs and the restart, so a slower transition in the game means moving the
        // later frames too.
        File.WriteAllText(script, string.Join('\n',
            "170 click 640 360",                   // the mission's three opening messages, each waits for a click
            "240 click 640 360",
            "300 click 640 360",
            "400 key Escape",                      // Back on the player's turn: the pause
            "460 click " + P(at["GiveUp"]),
            "520 click " + P(at["Ok"]),            // confirmed: the army gives up
            "860 shot " + shot,
            "880 click 6 6",                       // outside the result: nothing happens
            "900 shot " + Path.Combine(dir, "outside.png"),
            "920 click " + P(at["Restart"]),
            "1100 shot " + again,
            "1110 quit") + "\n");
        // The data folder is passed in, not left to RunGame, because the stored progress is read
        // back from it below.
        var r = E2E.RunGame(new[] { "--battle", "m05", "--size", "1280x720", "--fixed-step", "--input", script }, 120, data);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.Single(r.StdOut.Split('\n'), l => l.StartsWith("battle over: lost", StringComparison.Ordinal));

        var progress = JsonReader.Parse(File.ReadAllText(Path.Combine(data, "mission")));
        // The fallback of -1 tells a mission that was never stored from a stored defeat with 0
        // stars.
        Assert.Equal(0, JsonOperation.getInt(progress, "m05.stars", -1));
        // The result panel covers the centre after the defeat and after a click outside it; the restart clears it away.
        var defeat = Png.Read(shot);
        var outside = Png.Read(Path.Combine(dir, "outside.png"));
        var restarted = Png.Read(again);
        // One pixel inside the panel is compared exactly.
        Assert.Equal(defeat.At(640, 250), outside.At(640, 250));
        Assert.NotEqual(defeat.At(640, 250), restarted.At(640, 250));
    }
}
