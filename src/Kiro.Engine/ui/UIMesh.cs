using System.Numerics;

namespace Kiro.UI;

/// <summary>One quad: four corners in screen pixels (y up), counter-clockwise from bottom-left, texture pixels per corner.</summary>
public struct UIQuad
{
    public Vector2 P0, P1, P2, P3;
    public Vector2 T0, T1, T2, T3;
    public Color32 Color;
    /// <summary>Null: the UI atlas.</summary>
    public Texture? Texture;
}

/// <summary>Scissor change before the quad at <see cref="QuadIndex"/>; an empty rectangle clears it.</summary>
public struct UIClip
{
    public int QuadIndex;
    public float X, Y, W, H;
    public bool On;
}

/// <summary>
/// The quads a canvas draws this frame, in order, with the scissor changes of its masks. The
/// lists keep their capacity between frames, so filling them allocates nothing once warm.
/// </summary>
public sealed class UIMesh
{
    public readonly List<UIQuad> Quads = new(256);
    public readonly List<UIClip> Clips = new(8);

    public void Clear() { Quads.Clear(); Clips.Clear(); }

    public void Add(in UIQuad q) => Quads.Add(q);

    public void SetClip(bool on, float x = 0, float y = 0, float w = 0, float h = 0) =>
        Clips.Add(new UIClip { QuadIndex = Quads.Count, On = on, X = x, Y = y, W = w, H = h });

    /// <summary>An axis-aligned quad; texture rectangle in texture pixels (y down as images are stored).</summary>
    public void AddRect(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color32 color, Texture? texture = null)
    {
        if (x1 <= x0 || y1 <= y0 || color.a == 0) return;
        Quads.Add(new UIQuad
        {
            P0 = new(x0, y0), P1 = new(x1, y0), P2 = new(x1, y1), P3 = new(x0, y1),
            T0 = new(u0, v1), T1 = new(u1, v1), T2 = new(u1, v0), T3 = new(u0, v0),
            Color = color, Texture = texture,
        });
    }

    public void AddSolid(float x0, float y0, float x1, float y1, Color32 color)
    {
        const float c = FontAtlas.SolidX + 2f, r = FontAtlas.SolidY + 2f;
        AddRect(x0, y0, x1, y1, c - 1, r - 1, c + 1, r + 1, color);
    }

    /// <summary>A rounded rectangle cut from the atlas disc (or the soft blob for shadows) in nine pieces.</summary>
    public void AddRounded(float x0, float y0, float x1, float y1, float radius, Color32 color, bool soft = false)
    {
        if (x1 <= x0 || y1 <= y0 || color.a == 0) return;
        var r = MathF.Min(radius, MathF.Min((x1 - x0) * 0.5f, (y1 - y0) * 0.5f));
        if (r < 0.5f) { AddSolid(x0, y0, x1, y1, color); return; }
        float ox = soft ? FontAtlas.BlobX : FontAtlas.DiscX, oy = soft ? FontAtlas.BlobY : FontAtlas.DiscY;
        const float R = FontAtlas.ShapeRadius;
        // texture columns/rows: outer edge, centre line, outer edge
        float ua = ox, ub = ox + R, uc = ox + 2 * R;
        float va = oy, vb = oy + R, vc = oy + 2 * R;
        float xa = x0, xb = x0 + r, xc = x1 - r, xd = x1;
        float ya = y0, yb = y0 + r, yc = y1 - r, yd = y1;
        // top row of the image is the top of the screen (high y)
        AddRect(xa, yc, xb, yd, ua, va, ub, vb, color);
        AddRect(xb, yc, xc, yd, ub, va, ub, vb, color);
        AddRect(xc, yc, xd, yd, ub, va, uc, vb, color);
        AddRect(xa, yb, xb, yc, ua, vb, ub, vb, color);
        AddRect(xb, yb, xc, yc, ub, vb, ub, vb, color);
        AddRect(xc, yb, xd, yc, ub, vb, uc, vb, color);
        AddRect(xa, ya, xb, yb, ua, vb, ub, vc, color);
        AddRect(xb, ya, xc, yb, ub, vb, ub, vc, color);
        AddRect(xc, ya, xd, yb, ub, vb, uc, vc, color);
    }

    /// <summary>A triangle as a quad whose last corner repeats the third.</summary>
    public void AddTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 ta, Vector2 tb, Vector2 tc, Color32 color, Texture? texture)
    {
        Quads.Add(new UIQuad { P0 = a, P1 = b, P2 = c, P3 = c, T0 = ta, T1 = tb, T2 = tc, T3 = tc, Color = color, Texture = texture });
    }
}
