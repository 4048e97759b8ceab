using System.Text;
using RL = Raylib_cs.Raylib;

namespace Kiro.Raylib;

/// <summary>
/// Plain debug text for overlay passes (readouts of check scenes), in Raylib's built-in font.
/// Position in window pixels from the top-left corner. ASCII only; draws without allocating.
/// </summary>
public static unsafe class OverlayText
{
    public static void Draw(ReadOnlySpan<char> text, int x, int y, int size, Color32 color)
    {
        Span<byte> buf = stackalloc byte[Math.Min(text.Length, 255) + 1];
        var n = 0;
        foreach (var ch in text)
        {
            if (n >= buf.Length - 1) break;
            buf[n++] = ch < 128 ? (byte)ch : (byte)'?';
        }
        buf[n] = 0;
        fixed (byte* p = buf) RL.DrawText((sbyte*)p, x, y, size, RaylibConvert.ToRaylib(color));
    }

    /// <summary>A filled rectangle behind the text, in window pixels from the top-left.</summary>
    public static void Box(int x, int y, int width, int height, Color32 color) =>
        RL.DrawRectangle(x, y, width, height, RaylibConvert.ToRaylib(color));

    public static int Measure(string text, int size) => RL.MeasureText(text, size);
}
