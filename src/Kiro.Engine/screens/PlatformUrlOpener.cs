using System.Diagnostics;

namespace Kiro.Utility;

/// <summary>
/// Hands URLs of unregistered schemes to the desktop's opener. Only "https:" and "market:" URLs
/// leave the program, and the URL always travels as one argument, never through a shell.
/// </summary>
public static class PlatformUrlOpener
{
    private static readonly string[] AllowedPrefixes = { "https:", "market:" };

    /// <summary>Starts the opener process; tests replace it to observe what would be launched.</summary>
    public static Func<ProcessStartInfo, bool> Launcher { get; set; } = DefaultLaunch;

    public static bool IsAllowed(string url)
    {
        foreach (var p in AllowedPrefixes)
            if (url.StartsWith(p, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public static bool Open(string url)
    {
        if (!IsAllowed(url) || url.Any(char.IsControl))
        {
            Log.Warning("url refused:" + url);
            return false;
        }
        var info = new ProcessStartInfo(OpenerCommand())
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(url);
        return Launcher(info);
    }

    private static string OpenerCommand()
    {
        if (OperatingSystem.IsMacOS()) return "open";
        return "xdg-open";
    }

    private static bool DefaultLaunch(ProcessStartInfo info)
    {
        try
        {
            using var p = Process.Start(info);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("url opener failed:" + e.Message);
            return false;
        }
    }
}
