using System.Diagnostics;
using System.Globalization;
using Kiro;
using Kiro.Utility;

/// <summary>
/// How the computer's turn grows with the number of units: a plain map with N infantry a side,
/// timed over whole turns with the slowest single step. Too slow for BenchmarkDotNet at the large
/// sizes, so it is a plain timed run.
/// Run: dotnet run -c Release --project bench/Hexfront.Benchmarks -- scale [--units 1000,2000]
///        [--size 200] [--gap 4] [--turns 1] [--phases] [--write FILE]
/// With --sizes 40,64,100 it measures maps of those sizes instead, with --density (units a side per
/// hex, default 0.0375 as 60 a side on 40 x 40): load, the player's taps (move area of an own unit,
/// danger area of an enemy) and the computer's turns.
/// </summary>
public static class ScaleRun
{
    public static int Run(string[] args)
    {
        var counts = new List<int> { 1000, 2000, 4000, 8000 };
        int size = 200, gap = 4, turns = 1;
        var phases = false;
        string? write = null;
        List<int>? sizes = null;
        var density = 0.0375;
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            switch (args[i])
            {
                case "--units": counts = Next().Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList(); break;
                case "--size": size = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--gap": gap = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--turns": turns = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--phases": phases = true; break;
                case "--write": write = Next(); break;
                case "--sizes": sizes = Next().Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToList(); break;
                case "--density": density = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine("unknown argument " + args[i]); return 1;
            }
        }
        var master = JsonReader.Parse(TextResource.Load("Data/masterJson")) as JsonDict
                     ?? throw new InvalidOperationException("master data missing");
        if (!GameData.SetMasterData(master)) throw new InvalidOperationException(GameData.MasterError);
        // These maps go beyond what a battle accepts, to see how the work grows.
        GameData.mapSideLimit = int.MaxValue;
        if (sizes != null)
        {
            foreach (var sz in sizes) Sizes(sz, Math.Max(1, (int)(density * sz * sz)), gap, Math.Max(turns, 4));
            return 0;
        }

