using System.Numerics;

namespace Kiro;

/// <summary>An axis-aligned box.</summary>
public struct Bounds
{
    public Vector3 Min, Max;

    public Bounds(Vector3 min, Vector3 max) { Min = min; Max = max; }

    public static Bounds Empty => new(new Vector3(float.MaxValue), new Vector3(float.MinValue));
    public readonly bool IsEmpty => Min.X > Max.X;
    public readonly Vector3 Center => (Min + Max) * 0.5f;
    public readonly Vector3 Size => Max - Min;

    public void Encapsulate(Vector3 p) { Min = Vector3.Min(Min, p); Max = Vector3.Max(Max, p); }

    public void Encapsulate(Bounds b)
    {
        if (b.IsEmpty) return;
        Encapsulate(b.Min);
        Encapsulate(b.Max);
    }

    /// <summary>The box around this one after a transform (its eight corners).</summary>
    public readonly Bounds Transformed(in Matrix4x4 m)
    {
        var r = Empty;
        if (IsEmpty) return r;
        for (var i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z);
            r.Encapsulate(Vector3.Transform(c, m));
        }
        return r;
    }

    /// <summary>Slab test: distance along the ray to the box, or false. A ray starting inside hits at 0.</summary>
    public readonly bool IntersectRay(in Ray ray, out float distance)
    {
        distance = 0;
        float tmin = 0, tmax = float.MaxValue;
        for (var a = 0; a < 3; a++)
        {
            var o = a == 0 ? ray.Origin.X : a == 1 ? ray.Origin.Y : ray.Origin.Z;
            var d = a == 0 ? ray.Direction.X : a == 1 ? ray.Direction.Y : ray.Direction.Z;
            var lo = a == 0 ? Min.X : a == 1 ? Min.Y : Min.Z;
            var hi = a == 0 ? Max.X : a == 1 ? Max.Y : Max.Z;
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            var t1 = (lo - o) / d;
            var t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        distance = tmin;
        return true;
    }
}

/// <summary>A ray: origin and unit direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 Origin, Direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// Triangle geometry kept on the CPU: positions, normals, texture coordinates, optional vertex
/// colours (multiplied with the material colour) and triangle indices. Call
/// <see cref="MarkChanged"/> after editing the arrays so the backend uploads them again.
/// </summary>
public sealed class Mesh
{
    public string Name { get; set; }
    public Vector3[] Vertices { get; set; }
    public Vector3[] Normals { get; set; }
    public Vector2[] Uv { get; set; }
    public Color32[]? Colors { get; set; }
    public int[] Indices { get; set; }
    public Bounds Bounds { get; private set; }
    public int Version { get; private set; }

    /// <summary>What the drawing backend made of this mesh (GPU buffers); not for game code.</summary>
    public object? BackendData { get; set; }

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] indices, Color32[]? colors = null)
    {
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uv = uv;
        Indices = indices;
        Colors = colors;
        RecalculateBounds();
    }

    public int TriangleCount => Indices.Length / 3;

    public void RecalculateBounds()
    {
        var b = Bounds.Empty;
        foreach (var v in Vertices) b.Encapsulate(v);
        Bounds = b;
    }

    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    /// <summary>Nearest triangle hit by a ray given in this mesh's own space (two-sided).</summary>
    public bool Raycast(in Ray localRay, out float distance, out Vector3 normal)
    {
        distance = float.MaxValue;
        normal = Vector3.Zero;
        if (!Bounds.IntersectRay(localRay, out _)) return false;
        var hit = false;
        var idx = Indices;
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = Vertices[idx[i]];
            var b = Vertices[idx[i + 1]];
            var c = Vertices[idx[i + 2]];
            if (RayTriangle(localRay, a, b, c, out var t) && t < distance)
            {
                distance = t;
                normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                if (Vector3.Dot(normal, localRay.Direction) > 0) normal = -normal;
                hit = true;
            }
        }
        return hit;
    }

    private static bool RayTriangle(in Ray r, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(r.Direction, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-10f) return false;
        var inv = 1f / det;
        var s = r.Origin - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(r.Direction, q) * inv;
        if (v < 0 || u + v > 1) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0;
    }
}
