using System.Numerics;

namespace Kiro.UI;

/// <summary>A mesh effect placed beside a graphic: changes or adds to the quads the graphic made.</summary>
public interface IMeshEffect
{
    void ModifyMesh(UIMesh mesh, int firstQuad, float scaleFactor);
}

/// <summary>
/// Something a canvas draws: it fills quads for its rectangle each frame and may catch touches.
/// Needs a <see cref="UI.RectTransform"/> on its object (added when missing).
/// </summary>
public abstract class Graphic : Component
{
    public Color Color = Color.white;
    public bool RaycastTarget = true;

    private RectTransform? _rt;
    public RectTransform RectTransform => _rt ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    private readonly List<IMeshEffect> _effects = new(1);
    private bool _effectsFound;

    protected override void Awake() => _ = RectTransform;

    /// <summary>Adds this frame's quads; rectangle in screen pixels (y up); alpha from canvas groups.</summary>
    protected internal abstract void Populate(UIMesh mesh, in UIRect screenRect, float alpha, float scaleFactor);

    /// <summary>Further test after the rectangle test (a graphic with holes or an alpha test can say no).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screen) => true;

    /// <summary>Looks for mesh effects again (after adding or removing one).</summary>
    public void RefreshEffects() => _effectsFound = false;

    internal void ApplyEffects(UIMesh mesh, int firstQuad)
    {
        if (!_effectsFound)
        {
            _effects.Clear();
            foreach (var c in GameObject.Components)
                if (c is IMeshEffect e) _effects.Add(e);
            _effectsFound = true;
        }
        for (var i = 0; i < _effects.Count; i++)
            if (_effects[i] is Component { Enabled: true }) _effects[i].ModifyMesh(mesh, firstQuad, RectTransform.Canvas?.ScaleFactor ?? 1f);
    }

    protected static Color32 Faded(Color c, float alpha) => ColorMath.ToBytes(c with { a = c.a * alpha });
}

/// <summary>Catches touches without drawing anything.</summary>
public sealed class RaycastTarget : Graphic
{
    protected internal override void Populate(UIMesh mesh, in UIRect screenRect, float alpha, float scaleFactor) { }
}

/// <summary>
/// Draws copies of its graphic's quads around it in the effect colour, behind the original:
/// eight copies at the corners and edge middles of a square, or <see cref="Count"/> copies on a circle.
/// Distances are canvas units.
/// </summary>
public class Outline : Component, IMeshEffect
{
    public Color EffectColor = new(0, 0, 0, 0.8f);
    public Vector2 EffectDistance = new(1.5f, 1.5f);
    /// <summary>0: the eight square positions; otherwise copies evenly on a circle starting at <see cref="FirstDegree"/>.</summary>
    public int Count;
    public float FirstDegree;
    /// <summary>Multiply the copy's alpha by the original quad's alpha.</summary>
    public bool UseGraphicAlpha = true;

    private static readonly Vector2[] Square = [new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1)];

    protected override void OnEnable() => GetComponent<Graphic>()?.RefreshEffects();
    protected override void OnDisable() => GetComponent<Graphic>()?.RefreshEffects();

    public void ModifyMesh(UIMesh mesh, int firstQuad, float scaleFactor)
    {
        var n = mesh.Quads.Count - firstQuad;
        if (n <= 0) return;
        var copies = Count > 0 ? Count : Square.Length;
        var quads = mesh.Quads;
        // Copies go first so the original draws on top: append copies, then the originals again, then drop the old originals.
        for (var k = 0; k < copies; k++)
        {
            Vector2 dir;
            if (Count > 0)
            {
                var a = (FirstDegree + 360f * k / Count) * MathF.PI / 180f;
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
            else dir = Square[k];
            var off = dir * EffectDistance * scaleFactor;
            for (var i = 0; i < n; i++)
            {
                var q = quads[firstQuad + i];
                q.P0 += off; q.P1 += off; q.P2 += off; q.P3 += off;
                var c = ColorMath.ToBytes(EffectColor);
                if (UseGraphicAlpha) c = c with { a = (byte)(c.a * q.Color.a / 255) };
                q.Color = c;
                quads.Add(q);
            }
        }
        for (var i = 0; i < n; i++) quads.Add(quads[firstQuad + i]);
        quads.RemoveRange(firstQuad, n);
    }
}
