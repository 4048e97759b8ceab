namespace Kiro;

/// <summary>
/// The top of the screen tree: owns the nesting, turns the Back key into a walk over the stacks
/// and relays stack notices to every screen of its own stack. Its manager is itself.
/// </summary>
public class RootViewControllerManager : ViewControllerManager
{
    /// <summary>The root of the current scene; forgotten when the engine is reset.</summary>
    public static RootViewControllerManager? instance
    {
        get => EngineState.Current.RootManager;
        set => EngineState.Current.RootManager = value;
    }
    /// <summary>When set, the Back key calls this instead of the walk.</summary>
    public Action<RootViewControllerManager>? onBackEvent;
    private bool setupDone;

    protected override void Awake()
    {
        base.Awake();
        if (instance == null)
        {
            instance = this;
            manager = this;
        }
    }

    protected override void Start()
    {
        base.Start();
        Setup();
    }

    /// <summary>
    /// Runs <see cref="ViewControllerManager.InstantiateSetup"/> once. A tree built in code calls it
    /// when it is complete, so screens pushed before the first frame enter a tree that is set up.
    /// </summary>
    public void Setup()
    {
        if (setupDone) return;
        setupDone = true;
        InstantiateSetup();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
            manager = null;
        }
        base.OnDestroy();
    }

    protected override void Update()
    {
        base.Update();
        if (eventSystemCounter == 0 && Input.BackPressed)
        {
            if (onBackEvent != null) onBackEvent(this);
            else OnBack();
        }
    }
}
