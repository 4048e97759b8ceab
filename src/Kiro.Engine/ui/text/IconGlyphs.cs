/*
 * Draws icons as antialiased coverage bitmaps from geometry instead of font outlines. UIFont.Build
 * asks IsIcon first and calls Render in place of its rasterizer, then packs the result into the
 * atlas like any other glyph. Render samples the centre of each pixel in a unit square with y
 * pointing down, and Distance picks the shape for the code point. Shapes return a signed distance,
 * negative inside, so they combine by arithmetic: Min joins, Max intersects, Max with a negated
 * shape cuts away.
 */
using System.Numerics;

namespace Kiro.UI;

/// <summary>
/// The game's own icon characters in the private-use area, drawn from signed-distance shapes so
/// they stay crisp at every size: hit points (heart), range (crosshair), movement (chevrons),
/// fuel (drop), ammunition (shells), defence (shield), stars, arrow and gold (coin); also the
/// black and white hexagons (U+2B22, U+2B21), which the game font lacks and the terrain lines use.
/// </summary>
public static class IconGlyphs
{
    public const int HitPoints = 0xE000, Range = 0xE001, Movement = 0xE002, Fuel = 0xE003, Ammo = 0xE004,
        Defence = 0xE00B, StarFilled = 0xE010, StarEmpty = 0xE011, Arrow = 0xE013, Gold = 0xE015,
        HexFilled = 0x2B22, HexEmpty = 0x2B21,
        // the menus' icons: lock, sound on and off, window shapes, full screen
        Lock = 0xE020, SoundOn = 0xE021, SoundOff = 0xE022, ShapeTall = 0xE023, ShapeWide = 0xE024,
        ShapeFree = 0xE025, FullScreen = 0xE026;

    /// <summary>
    /// The whole block 0xE000 to 0xE0FF is claimed, so a code in it without a shape draws the
    /// diamond and the font is not asked. The hexagons lie outside that block and are named one by
    /// one.
    /// </summary>
    public static bool IsIcon(int codepoint) => (codepoint >= 0xE000 && codepoint <= 0xE0FF) || codepoint == HexFilled || codepoint == HexEmpty;

    /// <summary>The icon as a square coverage bitmap one line high, sitting on the text's line box.</summary>
    public static GlyphBitmap Render(int codepoint, int pixelSize)
    {
        // At pixelSize 20 the box is 18, both offsets are 1 and the advance is 20. The minimum of
        // 4 takes over at tiny sizes, where the box can exceed pixelSize and OffsetY turns
        // negative.
        var box = Math.Max(4, (int)MathF.Round(pixelSize * 0.92f));
        var cov = new byte[box * box];
        // Shapes are laid out in a unit square, y down; one pixel is 1/box of it.
        var px = 1f / box;
        for (var y = 0; y < box; y++)
            for (var x = 0; x < box; x++)
            {
                var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
                // Dividing by the pixel's size turns the distance into pixels, which keeps the
                // soft edge one pixel wide at every size.
                var d = Distance(codepoint, p) / px;
                // Full at half a pixel inside the edge, zero at half a pixel outside; exactly on
                // the edge gives 127.
                cov[y * box + x] = (byte)(Math.Clamp(0.5f - d, 0f, 1f) * 255f);
            }
        return new GlyphBitmap
        {
            Width = box, Height = box,
            OffsetX = (int)MathF.Round(pixelSize * 0.05f),
            OffsetY = (int)MathF.Round((pixelSize - box) * 0.5f),
            Advance = (int)MathF.Round(pixelSize * 1.02f),
            Coverage = cov,
        };
    }

