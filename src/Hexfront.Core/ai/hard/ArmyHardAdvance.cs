/// <summary>A ground unit whose move scores keep it where it stands (an even fight declined, threats
/// all round) still closes in: to a free hex nearer its target by the way there, no more exposed to
/// the enemy's next turn than the hex it holds, the better cover first.</summary>
public partial class Army
{
    /// <summary>The hex to advance to, or `here` when every hex nearer is more exposed or taken.</summary>
    private int AdvanceSafely(Unit u, Unit t, int here)
    {
        var g = gd!;
        var map = g.m_map;
        var k = u.info;
        if (k.move <= 0 || k.air || k.rangeMin >= 2 || !map.IsOnMap(t.x, t.z)) return here;
        var cells = map.AIReachCells(g.m_units, u.id);
        var factories = FactoryHexes();
        cells.RemoveAll(h => h == here || factories.Contains(h));
        if (cells.Count == 0) return here;
        // The way from the target back, bounded a little past where the unit stands.
        var len = MapData.CalcLen(u, t);
        var dist = map.HardPathCosts(k, map.GetHexId(t.x, t.z), (len + k.move + 2) * 4);
        var now = dist[here];
        if (now <= 0) return here;
        var nearer = new List<int>();
        foreach (var h in cells)
            if (dist[h] >= 0 && dist[h] < now) nearer.Add(h);
        if (nearer.Count == 0) return here;
        var near = new List<Unit>();
        foreach (var v in TacticalEnemies())
            if (!v.info.building && MapData.CalcLen(u, v) <= k.move + 12) near.Add(v);
        nearer.Add(here);
        var danger = DangerOn(u, nearer, near);
        var held = danger[here];
        nearer.RemoveAt(nearer.Count - 1);
        var best = here;
        var bestScore = 0f;
        foreach (var h in nearer)
        {
            if (danger[h] > held) continue;
            var chip = map.GetMap(h % map.mapx, h / map.mapx).type;
            var def = chip >= 0 && chip < k.hexdef.Length ? k.hexdef[chip] : 0;
            var s = (now - dist[h]) * 10f + def * 0.1f - danger[h] * 0.01f;
            if (best == here || s > bestScore) { bestScore = s; best = h; }
        }
        return best;
    }
}
