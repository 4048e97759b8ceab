/// <summary>Map work of the hard level: moves measured by the way there, meeting and landing points
/// a carrier can really stop on.</summary>
public partial class MapData
{
    /// <summary>The reachable hex with the cheapest way (turn map of the unit's kind) to targetPos,
    /// straight-line distance and then hex id breaking ties; hexes in `avoid` are not chosen. Where
    /// the kind cannot go to targetPos at all, the straight-line nearest. -1 if nothing is reachable.</summary>
    internal int HardMoveToward(List<Unit> units, int unitId, int targetPos, bool overTarget, bool overCarry, bool overInto,
        HashSet<int>? avoid = null)
    {
        var u = units[unitId];
        var move = CalcMoveMap(units, unitId, overCarry, overInto);
        var turns = u.info.move > 0 && Cost(u.info, map[targetPos].type) > 0 ? AITurnMap(u.info, targetPos) : null;
        var tx = targetPos % mapx;
        var tz = targetPos / mapx;
        var best = -1;
        var bestTurns = float.MaxValue;
        var bestLen = int.MaxValue;
        for (var h = 0; h < move.Length; h++)
        {
            if (move[h] < 0 || (!overTarget && h == targetPos) || (avoid != null && avoid.Contains(h))) continue;
            var tv = turns == null ? 0f : turns[h] == 0 ? float.MaxValue : turns[h];
            var len = CalcLen(h % mapx, h / mapx, tx, tz);
            if (tv < bestTurns || (tv == bestTurns && len < bestLen))
            {
                best = h;
                bestTurns = tv;
                bestLen = len;
            }
        }
        return best;
    }

    /// <summary>Destination toward an enemy target: the normal attack score map, plus a pull toward
    /// the target of `pull` per hex nearer, so that massed enemy threats alone do not hold a unit
    /// back for good (two armies facing each other would stand still); lowest hex id on ties.</summary>
    internal int HardAttackMove(List<Unit> units, int unitId, int targetId, float pull, HashSet<int>? avoid = null)
    {
        var t = units[targetId];
        var bi = -1;
        var bs = AIForbidden;
        if (AICacheEnabled)
        {
            // Only the reachable hexes (in hex id order) can win; the others are forbidden anyway.
            var onReach = AttackScoresOnReach(units, unitId, targetId, out var cells);
            foreach (var h in cells)
            {
                if (onReach[h] == AIForbidden || (avoid != null && avoid.Contains(h))) continue;
                var s = onReach[h] - pull * CalcLen(h % mapx, h / mapx, t.x, t.z);
                if (bi < 0 || s > bs) { bs = s; bi = h; }
            }
            return bi;
        }
        var score = impCalcAIMoveAttackMap(units, unitId, targetId);
        for (var h = 0; h < score.Length; h++)
        {
            if (score[h] == AIForbidden || (avoid != null && avoid.Contains(h))) continue;
            var s = score[h] - pull * CalcLen(h % mapx, h / mapx, t.x, t.z);
            if (bi < 0 || s > bs) { bs = s; bi = h; }
        }
        return bi;
    }

    /// <summary>Hexes settled by all path cost searches so far: a measure of the work done, by which
    /// the plan spreads itself over steps.</summary>
    internal long HardSearchWork { get; private set; }

    private int[] hardDist = Array.Empty<int>();
    private readonly List<int> hardDistSet = new();
    private List<int>[] hardBuckets = Array.Empty<List<int>>();

    /// <summary>Per kind, the steps it can take on this map (terrain and heights do not change in a
    /// battle): for each hex the cost of leaving it and the neighbours it may step to.</summary>
    private sealed class HardSteps
    {
        public readonly int[] leave;
        /// <summary>Six entries a hex, the neighbours first and -1 after them.</summary>
        public readonly int[] next;
        public readonly int top;
        public HardSteps(int n, int top)
        {
            leave = new int[n];
            next = new int[n * 6];
            this.top = top;
        }
    }

    private readonly Dictionary<string, HardSteps> hardSteps = new(StringComparer.Ordinal);
    private MapChip[]? hardStepsMap;
    private MapChip[] hardStepsCopy = Array.Empty<MapChip>();

