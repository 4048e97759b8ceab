using Kiro.Utility;

// Shared fixture data for the rules tests: the small master data and map dictionaries built in code.
internal static class Fixture
{
    private static readonly string Dir = Path.Combine(AppContext.BaseDirectory, "fixtures");

    public static JsonDict Json(string fileName) => (JsonDict)JsonReader.Parse(File.ReadAllText(Path.Combine(Dir, fileName)))!;

    public static JsonDict Parse(string text) => (JsonDict)JsonReader.Parse(text)!;

    /// <summary>Loads the fixture master data into the class-wide tables (tests share them, so every test class calls this).</summary>
    public static void UseMaster()
    {
        Assert.True(GameData.SetMasterData(Json("master.json")), GameData.MasterError);
    }

    /// <summary>A map dictionary from terrain rows written as letter+height pairs ("P0F1...") and unit entries.</summary>
    public static JsonDict Map(string[] rows, object?[] armies, params JsonDict[] units)
    {
        var width = rows[0].Length / 2;
        var header = "**" + string.Concat(Enumerable.Range(0, width).Select(i => i.ToString("00")));
        var map = new List<object?> { header };
        for (var z = 0; z < rows.Length; z++) map.Add(z.ToString("00") + rows[z]);
        return new JsonDict
        {
            ["map"] = map,
            ["army"] = armies.ToList(),
            ["unit"] = units.Select(u => (object?)u).ToList(),
        };
    }

    /// <summary>A map of one terrain everywhere.</summary>
    public static string[] Flat(int w, int h, string chip = "P0") => Enumerable.Repeat(string.Concat(Enumerable.Repeat(chip, w)), h).ToArray();

    public static JsonDict U(string t, int s, int x, int z, params (string key, object? value)[] extra)
    {
        var d = new JsonDict { ["t"] = t, ["s"] = (long)s, ["x"] = (long)x, ["z"] = (long)z };
        foreach (var (k, v) in extra) d[k] = v is int i ? (long)i : v;
        return d;
    }

    public static object?[] Armies(int n, int gold = 1000) =>
        Enumerable.Range(0, n).Select(_ => (object?)new JsonDict { ["g"] = (long)gold }).ToArray();

    /// <summary>A loaded battle (not started unless asked), with the load commands drained.</summary>
    public static GameData Battle(JsonDict map, bool start = false, int player = 1)
    {
        var gd = new GameData();
        Assert.True(gd.Load(map, start, player), gd.LastError);
        Drain(gd);
        return gd;
    }

    public static List<GameData.Command> Drain(GameData gd)
    {
        var list = new List<GameData.Command>();
        for (var c = gd.GetCommand(); c.cmd != GameData.Command.Cmd.None; c = gd.GetCommand()) list.Add(c);
        return list;
    }

    public static string Kinds(IEnumerable<GameData.Command> cmds) => string.Join(" ", cmds.Select(c => c.cmd.ToString()));

    public static int Hex(GameData gd, int x, int z) => gd.map.GetHexId(x, z);
}
