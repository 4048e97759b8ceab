/// <summary>
/// Caches of the computer's map work. Turn maps depend only on the kind, the start hex and the
/// terrain; an enemy's danger area depends on the units near it, so it is kept until a unit near
/// it moves, appears or disappears. Both give exactly what a fresh computation would.
/// </summary>
public partial class MapData
{
    /// <summary>Off: every turn map and danger area is computed afresh (to check the caches).</summary>
    internal static bool AICacheEnabled = true;

    private const int TurnMapCacheSize = 256;

    private sealed class CautionEntry
    {
        public int hex;
        public int fuel;
        public int[] marks = Array.Empty<int>();
        /// <summary>Where the search went, and its bounds: a unit arriving or leaving within 2 hexes
        /// of one of them may change the area.</summary>
        public int[] went = Array.Empty<int>();
        public int x0, x1, z0, z1;
    }

    private sealed class AICache
    {
        public MapChip[] terrain = Array.Empty<MapChip>();
        public int[] unitHex = Array.Empty<int>(); // -1 absent, -2 never seen
        public readonly Dictionary<int, CautionEntry> caution = new();
        public readonly Dictionary<(string kind, int hex), float[]> turns = new();
        public readonly List<int> stale = new();
    }

    private AICache? aiCache;

    private AICache CacheFor(List<Unit> units)
    {
        var c = aiCache;
        if (c == null || c.terrain != map)
        {
            c = aiCache = new AICache { terrain = map };
        }
        if (c.unitHex.Length < units.Count)
        {
            var grown = new int[Math.Max(units.Count, c.unitHex.Length * 2)];
            Array.Fill(grown, -2, c.unitHex.Length, grown.Length - c.unitHex.Length);
            Array.Copy(c.unitHex, grown, c.unitHex.Length);
            c.unitHex = grown;
        }
        return c;
    }

    /// <summary>A turn map of kind k from hex hid; callers only read it.</summary>
    internal float[] AITurnMap(UnitInfo k, int hid)
    {
        if (!AICacheEnabled) return GetMoveTurnMap(k, hid % mapx, hid / mapx);
        var c = aiCache;
        if (c == null || c.terrain != map) c = aiCache = new AICache { terrain = map };
        if (c.turns.TryGetValue((k.id, hid), out var t)) return t;
        if (c.turns.Count >= TurnMapCacheSize) c.turns.Clear();
        t = TurnMapBuckets(k, hid);
        c.turns[(k.id, hid)] = t;
        return t;
    }

    /// <summary>True when kind k needs at most `limit` turns (the turn map value) from hex `from` to
    /// hex `to`, found by a search that stops once it is decided; false when that cannot be told
    /// early (farther, unreachable, or a cached map answers it anyway).</summary>
    internal bool AIWithinTurns(UnitInfo k, int from, int to, float limit)
    {
        if (!AICacheEnabled || k.move <= 0) return false;
        var c = aiCache;
        if (c != null && c.terrain == map && c.turns.ContainsKey((k.id, from))) return false;
        if (TCost(k, map[from].type) < 1) return false;
        var n = mapx * mapz;
        var top = 1;
        foreach (var m in k.mcost) top = Math.Max(top, m);
        if (aiDist.Length != n)
        {
            aiDist = new int[n];
            Array.Fill(aiDist, -1);
        }
        if (aiTurnBuckets.Length < top + 1)
        {
            aiTurnBuckets = new List<int>[top + 1];
            for (var i = 0; i <= top; i++) aiTurnBuckets[i] = new List<int>();
        }
        var found = false;
        aiDistSet.Clear();
        aiDist[from] = 0;
        aiDistSet.Add(from);
        aiTurnBuckets[0].Add(from);
        var pending = 1;
        for (var d = 0; pending > 0; d++)
        {
            var b = aiTurnBuckets[d % (top + 1)];
            if (b.Count > 0 && (0.5f + d) / k.move > limit) break;
            for (var i = 0; i < b.Count && !found; i++)
            {
                var h = b[i];
                pending--;
                if (aiDist[h] != d) continue;
                if (h == to) { found = true; break; }
                var cost = TCost(k, map[h].type);
                int hx = h % mapx, hz = h / mapx, ht = map[h].height;
                var row = hexofs[hx & 1];
                for (var dir = 0; dir < 6; dir++)
                {
                    int nx = hx + row[dir].x, nz = hz + row[dir].z;
                    if (nx < 0 || nz < 0 || nx >= mapx || nz >= mapz) continue;
                    var nb = nx + nz * mapx;
                    if (TCost(k, map[nb].type) <= 0 || Math.Abs(map[nb].height - ht) > k.moveht) continue;
                    var nd = d + cost;
                    if (aiDist[nb] < 0 || nd < aiDist[nb])
                    {
                        if (aiDist[nb] < 0) aiDistSet.Add(nb);
                        aiDist[nb] = nd;
                        aiTurnBuckets[nd % (top + 1)].Add(nb);
                        pending++;
                    }
                }
            }
            b.Clear();
            if (found) break;
        }
        foreach (var bucket in aiTurnBuckets) bucket.Clear();
        foreach (var h in aiDistSet) aiDist[h] = -1;
        return found;
    }

