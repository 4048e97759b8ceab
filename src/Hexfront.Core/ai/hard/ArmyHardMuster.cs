/// <summary>The hard level's mustering: a unit that would walk alone into the enemy's fire without
/// striking anything this turn is shot before it can fight, and a front fed one unit at a time bleeds
/// the army's income away. Such a unit stops short, out of that fire, until enough friends stand
/// near the hex it would take to share the enemy's answer.</summary>
public partial class Army
{
    /// <summary>Fire on a hex below this share of the unit's hit points is worth walking into alone.</summary>
    private const float MusterDangerShare = 0.5f;

    /// <summary>Friends this close to the hex count as going in together.</summary>
    private const int MusterRadius = 2;

    /// <summary>dest, or else the hex out of the enemy's fire nearest the target, when dest is under
    /// fire that the unit would take without striking and with too few friends near to share it.</summary>
    internal int MusterMove(Unit u, Unit t, int dest, int here)
    {
        var g = gd!;
        var map = g.m_map;
        var k = u.info;
        if (dest < 0 || dest == here || k.air || k.move <= 0 || u.info.building || hardGuards.Contains(u.id)) return dest;
        // The race for neutral buildings is not held up: income decides the long game.
        if (t.info.building && t.side == 0) return dest;
        // An enemy down to its last few units is hunted, whatever the cost.
        if (hardFinish.Count > 0) return dest;
        // With a third army in the war, holding back leaves the field to the others.
        var fighting = 0;
        for (var s = 1; s < g.m_armys.Length; s++)
            if (g.m_armys[s].active) fighting++;
        if (fighting > 2) return dest;
        // Next to an enemy it strikes on arrival: that is a fight, not a walk into fire.
        if (NextToEnemy(dest)) return dest;
        var near = new List<Unit>();
        foreach (var v in TacticalEnemies())
            if (!v.info.building && MapData.CalcLen(u, v) <= k.move + 12) near.Add(v);
        if (near.Count == 0) return dest;
        var cells = map.AIReachCells(g.m_units, u.id);
        if (!cells.Contains(here)) cells.Add(here);
        if (!cells.Contains(dest)) cells.Add(dest);
        var danger = DangerOn(u, cells, near);
        var limit = MusterDangerShare * u.hp;
        if (danger[dest] < limit) return dest;
        var dp = map.HexIdToHexPos(dest);
        var shooters = 0;
        foreach (var w in near)
            if (IsInCaution(w, dest) && w.CalcDamage(u, 0) > 0) shooters++;
        var friends = 0;
        foreach (var f in g.m_units)
        {
            if (f == u || !f.enable || f.side != side || f.info.building || f.info.air || f.parentId >= 0 || f.ammo <= 0) continue;
            if (MapData.CalcLen(dp.x, dp.z, f.x, f.z) <= MusterRadius) friends++;
        }
        if (friends + 1 >= shooters) return dest;
        // Stop short: the hex out of fire nearest the target by the way there, cover on ties.
        var len = MapData.CalcLen(u, t);
        var dist = map.HardPathCosts(k, map.GetHexId(t.x, t.z), (len + k.move + 2) * 4);
        var factories = FactoryHexes();
        var best = -1;
        var bestScore = 0f;
        foreach (var h in cells)
        {
            if (danger[h] >= limit || dist[h] < 0 || (h != here && factories.Contains(h))) continue;
            var chip = map.GetMap(h % map.mapx, h / map.mapx).type;
            var def = chip >= 0 && chip < k.hexdef.Length ? k.hexdef[chip] : 0;
            var s = -dist[h] * 10f + def * 0.1f;
            if (best < 0 || s > bestScore || (s == bestScore && h < best)) { best = h; bestScore = s; }
        }
        return best >= 0 ? best : dest;
    }
}
