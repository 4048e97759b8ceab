using Kiro.Utility;

/// <summary>The hard level's transport and air decisions: carriers and their loads, ports, ferries,
/// airfields and helicopter bases.</summary>
public partial class AIHardBehaviourTests
{
    [Fact]
    public void AnAircraftThatCouldNotStrikeAndFlyHomeLandsOnItsAirfield()
    {
        // 14 fuel: enough to reach the enemy, not to come back from it; the airfield is one move away.
        var heli = AIWorld.Unit("ATH", 1, 8, 3);
        heli["f"] = 14L;
        var gd = StartHard(AIWorld.Map(Plain(16, 7), new[] { 0, 0 },
            new[] { AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("AF", 1, 2, 3), heli, AIWorld.Unit("HQ", 2, 15, 6), AIWorld.Unit("INF", 2, 12, 3) }));
        AIWorld.PlayTurn(gd);
        var h = gd.m_units[2];
        Assert.Equal((2, 3), (h.x, h.z));
        Assert.Equal(30, gd.m_units[4].hp);
        // Next turn it starts on its airfield: refuelled, not burnt.
        AIWorld.PlayTurn(gd);
        Assert.Equal(h.info.fuel, h.fuel);
    }

    [Fact]
    public void AnAircraftTakesOnlyTargetsItCanFlyHomeFrom()
    {
        var heli = AIWorld.Unit("ATH", 1, 2, 3); // on its airfield: full at the turn start
        var gd = StartHard(AIWorld.Map(Plain(30, 7), new[] { 0, 0 },
            new[] { AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("AF", 1, 2, 3), heli, AIWorld.Unit("HQ", 2, 29, 6),
                    AIWorld.Unit("INF", 2, 27, 3), AIWorld.Unit("INF", 2, 9, 3) }));
        Plan(gd.m_armys[1]);
        // The far infantry is worth as much, but 25 hexes out and back is beyond its 48 fuel.
        Assert.Equal(5, gd.m_armys[1].plans[2].targetId);
    }

    [Theory]
    [InlineData(88, false)] // a few turns' flying short of full: it stays off the airfield, which buys
    [InlineData(40, true)]  // under half: home to refuel
    public void AnAircraftWithNothingToStrikeGoesHomeOnlyWhenItNeedsTo(int fuel, bool home)
    {
        var heli = AIWorld.Unit("ATH", 1, 3, 3);
        heli["f"] = (long)fuel;
        var gd = StartHard(AIWorld.Map(Plain(30, 7), new[] { 3000, 0 },
            new[] { AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("AF", 1, 2, 3), heli, AIWorld.Unit("HQ", 2, 29, 6), AIWorld.Unit("INF", 2, 27, 3) }));
        var before = gd.m_units.Count;
        AIWorld.PlayTurn(gd);
        var h = gd.m_units[2];
        Assert.Equal(home, (h.x, h.z) == (2, 3));
        // Not bound for it, the airfield is free to buy (or to level up).
        if (!home) Assert.True(gd.m_units.Skip(before).Any(u => (u.x, u.z) == (2, 3)) || gd.m_units[1].lv > 0);
    }

    [Theory]
    [InlineData(false, true)] // a shoal free on the far coast: the infantry is paired with the craft
    [InlineData(true, false)] // the enemy stands on every shoal there: nobody boards to wait at sea
    public void AUnitIsPairedWithALandingCraftOnlyWhileAHexIsFreeToLandOn(bool coastHeld, bool paired)
    {
        // Home island, open water, then the enemy's island behind a shoal column.
        var rows = Enumerable.Repeat("PPPSWWWWWSPP", 5).ToArray();
        var units = new List<JsonDict>
        {
            AIWorld.Unit("HQ", 1, 0, 2), AIWorld.Unit("INF", 1, 2, 2), AIWorld.Unit("LND", 1, 5, 2), AIWorld.Unit("HQ", 2, 11, 2),
        };
        if (coastHeld)
            for (var z = 0; z < 5; z++) units.Add(AIWorld.Unit("INF", 2, 9, z));
        var gd = StartHard(AIWorld.Map(rows, new[] { 0, 0 }, units.ToArray()));
        Plan(gd.m_armys[1]);
        Assert.Equal(paired, gd.m_armys[1].plans[1].carryId == 2);
    }

