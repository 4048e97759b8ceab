/*
 * Tests the passes of the map generator one by one on small hand-written or random grids. A grid
 * is loaded as letter and height pairs, FillSeaAndIslandIndex numbers land and water, and only
 * then are buildings, links, bridges and routes added, since those steps use the numbering.
 * Results are read from the generator's own arrays and lists or as rows of text. The fills are
 * also compared with the recursive model in RecursiveFills, and map-wide height levelling with a
 * separate flood search.
 */
using Kiro;

public class MapgenPassTests
{
    // A plain recursive transcription of the fills; the generator's explicit-stack versions must match
    // it hex for hex, including the order in which coastal hexes are listed and the walked costs.
    private sealed class RecursiveFills(MapGenerator g)
    {
        /// <summary>
        /// Island number from 1 in order of discovery; 0 is open water.
        /// </summary>
        public readonly int[,] gmap = new int[g.Width, g.Height];
        /// <summary>
        /// Sea number n for water and shoals, -n for land on its coast, 0 for land no sea touches.
        /// </summary>
        public readonly int[,] wmap = new int[g.Width, g.Height];
        /// <summary>
        /// Cost walked to reach each hex. 0 means not reached, which also stops the walk from
        /// entering a hex twice.
        /// </summary>
        public readonly int[,] rmap = new int[g.Width, g.Height];
        /// <summary>
        /// Coastal land as x + y * Width, in the order the seas reached it.
        /// </summary>
        public readonly List<int> border = new();
        public readonly List<int> islandSizes = new();
        public readonly List<int> seaSizes = new();
        /// <summary>
        /// Hexes counted by the fill in progress; the caller resets it before each one.
        /// </summary>
        private int filled;

        private IEnumerable<(int x, int y)> Neighbours(int x, int y)
        {
            // The order of this table fixes the order of visits, and with it border and rmap.
            foreach (var (dx, dy) in MapGenerator.hexofs[x & 1])
                if (x + dx >= 0 && y + dy >= 0 && x + dx < g.Width && y + dy < g.Height) yield return (x + dx, y + dy);
        }

        public void SeasAndIslands()
        {
            // Columns are the outer loop, which decides the numbers: an island starting in column
            // 0 comes before one in column 1, whatever their rows.
            for (var x = 0; x < g.Width; x++)
            {
                for (var y = 0; y < g.Height; y++)
                {
                    if (gmap[x, y] == 0 && g.map[x, y] != 0)
                    {
                        filled = 0;
                        Island(x, y, islandSizes.Count + 1);
                        islandSizes.Add(filled);
                    }
                    // Class 1, the shoal, passes both this test and the one above, so it is
                    // counted in an island and in a sea.
                    if (wmap[x, y] == 0 && g.map[x, y] <= 1)
                    {
                        filled = 0;
                        Sea(x, y, seaSizes.Count + 1);
                        seaSizes.Add(filled);
                    }
                }
            }
        }

        private void Island(int x, int y, int n)
        {
            if (gmap[x, y] != 0 || g.map[x, y] == 0) return;
            gmap[x, y] = n;
            filled++;
            foreach (var (nx, ny) in Neighbours(x, y)) Island(nx, ny, n);
        }

        private void Sea(int x, int y, int n)
        {
            if (wmap[x, y] != 0) return;
            // Land ends the fill here. It is marked and listed but not counted in the sea's size,
            // and the mark keeps a second sea from listing it again.
            if (g.map[x, y] >= 2)
            {
                wmap[x, y] = -n;
                border.Add(x + y * g.Width);
                return;
            }
            wmap[x, y] = n;
            filled++;
            foreach (var (nx, ny) in Neighbours(x, y)) Sea(nx, ny, n);
        }

        /// <summary>
        /// The first path to arrive fixes a hex's cost, even where a shorter one exists, so the
        /// costs depend on the visiting order. The start hex pays its own cost too.
        /// </summary>
        public void Move(int x, int y, int rest)
        {
            rest += g.gndmove[g.map[x, y]];
            rmap[x, y] = rest;
            // The test for an unreached neighbour runs only when its turn comes, after the walks
            // through earlier neighbours, which may already have filled it. A version with its own
            // stack must keep that timing.
            foreach (var (nx, ny) in Neighbours(x, y))
                if (g.gndmove[g.map[nx, ny]] > 0 && rmap[nx, ny] == 0 && Math.Abs(g.hmap[nx, ny] - g.hmap[x, y]) <= 1)
                    Move(nx, ny, rest);
        }
    }

