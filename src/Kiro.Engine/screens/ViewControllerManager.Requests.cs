/*
 * Turns push, pop and swap calls into immediate changes of viewStack plus up to two transitions:
 * transDisp holds the screen coming into view, transHide the one leaving or being covered. A
 * request proceeds only when both are empty; otherwise it is stored in transCache and the stack
 * stays as it is. A request that proceeds fills these states, updates the stack, reports a change
 * of focus across the manager tree and may take an input lock. Screens that go without animation
 * are removed by AbordStack.
 */
using Kiro.Utility;

namespace Kiro;

// Push, pop and swap requests. Each one either starts a transition or, while one runs, waits in the queue.
public partial class ViewControllerManager
{
    private const string PushFailed =
        "PushChildViewController : failed newVC != null && null != (transDisp.view = newVC.GetComponent<ViewController>() as ViewController)";
    private const string SwapFailed =
        "SwapChildViewController : failed newVC != null && null != (transDisp.view = newVC.GetComponent<ViewController>() as ViewController)";

    /// <summary>
    /// The overloads call this repeatedly, which does no harm because it acts only on an inactive
    /// manager. It runs before loading and validation, so a failed request still leaves the manager
    /// active.
    /// </summary>
    private void ActivateSelf()
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    /// <summary>Splits "Name?a=1&amp;b=2" into a path and its arguments; a leading "?" is part of the path.</summary>
    private static string SplitPathArgs(string prefabpath, out JsonDict? pathArgs)
    {
        pathArgs = null;
        var q = prefabpath.IndexOf('?');
        // Covers both no "?" (-1) and a leading one (0). "Shop?a=1" gives q = 4, so the path is
        // "Shop" and the arguments are parsed from the whole string.
        if (q <= 0) return prefabpath;
        pathArgs = UrlScheme.GetArgs(prefabpath);
        return prefabpath[..q];
    }

    // ---- Push ----

    public void PushChildViewController(string prefabpath)
    {
        var path = SplitPathArgs(prefabpath, out var a);
        PushChildViewController(path, a);
    }

    public void PushChildViewController(string prefabpath, JsonDict? newArgs)
    {
        ActivateSelf();
        // A failed load passes null on, which ends in the PushFailed branch or, during a
        // transition, in the queue.
        PushChildViewController(LoadViewControllerPrefab(prefabpath, true), newArgs);
    }

    public void PushChildViewController(Template? prefab) => PushChildViewController(prefab, null);

    public void PushChildViewController(Template? prefab, JsonDict? newArgs)
    {
        ActivateSelf();
        if (!IsReadyTransition())
        {
            // Only the template and arguments wait here; no screen is created yet, and a null
            // template is not noticed at this point.
            transCache.Enqueue(new TransCache { type = TransCache.Type.Push, prefab = prefab, args = newArgs });
            return;
        }
        var vc = CreateViewController(prefab, newArgs);
        // Leaving before transDisp is set keeps the manager ready for the next request.
        if (vc == null)
        {
            Log.Error(PushFailed);
            return;
        }
        transDisp.SetTransition(TransitionType.Push, vc);
        // Must be read before the stack changes, so that NotifyTreeFocus has an earlier focus to
        // compare with.
        var oldFocus = TreeFocus();
        NotificationChildPreStack(vc, true);

        // Walks down to the nearest screen that ends the search, dropping the focus if it is
        // passed on the way. With [Full A, Modal B] and singleModal, pushing a Modal covers B and
        // stops; pushing a Full passes B and covers A. A Modeless screen covers nothing and leaves
        // focusView alone.
        if (vc.viewStyle != ViewStyle.Modeless)
        {
            for (var i = viewStack.Count - 1; i >= 0; i--)
            {
                if (i == focusView) SetFocus(-1);
                var below = viewStack[i];
                if (below.viewStyle == ViewStyle.Full)
                {
                    // Under a new Modal, the Full view ends the search without being covered.
                    if (vc.viewStyle == ViewStyle.Full) transHide.SetTransition(TransitionType.Cover, below);
                    break;
                }
                if (below.viewStyle == ViewStyle.Modal && singleModal && vc.viewStyle == ViewStyle.Modal)
                {
                    transHide.SetTransition(TransitionType.Cover, below);
                    break;
                }
            }
        }
        EnterNewScreen(vc, oldFocus);
    }

    // Steps shared by push and swap once the leaving side is decided.
    private void EnterNewScreen(ViewController vc, ViewController? oldFocus)
    {
        // Must precede InsertViewStack: the position is worked out from the current stack top,
        // which would otherwise be the new screen itself.
        InsertTransform(vc);
        InsertViewStack(vc);
        NotifyTreeFocus(oldFocus);
        vc.GameObject.SetActive(false);
        if (TransitionBlocksInput()) StartTrans();
    }

