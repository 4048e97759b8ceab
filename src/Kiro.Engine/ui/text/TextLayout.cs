namespace Kiro.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>One glyph quad in pixels from the top-left of the text's rectangle, with atlas coordinates.</summary>
public struct GlyphQuad
{
    public float X, Y, W, H;
    public int AtlasX, AtlasY;
    public float Skew; // italic: the top edge moves right by this many pixels
    public Color32 Color;
}

/// <summary>What a text layout depends on; a layout is redone only when one of these changes.</summary>
public struct TextSettings : IEquatable<TextSettings>
{
    public string Text;
    public int FontSize;
    public float Scale;        // pixels per canvas unit
    public float Width, Height; // the rectangle, canvas units
    public bool RichText, Wrap, BestFit, TruncateVertically;
    public int BestFitMin, BestFitMax;
    public float LineSpacing;
    public TextAnchor Alignment;
    public Color32 Color;

    public readonly bool Equals(TextSettings o) =>
        ReferenceEquals(Text, o.Text) && FontSize == o.FontSize && Scale == o.Scale && Width == o.Width && Height == o.Height &&
        RichText == o.RichText && Wrap == o.Wrap && BestFit == o.BestFit && TruncateVertically == o.TruncateVertically &&
        BestFitMin == o.BestFitMin && BestFitMax == o.BestFitMax && LineSpacing == o.LineSpacing && Alignment == o.Alignment && Color == o.Color;
    public override readonly bool Equals(object? obj) => obj is TextSettings o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(Text, FontSize, Scale, Width, Height, Alignment);
}

