/// <summary>The hard level's transport helicopters: where no ship can take troops over the water, a
/// helicopter does, but only with the fuel for the whole trip, there and back to a supplier.</summary>
public partial class Army
{
    /// <summary>An empty transport aircraft takes a passenger only with somewhere to refuel
    /// afterwards; whether its fuel covers the trip is weighed per passenger (FerryFuelOk). It used
    /// to need nearly full tanks: a turn out toward its passenger it turned home again.</summary>
    private static bool FerryReady(Unit k, List<Unit> suppliers) =>
        k.info.carry is { } c && c.Any(x => !x.air) && suppliers.Count > 0;

    /// <summary>Whether a loaded transport aircraft still has the fuel to fly on a turn and then
    /// home; when not, it flies home with its load.</summary>
    private static bool FerryCanGoOn(Unit k, List<Unit> suppliers)
    {
        var home = NearestLen(suppliers, k.x, k.z);
        if (home == int.MaxValue) return false;
        var turns = 2 + (home + k.info.move - 1) / Math.Max(1, k.info.move);
        return home + k.info.move + turns * k.info.move <= k.fuel;
    }

    /// <summary>Whether aircraft k can fly to cargo c, on to target t and home to a supplier again,
    /// with a move's worth burnt for every turn out and two turns to spare.</summary>
    private bool FerryFuelOk(Unit k, Unit c, Unit t)
    {
        var home = NearestLen(SuppliersOf(k), t.x, t.z);
        if (home == int.MaxValue) return false;
        var way = MapData.CalcLen(k, c) + MapData.CalcLen(c, t) + home;
        var turns = 2 + (way + k.info.move - 1) / Math.Max(1, k.info.move);
        return way + turns * k.info.move <= k.fuel;
    }

    /// <summary>A transport aircraft worth buying for a unit at (cx, cz) bound for (tx, tz) from a
    /// factory at (fx, fz): a full tank covers the trip and the way back, to the factory or to a
    /// base of the army that refuels it.</summary>
    private bool FerryTripFits(UnitInfo k, int fx, int fz, int cx, int cz, int tx, int tz)
    {
        var back = MapData.CalcLen(tx, tz, fx, fz);
        foreach (var id in hardAirBases)
        {
            var b = gd!.m_units[id];
            if (b.info.supply!.Contains(k)) back = Math.Min(back, MapData.CalcLen(tx, tz, b.x, b.z));
        }
        var way = MapData.CalcLen(fx, fz, cx, cz) + MapData.CalcLen(cx, cz, tx, tz) + back;
        var turns = 2 + (way + k.move - 1) / Math.Max(1, k.move);
        return way + turns * k.move <= k.fuel;
    }

    /// <summary>Whether one of the army's ports could build a ship that takes unit x to its target
    /// : then no helicopter is bought for it.</summary>
    private bool ShipCanCarry(Unit x)
    {
        var g = gd!;
        if (!plans.TryGetValue(x.id, out var p) || p.targetId < 0) return false;
        var t = g.m_units[p.targetId];
        foreach (var w in g.m_units)
        {
            if (!w.enable || w.side != side || w.info.factory == null) continue;
            foreach (var k in w.info.factory)
                if (IsTroopShip(k) && x.info.discarry != null && x.info.discarry.Contains(k) &&
                    g.m_map.IsUnitCarriable(x.info, x.x, x.z, k, w.x, w.z, t.x, t.z)) return true;
        }
        return false;
    }

    /// <summary>The units nearest to factory f first (the earlier on equal distance).</summary>
    private static List<Unit> ByDistance(List<Unit> units, Unit f)
    {
        var list = new List<Unit>(units);
        // A stable sort: the list is short.
        for (var i = 1; i < list.Count; i++)
        {
            var u = list[i];
            var len = MapData.CalcLen(f, u);
            var j = i;
            while (j > 0 && MapData.CalcLen(f, list[j - 1]) > len) { list[j] = list[j - 1]; j--; }
            list[j] = u;
        }
        return list;
    }
}
