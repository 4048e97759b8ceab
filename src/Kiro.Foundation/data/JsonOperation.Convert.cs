/*
 * Converts a loosely typed tree value to a requested type by switching on its runtime type, with
 * the caller's default for null or a kind the switch does not list. The integer conversions share
 * the clamping DoubleTo helpers. Vectors, quaternions and colours take their own type or a list,
 * whose elements go through objectToFloat or objectToInt; colours also come from text, through
 * FunctionColor or HtmlColor. objectToJsonableObject goes the other way, from program types to
 * lists and names for the writers.
 */
using System.Globalization;
using System.Numerics;

namespace Kiro.Utility;

// Lenient conversions: every kind a tree may hold is accepted, anything unusable gives the default.
public static partial class JsonOperation
{
    /// <summary>
    /// A string decides by itself: "true" gives true and other text, "True" and "1" included, gives
    /// false even when defaultValue is true.
    /// </summary>
    public static bool objectToBool(object? obj, bool defaultValue = false) => obj switch
    {
        bool b => b,
        string s => s == "true",
        // Numbers, lists and dictionaries are never stored where a flag is read.
        _ => defaultValue,
    };

    /// <summary>
    /// A long keeps its low 32 bits, so 4294967297 becomes 1, while a floating value is cut toward
    /// zero and clamped. Text must be a whole number: "1.5" fails the parse and gives defaultValue.
    /// </summary>
    public static int objectToInt(object? obj, int defaultValue = 0) => obj switch
    {
        long l => unchecked((int)l),
        double d => DoubleToInt(d),
        int i => i,
        float f => DoubleToInt(f),
        string s => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue,
        _ => defaultValue,
    };

    /// <summary>
    /// Negative input depends on its kind: the long -1 wraps to 4294967295, the double -1.0 becomes
    /// 0, and the text "-1" gives defaultValue.
    /// </summary>
    public static uint objectToUint(object? obj, uint defaultValue = 0) => obj switch
    {
        long l => unchecked((uint)l),
        double d => DoubleToUint(d),
        int i => unchecked((uint)i),
        float f => DoubleToUint(f),
        string s => uint.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue,
        _ => defaultValue,
    };

    public static long objectToLong(object? obj, long defaultValue = 0) => obj switch
    {
        long l => l,
        double d => DoubleToLong(d),
        int i => i,
        float f => DoubleToLong(f),
        string s => long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue,
        _ => defaultValue,
    };

    public static float objectToFloat(object? obj, float defaultValue = 0f) => obj switch
    {
        long l => l,
        double d => (float)d,
        int i => i,
        float f => f,
        string s => TryParseDecimal(s, out var v) ? v : defaultValue,
        _ => defaultValue,
    };

    // Only a plain decimal number within the float range: the platform parser would also take
    // "NaN" and "Infinity", and turns "1e50" into an infinity.
    private static bool TryParseDecimal(string s, out float v)
    {
        v = 0f;
        foreach (var c in s)
            if (!(char.IsAsciiDigit(c) || c is '+' or '-' or '.' or 'e' or 'E' || char.IsWhiteSpace(c))) return false;
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
    }

    /// <summary>
    /// The range is checked before the cast because C# leaves the result of an out-of-range cast
    /// unspecified: 3e9 gives 2147483647, -1.9 gives -1.
    /// </summary>
    private static int DoubleToInt(double d) =>
        double.IsNaN(d) ? 0 : d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;

    private static uint DoubleToUint(double d) =>
        double.IsNaN(d) || d <= 0 ? 0 : d >= uint.MaxValue ? uint.MaxValue : (uint)d;

    /// <summary>
    /// The literal is 2^63, the first double above long.MaxValue, which a double cannot hold
    /// exactly; a smaller double fits the cast.
    /// </summary>
    private static long DoubleToLong(double d) =>
        double.IsNaN(d) ? 0 : d >= 9.2233720368547758E18 ? long.MaxValue : d <= long.MinValue ? long.MinValue : (long)d;

    /// <summary>
    /// defaultValue is a by-value copy, so it can be filled in place and returned. Missing elements
    /// keep its components, but an unreadable element becomes 0: over (1, 2), [5] gives (5, 2) and
    /// ["x"] gives (0, 2).
    /// </summary>
    public static Vector2 objectToVector2(object? obj, Vector2 defaultValue = default)
    {
        if (obj is Vector2 v) return v;
        if (obj is not List<object?> list) return defaultValue;
        if (list.Count > 0) defaultValue.X = objectToFloat(list[0]);
        if (list.Count > 1) defaultValue.Y = objectToFloat(list[1]);
        return defaultValue;
    }

