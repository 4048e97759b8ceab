namespace Kiro;

/// <summary>
/// Text resources loaded by path ("Data/masterJson") from the game's resource folder.
/// A path maps to a file with that name plus ".json" or ".txt", or the bare name.
/// </summary>
public static class TextResource
{
    private static string? _root;

    /// <summary>The resource folder; defaults to "resources" beside the program.</summary>
    public static string Root
    {
        get => _root ??= Path.Combine(AppContext.BaseDirectory, "resources");
        set => _root = value;
    }

    /// <summary>Accepts only relative paths made of letters, digits, "_", "-", "." and "/" pieces, none of them "..".</summary>
    public static bool IsSafePath(string path)
    {
        if (string.IsNullOrEmpty(path) || path[0] == '/' || path.Contains('\\')) return false;
        foreach (var piece in path.Split('/'))
        {
            if (piece.Length == 0 || piece == "." || piece == "..") return false;
            foreach (var c in piece)
                if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-' || c == '.')) return false;
        }
        return true;
    }

    /// <summary>The file behind a resource path, or null when there is none or the path is refused.</summary>
    public static string? Resolve(string path)
    {
        if (!IsSafePath(path)) return null;
        var basePath = Path.Combine(Root, path);
        foreach (var candidate in new[] { basePath + ".json", basePath + ".txt", basePath })
            if (File.Exists(candidate)) return candidate;
        return null;
    }

    /// <summary>The text of a resource, or null (with a warning) when it is missing.</summary>
    public static string? Load(string path)
    {
        var file = Resolve(path);
        if (file == null)
        {
            Log.Warning("Resource not found: " + path);
            return null;
        }
        try { return File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Resource unreadable: " + path + " (" + e.Message + ")");
            return null;
        }
    }
}
