using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kiro.Raylib;

/// <summary>
/// The GPU buffers behind the engine's render textures: made on first use, made again when the
/// texture's size changed, freed when the engine texture is collected.
/// </summary>
internal static class RenderTargets
{
    private sealed class Target
    {
        public RenderTexture2D Buffer;
        public int Version = -1;

        ~Target()
        {
            // Buffers belong to the GL context of the main thread: hand them back there.
            if (Buffer.Id != 0) lock (Released) Released.Add(Buffer);
        }
    }

    private static readonly List<RenderTexture2D> Released = new();

    internal static RenderTexture2D Of(Kiro.RenderTexture tex)
    {
        FreeReleased();
        if (tex.BackendData is not Target t)
        {
            t = new Target();
            tex.BackendData = t;
        }
        if (t.Version != tex.Version || t.Buffer.Id == 0)
        {
            if (t.Buffer.Id != 0) RL.UnloadRenderTexture(t.Buffer);
            t.Buffer = RL.LoadRenderTexture(tex.Width, tex.Height);
            RL.SetTextureFilter(t.Buffer.Texture, tex.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
            t.Version = tex.Version;
        }
        return t.Buffer;
    }

    /// <summary>The colour texture of a render texture that has been drawn, or 0 before its first drawing.</summary>
    internal static uint TextureId(Kiro.RenderTexture tex) =>
        tex.BackendData is Target t && t.Version == tex.Version ? t.Buffer.Texture.Id : 0;

    private static void FreeReleased()
    {
        lock (Released)
        {
            foreach (var b in Released) RL.UnloadRenderTexture(b);
            Released.Clear();
        }
    }
}
