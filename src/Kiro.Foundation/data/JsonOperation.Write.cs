/*
 * Writes a value tree as text in three styles: compact JSON, indented JSON with commas at line
 * ends or line starts, and YAML. The public entries create a StringBuilder and hand it to a
 * recursive writer, WriteCompact, WriteFormat or WriteYaml, which dispatches on the node's runtime
 * type. Vectors, colours and enums are first turned into lists or names by objectToJsonableObject.
 * The compact writer keeps full double precision, while the other two round doubles to four
 * decimals, so their output can lose digits.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Kiro.Utility;

// Writers: compact JSON for stored files, indented JSON for edited maps, YAML for reading.
public static partial class JsonOperation
{
    /// <summary>
    /// The text as a quoted JSON string. Besides backslash, quote, line feed, carriage return and
    /// tab, every other control character is written as \u00XX so the text always reads back.
    /// </summary>
    public static string jsonString(string? str)
    {
        // Null is written as an empty string, not as the word null. The 2 covers the quotes;
        // escapes make the builder grow.
        var sb = new StringBuilder((str?.Length ?? 0) + 2);
        AppendJsonString(sb, str ?? "");
        return sb.ToString();
    }

    private static void AppendJsonString(StringBuilder sb, string str)
    {
        sb.Append('"');
        foreach (var c in str)
        {
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '"': sb.Append("\\\""); break;
                case < ' ': sb.Append("\\u00").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture)); break;
                default: sb.Append(c); break;
            }
        }
        sb.Append('"');
    }

    public static string objectToJson(object? obj)
    {
        var sb = new StringBuilder();
        WriteCompact(sb, obj);
        return sb.ToString();
    }

    private static void WriteCompact(StringBuilder sb, object? obj)
    {
        switch (obj)
        {
            case JsonDict d:
            {
                sb.Append('{');
                var first = true;
                foreach (var (k, v) in d)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    AppendJsonString(sb, k);
                    sb.Append(':');
                    WriteCompact(sb, v);
                }
                sb.Append('}');
                break;
            }
            // Matches the interface, so arrays and other typed lists are written too.
            case IList list:
            {
                sb.Append('[');
                for (var i = 0; i < list.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    WriteCompact(sb, list[i]);
                }
                sb.Append(']');
                break;
            }
            case double d:
                // "R" gives text that parses back to the same value, and the invariant culture
                // keeps the decimal separator a dot.
                AppendFloating(sb, d, d.ToString("R", CultureInfo.InvariantCulture));
                break;
            case float f:
                AppendFloating(sb, f, f.ToString("R", CultureInfo.InvariantCulture));
                break;
            default:
                // The converted value is a list or a string, not a program kind again, so the
                // second call takes one of the normal cases.
                if (IsProgramKind(obj)) WriteCompact(sb, objectToJsonableObject(obj));
                else AppendScalar(sb, obj);
                break;
        }
    }

    // A floating value keeps a "." or exponent so it reads back as a double; NaN and infinities are no JSON.
    private static void AppendFloating(StringBuilder sb, double value, string text)
    {
        if (!double.IsFinite(value))
        {
            sb.Append("null");
            return;
        }
        sb.Append(text);
        // 3 becomes 3.0, while 1E+20 stays as it is.
        if (text.AsSpan().IndexOfAny('.', 'E', 'e') < 0) sb.Append(".0");
    }

    /// <summary>
    /// tabdepth is the depth of the line the value starts on. The opening bracket is not indented,
    /// so the result can follow a key already written. Lists that hold strings go one element to a
    /// line here.
    /// </summary>
    public static string objectToFormatJson(object? obj, int tabdepth = 0)
    {
        var sb = new StringBuilder();
        WriteFormat(sb, obj, tabdepth, firstComma: false);
        return sb.ToString();
    }

    /// <summary>
    /// Puts the comma before the second and later elements instead of after the earlier ones, and
    /// keeps lists of plain strings on one line.
    /// </summary>
    public static string objectToFormatJsonFistComma(object? obj, int tabdepth = 0)
    {
        var sb = new StringBuilder();
        WriteFormat(sb, obj, tabdepth, firstComma: true);
        return sb.ToString();
    }

    private static void WriteFormat(StringBuilder sb, object? obj, int tabdepth, bool firstComma)
    {
        // Converted before the switch so that a vector or colour meets the list case and is
        // written on one line.
        if (IsProgramKind(obj)) obj = objectToJsonableObject(obj);
        switch (obj)
        {
            case JsonDict d:
            {
                if (d.Count == 0)
                {
                    sb.Append("{}");
                    return;
                }
                sb.Append("{\n");
                var i = 0;
                foreach (var (k, v) in d)
                {
                    sb.Append('\t', tabdepth).Append(onetab);
                    if (firstComma && i > 0) sb.Append(',');
                    AppendJsonString(sb, k);
                    sb.Append(": ");
                    WriteFormat(sb, v, tabdepth + 1, firstComma);
                    // With leading commas the next entry brings its own, so a bare line break is
                    // enough. Otherwise the last entry, found by comparing i with d.Count, must go
                    // without one, as JSON allows no trailing comma.
                    if (firstComma || i == d.Count - 1) sb.Append('\n');
                    else sb.Append(",\n");
                    i++;
                }
                sb.Append('\t', tabdepth).Append('}');
                return;
            }
            case IList list:
            {
                // An empty list is flat too and gives [].
                if (IsFlat(list, stringsAllowed: firstComma))
                {
                    sb.Append('[');
                    for (var i = 0; i < list.Count; i++)
                    {
                        if (i > 0) sb.Append(firstComma ? "," : ", ");
                        WriteFormat(sb, list[i], tabdepth + 1, firstComma);
                    }
                    sb.Append(']');
                    return;
                }
                sb.Append('[');
                for (var i = 0; i < list.Count; i++)
                {
                    // The line break comes before the element, so the closing bracket needs a
                    // break of its own after the loop.
                    sb.Append('\n').Append('\t', tabdepth).Append(onetab);
                    if (firstComma && i > 0) sb.Append(',');
                    WriteFormat(sb, list[i], tabdepth + 1, firstComma);
                    if (!firstComma && i < list.Count - 1) sb.Append(',');
                }
                sb.Append('\n').Append('\t', tabdepth).Append(']');
                return;
            }
            default:
                AppendRoundedScalar(sb, obj);
                return;
        }
    }

    /// <summary>
    /// Entries of a dictionary start on a new line, so the text opens with a line break: a
    /// dictionary a holding b = 1 gives "\n  a: \n    b: 1" at depth 0.
    /// </summary>
    public static string objectToYaml(object? obj, int tabdepth = 0)
    {
        var sb = new StringBuilder();
        WriteYaml(sb, obj, tabdepth);
        return sb.ToString();
    }

    private static void WriteYaml(StringBuilder sb, object? obj, int tabdepth)
    {
        if (IsProgramKind(obj)) obj = objectToJsonableObject(obj);
        switch (obj)
        {
            case JsonDict d:
                if (d.Count == 0)
                {
                    sb.Append("{}");
                    return;
                }
                foreach (var (k, v) in d)
                {
                    sb.Append('\n');
                    for (var t = 0; t < tabdepth; t++) sb.Append(yamltab);
                    sb.Append(yamltab).Append(k).Append(": ");
                    WriteYaml(sb, v, tabdepth + 1);
                }
                return;
            case IList list:
                if (IsFlat(list, stringsAllowed: true))
                {
                    sb.Append('[');
                    for (var i = 0; i < list.Count; i++)
                    {
                        if (i > 0) sb.Append(", ");
                        // WriteFormat quotes strings, so a comma inside one is not taken for a
                        // separator of the list.
                        WriteFormat(sb, list[i], tabdepth + 1, firstComma: false);
                    }
                    sb.Append(']');
                    return;
                }
                foreach (var item in list)
                {
                    sb.Append('\n');
                    for (var t = 0; t < tabdepth; t++) sb.Append(yamltab);
                    sb.Append(yamltab).Append("- ");
                    WriteYaml(sb, item, tabdepth + 1);
                }
                return;
            case string s:
                if (s.AsSpan().IndexOfAny(strescape) >= 0) AppendJsonString(sb, s);
                else sb.Append(s);
                return;
            default:
                AppendRoundedScalar(sb, obj);
                return;
        }
    }

    /// <summary>
    /// True when no element is a dictionary, list, vector, quaternion or colour. Enums count as
    /// strings, since they are written as names.
    /// </summary>
    private static bool IsFlat(IList list, bool stringsAllowed)
    {
        foreach (var item in list)
        {
            if (item is JsonDict or IList || IsProgramList(item)) return false;
            if (!stringsAllowed && item is string or Enum) return false;
        }
        return true;
    }

    // Vectors and colours turn into lists when written.
    private static bool IsProgramList(object? v) => v is Vector2 or Vector3 or Vector4 or Quaternion or Color or Color32;

    private static bool IsProgramKind(object? v) => IsProgramList(v) || v is Enum;

    /// <summary>Scalars of the formatting writers: doubles rounded to four decimals.</summary>
    private static void AppendRoundedScalar(StringBuilder sb, object? obj)
    {
        if (obj is double d)
        {
            // No ".0" is added here: 3.0 is written as 3, unlike in the compact writer.
            if (!double.IsFinite(d)) sb.Append("null");
            else sb.Append(RoundedText(d));
        }
        else if (obj is float f)
            AppendFloating(sb, f, f.ToString("R", CultureInfo.InvariantCulture));
        else
            AppendScalar(sb, obj);
    }

    /// <summary>
    /// Scales, rounds halves away from zero and scales back: 1.23456 becomes 12345.6, then 12346,
    /// then 1.2346.
    /// </summary>
    internal static string RoundedText(double d)
    {
        // Beyond 1e15 there are no decimals left to round, and scaling could overflow.
        var r = Math.Abs(d) < 1e15 ? Math.Round(d * 10000.0, MidpointRounding.AwayFromZero) / 10000.0 : d;
        // Also catches negative zero: -0.00004 rounds to -0, which equals 0 but would print as
        // "-0".
        if (r == 0) return "0";
        // The shortest text that reads back as r, exponent spelled out: a custom pattern such as
        // "0.####" would cut the value to 15 significant digits.
        return PlainDecimal(r.ToString("R", CultureInfo.InvariantCulture));
    }

    /// <summary>"1.5E+20" as "150000000000000000000", "2.5E-05" as "0.000025"; text without exponent unchanged.</summary>
    private static string PlainDecimal(string text)
    {
        var e = text.IndexOf('E');
        if (e < 0) return text;
        var exponent = int.Parse(text.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var mantissa = text.AsSpan(0, e);
        // The sign is set aside because the position below is counted in digits; it is put back at
        // the end.
        var negative = mantissa[0] == '-';
        if (negative) mantissa = mantissa[1..];
        var dot = mantissa.IndexOf('.');
        var digits = dot < 0 ? mantissa.ToString() : string.Concat(mantissa[..dot], mantissa[(dot + 1)..]);
        // point is where the decimal point falls, in digits from the left. "2.5E-05" has digits
        // "25" and point 1 - 5 = -4, so four zeros go in front: 0.000025. "1.5E+20" has point 21,
        // so 19 zeros follow "15". A point inside the digits splits them: "1.234E+2" gives 123.4.
        var point = (dot < 0 ? mantissa.Length : dot) + exponent;
        var plain = point <= 0 ? "0." + new string('0', -point) + digits
            : point >= digits.Length ? digits + new string('0', point - digits.Length)
            : digits[..point] + "." + digits[point..];
        return negative ? "-" + plain : plain;
    }

    /// <summary>
    /// Callers handle double and float beforehand; one arriving here would fall to the default case
    /// and be written in quotes.
    /// </summary>
    private static void AppendScalar(StringBuilder sb, object? obj)
    {
        switch (obj)
        {
            case null: sb.Append("null"); break;
            case string s: AppendJsonString(sb, s); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case long or int or short or sbyte or byte or ushort or uint or ulong or decimal:
                sb.Append(((IFormattable)obj).ToString(null, CultureInfo.InvariantCulture));
                break;
            // A value of no JSON kind is written as its text, quoted, so the output stays JSON.
            default: AppendJsonString(sb, obj.ToString() ?? ""); break;
        }
    }
}
