using System.Globalization;
using System.Numerics;
using Kiro;

/// <summary>
/// Roads and bridges drawn as connected ways: a way hex gets a strip from its centre toward each
/// neighbour that is a road, a bridge or a building, and a building hex gets the stub that meets a
/// way beside it, so a road network reads as one line across the map. The strips are merged into
/// the hex's own mesh (no extra draw per hex); meshes are shared between hexes that look alike.
/// </summary>
public static class WayModels
{
    /// <summary>Hex template names (the master "res") that are ways.</summary>
    public const string RoadRes = "Road", BridgeRes = "Bridge";

    /// <summary>Height of a way's surface above its hex origin: roads lie on the top, bridge decks at bank level.</summary>
    public const float SurfaceY = 1.0f;

    internal const float RoadWidth = 0.22f;
    internal const float DeckWidth = 0.28f;
    private const float Lift = 0.008f;      // above the hex top, clear of it in the depth buffer
    private const float DeckDepth = 0.06f;
    private const float RailHeight = 0.045f;

    private enum Kind { None, Road, Bridge, Building }

    private static readonly Dictionary<(Mesh, string), Mesh> Cache = new();
    private static readonly Dictionary<Mesh, Mesh> Templates = new();

    /// <summary>Adds the way strips of hex (x, z) of the map to its hex object; no-op for hexes with no way.</summary>
    public static void AddWays(GameObject hexObject, MapData map, int x, int z)
    {
        if (!map.IsOnMap(x, z)) return;
        var own = KindAt(map, x, z);
        if (own == Kind.None) return;
        var renderer = hexObject.GetComponent<MeshRenderer>();
        if (renderer?.Mesh == null) return;

        var h = map.GetMap(x, z).height;
        var arms = new List<(int d, float rise, bool bridge)>();
        var key = new System.Text.StringBuilder();
        for (var d = 0; d < 6; d++)
        {
            if (!Connects(map, x, z, d, out var nx, out var nz)) continue;
            var other = KindAt(map, nx, nz);
            // the strips meet at the shared edge at the higher of the two surfaces
            var rise = Math.Max(0, map.GetMap(nx, nz).height - h) * HexBoard.HeightStep;
            var bridge = own == Kind.Bridge || (own == Kind.Building && other == Kind.Bridge);
            arms.Add((d, rise, bridge));
            key.Append(d).Append(':').Append(rise.ToString("0.###", CultureInfo.InvariantCulture)).Append(bridge ? 'b' : 'r').Append(';');
        }
        if (own == Kind.Building && arms.Count == 0) return;

        var road = ColourOf(RoadRes);
        var deck = ColourOf(BridgeRes);
        key.Append(own).Append('/').Append(road.r).Append(',').Append(road.g).Append(',').Append(road.b)
            .Append('/').Append(deck.r).Append(',').Append(deck.g).Append(',').Append(deck.b);

        Mesh mesh;
        lock (Cache)
        {
            // called again on the same object, it starts from the template's mesh, not from its own ways
            var template = Templates.GetValueOrDefault(renderer.Mesh, renderer.Mesh);
            if (!Cache.TryGetValue((template, key.ToString()), out mesh!))
            {
                var b = new MeshBuilder();
                b.Add(template, Matrix4x4.Identity, new Color32(255, 255, 255, 255));
                foreach (var (d, rise, isBridge) in arms)
                {
                    // a building's stub starts where the building stands; a way's arm at the centre
                    var from = own == Kind.Building ? 0.35f : 0f;
                    if (isBridge) DeckArm(b, d, from, rise, deck);
                    else RoadArm(b, d, from, rise, road);
                }
                mesh = b.ToMesh(template.Name + "+ways");
                Cache[(template, key.ToString())] = mesh;
                Templates[mesh] = template;
            }
        }
        renderer.Mesh = mesh;
    }

    /// <summary>
    /// The directions (0 = up the map, clockwise) in which hex (x, z) has a way strip: a road or bridge
    /// toward every road, bridge or building neighbour; a building toward every road or bridge neighbour;
    /// except the third side of a triangle of ways (see <see cref="Shortcut"/>).
    /// </summary>
    public static List<int> WayDirections(MapData map, int x, int z)
    {
        var list = new List<int>();
        if (!map.IsOnMap(x, z) || KindAt(map, x, z) == Kind.None) return list;
        for (var d = 0; d < 6; d++)
            if (Connects(map, x, z, d, out _, out _)) list.Add(d);
        return list;
    }

    private static bool Connects(MapData map, int x, int z, int d, out int nx, out int nz)
    {
        var o = MapData.hexofs[((x % 2) + 2) % 2][d];
        nx = x + o.x;
        nz = z + o.z;
        if (!map.IsOnMap(nx, nz)) return false;
        var a = KindAt(map, x, z);
        var b = KindAt(map, nx, nz);
        if (a == Kind.None || b == Kind.None) return false;
        // two buildings side by side are not joined by a road of their own
        if (a == Kind.Building && b == Kind.Building) return false;
        return !Shortcut(map, x, z, nx, nz);
    }

    // Three ways that touch each other would draw a small triangle (a ladder along a band of road
    // hexes): the side between the two later hexes is left out when an earlier road or bridge
    // touches both, so the band reads as one line. Decided from the three hexes alone, so both ends agree.
    private static bool Shortcut(MapData map, int x, int z, int nx, int nz)
    {
        var a = map.GetHexId(x, z);
        var b = map.GetHexId(nx, nz);
        foreach (var o in MapData.hexofs[((x % 2) + 2) % 2])
        {
            int cx = x + o.x, cz = z + o.z;
            if (!map.IsOnMap(cx, cz) || MapData.CalcLen(cx, cz, nx, nz) != 1) continue;
            var c = map.GetHexId(cx, cz);
            if (c < a && c < b && KindAt(map, cx, cz) is Kind.Road or Kind.Bridge) return true;
        }
        return false;
    }

