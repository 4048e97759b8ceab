/*
 * Fuzzes the dialog manager with seeded pushes, pops, swaps and frame runs, and compares its state
 * with rules worked out independently from the stack's view styles. Requests may arrive in the
 * middle of a transition and are then queued, so CheckIdle runs only when no transition is going
 * and transCache is empty. After the random part the queue is drained, the state is checked once
 * more and the stack is popped down to nothing. The seed fixes the whole sequence, so a failing
 * case can be repeated.
 */
using Kiro;
using Kiro.UI;

/// <summary>Random request sequences on the dialog stack; whenever it is idle the stack must be in order.</summary>
[Collection(ScreenFixture.Name)]
public class ScreenStackInvariantTests : IDisposable
{
    /// <summary>
    /// The manager's parent gets the canvas and the manager itself a stretched rect before the
    /// manager is added.
    /// </summary>
    private readonly ScreenTree tree = new(go =>
    {
        go.Transform.Parent!.GameObject.AddComponent<RectTransform>();
        go.Transform.Parent!.GameObject.AddComponent<Canvas>();
        go.AddComponent<RectTransform>(t => t.Stretch());
        return go.AddComponent<SimpleDialogViewControllerManager>(m => m.acceptBack = false);
    });

    public void Dispose() => tree.Dispose();

    public static IEnumerable<object[]> Seeds() => Enumerable.Range(1, 24).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Random_requests_keep_lock_focus_children_and_dimming_consistent(int seed)
    {
        var rnd = new Random(seed);
        var styles = new[] { ViewStyle.Modeless, ViewStyle.Modal, ViewStyle.Full };
        // Makes nine templates named by style and transition length: S1F2 is a modal with two busy
        // frames.
        for (var s = 0; s < 3; s++)
        for (var f = 0; f < 3; f++)
            ScreenTree.Register($"S{s}F{f}", styles[s], frames: f);
        var m = tree.Dialog;
        // Even seeds run with singleModal and odd ones without, so the 24 seeds cover both
        // settings equally.
        m.singleModal = seed % 2 == 0;
        var steps = new List<string>();
        var checks = 0;
        for (var step = 0; step < 300; step++)
        {
            var name = $"S{rnd.Next(3)}F{rnd.Next(3)}";
            var n = m.GetStackCount();
            // Two of the eight values push, one pops and one swaps. The other four run one to
            // seven frames, as do 2 and 3 when their guard fails, for example on an empty stack.
            switch (rnd.Next(8))
            {
                case 0: case 1:
                    m.PushChildViewController(name);
                    steps.Add("push " + name);
                    break;
                case 2 when n > 0:
                    var p = m.viewStack[rnd.Next(n)];
                    // The index is noted before the pop, because the screen may have left the
                    // stack afterwards.
                    steps.Add("pop " + m.GetStackIndex(p));
                    m.PopChildViewController(p);
                    break;
                // A swap below the top needs a focus screen to leave.
                case 3 when n > 0 && m.GetFocusViewController(false) != null:
                    var t = m.viewStack[rnd.Next(n)];
                    steps.Add($"swap {m.GetStackIndex(t)} {name}");
                    m.SwapChildViewController(t, name, null);
                    break;
                default:
                    Headless.Frames(rnd.Next(1, 8));
                    steps.Add("frames");
                    break;
            }
            if (!m.IsReadyTransition() || m.transCache.Count > 0) continue;
            checks++;
            CheckIdle(m, string.Join("; ", steps.TakeLast(10)));
        }
        // Guards against a run that passes because the manager was hardly ever idle and so hardly
        // ever checked.
        Assert.True(checks > 20);

        // At most 300 requests can be waiting, which leaves ten frames for each.
        Headless.Frames(3000);
        Assert.True(m.IsReadyTransition() && m.transCache.Count == 0);
        CheckIdle(m, "settled");
        while (m.GetStackCount() > 0)
        {
            m.PopChildViewController();
            // The longest template has two busy frames, so five are enough for a pop to end before
            // the next one is asked for.
            Headless.Frames(5);
        }
        Headless.Frames(30);
        Assert.Equal(0, m.Transform.ChildCount); // no screen or dimming panel left behind
        Assert.True(ViewControllerManager.IsEventSystemEnabled());
    }

    private static void CheckIdle(ViewControllerManager m, string recent)
    {
        Assert.True(ViewControllerManager.IsEventSystemEnabled(), "input still locked after " + recent);
        var top = -1;
        // Finds the topmost screen that is not modeless, which must hold the focus: for Full,
        // Modal, Modeless that is index 1. With modeless screens alone top stays -1 and the focus
        // index is not checked.
        for (var i = m.viewStack.Count - 1; i >= 0 && top < 0; i--)
            if (m.viewStack[i].viewStyle != ViewStyle.Modeless) top = i;
        if (top >= 0)
        {
            Assert.True(top == m.focusView, $"focus {m.focusView}, expected {top} after {recent}");
            Assert.True(m.viewStack[top].GameObject.ActiveSelf, "focus screen off after " + recent);
        }
        // Exactly the screen at focusView may believe it is focused; a focusView of -1 means none
        // may.
        for (var i = 0; i < m.viewStack.Count; i++)
            Assert.True(((TestScreen)m.viewStack[i]).focused == (i == m.focusView), $"focus notice of {i} wrong after {recent}");
        for (var c = 0; c < m.Transform.ChildCount; c++)
        {
            var vc = m.Transform.GetChild(c).GameObject.GetComponent<ViewController>();
            // Children without a ViewController, such as dimming panels, pass; a screen must be in
            // the stack and point back to this manager.
            Assert.True(vc == null || (m.viewStack.Contains(vc) && vc.manager == m), "stray screen after " + recent);
        }
        if (!m.singleModal) return;
        // A modal that does not sit over another modal has its dimming panel right below it.
        for (var i = 0; i < m.viewStack.Count; i++)
        {
            if (m.viewStack[i].viewStyle != ViewStyle.Modal) continue;
            // Modeless screens are skipped when looking down. In Full, Modal, Modeless, Modal the
            // panel is required under index 1, but not under index 3, whose next non-modeless
            // screen is a modal. With nothing below, the result is null and a panel is required.
            var below = m.viewStack.Take(i).LastOrDefault(v => v.viewStyle != ViewStyle.Modeless);
            if (below is { viewStyle: ViewStyle.Modal }) continue;
            var si = m.viewStack[i].Transform.SiblingIndex;
            // Testing si first keeps GetChild from being asked for index -1.
            Assert.True(si > 0 && m.Transform.GetChild(si - 1).Name == "---", $"no dimming under {i} after {recent}");
        }
    }
}
