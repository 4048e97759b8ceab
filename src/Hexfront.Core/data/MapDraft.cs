using System.Globalization;
using System.Text;
using Kiro;
using Kiro.Utility;

/// <summary>
/// What the map editor needs of the game's data without any drawing: names its maps may take,
/// where they are stored, a blank map to start from, and what would make a map unplayable.
/// </summary>
public static class MapDraft
{
    public const int MinSize = 16, MaxSize = 40, MinArmies = 2, MaxArmies = 4;
    public const int MaxNameLength = 40;
    public const int DefaultGold = 3000;
    public const string Folder = "maps";

    /// <summary>Names are file names in the maps folder: letters, digits, "_" and "-" only.</summary>
    public static bool IsValidName(string? name) =>
        name != null && name.Length <= MaxNameLength && GameResource.IsValidMissionId(name);

    /// <summary>Where a map of that name lives in the data folder.</summary>
    public static string FileName(string name) => Folder + "/" + name + ".json";

    /// <summary>
    /// A blank map: plain land at height 1 with each army's headquarters in its own corner, so it can
    /// be played from the first stroke on.
    /// </summary>
    public static JsonDict NewMap(int width, int height, int armies, string plainLetter = "P")
    {
        width = Math.Clamp(width, MinSize, MaxSize);
        height = Math.Clamp(height, MinSize, MaxSize);
        armies = Math.Clamp(armies, MinArmies, MaxArmies);
        var rows = new List<object?>();
        var head = new StringBuilder("**");
        for (var x = 0; x < width; x++) head.Append((x % 100).ToString("00", CultureInfo.InvariantCulture));
        rows.Add(head.ToString());
        for (var z = 0; z < height; z++)
        {
            var row = new StringBuilder((z % 100).ToString("00", CultureInfo.InvariantCulture));
            for (var x = 0; x < width; x++) row.Append(plainLetter).Append('1');
            rows.Add(row.ToString());
        }
        var corners = new[] { (1, 1), (width - 2, height - 2), (width - 2, 1), (1, height - 2) };
        var armyList = new List<object?>();
        var units = new List<object?>();
        for (var s = 1; s <= armies; s++)
        {
            armyList.Add(new JsonDict { ["g"] = DefaultGold, ["d"] = new List<object?> { 15, 25 } });
            var (x, z) = corners[s - 1];
            units.Add(new JsonDict { ["t"] = "HQ", ["s"] = s, ["x"] = x, ["z"] = z });
        }
        var title = new JsonDict();
        foreach (var lang in TextData.Languages) title[lang] = "";
        return new JsonDict { ["title"] = title, ["army"] = armyList, ["map"] = rows, ["unit"] = units };
    }

    /// <summary>
    /// The map as it is saved: the battle's continue form at its start, without a turn in progress; a
    /// copy that later strokes on the live map leave alone.
    /// </summary>
    public static JsonDict SaveForm(GameData gd)
    {
        var d = (JsonDict)JsonOperation.copyObject(gd.CreateContinueData())!;
        d.Remove("side");
        d.Remove("turn");
        if (d.TryGetValue("army", out var a) && a is List<object?> armies)
            foreach (var army in armies)
                if (army is JsonDict e) e.Remove("r");
        return d;
    }

    /// <summary>What would make the map unplayable, one sentence each (in the current language); empty when it can be played.</summary>
    public static List<string> Problems(GameData gd)
    {
        var problems = new List<string>();
        var dict = SaveForm(gd);
        var hqs = new int[gd.armys.Length];
        foreach (var u in gd.units)
            if (u.enable && u.info.id == "HQ" && u.side > 0 && u.side < hqs.Length) hqs[u.side]++;
        for (var s = 1; s < hqs.Length; s++)
            if (hqs[s] == 0) problems.Add(Format("EDIT_NOHQ", s));
        var check = ArcadeMapCheck.Check(gd.map, dict);
        foreach (var (x, z) in check.Stranded)
        {
            var side = gd.units.FirstOrDefault(u => u.enable && u.info.id == "HQ" && u.x == x && u.z == z)?.side ?? 0;
            problems.Add(Format("EDIT_HQCUT", side, x, z));
        }
        return problems;
    }

    private static string Format(string key, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, TextData.Text(key), args);
}
