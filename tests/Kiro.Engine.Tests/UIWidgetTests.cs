/*
 * Checks text, image, outline and scroll widgets by running headless frames and reading back their
 * layout, the canvas mesh or the content position. Each test starts a fresh canvas, builds its
 * nodes, runs frames and only then asserts, since a changed property takes effect in the next
 * layout. The box font from UIKit.Start makes widths easy to work out: a Latin glyph is half the
 * font size wide, others are the full size. The last test measures memory instead and demands that
 * an unchanging tree allocates nothing per frame.
 */
using System.Numerics;
using Kiro;
using Kiro.UI;

public class UIWidgetTests
{
    /// <summary>
    /// Anchor and pivot are both the bottom left corner, so the rectangle starts at the canvas
    /// origin. At the default size 20 a Latin glyph is 10 wide and a kana 20.
    /// </summary>
    private static Text MakeText(Canvas canvas, string value, Vector2 size, int fontSize = 20)
    {
        var rt = UIKit.Node("text", canvas, Vector2.Zero, Vector2.Zero, size);
        rt.Pivot = Vector2.Zero;
        var t = rt.Add<Text>();
        t.FontSize = fontSize;
        t.Value = value;
        return t;
    }

    [Fact]
    public void TextLayoutIsCachedUntilTextOrSizeChanges()
    {
        var canvas = UIKit.Start();
        var t = MakeText(canvas, "hello world", new(300, 50));
        // The first frames let the layout settle; only the differences from this count matter, not
        // its value.
        UIKit.Layout(3);
        var count = t.Layout.LayoutCount;
        UIKit.Layout(5);
        Assert.Equal(count, t.Layout.LayoutCount);

        t.Value = "hello world";            // same text: nothing to do
        UIKit.Layout();
        Assert.Equal(count, t.Layout.LayoutCount);

        t.Value = "goodbye";
        UIKit.Layout();
        // Exactly one more layout per change: a second one would mean wasted work, none would mean
        // stale text.
        Assert.Equal(count + 1, t.Layout.LayoutCount);
        t.RectTransform.SizeDelta = new(100, 50);
        UIKit.Layout();
        Assert.Equal(count + 2, t.Layout.LayoutCount);
    }

    [Fact]
    public void TextWrapsJapaneseWithKinsokuAndDrawsIconGlyphs()
    {
        var canvas = UIKit.Start();
        // Japanese glyphs are 20 wide at size 20: five fit in 100, but 。 may not start a line.
        var t = MakeText(canvas, "あいうえお。かき", new(100, 200));
        var icons = MakeText(canvas, "\uE000:5/10 \uE010\uE011", new(400, 40));
        UIKit.Layout();
        // Five kana fill the 100 exactly, which would leave 。 at the start of line two, so お moves
        // down with it.
        Assert.Equal("あいうえ\nお。かき", t.Layout.LaidOutText);
        // one quad per visible glyph: 8 kana/punctuation
        Assert.Equal(8, t.Layout.Quads.Count);
        // icon glyphs are our own shapes, packed in the atlas like any glyph
        Assert.Equal(8, icons.Layout.Quads.Count); // nine characters, the space draws nothing
        Assert.All(icons.Layout.Quads, q => Assert.True(q.W > 0 && q.H > 0));
    }

    [Fact]
    public void TextWhoseWidestLineFitsKeepsItsLineFeedsAndSpaces()
    {
        var canvas = UIKit.Start();
        // Latin glyphs are 10 wide at size 20: each line fits in 70, both together would not.
        var t = MakeText(canvas, "aaaa\n  bb", new(70, 100));
        var h = MakeText(canvas, "aaaa\n  bb", new(70, 100));
        // The first text wraps in its layout, so LaidOutText is checked. This one leaves wrapping
        // to the component, which rewrites Value, so Value is checked.
        h.Wrap = false;
        h.GameObject.AddComponent<TextHyphenation>();
        UIKit.Layout(3);
        Assert.Equal("aaaa\n  bb", t.Layout.LaidOutText);
        Assert.Equal("aaaa\n  bb", h.Value);
    }

    [Fact]
    public void RichTextColourAndSizeTagsAreAppliedNotDrawn()
    {
        var canvas = UIKit.Start();
        var t = MakeText(canvas, "a<color=red>b</color><size=40>c</size><material=1><quad size=20/></material><x>", new(400, 100));
        t.Color = Color.white;
        UIKit.Layout();
        var q = t.Layout.Quads;
        Assert.Equal(6, q.Count); // a, b, c, then the unknown tag drawn as its three characters
        Assert.Equal(new Color32(255, 255, 255, 255), q[0].Color);
        Assert.Equal(new Color32(255, 0, 0, 255), q[1].Color);
        Assert.Equal(40, q[2].H); // size 40 glyph
        Assert.Equal(20, q[0].H);
        // Y in layout quads grows downward from the top, so the lower glyph has the larger Y.
        Assert.True(q[0].Y > q[2].Y); // small glyph sits lower: shared baseline
    }

