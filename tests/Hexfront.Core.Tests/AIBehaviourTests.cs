/*
 * Puts a few units on small hand-drawn hex maps, lets the computer act for side 1 and checks what
 * it planned and did. Units are listed as kind, side, x and z, and their place in the list is
 * their id, so targetId 1 means the second unit listed. AIWorld runs whole plans or turns for some
 * tests. Others call ThinkAI themselves, one stage per call, and look at the army's plans, its
 * stepUnit order and its gold in between.
 */
using Cmd = GameData.Command.Cmd;

/// <summary>What the computer does in the situations that matter: long marches, indirect fire,
/// transport, low fuel, purchases and level-ups.</summary>
public class AIBehaviourTests
{
    private static string[] Plain(int w, int h) => Enumerable.Repeat(new string('P', w), h).ToArray();

    // Two islands mirrored around x = 7 (distances keep under x -> 14 - x), a mainland between them.
    private static readonly string[] Islands =
    {
        "WWWWWWWWWWWWWWW",
        "WSPSWWWWWWWSPSW",
        "WSSSWWWWWWWSSSW",
        "WWWWWWWWWWWWWWW",
        "WWWWWSSSSSWWWWW",
        "WWWWWSPPPSWWWWW",
        "WWWWWSPPPSWWWWW",
        "WWWWWSSSSSWWWWW",
        "WWWWWWWWWWWWWWW",
    };

    /// <summary>
    /// The tanks start 29 columns apart, far beyond one turn. The distance must shrink by exactly
    /// one full move, and the untouched 10 hp shows that nothing was fired.
    /// </summary>
    [Fact]
    public void AFarUnitWalksTheTurnSlope()
    {
        var gd = AIWorld.Start(AIWorld.Map(Plain(30, 5), new[] { 0, 0 }, ("TNK", 1, 0, 2), ("TNK", 2, 29, 2)));
        var tank = gd.m_units[0];
        var before = MapData.CalcLen(tank, gd.m_units[1]);
        AIWorld.PlanAndAct(gd);
        Assert.Equal(1, gd.m_armys[1].plans[0].targetId);
        Assert.Equal(before - tank.info.move, MapData.CalcLen(tank, gd.m_units[1]));
        Assert.Equal(10, gd.m_units[1].hp);
    }

    [Theory]
    [InlineData(4, true)]   // in range 2..3: fires from where it stands
    [InlineData(9, false)]  // out of range: moves and holds fire
    public void AnAimingUnitFiresOrMovesNeverBoth(int enemyX, bool fires)
    {
        var gd = AIWorld.Start(AIWorld.Map(Plain(14, 5), new[] { 0, 0 }, ("ART", 1, 2, 2), ("TNK", 2, enemyX, 2)));
        var art = gd.m_units[0];
        var enemy = gd.m_units[1];
        AIWorld.PlanAndAct(gd);
        Assert.True(art.end);
        // One flag ties three results together: a gun that fires stays on (2, 2), hurts the enemy
        // and drops from 5 to 4 ammo, while one that moves does none of these.
        Assert.Equal(fires, (art.x, art.z) == (2, 2));
        Assert.Equal(fires, enemy.hp < 10);
        Assert.Equal(fires ? 4 : 5, art.ammo);
    }

    [Fact]
    public void ATransportPicksUpCarriesAndUnloadsAMaroonedUnit()
    {
        var gd = AIWorld.Start(AIWorld.Map(Islands, new[] { 0, 0 },
            ("TNK", 1, 2, 1), ("LND", 1, 4, 2), ("TNK", 2, 7, 5), ("HQ", 2, 7, 6)), idleSide: 2);
        var tank = gd.m_units[0];
        var all = new List<GameData.Command>();
        // Being over the mainland is not enough: a tank still aboard shares its carrier's hex, so
        // parentId must be negative too. Eight rounds is the limit if it never lands.
        for (var turn = 0; turn < 8 && !(tank.parentId < 0 && IsMainland(tank)); turn++)
        {
            all.AddRange(AIWorld.PlayTurn(gd)); // side 1
            AIWorld.PlayTurn(gd);               // side 2 stays idle
        }
        // Both commands name the passenger first (tank 0) and the carrier second (craft 1).
        // FindIndex gives -1 for a missing command, so once into is known to be 0 or more, eject >
        // into also fails when no unloading happened.
        var into = all.FindIndex(c => c.cmd == Cmd.Into && c.svalue1 == 0 && c.svalue2 == 1);
        var eject = all.FindIndex(c => c.cmd == Cmd.Eject && c.svalue1 == 0 && c.svalue2 == 1);
        Assert.True(into >= 0, "the tank never went aboard");
        Assert.True(eject > into, "the tank was never put down");
        Assert.True(tank.parentId < 0 && IsMainland(tank), $"the tank ended at ({tank.x},{tank.z})");
    }