    [Theory]
    [InlineData(1, 12, 9)]
    [InlineData(2, 31, 31)]
    [InlineData(3, 17, 25)]
    [InlineData(4, 5, 30)]
    public void FillsVisitHexesInTheRecursiveOrder(int seed, int width, int height)
    {
        var g = MapgenTestGrids.Random(seed, width, height);
        var reference = new RecursiveFills(g);
        reference.SeasAndIslands();
        g.FillSeaAndIslandIndex();

        Assert.Equal(reference.gmap, g.gmap);
        Assert.Equal(reference.wmap, g.wmap);
        Assert.Equal(reference.border, g.border);
        Assert.Equal(reference.islandSizes, g.islands.Select(i => i.size));
        Assert.Equal(reference.seaSizes, g.seas.Select(s => s.size));

        for (var x = 0; x < width; x += 3)
        {
            for (var y = 0; y < height; y += 2)
            {
                // Starts that are impassable or already reached are skipped. Costs from earlier
                // starts stay in rmap, so separate regions build up in one array.
                if (g.gndmove[g.map[x, y]] <= 0 || reference.rmap[x, y] != 0) continue;
                reference.Move(x, y, 0);
                g.FillRmapMove(x, y, 0);
            }
        }
        Assert.Equal(reference.rmap, g.rmap);
    }

    [Fact]
    public void FillsCoverFarMoreHexesThanAStackWouldAllow()
    {
        var classes = new int[300, 300];
        for (var x = 0; x < 300; x++)
            for (var y = 0; y < 300; y++)
                classes[x, y] = (int)MapGenerator.HexType.Plain;
        var g = new MapGenerator();
        // Heights are all 0, so no step is blocked and a single walk can cover all 300 * 300 =
        // 90000 hexes.
        g.LoadTerrain(classes, new int[300, 300]);
        g.FillSeaAndIslandIndex();
        Assert.Equal(90000, Assert.Single(g.islands).size);
        g.FillRmapMove(0, 0, 0);
        // The cost of the plain start hex alone.
        Assert.Equal(2, g.rmap[0, 0]);
        Assert.DoesNotContain(0, g.rmap.Cast<int>());
    }

    [Fact]
    public void ShoalsBelongToIslandAndSeaAndSetBothMasks()
    {
        var g = MapgenTestGrids.Load(
            "W0W0W0W0W0",
            "W0S0P1W0S0",
            "W0W0W0W0W0",
            "P1P1W0W0W0",
            "P1P1S0W0W0");
        g.FillSeaAndIslandIndex();
        // Columns x outer: the island of (0,3) comes first, then (1,1)'s, then the lone shoal at (4,1).
        Assert.Equal([5, 2, 1], g.islands.Select(i => i.size));
        Assert.Single(g.seas);
        // 17 water hexes and 3 shoals.
        Assert.Equal(20, g.seas[0].size);
        // One bit per island touching the sea, three here; seaBit is the same for the seas around
        // an island.
        Assert.Equal(0b111UL, g.seas[0].grndBit);
        Assert.All(g.islands, i => Assert.Equal(1UL, i.seaBit));
        Assert.Equal(-1, g.wmap[2, 1]);
        Assert.Equal(1, g.wmap[1, 1]);
        Assert.Equal(2, g.gmap[1, 1]);
        Assert.Equal(0, g.gmap[0, 0]);
        // Each coastal land hex is listed once, in the order the sea reached it.
        Assert.Equal(g.border.Distinct(), g.border);
        Assert.Equal(4, g.border.Count);
        // This corner hex has only land around it, so it is no coast. The other four plain hexes
        // are.
        Assert.Equal(0, g.wmap[0, 4]);
    }

