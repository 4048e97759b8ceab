using System.Text;
using Kiro.Utility;

namespace Kiro;

/// <summary>
/// The engine's stored options: integer, float and string values by key, kept in one JSON file
/// in the data folder and written (atomically) on every change. A file that cannot be read is
/// ignored with a warning and replaced on the next write. A value of another kind than the one
/// asked for reads as the caller's default. The setters answer false when the file could not be
/// written (the value still holds for this run; the old file stays).
/// </summary>
public static class StoredOptions
{
    public const string FileName = "settings.json";

    private static JsonDict? values;
    private static string? loadedFrom;

    private static JsonDict Values
    {
        get
        {
            // Moving the data folder brings that folder's options.
            if (values == null || loadedFrom != LocalFile.BasePath) Load();
            return values!;
        }
    }

    /// <summary>Forgets what was read, so the next access reads the file again.</summary>
    public static void Reload() => values = null;

    private static void Load()
    {
        loadedFrom = LocalFile.BasePath;
        values = new JsonDict();
        var bytes = LocalFile.Load(FileName);
        if (bytes == null) return;
        if (JsonReader.TryParse(bytes, out var root, out _) && root is JsonDict d)
            values = d;
        else
            Log.Warning("Stored options unreadable, defaults used : " + FileName);
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) ? v switch
    {
        long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
        int i => i,
        _ => defaultValue,
    } : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out var v) ? v switch
    {
        double d => (float)d,
        float f => f,
        long l => l,
        int i => i,
        _ => defaultValue,
    } : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public static bool SetInt(string key, int value) => Store(key, (long)value);

    public static bool SetFloat(string key, float value) => Store(key, value);

    public static bool SetString(string key, string value) => Store(key, value ?? "");

    public static bool DeleteKey(string key) => !Values.Remove(key) || Save();

    private static bool Store(string key, object value)
    {
        var d = Values;
        if (d.TryGetValue(key, out var old) && Equals(old, value)) return true;
        d[key] = value;
        return Save();
    }

    /// <summary>Writes the options file; false when the write failed (the old file then stays).</summary>
    public static bool Save() =>
        LocalFile.Save(FileName, Encoding.UTF8.GetBytes(JsonOperation.objectToJson(Values))) == 0;
}
