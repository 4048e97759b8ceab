using System.Numerics;

namespace Kiro;

/// <summary>Something a material, sprite or UI image samples: pixels made in code or a camera's picture.</summary>
public abstract class Texture
{
    public string Name { get; set; }
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    /// <summary>Nearest-pixel sampling instead of smooth filtering.</summary>
    public bool PointFilter { get; set; }
    /// <summary>Changes whenever the backend must upload or recreate it.</summary>
    public int Version { get; protected set; }
    public object? BackendData { get; set; }

    protected Texture(string name, int width, int height)
    {
        Name = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

/// <summary>
/// An image made in code: <see cref="Pixels"/> row by row from the top. Call <see cref="Apply"/>
/// after changing pixels so the backend uploads them again.
/// </summary>
public sealed class Texture2D : Texture
{
    public Color32[] Pixels { get; }

    public Texture2D(string name, int width, int height) : base(name, width, height)
    {
        Pixels = new Color32[Width * Height];
    }

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];
    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;
    public void Fill(Color32 c) => Array.Fill(Pixels, c);
    public void Apply() => Version++;

    /// <summary>A texture filled by a function of the pixel position.</summary>
    public static Texture2D Create(string name, int width, int height, Func<int, int, Color32> paint)
    {
        var t = new Texture2D(name, width, height);
        for (var y = 0; y < t.Height; y++)
            for (var x = 0; x < t.Width; x++)
                t.Pixels[y * t.Width + x] = paint(x, y);
        return t;
    }
}

/// <summary>
/// A picture cut from a texture: <see cref="Rect"/> in texture pixels (x, y from the top-left,
/// width, height), a pivot (0..1, from the bottom-left), a size in world units of
/// rect / <see cref="PixelsPerUnit"/>, and an optional nine-slice border (left, bottom, right, top, in pixels).
/// </summary>
public sealed class Sprite
{
    public string Name { get; set; }
    public Texture2D Texture { get; }
    public Vector4 Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector4 Border { get; }

    public Sprite(string name, Texture2D texture, Vector4? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Rect = rect ?? new Vector4(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        Border = border;
    }

    public Vector2 Size => new(Rect.Z, Rect.W);
    public Vector2 WorldSize => Size / PixelsPerUnit;
}
