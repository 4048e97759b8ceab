using System.Text;
using System.Text.Json;

namespace Kiro.Utility;

/// <summary>
/// Turns JSON text into a value tree: JsonDict, List&lt;object?&gt;, long (numbers without
/// ".", "e" or "E"), double, string, bool and null. A malformed text never throws: the caller
/// gets false (or null from <see cref="Parse(string)"/>) and one error line in the log.
/// Integers beyond the 64-bit range are kept as the nearest double; a number beyond the double
/// range (such as 1e400) refuses the whole text, since it could not be written back.
/// </summary>
public static class JsonReader
{
    /// <summary>Deepest nesting accepted; the recursive writers stay well inside the stack with it.</summary>
    public const int MaxDepth = 256;

    private static readonly JsonReaderOptions Options = new()
    {
        MaxDepth = MaxDepth,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
    };

    /// <summary>The tree of the text, or null with an error line when it is malformed (a JSON null also gives null).</summary>
    public static object? Parse(string? text) =>
        TryParse(text, out var value, out var error) ? value : Refuse(error);

    /// <summary>As <see cref="Parse(string)"/> for UTF-8 bytes (a leading byte-order mark is skipped).</summary>
    public static object? Parse(ReadOnlySpan<byte> utf8) =>
        TryParse(utf8, out var value, out var error) ? value : Refuse(error);

    public static bool TryParse(string? text, out object? value, out string? error)
    {
        if (text == null)
        {
            value = null;
            error = "no text";
            return false;
        }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return TryParse(Encoding.UTF8.GetBytes(text), out value, out error);
    }

    public static bool TryParse(ReadOnlySpan<byte> utf8, out object? value, out string? error)
    {
        if (utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF) utf8 = utf8[3..];
        value = null;
        try
        {
            var reader = new Utf8JsonReader(utf8, Options);
            var open = new List<object>();
            string? key = null;
            var haveRoot = false;
            while (reader.Read())
            {
                object? item;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        key = reader.GetString();
                        continue;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        open.RemoveAt(open.Count - 1);
                        continue;
                    case JsonTokenType.StartObject:
                        // Records in a list tend to share a shape: size a new one like its elder sibling.
                        item = open.Count > 0 && open[^1] is List<object?> { Count: > 0 } siblings && siblings[^1] is JsonDict elder
                            ? new JsonDict(elder.Count)
                            : new JsonDict();
                        break;
                    case JsonTokenType.StartArray:
                        item = new List<object?>();
                        break;
                    case JsonTokenType.String:
                        item = reader.GetString();
                        break;
                    case JsonTokenType.Number:
                        if (!ReadNumber(ref reader, out item))
                        {
                            error = "number out of range at byte " + reader.TokenStartIndex;
                            return false;
                        }
                        break;
                    case JsonTokenType.True:
                        item = true;
                        break;
                    case JsonTokenType.False:
                        item = false;
                        break;
                    case JsonTokenType.Null:
                        item = null;
                        break;
                    default:
                        error = "unexpected token " + reader.TokenType;
                        return false;
                }

                if (open.Count == 0)
                {
                    value = item;
                    haveRoot = true;
                }
                else if (open[^1] is List<object?> list)
                    list.Add(item);
                else
                    ((JsonDict)open[^1])[key!] = item;

                if (item is JsonDict or List<object?>) open.Add(item);
            }
            if (!haveRoot || open.Count > 0)
            {
                value = null;
                error = "no complete value";
                return false;
            }
            error = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            // Invalid UTF-8 and lone surrogates surface as InvalidOperationException from GetString.
            value = null;
            error = e.Message;
            return false;
        }
    }

    // Boxes of the common small integers are shared; tree leaves are never changed in place.
    private const long SmallMin = -128, SmallMax = 1023;
    private static readonly object[] SmallIntegers =
        Enumerable.Range((int)SmallMin, (int)(SmallMax - SmallMin + 1)).Select(i => (object)(long)i).ToArray();

    private static bool ReadNumber(ref Utf8JsonReader reader, out object? item)
    {
        var span = reader.ValueSpan;
        if (span.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0 && reader.TryGetInt64(out var l))
        {
            item = l is >= SmallMin and <= SmallMax ? SmallIntegers[l - SmallMin] : l;
            return true;
        }
        if (reader.TryGetDouble(out var d) && double.IsFinite(d))
        {
            item = d;
            return true;
        }
        item = null;
        return false;
    }

    private static object? Refuse(string? error)
    {
        Log.Error("JSON parse error: " + error);
        return null;
    }
}
