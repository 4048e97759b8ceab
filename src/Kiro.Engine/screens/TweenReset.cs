using System.Numerics;
using static Kiro.TweenAccess;

namespace Kiro;

/// <summary>A placement a reset or set tween blends between.</summary>
public class TweenPlacement
{
    public Vector3 position;
    public Vector3 scale = Vector3.One;
    public Quaternion rotation = Quaternion.Identity;

    /// <summary>Blends position (bit 1), scale (bit 2) and rotation (bit 4) of a transform, or of its UI rectangle's anchored position.</summary>
    internal static void Blend(Transform transform, Component? rtrans, int target, TweenPlacement from, TweenPlacement to, float par)
    {
        if ((target & 1) != 0)
        {
            var v = Lerp(from.position, to.position, par);
            if (rtrans != null) SetAnchored3D(rtrans, new Vector3(v.X, v.Y, GetAnchored3D(rtrans).Z));
            else transform.LocalPosition = v;
        }
        if ((target & 2) != 0) transform.LocalScale = Lerp(from.scale, to.scale, par);
        if ((target & 4) != 0) transform.LocalRotation = Quaternion.Lerp(from.rotation, to.rotation, par);
    }
}

/// <summary>
/// Returns the object to how it was when created: the placement (bits: position 1, scale 2,
/// rotation 4) and, with bit 8, the colours of every graphic on it and below it.
/// Each run starts from wherever the object is when it begins.
/// </summary>
public class TweenReset : Tween
{
    public int target;
    public Component? rtrans;
    public TweenPlacement from = new(), to = new();
    public List<TweenGraphicColor> toColor = new();
    public List<TweenGraphicColor> fromColor = new();

    public override void CaptureAwake()
    {
        rtrans = FindRect(GameObject);
        Read(to);
        toColor.Clear();
        if ((target & 8) != 0) CaptureGraphicColors(GameObject, true, toColor);
    }

    public override void CaptureFrom()
    {
        Read(from);
        fromColor.Clear();
        foreach (var e in toColor) fromColor.Add(new TweenGraphicColor(e.graphic, GetColor(e.graphic)));
    }

    private void Read(TweenPlacement p)
    {
        p.position = rtrans != null ? Flat(GetAnchored3D(rtrans)) : Transform.LocalPosition;
        p.scale = Transform.LocalScale;
        p.rotation = Transform.LocalRotation; // written back as the local rotation, so read it the same way
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, v.Y, 0);

    public override void OnSetValue(float par)
    {
        if (par == 0) { CaptureFrom(); return; }
        TweenPlacement.Blend(Transform, rtrans, target, from, to, par);
        if ((target & 8) != 0)
            for (var i = 0; i < fromColor.Count && i < toColor.Count; i++)
                if (!fromColor[i].graphic.IsDestroyed)
                    SetColor(fromColor[i].graphic, Lerp(fromColor[i].color, toColor[i].color, par));
    }
}

/// <summary>
/// Blends between two given states: placement (bits 1, 2, 4 as <see cref="TweenReset"/>),
/// colour (8: tints the object's graphic and the graphics below it) and a pair of scene
/// objects to follow (16, as <see cref="TweenGameObject"/>).
/// </summary>
public class TweenSet : Tween
{
    public sealed class Param : TweenPlacement
    {
        public Color color = Color.white;
        public GameObject? gameObject;
    }

    public Param from = new(), to = new();
    public int target;
    public Color fromColor = Color.white;
    public Component? rtrans;
    public Component? graphic;
    public Param? crntParam;
    public List<TweenGraphicColor> childGraps = new();

    public override void CaptureFrom()
    {
        if ((target & 7) != 0) rtrans = FindRect(GameObject);
        if ((target & 8) == 0) return;
        graphic = FindGraphic(GameObject);
        if (graphic == null) { target &= ~8; return; }
        fromColor = GetColor(graphic);
        childGraps.Clear();
        CollectChildren(GameObject);
    }

    // Only descends through children that carry a graphic themselves.
    private void CollectChildren(GameObject go)
    {
        var tr = go.Transform;
        for (var i = 0; i < tr.ChildCount; i++)
        {
            var child = tr.GetChild(i).GameObject;
            var g = FindGraphic(child);
            if (g == null) continue;
            childGraps.Add(new TweenGraphicColor(g, GetColor(g)));
            CollectChildren(child);
        }
    }

    public override void OnSetValue(float par)
    {
        TweenPlacement.Blend(Transform, rtrans, target, from, to, par);
        if ((target & 8) != 0 && graphic != null)
        {
            var c = Lerp(from.color, to.color, par);
            if (!graphic.IsDestroyed) SetColor(graphic, ColorMath.Multiply(c, fromColor));
            foreach (var e in childGraps)
                if (!e.graphic.IsDestroyed) SetColor(e.graphic, ColorMath.Multiply(c, e.color));
        }
        if ((target & 16) != 0) TweenGameObject.BlendObjects(Transform, from.gameObject, to.gameObject, par);
    }
}