    [Fact]
    public void BestFitShrinksUntilTheTextFits()
    {
        var canvas = UIKit.Start();
        var t = MakeText(canvas, "aaaaaaaaaa", new(100, 100));
        t.BestFit = true;
        t.BestFitMinSize = 8; t.BestFitMaxSize = 60;
        // Without wrapping the width decides: at 21 a glyph is 10 wide and ten take exactly 100,
        // while at 22 it is 11 wide and they would need 110.
        t.Wrap = false;
        UIKit.Layout();
        // ten Latin glyphs of half the pixel size (rounded down): 21 is the largest that fits 100
        Assert.Equal(21, t.Layout.UsedFontSize);
    }

    [Fact]
    public void AlignmentPlacesTheBlockInTheRectangle()
    {
        var canvas = UIKit.Start();
        var t = MakeText(canvas, "ab", new(100, 100));
        t.Alignment = TextAnchor.MiddleCenter;
        UIKit.Layout();
        var q = t.Layout.Quads;
        Assert.Equal(40, q[0].X, 1);   // 20 wide line centred in 100
        // A 20 high line centred in 100 starts near 40; the range leaves room for the font's line
        // metrics.
        Assert.True(q[0].Y > 30 && q[0].Y < 50);
    }

    [Fact]
    public void TextHyphenationWrapsOnceAndAgainWhenTheWidthChanges()
    {
        var canvas = UIKit.Start();
        var t = MakeText(canvas, "aaa bbb ccc", new(70, 100));
        t.Wrap = false; // the component does the wrapping
        var hyp = t.GameObject.AddComponent<TextHyphenation>();
        UIKit.Layout(3);
        // The whole text is 110 wide and the box 70. "aaa bbb" takes exactly 70 and stays
        // together, so only the last space becomes a line feed.
        Assert.Equal("aaa bbb\nccc", t.Value);
        // The component turns itself off once it has wrapped, yet the width changes below must
        // still make it wrap again.
        Assert.False(hyp.Enabled);

        t.RectTransform.SizeDelta = new(200, 100);
        UIKit.Layout(3);
        Assert.Equal("aaa bbb ccc", t.Value); // the original again, not the wrapped text

        // A value set from outside replaces the remembered original. At 20 per glyph, three fit in
        // 70 (60 wide) and the other two go to the next line.
        t.Value = "「あいうえ";
        t.RectTransform.SizeDelta = new(70, 100);
        UIKit.Layout(3);
        Assert.Equal("「あい\nうえ", t.Value);

        t.BestFit = true;
        t.Value = "aaa bbb ccc";
        UIKit.Layout(3);
        Assert.Equal("aaa bbb ccc", t.Value); // best fit texts are never re-wrapped
    }

    [Fact]
    public void FilledImageShrinksWithTheFillAmount()
    {
        var canvas = UIKit.Start();
        var rt = UIKit.Node("bar", canvas, Vector2.Zero, Vector2.Zero, new(200, 20));
        rt.Pivot = Vector2.Zero;
        var bar = rt.Add<Image>();
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.25f;
        UIKit.Layout();
        var quads = canvas.Mesh.Quads;
        // The bar starts at X 0 and is 200 wide, so a quarter of it ends at 50.
        Assert.Equal(50, quads.Max(q => q.P1.X), 1);
        bar.FillAmount = 0;
        UIKit.Layout();
        // The bar is the sole graphic on the canvas, so an empty mesh shows that a zero fill emits
        // no quad at all, not one of zero width.
        Assert.Empty(canvas.Mesh.Quads);
    }

    [Fact]
    public void OutlineDrawsCopiesBehindTheOriginal()
    {
        var canvas = UIKit.Start();
        var t = MakeText(canvas, "a", new(100, 40));
        var outline = t.GameObject.AddComponent<Outline>();
        outline.EffectDistance = new(2, 2);
        UIKit.Layout();
        var quads = canvas.Mesh.Quads;
        // Eight shifted copies plus the glyph itself. Quads are drawn in list order, so the copies
        // must come first to lie behind it.
        Assert.Equal(9, quads.Count);
        Assert.Equal(255, quads[^1].Color.r); // the white original is drawn last
        Assert.Equal(0, quads[0].Color.r);
        Assert.Equal(quads[^1].P0 + new Vector2(-2, -2), quads[0].P0);
    }

