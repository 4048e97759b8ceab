namespace Kiro;

/// <summary>
/// How the engine side turns a text key into the text of the current language. The game plugs
/// its text table in at start-up; until then a key stands for itself.
/// </summary>
public static class TextKeys
{
    public static Func<string, string> Lookup { get; set; } = key => key;

    public static string Text(string key) => Lookup(key);
}
