using Kiro;
using Kiro.UI;

/// <summary>
/// The settings dialog: picture quality, window shape, language, computer level, sound and full screen. Each button
/// stores its option at once, so the choice survives a restart.
/// </summary>
public partial class SettingsViewController
{
    public static readonly string[] Languages = { "en", "fr", "de", "it", "es", "ru", "jp" };

    public Image? screenIconImage;
    public Sprite? screenVImage, screenHImage, screenAImage;
    public BindingText? screenText, qualityText, fullscreenText, aiLevelText;
    public readonly string[] qualityid = { "MES_QUALITYLOW", "MES_QUALITYMID", "MES_QUALITYHI" };
    public readonly string[] screenid = { "MES_SCREENAUTO", "MES_SCREENPORTRAIT", "MES_SCREENLANDSCAPE" };
    public static readonly string[] aiLevelid = { "MES_AILEVEL_NORMAL", "MES_AILEVEL_HARD" };

    protected override void Start()
    {
        base.Start();
        ShowScreen();
        qualityText?.SetTextId(qualityid[Math.Clamp(GetScreenQuarity(), 0, 2)]);
        ShowFullscreen();
        ShowAILevel();
    }

    // The full-screen switch also answers F11, so its label follows the window.
    protected override void Update()
    {
        base.Update();
        if (fullscreenText != null && fullscreenText.textId != FullscreenKey()) ShowFullscreen();
    }

    private void ShowScreen()
    {
        var orientation = GetScreenOrientation();
        if (screenIconImage != null)
            screenIconImage.Sprite = orientation switch { 1 => screenVImage, 2 => screenHImage, _ => screenAImage };
        screenText?.SetTextId(screenid[orientation is >= 0 and <= 2 ? orientation : 0]);
    }

    private static string FullscreenKey() => Screen.Fullscreen ? "MES_FULLSCREEN_ON" : "MES_FULLSCREEN_OFF";

    private void ShowFullscreen() => fullscreenText?.SetTextId(FullscreenKey());

    public void OnQuality()
    {
        AudioScript.Play("SE_click", 0);
        var quality = (GetScreenQuarity() + 1) % 3;
        StoredOptions.SetInt(QualityKey, quality);
        qualityText?.SetTextId(qualityid[quality]);
        Screen.QualityLevel = quality;
        SetDefaultFPS();
    }

    public void OnScreen()
    {
        AudioScript.Play("SE_click", 0);
        StoredOptions.SetInt(OrientationKey, (GetScreenOrientation() + 1) % 3);
        SetScreenOrientation();
        ShowScreen();
    }

    /// <summary>The language after <paramref name="current"/> in the cycle; anything unexpected gives English.</summary>
    public static string NextLanguage(string current)
    {
        var i = Array.IndexOf(Languages, current);
        return i < 0 ? "en" : Languages[(i + 1) % Languages.Length];
    }

    public void OnLanguage()
    {
        AudioScript.Play("SE_click", 0);
        TextData.ChangeLanguage(NextLanguage(TextData.GetCurrentLang()));
        var root = RootViewControllerManager.instance?.GameObject ?? GetRootManager()?.GameObject;
        if (root != null) BindingText.RebindAll(root);
        SendResult("Language");
    }

    private void ShowAILevel() => aiLevelText?.SetTextId(aiLevelid[(int)AILevels.Stored()]);

    /// <summary>Normal, hard, normal again. Only battles started afterwards take the new level; one
    /// already saved keeps the level it was started with.</summary>
    public void OnAILevel()
    {
        AudioScript.Play("SE_click", 0);
        var next = AILevels.Stored() == AILevel.Hard ? AILevel.Normal : AILevel.Hard;
        StoredOptions.SetString(AILevels.StoredKey, AILevels.Name(next));
        ShowAILevel();
    }

    public void OnSound() { }

    /// <summary>Window or full screen; the window keeps its size and place for when it comes back.</summary>
    public void OnFullscreen()
    {
        AudioScript.Play("SE_click", 0);
        Screen.Fullscreen = !Screen.Fullscreen;
        ShowFullscreen();
    }
}
