namespace Kiro.UI;

/// <summary>One rasterised glyph as a backend hands it over: coverage bytes, placement and advance, in pixels.</summary>
public struct GlyphBitmap
{
    public int Width, Height;
    /// <summary>Left edge from the pen position; top edge from the top of the line box.</summary>
    public int OffsetX, OffsetY;
    public float Advance;
    /// <summary>Width × Height coverage values, row by row; may be null for an empty glyph such as a space.</summary>
    public byte[]? Coverage;
}

/// <summary>Turns code points of the font file into bitmaps at a pixel size; the backend provides it.</summary>
public interface IGlyphRasterizer
{
    /// <summary>False when the font has no such character.</summary>
    bool Rasterize(int codepoint, int pixelSize, out GlyphBitmap bitmap);
}

/// <summary>A glyph placed in the atlas.</summary>
public struct Glyph
{
    public float Advance;
    public int OffsetX, OffsetY, Width, Height;
    public int AtlasX, AtlasY;
    public bool Found;
}

/// <summary>
/// The UI's one texture page (gray+alpha): a solid block and the round shapes that panels and
/// shadows are cut from, then glyphs packed in on first use, shelf by shelf.
/// The backend uploads the rows marked dirty. When the page is full it is cleared and
/// <see cref="Generation"/> goes up, so cached text layouts lay themselves out again.
/// </summary>
public sealed class FontAtlas
{
    public readonly int Size;
    /// <summary>Two bytes per pixel: gray (always 255) then alpha.</summary>
    public readonly byte[] Pixels;
    public int Generation { get; private set; }
    public int DirtyTop { get; private set; } = int.MaxValue;
    public int DirtyBottom { get; private set; } = -1;
    public bool IsDirty => DirtyBottom >= DirtyTop;

    private int _shelfX, _shelfY, _shelfHeight;
    private const int Pad = 1;

    public FontAtlas(int size = 2048)
    {
        Size = size;
        Pixels = new byte[size * size * 2];
        Clear();
    }

    public void Clear()
    {
        for (var i = 0; i < Pixels.Length; i += 2) { Pixels[i] = 255; Pixels[i + 1] = 0; }
        _shelfX = Pad; _shelfY = Pad; _shelfHeight = 0;
        // A solid block serves untextured quads; a disc and a soft blob give rounded corners and shadows.
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++) Pixels[((SolidY + y) * Size + SolidX + x) * 2 + 1] = 255;
        DrawDisc(DiscX, DiscY, soft: false);
        DrawDisc(BlobX, BlobY, soft: true);
        _shelfY = ShapeRows;
        Generation++;
        MarkDirty(0, Size - 1);
    }

    /// <summary>Where the fixed shapes sit: a 4×4 solid block, a disc and a soft blob of radius <see cref="ShapeRadius"/>.</summary>
    public const int ShapeRadius = 32;
    public const int SolidX = 1, SolidY = 1, DiscX = 8, DiscY = 1, BlobX = 8 + 2 * ShapeRadius + 2, BlobY = 1;
    private const int ShapeRows = 2 * ShapeRadius + 4;

    private void DrawDisc(int ox, int oy, bool soft)
    {
        const int r = ShapeRadius;
        for (var y = 0; y < 2 * r; y++)
            for (var x = 0; x < 2 * r; x++)
            {
                var dx = x + 0.5f - r; var dy = y + 0.5f - r;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                float a;
                if (soft)
                {
                    var t = Math.Clamp(1f - d / r, 0f, 1f);
                    a = t * t * (3 - 2 * t);
                }
                else a = Math.Clamp(r - d + 0.5f, 0f, 1f);
                Pixels[((oy + y) * Size + ox + x) * 2 + 1] = (byte)(a * 255f);
            }
    }

    public void ClearDirty() { DirtyTop = int.MaxValue; DirtyBottom = -1; }

    private void MarkDirty(int top, int bottom)
    {
        DirtyTop = Math.Min(DirtyTop, top);
        DirtyBottom = Math.Max(DirtyBottom, bottom);
    }

    /// <summary>Finds room for a w×h block; false when the page is full.</summary>
    public bool TryPack(int w, int h, out int x, out int y)
    {
        if (w + 2 * Pad > Size || h + 2 * Pad > Size) { x = y = 0; return false; }
        if (_shelfX + w + Pad > Size)
        {
            _shelfY += _shelfHeight + Pad;
            _shelfX = Pad;
            _shelfHeight = 0;
        }
        if (_shelfY + h + Pad > Size) { x = y = 0; return false; }
        x = _shelfX; y = _shelfY;
        _shelfX += w + Pad;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    public void Blit(int x, int y, int w, int h, byte[] coverage)
    {
        for (var row = 0; row < h; row++)
        {
            var dst = ((y + row) * Size + x) * 2 + 1;
            var src = row * w;
            for (var col = 0; col < w; col++, dst += 2) Pixels[dst] = coverage[src + col];
        }
        MarkDirty(y, y + h - 1);
    }
}
