namespace Kiro;

/// <summary>Colour arithmetic used by tweens and drawing.</summary>
public static class ColorMath
{
    /// <summary>a·(1 − t) + b·t per channel; t is not clamped.</summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.r * (1 - t) + b.r * t, a.g * (1 - t) + b.g * t, a.b * (1 - t) + b.b * t, a.a * (1 - t) + b.a * t);

    public static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    public static Color WithAlpha(Color c, float alpha) => new(c.r, c.g, c.b, alpha);

    /// <summary>Rounded to bytes, clamped to 0..255 (for drawing).</summary>
    public static Color32 ToBytes(Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Color FromRgb(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, alpha);
}