    /// <summary>
    /// Taking Abs of a distance and subtracting a half width leaves only a band along the edge: the
    /// empty star's line is 0.09 wide, half of it outside the filled star's outline.
    /// </summary>
    private static float Distance(int cp, Vector2 p) => cp switch
    {
        HitPoints => Heart(p),
        Range => MathF.Min(Ring(p, new(0.5f, 0.5f), 0.3f, 0.06f),
            MathF.Min(Box(p, new(0.5f, 0.5f), new(0.04f, 0.44f)), Box(p, new(0.5f, 0.5f), new(0.44f, 0.04f)))),
        Movement => MathF.Min(Chevron(p, 0.18f), Chevron(p, 0.5f)),
        Fuel => MathF.Min(Circle(p, new(0.5f, 0.62f), 0.27f), Polygon(p, DropTip)),
        Ammo => MathF.Min(Shell(p, 0.26f), MathF.Min(Shell(p, 0.5f), Shell(p, 0.74f))),
        Defence => Polygon(p, Shield),
        StarFilled => Polygon(p, Star),
        StarEmpty => MathF.Abs(Polygon(p, Star)) - 0.045f,
        Arrow => MathF.Min(Box(p, new(0.36f, 0.5f), new(0.26f, 0.08f)), Polygon(p, ArrowHead)),
        Gold => MathF.Max(Circle(p, new(0.5f, 0.5f), 0.44f), -Ring(p, new(0.5f, 0.5f), 0.3f, 0.045f)),
        HexFilled => Polygon(p, Hexagon),
        HexEmpty => MathF.Abs(Polygon(p, Hexagon)) - 0.05f,
        Lock => MathF.Min(Box(p, new(0.5f, 0.66f), new(0.32f, 0.25f)) - 0.03f,
            MathF.Max(Ring(p, new(0.5f, 0.4f), 0.2f, 0.065f), p.Y - 0.45f)),
        SoundOn => MathF.Min(Speaker(p), MathF.Min(Arc(p, 0.2f), Arc(p, 0.34f))),
        SoundOff => MathF.Min(Speaker(p), MathF.Min(Segment(p, new(0.66f, 0.36f), new(0.92f, 0.64f)), Segment(p, new(0.66f, 0.64f), new(0.92f, 0.36f))) - 0.055f),
        ShapeTall => Frame(p, new(0.5f, 0.5f), new(0.25f, 0.42f)),
        ShapeWide => Frame(p, new(0.5f, 0.5f), new(0.42f, 0.25f)),
        ShapeFree => MathF.Min(Frame(p, new(0.36f, 0.58f), new(0.2f, 0.32f)), Frame(p, new(0.62f, 0.38f), new(0.32f, 0.2f))),
        FullScreen => MathF.Max(Frame(p, new(0.5f, 0.5f), new(0.4f, 0.34f)),
            -MathF.Min(Box(p, new(0.5f, 0.5f), new(0.2f, 0.5f)), Box(p, new(0.5f, 0.5f), new(0.5f, 0.16f)))),
        _ => Polygon(p, Diamond),
    };

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;
    private static float Ring(Vector2 p, Vector2 c, float r, float halfWidth) => MathF.Abs(Vector2.Distance(p, c) - r) - halfWidth;

    private static float Box(Vector2 p, Vector2 c, Vector2 half)
    {
        // Each component is positive where the point lies beyond that pair of sides. The first
        // term below is the distance from outside, the second the negative depth inside; one of
        // them is always zero.
        var d = Vector2.Abs(p - c) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    /// <summary>
    /// Shrinking the box by 0.06 and then subtracting 0.06 from its distance rounds the corners
    /// while the straight sides stay at half. The line reaches 0.05 to either side of them.
    /// </summary>
    private static float Frame(Vector2 p, Vector2 c, Vector2 half) => MathF.Abs(Box(p, c, half - new Vector2(0.06f)) - 0.06f) - 0.05f;

    /// <summary>
    /// Unsigned distance to a line without thickness; the caller subtracts the half width. The ends
    /// must differ, or the division gives NaN.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var e = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, e) / Vector2.Dot(e, e), 0f, 1f);
        return Vector2.Distance(p, a + e * t);
    }

