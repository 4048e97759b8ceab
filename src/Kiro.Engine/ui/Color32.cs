/*
 * Holds a UI colour in four bytes; fading, tinting and blending each return a new value.
 */
namespace Kiro.UI;

/// <summary>An 8-bit-per-channel colour as the UI draws it.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    /// <summary>
    /// Red is the top byte: 0xFF800040 gives 255, 128, 0, 64.
    /// </summary>
    public static Color32 FromRgba(uint rgba) => new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
    public static readonly Color32 White = new(255, 255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0, 255);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    public Color32 WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(MathF.Round(A * alpha), 0, 255) };
    /// <summary>
    /// Division truncates: 255 keeps the other channel unchanged, 128 by 128 gives 64.
    /// </summary>
    public Color32 Multiply(Color32 o) => new((byte)(R * o.R / 255), (byte)(G * o.G / 255), (byte)(B * o.B / 255), (byte)(A * o.A / 255));

    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        // Keeps each blend between its two inputs, so the byte casts cannot wrap.
        t = Math.Clamp(t, 0f, 1f);
        return new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }
}
