/*
 * Turns one code point at a pixel size into a coverage bitmap with its advance and offsets. The
 * constructor copies the font file into unmanaged memory, which Rasterize reads on each call until
 * Dispose frees it; after that Rasterize returns false.
 */
using System.Runtime.InteropServices;
using Kiro.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kiro.Raylib.UI;

/// <summary>Rasterises glyphs of a TrueType/OpenType file with raylib's font loader, one glyph at a time.</summary>
public sealed unsafe class RaylibGlyphRasterizer : IGlyphRasterizer, IDisposable
{
    private byte* _data;
    private readonly int _size;

    public RaylibGlyphRasterizer(byte[] fontFile)
    {
        _size = fontFile.Length;
        _data = (byte*)NativeMemory.Alloc((nuint)_size);
        fontFile.CopyTo(new Span<byte>(_data, _size));
    }

    public bool Rasterize(int codepoint, int pixelSize, out GlyphBitmap bitmap)
    {
        bitmap = default;
        if (_data == null || pixelSize <= 0) return false;
        var cp = codepoint;
        var glyphs = RL.LoadFontData(_data, _size, pixelSize, &cp, 1, FontType.Default);
        if (glyphs == null) return false;
        try
        {
            var g = glyphs[0];
            var img = g.Image;
            bitmap.Advance = g.AdvanceX;
            bitmap.OffsetX = g.OffsetX;
            bitmap.OffsetY = g.OffsetY;
            if (img.Data != null && img.Width > 0 && img.Height > 0 && img.Format == PixelFormat.UncompressedGrayscale)
            {
                bitmap.Width = img.Width;
                bitmap.Height = img.Height;
                // Copied into a managed array because the finally block frees the glyph's image.
                bitmap.Coverage = new Span<byte>(img.Data, img.Width * img.Height).ToArray();
            }
            // A space has an advance but no pixels and still counts as a glyph; only a result with
            // neither is a failure.
            return g.AdvanceX > 0 || bitmap.Coverage != null;
        }
        finally { RL.UnloadFontData(glyphs, 1); }
    }

    public void Dispose()
    {
        if (_data != null) NativeMemory.Free(_data);
        // Lets a second Dispose do nothing.
        _data = null;
    }
}
