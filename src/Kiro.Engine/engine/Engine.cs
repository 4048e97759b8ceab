namespace Kiro;

/// <summary>Code run once per frame outside components, at a fixed point of the frame.</summary>
public interface IFrameHook
{
    /// <summary>Lower runs first.</summary>
    int Order { get; }
    void Run();
}

/// <summary>A 2D pass drawn over the 3D picture (the UI canvas registers one). Lower order draws first.</summary>
public interface IOverlayPass
{
    int Order { get; }
    void Draw();
}

public enum FramePhase
{
    /// <summary>After input is latched, before any Start/Update (UI event dispatch).</summary>
    Input,
    /// <summary>After every LateUpdate, before drawing (layout, screen-space placement).</summary>
    BeforeDraw,
}

/// <summary>
/// The frame loop. A backend calls <see cref="Tick"/> once per frame with the real time step,
/// then draws: cameras by depth, then every overlay pass by order, then presents.
/// Tick: time → input latch → Input hooks → pending Start → Update → LateUpdate → particles → BeforeDraw hooks.
/// </summary>
public static class Engine
{
    /// <summary>Throws away the whole scene and every service state (tests start from here).</summary>
    public static void Reset() => EngineState.Replace();

    /// <summary>
    /// Identifies the running engine instance: class-wide singletons made in one scene compare it
    /// to notice that a reset has thrown their scene away.
    /// </summary>
    public static int Generation => EngineState.Current.Generation;

    /// <summary>
    /// What happens when a component's Start, Update or LateUpdate throws during a frame: by default
    /// the error is logged and the frame goes on with the next component; tests (see
    /// <see cref="Headless"/>) let it through so that the fault shows.
    /// </summary>
    public static bool RethrowComponentErrors
    {
        get => EngineState.Current.RethrowErrors;
        set => EngineState.Current.RethrowErrors = value;
    }

    /// <summary>Asks the program to end after the current frame (a window backend stops its loop).</summary>
    public static void RequestQuit() => EngineState.Current.QuitRequested = true;

    /// <summary>True once <see cref="RequestQuit"/> was called in this scene.</summary>
    public static bool QuitRequested => EngineState.Current.QuitRequested;

    /// <summary>Asks the window backend to save the next drawn frame as a PNG at <paramref name="path"/>.</summary>
    public static void RequestScreenshot(string path) => EngineState.Current.ScreenshotRequests.Add(path);

    /// <summary>Takes the screenshot requests made so far (the backend saves each after drawing).</summary>
    public static List<string> TakeScreenshotRequests()
    {
        var list = EngineState.Current.ScreenshotRequests;
        if (list.Count == 0) return NoRequests;
        var copy = new List<string>(list);
        list.Clear();
        return copy;
    }

    private static readonly List<string> NoRequests = new();

    /// <summary>True while a frame's logic is running.</summary>
    public static bool InFrame { get; private set; }

    /// <summary>
    /// Runs <paramref name="build"/> with lifecycle calls held back: objects it creates get their
    /// Awake/OnEnable once the outermost build has returned.
    /// </summary>
    public static GameObject Build(Func<GameObject> build)
    {
        var s = EngineState.Current;
        s.DeferDepth++;
        GameObject root;
        try { root = build(); }
        finally { s.DeferDepth--; }
        if (s.DeferDepth == 0 && s.DeferredRoots.Count > 0) GameObject.WakeDeferred(s);
        return root;
    }

    public static void AddHook(FramePhase phase, IFrameHook hook) => Insert(Hooks(phase), hook, static h => h.Order);
    public static void RemoveHook(FramePhase phase, IFrameHook hook) => Hooks(phase).Remove(hook);

    public static void AddOverlay(IOverlayPass pass) => Insert(EngineState.Current.Overlays, pass, static p => p.Order);
    public static void RemoveOverlay(IOverlayPass pass) => EngineState.Current.Overlays.Remove(pass);
    public static IReadOnlyList<IOverlayPass> Overlays => EngineState.Current.Overlays;

    private static List<IFrameHook> Hooks(FramePhase phase) =>
        phase == FramePhase.Input ? EngineState.Current.InputHooks : EngineState.Current.LateHooks;

    private static void Insert<T>(List<T> list, T item, Func<T, int> order)
    {
        if (list.Contains(item)) return;
        var i = list.Count;
        while (i > 0 && order(list[i - 1]) > order(item)) i--;
        list.Insert(i, item);
    }

    /// <summary>One frame of game logic, advancing the clocks by <paramref name="realStep"/> seconds.</summary>
    public static void Tick(float realStep)
    {
        var s = EngineState.Current;
        InFrame = true;
        try
        {
            Time.Advance(realStep);
            s.Input.Latch();
            RunHooks(s.InputHooks);
            RunStarts(s);
            Walk(s.Updaters, late: false);
            Walk(s.LateUpdaters, late: true);
            ParticleSystem.StepAll(s, Time.DeltaTime);
            RunHooks(s.LateHooks);
        }
        finally { InFrame = false; }
    }

    private static void RunHooks(List<IFrameHook> hooks)
    {
        for (var i = 0; i < hooks.Count; i++) hooks[i].Run();
    }

    private static void RunStarts(EngineState s)
    {
        var q = s.StartQueue;
        for (var i = 0; i < q.Count; i++)
        {
            var c = q[i];
            c.StartQueued = false;
            if (!c.Live || c.Started) continue;
            c.Started = true;
            try { c.CallStart(); }
            catch (Exception e) when (!s.RethrowErrors) { Report(c, "Start", e); }
        }
        q.Clear();
    }

    private static void Report(Component c, string phase, Exception e) =>
        Log.Error(c.GetType().Name + "." + phase + " on " + c.Name + ": " + e.GetType().Name + ": " + e.Message);

    private static void Walk(ComponentList list, bool late)
    {
        var rethrow = EngineState.Current.RethrowErrors;
        var frame = Time.FrameCount;
        list.BeginWalk();
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c == null || !c.Live || !c.Started) continue;
                if (late ? c.LateUpdatedFrame == frame : c.UpdatedFrame == frame) continue;
                if (late) c.LateUpdatedFrame = frame; else c.UpdatedFrame = frame;
                try
                {
                    if (late) c.CallLateUpdate(); else c.CallUpdate();
                }
                catch (Exception e) when (!rethrow) { Report(c, late ? "LateUpdate" : "Update", e); }
            }
        }
        finally { list.EndWalk(); }
    }
}
