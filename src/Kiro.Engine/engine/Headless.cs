using System.Numerics;

namespace Kiro;

/// <summary>
/// Runs the engine without a window: a fixed time step per frame, input injected by the test,
/// sounds recorded instead of played.
/// <code>
/// Headless.Start();                       // fresh scene, 1280×720, 1/60 s per frame
/// new GameObject("x").AddComponent&lt;My&gt;();
/// Headless.Frames(3);
/// Headless.Click(new Vector2(100, 200));  // press for one frame, release for one frame
/// </code>
/// </summary>
public static class Headless
{
    [ThreadStatic] private static float _step;
    [ThreadStatic] private static RecordingAudioOutput? _audio;

    public static float Step => _step > 0 ? _step : 1f / 60f;

    /// <summary>Sounds played since <see cref="Start"/>.</summary>
    public static RecordingAudioOutput Audio => _audio ??= new RecordingAudioOutput();

    /// <summary>Resets the engine and sets the window size and the time step.</summary>
    public static void Start(int width = 1280, int height = 720, float step = 1f / 60f)
    {
        Engine.Reset();
        Engine.RethrowComponentErrors = true;
        _step = step;
        Screen.SetSize(width, height, 96);
        _audio = new RecordingAudioOutput();
        Kiro.Audio.Output = _audio;
    }

    public static void Frame() => Engine.Tick(Step);

    public static void Frames(int count)
    {
        for (var i = 0; i < count; i++) Engine.Tick(Step);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public static void RunFor(float seconds)
    {
        var n = (int)MathF.Ceiling(seconds / Step - 1e-4f);
        Frames(Math.Max(1, n));
    }

    public static void MovePointer(Vector2 screen) => InputDevice.SetPointer(screen);

    public static void PointerDown(Vector2 screen, MouseButton button = MouseButton.Left)
    {
        InputDevice.SetPointer(screen);
        InputDevice.SetButton(button, true);
    }

    public static void PointerUp(MouseButton button = MouseButton.Left) => InputDevice.SetButton(button, false);

    /// <summary>Press at a point, one frame held, release, one frame.</summary>
    public static void Click(Vector2 screen, MouseButton button = MouseButton.Left)
    {
        PointerDown(screen, button);
        Frame();
        PointerUp(button);
        Frame();
    }

    /// <summary>Key down for one frame, then up for one frame.</summary>
    public static void Press(Key key)
    {
        InputDevice.SetKey(key, true);
        Frame();
        InputDevice.SetKey(key, false);
        Frame();
    }

    public static void Wheel(float notches) => InputDevice.AddWheel(notches);
}
