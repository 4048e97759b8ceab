using System.Numerics;
using Kiro;
using Kiro.UI;

/// <summary>A stand-in font: Latin glyphs half a pixel size wide, others a full size, solid boxes.</summary>
internal sealed class BoxRasterizer : IGlyphRasterizer
{
    public int Calls;

    public bool Rasterize(int codepoint, int pixelSize, out GlyphBitmap bitmap)
    {
        Calls++;
        var w = codepoint < 0x100 ? Math.Max(1, pixelSize / 2) : pixelSize;
        var blank = codepoint == ' ';
        bitmap = new GlyphBitmap
        {
            Width = w, Height = pixelSize, Advance = w, OffsetX = 0, OffsetY = 0,
            Coverage = blank ? null : Enumerable.Repeat((byte)255, w * pixelSize).ToArray(),
        };
        return true;
    }
}

/// <summary>Builds small UI trees on a headless engine: 1280×720 at 96 dpi, canvas scale 1.</summary>
internal static class UIKit
{
    public static Canvas Start(int width = 1280, int height = 720)
    {
        Headless.Start(width, height);
        UIFont.Default = new UIFont(new BoxRasterizer(), 512);
        var go = new GameObject("Canvas");
        go.AddComponent<RectTransform>();
        return go.AddComponent<Canvas>();
    }

    public static RectTransform Node(string name, Component parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.Place(anchor, pos, size);
        return rt;
    }

    public static T Add<T>(this RectTransform rt) where T : Component, new() => rt.GameObject.AddComponent<T>();

    /// <summary>Runs frames so the layout of the tree is computed.</summary>
    public static void Layout(int frames = 1) => Headless.Frames(frames);
}

/// <summary>Records the events an element gets, in order.</summary>
internal class EventLog : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IScrollHandler, IPointerLongPressHandler
{
    public readonly List<string> Events = new();

    protected void Note(string what) => Events.Add(what);

    public void OnPointerEnter(PointerEventData e) => Note("enter");
    public void OnPointerExit(PointerEventData e) => Note("exit");
    public void OnPointerDown(PointerEventData e) => Note("down");
    public void OnPointerUp(PointerEventData e) => Note("up");
    public void OnPointerClick(PointerEventData e) => Note("click");
    public void OnScroll(PointerEventData e) => Note("scroll");
    public void OnPointerLongPress(PointerEventData e) => Note("longpress");
}

/// <summary>An event log that also takes drags and drops, like a scroll view would.</summary>
internal sealed class DragLog : EventLog, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public void OnBeginDrag(PointerEventData e) => Note("begindrag");
    public void OnDrag(PointerEventData e) => Note("drag");
    public void OnEndDrag(PointerEventData e) => Note("enddrag");
    public void OnDrop(PointerEventData e) => Note("drop");
}
