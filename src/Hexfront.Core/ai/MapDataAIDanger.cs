/// <summary>An enemy's danger area for the computer's threat estimate, by the move search run only
/// where the unit can go, remembering where it went so that the area can be kept.</summary>
public partial class MapData
{
    private int[] aiZoc = Array.Empty<int>();
    private int[] aiBest = Array.Empty<int>();
    private int[] aiStamp = Array.Empty<int>();
    private int aiStampNow;
    private readonly List<int> aiExpanded = new();
    private readonly List<int> aiBestSet = new();
    private List<int>[] aiBuckets = Array.Empty<List<int>>();

    /// <summary>The same area as FillCautionArea, by the same move search run only where it can go
    /// (never farther than max(move, 1) hexes), also telling which hexes the result depends on.</summary>
    private int[] CautionSearch(List<Unit> units, Unit e)
    {
        var k = e.info;
        var size = mapx * mapz;
        var list = new List<int>();
        aiExpanded.Clear();
        if (k.needaim)
        {
            var rr = k.rangeMax;
            for (var z = Math.Max(0, e.z - rr - 1); z <= Math.Min(mapz - 1, e.z + rr + 1); z++)
                for (var x = Math.Max(0, e.x - rr); x <= Math.Min(mapx - 1, e.x + rr); x++)
                {
                    var len = CalcLen(e.x, e.z, x, z);
                    if (len >= k.rangeMin && len <= k.rangeMax) list.Add(x + z * mapx);
                }
            return list.ToArray();
        }
        var stop = ReachSearch(units, e);
        var reachR = Math.Max(k.move, 1);

        // The area: where it can stop, and one hex around it.
        var ignoreHeight = k.rangeMax > 1 || k.air || k.airAttackable;
        int mx0 = Math.Max(0, e.x - reachR - 1), mx1 = Math.Min(mapx - 1, e.x + reachR + 1);
        int mz0 = Math.Max(0, e.z - reachR - 2), mz1 = Math.Min(mapz - 1, e.z + reachR + 2);
        for (var z = mz0; z <= mz1; z++)
            for (var x = mx0; x <= mx1; x++)
            {
                var i = x + z * mapx;
                if (aiStamp[i] == stop) { list.Add(i); continue; }
                var row = hexofs[x & 1];
                for (var d = 0; d < 6; d++)
                {
                    int nx = x + row[d].x, nz = z + row[d].z;
                    if (nx < 0 || nz < 0 || nx >= mapx || nz >= mapz) continue;
                    var nb = nx + nz * mapx;
                    if (aiStamp[nb] != stop) continue;
                    if (ignoreHeight || Math.Abs(map[i].height - map[nb].height) <= k.moveht)
                    {
                        list.Add(i);
                        break;
                    }
                }
            }

        return list.ToArray();
    }