    public static Vector3 objectToVector3(object? obj, Vector3 defaultValue = default)
    {
        if (obj is Vector3 v) return v;
        if (obj is not List<object?> list) return defaultValue;
        if (list.Count > 0) defaultValue.X = objectToFloat(list[0]);
        if (list.Count > 1) defaultValue.Y = objectToFloat(list[1]);
        if (list.Count > 2) defaultValue.Z = objectToFloat(list[2]);
        return defaultValue;
    }

    public static Vector4 objectToVector4(object? obj, Vector4 defaultValue = default)
    {
        if (obj is Vector4 v) return v;
        if (obj is not List<object?> list) return defaultValue;
        if (list.Count > 0) defaultValue.X = objectToFloat(list[0]);
        if (list.Count > 1) defaultValue.Y = objectToFloat(list[1]);
        if (list.Count > 2) defaultValue.Z = objectToFloat(list[2]);
        if (list.Count > 3) defaultValue.W = objectToFloat(list[3]);
        return defaultValue;
    }

    /// <summary>
    /// Unlike with the vectors, a list shorter than four is not merged with the default:
    /// defaultValue comes back whole.
    /// </summary>
    public static Quaternion objectToQuaternion(object? obj, Quaternion defaultValue)
    {
        if (obj is Quaternion q) return q;
        if (obj is List<object?> { Count: >= 4 } list)
            return new Quaternion(objectToFloat(list[0]), objectToFloat(list[1]), objectToFloat(list[2]), objectToFloat(list[3]));
        return defaultValue;
    }

    public static Quaternion objectToQuaternion(object? obj) => objectToQuaternion(obj, Quaternion.Identity);

    public static Color objectToColor(object? obj, Color defaultValue)
    {
        switch (obj)
        {
            case Color c:
                return c;
            case Color32 c32:
                return c32;
            case List<object?> list:
            {
                // Components beyond the fourth are ignored.
                Span<float> v = stackalloc float[] { defaultValue.r, defaultValue.g, defaultValue.b, defaultValue.a };
                // Elements are on the 0 to 255 scale and pass through objectToInt, so 127.9 counts
                // as 127; missing ones keep the default's component. Nothing clamps here: 510
                // gives 2.
                for (var i = 0; i < list.Count && i < 4; i++) v[i] = objectToInt(list[i]) / 255f;
                return new Color(v[0], v[1], v[2], v[3]);
            }
            // The two numbers are the prefix length and the count of parts required after it. The
            // match is case-sensitive, so "RGB(1,2,3)" goes on to HtmlColor, which does not know
            // it.
            case string s when s.StartsWith("rgba(", StringComparison.Ordinal):
                return FunctionColor(s, 5, 4, defaultValue);
            case string s when s.StartsWith("rgb(", StringComparison.Ordinal):
                return FunctionColor(s, 4, 3, defaultValue);
            case string s:
                return HtmlColor.TryParse(s, out var parsed) ? parsed : defaultValue;
            default:
                return defaultValue;
        }
    }

    public static Color objectToColor(object? obj) => objectToColor(obj, Color.white);

    // "rgb(r,g,b)" and "rgba(r,g,b,a)": bytes; the last character is taken to be the ")".
    private static Color FunctionColor(string s, int prefix, int parts, Color defaultValue)
    {
        // "rgb(1,2,3)" has length 10, so five characters from index 4 remain: "1,2,3". The length
        // test keeps that count from going negative when nothing follows the prefix.
        var inner = s.Length > prefix ? s.Substring(prefix, s.Length - prefix - 1) : "";
        var items = inner.Split(',');
        if (items.Length != parts) return defaultValue;
        var b = new byte[4];
        b[3] = 255;
        // An unreadable part gives 0, and the cast keeps the low 8 bits, so "300" becomes 44.
        for (var i = 0; i < parts; i++) b[i] = unchecked((byte)objectToInt(items[i]));
        return new Color32(b[0], b[1], b[2], b[3]);
    }

    /// <summary>A value the writers can write: program-built kinds become lists or names; nodes give absent.</summary>
    public static object? objectToJsonableObject(object? obj) => obj switch
    {
        null => null,
        string s => s,
        Vector2 v => new List<object?> { v.X, v.Y },
        Vector3 v => new List<object?> { v.X, v.Y, v.Z },
        Vector4 v => new List<object?> { v.X, v.Y, v.Z, v.W },
        Quaternion q => new List<object?> { q.X, q.Y, q.Z, q.W },
        Color c => ColorBytes((Color32)c),
        Color32 c => ColorBytes(c),
        Enum e => e.ToString(),
        ValueType => obj,
        _ => null,
    };

    // Bytes are kept as 32-bit integers so every getter reads them back.
    private static List<object?> ColorBytes(Color32 c) => new() { (int)c.r, (int)c.g, (int)c.b, (int)c.a };
}
