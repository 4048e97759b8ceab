/*
 * Pins down how a ViewControllerManager runs pushes, pops and swaps: which screens leave, in what
 * order they are notified, who holds the focus and when input is locked. A test registers
 * templates with a style and a number of busy frames, sends requests to the content manager, steps
 * headless frames and compares the stack with the notices in TestScreen.Events. The stack list
 * changes as soon as a request starts, while the notices of a transition follow in later frames,
 * so many tests assert both before and after a frame. Events accumulate, hence the Clear calls
 * just before the step under test.
 */
using Kiro;

[Collection(ScreenFixture.Name)]
public class ScreenStackTests : IDisposable
{
    private readonly ScreenTree tree = new();
    /// <summary>
    /// The content manager, which takes most requests here; tree.Dialog is used where a second
    /// stack is needed.
    /// </summary>
    private ViewControllerManager C => tree.Content;

    public void Dispose() => tree.Dispose();

    /// <summary>
    /// The push itself inserts the screen, still switched off, and takes the input lock. The next
    /// frame switches it on, plays the transition, gives the focus and releases the lock, even with
    /// zero busy frames.
    /// </summary>
    [Fact]
    public void Push_without_transition_enters_focuses_and_unlocks_in_one_frame()
    {
        ScreenTree.Register("A", ViewStyle.Full);
        C.PushChildViewController("A");
        Assert.Equal(1, ViewControllerManager.eventSystemCounter);
        var a = ScreenTree.At(C, 0);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Same(C, a.manager);
        Headless.Frame();
        Assert.True(a.GameObject.ActiveSelf);
        Assert.True(C.IsReadyTransition());
        Assert.Equal(0, C.focusView);
        Assert.Equal(new[] { "A:Push", "A:focus:True" }, TestScreen.Events);
        Assert.True(ViewControllerManager.IsEventSystemEnabled());
        Assert.Same(a.Transform.Parent, C.Transform);
    }

