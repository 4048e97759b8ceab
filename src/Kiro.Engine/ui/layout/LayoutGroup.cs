/*
 * Arranges child elements in rows, columns or grids, and reports how much room such an arrangement
 * needs. Measure only computes a size and is reached through LayoutUtility, while SetChildren
 * writes the children's rectangles through PlaceChild. Both refill the shared Children list first,
 * so its content is only good for the call in progress. Rows and columns share one algorithm:
 * DoMain distributes space along MainAxis, DoCross sizes each child across it, and both fill one
 * buffer that SetChildren then applies. The grid needs only a column count, from which rows and
 * positions follow.
 */
using System.Numerics;

namespace Kiro.UI;

/// <summary>Space kept free inside a layout group's rectangle.</summary>
public struct Padding
{
    public float Left, Right, Top, Bottom;
    public Padding(float all) { Left = Right = Top = Bottom = all; }
    public Padding(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

/// <summary>
/// Places the active children of its element (those without an ignoring layout element). Children
/// are anchored at the group's top-left corner and get their size and position every frame.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding;
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    internal enum SizeKind { Min, Preferred, Flexible }

    protected readonly List<RectTransform> Children = new();

    /// <summary>
    /// Keeps hierarchy order, which becomes the placement order. Inactive children, those without a
    /// RectTransform and those with an ignoring layout element take no space.
    /// </summary>
    protected void CollectChildren(RectTransform rt)
    {
        Children.Clear();
        var t = rt.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveSelf) continue;
            var c = go.GetComponent<RectTransform>();
            if (c != null && !LayoutUtility.Ignored(c)) Children.Add(c);
        }
    }

    /// <summary>
    /// Share of the free space that goes before the content: 0, 0.5 or 1. The anchor's number is
    /// read as a cell in rows of three, so 5 gives 5 % 3 = 2, hence 1 across, and 5 / 3 = 1, hence
    /// 0.5 down.
    /// </summary>
    protected float AlignFraction(Axis axis)
    {
        var i = (int)ChildAlignment;
        return axis == Axis.Horizontal ? (i % 3) * 0.5f : (i / 3) * 0.5f;
    }

    /// <summary>Places a child by its offset from the group's top-left corner (y down) and its size.</summary>
    protected static void PlaceChild(RectTransform child, float x, float yDown, float w, float h)
    {
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = new Vector2(w, h);
        // The position is that of the pivot, with y pointing up from the top-left anchor. For x
        // 10, yDown 20, size 100 by 40 and a centred pivot it is (60, -40).
        child.AnchoredPosition = new Vector2(x + child.Pivot.X * w, -yDown - (1 - child.Pivot.Y) * h);
    }

    /// <summary>
    /// Size wanted along one axis, padding included, or a stretch weight for Flexible. A negative
    /// widthHint means the current width of rt is used.
    /// </summary>
    internal abstract float Measure(RectTransform rt, Axis axis, float widthHint, SizeKind kind);
    internal abstract void SetChildren(RectTransform rt);
}

