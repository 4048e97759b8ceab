using System.Numerics;
using Kiro;

/// <summary>
/// Hex tiles: a prism from y = -0.6 to a top at 1 (water a little lower) whose top reads as its
/// terrain. One vertex-coloured mesh per kind under a white material, so the map can batch them.
/// </summary>
internal static class HexModels
{
    // Tiles meet edge to edge: a gap would show a thin dark line that jags on screen. The grid reads
    // from a soft darkening toward each tile's rim instead.
    internal const float RadiusX = 0.78125f / 1.5f;
    internal const float RadiusZ = 0.5f / 0.8660254f;
    internal const float RimWidth = 0.1f;
    internal const float RimShade = 0.72f;
    internal const float Bottom = -0.6f;
    internal const float WaterTop = 0.9f;

    internal delegate void Dress(ModelKit k, Color32 own);

    /// <summary>
    /// The hex kinds the models know, by template name. A kind with a ground kind (a quay, a bridge,
    /// a road) has that kind's top and is dressed in its own colour.
    /// </summary>
    internal static readonly IReadOnlyDictionary<string, (float top, bool wet, string? ground, Dress dress)> Kinds =
        new Dictionary<string, (float, bool, string?, Dress)>(StringComparer.Ordinal)
        {
            ["Water"] = (WaterTop, true, null, Water),
            ["Shoal"] = (0.95f, true, null, Shoal),
            ["Harbour"] = (WaterTop, true, "Water", Harbour),
            ["Bridge"] = (WaterTop, true, "Water", Bridge),
            ["Road"] = (1f, false, "Plain", Road),
            ["Plain"] = (1f, false, null, Plain),
            ["Grove"] = (1f, false, null, Grove),
            ["Desert"] = (1f, false, null, Desert),
            ["Mountain"] = (1f, false, null, Mountain),
        };

    internal static readonly Color32 DefaultWater = ModelKit.Rgb(13, 64, 153);
    internal static readonly Color32 DefaultPlain = ModelKit.Rgb(128, 191, 77);

