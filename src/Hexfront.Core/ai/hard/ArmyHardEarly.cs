/// <summary>The hard level in the early game, when armies are small: an army whose last mobile units
/// fall has lost, so an enemy down to a few of them is hunted by every unit that can join in.</summary>
public partial class Army
{
    /// <summary>An enemy army with at most this many mobile units is close to losing.</summary>
    private const int FinishUnits = 3;

    /// <summary>Factor on the attack score of such an army's units.</summary>
    private const float FinishFactor = 4f;

    /// <summary>Enemy units whose fall would end their army, with the factor on their attack score.</summary>
    private readonly Dictionary<int, float> hardFinish = new();

    /// <summary>Finds the enemy armies down to a few mobile units and marks those units.</summary>
    private void FindWeakEnemies()
    {
        var g = gd!;
        hardFinish.Clear();
        var count = new int[g.m_armys.Length];
        foreach (var v in g.m_units)
            if (v.enable && v.side > 0 && v.side < count.Length && v.side != side && !v.info.building) count[v.side]++;
        foreach (var v in g.m_units)
            if (v.enable && v.side > 0 && v.side < count.Length && v.side != side && !v.info.building && v.parentId < 0 &&
                count[v.side] <= FinishUnits && g.m_armys[v.side].active)
                hardFinish[v.id] = FinishFactor;
    }
}

/// <summary>Saving up for a carrier: units that can get to their target only aboard one (an army
/// that starts on an island, say) wait for it, so the gold for the cheapest carrier a free factory
/// could build for them is kept from the other purchases until it can be bought.</summary>
public partial class Army
{
    /// <summary>Gold this turn's purchases kept back for a carrier: the level-ups leave it too.</summary>
    private int hardCarrierReserve;

    /// <summary>The normal level-ups of what did not buy, within the gold not kept for a carrier.</summary>
    private void CreatePlansStepLvupHard()
    {
        var keep = Math.Max(0, hardCarrierReserve);
        hardCarrierReserve = 0;
        CreatePlansStepLvup(keep);
    }

    /// <summary>The price of the cheapest carrier some free factory could build for a waiting unit; 0 for none.</summary>
    private int CarrierReserve(List<Unit> waiting, HashSet<int> lifts)
    {
        if (waiting.Count == 0) return 0;
        var g = gd!;
        var units = g.m_units;
        var map = g.m_map;
        var best = int.MaxValue;
        foreach (var f in units)
        {
            if (!f.enable || f.side != side || f.info.factory is not { Length: > 0 } list || plans.ContainsKey(f.id)) continue;
            if (g.CountUnit(f.x, f.z) != 1) continue;
            var limit = UnitInfo.AtLevel(f.info.fcost, f.lv);
            // As the purchases do: a factory builds a carrier for the nearest waiting unit it can
            // build one for. Only ships are saved up for: a helicopter ferry is bought when it fits.
            var found = int.MaxValue;
            foreach (var x in ByDistance(waiting, f))
            {
                if (x.info.discarry == null || !plans.TryGetValue(x.id, out var xp) || xp.targetId < 0) continue;
                var xt = units[xp.targetId];
                if (!xt.enable) continue;
                foreach (var k in list)
                {
                    if (k.cost >= found || k.cost > limit || k.air || !x.info.discarry.Contains(k)) continue;
                    if (lifts.Contains(x.id) && !IsShip(k)) continue;
                    if (map.IsUnitCarriable(x.info, x.x, x.z, k, f.x, f.z, xt.x, xt.z)) found = k.cost;
                }
                if (found < int.MaxValue) break;
            }
            best = Math.Min(best, found);
        }
        return best == int.MaxValue ? 0 : best;
    }
}

/// <summary>A unit waiting for a carrier does not move; standing on a factory it would keep the
/// factory from building the very carrier it waits for.</summary>
public partial class Army
{
    /// <summary>The early game's last touches to the turn plan, once targets and carriers are set.</summary>
    private void HardEarlyPlan()
    {
        StepOffFactoriesWhileWaiting();
        KeepOneOutOfReach();
    }

    private void StepOffFactoriesWhileWaiting()
    {
        var units = gd!.m_units;
        foreach (var kv in plans)
        {
            var u = units[kv.Key];
            if (kv.Value.carryId != -2 || u.parentId >= 0 || u.info.move <= 0 || hardGuards.Contains(u.id)) continue;
            if (OnOwnFactory(u)) hardEscorts.Add(u.id);
        }
    }
}

