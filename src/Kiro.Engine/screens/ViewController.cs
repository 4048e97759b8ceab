using Kiro.Utility;

namespace Kiro;

/// <summary>
/// Base of every screen: a component on a UI scene object that lives in a manager's stack.
/// The virtual hooks below are called by the manager around stack changes and transitions.
/// </summary>
public class ViewController : Component
{
    public ViewStyle viewStyle = ViewStyle.Modeless;
    /// <summary>When Back reaches this screen it pops the top of its manager's stack.</summary>
    public bool acceptBack = true;
    /// <summary>UI input is blocked while this screen takes part in a transition.</summary>
    public bool invalidInputTransiting = true;
    /// <summary>While this screen leaves, the entering screen may start at once.</summary>
    public bool parallelTransition = true;
    protected JsonDict? args;
    public ViewControllerManager? manager;
    private bool interactable = true;

    public JsonDict? Args
    {
        get => args;
        set => args = value;
    }

    public virtual bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            var group = GameObject.GetComponent<Kiro.UI.CanvasGroup>();
            if (group != null) group.Interactable = value;
        }
    }

    public static bool IsVisibleTransition(TransitionType tp) =>
        tp == TransitionType.Push || tp == TransitionType.Uncover || tp == TransitionType.SwapIn;

    /// <summary>Called once when this screen has entered a stack.</summary>
    public virtual void NotificationStackEntry() { }

    /// <summary>Called once just before this screen is destroyed for good.</summary>
    public virtual void NotificationStackRemove() { }

    /// <summary>Called on every screen of the root stack when <paramref name="vc"/> enters or leaves <paramref name="vcm"/>.</summary>
    public virtual void NotificationStack(ViewControllerManager vcm, ViewController vc, bool isEntry) { }

    /// <summary>Below 1 while the screen is still preparing; its entering transition waits.</summary>
    public virtual float Progress() => 1f;

    public virtual void ProgressUpdate() { }

    public virtual void TransitionStart(TransitionType type) { }

    /// <summary>Called each frame of a transition until it answers true.</summary>
    public virtual bool TransitionUpdate(TransitionType type) => true;

    public virtual BackResult OnBack()
    {
        if (acceptBack && manager != null)
        {
            manager.PopChildViewController();
            return BackResult.Done;
        }
        return BackResult.Pass;
    }

    public virtual bool OnResult(ViewController from, object? value) => false;

    public virtual bool OnMessage(string messagem, JsonDict? options)
    {
        Log.Error("OnMessage Unknown :" + messagem);
        return false;
    }

    /// <summary>Gained or lost the focus of its own manager.</summary>
    public virtual void OnFocusChanged(bool setfocus) { }

    /// <summary>Gained or lost the focus of the whole tree; the other screen is the one losing or gaining it.</summary>
    public virtual void OnNestedFocusChanged(bool setfocus, ViewController? nextOrPrevVC) { }

    public ViewControllerManager? GetRootManager()
    {
        var current = manager ?? this as ViewControllerManager;
        if (current == null) return null;
        while (current.manager != null && current.manager != current) current = current.manager;
        return current;
    }

    /// <summary>Offers a result to the screens below this one, then up the stacks; returns the screen that took it.</summary>
    public ViewController? SendResult(object? value) => manager?.SendChildResult(this, this, value);

    public void SendBack() => GetRootManager()?.OnBack();

    public void PopViewController()
    {
        if (manager == null)
        {
            Log.Warning("warning : null.PopViewController");
            return;
        }
        manager.PopChildViewController(this);
    }
}
