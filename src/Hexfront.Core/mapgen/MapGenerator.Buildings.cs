/*
 * Puts buildings on finished terrain and links them into one network. Cities come first, since
 * headquarters are picked among them, extra buildings go next to headquarters, and the port choice
 * compares counts with headquarters on the island. Links then join the buildings, and the last
 * step reads each building's link count to decide which CT entries change type. A building is
 * known by its index in buildings, which bmap, links and hqid store, so the list may only grow at
 * its end. SetBuilding and ChangeBuildingType keep the island, sea and map-wide counts in step
 * with it.
 */
using Kiro;

public sealed partial class MapGenerator
{
    /// <summary>Scatters cities over the land along a Halton sequence.</summary>
    private void PlaceCities(IRandomizer r, int[,] bmap)
    {
        // The divisor grows with the land, so the count levels off in between: 100 land hexes want
        // 10 cities, 200 and 400 both want 20, 1000 want 40.
        var basis = Math.Min(25, Math.Max(10, LandCount / 20));
        var q = r.Range(0, 1000);
        var wanted = Math.Max(5, LandCount / basis);
        // Hexes that are water or taken are refused, so the number of tries is capped and a map
        // may end with fewer cities than wanted.
        for (var i = 0; i < 5000; i++)
        {
            var c = q + i;
            int x = 0, y = 0;
            if (c >= 1)
            {
                x = (int)(RadicalInverse(c, 2) * Width);
                y = (int)(RadicalInverse(c, 3) * Height);
            }
            SetBuilding(x, y, bmap);
            if (wanted - buildings.Count <= 0) break;
        }
    }

    /// <summary>Picks the headquarters: the first at random, each further one far from those before.</summary>
    private int ChooseHeadquarters(IRandomizer r)
    {
        var count = buildings.Count;
        // One army per six buildings, held between 2 and 4: 18 buildings give 3 armies.
        var n = Math.Max(2, Math.Min(4, count / 6));
        for (var i = 0; i < n; i++) armys.Add(new Army());
        armys[0].hqid = r.Range(0, count - 1);
        for (var k = 1; k < n; k++)
        {
            // Of count random candidates, the one whose nearest chosen headquarters is farthest
            // away wins: distances 9 and 4 score 4, distances 6 and 5 score 5, so the second is
            // taken.
            var best = -1;
            for (var t = 0; t < count; t++)
            {
                var cand = r.Range(0, count - 1);
                var e = Width * Height;
                for (var j = 0; j < k; j++) e = Math.Min(e, Dist(buildings[armys[j].hqid], buildings[cand]));
                if (e > best)
                {
                    armys[k].hqid = cand;
                    best = e;
                }
            }
        }
        // Swapping before sides are given out keeps the side number from simply following the
        // order of picking.
        for (var i = 0; i < n; i++)
        {
            var j = r.Range(0, n - 1);
            (armys[i], armys[j]) = (armys[j], armys[i]);
        }
        for (var i = 0; i < n; i++)
        {
            buildings[armys[i].hqid].side = i + 1;
            ChangeBuildingType(armys[i].hqid, Building.Type.HQ);
        }
        return n;
    }

    /// <summary>
    /// Tries up to five random neighbours of each headquarters; at most half the tries, rounded
    /// down, become FC of that side, and the rest stay neutral cities. Five tries allow two FC, one
    /// try none.
    /// </summary>
    private void PlaceBuildingsAroundHeadquarters(IRandomizer r, int[,] bmap)
    {
        for (var i = 0; i < armys.Count; i++)
        {
            var hq = buildings[armys[i].hqid];
            var c = r.Range(0, 6);
            if (c <= 0) continue;
            var limit = c / 2;
            var made = 0;
            for (var t = 0; t < c; t++)
            {
                var d = r.Range(0, 6);
                var placed = SetBuilding(hq.x + hexofs[hq.x & 1][d].dx, hq.y + hexofs[hq.x & 1][d].dy, bmap);
                // The draw stands last so that it is used up only for a placed building below the
                // limit; another order would shift the later draws and change the map a seed
                // gives.
                if (made < limit && placed && r.Value() < 0.5)
                {
                    var id = buildings.Count - 1;
                    buildings[id].side = i + 1;
                    ChangeBuildingType(id, Building.Type.FC);
                    made++;
                }
            }
        }
    }

