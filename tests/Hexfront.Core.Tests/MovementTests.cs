using static Fixture;

public class MovementTests
{
    public MovementTests() => UseMaster();

    private const int MOVE = 1, ATTACK = 2, EJECT = 4, CAUTION = 8;

    private static bool Reach(GameData gd, int uid, int x, int z) => gd.map.CalcMoveMap(gd.units, uid, true, true)[gd.map.GetHexId(x, z)] >= 0;

    [Fact]
    public void FirstStepIsAlwaysAffordableButNoFurther()
    {
        // Infantry with one point left of its 3 is stood beside mountains of cost 3.
        var rows = new[] { "P0M0M0M0", "P0P0P0P0" };
        var gd = Battle(Map(rows, Armies(2), U("INF", 1, 0, 0), U("HQ", 2, 3, 1)));
        gd.units[0].info.move = 1;
        try
        {
            Assert.True(Reach(gd, 0, 1, 0));
            Assert.False(Reach(gd, 0, 2, 0));
        }
        finally { UseMaster(); }
    }

    [Fact]
    public void ZoneOfControlStopsEntryButLetsAUnitLeave()
    {
        // Enemy infantry at (3,1); our tank passes beside it only by stopping there.
        var gd = Battle(Map(Flat(7, 3), Armies(2), U("TNK", 1, 1, 1), U("INF", 2, 3, 1), U("TNK", 1, 4, 1)));
        Assert.True(Reach(gd, 0, 2, 1));  // beside the enemy: may stop
        Assert.False(Reach(gd, 0, 3, 1)); // the enemy's hex
        Assert.False(Reach(gd, 0, 5, 1)); // beyond the zone, only reachable through it
        Assert.True(Reach(gd, 2, 6, 1));  // a unit starting in the zone walks away
    }

    [Fact]
    public void HarmlessEnemiesBlockTheirOwnCategoryAndLetAircraftOverfly()
    {
        // An APC cannot hurt anything: a tank cannot enter its hex, a fighter may cross it but not stop.
        var gd = Battle(Map(Flat(5, 1), Armies(2), U("TNK", 1, 0, 0), U("APC", 2, 1, 0), U("FTR", 1, 4, 0)));
        gd.units[2].x = 0; // over the tank
        var zocTank = gd.map.CalcZocMap(gd.units, 0, false, false);
        var zocAir = gd.map.CalcZocMap(gd.units, 2, false, false);
        Assert.Equal(MapData.ZOCBIT_NOMOVE, zocTank[1]);
        Assert.Equal(MapData.ZOCBIT_NOSTOP, zocAir[1]);
        Assert.False(Reach(gd, 2, 1, 0));
        Assert.True(Reach(gd, 2, 2, 0));
        Assert.False(Reach(gd, 0, 2, 0));
    }

    [Fact]
    public void FriendlyCarrierHexIsADestinationOnlyForWhatItCarries()
    {
        var gd = Battle(Map(Flat(5, 1), Armies(2), U("INF", 1, 0, 0), U("APC", 1, 1, 0), U("TNK", 1, 2, 0), U("HQ", 2, 4, 0)));
        Assert.True(Reach(gd, 0, 1, 0));  // infantry boards
        Assert.False(Reach(gd, 2, 1, 0)); // tank may cross, not stop
        Assert.True(Reach(gd, 1, 0, 0)); // the carrier may drive onto the infantry to take it aboard
        Assert.False(gd.map.CalcMoveMap(gd.units, 1, false, false)[0] >= 0);
    }

    [Fact]
    public void FuelLimitsStraightDistanceAndPassOnlyTerrainIsNoDestination()
    {
        var rows = new[] { "P0P0T0P0P0P0" };
        var gd = Battle(Map(rows, Armies(2), U("TNK", 1, 0, 0, ("f", 3)), U("HQ", 2, 5, 0)));
        Assert.True(Reach(gd, 0, 1, 0));
        Assert.False(Reach(gd, 0, 2, 0)); // pass-only
        Assert.True(Reach(gd, 0, 3, 0));  // crossed it
        Assert.False(Reach(gd, 0, 4, 0)); // 4 hexes away, 3 fuel
    }

