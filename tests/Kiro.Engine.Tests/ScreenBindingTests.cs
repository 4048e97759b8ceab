/*
 * Tests UI helper components in three classes: text, colour, touch and mesh helpers, the timed
 * sweeps of ScrollRectAnchorLink, and the way NestedScrollRect shares a drag with a scroll view
 * around it. Each test builds its objects on a headless engine, sets components up in the
 * AddComponent callback or right after, and where something works over time it advances frames by
 * hand before it looks. Dispose resets the engine, and the first class also puts back the static
 * settings it changes.
 */
using System.Numerics;
using Kiro;
using Kiro.UI;

[Collection(ScreenFixture.Name)]
public class ScreenBindingTests : IDisposable
{
    private readonly string? savedLanguage = null;

    public ScreenBindingTests()
    {
        Headless.Start();
        // Unknown keys come back marked with "?", so a binding that asks for the wrong key shows
        // up in the compared text.
        TextKeys.Lookup = k => k switch { "MES_OK" => "OK", "MES_HELLO" => "Hello", _ => "?" + k };
    }

    public void Dispose()
    {
        // These settings are static and would reach the next test. With this lookup a key is shown
        // as itself.
        TextKeys.Lookup = k => k;
        TouchParticle.TouchEnableCount = 0;
        Device.Language = savedLanguage ?? "en";
        Engine.Reset();
    }

    /// <summary>A touch-feedback layer stretched over a fresh canvas.</summary>
    private static TouchParticle TouchLayer()
    {
        var layer = new GameObject("Touch", CanvasRoot().Transform);
        layer.AddComponent<RectTransform>(r => r.Stretch());
        return layer.AddComponent<TouchParticle>(p => p.texture = new Texture2D("t", 96, 96));
    }

    private static GameObject CanvasRoot()
    {
        var root = new GameObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        return root;
    }

