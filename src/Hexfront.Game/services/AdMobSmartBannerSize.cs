using System.Numerics;
using Kiro;
using Kiro.UI;

/// <summary>
/// Sizes a UI element by the height a smart banner takes: either the banner's own strip or the content
/// area beside it. The desktop shows no banner, so the strip is empty and the content takes the canvas.
/// </summary>
public sealed class AdMobSmartBannerSize : Component
{
    public enum AdPos { Top = 0, Bottom = 1 }

    public AdPos adPos = AdPos.Bottom;
    /// <summary>This element is the content area beside the banner, not the banner's slot.</summary>
    public bool noBannerSize;

    /// <summary>Whether a banner is shown at all; never on the desktop.</summary>
    public static bool BannerShown;

    /// <summary>Banner height in pixels for the current screen.</summary>
    public static int CalculateBannerHeight() =>
        CalculateBannerHeight(Screen.Dpi, DisplayMetricsAndroid.HeightPixels != 0 ? DisplayMetricsAndroid.HeightPixels : Screen.Height);

    /// <summary>32, 50 or 90 density-independent pixels by screen height, in pixels; a dpi of 0 or less counts as 160.</summary>
    public static int CalculateBannerHeight(float dpi, int heightPixels)
    {
        if (dpi <= 0) dpi = 160;
        static int R(double x) => (int)Math.Round(x, MidpointRounding.ToEven);
        var dp = R(dpi * 400 / 160) >= heightPixels ? 32 : R(dpi * 720 / 160) < heightPixels ? 90 : 50;
        return R(dpi * dp / 160);
    }

    protected override void Start()
    {
        var rt = GetComponent<RectTransform>();
        var canvas = rt?.Canvas ?? GameObject.GetComponentInParent<Canvas>();
        if (rt == null || canvas == null) return;
        var canvasHeight = canvas.CanvasSize.Y;
        var banner = BannerShown && Screen.Height > 0 ? canvasHeight * CalculateBannerHeight() / Screen.Height : 0f;
        Layout(rt, canvasHeight, banner);
    }

    /// <summary>Places the element for a banner of <paramref name="bannerHeight"/> canvas units.</summary>
    public void Layout(RectTransform rt, float canvasHeight, float bannerHeight)
    {
        rt.AnchoredPosition = Vector2.Zero;
        float y, height;
        if (noBannerSize)
        {
            y = adPos == AdPos.Bottom ? 1 : 0;
            height = canvasHeight - bannerHeight;
        }
        else
        {
            y = adPos == AdPos.Bottom ? 0 : 1;
            height = bannerHeight;
        }
        rt.Pivot = new Vector2(0.5f, y);
        rt.AnchorMin = new Vector2(0, y);
        rt.AnchorMax = new Vector2(1, y);
        rt.SizeDelta = new Vector2(0, height);
    }
}

/// <summary>The device's real screen height; only a phone reports one, the desktop leaves it 0.</summary>
public static class DisplayMetricsAndroid
{
    public static int HeightPixels;
}
