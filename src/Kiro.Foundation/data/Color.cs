using System.Globalization;

namespace Kiro;

/// <summary>A colour of four floats, each 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1f, 1f, 1f, 1f);
    public static readonly Color black = new(0f, 0f, 0f, 1f);
    public static readonly Color clear = new(0f, 0f, 0f, 0f);

    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r}, {g}, {b}, {a})");
}

/// <summary>A colour of four bytes, each 0 to 255.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a = 255)
{
    /// <summary>Each component times 255, truncated toward zero, low 8 bits kept.</summary>
    public static explicit operator Color32(Color c) =>
        new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => unchecked((byte)ClampToInt(v * 255f));

    private static int ClampToInt(float v) =>
        float.IsNaN(v) ? 0 : v >= int.MaxValue ? int.MaxValue : v <= int.MinValue ? int.MinValue : (int)v;

    public override string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
