using System.Numerics;

namespace Kiro.UI;

/// <summary>The backend that draws a canvas's quads (set by the window backend; none when headless).</summary>
public interface IUIRenderer
{
    void Draw(Canvas canvas);
}

/// <summary>
/// The root of a screen-space UI tree. Its rectangle is the window in canvas units: the canvas
/// keeps a reference resolution and scales it to the window (blending width and height by
/// <see cref="MatchWidthOrHeight"/>), never below <see cref="MinPhysicalScale"/> of its size at
/// 96 dpi, so text stays readable in a small window of a dense screen. Texts are rasterised for the
/// device pixels behind the screen units (<see cref="UIRoot.PixelDensity"/>: 2 when a HiDPI window
/// is drawn in points), so they are sharp at every scale.
/// Each frame, before drawing, it lays its tree
/// out (anchors, layout groups, fitters), then builds the quads to draw in hierarchy order and the
/// list of ray-cast targets. Canvases draw by <see cref="SortingOrder"/>, over the 3D picture.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1280, 720);
    public float MatchWidthOrHeight = 0.5f;
    public float MinPhysicalScale = 0.6f;
    /// <summary>Overrides the computed scale when above 0.</summary>
    public float FixedScaleFactor;

    private int _sortingOrder;
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            if (!_registered) return;
            Engine.RemoveOverlay(_pass); Engine.AddOverlay(_pass);
            UIRoot.Unregister(this); UIRoot.Register(this);
        }
    }

    /// <summary>Screen units per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;
    /// <summary>Device pixels per canvas unit: the size texts are rasterised at.</summary>
    public float PixelScale => ScaleFactor * UIRoot.PixelDensity;
    public Vector2 CanvasSize { get; private set; }
    public readonly UIMesh Mesh = new();
    public RectTransform RectTransform { get; private set; } = null!;

    /// <summary>Ray-cast targets in draw order with the clip and group state they were drawn with.</summary>
    internal readonly List<HitEntry> HitList = new(64);

    internal struct HitEntry
    {
        public Graphic Graphic;
        public UIRect Clip; // screen pixels
        public bool Clipped;
        public bool Blocks;
        public bool Turned;       // drawn rotated: the point goes through ToLayout first
        public Matrix3x2 ToLayout; // screen point to the element's unrotated screen space
    }

    private readonly OverlayPass _pass;
    private bool _registered;

    public Canvas() => _pass = new OverlayPass(this);

    private sealed class OverlayPass(Canvas canvas) : IOverlayPass
    {
        public int Order => 1000 + canvas._sortingOrder;
        public void Draw() => UIRoot.Renderer?.Draw(canvas);
    }

    protected override void Awake()
    {
        RectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        UIRoot.Register(this);
        Engine.AddOverlay(_pass);
        _registered = true;
    }

    protected override void OnDisable()
    {
        UIRoot.Unregister(this);
        Engine.RemoveOverlay(_pass);
        _registered = false;
        HitList.Clear();
        Mesh.Clear();
    }

    /// <summary>
    /// Screen units per canvas unit for a window of this size. dpi / 96 over the pixel density is how
    /// many screen units make a 96-dpi pixel (1 when the backend reports points, 2 for raw pixels of
    /// a 192-dpi screen): the readable minimum is measured in those.
    /// </summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight, float dpi = 96f, float pixelDensity = 1f)
    {
        if (FixedScaleFactor > 0) return FixedScaleFactor;
        if (screenWidth <= 0 || screenHeight <= 0) return 1f;
        var lw = MathF.Log2(screenWidth / ReferenceResolution.X);
        var lh = MathF.Log2(screenHeight / ReferenceResolution.Y);
        var bySize = MathF.Pow(2, lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        var unitsPer96 = Math.Clamp((dpi > 0 ? dpi / 96f : 1f) / (pixelDensity > 0 ? pixelDensity : 1f), 1f, 4f);
        return MathF.Max(bySize, MinPhysicalScale * unitsPer96);
    }

    /// <summary>A canvas inside another canvas is laid out and drawn by that one, as a plain element.</summary>
    public bool IsNested
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { Enabled: true }) return true;
            return false;
        }
    }

    /// <summary>Lays the tree out and builds this frame's quads and ray-cast list.</summary>
    public void Rebuild()
    {
        if (IsNested)
        {
            Mesh.Clear();
            HitList.Clear();
            return;
        }
        ScaleFactor = ComputeScaleFactor(Screen.Width, Screen.Height, Screen.Dpi, UIRoot.PixelDensity);
        CanvasSize = new Vector2(Screen.Width, Screen.Height) / ScaleFactor;
        var rt = RectTransform;
        rt.Canvas = this;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = CanvasSize;
        rt.Compute(this, Vector2.Zero, Vector2.One, new UIRect(0, 0, 0, 0));
        LayoutChildren(rt);
        Mesh.Clear();
        HitList.Clear();
        var full = new UIRect(0, 0, Screen.Width, Screen.Height);
        Emit(rt, 1f, true, full, false, Matrix3x2.Identity, false);
    }

    /// <summary>
    /// The turn an element's own rotation gives its drawing, in screen pixels about its pivot. Layout
    /// ignores rotation (as anchors do); the turn is applied to what the element and its children
    /// draw. The rotation acts in the parent's frame, before the parent's scale, and is seen flat on
    /// (a turn about x or y narrows the element).
    /// </summary>
    private Matrix3x2 OwnTurn(RectTransform rt, out bool turned)
    {
        var q = rt.Transform.LocalRotation;
        turned = q != Quaternion.Identity && rt != RectTransform; // the canvas itself always faces the screen
        if (!turned) return Matrix3x2.Identity;
        var r = Matrix4x4.CreateFromQuaternion(q);
        var parentScale = rt.Transform.Parent?.GameObject.GetComponent<RectTransform>()?.CanvasScale ?? Vector2.One;
        float sx = parentScale.X, sy = parentScale.Y;
        if (sx == 0 || sy == 0) return Matrix3x2.Identity; // nothing of it is drawn anyway
        // Screen vectors carry the parent's scale already: undo it, turn, scale again (row vectors).
        var l = new Matrix3x2(r.M11, r.M12 * sy / sx, r.M21 * sx / sy, r.M22, 0, 0);
        var pivot = rt.CanvasOrigin * ScaleFactor;
        return Matrix3x2.CreateTranslation(-pivot) * l * Matrix3x2.CreateTranslation(pivot);
    }

    private static void TurnQuads(UIMesh mesh, int start, in Matrix3x2 m)
    {
        var quads = mesh.Quads;
        for (var i = start; i < quads.Count; i++)
        {
            var q = quads[i];
            q.P0 = Vector2.Transform(q.P0, m); q.P1 = Vector2.Transform(q.P1, m);
            q.P2 = Vector2.Transform(q.P2, m); q.P3 = Vector2.Transform(q.P3, m);
            quads[i] = q;
        }
    }

    /// <summary>The axis-aligned bounds of a rectangle after a turn (scissors cannot turn).</summary>
    private static UIRect TurnedBounds(in UIRect r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new UIRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private void LayoutNode(RectTransform rt, RectTransform parent)
    {
        var fitter = rt.GameObject.GetComponent<ContentSizeFitter>();
        if (fitter != null && fitter.Enabled) fitter.Fit(rt, parent.Size);
        rt.Compute(this, parent.CanvasOrigin, parent.CanvasScale, parent.Rect);
        LayoutChildren(rt);
    }

    private void LayoutChildren(RectTransform rt)
    {
        var group = rt.GameObject.GetComponent<LayoutGroup>();
        if (group != null && group.Enabled) group.SetChildren(rt);
        var t = rt.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var crt = child.GetComponent<RectTransform>();
            if (crt != null) LayoutNode(crt, rt);
        }
    }

    private void Emit(RectTransform rt, float alpha, bool blocks, UIRect clip, bool clipped, Matrix3x2 turn, bool turned)
    {
        var go = rt.GameObject;
        var own = OwnTurn(rt, out var ownTurned);
        if (ownTurned) { turn = own * turn; turned = true; }
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks &= group.BlocksRaycasts;
        }
        var graphic = go.GetComponent<Graphic>();
        if (graphic != null && graphic.Enabled && alpha > 0.001f)
        {
            var start = Mesh.Quads.Count;
            graphic.Populate(Mesh, rt.ScreenRect, alpha, ScaleFactor);
            graphic.ApplyEffects(Mesh, start);
            if (turned) TurnQuads(Mesh, start, turn);
        }
        if (graphic != null && graphic.Enabled && graphic.RaycastTarget && blocks)
        {
            var entry = new HitEntry { Graphic = graphic, Clip = clip, Clipped = clipped, Blocks = blocks, Turned = turned };
            // Turned edge on, an element covers no area and catches nothing.
            if (!turned || Matrix3x2.Invert(turn, out entry.ToLayout)) HitList.Add(entry);
        }

        var mask = go.GetComponent<Mask>();
        var masking = mask != null && mask.Enabled;
        var outerClip = clip;
        var outerClipped = clipped;
        if (masking)
        {
            var ownBounds = turned ? TurnedBounds(rt.ScreenRect, turn) : rt.ScreenRect;
            clip = clipped ? UIRect.Intersect(clip, ownBounds) : ownBounds;
            clipped = true;
            Mesh.SetClip(true, clip.X, clip.Y, clip.Width, clip.Height);
        }
        var t = rt.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var crt = child.GetComponent<RectTransform>();
            if (crt == null) continue;
            if (clipped && !turned && !crt.ScreenRect.Overlaps(clip) && crt.Transform.ChildCount == 0) continue; // scrolled out of view
            Emit(crt, alpha, blocks, clip, clipped, turn, turned);
        }
        if (masking)
        {
            if (outerClipped) Mesh.SetClip(true, outerClip.X, outerClip.Y, outerClip.Width, outerClip.Height);
            else Mesh.SetClip(false);
        }
    }

    /// <summary>The topmost ray-cast target under a screen point (pixels, y up), or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        for (var i = HitList.Count - 1; i >= 0; i--)
            if (Hits(HitList[i], screen)) return HitList[i].Graphic;
        return null;
    }

    /// <summary>Every ray-cast target under a screen point, topmost first, appended to <paramref name="results"/>.</summary>
    public void RaycastAll(Vector2 screen, List<Graphic> results)
    {
        for (var i = HitList.Count - 1; i >= 0; i--)
            if (Hits(HitList[i], screen)) results.Add(HitList[i].Graphic);
    }

    private static bool Hits(in HitEntry e, Vector2 screen)
    {
        var g = e.Graphic;
        if (g.IsDestroyed || !g.IsActiveAndEnabled) return false;
        if (e.Clipped && !e.Clip.Contains(screen)) return false;
        var p = e.Turned ? Vector2.Transform(screen, e.ToLayout) : screen;
        return g.RectTransform.ContainsScreenPoint(p) && g.IsRaycastLocationValid(p);
    }
}