    [Fact]
    public void HeightStepsBeyondMovehtAreWalls()
    {
        var rows = new[] { "P0P2P0", "P0P1P0" };
        var gd = Battle(Map(rows, Armies(2), U("INF", 1, 0, 0), U("HQ", 2, 2, 1)));
        var mm = gd.map.CalcMoveMap(gd.units, 0, false, false);
        Assert.True(mm[gd.map.GetHexId(1, 1)] >= 0);  // +1
        Assert.True(mm[gd.map.GetHexId(1, 0)] >= 0);  // +2 directly is too much, but via the +1 hex it is one step
        var flyer = Battle(Map(new[] { "P0P9" }, Armies(2), U("INF", 1, 0, 0), U("HQ", 2, 1, 0)));
        Assert.False(flyer.map.CalcMoveMap(flyer.units, 0, false, false)[1] >= 0);
    }

    [Fact]
    public void UnloadAreaAllowsFreeNeighboursOfPassableTerrain()
    {
        // Carrier at (1,1) with infantry aboard; water to the left, a tank and a building around.
        var rows = new[] { "P0P0P0", "W0P0P0", "P0P0P0" };
        var gd = Battle(Map(rows, Armies(2), U("APC", 1, 1, 1), U("INF", 1, 1, 1, ("p", 0)), U("TNK", 1, 2, 1), U("CT", 1, 1, 0), U("HQ", 2, 2, 2)));
        var fill = new byte[9];
        gd.map.FillEjectableArea(gd.units, 1, gd.map.GetHexId(1, 1), fill, EJECT);
        var marked = Enumerable.Range(0, 9).Where(i => (fill[i] & EJECT) != 0).ToHashSet();
        // (1,1) odd column neighbours: (1,0) building ok, (2,1) tank, (2,2) HQ ok, (1,2), (0,2), (0,1) water.
        Assert.Equal(new HashSet<int> { 1, 8, 7, 6 }, marked);
    }

    [Fact]
    public void MeleeAttackAreaSkipsCliffsUnlessAnAircraftIsThere()
    {
        var rows = new[] { "P0P3P0", "P0P0P3" };
        var gd = Battle(Map(rows, Armies(2), U("TNK", 1, 0, 1), U("FTR", 2, 1, 0), U("INF", 2, 1, 1), U("HQ", 2, 2, 0)));
        var fill = new byte[6];
        gd.map.FillAttackableArea(gd.units, 0, gd.map.GetHexId(0, 1), fill, ATTACK);
        // The tank has no attack on aircraft: the fighter's cliff hex stays blocked; infantry is a target.
        Assert.Equal(0, fill[1] & ATTACK);
        Assert.NotEqual(0, fill[gd.map.GetHexId(1, 1)] & ATTACK);
        Assert.Equal(new List<int> { 2 }, gd.map.GetAttackableUnits(gd.units, 0, fill));

        gd.units[0].info.attack[2] = 20; // now it can shoot the fighter on the cliff
        try
        {
            gd.map.FillAttackableArea(gd.units, 0, gd.map.GetHexId(0, 1), fill, ATTACK);
            Assert.NotEqual(0, fill[1] & ATTACK);
        }
        finally { UseMaster(); }
        Assert.Equal(0, fill[gd.map.GetHexId(0, 1)] & ATTACK); // its own hex is out of range 1..1
    }

