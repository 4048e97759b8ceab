/*
 * Exercises SimpleDialogViewControllerManager on a hand-built screen tree: dimming, the back key,
 * taps outside a dialog and message box texts. The constructor builds the manager and its shared
 * Fade image inside the ScreenTree callback and registers templates that the tests push by name.
 * Tests push or pop, advance frames or time with Headless, then read the stack, sibling order and
 * alpha. TextKeys.Lookup is static, so Dispose puts it back, and the collection keeps these tests
 * from running in parallel with others in it.
 */
using System.Numerics;
using Kiro;
using Kiro.UI;
using Kiro.Utility;

[Collection(ScreenFixture.Name)]
public class DialogManagerTests : IDisposable
{
    private readonly ScreenTree tree;
    private readonly SimpleDialogViewControllerManager dm;
    private readonly Image common;

    public DialogManagerTests()
    {
        SimpleDialogViewControllerManager? made = null;
        Image? img = null;
        // The callback has to run before the ScreenTree constructor returns, because made and img
        // are read right after it.
        tree = new ScreenTree(go =>
        {
            var r = go.Transform.Parent!.GameObject;
            if (r.GetComponent<Canvas>() == null)
            {
                r.AddComponent<RectTransform>();
                r.AddComponent<Canvas>();
            }
            go.AddComponent<RectTransform>(t => t.Stretch());
            var fade = new GameObject("Fade", go.Transform);
            fade.AddComponent<RectTransform>(t => t.Stretch());
            fade.AddComponent<CanvasGroup>(g => g.Alpha = 0);
            img = fade.AddComponent<Image>(i => { i.Color = new Color(0, 0, 0, 0.3f); i.Enabled = false; });
            fade.AddComponent<TweenAlphaTo>(t => t.Enabled = false);
            made = go.AddComponent<SimpleDialogViewControllerManager>(m =>
            {
                m.acceptBack = false;
                m.commonFadeImage = img;
                // Fade is child 0 of the manager, so 1 is the first index after it.
                m.firstSiblingIndex = 1;
            });
            return made;
        });
        dm = made!;
        common = img!;
        // Brackets mark a text that came through the table: MES_CANCEL reads [MES_CANCEL], so a
        // raw key or a literal would not match.
        TextKeys.Lookup = k => "[" + k + "]";
        RegisterBox("Box");
        RegisterBox("Box2");
        ScreenTree.Register("Page", ViewStyle.Full);
    }

    public void Dispose()
    {
        TextKeys.Lookup = k => k;
        tree.Dispose();
    }