    private static readonly Dictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);

    /// <summary>The tile mesh of a kind in its own colour over its ground's top colour (built once per kind and colours).</summary>
    internal static Mesh Build(string res, Color32 own, Color32 top)
    {
        var key = res + "/" + own.r + "," + own.g + "," + own.b + "/" + top.r + "," + top.g + "," + top.b;
        lock (Meshes)
        {
            if (Meshes.TryGetValue(key, out var m)) return m;
            var (h, wet, _, dress) = Kinds[res];
            var k = new ModelKit();
            var side = wet ? ModelKit.Rgb(34, 58, 92) : Mix(top, ModelKit.Rgb(96, 72, 50), 0.65f);
            Tile(k.B, h, top, side);
            dress(k, own);
            m = HexWalls.WithoutUndersides(k.Done("hex" + res));
            Meshes[key] = m;
            return m;
        }
    }

    // The prism's walls, and its top: a hexagon in the top colour inside a rim that darkens toward the edge.
    private static void Tile(MeshBuilder b, float h, Color32 top, Color32 side)
    {
        Span<Vector3> outer = stackalloc Vector3[6];
        Span<Vector3> inner = stackalloc Vector3[6];
        for (var k = 0; k < 6; k++)
        {
            var a = k * MathF.PI / 3f;
            outer[k] = new Vector3(RadiusX * MathF.Cos(a), h, RadiusZ * MathF.Sin(a));
            inner[k] = new Vector3(outer[k].X * (1 - RimWidth), h, outer[k].Z * (1 - RimWidth));
        }
        b.Polygon(inner, top);
        var rim = Scale(top, RimShade);
        for (var k = 0; k < 6; k++)
        {
            var n = (k + 1) % 6;
            int i0 = b.Vertex(outer[k], Vector3.UnitY, new Vector2(outer[k].X, outer[k].Z), rim);
            int i1 = b.Vertex(outer[n], Vector3.UnitY, new Vector2(outer[n].X, outer[n].Z), rim);
            int i2 = b.Vertex(inner[n], Vector3.UnitY, new Vector2(inner[n].X, inner[n].Z), top);
            int i3 = b.Vertex(inner[k], Vector3.UnitY, new Vector2(inner[k].X, inner[k].Z), top);
            b.Triangle(i0, i1, i2);
            b.Triangle(i0, i2, i3);
            b.Quad(outer[k] with { Y = Bottom }, outer[n] with { Y = Bottom }, outer[n], outer[k], side);
        }
    }

    internal static Color32 Mix(Color32 a, Color32 b, float t) => new(
        (byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t), 255);

    internal static Color32 Scale(Color32 a, float f) => new(
        (byte)Math.Clamp(a.r * f, 0, 255), (byte)Math.Clamp(a.g * f, 0, 255), (byte)Math.Clamp(a.b * f, 0, 255), 255);

    // A smaller flat hexagon inset on the top, for a rim or a patch.
    private static void Patch(ModelKit k, float x, float z, float r, float y, Color32 c, int sides = 6)
    {
        var pts = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = i * MathF.Tau / sides;
            pts[i] = new Vector2(x + r * MathF.Cos(a), z + r * 0.85f * MathF.Sin(a));
        }
        k.Flat(y, c, pts);
    }

    // A round joint at the centre of a way: covers the corners where its arms meet at an angle.
    private static void Disc(ModelKit k, float r, float y, Color32 c)
    {
        var pts = new Vector2[12];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = i * MathF.Tau / pts.Length;
            pts[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
        k.Flat(y, c, pts);
    }

    private static void Ripples(ModelKit k, float y, Color32 top)
    {
        var c = Mix(top, ModelKit.Rgb(235, 245, 255), 0.35f);
        k.Box(-0.18f, y, -0.22f, 0.22f, 0.004f, 0.025f, c);
        k.Box(0.16f, y, 0.05f, 0.26f, 0.004f, 0.025f, c);
        k.Box(-0.1f, y, 0.28f, 0.18f, 0.004f, 0.025f, c);
    }

    private static void Water(ModelKit k, Color32 top) => Ripples(k, WaterTop + 0.002f, top);

    private static void Shoal(ModelKit k, Color32 top)
    {
        var sand = ModelKit.Rgb(222, 204, 150);
        Patch(k, -0.2f, -0.18f, 0.16f, 0.953f, sand);
        Patch(k, 0.22f, 0.2f, 0.12f, 0.953f, sand);
        Patch(k, 0.05f, 0.33f, 0.07f, 0.953f, Mix(sand, top, 0.4f));
        Ripples(k, 0.952f, top);
    }

    private static void Harbour(ModelKit k, Color32 own)
    {
        var stone = own;
        var edge = Scale(own, 0.75f);
        // quay along the back third, a pier reaching out, bollards on the edge
        k.Box(0, 0.95f, -0.33f, 0.9f, 0.1f, 0.3f, stone);
        k.Box(0, 1.0f, -0.18f, 0.9f, 0.012f, 0.02f, edge);
        k.Box(0.22f, 0.95f, 0.05f, 0.16f, 0.08f, 0.5f, stone);
        foreach (var x in new[] { -0.32f, -0.05f })
            k.Up(x, 1.0f, -0.22f, 0.025f, 0.02f, 0.05f, 6, ModelKit.Rgb(60, 60, 66));
        k.Up(0.22f, 0.99f, 0.26f, 0.025f, 0.02f, 0.05f, 6, ModelKit.Rgb(60, 60, 66));
        Ripples(k, WaterTop + 0.002f, DefaultWater);
    }

    // The way hexes are only their centre piece here: the arms toward their neighbours are added
    // per hex on the map (WayModels), so a road or a bridge joins whatever it runs to.
    private static void Bridge(ModelKit k, Color32 own)
    {
        var beam = Scale(own, 0.6f);
        // a pier under the deck's centre, the deck joint, water round it
        k.Up(0, 0.5f, 0, 0.1f, 0.085f, WayModels.SurfaceY - 0.5f, 6, beam);
        Disc(k, WayModels.DeckWidth / 2 + 0.004f, WayModels.SurfaceY + 0.008f, own);
        k.Up(0, WayModels.SurfaceY - 0.055f, 0, WayModels.DeckWidth / 2, WayModels.DeckWidth / 2, 0.05f, 12, beam);
        Ripples(k, WaterTop + 0.002f, DefaultWater);
    }

    private static void Road(ModelKit k, Color32 own)
    {
        Disc(k, WayModels.RoadWidth / 2 + 0.004f, WayModels.SurfaceY + 0.008f, own);
    }

    private static void Plain(ModelKit k, Color32 top)
    {
        // a lighter patch of grass; nothing that stands up through a unit's ring or a building's band
        Patch(k, 0.12f, -0.18f, 0.14f, 1.002f, Scale(top, 1.1f));
    }

    // Two cones of leaves; the trunk would hide under them from the battle's view.
    private static void Tree(ModelKit k, float x, float z, float s, Color32 leaf)
    {
        k.Up(x, 1f, z, 0.11f * s, 0f, 0.26f * s, 6, leaf);
        k.Up(x, 1f + 0.15f * s, z, 0.08f * s, 0f, 0.16f * s, 6, Scale(leaf, 1.15f));
    }

    private static void Grove(ModelKit k, Color32 top)
    {
        var leaf = Mix(top, ModelKit.Rgb(40, 110, 50), 0.5f);
        // trees toward the six corners, clear of a unit's ring in the middle; woods of several
        // hexes join up at the corners they share
        var sizes = new[] { 0.8f, 0.72f, 0.78f, 0.7f, 0.82f, 0.74f };
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3f;
            Tree(k, 0.8f * RadiusX * MathF.Cos(a), 0.8f * RadiusZ * MathF.Sin(a), sizes[i], Scale(leaf, 0.9f + 0.04f * (i % 3)));
        }
    }

    private static void Desert(ModelKit k, Color32 top)
    {
        var dune = Scale(top, 0.88f);
        k.Wedge(-0.22f, 1f, -0.2f, 0.3f, 0.014f, 0.22f, dune, 0.6f);
        k.Wedge(0.24f, 1f, 0.18f, 0.26f, 0.012f, 0.2f, dune, 2.4f);
        var cactus = ModelKit.Rgb(90, 140, 70);
        k.Up(0.3f, 1f, -0.22f, 0.025f, 0.022f, 0.14f, 5, cactus);
        k.Up(0.33f, 1.05f, -0.22f, 0.015f, 0.012f, 0.06f, 4, cactus);
    }

    private static void Mountain(ModelKit k, Color32 top)
    {
        var rock = Scale(top, 0.95f);
        var dark = Scale(top, 0.72f);
        var snow = ModelKit.Rgb(236, 238, 242);
        void Peak(float x, float z, float r, float h, Color32 c)
        {
            k.Up(x, 1f, z, r, 0f, h, 5, c);
            k.Up(x, 1f + h * 0.72f, z, r * 0.29f, 0f, h * 0.28f + 0.005f, 5, snow);
        }
        // peaks toward the corners, tallest at the back, clear of a unit's ring; a low saddle in the middle
        // (ranges of mountain hexes join up at the corners they share)
        var peaks = new[] { (1, 0.46f, 0.2f), (2, 0.52f, 0.21f), (3, 0.36f, 0.19f), (4, 0.32f, 0.18f), (5, 0.4f, 0.2f), (0, 0.3f, 0.18f) };
        foreach (var (corner, h, r) in peaks)
        {
            var a = corner * MathF.PI / 3f;
            Peak(0.9f * RadiusX * MathF.Cos(a), 0.9f * RadiusZ * MathF.Sin(a), r, h, corner % 2 == 0 ? rock : dark);
        }
        k.Up(0.0f, 1f, 0.0f, 0.22f, 0.16f, 0.04f, 6, Scale(top, 1.05f));
    }
}
