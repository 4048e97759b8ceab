public partial class MapData
{
    /// <summary>Marks a hex where a move cannot end.</summary>
    public const int NOT_REACHABLE = int.MinValue;

    /// <summary>
    /// The offsets depend on whether column x is even or odd. nx and nz are set even when the
    /// result is false, so test the result before using them as an index.
    /// </summary>
    public bool Neighbour(int x, int z, int dir, out int nx, out int nz)
    {
        var o = hexofs[x & 1][dir];
        nx = x + o.x;
        nz = z + o.z;
        return IsOnMap(nx, nz);
    }

    /// <summary>
    /// A kind without a cost table pays 1 everywhere, and terrain outside its table gives -1. The
    /// movement searches treat 0 and below as closed, while FillEjectableArea refuses only negative
    /// costs.
    /// </summary>
    private static int Cost(UnitInfo k, int terrain) =>
        k.mcost.Length == 0 ? 1 : terrain >= 0 && terrain < k.mcost.Length ? k.mcost[terrain] : -1;

    /// <summary>Whether kind k can step from hex `from` onto the next hex `to`: terrain it enters, a height step it climbs.</summary>
    public bool CanStep(UnitInfo k, int from, int to) =>
        Cost(k, map[to].type) > 0 && Math.Abs(map[to].height - map[from].height) <= k.moveht;

    /// <summary>
    /// Flags per hex what other units do to the move, as CalcMoveMap reads it: NOMOVE bars entry,
    /// NOPASS allows entry but no further step, NOSTOP allows crossing but not ending there. With
    /// carry, a friend able to carry the unit does not bar stopping on its hex; with into, neither
    /// does a friend the unit can carry.
    /// </summary>
    public int[] CalcZocMap(List<Unit> units, int unitId, bool carry, bool into)
    {
        var zoc = new int[mapx * mapz];
        var m = units[unitId];
        foreach (var u in units)
        {
            if (u == m || !u.enable || u.info.building || u.parentId >= 0 || !IsOnMap(u.x, u.z)) continue;
            var hid = GetHexId(u.x, u.z);
            if (u.side != m.side)
            {
                // An enemy that cannot damage the unit projects no zone around itself. It closes
                // its own hex to a unit of the same category, and one of another category may
                // cross but not stop.
                if (u.CalcDamage(m, 0) <= 0)
                {
                    zoc[hid] |= u.info.type?.category == m.info.type?.category ? ZOCBIT_NOMOVE : ZOCBIT_NOSTOP;
                    continue;
                }
                zoc[hid] |= ZOCBIT_NOMOVE;
                var h = map[hid].height;
                for (var d = 0; d < 6; d++)
                {
                    if (!Neighbour(u.x, u.z, d, out var nx, out var nz)) continue;
                    var n = GetHexId(nx, nz);
                    // Between two ground units the zone covers only neighbours within the enemy's
                    // own climbing height; if either one flies, height does not matter.
                    if (m.info.air || u.info.air || Math.Abs(map[n].height - h) <= u.info.moveht) zoc[n] |= ZOCBIT_NOPASS;
                }
            }
            else if (!(carry && u.CanCarry(units, m.id)) && !(into && m.CanCarry(units, u.id)))
                zoc[hid] |= ZOCBIT_NOSTOP;
        }
        return zoc;
    }

    /// <summary>
    /// One set of buffers per thread, so searches on different threads do not disturb each other.
    /// The arrays keep old contents between calls, which is why CalcMoveMap refills best and head
    /// before it uses them.
    /// </summary>
    [ThreadStatic] private static SearchScratch? scratch;

    private sealed class SearchScratch
    {
        public int[] best = Array.Empty<int>();
        /// <summary>
        /// Nodes form one linked list per number of points left: head holds the first node of a
        /// bucket, nodeNext the following one, nodeHex the hex it stands for, and -1 ends a list.
        /// </summary>
        public int[] nodeHex = Array.Empty<int>();
        public int[] nodeNext = Array.Empty<int>();
        public int[] head = Array.Empty<int>();

        public void Ensure(int hexes, int buckets)
        {
            if (best.Length < hexes)
            {
                best = new int[hexes];
                // Each hex is expanded at most once and adds at most six nodes, and the start adds
                // one more, so the node arrays cannot overflow.
                nodeHex = new int[hexes * 6 + 1];
                nodeNext = new int[hexes * 6 + 1];
            }
            if (head.Length < buckets) head = new int[buckets];
        }
    }

    /// <summary>
    /// Where the unit can end a move this turn (values >= 0). Keeps the most points left per hex and expands
    /// hexes in order of points left (a bucket queue over half points), which reaches the same hexes as
    /// trying every walk.
    /// </summary>
    public int[] CalcMoveMap(List<Unit> units, int unitId, bool carry, bool into)
    {
        var zoc = CalcZocMap(units, unitId, carry, into);
        var n = mapx * mapz;
        var mm = new int[n];
        Array.Fill(mm, NOT_REACHABLE);
        var m = units[unitId];
        var k = m.info;
        if (!IsOnMap(m.x, m.z)) return mm;
        var start = GetHexId(m.x, m.z);
        var startCost = Cost(k, map[start].type);
        if (k.move >= 0 && (zoc[start] & ZOCBIT_NOMOVE) == 0 && startCost > 0)
        {
            // Points are kept doubled: a step costs the average of two whole costs.
            var top = 2 * k.move;
            var s = scratch ??= new SearchScratch();
            s.Ensure(n, top + 1);
            var best = s.best;
            Array.Fill(best, -1, 0, n);
            Array.Fill(s.head, -1, 0, top + 1);
            var nodes = 0;
            best[start] = top;
            s.nodeHex[nodes] = start; s.nodeNext[nodes] = -1; s.head[top] = nodes++;
            for (var b = top; b >= 0; b--)
            {
                while (s.head[b] >= 0)
                {
                    var node = s.head[b];
                    s.head[b] = s.nodeNext[node];
                    var hid = s.nodeHex[node];
                    // A hex that was improved after being queued still has its old node in a lower
                    // bucket. Such leftovers are dropped here, and the first accepted visit is
                    // final because buckets run from most points to fewest.
                    if (best[hid] != b || mm[hid] != NOT_REACHABLE) continue;
                    mm[hid] = b / 2;
                    // An enemy zone ends the move on the hex where it is entered. The start is
                    // exempt, otherwise a unit already standing in a zone could not leave it.
                    if (hid != start && (zoc[hid] & ZOCBIT_NOPASS) != 0) continue;
                    int x = hid % mapx, z = hid / mapx, h = map[hid].height, c = Cost(k, map[hid].type);
                    for (var d = 0; d < 6; d++)
                    {
                        if (!Neighbour(x, z, d, out var nx, out var nz)) continue;
                        var nh = nz * mapx + nx;
                        if (mm[nh] != NOT_REACHABLE || (zoc[nh] & ZOCBIT_NOMOVE) != 0) continue;
                        if (Math.Abs(map[nh].height - h) > k.moveht) continue;
                        var nc = Cost(k, map[nh].type);
                        if (nc <= 0) continue;
                        // From cost 1 onto cost 2 takes 3 doubled points, which is 1.5 real ones.
                        // With move 3 the search starts at 6, so 3 are left and the map shows 3 /
                        // 2 = 1.
                        var r = b - (c + nc);
                        // The first step is granted even when it is too dear: with move 2 between
                        // two hexes of cost 3, 4 - 6 would be -2 and becomes 0. Closed terrain,
                        // height and NOMOVE still apply.
                        if (r < 0 && hid == start) r = 0;
                        if (r < 0 || r <= best[nh]) continue;
                        best[nh] = r;
                        s.nodeHex[nodes] = nh; s.nodeNext[nodes] = s.head[r]; s.head[r] = nodes++;
                    }
                }
            }
        }
        // These hexes are removed only after the search, so a route may cross them but not end
        // there. Fuel is compared with the direct hex distance, not with the length of the route.
        for (var i = 0; i < n; i++)
        {
            if (mm[i] == NOT_REACHABLE) continue;
            var t = map[i].type;
            if ((t >= 0 && t < k.mpass.Length && k.mpass[t]) || (zoc[i] & ZOCBIT_NOSTOP) != 0 ||
                CalcLen(m.x, m.z, i % mapx, i / mapx) > m.fuel)
                mm[i] = NOT_REACHABLE;
        }
        return mm;
    }

    public void FillMoveMap(List<Unit> units, int unitId, byte[] fillmap, int fillbit)
    {
        // Both flags are true, so hexes where the unit could board a friend or pick one up count
        // as valid ends.
        var mm = CalcMoveMap(units, unitId, true, true);
        for (var i = 0; i < fillmap.Length && i < mm.Length; i++)
            fillmap[i] = (byte)(mm[i] >= 0 ? fillmap[i] | fillbit : fillmap[i] & ~fillbit);
    }

    public static void ClearFillBits(byte[] fillmap, int fillbit) => ClearFillBits(fillmap.AsSpan(), fillbit);

    /// <summary>Clears a bit in every byte, eight bytes at a time (called for every hex of big maps).</summary>
    private static void ClearFillBits(Span<byte> bytes, int fillbit)
    {
        var keep = (byte)~fillbit;
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ulong>(bytes);
        // Repeats the keep byte in all eight bytes of the word: fillbit 2 gives 0xFD, hence
        // 0xFDFDFDFDFDFDFDFD.
        var mask = keep * 0x0101010101010101UL;
        for (var i = 0; i < words.Length; i++) words[i] &= mask;
        // Handles the tail that fills no whole word: of 100 bytes, 12 words cover 96 and the last
        // 4 are done here.
        for (var i = words.Length * 8; i < bytes.Length; i++) bytes[i] &= keep;
    }

    /// <summary>Route map toward (tx, tz) for animating a move; marks grow toward the target.</summary>
    public int[] MakeRoute(List<Unit> units, int unitId, int tx, int tz)
    {
        var route = new int[mapx * mapz];
        Array.Fill(route, NOT_REACHABLE);
        var m = units[unitId];
        if (!IsOnMap(m.x, m.z)) return route;
        // The forward pass marks hexes with points left, which fall away from the start. The
        // backward pass then lifts the marks between target and start above all others, so
        // MoveStep only has to climb. An unreached target lifts nothing. Terrain and height count
        // here, but not zones or other units.
        RouteForward(route, m.info, m.x, m.z, map[GetHexId(m.x, m.z)].height, m.info.move, -1);
        RouteBackward(route, tx, tz, m.info.move + 1, -1);
        return route;
    }

    private void RouteForward(int[] route, UnitInfo k, int x, int z, int h, int rest, int p)
    {
        if (!IsOnMap(x, z)) return;
        var hid = GetHexId(x, z);
        if (route[hid] >= rest || Math.Abs(map[hid].height - h) > k.moveht) return;
        var c = Cost(k, map[hid].type);
        if (c <= 0) return;
        // The mark is the points left before the step onto this hex is paid. Start and first
        // neighbours therefore both hold the full move value, and a hex that overdraws the points
        // is still marked but not left again.
        route[hid] = rest;
        if (p > 0) rest -= (p + c) / 2;
        if (rest < 0) return;
        for (var d = 0; d < 6; d++)
        {
            var o = hexofs[x & 1][d];
            RouteForward(route, k, x + o.x, z + o.z, map[hid].height, rest, c);
        }
    }

    private void RouteBackward(int[] route, int x, int z, int limit, int q)
    {
        if (!IsOnMap(x, z)) return;
        var hid = GetHexId(x, z);
        var v = route[hid];
        // Follows only marks that rise toward the start. Lifted marks exceed limit, so the second
        // test keeps the walk from entering them again.
        if (!(q < v && v < limit)) return;
        // Mirrors the mark around limit: with move 4 the limit is 5, and marks 4, 3, 2 become 6,
        // 7, 8. The start keeps its 4, so the climb runs 4, 6, 7, 8.
        route[hid] = 2 * limit - v;
        for (var d = 0; d < 6; d++)
        {
            var o = hexofs[x & 1][d];
            RouteBackward(route, x + o.x, z + o.z, limit, v);
        }
    }

    /// <summary>
    /// Gives the first neighbour with a higher mark, or (-1, -1, 0) when there is none, which is
    /// how a caller learns that the target is reached.
    /// </summary>
    public HexPos MoveStep(int x, int z, int[] route)
    {
        var v = route[GetHexId(x, z)];
        for (var d = 0; d < 6; d++)
        {
            if (!Neighbour(x, z, d, out var nx, out var nz)) continue;
            if (route[GetHexId(nx, nz)] > v) return new HexPos(nx, nz, hexofs[x & 1][d].r);
        }
        return new HexPos(-1, -1, 0);
    }

    /// <summary>Marks where a carried unit can be put down around the hex its carrier will stand on.</summary>
    public void FillEjectableArea(List<Unit> units, int unitId, int hid, byte[] fillmap, int fillbit)
    {
        ClearFillBits(fillmap, fillbit);
        var c = units[unitId];
        if (c.info.mcost.Length == 0 || Cost(c.info, map[hid].type) < 0) return;
        int hx = hid % mapx, hz = hid / mapx;
        for (var d = 0; d < 6; d++)
        {
            if (!Neighbour(hx, hz, d, out var nx, out var nz)) continue;
            var n = GetHexId(nx, nz);
            if (Cost(c.info, map[n].type) < 0 || Math.Abs(map[n].height - map[hid].height) > c.info.moveht) continue;
            var free = true;
            // Buildings do not occupy a hex here. The cargo's own carrier is left out as well,
            // since it will stand on hid and no longer on its present hex.
            foreach (var u in units)
                if (u.enable && !u.info.building && u != c && u.id != c.parentId && u.x == nx && u.z == nz) { free = false; break; }
            if (free) fillmap[n] = (byte)(fillmap[n] | fillbit);
        }
    }

    /// <summary>Marks the hexes the unit reaches with its weapons from hex hid.</summary>
    public void FillAttackableArea(List<Unit> units, int unitId, int hid, byte[] fillmap, int fillbit)
    {
        var a = units[unitId];
        var k = a.info;
        int fx = hid % mapx, fz = hid / mapx, fh = map[hid].height;
        // Nothing beyond rangeMax hexes is in range: the work is done in the window around hid, and
        // the bit is only cleared elsewhere.
        var rr = Math.Max(0, k.rangeMax);
        int x0 = Math.Max(0, fx - rr), x1 = Math.Min(mapx - 1, fx + rr);
        int z0 = Math.Max(0, fz - rr - 1), z1 = Math.Min(mapz - 1, fz + rr + 1);
        int w = x1 - x0 + 1, n = w * (z1 - z0 + 1);
        if (attackState.Length < n) attackState = new byte[n];
        var state = attackState; // 1 in range, 2 height-blocked, 4 blocked, 8 target, 16 target flies
        Array.Clear(state, 0, n);
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var len = CalcLen(fx, fz, x, z);
                if (len < k.rangeMin || len > k.rangeMax) continue;
                var i = x - x0 + (z - z0) * w;
                state[i] = 1;
                // Height blocks only ground units with a range below 2; longer ranges and aircraft
                // ignore it.
                if (k.rangeMax < 2 && !k.air && Math.Abs(map[x + z * mapx].height - fh) > k.moveht) state[i] |= 2;
            }
        foreach (var u in units)
        {
            if (u == a || !u.enable || u.parentId >= 0 || u.x < x0 || u.x > x1 || u.z < z0 || u.z > z1) continue;
            var i = u.x - x0 + (u.z - z0) * w;
            if ((state[i] & 1) == 0) continue;
            if (u.side != a.side)
            {
                var ti = u.info.type?.index ?? -1;
                var atk = ti >= 0 && ti < k.attack.Length ? k.attack[ti] : 0;
                // An enemy the weapons cannot hurt blocks its hex just as a friendly unit does; a
                // friendly building leaves the hex open.
                if (atk <= 0) state[i] |= 4;
                else state[i] |= (byte)(u.info.air ? 8 | 16 : 8);
            }
            else if (!u.info.building) state[i] |= 4;
        }
        var fi = fx - x0 + (fz - z0) * w;
        // The loop above skips the attacker, so the hex it fires from is blocked here.
        if ((state[fi] & 1) != 0) state[fi] |= 4;
        ClearFillBits(fillmap, fillbit);
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var s = state[x - x0 + (z - z0) * w];
                // A target outweighs a blocker on the same hex, and a flying target lifts the
                // height block: state 13 (1+4+8) is marked, 11 (1+2+8) is not, 27 (1+2+8+16) is.
                // Empty hexes in range are marked too.
                if ((s & 1) != 0 && ((s & 2) == 0 || (s & 16) != 0) && ((s & 8) != 0 || (s & 4) == 0))
                    fillmap[x + z * mapx] |= (byte)fillbit;
            }
    }

    /// <summary>
    /// Reused between calls and only ever enlarged, so it holds old flags until the first n entries
    /// are cleared. Two calls of FillAttackableArea on one map must not overlap.
    /// </summary>
    private byte[] attackState = Array.Empty<byte>();

    /// <summary>
    /// Expects marking to hold the ATTACK bit already, as FillAttackableArea sets it. Stealth units
    /// are left out even when their hex is marked.
    /// </summary>
    public List<int> GetAttackableUnits(List<Unit> units, int unitId, byte[] marking)
    {
        var a = units[unitId];
        var r = new List<int>();
        foreach (var u in units)
            if (u.enable && u.parentId < 0 && !u.stealth && u.side != a.side && IsOnMap(u.x, u.z) &&
                (marking[GetHexId(u.x, u.z)] & (int)GameData.MapBit.ATTACK) != 0)
                r.Add(u.id);
        return r;
    }

    /// <summary>Marks the danger area of a unit: where it can go plus one hex, or its ring of fire.</summary>
    public void FillCautionArea(List<Unit> units, int unitId, byte[] fillmap, int fillbit)
    {
        ClearFillBits(fillmap, fillbit);
        var e = units[unitId];
        var k = e.info;
        var n = mapx * mapz;
        // A kind with needaim is judged from its present hex alone, without any movement.
        if (k.needaim)
        {
            for (var i = 0; i < n; i++)
            {
                var len = CalcLen(e.x, e.z, i % mapx, i / mapx);
                if (len >= k.rangeMin && len <= k.rangeMax) fillmap[i] = (byte)(fillmap[i] | fillbit);
            }
            return;
        }
        var mm = CalcMoveMap(units, unitId, false, false);
        var ignoreHeight = k.rangeMax > 1 || k.air || k.airAttackable;
        for (var i = 0; i < n; i++)
        {
            if (mm[i] >= 0) { fillmap[i] = (byte)(fillmap[i] | fillbit); continue; }
            int x = i % mapx, z = i / mapx;
            for (var d = 0; d < 6; d++)
            {
                if (!Neighbour(x, z, d, out var nx, out var nz)) continue;
                var nb = GetHexId(nx, nz);
                if (mm[nb] < 0) continue;
                // For close ground fighters the extra hex counts only if the height step from a
                // reachable neighbour can be climbed.
                if (ignoreHeight || Math.Abs(map[i].height - map[nb].height) <= k.moveht)
                {
                    fillmap[i] = (byte)(fillmap[i] | fillbit);
                    break;
                }
            }
        }
    }

    /// <summary>Connectivity labels of a unit kind (cached per kind until the next map load).</summary>
    public int[] GetMovableMap(UnitInfo k)
    {
        // Callers get the cached array itself, so they must not write to it. Label 0 means closed
        // terrain, and areas are numbered from 1; numbers of different kinds are unrelated.
        if (movableMap.TryGetValue(k.id, out var cached)) return cached;
        var n = mapx * mapz;
        var labels = new int[n];
        var next = 1;
        var stack = new Stack<int>();
        for (var i = 0; i < n; i++)
        {
            if (labels[i] != 0 || Cost(k, map[i].type) <= 0) continue;
            labels[i] = next;
            stack.Push(i);
            while (stack.Count > 0)
            {
                var h = stack.Pop();
                int x = h % mapx, z = h / mapx;
                for (var d = 0; d < 6; d++)
                {
                    if (!Neighbour(x, z, d, out var nx, out var nz)) continue;
                    var nb = GetHexId(nx, nz);
                    if (labels[nb] != 0 || Cost(k, map[nb].type) <= 0 || Math.Abs(map[nb].height - map[h].height) > k.moveht) continue;
                    labels[nb] = next;
                    stack.Push(nb);
                }
            }
            next++;
        }
        movableMap[k.id] = labels;
        return labels;
    }

    /// <summary>
    /// Compares terrain areas only: units in the way, fuel and the number of turns play no part. A
    /// kind that cannot move reaches just its own hex.
    /// </summary>
    public bool IsUnitReachable(UnitInfo k, int x0, int z0, int x1, int z1)
    {
        if (k.move <= 0) return x0 == x1 && z0 == z1;
        var l = GetMovableMap(k);
        return l[GetHexId(x0, z0)] == l[GetHexId(x1, z1)];
    }

    public bool IsUnitCarriable(Unit cargo, Unit carrier, int tx, int tz) =>
        IsUnitCarriable(cargo.info, cargo.x, cargo.z, carrier.info, carrier.x, carrier.z, tx, tz);

    public bool IsUnitCarriable(UnitInfo cargo, int cx, int cz, UnitInfo carrier, int kx, int kz, int tx, int tz)
    {
        if (cargo.move <= 0 || carrier.move <= 0) return false;
        var lc = GetMovableMap(cargo);
        var lk = GetMovableMap(carrier);
        int a = lc[GetHexId(cx, cz)], b = lk[GetHexId(kx, kz)];
        // Boarding needs a hex that lies in both the cargo's area and the carrier's area.
        if (!SomeHex(lc, a, lk, b)) return false;
        var t = GetHexId(tx, tz);
        if (lk[t] == b) return true;
        var g = lc[t];
        // If the carrier cannot reach the target itself, it may still set the cargo down where its
        // area meets the one around the target. Label 0 is excluded because it marks closed hexes,
        // not an area.
        return g > 0 && SomeHex(lc, g, lk, b);
    }

    private static bool SomeHex(int[] l1, int v1, int[] l2, int v2)
    {
        for (var i = 0; i < l1.Length; i++)
            if (l1[i] == v1 && l2[i] == v2) return true;
        return false;
    }

    /// <summary>Estimated turns for a kind to reach each hex from (x, z); 0 where it cannot go.</summary>
    public float[] GetMoveTurnMap(UnitInfo k, int x, int z)
    {
        var n = mapx * mapz;
        var v = new float[n];
        var queue = new PriorityQueue<int, float>();
        var start = GetHexId(x, z);
        // 0 stands for "not reached" in this map, so the start needs a small value of its own.
        v[start] = 0.5f;
        queue.Enqueue(start, 0.5f);
        while (queue.TryDequeue(out var h, out var cost))
        {
            // A cheaper path was found after this entry was queued, so the entry is out of date.
            if (cost > v[h]) continue;
            var c = Cost(k, map[h].type);
            int hx = h % mapx, hz = h / mapx;
            for (var d = 0; d < 6; d++)
            {
                if (!Neighbour(hx, hz, d, out var nx, out var nz)) continue;
                var nb = GetHexId(nx, nz);
                if (Cost(k, map[nb].type) <= 0 || Math.Abs(map[nb].height - map[h].height) > k.moveht) continue;
                // A step pays the cost of the hex being left: from a start of cost 1 the neighbour
                // gets 0.5 + 1 = 1.5, which at move 3 makes half a turn.
                var nc = cost + c;
                if (v[nb] == 0 || nc < v[nb])
                {
                    v[nb] = nc;
                    queue.Enqueue(nb, nc);
                }
            }
        }
        // Turns points into turns; for a kind with move 0 the values stay in points, which also
        // avoids a division by zero.
        if (k.move > 0)
            for (var i = 0; i < n; i++) v[i] /= k.move;
        return v;
    }
}
