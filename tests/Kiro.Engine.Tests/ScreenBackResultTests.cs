/*
 * Drives a ScreenTree, a root with a content manager and a dialog manager below it, and checks how
 * Back, results, focus, the input lock and manager names behave. Tests register screens by name
 * with a style and a setup, and Open pushes them and runs frames until they have settled. Then a
 * key press or a direct call is made and the stacks are compared. The lock counter and the name
 * table are static in ViewControllerManager, so a test that locks input also has to unlock it.
 */
using Kiro;

[Collection(ScreenFixture.Name)]
public class ScreenBackResultTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own tree and Dispose takes
    /// it down.
    /// </summary>
    private readonly ScreenTree tree = new();

    public void Dispose() => tree.Dispose();

    /// <summary>
    /// The pushes are made in one go, then two frames per name plus two more are run, six for two
    /// names, so that transitions of the default length are over before a test looks at the stacks.
    /// </summary>
    private void Open(ViewControllerManager m, params string[] names)
    {
        foreach (var n in names) m.PushChildViewController(n);
        Headless.Frames(names.Length * 2 + 2);
    }

    [Fact]
    public void Escape_and_right_button_pop_the_top_dialog_then_the_content_top()
    {
        ScreenTree.Register("Title", ViewStyle.Full, setup: s => s.acceptBack = false);
        ScreenTree.Register("Menu", ViewStyle.Full);
        ScreenTree.Register("Box", ViewStyle.Modal);
        Open(tree.Content, "Title", "Menu");
        Open(tree.Dialog, "Box");

        // The dialog manager is asked before the content manager, so one key press closes Box and
        // leaves both content screens alone.
        Headless.Press(Key.Escape);
        Headless.Frames(2);
        Assert.Empty(tree.Dialog.viewStack);
        Assert.Equal(new[] { "Title", "Menu" }, ScreenTree.Names(tree.Content));

        // With the dialogs gone, the right button acts as Back on the content stack and removes
        // Menu.
        Headless.Click(new System.Numerics.Vector2(10, 10), MouseButton.Right);
        Headless.Frames(2);
        Assert.Equal(new[] { "Title" }, ScreenTree.Names(tree.Content));

        // The title refuses Back; nothing else in the tree takes it.
        Headless.Press(Key.Escape);
        Headless.Frames(2);
        Assert.Equal(new[] { "Title" }, ScreenTree.Names(tree.Content));
        Assert.Equal(BackResult.Pass, tree.Root.OnBack());
    }

    [Fact]
    public void Back_passes_during_a_transition_and_while_input_is_locked_the_key_is_ignored()
    {
        // Five frames of transition against the single frame run below: OnBack is called while the
        // screen is still moving.
        ScreenTree.Register("Slow", ViewStyle.Full, frames: 5);
        tree.Content.PushChildViewController("Slow");
        Headless.Frame();
        Assert.Equal(BackResult.Pass, tree.Content.OnBack());

        Headless.Frames(10);
        ViewControllerManager.SetEventSystemEnabled(false);
        // The key is dropped, not kept for later: ten frames on, the screen is still there.
        Headless.Press(Key.Escape);
        Headless.Frames(10);
        Assert.Single(tree.Content.viewStack);
        ViewControllerManager.SetEventSystemEnabled(true);
    }

    [Fact]
    public void Stop_ends_the_walk_without_a_pop_and_onBackEvent_replaces_the_walk()
    {
        ScreenTree.Register("A", ViewStyle.Full);
        // The dialog answers Stop, so the walk ends there and the content screen below is not
        // popped either.
        ScreenTree.Register("Guard", ViewStyle.Modal, setup: s => s.backAnswer = BackResult.Stop);
        Open(tree.Content, "A");
        Open(tree.Dialog, "Guard");
        Assert.Equal(BackResult.Stop, tree.Root.OnBack());
        Assert.Single(tree.Dialog.viewStack);
        Assert.Single(tree.Content.viewStack);

        RootViewControllerManager? called = null;
        tree.Root.onBackEvent = r => called = r;
        // Opening the screens has filled this shared log. It is emptied so that an entry found
        // afterwards could only come from the key press, which must reach the handler alone.
        TestScreen.Events.Clear();
        Headless.Press(Key.Escape);
        Assert.Same(tree.Root, called);
        Assert.Empty(TestScreen.Events);
    }

    [Fact]
    public void A_result_goes_to_the_dialogs_below_then_every_dialog_then_the_content_screens_from_the_top()
    {
        // Each screen accepts different words, so the object returned by SendResult shows which
        // step of the search took the value.
        ScreenTree.Register("Low", ViewStyle.Full, setup: s => s.acceptResult = v => v is "content");
        ScreenTree.Register("High", ViewStyle.Full, setup: s => s.acceptResult = v => v is "content" or "high");
        ScreenTree.Register("D1", ViewStyle.Modal, setup: s => s.acceptResult = v => v is "below");
        ScreenTree.Register("D2", ViewStyle.Modal, setup: s => s.acceptResult = v => v is "self");
        // Both dialogs have to stay on the stack together, so that D2 has one below it.
        tree.Dialog.singleModal = false;
        Open(tree.Content, "Low", "High");
        Open(tree.Dialog, "D1", "D2");
        var d1 = ScreenTree.At(tree.Dialog, 0);
        var d2 = ScreenTree.At(tree.Dialog, 1);
        var high = ScreenTree.At(tree.Content, 1);

        // A dialog below the sender is returned itself. When a value is taken only once a whole
        // manager is offered it, that manager is returned instead.
        Assert.Same(d1, d2.SendResult("below"));
        // The sender itself is asked when its whole manager is offered the value.
        Assert.Same(tree.Dialog, d2.SendResult("self"));
        Assert.Single(d2.results);
        Assert.Same(tree.Content, d2.SendResult("content"));
        Assert.Equal(new object?[] { "content" }, high.results);
        // Low would accept "content" too, but High lies above it and is asked first.
        Assert.Empty(ScreenTree.At(tree.Content, 0).results);
        Assert.Null(d2.SendResult("nobody"));
        // Sent directly to a manager, the value brings back the screen that took it, not the
        // manager.
        Assert.Same(high, tree.Content.SendGlobalResult(d2, "high"));
    }

    [Fact]
    public void Root_notices_reach_nested_screens_and_tree_focus_moves_into_the_dialog()
    {
        var notices = new List<string>();
        ScreenTree.Register("A", ViewStyle.Full);
        ScreenTree.Register("D", ViewStyle.Modal);
        Open(tree.Content, "A");
        var a = ScreenTree.At(tree.Content, 0);
        Assert.Same(a, tree.Root.GetFocusViewController(true));
        Open(tree.Dialog, "D");
        var d = ScreenTree.At(tree.Dialog, 0);
        Assert.Same(d, tree.Root.GetFocusViewController(true));
        // With false the search does not enter the nested managers, so it finds nothing although D
        // is open.
        Assert.Null(tree.Root.GetFocusViewController(false));
        Assert.Same(tree.Root, d.GetRootManager());
        Assert.Null(new GameObject("lone").AddComponent<ViewController>().GetRootManager());
    }

    [Fact]
    public void Input_lock_counts_pairs_and_never_goes_below_zero()
    {
        // Unlocking at zero must leave zero. A count of -1 would swallow the next lock and leave
        // input open.
        ViewControllerManager.SetEventSystemEnabled(true);
        Assert.Equal(0, ViewControllerManager.eventSystemCounter);
        ViewControllerManager.SetEventSystemEnabled(false);
        // Two locks need two unlocks: after the first unlock the count is 1 and input stays shut.
        ViewControllerManager.SetEventSystemEnabled(false);
        ViewControllerManager.SetEventSystemEnabled(true);
        Assert.False(ViewControllerManager.IsEventSystemEnabled());
        ViewControllerManager.SetEventSystemEnabled(true);
        Assert.True(ViewControllerManager.IsEventSystemEnabled());

        // A transition whose screen does not ask for the lock neither locks nor unlocks.
        ScreenTree.Register("Free", ViewStyle.Full, frames: 2, setup: s => s.invalidInputTransiting = false);
        // Starting from 1 shows both mistakes: a lock at the push would give 2, an unlock at the
        // end of the transition 0.
        ViewControllerManager.SetEventSystemEnabled(false);
        tree.Content.PushChildViewController("Free");
        Assert.Equal(1, ViewControllerManager.eventSystemCounter);
        Headless.Frames(5);
        Assert.Equal(1, ViewControllerManager.eventSystemCounter);
        ViewControllerManager.SetEventSystemEnabled(true);
    }

    [Fact]
    public void Manager_names_register_replace_with_an_error_and_unregister_on_destroy()
    {
        Assert.Same(tree.Dialog, ViewControllerManager.GetViewControllerManagerWithName("dialog"));
        var other = new GameObject("Other").AddComponent<ViewControllerManager>();
        // Taking a name already in use logs an error, yet the newcomer becomes its holder.
        other.ManagerName = "dialog";
        Assert.Contains("Manager name conflict!! : dialog", tree.Log.Errors);
        Assert.Same(other, ViewControllerManager.GetViewControllerManagerWithName("dialog"));
        // Removal has to check who holds the name; by name alone it would drop the entry that now
        // belongs to the other manager.
        GameObject.Destroy(tree.Dialog.GameObject); // no longer the holder: the entry stays
        Assert.Same(other, ViewControllerManager.GetViewControllerManagerWithName("dialog"));
        // Renaming frees the old name at once, and destroying the holder frees the new one.
        other.ManagerName = "x";
        Assert.Null(ViewControllerManager.GetViewControllerManagerWithName("dialog"));
        GameObject.Destroy(other.GameObject);
        Assert.Null(ViewControllerManager.GetViewControllerManagerWithName("x"));
    }

    [Fact]
    public void PopViewController_without_a_manager_warns()
    {
        new GameObject("lone").AddComponent<ViewController>().PopViewController();
        Assert.Contains("warning : null.PopViewController", tree.Log.Warnings);
    }
}
