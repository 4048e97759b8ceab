using System.Runtime.CompilerServices;
using Kiro.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Kiro.Raylib.UI;

/// <summary>
/// Draws canvases with raylib: the UI atlas (glyphs and panel shapes) as one gray+alpha texture,
/// updated in the rows that changed, and the textures of sprites and raw images, uploaded on first
/// use and again when their version changes, and the pictures cameras drew into render textures.
/// Masks become scissor rectangles.
/// </summary>
public sealed unsafe class RaylibUIRenderer : IUIRenderer
{
    private sealed class Uploaded
    {
        public RlTexture Texture;
        public int Version = -1;
    }

    private readonly ConditionalWeakTable<Kiro.Texture2D, Uploaded> _textures = new();
    private RlTexture _atlas;
    private FontAtlas? _atlasSource;

    /// <summary>The game font shipped under resources/Fonts.</summary>
    public static string GameFontFile => Path.Combine(TextResource.Root, "Fonts", "VL-PGothic-Regular.ttf");

    /// <summary>Loads the game font and makes this renderer the one canvases draw with. Needs an open window.</summary>
    public static RaylibUIRenderer Install(string fontFile)
    {
        var r = new RaylibUIRenderer();
        LoadFont(fontFile);
        UIRoot.Renderer = r;
        return r;
    }

    /// <summary>
    /// Makes a font file the default UI font. Needs no window, so headless runs can lay texts out
    /// with the real glyph metrics (for example to find where a button will be on screen).
    /// </summary>
    public static UIFont LoadFont(string? fontFile = null)
    {
        fontFile ??= GameFontFile;
        if (File.Exists(fontFile))
            UIFont.Default = new UIFont(new RaylibGlyphRasterizer(File.ReadAllBytes(fontFile)));
        else
        {
            Log.Error("UI font not found: " + fontFile);
            UIFont.Default ??= new UIFont(new NoGlyphs());
        }
        return UIFont.Default!;
    }

    /// <summary>
    /// Sends the glyphs laid out in this frame's update to the atlas texture before anything is
    /// drawn: changing a texture that the frame already drew with makes a software renderer finish
    /// everything drawn so far first.
    /// </summary>
    public void BeforeFrame()
    {
        if (UIFont.Default is { } font) AtlasId(font.Atlas);
    }

    private sealed class NoGlyphs : IGlyphRasterizer
    {
        public bool Rasterize(int codepoint, int pixelSize, out GlyphBitmap bitmap) { bitmap = default; return false; }
    }

    private uint AtlasId(FontAtlas atlas)
    {
        if (_atlasSource != atlas || _atlas.Id == 0)
        {
            if (_atlas.Id != 0) RL.UnloadTexture(_atlas);
            fixed (byte* p = atlas.Pixels)
            {
                var img = new Raylib_cs.Image { Data = p, Width = atlas.Size, Height = atlas.Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                _atlas = RL.LoadTextureFromImage(img);
            }
            RL.SetTextureFilter(_atlas, TextureFilter.Bilinear);
            _atlasSource = atlas;
            atlas.ClearDirty();
        }
        else if (atlas.IsDirty)
        {
            var top = Math.Max(0, atlas.DirtyTop);
            var rows = Math.Min(atlas.Size - 1, atlas.DirtyBottom) - top + 1;
            fixed (byte* p = atlas.Pixels)
                RL.UpdateTextureRec(_atlas, new Rectangle(0, top, atlas.Size, rows), p + top * atlas.Size * 2);
            atlas.ClearDirty();
        }
        return _atlas.Id;
    }

    private uint TextureId(Kiro.Texture2D t)
    {
        var u = _textures.GetOrCreateValue(t);
        if (u.Version == t.Version && u.Texture.Id != 0) return u.Texture.Id;
        fixed (Kiro.Color32* p = t.Pixels)
        {
            if (u.Texture.Id != 0 && u.Texture.Width == t.Width && u.Texture.Height == t.Height)
                RL.UpdateTexture(u.Texture, p);
            else
            {
                if (u.Texture.Id != 0) RL.UnloadTexture(u.Texture);
                var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                u.Texture = RL.LoadTextureFromImage(img);
            }
        }
        RL.SetTextureFilter(u.Texture, t.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
        u.Version = t.Version;
        return u.Texture.Id;
    }

    public void Draw(Canvas canvas)
    {
        var font = UIFont.Default;
        var quads = canvas.Mesh.Quads;
        if (quads.Count == 0 || font == null) return;
        var atlas = font.Atlas;
        var atlasId = AtlasId(atlas);
        float atlasInv = 1f / atlas.Size;
        // 2D drawing is in screen units (points on a HiDPI window); raylib scales them to the framebuffer.
        var h = RL.GetScreenHeight();
        var density = (float)RL.GetRenderWidth() / Math.Max(1, RL.GetScreenWidth());
        if (density > 0 && MathF.Abs(density - UIRoot.PixelDensity) > 0.01f) UIRoot.PixelDensity = density;
        var clips = canvas.Mesh.Clips;
        var nextClip = 0;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        uint current = uint.MaxValue;
        var scissor = false;
        for (var i = 0; i < quads.Count; i++)
        {
            while (nextClip < clips.Count && clips[nextClip].QuadIndex <= i)
            {
                var c = clips[nextClip++];
                Rlgl.DrawRenderBatchActive();
                current = uint.MaxValue; // a flushed batch starts again on the default texture
                if (c.On)
                {
                    RL.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(h - c.Y - c.H), (int)MathF.Ceiling(c.W), (int)MathF.Ceiling(c.H));
                    scissor = true;
                }
                else if (scissor) { RL.EndScissorMode(); scissor = false; }
            }
            var q = quads[i];
            uint id; float su, sv, v0 = 0f;
            if (q.Texture == null) { id = atlasId; su = sv = atlasInv; }
            else if (q.Texture is Kiro.RenderTexture rt)
            {
                // A camera's picture is stored bottom row first: flip it.
                id = RenderTargets.TextureId(rt);
                if (id == 0) continue;
                su = 1f / rt.Width; sv = -1f / rt.Height; v0 = 1f;
            }
            else { id = TextureId((Kiro.Texture2D)q.Texture); su = 1f / q.Texture.Width; sv = 1f / q.Texture.Height; }
            if (id != current)
            {
                Rlgl.SetTexture(id);
                current = id;
            }
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(q.Color.r, q.Color.g, q.Color.b, q.Color.a);
            Rlgl.TexCoord2f(q.T3.X * su, v0 + q.T3.Y * sv); Rlgl.Vertex2f(q.P3.X, h - q.P3.Y);
            Rlgl.TexCoord2f(q.T0.X * su, v0 + q.T0.Y * sv); Rlgl.Vertex2f(q.P0.X, h - q.P0.Y);
            Rlgl.TexCoord2f(q.T1.X * su, v0 + q.T1.Y * sv); Rlgl.Vertex2f(q.P1.X, h - q.P1.Y);
            Rlgl.TexCoord2f(q.T2.X * su, v0 + q.T2.Y * sv); Rlgl.Vertex2f(q.P2.X, h - q.P2.Y);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (scissor) RL.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }
}
