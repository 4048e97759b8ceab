/// <summary>The hard level's two-way traffic on a narrow way: a unit going back to a building for
/// supply (out of ammunition, low on fuel) that friends coming the other way have boxed in gets
/// the way cleared: the friends on its way to the building step off it, nearest the building first,
/// before anyone else moves. Without this, a one-hex bridge with an empty gun at its head and the
/// queue behind it stands for the whole battle.</summary>
public partial class Army
{
    /// <summary>Units going back for supply that were boxed in, with the turn it began: the way is
    /// kept clear for them until they get there or turn to something else.</summary>
    private readonly Dictionary<int, int> hardHomeward = new();

    /// <summary>Turns the way is kept clear for one unit at most: one that cannot get back even so
    /// must not hold the others for good.</summary>
    private const int HomewardTurns = 8;

    /// <summary>This turn's units stepping aside, in the order they move: the hex they make for,
    /// and the hexes of the way they must not stop on.</summary>
    private readonly List<(int uid, int toward, HashSet<int> avoid)> hardMakeWay = new();

    /// <summary>This turn's hexes of the ways kept clear (the building at their end aside).</summary>
    private readonly HashSet<int> hardWayKept = new();

    /// <summary>Turns a unit going back must have stood still before the way is cleared for it.</summary>
    private const int WayStillTurns = 2;

    /// <summary>After the assignment, in a jammed army: for each unit going back that is boxed in,
    /// the friends on its way within a few moves step aside this turn.</summary>
    private void PlanMakeWay()
    {
        hardMakeWay.Clear();
        hardWayKept.Clear();
        // Only a jammed army: elsewhere the others find their own way round.
        if (!hardJammed) { hardHomeward.Clear(); return; }
        var g = gd!;
        var units = g.m_units;
        var map = g.m_map;
        var taken = new HashSet<int>();
        var order = new List<(int cost, int uid, int toward, HashSet<int> avoid)>();
        foreach (var kv in plans)
        {
            var f = units[kv.Key];
            var p = kv.Value;
            var home = p.targetId >= 0 && units[p.targetId] is { enable: true } b && b.side == side && b.info.building &&
                       f.parentId < 0 && !f.info.air && f.info.move > 0 && p.carryId == -1 && !hardEscorts.Contains(f.id) &&
                       !hardGuards.Contains(f.id);
            if (!home || MapData.CalcLen(f, units[p.targetId]) <= 1) { hardHomeward.Remove(f.id); continue; }
            if (!hardHomeward.TryGetValue(f.id, out var since))
            {
                if (!hardStillTurns.TryGetValue(f.id, out var still) || still < WayStillTurns) continue;
                hardHomeward[f.id] = since = g.crntTurn;
            }
            if (g.crntTurn - since >= HomewardTurns) continue;
            var s = units[p.targetId];
            var sHex = map.GetHexId(s.x, s.z);
            var dist = map.HardPathCosts(f.info, sHex, WayTurns * f.info.move);
            var cur = map.GetHexId(f.x, f.z);
            if (dist[cur] < 0) continue;
            // The way down the path costs, as far as a few moves of the unit.
            var path = new List<int>();
            var budget = 3 * f.info.move;
            while (dist[cur] > 0 && budget > 0)
            {
                var next = -1;
                var cx = cur % map.mapx;
                var cz = cur / map.mapx;
                for (var d = 0; d < 6; d++)
                {
                    if (!map.Neighbour(cx, cz, d, out var nx, out var nz)) continue;
                    var n = map.GetHexId(nx, nz);
                    if (dist[n] >= 0 && dist[n] < dist[cur] && (next < 0 || dist[n] < dist[next])) next = n;
                }
                if (next < 0) break;
                budget -= dist[cur] - dist[next];
                cur = next;
                path.Add(cur);
            }
            var avoid = new HashSet<int>(path) { map.GetHexId(f.x, f.z) };
            foreach (var h in path)
                if (h != sHex) hardWayKept.Add(h);
            foreach (var h in FactoryHexes()) avoid.Add(h);
            foreach (var h in path)
            {
                if (h == sHex) continue;
                var x = h % map.mapx;
                var z = h / map.mapx;
                foreach (var o in units)
                {
                    if (!o.enable || o.side != side || o.info.building || o.parentId >= 0 || o.x != x || o.z != z) continue;
                    if (o.info.move <= 0 || o.info.air || hardGuards.Contains(o.id) || taken.Contains(o.id)) continue;
                    if (!plans.TryGetValue(o.id, out var op) || op.carryId >= 0 || op.intoId >= 0 || hardHomeward.ContainsKey(o.id)) continue;
                    taken.Add(o.id);
                    order.Add((dist[h], o.id, sHex, avoid));
                }
            }
        }
        // Nearest the building first: the far end of the queue clears before the rest can.
        order.Sort((a, b) => a.cost != b.cost ? a.cost.CompareTo(b.cost) : a.uid.CompareTo(b.uid));
        foreach (var (_, uid, toward, avoid) in order) hardMakeWay.Add((uid, toward, avoid));
    }

    /// <summary>Where a unit stepping aside goes this turn: the reachable hex off the way nearest the
    /// building, else as far back down the way as it gets; -2 when it is not stepping aside.</summary>
    private int MakeWayMove(int uid)
    {
        foreach (var (id, toward, avoid) in hardMakeWay)
        {
            if (id != uid) continue;
            var map = gd!.m_map;
            var here = map.GetHexId(gd.m_units[uid].x, gd.m_units[uid].z);
            var d = map.HardMoveToward(gd.m_units, uid, toward, false, false, false, avoid);
            if (d >= 0 && d != here) return d;
            // Nowhere off the way yet: back down it, ahead of the friend, so the queue empties.
            d = map.HardMoveToward(gd.m_units, uid, toward, false, false, false, FactoryHexes());
            return d < 0 ? here : d;
        }
        return -2;
    }

    /// <summary>A destination on a way kept clear, for anyone but the units going back and those
    /// making way, turns into the nearest hex to it off the way (staying put when there is none).</summary>
    private int OffTheWay(int uid, int dest, int here)
    {
        if (hardWayKept.Count == 0 || !hardWayKept.Contains(dest) || hardHomeward.ContainsKey(uid)) return dest;
        var off = gd!.m_map.HardMoveToward(gd.m_units, uid, dest, false, false, false, hardWayKept);
        return off >= 0 ? off : here;
    }
}