        foreach (var n in counts)
        {
            var map = PlainMap(size, n, gap);
            if (write != null)
            {
                var file = counts.Count == 1 ? write : Path.ChangeExtension(write, null) + "-" + n + Path.GetExtension(write);
                File.WriteAllText(file, JsonOperation.objectToJson(map));
                Console.WriteLine("wrote " + file);
                continue;
            }
            var t0 = Stopwatch.GetTimestamp();
            var gd = new GameData();
            if (!gd.Load(map, false, 0)) throw new InvalidOperationException(gd.LastError);
            for (var s = 1; s < gd.m_armys.Length; s++) gd.m_armys[s].mode = 2;
            gd.crntSide = gd.m_armys.Length - 1;
            gd.ChangeTurn();
            gd.m_command.Clear();
            var loadMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            for (var t = 0; t < turns && gd.m_armys.Count(a => a.active) > 1; t++)
                Turn(gd, n, loadMs, phases);
        }
        return 0;
    }

    private static void Turn(GameData gd, int n, double loadMs, bool phases)
    {
        var side = gd.crntSide;
        var army = gd.m_armys[side];
        var turn = gd.crntTurn;
        var steps = 0;
        double total = 0, max = 0;
        var byPhase = new Dictionary<string, double>();
        var hash = 14695981039346656037UL;
        while (gd.crntSide == side && gd.crntTurn == turn)
        {
            var what = army.stepUnit.Count > 0 && army.stepUnit.Peek() < 0 ? ((Army.AIPhase)army.stepUnit.Peek()).ToString() : "unit";
            var t0 = Stopwatch.GetTimestamp();
            army.ThinkAI();
            var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            total += ms;
            max = Math.Max(max, ms);
            byPhase[what] = byPhase.GetValueOrDefault(what) + ms;
            steps++;
            while (gd.m_command.Count > 0)
            {
                var c = gd.GetCommand();
                foreach (var v in new[] { (byte)c.cmd, c.value1, c.value2, (ushort)c.svalue1, (ushort)c.svalue2 })
                    for (var b = 0; b < 4; b++) hash = (hash ^ (byte)(v >> (8 * b))) * 1099511628211UL;
            }
        }
        Console.WriteLine($"units/side={n} hexes={gd.m_map.mapx}x{gd.m_map.mapz} side={side} turn={turn} load={loadMs:0} ms " +
                          $"turn={total:0} ms steps={steps} maxStep={max:0.0} ms hash={hash:x16}");
        if (phases)
            Console.WriteLine("  " + string.Join(" ", byPhase.Select(kv => $"{kv.Key}={kv.Value:0} ms")));
    }

    private static void Sizes(int size, int n, int gap, int turns)
    {
        var map = PlainMap(size, n, gap);
        var t0 = Stopwatch.GetTimestamp();
        var gd = new GameData();
        if (!gd.Load(map, false, 0)) throw new InvalidOperationException(gd.LastError);
        var loadMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        for (var s = 1; s < gd.m_armys.Length; s++) gd.m_armys[s].mode = 2;

        // The player's taps: the move area of an own unit, the danger area of an enemy.
        var taps = new List<double>();
        var units = gd.m_units;
        var step = Math.Max(1, units.Count / 60);
        for (var i = 0; i < units.Count; i += step)
        {
            if (units[i].info.building) continue;
            var t1 = Stopwatch.GetTimestamp();
            if (units[i].side == 1) gd.m_map.FillMoveMap(units, i, gd.fillMap, (int)GameData.MapBit.MOVE);
            else gd.m_map.FillCautionArea(units, i, gd.fillMap, (int)GameData.MapBit.CAUTION);
            taps.Add(Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
        }

        gd.crntSide = gd.m_armys.Length - 1;
        gd.ChangeTurn();
        gd.m_command.Clear();
        var turnMs = new List<double>();
        double maxStep = 0;
        for (var t = 0; t < turns && gd.m_armys.Count(a => a.active) > 1; t++)
        {
            var side = gd.crntSide;
            var turn = gd.crntTurn;
            double total = 0;
            while (gd.crntSide == side && gd.crntTurn == turn)
            {
                var t1 = Stopwatch.GetTimestamp();
                gd.m_armys[side].ThinkAI();
                var ms = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
                total += ms;
                maxStep = Math.Max(maxStep, ms);
                gd.m_command.Clear();
            }
            turnMs.Add(total);
        }
        taps.Sort();
        turnMs.Sort();
        Console.WriteLine($"map={size}x{size} units/side={n} load={loadMs:0.0} ms tap median={taps[taps.Count / 2]:0.00} ms max={taps[^1]:0.00} ms " +
                          $"turns={turnMs.Count} turn median={turnMs[turnMs.Count / 2]:0.0} ms max={turnMs[^1]:0.0} ms maxStep={maxStep:0.0} ms");
    }

    /// <summary>A size x size plain; each army a headquarters at its edge and n infantry in columns
    /// filled from its edge toward the middle, the two fronts `gap` columns apart when they meet there.</summary>
    public static JsonDict PlainMap(int size, int n, int gap)
    {
        var rows = new List<object?> { "**" + string.Concat(Enumerable.Repeat("00", size)) };
        var row = string.Concat(Enumerable.Repeat("P1", size));
        for (var z = 0; z < size; z++) rows.Add((z % 100).ToString("00", CultureInfo.InvariantCulture) + row);
        var units = new List<object?>
        {
            Unit("HQ", 1, 0, size / 2),
            Unit("HQ", 2, size - 1, size / 2),
        };
        // Columns nearest the middle first, so small armies stand close to each other.
        var columns = (size - gap) / 2;
        for (var side = 1; side <= 2; side++)
        {
            var placed = 0;
            for (var c = 0; c < columns && placed < n; c++)
            {
                var x = side == 1 ? columns - 1 - c : size - columns + c;
                for (var z = 0; z < size && placed < n; z++)
                {
                    if ((x == 0 || x == size - 1) && z == size / 2) continue;
                    units.Add(Unit("INF", side, x, z));
                    placed++;
                }
            }
            if (placed < n) throw new ArgumentException($"{n} units do not fit a side of a {size} x {size} map");
        }
        return new JsonDict
        {
            ["map"] = rows,
            ["army"] = new List<object?> { new JsonDict { ["g"] = 0L }, new JsonDict { ["g"] = 0L } },
            ["unit"] = units,
        };
    }

    private static JsonDict Unit(string t, int s, int x, int z) =>
        new() { ["t"] = t, ["s"] = (long)s, ["x"] = (long)x, ["z"] = (long)z };
}