    [Fact]
    public void ReachSecurityLowersCutOffHexesUntilEveryHexJoinsTheLowestLevel()
    {
        var g = MapgenTestGrids.Load(
            "P1P1P1P1P1",
            "P1P4P5P4P1",
            "P1P4P7P4P1",
            "P1P1P1P1P1");
        g.ReachSecurity();
        // A single neighbour within one level is enough. The peak of 7 stops at 4 because the hex
        // above it is 3, although the hex below it is 1.
        Assert.Equal(
            "P1P1P1P1P1\n" +
            "P1P2P3P2P1\n" +
            "P1P2P4P2P1\n" +
            "P1P1P1P1P1", MapgenTestGrids.Rows(g));

        for (var seed = 10; seed < 14; seed++)
        {
            var rnd = MapgenTestGrids.Random(seed, 20, 16);
            rnd.ReachSecurity();
            AssertEveryHexReachesTheLowestLevel(rnd);
        }
    }

    /// <summary>
    /// Floods from all the lowest hexes at once through steps of at most one level; a hex left
    /// unseen was still cut off. Hexes are marked when pushed, so none enters the stack twice.
    /// </summary>
    private static void AssertEveryHexReachesTheLowestLevel(MapGenerator g)
    {
        var lo = g.hmap.Cast<int>().Min();
        var seen = new bool[g.Width, g.Height];
        var stack = new Stack<(int, int)>();
        for (var x = 0; x < g.Width; x++)
            for (var y = 0; y < g.Height; y++)
                if (g.hmap[x, y] == lo) { seen[x, y] = true; stack.Push((x, y)); }
        while (stack.Count > 0)
        {
            var (x, y) = stack.Pop();
            foreach (var (dx, dy) in MapGenerator.hexofs[x & 1])
            {
                int nx = x + dx, ny = y + dy;
                if (nx < 0 || ny < 0 || nx >= g.Width || ny >= g.Height || seen[nx, ny]) continue;
                if (Math.Abs(g.hmap[nx, ny] - g.hmap[x, y]) > 1) continue;
                seen[nx, ny] = true;
                stack.Push((nx, ny));
            }
        }
        Assert.DoesNotContain(false, seen.Cast<bool>());
    }

    [Fact]
    public void SetBuildingRefusesWaterTakenAndOffMapHexesAndPavesMountains()
    {
        var g = MapgenTestGrids.Load("M3S0W0P1", "G2P1D1P1");
        g.FillSeaAndIslandIndex();
        var bmap = new int[g.Width, g.Height];
        // In bmap, -1 means free; otherwise it holds the index of the building on that hex.
        MapGenerator.ClearMap(bmap, -1);

        Assert.True(g.SetBuilding(0, 0, bmap));
        // A building on a mountain turns the hex into road.
        Assert.Equal((int)MapGenerator.HexType.Road, g.map[0, 0]);
        Assert.False(g.SetBuilding(0, 0, bmap));
        // Refused in turn: a shoal, open water, and two positions off the map.
        Assert.False(g.SetBuilding(1, 0, bmap));
        Assert.False(g.SetBuilding(2, 0, bmap));
        Assert.False(g.SetBuilding(-1, 0, bmap));
        Assert.False(g.SetBuilding(0, 2, bmap));
        Assert.True(g.SetBuilding(2, 1, bmap));

        Assert.Equal(2, g.BuildingCount((int)MapGenerator.Building.Type.CT));
        Assert.Equal(1, bmap[2, 1]);
        // A new building starts as a neutral CT with no nearest building.
        Assert.All(g.buildings, b => Assert.Equal((MapGenerator.Building.Type.CT, 0, -1), (b.tp, b.side, b.nearIdx)));
        Assert.Equal(2, g.islands[0].bldtotal);
    }

