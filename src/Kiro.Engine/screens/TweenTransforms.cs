/*
 * Animates an object's position, rotation and scale by blending between two ends. CaptureFrom
 * prepares a run, for instance by finding the UI rectangle, and OnSetValue then takes the blend
 * factor par and writes the result to the transform or that rectangle. The classes ending in To
 * replace from with the object's current state, in CaptureFrom and again when par is 0 on a
 * forward step. Tweens tied to other scene objects read them afresh on every call, so they follow
 * objects that move meanwhile.
 */
using System.Numerics;
using static Kiro.TweenAccess;

namespace Kiro;

/// <summary>Moves the UI rectangle's anchored position, or the local position without one.</summary>
public class TweenPosition : Tween
{
    public Component? rtrans;
    public Vector3 from, to;

    /// <summary>
    /// Until this has run, rtrans is null unless set from outside, and Read and Write use the local
    /// position even on a UI object.
    /// </summary>
    public override void CaptureFrom() => rtrans = FindRect(GameObject);

    public override void OnSetValue(float par) => Write(Lerp(from, to, par));

    protected Vector3 Read() => rtrans != null ? GetAnchored3D(rtrans) : Transform.LocalPosition;

    protected void Write(Vector3 v)
    {
        if (rtrans != null) SetAnchored3D(rtrans, v);
        else Transform.LocalPosition = v;
    }
}

/// <summary>Moves from wherever the object is when it starts playing.</summary>
public class TweenPositionTo : TweenPosition
{
    public override void CaptureFrom()
    {
        // The base call comes first because Read chooses between anchored and local position by
        // rtrans.
        base.CaptureFrom();
        from = Read();
    }

    public override void OnSetValue(float par)
    {
        // A forward step at 0 only re-reads the start and writes nothing. With timeDelta at or
        // below 0, par 0 falls through and puts the object back at from.
        if (par == 0 && timeDelta > 0) { from = Read(); return; }
        base.OnSetValue(par);
    }
}

/// <summary>Moves only the axes whose bit is set in <see cref="target"/> (x=1, y=2, z=4).</summary>
public class TweenMaskPosition : TweenPosition
{
    public int target = 7;

    public override void OnSetValue(float par)
    {
        var v = Lerp(from, to, par);
        // Unmasked axes are written back with the value read in this call, so other code can drive
        // them. With target 5, x and z move and y stays.
        var cur = Read();
        if ((target & 1) == 0) v.X = cur.X;
        if ((target & 2) == 0) v.Y = cur.Y;
        if ((target & 4) == 0) v.Z = cur.Z;
        Write(v);
    }
}

/// <summary>Turns the local rotation between two sets of Euler angles (degrees).</summary>
public class TweenRotation : Tween
{
    public Vector3 from, to;
    public bool quaternionLerp;

    public override void OnSetValue(float par)
    {
        // From 0 to 350 degrees on one axis, the quaternion blend takes the short way, 10 degrees
        // backwards, while the Euler blend passes through 175 at par 0.5.
        Transform.LocalRotation = quaternionLerp
            ? Quaternion.Lerp(EulerAngles.ToQuaternion(from), EulerAngles.ToQuaternion(to), par)
            : EulerAngles.ToQuaternion(Lerp(from, to, par));
    }
}

public class TweenRotationTo : TweenRotation
{
    public override void CaptureFrom() => from = Transform.LocalEulerAngles;

    public override void OnSetValue(float par)
    {
        if (par == 0 && timeDelta > 0) { from = Transform.LocalEulerAngles; return; }
        base.OnSetValue(par);
    }
}

/// <summary>Turns in whole steps: each axis snaps to origin + n × step.</summary>
public class TweenStepRotation : Tween
{
    public Vector3 from, to, origin;
    public Vector3 step = Vector3.One;

    public override void OnSetValue(float par)
    {
        var a = Lerp(from, to, par);
        Transform.LocalEulerAngles = new Vector3(Snap(a.X, origin.X, step.X), Snap(a.Y, origin.Y, step.Y), Snap(a.Z, origin.Z, step.Z));
    }

    /// <summary>
    /// Rounds to the nearest multiple of step, ties to the even one, then adds origin: with step 90
    /// and origin 0, 45 gives 0 and 135 gives 180. A zero step yields origin and avoids dividing by
    /// zero.
    /// </summary>
    private static float Snap(float a, float origin, float step) =>
        step == 0 ? origin : origin + MathF.Round(a / step, MidpointRounding.ToEven) * step;
}

public class TweenScale : Tween
{
    public Vector3 from = Vector3.One, to = Vector3.One;

    /// <summary>
    /// Writes from to the object instead of reading it, so the start scale shows as soon as this
    /// runs.
    /// </summary>
    public override void CaptureFrom() => Transform.LocalScale = from;

    public override void OnSetValue(float par) => Transform.LocalScale = Lerp(from, to, par);
}

public class TweenScaleTo : TweenScale
{
    /// <summary>
    /// Leaves out the base call, which would overwrite the very scale that has to be read here.
    /// </summary>
    public override void CaptureFrom() => from = Transform.LocalScale;

