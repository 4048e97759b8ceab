using System.Numerics;

namespace Kiro.UI;

/// <summary>
/// Draws a mesh in place of its graphic's rectangle: the mesh's triangles, scaled from the mesh
/// bounds to the rectangle and centred on it, each drawn as a quad whose last two corners meet.
/// Texture coordinates come from the mesh where it has them (as fractions of the quad's texture
/// rectangle), else from the rectangle; colour and texture are the quad's.
/// </summary>
public sealed class uGuiMeshRenderer : Component, IMeshEffect
{
    public Mesh? mesh;

    protected override void OnEnable() => Refresh();
    protected override void OnDisable() => Refresh();

    /// <summary>Marks the graphic for drawing again (after the mesh changed).</summary>
    public void Refresh() => GetComponent<Graphic>()?.RefreshEffects();

    public void ModifyMesh(UIMesh target, int firstQuad, float scaleFactor)
    {
        var quads = target.Quads;
        // Only a plain single-quad graphic is replaced.
        if (mesh == null || quads.Count - firstQuad != 1 || mesh.Indices.Length < 3) return;
        var q = quads[firstQuad];
        quads.RemoveAt(firstQuad);
        var min = Vector2.Min(Vector2.Min(q.P0, q.P1), Vector2.Min(q.P2, q.P3));
        var max = Vector2.Max(Vector2.Max(q.P0, q.P1), Vector2.Max(q.P2, q.P3));
        var size = max - min;
        var centre = (min + max) * 0.5f;
        var b = mesh.Bounds;
        var bs = new Vector2(b.Size.X, b.Size.Y);
        var bc = new Vector2(b.Center.X, b.Center.Y);
        var scale = new Vector2(bs.X > 0 ? size.X / bs.X : 0, bs.Y > 0 ? size.Y / bs.Y : 0);
        var tmin = Vector2.Min(q.T0, q.T2);
        var tmax = Vector2.Max(q.T0, q.T2);
        var hasUv = mesh.Uv.Length == mesh.Vertices.Length;

        Vector2 Pos(int i)
        {
            var v = mesh.Vertices[i];
            return centre + (new Vector2(v.X, v.Y) - bc) * scale;
        }

        Vector2 Tex(int i, Vector2 p)
        {
            // Texture rectangles run y down, positions y up.
            var f = hasUv ? mesh.Uv[i] : new Vector2(size.X > 0 ? (p.X - min.X) / size.X : 0, size.Y > 0 ? (p.Y - min.Y) / size.Y : 0);
            return new Vector2(tmin.X + (tmax.X - tmin.X) * f.X, tmax.Y - (tmax.Y - tmin.Y) * f.Y);
        }

        var idx = mesh.Indices;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            var p0 = Pos(idx[t]);
            var p1 = Pos(idx[t + 1]);
            var p2 = Pos(idx[t + 2]);
            target.Add(new UIQuad
            {
                P0 = p0, P1 = p1, P2 = p2, P3 = p2,
                T0 = Tex(idx[t], p0), T1 = Tex(idx[t + 1], p1), T2 = Tex(idx[t + 2], p2), T3 = Tex(idx[t + 2], p2),
                Color = q.Color,
                Texture = q.Texture,
            });
        }
    }
}
