using System.Numerics;

namespace Kiro;

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>Keys readable for shortcuts (a subset of a PC keyboard).</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equal, Comma, Period, Slash,
}

internal sealed class InputState
{
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
    internal Vector2 LivePointer, Pointer, PointerDelta;
    internal bool PointerInWindow = true;
    internal readonly bool[] LiveButtons = new bool[3], Buttons = new bool[3];
    internal readonly bool[] StickyDown = new bool[3], StickyUp = new bool[3], Down = new bool[3], Up = new bool[3];
    internal readonly bool[] LiveKeys = new bool[KeyCount], Keys = new bool[KeyCount];
    internal readonly bool[] KeyStickyDown = new bool[KeyCount], KeyStickyUp = new bool[KeyCount];
    internal readonly bool[] KeyDown = new bool[KeyCount], KeyUp = new bool[KeyCount];
    internal float LiveWheel, Wheel;
    internal bool FirstLatch = true;
    internal readonly System.Text.StringBuilder LiveText = new();
    internal string Text = "";

    // Freezes what the devices reported since the last frame into this frame's view.
    internal void Latch()
    {
        PointerDelta = FirstLatch ? Vector2.Zero : LivePointer - Pointer;
        Pointer = LivePointer;
        FirstLatch = false;
        for (var i = 0; i < 3; i++)
        {
            Buttons[i] = LiveButtons[i];
            Down[i] = StickyDown[i]; Up[i] = StickyUp[i];
            StickyDown[i] = StickyUp[i] = false;
        }
        for (var i = 0; i < KeyCount; i++)
        {
            Keys[i] = LiveKeys[i];
            KeyDown[i] = KeyStickyDown[i]; KeyUp[i] = KeyStickyUp[i];
            KeyStickyDown[i] = KeyStickyUp[i] = false;
        }
        Wheel = LiveWheel;
        LiveWheel = 0;
        Text = LiveText.Length == 0 ? "" : LiveText.ToString();
        LiveText.Clear();
    }
}

/// <summary>
/// This frame's input, fixed at the start of the frame. The left mouse button is the touch
/// ("pointer"), the wheel stands in for the pinch, the right button and Escape are Back.
/// Positions are screen pixels, origin bottom-left, y up (see <see cref="Screen"/>).
/// </summary>
public static class Input
{
    private static InputState S => EngineState.Current.Input;

    public static Vector2 PointerPosition => S.Pointer;
    /// <summary>Pointer movement since the previous frame.</summary>
    public static Vector2 PointerDelta => S.PointerDelta;
    public static bool PointerInWindow => S.PointerInWindow;
    public static bool PointerHeld => S.Buttons[0];
    /// <summary>The pointer went down since the previous frame.</summary>
    public static bool PointerPressed => S.Down[0];
    /// <summary>The pointer went up since the previous frame.</summary>
    public static bool PointerReleased => S.Up[0];

    public static bool GetMouseButton(MouseButton b) => S.Buttons[(int)b];
    public static bool GetMouseButtonDown(MouseButton b) => S.Down[(int)b];
    public static bool GetMouseButtonUp(MouseButton b) => S.Up[(int)b];

    /// <summary>Wheel notches this frame; positive when turned away from the user.</summary>
    public static float Wheel => S.Wheel;

    /// <summary>Characters typed since the last frame, in order ("" when none).</summary>
    public static string TypedText => S.Text;

    /// <summary>Back was asked for this frame: right button or Escape went down.</summary>
    public static bool BackPressed => S.Down[(int)MouseButton.Right] || S.KeyDown[(int)Key.Escape];

    public static bool GetKey(Key k) => S.Keys[(int)k];
    public static bool GetKeyDown(Key k) => S.KeyDown[(int)k];
    public static bool GetKeyUp(Key k) => S.KeyUp[(int)k];
}

/// <summary>
/// The device side of input, written by the window backend or by tests between frames;
/// <see cref="Input"/> shows it from the next frame on. A press and release between two
/// frames still count as one press and one release.
/// </summary>
public static class InputDevice
{
    private static InputState S => EngineState.Current.Input;

    public static void SetPointer(Vector2 screenPosition, bool inWindow = true)
    {
        S.LivePointer = screenPosition;
        S.PointerInWindow = inWindow;
    }

    public static void SetButton(MouseButton b, bool down)
    {
        var s = S;
        var i = (int)b;
        if (s.LiveButtons[i] == down) return;
        s.LiveButtons[i] = down;
        if (down) s.StickyDown[i] = true; else s.StickyUp[i] = true;
    }

    public static void AddWheel(float notches) => S.LiveWheel += notches;

    /// <summary>Text the keyboard typed (after layout and dead keys); control characters are dropped.</summary>
    public static void AddText(string text)
    {
        foreach (var c in text)
            if (!char.IsControl(c)) S.LiveText.Append(c);
    }

    public static void SetKey(Key k, bool down)
    {
        var s = S;
        var i = (int)k;
        if (k == Key.None || s.LiveKeys[i] == down) return;
        s.LiveKeys[i] = down;
        if (down) s.KeyStickyDown[i] = true; else s.KeyStickyUp[i] = true;
    }
}