    private int[] aiDist = Array.Empty<int>();
    private readonly List<int> aiDistSet = new();
    private List<int>[] aiTurnBuckets = Array.Empty<List<int>>();

    private static int TCost(UnitInfo k, int terrain) =>
        k.mcost.Length == 0 ? 1 : terrain >= 0 && terrain < k.mcost.Length ? k.mcost[terrain] : -1;

    /// <summary>GetMoveTurnMap's values by a bucket queue over whole path costs (all costs are small
    /// whole numbers, so 0.5 + the cost sum is exact in a float).</summary>
    private float[] TurnMapBuckets(UnitInfo k, int start)
    {
        if (TCost(k, map[start].type) < 1) return GetMoveTurnMap(k, start % mapx, start / mapx);
        var n = mapx * mapz;
        var top = 1;
        foreach (var m in k.mcost) top = Math.Max(top, m);
        var dist = new int[n];
        Array.Fill(dist, -1);
        var buckets = new List<int>[top + 1];
        for (var i = 0; i <= top; i++) buckets[i] = new List<int>();
        dist[start] = 0;
        buckets[0].Add(start);
        var pending = 1;
        for (var d = 0; pending > 0; d++)
        {
            var b = buckets[d % (top + 1)];
            for (var i = 0; i < b.Count; i++)
            {
                var h = b[i];
                pending--;
                if (dist[h] != d) continue;
                var c = TCost(k, map[h].type);
                int hx = h % mapx, hz = h / mapx, ht = map[h].height;
                var row = hexofs[hx & 1];
                for (var dir = 0; dir < 6; dir++)
                {
                    int nx = hx + row[dir].x, nz = hz + row[dir].z;
                    if (nx < 0 || nz < 0 || nx >= mapx || nz >= mapz) continue;
                    var nb = nx + nz * mapx;
                    if (TCost(k, map[nb].type) <= 0 || Math.Abs(map[nb].height - ht) > k.moveht) continue;
                    var nd = d + c;
                    if (dist[nb] < 0 || nd < dist[nb])
                    {
                        dist[nb] = nd;
                        buckets[nd % (top + 1)].Add(nb);
                        pending++;
                    }
                }
            }
            b.Clear();
        }
        var v = new float[n];
        for (var i = 0; i < n; i++)
            if (dist[i] >= 0) v[i] = k.move > 0 ? (0.5f + dist[i]) / k.move : 0.5f + dist[i];
        return v;
    }

