using Kiro.Utility;
using static Fixture;

public class ContinueTests
{
    public ContinueTests() => UseMaster();

    [Fact]
    public void ResumesTheTurnWithoutRepeatingItsStartAndKeepsTheLossRecord()
    {
        var gd = Battle(Map(Flat(4, 1), Armies(2), U("HQ", 1, 0, 0), U("TNK", 2, 2, 0), U("TNK", 2, 3, 0), U("HQ", 2, 3, 0)), start: true);
        gd.ChangeTurn();
        gd.ChangeTurn();
        gd.ChangeTurn();
        gd.ChangeTurn(); // turn 3, side 1
        gd.DestroyUnit(1);
        var gold = gd.armys[1].gold;
        var saved = gd.CreateContinueData();
        Assert.Equal(1, JsonOperation.getInt(saved, "army.1.r.loss.TNK", 0));
        var again = JsonOperation.objectToJson(gd.CreateContinueData());
        Assert.Equal(JsonOperation.objectToJson(saved), again);

        var resumed = new GameData();
        Assert.True(resumed.Load((JsonDict)JsonReader.Parse(again)!, true, 1));
        Assert.Equal((3, 1, gold), (resumed.crntTurn, resumed.crntSide, resumed.armys[1].gold));
        Assert.Equal(3, resumed.units.Count);
        Assert.Equal(1, JsonOperation.getInt(resumed.armys[2].record, "loss.TNK", 0));
    }

    [Fact]
    public void UntouchedUnitIsWrittenWithItsKindSideAndHexOnly()
    {
        var gd = Battle(Map(Flat(3, 1), Armies(2), U("TNK", 1, 1, 0), U("HQ", 2, 2, 0)));
        var entry = JsonOperation.getDictionary(gd.CreateContinueData(), "unit.0")!;
        Assert.Equal(new[] { "t", "s", "x", "z" }, entry.Keys);
    }

    [Fact]
    public void DestroyedUnitsAreDroppedAndCarriersRenumbered()
    {
        var units = Enumerable.Range(0, 10).Select(i => i switch
        {
            7 => U("APC", 1, 3, 0, ("h", 50), ("r", 60), ("f", 5), ("a", 1), ("v", 20), ("m", 200), ("e", true)),
            9 => U("INF", 1, 3, 0, ("p", 7)),
            _ => U("INF", 1, i < 3 ? i : i + 1, 0),
        }).ToArray();
        var gd = Battle(Map(Flat(10, 1), Armies(2), units));
        gd.DestroyUnit(2);
        gd.DestroyUnit(5);
        var data = gd.CreateContinueData();
        var list = JsonOperation.getList(data, "unit")!;
        Assert.Equal(8, list.Count);
        Assert.Equal("{\"t\":\"APC\",\"s\":1,\"x\":3,\"z\":0,\"h\":50,\"r\":60,\"f\":5,\"a\":1,\"v\":20,\"m\":200,\"e\":true}", JsonOperation.objectToJson(list[5]));
        Assert.Equal(5, JsonOperation.getInt(list[7], "p", -1));
        Assert.Equal(2, JsonOperation.getInt(data, "army.0.r.loss.INF", 0));
    }

    [Fact]
    public void PlayerOnSideTwoWritesBothModesAndAFreshMapNoTurn()
    {
        var gd = Battle(Map(Flat(3, 1), new object?[] { Parse("""{ "c": 4 }"""), Parse("{}") }, U("HQ", 1, 0, 0), U("HQ", 2, 2, 0)), player: 2);
        var data = gd.CreateContinueData();
        Assert.Equal((2, 1, 4), (JsonOperation.getInt(data, "army.0.p", 0), JsonOperation.getInt(data, "army.1.p", 0), JsonOperation.getInt(data, "army.0.c", 0)));
        Assert.False(JsonOperation.contains(data, "army.1.c"));
        Assert.False(data.ContainsKey("turn") || data.ContainsKey("side"));
        Assert.Equal(new[] { "title", "army", "map", "seed", "unit" }, data.Keys);

        var fresh = new GameData();
        Assert.True(fresh.Load((JsonDict)JsonReader.Parse(JsonOperation.objectToJson(data))!, true, 1));
        Assert.Equal((1, 1), (fresh.crntTurn, fresh.crntSide));
        Assert.Equal((2, 1), (fresh.armys[1].mode, fresh.armys[2].mode));
    }
}
