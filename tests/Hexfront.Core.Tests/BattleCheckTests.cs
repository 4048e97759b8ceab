/*
 * Edits a small valid battle and checks what loading makes of it. Most tests merge a JSON fragment
 * into a fresh copy of the fixture, at the top level with Edited or into one unit with SetUnit,
 * and then load it. Refusals are matched against the reason in LastError or from
 * GameData.CheckBattleData; accepted battles are checked for cargo, side sets, destroyed units or
 * gold. Units are named by their position in the list, which is also what "p" refers to.
 */
using Kiro;
using Kiro.Utility;
using static Fixture;

/// <summary>Battles that load but could not be played on are refused with a reason naming the culprit.</summary>
public class BattleCheckTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every case starts with the fixture
    /// catalogue loaded.
    /// </summary>
    public BattleCheckTests() => UseMaster();

    // The fixture battle: HQ 0, FC 1 (army 1), HQ 2 (army 2), CT 3 (neutral), TNK 4, INF 5 and APC 6 (army 1), INF 7 (army 2).
    private static JsonDict Edited(string edits)
    {
        var map = Json("battle.json");
        JsonOperation.margeDictionary(map, Parse(edits));
        return map;
    }

    /// <summary>
    /// Only the keys given in the JSON change; the unit keeps its kind, side and the rest, which
    /// the expected reasons rely on.
    /// </summary>
    private static void SetUnit(JsonDict map, int i, string json)
    {
        var units = JsonOperation.getList(map, "unit", null)!;
        JsonOperation.margeDictionary((JsonDict)units[i]!, Parse(json));
    }

    /// <summary>
    /// Each row holds top-level edits, a unit index with its own edits, and a part of the expected
    /// reason; a null reason means the battle must load. For example, moving unit 5 to (2,2) puts
    /// it on the tank's hex, so both units are named. Giving it only "p" 6 leaves it at (1,2) while
    /// its carrier is at (1,3), which is refused too.
    /// </summary>
    [Theory]
    // whose turn it is indexes the armies
    [InlineData("""{ "side": 99, "turn": 1 }""", null, null, "\"side\" 99 names no army")]
    [InlineData("""{ "side": -1, "turn": 1 }""", null, null, "\"side\" -1 names no army")]
    [InlineData("""{ "side": 2147483647, "turn": 3 }""", null, null, "\"side\" 2147483647 names no army")]
    [InlineData("""{ "side": 3 }""", null, null, "\"side\" 3 names no army")]
    [InlineData("""{ "side": 0, "turn": 2 }""", null, null, "no army to move")]
    [InlineData("""{ "turn": -4 }""", null, null, "\"turn\" -4 is below 0")]
    [InlineData("""{ "side": 2, "turn": 2, "army": [ { "g": 1 }, { "a": false } ] }""", null, null, "army 2 to move is out of the battle")]
    // armies
    [InlineData("""{ "army": [ { "g": -5 }, { "g": 0 } ] }""", null, null, "army 1: gold \"g\" -5 is below 0")]
    [InlineData("""{ "army": [ { "g": 5, "pg": -1 }, { "g": 0 } ] }""", null, null, "army 1: gold \"pg\" -1 is below 0")]
    [InlineData("""{ "army": [ { "g": 5 }, { "c": 6 } ] }""", null, null, "army 2: colour 6 is outside the colour table")]
    [InlineData("""{ "army": [ { "c": -1 }, { } ] }""", null, null, "army 1: colour -1 is outside")]
    [InlineData("""{ "army": [ { "p": 0 }, { } ] }""", null, null, "army 1: mode \"p\" 0 is neither")]
    // units: who stands where and who is aboard what
    [InlineData(null, 5, """{ "x": 2, "z": 2 }""", "units 4 (TNK) and 5 (INF) both stand on hex (2,2)")]
    [InlineData(null, 5, """{ "p": 6 }""", "unit 5 (INF) at (1,2) is away from its carrier 6 at (1,3)")]
    [InlineData(null, 5, """{ "p": 4, "x": 2, "z": 2 }""", "unit 5 (INF) is aboard unit 4 (TNK), which cannot carry it")]
    [InlineData(null, 5, """{ "p": 0, "x": 0, "z": 0 }""", "unit 5 (INF) is aboard unit 0 (HQ), which cannot carry it")]
    [InlineData(null, 4, """{ "p": 6, "x": 1, "z": 3 }""", "unit 4 (TNK) is aboard unit 6 (APC), which cannot carry it")]
    [InlineData(null, 6, """{ "h": 0 }""", null)]
    [InlineData(null, 5, """{ "v": -150 }""", "unit 5 (INF): experience \"v\" -150 is outside")]
    [InlineData(null, 5, """{ "m": -1 }""", "unit 5 (INF): experience \"m\" -1 is outside")]
    [InlineData(null, 5, """{ "v": 2147483647 }""", "experience \"v\" 2147483647 is outside")]
    public void InconsistentBattlesAreRefused(string? edits, int? unit, string? unitEdits, string? reason)
    {
        var map = edits == null ? Json("battle.json") : Edited(edits);
        if (unit is int i) SetUnit(map, i, unitEdits!);
        var gd = new GameData();
        using var log = Log.Capture();
        var loaded = gd.Load(map, true, 1);
        if (reason == null)
        {
            Assert.True(loaded, gd.LastError);
            return;
        }
        Assert.False(loaded);
        Assert.Contains(reason, gd.LastError);
        // The static check must give the same reason as a real load, so that either can be used to
        // report it.
        Assert.Equal(gd.LastError, GameData.CheckBattleData(map));
    }

    [Fact]
    public void CargoAboardADestroyedCarrierIsRefusedAndRightfulCargoIsKept()
    {
        var map = Json("battle.json");
        SetUnit(map, 5, """{ "p": 6, "x": 1, "z": 3 }""");
        var gd = Battle(map);
        Assert.Equal(6, gd.units[5].parentId);

        // The map still holds the passenger from the step above, so destroying the carrier is the
        // only new change and must be what causes the refusal.
        SetUnit(map, 6, """{ "h": 0 }""");
        Assert.False(new GameData().Load(map, true, 1));
        Assert.Contains("unit 5 (INF) is aboard unit 6, which is destroyed", GameData.CheckBattleData(map));

        // a second passenger overfills an APC that carries one
        map = Json("battle.json");
        SetUnit(map, 5, """{ "p": 6, "x": 1, "z": 3 }""");
        // The fixture has units 0 to 7, so this one becomes unit 8 and joins unit 5 aboard the
        // same carrier, on the same hex.
        JsonOperation.getList(map, "unit", null)!.Add(U("INF", 1, 1, 3, ("p", 6)));
        Assert.Contains("unit 6 (APC) carries more than its 1 units", GameData.CheckBattleData(map));
    }

    [Fact]
    public void MoreArmiesThanTheSideSetsHoldAreRefused()
    {
        var armies = Enumerable.Range(0, GameData.MaxArmies + 1).Select(_ => (object?)Parse("""{ "c": 1 }""")).ToArray();
        var map = Map(Flat(2, 1), armies, U("HQ", 1, 0, 0), U("HQ", 64, 1, 0));
        Assert.Equal("\"army\" holds 64 armies, more than 63", GameData.CheckBattleData(map));
        // One army fewer is the largest number allowed. Its last side, 63, must still find its own
        // unit, which is number 1 because the list counts from 0.
        map = Map(Flat(2, 1), armies[..GameData.MaxArmies], U("HQ", 1, 0, 0), U("HQ", 63, 1, 0));
        var gd = Battle(map);
        var ids = new List<int>();
        foreach (var u in gd.SideUnits(63)) ids.Add(u.id);
        Assert.Equal(new[] { 1 }, ids);
    }

    [Fact]
    public void ADestroyedUnitMayShareAHex()
    {
        var map = Json("battle.json");
        // This is the tank's hex. With strength above 0 the same move is refused, as a row of the
        // table above shows.
        SetUnit(map, 5, """{ "x": 2, "z": 2, "h": 0 }""");
        var gd = Battle(map);
        Assert.False(gd.units[5].enable);
    }

    [Theory]
    [InlineData(1e308, Army.MaxGold)]
    [InlineData(4294967297.0, Army.MaxGold)]
    [InlineData(999999999.0, Army.MaxGold)]
    [InlineData(1234.0, 1234)]
    public void GoldBeyondTheMaximumIsClampedWithAWarning(double gold, int expected)
    {
        // Whole numbers below 1e18 are stored as long and 1e308 stays a double, so both number
        // types are tried. 4294967297 is 2^32 + 1: cut to 32 bits it would pass as 1 gold instead
        // of being clamped. List entry 1 is army 2, since armys counts them from 1.
        var map = Json("battle.json");
        ((JsonDict)JsonOperation.getList(map, "army", null)![1]!)["g"] = gold == Math.Floor(gold) && gold < 1e18 ? (long)gold : gold;
        using var log = Log.Capture();
        var gd = Battle(map);
        Assert.Equal(expected, gd.armys[2].gold);
        Assert.Equal(gold > Army.MaxGold, log.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.StartsWith("army 2: gold")));
    }

    [Fact]
    public void IncomeAndSalesSaturateAtTheMaximum()
    {
        // The army starts 50 below the maximum, so an income of 100 would take it 50 over if it
        // were not capped.
        var map = Json("battle.json");
        ((JsonDict)JsonOperation.getList(map, "army", null)![0]!)["g"] = (long)Army.MaxGold - 50;
        var gd = Battle(map, start: true);
        // the headquarters alone earns 100 at turn start
        Assert.Equal(Army.MaxGold, gd.armys[1].gold);
        for (var t = 0; t < 4; t++) gd.ChangeTurn();
        Assert.Equal(Army.MaxGold, gd.armys[1].gold);
        // A plain int sum of these two would wrap round to a negative number, so this checks that
        // the cap holds past the int range as well.
        Assert.Equal(Army.MaxGold, Army.AddGold(Army.MaxGold, int.MaxValue));
    }
}
