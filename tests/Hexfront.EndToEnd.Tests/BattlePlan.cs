using System.Globalization;
using System.Numerics;
using System.Text;
using Kiro;
using Kiro.Utility;
using RectTransform = Kiro.UI.RectTransform;

/// <summary>
/// Plays a battle headless through real pointer and key input at a window's size and writes down the
/// same input as a script for the window: every click position is measured on the headless screen
/// at the moment of the click (where the hex, the unit or the button is then), never guessed. The
/// headless run is the plan's own check: it must reach the states the test expects, and the window
/// replaying the script must then reach the same continue file.
/// </summary>
public sealed class BattlePlan : IDisposable
{
    private static readonly object Gate = new();
    private readonly List<(int frame, string action)> script = new();
    private readonly RootViewControllerManager root;
    private readonly int width, height;
    private bool locked;
    public readonly string DataDir;
    public int Frame { get; private set; }
    public GameMainViewController Battle =>
        ViewControllerManager.GetViewControllerManagerWithName("content")!.viewStack.OfType<GameMainViewController>().Last();
    public GameData Game => Battle.gameData!;

    private BattlePlan(JsonDict? args, int w, int h, string? copyFrom = null)
    {
        Monitor.Enter(Gate);
        locked = true;
        width = w;
        height = h;
        DataDir = E2E.TempDir("plan");
        if (copyFrom != null)
            foreach (var f in Directory.GetFiles(copyFrom)) File.Copy(f, Path.Combine(DataDir, Path.GetFileName(f)));
        LocalFile.SetBasePath(DataDir);
        StoredOptions.Reload();
        GameResource.isLoadMaster = false;
        GameResource.missionResult = null;
        Headless.Start(w, h);
        Kiro.Raylib.UI.RaylibUIRenderer.LoadFont();
        ViewControllerManager.ForceTransitionInputUnlock();
        RootViewControllerManager.instance = null;
        Assert.True(GameStartup.LoadResources(), GameResource.masterError);
        root = args != null ? GameStartup.StartMenus(GameMainLayout.TemplatePath, args) : GameStartup.StartMenus();
    }

    /// <summary>The battle screen of a mission, as `--battle MISSION [--fast]` opens it.</summary>
    public static BattlePlan Mission(string id, int w, int h, bool fast) =>
        new(new JsonDict { ["map"] = id, ["fast"] = fast, ["autoplay"] = false, ["quit"] = false }, w, h);

    /// <summary>A plain start over a copy of the data folder <paramref name="data"/>: the boot screen resumes its continue file.</summary>
    public static BattlePlan Resume(string data, int w, int h)
    {
        var p = new BattlePlan(null, w, h, data);
        for (var i = 0; i < 600 && !ViewControllerManager.GetViewControllerManagerWithName("content")!.viewStack.OfType<GameMainViewController>().Any(); i++) p.Wait(1);
        return p;
    }

    /// <summary>A plain start on an empty data folder, or on a copy of <paramref name="data"/>: boot, then the title (or a resumed battle).</summary>
    public static BattlePlan Plain(int w, int h, string? data = null) => new(null, w, h, data);

    public static ViewControllerManager Content => ViewControllerManager.GetViewControllerManagerWithName("content")!;
    public static ViewControllerManager Dialogs => ViewControllerManager.GetViewControllerManagerWithName("dialog")!;

    /// <summary>
    /// Waits until <paramref name="shown"/> gives the screen on top of its stack, no transition or lock holds
    /// the input any more, then a margin (a window replaying the script may run a frame apart).
    /// </summary>
    public T WaitFor<T>(Func<T?> shown, int margin = 20, int max = 60 * 60) where T : ViewController
    {
        for (var i = 0; i < max; i++)
        {
            if (shown() is { } vc && ViewControllerManager.IsEventSystemEnabled())
            {
                Wait(margin);
                Assert.True(shown() == vc, vc.GetType().Name + " went away while waiting");
                return vc;
            }
            Wait(1);
        }
        throw new InvalidOperationException("no " + typeof(T).Name + " after " + max + " frames");
    }