    // The harbour type draws only when neither the sea's first factory nor the island's headquarters
    // decide it; the ring is flattened (woods and mountains cleared) only when no neighbour is at level 1.
    [Fact]
    public void HarbourFlattensOnlyAboveLevelOneAndDrawsOnlyForItsLastChoice()
    {
        var g = MapgenTestGrids.Load(
            "W0W0W0W0W0W0",
            "P2P3G3G1P2P3",
            "M4D2P2P2P2P2");
        g.FillSeaAndIslandIndex();
        var bmap = new int[g.Width, g.Height];
        MapGenerator.ClearMap(bmap, -1);
        var r = new RandomizerXorshift(21);
        // Comparing this state later shows whether a random number was drawn.
        var untouched = r.State;

        // The sea has no factory yet, so this harbour becomes one without a draw.
        Assert.True(g.SetBuildingPort(1, 1, bmap, r));
        Assert.False(g.SetBuildingPort(1, 1, bmap, r));
        g.SetBuilding(3, 2, bmap);
        g.SetBuilding(5, 2, bmap);
        // Two headquarters on the island make the next harbour a factory as well, again without a
        // draw.
        g.ChangeBuildingType(1, MapGenerator.Building.Type.HQ);
        g.ChangeBuildingType(2, MapGenerator.Building.Type.HQ);
        Assert.True(g.SetBuildingPort(4, 1, bmap, r));
        Assert.Equal(untouched, r.State);

        // A second randomizer with the same seed foretells the draw; equal states afterwards prove
        // that exactly one was made.
        var probe = new RandomizerXorshift(21);
        var third = probe.Value() < 0.3 ? MapGenerator.Building.Type.WF : MapGenerator.Building.Type.WP;
        Assert.True(g.SetBuildingPort(5, 1, bmap, r));
        Assert.Equal(probe.State, r.State);

        // (4,1) has a neighbour at level 1, so its ring is left alone and (3,2) keeps height 2.
        // (4,2) drops to 1 only through the later harbour at (5,1), which has none.
        Assert.Equal(
            "P1X0P1G1X0X0\n" +
            "P1D1P1P2P1P1", string.Join("\n", MapgenTestGrids.Rows(g).Split('\n')[1..]));
        Assert.Equal([MapGenerator.Building.Type.WF, MapGenerator.Building.Type.HQ, MapGenerator.Building.Type.HQ, MapGenerator.Building.Type.WF, third],
            g.buildings.Select(b => b.tp));
        // A harbour hex changes from coast, -1, to part of the sea, 1.
        Assert.Equal((1, 1, 1), (g.wmap[1, 1], g.wmap[4, 1], g.wmap[5, 1]));
        var wf = third == MapGenerator.Building.Type.WF ? 3 : 2;
        Assert.Equal((wf, 3 - wf), (g.seas[0].wf, g.seas[0].wp));
        Assert.Equal(wf, g.BuildingCount((int)MapGenerator.Building.Type.WF));
    }

    /// <summary>
    /// Builds a one-row map whose sites are joined in a chain. The first site is the army's
    /// headquarters, and each link is marked unwalkable by hand, so that only a bridge can open it.
    /// </summary>
    private static MapGenerator RouteLine(string row, params (int x, int y)[] sites)
    {
        var g = MapgenTestGrids.Load(row);
        g.FillSeaAndIslandIndex();
        var bmap = new int[g.Width, g.Height];
        MapGenerator.ClearMap(bmap, -1);
        foreach (var (x, y) in sites) Assert.True(g.SetBuilding(x, y, bmap));
        g.armys.Add(new MapGenerator.Army { hqid = 0 });
        for (var i = 1; i < sites.Length; i++)
        {
            g.AddLink(i - 1, i);
            g.links[^1].gndmove = false;
        }
        return g;
    }

    // Islands in a row joined by links ground units cannot walk: each round bridges one more.
    [Fact]
    public void RouteBridgesRoundByRoundUntilAnAirBaseIsReached()
    {
        var g = RouteLine("P1W0P1W0W0P1", (0, 0), (2, 0), (5, 0));
        g.MakeRoute(0, 3);
        Assert.Equal("R1B1R1B1B1R1", MapgenTestGrids.Rows(g));
        // Lengths add up along the chain: 2 to the second site, then 3 more.
        Assert.Equal([0f, 2f, 5f], g.buildings.Select(b => b.calclen));
        // Sides are handed out before the rounds: buildings reached over new bridges stay neutral.
        Assert.Equal([1, 0, 0], g.buildings.Select(b => b.side));

        g = RouteLine("P1W0P1W0W0P1", (0, 0), (2, 0), (5, 0));
        // With an air base as the second site, the first link is still bridged but the next is
        // not.
        g.ChangeBuildingType(1, MapGenerator.Building.Type.AF);
        g.MakeRoute(0, 0);
        Assert.Equal("R1B1R1W0W0P1", MapgenTestGrids.Rows(g));
        Assert.False(g.links[1].road);
    }