    private static float Speaker(Vector2 p) =>
        MathF.Min(Box(p, new(0.2f, 0.5f), new(0.1f, 0.13f)), Polygon(p, SpeakerCone));

    // A sound wave: the right-hand part of a ring around the speaker.
    private static float Arc(Vector2 p, float r) => MathF.Max(Ring(p, new(0.42f, 0.5f), r, 0.045f), 0.6f - p.X + r * 0.2f);

    private static float Heart(Vector2 p)
    {
        var lobes = MathF.Min(Circle(p, new(0.3f, 0.36f), 0.22f), Circle(p, new(0.7f, 0.36f), 0.22f));
        return MathF.Min(lobes, Polygon(p, HeartTip));
    }

    private static float Chevron(Vector2 p, float left)
    {
        Vector2[] pts = [new(left, 0.12f), new(left + 0.16f, 0.12f), new(left + 0.4f, 0.5f), new(left + 0.16f, 0.88f), new(left, 0.88f), new(left + 0.24f, 0.5f)];
        return Polygon(p, pts);
    }

    private static float Shell(Vector2 p, float cx)
    {
        // The body's top edge is at 0.38, the centre of the tip circle, whose radius equals the
        // body's half width, so the nose joins without a step.
        var body = Box(p, new(cx, 0.64f), new(0.085f, 0.26f));
        var tip = Circle(p, new(cx, 0.38f), 0.085f);
        return MathF.Min(body, tip);
    }

    private static readonly Vector2[] SpeakerCone = [new(0.24f, 0.37f), new(0.5f, 0.14f), new(0.5f, 0.86f), new(0.24f, 0.63f)];
    private static readonly Vector2[] HeartTip = [new(0.1f, 0.44f), new(0.9f, 0.44f), new(0.5f, 0.9f)];
    /// <summary>
    /// The two base corners fall just inside the circle of the fuel icon (0.264 from its centre,
    /// radius 0.27), so the outline shows no spikes.
    /// </summary>
    private static readonly Vector2[] DropTip = [new(0.5f, 0.06f), new(0.755f, 0.55f), new(0.245f, 0.55f)];
    private static readonly Vector2[] Shield = [new(0.5f, 0.05f), new(0.88f, 0.18f), new(0.84f, 0.55f), new(0.5f, 0.95f), new(0.16f, 0.55f), new(0.12f, 0.18f)];
    private static readonly Vector2[] ArrowHead = [new(0.56f, 0.18f), new(0.94f, 0.5f), new(0.56f, 0.82f)];
    private static readonly Vector2[] Diamond = [new(0.5f, 0.1f), new(0.9f, 0.5f), new(0.5f, 0.9f), new(0.1f, 0.5f)];
    private static readonly Vector2[] Star = MakeStar();
    private static readonly Vector2[] Hexagon = MakeHexagon();

    // Flat-topped, like the hexes of the map.
    private static Vector2[] MakeHexagon()
    {
        var pts = new Vector2[6];
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3;
            pts[i] = new Vector2(0.5f + 0.46f * MathF.Cos(a), 0.5f + 0.46f * MathF.Sin(a));
        }
        return pts;
    }

    private static Vector2[] MakeStar()
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts at the top point, since y points down; even steps are outer points, odd ones
            // inner.
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? 0.48f : 0.2f;
            pts[i] = new Vector2(0.5f + r * MathF.Cos(a), 0.53f + r * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>Signed distance to a closed polygon, negative inside (even-odd rule).</summary>
    private static float Polygon(Vector2 p, Vector2[] v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var inside = false;
        // j trails i and starts at the last vertex, so the closing edge is covered without
        // repeating the first point. Neighbouring vertices must differ, as an edge's squared
        // length is a divisor.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var t = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.DistanceSquared(w, e * t));
            // Counts edges crossed by a ray to the right. Horizontal edges fail the first test, so
            // the division never sees zero. For the diamond's centre, only the lower right edge
            // counts (0.5 < 0.9), and one crossing means inside.
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    }
}
