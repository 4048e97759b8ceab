using System.Numerics;

namespace Kiro;

/// <summary>
/// Merges the untextured opaque meshes under a root (a whole map of hexes) into a few big meshes
/// drawn in one go, and switches the originals' renderers off; their colliders keep picking.
/// Material colour and tint are baked into vertex colours. Call again after the tree changed
/// (the previous batch is thrown away first).
/// </summary>
public static class StaticBatch
{
    public const string BatchName = "StaticBatch";
    private const int MaxVertices = 65000; // 16-bit indices on the drawing side

    public static void Build(GameObject root)
    {
        Clear(root);
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        var rootInv = root.Transform.WorldToLocal;
        var record = new GameObject(BatchName, root.Transform) { Layer = root.Layer }.AddComponent<BatchRecord>();
        var lit = new MeshBuilder();
        var unlit = new MeshBuilder();
        var litPart = 0;
        var unlitPart = 0;
        foreach (var r in renderers)
        {
            var mat = r.Material;
            if (!r.Enabled || r.Mesh == null || mat == null || mat.Texture != null || mat.Transparent || mat.Emission != 0) continue;
            var b = mat.Lit ? lit : unlit;
            if (b.VertexCount + r.Mesh.Vertices.Length > MaxVertices)
            {
                Flush(root, b, mat.Lit, mat.Lit ? litPart++ : unlitPart++);
                b.Clear();
            }
            var m = r.Transform.LocalToWorld * rootInv;
            b.Add(r.Mesh, m, ColorMath.ToBytes(ColorMath.Multiply(mat.Color, r.Tint)));
            r.Enabled = false;
            record.Sources.Add(r);
        }
        if (lit.VertexCount > 0) Flush(root, lit, true, litPart);
        if (unlit.VertexCount > 0) Flush(root, unlit, false, unlitPart);
    }

    /// <summary>Throws the batch away and switches the renderers it had replaced back on.</summary>
    public static void Clear(GameObject root)
    {
        var tr = root.Transform;
        for (var i = tr.ChildCount - 1; i >= 0; i--)
        {
            var c = tr.GetChild(i).GameObject;
            if (c.Name != BatchName) continue;
            var record = c.GetComponent<BatchRecord>();
            if (record != null)
                foreach (var r in record.Sources)
                    if (!r.IsDestroyed) r.Enabled = true;
            GameObject.Destroy(c);
        }
    }

    // Remembers which renderers a batch stands in for.
    private sealed class BatchRecord : Component
    {
        public readonly List<MeshRenderer> Sources = new();
    }

    private static void Flush(GameObject root, MeshBuilder b, bool lit, int part)
    {
        var go = new GameObject(BatchName, root.Transform) { Layer = root.Layer };
        var mesh = b.ToMesh(root.Name + "-batch" + part);
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = new Material("batch") { Lit = lit };
        });
    }
}
