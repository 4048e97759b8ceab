/*
 * Checks what a change of turn does to sides, gold, fuel and health, along with purchases,
 * level-ups and giving up. Each test builds a tiny flat map, acts on GameData directly, then
 * compares its fields or the commands drained from its queue. Where the start of side 1's turn is
 * under test, crntSide is set to 2 first, so that ChangeTurn wraps round to side 1 and runs it.
 */
using static Fixture;
using Cmd = GameData.Command.Cmd;

public class TurnTests
{
    public TurnTests() => UseMaster();

    [Fact]
    public void TurnOrderSkipsInactiveArmies()
    {
        // Sides count from 1 in array order, so the inactive army is side 2. The turn number rises
        // only on the wrap: side 1 to 3 stays in turn 1, side 3 to 1 begins turn 2.
        var armies = new object?[] { Parse("{}"), Parse("""{ "a": false }"""), Parse("{}") };
        var gd = Battle(Map(Flat(3, 1), armies, U("HQ", 1, 0, 0), U("HQ", 3, 2, 0)), start: true);
        Assert.Equal((1, 1), (gd.crntSide, gd.crntTurn));
        gd.ChangeTurn();
        Assert.Equal((3, 1), (gd.crntSide, gd.crntTurn));
        gd.ChangeTurn();
        Assert.Equal((1, 2), (gd.crntSide, gd.crntTurn));
        Assert.Equal(new[] { (int)Army.AIPhase.End }, gd.armys[1].stepUnit);
        Assert.Equal(new[] { (int)Army.AIPhase.Planning }, gd.armys[3].stepUnit);
    }

    [Fact]
    public void NoActiveArmyEndsTheTurnChangeInsteadOfLooping()
    {
        var gd = Battle(Map(Flat(2, 1), new object?[] { Parse("""{ "a": false }""") }));
        gd.ChangeTurn();
        // Side 0 stands for no side at all, as armies start at 1.
        Assert.Equal(0, gd.crntSide);
    }

    [Fact]
    public void IncomeFollowsTheBuildingLevel()
    {
        var gd = new GameData();
        Assert.True(gd.Load(Map(Flat(3, 1), Armies(2, 0), U("CT", 1, 0, 0, ("v", 100)), U("HQ", 2, 2, 0)), true, 1));
        // The army starts with no gold, so all 75 is income from its one city.
        Assert.Equal(75, gd.armys[1].gold);
        Assert.Equal(1, Drain(gd).Count(c => c.cmd == Cmd.Money));
    }

    /// <summary>
    /// A turn start burns 6 fuel: 7 leaves 1, while 6 leaves 0, which already destroys the
    /// aircraft. The -1 only marks the crash case and is not a fuel value.
    /// </summary>
    [Theory]
    [InlineData(6, -1)] // runs dry and crashes
    [InlineData(7, 1)]
    public void AircraftBurnFuelAtTheirTurnStart(int fuel, int left)
    {
        var gd = Battle(Map(Flat(3, 1), Armies(2), U("FTR", 1, 0, 0, ("f", fuel)), U("HQ", 1, 2, 0), U("HQ", 2, 1, 0)));
        gd.crntSide = 2;
        gd.ChangeTurn();
        Assert.Equal(left < 0, !gd.units[0].enable);
        if (left >= 0) Assert.Equal(left, gd.units[0].fuel);
        var kinds = Kinds(Drain(gd));
        Assert.Contains(left < 0 ? "FocusUnit Notify Destroy" : "FocusUnit Notify", kinds);
    }

    [Fact]
    public void AircraftOnAFriendlyAirfieldLoseNothingAndAreRefuelled()
    {
        // With 4 fuel the fighter could not survive the usual burn of 6, so its survival shows
        // that the airfield spares it.
        var gd = Battle(Map(Flat(3, 1), Armies(2), U("FTR", 1, 0, 0, ("f", 4)), U("AF", 1, 0, 0), U("HQ", 2, 2, 0)));
        gd.crntSide = 2;
        gd.ChangeTurn();
        Assert.Equal(20, gd.units[0].fuel);
        Assert.DoesNotContain(Drain(gd), c => c.cmd == Cmd.FocusUnit);
    }

