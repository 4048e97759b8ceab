using System.Numerics;

namespace Kiro.UI;

/// <summary>
/// The state of the pointer handed to every handler: where it is and was pressed, what it
/// entered, pressed and drags. One object is reused for the whole run; handlers copy what they keep.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position;
    public Vector2 Delta;
    public Vector2 PressPosition;
    public Vector2 ScrollDelta;
    /// <summary>The object under the pointer this frame (a UI element or a 3D object).</summary>
    public GameObject? CurrentRaycast;
    /// <summary>World point of a 3D hit under the pointer.</summary>
    public Vector3 WorldPosition;
    public bool IsWorldHit;
    /// <summary>The object that got the pointer down (or takes the click).</summary>
    public GameObject? PointerPress;
    /// <summary>The object actually hit when the pointer went down.</summary>
    public GameObject? RawPointerPress;
    public GameObject? PointerDrag;
    public GameObject? PointerEnter;
    public bool Dragging;
    public bool EligibleForClick;
    public int ClickCount;
    public float ClickTime;
    /// <summary>The pointer is held down.</summary>
    public bool Pressed;
    public bool Used { get; private set; }

    public void Use() => Used = true;
    internal void Reset() => Used = false;
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
/// <summary>Told once when the pointer has held the same element for the long-press time.</summary>
public interface IPointerLongPressHandler : IEventSystemHandler { void OnPointerLongPress(PointerEventData e); }

/// <summary>Finding and calling handlers on an object or the nearest of its parents that has one.</summary>
public static class ExecuteEvents
{
    private static bool Handles<T>(GameObject go) where T : class
    {
        var cs = go.Components;
        for (var i = 0; i < cs.Count; i++)
            if (cs[i] is T && cs[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The object itself or its nearest ancestor with a running handler of kind T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
            if (Handles<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    /// <summary>Calls every running handler of kind T on the object; false when it has none.</summary>
    public static bool Execute<T>(GameObject? go, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        if (go == null || go.IsDestroyed) return false;
        var cs = go.Components;
        var any = false;
        for (var i = 0; i < cs.Count; i++)
        {
            if (cs[i] is T h && cs[i].IsActiveAndEnabled)
            {
                any = true;
                try { call(h, e); }
                catch (Exception ex) { Log.Error("UI event handler failed: " + ex.Message); }
            }
        }
        return any;
    }

    /// <summary>Calls the handlers of the nearest object up the tree that has some; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        var target = GetEventHandler<T>(go);
        if (target != null) Execute(target, e, call);
        return target;
    }

    public static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnter = static (h, e) => h.OnPointerEnter(e);
    public static readonly Action<IPointerExitHandler, PointerEventData> PointerExit = static (h, e) => h.OnPointerExit(e);
    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDown = static (h, e) => h.OnPointerDown(e);
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUp = static (h, e) => h.OnPointerUp(e);
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClick = static (h, e) => h.OnPointerClick(e);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDrag = static (h, e) => h.OnInitializePotentialDrag(e);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);
    public static readonly Action<IDropHandler, PointerEventData> Drop = static (h, e) => h.OnDrop(e);
    public static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, e) => h.OnScroll(e);
    public static readonly Action<IPointerLongPressHandler, PointerEventData> LongPress = static (h, e) => h.OnPointerLongPress(e);
}
