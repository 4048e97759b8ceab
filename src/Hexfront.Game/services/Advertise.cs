using Kiro;

/// <summary>
/// Full-screen interstitial advertisements from two networks in a fixed rotation: the interstitial
/// network first, except on every fifth call when the engine's ad service goes first. Neither exists
/// on the desktop, where both answer "nothing ready", so nothing is shown and play never waits.
/// </summary>
public sealed class Advertise : Component
{
    // The released game's identifiers are build settings; the debug ones are the network's published samples.
    public string admobAppReleaseId = "";
    public string admobAdUnitReleaseId = "";
    public string admovAppTestId = "ca-app-pub-3940256099942544~3347511713";
    public string admobAdUnitTestId = "ca-app-pub-3940256099942544/1033173712";

    private static Advertise? last;
    private int generation;

    /// <summary>The last one created in the current scene (none after the engine was reset).</summary>
    public static Advertise? instance => last != null && last.generation == Engine.Generation && !last.IsDestroyed ? last : null;
    /// <summary>Calls of <see cref="ShowInterstitial"/> so far, shown or not.</summary>
    public static int showCount;

    public IAdNetwork network = new NoAdNetwork();
    public IEngineAdService service = new NoEngineAdService();
    public IInterstitialAd? interstitial;
    public AdRequest? interrequest;

    private string AppId => Device.IsDebugBuild ? admovAppTestId : admobAppReleaseId;
    private string AdUnitId => Device.IsDebugBuild ? admobAdUnitTestId : admobAdUnitReleaseId;

    protected override void Awake()
    {
        generation = Engine.Generation;
        last = this;
    }

    protected override void Start()
    {
        network.SetiOSAppPauseOnBackground(true);
        network.Initialize(AppId);
        RequestInterstitial();
    }

    protected override void OnDestroy()
    {
        if (last == this) last = null;
        interstitial?.Destroy();
    }

    public void RequestInterstitial()
    {
        interstitial = network.CreateInterstitial(AdUnitId);
        interrequest = new AdRequest();
        interrequest.testDevices.Add("SIMULATOR");
        interstitial.Closed += HandleAdClosed;
        interstitial.Load(interrequest);
    }

    // The next ad loads while the player plays.
    private void HandleAdClosed()
    {
        interstitial?.Destroy();
        RequestInterstitial();
    }

    /// <summary>Shows one interstitial if one is ready; true when one was shown. Never waits.</summary>
    public static bool ShowInterstitial()
    {
        var ad = instance;
        if (ad == null) return false;
        var shown = showCount % 5 == 4 ? ad.TryService() || ad.TryInterstitial() : ad.TryInterstitial() || ad.TryService();
        showCount++;
        return shown;
    }

    private bool TryInterstitial()
    {
        if (interstitial == null || !interstitial.IsLoaded()) return false;
        interstitial.Show();
        return true;
    }

    private bool TryService()
    {
        if (!service.IsReady()) return false;
        service.Show();
        return true;
    }
}

/// <summary>The interstitial network's side: set-up and new ads.</summary>
public interface IAdNetwork
{
    void SetiOSAppPauseOnBackground(bool pause);
    void Initialize(string appId);
    IInterstitialAd CreateInterstitial(string adUnitId);
}

/// <summary>One interstitial: loaded in the background, shown once, then closed.</summary>
public interface IInterstitialAd
{
    event Action? Closed;
    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}

/// <summary>The engine's own ad service (default placement).</summary>
public interface IEngineAdService
{
    bool IsReady();
    void Show();
}

public sealed class AdRequest
{
    public readonly List<string> testDevices = new();
}

/// <summary>The desktop: no network, so no interstitial ever loads.</summary>
public sealed class NoAdNetwork : IAdNetwork
{
    public void SetiOSAppPauseOnBackground(bool pause) { }
    public void Initialize(string appId) { }
    public IInterstitialAd CreateInterstitial(string adUnitId) => new NoInterstitial();

    private sealed class NoInterstitial : IInterstitialAd
    {
        public event Action? Closed { add { } remove { } }
        public void Load(AdRequest request) { }
        public bool IsLoaded() => false;
        public void Show() { }
        public void Destroy() { }
    }
}

public sealed class NoEngineAdService : IEngineAdService
{
    public bool IsReady() => false;
    public void Show() { }
}
