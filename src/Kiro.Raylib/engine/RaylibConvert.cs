/*
 * Translates matrices, colours and keys between the engine's types and Raylib's. The methods keep
 * no state. The one stored value, PolledKeys, is built from FromRaylib when the class is
 * initialised and gives RaylibApp the keys to ask about each frame.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Kiro.Raylib;

/// <summary>Conversions between engine values and Raylib's.</summary>
internal static class RaylibConvert
{
    // Raylib reads matrices for column vectors; the engine's are for row vectors.
    internal static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest step: 0.5 gives 128 and 1 gives 255.
    /// Clamping comes before the byte cast, which would otherwise wrap: 1.2 reaches 306 and ends as
    /// 255, and negative values end as 0.
    /// </summary>
    internal static RColor ToRaylib(Kiro.Color c) =>
        new((byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    internal static RColor ToRaylib(Color32 c) => new(c.r, c.g, c.b, c.a);

    /// <summary>
    /// The first three arms carry over the distance from the start of a range, so C, two after A,
    /// lands two after Key.A. This needs both enums to list letters, digits and function keys
    /// without gaps and in the same order. Keys without an arm give Key.None, which also keeps them
    /// out of PolledKeys.
    /// </summary>
    internal static Kiro.Key FromRaylib(KeyboardKey k) => k switch
    {
        >= KeyboardKey.A and <= KeyboardKey.Z => Kiro.Key.A + (k - KeyboardKey.A),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Kiro.Key.Digit0 + (k - KeyboardKey.Zero),
        >= KeyboardKey.F1 and <= KeyboardKey.F12 => Kiro.Key.F1 + (k - KeyboardKey.F1),
        KeyboardKey.Space => Kiro.Key.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Kiro.Key.Enter,
        KeyboardKey.Escape => Kiro.Key.Escape,
        KeyboardKey.Backspace => Kiro.Key.Backspace,
        KeyboardKey.Tab => Kiro.Key.Tab,
        KeyboardKey.Delete => Kiro.Key.Delete,
        KeyboardKey.Insert => Kiro.Key.Insert,
        KeyboardKey.Home => Kiro.Key.Home,
        KeyboardKey.End => Kiro.Key.End,
        KeyboardKey.PageUp => Kiro.Key.PageUp,
        KeyboardKey.PageDown => Kiro.Key.PageDown,
        KeyboardKey.Left => Kiro.Key.Left,
        KeyboardKey.Right => Kiro.Key.Right,
        KeyboardKey.Up => Kiro.Key.Up,
        KeyboardKey.Down => Kiro.Key.Down,
        KeyboardKey.LeftShift => Kiro.Key.LeftShift,
        KeyboardKey.RightShift => Kiro.Key.RightShift,
        KeyboardKey.LeftControl => Kiro.Key.LeftControl,
        KeyboardKey.RightControl => Kiro.Key.RightControl,
        KeyboardKey.LeftAlt => Kiro.Key.LeftAlt,
        KeyboardKey.RightAlt => Kiro.Key.RightAlt,
        KeyboardKey.Minus => Kiro.Key.Minus,
        KeyboardKey.Equal => Kiro.Key.Equal,
        KeyboardKey.Comma => Kiro.Key.Comma,
        KeyboardKey.Period => Kiro.Key.Period,
        KeyboardKey.Slash => Kiro.Key.Slash,
        _ => Kiro.Key.None,
    };

    /// <summary>Every Raylib key the engine knows, for polling.</summary>
    internal static readonly KeyboardKey[] PolledKeys = BuildPolled();

    /// <summary>
    /// Filters the whole Raylib enum through FromRaylib, so a key given an arm there is polled
    /// without a second list to maintain.
    /// </summary>
    private static KeyboardKey[] BuildPolled()
    {
        var list = new List<KeyboardKey>();
        foreach (var k in Enum.GetValues<KeyboardKey>())
            if (FromRaylib(k) != Kiro.Key.None) list.Add(k);
        return list.ToArray();
    }
}
