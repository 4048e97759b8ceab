/*
 * Runs MapGenerator over consecutive seeds and takes each map through three stages: CheckStructure
 * reads the raw dictionary, GameData.Load applies the rules, and ArcadeMapCheck looks for routes
 * on the loaded map. A seed that fails one stage skips the later ones, and faults are gathered in
 * a list so that one run reports them together. The remaining tests pin which seed is chosen when
 * a map is rejected, and give the checks maps with known faults. Tests that load a map through the
 * rules call UseGameMasterData first, because master data is set on the GameData type and not on
 * an instance.
 */
using Kiro;
using Kiro.Utility;
using Xunit.Abstractions;
using BuildingType = MapGenerator.Building.Type;

/// <summary>
/// Generates a few hundred maps and checks each as the game will use it: a well-formed map
/// dictionary that the rules load against the game's own master data, 2 to 4 armies with one
/// headquarters each, and a way from every headquarters to an enemy one.
/// </summary>
public class MapgenSweepTests(ITestOutputHelper output)
{
    private const int FirstSeed = 1;

    // HEXFRONT_MAPGEN_SWEEP=N widens the sweep for a deeper look; the test run keeps it quick.
    private static readonly int Seeds =
        int.TryParse(Environment.GetEnvironmentVariable("HEXFRONT_MAPGEN_SWEEP"), out var n) && n > 0 ? n : 400;

    private static void UseGameMasterData()
    {
        var text = TextResource.Load("Data/masterJson");
        Assert.NotNull(text);
        // Arguments are evaluated left to right, so MasterError is read after SetMasterData has
        // run and describes this call.
        Assert.True(GameData.SetMasterData(JsonReader.Parse(text) as JsonDict), GameData.MasterError);
    }

