namespace Kiro.UI;

/// <summary>
/// The UI font: glyphs of the font file at whole pixel sizes plus the game's icon glyphs, packed
/// into one atlas on first use and cached. Measuring works in pixels at a given size.
/// </summary>
public sealed class UIFont
{
    /// <summary>The font every text uses unless it names another; the backend sets it at start.</summary>
    /// <remarks>Kept per thread first, so tests running side by side each keep their own.</remarks>
    public static UIFont? Default
    {
        get => _threadDefault ?? _default;
        set { _threadDefault = value; _default = value; }
    }

    [ThreadStatic] private static UIFont? _threadDefault;
    private static UIFont? _default;

    public readonly FontAtlas Atlas;
    private readonly IGlyphRasterizer _rasterizer;
    private readonly Dictionary<long, Glyph> _glyphs = new();
    private int _generation;

    /// <summary>Line box height relative to the pixel size.</summary>
    public float LineHeightFactor { get; set; } = 1.25f;

    public UIFont(IGlyphRasterizer rasterizer, int atlasSize = 2048)
    {
        _rasterizer = rasterizer;
        Atlas = new FontAtlas(atlasSize);
        _generation = Atlas.Generation;
    }

    public Glyph GetGlyph(int codepoint, int pixelSize)
    {
        if (_generation != Atlas.Generation) { _glyphs.Clear(); _generation = Atlas.Generation; }
        var key = ((long)pixelSize << 32) | (uint)codepoint;
        if (_glyphs.TryGetValue(key, out var g)) return g;
        g = Build(codepoint, pixelSize);
        if (_generation != Atlas.Generation) { _glyphs.Clear(); _generation = Atlas.Generation; }
        _glyphs[key] = g;
        return g;
    }

    private Glyph Build(int codepoint, int pixelSize)
    {
        GlyphBitmap bmp;
        bool found;
        // No-break spaces are spaces to look at (the font may lack them or give them no width).
        if (codepoint is 0x00A0 or 0x202F) codepoint = ' ';
        if (IconGlyphs.IsIcon(codepoint)) { bmp = IconGlyphs.Render(codepoint, pixelSize); found = true; }
        else found = _rasterizer.Rasterize(codepoint, pixelSize, out bmp);
        var g = new Glyph { Advance = bmp.Advance, OffsetX = bmp.OffsetX, OffsetY = bmp.OffsetY, Width = bmp.Width, Height = bmp.Height, Found = found };
        if (!found || bmp.Coverage == null || bmp.Width <= 0 || bmp.Height <= 0 || IsBlank(bmp.Coverage))
        {
            g.Width = g.Height = 0;
            return g;
        }
        if (!Atlas.TryPack(bmp.Width, bmp.Height, out var x, out var y))
        {
            // The page is full: start it again; texts lay themselves out anew next frame.
            Atlas.Clear();
            if (!Atlas.TryPack(bmp.Width, bmp.Height, out x, out y)) { g.Width = g.Height = 0; return g; }
        }
        Atlas.Blit(x, y, bmp.Width, bmp.Height, bmp.Coverage);
        g.AtlasX = x; g.AtlasY = y;
        return g;
    }

    private static bool IsBlank(byte[] coverage)
    {
        foreach (var b in coverage) if (b != 0) return false;
        return true;
    }

    public float LineHeight(int pixelSize) => MathF.Round(pixelSize * LineHeightFactor);

    /// <summary>Advance width of plain text (no markup) in pixels.</summary>
    public float Measure(ReadOnlySpan<char> text, int pixelSize)
    {
        float w = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp < 0x20) continue;
            w += GetGlyph(cp, pixelSize).Advance;
        }
        return w;
    }
}
