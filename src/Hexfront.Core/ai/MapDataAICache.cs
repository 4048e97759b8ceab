using System.Runtime.InteropServices;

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
        /// <summary>The terrain as it was when the cache began: an edit in place drops the cache.</summary>
        public MapChip[] copy = Array.Empty<MapChip>();
        public int[] unitHex = Array.Empty<int>(); // -1 absent, -2 never seen
        public readonly Dictionary<int, CautionEntry> caution = new();
        // Keyed by the kind itself: a reloaded catalogue brings new kinds under the same ids.
        public readonly Dictionary<(UnitInfo kind, int hex), float[]> turns = new();
        public readonly List<int> stale = new();
    }

    private AICache? aiCache;

    /// <summary>The cache, begun afresh when the terrain was replaced or edited since.</summary>
    private AICache CurrentCache()
    {
        var c = aiCache;
        if (c != null && c.terrain == map &&
            MemoryMarshal.AsBytes(map.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(c.copy.AsSpan())))
            return c;
        return aiCache = new AICache { terrain = map, copy = (MapChip[])map.Clone() };
    }

    private AICache CacheFor(List<Unit> units)
    {
        var c = CurrentCache();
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
        var c = CurrentCache();
        if (c.turns.TryGetValue((k, hid), out var t)) return t;
        if (c.turns.Count >= TurnMapCacheSize) c.turns.Clear();
        t = TurnMapBuckets(k, hid);
        c.turns[(k, hid)] = t;
        return t;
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
            // A search that could not leave its start (a unit blocks that hex) depends on that hex.
            e.went = aiExpanded.Count > 0 || v.info.needaim ? aiExpanded.ToArray() : new[] { vh };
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