    /// <summary>
    /// Tries a random number of border hexes as ports: 90 border hexes give 3 to 8 tries, fewer
    /// than 20 give none.
    /// </summary>
    private void PlacePorts(IRandomizer r, int[,] bmap)
    {
        var bc = border.Count;
        var e = r.Range(bc / 30, bc / 10);
        for (var t = 0; t < e; t++)
        {
            // A border entry packs its hex as y * Width + x.
            var k = border[r.Range(0, bc - 1)];
            var x = k % Width;
            var y = k / Width;
            // A negative wmap value is a coastal hex of sea number -value, counted from 1; a port
            // turns it positive, so the same hex is not used twice.
            if (wmap[x, y] < 0 && seas[-wmap[x, y] - 1].size > 20) SetBuildingPort(x, y, bmap, r);
        }
    }

    /// <summary>Places a neutral city unless the hex is water, off the map or taken. A city on a mountain gets a road.</summary>
    public bool SetBuilding(int x, int y, int[,] bmap)
    {
        // The bounds test must come first, as it guards the array reads. A bmap value of 0 or more
        // is the index of the building already there.
        if (!Inside(x, y) || map[x, y] <= (int)HexType.Shoal || bmap[x, y] >= 0) return false;
        bmap[x, y] = buildings.Count;
        if (map[x, y] == (int)HexType.Mountain) map[x, y] = (int)HexType.Road;
        buildings.Add(new Building(x, y));
        var island = islands[gmap[x, y] - 1];
        island.bldnum[(int)Building.Type.CT]++;
        island.bldtotal++;
        bldnum[(int)Building.Type.CT]++;
        return true;
    }

    /// <summary>Turns a coastal hex into a harbour on its sea and flattens the hexes around it.</summary>
    public bool SetBuildingPort(int x, int y, int[,] bmap, IRandomizer r)
    {
        if (!SetBuilding(x, y, bmap)) return false;
        map[x, y] = (int)HexType.ShoalX;
        hmap[x, y] = 0;
        // The positive sign marks a port, and ChangeBuildingType counts sea buildings by it, so
        // this must precede the type change below.
        wmap[x, y] = -wmap[x, y];

        var ofs = hexofs[x & 1];
        var m = 8;
        for (var d = 0; d < 6; d++)
        {
            var nx = x + ofs[d].dx;
            var ny = y + ofs[d].dy;
            if (Inside(nx, ny) && hmap[nx, ny] != 0) m = Math.Min(m, hmap[nx, ny]);
        }
        // The port lies at height 0 and ground units climb one level at most. If the lowest raised
        // neighbour is at 2 or more, as with heights 3 and 2, every raised neighbour drops to 1; a
        // neighbour already at 1 leaves the surroundings untouched.
        if (m > 1)
        {
            for (var d = 0; d < 6; d++)
            {
                var nx = x + ofs[d].dx;
                var ny = y + ofs[d].dy;
                if (!Inside(nx, ny)) continue;
                if (hmap[nx, ny] != 0) hmap[nx, ny] = 1;
                if (map[nx, ny] == (int)HexType.Grove || map[nx, ny] == (int)HexType.Mountain) map[nx, ny] = (int)HexType.Plain;
            }
        }

        var sea = seas[wmap[x, y] - 1];
        var island = islands[gmap[x, y] - 1];
        Building.Type tp;
        // The first port on a sea is a WF, and so is each further one while the island has fewer
        // WF than HQ; after that three in ten are.
        if (sea.wf == 0) tp = Building.Type.WF;
        else if (island.bldnum[(int)Building.Type.WF] < island.bldnum[(int)Building.Type.HQ]) tp = Building.Type.WF;
        else tp = r.Value() < 0.3 ? Building.Type.WF : Building.Type.WP;
        ChangeBuildingType(buildings.Count - 1, tp);
        return true;
    }

