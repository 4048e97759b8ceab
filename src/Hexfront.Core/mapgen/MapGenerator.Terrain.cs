public sealed partial class MapGenerator
{
    /// <summary>
    /// Fills fht with signed values, above 0 for land and otherwise water, and leaves their upper
    /// bound in fhtMax, by which MakeHeights divides.
    /// </summary>
    private void MakeHeightField(int falloff, float sea, float offX, float offY, float mix)
    {
        var h = 0f;
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                var px = offX + x;
                var pc = (x & 1) * 0.5f + (offY + y);
                var n = ImprovedNoise.Noise(px * Scale, pc * Scale);
                var n2 = ImprovedNoise.Noise(2 * (px * Scale), 2 * (pc * Scale));
                var d = n * mix + (1 - mix) * n2;
                if (falloff >= 1)
                {
                    // e is x or y at the near edges but Width - x or Height - y at the far ones: the far edges drop one step less.
                    var e = Math.Min(Math.Min(x, Width - x), Math.Min(y, Height - y));
                    // With falloff 4 the border (e = 0) sinks by 0.5, e = 1 by 0.375 and e = 4 by
                    // nothing, which pushes the rim of the map toward water.
                    if (falloff - e > 0) d += (float)(falloff - e) / falloff * -0.5f;
                }
                fht[x, y] = sea + d;
                h = Math.Max(h, fht[x, y]);
            }
        }
        // h starts at 0, so here it is exactly 0 and no hex is land. Each rises by 0.5, so -0.2
        // becomes 0.3, and fhtMax ends above 0 as the division in MakeHeights needs.
        if (h <= 0)
        {
            var lift = 0.5f - h;
            for (var x = 0; x < Width; x++)
                for (var y = 0; y < Height; y++)
                    fht[x, y] += lift;
            h = 0.5f;
        }
        fhtMax = h;
    }

    /// <summary>
    /// Water hexes make no draw, so the heights decide how far the random sequence advances here.
    /// </summary>
    private void RandomFillMap(IRandomizer r)
    {
        Span<int> w = [r.Range(0, 7), r.Range(0, 6), r.Range(0, 5), r.Range(0, 4)];
        var sum = w[0] + w[1] + w[2] + w[3];
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                var v = fht[x, y];
                if (v <= 0)
                {
                    map[x, y] = (int)(v > -0.15f ? HexType.Shoal : HexType.Water);
                    continue;
                }
                // Weights 3, 2, 1, 0 give sum 6: c from 0 to 3 ends at k = 0, and 4 or 5 at k = 1.
                // If the weights are all 0, Range returns 0 and the land starts as Plain.
                var c = r.Range(0, sum);
                var k = 0;
                while (true)
                {
                    c -= w[k];
                    if (c <= 0 || k == 3) break;
                    k++;
                }
                map[x, y] = (int)HexType.Plain + k;
            }
        }
    }

    private void SmoothMap(IRandomizer r)
    {
        var passes = r.Range(5, 10);
        for (var i = 0; i < passes; i++)
        {
            for (var x = 0; x < Width; x++)
            {
                var ofs = hexofs[x & 1];
                for (var y = 0; y < Height; y++)
                {
                    // Drawn even if the neighbour is then refused, so each pass takes exactly
                    // Width * Height draws.
                    var d = r.Range(0, 6);
                    var nx = x + ofs[d].dx;
                    var ny = y + ofs[d].dy;
                    // The test reads fht, which smoothing leaves alone: land never turns to water,
                    // while water beside land can become land. Such a hex is not copied from in
                    // turn, so the coast grows by at most one hex.
                    if (Inside(nx, ny) && fht[nx, ny] > 0) map[x, y] = map[nx, ny];
                }
            }
        }
    }

    /// <summary>
    /// Turns Grove beside Shoal into Plain. It must follow SmoothMap, whose copying could put Grove
    /// back on the shore.
    /// </summary>
    private void CleanShore()
    {
        for (var x = 0; x < Width; x++)
        {
            var ofs = hexofs[x & 1];
            for (var y = 0; y < Height; y++)
            {
                if (map[x, y] != (int)HexType.Shoal) continue;
                for (var d = 0; d < 6; d++)
                {
                    var nx = x + ofs[d].dx;
                    var ny = y + ofs[d].dy;
                    if (Inside(nx, ny) && map[nx, ny] == (int)HexType.Grove) map[nx, ny] = (int)HexType.Plain;
                }
            }
        }
    }

    private void MakeHeights(IRandomizer r)
    {
        var p = r.Range(2, 6);
        var land = 0;
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                var c = map[x, y];
                if (c < (int)HexType.ShoalX)
                {
                    hmap[x, y] = 0;
                    continue;
                }
                // With p = 4, fht 0.3 and fhtMax 0.5 give 2.4, cut to level 2. The lower bound of
                // 1 also catches hexes that SmoothMap made land although their fht is not
                // positive.
                var level = Math.Max(1, Math.Min(6, (int)(fht[x, y] / fhtMax * p)));
                land++;
                if (c == (int)HexType.Grove || c == (int)HexType.Mountain) level = Math.Min(7, level + 1);
                hmap[x, y] = level;
            }
        }
        LandCount = land;
    }

    /// <summary>Lowers every hex that the lowest level cannot reach in steps of one level, until all can.</summary>
    internal void ReachSecurity()
    {
        var lo = int.MaxValue;
        foreach (var v in hmap) lo = Math.Min(lo, v);
        var marks = new bool[Width, Height];
        // Hexes at lo are all marked, so only higher ones are lowered and none falls below lo,
        // which makes the loop end. A lone 3 among zeros becomes 2, then 1, and is then reached.
        // Marks are rebuilt each round because lowering changes which steps can be walked.
        while (true)
        {
            Array.Clear(marks);
            for (var x = 0; x < Width; x++)
                for (var y = 0; y < Height; y++)
                    if (!marks[x, y] && hmap[x, y] == lo) ImpReachSecurity(x, y, marks);
            var lowered = 0;
            for (var x = 0; x < Width; x++)
            {
                for (var y = 0; y < Height; y++)
                {
                    if (marks[x, y]) continue;
                    hmap[x, y]--;
                    lowered++;
                }
            }
            if (lowered == 0) break;
        }
    }

    // The fills walk depth first exactly as a recursive walk would (directions 0 to 5, the test made
    // when the direction comes up), but on an explicit stack: a fill can cover every hex.
    // A frame is hexIndex * 8 + next direction.

    /// <summary>
    /// Walks from the start hex (already marked by the caller); <paramref name="enter"/> gets the hex
    /// walked from and an inside neighbour, marks it and says whether to walk on from it.
    /// Returns how many hexes were walked, the start included.
    /// </summary>
    private int DepthFirstFill(int sx, int sy, Func<int, int, int, int, bool> enter)
    {
        // Shared by the fills and sized by CreateGrids for one entry per hex. That suffices
        // because enter refuses marked hexes, so none is pushed twice; enter must not start
        // another fill.
        var stack = fillStack;
        var sp = 0;
        var walked = 1;
        stack[sp++] = (sx + sy * Width) * 8;
        while (sp > 0)
        {
            var top = stack[sp - 1];
            var d = top & 7;
            if (d == 6)
            {
                sp--;
                continue;
            }
            // Saves the next direction before going deeper, so the walk resumes there: hex 5 at
            // direction 2 is 42 and becomes 43.
            stack[sp - 1] = top + 1;
            var idx = top >> 3;
            var x = idx % Width;
            var y = idx / Width;
            var nx = x + hexofs[x & 1][d].dx;
            var ny = y + hexofs[x & 1][d].dy;
            if (!Inside(nx, ny) || !enter(x, y, nx, ny)) continue;
            walked++;
            stack[sp++] = (nx + ny * Width) * 8;
        }
        return walked;
    }

    private void ImpReachSecurity(int sx, int sy, bool[,] marks)
    {
        marks[sx, sy] = true;
        DepthFirstFill(sx, sy, (x, y, nx, ny) =>
        {
            if (marks[nx, ny] || Math.Abs(hmap[nx, ny] - hmap[x, y]) > 1) return false;
            marks[nx, ny] = true;
            return true;
        });
    }

    /// <summary>
    /// Numbers islands and seas from 1, so entry n - 1 of the list belongs to number n and 0 means
    /// not yet filled; the index grids must start zeroed, as CreateGrids leaves them.
    /// </summary>
    internal void FillSeaAndIslandIndex()
    {
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                if (gmap[x, y] == 0 && map[x, y] != (int)HexType.Water)
                {
                    var island = new IslandInfo();
                    islands.Add(island);
                    island.size = ImpFillIslandIndex(x, y, islands.Count);
                }
                if (wmap[x, y] == 0 && map[x, y] <= (int)HexType.Shoal)
                {
                    var s = new SeaInfo();
                    seas.Add(s);
                    s.size = ImpFillSeaIndex(x, y, seas.Count);
                }
                // Only Shoal belongs to both an island and a sea, so these hexes record which of
                // them touch. Number 1 uses bit 0; & 63 puts number 65 there too, and MakeRoute
                // folds the same way.
                if (gmap[x, y] > 0 && wmap[x, y] > 0)
                {
                    islands[gmap[x, y] - 1].seaBit |= 1UL << ((wmap[x, y] - 1) & 63);
                    seas[wmap[x, y] - 1].grndBit |= 1UL << ((gmap[x, y] - 1) & 63);
                }
            }
        }
    }

    /// <summary>
    /// Shoal counts as ground here, so land joined by Shoal gets one number and only Water
    /// separates islands.
    /// </summary>
    private int ImpFillIslandIndex(int sx, int sy, int n)
    {
        gmap[sx, sy] = n;
        return DepthFirstFill(sx, sy, (_, _, nx, ny) =>
        {
            if (gmap[nx, ny] != 0 || map[nx, ny] == (int)HexType.Water) return false;
            gmap[nx, ny] = n;
            return true;
        });
    }

    /// <summary>Fills sea n; land hexes it touches are marked -n once and listed in <see cref="border"/>.</summary>
    private int ImpFillSeaIndex(int sx, int sy, int n)
    {
        wmap[sx, sy] = n;
        return DepthFirstFill(sx, sy, (_, _, nx, ny) =>
        {
            if (wmap[nx, ny] != 0) return false;
            if (map[nx, ny] <= (int)HexType.Shoal)
            {
                wmap[nx, ny] = n;
                return true;
            }
            // The first sea to touch a land hex keeps it, since later fills find a nonzero value.
            // Returning false leaves the hex out of the sea's size.
            wmap[nx, ny] = -n;
            border.Add(nx + ny * Width);
            return false;
        });
    }
}
