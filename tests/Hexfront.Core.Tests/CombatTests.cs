using static Fixture;
using Cmd = GameData.Command.Cmd;

public class CombatTests
{
    public CombatTests() => UseMaster();

    // Tank (attack 60 on ground) against infantry of level lv on terrain with defence def; 100 hp each.
    [Theory]
    [InlineData(100, 1, "F0", 0, 42)] // m = 90, t = 60 * 70 / 100 = 42, full strength
    [InlineData(50, 1, "F0", 0, 26)]  // (150 + 100) * 42 / 400
    [InlineData(100, 0, "P0", 1, 66)] // one level above the target: m = 110
    [InlineData(100, 0, "M0", 0, 42)] // mountain defence 30: 60 * 70 / 100
    public void DamageOfAShot(int atkHp, int defLv, string defChip, int atkHeight, int expected)
    {
        var rows = new[] { $"P{atkHeight}{defChip}" };
        var gd = Battle(Map(rows, Armies(2), U("TNK", 1, 0, 0, ("h", atkHp)), U("INF", 2, 1, 0, ("v", defLv * 100))));
        var dmg = gd.units[0].CalcDamageAccurate(gd.units[1], gd.map, 0, -1);
        Assert.Equal(expected, dmg);
    }

    [Fact]
    public void AircraftAndIndirectFireIgnoreHeights()
    {
        // the fighter flies over the artillery's hill: loaded beside it, then moved there
        var gd = Battle(Map(new[] { "P3P0P0P0" }, Armies(2), U("FTR", 1, 3, 0), U("INF", 2, 1, 0), U("ART", 1, 0, 0), U("INF", 2, 2, 0, ("h", 100))));
        gd.units[0].x = 0;
        Assert.Equal(20, gd.units[0].CalcDamageAccurate(gd.units[1], gd.map, 0, -1));
        Assert.Equal(50, gd.units[2].CalcDamageAccurate(gd.units[3], gd.map, 0, -1));
        Assert.Equal(0, gd.units[2].CalcDamageAccurate(gd.units[1], gd.map, 0, -1)); // too close for range 2..3
    }

    [Fact]
    public void NoCounterAttackFromAfarOrFromIndirectFire()
    {
        // Artillery shoots a tank two hexes away; then a tank hits the artillery point blank.
        var gd = Battle(Map(Flat(4, 1), Armies(2), U("ART", 1, 0, 0), U("TNK", 2, 2, 0), U("TNK", 2, 1, 0)));
        Assert.True(gd.BattleUnit(0, 1));
        var shots = Drain(gd).Count(c => c.cmd == Cmd.Attack);
        Assert.Equal(1, shots);
        Assert.True(gd.BattleUnit(2, 0));
        Assert.Equal(1, Drain(gd).Count(c => c.cmd == Cmd.Attack));
    }

    [Fact]
    public void PassengersShareDamageButNeverDieOfIt()
    {
        var gd = Battle(Map(Flat(3, 1), Armies(2), U("APC", 2, 1, 0, ("h", 40)), U("INF", 2, 1, 0, ("p", 0), ("h", 10)), U("TNK", 1, 0, 0, ("h", 50))));
        // Tank at half strength: (150 + 100) * 60 / 400 = 37 on an APC with 40.
        Assert.True(gd.AttackUnit(2, 0));
        Assert.Equal(3, gd.units[0].hp);
        Assert.Equal(10 - 10 * 37 / 40, gd.units[1].hp);
        gd.units[2].hp = 100;
        Assert.True(gd.AttackUnit(2, 0));
        Assert.False(gd.units[0].enable);
        Assert.False(gd.units[1].enable);
        var destroyed = Drain(gd).Where(c => c.cmd == Cmd.Destroy).Select(c => c.uid);
        Assert.Equal(new[] { 0, 1 }, destroyed);
    }

    [Fact]
    public void CapturingTheLastHqRemovesTheSideWithAllItsUnits()
    {
        var gd = Battle(Map(Flat(4, 1), Armies(3), U("INF", 1, 0, 0), U("HQ", 2, 0, 0), U("FC", 2, 1, 0), U("TNK", 2, 2, 0), U("HQ", 3, 3, 0)));
        Assert.True(gd.BattleUnit(0, 1));
        Assert.False(gd.armys[2].active);
        Assert.Equal((1, 0, 0), (gd.units[1].side, gd.units[2].side, gd.units[3].hp));
        var kinds = Kinds(Drain(gd));
        Assert.EndsWith("AttackEnd HexSelect Lose Capture Destroy", kinds); // two armies remain: no Win yet
        Assert.True(gd.armys[3].active);
    }

