using static Fixture;

public class GameStateTests
{
    public GameStateTests() => UseMaster();

    [Fact]
    public void ArmyOneBecomesThePlayersWhenNoArmyIs()
    {
        var map = Map(Flat(3, 1), new object?[] { Parse("""{ "p": 2, "g": 10, "pg": 99 }"""), Parse("""{ "p": 2 }""") }, U("HQ", 1, 0, 0), U("HQ", 2, 2, 0));
        var gd = Battle(map, start: false, player: 1);
        Assert.Equal((1, 10), (gd.armys[1].mode, gd.armys[1].gold));
        Assert.Equal(2, gd.armys[2].mode);
        Assert.Equal(1, gd.GetPlayerIndex());
        Assert.Equal(new List<int> { 10, 20 }, gd.armys[1].limmitDayts);
    }

    [Fact]
    public void StartingTurnGoesToTheFirstActiveSideWithIncomePaid()
    {
        var map = Map(Flat(3, 1), new object?[] { Parse("""{ "a": false }"""), Parse("""{ "g": 5 }""") }, U("HQ", 1, 0, 0), U("HQ", 2, 2, 0));
        var gd = new GameData();
        Assert.True(gd.Load(map, true, 1));
        Assert.Equal((1, 2), (gd.crntTurn, gd.crntSide));
        Assert.Equal(105, gd.armys[2].gold);
        Assert.Contains(Drain(gd), c => c.cmd == GameData.Command.Cmd.Money && c.DstGold == 105);
    }

    [Theory]
    [InlineData(-1, 100)]
    [InlineData(100, 100)]
    [InlineData(250, 100)]
    [InlineData(37, 37)]
    [InlineData(0, 0)]
    public void HitPointsOutOfRangeMeanFull(int h, int hp)
    {
        var gd = Battle(Map(Flat(2, 1), Armies(1), U("TNK", 1, 0, 0, ("h", h), ("f", 99), ("a", 2))));
        Assert.Equal(hp, gd.units[0].hp);
        Assert.Equal(hp > 0, gd.units[0].enable);
        Assert.Equal((50, 2), (gd.units[0].fuel, gd.units[0].ammo));
    }

    [Theory]
    [InlineData(250, 300, 2)]
    [InlineData(500, 300, 3)]
    [InlineData(999, 150, 1)]
    [InlineData(99, 300, 0)]
    public void LevelFollowsExperienceUnderTheCap(int exp, int cap, int lv)
    {
        var gd = Battle(Map(Flat(2, 1), Armies(1), U("TNK", 1, 0, 0, ("v", exp), ("m", cap))));
        Assert.Equal(lv, gd.units[0].lv);
    }

    [Fact]
    public void SellPriceIsAQuarterScaledByHitPoints()
    {
        var gd = Battle(Map(Flat(2, 1), Armies(1), U("TNK", 1, 0, 0, ("h", 30))));
        Assert.Equal(700 * 30 / 400, gd.units[0].sellcost);
    }

    [Fact]
    public void UnitOnABuildingIsFoundInsteadOfIt()
    {
        var gd = Battle(Map(Flat(4, 1), Armies(2), U("TNK", 1, 1, 0), U("CT", 0, 1, 0), U("INF", 1, 2, 0), U("APC", 1, 3, 0), U("HQ", 2, 0, 0)));
        gd.units[3].x = 2; // a battle never loads two units on one hex, but the lookup must still choose
        Assert.Equal(0, gd.GetHexToUnitId(1));
        Assert.Equal(3, gd.GetHexToUnitId(2)); // two units: the later one
        Assert.Equal(4, gd.GetHexToUnitId(0));
        Assert.Equal(-1, gd.GetHexToUnitId(-1));
        Assert.Equal(2, gd.CountUnit(1, 0));
        Assert.Equal(new[] { 0, 2, 3 }, Ids(gd.SideUnits(1)));
        Assert.Equal(new[] { 1, 4 }, Ids(gd.NotSideUnits(1)));
    }

    private static int[] Ids(GameData.UnitEnumerator e)
    {
        var r = new List<int>();
        foreach (var u in e) r.Add(u.id);
        return r.ToArray();
    }

    [Fact]
    public void CommandFieldsAndViews()
    {
        var gd = new GameData();
        var none = gd.GetCommand();
        Assert.Equal((GameData.Command.Cmd.None, 0, 0, 0, 0), (none.cmd, none.value1, none.value2, (int)none.svalue1, (int)none.svalue2));
        Assert.Equal(200, new GameData.Command(GameData.Command.Cmd.Money, 500, -300, 0, 0).DstGold);
        Assert.Equal(0, new GameData.Command(GameData.Command.Cmd.Attack, 40, 40, 1, 2).DefHp);
        var c = new GameData.Command(GameData.Command.Cmd.ShowUnit, 0, 0, -1, -1);
        Assert.Equal((-1, -1, (ushort)0xffff), (c.uid, c.side, (ushort)c.svalue2));
        Assert.False(c.Done);
        Assert.Equal((GameData.ConfirmType)0xffff, c.confirmType);
        Assert.True(new GameData.Command(GameData.Command.Cmd.UnitDone, 0, 0, 3, 1).Done);
        Assert.Equal("CMD:Money:500:-300:4:1", new GameData.Command(GameData.Command.Cmd.Money, 500, -300, 4, 1).DebugDump());
    }

    [Fact]
    public void UnitListStopsAtTheLastIdACommandCanCarry()
    {
        var gd = Battle(Map(Flat(2, 1), Armies(2), U("FC", 1, 0, 0), U("HQ", 2, 1, 0)));
        for (var i = gd.units.Count; i < GameData.MaxUnits; i++)
            gd.m_units.Add(new Unit("INF", 1, i) { hp = 0 });
        var gold = gd.armys[1].gold;
        Kiro.Log.SetSink((_, _) => { });
        try
        {
            Assert.Equal(-1, gd.BuyUnit(0, 0));
            Assert.Equal(-1, gd.CreateUnit("INF", 1, 0, 0, 0, -1, -1, -1, -1, 0, 300, false));
        }
        finally { Kiro.Log.SetSink(null); }
        Assert.Equal(gold, gd.armys[1].gold);
        Assert.Equal(GameData.MaxUnits, gd.units.Count);
    }
}
