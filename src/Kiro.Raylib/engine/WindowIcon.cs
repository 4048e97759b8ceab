using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kiro.Raylib;

/// <summary>The window's icon, drawn here: an amber hexagon with a dark hexagon inside and a white star.</summary>
internal static class WindowIcon
{
    internal const int Size = 64;

    internal static void Apply()
    {
        var img = RL.GenImageColor(Size, Size, new Raylib_cs.Color(0, 0, 0, 0));
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var c = Pixel((x + 0.5f) / Size, (y + 0.5f) / Size);
                if (c.A > 0) RL.ImageDrawPixel(ref img, x, y, c);
            }
        RL.SetWindowIcon(img);
        RL.UnloadImage(img);
    }

    /// <summary>The icon at a point of the unit square (y down).</summary>
    internal static Raylib_cs.Color Pixel(float u, float v)
    {
        var outer = Hex(u, v, 0.48f);
        if (outer > 0) return new Raylib_cs.Color(0, 0, 0, 0);
        if (Hex(u, v, 0.38f) > 0) return new Raylib_cs.Color(233, 162, 59, 255);
        if (Star(u, v)) return new Raylib_cs.Color(242, 244, 248, 255);
        return new Raylib_cs.Color(28, 36, 54, 255);
    }

    // Distance-like measure to a flat-topped hexagon of circumradius r round the centre: positive outside.
    private static float Hex(float u, float v, float r)
    {
        float x = MathF.Abs(u - 0.5f), y = MathF.Abs(v - 0.5f);
        var k = MathF.Sqrt(3) / 2;
        return MathF.Max(y - r * k, (x * k + y * 0.5f) - r * k);
    }

    // A five-pointed star, by the angle of the point round the centre.
    private static bool Star(float u, float v)
    {
        float x = u - 0.5f, y = v - 0.52f;
        var d = MathF.Sqrt(x * x + y * y);
        var a = MathF.Atan2(y, x) + MathF.PI / 2;
        var t = MathF.Abs(((a / (2 * MathF.PI / 5)) % 1 + 1) % 1 - 0.5f) * 2; // 1 at a point, 0 between points
        var r = 0.11f + 0.13f * t * t;
        return d < r;
    }
}