    // A centred panel; the rest of the screen is the dimming behind it.
    internal static void RegisterBox(string name) =>
        Assets.RegisterTemplate(ViewControllerManager.DefaultPrefabPath + name, () =>
        {
            var go = new GameObject(name);
            go.AddComponent<RectTransform>(t => t.Stretch());
            var dvc = go.AddComponent<DialogViewController>(d => d.viewStyle = ViewStyle.Modal);
            var panel = new GameObject("Panel", go.Transform);
            panel.AddComponent<RectTransform>(t => t.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200)));
            panel.AddComponent<Image>();
            panel.AddComponent<ImageRaycastMask>();
            dvc.message = Label(panel, "Message");
            // The OK label gets a parent of its own because the box hides that parent when there
            // is no okaction; placed directly on the panel like the cancel label, it would take
            // the whole panel with it.
            var ok = new GameObject("Ok", panel.Transform);
            ok.AddComponent<RectTransform>();
            dvc.oktext = Label(ok, "OkText");
            dvc.canceltext = Label(panel, "CancelText");
            return go;
        });

    private static Text Label(GameObject parent, string name)
    {
        var t = new GameObject(name, parent.Transform);
        t.AddComponent<RectTransform>();
        return t.AddComponent<Text>();
    }

    private int Panels() => Enumerable.Range(0, dm.Transform.ChildCount)
        .Count(i => dm.Transform.GetChild(i).Name == dm.dialogScreenName);

    /// <summary>
    /// The shared dimming is measured by this group's alpha, while a dialog's own panel is measured
    /// by its image colour.
    /// </summary>
    private CanvasGroup CommonGroup => common.GameObject.GetComponent<CanvasGroup>()!;

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void Two_modal_dialogs_get_one_dimming_panel_with_singleModal_else_one_each(bool single, int panels)
    {
        dm.singleModal = single;
        dm.PushChildViewController("Box");
        Headless.Frames(2);
        dm.PushChildViewController("Box2");
        Headless.Frames(2);
        Assert.Equal(panels, Panels());
        // The first panel sits directly below the first dialog.
        var first = dm.viewStack[0].Transform.SiblingIndex;
        // Sibling order is drawing order, so the panel one index lower dims what lies behind the
        // dialog and not the dialog itself.
        Assert.Equal(dm.dialogScreenName, dm.Transform.GetChild(first - 1).Name);
    }

    [Fact]
    public void The_panel_fades_in_and_goes_with_its_dialog()
    {
        dm.PushChildViewController("Box");
        Headless.Frame();
        var panel = dm.Transform.GetChild(dm.viewStack[0].Transform.SiblingIndex - 1).GameObject;
        var image = panel.GetComponent<Image>()!;
        Headless.RunFor(0.1f);
        // The range centres on 0.3, half of the final 0.6, so a jump straight to the end value
        // fails here as surely as a fade that has not begun.
        Assert.InRange(image.Color.a, 0.2f, 0.4f);
        Headless.RunFor(0.2f);
        Assert.Equal(0.6f, image.Color.a, 3);

        dm.PopChildViewController();
        Headless.RunFor(0.1f);
        // The panel must outlive its dialog long enough to fade out; it is destroyed only once
        // that is over.
        Assert.InRange(image.Color.a, 0.2f, 0.4f);
        Headless.RunFor(0.2f);
        Assert.True(panel.IsDestroyed);
        Assert.Equal(0, Panels());
    }

    [Fact]
    public void The_shared_image_fades_out_after_the_last_dialog_and_a_new_one_reverses_the_fade()
    {
        var told = new List<bool>();
        dm.SetFadeAction(told.Add);
        dm.PushChildViewController("Box");
        Assert.True(common.Enabled);
        Headless.RunFor(0.3f);
        Assert.Equal(1f, CommonGroup.Alpha, 3);

        dm.PopChildViewController();
        Headless.RunFor(0.1f);
        var reached = CommonGroup.Alpha;
        Assert.InRange(reached, 0.3f, 0.7f);
        dm.PushChildViewController("Box");
        Headless.Frame();
        // The new fade has to start from the alpha the old one had reached. With reached at 0.5
        // the range is 0.49 to 0.65, so a restart from 0 or a jump to 1 fails.
        Assert.InRange(CommonGroup.Alpha, reached - 0.01f, reached + 0.15f);
        Headless.RunFor(0.3f);
        Assert.Equal(1f, CommonGroup.Alpha, 3);
        Assert.True(common.Enabled);

        dm.PopChildViewController();
        Headless.RunFor(0.4f);
        Assert.Equal(0f, CommonGroup.Alpha, 3);
        Assert.False(common.Enabled);
        // The first false is there although the next push cut that fade-out short, so the callback
        // does not wait for a fade to finish.
        Assert.Equal(new[] { true, false, true, false }, told);
    }

    [Fact]
    public void Back_is_swallowed_while_a_dialog_is_open_even_when_every_dialog_passes()
    {
        ScreenTree.Register("Stubborn", ViewStyle.Modal, setup: s => s.backAnswer = BackResult.Pass);
        ScreenTree.Register("Under", ViewStyle.Full, setup: s => s.acceptBack = true);
        tree.Content.PushChildViewController("Under");
        // Two pages that accept back: had the key got through to the content, one would be popped
        // and the count below would be 1.
        tree.Content.PushChildViewController("Under");
        dm.PushChildViewController("Stubborn");
        Headless.Frames(4);
        Assert.Equal(BackResult.Done, tree.Root.OnBack());
        Assert.Equal(2, tree.Content.GetStackCount());
        // With no dialog open the manager lets the key pass on.
        Assert.Equal(BackResult.Pass, new GameObject("x").AddComponent<SimpleDialogViewControllerManager>().OnBack());
    }

    [Fact]
    public void A_tap_outside_closes_the_dialog_unless_input_is_locked_and_a_tap_on_the_panel_does_not()
    {
        dm.PushChildViewController("Box");
        Headless.Frames(3);
        Headless.Click(new Vector2(640, 360)); // on the panel
        Headless.Frames(2);
        Assert.Single(dm.viewStack);

        ViewControllerManager.SetEventSystemEnabled(false);
        // Calling the handler directly goes round the locked event system, so it is the manager
        // itself that must ignore the tap.
        dm.OnPointerClick(EventSystem.Current!.Pointer);
        Headless.Frames(2);
        Assert.Single(dm.viewStack);
        ViewControllerManager.SetEventSystemEnabled(true);

        Headless.Click(new Vector2(40, 40)); // on the dimming
        Headless.Frames(2);
        Assert.Empty(dm.viewStack);
    }

    [Fact]
    public void A_dialog_that_handles_the_outside_tap_stays()
    {
        // This template has no image at all, so the tap lands on the dimming; the dialog stays
        // only because its handler returns true.
        Assets.RegisterTemplate(ViewControllerManager.DefaultPrefabPath + "Sticky", () =>
        {
            var go = new GameObject("Sticky");
            go.AddComponent<RectTransform>(t => t.Stretch());
            go.AddComponent<StickyDialog>(d => d.viewStyle = ViewStyle.Modal);
            return go;
        });
        dm.PushChildViewController("Sticky");
        Headless.Frames(3);
        Headless.Click(new Vector2(40, 40));
        Headless.Frames(2);
        Assert.Single(dm.viewStack);
        Assert.Equal(1, ((StickyDialog)dm.viewStack[0]).taps);
    }

    /// <summary>
    /// Returning true reports the tap as handled, which keeps the manager from closing the dialog;
    /// the counter shows that one click asks once.
    /// </summary>
    private sealed class StickyDialog : ViewController, IDialogOutsideTouchSupported
    {
        public int taps;
        public bool OnDialogOutsideTouch() { taps++; return true; }
    }

    [Fact]
    public void A_message_box_without_okaction_shows_only_cancel_labelled_from_the_text_table()
    {
        dm.PushChildViewController("Box", new JsonDict { ["message"] = "Hello", ["messageshadow"] = true });
        Headless.Frames(2);
        var box = (DialogViewController)dm.viewStack[0];
        Assert.Equal("Hello", box.message!.Value);
        // The template adds no Shadow, so this one comes from the messageshadow argument.
        Assert.NotNull(box.message.GameObject.GetComponent<Shadow>());
        Assert.False(box.oktext!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal("[MES_CANCEL]", box.canceltext!.Value);

        var oks = 0;
        // Given an okaction, the box shows its OK button and takes both labels from the arguments
        // instead of the text table.
        dm.PushChildViewController("Box2", new JsonDict { ["okaction"] = (Action)(() => oks++), ["oktext"] = "Yes", ["canceltext"] = "No" });
        Headless.Frames(2);
        var box2 = (DialogViewController)dm.viewStack[^1];
        Assert.True(box2.oktext!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal(("Yes", "No"), (box2.oktext.Value, box2.canceltext!.Value));
        box2.OnOk();
        Assert.Equal(1, oks);
        Assert.Equal(2, dm.GetStackCount()); // the action decides whether the box closes
    }
}
