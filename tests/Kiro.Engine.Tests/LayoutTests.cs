/*
 * Builds small UI trees with UIKit, runs the layout and compares the resulting rectangles, scale
 * factors and text with numbers worked out by hand. A test makes its canvas with UIKit.Start, sets
 * anchors, pivots or layout components, and calls UIKit.Layout before it reads a result; only the
 * scale factor test calls a Canvas directly. Canvas coordinates have their origin at the bottom
 * left with y growing upward, so expected values for things hung from the top start at 720.
 */
using System.Numerics;
using Kiro;
using Kiro.UI;

public class LayoutTests
{
    /// <summary>
    /// Takes the lower-left corner and the size, compared to two decimals so that float rounding in
    /// the layout does not fail a test.
    /// </summary>
    private static void Near(UIRect r, float x, float y, float w, float h)
    {
        Assert.Equal(x, r.X, 2); Assert.Equal(y, r.Y, 2);
        Assert.Equal(w, r.Width, 2); Assert.Equal(h, r.Height, 2);
    }

    [Fact]
    public void AnchorsPivotAndOffsetsPlaceElements()
    {
        // Without a size the canvas comes out at 1280 × 720: a 400 × 300 panel centred on (640,
        // 360) starts at (440, 210).
        var canvas = UIKit.Start();
        var panel = UIKit.Node("panel", canvas, new(0.5f, 0.5f), new(0, 0), new(400, 300));
        // top-right corner, pivot top-right, 10 in from both edges
        var badge = UIKit.Node("badge", panel, new(1, 1), new(-10, -10), new(50, 20));
        // stretched over the bottom half with a 5 inset
        var strip = UIKit.Node("strip", panel, new(0, 0), Vector2.Zero, Vector2.Zero);
        strip.AnchorMin = new(0, 0); strip.AnchorMax = new(1, 0.5f);
        strip.Pivot = new(0.5f, 0.5f);
        // Offsets are measured from the two anchor corners. The lower half of the panel is 400 ×
        // 150, and 5 off each side leaves 390 × 140 starting at (445, 215).
        strip.OffsetMin = new(5, 5); strip.OffsetMax = new(-5, -5);
        UIKit.Layout();

        Near(panel.CanvasRect, 440, 210, 400, 300);
        Near(badge.CanvasRect, 440 + 400 - 10 - 50, 210 + 300 - 10 - 20, 50, 20);
        Near(strip.CanvasRect, 445, 215, 390, 140);
    }

    [Fact]
    public void ScaleAboutThePivotAndCanvasScaleFollowTheWindow()
    {
        var canvas = UIKit.Start(2560, 1440);
        var panel = UIKit.Node("panel", canvas, new(0, 0), new(100, 100), new(200, 100));
        panel.Pivot = new(0.5f, 0.5f);
        // The pivot point (100, 100) stays put while 200 × 100 shrinks to 100 × 50 around it, so
        // the corner lands on (50, 75). The window is twice 1280 × 720, which doubles all four
        // numbers in ScreenRect.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        UIKit.Layout();

        Assert.Equal(2f, canvas.ScaleFactor, 3);
        Near(panel.CanvasRect, 100 - 50, 100 - 25, 100, 50);
        Near(panel.ScreenRect, 100, 150, 200, 100);
    }

    /// <summary>
    /// At 1280 × 1440 the ratios to 1280 × 720 are 1 and 2, and their geometric mean is 1.41. At
    /// 640 × 360 the ratio 0.5 is lifted to the minimum 0.6. That minimum grows with dpi / 96 /
    /// density: 192 dpi gives 1.2 at density 1 but 0.6 at density 2.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 96, 1, 1.0f)]
    [InlineData(1920, 1080, 96, 1, 1.5f)]
    [InlineData(1280, 1440, 96, 1, 1.41f)] // tall window: width and height blended
    [InlineData(640, 360, 96, 1, 0.6f)]    // never below a readable size
    [InlineData(640, 360, 192, 2, 0.6f)]   // HiDPI drawn in points: the same
    [InlineData(1280, 720, 192, 1, 1.2f)]  // raw pixels of a 192-dpi screen: the minimum doubles
    [InlineData(2560, 1440, 192, 1, 2.0f)]
    public void ScaleFactorFollowsTheWindowAndItsDpi(int w, int h, float dpi, float density, float expected)
    {
        var canvas = new Canvas();
        Assert.Equal(expected, canvas.ComputeScaleFactor(w, h, dpi, density), 2);
    }

    [Fact]
    public void HiDpiRasterisesTextAtDevicePixelsWithTheSameLayout()
    {
        var canvas = UIKit.Start();
        try
        {
            // PixelDensity is static, so it is put back in the finally block; left at 2 it would
            // change later tests. It has to be set before Layout, which makes the glyphs.
            UIRoot.PixelDensity = 2f;
            var rt = UIKit.Node("t", canvas, Vector2.Zero, Vector2.Zero, new(200, 40));
            rt.Pivot = Vector2.Zero;
            var t = rt.Add<Text>();
            t.FontSize = 20;
            t.Value = "ab";
            UIKit.Layout();
            Assert.Equal(40, t.Layout.Quads[0].H); // glyphs made 40 device pixels high...
            var quad = canvas.Mesh.Quads[0];
            Assert.Equal(20, quad.P2.Y - quad.P1.Y, 2); // ...drawn 20 screen units high
            Assert.Equal(20, t.PreferredWidth, 2);
        }
        finally { UIRoot.PixelDensity = 1f; }
    }

