using Kiro;
using Kiro.Utility;

public partial class GameData
{
    /// <summary>
    /// The reason a map dictionary cannot be played as a battle, or null: a sound map, armies and
    /// units that exist, then a state the rules can go on from (whose turn, gold, colours, who
    /// stands where, who is aboard what). Load runs it; the continue loader asks it before resuming.
    /// </summary>
    public static string? CheckBattleData(JsonDict dict) =>
        MapData.CheckMap(dict) ?? CheckBattle(dict) ?? CheckTurnState(dict) ?? CheckArmyEntries(dict) ?? CheckUnitPlaces(dict);

    /// <summary>"side" indexes the armies directly, so it must name one; a started battle must name an active one.</summary>
    private static string? CheckTurnState(JsonDict dict)
    {
        var armies = JsonOperation.getList(dict, "army", null)!;
        var side = JsonOperation.getInt(dict, "side", 0);
        var turn = JsonOperation.getInt(dict, "turn", 0);
        if (turn < 0) return $"\"turn\" {turn} is below 0";
        if (side < 0 || side > armies.Count) return $"\"side\" {side} names no army (the map has {armies.Count})";
        if (turn == 0) return null;
        if (side == 0) return $"\"turn\" {turn} is set but \"side\" names no army to move";
        if (!JsonOperation.getBool(armies[side - 1], "a", true)) return $"\"side\" {side}: army {side} to move is out of the battle";
        return null;
    }

    /// <summary>Sides are told apart by one bit each of a 64-bit set, side 0 included.</summary>
    public const int MaxArmies = 63;

    private static string? CheckArmyEntries(JsonDict dict)
    {
        var armies = JsonOperation.getList(dict, "army", null)!;
        if (armies.Count > MaxArmies) return $"\"army\" holds {armies.Count} armies, more than {MaxArmies}";
        for (var i = 0; i < armies.Count; i++)
        {
            var s = i + 1;
            var a = armies[i];
            var mode = JsonOperation.getInt(a, "p", 0);
            if (JsonOperation.get(a, "p") != null && mode is not (1 or 2)) return $"army {s}: mode \"p\" {mode} is neither 1 (player) nor 2 (computer)";
            var color = JsonOperation.getInt(a, "c", s);
            if (color < 0 || color >= m_colors.Length) return $"army {s}: colour {color} is outside the colour table (0 to {m_colors.Length - 1})";
            foreach (var key in new[] { "g", "pg" })
                if (JsonOperation.get(a, key) != null && ReadGold(a, key, 0) < 0)
                    return $"army {s}: gold \"{key}\" {JsonOperation.get(a, key)} is below 0";
        }
        return null;
    }

    /// <summary>
    /// Gold of an army entry as a 64-bit number, so that a value beyond the 32-bit range is seen as
    /// large rather than wrapped.
    /// </summary>
    private static long ReadGold(object? army, string key, long defaultValue) =>
        JsonOperation.objectToLong(JsonOperation.get(army, key), defaultValue);

    /// <summary>Gold as loaded: at most <see cref="Army.MaxGold"/>, with a warning when the map asked for more.</summary>
    private static int LoadGold(object? army, string key, int side, int defaultValue)
    {
        var gold = ReadGold(army, key, defaultValue);
        if (gold <= Army.MaxGold) return (int)gold;
        Log.Warning($"army {side}: gold {JsonOperation.get(army, key)} above the maximum, {Army.MaxGold} used");
        return Army.MaxGold;
    }

    /// <summary>
    /// The places of the units that are not destroyed: one uncarried unit (buildings aside) a hex,
    /// and every carried unit aboard a live carrier of a kind that carries it, on its hex, within its room.
    /// </summary>
    private static string? CheckUnitPlaces(JsonDict dict)
    {
        var list = JsonOperation.getList(dict, "unit", null);
        if (list == null) return null;
        var n = list.Count;
        var kind = new UnitInfo[n];
        var alive = new bool[n];
        var x = new int[n];
        var z = new int[n];
        var parent = new int[n];
        for (var i = 0; i < n; i++)
        {
            var u = list[i];
            kind[i] = UnitInfo.GetInfo(JsonOperation.getString(u, "t", "") ?? "");
            // As the loader takes it: "h" 0 is the only value that leaves a unit of a living kind destroyed.
            alive[i] = kind[i].hp > 0 && JsonOperation.getInt(u, "h", -1) != 0;
            x[i] = JsonOperation.getInt(u, "x", 0);
            z[i] = JsonOperation.getInt(u, "z", 0);
            parent[i] = JsonOperation.getInt(u, "p", -1);
            foreach (var key in new[] { "v", "m" })
            {
                var v = JsonOperation.getInt(u, key, 0);
                if (v < 0 || v > Unit.MaxExp) return $"unit {i} ({kind[i].id}): experience \"{key}\" {v} is outside 0 to {Unit.MaxExp}";
            }
        }

        var standing = new Dictionary<(int, int), int>();
        var aboard = new int[n];
        for (var i = 0; i < n; i++)
        {
            if (!alive[i]) continue;
            var p = parent[i];
            if (p < 0)
            {
                if (kind[i].building) continue;
                if (standing.TryGetValue((x[i], z[i]), out var other))
                    return $"units {other} ({kind[other].id}) and {i} ({kind[i].id}) both stand on hex ({x[i]},{z[i]})";
                standing[(x[i], z[i])] = i;
                continue;
            }
            if (!alive[p]) return $"unit {i} ({kind[i].id}) is aboard unit {p}, which is destroyed";
            if (!UnitInfo.Contains(kind[p].carry, kind[i])) return $"unit {i} ({kind[i].id}) is aboard unit {p} ({kind[p].id}), which cannot carry it";
            if (x[i] != x[p] || z[i] != z[p]) return $"unit {i} ({kind[i].id}) at ({x[i]},{z[i]}) is away from its carrier {p} at ({x[p]},{z[p]})";
            if (++aboard[p] > kind[p].carryNum) return $"unit {p} ({kind[p].id}) carries more than its {kind[p].carryNum} units";
        }
        return null;
    }
}