    /// <summary>Hex ids of the danger area of unit vid (FillCautionArea's marks).</summary>
    internal int[] AICautionMarks(List<Unit> units, int vid)
    {
        var size = mapx * mapz;
        if (aiCaution.Length != size) aiCaution = new byte[size];
        var v = units[vid];
        var vh = GetHexId(v.x, v.z);
        CautionEntry? e = null;
        if (AICacheEnabled)
        {
            var c = CacheFor(units);
            if (c.caution.TryGetValue(vid, out e) && e.hex == vh && e.fuel == v.fuel) return e.marks;
        }
        var marks = AICacheEnabled ? CautionSearch(units, v) : CautionFull(units, vid);
        if (AICacheEnabled)
        {
            e ??= new CautionEntry();
            e.hex = vh;
            e.fuel = v.fuel;
            e.marks = marks;
            e.went = aiExpanded.ToArray();
            e.x0 = e.z0 = int.MaxValue;
            e.x1 = e.z1 = int.MinValue;
            foreach (var h in e.went)
            {
                int x = h % mapx, z = h / mapx;
                e.x0 = Math.Min(e.x0, x); e.x1 = Math.Max(e.x1, x);
                e.z0 = Math.Min(e.z0, z); e.z1 = Math.Max(e.z1, z);
            }
            aiCache!.caution[vid] = e;
        }
        return marks;
    }

    /// <summary>The danger area through FillCautionArea itself.</summary>
    private int[] CautionFull(List<Unit> units, int vid)
    {
        const int bit = (int)GameData.MapBit.CAUTION;
        FillCautionArea(units, vid, aiCaution, bit);
        var list = new List<int>();
        for (var h = 0; h < aiCaution.Length; h++)
            if ((aiCaution[h] & bit) != 0) list.Add(h);
        return list.ToArray();
    }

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
        if (aiZoc.Length != size)
        {
            aiZoc = new int[size];
            aiBest = new int[size];
            Array.Fill(aiBest, -1);
            aiStamp = new int[size];
        }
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
        if (k.move >= 0 && (aiZoc[start] & ZOCBIT_NOMOVE) == 0 && TCost(k, map[start].type) > 0)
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
                    int x = hid % mapx, z = hid / mapx, h = map[hid].height, c = TCost(k, map[hid].type);
                    var row = hexofs[x & 1];
                    for (var d = 0; d < 6; d++)
                    {
                        int nx = x + row[d].x, nz = z + row[d].z;
                        if (nx < 0 || nz < 0 || nx >= mapx || nz >= mapz) continue;
                        var nh = nx + nz * mapx;
                        if (aiStamp[nh] == stamp || (aiZoc[nh] & ZOCBIT_NOMOVE) != 0) continue;
                        if (Math.Abs(map[nh].height - h) > k.moveht) continue;
                        var nc = TCost(k, map[nh].type);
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

    /// <summary>The danger area by the fast search (for tests).</summary>
    internal int[] AICautionFast(List<Unit> units, int vid) => CautionSearch(units, units[vid]);

    /// <summary>The danger area by FillCautionArea (for tests).</summary>
    internal int[] AICautionPlain(List<Unit> units, int vid)
    {
        if (aiCaution.Length != mapx * mapz) aiCaution = new byte[mapx * mapz];
        return CautionFull(units, vid);
    }

    private bool Near(CautionEntry e, int hex)
    {
        if (hex < 0 || e.went.Length == 0) return false;
        int x = hex % mapx, z = hex / mapx;
        if (x < e.x0 - 2 || x > e.x1 + 2 || z < e.z0 - 3 || z > e.z1 + 3) return false;
        foreach (var h in e.went)
            if (CalcLen(x, z, h % mapx, h / mapx) <= 2) return true;
        return false;
    }

    /// <summary>Forgets the danger areas that a unit appearing, leaving or moving since the last
    /// call may have changed: those whose search came within 2 hexes of its old or new hex.</summary>
    internal void AISyncUnits(List<Unit> units)
    {
        if (!AICacheEnabled) return;
        var c = CacheFor(units);
        for (var i = 0; i < units.Count; i++)
        {
            var u = units[i];
            var now = u.enable && !u.info.building && u.parentId < 0 && IsOnMap(u.x, u.z) ? GetHexId(u.x, u.z) : -1;
            var was = c.unitHex[i];
            if (was == now) continue;
            c.unitHex[i] = now;
            if (c.caution.Count == 0) continue;
            c.caution.Remove(i);
            foreach (var kv in c.caution)
                if (was == -2 || Near(kv.Value, was) || Near(kv.Value, now)) c.stale.Add(kv.Key);
            foreach (var k in c.stale) c.caution.Remove(k);
            c.stale.Clear();
        }
    }
}