    /// <summary>The move search of CalcMoveMap (carry and into off) run only where the unit can go, never
    /// farther than max(move, 1) hexes, with the zone of control of the units near enough to matter.
    /// Leaves the hexes it went through in aiExpanded; those where the unit can stop get the returned
    /// stamp in aiStamp.</summary>
    private int ReachSearch(List<Unit> units, Unit e)
    {
        var k = e.info;
        var size = mapx * mapz;
        aiExpanded.Clear();
        if (aiZoc.Length != size)
        {
            aiZoc = new int[size];
            aiBest = new int[size];
            Array.Fill(aiBest, -1);
            aiStamp = new int[size];
        }
        if (!IsOnMap(e.x, e.z)) return ++aiStampNow;
        var reachR = Math.Max(k.move, 1);
        int bx0 = Math.Max(0, e.x - reachR - 2), bx1 = Math.Min(mapx - 1, e.x + reachR + 2);
        int bz0 = Math.Max(0, e.z - reachR - 3), bz1 = Math.Min(mapz - 1, e.z + reachR + 3);
        for (var z = bz0; z <= bz1; z++) Array.Clear(aiZoc, bx0 + z * mapx, bx1 - bx0 + 1);

        // Zone of control of the units that can matter (carry and into off).
        foreach (var u in units)
        {
            if (u == e || !u.enable || u.info.building || u.parentId >= 0 || !IsOnMap(u.x, u.z)) continue;
            if (CalcLen(u, e) > reachR + 1) continue;
            var hid = GetHexId(u.x, u.z);
            if (u.side != e.side)
            {
                if (u.CalcDamage(e, 0) <= 0)
                {
                    aiZoc[hid] |= u.info.type?.category == k.type?.category ? ZOCBIT_NOMOVE : ZOCBIT_NOSTOP;
                    continue;
                }
                aiZoc[hid] |= ZOCBIT_NOMOVE;
                var h = map[hid].height;
                var row = hexofs[u.x & 1];
                for (var d = 0; d < 6; d++)
                {
                    int nx = u.x + row[d].x, nz = u.z + row[d].z;
                    if (nx < 0 || nz < 0 || nx >= mapx || nz >= mapz) continue;
                    var n = nx + nz * mapx;
                    if (k.air || u.info.air || Math.Abs(map[n].height - h) <= u.info.moveht) aiZoc[n] |= ZOCBIT_NOPASS;
                }
            }
            else aiZoc[hid] |= ZOCBIT_NOSTOP;
        }

        // The move search, keeping the most (doubled) points left per hex.
        var stamp = ++aiStampNow; // aiStamp[h] == stamp: h was reached
        var start = GetHexId(e.x, e.z);
        if (k.move >= 0 && (aiZoc[start] & ZOCBIT_NOMOVE) == 0 && Cost(k, map[start].type) > 0)
        {
            var top = 2 * k.move;
            if (aiBuckets.Length < top + 1)
            {
                aiBuckets = new List<int>[top + 1];
                for (var i = 0; i <= top; i++) aiBuckets[i] = new List<int>();
            }
            aiBest[start] = top;
            aiBestSet.Add(start);
            aiBuckets[top].Add(start);
            for (var b = top; b >= 0; b--)
            {
                var bucket = aiBuckets[b];
                for (var bi = 0; bi < bucket.Count; bi++)
                {
                    var hid = bucket[bi];
                    if (aiBest[hid] != b || aiStamp[hid] == stamp) continue;
                    aiStamp[hid] = stamp;
                    aiExpanded.Add(hid);
                    if (hid != start && (aiZoc[hid] & ZOCBIT_NOPASS) != 0) continue;
                    int x = hid % mapx, z = hid / mapx, h = map[hid].height, c = Cost(k, map[hid].type);
                    var row = hexofs[x & 1];
                    for (var d = 0; d < 6; d++)
                    {
                        int nx = x + row[d].x, nz = z + row[d].z;
                        if (nx < 0 || nz < 0 || nx >= mapx || nz >= mapz) continue;
                        var nh = nx + nz * mapx;
                        if (aiStamp[nh] == stamp || (aiZoc[nh] & ZOCBIT_NOMOVE) != 0) continue;
                        if (Math.Abs(map[nh].height - h) > k.moveht) continue;
                        var nc = Cost(k, map[nh].type);
                        if (nc <= 0) continue;
                        var r = b - (c + nc);
                        if (r < 0 && hid == start) r = 0;
                        if (r < 0 || r <= aiBest[nh]) continue;
                        if (aiBest[nh] < 0) aiBestSet.Add(nh);
                        aiBest[nh] = r;
                        aiBuckets[r].Add(nh);
                    }
                }
                bucket.Clear();
            }
            foreach (var h in aiBestSet) aiBest[h] = -1;
            aiBestSet.Clear();
        }

        // Where it can stop: reached, not pass-only, not held by a friend, within its fuel.
        var stop = ++aiStampNow;
        foreach (var h in aiExpanded)
        {
            var t = map[h].type;
            if ((t >= 0 && t < k.mpass.Length && k.mpass[t]) || (aiZoc[h] & ZOCBIT_NOSTOP) != 0 ||
                CalcLen(e.x, e.z, h % mapx, h / mapx) > e.fuel) continue;
            aiStamp[h] = stop;
        }
        return stop;
    }

    /// <summary>The hexes where unit uid can end a move (CalcMoveMap with carry and into off), in hex
    /// id order, found without covering the whole map.</summary>
    internal List<int> AIReachCells(List<Unit> units, int uid)
    {
        var stop = ReachSearch(units, units[uid]);
        var cells = new List<int>();
        foreach (var h in aiExpanded)
            if (aiStamp[h] == stop) cells.Add(h);
        cells.Sort();
        return cells;
    }

    /// <summary>The danger area by the fast search (for tests).</summary>
    internal int[] AICautionFast(List<Unit> units, int vid) => CautionSearch(units, units[vid]);

    /// <summary>The danger area by FillCautionArea (for tests).</summary>
    internal int[] AICautionPlain(List<Unit> units, int vid)
    {
        if (aiCaution.Length != mapx * mapz) aiCaution = new byte[mapx * mapz];
        return CautionFull(units, vid);
    }
}
