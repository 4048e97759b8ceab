using System.Numerics;

namespace Kiro.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Draws a sprite, or without one a panel shape of the game's look: rounded corners, an optional
/// soft shadow, border and a lighter top band. Filled images show only <see cref="FillAmount"/> of
/// themselves (bars and gauges), horizontally, vertically or as a clock sweep.
/// </summary>
public class Image : Graphic
{
    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>0 fills from the left (bottom, twelve o'clock); 1 from the right (top).</summary>
    public int FillOrigin;
    public bool FillClockwise = true;
    private float _fillAmount = 1f;
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
    public bool PreserveAspect;

    // The shape used when there is no sprite (canvas units).
    public float CornerRadius;
    public float ShadowSize;
    public Vector2 ShadowOffset = new(0, -4);
    public Color ShadowColor = new(0, 0, 0, 0.43f);
    public float BorderWidth;
    public Color BorderColor = new(1, 1, 1, 0.24f);
    /// <summary>Brightens the upper half a little, for a raised look (0 = flat).</summary>
    public float Sheen;

    protected internal override void Populate(UIMesh mesh, in UIRect r, float alpha, float f)
    {
        var color = Faded(Color, alpha);
        var rect = r;
        if (Sprite != null && PreserveAspect && Sprite.Rect.W > 0 && rect.Height > 0)
        {
            var aspect = Sprite.Rect.Z / Sprite.Rect.W;
            if (rect.Width / rect.Height > aspect) { var w = rect.Height * aspect; rect.X += (rect.Width - w) * 0.5f; rect.Width = w; }
            else { var h = rect.Width / aspect; rect.Y += (rect.Height - h) * 0.5f; rect.Height = h; }
        }
        if (Sprite == null) PopulateShape(mesh, rect, color, alpha, f);
        else if (Type == ImageType.Filled) PopulateFilled(mesh, rect, color, Sprite.Texture, Sprite.Rect.X, Sprite.Rect.Y, Sprite.Rect.Z, Sprite.Rect.W);
        else if (Type == ImageType.Sliced && Sprite.Border != Vector4.Zero) PopulateSliced(mesh, rect, color, f);
        else mesh.AddRect(rect.X, rect.Y, rect.XMax, rect.YMax, Sprite.Rect.X, Sprite.Rect.Y, Sprite.Rect.X + Sprite.Rect.Z, Sprite.Rect.Y + Sprite.Rect.W, color, Sprite.Texture);
    }

    private void PopulateShape(UIMesh mesh, UIRect rect, Color32 color, float alpha, float f)
    {
        var radius = CornerRadius * f;
        if (ShadowSize > 0 && ShadowColor.a > 0)
        {
            var s = ShadowSize * f;
            var o = ShadowOffset * f;
            mesh.AddRounded(rect.X - s + o.X, rect.Y - s + o.Y, rect.XMax + s + o.X, rect.YMax + s + o.Y, radius + s, Faded(ShadowColor, alpha), soft: true);
        }
        if (Type == ImageType.Filled && FillMethod != FillMethod.Radial360)
        {
            // Bars: the shape itself shrinks so the rounded end follows the fill.
            var amount = FillAmount;
            if (amount <= 0) return;
            if (FillMethod == FillMethod.Horizontal)
            {
                var w = rect.Width * amount;
                if (FillOrigin == 1) rect.X = rect.XMax - w;
                rect.Width = w;
            }
            else
            {
                var h = rect.Height * amount;
                if (FillOrigin == 1) rect.Y = rect.YMax - h;
                rect.Height = h;
            }
        }
        else if (Type == ImageType.Filled)
        {
            PopulateFilled(mesh, rect, color, null, FontAtlas.SolidX + 1, FontAtlas.SolidY + 1, 2, 2);
            return;
        }
        if (BorderWidth > 0 && BorderColor.a > 0)
        {
            var b = BorderWidth * f;
            mesh.AddRounded(rect.X, rect.Y, rect.XMax, rect.YMax, radius, Faded(BorderColor, alpha));
            mesh.AddRounded(rect.X + b, rect.Y + b, rect.XMax - b, rect.YMax - b, MathF.Max(0, radius - b), color);
        }
        else mesh.AddRounded(rect.X, rect.Y, rect.XMax, rect.YMax, radius, color);
        if (Sheen > 0)
        {
            var inset = (BorderWidth > 0 ? BorderWidth * f : 0) + 1;
            var top = new UIRect(rect.X + inset, rect.Y + rect.Height * 0.5f, rect.Width - 2 * inset, rect.Height * 0.5f - inset);
            var sheen = Faded(new Color(1, 1, 1, Sheen), alpha);
            mesh.AddRounded(top.X, top.Y, top.XMax, top.YMax, MathF.Max(0, radius - inset), sheen);
        }
    }

    private void PopulateSliced(UIMesh mesh, in UIRect r, Color32 color, float f)
    {
        var s = Sprite!;
        var b = s.Border;
        float sx = s.Rect.X, sy = s.Rect.Y, sw = s.Rect.Z, sh = s.Rect.W; // left, bottom, right, top (texture pixels)
        // one texture pixel of border per canvas unit
        float l = b.X * f, bo = b.Y * f, ri = b.Z * f, t = b.W * f;
        Span<float> xs = stackalloc float[] { r.X, r.X + l, r.XMax - ri, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + bo, r.YMax - t, r.YMax };
        Span<float> us = stackalloc float[] { sx, sx + b.X, sx + sw - b.Z, sx + sw };
        Span<float> vs = stackalloc float[] { sy + sh, sy + sh - b.Y, sy + b.W, sy }; // image rows run top-down
        for (var yi = 0; yi < 3; yi++)
            for (var xi = 0; xi < 3; xi++)
                mesh.AddRect(xs[xi], ys[yi], xs[xi + 1], ys[yi + 1], us[xi], vs[yi + 1], us[xi + 1], vs[yi], color, s.Texture);
    }

    private void PopulateFilled(UIMesh mesh, in UIRect r, Color32 color, Texture2D? tex, float sx, float sy, float sw, float sh)
    {
        var a = FillAmount;
        if (a <= 0) return;
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = r.Width * a;
            if (FillOrigin == 1) mesh.AddRect(r.XMax - w, r.Y, r.XMax, r.YMax, sx + sw * (1 - a), sy, sx + sw, sy + sh, color, tex);
            else mesh.AddRect(r.X, r.Y, r.X + w, r.YMax, sx, sy, sx + sw * a, sy + sh, color, tex);
            return;
        }
        if (FillMethod == FillMethod.Vertical)
        {
            var h = r.Height * a;
            if (FillOrigin == 1) mesh.AddRect(r.X, r.YMax - h, r.XMax, r.YMax, sx, sy, sx + sw, sy + sh * a, color, tex);
            else mesh.AddRect(r.X, r.Y, r.XMax, r.Y + h, sx, sy + sh * (1 - a), sx + sw, sy + sh, color, tex);
            return;
        }
        // Clock sweep from twelve o'clock: a fan of thin triangles around the centre.
        var rr = r;
        var c = r.Center;
        var tc = new Vector2(sx + sw * 0.5f, sy + sh * 0.5f);
        const int segments = 48;
        var steps = Math.Max(1, (int)MathF.Ceiling(segments * a));
        var dirSign = FillClockwise ? 1f : -1f;
        Vector2 Edge(float turn, out Vector2 uv)
        {
            var ang = MathF.PI / 2 - dirSign * turn * 2 * MathF.PI;
            var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            var k = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)); // out to the square's edge
            var p = d * k * 0.5f;
            uv = new Vector2(sx + sw * (0.5f + p.X), sy + sh * (0.5f - p.Y));
            return new Vector2(c.X + p.X * rr.Width, c.Y + p.Y * rr.Height);
        }
        var prev = Edge(0, out var prevUv);
        for (var i = 1; i <= steps; i++)
        {
            var turn = MathF.Min(a, (float)i / segments);
            var next = Edge(turn, out var nextUv);
            if (FillClockwise) mesh.AddTriangle(c, next, prev, tc, nextUv, prevUv, color, tex);
            else mesh.AddTriangle(c, prev, next, tc, prevUv, nextUv, color, tex);
            prev = next; prevUv = nextUv;
        }
    }
}

/// <summary>
/// Draws a whole texture (or a part of it given as fractions), such as a map picture, or a
/// camera's picture (a <see cref="RenderTexture"/>, which it marks as shown so its camera draws).
/// </summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture;
    /// <summary>Fractions of the texture: x, y (from the top), width, height.</summary>
    public UIRect UVRect = new(0, 0, 1, 1);

    protected internal override void Populate(UIMesh mesh, in UIRect r, float alpha, float f)
    {
        if (Texture == null) return;
        if (Texture is RenderTexture rt) rt.MarkShown();
        var tw = Texture.Width; var th = Texture.Height;
        mesh.AddRect(r.X, r.Y, r.XMax, r.YMax, UVRect.X * tw, UVRect.Y * th, UVRect.XMax * tw, UVRect.YMax * th, Faded(Color, alpha), Texture);
    }
}
