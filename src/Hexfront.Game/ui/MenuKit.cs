using System.Numerics;
using Kiro;
using Kiro.UI;

/// <summary>The menus' palette and the small builders every screen template uses.</summary>
public static class MenuKit
{
    public static readonly Color PanelColor = UIColor.Rgb(0x1c2436, 0.97f);
    public static readonly Color PanelBorder = new(1f, 1f, 1f, 0.12f);
    public static readonly Color Accent = UIColor.Rgb(0xe9a23b);
    public static readonly Color AccentText = UIColor.Rgb(0x2a1a05);
    public static readonly Color Neutral = UIColor.Rgb(0x3b4660);
    public static readonly Color TextColor = UIColor.Rgb(0xf2f4f8);
    public static readonly Color SubtleText = UIColor.Rgb(0xaab3c5);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.45f);

    /// <summary>A new UI object with its rectangle.</summary>
    public static RectTransform Node(string name, Transform? parent)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    public static Image Panel(Transform parent, string name, Vector2 size, Color color)
    {
        var rt = Node(name, parent).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return rt.GameObject.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = 18f;
            i.ShadowSize = 18f;
            i.ShadowOffset = new Vector2(0, -6);
            i.BorderWidth = 1.5f;
            i.BorderColor = PanelBorder;
        });
    }

    public static Text Label(Transform parent, string name, string value, int size, TextAnchor align, Color color)
    {
        var rt = Node(name, parent);
        return rt.GameObject.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Alignment = align;
            t.Color = color;
        });
    }

    /// <summary>A rounded button with a centred label; the click goes through its <see cref="ClickAction"/>.</summary>
    public static ClickAction Button(Transform parent, string name, string label, Color color, Color labelColor, Vector2 size)
    {
        var rt = Node(name, parent);
        rt.SizeDelta = size;
        var go = rt.GameObject;
        go.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = 12f;
            i.ShadowSize = 6f;
            i.ShadowOffset = new Vector2(0, -3);
            i.Sheen = 0.08f;
        });
        go.AddComponent<PressTint>();
        var text = Label(go.Transform, "Text", label, 24, TextAnchor.MiddleCenter, labelColor);
        text.RectTransform.Stretch(8, 4, 8, 4);
        text.RaycastTarget = false;
        go.AddComponent<LayoutElement>(l =>
        {
            l.PreferredWidth = size.X;
            l.PreferredHeight = size.Y;
        });
        return go.AddComponent<ClickAction>();
    }

    /// <summary>A label showing the text of a text key in the current language; it follows a change of language.</summary>
    public static BindingText KeyLabel(Transform parent, string name, string key, int size, TextAnchor align, Color color)
    {
        var text = Label(parent, name, "", size, align, color);
        return text.GameObject.AddComponent<BindingText>(b => b.textId = key);
    }

    /// <summary>A button whose label is a text key, with an optional icon at its left.</summary>
    public static ClickAction KeyButton(Transform parent, string name, string key, Color color, Color labelColor, Vector2 size, Sprite? icon = null)
    {
        var button = Button(parent, name, "", color, labelColor, size);
        var text = button.GameObject.GetComponentInChildren<Text>(true)!;
        text.GameObject.AddComponent<BindingText>(b => b.textId = key);
        text.Wrap = false;
        text.BestFit = true;
        text.BestFitMinSize = 14;
        text.BestFitMaxSize = text.FontSize;
        if (icon != null)
        {
            text.RectTransform.Stretch(56, 4, 16, 4);
            var rt = Node("Icon", button.Transform).Place(new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(34, 34));
            rt.GameObject.AddComponent<Image>(i =>
            {
                i.Sprite = icon;
                i.Color = labelColor;
                i.PreserveAspect = true;
                i.RaycastTarget = false;
            });
        }
        return button;
    }

    /// <summary>
    /// The transition tweens of a menu panel: in (Push, SwapIn, Uncover) it grows from a little
    /// smaller with a soft overshoot while fading in; out (Pop, SwapOut, Cover) it shrinks a touch
    /// and fades away. The panel object needs a canvas group for the fade.
    /// </summary>
    public static void AddPanelTransitions(GameObject panel)
    {
        foreach (var label in new[] { "Push", "SwapIn", "Uncover" })
        {
            panel.AddComponent<TweenScale>(t =>
            {
                Idle(t, label, 0.26f, Tween.Easing.BackOut);
                t.from = new Vector3(0.86f, 0.86f, 1f);
                t.to = Vector3.One;
            });
            panel.AddComponent<TweenAlpha>(t =>
            {
                Idle(t, label, 0.18f, Tween.Easing.CubicOut);
                t.from = 0f;
                t.to = 1f;
            });
        }
        foreach (var label in new[] { "Pop", "SwapOut", "Cover" })
        {
            panel.AddComponent<TweenScaleTo>(t =>
            {
                Idle(t, label, 0.16f, Tween.Easing.CubicIn);
                t.to = new Vector3(0.92f, 0.92f, 1f);
            });
            panel.AddComponent<TweenAlphaTo>(t =>
            {
                Idle(t, label, 0.16f, Tween.Easing.CubicIn);
                t.to = 0f;
            });
        }
    }

    private static void Idle(Tween t, string label, float duration, Tween.Easing easing)
    {
        t.Enabled = false;
        t.label = label;
        t.duration = duration;
        t.easing = easing;
    }
}