/// <summary>A row or a column of children with spacing, sized from their min/preferred/flexible sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing;
    public bool ChildControlWidth = true, ChildControlHeight = true;
    public bool ChildForceExpandWidth, ChildForceExpandHeight;

    protected abstract Axis MainAxis { get; }

    private bool Controls(Axis a) => a == Axis.Horizontal ? ChildControlWidth : ChildControlHeight;
    private bool Expands(Axis a) => a == Axis.Horizontal ? ChildForceExpandWidth : ChildForceExpandHeight;
    private float PaddingOf(Axis a) => a == Axis.Horizontal ? Padding.Horizontal : Padding.Vertical;

    private float ChildSize(RectTransform c, Axis axis, SizeKind kind, float widthHint)
    {
        // A child whose size is not controlled counts with its own SizeDelta as both minimum and
        // preferred size, and never stretches.
        if (!Controls(axis)) return kind == SizeKind.Flexible ? 0 : (axis == Axis.Horizontal ? c.SizeDelta.X : c.SizeDelta.Y);
        return kind switch
        {
            SizeKind.Min => LayoutUtility.GetMin(c, axis, widthHint),
            SizeKind.Preferred => MathF.Max(LayoutUtility.GetMin(c, axis, widthHint), LayoutUtility.GetPreferred(c, axis, widthHint)),
            _ => MathF.Max(LayoutUtility.GetFlexible(c, axis), Expands(axis) ? 1 : 0),
        };
    }

    /// <summary>Width a child gets when the group is this wide (for the heights of wrapped texts).</summary>
    private float ChildWidthFor(RectTransform c, float groupWidth)
    {
        // In a column the width is derived from the given group width instead of the child's
        // current one, so a height can be measured before the children are placed. With 200 inside
        // the padding, a child preferring 80 gets 80, or the full 200 if it stretches.
        if (MainAxis == Axis.Vertical)
        {
            if (!ChildControlWidth) return c.SizeDelta.X;
            var inner = groupWidth - Padding.Horizontal;
            return ChildForceExpandWidth || LayoutUtility.GetFlexible(c, Axis.Horizontal) > 0 ? inner
                : MathF.Min(inner, MathF.Max(LayoutUtility.GetMin(c, Axis.Horizontal), LayoutUtility.GetPreferred(c, Axis.Horizontal)));
        }
        return c.Size.X;
    }

    internal override float Measure(RectTransform rt, Axis axis, float widthHint, SizeKind kind)
    {
        CollectChildren(rt);
        var groupWidth = widthHint >= 0 ? widthHint : rt.Size.X;
        float total = 0;
        var main = axis == MainAxis;
        foreach (var c in Children)
        {
            var hint = axis == Axis.Vertical ? ChildWidthFor(c, groupWidth) : -1;
            var v = ChildSize(c, axis, kind, hint);
            // Sizes add up along the main axis; across it the largest child decides.
            total = main ? total + v : MathF.Max(total, v);
        }
        // Flexible totals are weights, not lengths, so spacing and padding stay out.
        if (kind == SizeKind.Flexible) return total;
        // Gaps lie only between children: three of 50 with spacing 10 and padding 5 on both sides
        // need 150 + 20 + 10 = 180.
        if (main && Children.Count > 1) total += Spacing * (Children.Count - 1);
        return total + PaddingOf(axis);
    }

    internal override void SetChildren(RectTransform rt)
    {
        CollectChildren(rt);
        var size = rt.Size;
        // Four floats per child, grown to twice the need so that later calls can reuse the buffer.
        // Old values do no harm, since the two passes together overwrite all four slots of each
        // child.
        if (_sizes.Length < Children.Count * 4) _sizes = new float[Children.Count * 8];
        var sizes = _sizes.AsSpan(0, Children.Count * 4);
        // Widths first: the heights of wrapped texts depend on them.
        if (MainAxis == Axis.Horizontal) { DoMain(size, Axis.Horizontal, sizes); DoCross(size, Axis.Vertical, sizes); }
        else { DoCross(size, Axis.Horizontal, sizes); DoMain(size, Axis.Vertical, sizes); }
        for (var i = 0; i < Children.Count; i++)
            PlaceChild(Children[i], sizes[i * 4], sizes[i * 4 + 1], sizes[i * 4 + 2], sizes[i * 4 + 3]);
    }

    private float[] _sizes = new float[32];

    // sizes: per child x, y (down), w, h
    private void DoMain(Vector2 groupSize, Axis axis, Span<float> sizes)
    {
        var n = Children.Count;
        var h = axis == Axis.Horizontal;
        // Space for the children alone, with padding and gaps already taken off.
        var avail = (h ? groupSize.X - Padding.Horizontal : groupSize.Y - Padding.Vertical) - Spacing * Math.Max(0, n - 1);
        float sumMin = 0, sumPref = 0, sumFlex = 0;
        for (var i = 0; i < n; i++)
        {
            // In a column DoCross has already stored the child's width in slot 2, and heights are
            // measured for it.
            var hint = h ? -1 : sizes[i * 4 + 2];
            sumMin += ChildSize(Children[i], axis, SizeKind.Min, hint);
            sumPref += ChildSize(Children[i], axis, SizeKind.Preferred, hint);
            sumFlex += ChildSize(Children[i], axis, SizeKind.Flexible, hint);
        }
        // How far children grow from minimum to preferred size: with minimums of 100, preferred
        // sizes of 200 and 150 available, t is 0.5. Below the minimums t stays 0 and the children
        // overflow. Equal sums skip the division by zero.
        var t = sumPref > sumMin ? Math.Clamp((avail - sumMin) / (sumPref - sumMin), 0f, 1f) : 1f;
        var extra = MathF.Max(0, avail - sumPref);
        float used = 0;
        for (var i = 0; i < n; i++)
        {
            var c = Children[i];
            var hint = h ? -1 : sizes[i * 4 + 2];
            float s;
            if (Controls(axis))
            {
                var mn = ChildSize(c, axis, SizeKind.Min, hint);
                var pf = ChildSize(c, axis, SizeKind.Preferred, hint);
                s = mn + (pf - mn) * t;
                // Space beyond the preferred sizes is split by weight: 100 extra over weights 1
                // and 3 gives 25 and 75.
                if (sumFlex > 0) s += extra * ChildSize(c, axis, SizeKind.Flexible, hint) / sumFlex;
            }
            else s = h ? c.SizeDelta.X : c.SizeDelta.Y;
            sizes[i * 4 + (h ? 2 : 3)] = s;
            used += s;
        }
        // Stretching children use up the free space, so alignment matters only without them. When
        // children overflow, the free space counts as 0 and they start at the padding edge.
        var start = (h ? Padding.Left : Padding.Top) + (sumFlex > 0 && Controls(axis) ? 0 : MathF.Max(0, avail - used) * AlignFraction(axis));
        var pos = start;
        for (var i = 0; i < n; i++)
        {
            sizes[i * 4 + (h ? 0 : 1)] = pos;
            pos += sizes[i * 4 + (h ? 2 : 3)] + Spacing;
        }
    }

    private void DoCross(Vector2 groupSize, Axis axis, Span<float> sizes)
    {
        var h = axis == Axis.Horizontal;
        var inner = h ? groupSize.X - Padding.Horizontal : groupSize.Y - Padding.Vertical;
        for (var i = 0; i < Children.Count; i++)
        {
            var c = Children[i];
            var hint = h ? -1 : sizes[i * 4 + 2];
            float s;
            if (!Controls(axis)) s = h ? c.SizeDelta.X : c.SizeDelta.Y;
            else if (Expands(axis) || LayoutUtility.GetFlexible(c, axis) > 0) s = inner;
            else s = MathF.Max(ChildSize(c, axis, SizeKind.Min, hint), MathF.Min(inner, ChildSize(c, axis, SizeKind.Preferred, hint)));
            sizes[i * 4 + (h ? 2 : 3)] = s;
            // Each child is aligned on its own: 80 wide in an inner 200 with fraction 0.5 starts
            // 60 after the padding.
            sizes[i * 4 + (h ? 0 : 1)] = (h ? Padding.Left : Padding.Top) + (inner - s) * AlignFraction(axis);
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override Axis MainAxis => Axis.Horizontal;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override Axis MainAxis => Axis.Vertical;
}

/// <summary>Cells of one size in rows (filled left to right, top to bottom).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum ConstraintKind { Flexible, FixedColumnCount, FixedRowCount }
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public ConstraintKind Constraint;
    /// <summary>
    /// Read only by the two fixed constraints; values below 1 count as 1.
    /// </summary>
    public int ConstraintCount = 2;

    private int Columns(float width, int n)
    {
        // Never returns 0, because callers divide by the column count; this also keeps the upper
        // bound of the clamp below at 1 or more.
        if (n == 0) return 1;
        switch (Constraint)
        {
            case ConstraintKind.FixedColumnCount: return Math.Max(1, ConstraintCount);
            // Division rounded up: 7 children in 3 rows need (7 + 2) / 3 = 3 columns.
            case ConstraintKind.FixedRowCount: return Math.Max(1, (n + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount));
            default:
                // One spacing is added because n cells have n - 1 gaps: at width 320 without
                // padding, cells of 100 with spacing 10 give 330 / 110 = 3. The 0.001 keeps an
                // exact fit from being rounded down to one column fewer.
                var fit = (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X));
                return Math.Clamp(fit, 1, n);
        }
    }

    internal override float Measure(RectTransform rt, Axis axis, float widthHint, SizeKind kind)
    {
        if (kind == SizeKind.Flexible) return 0;
        CollectChildren(rt);
        var n = Children.Count;
        var width = widthHint >= 0 ? widthHint : rt.Size.X;
        // A flexible grid's own width cannot depend on the width it is given, so the minimum is
        // one column and the preferred shape is roughly square: 7 children ask for 3 columns.
        var cols = Constraint == ConstraintKind.Flexible && axis == Axis.Horizontal
            ? (kind == SizeKind.Min ? 1 : Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))))
            : Columns(width, n);
        if (axis == Axis.Horizontal) return Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X;
        // An empty grid has no rows and is only as high as its padding.
        var rows = n == 0 ? 0 : (n + cols - 1) / cols;
        return Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
    }

    internal override void SetChildren(RectTransform rt)
    {
        CollectChildren(rt);
        var n = Children.Count;
        var cols = Columns(rt.Size.X, n);
        var rows = n == 0 ? 0 : (n + cols - 1) / cols;
        var usedW = cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X;
        var usedH = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        // The block of cells is aligned as a whole, so a last row that is not full still starts at
        // the left column.
        var x0 = Padding.Left + MathF.Max(0, rt.Size.X - Padding.Horizontal - usedW) * AlignFraction(Axis.Horizontal);
        var y0 = Padding.Top + MathF.Max(0, rt.Size.Y - Padding.Vertical - usedH) * AlignFraction(Axis.Vertical);
        for (var i = 0; i < n; i++)
        {
            var col = i % cols; var row = i / cols;
            PlaceChild(Children[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}
