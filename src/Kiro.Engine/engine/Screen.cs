namespace Kiro;

public enum ScreenOrientation { AutoRotation = 0, Portrait = 1, Landscape = 2 }

internal sealed class ScreenState
{
    internal int Width = 1280, Height = 720;
    internal float Dpi = 96f;
    internal ScreenOrientation Orientation = ScreenOrientation.AutoRotation;
    internal int Quality = 1, TargetFrameRate = 60, VSyncCount = 1;
    internal bool Fullscreen;
}

/// <summary>
/// The window as the game sees it. Screen coordinates are pixels with the origin at the
/// bottom-left corner and y up. Size and dpi are set by the backend; orientation, quality,
/// frame rate and vertical sync are requests the backend applies at the next frame.
/// </summary>
public static class Screen
{
    private static ScreenState S => EngineState.Current.Screen;

    public static int Width => S.Width;
    public static int Height => S.Height;

    /// <summary>Dots per inch of the monitor; 96 when it is not known.</summary>
    public static float Dpi => S.Dpi;

    /// <summary>Portrait makes the window taller than wide; Landscape and AutoRotation wide.</summary>
    public static ScreenOrientation Orientation
    {
        get => S.Orientation;
        set => S.Orientation = value;
    }

    /// <summary>Picture quality 0 (low) to 2 (high); higher levels may draw more detail.</summary>
    public static int QualityLevel
    {
        get => S.Quality;
        set => S.Quality = Math.Clamp(value, 0, 2);
    }

    /// <summary>Frames per second aimed at; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate
    {
        get => S.TargetFrameRate;
        set => S.TargetFrameRate = value;
    }

    /// <summary>0 off, 1 every refresh, 2 every second refresh (the frame rate is halved).</summary>
    public static int VSyncCount
    {
        get => S.VSyncCount;
        set => S.VSyncCount = Math.Clamp(value, 0, 4);
    }

    /// <summary>The window covers the whole monitor; the backend applies a change at the next frame and may flip it (F11).</summary>
    public static bool Fullscreen
    {
        get => S.Fullscreen;
        set => S.Fullscreen = value;
    }

    /// <summary>Backend side: the window's drawable size in pixels and the monitor's dpi (0 or less: unknown).</summary>
    public static void SetSize(int width, int height, float dpi = 0)
    {
        var s = S;
        s.Width = Math.Max(1, width);
        s.Height = Math.Max(1, height);
        s.Dpi = dpi > 0 ? dpi : 96f;
    }
}
