using System.Numerics;
using Kiro;
using Kiro.UI;

/// <summary>
/// Drag, zoom, tap recognition and animated moves for the camera over the battle map; sits on
/// the map root. The engine has a single pointer (left button = touch, wheel = pinch), so the
/// two-finger pinch path never runs here; <see cref="pinchBaseLength"/> and friends are kept
/// for layouts that set them.
/// </summary>
public sealed class DragPinchScaling : Component
{
    public Camera? targetCamera;
    public Transform? targetPlane;
    public readonly List<Action<MapRaycastHit>> clickEvents = new();
    public float scaleMin = 1.5f;
    public float scaleMax = 10f;
    public Vector2 positionMin = new(0, 0);
    public Vector2 positionMax = new(10, 7);
    public float centerDepth = 20f;
    public bool enabledPinch = true;
    public bool enabledDlag = true;
    public bool enabledClick = true;
    public float scaleSpeed = 10f;
    public float pinchBaseLength;
    public float pinchBaseScale;
    public Vector2 drabPos;
    public Vector3 cameraStartPos;
    public Vector3 cameraEndPos;
    public float cameraMaxTime = -1f;
    public float cameraTime = -1f;
    public bool isClicking;
    public bool isPinch;
    public float impscale = 5f;

    public bool IsTouch => isPinch || isClicking;

    public float crntScale
    {
        get => impscale;
        set
        {
            impscale = value;
            var cam = targetCamera;
            if (cam == null) return;
            cam.OrthographicSize = value;
            cam.FieldOfView = 2f * MathF.Atan2(value, centerDepth) * 180f / MathF.PI;
        }
    }

    public float parentScale => 1f;

    public Vector3 cameraPos
    {
        get => targetCamera?.Transform.Position ?? Vector3.Zero;
        set { if (targetCamera != null) targetCamera.Transform.Position = value; }
    }

    private Transform Plane => targetPlane ?? Transform;

    protected override void Start()
    {
        targetCamera ??= Camera.Main;
        if (targetCamera != null && !targetCamera.Orthographic)
            Log.Warning(targetCamera.Name + " : no orthographic...");
    }

    public void SetAreaSize(Vector2 minpos, Vector2 maxpos)
    {
        positionMin = minpos;
        positionMax = maxpos;
    }

    public Vector3 CalcPlaneCrossPoint(Vector3 campos)
    {
        var pitch = Plane.EulerAnglesWorld.X * MathF.PI / 180f;
        return new Vector3(campos.X, campos.Y, campos.Y * MathF.Cos(pitch) + Plane.Position.Z);
    }

    public static Vector2 DeviceToScreenDelta(Vector2 srcpos, Vector2 dstpos) =>
        (dstpos - srcpos) / new Vector2(Screen.Width / 2f, Screen.Height / 2f);

    public static Vector2 DeviceToVScreen(Vector2 dpos) => dpos / (Screen.Height / 2f);

    /// <summary>Keeps the point the camera looks at inside the allowed area of the plane.</summary>
    public bool RangePos(ref Vector3 newpos)
    {
        var plane = Plane;
        var q = plane.InverseTransformPoint(CalcPlaneCrossPoint(newpos));
        q.X = ClampEither(q.X, positionMin.X, positionMax.X);
        // the map runs towards negative local z; the bounds may come in either order
        q.Z = ClampEither(q.Z, positionMax.Y, positionMin.Y);
        newpos = plane.TransformPoint(q) - new Vector3(0, 0, centerDepth);
        return true;
    }

    // An area given with its ends swapped (the default one is) must still clamp, not throw.
    private static float ClampEither(float v, float a, float b) => Math.Clamp(v, MathF.Min(a, b), MathF.Max(a, b));

    public bool RangeScale(ref float newscale)
    {
        var s = Math.Clamp(newscale, MathF.Min(scaleMin, scaleMax), MathF.Max(scaleMin, scaleMax));
        var changed = s != newscale;
        newscale = s;
        return changed;
    }

    public void SetCameraTarget(Vector3 target, float deltatime)
    {
        cameraStartPos = cameraPos;
        cameraEndPos = target - new Vector3(0, 0, centerDepth);
        cameraMaxTime = deltatime;
        cameraTime = 0;
        if (deltatime <= 0)
        {
            cameraPos = cameraEndPos;
            cameraMaxTime = -1f;
        }
    }

