/*
 * Moves the content by changing its AnchoredPosition, and judges limits from the canvas rectangles
 * of the last layout. Pointer handlers set the position directly during a drag or wheel step,
 * while LateUpdate measures velocity during a drag and afterwards runs the inertia or the pull
 * back to the edge. CalculateOffset supplies the correction for both, and SetContentPosition is
 * the shared way to write a position, because it also shifts the stored layout result that the
 * next bounds check reads.
 */
using System.Numerics;

namespace Kiro.UI;

/// <summary>
/// A scroll view: the <see cref="Content"/> moves inside the <see cref="Viewport"/> (which should
/// carry a <see cref="Mask"/>) by dragging and by the wheel, keeps moving after a flick and slows
/// down (inertia), and is held inside the viewport (clamped) or pulled back to it (elastic).
/// Normalised position 0 is left/bottom, 1 right/top.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal = true, Vertical = true;
    public MovementType Movement = MovementType.Elastic;
    /// <summary>
    /// Roughly the spring-back time in seconds; LateUpdate treats values below 0.01 as 0.01.
    /// </summary>
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// <summary>
    /// The fraction of the velocity left after one second: at 0.135, a speed of 1000 falls to 135.
    /// </summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity = 60f;
    /// <summary>
    /// Units per second. LateUpdate applies it whenever no drag is running, so a value set from
    /// outside also moves the content if Inertia is on.
    /// </summary>
    public Vector2 Velocity;

    private bool _dragging;
    /// <summary>
    /// Both start values stay fixed for the whole drag, the pointer's in canvas units.
    /// _prevPosition is meaningful only while _hasPrev is true.
    /// </summary>
    private Vector2 _pointerStart, _contentStart, _prevPosition;
    private bool _hasPrev;

    public bool IsDragging => _dragging;

    /// <summary>
    /// Without a Viewport, the RectTransform on this same object is the view and must exist.
    /// </summary>
    protected RectTransform ViewRect => Viewport ?? GetComponent<RectTransform>()!;

    /// <summary>
    /// Pointer positions are in pixels and are divided by this to get canvas units.
    /// </summary>
    private float Scale => ViewRect.Canvas?.ScaleFactor ?? 1f;

    /// <summary>Content and viewport rectangles in canvas units.</summary>
    public UIRect ContentBounds => Content?.CanvasRect ?? default;
    public UIRect ViewBounds => ViewRect.CanvasRect;

    /// <summary>
    /// Returns the correction on one axis, 0 when the view is covered. For a view of 0 to 100 and
    /// content of -150 to 50, the right edge falls short, so the result is +50.
    /// </summary>
    private static float Offset(float cmin, float cmax, float vmin, float vmax, float pivot)
    {
        var excess = (vmax - vmin) - (cmax - cmin);
        // Content smaller than the view is widened to the view's size around its pivot, which
        // makes it align there. With a view of 0 to 100 and content of 10 to 50, pivot 0 gives -10
        // (left edge) and pivot 1 gives +50 (right edge).
        if (excess > 0) { cmin -= excess * pivot; cmax += excess * (1 - pivot); }
        if (cmin > vmin) return vmin - cmin;
        if (cmax < vmax) return vmax - cmax;
        return 0;
    }

    /// <summary>How far the content must move to sit inside the viewport again, after moving by delta.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        // Unrestricted movement has no limits, so no correction; a disabled axis likewise keeps 0
        // below.
        if (Content == null || Movement == MovementType.Unrestricted) return Vector2.Zero;
        var c = ContentBounds; var v = ViewBounds;
        var o = Vector2.Zero;
        if (Horizontal) o.X = Offset(c.X + delta.X, c.XMax + delta.X, v.X, v.XMax, Content.Pivot.X);
        if (Vertical) o.Y = Offset(c.Y + delta.Y, c.YMax + delta.Y, v.Y, v.YMax, Content.Pivot.Y);
        return o;
    }

    private void SetContentPosition(Vector2 pos)
    {
        if (Content == null) return;
        var p = Content.AnchoredPosition;
        // A disabled axis keeps its old position, so callers can pass both coordinates without
        // checking.
        if (Horizontal) p.X = pos.X;
        if (Vertical) p.Y = pos.Y;
        if (p == Content.AnchoredPosition) return;
        var d = p - Content.AnchoredPosition;
        Content.AnchoredPosition = p;
        // Keep the last layout's rectangle in step so bounds read this frame are right.
        Content.CanvasOrigin += d * Content.CanvasScale / (Content.Transform.LocalScale.X == 0 ? 1 : Content.Transform.LocalScale.X);
    }

    /// <summary>
    /// Pressing stops a running flick even if no drag follows.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData e) => Velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (Content == null) return;
        _dragging = true;
        // From the press point, so the content stays under the finger across the drag threshold.
        _pointerStart = e.PressPosition / Scale;
        _contentStart = Content.AnchoredPosition;
        // Makes LateUpdate record a fresh position first; comparing with one from an earlier drag
        // would give a false jump in velocity.
        _hasPrev = false;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content == null) return;
        // Computed from the drag's start, not from the last position, so the rubber resistance
        // does not build up from event to event.
        var target = _contentStart + (e.Position / Scale - _pointerStart);
        var delta = target - Content.AnchoredPosition;
        var offset = CalculateOffset(delta);
        // The target now sits at the edge; in elastic mode the lines below let it go past again by
        // a reduced amount.
        target += offset;
        if (Movement == MovementType.Elastic)
        {
            var vs = ViewBounds.Size;
            if (offset.X != 0) target.X -= Rubber(offset.X, vs.X);
            if (offset.Y != 0) target.Y -= Rubber(offset.Y, vs.Y);
        }
        SetContentPosition(target);
    }

    /// <summary>
    /// Resistance grows with the distance and the result stays below viewSize: in a view of 100,
    /// pulling 100 past the edge moves the content about 35.5. The sign follows overStretch, hence
    /// the subtraction in OnDrag.
    /// </summary>
    private static float Rubber(float overStretch, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretch) * 0.55f / MathF.Max(1, viewSize) + 1)) * viewSize * MathF.Sign(overStretch);

    /// <summary>
    /// Velocity is left as measured, so LateUpdate carries the flick on.
    /// </summary>
    public virtual void OnEndDrag(PointerEventData e) => _dragging = false;

    public virtual void OnScroll(PointerEventData e)
    {
        if (Content == null) return;
        var d = e.ScrollDelta.Y * ScrollSensitivity;
        var pos = Content.AnchoredPosition;
        // The wheel moves the vertical axis if it is enabled, and the horizontal one only
        // otherwise.
        if (Vertical) pos.Y -= d;
        else if (Horizontal) pos.X += d;
        var delta = pos - Content.AnchoredPosition;
        // Elastic content is held at the edge here too, so the wheel does not overstretch it.
        if (Movement != MovementType.Unrestricted) pos += CalculateOffset(delta);
        Velocity = Vector2.Zero;
        SetContentPosition(pos);
    }

    protected override void LateUpdate()
    {
        if (Content == null) return;
        // Unscaled time keeps scrolling independent of the game's time scale. Zero or less is
        // rejected because the velocity measurement divides by it.
        var dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        var offset = CalculateOffset(Vector2.Zero);
        var pos = Content.AnchoredPosition;
        if (!_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                ref var v = ref axis == 0 ? ref Velocity.X : ref Velocity.Y;
                ref var p = ref axis == 0 ? ref pos.X : ref pos.Y;
                // Past the edge the spring replaces inertia on that axis and drops its velocity.
                if (Movement == MovementType.Elastic && off != 0)
                {
                    // spring back to the edge within about Elasticity seconds
                    var k = 1 - MathF.Exp(-dt / MathF.Max(0.01f, Elasticity) * 2.5f);
                    // The exponential step depends little on frame rate: with Elasticity 0.1 and
                    // dt 0.02, k is about 0.39, so 100 units of overshoot shrink to about 61.
                    p += off * k;
                    v = 0;
                    // Once less than half a unit would remain, the rest is covered at once; the
                    // exponential alone would only approach the edge.
                    if (MathF.Abs(off * (1 - k)) < 0.5f) p += off * (1 - k);
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    // Ends the decay, so a resting view skips this work.
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
            }
            if (Movement == MovementType.Clamped)
            {
                // CalculateOffset reads the stored bounds, so the move must be applied before its
                // overshoot can be measured and taken back.
                SetContentPosition(pos);
                pos += CalculateOffset(Vector2.Zero);
            }
            SetContentPosition(pos);
        }
        if (_dragging && Inertia)
        {
            var now = Content.AnchoredPosition;
            if (_hasPrev)
            {
                var instant = (now - _prevPosition) / dt;
                // Smooths the measured speed: at dt 0.02 the new sample weighs 20%, from 0.1
                // upwards it counts fully. Holding still before release lets the velocity fade, so
                // no flick follows.
                Velocity = Vector2.Lerp(Velocity, instant, MathF.Min(1, dt * 10));
            }
            _prevPosition = now;
            _hasPrev = true;
        }
    }

    /// <summary>Position of the content as fractions of how far it can move (0 left/bottom, 1 right/top).</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    private float GetNormalized(int axis)
    {
        var c = ContentBounds; var v = ViewBounds;
        float cmin = axis == 0 ? c.X : c.Y, csize = axis == 0 ? c.Width : c.Height;
        float vmin = axis == 0 ? v.X : v.Y, vsize = axis == 0 ? v.Width : v.Height;
        // Content that fits has no scroll range, so this avoids dividing by zero or a negative
        // range and reports just 0 or 1.
        if (csize <= vsize) return cmin > vmin ? 1 : 0;
        // For a view starting at 0 and 100 wide, content 300 wide starting at -50 gives 50 / 200 =
        // 0.25.
        return (vmin - cmin) / (csize - vsize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null) return;
        var c = ContentBounds; var v = ViewBounds;
        float cmin = axis == 0 ? c.X : c.Y, csize = axis == 0 ? c.Width : c.Height;
        float vmin = axis == 0 ? v.X : v.Y, vsize = axis == 0 ? v.Width : v.Height;
        var hidden = csize - vsize;
        // The inverse of GetNormalized: value 0.25 with 200 hidden puts the content's minimum at
        // -50. The value is not clamped to 0..1.
        var wantMin = vmin - value * hidden;
        var delta = wantMin - cmin;
        if (MathF.Abs(delta) < 0.001f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        var savedH = Horizontal; var savedV = Vertical;
        // SetContentPosition ignores disabled axes, so both are enabled for this one call and then
        // restored; the other axis keeps its position because p holds its current value.
        Horizontal = Vertical = true;
        SetContentPosition(p);
        Horizontal = savedH; Vertical = savedV;
        Velocity = Vector2.Zero;
    }
}
