/// <summary>The hard level on land it cannot leave without a carrier: the unit holding a threatened
/// headquarters there is kept rather than replaced by a new one to wait beside it, an empty landing
/// craft low on fuel goes back to refuel instead of trailing the army along the coast, and craft
/// on their way back stand for new ones.</summary>
public partial class Army
{
    /// <summary>Whether the unit standing on a threatened headquarters is better kept there than
    /// replaced by a new one: it waits for a carrier, so it would not go anywhere this turn, and a
    /// unit bought in its place would only wait beside it on land already full.</summary>
    private bool GuardStaysPut(Unit? guard) =>
        guard != null && plans.TryGetValue(guard.id, out var p) && p.carryId == -2;

    /// <summary>Whether an empty landing craft with nothing to do is dealt with here rather than
    /// sent after a friend: ships refuel only in port, and one that follows land units about on
    /// half its tanks runs dry at sea. It sails for the nearest port that refuels it and no unit
    /// holds, or waits where it is. One on a factory still steps off it.</summary>
    private bool IdleCraftGoesToRefuel(Unit u, UnitPlan p)
    {
        if (!IsTroopShip(u.info) || u.info.fuel <= 0 || u.fuel * 2 >= u.info.fuel || OnOwnFactory(u)) return false;
        var map = gd!.m_map;
        Unit? port = null;
        foreach (var w in gd.m_units)
        {
            if (!w.enable || w.side != side || !w.info.building || !w.CanSupply(u, false, false) || Held(w.x, w.z, u)) continue;
            if (!map.IsUnitReachable(u.info, u.x, u.z, w.x, w.z)) continue;
            if (port == null || MapData.CalcLen(u, w) < MapData.CalcLen(u, port)) port = w;
        }
        if (port != null) p.targetId = port.id;
        return true;
    }

    /// <summary>Empty landing craft without a load that make the army buy no more: they come back
    /// for the units that wait once refuelled.</summary>
    private const int SpareCraft = 2;

    /// <summary>Whether the army has SpareCraft or more empty landing craft with no load planned
    /// and the fuel to reach a port of its own.</summary>
    private bool CraftToSpare()
    {
        var n = 0;
        foreach (var kv in plans)
        {
            var u = gd!.m_units[kv.Key];
            if (kv.Value.intoId != -2 || !u.enable || u.parentId >= 0 || !IsTroopShip(u.info)) continue;
            if (u.info.fuel > 0 && ShipHomeLen(u, u.x, u.z) > u.fuel) continue;
            if (++n >= SpareCraft) return true;
        }
        return false;
    }
}
