using System.Diagnostics;
using Kiro.Utility;

/// <summary>Settings of a headless battle.</summary>
public sealed class BattleOptions
{
    /// <summary>The battle stops when this turn has been played.</summary>
    public int turns = 200;
    /// <summary>Check the invariants after every step.</summary>
    public bool check;
    /// <summary>A side left idle as a scripted player that ends every turn at once; 0 for none.</summary>
    public int idleSide;
    /// <summary>At most this many problems are kept.</summary>
    public int maxViolations = 20;
    /// <summary>The level of each computer army given here, by side; the others keep the map's.</summary>
    public Dictionary<int, AILevel> levels = new();
    /// <summary>When set, every computer step is measured into it.</summary>
    public List<StepTiming>? stepTimes;
    /// <summary>When set, after each hard army's turn a line per unit: where it stands, whether it
    /// moved or fired, and its plan.</summary>
    public TextWriter? trace;
}

/// <summary>Plays a whole battle with computer armies only, without presentation.</summary>
public static class BattleRunner
{
    /// <summary>The hash of an empty command stream.</summary>
    public const ulong FnvOffset = 14695981039346656037UL;
    private const ulong FnvPrime = 1099511628211UL;

    /// <summary>Plays the battle of a map dictionary; null (with the reason) when the map is refused.
    /// The master data must be loaded.</summary>
    public static BattleReport? Run(JsonDict map, BattleOptions opt, out string? error)
    {
        var gd = new GameData();
        if (!gd.Load(map, false, 0))
        {
            error = gd.LastError ?? "the map could not be loaded";
            return null;
        }
        error = null;
        var rep = new BattleReport();
        var hash = FnvOffset;
        var problems = new List<string>();
        var initialUnits = gd.m_units.Count;

        for (var s = 1; s < gd.m_armys.Length; s++) gd.m_armys[s].mode = s == opt.idleSide ? 1 : 2;
        foreach (var kv in opt.levels)
            if (kv.Key >= 1 && kv.Key < gd.m_armys.Length) gd.m_armys[kv.Key].aiLevel = kv.Value;
        var tally = new PlayTally(gd.m_armys.Length);
        if (gd.crntTurn == 0)
        {
            gd.crntSide = gd.m_armys.Length - 1;
            gd.ChangeTurn();
        }
        else gd.m_armys[gd.crntSide].ChangeTurn();
        Drain(gd, ref hash, rep, opt.check ? problems : null, tally);

        var turnTimes = new List<double>();
        var tickMs = 1000.0 / Stopwatch.Frequency;
        while (ActiveArmies(gd) > 1 && gd.crntTurn <= opt.turns)
        {
            var army = gd.m_armys[gd.crntSide];
            if (army.mode != 2)
            {
                gd.ChangeTurn();
                Drain(gd, ref hash, rep, opt.check ? problems : null, tally);
                continue;
            }
            var side = gd.crntSide;
            var turn = gd.crntTurn;
            var bound = 6 * gd.m_units.Count + 16;
            var stepsThisTurn = 0;
            long turnTicks = 0;
            tally.BeginTurn(gd);
            while (gd.crntSide == side && gd.crntTurn == turn && ActiveArmies(gd) > 1)
            {
                long dt;
                if (opt.stepTimes != null)
                {
                    var st = StepTiming.Measure(gd, army);
                    opt.stepTimes.Add(st);
                    dt = (long)(st.ms / tickMs);
                }
                else
                {
                    var t0 = Stopwatch.GetTimestamp();
                    army.ThinkAI();
                    dt = Stopwatch.GetTimestamp() - t0;
                }
                turnTicks += dt;
                rep.stepMaxMs = Math.Max(rep.stepMaxMs, dt * tickMs);
                rep.steps++;
                Drain(gd, ref hash, rep, opt.check ? problems : null, tally);
                if (opt.check)
                {
                    BattleChecks.CheckState(gd, problems);
                    if (problems.Count > opt.maxViolations) problems.RemoveRange(opt.maxViolations, problems.Count - opt.maxViolations);
                }
                if (++stepsThisTurn > bound)
                {
                    rep.aborted = $"side {side} did not end turn {turn} within {bound} steps";
                    problems.Add(rep.aborted);
                    break;
                }
            }
            turnTimes.Add(turnTicks * tickMs);
            if (opt.trace != null && army.aiLevel == AILevel.Hard) tally.Trace(gd, turn, side, army, opt.trace);
            tally.EndTurn(gd, side, army.gold, ActiveArmies(gd) <= 1);
            if (rep.aborted != null) break;
        }

        var active = ActiveArmies(gd);
        rep.winner = 0;
        if (active == 1)
            for (var s = 1; s < gd.m_armys.Length; s++)
                if (gd.m_armys[s].active) rep.winner = s;
        rep.turns = Math.Min(gd.crntTurn, opt.turns);
        for (var s = 1; s < gd.m_armys.Length; s++)
            rep.armies.Add(tally.Report(s, gd.m_armys[s]));
        foreach (var u in gd.m_units)
        {
            if (u.side < 1 || u.side > rep.armies.Count) continue;
            var a = rep.armies[u.side - 1];
            if (u.enable)
            {
                if (u.info.building) a.buildings++;
                else a.units++;
            }
            if (u.info.building) continue;
            if (u.info.air) a.aircraft++;
            if (u.id >= initialUnits)
            {
                a.bought++;
                a.boughtKinds[u.info.id] = a.boughtKinds.GetValueOrDefault(u.info.id) + 1;
            }
            if (!u.enable) a.lost++;
        }
        turnTimes.Sort();
        rep.turnMedianMs = turnTimes.Count == 0 ? 0
            : turnTimes.Count % 2 == 1 ? turnTimes[turnTimes.Count / 2]
            : (turnTimes[turnTimes.Count / 2 - 1] + turnTimes[turnTimes.Count / 2]) / 2;
        rep.commandHash = hash;
        for (var i = 0; i < problems.Count && i < opt.maxViolations; i++) rep.violations.Add(problems[i]);
        return rep;
    }

