namespace Kiro.UI;

/// <summary>
/// A component that tells layout groups the sizes its element wants; a negative value means "not
/// set". Of several on one object, the one with the highest priority that sets a value wins
/// (equal priorities: the larger value). Texts, images and layout groups answer at priority 0.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}

/// <summary>Sizes an element asks of the layout group above it; a negative value means "not set".</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    public bool IgnoreLayout;
    public float MinWidth = -1, MinHeight = -1;
    public float PreferredWidth = -1, PreferredHeight = -1;
    public float FlexibleWidth = -1, FlexibleHeight = -1;
    public int LayoutPriority = 1;

    float ILayoutElement.MinWidth => MinWidth;
    float ILayoutElement.PreferredWidth => PreferredWidth;
    float ILayoutElement.FlexibleWidth => FlexibleWidth;
    float ILayoutElement.MinHeight => MinHeight;
    float ILayoutElement.PreferredHeight => PreferredHeight;
    float ILayoutElement.FlexibleHeight => FlexibleHeight;
    int ILayoutElement.LayoutPriority => LayoutPriority;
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
            rt.SizeDelta.X = w - (rt.AnchorMax.X - rt.AnchorMin.X) * parentSize.X;
        }
        if (VerticalFit != FitMode.Unconstrained)
        {
            var width = rt.SizeIn(parentSize).X;
            var h = VerticalFit == FitMode.MinSize ? LayoutUtility.GetMin(rt, Axis.Vertical, width) : LayoutUtility.GetPreferred(rt, Axis.Vertical, width);
            rt.SizeDelta.Y = h - (rt.AnchorMax.Y - rt.AnchorMin.Y) * parentSize.Y;
        }
    }
}

/// <summary>
/// Minimum, preferred and flexible sizes of elements: from their layout elements by priority, else
/// from their layout group, text or sprite. The preferred size is never below the minimum.
/// </summary>
public static class LayoutUtility
{
    private enum Prop { Min, Preferred, Flexible }

    public static bool Ignored(RectTransform rt) => rt.GameObject.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true };

    // The value set by the explicit layout elements of the object, or -1.
    private static float Explicit(RectTransform rt, Axis axis, Prop prop)
    {
        var best = -1f;
        var bestPriority = int.MinValue;
        var cs = rt.GameObject.Components;
        for (var i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not ILayoutElement e || !cs[i].Enabled) continue;
            var h = axis == Axis.Horizontal;
            var v = prop switch
            {
                Prop.Min => h ? e.MinWidth : e.MinHeight,
                Prop.Preferred => h ? e.PreferredWidth : e.PreferredHeight,
                _ => h ? e.FlexibleWidth : e.FlexibleHeight,
            };
            if (v < 0) continue;
            var p = e.LayoutPriority;
            if (p > bestPriority || (p == bestPriority && v > best)) { best = v; bestPriority = p; }
        }
        return best;
    }

    public static float GetMin(RectTransform rt, Axis axis, float widthHint = -1)
    {
        var v = Explicit(rt, axis, Prop.Min);
        if (v >= 0) return v;
        var group = rt.GameObject.GetComponent<LayoutGroup>();
        if (group != null && group.Enabled) return group.Measure(rt, axis, widthHint, LayoutGroup.SizeKind.Min);
        return 0;
    }

    public static float GetPreferred(RectTransform rt, Axis axis, float widthHint = -1)
    {
        var min = GetMin(rt, axis, widthHint);
        var v = Explicit(rt, axis, Prop.Preferred);
        if (v >= 0) return MathF.Max(v, min);
        var group = rt.GameObject.GetComponent<LayoutGroup>();
        if (group != null && group.Enabled) return MathF.Max(min, group.Measure(rt, axis, widthHint, LayoutGroup.SizeKind.Preferred));
        var text = rt.GameObject.GetComponent<Text>();
        if (text != null && text.Enabled)
        {
            if (axis == Axis.Horizontal) return MathF.Max(min, text.PreferredWidth);
            var w = widthHint >= 0 ? widthHint : rt.Size.X;
            return MathF.Max(min, text.PreferredHeightFor(text.Wrap ? w : 0));
        }
        var image = rt.GameObject.GetComponent<Image>();
        if (image is { Enabled: true, Sprite: { } s }) return MathF.Max(min, axis == Axis.Horizontal ? s.Rect.Z : s.Rect.W);
        return min;
    }

    public static float GetFlexible(RectTransform rt, Axis axis)
    {
        var v = Explicit(rt, axis, Prop.Flexible);
        if (v >= 0) return v;
        var group = rt.GameObject.GetComponent<LayoutGroup>();
        if (group != null && group.Enabled) return group.Measure(rt, axis, -1, LayoutGroup.SizeKind.Flexible);
        return 0;
    }
}
