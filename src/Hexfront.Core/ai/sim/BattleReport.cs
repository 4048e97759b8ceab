using System.Globalization;
using Kiro.Utility;

/// <summary>What one army did in a headless battle.</summary>
public sealed class ArmyReport
{
    public int side;
    public int bought;
    public int lost;
    public int gold;
    /// <summary>Aircraft that crashed at a turn start for want of fuel.</summary>
    public int fuelLost;
    /// <summary>Units bought, by unit id, in the order of the first purchase of each kind.</summary>
    public readonly Dictionary<string, int> boughtKinds = new();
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
            armyList.Add(new JsonDict
            {
                ["side"] = a.side, ["bought"] = a.bought, ["lost"] = a.lost, ["gold"] = a.gold,
                ["fuelLost"] = a.fuelLost, ["boughtKinds"] = kinds,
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