    [Fact]
    public void EveryMapOfTheSweepLoadsAndEveryHeadquartersCanReachAnEnemy()
    {
        UseGameMasterData();
        var failures = new List<string>();
        var stats = new SweepStats();
        var g = new MapGenerator();
        for (var seed = FirstSeed; seed < FirstSeed + Seeds; seed++)
        {
            // With one attempt a rejected seed is reported as a failure; with more, the generator
            // could move on to a later seed and hide it.
            if (!g.GeneratePlayableMap(seed, attempts: 1))
            {
                failures.Add($"seed {seed}: not playable");
                continue;
            }
            var dict = g.GetTotalMapDictionary();
            var before = failures.Count;
            CheckStructure(seed, dict, failures);
            // CheckStructure returns nothing, so growth of the list is the sign of a fault. A
            // malformed map is not handed to the loader.
            if (failures.Count > before) continue;
            var gd = new GameData();
            if (!gd.Load(dict, true, 1))
            {
                failures.Add($"seed {seed}: refused by the rules: {gd.LastError}");
                continue;
            }
            var reach = ArcadeMapCheck.Check(gd.map, dict);
            if (reach.Stranded.Count > 0)
                failures.Add($"seed {seed}: headquarters at {string.Join(", ", reach.Stranded)} reach no enemy headquarters");
            // A map with a stranded headquarters is still counted here; maps that failed an
            // earlier stage are not.
            stats.Add(g, reach.NeedsTransport);
        }
        output.WriteLine(stats.Report());
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// Appends a message for each fault found and leaves the dictionary unchanged. The terrain rows
    /// are checked first, because the unit checks index into them.
    /// </summary>
    internal static void CheckStructure(int seed, JsonDict dict, List<string> failures)
    {
        void Fail(string what) => failures.Add($"seed {seed}: {what}");

        var rows = JsonOperation.getList(dict, "map", null)?.Select(r => r as string ?? "").ToList() ?? [];
        // A row is a two-character label followed by two characters per hex, so a header of 42
        // characters means a width of 20. With no rows the width is 0 and the height -1, which
        // fails the size check and skips the loop.
        var width = rows.Count > 0 ? rows[0].Length / 2 - 1 : 0;
        var height = rows.Count - 1;
        if (width is < 16 or > 31 || height is < 16 or > 31) Fail($"size {width} x {height}");
        if (rows.Count > 0 && rows[0] != "**" + string.Concat(Enumerable.Range(0, width).Select(x => x.ToString("00")))) Fail("header row " + rows[0]);
        for (var y = 0; y < height; y++)
        {
            var row = rows[y + 1];
            // The length is tested before any hex is read, so the indexing below stays inside the
            // row. Hex x has its letter at 2 + 2x and its height digit at 3 + 2x.
            if (row.Length != 2 + 2 * width || !row.StartsWith(y.ToString("00"), StringComparison.Ordinal)) Fail($"row {y}: {row}");
            else
                for (var x = 0; x < width; x++)
                    if (!MapGenerator.HexLetters.Contains(row[2 + 2 * x]) || row[3 + 2 * x] is < '0' or > '7') Fail($"hex {x},{y}: {row.Substring(2 + 2 * x, 2)}");
        }
        // Messages are appended in seed order, so the last one tells whether this seed already
        // failed. The colon keeps seed 1 from matching seed 12.
        if (failures.Count > 0 && failures[^1].StartsWith($"seed {seed}:", StringComparison.Ordinal)) return;

        var armies = JsonOperation.getList(dict, "army", null)?.Count ?? 0;
        if (armies is < 2 or > 4) Fail($"{armies} armies");
        // Sides count from 1 and side 0 is neutral, hence the extra slot.
        var hqPerSide = new int[armies + 1];
        var taken = new HashSet<(int, int)>();
        foreach (var u in JsonOperation.getList(dict, "unit", null) ?? [])
        {
            var t = JsonOperation.getString(u, "t", "");
            // A missing side or coordinate reads as -1, which the range checks below report.
            var s = JsonOperation.getInt(u, "s", -1);
            var x = JsonOperation.getInt(u, "x", -1);
            var z = JsonOperation.getInt(u, "z", -1);
            if (!Enum.TryParse<BuildingType>(t, out var kind) || kind == BuildingType.MAX) Fail($"unit kind {t}");
            if (s < 0 || s > armies) Fail($"{t} of side {s}");
            if (x < 0 || z < 0 || x >= width || z >= height)
            {
                Fail($"{t} off the map at {x},{z}");
                // The terrain lookup below would index outside the rows for this unit.
                continue;
            }
            if (!taken.Add((x, z))) Fail($"two buildings at {x},{z}");
            var letter = rows[z + 1][2 + 2 * x];
            var harbour = kind is BuildingType.WP or BuildingType.WF;
            // The comparison fails both ways: a harbour on any letter but X, and any other
            // building on X.
            if (harbour != (letter == 'X') || "WSBM".Contains(letter)) Fail($"{t} on terrain {letter} at {x},{z}");
            // The side is tested before it is used as an index; a neutral or unknown side is
            // reported instead of counted.
            if (kind == BuildingType.HQ && s >= 1 && s <= armies) hqPerSide[s]++;
            else if (kind == BuildingType.HQ) Fail($"headquarters of side {s}");
        }
        for (var side = 1; side <= armies; side++)
            if (hqPerSide[side] != 1) Fail($"side {side} has {hqPerSide[side]} headquarters");
    }

    // Walled-in headquarters of the wide sweep: a pit at water level ringed by cliffs, no air base in reach.
    [Theory]
    [InlineData(5588)]
    [InlineData(9604)]
    public void ArcadeSkipsASeedWhoseHeadquartersIsWalledIn(int seed)
    {
        UseGameMasterData();
        var g = new MapGenerator();
        Assert.True(g.GeneratePlayableMap(seed));
        Assert.Equal(seed, g.Seed);
        // Without the extra condition the generator accepts the seed itself, which shows that the
        // map is playable and only the connection is missing.
        Assert.False(ArcadeMapCheck.HeadquartersConnected(g));

        // The condition now takes part in accepting a map, so 5588 is passed over and 5589 is
        // taken.
        Assert.True(g.GeneratePlayableMap(seed, ArcadeMapCheck.HeadquartersConnected));
        Assert.Equal(seed + 1, g.Seed);
    }

    // The arcade's one rule for a seed: its own map when playable, else the next seed that is.
    [Theory]
    [InlineData(1234, 0)]
    [InlineData(46859, 1)]
    [InlineData(11880, 1)]
    [InlineData(5588, 1)]
    public void ArcadeMapsTakeTheSeedOrTheNextPlayableOne(int seed, int moves)
    {
        UseGameMasterData();
        var g = ArcadeMaps.Generate(seed);
        Assert.NotNull(g);
        // The moves value only separates staying from moving on; it is not compared with the
        // distance moved.
        if (moves == 0) Assert.Equal(seed, g.Seed);
        else Assert.True(g.Seed > seed);
        Assert.True(g.IsPlayable && ArcadeMapCheck.HeadquartersConnected(g));
        // Starting from the chosen seed must give that seed again, so a reported seed reproduces
        // its map.
        Assert.Equal(g.Seed, ArcadeMaps.Generate(g.Seed)!.Seed);
    }

    // The checks above must see real faults, or a passing sweep proves nothing.
    [Theory]
    [InlineData("second headquarters neutral", "side 2 has 0 headquarters")]
    [InlineData("building off the map", "off the map")]
    [InlineData("harbour inland", "on terrain")]
    [InlineData("short row", "row 3:")]
    [InlineData("two on one hex", "two buildings at")]
    public void StructureCheckNamesTheFault(string fault, string expected)
    {
        var g = new MapGenerator();
        Assert.True(g.GenerateMap(1));
        var dict = g.GetTotalMapDictionary();
        // These are the dictionary's own lists, so the edits below change what CheckStructure
        // reads.
        var units = (List<object?>)dict["unit"]!;
        var rows = (List<object?>)dict["map"]!;
        var hq2 = units.Cast<JsonDict>().First(u => (string)u["t"]! == "HQ" && (int)u["s"]! == 2);
        var city = units.Cast<JsonDict>().First(u => (string)u["t"]! == "CT");
        switch (fault)
        {
            case "second headquarters neutral": hq2["s"] = 0; break;
            // Columns run from 0 to Width - 1, so Width is the first one off the map.
            case "building off the map": city["x"] = g.Width; break;
            case "harbour inland": city["t"] = "WP"; break;
            // Index 4 is map row 3, because index 0 holds the header. Dropping two characters
            // removes one hex.
            case "short row": rows[4] = ((string)rows[4]!)[..^2]; break;
            case "two on one hex": city["x"] = hq2["x"]; city["z"] = hq2["z"]; break;
        }
        var failures = new List<string>();
        CheckStructure(1, dict, failures);
        // One edit can cause several messages: a neutral second headquarters also gives
        // "headquarters of side 0". The test therefore looks for the expected one among them.
        Assert.Contains(failures, f => f.StartsWith("seed 1: ", StringComparison.Ordinal) && f.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void ReachCheckFindsAHeadquartersCutOffByWaterWithoutHarbour()
    {
        UseGameMasterData();
        var map = new JsonDict
        {
            ["map"] = new List<object?> { "**0001020304", "00P1P1W0P1P1", "01P1P1W0P1P1" },
            ["army"] = new List<object?> { new JsonDict { ["g"] = 1000 }, new JsonDict { ["g"] = 1000 } },
            ["unit"] = new List<object?>
            {
                new JsonDict { ["t"] = "HQ", ["s"] = 1, ["x"] = 0, ["z"] = 0 },
                new JsonDict { ["t"] = "HQ", ["s"] = 2, ["x"] = 4, ["z"] = 1 },
            },
        };
        var gd = new GameData();
        Assert.True(gd.Load(map, true, 1), gd.LastError);
        var cut = ArcadeMapCheck.Check(gd.map, map);
        // Column 2 is water in both rows, so neither headquarters has a way across.
        Assert.Equal([(0, 0), (4, 1)], cut.Stranded);

        // An airport on the first shore gives a helicopter that can fly a soldier across.
        ((List<object?>)map["unit"]!).Add(new JsonDict { ["t"] = "AP", ["s"] = 0, ["x"] = 1, ["z"] = 1 });
        gd = new GameData();
        Assert.True(gd.Load(map, true, 1), gd.LastError);
        var flown = ArcadeMapCheck.Check(gd.map, map);
        // The airport at (1,1) shares a shore with (0,0) only, so (4,1) stays stranded.
        // NeedsTransport is set even though (0,0) now gets across.
        Assert.Equal([(4, 1)], flown.Stranded);
        Assert.True(flown.NeedsTransport);
    }

    private sealed class SweepStats
    {
        private int maps;
        /// <summary>
        /// Indexed directly by army count, so 4 is the highest count it can hold; slots 0 and 1 are
        /// not reported.
        /// </summary>
        private readonly int[] armies = new int[5];
        private readonly int[] kinds = new int[(int)BuildingType.MAX];
        private readonly List<int> islands = [];
        private readonly List<int> buildings = [];
        private int needTransport;

        public void Add(MapGenerator g, bool needsTransport)
        {
            maps++;
            armies[g.armys.Count]++;
            for (var k = 0; k < kinds.Length; k++) kinds[k] += g.BuildingCount(k);
            islands.Add(g.islands.Count);
            buildings.Add(g.buildings.Count);
            if (needsTransport) needTransport++;
        }

        /// <summary>
        /// Means divide totals by the number of maps added, as doubles so the fraction survives: 10
        /// of 400 maps gives 2.5%.
        /// </summary>
        public string Report() =>
            $"{maps} maps; armies 2/3/4: {armies[2]}/{armies[3]}/{armies[4]}; " +
            $"buildings per map {buildings.Min()}..{buildings.Max()} (mean {buildings.Average():0.0}); per kind (mean): " +
            string.Join(", ", Enumerable.Range(0, kinds.Length).Select(k => $"{(BuildingType)k} {kinds[k] / (double)maps:0.00}")) +
            $"; islands per map {islands.Min()}..{islands.Max()} (mean {islands.Average():0.0}); " +
            $"maps where some headquarters needs a transport: {needTransport * 100.0 / maps:0.0}%";
    }
}
