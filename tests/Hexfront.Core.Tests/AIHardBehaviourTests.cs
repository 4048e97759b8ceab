using Kiro.Utility;

/// <summary>The hard level's own decisions, each in a small battle with the game's catalogue.</summary>
public partial class AIHardBehaviourTests
{
    private static GameData StartHard(JsonDict map) => AIWorld.StartHard(map);

    private static JsonDict Aboard(JsonDict u, int carrier)
    {
        u["p"] = (long)carrier;
        return u;
    }

    /// <summary>Steps the army until its turn plan is made (the hard level may first warm its map caches).</summary>
    private static void Plan(Army army)
    {
        for (var i = 0; i < 100 && army.stepUnit.Count > 0 && army.stepUnit.Peek() == (int)Army.AIPhase.Planning; i++) army.ThinkAI();
    }

    private static string[] Plain(int w, int h) => Enumerable.Repeat(new string('P', w), h).ToArray();

    [Fact]
    public void AnArmyWithGoldBuysAtEveryFactoryAndClearsTheFactoryItStandsOn()
    {
        var gd = StartHard(AIWorld.Map(Plain(16, 7), new[] { 3000, 0 },
            new[] { AIWorld.Unit("HQ", 1, 0, 3), AIWorld.Unit("FC", 1, 2, 1), AIWorld.Unit("FC", 1, 2, 5), AIWorld.Unit("SUP", 1, 2, 5),
                    AIWorld.Unit("HQ", 2, 15, 3), AIWorld.Unit("TNK", 2, 13, 3), AIWorld.Unit("INF", 2, 13, 5) }));
        var before = gd.m_units.Count;
        AIWorld.PlayTurn(gd);
        var truck = gd.m_units[3];
        Assert.NotEqual((2, 5), (truck.x, truck.z));
        var bought = gd.m_units.Skip(before).ToList();
        Assert.Equal(3, bought.Count);
        Assert.Equal(new[] { (0, 3), (2, 1), (2, 5) }, bought.Select(u => (u.x, u.z)).OrderBy(p => p).ToArray());
    }

    [Theory]
    [InlineData(30000, 1, 1)]
    [InlineData(2500, 1, 1)] // a level is worth more than another cheap unit
    [InlineData(1500, 0, 0)] // too poor for two factories: it buys
    public void AnArmyThatCanSpareThePriceLevelsUpItsFactories(int gold, int hqLevel, int factoryLevel)
    {
        var gd = StartHard(AIWorld.Map(Plain(16, 7), new[] { gold, 0 },
            new[] { AIWorld.Unit("HQ", 1, 0, 3), AIWorld.Unit("FC", 1, 2, 1), AIWorld.Unit("HQ", 2, 15, 3), AIWorld.Unit("TNK", 2, 13, 3) }));
        AIWorld.PlayTurn(gd);
        Assert.Equal((hqLevel, factoryLevel), (gd.m_units[0].lv, gd.m_units[1].lv));
    }

    [Theory]
    [InlineData(AILevel.Normal, 3, -2)] // the nearer enemy across the water: waits for a carrier that never comes
    [InlineData(AILevel.Hard, 4, -1)]   // the enemy it can walk to
    public void AUnitTakesATargetItCanWalkToBeforeOneItCannot(AILevel level, int target, int carry)
    {
        var rows = Enumerable.Repeat("PPPPWPPPPP", 10).ToArray();
        var gd = StartHard(AIWorld.Map(rows, new[] { 0, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("TNK", 1, 2, 2), AIWorld.Unit("HQ", 2, 9, 9),
            AIWorld.Unit("INF", 2, 6, 2), AIWorld.Unit("INF", 2, 2, 8),
        }));
        gd.m_armys[1].aiLevel = level;
        Plan(gd.m_armys[1]);
        var plan = gd.m_armys[1].plans[1];
        Assert.Equal((target, carry), (plan.targetId, plan.carryId));
    }

