/*
 * Reads values from parsed JSON trees by a text path and falls back to the caller's default when
 * an entry is missing or has an unsuitable type. The typed getters pass the result of get, which
 * is null where the path breaks off, to a converter or a type test. A caller therefore cannot tell
 * a missing entry from a mistyped one.
 */
using Kiro.Utility;

// Lenient path reads over JSON value trees, used by the rules until the shared reader lands.
internal static class JsonOp
{
    public static object? get(object? scan, string path)
    {
        var cur = scan;
        // Dots and brackets both separate, so "army[0].g" gives army, 0, an empty piece that is
        // skipped, and g. A key that itself contains a dot cannot be reached.
        foreach (var raw in path.Split('.', '[', ']'))
        {
            var piece = raw.Trim('"', '\'');
            if (piece.Length == 0 || piece == "$") continue;
            if (cur == null) return null;
            if (cur is JsonDict d && d.TryGetValue(piece, out var v)) cur = v;
            else if (cur is List<object?> l && int.TryParse(piece, out var n) && n >= 0 && n < l.Count) cur = l[n];
            else return null;
        }
        return cur;
    }

    /// <summary>
    /// A long keeps its low 32 bits (4294967297 becomes 1), whereas a double is clamped to the int
    /// range and loses its fraction.
    /// </summary>
    public static int objectToInt(object? v, int def) => v switch
    {
        long l => unchecked((int)l),
        int i => i,
        double d => double.IsNaN(d) ? 0 : d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d,
        float f => (int)f,
        string s => int.TryParse(s.Trim(), out var r) ? r : def,
        _ => def,
    };

    public static float objectToFloat(object? v, float def) => v switch
    {
        long l => l,
        int i => i,
        double d => (float)d,
        float f => f,
        string s => float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var r) ? r : def,
        _ => def,
    };

    public static bool objectToBool(object? v, bool def) => v switch
    {
        bool b => b,
        string s => s == "true",
        _ => def,
    };

    public static int getInt(object? scan, string path, int def) => objectToInt(get(scan, path), def);
    public static float getFloat(object? scan, string path, float def) => objectToFloat(get(scan, path), def);
    public static bool getBool(object? scan, string path, bool def) => objectToBool(get(scan, path), def);
    public static string getString(object? scan, string path, string def) => get(scan, path) is string s ? s : def;
    public static List<object?>? getList(object? scan, string path, List<object?>? def) => get(scan, path) is List<object?> l ? l : def;
    public static JsonDict? getDictionary(object? scan, string path, JsonDict? def) => get(scan, path) is JsonDict d ? d : def;
}