    [Fact]
    public void ALandingPointIsNeverAHexAnEnemyHolds()
    {
        // The landing craft carries a tank to the island; the hex nearest the island's target is held.
        var rows = new[]
        {
            "PPPSWWWWWSPPP",
            "PPPSWWWWWSPPP",
            "PPPSWWWWWSPPP",
        };
        AIWorld.UseGameMaster();
        var gd = new GameData();
        Assert.True(gd.Load(AIWorld.Map(rows, new[] { 0, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("LND", 1, 5, 1), Aboard(AIWorld.Unit("TNK", 1, 5, 1), 1),
            AIWorld.Unit("HQ", 2, 12, 2), AIWorld.Unit("INF", 2, 9, 1),
        }), false, 0), gd.LastError);
        var map = gd.m_map;
        var normal = map.GetBestLandingPoint(gd.m_units[2], gd.m_units[1], 12, 2);
        var hard = map.HardLandingPoint(gd.m_units, gd.m_units[2], gd.m_units[1], 12, 2);
        Assert.True(hard >= 0);
        Assert.NotEqual(map.GetHexId(9, 1), hard);
        Assert.Equal(9, hard % map.mapx);
        Assert.True(normal >= 0);
    }

    /// <summary>Eleven infantry queued in a one-hex corridor behind an enemy bomber they cannot
    /// fight, the enemy headquarters far beyond it; the enemy stays idle. With a landing craft
    /// offshore (or a war factory, and the income for a craft by the third turn) the queue has a
    /// way round by sea; an aircraft carrier offshore is no landing craft.</summary>
    private static GameData JammedCorridor(string offshore)
    {
        var rows = new[] { "WWWWSWWWWWWWWWWWWWWWWWWWWWWWWW", new string('P', 30), offshore == "LND" ? new string('W', 30) : "WWWWWWXWWWWWWWWWWWWWWWWWWWWWWW" };
        var units = new List<JsonDict> { AIWorld.Unit("HQ", 1, 0, 1), AIWorld.Unit("HQ", 2, 29, 1), AIWorld.Unit("BMB", 2, 12, 1) };
        for (var x = 1; x <= 11; x++) units.Add(AIWorld.Unit("INF", 1, x, 1));
        if (offshore == "CVN") units.Add(AIWorld.Unit("CVN", 1, 20, 2));
        units.Add(offshore == "LND" ? AIWorld.Unit("LND", 1, 6, 0) : AIWorld.Unit("WF", 1, 6, 2));
        var gd = StartHard(AIWorld.Map(rows, new[] { 300, 0 }, units.ToArray()));
        gd.m_armys[2].mode = 1;
        return gd;
    }

    [Theory]
    [InlineData("LND")] // it takes the craft
    [InlineData("")]    // it buys one
    [InlineData("CVN")] // it buys one all the same
    public void UnitsStuckBehindAJamAreShippedRoundIt(string offshore)
    {
        var gd = JammedCorridor(offshore);
        var army = gd.m_armys[1];
        var before = gd.m_units.Count;
        // Two turns standing in the queue, then the way round by sea.
        for (var i = 0; i < 4; i++) AIWorld.PlayTurn(gd);
        Plan(army);
        if (offshore == "LND")
        {
            var lnd = gd.m_units.Count - 1;
            Assert.Contains(army.plans, kv => gd.m_units[kv.Key].info.id == "INF" && kv.Value.carryId == lnd);
        }
        else
        {
            AIWorld.PlayTurn(gd);
            Assert.Equal(new[] { "LND" }, gd.m_units.Skip(before).Select(u => u.info.id).ToArray());
        }
    }

    [Theory]
    [InlineData(7, false)] // six or more stuck, all of them: jammed, no new unit joins the queue
    [InlineData(5, true)]  // too few to be a jam: the headquarters buys
    public void AJammedArmyBuysNoGroundUnitToQueueBehindTheOthers(int infantry, bool buys)
    {
        // Infantry queued on a spit behind an enemy bomber they cannot fight.
        var rows = new[] { new string('W', 30), new string('P', 30), new string('W', 30) };
        var units = new List<JsonDict> { AIWorld.Unit("HQ", 1, 0, 1), AIWorld.Unit("HQ", 2, 29, 1), AIWorld.Unit("BMB", 2, 12, 1) };
        for (var x = 1; x <= infantry; x++) units.Add(AIWorld.Unit("INF", 1, x + 11 - infantry, 1));
        var gd = StartHard(AIWorld.Map(rows, new[] { 3000, 0 }, units.ToArray()));
        gd.m_armys[2].mode = 1;
        gd.m_units[0].exp = 300; // at its top level: the gold goes to a unit or stays
        var before = gd.m_units.Count;
        AIWorld.PlayTurn(gd);
        Assert.Equal(buys, gd.m_units.Count > before);
    }

