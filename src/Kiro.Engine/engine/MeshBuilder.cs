using System.Numerics;

namespace Kiro;

/// <summary>
/// Collects triangles, each part with its own placement and colour, into one <see cref="Mesh"/>
/// (one draw for a whole unit model or a whole map). Front faces wind counter-clockwise as seen
/// on screen; normals point outwards.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color32> _c = new();
    private readonly List<int> _i = new();

    public int VertexCount => _v.Count;

    public void Clear()
    {
        _v.Clear(); _n.Clear(); _uv.Clear(); _c.Clear(); _i.Clear();
    }

    /// <summary>Adds a vertex and returns its index.</summary>
    public int Vertex(Vector3 p, Vector3 n, Vector2 uv, Color32 c)
    {
        _v.Add(p); _n.Add(n); _uv.Add(uv); _c.Add(c);
        return _v.Count - 1;
    }

    /// <summary>A triangle given with its outward side: a, b, c counter-clockwise seen from outside.</summary>
    public void Triangle(int a, int b, int c)
    {
        // space is left-handed: counter-clockwise on screen means the numeric cross product points inwards
        _i.Add(a); _i.Add(b); _i.Add(c);
    }

    /// <summary>A flat polygon (convex, corners counter-clockwise seen from outside) with its own normal.</summary>
    public void Polygon(ReadOnlySpan<Vector3> corners, Color32 color)
    {
        if (corners.Length < 3) return;
        var n = Vector3.Normalize(Vector3.Cross(corners[2] - corners[0], corners[1] - corners[0]));
        var first = _v.Count;
        foreach (var p in corners) Vertex(p, n, new Vector2(p.X, p.Z), color);
        for (var k = 1; k + 1 < corners.Length; k++) Triangle(first, first + k, first + k + 1);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color) => Polygon(stackalloc[] { a, b, c, d }, color);

    /// <summary>Copies a mesh in, placed by <paramref name="transform"/> and multiplied by <paramref name="color"/>.</summary>
    public void Add(Mesh mesh, in Matrix4x4 transform, Color32 color)
    {
        var first = _v.Count;
        var flip = transform.GetDeterminant() < 0;
        Matrix4x4.Invert(transform, out var inv);
        var normalM = Matrix4x4.Transpose(inv);
        for (var k = 0; k < mesh.Vertices.Length; k++)
        {
            var n = Vector3.TransformNormal(mesh.Normals[k], normalM);
            n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            var vc = mesh.Colors != null ? mesh.Colors[k] : new Color32(255, 255, 255, 255);
            _v.Add(Vector3.Transform(mesh.Vertices[k], transform));
            _n.Add(n);
            _uv.Add(mesh.Uv.Length > k ? mesh.Uv[k] : Vector2.Zero);
            _c.Add(Mul(vc, color));
        }
        var idx = mesh.Indices;
        for (var k = 0; k + 2 < idx.Length; k += 3)
        {
            _i.Add(first + idx[k]);
            _i.Add(first + (flip ? idx[k + 2] : idx[k + 1]));
            _i.Add(first + (flip ? idx[k + 1] : idx[k + 2]));
        }
    }

    public void Add(Mesh mesh, Vector3 position, Color32 color) => Add(mesh, Matrix4x4.CreateTranslation(position), color);

    private static Color32 Mul(Color32 a, Color32 b) =>
        new((byte)(a.r * b.r / 255), (byte)(a.g * b.g / 255), (byte)(a.b * b.b / 255), (byte)(a.a * b.a / 255));

    public Mesh ToMesh(string name, bool withColors = true) =>
        new(name, _v.ToArray(), _n.ToArray(), _uv.ToArray(), _i.ToArray(), withColors ? _c.ToArray() : null);
}

/// <summary>
/// Procedural solids, centred on the origin in x and z, standing on y = 0 unless said otherwise.
/// Hexes are flat-topped: corners at 0°, 60°, … with separate x and z radii so they can tile
/// a grid with any column pitch.
/// </summary>
public static class MeshShapes
{
    private static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>A hexagonal prism from y = <paramref name="bottom"/> to y = <paramref name="top"/>.</summary>
    public static Mesh HexPrism(float radiusX, float radiusZ, float bottom, float top, Color32? topColor = null, Color32? sideColor = null)
    {
        var b = new MeshBuilder();
        AddHexPrism(b, Vector3.Zero, radiusX, radiusZ, bottom, top, topColor ?? White, sideColor ?? White);
        return b.ToMesh("hex");
    }

    public static void AddHexPrism(MeshBuilder b, Vector3 at, float radiusX, float radiusZ, float bottom, float top, Color32 topColor, Color32 sideColor, bool withBottom = false)
    {
        Span<Vector3> ring = stackalloc Vector3[6];
        for (var k = 0; k < 6; k++)
        {
            var a = k * MathF.PI / 3f;
            ring[k] = new Vector3(at.X + radiusX * MathF.Cos(a), 0, at.Z + radiusZ * MathF.Sin(a));
        }
        // seen from above, corners at increasing angle run counter-clockwise
        Span<Vector3> cap = stackalloc Vector3[6];
        for (var k = 0; k < 6; k++) cap[k] = ring[k] with { Y = at.Y + top };
        b.Polygon(cap, topColor);
        if (withBottom)
        {
            for (var k = 0; k < 6; k++) cap[k] = ring[5 - k] with { Y = at.Y + bottom };
            b.Polygon(cap, sideColor);
        }
        for (var k = 0; k < 6; k++)
        {
            var p = ring[k];
            var q = ring[(k + 1) % 6];
            b.Quad(p with { Y = at.Y + bottom }, q with { Y = at.Y + bottom }, q with { Y = at.Y + top }, p with { Y = at.Y + top }, sideColor);
        }
    }

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public static Mesh Box(Vector3 size, Vector3 center = default)
    {
        var b = new MeshBuilder();
        AddBox(b, center, size, White);
        return b.ToMesh("box");
    }

