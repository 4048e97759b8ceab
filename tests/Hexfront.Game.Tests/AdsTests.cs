/*
 * Checks in which order Advertise asks its two ad sources, when it counts a call, and how the
 * banner's height and the area beside it are worked out. A single Recorder plays the network, the
 * engine service and the interstitial at once, so its asked list shows the order of questions
 * across them. Install puts an Advertise with that Recorder into the scene, after which the tests
 * go through the static ShowInterstitial. The order depends on the static showCount, so it is
 * zeroed before and after each test.
 */
using Kiro;

[Collection(MenuScreensTests.Collection)]
public class AdsTests : HeadlessMenusTest
{
    public AdsTests() : base("hexfront-ads-") => Advertise.showCount = 0;

    public override void Dispose()
    {
        Advertise.showCount = 0;
        base.Dispose();
    }

    // Both networks record which was asked first; neither has an ad unless told.
    private sealed class Recorder : IAdNetwork, IEngineAdService, IInterstitialAd
    {
        /// <summary>
        /// Holds the questions in the order they came; a test clears it to look at one call alone.
        /// </summary>
        public readonly List<string> asked = new();
        public bool interstitialReady, serviceReady;
        public int shown;
        public event Action? Closed;
        public void SetiOSAppPauseOnBackground(bool pause) { }
        public void Initialize(string appId) { }
        /// <summary>
        /// Hands out the recorder itself, so interstitialReady also holds for an ad requested after
        /// the first was closed.
        /// </summary>
        public IInterstitialAd CreateInterstitial(string adUnitId) => this;
        /// <summary>
        /// Fails the test from inside the advertiser's own call if a request does not list the
        /// simulator as a test device.
        /// </summary>
        public void Load(AdRequest request) => Assert.Contains("SIMULATOR", request.testDevices);
        public bool IsLoaded() { asked.Add("admob"); return interstitialReady; }
        public bool IsReady() { asked.Add("engine"); return serviceReady; }
        public void Show() => shown++;
        public void Destroy() { }
        /// <summary>
        /// Plays the user closing the ad; the event is raised nowhere else.
        /// </summary>
        public void Close() => Closed?.Invoke();
    }

    private static Recorder Install()
    {
        var rec = new Recorder();
        Engine.Build(() =>
        {
            var go = new GameObject("Ads");
            go.AddComponent<Advertise>(a => { a.network = rec; a.service = rec; });
            return go;
        });
        // Gives the new component a frame to start before a test calls the static methods.
        Headless.Frame();
        return rec;
    }

    [Fact]
    public void Every_fifth_call_asks_the_engine_service_first_the_others_the_interstitial_first()
    {
        var rec = Install();
        var firsts = new List<string>();
        // Ten calls make two rounds of five, which shows that the fifth call's order comes back at
        // the tenth.
        for (var call = 1; call <= 10; call++)
        {
            rec.asked.Clear();
            Assert.False(Advertise.ShowInterstitial());
            Assert.Equal(2, rec.asked.Count); // nothing ready: both were tried, and it did not wait
            firsts.Add(rec.asked[0]);
        }
        Assert.Equal(new[] { "admob", "admob", "admob", "admob", "engine", "admob", "admob", "admob", "admob", "engine" }, firsts);
        // Calls that found no ad count as well, otherwise the turn of the service would never
        // come.
        Assert.Equal(10, Advertise.showCount);
    }

    [Fact]
    public void A_ready_ad_is_shown_and_the_other_network_is_not_asked()
    {
        var rec = Install();
        rec.interstitialReady = true;
        Assert.True(Advertise.ShowInterstitial());
        Assert.Equal(new[] { "admob" }, rec.asked);
        Assert.Equal(1, rec.shown);
        rec.Close(); // the next one is requested at once
        Assert.NotNull(Advertise.instance!.interstitial);

        // These are calls 2 to 4, so the next one is the fifth.
        for (var i = 0; i < 3; i++) Advertise.ShowInterstitial();
        rec.asked.Clear();
        rec.interstitialReady = false;
        rec.serviceReady = true;
        Assert.True(Advertise.ShowInterstitial()); // the fifth call: the engine service first
        Assert.Equal(new[] { "engine" }, rec.asked);
    }

    [Fact]
    public void Without_an_advertiser_nothing_is_counted_and_the_desktop_has_no_ad()
    {
        Assert.False(Advertise.ShowInterstitial());
        Assert.Equal(0, Advertise.showCount);
        // This advertiser is given no network and no service: the call shows nothing but is
        // counted, unlike the one above with no advertiser at all.
        Engine.Build(() => { var go = new GameObject("Ads"); go.AddComponent<Advertise>(); return go; });
        Headless.Frame();
        Assert.False(Advertise.ShowInterstitial());
        Assert.Equal(1, Advertise.showCount);
    }

    /// <summary>
    /// The height is first turned into units of 1/160 inch: 1920 pixels at 480 dpi are 640, which
    /// gets a banner of 50, or 150 pixels. Exactly 720 still gets 50 and exactly 400 still gets 32,
    /// so both limits belong to the smaller size.
    /// </summary>
    [Theory]
    [InlineData(160, 800, 90)]
    [InlineData(160, 720, 50)]
    [InlineData(160, 400, 32)]
    [InlineData(480, 1920, 150)]
    [InlineData(0, 800, 90)] // no dpi reported: 160
    [InlineData(320, 1280, 100)]
    public void Banner_height_by_dpi_and_screen_height(float dpi, int height, int pixels) =>
        Assert.Equal(pixels, AdMobSmartBannerSize.CalculateBannerHeight(dpi, height));

    /// <summary>
    /// With a screen of 720 and a banner of 80 the content gets 640 and the banner area 80. An
    /// anchor y of 1 is the top edge, so content above a bottom banner hangs from the top.
    /// </summary>
    [Theory]
    [InlineData(AdMobSmartBannerSize.AdPos.Bottom, true, 1f, 640f)]
    [InlineData(AdMobSmartBannerSize.AdPos.Bottom, false, 0f, 80f)]
    [InlineData(AdMobSmartBannerSize.AdPos.Top, true, 0f, 640f)]
    [InlineData(AdMobSmartBannerSize.AdPos.Top, false, 1f, 80f)]
    public void Banner_layout_hangs_the_content_from_the_edge_away_from_the_banner(AdMobSmartBannerSize.AdPos pos, bool content, float y, float height)
    {
        var go = new GameObject("Area");
        var rt = go.AddComponent<Kiro.UI.RectTransform>();
        var size = go.AddComponent<AdMobSmartBannerSize>(s => { s.adPos = pos; s.noBannerSize = content; });
        size.Layout(rt, 720, 80);
        Assert.Equal(new System.Numerics.Vector2(0, y), rt.AnchorMin);
        Assert.Equal(new System.Numerics.Vector2(1, y), rt.AnchorMax);
        Assert.Equal(new System.Numerics.Vector2(0, height), rt.SizeDelta);
    }

    [Fact]
    public void The_desktop_reserves_no_banner()
    {
        Assert.False(AdMobSmartBannerSize.BannerShown);
        Assert.Equal(0, DisplayMetricsAndroid.HeightPixels);
    }
}
