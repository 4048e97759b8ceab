namespace Kiro;

// Label operations over object trees.
public abstract partial class Tween
{
    private static bool Matches(Tween t, string? label) => label != null && (label.Length == 0 || t.label == label);

    // Tweens of one object, copied first: playing one may add or remove components.
    private static List<Tween> TweensOf(GameObject go)
    {
        var list = new List<Tween>();
        foreach (var c in go.Components)
            if (c is Tween t && !t.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>Switches on the first switched-off object on the way from <paramref name="go"/> up to the root.</summary>
    private static void WakeUp(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (!t.GameObject.ActiveSelf) { t.GameObject.SetActive(true); return; }
    }

    /// <summary>Plays the matching tweens of <paramref name="target"/> (and its children, depth first).</summary>
    public static void TargetPlayLabel(GameObject target, string label, bool includeChildren, bool wakeup)
    {
        foreach (var t in TweensOf(target))
        {
            if (!Matches(t, label)) continue;
            if (wakeup)
            {
                if (!t.GameObject.ActiveInHierarchy) WakeUp(t.GameObject);
                t.Play();
            }
            else if (t.GameObject.ActiveInHierarchy) t.Play();
            else Log.Warning("TargetPlayLabel(" + target.Name + "," + label + ") ignore no active " + t.GameObject.Name);
        }
        if (!includeChildren) return;
        foreach (var child in Children(target)) TargetPlayLabel(child, label, true, wakeup);
    }

    /// <summary>As <see cref="TargetPlayLabel"/>, with <see cref="GotoAndPlay"/> at <paramref name="time"/>.</summary>
    public static void TargetGotoAndPlayLabel(GameObject target, float time, string label, bool includeChildren, bool wakeup)
    {
        foreach (var t in TweensOf(target))
        {
            if (!Matches(t, label)) continue;
            if (wakeup)
            {
                if (!t.GameObject.ActiveInHierarchy) WakeUp(t.GameObject);
                t.GotoAndPlay(time);
            }
            else if (t.GameObject.ActiveInHierarchy) t.GotoAndPlay(time);
            else Log.Warning("TargetGotoAndPlayLabel(" + target.Name + ") ignore no active " + t.GameObject.Name);
        }
        if (!includeChildren) return;
        foreach (var child in Children(target)) TargetGotoAndPlayLabel(child, time, label, true, wakeup);
    }

    /// <summary>True when a matching tween is playing on the target or, when asked, in its active children.</summary>
    public static bool TargetIsPlaying(GameObject target, string label, bool includeChildren)
    {
        foreach (var c in target.Components)
            if (c is Tween t && !t.IsDestroyed && t.Enabled && Matches(t, label)) return true;
        if (!includeChildren) return false;
        var tr = target.Transform;
        for (var i = 0; i < tr.ChildCount; i++)
        {
            var child = tr.GetChild(i).GameObject;
            if (child.ActiveInHierarchy && TargetIsPlaying(child, label, true)) return true;
        }
        return false;
    }

    public static void TargetPauseLabel(GameObject target, string label, bool includeChildren)
    {
        foreach (var t in TweensOf(target)) if (Matches(t, label)) t.Pause();
        if (includeChildren) foreach (var child in Children(target)) TargetPauseLabel(child, label, true);
    }

    public static void TargetStopLabel(GameObject target, string label, bool includeChildren)
    {
        foreach (var t in TweensOf(target)) if (Matches(t, label)) t.Stop();
        if (includeChildren) foreach (var child in Children(target)) TargetStopLabel(child, label, true);
    }

    /// <summary>Advances every matching tween by <paramref name="sec"/> seconds, playing or not.</summary>
    public static void TargetForwardLabel(GameObject target, float sec, string label, bool includeChildren)
    {
        foreach (var t in TweensOf(target)) if (Matches(t, label)) t.TimingStep(sec, false);
        if (includeChildren) foreach (var child in Children(target)) TargetForwardLabel(child, sec, label, true);
    }

    /// <summary>Plays every tween in the scene, on an active object, whose label is exactly <paramref name="label"/>.</summary>
    public static void AllPlayLabel(string label)
    {
        var all = new List<Tween>();
        foreach (var root in EngineState.Current.Roots.ToArray())
            root.GetComponentsInChildren(all);
        foreach (var t in all)
            if (t.label == label && t.GameObject.ActiveInHierarchy && !t.IsDestroyed) t.Play();
    }

    private static GameObject[] Children(GameObject go)
    {
        var tr = go.Transform;
        var arr = new GameObject[tr.ChildCount];
        for (var i = 0; i < arr.Length; i++) arr[i] = tr.GetChild(i).GameObject;
        return arr;
    }
}
