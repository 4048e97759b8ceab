using System.Numerics;

namespace Kiro.UI;

/// <summary>
/// Shows a 3D object inside a UI rectangle: the object stands on a stage of its own far below the
/// scene, on the <see cref="Camera.OffscreenLayer"/> that window cameras neither draw nor pick, and
/// a camera of its own draws it into a <see cref="RenderTexture"/> that this element's
/// <see cref="RawImage"/> shows. So the model is clipped by masks and scroll lists like any image,
/// and its camera draws only while the image is on screen. The texture follows the element's size
/// in device pixels, drawn at twice that and filtered down for smooth edges; views take turns in
/// redrawing every other frame.
/// </summary>
public sealed class UIModelView : Component
{
    /// <summary>Texture pixels per device pixel: drawn larger, sampled down.</summary>
    public const int Supersample = 2;
    public const int MaxTextureSize = 1024;
    /// <summary>Frames between redraws: a model turning once in five seconds moves under 2.5° in two frames.</summary>
    public const int RedrawInterval = 2;
    private const float StageSpacing = 64f, StageDepth = -5000f;

    /// <summary>Vertical field of view of the stage camera, degrees.</summary>
    public float FieldOfView = 24f;
    /// <summary>Looking down at the model by this many degrees.</summary>
    public float Pitch = 22f;
    /// <summary>Room left around the model, as a share of its size.</summary>
    public float Margin = 0.08f;

    private static int _nextSlot;
    private GameObject? _studio;
    private Camera? _camera;
    private RawImage? _image;

    /// <summary>Where the shown object is parented; its local origin is the stage centre.</summary>
    public Transform Stage => EnsureStudio().Transform;
    public RenderTexture? Texture { get; private set; }
    public Camera? StageCamera => _camera;
    /// <summary>What <see cref="Show"/> placed on the stage, or null.</summary>
    public GameObject? Model { get; private set; }

    protected override void Awake()
    {
        _image = GetComponent<RawImage>() ?? GameObject.AddComponent<RawImage>(i => i.RaycastTarget = false);
        EnsureStudio();
    }

    private GameObject EnsureStudio()
    {
        if (_studio != null && !_studio.IsDestroyed) return _studio.Transform.GetChild(0).GameObject;
        var slot = _nextSlot++;
        _studio = new GameObject("ModelStudio");
        _studio.Transform.Position = new Vector3((slot % 256) * StageSpacing, StageDepth - slot / 256 * StageSpacing, 0);
        var stage = new GameObject("Stage", _studio.Transform);
        Texture = new RenderTexture("ModelView", 64, 64) { Interval = RedrawInterval, Phase = slot };
        var camGo = new GameObject("StageCamera", _studio.Transform);
        _camera = camGo.AddComponent<Camera>(c =>
        {
            c.IsMain = false;
            c.TargetTexture = Texture;
            c.CullingMask = 1 << Camera.OffscreenLayer;
            c.BackgroundColor = new Color(0, 0, 0, 0);
            c.FieldOfView = FieldOfView;
        });
        if (_image != null) _image.Texture = Texture;
        Frame(0.5f, new Vector3(0, 0.25f, 0));
        return stage;
    }

    /// <summary>Puts an object on the stage (destroying the previous one) and frames the camera on it.</summary>
    public void Show(GameObject? model)
    {
        var stage = Stage;
        if (Model != null && Model != model && !Model.IsDestroyed) GameObject.Destroy(Model);
        Model = model;
        if (model == null) return;
        model.Transform.SetParent(stage, false);
        SetLayer(model, Camera.OffscreenLayer);
        Refit();
    }

    /// <summary>Frames the camera on what stands on the stage, as it would look turned any way about its upright axis.</summary>
    public void Refit()
    {
        var stage = Stage;
        var b = Bounds.Empty;
        var renderers = new List<Renderer>();
        stage.GameObject.GetComponentsInChildren(renderers, true);
        var toStage = Matrix4x4.Invert(stage.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
        foreach (var r in renderers) b.Encapsulate(r.WorldBounds.Transformed(toStage));
        if (b.IsEmpty) return;
        // Turning about y sweeps a cylinder: its radius is the farthest corner from the axis.
        var rx = MathF.Max(MathF.Abs(b.Min.X), MathF.Abs(b.Max.X));
        var rz = MathF.Max(MathF.Abs(b.Min.Z), MathF.Abs(b.Max.Z));
        var radius = MathF.Sqrt(rx * rx + rz * rz);
        var half = (b.Max.Y - b.Min.Y) * 0.5f;
        Frame(MathF.Sqrt(radius * radius + half * half), new Vector3(0, (b.Min.Y + b.Max.Y) * 0.5f, 0));
    }

    private void Frame(float radius, Vector3 centre)
    {
        if (_camera == null) return;
        radius = MathF.Max(0.05f, radius * (1f + Margin));
        var fov = Math.Clamp(FieldOfView, 5f, 120f) * MathF.PI / 180f;
        var distance = radius / MathF.Sin(fov * 0.5f);
        var pitch = Pitch * MathF.PI / 180f;
        var t = _camera.Transform;
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
        t.LocalPosition = centre - Vector3.Transform(Vector3.UnitZ, t.LocalRotation) * distance;
        _camera.FieldOfView = FieldOfView;
        _camera.NearClip = MathF.Max(0.01f, distance - radius * 1.5f);
        _camera.FarClip = distance + radius * 1.5f;
    }

    private static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        // The model is a picture here: nothing on it may catch a click.
        foreach (var c in go.Components)
            if (c is Collider col) col.Enabled = false;
        for (var i = 0; i < go.Transform.ChildCount; i++) SetLayer(go.Transform.GetChild(i).GameObject, layer);
    }

    /// <summary>The texture size for a rectangle of this many screen units.</summary>
    public static (int w, int h) TextureSizeFor(Vector2 screenSize, float pixelDensity)
    {
        static int Side(float units, float density)
        {
            var px = (int)MathF.Ceiling(units * MathF.Max(1f, density) * Supersample);
            px = (px + 15) / 16 * 16; // in steps, so a panel growing by a pixel does not make a new buffer
            return Math.Clamp(px, 16, MaxTextureSize);
        }
        return (Side(screenSize.X, pixelDensity), Side(screenSize.Y, pixelDensity));
    }

    protected override void LateUpdate()
    {
        if (Texture == null || _image == null) return;
        var rect = _image.RectTransform.ScreenRect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var (w, h) = TextureSizeFor(rect.Size, UIRoot.PixelDensity);
        Texture.Resize(w, h);
    }

    protected override void OnEnable()
    {
        if (_studio != null && !_studio.IsDestroyed) _studio.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (_studio != null && !_studio.IsDestroyed) _studio.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_studio != null && !_studio.IsDestroyed) GameObject.Destroy(_studio);
        _studio = null;
    }
}
