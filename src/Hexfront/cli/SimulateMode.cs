/*
 * Plays one battle between computer armies and reports it as text or JSON. Run reads all options
 * first, then loads the master data and the map from exactly one source, checks the options that
 * depend on the map, and passes everything to BattleRunner.Run in a BattleOptions. The map readers
 * share one convention: null means failure, with the reason in error. Exit codes tell refused
 * input (1) from a broken invariant (2).
 */
using System.Globalization;
using Kiro;
using Kiro.Utility;

/// <summary>`./hexfront simulate`: plays a whole battle between computer armies without a window.</summary>
public sealed class SimulateMode : ICliMode
{
    /// <summary>
    /// 16 &lt;&lt; 20 is 16,777,216 bytes, 16 MiB; ReadMapFile passes it on as the limit for a map
    /// file.
    /// </summary>
    private const long MaxMapBytes = 16 << 20;

    public string Name => "simulate";

    public string Usage =>
        "Usage: ./hexfront simulate (--map FILE | --mission ID | --seed N) [--turns N] [--idle SIDE] [--ai SIDE:LEVEL]... [--json] [--check] [--steps FILE] [--trace FILE]\n" +
        "  plays a battle with every army computer-controlled and reports the winner, turns,\n" +
        "  units bought and lost, gold, step timings and a hash of the command stream\n" +
        "  --map FILE     a map dictionary in a JSON file\n" +
        "  --mission ID   a mission of the game (resources/Data/ID.json)\n" +
        "  --seed N       the arcade map of seed N (the next playable seed when N gives none)\n" +
        "  --turns N      stop after turn N (default 200); the winner is then 0\n" +
        "  --idle SIDE    leave that army idle: it ends each turn at once\n" +
        "  --ai SIDE:LEVEL  that computer army plays at LEVEL, normal or hard (repeatable; default: the map's, normal)\n" +
        "  --json         one JSON object on standard output\n" +
        "  --check        check the invariants after every step; exit 2 when one breaks\n" +
        "  --steps FILE   write every computer step's time, what it worked on, and the collections\n" +
        "                 and JIT compilation within it, as tab-separated lines\n" +
        "  --trace FILE   write after each hard army's turn a line per unit: its move and its plan\n" +
        "  exit code: 0 battle finished, 1 input refused, 2 invariant broken";