    public static void AddBox(MeshBuilder b, Vector3 c, Vector3 size, Color32 color)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => c + new Vector3(x * h.X, y * h.Y, z * h.Z);
        b.Quad(P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), P(-1, 1, -1), color);     // top
        b.Quad(P(-1, -1, 1), P(1, -1, 1), P(1, -1, -1), P(-1, -1, -1), color); // bottom
        b.Quad(P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), P(-1, -1, -1), color); // -z (front)
        b.Quad(P(-1, -1, 1), P(-1, 1, 1), P(1, 1, 1), P(1, -1, 1), color);     // +z
        b.Quad(P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), P(1, -1, -1), color);     // +x
        b.Quad(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), color); // -x
    }

    /// <summary>An upright cylinder standing on y = 0.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16)
    {
        var b = new MeshBuilder();
        AddCylinder(b, Matrix4x4.Identity, radius, radius, height, segments, White);
        return b.ToMesh("cylinder");
    }

    /// <summary>An upright cone standing on y = 0 with its tip at <paramref name="height"/>.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16)
    {
        var b = new MeshBuilder();
        AddCylinder(b, Matrix4x4.Identity, radius, 0, height, segments, White);
        return b.ToMesh("cone");
    }

    /// <summary>A frustum (cylinder when the radii match, cone when the top one is 0) placed by <paramref name="m"/>.</summary>
    public static void AddCylinder(MeshBuilder b, in Matrix4x4 m, float bottomRadius, float topRadius, float height, int segments, Color32 color)
    {
        segments = Math.Max(3, segments);
        var slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        var baseIndex = b.VertexCount;
        for (var k = 0; k <= segments; k++)
        {
            var a = k * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = Vector3.Normalize(Vector3.TransformNormal(Vector3.Normalize(dir + new Vector3(0, slope, 0)), nm));
            b.Vertex(Vector3.Transform(dir * bottomRadius, m), n, new Vector2((float)k / segments, 0), color);
            b.Vertex(Vector3.Transform(dir * topRadius + new Vector3(0, height, 0), m), n, new Vector2((float)k / segments, 1), color);
        }
        for (var k = 0; k < segments; k++)
        {
            var i0 = baseIndex + k * 2;
            if (bottomRadius > 0) b.Triangle(i0, i0 + 2, i0 + 3);
            if (topRadius > 0) b.Triangle(i0, i0 + 3, i0 + 1);
        }
        Span<Vector3> cap = stackalloc Vector3[segments];
        if (topRadius > 0)
        {
            for (var k = 0; k < segments; k++)
            {
                var a = k * MathF.Tau / segments;
                cap[k] = Vector3.Transform(new Vector3(MathF.Cos(a) * topRadius, height, MathF.Sin(a) * topRadius), m);
            }
            b.Polygon(cap, color);
        }
        if (bottomRadius > 0)
        {
            for (var k = 0; k < segments; k++)
            {
                var a = k * MathF.Tau / segments;
                cap[k] = Vector3.Transform(new Vector3(MathF.Cos(a) * bottomRadius, 0, MathF.Sin(a) * bottomRadius), m);
            }
            Reverse(cap);
            b.Polygon(cap, color);
        }
    }

    private static void Reverse(Span<Vector3> s)
    {
        for (int i = 0, j = s.Length - 1; i < j; i++, j--) (s[i], s[j]) = (s[j], s[i]);
    }

    /// <summary>A wedge (ramp) of <paramref name="size"/>: full height at -z, sloping down to nothing at +z.</summary>
    public static Mesh Wedge(Vector3 size)
    {
        var b = new MeshBuilder();
        AddWedge(b, Matrix4x4.Identity, size, White);
        return b.ToMesh("wedge");
    }

    public static void AddWedge(MeshBuilder b, in Matrix4x4 placement, Vector3 size, Color32 color)
    {
        var h = size * 0.5f;
        var m = placement;
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x * h.X, y * size.Y, z * h.Z), m);
        b.Quad(P(-1, 0, 1), P(1, 0, 1), P(1, 0, -1), P(-1, 0, -1), color);   // bottom
        b.Quad(P(1, 0, -1), P(1, 1, -1), P(-1, 1, -1), P(-1, 0, -1), color); // back wall (-z)
        b.Quad(P(1, 1, -1), P(1, 0, 1), P(-1, 0, 1), P(-1, 1, -1), color);   // slope
        b.Polygon(stackalloc[] { P(1, 0, 1), P(1, 1, -1), P(1, 0, -1) }, color);
        b.Polygon(stackalloc[] { P(-1, 0, -1), P(-1, 1, -1), P(-1, 0, 1) }, color);
    }

    /// <summary>A flat quad in the x-z plane facing up, centred on the origin.</summary>
    public static Mesh Plane(float width, float depth)
    {
        var b = new MeshBuilder();
        var w = width / 2;
        var d = depth / 2;
        b.Quad(new Vector3(w, 0, -d), new Vector3(w, 0, d), new Vector3(-w, 0, d), new Vector3(-w, 0, -d), White);
        return b.ToMesh("plane");
    }
}
