/*
 * Holds the shared palette and corner radii, and builds ready-styled interface pieces from
 * GameObjects and components. Button, Bar and ScrollList start with Node, which gives them a
 * RectTransform under the parent, then add graphics and connect the parts that work together.
 * PanelImage and Label instead dress a RectTransform the caller already has. Placing the outer
 * rectangle is left to the caller.
 */
using System.Numerics;

namespace Kiro.UI;

/// <summary>
/// The game's one look: deep blue panels with rounded corners, soft shadows and a thin light
/// border, gold and blue accents, light text. Builders make the common pieces in that look.
/// </summary>
public static class UITheme
{
    public static readonly Color Backdrop = UIColor.Rgb(0x0E141D);
    public static readonly Color Panel = UIColor.Rgb(0x1B2535, 0.96f);
    public static readonly Color PanelInset = UIColor.Rgb(0x131B27);
    public static readonly Color Header = UIColor.Rgb(0x26334A);
    public static readonly Color Border = UIColor.Rgb(0x5A6E8F, 0.55f);
    public static readonly Color Gold = UIColor.Rgb(0xF2B33D);
    public static readonly Color Blue = UIColor.Rgb(0x3A7FE0);
    public static readonly Color Red = UIColor.Rgb(0xE0524A);
    public static readonly Color Green = UIColor.Rgb(0x58C26A);
    public static readonly Color Orange = UIColor.Rgb(0xF08C2E);
    public static readonly Color TextColor = UIColor.Rgb(0xEEF2F8);
    public static readonly Color MutedText = UIColor.Rgb(0x9AA7BA);

    public const float Radius = 14, SmallRadius = 8;

    /// <summary>
    /// The new rectangle keeps its default anchors and size until the caller sets them.
    /// </summary>
    public static RectTransform Node(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>A raised panel: rounded, shadowed, with a thin border.</summary>
    public static Image PanelImage(RectTransform rt, Color? color = null, float radius = Radius, float shadow = 16)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color ?? Panel;
        img.CornerRadius = radius;
        img.ShadowSize = shadow;
        img.ShadowOffset = new Vector2(0, -5);
        img.BorderWidth = 1.5f;
        img.BorderColor = Border;
        return img;
    }

    /// <summary>
    /// The Text goes on the given rectangle's own object, so Button makes a child node to lay a
    /// label over its image.
    /// </summary>
    public static Text Label(RectTransform rt, string text, int size = 22, Color? color = null, TextAnchor align = TextAnchor.UpperLeft)
    {
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color ?? TextColor;
        t.Alignment = align;
        return t;
    }

    /// <summary>A button with a label; the label dims with the disabled look.</summary>
    public static Button Button(Transform parent, string name, string label, Color? fill = null, int size = 22)
    {
        var rt = Node(name, parent);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = fill ?? Blue;
        img.CornerRadius = SmallRadius + 2;
        img.ShadowSize = 6;
        img.ShadowOffset = new Vector2(0, -3);
        img.ShadowColor = new Color(0, 0, 0, 0.5f);
        img.BorderWidth = 1.5f;
        img.BorderColor = new Color(1, 1, 1, 0.22f);
        img.Sheen = 0.1f;
        var text = Label(Node("Label", rt.Transform).Stretch(8, 2, 8, 2), label, size, TextColor, TextAnchor.MiddleCenter);
        text.Wrap = false;
        // With raycasts off, a press on the words reaches the button's image instead of stopping
        // at the text.
        text.RaycastTarget = false;
        var outline = text.GameObject.AddComponent<Outline>();
        outline.EffectDistance = new Vector2(1, 1);
        outline.EffectColor = new Color(0, 0, 0, 0.45f);
        var b = rt.GameObject.AddComponent<Button>();
        // These two links tell the button which graphic and which label to restyle as its state
        // changes.
        b.TargetGraphic = img;
        b.Label = text;
        return b;
    }

    /// <summary>A gauge: a dark rounded track and a filled bar in the given colour.</summary>
    public static Image Bar(Transform parent, string name, float amount, Color color)
    {
        var rt = Node(name, parent);
        var track = rt.GameObject.AddComponent<Image>();
        track.Color = PanelInset;
        track.CornerRadius = 7;
        track.BorderWidth = 1;
        track.BorderColor = Border;
        // The inset leaves a rim of the track visible around the fill.
        var fillRt = Node("Fill", rt.Transform).Stretch(3, 3, 3, 3);
        var fill = fillRt.GameObject.AddComponent<Image>();
        fill.Color = color;
        fill.CornerRadius = 5;
        fill.Sheen = 0.18f;
        // The fill's rectangle stays full size and FillAmount sets the share drawn, so 0.25 shows
        // a quarter of the width.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = amount;
        fill.RaycastTarget = false;
        // Returns the fill, not the track, so the caller can change FillAmount later; the outer
        // rectangle is its parent.
        return fill;
    }

    /// <summary>A vertical scroll list: a masked viewport whose content stacks its children and grows to fit them.</summary>
    public static (ScrollRect scroll, RectTransform content) ScrollList(Transform parent, string name, float spacing = 6)
    {
        var rt = Node(name, parent);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Color = PanelInset;
        bg.CornerRadius = SmallRadius;
        bg.BorderWidth = 1;
        bg.BorderColor = Border;
        var viewport = Node("Viewport", rt.Transform).Stretch(4, 4, 4, 4);
        // Gives the viewport a surface for the pointer, so a drag can begin between rows.
        viewport.GameObject.AddComponent<RaycastTarget>();
        viewport.GameObject.AddComponent<Mask>();
        var content = Node("Content", viewport.Transform);
        // Anchors and pivot sit on the viewport's top edge, so added rows extend the content
        // downward while its top stays put.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // With stretched anchors, zero on x means exactly the viewport's width; on y it is only a
        // starting height, which the fitter replaces.
        content.SizeDelta = Vector2.Zero;
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = spacing;
        group.Padding = new Padding(4);
        group.ChildForceExpandWidth = true;
        // The preferred height comes from the layout group: three rows of 40 with spacing 6 and
        // padding 4 give 120 + 12 + 8 = 140.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = rt.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        return (scroll, content);
    }
}
