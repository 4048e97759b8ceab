using System.Text.RegularExpressions;
using Kiro.Utility;

// The text table as players meet it: every key the game asks for is there, in seven languages,
// really translated, with the same placeholders and markup in each, and worded for a mouse.
public class TextTableTests
{
    static readonly string DataDir = Path.Combine(AppContext.BaseDirectory, "resources", "Data");
    static readonly string[] Languages = { "en", "fr", "de", "it", "es", "ru", "jp" };

    // Cells that rightly read as in English: symbols and bare placeholders, words the language
    // shares with English, and the unit abbreviations of the unit list.
    static readonly HashSet<string> SameAsEnglish = new()
    {
        "GOLDINFO", "ENDRTI", "CHEX",
        "MES_OK.fr", "MES_OK.de", "MES_OK.it", "MES_OK.jp",
        "DST.fr", "BMB.de", "ARMY0.de", "ARMY0.es", "US00.fr", "WP.fr",
        "MES_UNITINFO.de", "MES_UNITINFO.it", "MES_UNITINFO.es", "EDIT_TERRAIN.fr",
    };

    // "Tap" and its kin in the languages where the word cannot mean anything else.
    static readonly (string lang, Regex word)[] TouchWords =
    {
        ("en", new Regex(@"\btap(s|ped|ping)?\b", RegexOptions.IgnoreCase)),
        ("fr", new Regex(@"\btouch(e|ez|er)\b", RegexOptions.IgnoreCase)),
        ("de", new Regex(@"\btipp(en|e|t)\b", RegexOptions.IgnoreCase)),
        ("ru", new Regex(@"\bкосн", RegexOptions.IgnoreCase)),
        ("jp", new Regex("タップ")),
    };

    static readonly Regex Placeholder = new(@"\{\d+(:[^}]*)?\}");
    static readonly Regex Tag = new(@"</?[a-z]+(=[^>]*)?>");

    static JsonDict Table()
    {
        var root = JsonReader.Parse(File.ReadAllText(Path.Combine(DataDir, "text.json"))) as JsonDict;
        Assert.NotNull(root);
        return root!;
    }

    static IEnumerable<(string key, List<string> row)> Rows() =>
        Table().Where(e => e.Key.Length > 0)
            .Select(e => (e.Key, (e.Value as List<object?> ?? new List<object?>()).Select(v => v as string ?? "").ToList()));

    static string SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Hexfront.slnx"))) return Path.Combine(dir.FullName, "src");
        throw new InvalidOperationException("source tree not found above " + AppContext.BaseDirectory);
    }

    // Keys written in the code: passed to a text lookup or a text binding, or a message key;
    // a literal followed by "+" is the first part of a key made at run time.
    static readonly Regex[] KeyInCode =
    {
        new(@"\b(?:Text|SetTextId)\(\s*""([A-Za-z][A-Za-z0-9_]*)""\s*\)"),
        new(@"\btextId\s*=\s*""([A-Za-z][A-Za-z0-9_]*)""(?!\s*\+)"),
        new(@"""((?:MES|UI)_[A-Z0-9_]+)""(?!\s*\+)"),
    };

    [Fact]
    public void EveryKeyTheCodeUsesIsInTheTable()
    {
        var table = Table();
        var faults = new List<string>();
        var files = Directory.GetFiles(SourceRoot(), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)
                && !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar));
        var found = 0;
        foreach (var file in files)
        {
            var text = File.ReadAllText(file);
            foreach (var re in KeyInCode)
                foreach (Match m in re.Matches(text))
                {
                    found++;
                    if (!table.ContainsKey(m.Groups[1].Value)) faults.Add($"{Path.GetFileName(file)} uses {m.Groups[1].Value}");
                }
        }
        Assert.True(found > 0, "the scan found no key at all: the patterns no longer match the code");
        Assert.Empty(faults.Distinct());
    }

    [Fact]
    public void EveryRowHasSevenTranslatedCells()
    {
        var header = (Table()[""] as List<object?> ?? new List<object?>()).Select(v => v as string).ToArray();
        Assert.Equal(Languages, header);
        var faults = new List<string>();
        foreach (var (key, row) in Rows())
        {
            if (row.Count != Languages.Length || row.Any(c => c.Trim().Length == 0)) { faults.Add("incomplete " + key); continue; }
            for (var i = 1; i < Languages.Length; i++)
                if (row[i] == row[0] && !SameAsEnglish.Contains(key) && !SameAsEnglish.Contains(key + "." + Languages[i]))
                    faults.Add($"{key}.{Languages[i]} is the English text");
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void PlaceholdersTagsAndIconsMatchTheEnglishText()
    {
        static string Marks(string s) =>
            string.Join(" ", Placeholder.Matches(s).Select(m => m.Value).Order(StringComparer.Ordinal)) + " | " +
            string.Join(" ", Tag.Matches(s).Select(m => m.Value).Order(StringComparer.Ordinal)) + " | " +
            string.Concat(s.Where(c => c >= '\uE000' && c <= '\uF8FF').Order());
        var faults = new List<string>();
        foreach (var (key, row) in Rows())
            for (var i = 1; i < row.Count; i++)
                if (Marks(row[i]) != Marks(row[0])) faults.Add($"{key}.{Languages[i]}: {Marks(row[i])} against {Marks(row[0])}");
        Assert.Empty(faults);
    }

    [Fact]
    public void TextsSayClickNotTap()
    {
        var faults = new List<string>();
        foreach (var (key, row) in Rows())
            foreach (var (lang, word) in TouchWords)
            {
                var i = Array.IndexOf(Languages, lang);
                if (i < row.Count && word.IsMatch(row[i])) faults.Add($"{key}.{lang}: {row[i]}");
            }
        Assert.Empty(faults);
    }

    // The table is one JSON object with one row per line; a key written twice would silently
    // lose one of its rows.
    [Fact]
    public void NoKeyIsWrittenTwice()
    {
        var keys = File.ReadLines(Path.Combine(DataDir, "text.json"))
            .Select(l => Regex.Match(l, "^\\s*\"((?:[^\"\\\\]|\\\\.)*)\"\\s*:"))
            .Where(m => m.Success).Select(m => m.Groups[1].Value).ToList();
        Assert.Empty(keys.GroupBy(k => k).Where(g => g.Count() > 1).Select(g => g.Key));
    }
}
