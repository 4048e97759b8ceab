/// <summary>The hard level's defence of its headquarters: losing the last one loses the battle, so
/// enemies that could take it soon are attacked first, and it buys a unit (which stands on it through
/// the enemy's turn) or, without the gold, a unit is put on it to block the capture.</summary>
public partial class Army
{
    /// <summary>Own headquarters an enemy could capture soon: units may stop on them.</summary>
    private readonly HashSet<int> hardGuarded = new();

    /// <summary>Units sent to stand on a threatened headquarters (or staying on it).</summary>
    private readonly List<int> hardGuards = new();

    /// <summary>Threatened headquarters that buy this turn: the new unit holds the hex.</summary>
    private readonly HashSet<int> hardMustBuy = new();

    /// <summary>Enemy units near an own headquarters, with the factor on their attack score.</summary>
    private readonly Dictionary<int, float> hardThreat = new();

    private const float ThreatNear = 3f;
    private const float ThreatOn = 8f;

    private static bool IsHQ(Unit b) => b.info.building && b.info.id == "HQ";

    /// <summary>Enemies that could take an own headquarters within about a turn: capturers a turn's
    /// walk away, loaded carriers a move and a hex away, and anything standing on it.</summary>
    private void FindHQThreats()
    {
        var units = gd!.m_units;
        hardGuarded.Clear();
        hardGuards.Clear();
        hardMustBuy.Clear();
        hardThreat.Clear();
        foreach (var hq in units)
        {
            if (!hq.enable || hq.side != side || !IsHQ(hq)) continue;
            foreach (var v in units)
            {
                if (!v.enable || v.side == side || v.side == 0 || v.info.building || v.parentId >= 0) continue;
                var len = MapData.CalcLen(v, hq);
                var threat = 0f;
                if (len == 0) threat = ThreatOn;
                else if (v.info.capture && len <= v.info.move / 2 + 1) threat = ThreatNear;
                else if (v.info.carryNum > 0 && len <= v.info.move + 1 && HoldsCapturer(v)) threat = ThreatNear;
                if (threat <= 0) continue;
                hardGuarded.Add(hq.id);
                hardThreat[v.id] = Math.Max(threat, hardThreat.TryGetValue(v.id, out var t) ? t : 0f);
            }
        }
    }

    /// <summary>Whether the army has the gold for some kind the factory may build.</summary>
    private bool CanBuyAt(Unit f)
    {
        if (f.info.factory == null) return false;
        var limit = UnitInfo.AtLevel(f.info.fcost, f.lv);
        foreach (var k in f.info.factory)
            if (k.cost <= gold && k.cost <= limit && !k.air) return true;
        return false;
    }

    private bool HoldsCapturer(Unit carrier)
    {
        var units = gd!.m_units;
        var n = carrier.CountCarry(units);
        for (var i = 0; i < n; i++)
        {
            var c = carrier.GetCarry(units, i);
            if (c >= 0 && units[c].info.capture) return true;
        }
        return false;
    }

    /// <summary>Every threatened headquarters that can afford a unit buys one this turn; on the others
    /// a unit is put: the nearest ground unit that can get there this turn, or the one already on it.</summary>
    private void GarrisonHQs()
    {
        var g = gd!;
        var units = g.m_units;
        var map = g.m_map;
        foreach (var hid in hardGuarded.ToList())
        {
            var hq = units[hid];
            var hqHex = map.GetHexId(hq.x, hq.z);
            Unit? guard = null;
            var enemyOn = false;
            foreach (var o in units)
            {
                if (!o.enable || o.info.building || o.parentId >= 0 || o.x != hq.x || o.z != hq.z) continue;
                if (o.side == side) guard = o;
                else enemyOn = true;
            }
            if (enemyOn) continue;
            // One on it that would not get anywhere anyway holds the hex: a new unit would only
            // wait beside it.
            if (!GuardStaysPut(guard) && CanBuyAt(hq))
            {
                // Buying there is better: production goes on and the new unit holds the hex through
                // the enemy's turn; whoever stands on it now is free to fight.
                hardMustBuy.Add(hq.id);
                hardGuarded.Remove(hq.id);
                continue;
            }
            if (guard == null)
            {
                // The nearest few that could be there this turn, nearest first, lowest id on ties.
                var near = new List<Unit>();
                foreach (var kv in plans)
                {
                    var u = units[kv.Key];
                    if (u.info.air || u.parentId >= 0 || u.info.move <= 0 || hardGuards.Contains(u.id)) continue;
                    if (MapData.CalcLen(u, hq) > u.info.move) continue;
                    if (!u.info.CanEnter(map.GetMap(hq.x, hq.z).type)) continue;
                    near.Add(u);
                }
                near.Sort((a, b) => MapData.CalcLen(a, hq) != MapData.CalcLen(b, hq)
                    ? MapData.CalcLen(a, hq).CompareTo(MapData.CalcLen(b, hq)) : a.id.CompareTo(b.id));
                foreach (var u in near.Take(4))
                    if (map.HardMoveToward(units, u.id, hqHex, true, false, false) == hqHex) { guard = u; break; }
            }
            if (guard == null || !plans.TryGetValue(guard.id, out var p)) continue;
            // Guarding comes before boarding: the carrier is free for another.
            if (p.carryId >= 0 && plans.TryGetValue(p.carryId, out var cp) && cp.intoId == guard.id) cp.intoId = -2;
            if (p.targetId >= 0 && attackTarget.TryGetValue(p.targetId, out var a) && a == guard.id) attackTarget.Remove(p.targetId);
            p.targetId = hq.id;
            p.carryId = -1;
            hardGuards.Add(guard.id);
        }
    }
}