    /// <summary>The title, once it takes clicks.</summary>
    public TitleViewController WaitForTitle() =>
        WaitFor(() => Dialogs.GetStackCount() == 0 ? Content.GetStackTopViewController() as TitleViewController : null);

    /// <summary>The dialog of that kind on top of the dialog stack, once it takes clicks.</summary>
    public T WaitForDialog<T>(int margin = 20) where T : ViewController => WaitFor(() => Dialogs.GetStackTopViewController() as T, margin);

    /// <summary>
    /// Follows the battle's tutorial the way a player does (and with <paramref name="playOn"/> plays the
    /// battle to its end), writing every click into the script; <paramref name="beforeClick"/> may add lines.
    /// </summary>
    public TutorialDriver FollowTutorial(bool playOn, Action<TutorialNavigatorViewController?, int>? beforeClick = null)
    {
        var d = new TutorialDriver(Battle) { settle = 10, frame = Frame, beforeClick = beforeClick };
        Assert.True(d.FollowScript(Frame + 60 * 600), "the tutorial did not end headless:\n" + string.Join("\n", d.trace));
        if (playOn) Assert.True(d.PlayToEnd(), "the battle did not end headless:\n" + string.Join("\n", d.trace));
        foreach (var (frame, at) in d.clicks)
            Note(frame, string.Create(CultureInfo.InvariantCulture, $"click {MathF.Round(at.X):0} {height - MathF.Round(at.Y):0}"));
        Frame = d.frame;
        return d;
    }

    /// <summary>A line of the script at an earlier or the current frame (the script is sorted when written).</summary>
    public void Note(int frame, string action) => script.Add((frame, action));

    public void Dispose()
    {
        try
        {
            if (!root.GameObject.IsDestroyed) GameObject.Destroy(root.GameObject);
            RootViewControllerManager.instance = null;
            ViewControllerManager.ForceTransitionInputUnlock();
            Engine.Reset();
            LocalFile.SetBasePath(null);
            StoredOptions.Reload();
            GameResource.isLoadMaster = false;
            GameResource.missionResult = null;
        }
        finally
        {
            if (locked) Monitor.Exit(Gate);
            locked = false;
        }
    }

    public void Wait(int frames)
    {
        Headless.Frames(frames);
        Frame += frames;
    }

    /// <summary>Plays until the player may act again (the stream played, nothing waits), then a margin.</summary>
    public void Settle(int margin = 30, int max = 20000)
    {
        // a mission's opening messages each wait for a click: clicked through, as a player would
        // (on the map: the message itself sits in the middle band; left of the footer's buttons)
        var clicks = 0;
        for (var i = 0; i < max && !(Idle && Battle.scenarioQueue is not { Count: > 0 }); i++)
        {
            if (Battle.scenarioQueue is { Count: > 0 } && Battle.waitinput && Battle.delayInput <= 0 && clicks < 40)
            {
                Wait(10);
                ClickAt(new Vector2(Screen.Width * 0.3f, Screen.Height * 0.3f));
                clicks++;
            }
            else Wait(1);
        }
        Assert.True(Idle, "the battle did not come back to the player");
        Wait(margin);
    }

    private bool Idle => Battle.ready && Game.CommandCount == 0 && Battle.delayTime < 0 && Battle.delayInput <= 0 &&
                         Game.crntArmy.mode == 1 && ViewControllerManager.IsEventSystemEnabled();

    private void Line(string action) => script.Add((Frame, action));

    /// <summary>A click at an engine screen point (origin bottom left).</summary>
    public void ClickAt(Vector2 p)
    {
        Assert.InRange(p.X, 1, width - 2);
        Assert.InRange(p.Y, 1, height - 2);
        Line(string.Create(CultureInfo.InvariantCulture, $"click {p.X:0} {height - p.Y:0}"));
        var rounded = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
        Headless.Click(rounded);
        Frame += 2;
    }

    /// <summary>
    /// Where a hex is on screen now: the unit standing on it when there is one (what a player aims at),
    /// else the hex; checked by casting the pointer there as the screen does, and moved up the model
    /// (hexes stand at their heights, a taller one in front may hide the centre) until it hits.
    /// </summary>
    public Vector2 HexPoint(int hex) => TryHexPoint(hex) ?? throw Hidden(hex);