    [Theory]
    [InlineData(AILevel.Normal, false)] // it walks off to fight and leaves the headquarters to the infantry
    [InlineData(AILevel.Hard, true)]
    public void AHeadquartersAnEnemyInfantryCouldTakeIsGarrisoned(AILevel level, bool held)
    {
        var gd = StartHard(AIWorld.Map(Plain(16, 7), new[] { 0, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 3, 3), AIWorld.Unit("TNK", 1, 6, 3), AIWorld.Unit("HQ", 2, 15, 6),
            AIWorld.Unit("INF", 2, 0, 3), AIWorld.Unit("INF", 2, 11, 3),
        }));
        gd.m_armys[1].aiLevel = level;
        gd.m_armys[1].gold = 0; // the turn's income spent: no new unit to hold it
        AIWorld.PlayTurn(gd);
        Assert.Equal(held, gd.m_units.Any(u => u.enable && u.side == 1 && !u.info.building && (u.x, u.z) == (3, 3)));
    }

    [Fact]
    public void AttackersGoForTheSameEnemyUntilTheirDamageCouldDestroyIt()
    {
        // Two tanks against a tank three hexes off and another five off: halving the nearer one's
        // score for the second attacker would send it to the farther one.
        var gd = StartHard(AIWorld.Map(Plain(16, 9), new[] { 0, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("TNK", 1, 4, 3), AIWorld.Unit("TNK", 1, 4, 5),
            AIWorld.Unit("HQ", 2, 15, 8), AIWorld.Unit("TNK", 2, 7, 4), AIWorld.Unit("TNK", 2, 9, 4),
        }));
        Plan(gd.m_armys[1]);
        var plans = gd.m_armys[1].plans;
        Assert.Equal((4, 4), (plans[1].targetId, plans[2].targetId));
    }

    [Fact]
    public void AGunMarchingOnDoesNotStopNextToAnEnemy()
    {
        // The helicopter is out of the gun's reach; its target is the far tank. Straight on, it
        // would stop at (4, 2), beside the helicopter.
        var gd = StartHard(AIWorld.Map(Plain(16, 7), new[] { 0, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("ART", 1, 1, 3), AIWorld.Unit("HQ", 2, 15, 6),
            AIWorld.Unit("ATH", 2, 5, 2), AIWorld.Unit("TNK", 2, 15, 3),
        }));
        AIWorld.PlayTurn(gd);
        var gun = gd.m_units[1];
        Assert.True(gun.x > 1 || gun.z != 3, "the gun should march on");
        Assert.NotEqual(1, MapData.CalcLen(gun, gd.m_units[3]));
    }

    [Fact]
    public void ABuildingAnotherUnitStandsOnIsNoTarget()
    {
        var gd = StartHard(AIWorld.Map(Plain(16, 7), new[] { 0, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("INF", 1, 2, 3), AIWorld.Unit("HQ", 2, 15, 6),
            AIWorld.Unit("CT", 0, 5, 3), AIWorld.Unit("INF", 2, 5, 3), AIWorld.Unit("CT", 0, 2, 6),
        }));
        gd.m_armys[1].aiLevel = AILevel.Normal;
        Plan(gd.m_armys[1]);
        Assert.Equal(3, gd.m_armys[1].plans[1].targetId); // the normal level would walk up to it
        gd.m_armys[1].aiLevel = AILevel.Hard;
        gd.m_armys[1].ChangeTurn();
        Plan(gd.m_armys[1]);
        Assert.NotEqual(3, gd.m_armys[1].plans[1].targetId);
    }

    [Theory]
    [InlineData("INF", "a", 0)] // out of ammunition: a truck carries none
    [InlineData("SUP", "f", 10)] // low on fuel: a truck low on fuel itself has none to spare
    public void AUnitInNeedGoesToABuildingNotToATruckThatHasNothingToGive(string kind, string stock, int left)
    {
        var needy = AIWorld.Unit(kind, 1, 2, 3);
        needy[stock] = (long)left;
        var truck = AIWorld.Unit("SUP", 1, 3, 3);
        truck["f"] = 10L;
        var gd = StartHard(AIWorld.Map(Plain(16, 7), new[] { 0, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 0), needy, truck, AIWorld.Unit("CT", 1, 6, 3),
            AIWorld.Unit("HQ", 2, 15, 6), AIWorld.Unit("INF", 2, 12, 3),
        }));
        Plan(gd.m_armys[1]);
        var plans = gd.m_armys[1].plans;
        // Each goes to a building (the city or the headquarters), neither to the truck.
        Assert.True(gd.m_units[plans[1].targetId].info.building);
        Assert.True(gd.m_units[plans[2].targetId].info.building);
    }

    [Fact]
    public void AThreatenedHeadquartersWithGoldBuysAndTheUnitOnItIsFreeToFight()
    {
        // The new unit holds the hex through the enemy's turn; a guard would stop production.
        var gd = StartHard(AIWorld.Map(Plain(16, 7), new[] { 1000, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 3, 3), AIWorld.Unit("TNK", 1, 3, 3), AIWorld.Unit("HQ", 2, 15, 6),
            AIWorld.Unit("INF", 2, 0, 3), AIWorld.Unit("INF", 2, 11, 3),
        }));
        var before = gd.m_units.Count;
        AIWorld.PlayTurn(gd);
        Assert.NotEqual((3, 3), (gd.m_units[1].x, gd.m_units[1].z));
        Assert.Contains(gd.m_units.Skip(before), u => (u.x, u.z) == (3, 3));
    }

    [Fact]
    public void ABattleshipSailsWithinRangeOfAnEnemyOnTheCoast()
    {
        var rows = Enumerable.Repeat("PPPPPWWWWWWWWW", 7).ToArray();
        var gd = StartHard(AIWorld.Map(rows, new[] { 0, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("BSH", 1, 12, 3), AIWorld.Unit("HQ", 2, 0, 6), AIWorld.Unit("INF", 2, 3, 3),
        }));
        Plan(gd.m_armys[1]);
        Assert.Equal(3, gd.m_armys[1].plans[1].targetId);
        AIWorld.PlayTurn(gd);
        var len = MapData.CalcLen(gd.m_units[1], gd.m_units[3]);
        Assert.InRange(len, 2, 5);
    }

    [Fact]
    public void AnAttackerStrikesFromTheHexWhereTheAnswerHurtsLeast()
    {
        // Every hex beside the enemy tank is as near; only (4, 3) is a grove, where its answer and
        // its next turn's fire do less.
        var rows = Plain(16, 7);
        rows[3] = "PPPPGPPPPPPPPPPP";
        var gd = StartHard(AIWorld.Map(rows, new[] { 0, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("TNK", 1, 1, 2), AIWorld.Unit("HQ", 2, 15, 6), AIWorld.Unit("TNK", 2, 5, 2),
        }));
        AIWorld.PlayTurn(gd);
        Assert.Equal((4, 3), (gd.m_units[1].x, gd.m_units[1].z));
        Assert.True(gd.m_units[3].hp < 50, "the tank should have attacked");
    }

    [Fact]
    public void TheGunFiresFirstSoThatTheTankFinishesTheEnemyWithoutAnAnswer()
    {
        // Queued first, the tank would strike a full infantry and take its answer; after the gun's
        // shot it destroys it outright.
        var gd = StartHard(AIWorld.Map(Plain(16, 7), new[] { 0, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("TNK", 1, 3, 3), AIWorld.Unit("ART", 1, 2, 3),
            AIWorld.Unit("HQ", 2, 15, 6), AIWorld.Unit("INF", 2, 5, 3), AIWorld.Unit("INF", 2, 14, 1),
        }));
        AIWorld.PlayTurn(gd);
        Assert.False(gd.m_units[4].enable);
        Assert.Equal(50, gd.m_units[1].hp);
    }

    /// <summary>A factory and a headquarters at their last level, two infantry of the army, and
    /// tanks, infantry and cities of the enemy: what the factory and then the headquarters buy.</summary>
    private static string[] Bought(int gold)
    {
        var gd = StartHard(AIWorld.Map(Plain(16, 7), new[] { gold, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 3), AIWorld.Unit("FC", 1, 2, 1), AIWorld.Unit("HQ", 2, 15, 3),
            AIWorld.Unit("INF", 1, 4, 0), AIWorld.Unit("INF", 1, 4, 6), AIWorld.Unit("TNK", 2, 11, 3), AIWorld.Unit("TNK", 2, 11, 1), AIWorld.Unit("INF", 2, 12, 5),
            AIWorld.Unit("CT", 2, 13, 0), AIWorld.Unit("CT", 2, 13, 6), AIWorld.Unit("CT", 2, 14, 2),
        }));
        gd.m_units[0].exp = gd.m_units[1].exp = 300;
        var before = gd.m_units.Count;
        AIWorld.PlayTurn(gd);
        return gd.m_units.Skip(before).OrderBy(u => u.z).Select(u => u.info.id).ToArray();
    }

    [Theory]
    [InlineData(1500, "ENG")]  // poor: a hit costs the unit's price, the cheap capturer wins
    [InlineData(30000, "ART")] // rich: a gun, the two infantry capture enough
    public void ARichArmyBuysStrengthNotNumbers(int gold, string atHeadquarters)
    {
        Assert.Equal(new[] { "RKT", atHeadquarters }, Bought(gold));
    }

    /// <summary>Sets the height of one hex of a map dictionary built by AIWorld.Map.</summary>
    private static void SetHeight(JsonDict map, int x, int z, int h)
    {
        var rows = (List<object?>)map["map"]!;
        var row = ((string)rows[z + 1]!).ToCharArray();
        row[2 + 2 * x + 1] = (char)('0' + h);
        rows[z + 1] = new string(row);
    }

    [Fact]
    public void AWarshipDoesNotAimAtACoastItCannotFireUpTo()
    {
        // The near infantry stands on a cliff two steps above the sea: a destroyer fires only
        // next to it, and not up such a step. The far one stands at the water's level.
        var map = AIWorld.Map(Enumerable.Repeat("PPPPPWWWWW", 7).ToArray(), new[] { 0, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 6), AIWorld.Unit("DST", 1, 7, 3), AIWorld.Unit("HQ", 2, 0, 0),
            AIWorld.Unit("INF", 2, 4, 3), AIWorld.Unit("INF", 2, 4, 0),
        });
        SetHeight(map, 4, 3, 2);
        var gd = StartHard(map);
        Plan(gd.m_armys[1]);
        Assert.Equal(4, gd.m_armys[1].plans[1].targetId);
    }

    [Fact]
    public void AJammedQueueFiresOnTheEnemyHoldingTheWayEvenAtAPoorExchange()
    {
        // Eleven infantry queued in a one-hex corridor; an enemy infantry holds the wood at its end,
        // where an even fight costs the attacker more. The enemy stays idle.
        var rows = new[] { new string('W', 16), new string('P', 13) + "MPP", new string('W', 16) };
        var units = new List<JsonDict> { AIWorld.Unit("HQ", 1, 0, 1), AIWorld.Unit("HQ", 2, 15, 1), AIWorld.Unit("INF", 2, 13, 1) };
        for (var x = 1; x <= 11; x++) units.Add(AIWorld.Unit("INF", 1, x, 1));
        var gd = StartHard(AIWorld.Map(rows, new[] { 0, 0 }, units.ToArray()));
        gd.m_armys[2].mode = 1;
        var holder = gd.m_units[2];
        // A first strike may be worth it; the ones after it are not, and a queue that stood for
        // two turns makes them all the same.
        AIWorld.PlayTurn(gd);
        var first = holder.hp;
        for (var i = 0; i < 8; i++) AIWorld.PlayTurn(gd);
        Assert.True(!holder.enable || holder.hp < first, "the queue should fight its way on");
    }

    [Fact]
    public void EachBuildingInReachGetsOneCapturer()
    {
        // A factory and a city; an engineer and an infantry. Scored alone, both would make for the
        // factory; only one can stand on it to take it.
        var gd = StartHard(AIWorld.Map(Plain(16, 7), new[] { 0, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 3), AIWorld.Unit("ENG", 1, 2, 3), AIWorld.Unit("INF", 1, 2, 5),
            AIWorld.Unit("FC", 0, 5, 4), AIWorld.Unit("CT", 0, 1, 0),
            AIWorld.Unit("HQ", 2, 15, 6), AIWorld.Unit("INF", 2, 15, 0), AIWorld.Unit("INF", 2, 14, 0),
            AIWorld.Unit("INF", 2, 15, 1), AIWorld.Unit("INF", 2, 14, 1),
        }));
        Plan(gd.m_armys[1]);
        var plans = gd.m_armys[1].plans;
        Assert.Equal(new[] { 3, 4 }, new[] { plans[1].targetId, plans[2].targetId }.OrderBy(t => t).ToArray());
        // The engineer takes the factory in one blow: it goes there.
        Assert.Equal(3, plans[1].targetId);
    }

    [Fact]
    public void AnEnemyDownToItsLastUnitsIsHuntedFirst()
    {
        // Army 2 has one unit left: destroying it takes the army out. Army 3's infantry is nearer.
        var gd = StartHard(AIWorld.Map(Plain(16, 9), new[] { 0, 0, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 4), AIWorld.Unit("TNK", 1, 4, 4),
            AIWorld.Unit("HQ", 2, 15, 0), AIWorld.Unit("INF", 2, 9, 4),
            AIWorld.Unit("HQ", 3, 15, 8), AIWorld.Unit("INF", 3, 6, 4), AIWorld.Unit("INF", 3, 14, 8),
            AIWorld.Unit("INF", 3, 13, 8), AIWorld.Unit("INF", 3, 14, 7), AIWorld.Unit("INF", 3, 12, 8),
        }));
        Plan(gd.m_armys[1]);
        Assert.Equal(3, gd.m_armys[1].plans[1].targetId);
    }

    [Theory]
    [InlineData(0, true)]    // nothing to buy: the infantry out of the tank's reach stays out of it
    [InlineData(1000, false)] // the headquarters, out of reach, buys a unit: both go on
    public void ASmallArmyKeepsAUnitOutOfTheEnemysReach(int gold, bool held)
    {
        var gd = StartHard(AIWorld.Map(Plain(16, 7), new[] { 0, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("INF", 1, 6, 3), AIWorld.Unit("INF", 1, 2, 5),
            AIWorld.Unit("HQ", 2, 15, 6), AIWorld.Unit("TNK", 2, 10, 3), AIWorld.Unit("INF", 2, 9, 5),
        }));
        gd.m_armys[1].gold = gold;
        AIWorld.PlayTurn(gd);
        Assert.Equal(held, (gd.m_units[2].x, gd.m_units[2].z) == (2, 5));
    }

    [Fact]
    public void AGunOutOfRangeMovesWhereItCanFireNextTurnOutOfTheEnemyGunsReach()
    {
        // The tank across the river cannot come over; the enemy gun covers the hexes two and three
        // from it. Nearer is a hex three from that gun, from which both are in range.
        var rows = Plain(16, 7).Select(r => r[..9] + "W" + r[10..]).ToArray();
        var gd = StartHard(AIWorld.Map(rows, new[] { 0, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("ART", 1, 5, 3), AIWorld.Unit("HQ", 2, 15, 6),
            AIWorld.Unit("TNK", 2, 10, 3), AIWorld.Unit("ART", 2, 11, 3),
        }));
        AIWorld.PlayTurn(gd);
        var gun = gd.m_units[1];
        Assert.NotEqual((5, 3), (gun.x, gun.z));
        Assert.InRange(MapData.CalcLen(gun, gd.m_units[3]), 2, 3);
        Assert.True(MapData.CalcLen(gun, gd.m_units[4]) > 3, "the gun should stay out of the enemy gun's reach");
    }

    [Fact]
    public void AUnitWhoseTargetFellEarlierInTheTurnMarchesOnTheNext()
    {
        // The gun and the far tank are both sent at the damaged infantry; the gun destroys it first.
        var inf = AIWorld.Unit("INF", 2, 10, 3);
        inf["h"] = 5L;
        var gd = StartHard(AIWorld.Map(Plain(30, 7), new[] { 0, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("TNK", 1, 1, 3), AIWorld.Unit("ART", 1, 7, 3), AIWorld.Unit("HQ", 2, 29, 6),
            inf, AIWorld.Unit("INF", 2, 29, 3),
        }));
        Plan(gd.m_armys[1]);
        Assert.Equal((4, 4), (gd.m_armys[1].plans[1].targetId, gd.m_armys[1].plans[2].targetId));
        AIWorld.PlayTurn(gd);
        Assert.False(gd.m_units[4].enable);
        Assert.True(gd.m_units[1].x > 1, "the tank should march on toward the other infantry");
    }

    [Theory]
    [InlineData(12, true)] // the tank is far: a gun is the best buy against it
    [InlineData(5, false)] // the tank could be beside the factory next turn: no gun that cannot fire point-blank
    public void AFactoryUnderSiegeBuysNoGunThatCannotFirePointBlank(int tankX, bool gun)
    {
        var gd = StartHard(AIWorld.Map(Plain(16, 7), new[] { 1000, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("FC", 1, 2, 3), AIWorld.Unit("INF", 1, 1, 6),
            AIWorld.Unit("HQ", 2, 15, 6), AIWorld.Unit("TNK", 2, tankX, 3),
        }));
        var before = gd.m_units.Count;
        AIWorld.PlayTurn(gd);
        var bought = gd.m_units.Skip(before).Single(u => (u.x, u.z) == (2, 3));
        Assert.Equal(gun, bought.info.rangeMin >= 2);
    }

    [Fact]
    public void ABuildingThatHasItsCapturerCallsForNoOtherPurchase()
    {
        // Each city has an infantry beside it to take it: the headquarters buys no engineer for them.
        var gd = StartHard(AIWorld.Map(Plain(30, 7), new[] { 1000, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 3), AIWorld.Unit("INF", 1, 3, 0), AIWorld.Unit("INF", 1, 3, 3), AIWorld.Unit("INF", 1, 3, 6),
            AIWorld.Unit("CT", 0, 4, 0), AIWorld.Unit("CT", 0, 4, 3), AIWorld.Unit("CT", 0, 4, 6),
            AIWorld.Unit("HQ", 2, 29, 6), AIWorld.Unit("INF", 2, 7, 2), AIWorld.Unit("INF", 2, 7, 3),
            AIWorld.Unit("INF", 2, 7, 4), AIWorld.Unit("INF", 2, 8, 3), AIWorld.Unit("INF", 2, 8, 2), AIWorld.Unit("INF", 2, 8, 4),
        }));
        var before = gd.m_units.Count;
        AIWorld.PlayTurn(gd);
        Assert.Equal(new[] { 4, 5, 6 }, new[] { 1, 2, 3 }.Select(u => gd.m_armys[1].plans[u].targetId).OrderBy(t => t).ToArray());
        Assert.NotEqual("ENG", gd.m_units.Skip(before).Single().info.id);
    }

    [Theory]
    [InlineData(12, 1)] // the gold left after the purchase pays the level: infantry give way to guns
    [InlineData(11, 0)] // a thin army keeps buying
    public void GoldLeftOverLevelsAFactoryThatOpensDearerKinds(int infantry, int hqLevel)
    {
        // 1,000 gold: short of the price and the reserve, but the one infantry the headquarters
        // could buy leaves 850 of it unspent.
        var units = new List<JsonDict> { AIWorld.Unit("HQ", 1, 0, 3), AIWorld.Unit("HQ", 2, 15, 3), AIWorld.Unit("INF", 2, 10, 3) };
        for (var i = 0; i < infantry; i++) units.Add(AIWorld.Unit("INF", 1, 2 + i % 6, i / 6 * 6));
        var gd = StartHard(AIWorld.Map(Plain(16, 7), new[] { 1000, 0 }, units.ToArray()));
        AIWorld.PlayTurn(gd);
        Assert.Equal(hqLevel, gd.m_units[0].lv);
    }

    [Fact]
    public void AGunStuckBehindFriendsGetsAHexToFireFrom()
    {
        // An enemy tank before its headquarters at the tip of a spit, infantry (which cannot hurt
        // it) on every hex within a gun's range of it and round the gun behind them; the enemy stays idle.
        var rows = new[] { new string('W', 12), "PPPPPPPPWWWW", "PPPPPPPPPPPP", "PPPPPPPPWWWW", new string('W', 12) };
        var units = new List<JsonDict> { AIWorld.Unit("HQ", 1, 0, 2), AIWorld.Unit("ART", 1, 4, 2),
            AIWorld.Unit("HQ", 2, 11, 2), AIWorld.Unit("TNK", 2, 10, 2) };
        foreach (var (x, z) in new[] { (5, 1), (5, 2), (5, 3), (6, 1), (6, 2), (6, 3), (7, 1), (7, 2), (7, 3), (8, 2), (9, 2) })
            units.Add(AIWorld.Unit("INF", 1, x, z));
        var gd = StartHard(AIWorld.Map(rows, new[] { 0, 0 }, units.ToArray()));
        gd.m_armys[2].mode = 1;
        var tank = gd.m_units[3];
        for (var i = 0; i < 12 && tank.enable && tank.hp == tank.info.hp; i++) AIWorld.PlayTurn(gd);
        Assert.True(!tank.enable || tank.hp < tank.info.hp, "the gun should have got into range");
    }

    [Fact]
    public void AnEnemyOnAFactoryOfTheArmyIsAttackedFirst()
    {
        // The enemy infantry blocks the factory; the other one is as near and as weak, and neither
        // is near the headquarters.
        var gd = StartHard(AIWorld.Map(Plain(16, 7), new[] { 0, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 15, 0), AIWorld.Unit("FC", 1, 6, 2), AIWorld.Unit("TNK", 1, 4, 3),
            AIWorld.Unit("HQ", 2, 15, 6), AIWorld.Unit("INF", 2, 2, 3), AIWorld.Unit("INF", 2, 6, 2),
        }));
        Plan(gd.m_armys[1]);
        Assert.Equal(5, gd.m_armys[1].plans[2].targetId);
    }

    [Theory]
    [InlineData(true)]  // out of ammunition: it goes back, and the queue behind it makes way
    [InlineData(false)] // armed: nobody has to go back, the queue stays
    public void AUnitGoingBackForSupplyIsLetOutOfAOneHexWay(bool empty)
    {
        // A gun at the head of a one-hex way, eleven infantry behind it, an enemy tank in front that
        // the infantry will not fight; the enemy stays idle. Open land and the army's city lie behind.
        var rows = new[] { "PPPP" + new string('W', 16), new string('P', 20), "PPPP" + new string('W', 16) };
        var gun = AIWorld.Unit("ART", 1, 16, 1);
        if (empty) gun["a"] = 0L;
        var units = new List<JsonDict> { AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("CT", 1, 1, 2), gun,
            AIWorld.Unit("HQ", 2, 19, 1), AIWorld.Unit("TNK", 2, 17, 1) };
        for (var x = 5; x <= 15; x++) units.Add(AIWorld.Unit("INF", 1, x, 1));
        var gd = StartHard(AIWorld.Map(rows, new[] { 0, 0 }, units.ToArray()));
        gd.m_armys[2].mode = 1;
        var g = gd.m_units[2];
        var refilled = false;
        for (var i = 0; i < 30 && !refilled; i++)
        {
            AIWorld.PlayTurn(gd);
            refilled = g.ammo == g.info.ammo && empty;
        }
        if (empty) Assert.True(refilled, $"the gun should have got back to the city, it is at ({g.x}, {g.z})");
        else Assert.True(g.x >= 15, $"the gun should hold the head of the way, at ({g.x}, {g.z})");
    }

    [Theory]
    [InlineData("PPPPPPPPPPPP", 2, 3)]
    [InlineData("PPPGGDPPPPPP", 3, 3)]
    public void AUnitBesideAnEnemyItWillNotStrikeClosesOnItsBuildingWithoutMoreDanger(string row, int x, int z)
    {
        // The engineer's target is the city; the gun beside it is no fight worth taking. It used to
        // stand there all turn; it advances on the city to an open hex, or to the grove's cover.
        var rows = Plain(12, 7);
        rows[3] = row;
        var gd = StartHard(AIWorld.Map(rows, new[] { 0, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 11, 0), AIWorld.Unit("ENG", 1, 5, 3), AIWorld.Unit("HQ", 2, 0, 6),
            AIWorld.Unit("CT", 2, 1, 3), AIWorld.Unit("AAG", 2, 6, 4),
        }));
        gd.m_armys[2].mode = 1;
        AIWorld.PlayTurn(gd);
        var eng = gd.m_units[1];
        Assert.Equal((x, z), (eng.x, eng.z));
        Assert.Equal(eng.info.hp, eng.hp);
        Assert.Equal(gd.m_units[4].info.hp, gd.m_units[4].hp);
    }

    [Theory]
    [InlineData("ENG", 30)] // it can only scratch the tank
    [InlineData("TNK", 12)] // too hurt to fight
    public void AHeadThatCannotFightGivesWayToAFriendWhoCan(string head, int hp)
    {
        // A one-hex way, its head against an enemy tank, a heavy tank right behind it and infantry
        // behind that, free ground only past the infantry, out of the head's reach; more infantry
        // stand on islets, so that the army is jammed. The enemy stays idle.
        var islets = new string('W', 24).ToCharArray();
        for (var x = 1; x < 16; x += 2) islets[x] = 'P';
        var water = new string('W', 24);
        var rows = new[] { new string('P', 14) + new string('W', 10), new string('P', 24), new string('P', 14) + new string('W', 10),
            water, new string(islets), water };
        var lead = AIWorld.Unit(head, 1, 20, 1);
        lead["h"] = (long)hp;
        var units = new List<JsonDict> { AIWorld.Unit("HQ", 1, 0, 1), lead, AIWorld.Unit("HTK", 1, 19, 1),
            AIWorld.Unit("HQ", 2, 23, 1), AIWorld.Unit("TNK", 2, 21, 1) };
        for (var x = 15; x <= 18; x++) units.Add(AIWorld.Unit("INF", 1, x, 1));
        for (var x = 1; x < 16; x += 2) units.Add(AIWorld.Unit("INF", 1, x, 4));
        var gd = StartHard(AIWorld.Map(rows, new[] { 0, 0 }, units.ToArray()));
        gd.m_armys[2].mode = 1;
        var enemy = gd.m_units[4];
        for (var i = 0; i < 8 && enemy.enable && enemy.hp == enemy.info.hp; i++) AIWorld.PlayTurn(gd);
        Assert.True(!enemy.enable || enemy.hp < enemy.info.hp, "the heavy tank should have taken the head");
    }

    [Fact]
    public void AUnitDoesNotJoinAStuckQueueOnAOneHexWay()
    {
        // A one-hex way whose far end an enemy heavy tank holds, eleven infantry that can do it no
        // harm standing still on the way; a tank on the open ground before it would only queue there.
        // The enemy stays idle.
        var rows = new[] { "PPPPPP" + new string('W', 18), new string('P', 24), "PPPPPP" + new string('W', 18) };
        var units = new List<JsonDict> { AIWorld.Unit("HQ", 1, 0, 1), AIWorld.Unit("TNK", 1, 0, 2),
            AIWorld.Unit("HQ", 2, 23, 1), AIWorld.Unit("HTK", 2, 19, 1) };
        for (var x = 8; x <= 18; x++) units.Add(AIWorld.Unit("INF", 1, x, 1));
        var gd = StartHard(AIWorld.Map(rows, new[] { 0, 0 }, units.ToArray()));
        gd.m_armys[2].mode = 1;
        var tank = gd.m_units[1];
        for (var i = 0; i < 6; i++) AIWorld.PlayTurn(gd);
        Assert.True(tank.x <= 6, $"the tank should keep off the stuck way, it is at ({tank.x}, {tank.z})");
    }

    [Theory]
    [InlineData(0, true)]  // alone: it stops out of the guns' fire instead of being shelled before it can strike
    [InlineData(1, false)] // a friend already stands by the hex: two against the two guns, it goes in
    public void AUnitDoesNotWalkIntoFireItCannotAnswerUntilEnoughFriendsAreThere(int friends, bool held)
    {
        // The hard infantry marches on the enemy headquarters; its move would end between the
        // two enemy guns' ranges, too far to strike either this turn.
        var list = new List<JsonDict>
        {
            AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("INF", 1, 3, 3),
            AIWorld.Unit("HQ", 2, 15, 6), AIWorld.Unit("ART", 2, 12, 2), AIWorld.Unit("ART", 2, 12, 4),
            AIWorld.Unit("INF", 2, 15, 0), AIWorld.Unit("INF", 2, 15, 5),
        };
        foreach (var (x, z) in new[] { (9, 1), (9, 5) }.Take(friends)) list.Add(AIWorld.Unit("TNK", 1, x, z));
        var gd = StartHard(AIWorld.Map(Plain(16, 7), new[] { 0, 0 }, list.ToArray()));
        var army = gd.m_armys[1];
        Plan(army);
        var map = gd.m_map;
        var inf = gd.m_units[1];
        var hq = gd.m_units[2];
        int here = map.GetHexId(3, 3), dest = map.GetHexId(9, 3);
        var to = army.MusterMove(inf, hq, dest, here);
        Assert.Equal(held, to != dest);
        if (!held) return;
        // Short of the guns' rings (two and three hexes), and still nearer the target.
        var p = map.HexIdToHexPos(to);
        foreach (var gun in new[] { gd.m_units[3], gd.m_units[4] })
            Assert.True(MapData.CalcLen(p.x, p.z, gun.x, gun.z) > gun.info.rangeMax, $"{p.x},{p.z} is under fire");
        Assert.True(MapData.CalcLen(p.x, p.z, hq.x, hq.z) < MapData.CalcLen(inf, hq));
    }
}
