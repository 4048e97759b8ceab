using System.Numerics;

namespace Kiro.UI;

/// <summary>
/// The UI input handler. Once per frame, right after input is latched, it ray-casts the pointer
/// into the canvases (topmost element first, honouring canvas groups and masks) and, when no UI
/// element is hit, into the 3D scene through the main camera; then it sends enter/exit, down, up,
/// click, the drag sequence (after the pointer has moved the dpi-based threshold), drop, scroll and
/// long press to the handlers found on the hit object or its parents. Switching the component off
/// (the counted input lock) stops all of it and cancels a press in progress without a click.
/// </summary>
public sealed class EventSystem : Component
{
    [ThreadStatic] private static EventSystem? _current;
    [ThreadStatic] private static EngineState? _owner;

    public static EventSystem? Current
    {
        get
        {
            if (_owner != EngineState.Current) { _owner = EngineState.Current; _current = null; }
            if (_current != null && _current.IsDestroyed) _current = null;
            return _current;
        }
    }

    /// <summary>Pixels the pointer must move before a press becomes a drag (0.05 inch by default).</summary>
    public int PixelDragThreshold = 5;
    /// <summary>Seconds of game time a press must hold still on one element to count as a long press.</summary>
    public float LongPressTime = 1f;
    public bool LongPressEnabled = true;
    /// <summary>Ray-cast into 3D objects when no UI element is under the pointer.</summary>
    public bool RaycastWorld = true;

    public readonly PointerEventData Pointer = new();
    private readonly List<GameObject> _hovered = new(8);
    private readonly Hook _hook;
    private GameObject? _longPressTarget;
    private float _longPressTimer;
    private bool _longPressSent;

    public EventSystem() => _hook = new Hook(this);

    private sealed class Hook(EventSystem es) : IFrameHook
    {
        public int Order => 0;
        public void Run() => es.Process();
    }

    /// <summary>Creates the scene's event system when there is none.</summary>
    public static EventSystem Ensure()
    {
        var c = Current;
        if (c != null) return c;
        var go = new GameObject("EventSystem");
        return go.AddComponent<EventSystem>();
    }

    protected override void Awake()
    {
        if (Current == null) { _owner = EngineState.Current; _current = this; }
        var dpi = Screen.Dpi > 0 ? Screen.Dpi : 96f;
        PixelDragThreshold = Math.Max(1, (int)MathF.Round(dpi * 0.05f));
    }

    protected override void OnEnable() => Engine.AddHook(FramePhase.Input, _hook);

    protected override void OnDisable()
    {
        Engine.RemoveHook(FramePhase.Input, _hook);
        CancelPress();
        SetHovered(null);
    }

    protected override void OnDestroy()
    {
        if (_current == this) _current = null;
    }

    /// <summary>True when the pointer was over a UI element at the last processed frame.</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>The object under a screen point: the topmost UI element, else a 3D object, else null.</summary>
    public GameObject? Raycast(Vector2 screen, out bool ui)
    {
        var g = UIRoot.Raycast(screen);
        ui = g != null;
        Pointer.IsWorldHit = false;
        if (g != null) return g.GameObject;
        if (!RaycastWorld) return null;
        var cam = Camera.Main;
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(screen);
        if (!Physics.Raycast(ray, out var hit, cam.FarClip, cam.CullingMask)) return null;
        Pointer.IsWorldHit = true;
        Pointer.WorldPosition = hit.Point;
        return hit.GameObject;
    }

    private readonly List<Graphic> _uiHits = new(8);
    private readonly List<RaycastHit> _worldHits = new(8);

    /// <summary>
    /// Every object under a screen point, in the order a tap would reach them: the UI elements from
    /// the topmost down, then the 3D objects from the nearest (when world ray casts are on), each
    /// object once. Appended to <paramref name="results"/>; returns how many were added.
    /// </summary>
    public int RaycastAll(Vector2 screen, List<GameObject> results)
    {
        var start = results.Count;
        _uiHits.Clear();
        UIRoot.RaycastAll(screen, _uiHits);
        foreach (var g in _uiHits)
            if (!results.Contains(g.GameObject, start)) results.Add(g.GameObject);
        var cam = Camera.Main;
        if (RaycastWorld && cam != null)
        {
            _worldHits.Clear();
            Physics.RaycastAll(cam.ScreenPointToRay(screen), _worldHits, cam.FarClip, cam.CullingMask);
            foreach (var h in _worldHits)
                if (h.GameObject != null && !results.Contains(h.GameObject, start)) results.Add(h.GameObject);
        }
        return results.Count - start;
    }

    internal void Process()
    {
        if (!IsActiveAndEnabled || !InputLock.IsEnabled) return;
        var e = Pointer;
        e.Reset();
        var pos = Input.PointerPosition;
        e.Delta = pos - e.Position;
        e.Position = pos;
        var current = Input.PointerInWindow || Input.PointerHeld ? Raycast(pos, out var ui) : null;
        IsPointerOverUI = current != null && !e.IsWorldHit;
        e.CurrentRaycast = current;

        if (Input.PointerPressed) Press(current);
        if (e.Pressed) { Drag(); LongPress(current); }
        if (Input.PointerReleased && e.Pressed) Release(current);
        SetHovered(current);

        var wheel = Input.Wheel;
        if (wheel != 0 && current != null)
        {
            e.ScrollDelta = new Vector2(0, wheel);
            ExecuteEvents.ExecuteHierarchy(current, e, ExecuteEvents.Scroll);
            e.ScrollDelta = Vector2.Zero;
        }
    }

