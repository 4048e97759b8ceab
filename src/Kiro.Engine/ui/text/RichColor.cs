using Kiro.Utility;

namespace Kiro.UI;

/// <summary>Colour values of rich-text colour tags: HTML notation or a colour name, optionally quoted.</summary>
public static class RichColor
{
    public static bool TryParse(ReadOnlySpan<char> value, out Color32 color)
    {
        value = value.Trim();
        if (value.Length >= 2 && (value[0] == '\'' || value[0] == '"') && value[^1] == value[0]) value = value[1..^1];
        return HtmlColor.TryParse(value.ToString(), out color);
    }
}