    [Fact]
    public void Text_binding_takes_the_template_text_as_key_and_rebinds_switched_off_texts_too()
    {
        var root = CanvasRoot();
        var a = new GameObject("A", root.Transform);
        // A has no textId, so its own text serves as the key. B has no text and is given the key
        // directly.
        a.AddComponent<Text>(t => t.Value = "MES_OK");
        var ba = a.AddComponent<BindingText>();
        var b = new GameObject("B", root.Transform);
        b.AddComponent<Text>();
        var bb = b.AddComponent<BindingText>(x => x.textId = "MES_HELLO");
        Headless.Frame();
        Assert.Equal("OK", a.GetComponent<Text>()!.Value);
        Assert.Equal("Hello", b.GetComponent<Text>()!.Value);
        Assert.False(ba.Enabled); // done: switched itself off

        // B is inactive while the language changes, so RebindAll must look at inactive objects
        // too. A already shows "OK" by now; it can only become "fr:MES_OK" because the binding
        // kept its key.
        b.SetActive(false);
        TextKeys.Lookup = k => "fr:" + k;
        BindingText.RebindAll(root);
        Assert.Equal("fr:MES_OK", a.GetComponent<Text>()!.Value);
        Assert.Equal("fr:MES_HELLO", b.GetComponent<Text>()!.Value);
        // Takes effect in the call itself, without a frame and on an inactive object.
        bb.SetTextId("MES_OK");
        Assert.Equal("fr:MES_OK", b.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Localized_text_keeps_the_template_text_and_retries_until_the_language_matches()
    {
        // There is no entry for "de", so the template text stays and the component remains enabled
        // to try again in later frames.
        Device.Language = "de";
        var go = new GameObject("L");
        go.AddComponent<RectTransform>();
        go.AddComponent<Text>(t => t.Value = "template");
        var b = go.AddComponent<BindingLocalizationText>(x =>
        {
            x.localizationTexts.Add(new BindingLocalizationText.Entry { lang = "fr", text = "bonjour" });
            x.localizationTexts.Add(new BindingLocalizationText.Entry { lang = "ja", text = "こんにちは" });
        });
        Headless.Frames(3);
        Assert.Equal("template", go.GetComponent<Text>()!.Value);
        Assert.True(b.Enabled);
        // The next frame finds the "ja" entry, sets the text and ends the retries by switching the
        // component off.
        Device.Language = "ja";
        Headless.Frame();
        Assert.Equal("こんにちは", go.GetComponent<Text>()!.Value);
        Assert.False(b.Enabled);
    }

    /// <summary>
    /// The threshold is dpi × 0.05: 480 gives 24. A dpi of 0 means unknown, and the fallback 320
    /// gives 16.
    /// </summary>
    [Theory]
    [InlineData(480f, 24)]
    [InlineData(0f, 16)]
    public void Drag_threshold_follows_the_dpi(float dpi, int pixels) =>
        Assert.Equal(pixels, EventSystemDpiDragThreshold.ThresholdFor(dpi, 0.05f, 320f));

    [Fact]
    public void The_threshold_component_sets_the_event_system_and_removes_itself()
    {
        // The dpi and the event system must both be in place before the component is added,
        // because it does its work and removes itself without waiting for a frame.
        Screen.SetSize(1280, 720, 480f);
        var es = EventSystem.Ensure();
        var go = new GameObject("T");
        go.AddComponent<EventSystemDpiDragThreshold>();
        Assert.Equal(24, es.PixelDragThreshold);
        Assert.Null(go.GetComponent<EventSystemDpiDragThreshold>());
    }

    [Fact]
    public void Named_colours_let_a_later_duplicate_win_and_give_white_for_unknown_names()
    {
        var colors = new BindingNamedColors();
        // Two different reds under one name, so the result shows which entry the lookup kept.
        colors.colorList.Add(new BindingNamedColors.Entry { name = "red", value = new Color(1, 0, 0) });
        colors.colorList.Add(new BindingNamedColors.Entry { name = "red", value = new Color(0.5f, 0, 0) });
        Assert.Equal(new Color(0.5f, 0, 0), colors.GetColor("red"));
        Assert.Equal(Color.white, colors.GetColor("blue"));
    }

    [Fact]
    public void Touch_feedback_follows_the_held_pointer_and_is_silenced_by_a_negative_count()
    {
        var tp = TouchLayer();
        Headless.Frame();

        Headless.PointerDown(new Vector2(300, 200));
        Headless.Frames(10);
        Assert.InRange(tp.particles.Count, 5, 11);
        Assert.All(tp.particles, q => Assert.InRange(Vector2.Distance(q.position, new Vector2(300, 200)), 0, 30f * tp.rscaleMax * 1.5f));
        Headless.PointerUp();
        // Longer than the half second a particle lives, so even one made just before the release
        // has gone.
        Headless.RunFor(0.6f);
        Assert.Empty(tp.particles); // each lives half a second

        // Takes the count from zero to below it, which stops new particles. EffectEnable at the
        // end makes up for it, since the count is static.
        TouchParticle.EffectDisable();
        Headless.PointerDown(new Vector2(300, 200));
        Headless.Frames(10);
        Assert.Empty(tp.particles);
        Headless.PointerUp();
        TouchParticle.EffectEnable();
    }

    [Fact]
    public void Touch_feedback_is_smaller_only_while_the_pointer_moves()
    {
        var tp = TouchLayer();
        Headless.Frame();
        Headless.PointerDown(new Vector2(300, 200));
        Headless.RunFor(0.2f);
        Headless.MovePointer(new Vector2(340, 200));
        Headless.Frame();
        // New particles go to the end of the list, so the last one was made in the frame that saw
        // the pointer move. Its start scale is drawn from the usual range with both ends halved.
        Assert.InRange(tp.particles[^1].startScale, tp.startScaleMin / 2, tp.startScaleMax / 2);
        Headless.Frame(); // resting again from this frame on
        Assert.InRange(tp.particles[^1].startScale, tp.startScaleMin, tp.startScaleMax);
        Headless.PointerUp();
    }

    [Fact]
    public void A_mesh_replaces_the_graphic_quad_scaled_to_its_rectangle()
    {
        // The triangle spans -1 to 1 both ways and is stretched over the rectangle from (100, 100)
        // to (300, 200): x = -1 becomes 100, x = 0 becomes 200, and y = 1 becomes 200.
        var mesh = new Mesh("tri", new[] { new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(0, 1, 0) },
            new Vector3[3], new Vector2[3], new[] { 0, 1, 2 });
        var ui = new UIMesh();
        ui.AddRect(100, 100, 300, 200, 0, 0, 1, 1, new Color32(255, 255, 255, 255));
        new GameObject("m").AddComponent<uGuiMeshRenderer>(m => m.mesh = mesh).ModifyMesh(ui, 0, 1f);
        var q = Assert.Single(ui.Quads);
        Assert.Equal(new Vector2(100, 100), q.P0);
        Assert.Equal(new Vector2(300, 100), q.P1);
        Assert.Equal(new Vector2(200, 200), q.P2);
        // A triangle is stored as a quad whose last corner repeats the third.
        Assert.Equal(q.P2, q.P3);
    }

    [Fact]
    public void Particles_age_through_their_frames_and_draw_as_rotated_quads()
    {
        // Frames 0 to 7 are eight steps. Half of the lifetime gives frame 4, and p = 1 stays on 7
        // instead of running on to 8.
        var q = new uGuiParticle { startFrame = 0, endFrame = 7, lifeTime = 1, startScale = 10, endScale = 30, p = 0 };
        Assert.Equal(0, q.Frame);
        q.p = 0.5f;
        Assert.Equal(4, q.Frame);
        q.p = 1f;
        Assert.Equal(7, q.Frame);
        // Halfway between 10 and 30. The with expression works on a copy, so q itself keeps p = 1.
        Assert.Equal(20f, (q with { p = 0.5f }).Size(null));

        Span<Vector2> c = stackalloc Vector2[4];
        uGuiParticleBase.Corners(new uGuiParticle { position = new Vector2(10, 10) }, 2f, c);
        // No rotation: corners at 225°, 315°, 45°, 135°, one unit from the centre.
        Assert.Equal(10 - MathF.Sqrt(0.5f), c[0].X, 4);
        Assert.Equal(10 - MathF.Sqrt(0.5f), c[0].Y, 4);
        Assert.Equal(10 + MathF.Sqrt(0.5f), c[2].X, 4);
        Assert.Equal(10 + MathF.Sqrt(0.5f), c[2].Y, 4);
    }
}

[Collection(ScreenFixture.Name)]
public class ScreenScrollLinkTests : IDisposable
{
    private readonly ScrollRect scroll;
    private readonly RectTransform target;
    private readonly ScrollRectAnchorLink link;

    /// <summary>
    /// Builds a 300 high view over 1200 high content, which leaves 900 to scroll. The normalized
    /// position is 1 at the top and 0 at the bottom. The item's centre lies 600 below the top of
    /// the content.
    /// </summary>
    public ScreenScrollLinkTests()
    {
        Headless.Start();
        var root = new GameObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var view = new GameObject("View", root.Transform);
        view.AddComponent<RectTransform>(r => r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300)));
        var content = new GameObject("Content", view.Transform);
        var crt = content.AddComponent<RectTransform>(r => r.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(400, 1200)));
        var item = new GameObject("Item", content.Transform);
        target = item.AddComponent<RectTransform>(r => r.Place(new Vector2(0.5f, 1f), new Vector2(0, -600), new Vector2(400, 100), new Vector2(0.5f, 0.5f)));
        scroll = view.AddComponent<ScrollRect>(s =>
        {
            s.Content = crt;
            s.Horizontal = false;
        });
        // Starts switched off, so nothing moves before a test calls Link.
        link = view.AddComponent<ScrollRectAnchorLink>(l => l.Enabled = false);
        // Lets the layout settle, because the positions read and the link's target both depend on
        // it.
        Headless.Frames(2);
    }

    public void Dispose() => Engine.Reset();

    [Fact]
    public void With_no_sweep_time_the_view_jumps_in_the_next_late_step_and_locks_when_asked()
    {
        var before = scroll.NormalizedPosition;
        link.Link(target, 0f, 0f, true);
        // Link only records the request; the view moves when the next frame runs.
        Assert.Equal(before, scroll.NormalizedPosition);
        Headless.Frame();
        // 1 - ((0 * 0.5 - 0.5) * 100 - (-600)) / (1200 - 300)
        Assert.Equal(1f - 550f / 900f, scroll.VerticalNormalizedPosition, 3);
        Assert.False(link.Enabled);
        // The lock asked for with the last argument is the ScrollRect being disabled once the
        // target is reached.
        Assert.False(scroll.Enabled);
    }

    [Fact]
    public void A_delayed_link_sweeps_from_where_the_view_is_when_it_starts()
    {
        // Without sweep time this brings the view to about 0.389 in the next frame, before the
        // delayed link below starts.
        link.Link(target, 0f, 0f, false);
        var far = new GameObject("Far", target.Transform.Parent);
        // At 1100 down, this item would need 1050 of scrolling where 900 is possible, so the sweep
        // ends at the bottom, 0.
        var farRt = far.AddComponent<RectTransform>(r => r.Place(new Vector2(0.5f, 1f), new Vector2(0, -1100), new Vector2(400, 100), new Vector2(0.5f, 0.5f)));
        // Waits 0.2 seconds, then sweeps for 1. If it took its starting point now, it would first
        // jump back up to where the view stands before the link above has acted.
        link.MultiLink(farRt, 0f, 0.2f, 1f, false);
        Headless.Frame();
        var reached = scroll.VerticalNormalizedPosition;
        Assert.Equal(1f - 550f / 900f, reached, 3);
        Headless.RunFor(0.25f);
        // Moving on towards the far item, not back to where the view stood when the link was made.
        Assert.InRange(scroll.VerticalNormalizedPosition, 0f, reached);
        // Together with the 0.25 above this makes 1.35 seconds, past the 1.2 that delay and sweep
        // need.
        Headless.RunFor(1.1f);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_sweep_eases_out_over_game_time()
    {
        // Read before linking, as the expected midpoint is worked out from it.
        var from = scroll.VerticalNormalizedPosition;
        link.Link(target, 0f, 1f, false);
        Headless.RunFor(0.5f);
        var to = 1f - 550f / 900f;
        var mid = scroll.VerticalNormalizedPosition;
        // cubic-out at one half is 0.875 of the way
        Assert.Equal(from + (to - from) * 0.875f, mid, 1);
        Headless.RunFor(0.6f);
        Assert.Equal(to, scroll.VerticalNormalizedPosition, 3);
        // No lock was asked for, so the user can still scroll afterwards.
        Assert.True(scroll.Enabled);
    }
}

