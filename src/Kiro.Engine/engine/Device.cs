namespace Kiro;

/// <summary>The machine the game runs on: its language, the application id and the build kind.</summary>
public static class Device
{
    /// <summary>Identifier of the application (used in store links).</summary>
    public const string ApplicationId = "hexfront";

    /// <summary>True in a Debug build of the engine.</summary>
#if DEBUG
    public const bool IsDebugBuild = true;
#else
    public const bool IsDebugBuild = false;
#endif

    private static string? _language;

    /// <summary>
    /// Two-letter lower-case language of the user ("en", "fr", "ja"), from LC_ALL, LC_MESSAGES or
    /// LANG; "en" when none is set or the value is "C"/"POSIX". Tests may set it.
    /// </summary>
    public static string Language
    {
        get => _language ??= FromEnvironment();
        set => _language = value;
    }

    private static string FromEnvironment()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrEmpty(v)) continue;
            if (v is "C" or "POSIX" || v.StartsWith("C.", StringComparison.Ordinal)) return "en";
            var end = 0;
            while (end < v.Length && char.IsAsciiLetter(v[end])) end++;
            if (end >= 2) return v[..end].ToLowerInvariant();
        }
        return "en";
    }
}