    public int Run(string[] args)
    {
        // Null means the option was not given. The seed stays text until GenerateMap, which can
        // then quote it in its message.
        string? mapFile = null, mission = null, seedText = null;
        var opt = new BattleOptions();
        var json = false;
        string? stepsFile = null;
        string? traceFile = null;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Steps i forward past the value it returns, or gives null when the option is last,
            // which the cases below turn into a refusal.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--map": mapFile = Next(); if (mapFile == null) return Refuse("--map needs a file"); break;
                case "--mission": mission = Next(); if (mission == null) return Refuse("--mission needs an id"); break;
                case "--seed": seedText = Next(); if (seedText == null) return Refuse("--seed needs a number"); break;
                case "--turns":
                    // Parses straight into the options. A failed parse leaves 0 there, which does
                    // no harm because the method returns at once.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out opt.turns) || opt.turns < 1 || opt.turns > 100000)
                        return Refuse("--turns needs a whole number from 1 to 100000");
                    break;
                case "--idle":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out opt.idleSide) || opt.idleSide < 1)
                        return Refuse("--idle needs a side number from 1");
                    break;
                case "--ai":
                    var spec = Next();
                    if (!ParseLevel(spec, out var aiSide, out var level))
                        return Refuse($"--ai needs SIDE:LEVEL with a side number from 1 and LEVEL normal or hard, not '{spec}'");
                    // Assigning by key lets a later --ai for the same side replace an earlier one.
                    // Whether the side exists can't be checked until the map is loaded.
                    opt.levels[aiSide] = level;
                    break;
                case "--json": json = true; break;
                case "--check": opt.check = true; break;
                case "--steps": stepsFile = Next(); if (stepsFile == null) return Refuse("--steps needs a file"); break;
                case "--trace": traceFile = Next(); if (traceFile == null) return Refuse("--trace needs a file"); break;
                case "--help" or "-h": Console.WriteLine(Usage); return 0;
                default: return Refuse($"unknown argument '{a}'");
            }
        }
        // Counts the sources named, so none and several are refused by the same test, before any
        // data is loaded.
        var sources = (mapFile != null ? 1 : 0) + (mission != null ? 1 : 0) + (seedText != null ? 1 : 0);
        if (sources != 1) return Refuse("give exactly one of --map FILE, --mission ID or --seed N");

        GameResource.LoadMaster();
        if (GameResource.masterError != null) return Refuse(GameResource.masterError);

        JsonDict? map;
        string? error;
        if (mapFile != null) map = ReadMapFile(mapFile, out error);
        else if (mission != null) map = ReadMission(mission, out error);
        else map = GenerateMap(seedText!, out error);
        // Each reader sets error whenever it returns null, which is what the ! relies on; a new
        // reader must do the same.
        if (map == null) return Refuse(error!);

        // Sides count from 1, so the highest valid side equals the number of armies. A map with no
        // army list counts as 0 and refuses any side.
        if (opt.idleSide > 0 && opt.idleSide > (JsonOperation.getList(map, "army", null)?.Count ?? 0))
            return Refuse($"--idle {opt.idleSide}: the map has no such army");

        var armyCount = JsonOperation.getList(map, "army", null)?.Count ?? 0;
        foreach (var kv in opt.levels)
        {
            if (kv.Key > armyCount) return Refuse($"--ai {kv.Key}: the map has no such army");
            // An idle army ends its turns without playing, so a level for it would contradict
            // --idle.
            if (kv.Key == opt.idleSide) return Refuse($"--ai {kv.Key}: that army is left idle");
        }

        if (stepsFile != null)
        {
            // Caught before the battle, as the file itself is written only afterwards and a long
            // run would be wasted.
            if (Directory.Exists(stepsFile)) return Refuse($"--steps {stepsFile}: that is a folder");
            opt.stepTimes = new List<StepTiming>();
        }
        StreamWriter? trace = null;
        if (traceFile != null)
        {
            if (Directory.Exists(traceFile)) return Refuse($"--trace {traceFile}: that is a folder");
            // Opened before the battle because lines are written while it runs. A file that can't
            // be opened becomes a plain refusal, code 1.
            try { trace = new StreamWriter(traceFile); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return Refuse($"--trace {traceFile}: {ex.Message}"); }
            opt.trace = trace;
        }
        var rep = BattleRunner.Run(map, opt, out error);
        // Closes the file as soon as the battle is over, so buffered lines reach the disk on the
        // later return paths too.
        trace?.Dispose();
        if (rep == null) return Refuse("map refused: " + error);
        // A failed write ends with code 1 before the report is printed.
        if (stepsFile != null && !WriteSteps(stepsFile, opt.stepTimes!, out error)) return Refuse(error!);

        if (json) Console.WriteLine(rep.ToJson(opt.check));
        else PrintText(rep);
        // An aborted battle yields 2 with or without --check, violations only with it. When
        // aborted is null the list can't be empty here, so violations[0] exists. The report is
        // already out by now, so a broken run still shows its figures.
        if (rep.aborted != null || (opt.check && rep.violations.Count > 0))
        {
            Console.Error.WriteLine("hexfront simulate: invariant broken: " + (rep.aborted ?? rep.violations[0]));
            return 2;
        }
        return 0;
    }

    /// <summary>"SIDE:LEVEL", such as "2:hard".</summary>
    internal static bool ParseLevel(string? spec, out int side, out AILevel level)
    {
        side = 0;
        level = AILevel.Normal;
        var colon = spec?.IndexOf(':') ?? -1;
        // colon is -1 without a colon and 0 when the side is empty, as in ":hard"; both fail here.
        // For "2:hard" it is 1, so side is read from "2" and the level from "hard".
        if (spec == null || colon < 1) return false;
        // The level is read only once the side is valid. A false result may still leave a side
        // set, as "2:" followed by an unknown level does, so callers must go by the result.
        return int.TryParse(spec.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out side) && side >= 1 &&
               AILevels.TryParse(spec[(colon + 1)..], out level);
    }

    private static bool WriteSteps(string file, List<StepTiming> steps, out string? error)
    {
        error = null;
        // A header and one line per step, each ended with '\n' rather than the platform's own
        // ending, so the file has the same layout everywhere.
        var sb = new System.Text.StringBuilder(StepTiming.Header).Append('\n');
        foreach (var st in steps) sb.Append(st.ToLine()).Append('\n');
        try
        {
            File.WriteAllText(file, sb.ToString());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"--steps {file}: {ex.Message}";
            return false;
        }
    }

    private static int Refuse(string message)
    {
        Console.Error.WriteLine("hexfront simulate: " + message);
        return 1;
    }

    private static JsonDict? ReadMapFile(string file, out string? error)
    {
        var text = BoundedFile.ReadText(file, MaxMapBytes, out var why);
        if (text == null)
        {
            error = $"map file '{file}' {why}";
            return null;
        }
        return ParseMap(text, $"map file '{file}'", out error);
    }

    private static JsonDict? ReadMission(string id, out string? error)
    {
        error = null;
        if (!GameResource.IsValidMissionId(id))
        {
            error = $"mission id '{id}' may hold only letters, digits, '_' and '-'";
            return null;
        }
        // An empty id skips the load, which would otherwise ask for the bare "Data/" path, and is
        // reported as not found.
        var text = id.Length == 0 ? null : TextResource.Load("Data/" + id);
        if (text == null) { error = $"mission '{id}' not found"; return null; }
        return ParseMap(text, $"mission '{id}'", out error);
    }

    private static JsonDict? GenerateMap(string seedText, out string? error)
    {
        error = null;
        // Digits only and at least 1: unlike mapgen, this mode refuses 0 and negative seeds
        // instead of passing them on.
        if (!int.TryParse(seedText, NumberStyles.None, CultureInfo.InvariantCulture, out var seed) || seed < 1)
        {
            error = $"--seed needs a whole number from 1 to {int.MaxValue}, not '{seedText}'";
            return null;
        }
        var gen = ArcadeMaps.Generate(seed);
        if (gen == null)
        {
            error = $"no playable arcade map near seed {seed}";
            return null;
        }
        // Goes to the error stream, so the JSON report on standard output stays parseable.
        if (gen.Seed != seed) Console.Error.WriteLine($"hexfront simulate: seed {seed} gives no playable map; the arcade takes seed {gen.Seed} instead");
        return gen.GetTotalMapDictionary();
    }

    private static JsonDict? ParseMap(string text, string what, out string? error)
    {
        error = null;
        // Valid JSON of another kind, such as an array, is refused too; the parser's message is
        // added only when there is one.
        if (!JsonReader.TryParse(text, out var v, out var perr) || v is not JsonDict d)
        {
            error = $"{what} is not a JSON object" + (perr != null ? ": " + perr : "");
            return null;
        }
        return d;
    }

    private static void PrintText(BattleReport rep)
    {
        // Sides start at 1, so a winner of 0 means that the battle stopped without one.
        Console.WriteLine(rep.winner > 0 ? $"winner: side {rep.winner} after {rep.turns} turns" : $"no winner after {rep.turns} turns (cap)");
        foreach (var a in rep.armies)
            Console.WriteLine($"  army {a.side}: bought {a.bought}, lost {a.lost}, gold {a.gold}");
        // The invariant culture keeps a decimal point on every system, and 0.### drops trailing
        // zeros: 1.5 prints as 1.5 and 2 as 2.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "steps {0}, commands {1}, slowest step {2:0.###} ms, median turn {3:0.###} ms", rep.steps, rep.commands, rep.stepMaxMs, rep.turnMedianMs));
        Console.WriteLine("command hash " + rep.HashText);
        foreach (var v in rep.violations) Console.WriteLine("  invariant: " + v);
    }
}
