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
        t = GetMoveTurnMap(k, hid % mapx, hid / mapx);
        c.turns[(k.id, hid)] = t;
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
        const int bit = (int)GameData.MapBit.CAUTION;
        FillCautionArea(units, vid, aiCaution, bit);
        var n = 0;
        for (var h = 0; h < size; h++)
            if ((aiCaution[h] & bit) != 0) n++;
        var marks = new int[n];
        n = 0;
        for (var h = 0; h < size; h++)
            if ((aiCaution[h] & bit) != 0) marks[n++] = h;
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
