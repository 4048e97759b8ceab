/*
 * Finds and stores tree values by path. parth cuts the path text into pieces, after procForm has
 * replaced parenthesised inner paths with the values they name, and Walk follows the pieces
 * through dictionaries and lists. The getters pass what Walk found to the matching objectTo
 * conversion, or use getTyped when the value must already be of the wanted kind. set walks to the
 * parent of the last piece and stores there. No state is kept between calls; set changes the
 * caller's tree in place.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;

namespace Kiro.Utility;

/// <summary>
/// Path access to JSON value trees. A path such as "armys.0.unit" or "$.armys[0]['unit']" names a
/// value; "(inner.path)" pieces are replaced by the text of the value they name. Lookups never
/// fail loudly: a missing key, a bad index or a wrong kind gives absent, false or the default.
/// Dictionaries are JsonDict and lists List&lt;object?&gt;; getters hand out the nodes themselves.
/// </summary>
public static partial class JsonOperation
{
    /// <summary>Inner path: "(", the shortest run without "(", ")".</summary>
    public static readonly Regex makupRegex = new(@"\(([^(]*?)\)", RegexOptions.CultureInvariant);

    /// <summary>Characters that make the YAML writer quote a string.</summary>
    public const string strescape = ",\"\n\r\t\\";

    public const string onetab = "\t";
    /// <summary>
    /// Spaces, because YAML forbids tabs as indentation.
    /// </summary>
    public const string yamltab = "  ";

    /// <summary>
    /// Inserted text is scanned again and may bring in new parentheses, so this bound ends a
    /// replacement that could otherwise go on forever.
    /// </summary>
    private const int MaxInnerReplacements = 100;
    private static readonly char[] PathSeparators = { '.', '[', ']' };
    private static readonly char[] PieceQuotes = { '"', '\'' };

    /// <summary>
    /// "$.armys[0]['unit']" is cut at the separators, loses its quotes, "$" and empty pieces, and
    /// gives armys, 0, unit. Because empty pieces are dropped, a path cannot name an empty key.
    /// Without scan, parentheses stay in the pieces as plain text.
    /// </summary>
    public static List<string> parth(string? jsonPath, object? scan = null)
    {
        var pieces = new List<string>();
        if (string.IsNullOrEmpty(jsonPath)) return pieces;
        // A path that opens with "(" is taken literally.
        if (scan != null && jsonPath.IndexOf('(') > 0) jsonPath = procForm(jsonPath, scan);
        foreach (var raw in jsonPath.Split(PathSeparators))
        {
            var piece = raw.Trim(PieceQuotes);
            if (piece.Length == 0 || piece == "$") continue;
            pieces.Add(piece);
        }
        return pieces;
    }

    /// <summary>
    /// Works from the inside out, because a match cannot contain another "(": with sel.id = 7,
    /// "units.(sel.id).hp" becomes "units.7.hp".
    /// </summary>
    public static string procForm(string jsonPath, object? scan)
    {
        var path = jsonPath;
        for (var n = 0; n < MaxInnerReplacements; n++)
        {
            var m = makupRegex.Match(path);
            if (!m.Success) break;
            // The inner path holds no "(", so this get does not enter procForm again. An absent
            // value gives empty text, and a piece made of it alone vanishes when parth splits the
            // path.
            var text = InnerText(get(scan, m.Groups[1].Value));
            path = string.Concat(path.AsSpan(0, m.Index), text, path.AsSpan(m.Index + m.Length));
        }
        Log.Info("JsonPathEx:" + path);
        return path;
    }

    /// <summary>The text an inner path puts into the outer one.</summary>
    private static string InnerText(object? v) => v switch
    {
        null => "",
        string s => s,
        bool b => b ? "True" : "False",
        JsonDict or System.Collections.IList => objectToJson(v),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    /// <summary>
    /// Null means either a stored null or a path that leads nowhere; contains tells the two apart.
    /// </summary>
    public static object? get(object? scan, string? jsonPath) => Walk(scan, parth(jsonPath, scan), out _, out _, out _);

    /// <summary>
    /// lastparent and lastkey describe the last dictionary step that succeeded, even when the walk
    /// fails later. For "armys.0" they are the root and "armys", since list steps leave them alone.
    /// </summary>
    public static object? get(object? scan, string? jsonPath, out JsonDict? lastparent, out string? lastkey) =>
        Walk(scan, parth(jsonPath, scan), out lastparent, out lastkey, out _);

    public static bool contains(object? scan, string? jsonPath)
    {
        Walk(scan, parth(jsonPath, scan), out _, out _, out var complete);
        return complete;
    }

    /// <summary>
    /// Missing parents are not created: the result is false and nothing is stored. An empty path
    /// gives false as well, since the root itself cannot be replaced.
    /// </summary>
    public static bool set(object? dst, string? jsonPath, object? value)
    {
        var pieces = parth(jsonPath, dst);
        if (pieces.Count == 0) return false;
        var last = pieces[^1];
        pieces.RemoveAt(pieces.Count - 1);
        var parent = Walk(dst, pieces, out _, out _, out var complete);
        if (!complete) return false;
        switch (parent)
        {
            case JsonDict d:
                d[last] = value;
                return true;
            // An index equal to Count appends, so a list of two accepts 0 to 2 and refuses 3,
            // which would leave a gap.
            case List<object?> list when TryIndex(last, out var n) && n >= 0 && n <= list.Count:
                if (n == list.Count) list.Add(value);
                else list[n] = value;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Walks the pieces; complete is true when every piece was consumed.</summary>
    private static object? Walk(object? scan, List<string> pieces, out JsonDict? lastparent, out string? lastkey, out bool complete)
    {
        lastparent = null;
        lastkey = null;
        var current = scan;
        foreach (var piece in pieces)
        {
            // The node's kind decides how a piece is read: "0" is a key in a dictionary and an
            // index in a list.
            if (current is JsonDict d && d.TryGetValue(piece, out var next))
            {
                lastparent = d;
                lastkey = piece;
                current = next;
            }
            else if (current is List<object?> list && TryIndex(piece, out var n) && n >= 0 && n < list.Count)
                current = list[n];
            else
            {
                complete = false;
                return null;
            }
        }
        complete = true;
        return current;
    }

    /// <summary>
    /// A sign is let through, so "-1" parses; the callers check the range themselves.
    /// </summary>
    private static bool TryIndex(string piece, out int n) =>
        int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n);

    public static bool getBool(object? scan, string? jsonPath, bool defaultValue = false) =>
        objectToBool(get(scan, jsonPath), defaultValue);

    public static int getInt(object? scan, string? jsonPath, int defaultValue = 0) =>
        objectToInt(get(scan, jsonPath), defaultValue);

    public static uint getUint(object? scan, string? jsonPath, uint defaultValue = 0) =>
        objectToUint(get(scan, jsonPath), defaultValue);

    public static long getLong(object? scan, string? jsonPath, long defaultValue = 0) =>
        objectToLong(get(scan, jsonPath), defaultValue);

    public static float getFloat(object? scan, string? jsonPath, float defaultValue = 0f) =>
        objectToFloat(get(scan, jsonPath), defaultValue);

    /// <summary>
    /// A number is not turned into text: a stored 5 gives defaultValue.
    /// </summary>
    [return: NotNullIfNotNull(nameof(defaultValue))]
    public static string? getString(object? scan, string? jsonPath, string? defaultValue = null) =>
        getTyped(scan, jsonPath, defaultValue);

    [return: NotNullIfNotNull(nameof(defaultValue))]
    public static JsonDict? getDictionary(object? scan, string? jsonPath, JsonDict? defaultValue = null) =>
        getTyped(scan, jsonPath, defaultValue);

    [return: NotNullIfNotNull(nameof(defaultValue))]
    public static List<object?>? getList(object? scan, string? jsonPath, List<object?>? defaultValue = null) =>
        getTyped(scan, jsonPath, defaultValue);

    public static Vector2 getVector2(object? scan, string? jsonPath, Vector2 defaultValue = default) =>
        objectToVector2(get(scan, jsonPath), defaultValue);

    public static Vector3 getVector3(object? scan, string? jsonPath, Vector3 defaultValue = default) =>
        objectToVector3(get(scan, jsonPath), defaultValue);

    public static Vector4 getVector4(object? scan, string? jsonPath, Vector4 defaultValue = default) =>
        objectToVector4(get(scan, jsonPath), defaultValue);

    public static Quaternion getQuaternion(object? scan, string? jsonPath, Quaternion defaultValue) =>
        objectToQuaternion(get(scan, jsonPath), defaultValue);

    /// <summary>
    /// An overload supplies Identity because it is no compile-time constant and so cannot be a
    /// parameter default.
    /// </summary>
    public static Quaternion getQuaternion(object? scan, string? jsonPath) =>
        getQuaternion(scan, jsonPath, Quaternion.Identity);

    public static Color getColor(object? scan, string? jsonPath, Color defaultValue) =>
        objectToColor(get(scan, jsonPath), defaultValue);

    /// <summary>The value when it is of the wanted kind, otherwise the default; no conversion.</summary>
    [return: NotNullIfNotNull(nameof(defaultValue))]
    public static T? getTyped<T>(object? scan, string? jsonPath, T? defaultValue) =>
        get(scan, jsonPath) is T t ? t : defaultValue;
}
