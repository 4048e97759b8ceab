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

    // ---- graphics: things with one colour ----

    internal static bool IsGraphic(Component c) => c is SpriteRenderer or MeshRenderer;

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

    internal static Color GetColor(Component g) => g switch
    {
        SpriteRenderer s => s.Color,
        MeshRenderer m => m.Tint,
        _ => Color.white,
    };

    internal static void SetColor(Component g, Color c)
    {
        switch (g)
        {
            case SpriteRenderer s: s.Color = c; break;
            case MeshRenderer m: m.Tint = c; break;
        }
    }

    // ---- fade groups ----

    internal static Component? FindGroup(GameObject go) => null;
    internal static float GetGroupAlpha(Component group) => 1f;
    internal static void SetGroupAlpha(Component group, float alpha) { }

    // ---- screen-space rectangles ----

    internal static Component? FindRect(GameObject go) => null;
    internal static Vector3 GetAnchored3D(Component rect) => Vector3.Zero;
    internal static void SetAnchored3D(Component rect, Vector3 v) { }
    internal static Vector2 GetSizeDelta(Component rect) => Vector2.Zero;
    internal static void SetSizeDelta(Component rect, Vector2 v) { }

    /// <summary>Puts a rectangle's anchors at the bottom-left corner of its parent.</summary>
    internal static void AnchorBottomLeft(Component rect) { }

    /// <summary>Canvas size in canvas units and whether it draws as a screen overlay (or through an orthographic camera).</summary>
    internal static bool CanvasInfo(Component? canvas, out Vector2 size, out bool overlayOrOrtho)
    {
        size = new Vector2(Screen.Width, Screen.Height);
        overlayOrOrtho = true;
        return canvas != null;
    }

    /// <summary>Screen point to the local space of a rectangle's parent; false when that is not possible.</summary>
    internal static bool ScreenToParentLocal(Component rect, Component? canvas, Vector2 screen, out Vector2 local)
    {
        local = default;
        return false;
    }

    internal static Component? FindCanvasAbove(GameObject go) => null;

    // ---- pictures and texts ----

    internal static Component? FindImage(GameObject go) => null;
    internal static void SetSprite(Component image, Sprite? sprite) { }

    internal static Component? FindTextInChildren(GameObject go) => null;
    internal static void SetText(Component text, string value) { }

    // ---- materials ----

    internal static Material? GetMaterial(Component c) => c is Renderer r ? r.Material : null;

    internal static void SetMaterial(Component c, Material m)
    {
        if (c is Renderer r) r.Material = m;
    }
}