    [Theory]
    [InlineData(20000, 4, true)] // very rich: five aircraft per airfield
    [InlineData(10000, 4, true)] // jammed: five too, the way on is over the jam
    [InlineData(10000, 5, false)] // five out already
    public void AJammedOrVeryRichArmyKeepsFiveAircraftPerAirfield(int gold, int helicopters, bool buys)
    {
        // Eleven infantry queued behind an enemy bomber they cannot fight, an airfield of the
        // army beside them and helicopters out at sea.
        var rows = new[] { "WWPWW" + new string('W', 25), new string('P', 30), new string('W', 30) };
        var units = new List<JsonDict> { AIWorld.Unit("HQ", 1, 0, 1), AIWorld.Unit("AF", 1, 2, 0), AIWorld.Unit("HQ", 2, 29, 1), AIWorld.Unit("BMB", 2, 12, 1) };
        for (var x = 20; x < 20 + helicopters; x++) units.Add(AIWorld.Unit("ATH", 1, x, 2));
        for (var x = 1; x <= 11; x++) units.Add(AIWorld.Unit("INF", 1, x, 1));
        var gd = StartHard(AIWorld.Map(rows, new[] { gold, 0 }, units.ToArray()));
        gd.m_armys[2].mode = 1;
        gd.m_units[1].exp = 300; // a fighter against the bomber
        var before = gd.m_units.Count;
        AIWorld.PlayTurn(gd);
        Assert.Equal(buys, gd.m_units.Skip(before).Any(u => u.info.air));
    }

    [Theory]
    [InlineData(true)]  // cut off: the truck on the coastal city is a base
    [InlineData(false)] // the infantry can walk to the enemy: no base, the truck drives on
    public void ACutOffArmyRefuelsItsHelicoptersAtATruckParkedOnACityNearTheEnemy(bool cutOff)
    {
        // The enemy is over the water; the army's airfield is at the far end of its island.
        var rows = Enumerable.Repeat("PPPPPPPPPPWWWWWWPPPPPPPP", 5).ToArray();
        if (!cutOff) rows[4] = new string('P', 24);
        var heli = AIWorld.Unit("ATH", 1, 12, 1);
        heli["f"] = 20L;
        var units = new List<JsonDict>
        {
            AIWorld.Unit("HQ", 1, 0, 2), AIWorld.Unit("AF", 1, 1, 0), AIWorld.Unit("CT", 1, 9, 2), AIWorld.Unit("SUP", 1, 9, 2), heli,
            AIWorld.Unit("HQ", 2, 23, 2), AIWorld.Unit("INF", 2, 20, 2),
        };
        for (var x = 2; x < 6; x++) units.Add(AIWorld.Unit("INF", 1, x, 3));
        var gd = StartHard(AIWorld.Map(rows, new[] { 0, 0 }, units.ToArray()));
        gd.m_armys[2].mode = 1;
        // The plan parks the truck; planned once more, as on the turns after, the helicopter counts on it.
        var army = gd.m_armys[1];
        Plan(army);
        army.stepUnit.Clear();
        army.stepUnit.Enqueue((int)Army.AIPhase.Planning);
        AIWorld.PlayTurn(gd);
        var truck = gd.m_units[3];
        var h = gd.m_units[4];
        Assert.Equal(cutOff, (truck.x, truck.z) == (9, 2));
        if (!cutOff) return;
        Assert.Equal(1, MapData.CalcLen(h.x, h.z, 9, 2));
        var fuel = h.fuel;
        AIWorld.PlayTurn(gd); // the enemy's turn; the army's next starts with the refuelling
        Assert.True(h.enable);
        Assert.True(h.fuel > fuel, "the helicopter beside the base should have been refuelled");
    }

