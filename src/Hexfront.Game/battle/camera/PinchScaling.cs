using System.Numerics;
using Kiro;
using Kiro.UI;

/// <summary>
/// The flat cousin of <see cref="DragPinchScaling"/>: drags and zooms an orthographic camera that
/// looks straight at the x-y plane, with no ground plane and no animated moves; every press
/// counts as on target. Mouse only, like the engine's input (the wheel zooms).
/// </summary>
public sealed class PinchScaling : Component
{
    public Camera? targetCamera;
    public Transform? targetTransform;
    public readonly List<Action<MapRaycastHit>> clickEvents = new();
    public float scaleMin = 2f;
    public float scaleMax = 5f;
    public Vector2 positionMin = new(0, 0);
    public Vector2 positionMax = new(10, 7);
    public float pinchScale = 5f;
    public float pinchBaseLength;
    public Vector2 drabPos;
    public bool isClicking;
    public bool isPinch;

    protected override void Start() => targetCamera ??= Camera.Main;

    /// <summary>Moves the camera against a pointer movement in screen pixels, inside the area.</summary>
    public void DeltaMove(Vector2 delta)
    {
        var cam = targetCamera;
        if (cam == null) return;
        var k = 2f * cam.OrthographicSize / Screen.Height;
        var p = cam.Transform.Position;
        p.X = Clamp(p.X - delta.X * k, positionMin.X, positionMax.X);
        p.Y = Clamp(p.Y - delta.Y * k, positionMin.Y, positionMax.Y);
        p.Z = 0;
        cam.Transform.Position = p;
    }

    private static float Clamp(float v, float a, float b) => Math.Clamp(v, MathF.Min(a, b), MathF.Max(a, b));

    /// <summary>Sets the zoom and shifts the camera so the point under <paramref name="screen"/> stays put.</summary>
    public void Zoom(Vector2 screen, float size)
    {
        var cam = targetCamera;
        if (cam == null) return;
        var s = Clamp(size, scaleMin, scaleMax);
        var old = cam.OrthographicSize;
        cam.OrthographicSize = s;
        var c = screen - new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        var d = c * (2f * s - 2f * old) / Screen.Height;
        cam.Transform.Position -= new Vector3(d.X, d.Y, 0);
    }

    private MapRaycastHit TopHit(Vector2 pos)
    {
        var es = EventSystem.Current;
        if (es == null) return new MapRaycastHit(null, pos, Vector3.Zero, false);
        var go = es.Raycast(pos, out _);
        return new MapRaycastHit(go, pos, es.Pointer.WorldPosition, go != null && es.Pointer.IsWorldHit);
    }

    protected override void Update()
    {
        var tolerance = 0.01f * MathF.Max(Screen.Width, Screen.Height);
        var pointer = Input.PointerPosition;
        if (Input.PointerPressed)
        {
            drabPos = pointer;
            isClicking = true;
            isPinch = false;
        }
        else if (Input.PointerHeld && Vector2.Distance(pointer, drabPos) > tolerance)
        {
            isClicking = false;
            DeltaMove(pointer - drabPos);
            drabPos = pointer;
        }
        if (Input.PointerReleased && isClicking)
        {
            isClicking = false;
            var hit = TopHit(pointer);
            if (!hit.IsEmpty)
                foreach (var e in clickEvents.ToArray()) e(hit);
        }
        var wheel = Input.Wheel;
        if (wheel != 0 && targetCamera != null) Zoom(pointer, targetCamera.OrthographicSize - wheel * Time.DeltaTime * 10f);
    }
}
