using System.Numerics;

namespace Kiro;

/// <summary>
/// A view into the scene: perspective (vertical <see cref="FieldOfView"/> in degrees) or
/// orthographic (<see cref="OrthographicSize"/> = half the visible height). It looks along its
/// object's +z. Cameras draw in ascending <see cref="Depth"/>; each clears to
/// <see cref="BackgroundColor"/> unless <see cref="ClearDepthOnly"/>. Only objects whose layer
/// bit is in <see cref="CullingMask"/> are drawn and picked.
/// Screen points are pixels from the bottom-left corner. A camera with a
/// <see cref="TargetTexture"/> draws into that texture instead of the window, only in frames in
/// which the UI shows the texture, and is never the main camera.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public int Depth { get; set; }
    /// <summary>The layer of objects drawn only into textures (models in UI panels): window cameras leave it out by default.</summary>
    public const int OffscreenLayer = 31;

    public int CullingMask { get; set; } = ~(1 << OffscreenLayer);
    public Color BackgroundColor { get; set; } = new(0.18f, 0.22f, 0.3f);
    public bool ClearDepthOnly { get; set; }
    /// <summary>Marks the main camera (see <see cref="Main"/>).</summary>
    public bool IsMain { get; set; } = true;
    /// <summary>Draw into this texture instead of the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Whether the backend draws this camera in the current frame.</summary>
    public bool DrawsThisFrame => TargetTexture == null || TargetTexture.DueThisFrame;

    /// <summary>The first running window camera marked main, else the first running window camera; null when none runs.</summary>
    public static Camera? Main
    {
        get
        {
            var list = EngineState.Current.Cameras;
            foreach (var c in list) if (c.IsMain && c.TargetTexture == null) return c;
            foreach (var c in list) if (c.TargetTexture == null) return c;
            return null;
        }
    }

    /// <summary>Running cameras in drawing order (depth, then enabling order).</summary>
    public static IReadOnlyList<Camera> All => EngineState.Current.Cameras;

    internal override void Register(EngineState s, bool on)
    {
        var list = s.Cameras;
        list.Remove(this);
        if (!on) return;
        var i = list.Count;
        while (i > 0 && list[i - 1].Depth > Depth) i--;
        list.Insert(i, this);
    }

    private int PixelWidth => TargetTexture?.Width ?? Screen.Width;
    private int PixelHeight => TargetTexture?.Height ?? Screen.Height;

    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>World to camera space: +z forward, +y up, +x right (no scale).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            return Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera space to clip space, with OpenGL depth (-1..1) and camera +z mapped into the screen.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var near = MathF.Max(1e-4f, NearClip);
            var far = MathF.Max(near + 1e-3f, FarClip);
            Matrix4x4 p;
            if (Orthographic)
            {
                var h = OrthographicSize * 2f;
                p = Matrix4x4.CreateOrthographic(h * Aspect, h, near, far);
                // System.Numerics maps depth to 0..1; bring it to -1..1 like the perspective one below.
                p.M33 *= 2f; p.M43 = p.M43 * 2f - 1f;
            }
            else
            {
                var fov = Math.Clamp(FieldOfView, 0.01f, 179f) * MathF.PI / 180f;
                var f = 1f / MathF.Tan(fov / 2f);
                p = new Matrix4x4(
                    f / Aspect, 0, 0, 0,
                    0, f, 0, 0,
                    0, 0, (far + near) / (far - near), 1,
                    0, 0, 2f * far * near / (near - far), 0);
            }
            if (Orthographic) p = FlipZ * p;
            return p;
        }
    }

    // System.Numerics' orthographic matrix looks down -z; our cameras look down +z.
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    /// <summary>Screen pixel (origin bottom-left) and, in z, the distance along the view axis; z &lt; 0 is behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var camSpace = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjection);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var nx = clip.X / w;
        var ny = clip.Y / w;
        return new Vector3((nx + 1) * 0.5f * PixelWidth, (ny + 1) * 0.5f * PixelHeight, camSpace.Z);
    }

    /// <summary>The world point at a screen pixel and a distance <paramref name="screen"/>.Z along the view axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var fwd = Transform.Forward;
        var cos = Vector3.Dot(ray.Direction, fwd);
        return ray.Origin + ray.Direction * (cos > 1e-6f ? (screen.Z - Vector3.Dot(ray.Origin - Transform.Position, fwd)) / cos : screen.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (from the near plane for orthographic cameras).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var nx = screen.X / PixelWidth * 2f - 1f;
        var ny = screen.Y / PixelHeight * 2f - 1f;
        if (!Matrix4x4.Invert(ViewProjection, out var inv)) return new Ray(Transform.Position, Transform.Forward);
        var a = Vector4.Transform(new Vector4(nx, ny, -1, 1), inv);
        var b = Vector4.Transform(new Vector4(nx, ny, 1, 1), inv);
        var pa = new Vector3(a.X, a.Y, a.Z) / a.W;
        var pb = new Vector3(b.X, b.Y, b.Z) / b.W;
        return new Ray(Orthographic ? pa : Transform.Position, pb - pa);
    }

    /// <summary>Screen pixel to viewport coordinates (0..1).</summary>
    public Vector2 ScreenToViewportPoint(Vector2 p) => new(p.X / PixelWidth, p.Y / PixelHeight);
}
