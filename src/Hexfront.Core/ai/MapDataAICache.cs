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
        var marks = AICacheEnabled ? CautionWindow(units, v) : CautionFull(units, vid);
        if (AICacheEnabled)
        {
            e ??= new CautionEntry();
            e.hex = vh;
            e.fuel = v.fuel;
            e.marks = marks;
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

    /// <summary>The same area, looked for only where it can lie: within reach + 1 of the unit
    /// (a move never goes farther than max(move, 1) hexes).</summary>
    private int[] CautionWindow(List<Unit> units, Unit e)
    {
        var k = e.info;
        var list = new List<int>();
        var rad = k.needaim ? k.rangeMax : Math.Max(k.move, 1) + 1;
        int x0 = Math.Max(0, e.x - rad), x1 = Math.Min(mapx - 1, e.x + rad);
        int z0 = Math.Max(0, e.z - rad - 1), z1 = Math.Min(mapz - 1, e.z + rad + 1);
        if (k.needaim)
        {
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                {
                    var len = CalcLen(e.x, e.z, x, z);
                    if (len >= k.rangeMin && len <= k.rangeMax) list.Add(x + z * mapx);
                }
            list.Sort();
            return list.ToArray();
        }
        var mm = CalcMoveMap(units, e.id, false, false);
        var ignoreHeight = k.rangeMax > 1 || k.air || k.airAttackable;
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var i = x + z * mapx;
                if (mm[i] >= 0) { list.Add(i); continue; }
                for (var d = 0; d < 6; d++)
                {
                    if (!Neighbour(x, z, d, out var nx, out var nz)) continue;
                    var nb = nx + nz * mapx;
                    if (mm[nb] < 0) continue;
                    if (ignoreHeight || Math.Abs(map[i].height - map[nb].height) <= k.moveht)
                    {
                        list.Add(i);
                        break;
                    }
                }
            }
        return list.ToArray();
    }

    /// <summary>Forgets the danger areas that a unit appearing, leaving or moving since the last
    /// call may have changed: those of units within reach + 2 of its old or new hex.</summary>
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
            {
                var v = units[kv.Key];
                var reach = Math.Max(v.info.move, 1) + 2;
                var vx = kv.Value.hex % mapx;
                var vz = kv.Value.hex / mapx;
                if ((was >= 0 && CalcLen(was % mapx, was / mapx, vx, vz) <= reach) ||
                    (now >= 0 && CalcLen(now % mapx, now / mapx, vx, vz) <= reach) || was == -2)
                    c.stale.Add(kv.Key);
            }
            foreach (var k in c.stale) c.caution.Remove(k);
            c.stale.Clear();
        }
    }
}
