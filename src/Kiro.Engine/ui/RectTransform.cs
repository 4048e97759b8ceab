using System.Numerics;

namespace Kiro.UI;

/// <summary>A rectangle: minimum corner and size.</summary>
public struct UIRect
{
    public float X, Y, Width, Height;
    public UIRect(float x, float y, float w, float h) { X = x; Y = y; Width = w; Height = h; }
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;
    public readonly bool Overlaps(in UIRect o) => X < o.XMax && o.X < XMax && Y < o.YMax && o.Y < YMax;

    public static UIRect Intersect(in UIRect a, in UIRect b)
    {
        var x0 = MathF.Max(a.X, b.X); var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.XMax, b.XMax); var y1 = MathF.Min(a.YMax, b.YMax);
        return new UIRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public override readonly string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##}, {Height:0.##})";
}

public enum Axis { Horizontal = 0, Vertical = 1 }

/// <summary>
/// The placement of a UI element inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of itself), the pivot's offset from the anchor point and the size beyond the
/// anchor span. Units are canvas units, y up. The transform's local scale scales the element about
/// its pivot, and its local x/y position is added to the anchored position (so position tweens
/// move UI too). The canvas computes the results every frame before drawing.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>Result of the last layout: pivot in canvas space and scale to canvas units.</summary>
    public Vector2 CanvasOrigin { get; internal set; }
    public Vector2 CanvasScale { get; internal set; } = Vector2.One;
    /// <summary>Result of the last layout: own size in its own units.</summary>
    public Vector2 Size { get; internal set; }
    /// <summary>The canvas this element was laid out in last.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Own rectangle relative to the pivot, own units.</summary>
    public UIRect Rect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    /// <summary>The rectangle in canvas units (y up, canvas bottom-left at 0).</summary>
    public UIRect CanvasRect
    {
        get
        {
            var r = Rect;
            return new UIRect(CanvasOrigin.X + r.X * CanvasScale.X, CanvasOrigin.Y + r.Y * CanvasScale.Y, r.Width * CanvasScale.X, r.Height * CanvasScale.Y);
        }
    }

    /// <summary>The rectangle in screen pixels (y up, bottom-left origin, like pointer positions).</summary>
    public UIRect ScreenRect
    {
        get
        {
            var r = CanvasRect;
            var f = Canvas?.ScaleFactor ?? 1f;
            return new UIRect(r.X * f, r.Y * f, r.Width * f, r.Height * f);
        }
    }

    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set { var d = value - OffsetMin; SizeDelta -= d; AnchoredPosition += d * (Vector2.One - Pivot); }
    }

    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set { var d = value - OffsetMax; SizeDelta += d; AnchoredPosition += d * Pivot; }
    }

    /// <summary>Stretches the element over the whole parent with the given inset.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One;
        Pivot = new(0.5f, 0.5f);
        SizeDelta = new(-(left + right), -(bottom + top));
        AnchoredPosition = new((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Anchors and pivot at one fraction of the parent, placed at an offset with a size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentSize();
        var i = (int)axis;
        var span = (i == 0 ? AnchorMax.X - AnchorMin.X : AnchorMax.Y - AnchorMin.Y) * (i == 0 ? parent.X : parent.Y);
        if (i == 0) SizeDelta.X = size - span; else SizeDelta.Y = size - span;
    }

    private Vector2 ParentSize() =>
        Transform.Parent?.GameObject.GetComponent<RectTransform>() is { } p ? p.Size : Canvas?.CanvasSize ?? Vector2.Zero;

    /// <summary>The element's own size when placed in a parent of this size.</summary>
    public Vector2 SizeIn(Vector2 parentSize) => (AnchorMax - AnchorMin) * parentSize + SizeDelta;

    /// <summary>Places the element inside a parent laid out with this pivot, scale and local rectangle.</summary>
    internal void Compute(Canvas canvas, Vector2 parentOrigin, Vector2 parentScale, in UIRect parentLocal)
    {
        Canvas = canvas;
        var psize = parentLocal.Size;
        var amin = parentLocal.Min + AnchorMin * psize;
        var amax = parentLocal.Min + AnchorMax * psize;
        Size = (amax - amin) + SizeDelta;
        var lp = Transform.LocalPosition;
        var pivotLocal = amin + (amax - amin) * Pivot + AnchoredPosition + new Vector2(lp.X, lp.Y);
        CanvasOrigin = parentOrigin + pivotLocal * parentScale;
        var s = Transform.LocalScale;
        CanvasScale = parentScale * new Vector2(s.X, s.Y);
    }

    /// <summary>A screen point (pixels, y up) in this element's own units relative to its pivot.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var f = Canvas?.ScaleFactor ?? 1f;
        var c = screen / f;
        return new Vector2(CanvasScale.X == 0 ? 0 : (c.X - CanvasOrigin.X) / CanvasScale.X, CanvasScale.Y == 0 ? 0 : (c.Y - CanvasOrigin.Y) / CanvasScale.Y);
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);
}