    [Fact]
    public void RouteNeedsNoBridgeToAnIslandOnTheSeaOfAReachedHarbour()
    {
        var g = MapgenTestGrids.Load("P1W0S0P1");
        g.FillSeaAndIslandIndex();
        var bmap = new int[g.Width, g.Height];
        MapGenerator.ClearMap(bmap, -1);
        Assert.True(g.SetBuildingPort(0, 0, bmap, new RandomizerXorshift(1)));
        Assert.True(g.SetBuilding(3, 0, bmap));
        g.armys.Add(new MapGenerator.Army { hqid = 0 });
        g.AddLink(0, 1);
        g.links[0].gndmove = false;

        g.MakeRoute(0, 0);
        Assert.Equal("X0W0S0P1", MapgenTestGrids.Rows(g));
        Assert.False(g.links[0].road);
        // The link's length still counts toward the distance although nothing was built.
        Assert.Equal(3f, g.buildings[1].calclen);
    }

    [Fact]
    public void LinksAreNeverDoubledInEitherDirection()
    {
        var g = MapgenTestGrids.Load("P1P1P1P1");
        g.FillSeaAndIslandIndex();
        var bmap = new int[4, 1];
        MapGenerator.ClearMap(bmap, -1);
        g.SetBuilding(0, 0, bmap);
        g.SetBuilding(3, 0, bmap);
        g.AddLink(0, 1);
        g.AddLink(1, 0);
        g.AddLink(0, 1);
        var link = Assert.Single(g.links);
        // A road flag is set only by building one, while ground movement is already true on
        // connected land.
        Assert.Equal((3, false, true), (link.len, link.road, link.gndmove));
        // The two refused calls must not raise the link counts either.
        Assert.Equal([1, 1], g.buildings.Select(b => b.linknum));
    }

    [Fact]
    public void QueueInsertsEqualPrioritiesWhereTheHalvingSearchMeetsThem()
    {
        var q = new MapGenerator.PriorityQueue<(int prio, char tag)>((a, b) => a.prio - b.prio);
        foreach (var e in new[] { (5, 'a'), (3, 'b'), (5, 'c'), (5, 'd'), (1, 'e'), (5, 'f'), (9, 'g') }) q.Enqueue(e);
        // The four entries of priority 5 come out as f, d, c, a, the reverse of their arrival, so
        // ties are not first come, first served.
        Assert.Equal("ebfdcag", new string(q.list.Select(e => e.tag).ToArray()));
        Assert.Equal('e', q.Peek().tag);
        Assert.Equal('e', q.Dequeue().tag);
        // Peek removes nothing: seven entries less one Dequeue.
        Assert.Equal(6, q.Count);
        Assert.Equal('b', q[0].tag);
    }

    [Fact]
    public void PathSearchKeepsToOneLevelStepsAndIncludesBothEnds()
    {
        var g = MapgenTestGrids.Load(
            "P1P1P5P1P1",
            "P1P1P5P1P1",
            "P1P1P5P1P1",
            "P1P1P1P1P1");
        var path = g.FindAStarPath(0, 0, 4, 0);
        Assert.NotNull(path);
        Assert.Equal((0, 0), path[0]);
        Assert.Equal((4, 0), path[^1]);
        // The wall of height 5 leaves (2,3) as the only way through column 2.
        Assert.DoesNotContain(path, p => p.x == 2 && p.y < 3);
        for (var i = 1; i < path.Count; i++)
        {
            var (ax, ay) = path[i - 1];
            var (bx, by) = path[i];
            Assert.Equal(1, MapGenerator.CalcHexLen(ax, ay, bx, by));
            Assert.InRange(Math.Abs(g.hmap[ax, ay] - g.hmap[bx, by]), 0, 1);
        }
        // Equal ends give a path of one hex, not an empty one.
        Assert.Equal([(1, 1)], g.FindAStarPath(1, 1, 1, 1));
    }

