namespace Kiro.Utility;

/// <summary>
/// Class-wide URL router: one handler per scheme name ("menu"); URLs of any other scheme go to
/// the platform opener (<see cref="PlatformUrlOpener"/>).
/// </summary>
public static class UrlScheme
{
    /// <summary>A handler gets the full URL, an optional option object and an optional context (a scene object).</summary>
    public delegate void SchemeFunc(string url, object? option, object? context);

    // Sorted by key so lookups and any listing never depend on hash order.
    private static readonly SortedDictionary<string, SchemeFunc> schemeFuncs = new(StringComparer.Ordinal);

    /// <summary>When set, every Open is refused. Nothing in the game sets it.</summary>
    public static bool fatalAbort;

    /// <summary>The last URL given to Open, before markup processing.</summary>
    public static string LatestUrl { get; private set; } = "";

    /// <summary>Registers or replaces the handler of a scheme name (without ":").</summary>
    public static void AddScheme(string url, SchemeFunc act) => schemeFuncs[url] = act;

    /// <summary>Removes a scheme handler; used by tests to start from a clean table.</summary>
    public static bool RemoveScheme(string url) => schemeFuncs.Remove(url);

    public static bool Open(string? url, object? option = null, object? context = null)
    {
        if (fatalAbort)
        {
            Log.Warning("fatalAbort url:" + url);
            return false;
        }
        if (string.IsNullOrEmpty(url))
        {
            Log.Warning("call url:empty!!");
            return false;
        }
        LatestUrl = url;
        var processed = RichTextExtension.ProcessMarkup(url, context);
        var handler = FindHandler(processed);
        if (handler != null)
        {
            handler(processed, option, context);
            return true;
        }
        // Unsafe or unknown schemes are refused by the opener; that is not a success.
        return PlatformUrlOpener.Open(processed);
    }

    public static bool OpenList(object? urls, object? option = null, object? context = null)
    {
        switch (urls)
        {
            case null:
                return false;
            case string s:
                return Open(s, option, context);
            case List<object?> list:
                foreach (var item in list)
                    if (item is string u && !Open(u, option, context)) return false;
                return true;
            default:
                return false;
        }
    }

    public static bool IsUrlScheme(string? url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        return FindHandler(RichTextExtension.ProcessMarkup(url, null)) != null;
    }

    private static SchemeFunc? FindHandler(string url)
    {
        var colon = url.IndexOf(':');
        if (colon < 0) return null;
        return schemeFuncs.TryGetValue(url[..colon], out var f) ? f : null;
    }

    public static bool SplitUrl(string url, out string scheme, out string host, out string option)
    {
        scheme = host = option = "";
        var sep = url.IndexOf("://", StringComparison.Ordinal);
        int hostStart;
        if (sep > 0) hostStart = sep + 3;
        else
        {
            var colon = url.IndexOf(':');
            if (colon <= 0) return false;
            hostStart = colon + 1;
        }
        scheme = url[..hostStart];
        if (hostStart >= url.Length) return true;
        var q = url.IndexOf('?', hostStart);
        if (q < 0) host = url[hostStart..];
        else
        {
            host = url[hostStart..q];
            option = url[q..];
        }
        return true;
    }

    /// <summary>The query pairs after the first "?", percent-decoded ("+" stays "+"); null when there is no query.</summary>
    public static JsonDict? GetArgs(string? url)
    {
        if (url == null) return null;
        var q = url.IndexOf('?');
        if (q < 0 || q == url.Length - 1) return null;
        var result = new JsonDict();
        foreach (var piece in url[(q + 1)..].Split('&'))
        {
            var eq = piece.IndexOf('=');
            if (eq <= 0) continue;
            result[Unescape(piece[..eq])] = Unescape(piece[(eq + 1)..]);
        }
        return result;
    }

    private static string Unescape(string s)
    {
        try { return Uri.UnescapeDataString(s); }
        catch (UriFormatException) { return s; }
    }

    /// <summary>Resolves "." and ".." segments; the result never starts with "/" and surplus ".." vanish.</summary>
    public static string ProcRelativePath(string path)
    {
        var segments = path.Split('/');
        var kept = new List<string>();
        var drop = 0;
        for (var i = segments.Length - 1; i >= 0; i--)
        {
            var seg = segments[i];
            if (seg.Length == 0 || seg == ".") continue;
            if (seg == "..") { drop++; continue; }
            if (drop > 0) { drop--; continue; }
            kept.Add(seg);
        }
        kept.Reverse();
        return string.Join("/", kept);
    }
}
