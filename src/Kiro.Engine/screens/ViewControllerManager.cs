/*
 * Keeps the state that requests and transitions share, builds screens from templates and carries
 * results, back presses and stack notices between screens. In viewStack index 0 is the bottom;
 * focus, results and back are searched from the top down, so the uppermost screen answers first.
 * CreateViewController only builds a screen, and InsertViewStack later gives it its manager. A
 * result nobody takes in one stack climbs through manager to the stack outside it.
 */
using Kiro.Utility;

namespace Kiro;

/// <summary>
/// A screen that holds a stack of screens. It carries out push, pop and swap as animated
/// transitions driven once per frame, queues requests that arrive meanwhile, decides the
/// focus and switches off what a full-screen view covers. Being a screen itself, stacks nest.
/// </summary>
public partial class ViewControllerManager : ViewController
{
    // kept with the engine's scene, so a reset never leaves a manager of the old scene findable
    private static Dictionary<string, ViewControllerManager> namedManager => EngineState.Current.NamedManagers;
    /// <summary>
    /// Joined directly with the screen name, so it has to end with a slash.
    /// </summary>
    public static string DefaultPrefabPath = "Prefabs/Menu/";

    /// <summary>
    /// A screen playing its pop or swap-out has already left this list and is held only by
    /// transHide.
    /// </summary>
    public readonly List<ViewController> viewStack = new();
    public readonly List<Action<TransitionType, ViewController>> transitionAction = new();
    /// <summary>
    /// Index into viewStack, -1 for none. It is stored, unlike the result of
    /// GetFocusViewController, which is worked out from the view styles on each call.
    /// </summary>
    public int focusView = -1;
    /// <summary>Children switched off because a Full view covers them, by child position.</summary>
    public readonly SortedDictionary<int, GameObject> focusDisables = new();
    /// <summary>
    /// When false, a pushed Modal leaves the Modal below it uncovered, and a pop uncovers none.
    /// </summary>
    public bool singleModal = true;
    public TransitionState transDisp;
    public TransitionState transHide;
    /// <summary>
    /// Child position for a screen entering an empty stack, clamped to the existing children.
    /// </summary>
    public int firstSiblingIndex;
    private string managerName = "";
    public readonly Queue<TransCache> transCache = new();

    public ViewControllerManager()
    {
        acceptBack = true;
        // Lets the input lock be taken when this manager is itself a screen in transition.
        invalidInputTransiting = true;
        parallelTransition = true;
    }

