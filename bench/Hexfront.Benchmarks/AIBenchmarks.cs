/*
 * Plays a new two-army map forward until side 1 is to move in the wanted turn, and keeps that
 * position as a dictionary. Load rebuilds a game from it before each iteration, and the benchmarks
 * then play side 1's turn to its end. TimedSteps leaves its step times in stepRuns for Report to
 * summarize at cleanup. AIBenchMap makes the map from the stress map's units and terrain, filling
 * the hexes around each headquarters.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Kiro;
using Kiro.Utility;

/// <summary>
/// The computer's thinking on the largest map: the 40 x 40 stress map with 60 units per side for
/// two armies, taken after some turns of play. FullTurn is one whole computer turn without
/// presentation; TimedSteps runs the same turn and prints the distribution of single ThinkAI steps.
/// Run: dotnet run -c Release --project bench/Hexfront.Benchmarks -- --filter '*AIBenchmarks*'
/// </summary>
[MemoryDiagnoser, MedianColumn, MaxColumn]
[InvocationCount(1)]
public class AIBenchmarks
{
    /// <summary>Turn of play the measured position is taken from.</summary>
    [Params(1, 8)]
    public int Turn;

    private JsonDict snapshot = null!;
    private GameData gd = null!;
    /// <summary>
    /// One inner list per TimedSteps call, in call order and in milliseconds; Report relies on that
    /// order to drop the early half.
    /// </summary>
    private readonly List<List<double>> stepRuns = new();

    [GlobalSetup]
    public void Setup()
    {
        var master = JsonReader.Parse(TextResource.Load("Data/masterJson")) as JsonDict
                     ?? throw new InvalidOperationException("master data missing");
        // Must come before Build, which looks up unit kinds and loads a game of its own.
        if (!GameData.SetMasterData(master)) throw new InvalidOperationException(GameData.MasterError);
        var map = AIBenchMap.Build(60);
        var g = Fresh(map, true);
        // One ThinkAI call is one step, and the side changes inside it, so the loop watches the
        // game state instead of counting calls.
        while (g.crntTurn < Turn || g.crntSide != 1)
        {
            if (g.m_armys.Count(a => a.active) <= 1) throw new InvalidOperationException("battle over before turn " + Turn);
            g.m_armys[g.crntSide].ThinkAI();
            g.m_command.Clear();
        }
        snapshot = g.CreateContinueData();
    }

    /// <summary>
    /// A finished game cannot be measured again: crntSide is no longer 1, so a second run would
    /// return 0 steps at once.
    /// </summary>
    [IterationSetup]
    public void Load() => gd = Fresh(snapshot, false);

    [Benchmark]
    public int FullTurn()
    {
        var steps = 0;
        var army = gd.m_armys[1];
        while (gd.crntSide == 1) { army.ThinkAI(); steps++; }
        return steps;
    }

    [Benchmark]
    public int TimedSteps()
    {
        var steps = 0;
        var army = gd.m_armys[1];
        var run = new List<double>();
        stepRuns.Add(run);
        while (gd.crntSide == 1)
        {
            var t0 = Stopwatch.GetTimestamp();
            army.ThinkAI();
            // The elapsed time is read before Add runs, so growth of the list stays out of the
            // step's time.
            run.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            steps++;
        }
        return steps;
    }

    [GlobalCleanup]
    public void Report()
    {
        // The later half of the runs: the first ones are the pilot and warm-up with cold code.
        var steps = stepRuns.Skip(stepRuns.Count / 2).SelectMany(r => r).OrderBy(v => v).ToList();
        var maxes = stepRuns.Skip(stepRuns.Count / 2).Select(r => r.Max()).OrderBy(v => v).ToList();
        stepRuns.Clear();
        if (steps.Count == 0) return;
        // Picks by rank from a sorted list without interpolating: at q = 0.5, 5 values give index
        // 2 and 4 values also index 2, the upper middle one. Min keeps q = 1 inside the list.
        double At(List<double> l, double q) => l[Math.Min(l.Count - 1, (int)(q * l.Count))];
        Console.WriteLine($"// AI steps (turn {Turn}): n={steps.Count} median={At(steps, 0.5):0.000} ms p90={At(steps, 0.9):0.000} ms " +
                          $"p99={At(steps, 0.99):0.000} ms max={steps[^1]:0.000} ms; slowest step per turn: median={At(maxes, 0.5):0.000} ms");
    }

    /// <summary>
    /// With start true, the last side is made current and the game's ChangeTurn hands over from it,
    /// which opens play. A snapshot already has its side to move, so only that army's ChangeTurn
    /// runs.
    /// </summary>
    private static GameData Fresh(JsonDict map, bool start)
    {
        var g = new GameData();
        if (!g.Load(map, false, 0)) throw new InvalidOperationException(g.LastError);
        for (var s = 1; s < g.m_armys.Length; s++) g.m_armys[s].mode = 2;
        if (start)
        {
            g.crntSide = g.m_armys.Length - 1;
            g.ChangeTurn();
        }
        else g.m_armys[g.crntSide].ChangeTurn();
        g.m_command.Clear();
        return g;
    }
}

/// <summary>The stress map kept to two armies (sides 1 and 2), each given a field army around its headquarters.</summary>
internal static class AIBenchMap
{
    /// <summary>
    /// Dealt out in a cycle, so 60 units are six rounds: 12 INF, 12 TNK and 6 of each other kind.
    /// </summary>
    private static readonly string[] Kinds = { "INF", "TNK", "ART", "INF", "RCN", "ATI", "AAG", "TNK", "SUP", "HTK" };

    /// <summary>`benchmap FILE [UNITS]`: writes the map (60 units a side by default), so that
    /// `./hexfront simulate --map FILE` plays the benchmarks' battle as the game runs it.</summary>
    public static int Write(string[] args)
    {
        if (args.Length < 1 || args.Length > 2)
        {
            Console.Error.WriteLine("usage: benchmap FILE [UNITS]");
            return 1;
        }
        var perSide = 60;
        // NumberStyles.None takes digits only, so "-5", "+5" and " 5" fail to parse; "0" parses
        // and is refused by the range test.
        if (args.Length == 2 && (!int.TryParse(args[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out perSide) || perSide < 1))
        {
            Console.Error.WriteLine("benchmap: UNITS must be a whole number from 1");
            return 1;
        }
        var master = JsonReader.Parse(TextResource.Load("Data/masterJson")) as JsonDict
                     ?? throw new InvalidOperationException("master data missing");
        if (!GameData.SetMasterData(master)) throw new InvalidOperationException(GameData.MasterError);
        File.WriteAllText(args[0], JsonOperation.objectToJson(Build(perSide)));
        return 0;
    }

    public static JsonDict Build(int perSide)
    {
        var src = JsonReader.Parse(TextResource.Load("Data/stress40")) as JsonDict
                  ?? throw new InvalidOperationException("stress map missing");
        var probe = new GameData();
        var units = new List<object?>();
        foreach (var o in (List<object?>)src["unit"]!)
        {
            var u = (JsonDict)o!;
            var side = JsonOperation.getInt(u, "s", 0);
            var building = UnitInfo.GetInfo(JsonOperation.getString(u, "t", "")).building;
            if (side > 2 && !building) continue;
            // Buildings of sides above 2 stay on the map under side 0, while their mobile units
            // were dropped just above.
            if (side > 2) u["s"] = 0L;
            units.Add(u);
        }
        // The dictionary holds the same units list that the placement loop appends to, so units
        // added after the probe has loaded still reach the returned map.
        var map = new JsonDict
        {
            ["map"] = src["map"],
            ["army"] = new List<object?> { new JsonDict { ["g"] = 3000L }, new JsonDict { ["g"] = 3000L } },
            ["unit"] = units,
        };
        if (!probe.Load(map, false, 0)) throw new InvalidOperationException(probe.LastError);
        var md = probe.m_map;
        var taken = new HashSet<int>();
        foreach (var u in probe.m_units)
            if (!u.info.building) taken.Add(md.GetHexId(u.x, u.z));
        for (var side = 1; side <= 2; side++)
        {
            var hq = probe.m_units.First(u => u.side == side && u.info.id == "HQ");
            // A hex id is x + z * mapx, so on a map 40 wide id 85 is x 5, z 2. Equal distances go
            // by id, which keeps the placement repeatable.
            var hexes = Enumerable.Range(0, md.mapx * md.mapz)
                .OrderBy(h => MapData.CalcLen(hq.x, hq.z, h % md.mapx, h / md.mapx)).ThenBy(h => h).ToList();
            var placed = 0;
            foreach (var h in hexes)
            {
                if (placed == perSide) break;
                // The kind follows the number placed, not the hex: a hex that refuses it is passed
                // over for good and the next hex is tried with the same kind. If the hexes run
                // out, the army stays smaller.
                var kind = UnitInfo.GetInfo(Kinds[placed % Kinds.Length]);
                var t = md.map[h].type;
                if (taken.Contains(h) || kind.mcost[t] < 1 || kind.mpass[t]) continue;
                if (probe.m_units.Any(u => u.info.building && md.GetHexId(u.x, u.z) == h)) continue;
                taken.Add(h);
                units.Add(new JsonDict { ["t"] = kind.id, ["s"] = (long)side, ["x"] = (long)(h % md.mapx), ["z"] = (long)(h / md.mapx) });
                placed++;
            }
        }
        return map;
    }
}
