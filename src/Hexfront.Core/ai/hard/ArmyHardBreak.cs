/// <summary>The hard level's way through a held bridge: in a jammed army, a unit that has stood still
/// for turns fires on what it can reach even at a poor exchange. The side that holds a one-hex way
/// wins every even trade there, so without it both armies would stand for the whole battle.</summary>
public partial class Army
{
    /// <summary>Turns a unit must have stood still before it takes a poor exchange.</summary>
    private const int BreakStillTurns = 2;

    /// <summary>After the usual choice found nothing worth it: for a unit stuck for turns, the enemy in
    /// reach where the exchange costs least (damage dealt less the counter, in the kinds' worth),
    /// if it does real damage and the counter does not destroy it; -1 otherwise.</summary>
    private int BreakAttackSelect(int uid)
    {
        var g = gd!;
        var units = g.m_units;
        var map = g.m_map;
        var u = units[uid];
        if (u.ammo <= 0 || u.parentId >= 0 || u.CountCarry(units) > 0 || u.info.air) return -1;
        if (!hardJammed || !hardStillTurns.TryGetValue(uid, out var still) || still < BreakStillTurns) return -1;
        map.FillAttackableArea(units, uid, map.GetHexId(u.x, u.z), g.fillMap, (int)GameData.MapBit.ATTACK);
        var best = -1;
        var bestScore = float.NegativeInfinity;
        foreach (var d in map.GetAttackableUnits(units, uid, g.fillMap))
        {
            var v = units[d];
            var a = u.CalcDamageAccurate(v, map, 0, -1);
            // A scratch only trades units for nothing.
            if (a <= 0 || a * 5 < v.info.hp) continue;
            var c = a >= v.hp ? 0 : v.CalcDamageAccurate(u, map, a, -1);
            if (c >= u.hp) continue;
            var s = (float)a * v.info.cost / Math.Max(1, v.info.hp) - (float)c * u.info.cost / Math.Max(1, u.info.hp);
            if (s > bestScore) { bestScore = s; best = d; }
        }
        return best;
    }
}
