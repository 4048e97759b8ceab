/*
 * Small, mutually independent components that adjust UI objects. The drag threshold is applied
 * once on waking, while visibility is checked every frame and reported only on a change. The
 * outline classes choose a copy count and pass properties through to their base. Of the two camera
 * bindings, one moves an element to a world target's screen point and the other moves a world
 * object onto the ray towards its target; both return true only in one-time mode.
 */
using System.Numerics;
using Kiro.UI;

namespace Kiro;

/// <summary>Sets the drag threshold from the screen's dots per inch, then removes itself.</summary>
public class EventSystemDpiDragThreshold : Component
{
    public float inchDragThreshold = 0.05f;
    public float defaultDpi = 320f;

    /// <summary>
    /// The cast drops the fraction: 96 dpi at 0.05 inch gives 4.8, so 4 pixels; an unknown dpi of 0
    /// falls back to 320 and gives 16.
    /// </summary>
    public static int ThresholdFor(float dpi, float inch, float fallbackDpi) => (int)((dpi > 0 ? dpi : fallbackDpi) * inch);

    protected override void Awake()
    {
        var es = EventSystem.Current;
        if (es != null) es.PixelDragThreshold = ThresholdFor(Screen.Dpi, inchDragThreshold, defaultDpi);
        GameObject.RemoveComponent(this);
    }
}

/// <summary>Tells when the element's rectangle starts or stops overlapping its canvas.</summary>
public class uGuiVisibleEvent : Component
{
    public readonly List<Action> onVisible = new();
    public readonly List<Action> onInvisible = new();
    /// <summary>
    /// Starts false, so an element that is inside the canvas at the first check raises onVisible,
    /// while one that starts outside raises nothing.
    /// </summary>
    public bool isVisble;
    public Canvas? canvas;
    public RectTransform? rt;

    protected override void Update()
    {
        rt ??= GetComponent<RectTransform>();
        canvas ??= rt?.Canvas;
        if (rt == null || canvas == null) return;
        var size = canvas.CanvasSize;
        var visible = rt.CanvasRect.Overlaps(new UIRect(0, 0, size.X, size.Y));
        if (visible == isVisble) return;
        isVisble = visible;
        // Iterates over a copy so that a callback may add or remove entries without breaking the
        // loop.
        foreach (var a in (visible ? onVisible : onInvisible).ToArray()) a();
    }
}

/// <summary>The eight-copy outline.</summary>
public class Outline8 : Outline
{
    public Vector2 offset
    {
        get => EffectDistance;
        set => EffectDistance = value;
    }

    public Outline8() => Count = 0;
}

/// <summary>An outline of <see cref="count"/> copies on a circle.</summary>
public class OutlineX : Outline
{
    public int count
    {
        get => Count;
        set => Count = value;
    }

    public float firstDeg
    {
        get => FirstDegree;
        set => FirstDegree = value;
    }

    public Vector2 offset
    {
        get => EffectDistance;
        set => EffectDistance = value;
    }

    public OutlineX() => Count = 16;
}

/// <summary>Places a UI element over a 3D target as seen through a camera; repeated each frame unless one-time.</summary>
public class Binding3DPosition : Kiro.UI.Binding
{
    public Camera? TargetCamera;
    public Transform? TargetObject;
    public Vector3 TargetOffset;
    public Canvas? canvas;
    /// <summary>
    /// Target position at which the last placement failed, or null after a success; the target is
    /// not projected again while it stays exactly there.
    /// </summary>
    private Vector3? stalled;

    public override bool OnBinding()
    {
        var cam = TargetCamera ?? Camera.Main;
        if (cam == null || TargetObject == null) return mode == Mode.OneTime;
        canvas ??= GetComponentInParent<Canvas>();
        if (canvas == null)
        {
            Log.Error("no canvas...");
            // Unlike the other early exits, this returns false even in one-time mode.
            return false;
        }
        var target = TargetObject.Position;
        if (stalled is { } s && s == target) return mode == Mode.OneTime;
        var rt = GetComponent<RectTransform>();
        var scale = TargetObject.LossyScale;
        // The offset grows with the target's scale, axis by axis: an offset of 2 up at scale 1.5
        // becomes 3.
        var screen = cam.WorldToScreenPoint(target + TargetOffset * scale);
        // A negative depth means the target is behind the camera; the element then keeps its last
        // place.
        if (rt == null || screen.Z < 0)
        {
            stalled = target;
            return mode == Mode.OneTime;
        }
        stalled = null;
        // With both anchors at zero the position counts from the parent's lower-left corner;
        // dividing by the scale factor turns pixels into canvas units, so 960 pixels at factor 2
        // become 480.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        var f = canvas.ScaleFactor;
        rt.AnchoredPosition = new Vector2(screen.X / f, screen.Y / f);
        return mode == Mode.OneTime;
    }
}

/// <summary>Keeps a world object on the camera's ray through a target, at its current distance from the camera.</summary>
public class Binding2DPosition : Kiro.UI.Binding
{
    public Camera? TargetCamera;
    public Transform? TargetObject;
    public Vector3 TargetOffset;
    public bool rebind = true;
    public Vector3 position;

    public override bool OnBinding()
    {
        var cam = TargetCamera ?? Camera.Main;
        if (cam == null || TargetObject == null) return mode == Mode.OneTime;
        var camPos = cam.Transform.Position;
        var dir = TargetObject.Position + TargetOffset - camPos;
        // A target practically at the camera gives no direction, and normalising a zero vector
        // would yield NaN.
        if (dir.LengthSquared() < 1e-12f) return mode == Mode.OneTime;
        // Measured before the move so that the distance is kept: an object 4 units away stays 4
        // units away, whether the target is at 10 or 50.
        var distance = Vector3.Distance(Transform.Position, camPos);
        position = camPos + Vector3.Normalize(dir) * distance;
        Transform.Position = position;
        return mode == Mode.OneTime;
    }
}
