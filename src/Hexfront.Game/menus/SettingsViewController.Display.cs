using Kiro;

/// <summary>The stored display settings and how they reach the window; applied at start and on change.</summary>
public partial class SettingsViewController : TweenViewController
{
    public const string QualityKey = "ScreenQuarity";
    public const string OrientationKey = "ScreenOrientation";

    /// <summary>Stored picture quality: 0 low, 1 middle (the default), 2 high.</summary>
    public static int GetScreenQuarity() => StoredOptions.GetInt(QualityKey, 1);

    /// <summary>Stored orientation: 0 automatic, 1 portrait, 2 landscape.</summary>
    public static int GetScreenOrientation() => StoredOptions.GetInt(OrientationKey, 0);

    public static void SetQualityLevel()
    {
        Screen.QualityLevel = GetScreenQuarity();
        SetDefaultFPS();
    }

    public static void SetDefaultFPS()
    {
        switch (GetScreenQuarity())
        {
            case 0 or 1: Screen.VSyncCount = 2; Screen.TargetFrameRate = 30; break;
            case 2: Screen.VSyncCount = 1; Screen.TargetFrameRate = 60; break;
        }
    }

    public static void SetFPS(int fps)
    {
        Screen.VSyncCount = fps switch { 30 => 2, 60 => 1, _ => 0 };
        Screen.TargetFrameRate = fps;
    }

    public static void SetScreenOrientation() =>
        Screen.Orientation = GetScreenOrientation() switch
        {
            1 => ScreenOrientation.Portrait,
            2 => ScreenOrientation.Landscape,
            _ => ScreenOrientation.AutoRotation,
        };
}
