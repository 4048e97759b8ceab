namespace Kiro;

/// <summary>
/// Everything the engine keeps between frames: scene roots, component lists, time, screen,
/// input, assets. One instance per thread, so headless tests running in parallel never see
/// each other's scene. <see cref="Engine.Reset"/> starts a fresh one.
/// </summary>
internal sealed class EngineState
{
    [ThreadStatic] private static EngineState? _current;

    private static int _generations;

    internal static EngineState Current => _current ??= new EngineState();
    internal static void Replace() => _current = new EngineState();

    /// <summary>Distinct for every engine instance ever made in the process.</summary>
    internal readonly int Generation = Interlocked.Increment(ref _generations);

    // scene
    internal readonly List<GameObject> Roots = new();
    internal readonly ComponentList Updaters = new();
    internal readonly ComponentList LateUpdaters = new();
    internal readonly List<Component> StartQueue = new();
    internal int DeferDepth;
    internal readonly List<GameObject> DeferredRoots = new();

    // drawing and picking registries (kept by the components themselves)
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Renderer> Renderers = new();
    internal readonly List<Collider> Colliders = new();
    internal readonly List<ParticleSystem> Particles = new();

    // services
    internal readonly TimeState Time = new();
    internal readonly ScreenState Screen = new();
    internal readonly InputState Input = new();
    internal readonly Dictionary<string, object> AssetFactories = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, object?> AssetCache = new(StringComparer.Ordinal);
    internal readonly List<IFrameHook> InputHooks = new();
    internal readonly List<IFrameHook> LateHooks = new();
    internal readonly List<IOverlayPass> Overlays = new();
    internal IAudioOutput AudioOutput = NullAudioOutput.Instance;
    internal float MasterVolume = 1f;
    internal bool RethrowErrors;
    internal bool QuitRequested;
    internal readonly List<string> ScreenshotRequests = new();

    // screen registries: a reset of the engine forgets the screens of the scene it threw away
    internal RootViewControllerManager? RootManager;
    internal SimpleDialogViewControllerManager? DialogManager;
    internal readonly Dictionary<string, ViewControllerManager> NamedManagers = new(StringComparer.Ordinal);
}

/// <summary>
/// A list of components that tolerates removal while it is being walked: removed entries leave
/// a hole that is closed after the walk, so a frame never allocates for it.
/// </summary>
internal sealed class ComponentList
{
    private readonly List<Component?> _items = new();
    private int _holes;
    private int _walking;

    internal int Count => _items.Count;
    internal Component? this[int i] => _items[i];

    internal void Add(Component c) => _items.Add(c);

    internal void Remove(Component c)
    {
        var i = _items.IndexOf(c);
        if (i < 0) return;
        if (_walking > 0) { _items[i] = null; _holes++; }
        else _items.RemoveAt(i);
    }

    internal void BeginWalk() => _walking++;

    internal void EndWalk()
    {
        if (--_walking > 0 || _holes == 0) return;
        _items.RemoveAll(static c => c == null);
        _holes = 0;
    }
}
