using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kiro.Raylib;

/// <summary>
/// A camera with a <see cref="PostEffect"/>: drawn into a buffer the size of the window, then copied
/// to the window through the effect's picture program, tinted by its colour.
/// </summary>
internal sealed class PostPass
{
    private RenderTexture2D _buffer;
    private readonly Dictionary<string, Shader> _programs = new(StringComparer.Ordinal);

    internal void Draw(RaylibRenderer renderer, Camera cam, Material effect, bool first)
    {
        int w = Math.Max(1, RL.GetRenderWidth()), h = Math.Max(1, RL.GetRenderHeight());
        if (_buffer.Id == 0 || _buffer.Texture.Width != w || _buffer.Texture.Height != h)
        {
            if (_buffer.Id != 0) RL.UnloadRenderTexture(_buffer);
            _buffer = RL.LoadRenderTexture(w, h);
            RL.SetTextureFilter(_buffer.Texture, TextureFilter.Bilinear);
        }
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(_buffer);
        renderer.DrawCamera(cam, true);
        Rlgl.DrawRenderBatchActive();
        RL.EndTextureMode();

        if (first) RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        var program = Program(effect.Program);
        if (program.Id != 0) RL.BeginShaderMode(program);
        // render textures are stored bottom row first: a negative height flips the copy
        RL.DrawTexturePro(_buffer.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight()),
            Vector2.Zero, 0, RaylibConvert.ToRaylib(effect.Color));
        if (program.Id != 0) RL.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
    }

    private Shader Program(string name)
    {
        if (string.IsNullOrEmpty(name)) return default;
        if (_programs.TryGetValue(name, out var s)) return s;
        s = name == PostEffect.Vignette ? RL.LoadShaderFromMemory(null, VignetteFragment) : default;
        _programs[name] = s;
        return s;
    }

    // Warmer, a little faded, darker toward the corners.
    private const string VignetteFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            vec3 warm = mix(c.rgb, grey * vec3(1.1, 1.0, 0.82), 0.35);
            vec2 d = fragTexCoord - vec2(0.5);
            float edge = smoothstep(0.78, 0.28, length(d * vec2(1.15, 1.0)));
            finalColor = vec4(warm * mix(0.45, 1.0, edge), 1.0) * colDiffuse * fragColor;
        }
        """;
}
