/*
 * Runs screen transitions frame by frame and decides which screen of the stack has focus. Update
 * calls StepTransition, which advances the leaving screen (transHide) before the entering one
 * (transDisp). When both are done or empty, FinishTransition clears them and passes focus to the
 * topmost screen that is not Modeless. Only then can a queued request run. SetFocus also hides
 * what a Full screen covers and records it in focusDisables by sibling index, so that a later
 * focus change can show it again.
 */
namespace Kiro;

// The per-frame transition driver and the focus rules.
public partial class ViewControllerManager
{
    protected override void Update()
    {
        base.Update();
        StepTransition();
    }

    /// <summary>Advances the running transition by one frame, then starts the oldest queued request if idle.</summary>
    internal void StepTransition()
    {
        if (!transHide.IsEmpty || !transDisp.IsEmpty)
        {
            if (!transHide.IsEmpty && !transHide.end)
            {
                var hv = transHide.m_view!;
                if (!transHide.start)
                {
                    BeginState(ref transHide);
                    // A hold on the leaving screen ends the whole step, so the entering screen
                    // waits too.
                    if (HoldByManager(ref transHide, true)) return;
                }
                else if (transHide.managerWait && HoldByManager(ref transHide, false)) return;
                transHide.end = hv.TransitionUpdate(transHide.m_type);
            }

            if (!transDisp.IsEmpty && !transDisp.end)
            {
                var dv = transDisp.m_view!;
                // An entering screen that is still preparing gets only ProgressUpdate in this
                // frame.
                if (dv.Progress() < 1f) dv.ProgressUpdate();
                else if (transHide.IsEmpty || transHide.end || transHide.m_view!.parallelTransition)
                {
                    if (!transDisp.start)
                    {
                        BeginState(ref transDisp);
                        SetActiveTransform(dv, true);
                        if (HoldByManager(ref transDisp, true)) return;
                    }
                    else if (transDisp.managerWait && HoldByManager(ref transDisp, false)) return;
                    transDisp.end = dv.TransitionUpdate(transDisp.m_type);
                }
            }

            if ((transHide.IsEmpty || transHide.end) && (transDisp.IsEmpty || transDisp.end)) FinishTransition();
        }

        // Starts at most one request per frame, possibly in the frame that finished the previous
        // transition.
        if (IsReadyTransition() && transCache.Count > 0) RunCached(transCache.Dequeue());
    }

    private void BeginState(ref TransitionState st)
    {
        var vc = st.m_view!;
        // Iterates over a copy, so a callback may change transitionAction.
        foreach (var act in transitionAction.ToArray()) act(st.m_type, vc);
        st.start = true;
        vc.TransitionStart(st.m_type);
    }

    // True while the manager's own hook keeps the state from running this frame.
    private bool HoldByManager(ref TransitionState st, bool first)
    {
        var vc = st.m_view!;
        if (first)
        {
            st.managerWait = ManagerTransitionStart(st.m_type, vc);
            if (!st.managerWait) return false;
        }
        // True means still busy here, the opposite of TransitionUpdate, where true means done. The
        // first frame asks this too, so a hold can end at once.
        st.managerWait = ManagerTransitionUpdate(st.m_type, vc);
        return st.managerWait;
    }

    private void FinishTransition()
    {
        // Asked while both states still hold their screens, since they are cleared before the
        // result is used.
        var unlock = TransitionBlocksInput();
        if (!transHide.IsEmpty)
        {
            var hv = transHide.m_view!;
            var type = transHide.m_type;
            SetActiveTransform(hv, false);
            if (type == TransitionType.Pop || type == TransitionType.SwapOut) RemoveViewController(hv);
        }
        transDisp.Clear();
        transHide.Clear();
        if (unlock) EndTrans();
        // For a stack of Full, Modal, Modeless this picks index 1. If all are Modeless, focus
        // stays as it was.
        for (var i = viewStack.Count - 1; i >= 0; i--)
        {
            if (viewStack[i].viewStyle != ViewStyle.Modeless)
            {
                SetFocus(i);
                break;
            }
        }
    }

    private void RunCached(TransCache c)
    {
        switch (c.type)
        {
            case TransCache.Type.Pop: PopChildViewController(c.target); break;
            case TransCache.Type.Push: PushChildViewController(c.prefab, c.args); break;
            case TransCache.Type.Swap: SwapChildViewController(c.target, c.prefab, c.args); break;
        }
    }

    // ---- Focus ----

    internal void SetFocus(int idx)
    {
        if (idx == focusView) return;
        // The old index may lie beyond the stack once screens have been removed.
        if (focusView >= 0 && focusView < viewStack.Count) viewStack[focusView].OnFocusChanged(false);
        if (idx >= 0 && idx < viewStack.Count)
        {
            var vc = viewStack[idx];
            var pos = vc.Transform.SiblingIndex;
            // A Modal screen leaves what lies beneath it visible, so restoring starts at the
            // nearest Full screen below, or at the bottom of the stack.
            if (vc.viewStyle == ViewStyle.Modal)
                pos = (FindBelow(idx - 1, v => v.viewStyle == ViewStyle.Full) ?? viewStack[0]).Transform.SiblingIndex;
            vc.GameObject.SetActive(true);
            if (focusDisables.Count > 0)
            {
                var maxKey = Math.Max(0, focusDisables.Keys.Max());
                // With objects hidden at 0, 1 and 2 and pos 1, those at 1 and 2 return and 0 stays
                // hidden.
                for (var p = pos; p <= maxKey; p++)
                {
                    if (!focusDisables.TryGetValue(p, out var obj)) continue;
                    if (obj != null && !obj.IsDestroyed) obj.SetActive(true);
                    focusDisables.Remove(p);
                }
            }
            vc.OnFocusChanged(true);
            // Repeated because the focus hook may have switched the object off.
            vc.GameObject.SetActive(true);

            if (vc.viewStyle == ViewStyle.Full && idx != 0)
            {
                var lower = FindBelow(idx - 1, v => v.viewStyle == ViewStyle.Full) ?? viewStack[0];
                var parent = lower.Transform.Parent;
                if (parent != null)
                {
                    var from = lower.Transform.SiblingIndex;
                    for (var p = from; p < pos && p < parent.ChildCount; p++)
                    {
                        var child = parent.GetChild(p).GameObject;
                        // Objects already off are not recorded, so restoring will not switch them
                        // on.
                        if (!child.ActiveSelf) continue;
                        child.SetActive(false);
                        focusDisables[p] = child;
                    }
                }
            }
        }
        // Set last, so the focus hooks above still see the old index.
        focusView = idx;
    }
}
