using System.Globalization;
using Kiro.Utility;

/// <summary>What one army did in a headless battle.</summary>
public sealed class ArmyReport
{
    public int side;
    public int bought;
    public int lost;
    public int gold;
    /// <summary>What it held when the battle ended: units that are not buildings, and buildings.</summary>
    public int units;
    public int buildings;
    public string level = "normal";
    public bool computer;
    /// <summary>Aircraft it ever had, and those lost for want of fuel.</summary>
    public int aircraft;
    public int fuelLost;
    /// <summary>Its units' turns, and those in which a unit neither moved nor fired.</summary>
    public int unitTurns;
    public int idleUnitTurns;
    /// <summary>Turns it played, and the sum of the gold it kept at their ends.</summary>
    public int ownTurns;
    public long goldAfterTurns;
    /// <summary>Units bought, by unit id, in the order of the first purchase of each kind.</summary>
    public readonly Dictionary<string, int> boughtKinds = new();
    /// <summary>Idle unit-turns by unit id ("aboard" for units inside a carrier), in the order first seen.</summary>
    public readonly Dictionary<string, int> idleKinds = new();
    /// <summary>Aircraft lost for want of fuel, by unit id.</summary>
    public readonly Dictionary<string, int> fuelLostKinds = new();
}

/// <summary>Outcome of a headless battle; timings are measured only, decisions never see them.</summary>
public sealed class BattleReport
{
    /// <summary>The winning side, or 0 when the turn cap was reached first.</summary>
    public int winner;
    public int turns;
    public readonly List<ArmyReport> armies = new();
    public int steps;
    public double stepMaxMs;
    public double turnMedianMs;
    /// <summary>FNV-1a 64 over the whole command stream in order.</summary>
    public ulong commandHash;
    public int commands;
    /// <summary>Broken invariants (only collected with checks on), first ones only.</summary>
    public readonly List<string> violations = new();
    /// <summary>Set when the battle had to be stopped (a turn that would not end).</summary>
    public string? aborted;

    public string HashText => commandHash.ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>One JSON object on one line.</summary>
    public string ToJson(bool withViolations)
    {
        var armyList = new List<object?>();
        foreach (var a in armies)
        {
            var kinds = new JsonDict();
            foreach (var (kind, count) in a.boughtKinds) kinds[kind] = count;
            var idleKinds = new JsonDict();
            foreach (var (kind, count) in a.idleKinds) idleKinds[kind] = count;
            var fuelKinds = new JsonDict();
            foreach (var (kind, count) in a.fuelLostKinds) fuelKinds[kind] = count;
            armyList.Add(new JsonDict
            {
                ["side"] = a.side, ["bought"] = a.bought, ["lost"] = a.lost, ["gold"] = a.gold, ["units"] = a.units, ["buildings"] = a.buildings,
                ["level"] = a.computer ? a.level : "idle", ["aircraft"] = a.aircraft, ["fuelLost"] = a.fuelLost,
                ["unitTurns"] = a.unitTurns, ["idleUnitTurns"] = a.idleUnitTurns,
                ["ownTurns"] = a.ownTurns, ["goldAfterTurns"] = a.goldAfterTurns, ["boughtKinds"] = kinds, ["idleKinds"] = idleKinds, ["fuelLostKinds"] = fuelKinds,
            });
        }
        var d = new JsonDict
        {
            ["winner"] = winner,
            ["turns"] = turns,
            ["armies"] = armyList,
            ["steps"] = steps,
            ["commands"] = commands,
            ["stepMaxMs"] = Math.Round(stepMaxMs, 3),
            ["turnMedianMs"] = Math.Round(turnMedianMs, 3),
            ["commandHash"] = HashText,
        };
        if (withViolations) d["violations"] = violations.Cast<object?>().ToList();
        if (aborted != null) d["aborted"] = aborted;
        return JsonOperation.objectToJson(d);
    }
}
