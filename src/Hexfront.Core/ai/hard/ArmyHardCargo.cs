/// <summary>The hard level's cargo for idle transport helicopters: a landmass cut off from every
/// enemy buys no ground units (none could walk anywhere), so its helicopters sat empty beside
/// factories while the gold piled up. A factory with an empty helicopter close by buys a unit it
/// can fly over the water, one per helicopter.</summary>
public partial class Army
{
    /// <summary>Empty carriers of the army with nothing to carry this turn, on the map.</summary>
    private List<Unit> IdleEmptyCarriers()
    {
        var units = gd!.m_units;
        var list = new List<Unit>();
        foreach (var kv in plans)
        {
            var c = units[kv.Key];
            if (kv.Value.intoId != -2 || !c.enable || c.parentId >= 0 || c.info.move <= 0 || c.info.carry == null) continue;
            if (c.CountCarry(units) == 0) list.Add(c);
        }
        return list;
    }

    /// <summary>An idle empty carrier within a move of factory f that can take kind k, or null.</summary>
    private static Unit? RideFor(List<Unit> carriers, Unit f, UnitInfo k)
    {
        if (k.air || k.move <= 0 || k.discarry == null) return null;
        // Helicopters only: landing craft are paired with their cargo by the convoys.
        foreach (var c in carriers)
            if (c.info.air && k.discarry.Contains(c.info) && MapData.CalcLen(c, f) <= Math.Max(1, c.info.move)) return c;
        return null;
    }
}
