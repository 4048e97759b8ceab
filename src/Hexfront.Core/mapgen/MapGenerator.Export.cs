using System.Globalization;
using System.Text;
using Kiro.Utility;

public sealed partial class MapGenerator
{
    /// <summary>Terrain letter of each class, in class order.</summary>
    public const string HexLetters = "WSXBRPGDM";

    private static readonly (string lang, string word)[] TitleWords =
    [
        ("en", "Map"), ("fr", "Carte"), ("de", "Karte"), ("it", "Mappa"), ("es", "Mapa"), ("ru", "Карта"), ("jp", "マップ"),
    ];

    /// <summary>The generated map as a map dictionary: title, armies, terrain rows, seed and buildings.</summary>
    public JsonDict GetTotalMapDictionary()
    {
        var seedText = Seed.ToString(CultureInfo.InvariantCulture);
        var title = new JsonDict(TitleWords.Length);
        foreach (var (lang, word) in TitleWords) title[lang] = word + seedText;

        var army = new List<object?>(armys.Count);
        foreach (var _ in armys)
            army.Add(new JsonDict(2) { ["g"] = 1000, ["d"] = new List<object?> { 10, 20 } });

        var units = new List<object?>(buildings.Count);
        foreach (var b in buildings)
            units.Add(new JsonDict(4) { ["t"] = b.tp.ToString(), ["s"] = b.side, ["x"] = b.x, ["z"] = b.y });

        return new JsonDict(5)
        {
            ["title"] = title,
            ["army"] = army,
            ["map"] = GetMapRows(),
            ["seed"] = Seed,
            ["unit"] = units,
        };
    }

    /// <summary>The header row ("**" and two-digit column numbers) and one row per y: its number, then letter and height per hex.</summary>
    public List<object?> GetMapRows()
    {
        var rows = new List<object?>(Height + 1);
        var sb = new StringBuilder(2 + 2 * Width);
        sb.Append("**");
        for (var x = 0; x < Width; x++) AppendTwoDigits(sb, x);
        rows.Add(sb.ToString());
        for (var y = 0; y < Height; y++)
        {
            sb.Clear();
            AppendTwoDigits(sb, y);
            for (var x = 0; x < Width; x++)
            {
                sb.Append(HexLetters[map[x, y]]);
                sb.Append((char)('0' + hmap[x, y]));
            }
            rows.Add(sb.ToString());
        }
        return rows;
    }

    private static void AppendTwoDigits(StringBuilder sb, int v) => sb.Append(v.ToString("00", CultureInfo.InvariantCulture));
}