[Collection(ScreenFixture.Name)]
public class ScreenNestedScrollTests : IDisposable
{
    public void Dispose() => Engine.Reset();

    // A vertical list in a 200 × 200 view; with a pager, the view sits in a horizontal scroll view.
    private static (NestedScrollRect list, RectTransform content, ScrollRect? pager) Build(bool withPager)
    {
        var canvas = UIKit.Start();
        // The list's parent: the canvas itself, or the pages inside the pager.
        Component host = canvas;
        ScrollRect? pager = null;
        if (withPager)
        {
            var outer = UIKit.Node("pager", canvas, Vector2.Zero, new(100, 100), new(200, 200));
            outer.Pivot = Vector2.Zero;
            // Gives the pointer something to hit in the view's area.
            outer.Add<Image>();
            var pages = UIKit.Node("pages", outer, new(0, 1), Vector2.Zero, new(600, 200));
            pages.Pivot = new(0, 1);
            pager = outer.Add<ScrollRect>();
            pager.Content = pages;
            pager.Vertical = false;
            // Without inertia the content moves only with the pointer and does not drift on after
            // the release.
            pager.Inertia = false;
            host = pages;
        }
        // Both layouts put the view at (100, 100) with a size of 200 × 200, so the same drag
        // starts inside it either way.
        var view = UIKit.Node("view", host, withPager ? new(0, 1) : Vector2.Zero, withPager ? Vector2.Zero : new(100, 100), new(200, 200));
        view.Pivot = withPager ? new(0, 1) : Vector2.Zero;
        view.Add<Image>();
        var content = UIKit.Node("content", view, new(0, 1), Vector2.Zero, new(200, 600));
        content.Pivot = new(0, 1);
        var list = view.Add<NestedScrollRect>();
        list.Content = content;
        list.Horizontal = false;
        list.Inertia = false;
        // Clamped content cannot be pulled past its ends, so a shift seen after the drag is real
        // scrolling and not elastic overshoot.
        list.Movement = ScrollRect.MovementType.Clamped;
        UIKit.Layout(2);
        return (list, content, pager);
    }