    /// <summary>Moves the camera against a pointer movement in normalised device units, so the map follows the finger.</summary>
    public void DeltaMove(Vector2 delta)
    {
        var cam = targetCamera;
        if (cam == null) return;
        if (!Matrix4x4.Invert(cam.ProjectionMatrix, out var inv)) return;
        var v4 = Vector4.Transform(new Vector4(delta.X, delta.Y, 0, 0), inv);
        var v = new Vector3(v4.X, v4.Y, v4.Z);
        if (!cam.Orthographic) v *= centerDepth / MathF.Max(1e-4f, cam.NearClip) * 0.5f;
        var p = cam.Transform.Position - cam.Transform.TransformDirection(v);
        RangePos(ref p);
        cam.Transform.Position = p;
    }

    /// <summary>Zooms about a point given in half-screen-height units from the screen centre, which stays put.</summary>
    public void SetScale(Vector2 center, float newScale)
    {
        var s = newScale;
        RangeScale(ref s);
        if (s == impscale || targetCamera == null) return;
        var d = s - impscale;
        var p = cameraPos - new Vector3(center.X * d, center.Y * d, 0);
        RangePos(ref p);
        cameraPos = p;
        crntScale = s;
    }

    public MapRaycastHit GetTopRaycast(Vector2 pos)
    {
        var es = EventSystem.Current;
        if (es != null)
        {
            var go = es.Raycast(pos, out _);
            return new MapRaycastHit(go, pos, es.Pointer.WorldPosition, go != null && es.Pointer.IsWorldHit);
        }
        // no event system: UI first, then the scene through our own camera
        var g = UIRoot.Raycast(pos);
        if (g != null) return new MapRaycastHit(g.GameObject, pos, Vector3.Zero, false);
        var cam = targetCamera ?? Camera.Main;
        if (cam != null && Physics.Raycast(cam.ScreenPointToRay(pos), out var hit, cam.FarClip, cam.CullingMask))
            return new MapRaycastHit(hit.GameObject, pos, hit.Point, true);
        return new MapRaycastHit(null, pos, Vector3.Zero, false);
    }

    public bool IsTargetRaycast(Vector2 pos)
    {
        var go = GetTopRaycast(pos).gameObject;
        return go != null && go.Transform.IsChildOfOrSelf(Transform);
    }

    public void Click(Vector2 pos)
    {
        if (!enabledClick) return;
        var hit = GetTopRaycast(pos);
        if (hit.IsEmpty) return;
        foreach (var e in clickEvents.ToArray()) e(hit);
    }

    protected override void Update()
    {
        var w = MathF.Max(Screen.Width, Screen.Height);
        var tolerance = 0.01f * w;
        var touched = false;
        var pointer = Input.PointerPosition;
        var overMap = IsTargetRaycast(pointer);

        if (overMap)
        {
            if (Input.PointerPressed)
            {
                drabPos = pointer;
                isClicking = true;
                isPinch = false;
                touched = true;
            }
            else if (Input.PointerHeld)
            {
                if (Vector2.Distance(pointer, drabPos) > tolerance)
                {
                    isClicking = false;
                    if (enabledDlag) DeltaMove(DeviceToScreenDelta(drabPos, pointer));
                    drabPos = pointer;
                }
                touched = true;
            }
            if (Input.PointerReleased && isClicking)
            {
                // cleared only after the click: whoever the tap reaches still sees it as a tap
                Click(pointer);
                isClicking = false;
            }
            var wheel = Input.Wheel;
            if (enabledPinch && wheel != 0)
            {
                var center = DeviceToVScreen(pointer - new Vector2(Screen.Width / 2f, Screen.Height / 2f));
                SetScale(center, impscale - wheel * Time.DeltaTime * scaleSpeed);
                touched = true;
            }
        }
        else if (Input.PointerReleased || !Input.PointerHeld)
        {
            // released off the map (or on a control above it): that press is no tap any more
            isClicking = false;
        }

        if (cameraMaxTime > 0)
        {
            if (touched)
            {
                cameraMaxTime = -1f;
                return;
            }
            cameraTime += Time.DeltaTime;
            float blend;
            if (cameraTime < cameraMaxTime) blend = Tween.EasingValue(cameraTime / cameraMaxTime, Tween.Easing.CubicIn);
            else { blend = 1f; cameraMaxTime = -1f; }
            cameraPos = Vector3.Lerp(cameraStartPos, cameraEndPos, blend);
        }
    }
}

internal static class MapTransformExtensions
{
    public static bool IsChildOfOrSelf(this Transform t, Transform ancestor) => t == ancestor || t.IsChildOf(ancestor);
}
