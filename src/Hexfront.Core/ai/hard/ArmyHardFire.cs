/// <summary>The hard level's guns at a jam: a gun that has stood still for turns with nothing in
/// range takes a hex within its move from which it could fire on an enemy, and the friend standing
/// there (one that cannot fire from it) makes room first. A held bridge head is cleared from afar
/// that way, instead of by the infantry at the front of the queue.</summary>
public partial class Army
{
    /// <summary>This turn's guns moving to a firing hex, with the hex.</summary>
    private readonly Dictionary<int, int> hardFirePos = new();

    /// <summary>This turn's units making room on a firing hex, in the order they move.</summary>
    private readonly List<int> hardFireRoom = new();

    /// <summary>Turns a gun must have stood still before a friend makes room for it.</summary>
    private const int FireStillTurns = 2;

    /// <summary>After the assignment: pairs stuck guns with firing hexes friends stand on.</summary>
    private void PlanFirePositions()
    {
        hardFirePos.Clear();
        hardFireRoom.Clear();
        var g = gd!;
        var units = g.m_units;
        var map = g.m_map;
        List<Unit>? enemies = null;
        var used = new HashSet<int>();
        foreach (var kv in plans)
        {
            var r = units[kv.Key];
            var k = r.info;
            if (k.rangeMax < 2 || r.ammo <= 0 || r.parentId >= 0 || k.air || k.move <= 0 || !k.needaim) continue;
            if (!hardStillTurns.TryGetValue(r.id, out var still) || still < FireStillTurns) continue;
            if (kv.Value.carryId != -1 || kv.Value.intoId >= 0 || hardGuards.Contains(r.id) || InRelief(r.id)) continue;
            if (enemies == null)
            {
                enemies = new List<Unit>();
                foreach (var v in units)
                    if (v.enable && v.side != side && v.side != 0 && !v.info.building && v.parentId < 0) enemies.Add(v);
            }
            if (InRangeOfSome(r.x, r.z, r, enemies)) continue;
            var dist = map.HardPathCosts(k, map.GetHexId(r.x, r.z), k.move);
            var best = -1;
            Unit? room = null;
            var bestScore = 0f;
            foreach (var x in units)
            {
                if (!x.enable || x.side != side || x.info.building || x.parentId >= 0 || x == r) continue;
                var h = map.GetHexId(x.x, x.z);
                if (dist[h] <= 0 || used.Contains(x.id) || x.info.move <= 0 || x.info.air || hardGuards.Contains(x.id)) continue;
                if (!plans.TryGetValue(x.id, out var xp) || xp.carryId != -1 || xp.intoId >= 0 || hardFirePos.ContainsKey(x.id) || InRelief(x.id)) continue;
                // One that can fire from there keeps its hex.
                if (x.ammo > 0 && InRangeOfSome(x.x, x.z, x, enemies)) continue;
                if (k.rangeMin >= 2 && NextToEnemy(h)) continue;
                var s = FireValue(x.x, x.z, r, enemies);
                if (s > bestScore) { bestScore = s; best = h; room = x; }
            }
            if (room == null) continue;
            used.Add(room.id);
            hardFirePos[r.id] = best;
            hardFireRoom.Add(room.id);
        }
    }

    /// <summary>Whether unit u standing at (x, z) has an enemy within its range.</summary>
    private static bool InRangeOfSome(int x, int z, Unit u, List<Unit> enemies)
    {
        foreach (var v in enemies)
        {
            var len = MapData.CalcLen(x, z, v.x, v.z);
            if (len >= u.info.rangeMin && len <= u.info.rangeMax && UnitInfo.CalcAttackScore(u.info, u.hp, v.info, v.hp) > 0) return true;
        }
        return false;
    }

    /// <summary>The best attack score gun r would have on an enemy from (x, z); 0 if none in range.</summary>
    private static float FireValue(int x, int z, Unit r, List<Unit> enemies)
    {
        var best = 0f;
        foreach (var v in enemies)
        {
            var len = MapData.CalcLen(x, z, v.x, v.z);
            if (len < r.info.rangeMin || len > r.info.rangeMax) continue;
            best = Math.Max(best, UnitInfo.CalcAttackScore(r.info, r.hp, v.info, v.hp));
        }
        return best;
    }

    /// <summary>This turn's move for a gun taking a firing hex (when the hex is free by now) or for
    /// a unit making room on one; -2 for any other unit.</summary>
    private int FirePositionMove(int uid)
    {
        var g = gd!;
        var map = g.m_map;
        var u = g.m_units[uid];
        if (hardFirePos.TryGetValue(uid, out var h))
            return map.CalcMoveMap(g.m_units, uid, false, false)[h] >= 0 ? h : -2;
        if (!hardFireRoom.Contains(uid)) return -2;
        var avoid = FactoryHexes();
        foreach (var f in hardFirePos.Values) avoid.Add(f);
        var to = plans.TryGetValue(uid, out var p) && p.targetId >= 0 && g.m_units[p.targetId].enable
            ? map.GetHexId(g.m_units[p.targetId].x, g.m_units[p.targetId].z) : map.GetHexId(u.x, u.z);
        var d = map.HardMoveToward(g.m_units, uid, to, false, false, false, avoid);
        return d < 0 ? -2 : d;
    }
}