/// <summary>Survival while the army is small: it loses when its last mobile unit falls, so while it
/// has only a few, one of those out of the enemy's reach stays out of it, unless a factory the
/// enemy cannot reach buys a new unit this turn.</summary>
public partial class Army
{
    /// <summary>An army with at most this many mobile units keeps one out of reach.</summary>
    private const int SurviveUnits = 3;

    private void KeepOneOutOfReach()
    {
        var g = gd!;
        var units = g.m_units;
        var map = g.m_map;
        var own = new List<Unit>();
        foreach (var u in units)
            if (u.enable && u.side == side && !u.info.building)
            {
                own.Add(u);
                if (own.Count > SurviveUnits) return;
            }
        if (own.Count == 0) return;
        var reach = EnemyReach();
        if (reach == null) return;
        foreach (var f in units)
            if (f.enable && f.side == side && CanBuyAt(f) && !reach[map.GetHexId(f.x, f.z)]) return;
        Unit? keeper = null;
        foreach (var u in own)
        {
            if (u.parentId >= 0 || u.info.move <= 0 || !plans.ContainsKey(u.id) || hardGuards.Contains(u.id) || reach[map.GetHexId(u.x, u.z)]) continue;
            // Best one that can hold its hex: a unit on a factory must step off it.
            if (keeper == null || (OnOwnFactory(keeper) && !OnOwnFactory(u))) keeper = u;
        }
        if (keeper == null || OnOwnFactory(keeper)) return;
        var p = plans[keeper.id];
        if (p.targetId >= 0 && attackTarget.TryGetValue(p.targetId, out var a) && a == keeper.id) attackTarget.Remove(p.targetId);
        if (p.carryId >= 0 && plans.TryGetValue(p.carryId, out var cp) && cp.intoId == keeper.id) cp.intoId = -2;
        // Bound for its own hex, it holds it (and fires on whatever comes into range).
        p.targetId = keeper.id;
        p.carryId = -1;
        hardEscorts.Remove(keeper.id);
    }

    /// <summary>The hexes an enemy unit could strike next turn (its way measured without the units
    /// in it, so rather too many); null when no enemy can strike at all.</summary>
    private bool[]? EnemyReach()
    {
        var g = gd!;
        var map = g.m_map;
        var n = map.mapx * map.mapz;
        bool[]? reach = null;
        foreach (var v in g.m_units)
        {
            if (!v.enable || v.side == side || v.side == 0 || v.info.building || v.parentId >= 0 || !v.info.attack.Any(k => k > 0)) continue;
            reach ??= new bool[n];
            var from = new List<int>();
            if (v.info.needaim || v.info.move <= 0 || v.info.air) from.Add(map.GetHexId(v.x, v.z));
            if (!v.info.needaim && v.info.air) MarkAround(reach, v.x, v.z, v.info.move + v.info.rangeMax);
            else if (!v.info.needaim && v.info.move > 0)
            {
                var cost = map.HardPathCosts(v.info, map.GetHexId(v.x, v.z), v.info.move);
                for (var h = 0; h < n; h++)
                    if (cost[h] >= 0 && cost[h] <= v.info.move) from.Add(h);
            }
            foreach (var h in from)
            {
                var p = map.HexIdToHexPos(h);
                MarkAround(reach, p.x, p.z, v.info.rangeMax);
            }
        }
        return reach;
    }

    private void MarkAround(bool[] reach, int x, int z, int r)
    {
        var map = gd!.m_map;
        for (var dz = -r; dz <= r; dz++)
            for (var dx = -r; dx <= r; dx++)
            {
                int hx = x + dx, hz = z + dz;
                if (map.IsOnMap(hx, hz) && MapData.CalcLen(x, z, hx, hz) <= r) reach[map.GetHexId(hx, hz)] = true;
            }
    }
}

/// <summary>Purchases under siege: a unit bought where an enemy can reach it next turn must be able
/// to fight back at point-blank range; a gun that cannot would be lost for nothing.</summary>
public partial class Army
{
    /// <summary>An enemy this near (in hexes) to a factory besieges it.</summary>
    private const int SiegeRange = 3;

    private bool Besieged(Unit f)
    {
        foreach (var v in gd!.m_units)
            if (v.enable && v.side != side && v.side != 0 && !v.info.building && v.parentId < 0 && !v.info.air &&
                MapData.CalcLen(v, f) <= SiegeRange && v.info.attack.Any(k => k > 0))
                return true;
        return false;
    }
}
