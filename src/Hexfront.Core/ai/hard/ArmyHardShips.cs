/// <summary>The hard level's warships against the land: a ship that can hit land units goes for those
/// it can shoot at from its own waters, and the army buys such ships against a coast it cannot
/// reach by land.</summary>
public partial class Army
{
    /// <summary>Whether a unit of a kind that sails region `label` could fire on (x, z) from some hex
    /// of that region: one within its range of the hex, at least its least range away.</summary>
    private static bool StrikesFromWater(MapData map, UnitInfo k, int[] labels, int label, int x, int z)
    {
        var r = Math.Max(1, k.rangeMax);
        for (var dz = -r; dz <= r; dz++)
            for (var dx = -r; dx <= r; dx++)
            {
                int hx = x + dx, hz = z + dz;
                if (!map.IsOnMap(hx, hz)) continue;
                var len = MapData.CalcLen(hx, hz, x, z);
                if (len > r || len < Math.Max(1, k.rangeMin)) continue;
                if (labels[map.GetHexId(hx, hz)] == label && !HeightBlocked(map, k, hx, hz, x, z)) return true;
            }
        return false;
    }

    /// <summary>A gun that fires only next to it cannot reach over a height step it could not climb.</summary>
    private static bool HeightBlocked(MapData map, UnitInfo k, int fx, int fz, int x, int z) =>
        k.rangeMax < 2 && !k.air && Math.Abs(map.GetMap(fx, fz).height - map.GetMap(x, z).height) > k.moveht;

    private static bool IsShipOnLand(UnitInfo k, MapData map, Unit v) => IsShip(k) && !k.CanEnter(map.GetMap(v.x, v.z).type);

    /// <summary>Where a ship goes to fire on a unit on land: the reachable hex nearest to it, not
    /// nearer than the ship's least range; -1 if none.</summary>
    private int ShipStrikeMove(Unit u, Unit t)
    {
        var g = gd!;
        var map = g.m_map;
        HashSet<int>? tooNear = null;
        if (u.info.rangeMax < 2)
        {
            // Beside it only where the height lets it fire; elsewhere as near as it gets.
            tooNear = new HashSet<int>();
            for (var d = 0; d < 6; d++)
                if (map.Neighbour(t.x, t.z, d, out var nx, out var nz) && HeightBlocked(map, u.info, nx, nz, t.x, t.z))
                    tooNear.Add(map.GetHexId(nx, nz));
        }
        else if (u.info.rangeMin >= 2)
        {
            tooNear = new HashSet<int>();
            for (var dz = -u.info.rangeMin; dz <= u.info.rangeMin; dz++)
                for (var dx = -u.info.rangeMin; dx <= u.info.rangeMin; dx++)
                {
                    int x = t.x + dx, z = t.z + dz;
                    if (map.IsOnMap(x, z) && MapData.CalcLen(x, z, t.x, t.z) < u.info.rangeMin) tooNear.Add(map.GetHexId(x, z));
                }
        }
        return map.HardMoveToward(g.m_units, u.id, map.GetHexId(t.x, t.z), false, false, false, tooNear);
    }
}