    [Fact]
    public void DangerAreaOfIndirectFireIsARing()
    {
        var gd = Battle(Map(Flat(7, 7), Armies(2), U("ART", 2, 3, 3), U("TNK", 2, 0, 6), U("HQ", 1, 6, 6)));
        var fill = new byte[49];
        gd.map.FillCautionArea(gd.units, 0, fill, CAUTION);
        for (var i = 0; i < 49; i++)
        {
            var len = MapData.CalcLen(3, 3, i % 7, i / 7);
            Assert.Equal(len is >= 2 and <= 3, (fill[i] & CAUTION) != 0);
        }
        gd.map.FillCautionArea(gd.units, 1, fill, CAUTION); // a tank: reach 5 plus one hex
        Assert.NotEqual(0, fill[gd.map.GetHexId(0, 0)] & CAUTION);
    }

    [Fact]
    public void ShoresJoinedOnlyAcrossTheEdgeAreSeparateRegions()
    {
        // Land touches the left edge in row 1 and the right edge in row 0; water between.
        var rows = new[] { "W0W0W0P0", "P0W0W0W0" };
        var gd = Battle(Map(rows, Armies(2), U("INF", 1, 0, 1), U("HQ", 2, 3, 0)));
        var inf = UnitInfo.GetInfo("INF");
        Assert.False(gd.map.IsUnitReachable(inf, 0, 1, 3, 0));
        Assert.True(gd.map.IsUnitReachable(UnitInfo.GetInfo("FTR"), 0, 1, 3, 0));
        Assert.False(gd.map.IsUnitCarriable(inf, 0, 1, UnitInfo.GetInfo("APC"), 0, 1, 3, 0));
        var turns = gd.map.GetMoveTurnMap(UnitInfo.GetInfo("FTR"), 0, 1);
        Assert.Equal(0.5f / 6, turns[gd.map.GetHexId(0, 1)]);
        Assert.Equal(3.5f / 6, turns[gd.map.GetHexId(3, 0)], 5);
    }

    [Fact]
    public void RouteStepsFollowTheNeighbourOrderToTheTarget()
    {
        var gd = Battle(Map(Flat(6, 4), Armies(2), U("TNK", 1, 0, 0), U("HQ", 2, 5, 3)));
        var pos = gd.SetMoveUnitCommand(0, gd.map.GetHexId(3, 2), true, false);
        Assert.Equal((3, 2), (pos.x, pos.z));
        var steps = Drain(gd).Where(c => c.cmd == GameData.Command.Cmd.MoveStep).ToList();
        Assert.Equal(MapData.CalcLen(0, 0, 3, 2), steps.Count);
        Assert.Equal(gd.map.GetHexId(3, 2), steps[^1].HexId);
        Assert.Equal((0, 0), (gd.units[0].x, gd.units[0].z)); // a preview does not move
    }

    [Fact]
    public void RealMovePlacesCarrierAndCargoOnTheTargetFacingUp()
    {
        var gd = Battle(Map(Flat(6, 4), Armies(2), U("APC", 1, 0, 0), U("INF", 1, 0, 0, ("p", 0)), U("HQ", 2, 5, 3)));
        var pos = gd.SetMoveUnitCommand(0, gd.map.GetHexId(3, 2), false, true);
        Assert.NotEqual(0, pos.r); // the animation ends facing along the last step
        Assert.Equal((3, 2, 0, 60 - 4), (gd.units[0].x, gd.units[0].z, gd.units[0].r, gd.units[0].fuel)); // 4 hexes straight
        Assert.Equal((3, 2, 0, 99), (gd.units[1].x, gd.units[1].z, gd.units[1].r, gd.units[1].fuel));
    }

    // The search keeps the best points per hex; this is the walk it stands for, trying every path.
    private static void LiteralWalk(MapData m, UnitInfo k, int[] zoc, int[] mm, int x, int z, int h, float r, int p, int n)
    {
        var hid = m.GetHexId(x, z);
        if ((zoc[hid] & MapData.ZOCBIT_NOMOVE) != 0) return;
        if (Math.Abs(m.map[hid].height - h) > k.moveht) return;
        var c = k.mcost[m.map[hid].type];
        if (c <= 0) return;
        if (n > 0) r -= (p + c) / 2f;
        if (r < 0 && n < 2) r = 0;
        if (r < 0) return;
        mm[hid] = (int)r;
        if (n > 0 && (zoc[hid] & MapData.ZOCBIT_NOPASS) != 0) return;
        for (var d = 0; d < 6; d++)
            if (m.Neighbour(x, z, d, out var nx, out var nz))
                LiteralWalk(m, k, zoc, mm, nx, nz, m.map[hid].height, r, c, n + 1);
    }

