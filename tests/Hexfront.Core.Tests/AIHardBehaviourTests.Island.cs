using Kiro.Utility;

/// <summary>The hard level on land it cannot leave without a carrier: what it buys and who holds
/// its headquarters there.</summary>
public partial class AIHardBehaviourTests
{
    /// <summary>A small island with the army's headquarters and one of its infantry on it; the enemy
    /// across the water, with a landing craft carrying infantry three hexes off the headquarters.</summary>
    private static GameData IslandUnderThreat(int gold)
    {
        var rows = Enumerable.Repeat("PPPWWWWWWWPPP", 5).ToArray();
        return StartHard(AIWorld.Map(rows, new[] { gold, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 1, 2), AIWorld.Unit("INF", 1, 1, 2),
            AIWorld.Unit("HQ", 2, 12, 2), AIWorld.Unit("INF", 2, 11, 2), AIWorld.Unit("LND", 2, 4, 2), Aboard(AIWorld.Unit("INF", 2, 4, 2), 4),
        }));
    }

    [Fact]
    public void OnAnIslandTheUnitWaitingOnTheHeadquartersHoldsItAndNoneIsBoughtToWaitBesideIt()
    {
        var gd = IslandUnderThreat(1000);
        var before = gd.m_units.Count;
        AIWorld.PlayTurn(gd);
        Assert.Equal((1, 2), (gd.m_units[1].x, gd.m_units[1].z));
        Assert.DoesNotContain(gd.m_units.Skip(before), u => u.side == 1);
    }

    [Theory]
    [InlineData(60, false, "follows")] // full tanks: it keeps up with the army
    [InlineData(25, false, "waits")]   // under half and no port: ships refuel only in port
    [InlineData(25, true, "to port")]  // under half: it sails back to refuel
    public void AnEmptyLandingCraftLowOnFuelGoesToRefuelInsteadOfFollowingTheArmy(int fuel, bool port, string does)
    {
        // The tank on the shoals has a job on land to the east; the craft has none but to trail
        // it. The port is to the west.
        var rows = new[] { "PPPPPPPPPPPPPPPP", "SSSSSSSSSSSSSSSS", "WWWWWWWWWWWWWWWW", "XWWWWWWWWWWWWWWW" };
        var craft = AIWorld.Unit("LND", 1, 6, 3);
        craft["f"] = (long)fuel;
        var units = new List<JsonDict>
        {
            AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("TNK", 1, 8, 1), craft,
            AIWorld.Unit("HQ", 2, 15, 0), AIWorld.Unit("INF", 2, 14, 1),
        };
        if (port) units.Add(AIWorld.Unit("WP", 1, 0, 3));
        var gd = StartHard(AIWorld.Map(rows, new[] { 0, 0 }, units.ToArray()));
        AIWorld.PlayTurn(gd);
        Assert.NotEqual((8, 1), (gd.m_units[1].x, gd.m_units[1].z));
        var x = gd.m_units[2].x;
        Assert.Equal(does, x == 6 ? "waits" : x < 6 ? "to port" : "follows");
    }

    [Theory]
    [InlineData(20, false)] // two craft low on fuel, home to refuel: they come back for the infantry
    [InlineData(0, true)]   // run dry at sea: they do not count
    public void AnArmyWithEmptyLandingCraftToSpareBuysNoOtherForTheUnitsThatWait(int fuel, bool buys)
    {
        var rows = Enumerable.Repeat("PPPXWWWWWSPPP", 5).ToArray();
        var units = new List<JsonDict>
        {
            AIWorld.Unit("HQ", 1, 0, 0), AIWorld.Unit("WF", 1, 3, 2), AIWorld.Unit("INF", 1, 1, 2),
            AIWorld.Unit("HQ", 2, 12, 4), AIWorld.Unit("INF", 2, 11, 2),
        };
        foreach (var z in new[] { 0, 4 })
        {
            var craft = AIWorld.Unit("LND", 1, 7, z);
            craft["f"] = (long)fuel;
            units.Add(craft);
        }
        var gd = StartHard(AIWorld.Map(rows, new[] { 2000, 0 }, units.ToArray()));
        var before = gd.m_units.Count;
        AIWorld.PlayTurn(gd);
        Assert.Equal(buys, gd.m_units.Skip(before).Any(u => u.info.id == "LND"));
    }

    [Fact]
    public void ANavalFactoryBuysNoAircraftCarrierForInfantryLowOnFuel()
    {
        // Three infantry run low and an enemy destroyer lies off the coast: the carrier has a
        // supply list too, but it serves only aircraft.
        var rows = Enumerable.Repeat("PPPPPPXWWWWWWPPP", 8).ToArray();
        var port = AIWorld.Unit("WF", 1, 6, 3);
        port["v"] = 300L; // its last level: it builds carriers and levels no more
        var units = new List<JsonDict> { port, AIWorld.Unit("HQ", 1, 0, 0) };
        foreach (var x in new[] { 1, 2, 3 })
        {
            var inf = AIWorld.Unit("INF", 1, x, 5);
            inf["f"] = 10L;
            units.Add(inf);
        }
        units.AddRange(new[] { AIWorld.Unit("CT", 2, 2, 7), AIWorld.Unit("HQ", 2, 15, 7), AIWorld.Unit("DST", 2, 10, 3) });
        var gd = StartHard(AIWorld.Map(rows, new[] { 5000, 0 }, units.ToArray()));
        var before = gd.m_units.Count;
        AIWorld.PlayTurn(gd);
        var atPort = gd.m_units.Skip(before).Where(u => (u.x, u.z) == (6, 3)).Select(u => u.info.id).ToArray();
        Assert.Single(atPort);
        Assert.NotEqual("CVN", atPort[0]);
    }

    [Theory]
    [InlineData(10, false)] // it comes in to refuel: the port keeps its hex free
    [InlineData(0, true)]   // run dry beside it, it never will: the port buys on
    public void APortBuysOnWhenTheShipWaitingForItHasRunDry(int fuel, bool buys)
    {
        var rows = Enumerable.Repeat("PPPXWWWWWWWWPPP", 5).ToArray();
        var ship = AIWorld.Unit("DST", 1, 4, 2);
        ship["f"] = (long)fuel;
        var port = AIWorld.Unit("WF", 1, 3, 2);
        port["v"] = 300L; // its last level: it buys rather than levels
        var gd = StartHard(AIWorld.Map(rows, new[] { 3000, 0 }, new[]
        {
            AIWorld.Unit("HQ", 1, 0, 0), port, ship,
            AIWorld.Unit("HQ", 2, 14, 4), AIWorld.Unit("DST", 2, 10, 2),
        }));
        var before = gd.m_units.Count;
        AIWorld.PlayTurn(gd);
        Assert.Equal(buys, gd.m_units.Skip(before).Any(u => (u.x, u.z) == (3, 2)));
    }
}