    /// <summary>
    /// Asks from the root manager and descends into nested ones, so a change in this stack counts
    /// only if it alters the focus of the whole tree.
    /// </summary>
    private ViewController? TreeFocus()
    {
        var root = GetRootManager();
        return root?.GetFocusViewController(true);
    }

    /// <summary>
    /// Call after the stack has changed. The old focus is told first, and each side receives the
    /// other, which may be null.
    /// </summary>
    private void NotifyTreeFocus(ViewController? oldFocus)
    {
        var newFocus = TreeFocus();
        if (oldFocus == newFocus) return;
        oldFocus?.OnNestedFocusChanged(false, newFocus);
        newFocus?.OnNestedFocusChanged(true, oldFocus);
    }

    /// <summary>
    /// Input is blocked only if at least one screen is in transition and each one present has
    /// invalidInputTransiting set. One entering screen without the flag keeps input open, even if
    /// the covered screen has it.
    /// </summary>
    private bool TransitionBlocksInput()
    {
        if (transDisp.view != null && !transDisp.view.invalidInputTransiting) return false;
        if (transHide.view != null && !transHide.view.invalidInputTransiting) return false;
        return transDisp.view != null || transHide.view != null;
    }

    // ---- Pop ----

    public void PopChildViewController()
    {
        var top = GetStackTopViewController();
        if (top != null) PopChildViewController(top);
    }

    public void PopChildViewController(ViewController? popTatget)
    {
        ActivateSelf();
        // Checked before queueing, so a target that is not in the stack is rejected at once rather
        // than stored.
        if (popTatget == null || !viewStack.Contains(popTatget))
        {
            Log.Error(string.Format("PopChildViewController : failed viewStack.Contains(popTatget) : {0}",
                popTatget == null ? "null" : popTatget.GameObject.Name));
            return;
        }
        if (!IsReadyTransition())
        {
            transCache.Enqueue(new TransCache { type = TransCache.Type.Pop, target = popTatget });
            return;
        }
        var oldFocus = TreeFocus();
        NotificationChildPreStack(popTatget, false);

        var index = viewStack.IndexOf(popTatget);
        // Position of the topmost screen that is not Modeless, or -1 if there is none, in which
        // case the first branch below cannot be taken.
        var idx = GetStackIndex(GetFocusViewController(false));
        var leaving = popTatget;
        if (index < idx)
        {
            // The target lies under the focus screen: everything from it up goes, the focus screen animates out.
            AbordStack(idx + 1, viewStack.Count - idx - 1);
            // Read before the next removal shifts positions. With Modal B at 1, Modal C at 2 and
            // Modeless T at 3, popping B removes T, picks C as leaving, removes B, and finds C
            // again at index 1.
            leaving = viewStack[idx];
            AbordStack(index, idx - index);
            index = viewStack.IndexOf(leaving);
        }
        else if (index != viewStack.Count - 1)
        {
            // The target is at or above the focus screen here, so what lies over it is Modeless;
            // it goes without a transition.
            AbordStack(index + 1, viewStack.Count - index - 1);
        }

        if (leaving.viewStyle == ViewStyle.Full)
        {
            // Modals between the two Full views are passed over, and with no Full view below,
            // transDisp stays empty.
            var full = FindBelow(index - 1, v => v.viewStyle == ViewStyle.Full);
            if (full != null) transDisp.SetTransition(TransitionType.Uncover, full);
        }
        else if (singleModal && leaving.viewStyle == ViewStyle.Modal)
        {
            // Only the nearest screen that is not Modeless counts. If that is a Full view, a Modal
            // further down stays covered.
            var next = FindBelow(index - 1, v => v.viewStyle != ViewStyle.Modeless);
            if (next != null && next.viewStyle == ViewStyle.Modal) transDisp.SetTransition(TransitionType.Uncover, next);
        }

        transHide.SetTransition(TransitionType.Pop, leaving);
        // Compare before RemoveViewStack, which itself adjusts focusView.
        if (leaving.viewStyle != ViewStyle.Modeless && index == focusView) SetFocus(-1);
        // Takes the screen off the stack without destroying it; transHide still needs the object
        // for its animation.
        RemoveViewStack(leaving);
        NotifyTreeFocus(oldFocus);
        if (TransitionBlocksInput()) StartTrans();
    }

    /// <summary>
    /// Searches downward with from included, so callers pass index - 1 to skip the screen itself;
    /// -1 yields null.
    /// </summary>
    private ViewController? FindBelow(int from, Func<ViewController, bool> match)
    {
        for (var i = Math.Min(from, viewStack.Count - 1); i >= 0; i--)
            if (match(viewStack[i])) return viewStack[i];
        return null;
    }