    [Fact]
    public void PathSearchWithoutRouteLogsTheSeedAndAnswersNone()
    {
        // Column 1 stands four levels above both sides, so no step onto it is allowed.
        var g = MapgenTestGrids.Load("P1M5P1", "P1M5P1");
        g.Seed = 4711;
        using var log = Log.Capture();
        Assert.Null(g.FindAStarPath(0, 0, 2, 1));
        Assert.Equal([(LogLevel.Error, "no path...4711")], log.Lines);
    }

    [Fact]
    public void BridgePavesLandBridgesWaterAndSparesHarboursAndWoods()
    {
        var g = MapgenTestGrids.Load("P1G2P2P1S0W0X0P1");
        g.FillSeaAndIslandIndex();
        var bmap = new int[g.Width, g.Height];
        MapGenerator.ClearMap(bmap, -1);
        g.SetBuilding(0, 0, bmap);
        g.SetBuilding(7, 0, bmap);
        g.AddLink(0, 1);
        g.links[0].gndmove = false;
        g.MakeBridge(g.links[0]);
        // G2 is paved but keeps its height, while the P2 after it is lowered to 1. Shoal and water
        // become bridge at level 1, and the harbour X0 is left as it was.
        Assert.Equal("R1R2R1R1B1B1X0R1", MapgenTestGrids.Rows(g));
        Assert.True(g.links[0].road);
        // Bridging turns the link's ground movement back on.
        Assert.True(g.links[0].gndmove);
    }

    [Fact]
    public void RoadLowersAHexOnlyWhenBothPathNeighboursStayWithinOneLevel()
    {
        // A single row allows one path only, so the heights can be followed by hand.
        var g = MapgenTestGrids.Load("P3P3P3P4P4P3");
        g.FillSeaAndIslandIndex();
        var bmap = new int[g.Width, g.Height];
        MapGenerator.ClearMap(bmap, -1);
        g.SetBuilding(0, 0, bmap);
        g.SetBuilding(5, 0, bmap);
        g.AddLink(0, 1);
        g.MakeBridge(g.links[0]);
        // x0: next is 3 -> 2; x1: prev now 2, next 3 -> 2; x2: prev 2, next 4 -> |2-4| too far, stays 3;
        // x3: prev 3, next 4 -> 3; x4: prev 3, next 3 -> 3; x5: prev 3 -> 2.
        Assert.Equal("R2R2R3R3R3R2", MapgenTestGrids.Rows(g));
    }

    [Theory]
    [InlineData(0, 0, 1, 0, 1)]
    [InlineData(1, 0, 0, 0, 1)]
    [InlineData(0, 0, 1, 1, 2)]
    [InlineData(1, 0, 2, 1, 1)]
    [InlineData(0, 0, 0, 3, 3)]
    [InlineData(0, 0, 4, 0, 4)]
    [InlineData(3, 5, 3, 5, 0)]
    public void HexDistance(int x1, int y1, int x2, int y2, int expected) =>
        Assert.Equal(expected, MapGenerator.CalcHexLen(x1, y1, x2, y2));

    [Fact]
    public void FacingIndexPointsTowardEachNeighbour()
    {
        // Both parities are tried; the answer must be the position in hexofs itself, not an angle.
        for (var x = 2; x < 4; x++)
            for (var d = 0; d < 6; d++)
                Assert.Equal(d, MapGenerator.GetLookAtDegIdx(x, 5, x + MapGenerator.hexofs[x & 1][d].dx, 5 + MapGenerator.hexofs[x & 1][d].dy));
        // With no direction to face, the index is 3.
        Assert.Equal(3, MapGenerator.GetLookAtDegIdx(4, 4, 4, 4));
        Assert.Equal(0.5f, MapGenerator.halton(1, 2));
        // Base 1 gives the value of base 2: 2 is 10 in binary, mirrored to 0.01, or 0.25.
        Assert.Equal(0.25f, MapGenerator.halton(2, 1));
        // 6 is 20 in base 3, mirrored to 0.02, or 2/9.
        Assert.Equal(2f / 9, MapGenerator.halton(6, 3), 6);
    }
}
