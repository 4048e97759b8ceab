namespace Kiro;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>. Lifecycle, as the engine calls it:
/// <list type="bullet">
/// <item><c>Awake</c> once, when the object is first active in the hierarchy (even if the component is disabled);</item>
/// <item><c>OnEnable</c>/<c>OnDisable</c> whenever "enabled and active in hierarchy" switches;</item>
/// <item><c>Start</c> once, at the beginning of the first frame in which it is enabled and active, before its first <c>Update</c>;</item>
/// <item><c>Update</c>, then (after every Update) <c>LateUpdate</c>, once per frame while enabled and active;</item>
/// <item><c>OnDestroy</c> when the object or the component is destroyed, if Awake ran.</item>
/// </list>
/// Objects built inside a template, or with <see cref="GameObject.AddComponent{T}(Action{T})"/>,
/// get their Awake only after the set-up code has run.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Awoken, Started, Live, Destroyed, StartQueued, InSetup;
    // frame of the last Update/LateUpdate: switching off and on re-queues a component, and it
    // must not run twice in one frame
    internal int UpdatedFrame, LateUpdatedFrame;
    private sbyte _hooks = -1;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;

    /// <summary>A disabled component gets no Update and no LateUpdate; switching calls OnEnable/OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy: the component is running.</summary>
    public bool IsActiveAndEnabled => Live;

    public bool IsDestroyed => Destroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    // Engine-side registries (cameras, renderers, colliders) hook in here, independent of the
    // user's OnEnable/OnDisable overrides.
    internal virtual void Register(EngineState s, bool on) { }

    /// <summary>Shortcuts to the object's lookups.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // Which of Update/LateUpdate a type overrides, so idle components stay off the frame lists.
    private static readonly Dictionary<Type, sbyte> HookCache = new();

    internal bool HasUpdate => (Hooks & 1) != 0;
    internal bool HasLateUpdate => (Hooks & 2) != 0;

    private sbyte Hooks
    {
        get
        {
            if (_hooks >= 0) return _hooks;
            var t = GetType();
            lock (HookCache)
            {
                if (!HookCache.TryGetValue(t, out var h))
                {
                    h = 0;
                    if (Overrides(t, nameof(Update))) h |= 1;
                    if (Overrides(t, nameof(LateUpdate))) h |= 2;
                    HookCache[t] = h;
                }
                _hooks = h;
            }
            return _hooks;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