/// <summary>
/// Lays a text out into glyph quads: rich-text colour, size, bold and italic tags, line feeds,
/// wrapping with the kinsoku rules, alignment and best fit. The result is kept until the settings
/// or the font atlas change, so a steady frame does no work and allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly List<GlyphQuad> _quads = new();
    private TextSettings _last;
    private int _atlasGeneration = -1;
    private UIFont? _font;
    private readonly Stack<Color32> _colors = new();
    private readonly Stack<int> _sizes = new();
    private readonly List<(int start, int end, float width, float height, int maxSize)> _lines = new();

    public IReadOnlyList<GlyphQuad> Quads => _quads;
    /// <summary>The text as laid out, line feeds of wrapping included.</summary>
    public string LaidOutText { get; private set; } = "";
    /// <summary>Size used after best fit (canvas units).</summary>
    public int UsedFontSize { get; private set; }
    /// <summary>Block size in canvas units.</summary>
    public float BlockWidth { get; private set; }
    public float BlockHeight { get; private set; }
    public int LayoutCount { get; private set; }

    /// <summary>Lays out again if anything changed; true when it did.</summary>
    public bool Update(UIFont font, in TextSettings s)
    {
        if (ReferenceEquals(font, _font) && _atlasGeneration == font.Atlas.Generation && _last.Equals(s)) return false;
        _font = font;
        _last = s;
        LayoutCount++;
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var gen = font.Atlas.Generation;
            Build(font, s);
            if (gen == font.Atlas.Generation) break; // the atlas was restarted mid-way: once more
        }
        _atlasGeneration = font.Atlas.Generation;
        return true;
    }

    private static int Px(int size, float scale) => Math.Max(1, (int)MathF.Round(size * scale));

    private void Build(UIFont font, in TextSettings s)
    {
        var text = s.Text ?? "";
        var scale = s.Scale > 0 ? s.Scale : 1f;
        var size = s.FontSize;
        if (s.BestFit && s.Width > 0 && s.Height > 0)
        {
            int lo = Math.Max(1, s.BestFitMin), hi = Math.Max(lo, s.BestFitMax);
            size = lo;
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                var t = s.Wrap ? Wrapped(font, text, mid, s, scale) : text;
                Measure(font, t, mid, s, scale, out var bw, out var bh);
                if (bw <= s.Width * scale + 0.5f && bh <= s.Height * scale + 0.5f) { size = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
        }
        UsedFontSize = size;
        LaidOutText = s.Wrap && s.Width > 0 ? Wrapped(font, text, size, s, scale) : text;
        Place(font, LaidOutText, size, s, scale);
    }

    private static string Wrapped(UIFont font, string text, int size, in TextSettings s, float scale)
    {
        var px = Px(size, scale);
        var width = s.Width * scale;
        // A text whose widest line fits is left exactly as it is (line feeds and the spaces after them included).
        if (WidestLine(font, text, px, s.RichText) < width) return text;
        return Kiro.TextHyphenationRules.WrapText(text, s.RichText, piece => font.Measure(piece, px), width);
    }

    private static float PlainWidth(UIFont font, string text, int px, bool rich) =>
        font.Measure(rich ? Kiro.Utility.RichTextExtension.RemoveMarkup(text, Kiro.Utility.RichTextExtension.UguiSupportedTags) : text, px);

    private void Measure(UIFont font, string text, int size, in TextSettings s, float scale, out float w, out float h)
    {
        Place(font, text, size, s, scale);
        w = BlockWidth * scale;
        h = BlockHeight * scale;
    }

    /// <summary>Recognises a rich-text tag at i; returns its length, or 0 when it is plain text.</summary>
    private int Tag(string t, int i, float scale, ref bool bold, ref bool italic)
    {
        var end = t.IndexOf('>', i + 1);
        if (end < 0) return 0;
        var inner = t.AsSpan(i + 1, end - i - 1);
        var len = end - i + 1;
        if (inner.SequenceEqual("b")) { bold = true; return len; }
        if (inner.SequenceEqual("/b")) { bold = false; return len; }
        if (inner.SequenceEqual("i")) { italic = true; return len; }
        if (inner.SequenceEqual("/i")) { italic = false; return len; }
        if (inner.SequenceEqual("/color")) { if (_colors.Count > 1) _colors.Pop(); return len; }
        if (inner.SequenceEqual("/size")) { if (_sizes.Count > 1) _sizes.Pop(); return len; }
        // Material and quad tags are understood but draw nothing here (no per-glyph materials, no inline images).
        if (inner.StartsWith("material=") || inner.SequenceEqual("/material") || inner.StartsWith("quad ") || inner.StartsWith("quad/")) return len;
        if (inner.StartsWith("color="))
        {
            if (!RichColor.TryParse(inner[6..], out var c)) return 0;
            _colors.Push(c);
            return len;
        }
        if (inner.StartsWith("size="))
        {
            if (!int.TryParse(inner[5..], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var sz) || sz <= 0) return 0;
            _sizes.Push(Px(sz, scale));
            return len;
        }
        return 0;
    }

    private void Place(UIFont font, string text, int size, in TextSettings s, float scale)
    {
        _quads.Clear();
        _lines.Clear();
        var basePx = Px(size, scale);
        var spacing = s.LineSpacing > 0 ? s.LineSpacing : 1f;

        // Pass 1: line extents.
        _colors.Clear(); _colors.Push(s.Color);
        _sizes.Clear(); _sizes.Push(basePx);
        bool bold = false, italic = false;
        var lineStart = 0;
        float w = 0;
        var maxPx = basePx;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                _lines.Add((lineStart, i, w, font.LineHeight(maxPx) * spacing, maxPx));
                lineStart = i + 1; w = 0; maxPx = _sizes.Peek();
                continue;
            }
            if (s.RichText && text[i] == '<')
            {
                var n = Tag(text, i, scale, ref bold, ref italic);
                if (n > 0) { i += n - 1; maxPx = Math.Max(maxPx, _sizes.Peek()); continue; }
            }
            var cp = Codepoint(text, ref i);
            if (cp < 0x20) continue;
            var px = _sizes.Peek();
            maxPx = Math.Max(maxPx, px);
            w += font.GetGlyph(cp, px).Advance + (bold ? 1 : 0);
        }

        float blockW = 0, blockH = 0;
        foreach (var l in _lines) { blockW = Math.Max(blockW, l.width); blockH += l.height; }
        var rectW = s.Width * scale;
        var rectH = s.Height * scale;
        var h = (int)s.Alignment % 3;
        var v = (int)s.Alignment / 3;
        var y = v == 0 ? 0 : v == 1 ? (rectH - blockH) * 0.5f : rectH - blockH;
        y = MathF.Round(y);

        // Pass 2: glyph quads.
        _colors.Clear(); _colors.Push(s.Color);
        _sizes.Clear(); _sizes.Push(basePx);
        bold = italic = false;
        foreach (var line in _lines)
        {
            if (s.TruncateVertically && rectH > 0 && y + line.height > rectH + 0.5f && _quads.Count > 0) break;
            var x = MathF.Round(h == 0 ? 0 : h == 1 ? (rectW - line.width) * 0.5f : rectW - line.width);
            var lineBoxTop = y + (line.height - font.LineHeight(line.maxSize) * spacing) * 0.5f;
            for (var i = line.start; i < line.end; i++)
            {
                if (s.RichText && text[i] == '<')
                {
                    var n = Tag(text, i, scale, ref bold, ref italic);
                    if (n > 0) { i += n - 1; continue; }
                }
                var cp = Codepoint(text, ref i);
                if (cp < 0x20) continue;
                var px = _sizes.Peek();
                var g = font.GetGlyph(cp, px);
                if (g.Width > 0)
                {
                    // Sizes on one line share a baseline: the smaller line boxes sit at the bottom.
                    var top = lineBoxTop + (font.LineHeight(line.maxSize) - font.LineHeight(px)) + (font.LineHeight(px) - px) * 0.5f;
                    var q = new GlyphQuad
                    {
                        X = x + g.OffsetX, Y = MathF.Round(top + g.OffsetY), W = g.Width, H = g.Height,
                        AtlasX = g.AtlasX, AtlasY = g.AtlasY, Color = _colors.Peek(), Skew = italic ? g.Height * 0.2f : 0,
                    };
                    _quads.Add(q);
                    if (bold) { q.X += 1; _quads.Add(q); }
                }
                x += g.Advance + (bold ? 1 : 0);
            }
            y += line.height;
        }
        BlockWidth = blockW / scale;
        BlockHeight = blockH / scale;
    }

    private static int Codepoint(string t, ref int i)
    {
        var c = t[i];
        if (char.IsHighSurrogate(c) && i + 1 < t.Length && char.IsLowSurrogate(t[i + 1])) return char.ConvertToUtf32(c, t[++i]);
        return c;
    }

    /// <summary>Width of the widest line of a text laid out without wrapping, pixels.</summary>
    private static float WidestLine(UIFont font, string text, int px, bool rich)
    {
        if (text.IndexOf('\n') < 0) return PlainWidth(font, text, px, rich);
        float best = 0;
        foreach (var line in text.Split('\n')) best = Math.Max(best, PlainWidth(font, line, px, rich));
        return best;
    }

    /// <summary>Width the text wants without wrapping (its widest line), canvas units.</summary>
    public static float PreferredWidth(UIFont font, string text, int fontSize, float scale, bool rich) =>
        WidestLine(font, text, Px(fontSize, scale), rich) / scale;
}
