using Kiro;

/// <summary>
/// Interstitial advertisements. The desktop build has no ad network: every request is counted and
/// answered "not ready", so the battle goes on at once.
/// </summary>
public static class Advertise
{
    /// <summary>Requests so far, shown or not.</summary>
    public static int showCount;

    /// <summary>Shows an interstitial when one is ready; false when none was (always, on the desktop).</summary>
    public static bool ShowInterstitial()
    {
        showCount++;
        Log.Info("ad not ready");
        return false;
    }
}
