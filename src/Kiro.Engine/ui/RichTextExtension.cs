/*
 * Two separate paths handle the markup here. Cutting, stripping and counting take a caller's list
 * of tag names and treat other markup as visible text. Expansion looks up callbacks in the shared
 * table filled by AddMarkupTag, so registration must come before ProcessMarkup. ProcessMarkup
 * hands each callback attributes parsed by GetParams, and a callback can pass its text and those
 * attributes to ProcArgAndEnc, which may call ProcessMarkup again on attribute values. Both paths
 * find a tag's name through TagName, with case-sensitive comparison.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Kiro.Utility;

/// <summary>
/// Helpers for texts carrying angle-bracket markup (colour, size, bold, italic): cutting by visible
/// characters with balanced tags, stripping, counting, custom tags expanded through callbacks, and
/// XML entity encoding. Class-wide only.
/// </summary>
public static class RichTextExtension
{
    /// <summary>Custom tag callback: (inner text, tag name, attributes, context) to the replacement, or null to keep the markup.</summary>
    public delegate string? replaceMarkup(string value, string tag, Dictionary<string, string> param, object? context);

    /// <summary>
    /// The lazy match ends at the first "&gt;", so a "&gt;" inside an attribute value must be
    /// written as an entity. "." does not match a line feed, so markup broken across lines is not
    /// found by this pattern.
    /// </summary>
    public static readonly Regex makupRegex = new("<(?<v>.*?)>", RegexOptions.CultureInvariant);
    /// <summary>
    /// Can match an empty name, so TagName gives "" for "&lt;&gt;" instead of failing.
    /// </summary>
    public static readonly Regex inmarkRegex = new(@"[/]?(?<tag>[^\s=]*)", RegexOptions.CultureInvariant);
    public static readonly string[] UguiSupportedTags = ["color", "size", "b", "i", "material", "quad"];

    /// <summary>
    /// Shared by all threads; changes and lookups take a lock on the dictionary itself.
    /// </summary>
    private static readonly Dictionary<string, replaceMarkup> registTag = new(StringComparer.Ordinal);

    public static bool IsSupportedTag(string tag, IReadOnlyList<string> supportedTags)
    {
        for (var i = 0; i < supportedTags.Count; i++)
            if (string.Equals(supportedTags[i], tag, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The tag name of a markup's inner text ("/b" and "b" both give "b", "color=red" gives "color").</summary>
    public static string TagName(string inner) => inmarkRegex.Match(inner).Groups["tag"].Value;

    public static string RemoveMarkup(string text, IReadOnlyList<string> supportedTags)
    {
        // Null becomes "", and text without "<" skips the regex.
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0) return text ?? "";
        // Only the supported markup goes, the text between tags stays: with "b" supported,
        // "a<b>c</b><x>" gives "ac<x>".
        return makupRegex.Replace(text, m => IsSupportedTag(TagName(m.Groups["v"].Value), supportedTags) ? "" : m.Value);
    }

    /// <summary>
    /// Counts UTF-16 units, so a surrogate pair counts as 2.
    /// </summary>
    public static int Length(string text, IReadOnlyList<string> supportedTags) => RemoveMarkup(text, supportedTags).Length;

    /// <summary>
    /// `length` visible characters from visible index `startIndex`; supported tags open at the cut are
    /// re-opened in front and every tag still open at the end is closed. Unsupported markup counts as text.
    /// </summary>
    public static string Substring(string text, int startIndex, int length, IReadOnlyList<string> supportedTags)
    {
        if (string.IsNullOrEmpty(text) || length == 0) return "";
        // A negative length means the rest of the text; text.Length is enough because there cannot
        // be more visible characters than that.
        if (length < 0) length = text.Length;
        var skip = Math.Max(0, startIndex);
        var stack = new List<(string name, string inner)>();
        var sb = new StringBuilder();
        var copying = false;

        // One visible character; false once `length` is used up.
        bool Visible(char c)
        {
            // Skipped characters do not use up the length.
            if (skip > 0) { skip--; return true; }
            if (!copying)
            {
                copying = true;
                // Tags opened before the cut were only pushed, not copied. They are written here
                // from the outermost inwards with their attributes, so "color=red" keeps its
                // value.
                foreach (var (_, inner) in stack) sb.Append('<').Append(inner).Append('>');
            }
            sb.Append(c);
            return --length > 0;
        }

        var i = 0;
        while (i < text.Length && length > 0)
        {
            var c = text[i];
            if (c != '<')
            {
                if (!Visible(c)) break;
                i++;
                continue;
            }
            var end = text.IndexOf('>', i + 1);
            if (end < 0) break; // an unterminated markup is never copied
            var closing = end > i + 1 && text[i + 1] == '/';
            var inner = text.Substring(closing ? i + 2 : i + 1, end - (closing ? i + 2 : i + 1));
            // The name stops at a space or "=", so "color=red" is the colour tag and not visible text.
            var name = TagName(inner);
            if (IsSupportedTag(name, supportedTags))
            {
                if (closing)
                {
                    // Before copying starts, a closing tag only affects the stack; its opening tag
                    // has not been written either.
                    if (copying) sb.Append(text, i, end - i + 1);
                    if (stack.Count > 0 && stack[^1].name == name) stack.RemoveAt(stack.Count - 1);
                }
                else
                {
                    stack.Add((name, inner));
                    if (copying) sb.Append(text, i, end - i + 1);
                }
            }
            else
            {
                var stopped = false;
                // Unsupported markup is spent character by character, brackets included: "<x>"
                // uses 3 of the length and can be cut in the middle.
                for (var k = i; k <= end; k++)
                    if (!Visible(text[k])) { stopped = true; break; }
                if (stopped) break;
            }
            i = end + 1;
        }
        if (!copying) return "";
        // Closes from the innermost outwards so the tags nest properly, using the bare name
        // without attributes.
        for (var k = stack.Count - 1; k >= 0; k--) sb.Append("</").Append(stack[k].name).Append('>');
        return sb.ToString();
    }

    /// <summary>
    /// The ampersand must be replaced first; otherwise the "&amp;" of a fresh "&amp;lt;" would be
    /// encoded again into "&amp;amp;lt;".
    /// </summary>
    public static string xmlEncode(string src) =>
        src.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;").Replace("\"", "&quot;").Replace("'", "&apos;");

    /// <summary>
    /// The ampersand comes last, the reverse of xmlEncode, so "&amp;amp;lt;" decodes to "&amp;lt;"
    /// and not on to "&lt;".
    /// </summary>
    public static string xmlDecode(string src) =>
        src.Replace("&lt;", "<").Replace("&gt;", ">").Replace("&quot;", "\"").Replace("&apos;", "'").Replace("&amp;", "&");

    /// <summary>
    /// Registering a name again replaces its callback.
    /// </summary>
    public static void AddMarkupTag(string tag, replaceMarkup func)
    {
        lock (registTag) registTag[tag] = func;
    }

    /// <summary>Drops every custom tag; for tests and restarts.</summary>
    internal static void ClearMarkupTags()
    {
        lock (registTag) registTag.Clear();
    }

    private static replaceMarkup? FindTag(string name)
    {
        // The lock covers the lookup only; the callback runs after it is released, so a slow
        // callback does not block other threads.
        lock (registTag) return registTag.TryGetValue(name, out var f) ? f : null;
    }

    /// <summary>Expands registered custom tags; replacements are not scanned again.</summary>
    public static string ProcessMarkup(string text, object? context)
    {
        if (registTag.Count == 0 || string.IsNullOrEmpty(text)) return text;
        var pos = 0;
        while (pos < text.Length)
        {
            var m = makupRegex.Match(text, pos);
            if (!m.Success) break;
            var inner = m.Groups["v"].Value;
            // A closing tag yields the same name as its opening tag, so the callback runs for both
            // and can tell them apart by the leading "/" in the inner text.
            var name = TagName(inner);
            string? result = null;
            var func = FindTag(name);
            if (func != null)
            {
                var attr = inner.Length > name.Length ? inner.Substring(name.Length) : "";
                // Drops the slash of a self-closing tag, so in "<x a=1/>" the value of a is "1"
                // and not "1/".
                if (attr.EndsWith('/')) attr = attr[..^1];
                result = func(inner, name, GetParams(attr), context);
            }
            if (result != null)
            {
                text = text.Substring(0, m.Index) + result + text.Substring(m.Index + m.Length);
                // Continuing behind the replacement also prevents an endless loop when a callback
                // returns its own tag.
                pos = m.Index + result.Length;
            }
            else
                pos = m.Index + m.Length;
        }
        return text;
    }

    private static bool IsBlank(char c) => c == ' ' || c == '\t';

    /// <summary>Attribute list: names with quoted, unquoted or no values; a later duplicate wins.</summary>
    public static Dictionary<string, string> GetParams(string param)
    {
        // A list such as a="x y" b=2 c gives a as "x y", b as "2" and c as "". A null list gives
        // an empty dictionary.
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        var i = 0;
        var n = param?.Length ?? 0;
        while (i < n)
        {
            while (i < n && IsBlank(param![i])) i++;
            if (i >= n) break;
            var start = i;
            while (i < n && !IsBlank(param![i]) && param[i] != '=') i++;
            var name = xmlDecode(param!.Substring(start, i - start));
            while (i < n && IsBlank(param[i])) i++;
            var value = "";
            if (i < n && param[i] == '=')
            {
                i++;
                if (i < n && (param[i] == '"' || param[i] == '\''))
                {
                    var quote = param[i++];
                    var sb = new StringBuilder();
                    while (i < n && param[i] != quote)
                    {
                        // A backslash protects the next character from ending the value; both
                        // characters stay in the result.
                        if (param[i] == '\\' && i + 1 < n) sb.Append(param[i++]);
                        sb.Append(param[i++]);
                    }
                    // With no closing quote this moves i past n, which the i < n tests tolerate;
                    // the value is then everything up to the end.
                    i++; // the closing quote
                    // Entities are decoded only after the end is found, so "&quot;" can stand for
                    // the delimiter inside a value.
                    value = xmlDecode(sb.ToString());
                }
                else
                {
                    var vs = i;
                    while (i < n && !IsBlank(param[i]) && param[i] != '=') i++;
                    value = xmlDecode(param.Substring(vs, i - vs));
                }
            }
            result[name] = value;
        }
        return result;
    }

    /// <summary>An attribute as int, float or text, depending on its companion attribute name + "type".</summary>
    public static object? ProcArg(Dictionary<string, string> param, string aname)
    {
        if (!param.TryGetValue(aname, out var raw)) return null;
        // GetParams has already decoded entities, so a value written as "&lt;x&gt;" arrives as
        // "<x>" and is expanded if x is registered.
        var value = ProcessMarkup(raw, null);
        if (param.TryGetValue(aname + "type", out var type))
        {
            // A real number lets format specifiers work: with arg0 "5" and arg0type "int",
            // "{0:000}" gives "005". Text that does not parse counts as 0.
            if (type == "int") return int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var iv) ? iv : 0;
            if (type == "float") return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var fv) ? fv : 0f;
        }
        return value;
    }

    private static int IntArg(Dictionary<string, string> param, string name)
    {
        // The attribute must exist, since the indexer throws otherwise; callers test ContainsKey
        // first. Negative or unreadable numbers become 0.
        var v = ProcessMarkup(param[name], null);
        return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 0;
    }

    /// <summary>Formats, cuts and encodes a callback's replacement text from the tag's attributes.</summary>
    public static string ProcArgAndEnc(string replace, Dictionary<string, string>? param)
    {
        // The steps run in a fixed order: format, start, length, encoding. Encoding is last so
        // that a cut cannot split an escape sequence; "abcdef" with start 2 and length 3 is cut to
        // "cde" and then encoded.
        if (param == null) return replace;
        if (param.ContainsKey("arg0"))
        {
            // Arguments must be contiguous: counting stops at the first gap, so arg2 is ignored
            // when arg1 is missing.
            var count = !param.ContainsKey("arg1") ? 1 : !param.ContainsKey("arg2") ? 2 : !param.ContainsKey("arg3") ? 3 : 4;
            var args = new object?[count];
            for (var k = 0; k < count; k++) args[k] = ProcArg(param, "arg" + k);
            try { replace = string.Format(CultureInfo.InvariantCulture, replace, args); }
            catch (FormatException) { Log.Warning("Markup format string is malformed: " + replace); }
        }
        if (param.ContainsKey("start"))
        {
            var s = IntArg(param, "start");
            replace = s >= replace.Length ? "" : replace.Substring(s);
        }
        if (param.ContainsKey("length"))
        {
            var len = IntArg(param, "length");
            if (len < replace.Length) replace = replace.Substring(0, len);
        }
        if (param.TryGetValue("enc", out var enc))
        {
            // "url2" escapes twice, turning a space into "%2520". "json" must double backslashes
            // first, or those added by the later replacements would be doubled too. An unknown
            // name leaves the text unchanged.
            replace = enc switch
            {
                "url" => Uri.EscapeDataString(replace),
                "url2" => Uri.EscapeDataString(Uri.EscapeDataString(replace)),
                "base64" => Convert.ToBase64String(Encoding.UTF8.GetBytes(replace)),
                "json" => replace.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\r", "\\r").Replace("\t", "\\t").Replace("\"", "\\\""),
                _ => replace,
            };
        }
        return replace;
    }
}
