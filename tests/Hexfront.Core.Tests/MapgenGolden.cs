using System.Globalization;
using System.Text;
using Kiro.Utility;

/// <summary>
/// Golden files of generated maps: an indented JSON form with one map row, army or building per
/// line, so a mismatch shows as a short list of differing lines.
/// Set HEXFRONT_UPDATE_GOLDEN=1 to rewrite the files after an intended change of output.
/// </summary>
internal static class MapgenGolden
{
    public static bool Updating => Environment.GetEnvironmentVariable("HEXFRONT_UPDATE_GOLDEN") == "1";

    /// <summary>The fixture folder in the source tree (for updates): found above the test binary.</summary>
    public static string SourceFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Hexfront.slnx")))
                return Path.Combine(dir.FullName, "tests", "Hexfront.Core.Tests", "fixtures", "mapgen");
        throw new DirectoryNotFoundException("no Hexfront.slnx above " + AppContext.BaseDirectory);
    }

    public static string BinaryFolder => Path.Combine(AppContext.BaseDirectory, "fixtures", "mapgen");

    /// <summary>Compares the text with the stored file (or rewrites it when updating); fails with the differing lines.</summary>
    public static void AssertMatches(string fileName, string actual)
    {
        if (Updating)
        {
            Directory.CreateDirectory(SourceFolder());
            File.WriteAllText(Path.Combine(SourceFolder(), fileName), actual);
            return;
        }
        var path = Path.Combine(BinaryFolder, fileName);
        Assert.True(File.Exists(path), $"missing golden file {fileName}; run with HEXFRONT_UPDATE_GOLDEN=1 to create it");
        var expected = File.ReadAllText(path).Replace("\r\n", "\n");
        if (expected == actual) return;
        Assert.Fail($"{fileName} differs from the generated output " +
                    "(if the change is intended, rerun with HEXFRONT_UPDATE_GOLDEN=1 and review the diff):\n" + Diff(expected, actual));
    }

    /// <summary>Line diff of two texts: every differing line number with the expected and the actual line, at most 40.</summary>
    public static string Diff(string expected, string actual)
    {
        var e = expected.Split('\n');
        var a = actual.Split('\n');
        var sb = new StringBuilder();
        var shown = 0;
        var differing = 0;
        for (var i = 0; i < Math.Max(e.Length, a.Length); i++)
        {
            var el = i < e.Length ? e[i] : "<none>";
            var al = i < a.Length ? a[i] : "<none>";
            if (el == al) continue;
            differing++;
            if (shown++ >= 40) continue;
            sb.Append("line ").Append(i + 1).Append('\n');
            sb.Append("  - ").Append(el).Append('\n');
            sb.Append("  + ").Append(al).Append('\n');
        }
        sb.Append(differing).Append(" line(s) differ");
        return sb.ToString();
    }

    public static string Render(object? value)
    {
        var sb = new StringBuilder();
        Write(sb, value, "");
        sb.Append('\n');
        return sb.ToString();
    }

    // One line for a list of numbers and for a dictionary of plain values and such lists;
    // everything else one element per line.
    private static bool Plain(object? v) => v is not JsonDict and not List<object?>;

    private static bool Inline(object? v) => v switch
    {
        JsonDict d => d.Values.All(x => Plain(x) || x is List<object?> && Inline(x)),
        List<object?> l => l.All(x => Plain(x) && x is not string),
        _ => true,
    };

    private static void Write(StringBuilder sb, object? v, string indent)
    {
        switch (v)
        {
            case JsonDict d:
            {
                var inline = Inline(d);
                sb.Append('{');
                var first = true;
                foreach (var (key, value) in d)
                {
                    if (!first) sb.Append(inline ? ", " : ",");
                    if (!inline) sb.Append('\n').Append(indent).Append("  ");
                    String(sb, key);
                    sb.Append(": ");
                    Write(sb, value, indent + "  ");
                    first = false;
                }
                if (!inline && !first) sb.Append('\n').Append(indent);
                sb.Append('}');
                break;
            }
            case List<object?> l:
            {
                var inline = Inline(l);
                sb.Append('[');
                for (var i = 0; i < l.Count; i++)
                {
                    if (i > 0) sb.Append(inline ? ", " : ",");
                    if (!inline) sb.Append('\n').Append(indent).Append("  ");
                    Write(sb, l[i], indent + "  ");
                }
                if (!inline && l.Count > 0) sb.Append('\n').Append(indent);
                sb.Append(']');
                break;
            }
            case string s:
                String(sb, s);
                break;
            case null:
                sb.Append("null");
                break;
            case bool b:
                sb.Append(b ? "true" : "false");
                break;
            case IFormattable f:
                sb.Append(f.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                throw new ArgumentException("unexpected value in a map dictionary: " + v.GetType());
        }
    }

    private static void String(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            if (c == '"' || c == '\\') sb.Append('\\').Append(c);
            else if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        sb.Append('"');
    }
}