    /// <summary>Whether a click on screen can reach the hex now (no dialog or button over it).</summary>
    public bool CanClick(int hex) => TryHexPoint(hex) != null;

    private Vector2? TryHexPoint(int hex)
    {
        var uid = Game.GetHexToUnitId(hex);
        var at = uid >= 0 && Battle.Obj(uid) is { } u ? u.GameObject.Transform.Position : Battle.mapObjects!.GetHexObject(hex)!.Transform.Position;
        for (var lift = 0f; lift <= 2f; lift += 0.05f)
        {
            var s = Battle.camera3D!.WorldToScreenPoint(at + new Vector3(0, lift, 0));
            var p = new Vector2(MathF.Round(s.X), MathF.Round(s.Y));
            if (Battle.GetHexId(Battle.pinchInput!.GetTopRaycast(p).gameObject) == hex) return p;
        }
        return null;
    }

    private InvalidOperationException Hidden(int hex)
    {
        var uid = Game.GetHexToUnitId(hex);
        var at = uid >= 0 && Battle.Obj(uid) is { } u ? u.GameObject.Transform.Position : Battle.mapObjects!.GetHexObject(hex)!.Transform.Position;
        var c = Battle.camera3D!.WorldToScreenPoint(at);
        var hit = Battle.pinchInput!.GetTopRaycast(new Vector2(c.X, c.Y)).gameObject;
        return new InvalidOperationException($"hex {hex} cannot be hit on screen at {c}: {hit?.Name} under {hit?.Transform.Parent?.Name}");
    }

    public void ClickHex(int hex) => ClickAt(HexPoint(hex));

    public void ClickHex(int x, int z) => ClickHex(Game.map.GetHexId(x, z));

    /// <summary>The centre of the active UI element of that name (the topmost dialog first, then the screen under it).</summary>
    public Vector2 UiPoint(string name)
    {
        var all = new List<RectTransform>();
        if (Dialogs.GetStackTopViewController() is { } top) top.GameObject.GetComponentsInChildren(all, true);
        Content.GetStackTopViewController()?.GameObject.GetComponentsInChildren(all, true);
        return UiPoint(all.First(x => x.GameObject.Name == name && x.GameObject.ActiveInHierarchy).GameObject);
    }

    /// <summary>The centre of a UI element.</summary>
    public static Vector2 UiPoint(GameObject go)
    {
        var r = go.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    public void ClickUi(string name) => ClickAt(UiPoint(name));

    /// <summary>The wheel turned by <paramref name="notches"/> (positive: up) with the pointer at an engine screen point.</summary>
    public void Wheel(Vector2 p, int notches)
    {
        var rounded = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
        Line(string.Create(CultureInfo.InvariantCulture, $"move {rounded.X:0} {height - rounded.Y:0}"));
        Line(string.Create(CultureInfo.InvariantCulture, $"wheel {notches}"));
        Headless.MovePointer(rounded);
        Headless.Wheel(notches);
        Wait(1);
    }

    /// <summary>A key pressed for one frame; <paramref name="name"/> is the script's name of it.</summary>
    public void Key(Key key, string name)
    {
        Line("key " + name);
        Headless.Press(key);
        Frame += 2;
    }

    public void Shot(string file) => Line("shot " + file);

    /// <summary>The script so far, ending with a quit, written to a file in <paramref name="dir"/>.</summary>
    public string Write(string dir, string name)
    {
        Line("quit");
        var file = Path.Combine(dir, name + ".txt");
        var text = new StringBuilder();
        foreach (var (frame, action) in script.OrderBy(l => l.frame)) // stable: one frame's lines keep their order
            text.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(action).Append('\n');
        File.WriteAllText(file, text.ToString());
        return file;
    }

    /// <summary>The continue file the headless battle wrote, or null.</summary>
    public string? ContinueFile() =>
        File.Exists(Path.Combine(DataDir, GameResource.CONTINUEFILE)) ? File.ReadAllText(Path.Combine(DataDir, GameResource.CONTINUEFILE)) : null;
}
