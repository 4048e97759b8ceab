/*
 * Scales alpha and multiplies byte colours with plain arithmetic, and leaves conversions of float
 * and hex colours to ColorMath.
 */
namespace Kiro.UI;

/// <summary>Byte-colour helpers for building UI quads.</summary>
public static class UIColor
{
    public static readonly Color32 White = new(255, 255, 255, 255);

    public static Color32 WithAlpha(this Color32 c, float alpha) =>
        c with { a = (byte)Math.Clamp((int)MathF.Round(c.a * alpha), 0, 255) };

    /// <summary>
    /// Integer division truncates: 128 times 128 gives 64, and 255 leaves the other channel
    /// unchanged.
    /// </summary>
    public static Color32 Multiply(this Color32 c, Color32 o) =>
        new((byte)(c.r * o.r / 255), (byte)(c.g * o.g / 255), (byte)(c.b * o.b / 255), (byte)(c.a * o.a / 255));

    public static Color32 ToBytes(this Color c) => ColorMath.ToBytes(c);

    /// <summary>A colour from 0xRRGGBB.</summary>
    public static Color Rgb(uint rgb, float alpha = 1f) => ColorMath.FromRgb(rgb, alpha);
}