/// <summary>The canvases of the current scene and the frame hooks that lay them out.</summary>
public static class UIRoot
{
    [ThreadStatic] private static List<Canvas>? _canvases;
    [ThreadStatic] private static EngineState? _owner;
    [ThreadStatic] private static LayoutHook? _hook;

    /// <summary>The drawing backend; null when headless.</summary>
    public static IUIRenderer? Renderer { get; set; }

    /// <summary>Device pixels per screen unit (2 on a HiDPI screen drawn in points); the backend keeps it current.</summary>
    public static float PixelDensity
    {
        get => _density > 0 ? _density : 1f;
        set => _density = value;
    }

    [ThreadStatic] private static float _density;

    private static List<Canvas> Canvases
    {
        get
        {
            if (_owner != EngineState.Current || _canvases == null)
            {
                _owner = EngineState.Current;
                _canvases = new List<Canvas>();
            }
            return _canvases;
        }
    }

    /// <summary>Root canvases, highest sorting order last.</summary>
    public static IReadOnlyList<Canvas> All => Canvases;

    internal static void Register(Canvas c)
    {
        var list = Canvases;
        if (!list.Contains(c))
        {
            var i = list.Count;
            while (i > 0 && list[i - 1].SortingOrder > c.SortingOrder) i--;
            list.Insert(i, c);
        }
        Engine.AddHook(FramePhase.BeforeDraw, _hook ??= new LayoutHook());
        EventSystem.Ensure();
    }

    internal static void Unregister(Canvas c) => Canvases.Remove(c);

    /// <summary>Lays out and builds every canvas now (the frame does this before drawing).</summary>
    public static void RebuildAll()
    {
        var list = Canvases;
        for (var i = 0; i < list.Count; i++) list[i].Rebuild();
    }

    /// <summary>The topmost UI element under a screen point across all canvases.</summary>
    public static Graphic? Raycast(Vector2 screen)
    {
        var list = Canvases;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var hit = list[i].Raycast(screen);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Every UI element under a screen point across all canvases, topmost first.</summary>
    public static void RaycastAll(Vector2 screen, List<Graphic> results)
    {
        var list = Canvases;
        for (var i = list.Count - 1; i >= 0; i--) list[i].RaycastAll(screen, results);
    }

    private sealed class LayoutHook : IFrameHook
    {
        public int Order => 100;
        public void Run() => RebuildAll();
    }
}