    /// <summary>
    /// Moves 30 left and 20 up in each of three frames, from (150, 150) to (60, 210). The sideways
    /// part is the larger one, which decides who gets the drag, while the upward part is still
    /// enough to move a vertical list.
    /// </summary>
    private static void DiagonalDrag()
    {
        Headless.PointerDown(new(150, 150));
        Headless.Frame();
        for (var i = 1; i <= 3; i++)
        {
            Headless.MovePointer(new Vector2(150 - 30 * i, 150 + 20 * i));
            Headless.Frame();
        }
        Headless.PointerUp();
        Headless.Frame();
    }

    [Fact]
    public void A_mostly_sideways_drag_goes_to_the_pager_around_a_vertical_list()
    {
        var (_, content, pager) = Build(withPager: true);
        DiagonalDrag();
        // The list must not take even the upward 60 of the drag; the whole gesture belongs to the
        // pager.
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
        Assert.True(pager!.Content!.AnchoredPosition.X < -1);
    }

    [Fact]
    public void With_nothing_around_to_take_it_the_list_keeps_a_mostly_sideways_drag()
    {
        var (_, content, _) = Build(withPager: false);
        DiagonalDrag();
        // The list follows only the upward part of the movement, which pushes its content up and
        // makes Y positive.
        Assert.True(content.AnchoredPosition.Y > 1);
    }
}