    public string ManagerName
    {
        get => managerName;
        set
        {
            // Has to run before the assignment, because it looks up the entry by the old name.
            UnregisterName();
            managerName = value ?? "";
            RegisterName();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        RegisterName();
    }

    protected override void OnDestroy()
    {
        UnregisterName();
        base.OnDestroy();
    }

    protected void RegisterName()
    {
        if (string.IsNullOrEmpty(managerName)) return;
        // A conflict is only logged; the newcomer takes over the name.
        if (namedManager.TryGetValue(managerName, out var other) && other != this)
            Log.Error("Manager name conflict!! : " + managerName);
        namedManager[managerName] = this;
    }

    protected void UnregisterName()
    {
        if (string.IsNullOrEmpty(managerName)) return;
        // Removes the entry only if it is still this manager's. After a name conflict, destroying
        // the earlier manager must not unregister the later one.
        if (namedManager.TryGetValue(managerName, out var other) && other == this) namedManager.Remove(managerName);
    }

    public static ViewControllerManager? GetViewControllerManagerWithName(string name) =>
        namedManager.TryGetValue(name, out var m) ? m : null;

    // ---- Queries ----

    public ViewController? GetStackTopViewController() => viewStack.Count > 0 ? viewStack[^1] : null;
    public ViewController? GetStackBottomViewController() => viewStack.Count > 0 ? viewStack[0] : null;
    public ViewController? GetStackViewController(int index) =>
        index >= 0 && index < viewStack.Count ? viewStack[index] : null;
    public int GetStackCount() => viewStack.Count;
    /// <summary>
    /// Gives -1 for null, so callers can compare positions without checking first whether a focus
    /// exists.
    /// </summary>
    public int GetStackIndex(ViewController? vc) => vc == null ? -1 : viewStack.IndexOf(vc);
    public bool IsReadyTransition() => transDisp.IsEmpty && transHide.IsEmpty;

    /// <summary>
    /// Searches from the bottom, so the lowest of several equal names wins. Screens inside nested
    /// managers are not searched.
    /// </summary>
    public ViewController? FindViewController(string name, bool activeOnly)
    {
        foreach (var vc in viewStack)
        {
            if (activeOnly && !vc.GameObject.ActiveSelf) continue;
            if (vc.GameObject.Name == name) return vc;
        }
        return null;
    }

    /// <summary>
    /// The flag makes the search descend into nested managers; activity is not tested either way. A
    /// nested manager holding only Modeless screens yields null, and then counts by its own
    /// viewStyle.
    /// </summary>
    public ViewController? GetFocusViewController(bool includeInactive)
    {
        for (var i = viewStack.Count - 1; i >= 0; i--)
        {
            var vc = viewStack[i];
            if (includeInactive && vc is ViewControllerManager inner)
            {
                var f = inner.GetFocusViewController(true);
                if (f != null) return f;
            }
            if (vc.viewStyle != ViewStyle.Modeless) return vc;
        }
        return null;
    }

    public void RegisterTransitionAction(Action<TransitionType, ViewController> act) => transitionAction.Add(act);
    public void UnregisterTransitionAction(Action<TransitionType, ViewController> act) => transitionAction.Remove(act);

    // ---- Loading and creating ----

    public static Template? LoadViewControllerPrefab(string prefabpath, bool isRequired)
    {
        // "Shop" becomes "Prefabs/Menu/Shop" with the default prefix, while a name containing a
        // slash is used as it is.
        var path = prefabpath.Contains('/') ? prefabpath : DefaultPrefabPath + prefabpath;
        var prefab = AssetManager.Load<Template>(path);
        if (prefab == null && isRequired) Log.Error("Load Error!!:" + path);
        return prefab;
    }

    /// <summary>
    /// Returns null for a missing template, a failed instantiation or an object without a
    /// ViewController; callers must check before touching the transition states.
    /// </summary>
    internal ViewController? CreateViewController(Template? prefab, JsonDict? newArgs)
    {
        if (prefab == null) return null;
        var obj = prefab.Instantiate();
        if (obj == null) return null;
        var vc = obj.GetComponent<ViewController>();
        if (vc == null)
        {
            // Without this the instantiated object would stay behind with no owner.
            GameObject.Destroy(obj);
            return null;
        }
        obj.Name = prefab.Name;
        vc.Args = newArgs;
        if (newArgs != null)
        {
            // Has to be applied here because push and swap read viewStyle right afterwards to
            // decide what gets covered. Names must match exactly; another value keeps the
            // template's style.
            if (newArgs.TryGetValue("viewStyle", out var style) && style != null)
            {
                switch (style.ToString())
                {
                    case "Full": vc.viewStyle = ViewStyle.Full; break;
                    case "Modal": vc.viewStyle = ViewStyle.Modal; break;
                    case "Modeless": vc.viewStyle = ViewStyle.Modeless; break;
                }
            }
            // Replaces the template's name, so FindViewController then finds the screen under this
            // one.
            if (newArgs.TryGetValue("name", out var n) && n != null) obj.Name = n.ToString() ?? obj.Name;
        }
        return vc;
    }

    // ---- Results ----

    public ViewController? SendChildResult(ViewController child, ViewController from, object? value)
    {
        ViewControllerManager m = this;
        while (true)
        {
            // Screens below the sender are asked first, nearest first. If the child has already
            // left the stack the index is -1, and only the manager's own OnResult is asked.
            var index = m.viewStack.IndexOf(child);
            if (index >= 0)
            {
                for (var i = index - 1; i >= 0; i--)
                    if (m.viewStack[i].OnResult(from, value)) return m.viewStack[i];
            }
            // By default this asks the whole stack from the top, including screens above the
            // child. If one accepts, the manager is returned, not that screen.
            if (m.OnResult(from, value)) return m;
            // The second test ends the climb for a manager that is its own manager, which would
            // otherwise loop forever.
            if (m.manager == null || m.manager == m) return null;
            child = m;
            m = m.manager;
        }
    }

    /// <summary>
    /// Returns the direct member of this stack; if a screen inside a nested manager accepts, that
    /// nested manager is returned.
    /// </summary>
    public ViewController? SendGlobalResult(ViewController from, object? value)
    {
        for (var i = viewStack.Count - 1; i >= 0; i--)
            if (viewStack[i].OnResult(from, value)) return viewStack[i];
        return null;
    }

    public override bool OnResult(ViewController from, object? value)
    {
        for (var i = viewStack.Count - 1; i >= 0; i--)
        {
            // OnResult may remove screens during the loop. If the count drops from 3 to 1 at i =
            // 2, i = 1 is skipped and i = 0 is still asked.
            if (i >= viewStack.Count) continue;
            if (viewStack[i].OnResult(from, value)) return true;
        }
        return false;
    }

    // ---- Back ----

    public override BackResult OnBack()
    {
        // During a transition no screen is asked, and the caller sees the press as unhandled.
        if (!IsReadyTransition()) return BackResult.Pass;
        for (var i = viewStack.Count - 1; i >= 0; i--)
        {
            if (i >= viewStack.Count) continue;
            var r = viewStack[i].OnBack();
            // Both Done and Stop end the search; the base behaviour applies only if all screens
            // pass or the stack is empty.
            if (r != BackResult.Pass) return r;
        }
        return base.OnBack();
    }

    // ---- Notifications ----

    public override void NotificationStack(ViewControllerManager vcm, ViewController vc, bool isEntry)
    {
        // A copy: a screen may change the stack while it is told.
        foreach (var s in viewStack.ToArray()) s.NotificationStack(vcm, vc, isEntry);
    }

    /// <summary>Tells every screen of this stack, bottom first, that <paramref name="vc"/> entered or left <paramref name="vcm"/>.</summary>
    public void SendNotificationStack(ViewControllerManager vcm, ViewController vc, bool isEntry)
    {
        // A nested manager in the list hands the notice on to its own stack, so a call on the root
        // reaches the screens of nested stacks too.
        foreach (var s in viewStack.ToArray()) s.NotificationStack(vcm, vc, isEntry);
    }

    /// <summary>
    /// Called once viewStack has changed: on entry the target is already in it, on leaving already
    /// out.
    /// </summary>
    public virtual void NotificationChildStack(ViewController target, bool isEntry) { }
    /// <summary>
    /// Called before the stack changes; the target is null when a swap has nothing to replace.
    /// </summary>
    public virtual void NotificationChildPreStack(ViewController? target, bool isEntry) { }
    public virtual bool ManagerTransitionStart(TransitionType type, ViewController vc) => false;
    public virtual bool ManagerTransitionUpdate(TransitionType type, ViewController vc) => false;
}