    [Theory]
    [InlineData(1000, 97, 3)]   // 3 hp of a 700-gold tank: 3 * 700 / 200 = 10
    [InlineData(9, 94, 0)]      // cannot pay 10: no repair
    public void RepairCostsHalfThePriceForFullHealth(int gold, int hp, int repaired)
    {
        var gd = Battle(Map(Flat(3, 1), new object?[] { Parse($$"""{ "g": {{gold}} }"""), Parse("{}") },
            U("HQ", 1, 0, 0), U("TNK", 1, 0, 0, ("h", hp)), U("HQ", 2, 2, 0)));
        // For the 9-gold case this starts the army at -91, and the income of 100 brings it to 9
        // when the repair is weighed.
        gd.armys[1].gold = gold - 100; // the HQ's income comes first
        gd.crntSide = 2;
        gd.ChangeTurn();
        Assert.Equal(hp + repaired, gd.units[1].hp);
        // Integer division as in the game: 2100 / 200 gives 10, not 10.5.
        var cost = repaired * 700 / 200;
        Assert.Equal(gold - cost, gd.armys[1].gold);
    }

    /// <summary>
    /// Every 100 experience is a level, so 200 gives 5 * 2 + 20 = 30 and 8 becomes 38. 35 + 20
    /// would be 55 but stops at 40.
    /// </summary>
    [Theory]
    [InlineData(8, 0, false, 28)]  // regains 20 (5 * level + 20) of the 32 missing at level 0
    [InlineData(8, 200, false, 38)]
    [InlineData(35, 0, false, 40)] // never above the maximum
    [InlineData(8, 0, true, 8)]    // an enemy on it stops the regain
    public void BuildingsMendThemselves(int hp, int exp, bool enemyOn, int after)
    {
        var units = new List<Kiro.Utility.JsonDict> { U("HQ", 1, 0, 0, ("h", hp), ("v", exp)), U("HQ", 2, 2, 0) };
        // The enemy is added last so that the headquarters stays units[0].
        if (enemyOn) units.Add(U("INF", 2, 0, 0));
        var gd = Battle(Map(Flat(3, 1), Armies(2), units.ToArray()));
        gd.crntSide = 2;
        gd.ChangeTurn();
        Assert.Equal(after, gd.units[0].hp);
    }

    [Fact]
    public void BuyingIsLimitedByGoldAndFactoryLevel()
    {
        var gd = Battle(Map(Flat(2, 1), Armies(2, 5000), U("FC", 1, 0, 0), U("HQ", 2, 1, 0)));
        Assert.Equal(-1, gd.BuyUnit(0, 1)); // tank 700 over the level-0 limit of 400
        Assert.Equal(-1, gd.BuyUnit(0, 99));
        // Refused purchases return -1 and queue no command.
        Assert.Empty(Drain(gd));
        Assert.True(gd.LvupUnit(0));
        // The level-up costs 300 of the 5000 gold. It also raises the price limit, so the tank
        // refused above can now be bought, leaving 4000.
        Assert.Equal((4700, 1), (gd.armys[1].gold, gd.units[0].lv));
        Assert.Equal("Money Buy Level UnitDone Ready", Kinds(Drain(gd)));
        var id = gd.BuyUnit(0, 1);
        Assert.Equal(2, id);
        Assert.Equal((4000, true, 1), (gd.armys[1].gold, gd.units[id].end, gd.units[id].side));
        gd.armys[1].gold = 10;
        Assert.False(gd.LvupUnit(0));
        // With plenty of gold, only the level cap can refuse now, and the refusal must not charge
        // anything.
        gd.armys[1].gold = 99999;
        gd.units[0].expMax = 100; // capped at level 1
        Assert.False(gd.LvupUnit(0));
        Assert.Equal(99999, gd.armys[1].gold);
    }

    [Fact]
    public void SuspendReportsTheGivingUpSide()
    {
        var gd = new GameData();
        // No map is loaded: giving up needs only the side, which comes back in the first queued
        // command.
        gd.Suspend(1);
        var c = gd.GetCommand();
        Assert.Equal((Cmd.Lose, 1), (c.cmd, c.side));
    }
}
