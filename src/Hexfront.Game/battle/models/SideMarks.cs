using System.Numerics;
using Kiro;

/// <summary>
/// The marks that tell whose a unit is whatever it stands on: a ring on the ground round every
/// unit and a band round the foot of every building, in the side colour between dark edges. The
/// colour band is part of the tinted body, the edges part of the fixed-colour detail, so a dark
/// edge frames every army colour (yellow on sand, green on grass, blue on water alike).
/// </summary>
public static class SideMarks
{
    internal static readonly Color32 Edge = ModelKit.Rgb(22, 24, 30);
    private const int Segments = 12;

    internal const float RingOuter = 0.34f;
    private const float RingBand = 0.065f;
    private const float EdgeWidth = 0.022f;

    /// <summary>Radius of the middle of a unit ring's colour band, before a ship's stretch.</summary>
    public const float BandMiddle = RingOuter - EdgeWidth - RingBand / 2;

    /// <summary>How a ship's ring is stretched across (x) and along (z) the hull.</summary>
    public const float ShipAcross = 0.8f, ShipAlong = 1.35f;

    /// <summary>
    /// A ring on the ground at height y of the model, round a footprint stretched by sx, sz (ships are
    /// long): dark outer edge, the side-coloured band, a thin dark inner edge.
    /// </summary>
    internal static void UnitRing(UnitShape s, float y, float sx = 1, float sz = 1)
    {
        var r0 = RingOuter;
        var r1 = r0 - EdgeWidth;
        var r2 = r1 - RingBand;
        var r3 = r2 - EdgeWidth * 0.6f;
        // above a road's surface, so a unit on a road keeps its ring
        y += 0.016f;
        Annulus(s.Detail.B, y, r1, r0, sx, sz, Edge, Segments);
        Annulus(s.Body.B, y + 0.001f, r2, r1, sx, sz, ModelKit.Full, Segments);
        Annulus(s.Detail.B, y, r3, r2, sx, sz, Edge, Segments);
    }

    /// <summary>A hexagonal band round the foot of a building, just inside the hex's edge, at height y.</summary>
    internal static void BuildingBand(UnitShape s, float y = 0.012f)
    {
        var r0 = 0.55f;
        var r1 = r0 - 0.025f;
        var r2 = r1 - 0.07f;
        var r3 = r2 - 0.015f;
        // the hex is wider than tall on the map (column pitch under a row of 1)
        var sx = HexModels.RadiusX / HexModels.RadiusZ;
        Annulus(s.Detail.B, y, r1, r0 * 0.97f, sx, 1, Edge, 6);
        Annulus(s.Body.B, y + 0.001f, r2, r1, sx, 1, ModelKit.Full, 6);
        Annulus(s.Detail.B, y, r3, r2, sx, 1, Edge, 6);
    }

    // A flat ring between radii rIn and rOut (before stretching), facing up.
    private static void Annulus(MeshBuilder b, float y, float rIn, float rOut, float sx, float sz, Color32 c, int segments)
    {
        var first = b.VertexCount;
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var (cos, sin) = (MathF.Cos(a), MathF.Sin(a));
            var o = new Vector3(cos * rOut * sx, y, sin * rOut * sz);
            var n = new Vector3(cos * rIn * sx, y, sin * rIn * sz);
            b.Vertex(o, Vector3.UnitY, new Vector2(o.X, o.Z), c);
            b.Vertex(n, Vector3.UnitY, new Vector2(n.X, n.Z), c);
        }
        for (var i = 0; i < segments; i++)
        {
            int o0 = first + 2 * i, i0 = o0 + 1, o1 = first + 2 * ((i + 1) % segments), i1 = o1 + 1;
            // counter-clockwise seen from above: outer, next outer, next inner
            b.Triangle(o0, o1, i1);
            b.Triangle(o0, i1, i0);
        }
    }
}
