using System.Numerics;

namespace Kiro;

/// <summary>
/// How tweens reach the things they animate on an object: its colour-bearing "graphics", its
/// fade group, its screen-space rectangle, its picture and its text. Kept in one place so the
/// tween family does not care which widget or renderer sits behind a property.
/// </summary>
internal static class TweenAccess
{
    internal static float Lerp(float a, float b, float p) => a * (1 - p) + b * p;
    internal static Vector2 Lerp(Vector2 a, Vector2 b, float p) => a * (1 - p) + b * p;
    internal static Vector3 Lerp(Vector3 a, Vector3 b, float p) => a * (1 - p) + b * p;
    internal static Color Lerp(Color a, Color b, float p) => ColorMath.Lerp(a, b, p);

    // ---- graphics: things with one colour (UI graphics, sprites, tinted meshes) ----

    internal static bool IsGraphic(Component c) => c is UI.Graphic or SpriteRenderer or MeshRenderer;

    internal static Component? FindGraphic(GameObject go)
    {
        foreach (var c in go.Components)
            if (!c.IsDestroyed && IsGraphic(c)) return c;
        return null;
    }

    internal static void FindGraphics(GameObject go, bool recursive, List<Component> into)
    {
        foreach (var c in go.Components)
            if (!c.IsDestroyed && IsGraphic(c)) into.Add(c);
        if (!recursive) return;
        var tr = go.Transform;
        for (var i = 0; i < tr.ChildCount; i++) FindGraphics(tr.GetChild(i).GameObject, true, into);
    }

    /// <summary>Refills <paramref name="into"/> with every graphic under <paramref name="go"/> and its colour now.</summary>
    internal static void CaptureGraphicColors(GameObject go, bool recursive, List<TweenGraphicColor> into)
    {
        into.Clear();
        var list = new List<Component>();
        FindGraphics(go, recursive, list);
        foreach (var g in list) into.Add(new TweenGraphicColor(g, GetColor(g)));
    }

    internal static Color GetColor(Component g) => g switch
    {
        UI.Graphic u => u.Color,
        SpriteRenderer s => s.Color,
        MeshRenderer m => m.Tint,
        _ => Color.white,
    };

    internal static void SetColor(Component g, Color c)
    {
        switch (g)
        {
            case UI.Graphic u: u.Color = c; break;
            case SpriteRenderer s: s.Color = c; break;
            case MeshRenderer m: m.Tint = c; break;
        }
    }

    // ---- fade groups ----

    internal static Component? FindGroup(GameObject go) => go.GetComponent<UI.CanvasGroup>();
    internal static float GetGroupAlpha(Component group) => group is UI.CanvasGroup g ? g.Alpha : 1f;

    internal static void SetGroupAlpha(Component group, float alpha)
    {
        if (group is UI.CanvasGroup g) g.Alpha = alpha;
    }

    // ---- screen-space rectangles: anchored position in x and y, the local z as the third axis ----

    internal static Component? FindRect(GameObject go) => go.GetComponent<UI.RectTransform>();

    internal static Vector3 GetAnchored3D(Component rect) =>
        rect is UI.RectTransform r ? new Vector3(r.AnchoredPosition, r.Transform.LocalPosition.Z) : Vector3.Zero;

    internal static void SetAnchored3D(Component rect, Vector3 v)
    {
        if (rect is not UI.RectTransform r) return;
        r.AnchoredPosition = new Vector2(v.X, v.Y);
        var lp = r.Transform.LocalPosition;
        if (lp.Z != v.Z) r.Transform.LocalPosition = lp with { Z = v.Z };
    }

    internal static Vector2 GetSizeDelta(Component rect) => rect is UI.RectTransform r ? r.SizeDelta : Vector2.Zero;

    internal static void SetSizeDelta(Component rect, Vector2 v)
    {
        if (rect is UI.RectTransform r) r.SizeDelta = v;
    }

    /// <summary>Puts a rectangle's anchors at the bottom-left corner of its parent.</summary>
    internal static void AnchorBottomLeft(Component rect)
    {
        if (rect is UI.RectTransform r) r.AnchorMin = r.AnchorMax = Vector2.Zero;
    }

    /// <summary>Canvas size in canvas units and whether it draws as a screen overlay (every canvas here does).</summary>
    internal static bool CanvasInfo(Component? canvas, out Vector2 size, out bool overlayOrOrtho)
    {
        overlayOrOrtho = true;
        size = canvas is UI.Canvas c && c.CanvasSize.X > 0 ? c.CanvasSize : new Vector2(Screen.Width, Screen.Height);
        return canvas != null;
    }

    /// <summary>Screen point to the local space of a rectangle's parent; false when that is not possible.</summary>
    internal static bool ScreenToParentLocal(Component rect, Component? canvas, Vector2 screen, out Vector2 local)
    {
        local = default;
        var parent = rect.Transform.Parent?.GameObject.GetComponent<UI.RectTransform>();
        if (parent == null) return false;
        local = parent.ScreenToLocal(screen);
        return true;
    }

    internal static Component? FindCanvasAbove(GameObject go) => go.GetComponentInParent<UI.Canvas>();

    // ---- pictures and texts ----

    internal static Component? FindImage(GameObject go) => go.GetComponent<UI.Image>();

    internal static void SetSprite(Component image, Sprite? sprite)
    {
        if (image is UI.Image i) i.Sprite = sprite;
    }

    internal static Component? FindTextInChildren(GameObject go) => go.GetComponentInChildren<UI.Text>(includeInactive: true);

    internal static void SetText(Component text, string value)
    {
        if (text is UI.Text t) t.Value = value;
    }

    // ---- materials ----

    internal static Material? GetMaterial(Component c) => c is Renderer r ? r.Material : null;

    internal static void SetMaterial(Component c, Material m)
    {
        if (c is Renderer r) r.Material = m;
    }
}
