using static Kiro.TweenAccess;

namespace Kiro;

/// <summary>Fades the object's group, or its graphic's alpha when it has no group.</summary>
public class TweenAlpha : Tween
{
    public float from = 1f, to = 1f;
    public Component? graphic;
    public Component? canvasGroup;

    public override void CaptureFrom()
    {
        canvasGroup = FindGroup(GameObject);
        if (canvasGroup == null) graphic = FindGraphic(GameObject);
    }

    public override void OnSetValue(float par) => WriteAlpha(Lerp(from, to, par));

    protected float ReadAlpha() =>
        canvasGroup != null ? GetGroupAlpha(canvasGroup) : graphic != null ? GetColor(graphic).a : 1f;

    protected void WriteAlpha(float a)
    {
        if (canvasGroup != null) SetGroupAlpha(canvasGroup, a);
        else if (graphic != null) SetColor(graphic, ColorMath.WithAlpha(GetColor(graphic), a));
    }
}

public class TweenAlphaTo : TweenAlpha
{
    public override void CaptureFrom()
    {
        base.CaptureFrom();
        from = ReadAlpha();
    }

    public override void OnSetValue(float par)
    {
        if (par == 0 && timeDelta > 0) { from = ReadAlpha(); return; }
        base.OnSetValue(par);
    }
}

/// <summary>A graphic and the colour it had when the tween captured it.</summary>
public sealed class TweenGraphicColor
{
    public Component graphic;
    public Color color;
    public TweenGraphicColor(Component graphic, Color color) { this.graphic = graphic; this.color = color; }
}

/// <summary>
/// Colours every graphic of the object (and below, with <see cref="isRecusive"/>): the blend of
/// from and to replaces the colour with <see cref="isOverride"/>, else tints the captured colour.
/// </summary>
public class TweenColor : Tween
{
    public Color from = Color.white, to = Color.white;
    public bool isOverride;
    public bool isRecusive = true;
    public List<TweenGraphicColor> childGraps = new();

    public override void CaptureFrom() => CaptureGraphicColors(GameObject, isRecusive, childGraps);

    public override void OnSetValue(float par)
    {
        var c = Lerp(from, to, par);
        foreach (var e in childGraps)
            if (!e.graphic.IsDestroyed) SetColor(e.graphic, isOverride ? c : ColorMath.Multiply(c, e.color));
    }
}

/// <summary>Colours every graphic from the colour it has when the tween starts towards <see cref="to"/>.</summary>
public class TweenColorTo : Tween
{
    public Color to = Color.white;
    public bool isRecusive = true;
    public List<TweenGraphicColor> childGraps = new();

    public override void CaptureFrom() => CaptureGraphicColors(GameObject, isRecusive, childGraps);

    public override void OnSetValue(float par)
    {
        if (par == 0 && timeDelta > 0)
        {
            foreach (var e in childGraps) if (!e.graphic.IsDestroyed) e.color = GetColor(e.graphic);
            return;
        }
        foreach (var e in childGraps)
            if (!e.graphic.IsDestroyed) SetColor(e.graphic, Lerp(e.color, to, par));
    }
}

/// <summary>
/// Drives a named colour of private copies of the materials of the object's renderers
/// (<see cref="isRenderer"/>) or UI graphics; UI graphics here carry no material, so that mode changes nothing.
/// </summary>
public class TweenShaderColor : Tween
{
    public Color from = Color.white, to = Color.white;
    public string colorName = "_Color";
    public bool isRecusive = true;
    public bool isRenderer;
    public List<Material> childGraps = new();

    public override void CaptureFrom()
    {
        childGraps.Clear();
        var list = new List<Component>();
        Collect(GameObject, list);
        foreach (var c in list)
        {
            var m = GetMaterial(c);
            if (m == null) continue;
            var copy = new Material(m);
            SetMaterial(c, copy);
            childGraps.Add(copy);
        }
    }

    private void Collect(GameObject go, List<Component> into)
    {
        foreach (var c in go.Components)
            if (!c.IsDestroyed && (isRenderer ? c is Renderer : c is UI.Graphic)) into.Add(c);
        if (!isRecusive) return;
        var tr = go.Transform;
        for (var i = 0; i < tr.ChildCount; i++) Collect(tr.GetChild(i).GameObject, into);
    }

    public override void OnSetValue(float par)
    {
        var c = Lerp(from, to, par);
        foreach (var m in childGraps) m.SetColor(colorName, c);
    }
}
