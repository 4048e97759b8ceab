namespace Kiro;

/// <summary>
/// The top of the screen tree: owns the nesting, turns the Back key into a walk over the stacks
/// and relays stack notices to every screen of its own stack. Its manager is itself.
/// </summary>
public class RootViewControllerManager : ViewControllerManager
{
    public static RootViewControllerManager? instance;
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
        if (!setupDone) InstantiateSetup();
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

    /// <summary>Takes the screens already placed under the tree into their stacks, without transitions.</summary>
    public void InstantiateSetup()
    {
        setupDone = true;
        SetupStack(this);
    }

    private static void SetupStack(ViewControllerManager m)
    {
        var t = m.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var vc = t.GetChild(i).GameObject.GetComponent<ViewController>();
            if (vc != null) m.InsertViewStack(vc);
        }
        for (var i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.GetComponent<ViewController>() is ViewControllerManager inner) SetupStack(inner);
        var bottom = m.GetStackBottomViewController();
        if (bottom != null) m.firstSiblingIndex = bottom.Transform.SiblingIndex;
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