    // ---- Swap ----

    public void SwapChildViewController(ViewController? swapTatget, string prefabpath, JsonDict? newArgs)
    {
        ActivateSelf();
        SwapChildViewController(swapTatget, LoadViewControllerPrefab(prefabpath, true), newArgs);
    }

    public void SwapChildViewController(ViewController? swapTatget, Template? prefab, JsonDict? newArgs)
    {
        ActivateSelf();
        // A null target is valid: the new screen then enters with nothing leaving, as when
        // swapping the top of an empty stack.
        if (swapTatget != null && !viewStack.Contains(swapTatget))
        {
            Log.Error("SwapChildViewController : failed swapTatget == null || viewStack.Contains(swapTatget)");
            return;
        }
        if (!IsReadyTransition())
        {
            // The target is fixed at the time of the request, so a queued top or bottom swap keeps
            // the screen that held that place then.
            transCache.Enqueue(new TransCache { type = TransCache.Type.Swap, target = swapTatget, prefab = prefab, args = newArgs });
            return;
        }
        var vc = CreateViewController(prefab, newArgs);
        if (vc == null)
        {
            Log.Error(SwapFailed);
            return;
        }
        transDisp.SetTransition(TransitionType.SwapIn, vc);
        var oldFocus = TreeFocus();
        NotificationChildPreStack(swapTatget, false);
        NotificationChildPreStack(vc, true);

        if (swapTatget != null)
        {
            var target = swapTatget;
            // When styles differ, a target that is not Full gives way to the nearest Full view
            // below it, if any. Swapping Modal B for a Full D in [Full A, B] moves the target to
            // A; B is the focus above it, so A goes at once, B animates out and only D remains.
            if (target.viewStyle != vc.viewStyle)
            {
                if (target.viewStyle == ViewStyle.Full)
                    Log.Warning(string.Format("SwapChildViewController : failed viewStyle {0}", target.GameObject.Name));
                else
                    target = FindBelow(viewStack.IndexOf(target), v => v.viewStyle == ViewStyle.Full) ?? target;
            }
            var index = viewStack.IndexOf(target);
            if (index != viewStack.Count - 1)
            {
                var focus = GetFocusViewController(false);
                var idx = GetStackIndex(focus);
                if (focus != null && idx > index)
                {
                    // The target lies under the focus screen: the focus screen animates out, the rest goes at once.
                    AbordStack(idx + 1, viewStack.Count - idx - 1);
                    AbordStack(index, idx - index);
                    target = focus;
                }
                else
                {
                    // The focus is the target or below it (or there is none): what lies above the target goes at once.
                    AbordStack(index + 1, viewStack.Count - index - 1);
                }
            }
            transHide.SetTransition(TransitionType.SwapOut, target);
            // Tested before removal for the same reason as in pop, since removing the screen
            // changes focusView.
            if (target.viewStyle != ViewStyle.Modeless && viewStack.IndexOf(target) == focusView) SetFocus(-1);
            RemoveViewStack(target);
        }
        // With the target already off the stack, the new screen is placed above the remaining top,
        // or at firstSiblingIndex if none remains.
        EnterNewScreen(vc, oldFocus);
    }

    /// <summary>
    /// The top is the last screen of any style, so a Modeless overlay can be the one replaced.
    /// </summary>
    public void SwapTopChildViewController(string prefabpath)
    {
        var path = SplitPathArgs(prefabpath, out var a);
        SwapChildViewController(GetStackTopViewController(), path, a);
    }

    public void SwapTopChildViewController(Template? prefab) => SwapChildViewController(GetStackTopViewController(), prefab, null);
    public void SwapTopChildViewController(string prefabpath, JsonDict? newArgs) => SwapChildViewController(GetStackTopViewController(), prefabpath, newArgs);
    public void SwapTopChildViewController(Template? prefab, JsonDict? newArgs) => SwapChildViewController(GetStackTopViewController(), prefab, newArgs);

    /// <summary>
    /// The bottom is index 0 and everything above the target leaves with it, so a swap that runs at
    /// once replaces the whole stack.
    /// </summary>
    public void SwapBottomChildViewController(string prefabpath)
    {
        var path = SplitPathArgs(prefabpath, out var a);
        SwapChildViewController(GetStackBottomViewController(), path, a);
    }

    public void SwapBottomChildViewController(Template? prefab) => SwapChildViewController(GetStackBottomViewController(), prefab, null);
    public void SwapBottomChildViewController(string prefabpath, JsonDict? newArgs) => SwapChildViewController(GetStackBottomViewController(), prefabpath, newArgs);
    public void SwapBottomChildViewController(Template? prefab, JsonDict? newArgs) => SwapChildViewController(GetStackBottomViewController(), prefab, newArgs);
}