    /// <summary>
    /// The rectangle is the middle land mass of Islands with its shoals, x 5 to 9 and z 4 to 7. It
    /// must follow any change to that map.
    /// </summary>
    private static bool IsMainland((int x, int z) p) => p.x >= 5 && p.x <= 9 && p.z >= 4 && p.z <= 7;
    private static bool IsMainland(Unit u) => IsMainland((u.x, u.z));

    /// <summary>
    /// Tanks 0 and 1 and factories 2 and 3 mirror each other around x = 7 (2 and 12, 3 and 11), so
    /// both factories reach equal scores and the tie-break shows.
    /// </summary>
    [Fact]
    public void MaroonedUnitsMakeFactoriesBuyTransportsBestScoreFirst()
    {
        var gd = AIWorld.Start(AIWorld.Map(Islands, new[] { 1300, 0 },
            ("TNK", 1, 2, 1), ("TNK", 1, 12, 1), ("WF", 1, 3, 2), ("WF", 1, 11, 2), ("TNK", 2, 7, 5), ("HQ", 2, 7, 6)));
        var army = gd.m_armys[1];
        army.ThinkAI(); // planning: neither tank can walk to the enemy, and no carrier exists
        Assert.Equal(-2, army.plans[0].carryId);
        Assert.Equal(-2, army.plans[1].carryId);
        // stepUnit mixes unit ids with phase codes, hence the cast to int.
        Assert.Equal((int)Army.AIPhase.Buy, army.stepUnit.Peek());

        army.ThinkAI(); // buy planning
        var a = army.plans[2];
        var b = army.plans[3];
        // In a factory's plan carryId names the stranded unit the craft is bought for; in that
        // unit's own plan it names the craft.
        Assert.Equal((0, 1), (a.carryId, b.carryId));
        Assert.True(a.score > 0);
        Assert.Equal(a.score - 0.001f, b.score); // the mirror image scores the same: nudged below
        // Factories come first by score, then the tanks, so a craft is bought before the tank
        // waiting for it gets its step.
        Assert.Equal(new[] { 2, 3, 0, 1, (int)Army.AIPhase.LvUp }, army.stepUnit.ToArray());

        Assert.Equal(1400, army.gold); // with the two ports' income
        army.ThinkAI(); // factory 2 buys a landing craft for tank 0
        // A bought unit is appended to the list, so its id is the last index. It costs 700 of the
        // 1400 gold.
        var craft = gd.m_units.Count - 1;
        Assert.Equal("LND", gd.m_units[craft].info.id);
        Assert.Equal(craft, army.plans[0].carryId);
        Assert.Equal(700, gd.m_armys[1].gold);
    }

    [Fact]
    public void LowFuelSendsAUnitToASupplier()
    {
        var tank = AIWorld.Unit("TNK", 1, 2, 2);
        tank["f"] = 5L;
        var gd = AIWorld.Start(AIWorld.Map(Plain(16, 7), new[] { 0, 0 },
            new[] { tank, AIWorld.Unit("SUP", 1, 10, 2), AIWorld.Unit("INF", 2, 3, 5) }));
        AIWorld.PlanAndAct(gd);
        Assert.Equal(1, gd.m_armys[1].plans[0].targetId);
        Assert.Equal(3, MapData.CalcLen(gd.m_units[0], gd.m_units[1])); // fuel 5 took it 5 of 8 hexes
        // The infantry stands much nearer than the supplier, yet is left alone: refuelling won
        // over attacking.
        Assert.Equal(10, gd.m_units[2].hp);
    }