    private static Kind KindAt(MapData map, int x, int z)
    {
        var res = map.GetMap(x, z).info.m_data.TryGetValue("res", out var r) ? r as string : null;
        if (res == RoadRes) return Kind.Road;
        if (res == BridgeRes) return Kind.Bridge;
        foreach (var b in map.buildings)
            if (b.x == x && b.z == z) return Kind.Building;
        return Kind.None;
    }

    // The terrain table's colour of a way kind.
    private static Color32 ColourOf(string res)
    {
        var c = new MapData.HexColor(0.8f, 0.72f, 0.55f, 1);
        foreach (var info in MapData.hexInfo)
            if (info.m_data.TryGetValue("res", out var r) && r as string == res) { c = info.color; break; }
        return new Color32((byte)Math.Clamp(c.r * 255, 0, 255), (byte)Math.Clamp(c.g * 255, 0, 255), (byte)Math.Clamp(c.b * 255, 0, 255), 255);
    }

    // The frame of an arm in direction d: unit direction along the ground, the side vector, and the length to the shared edge.
    private static (Vector3 dir, Vector3 side, float half) Frame(int d)
    {
        var off = HexBoard.NeighbourOffset(d);
        var flat = new Vector3(off.X, 0, off.Z);
        var half = flat.Length() / 2;
        var dir = flat / (half * 2);
        // right-hand side seen from above (+y), in this left-handed space
        var side = new Vector3(dir.Z, 0, -dir.X);
        return (dir, side, half);
    }

    private static void RoadArm(MeshBuilder b, int d, float from, float rise, Color32 colour)
    {
        var (dir, side, half) = Frame(d);
        var w = side * (RoadWidth / 2);
        var y0 = SurfaceY + Lift;
        var y1 = y0 + rise;
        var p0 = dir * from + new Vector3(0, y0, 0);
        var p1 = dir * half + new Vector3(0, y1, 0);
        Slab(b, p0, p1, w, 0.02f + rise, colour, HexModels.Scale(colour, 0.7f));
        // a dashed centre line
        var mark = HexModels.Mix(colour, ModelKit.Rgb(250, 248, 240), 0.6f);
        var a = Vector3.Lerp(p0, p1, from > 0 ? 0.3f : 0.45f) + new Vector3(0, 0.002f, 0);
        var c = Vector3.Lerp(p0, p1, 0.8f) + new Vector3(0, 0.002f, 0);
        var m = side * 0.012f;
        Face(b, Vector3.UnitY, mark, a - m, a + m, c + m, c - m);
    }

    private static void DeckArm(MeshBuilder b, int d, float from, float rise, Color32 colour)
    {
        var (dir, side, half) = Frame(d);
        var w = side * (DeckWidth / 2);
        var y0 = SurfaceY + Lift;
        var p0 = dir * from + new Vector3(0, y0, 0);
        var p1 = dir * half + new Vector3(0, y0 + rise, 0);
        var beam = HexModels.Scale(colour, 0.6f);
        Slab(b, p0, p1, w, DeckDepth, colour, beam);
        // railings along both sides, stopping short of the joint so arms at an angle do not cross them
        var r0 = Vector3.Lerp(p0, p1, (Math.Max(from, DeckWidth * 0.55f) - from) / (half - from));
        foreach (var s in new[] { -1f, 1f })
        {
            var e = side * (s * (DeckWidth / 2 - 0.012f));
            var r = side * 0.012f;
            var up = new Vector3(0, RailHeight, 0);
            Slab(b, r0 + e + up, p1 + e + up, r, RailHeight, beam, HexModels.Scale(beam, 0.8f));
        }
    }

    // A strip from p0 to p1 (top centre line), half-width vector w, hanging `depth` below its top.
    private static void Slab(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 w, float depth, Color32 top, Color32 sides)
    {
        var down = new Vector3(0, depth, 0);
        // a sloped top keeps an upright normal: seen from above it has the shade of a flat one
        Face(b, Vector3.UnitY, top, p0 + w, p0 - w, p1 - w, p1 + w, upright: true);
        var n = Vector3.Normalize(w);
        Face(b, n, sides, p0 + w - down, p0 + w, p1 + w, p1 + w - down);
        Face(b, -n, sides, p0 - w, p0 - w - down, p1 - w - down, p1 - w);
    }

    // A quad wound so that it faces `outward`.
    internal static void Face(MeshBuilder b, Vector3 outward, Color32 c, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, bool upright = false)
    {
        if (Vector3.Dot(Vector3.Cross(p2 - p0, p1 - p0), outward) < 0) (p0, p1, p2, p3) = (p3, p2, p1, p0);
        if (!upright)
        {
            b.Quad(p0, p1, p2, p3, c);
            return;
        }
        var i = b.Vertex(p0, Vector3.UnitY, new Vector2(p0.X, p0.Z), c);
        b.Vertex(p1, Vector3.UnitY, new Vector2(p1.X, p1.Z), c);
        b.Vertex(p2, Vector3.UnitY, new Vector2(p2.X, p2.Z), c);
        b.Vertex(p3, Vector3.UnitY, new Vector2(p3.X, p3.Z), c);
        b.Triangle(i, i + 1, i + 2);
        b.Triangle(i, i + 2, i + 3);
    }
}
