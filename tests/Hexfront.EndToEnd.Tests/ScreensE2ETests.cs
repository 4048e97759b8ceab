using System.Globalization;
using System.Numerics;
using Kiro;
using RectTransform = Kiro.UI.RectTransform;

/// <summary>
/// The menus in the real window: the temporary start screen opens a message box and a choice
/// list by menu URL; an input script clicks through them and takes a screenshot at each step.
/// Click positions come from a headless layout of the same screens at the same window size.
/// </summary>
public class ScreensE2ETests
{
    private sealed record Layout(Vector2 OpenDialog, Vector2 OpenSelect, Vector2 Cancel, Vector2 Ok, Vector2 SecondChoice, Vector2 Status);

    // Window pixels from the top-left, as the input script wants them.
    private static Vector2 Window(GameObject go)
    {
        var r = go.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2, Screen.Height - (r.Y + r.Height / 2));
    }

    private static GameObject Find(GameObject under, string name)
    {
        var all = new List<RectTransform>();
        under.GetComponentsInChildren(all, true);
        return all.First(r => r.GameObject.Name == name).GameObject;
    }

    private static Layout Measure()
    {
        var data = E2E.TempDir("layout");
        LocalFile.SetBasePath(data);
        Headless.Start(1280, 720);
        // The window's font, so that texts take the same room as on screen.
        Kiro.Raylib.UI.RaylibUIRenderer.LoadFont();
        RootViewControllerManager.instance = null;
        var root = GameStartup.StartMenus();
        Headless.RunFor(0.5f);
        var content = ViewControllerManager.GetViewControllerManagerWithName("content")!;
        var dialog = ViewControllerManager.GetViewControllerManagerWithName("dialog")!;
        var start = (TempStartScreen)content.GetStackTopViewController()!;
        var openDialog = Window(Find(start.GameObject, "OpenDialog"));
        var openSelect = Window(Find(start.GameObject, "OpenSelect"));
        var status = Window(Find(start.GameObject, "Status"));
        start.OpenDialog();
        Headless.RunFor(0.5f);
        var box = dialog.GetStackTopViewController()!.GameObject;
        var cancel = Window(Find(box, "Cancel"));
        var ok = Window(Find(box, "Ok"));
        dialog.PopChildViewController();
        Headless.RunFor(0.5f);
        start.OpenSelect();
        Headless.RunFor(0.5f);
        var list = (SelectDialogViewController)dialog.GetStackTopViewController()!;
        var second = Window(list.entrys[1].GameObject);
        GameObject.Destroy(root.GameObject);
        RootViewControllerManager.instance = null;
        Engine.Reset();
        LocalFile.SetBasePath(null);
        return new Layout(openDialog, openSelect, cancel, ok, second, status);
    }

    private static string P(Vector2 v) => string.Format(CultureInfo.InvariantCulture, "{0:0} {1:0}", v.X, v.Y);

    private static double Brightness(Image img, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        var n = 0;
        for (var y = y0; y < y1; y += 2)
            for (var x = x0; x < x1; x += 2)
            {
                var (r, g, b, _) = img.At(x, y);
                sum += r + g + b;
                n++;
            }
        return sum / (3.0 * n);
    }

    [DisplayFact]
    public void Message_box_and_choice_list_open_dim_and_close_by_clicks()
    {
        var at = Measure();
        var dir = E2E.TempDir("screens");
        string Shot(string name) => Path.Combine(dir, name + ".png");
        var script = string.Join("\n",
            "30 shot " + Shot("1-start"),
            "31 click " + P(at.OpenDialog),
            "70 shot " + Shot("2-dialog"),
            "71 click " + P(at.Cancel),
            "110 shot " + Shot("3-closed"),
            "111 click " + P(at.OpenSelect),
            "150 shot " + Shot("4-select"),
            "151 click " + P(at.SecondChoice),
            "190 shot " + Shot("5-chosen"),
            "191 click " + P(at.OpenDialog),
            "230 rclick 30 30",
            "270 shot " + Shot("6-back"),
            "271 click " + P(at.OpenDialog),
            "310 click " + P(at.Ok),
            "350 shot " + Shot("7-ok"),
            "351 down 1000 620",
            "362 shot " + Shot("8-touch"),
            "363 up",
            "364 quit");
        var file = Path.Combine(dir, "script.txt");
        File.WriteAllText(file, script);
        var r = E2E.RunGame(new[] { "--input", file }, 90);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Console.WriteLine("screenshots in " + dir);

        Image Read(string name)
        {
            var img = Png.Read(Shot(name));
            img.Path = Shot(name);
            return img;
        }
        var start = Read("1-start");
        var dialog = Read("2-dialog");
        var closed = Read("3-closed");
        var select = Read("4-select");
        var chosen = Read("5-chosen");
        var back = Read("6-back");
        var ok = Read("7-ok");
        var touch = Read("8-touch");

        // The start screen draws something (panel, title, buttons), not a blank window.
        Assert.True(start.DistinctColours() > 20, "start screen looks blank: " + Shot("1-start"));
        // A corner of the screen is dimmed while a dialog is open and bright again after it closed.
        double Corner(Image i) => Brightness(i, 0, 0, 120, 120);
        Assert.True(Corner(dialog) < Corner(start) * 0.8, $"no dimming: {Corner(dialog)} vs {Corner(start)}");
        Assert.True(Corner(select) < Corner(start) * 0.8);
        foreach (var img in new[] { closed, chosen, back, ok })
            Assert.True(Math.Abs(Corner(img) - Corner(start)) < 3, "dimming left behind in " + img.Path);
        // The choice changed the status line under the buttons.
        var sx = (int)at.Status.X;
        var sy = (int)at.Status.Y;
        double Status(Image i) => Brightness(i, sx - 240, sy - 14, sx + 240, sy + 14);
        Assert.NotEqual(Status(start), Status(chosen), 1);
        // Holding the pointer draws the ring feedback around it.
        Assert.True(Brightness(touch, 940, 560, 1060, 680) > Brightness(ok, 940, 560, 1060, 680) + 5, "no touch feedback");
    }
}