    /// <summary>
    /// Moves one building from its old type's counts to the new one's, on its island, over the map
    /// and, for a port, on its sea. Setting tp directly would leave these counts wrong.
    /// </summary>
    public void ChangeBuildingType(int bid, Building.Type tp)
    {
        var b = buildings[bid];
        var w = wmap[b.x, b.y];
        if (w > 0)
        {
            var sea = seas[w - 1];
            if (b.tp == Building.Type.WP) sea.wp--;
            else if (b.tp == Building.Type.WF) sea.wf--;
            if (tp == Building.Type.WF) sea.wf++;
            else if (tp == Building.Type.WP) sea.wp++;
        }
        var island = islands[gmap[b.x, b.y] - 1];
        island.bldnum[(int)b.tp]--;
        bldnum[(int)b.tp]--;
        b.tp = tp;
        island.bldnum[(int)tp]++;
        bldnum[(int)tp]++;
        if (tp != Building.Type.WP && tp != Building.Type.WF && w > 0) Log.Error("error!!!");
    }

    /// <summary>
    /// Links have no direction: a pair already linked either way is ignored, so linknum counts
    /// distinct neighbours.
    /// </summary>
    public void AddLink(int p1, int p2)
    {
        foreach (var l in links)
            if ((l.p1 == p1 && l.p2 == p2) || (l.p1 == p2 && l.p2 == p1)) return;
        links.Add(new LinkInfo { p1 = p1, p2 = p2, len = Dist(buildings[p1], buildings[p2]) });
        buildings[p1].linknum++;
        buildings[p2].linknum++;
    }

    /// <summary>Links every building to its nearest neighbour (lowest index on ties).</summary>
    private void LinkNearest()
    {
        for (var i = 0; i < buildings.Count; i++)
        {
            var bi = buildings[i];
            // A building that an earlier one chose as nearest already has a link and is skipped,
            // even if another building lies closer to it.
            if (bi.nearIdx != -1) continue;
            var best = -1;
            var bestLen = int.MaxValue;
            for (var j = 0; j < buildings.Count; j++)
            {
                if (j == i) continue;
                var d = Dist(buildings[j], bi);
                if (d < bestLen)
                {
                    best = j;
                    bestLen = d;
                }
            }
            if (best < 0) continue;
            bi.nearIdx = best;
            bi.nearLen = bestLen;
            var bj = buildings[best];
            if (bj.nearIdx == -1 || bestLen < bj.nearLen)
            {
                bj.nearIdx = i;
                bj.nearLen = bestLen;
            }
            AddLink(i, bi.nearIdx);
        }
    }

    /// <summary>Labels the link groups, then joins each last group to the nearest building of another until one network remains.</summary>
    private void JoinGroups()
    {
        var g = 0;
        for (var i = 0; i < buildings.Count; i++)
        {
            if (buildings[i].grpIdx != 0) continue;
            g++;
            ImpFillGroup(i, g);
        }
        // Groups above g are already merged, so group g always joins a lower number and each pass
        // leaves one group fewer.
        while (g > 1)
        {
            int bm = -1, bo = -1, bd = int.MaxValue;
            for (var m = 0; m < buildings.Count; m++)
            {
                if (buildings[m].grpIdx != g) continue;
                for (var o = 0; o < buildings.Count; o++)
                {
                    if (buildings[o].grpIdx == g) continue;
                    var d = Dist(buildings[o], buildings[m]);
                    if (d < bd)
                    {
                        bm = m;
                        bo = o;
                        bd = d;
                    }
                }
            }
            if (bm < 0)
            {
                Log.Error("arienai!" + g);
            }
            else
            {
                AddLink(bm, bo);
                var to = buildings[bo].grpIdx;
                foreach (var b in buildings)
                    if (b.grpIdx == g) b.grpIdx = to;
            }
            g--;
        }
    }

