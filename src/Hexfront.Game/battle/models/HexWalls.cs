using System.Numerics;
using System.Runtime.CompilerServices;
using Kiro;

/// <summary>
/// A tile's walls that a neighbour at the same height or higher hides: left out of the mesh the
/// map draws. Most of the map is flat, so most walls go, and with them a share of the triangles
/// every frame would send to be drawn for nothing.
/// </summary>
internal static class HexWalls
{
    private sealed class Tile
    {
        public float Top = float.MinValue;
        // per triangle: the neighbour direction its wall faces, or -1 for the rest of the tile
        public int[] Facing = Array.Empty<int>();
        public readonly Mesh?[] Variants = new Mesh?[64];
    }

    private static readonly ConditionalWeakTable<Mesh, Tile> Tiles = new();

    /// <summary>Height of the tile's top above its origin: where its walls end.</summary>
    internal static float Top(Mesh tile) => Of(tile).Top;

    /// <summary>The tile without the walls toward the directions in <paramref name="hidden"/> (bit d: neighbour direction d).</summary>
    internal static Mesh Without(Mesh tile, int hidden)
    {
        hidden &= 63;
        if (hidden == 0) return tile;
        var t = Of(tile);
        lock (t)
        {
            if (t.Variants[hidden] is { } done) return done;
            var keep = new List<int>(tile.Indices.Length);
            var tris = tile.Indices;
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                var d = t.Facing[i / 3];
                if (d >= 0 && (hidden & (1 << d)) != 0) continue;
                keep.Add(tris[i]); keep.Add(tris[i + 1]); keep.Add(tris[i + 2]);
            }
            return t.Variants[hidden] = Compact(tile, keep);
        }
    }

    /// <summary>The walls of hex (x, z) of the map that its neighbours hide, as direction bits.</summary>
    internal static int Hidden(MapData map, int x, int z, Func<int, int, Mesh?> tileAt)
    {
        if (tileAt(x, z) is not { } own) return 0;
        var top = HexBoard.HexOrigin(x, z, map.GetMap(x, z).height).Y + Top(own);
        var hidden = 0;
        for (var d = 0; d < 6; d++)
        {
            if (!map.Neighbour(x, z, d, out var nx, out var nz) || tileAt(nx, nz) is not { } next) continue;
            var nextTop = HexBoard.HexOrigin(nx, nz, map.GetMap(nx, nz).height).Y + Top(next);
            if (nextTop >= top - 1e-4f) hidden |= 1 << d;
        }
        return hidden;
    }

    private static Tile Of(Mesh tile) => Tiles.GetValue(tile, Analyse);

    // A wall is an upright triangle reaching down to the tile's bottom; it faces the neighbour
    // whose direction is closest to its normal.
    private static Tile Analyse(Mesh tile)
    {
        var t = new Tile();
        var v = tile.Vertices;
        var tris = tile.Indices;
        t.Facing = new int[tris.Length / 3];
        Span<Vector2> dirs = stackalloc Vector2[6];
        for (var d = 0; d < 6; d++)
        {
            var o = HexBoard.NeighbourOffset(d);
            dirs[d] = Vector2.Normalize(new Vector2(o.X, o.Z));
        }
        for (var i = 0; i < t.Facing.Length; i++)
        {
            t.Facing[i] = -1;
            var a = v[tris[i * 3]]; var b = v[tris[i * 3 + 1]]; var c = v[tris[i * 3 + 2]];
            if (FaceNormal(tile, i * 3) is not { } n) continue;
            var low = MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
            if (MathF.Abs(n.Y) > 0.01f || low > HexModels.Bottom + 1e-3f) continue;
            var flat = Vector2.Normalize(new Vector2(n.X, n.Z));
            var best = -1;
            var bestDot = 0.95f;
            for (var d = 0; d < 6; d++)
            {
                var dot = Vector2.Dot(flat, dirs[d]);
                if (dot > bestDot) { bestDot = dot; best = d; }
            }
            if (best < 0) continue;
            t.Facing[i] = best;
            t.Top = MathF.Max(t.Top, MathF.Max(a.Y, MathF.Max(b.Y, c.Y)));
        }
        if (t.Top == float.MinValue) t.Top = tile.Bounds.Max.Y;
        return t;
    }

    /// <summary>
    /// The mesh without its faces turned to the ground (the bottoms of trees, peaks and stones on a
    /// tile): no camera over the map ever sees them.
    /// </summary>
    internal static Mesh WithoutUndersides(Mesh m)
    {
        var tris = m.Indices;
        var keep = new List<int>(tris.Length);
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            if (FaceNormal(m, i) is { Y: < -0.5f }) continue;
            keep.Add(tris[i]); keep.Add(tris[i + 1]); keep.Add(tris[i + 2]);
        }
        return keep.Count == tris.Length ? m : Compact(m, keep);
    }

    // The way the triangle starting at index i faces, from its vertices' normals (which side is the
    // front does not hang on the winding).
    private static Vector3? FaceNormal(Mesh m, int i)
    {
        var ns = m.Normals;
        if (ns.Length != m.Vertices.Length) return null;
        var n = ns[m.Indices[i]] + ns[m.Indices[i + 1]] + ns[m.Indices[i + 2]];
        return n.LengthSquared() < 1e-12f ? null : Vector3.Normalize(n);
    }

    // Only the vertices the kept triangles use.
    private static Mesh Compact(Mesh src, List<int> tris)
    {
        var map = new int[src.Vertices.Length];
        Array.Fill(map, -1);
        var order = new List<int>();
        var indices = new int[tris.Count];
        for (var i = 0; i < tris.Count; i++)
        {
            var k = tris[i];
            if (map[k] < 0) { map[k] = order.Count; order.Add(k); }
            indices[i] = map[k];
        }
        Vector3[] Pick3(Vector3[] a) => a.Length == 0 ? a : order.Select(k => a[k]).ToArray();
        var uv = src.Uv.Length == 0 ? src.Uv : order.Select(k => src.Uv[k]).ToArray();
        var colors = src.Colors == null ? null : order.Select(k => src.Colors[k]).ToArray();
        return new Mesh(src.Name, Pick3(src.Vertices), Pick3(src.Normals), uv, indices, colors);
    }
}
