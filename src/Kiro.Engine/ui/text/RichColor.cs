using System.Globalization;

namespace Kiro.UI;

/// <summary>Colour values of rich-text colour tags: "#RGB", "#RRGGBB", "#RRGGBBAA" (quoted or not) or a colour name.</summary>
public static class RichColor
{
    private static readonly Dictionary<string, uint> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = 0xFFFFFFFF, ["black"] = 0x000000FF, ["red"] = 0xFF0000FF, ["green"] = 0x008000FF,
        ["blue"] = 0x0000FFFF, ["yellow"] = 0xFFFF00FF, ["orange"] = 0xFFA500FF, ["cyan"] = 0x00FFFFFF,
        ["aqua"] = 0x00FFFFFF, ["magenta"] = 0xFF00FFFF, ["fuchsia"] = 0xFF00FFFF, ["grey"] = 0x808080FF,
        ["gray"] = 0x808080FF, ["silver"] = 0xC0C0C0FF, ["lime"] = 0x00FF00FF, ["maroon"] = 0x800000FF,
        ["navy"] = 0x000080FF, ["olive"] = 0x808000FF, ["purple"] = 0x800080FF, ["teal"] = 0x008080FF,
        ["brown"] = 0xA52A2AFF, ["darkblue"] = 0x0000A0FF, ["lightblue"] = 0xADD8E6FF,
    };

    public static bool TryParse(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        value = value.Trim();
        if (value.Length >= 2 && (value[0] == '\'' || value[0] == '"') && value[^1] == value[0]) value = value[1..^1];
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
            switch (hex.Length)
            {
                case 3:
                    color = new Color32((byte)(((v >> 8) & 15) * 17), (byte)(((v >> 4) & 15) * 17), (byte)((v & 15) * 17), 255);
                    return true;
                case 6: color = Color32.FromRgba((v << 8) | 0xFF); return true;
                case 8: color = Color32.FromRgba(v); return true;
                default: return false;
            }
        }
        foreach (var kv in Names)
            if (value.Equals(kv.Key, StringComparison.OrdinalIgnoreCase)) { color = Color32.FromRgba(kv.Value); return true; }
        return false;
    }
}
