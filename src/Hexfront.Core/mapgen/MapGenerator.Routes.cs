using Kiro;

public sealed partial class MapGenerator
{
    private const int Unvisited = int.MaxValue;

    public void ClearBuildingCalclen()
    {
        foreach (var b in buildings) b.calclen = float.MaxValue;
    }

    /// <summary>
    /// Gives an army the neutral buildings near its headquarters, then bridges the links its ground
    /// network cannot cross, round by round, until it holds an air base or every link is walkable.
    /// </summary>
    public void MakeRoute(int aid, int sidelen)
    {
        var hq = armys[aid].hqid;
        var pending = new List<int>();
        var reached = new List<int>();
        ClearBuildingCalclen();
        ImpMakeRoute(pending, reached, hq, 0);
        foreach (var b in buildings)
            if (b.side == 0 && b.calclen < sidelen) b.side = aid + 1;

        for (var round = 0; round < 10 && pending.Count > 0; round++)
        {
            var hasAirBase = false;
            ulong seaMask = 0, islandMask = 0;
            foreach (var id in reached)
            {
                var b = buildings[id];
                if (b.tp == Building.Type.AF) hasAirBase = true;
                if (b.tp == Building.Type.WF) seaMask |= 1UL << ((wmap[b.x, b.y] - 1) & 63);
                islandMask |= 1UL << ((gmap[b.x, b.y] - 1) & 63);
            }
            if (hasAirBase) return;
            for (var s = 0; s < seas.Count; s++)
                if ((seaMask & (1UL << (s & 63))) != 0) islandMask |= seas[s].grndBit;

            var next = new List<int>();
            foreach (var li in pending)
            {
                var link = links[li];
                var nearId = reached.Contains(link.p1) ? link.p1 : link.p2;
                var farId = nearId == link.p1 ? link.p2 : link.p1;
                var far = buildings[farId];
                if ((islandMask & (1UL << ((gmap[far.x, far.y] - 1) & 63))) == 0) MakeBridge(link);
                ImpMakeRoute(next, reached, farId, link.len + (int)buildings[nearId].calclen);
            }
            pending = next;
        }
    }

    // Relaxing walk over the links: recursion nests at most as deep as there are buildings, since
    // every level strictly lengthens the route. A building is listed again each time its distance drops.
    public void ImpMakeRoute(List<int> nomovelink, List<int> movebuild, int bid, int len)
    {
        var b = buildings[bid];
        if (!(b.calclen > len)) return;
        b.calclen = len;
        movebuild.Add(bid);
        for (var i = 0; i < links.Count; i++)
        {
            var l = links[i];
            if (l.p1 != bid && l.p2 != bid) continue;
            if (l.gndmove) ImpMakeRoute(nomovelink, movebuild, l.p1 == bid ? l.p2 : l.p1, len + l.len);
            else nomovelink.Add(i);
        }
    }

    /// <summary>Lays a road (a bridge over water) along the path search's route between the link's ends.</summary>
    public void MakeBridge(LinkInfo linfo)
    {
        linfo.road = true;
        linfo.gndmove = true;
        var b1 = buildings[linfo.p1];
        var b2 = buildings[linfo.p2];
        var path = FindAStarPath(b1.x, b1.y, b2.x, b2.y);
        if (path == null) return;
        for (var k = 0; k < path.Count; k++)
        {
            var (x, y) = path[k];
            var d = map[x, y];
            if (d <= (int)HexType.Shoal)
            {
                map[x, y] = (int)HexType.Bridge;
                hmap[x, y] = 1;
                continue;
            }
            if (d == (int)HexType.ShoalX) continue;
            map[x, y] = (int)HexType.Road;
            if (d == (int)HexType.Grove) continue;
            var h = hmap[x, y];
            if (h < 2) continue;
            if (k > 0 && Math.Abs(h - 1 - hmap[path[k - 1].x, path[k - 1].y]) > 1) continue;
            if (k + 1 < path.Count && Math.Abs(h - 1 - hmap[path[k + 1].x, path[k + 1].y]) > 1) continue;
            hmap[x, y] = h - 1;
        }
    }

    /// <summary>
    /// Best-first search by step count plus hex distance, moving only between hexes at most one level
    /// apart; it ends as soon as the target gets a value. The path runs from start to target, both included.
    /// </summary>
    public List<(int x, int y)>? FindAStarPath(int x, int y, int tx, int ty)
    {
        ClearMap(rmap, Unvisited);
        ClearMap(dmap, -1);
        var queue = new PriorityQueue<PrioVector2Int>((a, b) => a.prio - b.prio);
        SetAStarPath(x, y, tx, ty, 0, -1, queue);
        while (queue.Count > 0 && rmap[tx, ty] == Unvisited)
        {
            var e = queue.Dequeue();
            var ofs = hexofs[e.x & 1];
            var h = hmap[e.x, e.y];
            for (var d = 0; d < 6; d++)
            {
                var nx = e.x + ofs[d].dx;
                var ny = e.y + ofs[d].dy;
                if (!Inside(nx, ny) || Math.Abs(hmap[nx, ny] - h) > 1) continue;
                SetAStarPath(nx, ny, tx, ty, e.rest, e.x + e.y * Width, queue);
            }
        }
        if (rmap[tx, ty] == Unvisited)
        {
            Log.Error("no path..." + Seed);
            return null;
        }
        var path = new List<(int x, int y)>();
        int cx = tx, cy = ty;
        // Predecessors always have a smaller step count, so the walk ends; the bound only guards it.
        for (var guard = Width * Height; guard >= 0; guard--)
        {
            path.Add((cx, cy));
            var p = dmap[cx, cy];
            if (p < 0) break;
            cx = p % Width;
            cy = p / Width;
        }
        path.Reverse();
        return path;
    }

    public void SetAStarPath(int x, int y, int tx, int ty, int rest, int prevpos, PriorityQueue<PrioVector2Int> queue)
    {
        var f = CalcHexLen(x, y, tx, ty) + rest + 1;
        if (rmap[x, y] <= f) return;
        rmap[x, y] = f;
        dmap[x, y] = prevpos;
        queue.Enqueue(new PrioVector2Int(f, rest + 1, x, y));
    }

    private void AddExtraBridges(IRandomizer r)
    {
        var v = r.Value();
        foreach (var l in links)
        {
            var u = r.Value();
            if (v * 0.8 > u && !l.road && l.gndmove) MakeBridge(l);
        }
    }
}
