using System.Numerics;

namespace Kiro.UI;

/// <summary>One copy of the graphic's quads, offset and tinted, drawn behind it.</summary>
public sealed class Shadow : Component, IMeshEffect
{
    public Color effectColor = new(0f, 0f, 0f, 0.5f);
    /// <summary>Offset in canvas units (y up).</summary>
    public Vector2 effectDistance = new(1f, -1f);

    protected override void OnEnable() => GetComponent<Graphic>()?.RefreshEffects();
    protected override void OnDisable() => GetComponent<Graphic>()?.RefreshEffects();

    public void ModifyMesh(UIMesh mesh, int firstQuad, float scaleFactor)
    {
        var quads = mesh.Quads;
        var n = quads.Count - firstQuad;
        if (n <= 0) return;
        var off = effectDistance * scaleFactor;
        var tint = ColorMath.ToBytes(effectColor);
        for (var i = 0; i < n; i++)
        {
            var q = quads[firstQuad + i];
            q.P0 += off; q.P1 += off; q.P2 += off; q.P3 += off;
            q.Color = tint with { a = (byte)(tint.a * q.Color.a / 255) };
            quads.Add(q);
        }
        // Shadows first, then the originals on top.
        for (var i = 0; i < n; i++) quads.Add(quads[firstQuad + i]);
        quads.RemoveRange(firstQuad, n);
    }
}
