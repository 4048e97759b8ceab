namespace Kiro;

// Entering and leaving the stack, and the placement of screen objects under the manager.
public partial class ViewControllerManager
{
    /// <summary>
    /// Takes the screens already placed under this manager into its stack in child order, then
    /// lets nested managers do the same; no transitions play and no focus is set.
    /// </summary>
    public void InstantiateSetup()
    {
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var vc = t.GetChild(i).GameObject.GetComponent<ViewController>();
            if (vc != null) InsertViewStack(vc);
        }
        for (var i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.GetComponent<ViewController>() is ViewControllerManager inner) inner.InstantiateSetup();
        var bottom = GetStackBottomViewController();
        if (bottom != null) firstSiblingIndex = bottom.Transform.SiblingIndex;
    }

    internal bool InsertViewStack(ViewController vc)
    {
        if (viewStack.Contains(vc)) return false;
        vc.manager = this;
        viewStack.Add(vc);
        NotificationChildStack(vc, true);
        vc.NotificationStackEntry();
        GetRootManager()?.SendNotificationStack(this, vc, true);
        return true;
    }

    internal void RemoveViewStack(ViewController vc)
    {
        var index = viewStack.IndexOf(vc);
        if (index < 0) return;
        RemoveAtKeepingFocus(index);
        NotificationChildStack(vc, false);
    }

    internal void RemoveViewController(ViewController vc)
    {
        if (vc.manager == null) return;
        GetRootManager()?.SendNotificationStack(this, vc, false);
        vc.NotificationStackRemove();
        RemoveTransform(vc);
    }

    /// <summary>Removes <paramref name="count"/> screens from <paramref name="index"/> upward at once, topmost first, with no transition.</summary>
    internal void AbordStack(int index, int count)
    {
        for (var i = index + count - 1; i >= index; i--)
        {
            if (i < 0 || i >= viewStack.Count) continue;
            var target = viewStack[i];
            RemoveViewController(target);
            RemoveAtKeepingFocus(i);
            NotificationChildStack(target, false);
        }
    }

    // The focus is kept as a stack index; removing below it must not leave it pointing at another screen.
    private void RemoveAtKeepingFocus(int index)
    {
        viewStack.RemoveAt(index);
        if (focusView == index) focusView = -1;
        else if (focusView > index) focusView--;
    }

    /// <summary>Places a new screen object under the manager, directly above the current top.</summary>
    public virtual void InsertTransform(ViewController vc)
    {
        var t = vc.GameObject.Transform;
        if (t.Parent == Transform) return;
        var top = GetStackTopViewController();
        var topIndex = top != null && top.Transform.Parent == Transform ? top.Transform.SiblingIndex : -1;
        t.SetParent(Transform, false);
        var childCount = Transform.ChildCount;
        var at = top != null ? topIndex + 1 : firstSiblingIndex;
        t.SiblingIndex = Math.Clamp(at, 0, childCount - 1);
    }

    public virtual void SetActiveTransform(ViewController vc, bool active) => vc.GameObject.SetActive(active);

    public virtual void RemoveTransform(ViewController vc)
    {
        vc.manager = null;
        GameObject.Destroy(vc.GameObject);
    }

    /// <summary>Destroys every screen and both transition screens at once; the queue stays.</summary>
    public void ForceClearViewControllerStack()
    {
        if (viewStack.Count == 0 && transDisp.IsEmpty && transHide.IsEmpty) return;
        var gone = new List<ViewController>();
        for (var i = viewStack.Count - 1; i >= 0; i--) gone.Add(viewStack[i]);
        if (transHide.view != null && !gone.Contains(transHide.view)) gone.Add(transHide.view);
        if (transDisp.view != null && !gone.Contains(transDisp.view)) gone.Add(transDisp.view);
        viewStack.Clear();
        focusView = -1;
        transDisp.Clear();
        transHide.Clear();
        foreach (var vc in gone)
        {
            NotificationChildStack(vc, false);
            RemoveViewController(vc);
        }
        // What a Full view had switched off comes back, the screens themselves are gone.
        foreach (var kv in focusDisables)
            if (kv.Value != null && !kv.Value.IsDestroyed) kv.Value.SetActive(true);
        focusDisables.Clear();
        ForceTransitionInputUnlock();
    }
}
