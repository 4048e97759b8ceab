/*
 * Plays battles with every army on the hard level and compares their hashes, and checks the
 * bounded path search against the turn map and on terrain changed after loading. The battle tests
 * go through BattleRunner.Run; the others load a map and call the search, or step an army through
 * its planning by hand. Tests that load their own map call AIWorld.UseGameMaster first.
 */
using Kiro;
using Kiro.Utility;

/// <summary>The hard level's work spread over small steps and its faster searches: the same
/// decisions however the work is cut, the same values as the plain searches.</summary>
public class AIHardStepTests
{
    /// <summary>
    /// Sides count from 1, so the loop includes the army count itself: two armies fill levels[1]
    /// and levels[2].
    /// </summary>
    private static BattleOptions AllHard(JsonDict map, int turns)
    {
        var opt = new BattleOptions { turns = turns, check = true };
        for (var s = 1; s <= JsonOperation.getList(map, "army")!.Count; s++) opt.levels[s] = AILevel.Hard;
        return opt;
    }

    private static JsonDict Mission(string id) => (JsonDict)JsonReader.Parse(TextResource.Load("Data/" + id))!;

    [Theory]
    [InlineData("stress40", 8)]
    [InlineData("m13", 12)]
    public void ThePlanComesOutTheSameHoweverItsWorkIsSpreadOverSteps(string mission, int turns)
    {
        AIWorld.UseGameMaster();
        var map = Mission(mission);
        // The budget is static and outlives the test, so the finally block puts it back even when
        // an assertion throws.
        var budget = Army.PlanWorkPerStep;
        try
        {
            Army.PlanWorkPerStep = int.MaxValue; // the whole plan in one step
            var whole = BattleRunner.Run(map, AllHard(map, turns), out var err);
            Assert.True(whole != null, err);
            Assert.True(whole.violations.Count == 0, string.Join("; ", whole.violations));
            // Both budgets must give the uncut run's hash, but only a budget of 1 is required to
            // take more steps than it.
            foreach (var perStep in new[] { 1, 15000 })
            {
                Army.PlanWorkPerStep = perStep;
                var spread = BattleRunner.Run(map, AllHard(map, turns), out _)!;
                Assert.True(spread.violations.Count == 0, string.Join("; ", spread.violations));
                Assert.Equal(whole.HashText, spread.HashText);
                if (perStep == 1) Assert.True(spread.steps > whole.steps, "one unit a step should take more steps");
            }
        }
        finally { Army.PlanWorkPerStep = budget; }
    }

    [Theory]
    [InlineData("m13", "INF")]
    [InlineData("m13", "TNK")]
    [InlineData("m17", "DST")]
    [InlineData("m20", "ENG")]
    [InlineData("m20", "RCN")]
    public void PathCostsAreTheTurnMapsWithinTheirBound(string mission, string kindId)
    {
        AIWorld.UseGameMaster();
        var gd = new GameData();
        Assert.True(gd.Load(Mission(mission), false, 0), gd.LastError);
        var map = gd.m_map;
        var kind = UnitInfo.GetInfo(kindId);
        var other = UnitInfo.GetInfo(kindId == "INF" ? "TNK" : "INF");
        var n = map.mapx * map.mapz;
        var checkedStarts = 0;
        // Sampling every 37th hex keeps the test short. An index is z * mapx + x, which the modulo
        // and division below take apart for GetMoveTurnMap.
        for (var from = 0; from < n; from += 37)
        {
            if (kind.mcost[map.map[from].type] < 1) continue;
            checkedStarts++;
            // Another kind's search first: the shared array must not keep anything of it.
            map.HardPathCosts(other, (from * 7) % n, 3 * other.move);
            // The first bound is one turn's movement, the second eight turns', so both a tight and
            // a wide search are compared.
            foreach (var bound in new[] { kind.move, 8 * kind.move })
            {
                var ways = map.HardPathCosts(kind, from, bound);
                var turns = map.GetMoveTurnMap(kind, from % map.mapx, from / map.mapx);
                for (var h = 0; h < n; h++)
                {
                    // Turns a turn value back into a movement cost: with a move of 6, 0.75 turns
                    // gives 0.75 * 6 - 0.5 = 4. A value of zero or less means the hex can't be
                    // reached and becomes -1.
                    var cost = turns[h] > 0 ? (int)Math.Round(turns[h] * kind.move - 0.5f) : -1;
                    // Costs must be equal only up to the bound. Past it the search may leave a
                    // negative number or any cost above the bound, so callers have to test for
                    // both.
                    if (cost >= 0 && cost <= bound) Assert.Equal(cost, ways[h]);
                    else Assert.True(ways[h] < 0 || ways[h] > bound, $"hex {h} from {from}: {ways[h]} within {bound}, turn map {cost}");
                }
            }
        }
        // Without this the test would pass with nothing compared if nearly all sampled starts were
        // skipped.
        Assert.True(checkedStarts > 5);
    }