    [Fact]
    public void LosingTheLastMobileUnitRemovesASideThatStillHasBuildings()
    {
        var gd = Battle(Map(Flat(3, 1), Armies(2), U("TNK", 1, 0, 0), U("INF", 2, 1, 0, ("h", 10)), U("HQ", 2, 2, 0)));
        Assert.True(gd.BattleUnit(0, 1));
        Assert.False(gd.armys[2].active);
        var cmds = Drain(gd);
        Assert.Equal(Cmd.Win, cmds[^1].cmd);
        Assert.Equal(1, cmds[^1].side);
        gd.Ready();
        Assert.Empty(Drain(gd)); // after a victory Ready says nothing
    }

    [Fact]
    public void ExperienceIsCappedAndDividedByLevel()
    {
        // A level-2 tank destroying a costly unit: the raw value is large, a third of it is still above 150.
        var gd = Battle(Map(Flat(2, 1), Armies(2), U("TNK", 1, 0, 0, ("v", 200)), U("INF", 2, 1, 0, ("h", 5))));
        Assert.True(gd.AttackUnit(0, 1));
        // e = 5 * 50 / 100 * 100 / 700 + 100 * 50 / 700 = 0 + 7; 7 / 3 = 2.
        Assert.Equal(202, gd.units[0].exp);
        gd = Battle(Map(Flat(2, 1), Armies(2), U("INF", 1, 0, 0), U("TNK", 2, 1, 0, ("h", 1))));
        Assert.True(gd.AttackUnit(0, 1));
        Assert.Equal(150, gd.units[0].exp);
        Assert.Contains(Drain(gd), c => c.cmd == Cmd.Level && c.uid == 0);
    }

    [Fact]
    public void SupplyUnitGivesFromItsOwnStock()
    {
        var gd = Battle(Map(Flat(2, 1), Armies(1), U("TNK", 1, 0, 0, ("a", 2), ("f", 10)), U("APC", 1, 1, 0, ("a", 3), ("f", 20))));
        gd.DoSupply(1, 0);
        // Fuel: 40 missing, at most half the supplier's 20. Ammunition: 4 missing, the supplier has 3.
        Assert.Equal((20, 5), (gd.units[0].fuel, gd.units[0].ammo));
        Assert.Equal((10, 0), (gd.units[1].fuel, gd.units[1].ammo));
        var n = Drain(gd).Single(c => c.cmd == Cmd.Notify);
        Assert.True(n.IsAmmoPlus && n.IsFuelPlus);
        Assert.Equal(10, gd.units[1].exp);
    }

    [Fact]
    public void MutualSuppliersSplitTheDifference()
    {
        Assert.True(GameData.SetMasterData(Parse("""
            { "Hex": [ { "map": "P", "col": [0, 0, 0], "move": { "G": 1 } } ], "UnitType": [ { "name": "G", "category": 1 } ],
              "Unit": { "S": { "type": "G", "hp": 10, "ammo": 10, "fuel": 10, "supply": ["S"] } }, "Color": [ [0, 0, 0], [9, 9, 9] ] }
            """)));
        try
        {
            var gd = Battle(Map(Flat(2, 1), Armies(1), U("S", 1, 0, 0, ("a", 2)), U("S", 1, 1, 0, ("a", 6))));
            gd.DoSupply(0, 1); // (4 + 8) / 2 = 6, cut to the 4 the receiver can take, limited to the 2 the supplier has
            Assert.Equal((0, 8), (gd.units[0].ammo, gd.units[1].ammo));
        }
        finally { UseMaster(); }
    }

    [Fact]
    public void LoadingRefillsAndUnloadingKeepsTheDoneState()
    {
        var gd = Battle(Map(Flat(3, 1), Armies(1), U("APC", 1, 0, 0), U("INF", 1, 1, 0, ("a", 1), ("f", 5))));
        gd.SetCarryUnit(1, 0);
        Assert.Equal((0, 99, 9, 0), (gd.units[1].parentId, gd.units[1].fuel, gd.units[1].ammo, gd.units[1].x));
        Assert.True(gd.units[0].end && gd.units[1].end);
        Assert.Equal(1, gd.CountCarryUnit(0));
        Assert.False(gd.units[0].CanCarry(gd.units, 1)); // full
        gd.SetEjectUnit(1, 0, 2);
        Assert.Equal((-1, 2, true), (gd.units[1].parentId, gd.units[1].x, gd.units[1].end));
        Assert.Equal(50, gd.units[0].exp);
        Assert.Equal("UnitDone UnitDone UnitDone Into Eject", Kinds(Drain(gd)));
    }
}