    /// <summary>
    /// The unit is a supplier itself, at distance 0 from itself, so target 1 shows that it is left
    /// out of its own search. Fuel 5 covers 5 of the 7 hexes, leaving 2.
    /// </summary>
    [Fact]
    public void ASupplierLowOnFuelSeeksAnotherSupplierNotItself()
    {
        var low = AIWorld.Unit("SUP", 1, 2, 2);
        low["f"] = 5L;
        var gd = AIWorld.Start(AIWorld.Map(Plain(12, 5), new[] { 0, 0 },
            new[] { low, AIWorld.Unit("SUP", 1, 9, 2), AIWorld.Unit("INF", 2, 11, 4) }));
        AIWorld.PlanAndAct(gd);
        Assert.Equal(1, gd.m_armys[1].plans[0].targetId);
        Assert.Equal(2, MapData.CalcLen(gd.m_units[0], gd.m_units[1]));
    }

    [Fact]
    public void LevelUpsFitTheGold()
    {
        // 800 gold plus 200 income at the turn start: one 600 level-up, not two.
        var gd = AIWorld.Start(AIWorld.Map(Plain(6, 4), new[] { 800, 0 }, ("CT", 1, 1, 1), ("CT", 1, 3, 1), ("INF", 2, 5, 3)));
        var army = gd.m_armys[1];
        Assert.Equal(1000, army.gold);
        // The number of calls matters, since each runs one stage. After level-up planning, each
        // call carries out one queued unit, and a call with nothing queued ends the turn.
        army.ThinkAI(); // planning
        army.ThinkAI(); // buy: no factory
        army.ThinkAI(); // level-up planning
        Assert.Equal(new[] { 0 }, army.stepUnit.ToArray());
        // The second building could afford 600 alone, but after the first only 400 is left, so it
        // gets no plan at all.
        Assert.False(army.plans.ContainsKey(1));
        army.ThinkAI();
        Assert.Equal(400, army.gold);
        Assert.Equal(1, gd.m_units[0].lv);
        army.ThinkAI(); // nothing left: the turn ends
        Assert.Equal(2, gd.crntSide);
    }

    [Fact]
    public void ALevelWithoutAListedPriceIsPlannedFreeAsTheRulesSellIt()
    {
        var ct = AIWorld.Unit("CT", 1, 1, 1);
        ct["v"] = 100L; // level 1
        var gd = AIWorld.Start(AIWorld.Map(Plain(6, 4), new[] { 0, 0 }, new[] { ct, AIWorld.Unit("INF", 2, 5, 3) }));
        var info = gd.m_units[0].info;
        var prices = info.lvgold;
        // The list is indexed by current level: entry 0 is the step from level 0 to 1, and a level
        // 1 unit looks past its end. The entry belongs to the unit kind, so the finally block puts
        // the prices back even when an assertion fails.
        info.lvgold = new[] { 600 }; // no price for level 1
        try
        {
            var army = gd.m_armys[1];
            var gold = army.gold;
            army.ThinkAI(); // planning
            army.ThinkAI(); // buy: no factory
            army.ThinkAI(); // level-up planning
            Assert.Equal(new[] { 0 }, army.stepUnit.ToArray());
            army.ThinkAI();
            Assert.Equal(2, gd.m_units[0].lv);
            Assert.Equal(gold, army.gold);
        }
        finally { info.lvgold = prices; }
    }

    [Fact]
    public void AUnitOnAnEnemyBuildingTakesItFirst()
    {
        // Distance 0 gives an infinite score: capture beats the nearer, juicier tank.
        var gd = AIWorld.Start(AIWorld.Map(Plain(8, 3), new[] { 0, 0 }, ("INF", 1, 3, 1), ("CT", 2, 3, 1), ("ART", 2, 5, 1)));
        AIWorld.PlanAndAct(gd);
        Assert.Equal(1, gd.m_armys[1].plans[0].targetId);
        Assert.Equal((3, 1), (gd.m_units[0].x, gd.m_units[0].z));
        // One turn of capture may only wear the building down or may already change its side, so
        // either result counts.
        Assert.True(gd.m_units[1].hp < 20 || gd.m_units[1].side == 1);
    }
}
