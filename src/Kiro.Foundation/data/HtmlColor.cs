/*
 * Turns colour text into a Color32 without throwing. TryParse looks up text without a leading "#"
 * in the name table and decodes the rest digit by digit through Hex. A bad digit, or a digit count
 * other than 3, 4, 6 or 8, ends in false. The table is filled once and only read here, so calls
 * share no changing state.
 */
namespace Kiro.Utility;

/// <summary>
/// The HTML colour notation: "#" with 3, 4, 6 or 8 hexadecimal digits (RGB, RGBA, RRGGBB,
/// RRGGBBAA) or one of the common colour names, case-insensitive.
/// </summary>
public static class HtmlColor
{
    private static readonly Dictionary<string, Color32> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new(0, 0, 0), ["white"] = new(255, 255, 255), ["red"] = new(255, 0, 0),
        ["lime"] = new(0, 255, 0), ["green"] = new(0, 128, 0), ["blue"] = new(0, 0, 255),
        ["yellow"] = new(255, 255, 0), ["cyan"] = new(0, 255, 255), ["aqua"] = new(0, 255, 255),
        ["magenta"] = new(255, 0, 255), ["fuchsia"] = new(255, 0, 255), ["silver"] = new(192, 192, 192),
        ["gray"] = new(128, 128, 128), ["grey"] = new(128, 128, 128), ["maroon"] = new(128, 0, 0),
        ["olive"] = new(128, 128, 0), ["purple"] = new(128, 0, 128), ["teal"] = new(0, 128, 128),
        ["navy"] = new(0, 0, 128), ["orange"] = new(255, 165, 0), ["brown"] = new(165, 42, 42),
        ["darkblue"] = new(0, 0, 139), ["lightblue"] = new(173, 216, 230), ["pink"] = new(255, 192, 203),
        ["transparent"] = new(0, 0, 0, 0),
    };

    public static bool TryParse(string? text, out Color32 color)
    {
        // Assigned first so that the early false returns leave all four components at zero.
        color = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#') return Names.TryGetValue(text, out color);

        var digits = text.AsSpan(1);
        Span<byte> v = stackalloc byte[4];
        // Opaque unless a fourth component overwrites it.
        v[3] = 255;
        switch (digits.Length)
        {
            case 3:
            case 4:
                for (var i = 0; i < digits.Length; i++)
                {
                    var d = Hex(digits[i]);
                    if (d < 0) return false;
                    // Times 17 repeats the digit: "f" is 15 * 17 = 255, and "8" is 136, the same
                    // as "88".
                    v[i] = (byte)(d * 17);
                }
                break;
            case 6:
            case 8:
                for (var i = 0; i < digits.Length / 2; i++)
                {
                    int hi = Hex(digits[2 * i]), lo = Hex(digits[2 * i + 1]);
                    if (hi < 0 || lo < 0) return false;
                    // Two digits make one byte: "a5" is 10 * 16 + 5 = 165.
                    v[i] = (byte)(hi * 16 + lo);
                }
                break;
            default:
                return false;
        }
        color = new Color32(v[0], v[1], v[2], v[3]);
        return true;
    }

    /// <summary>
    /// Returns -1 for a character that is no hex digit; TryParse tests for it before the cast to
    /// byte would hide it.
    /// </summary>
    private static int Hex(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