    private HardSteps StepsOf(UnitInfo k)
    {
        // Kept while the terrain is the same: a new map or an edit in place starts afresh.
        if (!ReferenceEquals(hardStepsMap, map) ||
            !System.Runtime.InteropServices.MemoryMarshal.AsBytes(map.AsSpan()).SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(hardStepsCopy.AsSpan())))
        {
            hardSteps.Clear();
            hardStepsMap = map;
            hardStepsCopy = (MapChip[])map.Clone();
        }
        if (hardSteps.TryGetValue(k.id, out var st)) return st;
        var n = mapx * mapz;
        var top = 1;
        foreach (var m in k.mcost) top = Math.Max(top, m);
        st = new HardSteps(n, top);
        for (var h = 0; h < n; h++)
        {
            st.leave[h] = Cost(k, map[h].type);
            int hx = h % mapx, hz = h / mapx, ht = map[h].height;
            var row = hexofs[hx & 1];
            var c = h * 6;
            for (var dir = 0; dir < 6; dir++)
            {
                int nx = hx + row[dir].x, nz = hz + row[dir].z;
                if (nx < 0 || nz < 0 || nx >= mapx || nz >= mapz) continue;
                var nb = nx + nz * mapx;
                if (Cost(k, map[nb].type) <= 0 || Math.Abs(map[nb].height - ht) > k.moveht) continue;
                st.next[c++] = nb;
            }
            while (c < h * 6 + 6) st.next[c++] = -1;
        }
        hardSteps[k.id] = st;
        return st;
    }

    /// <summary>Whole path costs of kind k from hex `from`, counted as the turn maps count them,
    /// searched only up to maxCost: a value from 0 to maxCost is the cheapest way there, -1 means
    /// farther or unreachable. The array is reused by the next call.</summary>
    internal int[] HardPathCosts(UnitInfo k, int from, int maxCost)
    {
        var n = mapx * mapz;
        if (hardDist.Length != n)
        {
            hardDist = new int[n];
            Array.Fill(hardDist, -1);
        }
        else foreach (var h in hardDistSet) hardDist[h] = -1;
        hardDistSet.Clear();
        if (Cost(k, map[from].type) < 1) return hardDist;
        var st = StepsOf(k);
        var ring = st.top + 1;
        if (hardBuckets.Length < ring)
        {
            hardBuckets = new List<int>[ring];
            for (var i = 0; i < ring; i++) hardBuckets[i] = new List<int>();
        }
        var dist = hardDist;
        var leave = st.leave;
        var next = st.next;
        dist[from] = 0;
        hardDistSet.Add(from);
        hardBuckets[0].Add(from);
        var pending = 1;
        for (var d = 0; pending > 0 && d <= maxCost; d++)
        {
            var b = hardBuckets[d % ring];
            for (var i = 0; i < b.Count; i++)
            {
                var h = b[i];
                pending--;
                if (dist[h] != d) continue;
                var nd = d + leave[h];
                // Beyond the bound nothing is kept: those hexes read as farther.
                if (nd > maxCost) continue;
                for (int c = h * 6, end = c + 6; c < end; c++)
                {
                    var nb = next[c];
                    if (nb < 0) break;
                    var old = dist[nb];
                    if (old >= 0 && nd >= old) continue;
                    if (old < 0) hardDistSet.Add(nb);
                    dist[nb] = nd;
                    hardBuckets[nd % ring].Add(nb);
                    pending++;
                }
            }
            b.Clear();
        }
        foreach (var bucket in hardBuckets) bucket.Clear();
        HardSearchWork += hardDistSet.Count;
        return hardDist;
    }

    /// <summary>Computes and keeps kind k's connectivity labels; false when they were kept already.</summary>
    internal bool HardWarmLabels(UnitInfo k)
    {
        if (movableMap.ContainsKey(k.id)) return false;
        GetMovableMap(k);
        return true;
    }

    /// <summary>Whether a carrier of kind k may end its move on hex h with cargo c: not a hex it may
    /// only pass, no third unit on it, no factory of its own (it would keep it from buying). Another
    /// side's building does not keep it off: a port is often the only hex where troops can board
    /// or land, and a neutral or enemy one is still open to them.</summary>
    private bool HardStopHex(List<Unit> units, int h, UnitInfo k, Unit c, Unit carrier, bool ownFactoryToo = false)
    {
        var t = map[h].type;
        if (t >= 0 && t < k.mpass.Length && k.mpass[t]) return false;
        int x = h % mapx, z = h / mapx;
        foreach (var o in units)
        {
            if (!o.enable || o.parentId >= 0 || o.x != x || o.z != z || o == c || o == carrier) continue;
            if (!o.info.building) return false;
            if (o.side == carrier.side && o.info.factory != null && !ownFactoryToo) return false;
        }
        return true;
    }

    /// <summary>Where cargo c and carrier k should meet on the way to (tx, tz): as the normal meeting
    /// point, but only on hexes both may stop on and no enemy or other unit holds; -1 if none.</summary>
    internal int HardMeetPoint(List<Unit> units, Unit c, Unit k, int tx, int tz)
    {
        if (c.info.move <= 0 || k.info.move <= 0) return -1;
        var lc = GetMovableMap(c.info);
        var lk = GetMovableMap(k.info);
        var tc = AITurnMap(c.info, GetHexId(c.x, c.z));
        var tk = AITurnMap(k.info, GetHexId(k.x, k.z));
        var kLabel = lk[GetHexId(k.x, k.z)];
        var cLabel = lc[GetHexId(c.x, c.z)];
        var tt = IsOnMap(tx, tz) && lk[GetHexId(tx, tz)] == kLabel ? AITurnMap(k.info, GetHexId(tx, tz)) : null;
        // The army's own port or airfield only where nothing else will do: it is often the one
        // hex a ship and its cargo share, and a carrier parked there would wait for good.
        for (var pass = 0; pass < 2; pass++)
        {
            var best = -1;
            var bestSum = 0f;
            for (var h = 0; h < lc.Length; h++)
            {
                if (lc[h] != cLabel || lk[h] != kLabel) continue;
                var s = tc[h] + tk[h] + (tt != null ? tt[h] : 0f);
                if (best >= 0 && s >= bestSum) continue;
                var ct = map[h].type;
                if (ct >= 0 && ct < c.info.mpass.Length && c.info.mpass[ct]) continue;
                if (!HardStopHex(units, h, k.info, c, k, pass == 1)) continue;
                best = h;
                bestSum = s;
            }
            if (best >= 0) return best;
        }
        return -1;
    }

    /// <summary>Whether cargo c and carrier k can still meet on hex h: both can get there and stop
    /// on it, and no other unit holds it.</summary>
    internal bool HardMeetStillGood(List<Unit> units, Unit c, Unit k, int h)
    {
        if (h < 0 || h >= mapx * mapz || c.info.move <= 0 || k.info.move <= 0) return false;
        var lc = GetMovableMap(c.info);
        var lk = GetMovableMap(k.info);
        if (lc[h] != lc[GetHexId(c.x, c.z)] || lk[h] != lk[GetHexId(k.x, k.z)]) return false;
        var ct = map[h].type;
        if (ct >= 0 && ct < c.info.mpass.Length && c.info.mpass[ct]) return false;
        return HardStopHex(units, h, k.info, c, k, true);
    }

    /// <summary>Where carrier k should bring cargo c so it can walk to (tx, tz): as the normal landing
    /// point, but a hex the carrier may stop on, with no enemy on it, and a free hex beside it on
    /// which the cargo can be put down; -1 if none.</summary>
    internal int HardLandingPoint(List<Unit> units, Unit c, Unit k, int tx, int tz)
    {
        if (c.info.move <= 0 || k.info.move <= 0 || !IsOnMap(tx, tz)) return -1;
        var lc = GetMovableMap(c.info);
        var lk = GetMovableMap(k.info);
        var cLabel = lc[GetHexId(tx, tz)];
        var kLabel = lk[GetHexId(k.x, k.z)];
        var tc = AITurnMap(c.info, GetHexId(tx, tz));
        var tk = AITurnMap(k.info, GetHexId(k.x, k.z));
        var best = -1;
        var bestSum = 0f;
        for (var h = 0; h < lc.Length; h++)
        {
            if (lc[h] != cLabel || lk[h] != kLabel) continue;
            var s = tc[h] + tk[h];
            if (best >= 0 && s >= bestSum) continue;
            if (!HardStopHex(units, h, k.info, c, k) || !HardCanPutDown(units, h, c.info, lc, cLabel)) continue;
            best = h;
            bestSum = s;
        }
        return best;
    }

    /// <summary>Whether some neighbour of h in the cargo's region is free to put it down on.</summary>
    private bool HardCanPutDown(List<Unit> units, int h, UnitInfo ci, int[] lc, int cLabel)
    {
        int x = h % mapx, z = h / mapx, ht = map[h].height;
        foreach (var o in hexofs[x & 1])
        {
            int nx = x + o.x, nz = z + o.z;
            if (!IsOnMap(nx, nz)) continue;
            var n = GetHexId(nx, nz);
            if (lc[n] != cLabel || Math.Abs(map[n].height - ht) > ci.moveht) continue;
            var free = true;
            foreach (var u in units)
                if (u.enable && !u.info.building && u.parentId < 0 && u.x == nx && u.z == nz) { free = false; break; }
            if (free) return true;
        }
        return false;
    }

    private readonly Dictionary<string, (int[] lc, int[] lk, HashSet<long> pairs)> hardShores = new(StringComparer.Ordinal);

    /// <summary>Whether a carrier of kind k sailing (or driving) region kLabel can put cargo of kind
    /// c down into the cargo's region cLabel: some hex belongs to both. Kept per pair of kinds
    /// while the labels are the same.</summary>
    internal bool HardShoreOf(UnitInfo c, int cLabel, UnitInfo k, int kLabel)
    {
        if (cLabel <= 0 || kLabel <= 0) return false;
        var lc = GetMovableMap(c);
        var lk = GetMovableMap(k);
        var key = c.id + "|" + k.id;
        if (!hardShores.TryGetValue(key, out var e) || !ReferenceEquals(e.lc, lc) || !ReferenceEquals(e.lk, lk))
        {
            var pairs = new HashSet<long>();
            for (var h = 0; h < lc.Length; h++)
                if (lc[h] > 0 && lk[h] > 0) pairs.Add(((long)lc[h] << 32) | (uint)lk[h]);
            hardShores[key] = e = (lc, lk, pairs);
        }
        return e.pairs.Contains(((long)cLabel << 32) | (uint)kLabel);
    }
}