    [Fact]
    public void PathCostsFollowTerrainEditedInPlace()
    {
        AIWorld.UseGameMaster();
        var gd = new GameData();
        Assert.True(gd.Load(AIWorld.Map(Enumerable.Repeat(new string('P', 12), 3).ToArray(), new[] { 0, 0 },
            new[] { AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("HQ", 2, 11, 2) }), false, 0), gd.LastError);
        var map = gd.m_map;
        var tank = UnitInfo.GetInfo("TNK");
        var far = map.GetHexId(11, 1);
        // The number is taken out of the array at once, because the next search reuses that array.
        var open = map.HardPathCosts(tank, map.GetHexId(0, 1), 100)[far];
        Assert.True(open > 0);
        // A wall of water across the map: the far side is out of reach.
        var water = MapData.mapc2i.IndexOf('W');
        // All three rows of column 6 are changed, leaving no way round. The types are written
        // straight into the loaded map with no other call, so a search that kept old terrain costs
        // would fail here.
        for (var z = 0; z < map.mapz; z++) map.map[map.GetHexId(6, z)].type = water;
        Assert.Equal(-1, map.HardPathCosts(tank, map.GetHexId(0, 1), 100)[far]);
    }

    [Theory]
    [InlineData(-1, 1)] // both cities free: the nearer
    [InlineData(3, 2)]  // a friend stands on the nearer city: the free one
    [InlineData(6, 1)]  // a friend stands on the farther city: the nearer still
    public void AUnitLowOnFuelMakesForASupplierNoOtherUnitHolds(int friendX, int expected)
    {
        var tank = AIWorld.Unit("TNK", 1, 4, 3);
        tank["f"] = 5L;
        // The order of this list matters: the assertion counts on ids following it, with the
        // cities as 1 and 2 and the tank as 3. The friend is therefore added last, where it shifts
        // none of them. The tank at x 4 is one hex from the city at x 3 and two from the one at x
        // 6.
        var units = new List<JsonDict>
        {
            AIWorld.Unit("HQ", 1, 0, 6), AIWorld.Unit("CT", 1, 3, 3), AIWorld.Unit("CT", 1, 6, 3), tank,
            AIWorld.Unit("HQ", 2, 15, 6), AIWorld.Unit("INF", 2, 14, 6),
        };
        if (friendX >= 0) units.Add(AIWorld.Unit("INF", 1, friendX, 3));
        var gd = AIWorld.StartHard(AIWorld.Map(Enumerable.Repeat(new string('P', 16), 7).ToArray(), new[] { 0, 0 }, units.ToArray()));
        var army = gd.m_armys[1];
        // Planning may take several ThinkAI calls. The loop stops once another phase is on top of
        // the stack or the stack is empty, and the cap of 100 keeps a stuck plan from hanging the
        // test.
        for (var i = 0; i < 100 && army.stepUnit.Count > 0 && army.stepUnit.Peek() == (int)Army.AIPhase.Planning; i++) army.ThinkAI();
        Assert.Equal(expected, army.plans[3].targetId);
    }

    [Fact]
    public void MeasuringEveryStepRecordsEachOneAndChangesNothing()
    {
        AIWorld.UseGameMaster();
        var map = Mission("m05");
        var plain = BattleRunner.Run(map, AllHard(map, 10), out var err);
        Assert.True(plain != null, err);
        var opt = AllHard(map, 10);
        // Giving the options a list is what turns measuring on; the run then adds one entry per
        // step.
        opt.stepTimes = new List<StepTiming>();
        var measured = BattleRunner.Run(map, opt, out _)!;
        Assert.Equal(plain.HashText, measured.HashText);
        Assert.Equal(measured.steps, opt.stepTimes.Count);
        var kinds = opt.stepTimes.Select(s => s.kind).ToHashSet();
        // Other kinds of step may occur as well; these five must be among them.
        Assert.Superset(new HashSet<string> { "plan", "buy", "lvup", "end", "attack" }, kinds);
        Assert.All(opt.stepTimes, s => Assert.True(s.ms >= 0 && s.side >= 1 && s.turn >= 1));
        Assert.Equal(StepTiming.Header.Split('\t').Length, opt.stepTimes[0].ToLine().Split('\t').Length);
    }
}