    // Recursion over links nests at most as deep as there are buildings (well under two hundred).
    public int ImpFillGroup(int idx, int grpIdx)
    {
        if (idx < 0 || idx >= buildings.Count)
        {
            Log.Error("!?" + idx);
            return 0;
        }
        if (buildings[idx].grpIdx != 0) return 0;
        // Labelling before following the links stops the recursion on cycles.
        buildings[idx].grpIdx = grpIdx;
        var n = 1;
        for (var i = 0; i < links.Count; i++)
        {
            var l = links[i];
            if (l.p1 == idx) n += ImpFillGroup(l.p2, grpIdx);
            if (l.p2 == idx) n += ImpFillGroup(l.p1, grpIdx);
        }
        return n;
    }

    /// <summary>Marks for each link whether ground units can walk between its ends, refilling the reach grid only when neither end is in it.</summary>
    private void MarkGroundLinks()
    {
        foreach (var l in links)
        {
            var b1 = buildings[l.p1];
            var b2 = buildings[l.p2];
            // A fill covers a whole connected area, so when one end is in the grid the other's
            // value settles the question without a new fill.
            if (rmap[b1.x, b1.y] == 0 && rmap[b2.x, b2.y] == 0)
            {
                ClearMap(rmap, 0);
                FillRmapMove(b1.x, b1.y, 0);
            }
            l.gndmove = (rmap[b1.x, b1.y] != 0) == (rmap[b2.x, b2.y] != 0);
        }
    }

    /// <summary>Ground flood fill into <see cref="rmap"/>: the walked cost along the depth-first path, over passable hexes one level apart.</summary>
    public void FillRmapMove(int sx, int sy, int rest)
    {
        // Zero means not reached, so the grid must be cleared before a fill from a new area. The
        // costs depend on the path taken and need not be the cheapest.
        rmap[sx, sy] = rest + gndmove[map[sx, sy]];
        DepthFirstFill(sx, sy, (x, y, nx, ny) =>
        {
            if (gndmove[map[nx, ny]] <= 0 || rmap[nx, ny] != 0 || Math.Abs(hmap[nx, ny] - hmap[x, y]) > 1) return false;
            rmap[nx, ny] = rmap[x, y] + gndmove[map[nx, ny]];
            return true;
        });
    }

    private void PlaceAirAndFactories(IRandomizer r, int armyCount)
    {
        var count = buildings.Count;
        for (var i = 0; i < count; i++)
        {
            var b = buildings[i];
            if (b.tp != Building.Type.CT) continue;
            // Buildings with at most two links are considered only one time in six, which favours
            // junctions.
            if (b.linknum <= 2 && r.Range(0, 6) != 0) continue;
            // The chance of an AF falls as they add up: with 40 buildings and 2 armies it is 2 in
            // 20 at first, and 2 in 24 once there are four.
            var f = r.Range(0, bldnum[(int)Building.Type.AF] + count / 2);
            if (f < armyCount)
            {
                ChangeBuildingType(i, Building.Type.AF);
                continue;
            }
            // An AP needs at least two AF on the map: with 40 buildings the draw is 1 to 8, so
            // three AF give a chance of 2 in 8.
            var g2 = r.Range(1, count / 5 + 1);
            if (g2 < bldnum[(int)Building.Type.AF]) ChangeBuildingType(i, Building.Type.AP);
            else if (bldnum[(int)Building.Type.FC] < bldnum[(int)Building.Type.CT] / 3) ChangeBuildingType(i, Building.Type.FC);
        }
    }
}