    [Fact]
    public void ScrollViewDragsClampsScrollsAndReportsNormalisedPosition()
    {
        var canvas = UIKit.Start();
        var view = UIKit.Node("view", canvas, Vector2.Zero, new(100, 100), new(200, 200));
        view.Pivot = Vector2.Zero;
        view.Add<Image>();
        view.Add<Mask>();
        var content = UIKit.Node("content", view, new(0, 1), Vector2.Zero, new(200, 600));
        content.Pivot = new(0, 1);
        var scroll = view.Add<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Movement = ScrollRect.MovementType.Clamped;
        scroll.Inertia = false;
        UIKit.Layout(2);
        // The content is 600 high in a 200 high view, so it can travel 400. The normalised
        // position is 1 at the top and 0 at the bottom.
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3); // at the top

        // drag up by 100: the content follows the pointer
        Headless.PointerDown(new(200, 150));
        // Every pointer change gets its own frame, so that press, moves and release are each
        // handled as a separate step.
        Headless.Frame();
        Headless.MovePointer(new(200, 200));
        Headless.Frame();
        Headless.MovePointer(new(200, 250));
        Headless.Frame();
        Headless.PointerUp();
        Headless.Frame();
        Assert.Equal(100, content.AnchoredPosition.Y, 1);
        // 100 of the 400 units are scrolled, so 1 - 100 / 400 = 0.75.
        Assert.Equal(0.75f, scroll.VerticalNormalizedPosition, 2);

        // the wheel scrolls, and the content never leaves the viewport
        for (var i = 0; i < 20; i++) { InputDevice.AddWheel(-1); Headless.Frame(); }
        // Twenty notches push beyond the end, and clamped movement stops at 600 - 200 = 400.
        Assert.Equal(400, content.AnchoredPosition.Y, 1);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 2);

        scroll.VerticalNormalizedPosition = 0.5f;
        UIKit.Layout();
        // The position can be set as well as read: half of the 400 units of travel is 200.
        Assert.Equal(200, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void FlickKeepsMovingWithInertiaThenStops()
    {
        var canvas = UIKit.Start();
        var view = UIKit.Node("view", canvas, Vector2.Zero, new(100, 100), new(200, 200));
        view.Pivot = Vector2.Zero;
        view.Add<Image>();
        // With 4000 units of content in a 200 high view, the flick has ample room to coast before
        // any edge could stop it.
        var content = UIKit.Node("content", view, new(0, 1), Vector2.Zero, new(200, 4000));
        content.Pivot = new(0, 1);
        var scroll = view.Add<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        UIKit.Layout(2);
        Headless.PointerDown(new(200, 150));
        Headless.Frame();
        // Twenty units in each of five frames give the content a speed to keep when the pointer is
        // released.
        for (var i = 1; i <= 5; i++) { Headless.MovePointer(new(200, 150 + 20 * i)); Headless.Frame(); }
        Headless.PointerUp();
        Headless.Frame();
        var atRelease = content.AnchoredPosition.Y;
        Headless.RunFor(0.5f);
        Assert.True(content.AnchoredPosition.Y > atRelease + 20);
        Headless.RunFor(5f);
        // The velocity must become exactly zero, not just very small, or the content would go on
        // moving by tiny steps.
        Assert.Equal(0, scroll.Velocity.Y);
    }

    [Fact]
    public void SteadyFrameAllocatesNothing()
    {
        var canvas = UIKit.Start();
        var panel = UIKit.Node("panel", canvas, new(0.5f, 0.5f), Vector2.Zero, new(500, 400));
        var img = panel.Add<Image>();
        img.CornerRadius = 12; img.ShadowSize = 10; img.BorderWidth = 2;
        var col = UIKit.Node("col", panel, Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch(10, 10, 10, 10);
        col.Add<VerticalLayoutGroup>().Spacing = 4;
        for (var i = 0; i < 5; i++)
        {
            var row = UIKit.Node("row" + i, col, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            row.Add<LayoutElement>().PreferredHeight = 30;
            row.Add<Text>().Value = "Row " + i + " \uE000 テキスト";
            row.Add<Button>();
            row.Add<Outline>();
        }
        UIKit.Layout(10);
        // The pointer rests inside the panel while memory is measured. Ten more frames pass first,
        // so that whatever its arrival sets off is not counted.
        Headless.MovePointer(new(640, 360));
        UIKit.Layout(10);
        // A frame that allocates does so every time; a one-off (the runtime warming a method up)
        // shows in one window only. So the quietest of three windows must be silent.
        var quietest = long.MaxValue;
        for (var w = 0; w < 3; w++)
        {
            // The counter covers the current thread alone, so the frames must run on the test's
            // own thread to be measured.
            var before = GC.GetAllocatedBytesForCurrentThread();
            UIKit.Layout(30);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, quietest);
    }
}