    private static int ActiveArmies(GameData gd)
    {
        var n = 0;
        for (var s = 1; s < gd.m_armys.Length; s++)
            if (gd.m_armys[s].active) n++;
        return n;
    }

    private static void Drain(GameData gd, ref ulong hash, BattleReport rep, List<string>? problems, PlayTally tally)
    {
        while (gd.m_command.Count > 0)
        {
            var c = gd.GetCommand();
            rep.commands++;
            tally.See(gd, c);
            hash = HashCommand(hash, c);
            if (problems != null) BattleChecks.CheckCommand(gd, c, problems);
        }
    }

    /// <summary>The stream's hash <paramref name="hash"/> extended by one command (FNV-1a 64).</summary>
    public static ulong HashCommand(ulong hash, GameData.Command c)
    {
        hash = Mix(hash, (byte)c.cmd);
        hash = Mix(hash, c.value1);
        hash = Mix(hash, c.value2);
        hash = Mix(hash, (ushort)c.svalue1);
        return Mix(hash, (ushort)c.svalue2);
    }

    private static ulong Mix(ulong h, byte b) => (h ^ b) * FnvPrime;

    private static ulong Mix(ulong h, int v)
    {
        for (var i = 0; i < 4; i++) h = Mix(h, (byte)(v >> (8 * i)));
        return h;
    }

    private static ulong Mix(ulong h, ushort v) => Mix(Mix(h, (byte)v), (byte)(v >> 8));
}

/// <summary>How the armies played, for comparing levels: aircraft lost to fuel, unit-turns in which
/// a unit neither moved nor fired, and the gold each army keeps after its own turns.</summary>
internal sealed class PlayTally
{
    private readonly int[] fuelLost, unitTurns, idle, ownTurns;
    private readonly long[] goldAfter;
    private readonly Dictionary<string, int>[] idleKinds;
    private readonly Dictionary<string, int>[] fuelKinds;
    private readonly HashSet<int> fired = new();
    private readonly List<(int id, int x, int z, int parent)> start = new();
    private int fuelUnit = -1;

    public PlayTally(int sides)
    {
        fuelLost = new int[sides];
        unitTurns = new int[sides];
        idle = new int[sides];
        ownTurns = new int[sides];
        goldAfter = new long[sides];
        idleKinds = new Dictionary<string, int>[sides];
        fuelKinds = new Dictionary<string, int>[sides];
        for (var i = 0; i < sides; i++)
        {
            idleKinds[i] = new Dictionary<string, int>();
            fuelKinds[i] = new Dictionary<string, int>();
        }
    }