    private void Press(GameObject? current)
    {
        var e = Pointer;
        e.Pressed = true;
        e.PressPosition = e.Position;
        e.EligibleForClick = true;
        e.Dragging = false;
        e.Delta = Vector2.Zero;
        SetHovered(current);
        var press = ExecuteEvents.ExecuteHierarchy(current, e, ExecuteEvents.PointerDown)
                    ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        var now = Time.RealTimeSinceStartup;
        e.ClickCount = press != null && press == e.PointerPress && now - e.ClickTime < 0.3f ? e.ClickCount + 1 : 1;
        e.ClickTime = now;
        e.PointerPress = press;
        e.RawPointerPress = current;
        e.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
        if (e.PointerDrag != null) ExecuteEvents.Execute(e.PointerDrag, e, ExecuteEvents.InitializePotentialDrag);
        _longPressTarget = LongPressEnabled ? ExecuteEvents.GetEventHandler<IPointerLongPressHandler>(current) : null;
        _longPressTimer = 0;
        _longPressSent = false;
    }

    private void Drag()
    {
        var e = Pointer;
        if (e.PointerDrag == null) return;
        if (!e.Dragging && Vector2.Distance(e.Position, e.PressPosition) >= PixelDragThreshold)
        {
            e.Dragging = true;
            e.EligibleForClick = false; // a drag is never a click
            _longPressTarget = null;
            ExecuteEvents.Execute(e.PointerDrag, e, ExecuteEvents.BeginDrag);
            if (e.PointerPress != null && e.PointerPress != e.PointerDrag)
            {
                ExecuteEvents.Execute(e.PointerPress, e, ExecuteEvents.PointerUp);
                e.PointerPress = null;
                e.RawPointerPress = null;
            }
        }
        if (e.Dragging && e.Delta != Vector2.Zero) ExecuteEvents.Execute(e.PointerDrag, e, ExecuteEvents.Drag);
    }

    private void LongPress(GameObject? current)
    {
        if (_longPressTarget == null || _longPressSent || !Pointer.EligibleForClick) return;
        if (ExecuteEvents.GetEventHandler<IPointerLongPressHandler>(current) != _longPressTarget)
        {
            _longPressTarget = null; // moved off the element
            return;
        }
        _longPressTimer += Time.DeltaTime;
        if (_longPressTimer < LongPressTime) return;
        _longPressSent = true;
        ExecuteEvents.Execute(_longPressTarget, Pointer, ExecuteEvents.LongPress);
    }

    private void Release(GameObject? current)
    {
        var e = Pointer;
        ExecuteEvents.Execute(e.PointerPress, e, ExecuteEvents.PointerUp);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        if (e.PointerPress != null && e.PointerPress == clickHandler && e.EligibleForClick)
            ExecuteEvents.Execute(e.PointerPress, e, ExecuteEvents.PointerClick);
        if (e.Dragging && e.PointerDrag != null)
        {
            ExecuteEvents.ExecuteHierarchy(current, e, ExecuteEvents.Drop);
            ExecuteEvents.Execute(e.PointerDrag, e, ExecuteEvents.EndDrag);
        }
        ClearPress();
    }

    private void ClearPress()
    {
        var e = Pointer;
        e.Pressed = false;
        e.Dragging = false;
        e.EligibleForClick = false;
        e.PointerPress = null;
        e.RawPointerPress = null;
        e.PointerDrag = null;
        _longPressTarget = null;
    }

    /// <summary>Ends a press without a click (input was locked or the system switched off).</summary>
    public void CancelPress()
    {
        var e = Pointer;
        if (!e.Pressed) return;
        ExecuteEvents.Execute(e.PointerPress, e, ExecuteEvents.PointerUp);
        if (e.Dragging) ExecuteEvents.Execute(e.PointerDrag, e, ExecuteEvents.EndDrag);
        ClearPress();
    }

    // Exit for the objects left, enter for the new ones; objects both under the old and the new stay.
    private void SetHovered(GameObject? target)
    {
        var e = Pointer;
        if (target == e.PointerEnter && (target == null || !target.IsDestroyed)) return;
        for (var i = _hovered.Count - 1; i >= 0; i--)
        {
            var go = _hovered[i];
            if (target != null && !go.IsDestroyed && target.Transform.IsChildOrSelf(go.Transform)) continue;
            _hovered.RemoveAt(i);
            ExecuteEvents.Execute(go, e, ExecuteEvents.PointerExit);
        }
        e.PointerEnter = target;
        if (target == null) return;
        var insertAt = _hovered.Count;
        for (var t = target.Transform; t != null; t = t.Parent)
        {
            if (_hovered.Contains(t.GameObject)) break;
            _hovered.Insert(insertAt, t.GameObject);
        }
        for (var i = insertAt; i < _hovered.Count; i++) ExecuteEvents.Execute(_hovered[i], e, ExecuteEvents.PointerEnter);
    }
}

internal static class TransformExtensions
{
    public static bool Contains(this List<GameObject> list, GameObject go, int from)
    {
        for (var i = from; i < list.Count; i++)
            if (list[i] == go) return true;
        return false;
    }

    public static bool IsChildOrSelf(this Transform t, Transform ancestor) => t == ancestor || t.IsChildOf(ancestor);
}
