/*
 * Works out how wide or high a UI element wants to be, and lets an element take on that size
 * itself. LayoutUtility asks an enabled LayoutElement first, then a layout group, whose Measure
 * can call back into LayoutUtility for its own children, so nested groups are sized recursively.
 * Widths come before heights, because the height of a wrapped text depends on the width handed
 * down as widthHint. ContentSizeFitter.Fit keeps that order and writes its result into SizeDelta.
 */
namespace Kiro.UI;

/// <summary>Sizes an element asks of the layout group above it; a negative value means "not set".</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout;
    public float MinWidth = -1, MinHeight = -1;
    public float PreferredWidth = -1, PreferredHeight = -1;
    public float FlexibleWidth = -1, FlexibleHeight = -1;
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Makes its element as large as its content asks (for example a scroll list's content, or a label's panel).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit = FitMode.Unconstrained;
    public FitMode VerticalFit = FitMode.Unconstrained;

    internal void Fit(RectTransform rt, System.Numerics.Vector2 parentSize)
    {
        if (HorizontalFit != FitMode.Unconstrained)
        {
            var w = HorizontalFit == FitMode.MinSize ? LayoutUtility.GetMin(rt, Axis.Horizontal) : LayoutUtility.GetPreferred(rt, Axis.Horizontal);
            // SizeDelta is what the size adds to the span between the anchors, so that span is
            // taken off first. With anchors at 0 and 1 in a parent 300 wide, a wanted width of 120
            // gives 120 - 300 = -180.
            rt.SizeDelta.X = w - (rt.AnchorMax.X - rt.AnchorMin.X) * parentSize.X;
        }
        if (VerticalFit != FitMode.Unconstrained)
        {
            // Read only after the horizontal fit is written, so the height is measured for the new
            // width.
            var width = rt.SizeIn(parentSize).X;
            var h = VerticalFit == FitMode.MinSize ? LayoutUtility.GetMin(rt, Axis.Vertical, width) : LayoutUtility.GetPreferred(rt, Axis.Vertical, width);
            rt.SizeDelta.Y = h - (rt.AnchorMax.Y - rt.AnchorMin.Y) * parentSize.Y;
        }
    }
}

/// <summary>Minimum, preferred and flexible sizes of elements, from their layout element, layout group, text or sprite.</summary>
public static class LayoutUtility
{
    public static bool Ignored(RectTransform rt) => rt.GameObject.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true };

    public static float GetMin(RectTransform rt, Axis axis, float widthHint = -1)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>();
        if (le != null && le.Enabled)
        {
            var v = axis == Axis.Horizontal ? le.MinWidth : le.MinHeight;
            // Zero counts as set and keeps the group from being asked.
            if (v >= 0) return v;
        }
        var group = rt.GameObject.GetComponent<LayoutGroup>();
        if (group != null && group.Enabled) return group.Measure(rt, axis, widthHint, LayoutGroup.SizeKind.Min);
        return 0;
    }

    public static float GetPreferred(RectTransform rt, Axis axis, float widthHint = -1)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>();
        float min = 0;
        if (le != null && le.Enabled)
        {
            var v = axis == Axis.Horizontal ? le.PreferredWidth : le.PreferredHeight;
            // A set preferred size ends the search but is raised to the minimum; an unset minimum
            // of -1 cannot win here.
            if (v >= 0) return MathF.Max(v, axis == Axis.Horizontal ? le.MinWidth : le.MinHeight);
            // With no preferred size set, the minimum stays as a floor under whatever the group,
            // text or sprite reports.
            min = MathF.Max(0, axis == Axis.Horizontal ? le.MinWidth : le.MinHeight);
        }
        var group = rt.GameObject.GetComponent<LayoutGroup>();
        if (group != null && group.Enabled) return MathF.Max(min, group.Measure(rt, axis, widthHint, LayoutGroup.SizeKind.Preferred));
        var text = rt.GameObject.GetComponent<Text>();
        if (text != null && text.Enabled)
        {
            if (axis == Axis.Horizontal) return MathF.Max(min, text.PreferredWidth);
            // Without a hint the text wraps at the element's current width.
            var w = widthHint >= 0 ? widthHint : rt.Size.X;
            return MathF.Max(min, text.PreferredHeightFor(text.Wrap ? w : 0));
        }
        var image = rt.GameObject.GetComponent<Image>();
        if (image is { Enabled: true, Sprite: { } s }) return MathF.Max(min, axis == Axis.Horizontal ? s.Rect.Z : s.Rect.W);
        return min;
    }

    public static float GetFlexible(RectTransform rt, Axis axis)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>();
        if (le != null && le.Enabled)
        {
            var v = axis == Axis.Horizontal ? le.FlexibleWidth : le.FlexibleHeight;
            if (v >= 0) return v;
        }
        var group = rt.GameObject.GetComponent<LayoutGroup>();
        if (group != null && group.Enabled) return group.Measure(rt, axis, -1, LayoutGroup.SizeKind.Flexible);
        return 0;
    }
}
