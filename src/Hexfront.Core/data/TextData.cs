using Kiro;
using Kiro.Utility;

/// <summary>
/// Every user-visible text in the current language, looked up by text key. The resource
/// "Data/text" holds one column per language; its "" row names the columns.
/// </summary>
public static class TextData
{
    public const string ResourcePath = "Data/text";
    public const string LangOption = "LangOption";

    /// <summary>The game's languages, in the order the settings screen cycles through them.</summary>
    public static readonly IReadOnlyList<string> Languages = new[] { "en", "fr", "de", "it", "es", "ru", "jp" };

    internal static string? s_lang;
    internal static Dictionary<string, string>? s_text;

    /// <summary>Where the system language is read from; tests put a fixed environment here.</summary>
    internal static Func<string, string?> ReadEnvironment = Environment.GetEnvironmentVariable;

    public static string GetCurrentLang()
    {
        if (!string.IsNullOrEmpty(s_lang)) return s_lang;
        // A stored value that is not a language code (a number, an empty text) counts as none.
        var stored = StoredOptions.GetString(LangOption, "");
        s_lang = stored.Length > 0 ? stored : SystemLanguage();
        return s_lang;
    }

    /// <summary>The game's code for the system language of LC_ALL, LC_MESSAGES or LANG ("fr_FR.UTF-8" gives "fr").</summary>
    public static string SystemLanguage()
    {
        string? locale = null;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            locale = ReadEnvironment(name);
            if (!string.IsNullOrEmpty(locale)) break;
        }
        if (string.IsNullOrEmpty(locale)) return "en";
        var end = locale.IndexOfAny(new[] { '_', '-', '.', '@' });
        var language = (end < 0 ? locale : locale[..end]).ToLowerInvariant();
        return language switch
        {
            "fr" => "fr",
            "de" => "de",
            "it" => "it",
            "ja" => "jp",
            "ru" => "ru",
            "es" => "es",
            _ => "en",
        };
    }

    public static void ChangeLanguage(string lang)
    {
        StoredOptions.SetString(LangOption, lang);
        s_lang = lang;
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        s_text = table;
        var source = TextResource.Load(ResourcePath);
        if (source == null || JsonReader.Parse(source) is not JsonDict root) return;

        // The header's key is "", which no path can name.
        var column = root.TryGetValue("", out var header) && header is List<object?> codes ? codes.IndexOf(lang) : -1;
        if (column < 0) column = 0;
        foreach (var (key, row) in root)
        {
            // A short or broken row falls back to the first column rather than to nothing.
            var texts = row as List<object?>;
            table[key] = texts == null ? ""
                : column < texts.Count && texts[column] is string s ? s
                : texts.Count > 0 && texts[0] is string first ? first
                : "";
        }
    }

    public static void SetMasterData() => ChangeLanguage(GetCurrentLang());

    public static string Text(string id)
    {
        if (s_text != null && s_text.TryGetValue(id, out var text)) return text;
        Log.Error("unknown error : TextData.Text(" + id + ")");
        return "";
    }

    /// <summary>Forgets the language and texts, as at start-up.</summary>
    internal static void Reset()
    {
        s_lang = null;
        s_text = null;
    }
}
