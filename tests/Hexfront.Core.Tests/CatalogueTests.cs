/*
 * Feeds small hand-written master data to GameData.SetMasterData and reads the result back through
 * UnitInfo, GameData and MapData. The tests cover default values, the links between unit records,
 * the logged messages, and the refusal of faulty data. The tables are static and shared with other
 * test classes, so a test that installs its own data puts the fixture's back in a finally block.
 * Refused data needs no such step, because the old tables stay.
 */
using Kiro;
using Kiro.Utility;
using static Fixture;

public class CatalogueTests
{
    public CatalogueTests() => UseMaster();

    /// <summary>
    /// The text in extraHex lands directly behind the first terrain record, so it must begin with a
    /// comma. The double dollar sign leaves single braces as JSON and makes only double ones
    /// placeholders.
    /// </summary>
    private static JsonDict Master(string units, string extraHex = "") => Parse($$"""
        {
          "Hex": [ { "map": "P", "col": [1, 1, 1], "move": { "Gland": 1 }, "pass": { "Air": true } }{{extraHex}} ],
          "UnitType": [ { "name": "Building", "building": true }, { "name": "Gland", "category": 1 }, { "name": "Air", "category": 2 } ],
          "Unit": { {{units}} },
          "Color": [ [255, 128, 0] ]
        }
        """);

    [Fact]
    public void RecordDefaultsAndRangeForms()
    {
        Assert.True(GameData.SetMasterData(Master("""
            "A": { "type": "Gland", "cost": 300, "range": [2, 3, 4], "attack": { "Air": 5 }, "carry": ["B", "C"] },
            "B": { "type": "Air", "range": 4, "sse": 3 },
            "C": { "type": "Gland", "range": [0, 2], "exp": 7 },
            "D": { "type": "Gland", "carry": ["B"] }
            """)), GameData.MasterError);
        // The records A to D are installed for the whole process from here on, so the finally
        // block must run even when an assertion fails.
        try
        {
            var a = UnitInfo.GetInfo("A");
            // A has no "exp" of its own and takes its cost of 300. C below sets 7 and keeps it.
            Assert.Equal((99, 0.5f, 300), (a.moveht, a.height, a.exp));
            // A list of three numbers does not count as a range and gives 1 to 1, as does the bare
            // 4 of B. The pair [0, 2] of C is taken as written.
            Assert.Equal((1, 1), (a.rangeMin, a.rangeMax));
            // The array is indexed by the position in "UnitType": Building 0, Gland 1, Air 2.
            Assert.Equal(new[] { 0, 0, 5 }, a.attack);
            Assert.True(a.attackable && a.airAttackable);
            var b = UnitInfo.GetInfo("B");
            Assert.Equal((1, 1), (b.rangeMin, b.rangeMax));
            Assert.Equal(("SE_shot3", "SE_move1", "3"), (b.shotSE, b.moveSE, b.shotEffect));
            // No "Air" entry in "move": impassable, and "pass" is ignored then.
            Assert.Equal((-1, false), (b.mcost[0], b.mpass[0]));
            Assert.Equal((0, 2, 7), (UnitInfo.GetInfo("C").rangeMin, UnitInfo.GetInfo("C").rangeMax, UnitInfo.GetInfo("C").exp));
            // discarry is the reverse of "carry": A and D both list B, and they appear in the
            // order of their records.
            Assert.Equal(new[] { "A", "D" }, b.discarry!.Select(i => i.id));
            Assert.Equal(new[] { "A" }, UnitInfo.GetInfo("C").discarry!.Select(i => i.id));
            // Names are resolved to the catalogue's own objects, so comparing by reference works.
            Assert.Same(UnitInfo.GetInfo("C"), a.carry![1]);
            Assert.Null(b.factory);
            // 255, 128, 0 become ff, 80, 00, followed by ff for full opacity.
            Assert.Equal("#ff8000ff", GameData.GetCssColor(0));
        }
        finally { UseMaster(); }
    }

    [Fact]
    public void UnknownNamesAreLoggedWithTheirFixedTexts()
    {
        var lines = new List<string>();
        Log.SetSink((_, l) => lines.Add(l));
        try
        {
            Assert.True(GameData.SetMasterData(Master(""" "A": { "type": "Gland", "attack": { "Sea": 9, "Gland": 4 } } """)));
            // The unknown "Sea" is logged and dropped while the rest of the record loads. An
            // unknown unit type, tried next, refuses the whole data.
            Assert.Equal(new[] { 0, 4, 0 }, UnitInfo.GetInfo("A").attack);
            Assert.Contains("Error:Sea", lines);
            Assert.False(GameData.SetMasterData(Master(""" "T": { "type": "Tank" } """)));
            Assert.Contains("unknown type:Tank", lines);
        }
        finally
        {
            // Detaches the sink, so that later tests do not write into this test's list.
            Log.SetSink(null);
            UseMaster();
        }
    }

    /// <summary>
    /// Each row holds one fault, given in the units or in the extra terrain, and a fragment that
    /// the error text must contain.
    /// </summary>
    [Theory]
    [InlineData(""" "A": { "type": "Tank" } """, "", "Unit \"A\": unknown type \"Tank\"")]
    [InlineData(""" "A": { "type": "Gland", "carry": ["Z"] } """, "", "\"carry\" names missing unit id \"Z\"")]
    [InlineData(""" "A": { "type": "Gland", "factory": ["A", "Q"] } """, "", "\"factory\" names missing unit id \"Q\"")]
    [InlineData(""" "A": { "type": "Gland", "supply": "A" } """, "", "\"supply\" is not a list")]
    [InlineData(""" "A": { "type": "Gland", "repair": ["X"] } """, "", "\"repair\" names missing unit id \"X\"")]
    [InlineData(""" "A": { "type": "Gland" } """, """, { "map": "P", "col": [0, 0, 0] }""", "terrain letter 'P' is used twice")]
    [InlineData(""" "A": { "type": "Gland" } """, """, { "map": "WW", "col": [0, 0, 0] }""", "must be one letter")]
    [InlineData(""" "A": { "type": "Gland" } """, """, { "map": "W" }""", "\"col\" needs three numbers")]
    public void IncompleteMasterDataIsRefusedAndTheOldTablesStay(string units, string extraHex, string reason)
    {
        var before = UnitInfo.GetInfo("TNK");
        Assert.False(GameData.SetMasterData(Master(units, extraHex)));
        Assert.Contains(reason, GameData.MasterError);
        // Same compares references, so even a rebuilt table with equal values would fail here.
        Assert.Same(before, UnitInfo.GetInfo("TNK"));
        Assert.Equal("PFMWXT", MapData.mapc2i);
    }

    [Fact]
    public void MissingSectionsAreRefused()
    {
        Assert.False(GameData.SetMasterData(null));
        Assert.False(GameData.SetMasterData(Parse("""{ "Hex": [] }""")));
        Assert.Contains("Hex", GameData.MasterError);
    }
}