    [Fact]
    public void VerticalGroupStacksChildrenWithPaddingSpacingAndFlexibleSpace()
    {
        var canvas = UIKit.Start();
        var col = UIKit.Node("col", canvas, new(0, 1), Vector2.Zero, new(200, 400));
        col.Pivot = new(0, 1);
        var g = col.Add<VerticalLayoutGroup>();
        // The first two numbers are the horizontal padding, the last two the vertical: children
        // are 200 - 20 = 180 wide and the first one starts 20 below the top.
        g.Padding = new Padding(10, 10, 20, 20);
        g.Spacing = 5;
        g.ChildForceExpandWidth = true;
        RectTransform Child(string n, float pref, float flex)
        {
            var c = UIKit.Node(n, col, Vector2.Zero, Vector2.Zero, Vector2.One);
            var le = c.Add<LayoutElement>();
            le.PreferredHeight = pref; le.FlexibleHeight = flex;
            return c;
        }
        var a = Child("a", 50, 0);
        var b = Child("b", 50, 1);
        var ignored = Child("x", 999, 0);
        // An ignored child takes neither its 999 nor a gap of spacing, so c follows b at a
        // distance of 5.
        ignored.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        var c = Child("c", 30, 0);
        UIKit.Layout();

        // 400 high: 40 padding, 10 spacing, 130 preferred, 220 spare to the one flexible child.
        Near(a.CanvasRect, 10, 720 - 20 - 50, 180, 50);
        // Only b is flexible, so it gets its preferred 50 plus the whole spare 220.
        Near(b.CanvasRect, 10, 720 - 20 - 50 - 5 - 270, 180, 270);
        Near(c.CanvasRect, 10, 720 - 20 - 50 - 5 - 270 - 5 - 30, 180, 30);
    }

    [Fact]
    public void HorizontalGroupShrinksTowardMinimumAndAlignsLeftover()
    {
        var canvas = UIKit.Start();
        var row = UIKit.Node("row", canvas, new(0, 0), Vector2.Zero, new(100, 40));
        row.Pivot = Vector2.Zero;
        var g = row.Add<HorizontalLayoutGroup>();
        // Across the row this centres each child: (40 - 10) / 2 = 15 from the bottom. Along the
        // row it matters only when width is left over.
        g.ChildAlignment = TextAnchor.MiddleCenter;
        var kids = new List<RectTransform>();
        foreach (var (min, pref) in new[] { (20f, 60f), (20f, 60f) })
        {
            var k = UIKit.Node("k", row, Vector2.Zero, Vector2.Zero, Vector2.One);
            var le = k.Add<LayoutElement>();
            le.MinWidth = min; le.PreferredWidth = pref; le.PreferredHeight = 10;
            kids.Add(k);
        }
        UIKit.Layout();
        // 100 between min 40 and preferred 120: each child gets min + (100-40)/(120-40) of the way = 50
        Near(kids[0].CanvasRect, 0, 15, 50, 10);
        Near(kids[1].CanvasRect, 50, 15, 50, 10);

        // The preferred widths add up to 120, which leaves 80; half of it goes before the first
        // child, so that child starts at 40.
        row.SizeDelta = new(200, 40);
        UIKit.Layout();
        // room to spare: preferred widths, block centred
        Near(kids[0].CanvasRect, 40, 15, 60, 10);
    }

    [Fact]
    public void GridFillsRowsAndFitterSizesContentToItsChildren()
    {
        var canvas = UIKit.Start();
        var content = UIKit.Node("content", canvas, new(0, 1), Vector2.Zero, new(230, 0));
        content.Pivot = new(0, 1);
        var grid = content.Add<GridLayoutGroup>();
        // Inside the padding 220 is left. Two cells and a gap need 210, three would need 320,
        // hence two columns.
        grid.CellSize = new(100, 50);
        grid.Spacing = new(10, 10);
        grid.Padding = new Padding(5, 5, 5, 5);
        var fit = content.Add<ContentSizeFitter>();
        fit.VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 5).Select(i => UIKit.Node("c" + i, content, Vector2.Zero, Vector2.Zero, Vector2.One)).ToList();
        // The height starts at 0 and the fitter changes it during layout, so two passes are run
        // before anything is read.
        UIKit.Layout(2);

        // two columns fit in 230; five cells make three rows: 5 + 3·50 + 2·10 + 5 = 180
        Assert.Equal(180, content.Size.Y, 2);
        // Cell 3 is the second in the second row: one cell and gap (110) to the right, one row and
        // gap (60) down.
        Near(cells[3].CanvasRect, 5 + 110, 720 - 5 - 60 - 50, 100, 50);
        Near(cells[4].CanvasRect, 5, 720 - 5 - 120 - 50, 100, 50);
    }

    [Fact]
    public void FitterGrowsWithWrappedText()
    {
        var canvas = UIKit.Start();
        var box = UIKit.Node("box", canvas, new(0, 1), Vector2.Zero, new(120, 10));
        box.Pivot = new(0, 1);
        var text = box.Add<Text>();
        text.FontSize = 20; // Latin glyphs are 10 wide, lines 25 high
        text.Value = "aaaa bbbb cccc dddd";
        // Only the height is fitted, so the width stays 120 and decides the wrapping. Two lines of
        // 25 replace the starting height of 10 with 50.
        box.Add<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        UIKit.Layout(2);
        // "aaaa bbbb " fits 120 (100); then "cccc dddd": two lines
        Assert.Equal("aaaa bbbb \ncccc dddd", text.Layout.LaidOutText);
        Assert.Equal(50, box.Size.Y, 2);
    }
}