    private static void LiteralTurns(MapData m, UnitInfo k, float[] v, int x, int z, float cost)
    {
        var hid = m.GetHexId(x, z);
        v[hid] = cost;
        var c = k.mcost[m.map[hid].type];
        for (var d = 0; d < 6; d++)
        {
            if (!m.Neighbour(x, z, d, out var nx, out var nz)) continue;
            var nb = m.GetHexId(nx, nz);
            if (k.mcost[m.map[nb].type] <= 0 || Math.Abs(m.map[nb].height - m.map[hid].height) > k.moveht) continue;
            if (v[nb] == 0 || cost + c < v[nb]) LiteralTurns(m, k, v, nx, nz, cost + c);
        }
    }

    [Fact]
    public void SearchMatchesTheLiteralWalkOnRandomMaps()
    {
        var rnd = new Random(20261223);
        const string letters = "PPPFMWT";
        string[] kinds = { "INF", "TNK", "APC", "FTR", "ART" };
        for (var trial = 0; trial < 300; trial++)
        {
            int w = rnd.Next(3, 8), hgt = rnd.Next(3, 8);
            var rows = Enumerable.Range(0, hgt).Select(_ =>
                string.Concat(Enumerable.Range(0, w).Select(_ => letters[rnd.Next(letters.Length)] + rnd.Next(0, 3).ToString()))).ToArray();
            var units = new List<Kiro.Utility.JsonDict>
            {
                U(kinds[rnd.Next(kinds.Length)], 1, rnd.Next(w), rnd.Next(hgt), ("f", rnd.Next(1, 8))),
            };
            for (var i = rnd.Next(0, 5); i > 0; i--)
            {
                var u = U(kinds[rnd.Next(kinds.Length)], rnd.Next(1, 3), rnd.Next(w), rnd.Next(hgt));
                // a battle holds one unit a hex
                if (!units.Any(o => o["x"]!.Equals(u["x"]) && o["z"]!.Equals(u["z"]))) units.Add(u);
            }
            var gd = Battle(Map(rows, Armies(2), units.ToArray()));
            var m = gd.map;
            var mover = gd.units[0];
            var zoc = m.CalcZocMap(gd.units, 0, true, true);
            var expected = new int[w * hgt];
            Array.Fill(expected, int.MinValue);
            LiteralWalk(m, mover.info, zoc, expected, mover.x, mover.z, m.GetMap(mover.x, mover.z).height, mover.info.move, 0, 0);
            for (var i = 0; i < expected.Length; i++)
            {
                var t = m.map[i].type;
                if (mover.info.mpass[t] || (zoc[i] & MapData.ZOCBIT_NOSTOP) != 0 || MapData.CalcLen(mover.x, mover.z, i % w, i / w) > mover.fuel)
                    expected[i] = int.MinValue;
            }
            var actual = m.CalcMoveMap(gd.units, 0, true, true);
            Assert.True(expected.Select(v => v >= 0).SequenceEqual(actual.Select(v => v >= 0)), $"trial {trial}: {string.Join("/", rows)}");

            // The turn estimate is searched in cost order; the walk it stands for revisits any hex it can improve.
            var turns = new float[w * hgt];
            LiteralTurns(m, mover.info, turns, mover.x, mover.z, 0.5f);
            for (var i = 0; i < turns.Length; i++) turns[i] /= mover.info.move;
            Assert.Equal(turns, m.GetMoveTurnMap(mover.info, mover.x, mover.z));
        }
    }
}