    public void See(GameData gd, GameData.Command c)
    {
        // The turn start's fuel notice is followed at once by the crash, if there is one.
        if (c.cmd == GameData.Command.Cmd.Destroy && c.svalue1 == fuelUnit)
        {
            var side = gd.m_units[fuelUnit].side;
            if (side >= 0 && side < fuelLost.Length)
            {
                fuelLost[side]++;
                var kind = gd.m_units[fuelUnit].info.id;
                fuelKinds[side][kind] = fuelKinds[side].GetValueOrDefault(kind) + 1;
            }
        }
        fuelUnit = c.cmd == GameData.Command.Cmd.Notify && c.value1 == GameData.Command.NOTIFY_FUEL_MINUS ? c.svalue1 : -1;
        if (c.cmd == GameData.Command.Cmd.Attack) fired.Add(c.svalue1);
    }

    public void BeginTurn(GameData gd)
    {
        fired.Clear();
        start.Clear();
        foreach (var u in gd.m_units)
            if (u.enable && u.side == gd.crntSide && !u.info.building) start.Add((u.id, u.x, u.z, u.parentId));
    }

    /// <summary>Counts the army's unit-turns once its turn is over. When the battle ended within the
    /// turn, the units it never came to had no turn: they are not counted at all.</summary>
    public void EndTurn(GameData gd, int side, int gold, bool battleEnded)
    {
        ownTurns[side]++;
        goldAfter[side] += gold;
        foreach (var (id, x, z, parent) in start)
        {
            var u = gd.m_units[id];
            if (!u.enable || (battleEnded && !u.end)) continue;
            unitTurns[side]++;
            if (u.x == x && u.z == z && u.parentId == parent && !fired.Contains(id))
            {
                idle[side]++;
                var key = parent >= 0 ? "aboard" : u.info.id;
                idleKinds[side][key] = idleKinds[side].GetValueOrDefault(key) + 1;
            }
        }
    }

    /// <summary>The trace lines of the army's turn just played (see BattleOptions.trace).</summary>
    public void Trace(GameData gd, int turn, int side, Army a, TextWriter w)
    {
        // Buildings held per side: shows when an army lost the capture race or its cities.
        var held = new SortedDictionary<int, int>();
        foreach (var u in gd.m_units)
            if (u.enable && u.info.building && u.side > 0) held[u.side] = held.GetValueOrDefault(u.side) + 1;
        w.WriteLine($"turn {turn} side {side} gold {a.gold} buildings {string.Join(' ', held.Select(kv => $"{kv.Key}:{kv.Value}"))}");
        foreach (var (id, x, z, parent) in start)
        {
            var u = gd.m_units[id];
            if (!u.enable) continue;
            var moved = u.x != x || u.z != z || u.parentId != parent;
            var state = fired.Contains(id) ? (moved ? "move+fire" : "fire") : moved ? "move" : "IDLE";
            w.WriteLine($"  {id} {u.info.id} {x},{z}->{u.x},{u.z}{(u.parentId >= 0 ? " aboard " + u.parentId : "")} hp {u.hp}{(u.info.fuel > 0 && u.fuel < u.info.fuel ? " fuel " + u.fuel : "")} {state}: {a.HardPlanNote(id)}");
        }
        // The other armies' units where they stand, so that a stalled front can be drawn.
        var others = new System.Text.StringBuilder();
        foreach (var u in gd.m_units)
            if (u.enable && u.side != side && !u.info.building && u.parentId < 0)
                others.Append(' ').Append(u.side).Append(':').Append(u.info.id).Append('@').Append(u.x).Append(',').Append(u.z).Append('/').Append(u.hp);
        if (others.Length > 0) w.WriteLine($"  others:{others}");
        // The army's factories with their level and whether a unit stands on them: a factory
        // that buys nothing for turns is full, jammed or short of a kind it may build.
        var works = new System.Text.StringBuilder();
        foreach (var u in gd.m_units)
            if (u.enable && u.side == side && u.info.factory is { Length: > 0 })
                works.Append(' ').Append(u.info.id).Append('@').Append(u.x).Append(',').Append(u.z).Append(" lv").Append(u.lv)
                     .Append(gd.CountUnit(u.x, u.z) > 1 ? "/held" : "");
        if (works.Length > 0) w.WriteLine($"  factories:{works}");
    }

    public ArmyReport Report(int side, Army a)
    {
        var r = new ArmyReport
        {
            side = side,
            gold = a.gold,
            level = AILevels.Name(a.aiLevel),
            computer = a.mode == 2,
            fuelLost = fuelLost[side],
            unitTurns = unitTurns[side],
            idleUnitTurns = idle[side],
            ownTurns = ownTurns[side],
            goldAfterTurns = goldAfter[side],
        };
        foreach (var (k, n) in idleKinds[side]) r.idleKinds[k] = n;
        foreach (var (k, n) in fuelKinds[side]) r.fuelLostKinds[k] = n;
        return r;
    }
}
