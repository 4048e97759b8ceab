using System.Text;
using Kiro;
using Kiro.Utility;

/// <summary>Small battles for the computer-opponent tests: the fixture catalogue and a map builder.</summary>
internal static class AIWorld
{
    private static JsonDict? master;

    /// <summary>Loads the fixture catalogue (again, in case another test loaded a different one).</summary>
    public static void UseMaster()
    {
        master ??= (JsonDict)JsonReader.Parse(File.ReadAllText(Fixture("master.json")))!;
        Assert.True(GameData.SetMasterData(master), GameData.MasterError);
    }

    /// <summary>Loads the game's own catalogue from the resources.</summary>
    public static void UseGameMaster()
    {
        var gameMaster = JsonReader.Parse(TextResource.Load("Data/masterJson")) as JsonDict;
        Assert.True(GameData.SetMasterData(gameMaster), GameData.MasterError);
    }

    /// <summary>A battle on <paramref name="map"/> with the game's catalogue, every computer army hard, at the start of side 1's turn.</summary>
    public static GameData StartHard(JsonDict map)
    {
        UseGameMaster();
        var gd = new GameData();
        Assert.True(gd.Load(map, false, 0), gd.LastError);
        for (var s = 1; s < gd.m_armys.Length; s++)
        {
            gd.m_armys[s].mode = 2;
            gd.m_armys[s].aiLevel = AILevel.Hard;
        }
        gd.crntSide = gd.m_armys.Length - 1;
        gd.ChangeTurn();
        Drain(gd);
        return gd;
    }

    /// <summary>The battle on the map generated from the seed, with the game's own catalogue.</summary>
    public static GameData Generated(int seed)
    {
        UseGameMaster();
        var gen = new MapGenerator();
        Assert.True(gen.GeneratePlayableMap(seed));
        var gd = new GameData();
        Assert.True(gd.Load(gen.GetTotalMapDictionary(), false, 0), gd.LastError);
        return gd;
    }

    public static string Fixture(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var f = Path.Combine(dir.FullName, "tests", "Hexfront.Core.Tests", "fixtures", "ai", name);
            if (File.Exists(f)) return f;
        }
        throw new FileNotFoundException("fixture not found: " + name);
    }

    /// <summary>A map dictionary: rows of terrain letters (height 0), armies' gold, and units as
    /// (kind, side, x, z) with optional extra keys.</summary>
    public static JsonDict Map(string[] rows, int[] gold, params (string t, int s, int x, int z)[] units) =>
        Map(rows, gold, units.Select(u => Unit(u.t, u.s, u.x, u.z)).ToArray());

    public static JsonDict Map(string[] rows, int[] gold, JsonDict[] units)
    {
        var w = rows[0].Length;
        var map = new List<object?>();
        var header = new StringBuilder("**");
        for (var x = 0; x < w; x++) header.Append((x % 100).ToString("00"));
        map.Add(header.ToString());
        for (var z = 0; z < rows.Length; z++)
        {
            var row = new StringBuilder((z % 100).ToString("00"));
            foreach (var c in rows[z]) row.Append(c).Append('0');
            map.Add(row.ToString());
        }
        var armies = new List<object?>();
        foreach (var g in gold) armies.Add(new JsonDict { ["g"] = (long)g, ["p"] = 2L });
        return new JsonDict
        {
            ["map"] = map,
            ["army"] = armies,
            ["unit"] = units.Cast<object?>().ToList(),
        };
    }

    public static JsonDict Unit(string t, int s, int x, int z) =>
        new() { ["t"] = t, ["s"] = (long)s, ["x"] = (long)x, ["z"] = (long)z };

    /// <summary>Loads a battle with every army computer-controlled and starts turn 1 for side 1.</summary>
    public static GameData Start(JsonDict map, int idleSide = 0)
    {
        UseMaster();
        var gd = new GameData();
        Assert.True(gd.Load(map, false, 0), gd.LastError);
        for (var s = 1; s < gd.m_armys.Length; s++) gd.m_armys[s].mode = s == idleSide ? 1 : 2;
        gd.crntSide = gd.m_armys.Length - 1;
        gd.ChangeTurn();
        Drain(gd);
        return gd;
    }

    public static List<GameData.Command> Drain(GameData gd)
    {
        var list = new List<GameData.Command>();
        while (gd.m_command.Count > 0) list.Add(gd.GetCommand());
        return list;
    }

    /// <summary>Runs ThinkAI until the current computer turn has ended; returns its commands.</summary>
    public static List<GameData.Command> PlayTurn(GameData gd)
    {
        var side = gd.crntSide;
        var turn = gd.crntTurn;
        var army = gd.m_armys[side];
        var cmds = new List<GameData.Command>();
        for (var i = 0; i < 10000 && gd.crntSide == side && gd.crntTurn == turn; i++)
        {
            if (army.mode == 2) army.ThinkAI();
            else gd.ChangeTurn();
            cmds.AddRange(Drain(gd));
        }
        Assert.False(gd.crntSide == side && gd.crntTurn == turn, "the turn did not end");
        return cmds;
    }

    /// <summary>Steps side 1 until its units have acted (the buy marker is next).</summary>
    public static void PlanAndAct(GameData gd)
    {
        var army = gd.m_armys[gd.crntSide];
        army.ThinkAI(); // planning
        while (army.stepUnit.Count > 0)
        {
            var e = army.stepUnit.Peek();
            if (e == (int)Army.AIPhase.Buy) break;
            var u = e >= 0 ? gd.m_units[e] : null;
            if (u != null && (!u.enable || u.end || u.parentId >= 0)) army.stepUnit.Dequeue();
            else army.ThinkAI();
        }
        Drain(gd);
    }
}
