using System.Reflection;
using Kiro;
using Kiro.Utility;

/// <summary>
/// Links out of the game: the maker's other games and the game's own page, both https pages set
/// when the game is built (empty: the buttons that lead there are hidden).
/// </summary>
public static class AppShare
{
    public static string moreGamesUrl = BuildSetting("MoreGamesUrl");
    public static string appPageUrl = BuildSetting("AppPageUrl");

    public static bool HasMoreGames => IsPage(moreGamesUrl);
    public static bool HasAppPage => IsPage(appPageUrl);

    /// <summary>Opens the other-games page in the desktop's browser; false when there is none or it would not open.</summary>
    public static bool OpenMoreGame() => HasMoreGames && UrlScheme.Open(moreGamesUrl);

    /// <summary>Opens the game's own page; false when there is none or it would not open.</summary>
    public static bool OpenAppPage() => HasAppPage && UrlScheme.Open(appPageUrl);

    // Only a plain https address is a page setting; anything else is treated as unset.
    private static bool IsPage(string? url) =>
        !string.IsNullOrEmpty(url) && url.StartsWith("https://", StringComparison.OrdinalIgnoreCase) && !url.Any(char.IsControl);

    private static string BuildSetting(string key)
    {
        foreach (var a in typeof(AppShare).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == key) return a.Value ?? "";
        return "";
    }
}
