using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kiro.Raylib;

/// <summary>
/// The GPU buffers behind the engine's render textures: made on first use, made again when the
/// texture's size changed, freed when the engine texture is collected. Two buffers per texture:
/// a camera draws into one while the UI shows the other, drawn in an earlier frame. A software
/// renderer would otherwise stop at the first use of a picture drawn in the same frame and finish
/// the whole frame so far before going on.
/// </summary>
internal static class RenderTargets
{
    private sealed class Target
    {
        public readonly RenderTexture2D[] Buffers = new RenderTexture2D[2];
        public readonly int[] DrawnFrame = { -1, -1 };
        public int Version = -1;
        public int Latest = -1;

        ~Target()
        {
            // Buffers belong to the GL context of the main thread: hand them back there.
            lock (Released)
                foreach (var b in Buffers)
                    if (b.Id != 0) Released.Add(b);
        }
    }

    private static readonly List<RenderTexture2D> Released = new();

    /// <summary>The buffer a camera draws into now; <see cref="Drawn"/> follows the drawing.</summary>
    internal static RenderTexture2D Of(Kiro.RenderTexture tex)
    {
        FreeReleased();
        if (tex.BackendData is not Target t)
        {
            t = new Target();
            tex.BackendData = t;
        }
        if (t.Version != tex.Version)
        {
            for (var i = 0; i < 2; i++)
            {
                if (t.Buffers[i].Id != 0) RL.UnloadRenderTexture(t.Buffers[i]);
                t.Buffers[i] = default;
                t.DrawnFrame[i] = -1;
            }
            t.Latest = -1;
            t.Version = tex.Version;
        }
        var next = t.Latest == 0 ? 1 : 0;
        if (t.Buffers[next].Id == 0)
        {
            t.Buffers[next] = RL.LoadRenderTexture(tex.Width, tex.Height);
            RL.SetTextureFilter(t.Buffers[next].Texture, tex.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
        }
        return t.Buffers[next];
    }

    /// <summary>Told once the buffer from <see cref="Of"/> holds this frame's picture.</summary>
    internal static void Drawn(Kiro.RenderTexture tex)
    {
        if (tex.BackendData is not Target t || t.Version != tex.Version) return;
        t.Latest = t.Latest == 0 ? 1 : 0;
        t.DrawnFrame[t.Latest] = Time.FrameCount;
    }

    /// <summary>
    /// The colour texture to show: the latest picture finished before this frame, or this frame's
    /// when there is no older one (the first drawing); 0 before the first drawing.
    /// </summary>
    internal static uint TextureId(Kiro.RenderTexture tex)
    {
        if (tex.BackendData is not Target t || t.Version != tex.Version || t.Latest < 0) return 0;
        var show = t.Latest;
        var other = 1 - show;
        if (t.DrawnFrame[show] == Time.FrameCount && t.DrawnFrame[other] >= 0) show = other;
        return t.Buffers[show].Texture.Id;
    }

    private static void FreeReleased()
    {
        lock (Released)
        {
            foreach (var b in Released) RL.UnloadRenderTexture(b);
            Released.Clear();
        }
    }
}