    /// <summary>
    /// Shows that one transition runs at a time. With two busy frames each, A takes frames 1 to 3,
    /// B 4 to 6 and C 7 to 9, and a waiting request is inserted in the frame its predecessor ends.
    /// </summary>
    [Fact]
    public void Requests_during_a_transition_queue_and_start_in_the_frame_the_previous_one_ends()
    {
        ScreenTree.Register("A", ViewStyle.Full, frames: 2);
        ScreenTree.Register("B", ViewStyle.Full, frames: 2);
        ScreenTree.Register("C", ViewStyle.Full, frames: 2);
        C.PushChildViewController("A");
        C.PushChildViewController("B");
        C.PushChildViewController("C");
        Assert.Equal(new[] { "A" }, ScreenTree.Names(C));
        // B and C wait in transCache and are not yet part of the stack.
        Assert.Equal(2, C.transCache.Count);

        Headless.Frames(3); // A: start + 2 busy frames, ends on the third; B starts in that frame
        Assert.Equal(new[] { "A", "B" }, ScreenTree.Names(C));
        // B took the focus from A when it was inserted; its transition starts next frame.
        Assert.Equal(new[] { "A:Push", "A:focus:True", "A:focus:False" }, TestScreen.Events);
        // A's lock has been released and B's taken within the same frame, so the counter is 1 and
        // not 2.
        Assert.Equal(1, ViewControllerManager.eventSystemCounter);
        Headless.Frame();
        Assert.Equal(new[] { "A:Push", "A:focus:True", "A:focus:False", "A:Cover", "B:Push" }, TestScreen.Events);

        // With the frame before, these make up B's three, so C is inserted at the end of them.
        Headless.Frames(2);
        Assert.Equal(new[] { "A", "B", "C" }, ScreenTree.Names(C));
        Headless.Frames(3);
        Assert.True(C.IsReadyTransition());
        Assert.Empty(C.transCache);
        Assert.True(ViewControllerManager.IsEventSystemEnabled());
        // Covered screens stay in the stack, switched off; only the top draws.
        Assert.Equal(new[] { false, false, true }, C.viewStack.Select(v => v.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Covers both values of parallelTransition on the leaving screen. When it is left alone, B's
    /// Pop and A's Uncover start in the same frame; when it is false, A waits until B has finished.
    /// </summary>
    [Fact]
    public void Popping_a_full_screen_uncovers_the_one_below_in_parallel_unless_the_leaver_forbids_it()
    {
        ScreenTree.Register("A", ViewStyle.Full, frames: 1);
        ScreenTree.Register("B", ViewStyle.Full, frames: 2);
        C.PushChildViewController("A");
        C.PushChildViewController("B");
        Headless.Frames(10);
        var a = ScreenTree.At(C, 0);
        var b = ScreenTree.At(C, 1);
        Assert.False(a.GameObject.ActiveSelf);

        TestScreen.Events.Clear();
        C.PopChildViewController();
        // B is off the stack at once, but its object lives on until its transition is over.
        Assert.Equal(new[] { "A" }, ScreenTree.Names(C));
        Headless.Frame();
        Assert.Equal(new[] { "B:focus:False", "B:Pop", "A:Uncover" }, TestScreen.Events);
        Assert.True(a.GameObject.ActiveSelf);
        Headless.Frames(3);
        Assert.True(b.GameObject.IsDestroyed);
        Assert.Null(b.manager);
        Assert.Contains("B:removed", TestScreen.Events);

        // Same again with the leaving screen holding the entering one back.
        C.PushChildViewController("B");
        Headless.Frames(10);
        // The second push created a new instance, so it must be fetched again before its flag is
        // set.
        b = ScreenTree.At(C, 1);
        b.parallelTransition = false;
        TestScreen.Events.Clear();
        C.PopChildViewController();
        Headless.Frame();
        Assert.Equal(new[] { "B:focus:False", "B:Pop" }, TestScreen.Events);
        // B's two busy frames have to pass before A:Uncover may appear.
        Headless.Frames(2);
        Assert.Equal(new[] { "B:focus:False", "B:Pop", "A:Uncover" }, TestScreen.Events.Take(3));
    }

    /// <summary>
    /// With singleModal the lower modal gets Cover, is switched off, and gets Uncover when the
    /// upper one goes. Without it the lower modal stays on and hears neither. The focus moves to
    /// index 1 and back to 0 in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_modal_covers_the_modal_below_only_with_singleModal(bool single)
    {
        C.singleModal = single;
        ScreenTree.Register("M1", ViewStyle.Modal);
        ScreenTree.Register("M2", ViewStyle.Modal);
        C.PushChildViewController("M1");
        Headless.Frame();
        C.PushChildViewController("M2");
        Headless.Frame();
        var m1 = ScreenTree.At(C, 0);
        Assert.Equal(!single, m1.GameObject.ActiveSelf);
        Assert.Equal(single, TestScreen.Events.Contains("M1:Cover"));
        Assert.Equal(1, C.focusView);

        C.PopChildViewController();
        Headless.Frame();
        Assert.True(m1.GameObject.ActiveSelf);
        Assert.Equal(single, TestScreen.Events.Contains("M1:Uncover"));
        Assert.Equal(0, C.focusView);
    }

    /// <summary>
    /// Focus goes by style and not by position: Tip lies on top at index 1, yet focusView stays 0
    /// and A gets no notice.
    /// </summary>
    [Fact]
    public void A_modeless_push_leaves_focus_and_other_screens_alone()
    {
        ScreenTree.Register("A", ViewStyle.Full);
        ScreenTree.Register("Tip", ViewStyle.Modeless);
        C.PushChildViewController("A");
        Headless.Frame();
        TestScreen.Events.Clear();
        C.PushChildViewController("Tip");
        Headless.Frame();
        Assert.Equal(new[] { "Tip:Push" }, TestScreen.Events);
        Assert.Equal(0, C.focusView);
        Assert.True(ScreenTree.At(C, 0).GameObject.ActiveSelf);
        Assert.Same(ScreenTree.At(C, 0), C.GetFocusViewController(false));
    }

    /// <summary>
    /// With A, M, B in the stack, B's push covers A, the full view below. M in between gets
    /// switched off by the focus rule instead, which records it in focusDisables so that it can be
    /// switched on again later.
    /// </summary>
    [Fact]
    public void A_full_view_switches_off_what_lies_between_it_and_the_full_view_below_until_focus_returns()
    {
        ScreenTree.Register("A", ViewStyle.Full);
        ScreenTree.Register("M", ViewStyle.Modal);
        ScreenTree.Register("B", ViewStyle.Full);
        C.PushChildViewController("A");
        C.PushChildViewController("M");
        Headless.Frames(3);
        var a = ScreenTree.At(C, 0);
        var m = ScreenTree.At(C, 1);
        Assert.True(a.GameObject.ActiveSelf && m.GameObject.ActiveSelf);

        C.PushChildViewController("B");
        Headless.Frame();
        Assert.False(a.GameObject.ActiveSelf); // covered
        Assert.False(m.GameObject.ActiveSelf); // switched off by the focus rule
        // The keys are sibling indices under the manager, not stack indices.
        Assert.Contains(m.Transform.SiblingIndex, C.focusDisables.Keys);

        C.PopChildViewController();
        Headless.Frame();
        Assert.True(a.GameObject.ActiveSelf);
        Assert.True(m.GameObject.ActiveSelf);
        Assert.Empty(C.focusDisables);
        // The focus returns to M at index 1 and not to the full view A, and the record is used up.
        Assert.Equal(1, C.focusView);
    }

    /// <summary>
    /// Popping B from A, B, M, T takes B and what lies above it. Only the focus screen M plays its
    /// transition, over two busy frames; B and T are destroyed within the call.
    /// </summary>
    [Fact]
    public void Popping_below_the_focus_removes_the_rest_at_once_and_animates_the_focus_screen_out()
    {
        ScreenTree.Register("A", ViewStyle.Full);
        ScreenTree.Register("B", ViewStyle.Modeless);
        ScreenTree.Register("M", ViewStyle.Modal, frames: 2);
        ScreenTree.Register("T", ViewStyle.Modeless);
        foreach (var n in new[] { "A", "B", "M", "T" }) C.PushChildViewController(n);
        // The four pushes need 1 + 1 + 3 + 1 = 6 frames in turn, so ten leave the stack idle.
        Headless.Frames(10);
        var b = ScreenTree.At(C, 1);
        var m = ScreenTree.At(C, 2);
        var t = ScreenTree.At(C, 3);
        TestScreen.Events.Clear();

        C.PopChildViewController(b);
        Assert.Equal(new[] { "A" }, ScreenTree.Names(C));
        Assert.True(b.GameObject.IsDestroyed);
        Assert.True(t.GameObject.IsDestroyed);
        Assert.False(m.GameObject.IsDestroyed);
        Headless.Frames(4);
        Assert.Equal("M:Pop", TestScreen.Events.First(e => e.EndsWith("Pop")));
        Assert.True(m.GameObject.IsDestroyed);
        Assert.Equal(0, C.focusView);
    }

    /// <summary>
    /// A pop checks its target when it starts, not when it is asked for, so a queued pop can fail
    /// although its target was in the stack earlier.
    /// </summary>
    [Fact]
    public void Popping_a_screen_not_in_the_stack_logs_and_changes_nothing_also_from_the_queue()
    {
        ScreenTree.Register("A", ViewStyle.Full, frames: 1);
        C.PushChildViewController("A");
        Headless.Frames(3);
        var a = ScreenTree.At(C, 0);
        // The screen belongs to the content stack, so the dialog manager does not find it.
        tree.Dialog.PopChildViewController(a);
        C.PopChildViewController((ViewController?)null);
        Assert.Equal(new[]
        {
            "PopChildViewController : failed viewStack.Contains(popTatget) : A",
            "PopChildViewController : failed viewStack.Contains(popTatget) : null",
        }, tree.Log.Errors);

        // Queued: the target left the stack before the queued pop ran.
        C.PopChildViewController(a);
        // The first pop is still running, so this one is queued; when its turn comes the screen is
        // gone, which gives the third error.
        C.PopChildViewController(a);
        Headless.Frames(5);
        Assert.Empty(C.viewStack);
        Assert.Equal(3, tree.Log.Errors.Count());
    }

    /// <summary>
    /// With nothing to replace, a swap has no leaving side and so no SwapOut. With a single screen
    /// the bottom is also the top, so SwapBottom replaces Boot.
    /// </summary>
    [Fact]
    public void Swap_on_an_empty_stack_plays_only_SwapIn_and_swap_replaces_the_top()
    {
        ScreenTree.Register("Boot", ViewStyle.Full);
        ScreenTree.Register("Title", ViewStyle.Full);
        C.SwapTopChildViewController("Boot");
        Headless.Frame();
        Assert.Equal(new[] { "Boot:SwapIn", "Boot:focus:True" }, TestScreen.Events);
        var boot = ScreenTree.At(C, 0);

        TestScreen.Events.Clear();
        C.SwapBottomChildViewController("Title");
        Headless.Frame();
        Assert.Equal(new[] { "Title" }, ScreenTree.Names(C));
        Assert.True(boot.GameObject.IsDestroyed);
        // Both sides are sorted: the set of notices must match exactly, but their order is left
        // open.
        Assert.Equal(new[] { "Boot:SwapOut", "Title:SwapIn", "Boot:focus:False", "Boot:removed", "Title:focus:True" }.Order(),
            TestScreen.Events.Order());
    }

    /// <summary>
    /// Swapping the bottom clears the whole stack above it too. As in a pop, the screen with the
    /// focus is the one that animates out, so B plays SwapOut although A was the target.
    /// </summary>
    [Fact]
    public void SwapBottom_under_a_focused_modal_removes_the_bottom_at_once_and_swaps_out_the_modal()
    {
        ScreenTree.Register("A", ViewStyle.Full);
        ScreenTree.Register("B", ViewStyle.Modal);
        ScreenTree.Register("N", ViewStyle.Full);
        C.PushChildViewController("A");
        C.PushChildViewController("B");
        Headless.Frames(3);
        var a = ScreenTree.At(C, 0);
        var b = ScreenTree.At(C, 1);
        TestScreen.Events.Clear();
        C.SwapBottomChildViewController("N");
        Assert.True(a.GameObject.IsDestroyed);
        Headless.Frame();
        Assert.Equal(new[] { "N" }, ScreenTree.Names(C));
        Assert.Contains("B:SwapOut", TestScreen.Events);
        Assert.Contains("B:focus:False", TestScreen.Events);
        Assert.True(b.GameObject.IsDestroyed);
        Assert.Equal(0, C.focusView);
    }

    /// <summary>
    /// The part before the question mark names the template and the rest becomes Args. Here name
    /// renames the object and viewStyle overrides the registered Full.
    /// </summary>
    [Fact]
    public void Path_with_query_pushes_the_named_template_with_its_arguments_and_args_set_style_and_name()
    {
        ScreenTree.Register("A", ViewStyle.Full);
        C.PushChildViewController("A?x=1&name=Other&viewStyle=Modeless");
        var a = ScreenTree.At(C, 0);
        Assert.Equal("1", a.Args!["x"]);
        Assert.Equal("Other", a.GameObject.Name);
        Assert.Equal(ViewStyle.Modeless, a.viewStyle);
        Assert.Same(a, C.FindViewController("Other", false));

        // A question mark in first place does not split the path, so the whole text is looked up
        // as a template name. The request is queued behind the first push, so the error comes only
        // after some frames.
        C.PushChildViewController("?A");
        Headless.Frames(3);
        Assert.Contains("Load Error!!:Prefabs/Menu/?A", tree.Log.Errors);
        Assert.Single(C.viewStack);
    }

    /// <summary>
    /// A bare name is looked up under Prefabs/Menu/, while one with a folder is used as it stands.
    /// A failed load starts no transition and takes no lock, so the second request runs at once and
    /// no frame is needed.
    /// </summary>
    [Fact]
    public void Missing_templates_fail_with_the_load_and_request_errors()
    {
        C.PushChildViewController("Nope");
        C.SwapTopChildViewController("Prefabs/Other/Nope");
        Assert.Equal(new[]
        {
            "Load Error!!:Prefabs/Menu/Nope",
            "PushChildViewController : failed newVC != null && null != (transDisp.view = newVC.GetComponent<ViewController>() as ViewController)",
            "Load Error!!:Prefabs/Other/Nope",
            "SwapChildViewController : failed newVC != null && null != (transDisp.view = newVC.GetComponent<ViewController>() as ViewController)",
        }, tree.Log.Errors);
        Assert.True(C.IsReadyTransition());
        Assert.True(ViewControllerManager.IsEventSystemEnabled());
    }

    /// <summary>
    /// Clears in the middle of a transition: B is entering and a second B is waiting.
    /// </summary>
    [Fact]
    public void Force_clear_destroys_everything_at_once_and_resets_the_lock()
    {
        ScreenTree.Register("A", ViewStyle.Full, frames: 5);
        ScreenTree.Register("B", ViewStyle.Full, frames: 5);
        C.PushChildViewController("A");
        Headless.Frames(8);
        C.PushChildViewController("B");
        C.PushChildViewController("B");
        Headless.Frame();
        // Adds a lock on top of the one the transition holds, to show that the clear sets the
        // counter to zero rather than taking one off.
        ViewControllerManager.SetEventSystemEnabled(false);
        var a = ScreenTree.At(C, 0);
        C.ForceClearViewControllerStack();
        Assert.Empty(C.viewStack);
        Assert.True(a.GameObject.IsDestroyed);
        Assert.True(C.IsReadyTransition());
        Assert.Equal(0, ViewControllerManager.eventSystemCounter);
        // The waiting push survives the clear; only the stack and the running transition are
        // dropped.
        Assert.Single(C.transCache);
        Assert.Equal(-1, C.focusView);
    }

    /// <summary>
    /// Tree focus spans both managers. An entry reads screen, gained or lost, other screen, with a
    /// dash for none, so A:False:D means A lost it to D. The loser is told before the gainer.
    /// </summary>
    [Fact]
    public void Tree_focus_moves_to_a_dialog_and_back_with_both_sides_told()
    {
        ScreenTree.Register("A", ViewStyle.Full);
        ScreenTree.Register("D", ViewStyle.Modal);
        C.PushChildViewController("A");
        Headless.Frame();
        Assert.Equal(new[] { "A:True:-" }, TestScreen.TreeEvents);
        TestScreen.TreeEvents.Clear();
        tree.Dialog.PushChildViewController("D");
        // No frame has run since the push, so these notices come from within the request itself.
        Assert.Equal(new[] { "A:False:D", "D:True:A" }, TestScreen.TreeEvents);
        Headless.Frame();
        TestScreen.TreeEvents.Clear();
        tree.Dialog.PopChildViewController();
        Assert.Equal(new[] { "D:False:A", "A:True:D" }, TestScreen.TreeEvents);
    }

    /// <summary>
    /// Differs from the swap under a focused modal: the focus lies below the target, so T1 itself
    /// animates out. T2 above it is destroyed within the call, and A keeps the focus without a
    /// notice.
    /// </summary>
    [Fact]
    public void Swapping_an_overlay_below_the_top_removes_what_lies_above_it_and_swaps_it_out()
    {
        ScreenTree.Register("A", ViewStyle.Full);
        ScreenTree.Register("T1", ViewStyle.Modeless, frames: 1);
        ScreenTree.Register("T2", ViewStyle.Modeless);
        ScreenTree.Register("N", ViewStyle.Modeless);
        foreach (var n in new[] { "A", "T1", "T2" }) C.PushChildViewController(n);
        Headless.Frames(6);
        var a = ScreenTree.At(C, 0);
        var t1 = ScreenTree.At(C, 1);
        var t2 = ScreenTree.At(C, 2);
        TestScreen.Events.Clear();

        // The focus (A) lies below the target: the screen asked for leaves, the focus screen stays.
        C.SwapChildViewController(t1, "N", null);
        Assert.True(t2.GameObject.IsDestroyed);
        Assert.False(t1.GameObject.IsDestroyed);
        Headless.Frames(3);
        Assert.Equal(new[] { "A", "N" }, ScreenTree.Names(C));
        Assert.Contains("T1:SwapOut", TestScreen.Events);
        Assert.True(t1.GameObject.IsDestroyed);
        Assert.Equal(0, C.focusView);
        Assert.DoesNotContain("A:focus:False", TestScreen.Events);
        Assert.True(a.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The lock is taken when both sides have invalidInputTransiting set, and the end of the
    /// transition follows the same decision. An unlock without a matching lock would release one
    /// held by someone else.
    /// </summary>
    [Fact]
    public void When_only_one_side_of_a_transition_asks_for_the_lock_input_is_neither_locked_nor_unlocked()
    {
        ScreenTree.Register("A", ViewStyle.Full, frames: 2);
        ScreenTree.Register("Free", ViewStyle.Full, frames: 2, setup: s => s.invalidInputTransiting = false);
        C.PushChildViewController("A");
        Headless.Frames(5);
        C.PushChildViewController("Free"); // covers A, which asks for the lock
        Assert.True(ViewControllerManager.IsEventSystemEnabled());
        ViewControllerManager.SetEventSystemEnabled(false); // someone else's lock survives the end of it
        Headless.Frames(5);
        Assert.True(C.IsReadyTransition());
        // A stray unlock at the end would have brought this to 0.
        Assert.Equal(1, ViewControllerManager.eventSystemCounter);
        // The counter is static, so the test gives back the lock it took.
        ViewControllerManager.SetEventSystemEnabled(true);
    }

    /// <summary>
    /// A change of style is worth a warning that names the leaving screen, but the swap is carried
    /// out. A target outside the stack is an error and leaves the stack as it was.
    /// </summary>
    [Fact]
    public void Swapping_a_full_screen_for_one_of_another_style_warns_and_goes_on()
    {
        ScreenTree.Register("A", ViewStyle.Full);
        ScreenTree.Register("M", ViewStyle.Modal);
        C.PushChildViewController("A");
        Headless.Frame();
        C.SwapTopChildViewController("M");
        Headless.Frame();
        Assert.Contains("SwapChildViewController : failed viewStyle A", tree.Log.Warnings);
        Assert.Equal(new[] { "M" }, ScreenTree.Names(C));
        C.SwapChildViewController(new GameObject("stranger").AddComponent<TestScreen>(), "A", null);
        Assert.Contains("SwapChildViewController : failed swapTatget == null || viewStack.Contains(swapTatget)", tree.Log.Errors);
        Assert.Equal(new[] { "M" }, ScreenTree.Names(C));
    }

    /// <summary>
    /// Slow reports two preparing frames before its SwapIn, while A's SwapOut has already been
    /// played. The swap still finishes within three frames.
    /// </summary>
    [Fact]
    public void An_entering_screen_that_is_still_preparing_waits_while_the_leaving_one_goes_on()
    {
        ScreenTree.Register("A", ViewStyle.Full);
        ScreenTree.Register("Slow", ViewStyle.Full, setup: s => s.preparingFrames = 2);
        C.PushChildViewController("A");
        Headless.Frame();
        TestScreen.Events.Clear();
        C.SwapTopChildViewController("Slow");
        Headless.Frames(3);
        // Removal and Slow's own focus notices are filtered out, so their place in the sequence is
        // not checked.
        Assert.Equal(new[] { "A:focus:False", "A:SwapOut", "Slow:preparing", "Slow:preparing", "Slow:SwapIn" },
            TestScreen.Events.Where(e => !e.EndsWith("removed") && !e.StartsWith("Slow:focus")));
        Assert.True(C.IsReadyTransition());
    }
}
