/// <summary>The hard level at a one-hex way that is stuck: in a jammed army, a unit does not step
/// from open ground onto a neck (a hex with two ways on at most) where friends already stand
/// still; queued there it could neither fight nor make way, and it would fill the room that
/// those at the head need to give way.</summary>
public partial class Army
{
    /// <summary>Friends standing still on a neck that make it a stuck queue.</summary>
    private const int NeckQueue = 2;

    /// <summary>Hexes of a neck looked at from where a unit would step on.</summary>
    private const int NeckReach = 16;

    /// <summary>Whether kind k has two ways on from the hex at most.</summary>
    private static bool IsNeck(MapData map, UnitInfo k, int hex)
    {
        int x = hex % map.mapx, z = hex / map.mapx, n = 0;
        for (var d = 0; d < 6; d++)
            if (map.Neighbour(x, z, d, out var nx, out var nz) && map.CanStep(k, hex, map.GetHexId(nx, nz)) && ++n > 2) return false;
        return true;
    }

    /// <summary>Whether moving from `here` onto `dest` joins friends stuck on a neck.</summary>
    private bool JoinsStuckNeck(Unit u, int dest, int here)
    {
        var map = gd!.m_map;
        var k = u.info;
        if (!hardJammed || k.air || IsShip(k) || dest < 0 || dest == here || !IsNeck(map, k, dest) || IsNeck(map, k, here)) return false;
        var stuckAt = new HashSet<int>();
        foreach (var f in gd.m_units)
            if (f.enable && f.side == side && f != u && f.parentId < 0 && !f.info.building &&
                hardStillTurns.TryGetValue(f.id, out var s) && s >= 2)
                stuckAt.Add(map.GetHexId(f.x, f.z));
        var seen = new HashSet<int> { dest };
        var open = new Queue<int>();
        open.Enqueue(dest);
        var stuck = 0;
        while (open.Count > 0 && seen.Count <= NeckReach)
        {
            var h = open.Dequeue();
            if (stuckAt.Contains(h) && ++stuck >= NeckQueue) return true;
            int x = h % map.mapx, z = h / map.mapx;
            for (var d = 0; d < 6; d++)
            {
                if (!map.Neighbour(x, z, d, out var nx, out var nz)) continue;
                var n = map.GetHexId(nx, nz);
                if (!map.CanStep(k, h, n)) continue;
                if (n == here || !seen.Add(n) || !IsNeck(map, k, n)) continue;
                open.Enqueue(n);
            }
        }
        return false;
    }
}