    [Theory]
    [InlineData(false, 3)] // the nearer truck keeps driving to the coastal city
    [InlineData(true, 4)]  // it has stood boxed in for three turns on its way: the other one goes
    public void ATruckBoxedInOnItsWayToABaseIsLetGo(bool boxed, int sent)
    {
        var rows = Enumerable.Repeat("PPPPPPPPPPWWWWWWPPPPPPPP", 5).ToArray();
        var units = new List<JsonDict>
        {
            AIWorld.Unit("HQ", 1, 0, 2), AIWorld.Unit("AF", 1, 1, 0), AIWorld.Unit("CT", 1, 9, 2), AIWorld.Unit("SUP", 1, 6, 1),
            AIWorld.Unit("SUP", 1, 2, 1), AIWorld.Unit("ATH", 1, 1, 0), AIWorld.Unit("HQ", 2, 23, 2), AIWorld.Unit("INF", 2, 20, 2),
        };
        for (var x = 2; x < 6; x++) units.Add(AIWorld.Unit("INF", 1, x, 3));
        var gd = StartHard(AIWorld.Map(rows, new[] { 0, 0 }, units.ToArray()));
        var army = gd.m_armys[1];
        Plan(army);
        Assert.Equal(2, army.plans[3].targetId);
        if (boxed)
        {
            var still = (Dictionary<int, int>)typeof(Army).GetField("hardStillTurns",
                System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(army)!;
            still[3] = 3;
        }
        // Planned again, as on a later turn.
        army.stepUnit.Clear();
        army.stepUnit.Enqueue((int)Army.AIPhase.Planning);
        Plan(army);
        Assert.Equal(2, army.plans[sent].targetId);
        Assert.NotEqual(2, army.plans[7 - sent].targetId);
    }

    [Fact]
    public void ATruckBoughtForABaseParksOnItsFactoryAndNoMoreAreBought()
    {
        // The factory by the strait buys a truck for a base. It used to be parked only if the
        // factory was still the nearest to an enemy unit next turn; else it drove off, and the
        // factory bought another, turn after turn.
        var rows = Enumerable.Repeat("PPPPPPPPPPWWWWWWPPPPPPPP", 5).ToArray();
        var units = new List<JsonDict>
        {
            AIWorld.Unit("HQ", 1, 0, 2), AIWorld.Unit("AF", 1, 1, 0), AIWorld.Unit("FC", 1, 9, 2), AIWorld.Unit("ATH", 1, 1, 0),
            AIWorld.Unit("HQ", 2, 23, 2), AIWorld.Unit("INF", 2, 20, 2),
        };
        for (var x = 2; x < 6; x++) units.Add(AIWorld.Unit("INF", 1, x, 3));
        var gd = StartHard(AIWorld.Map(rows, new[] { 3000, 0 }, units.ToArray()));
        gd.m_armys[2].mode = 1;
        AIWorld.PlayTurn(gd);
        var truck = gd.m_units.Single(u => u.side == 1 && u.info.id == "SUP");
        Assert.Equal((9, 2), (truck.x, truck.z));
        gd.m_units[5].hp = 0; // the enemy's last unit in the field is gone: no nearest factory any more
        // The airfield is lost too: a transport helicopter bought there would end the cut-off.
        gd.m_units[1].hp = 0;
        for (var i = 0; i < 4; i++) AIWorld.PlayTurn(gd);
        Assert.Equal((9, 2), (truck.x, truck.z));
        Assert.Single(gd.m_units, u => u.side == 1 && u.info.id == "SUP");
    }

    [Fact]
    public void ACarriedUnitTakesOnlyATargetItsCarrierCanPutItDownNear()
    {
        // The north island is nearer, but it has no shoal, port or bridge to land on; the south one has.
        var rows = new[]
        {
            "PWWWWWWWWPPP", "PWWWWWWWWPPP", "PWWWWWWWWPPP", "PWWWWWWWWWWW", "PWWWWWWWWSPP", "PWWWWWWWWSPP", "PWWWWWWWWSPP",
        };
        var gd = StartHard(AIWorld.Map(rows, new[] { 0, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("LND", 1, 6, 1), Aboard(AIWorld.Unit("INF", 1, 6, 1), 1),
            AIWorld.Unit("HQ", 2, 11, 0), AIWorld.Unit("INF", 2, 10, 1), AIWorld.Unit("INF", 2, 11, 5),
        }));
        Plan(gd.m_armys[1]);
        Assert.Equal(5, gd.m_armys[1].plans[2].targetId);
    }

    /// <summary>An island with the headquarters and a war factory; the enemy across the water.</summary>
    private static GameData Island(int gold, int infX, int infZ)
    {
        var rows = Enumerable.Repeat("PPPXWWWWWSPPP", 5).ToArray();
        return StartHard(AIWorld.Map(rows, new[] { gold, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("WF", 1, 3, 2), AIWorld.Unit("INF", 1, infX, infZ),
            AIWorld.Unit("HQ", 2, 12, 4), AIWorld.Unit("INF", 2, 11, 2),
        }));
    }

    [Fact]
    public void AnArmyWhoseUnitsWaitForACarrierSavesUpForOne()
    {
        // 300 and the turn's income are short of a landing craft: the headquarters buys nothing.
        var gd = Island(300, 1, 2);
        var before = gd.m_units.Count;
        AIWorld.PlayTurn(gd);
        Assert.Equal(before, gd.m_units.Count);
        AIWorld.PlayTurn(gd);
        AIWorld.PlayTurn(gd);
        Assert.Equal(new[] { "LND" }, gd.m_units.Skip(before).Select(u => u.info.id).ToArray());
    }

    [Fact]
    public void AUnitWaitingForACarrierStepsOffTheFactoryThatBuildsIt()
    {
        var gd = Island(1000, 3, 2);
        var before = gd.m_units.Count;
        AIWorld.PlayTurn(gd);
        Assert.NotEqual((3, 2), (gd.m_units[2].x, gd.m_units[2].z));
        Assert.Contains(gd.m_units.Skip(before), u => u.info.id == "LND");
    }

    [Theory]
    [InlineData(0)] // a neutral port
    [InlineData(2)] // an enemy one
    public void TroopsBoardAtAPortThatIsNotTheirs(int owner)
    {
        // The port is the one hex of the island a landing craft can stop on.
        var rows = new[] { "PPPWWWWPPP", "PPXWWWWPPP", "PPPWWWWPPP" };
        var gd = StartHard(AIWorld.Map(rows, new[] { 0, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("INF", 1, 1, 1), AIWorld.Unit("LND", 1, 4, 1), AIWorld.Unit("WF", owner, 2, 1),
            AIWorld.Unit("HQ", 2, 9, 1), AIWorld.Unit("INF", 2, 8, 1),
        }));
        var map = gd.m_map;
        Assert.Equal(map.GetHexId(2, 1), map.HardMeetPoint(gd.m_units, gd.m_units[1], gd.m_units[2], 9, 1));
    }

    [Fact]
    public void TroopsBoardOnTheArmysOwnPortWhenNoOtherHexWillDo()
    {
        // Its own port is the one hex of the island the landing craft can stop on: meeting there
        // beats waiting beside it for good. The far shore has shoals to land on.
        var rows = new[] { "PPPWWWWSPP", "PPXWWWWSPP", "PPPWWWWSPP" };
        var gd = StartHard(AIWorld.Map(rows, new[] { 0, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("INF", 1, 0, 2), AIWorld.Unit("LND", 1, 3, 1), AIWorld.Unit("WF", 1, 2, 1),
            AIWorld.Unit("HQ", 2, 9, 1), AIWorld.Unit("INF", 2, 8, 1),
        }));
        var map = gd.m_map;
        Assert.Equal(map.GetHexId(2, 1), map.HardMeetPoint(gd.m_units, gd.m_units[1], gd.m_units[2], 9, 1));
        AIWorld.PlayTurn(gd);
        Assert.Equal(2, gd.m_units[1].parentId);
    }

    [Fact]
    public void WithNoPortAHelicopterFerriesInfantryOverTheWater()
    {
        // The enemy headquarters is on the other island; the army has an airfield but no port.
        var rows = Enumerable.Repeat("PPPPPWWWWWWPPPPP", 5).ToArray();
        var gd = StartHard(AIWorld.Map(rows, new[] { 3000, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 2), AIWorld.Unit("AF", 1, 2, 1), AIWorld.Unit("INF", 1, 3, 3), AIWorld.Unit("HQ", 2, 14, 2),
        }));
        gd.m_armys[2].mode = 1;
        var landed = false;
        for (var i = 0; i < 16 && !landed; i++)
        {
            AIWorld.PlayTurn(gd);
            landed = gd.m_units.Any(u => u.enable && u.side == 1 && u.info.capture && u.parentId < 0 && u.x >= 11);
        }
        Assert.Contains(gd.m_units, u => u.side == 1 && u.info.id == "THL");
        Assert.True(landed, "a foot unit should have been flown over to the enemy's island");
        Assert.DoesNotContain(gd.m_units, u => u.side == 1 && u.info.air && !u.enable);
    }
    [Theory]
    [InlineData(70L, true)]  // short of a full tank but enough for the trip there and home
    [InlineData(50L, false)] // not enough: home first
    public void AHelicopterFerriesWithTheFuelForTheTripNotOnlyOnAFullTank(long fuel, bool ferries)
    {
        // It used to take a passenger only with nearly full tanks: one turn out toward a waiting
        // unit, it gave up and flew home, again and again.
        var rows = Enumerable.Repeat("PPPPPWWWWWWPPPPP", 5).ToArray();
        var heli = AIWorld.Unit("THL", 1, 2, 3);
        heli["f"] = fuel;
        var gd = StartHard(AIWorld.Map(rows, new[] { 0, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 2), AIWorld.Unit("AF", 1, 2, 1), AIWorld.Unit("INF", 1, 3, 3), heli, AIWorld.Unit("HQ", 2, 14, 2),
        }));
        var army = gd.m_armys[1];
        Plan(army);
        Assert.Equal(ferries, army.plans[3].intoId == 2);
        Assert.Equal(ferries ? 3 : -2, army.plans[2].carryId);
    }

    [Fact]
    public void TheAircraftShortestOfFuelLandsFirst()
    {
        // Two bombers bound for one airfield: the first in line came back with full tanks but no
        // bombs, the other has two turns of fuel left. The first used to take the field and the
        // other, waiting beside it, crashed.
        var spare = AIWorld.Unit("BMB", 1, 8, 2);
        spare["a"] = 0L;
        var gd = StartHard(AIWorld.Map(Plain(16, 5), new[] { 0, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("AF", 1, 5, 2), spare, Fuelled(AIWorld.Unit("BMB", 1, 3, 2), 14),
            AIWorld.Unit("HQ", 2, 15, 4),
        }));
        gd.m_armys[2].mode = 1;
        AIWorld.PlayTurn(gd);
        Assert.Equal((5, 2), (gd.m_units[3].x, gd.m_units[3].z));
        Assert.True(gd.m_units[2].enable);
    }

    [Theory]
    [InlineData(true, 1)]  // an empty helicopter beside the factory: one unit for it to carry
    [InlineData(false, 0)] // none: nothing on the island could reach the enemy
    public void AFactoryCutOffFromTheEnemyBuysCargoForAnEmptyCarrierBesideIt(bool heli, int bought)
    {
        // The enemy is on the other island. Such a factory used to buy nothing at all, and its
        // helicopters stood empty while the gold piled up.
        var rows = Enumerable.Repeat("PPPPPWWWWWWPPPPP", 5).ToArray();
        var units = new List<JsonDict>
        {
            AIWorld.Unit("HQ", 1, 0, 2), AIWorld.Unit("AF", 1, 2, 0), AIWorld.Unit("FC", 1, 3, 2), AIWorld.Unit("HQ", 2, 14, 2), AIWorld.Unit("INF", 2, 13, 2),
        };
        if (heli) units.Add(AIWorld.Unit("THL", 1, 4, 2));
        var gd = StartHard(AIWorld.Map(rows, new[] { 1500, 0 }, units.ToArray()));
        gd.m_armys[2].mode = 1;
        var before = gd.m_units.Count;
        AIWorld.PlayTurn(gd);
        Assert.Equal(bought, gd.m_units.Skip(before).Count(u => u.side == 1 && !u.info.air && !u.info.building));
    }

    /// <summary>A unit of the map dictionary with its fuel set.</summary>
    private static JsonDict Fuelled(JsonDict u, int fuel)
    {
        u["f"] = (long)fuel;
        return u;
    }

    [Fact]
    public void AShipAndItsCargoKeepEachOtherWhenTheyPassByTheOtherPair()
    {
        // Two infantry far inland, two landing craft off two shoals. After the first turn each
        // unit is moved beside the other's craft: the pairs still hold (swapping them would
        // start both meetings over, turn after turn).
        var rows = new[]
        {
            "PPPPPPPPPSWWWWPPP", "PPPPPPPPPPWWWWPPP", "PPPPPPPPPPWWWWSPP", "PPPPPPPPPPWWWWPPP",
            "PPPPPPPPPPWWWWPPP", "PPPPPPPPPPWWWWPPP", "PPPPPPPPPSWWWWPPP",
        };
        var gd = StartHard(AIWorld.Map(rows, new[] { 0, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 3), AIWorld.Unit("INF", 1, 1, 0), AIWorld.Unit("INF", 1, 1, 6),
            AIWorld.Unit("LND", 1, 11, 0), AIWorld.Unit("LND", 1, 11, 6), AIWorld.Unit("HQ", 2, 16, 3), AIWorld.Unit("INF", 2, 15, 2),
        }));
        gd.m_armys[2].mode = 1;
        var army = gd.m_armys[1];
        Plan(army);
        Assert.Equal((3, 4), (army.plans[1].carryId, army.plans[2].carryId));
        AIWorld.PlayTurn(gd);
        AIWorld.PlayTurn(gd);
        Assert.All(gd.m_units.Skip(1).Take(2), u => Assert.True(u.parentId < 0));
        (gd.m_units[1].x, gd.m_units[1].z) = (6, 5);
        (gd.m_units[2].x, gd.m_units[2].z) = (6, 1);
        Plan(army);
        Assert.Equal((3, 4), (army.plans[1].carryId, army.plans[2].carryId));
    }

    [Theory]
    [InlineData(60, true)]  // fuel for the trip out and back: it sails for the infantry
    [InlineData(30, false)] // it would run dry at sea on the way back: no load
    public void ALandingCraftIsGivenOnlyALoadItHasTheFuelToCarryAndComeBackFrom(int fuel, bool carries)
    {
        var rows = Enumerable.Repeat("PPPWWWWWWWWWWWSPP", 7).ToArray();
        rows[3] = "PPXWWWWWWWWWWWSPP";
        var gd = StartHard(AIWorld.Map(rows, new[] { 0, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("WF", 1, 2, 3), AIWorld.Unit("INF", 1, 1, 3),
            Fuelled(AIWorld.Unit("LND", 1, 10, 3), fuel), AIWorld.Unit("HQ", 2, 16, 6), AIWorld.Unit("INF", 2, 15, 3),
        }));
        var army = gd.m_armys[1];
        Plan(army);
        Assert.Equal(carries ? 3 : -2, army.plans[2].carryId);
        Assert.Equal(carries ? 2 : -2, army.plans[3].intoId);
    }

    [Fact]
    public void ARichIslandWithEnemyTransportsOffItsCoastBuysGunsThatSinkThemFromTheShore()
    {
        // Enemy landing craft with troops aboard lie off the island; the enemy's headquarters is
        // across the water. Nothing that walks can reach any of them.
        var rows = Enumerable.Repeat("PPPPPWWWWWPPP", 5).ToArray();
        var gd = StartHard(AIWorld.Map(rows, new[] { 10000, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 2), AIWorld.Unit("FC", 1, 2, 2), AIWorld.Unit("HQ", 2, 12, 2),
            AIWorld.Unit("LND", 2, 5, 1), Aboard(AIWorld.Unit("INF", 2, 5, 1), 3),
            AIWorld.Unit("LND", 2, 5, 3), Aboard(AIWorld.Unit("INF", 2, 5, 3), 5),
        }));
        gd.m_armys[2].mode = 1;
        gd.m_units[0].exp = gd.m_units[1].exp = 300;
        var before = gd.m_units.Count;
        AIWorld.PlayTurn(gd);
        var bought = gd.m_units.Skip(before).Select(u => u.info).ToList();
        Assert.NotEmpty(bought);
        Assert.All(bought, k => Assert.True(k.rangeMax >= 2 && UnitInfo.CalcAttackScore(k, k.hp, gd.m_units[3].info, gd.m_units[3].hp) > 0, k.id + " cannot fire on a ship from the shore"));
        for (var i = 0; i < 4; i++) AIWorld.PlayTurn(gd);
        Assert.True(gd.m_units[3].hp < gd.m_units[3].info.hp || gd.m_units[5].hp < gd.m_units[5].info.hp, "the guns should have fired on the craft");
    }
}