    public override void OnSetValue(float par)
    {
        if (par == 0 && timeDelta > 0) { from = Transform.LocalScale; return; }
        base.OnSetValue(par);
    }
}

/// <summary>Blends world position, local scale and world rotation between two scene objects.</summary>
public class TweenGameObject : Tween
{
    public GameObject? from, to;

    public override void OnSetValue(float par) => BlendObjects(Transform, from, to, par);

    /// <summary>
    /// Also serves TweenSet for its bit 16. If either end is missing or destroyed, the object keeps
    /// its current state.
    /// </summary>
    internal static void BlendObjects(Transform self, GameObject? from, GameObject? to, float par)
    {
        if (from == null || to == null || from.IsDestroyed || to.IsDestroyed) return;
        var a = from.Transform;
        var b = to.Transform;
        self.Position = Lerp(a.Position, b.Position, par);
        self.LocalScale = Lerp(a.LocalScale, b.LocalScale, par);
        self.Rotation = Quaternion.Lerp(a.Rotation, b.Rotation, par);
    }
}

/// <summary>Blends between two placements, each an offset from an optional reference object (found by path when given).</summary>
public class TweenGameObjectEx : Tween
{
    public sealed class Param
    {
        public GameObject? gameObject;
        public string pathName = "";
        public Vector3 position;
        public Vector3 rotation;
        public Vector3 scale = Vector3.One;
    }

    public Param from = new(), to = new();

    public override void CaptureFrom()
    {
        // A non-empty path replaces whatever gameObject held before; with an empty path the
        // assigned object stays.
        foreach (var p in new[] { from, to })
            if (!string.IsNullOrEmpty(p.pathName)) p.gameObject = GameObject.Find(p.pathName);
    }

    public override void OnSetValue(float par)
    {
        Transform.Position = Lerp(Point(from), Point(to), par);
        Transform.Rotation = Quaternion.Lerp(EulerAngles.ToQuaternion(Angles(from)), EulerAngles.ToQuaternion(Angles(to)), par);
    }

    /// <summary>
    /// Without a live reference object, position and rotation count as world values themselves.
    /// </summary>
    private static bool Has(Param p) => p.gameObject != null && !p.gameObject.IsDestroyed;
    private static Vector3 Point(Param p) => Has(p) ? p.gameObject!.Transform.TransformPoint(p.position) : p.position;
    /// <summary>
    /// Angles are added axis by axis: a reference at 90 degrees with an offset of 30 gives 120.
    /// </summary>
    private static Vector3 Angles(Param p) => Has(p) ? p.gameObject!.Transform.EulerAnglesWorld + p.rotation : p.rotation;
}

/// <summary>
/// Keeps a UI element over a 3D object seen through <see cref="targetCamera"/>, offset by the
/// eased blend of <see cref="from"/> and <see cref="to"/> (in canvas units with
/// <see cref="isCanvasSpace"/>, else in world units).
/// </summary>
public class TweenPositionModel : Tween
{
    public Component? rtrans;
    public Vector3 from, to;
    public Transform? targetPosition;
    public Camera? targetCamera;
    public Component? canvas;
    public bool isCanvasSpace;
    public Vector3 lastedPosition;

    public override void OnSetValue(float par)
    {
        // Looked up on first use and kept; a failed lookup is tried again on the next call.
        rtrans ??= FindRect(GameObject);
        canvas ??= FindCanvasAbove(GameObject);
        // Once the target is gone, the element stays tied to the last position seen.
        if (targetPosition != null && !targetPosition.GameObject.IsDestroyed) lastedPosition = targetPosition.Position;
        var w = lastedPosition;
        var offset = Lerp(from, to, par);
        if (isCanvasSpace)
        {
            // Place overwrites the anchored X and Y, so the offset has to be added after it.
            Place(w);
            if (rtrans != null) SetAnchored3D(rtrans, GetAnchored3D(rtrans) + offset);
        }
        else Place(w + offset);
    }

    private void Place(Vector3 world)
    {
        var cam = targetCamera ?? Camera.Main;
        if (cam == null || rtrans == null) return;
        var s = cam.WorldToScreenPoint(world);
        CanvasInfo(canvas, out var size, out var overlayOrOrtho);
        if (overlayOrOrtho || cam.Orthographic)
        {
            // Screen pixels are scaled to canvas units from the bottom left corner: x 480 on a
            // 1920 wide screen becomes 240 on a 960 wide canvas. Z is kept.
            AnchorBottomLeft(rtrans);
            var z = GetAnchored3D(rtrans).Z;
            SetAnchored3D(rtrans, new Vector3(s.X * size.X / Screen.Width, s.Y * size.Y / Screen.Height, z));
        }
        else if (ScreenToParentLocal(rtrans, canvas, new Vector2(s.X, s.Y), out var local))
            SetAnchored3D(rtrans, new Vector3(local, GetAnchored3D(rtrans).Z));
    }
}
