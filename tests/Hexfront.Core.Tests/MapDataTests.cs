/*
 * Tests how a battle map is read, refused, changed and drawn, along with the hex geometry beneath
 * it. Maps are lists of strings: a header row, then one row per z with a two-character prefix and
 * a letter and height digit per column. Most tests build such a dictionary with the Fixture
 * helpers, load it through MapData or GameData, and compare the fields, the error text or the
 * texels.
 */
using Kiro;
using Kiro.Utility;
using static Fixture;

public class MapDataTests
{
    /// <summary>
    /// The test runner makes a new instance for each case, so each starts with the good master data
    /// that unit ids are looked up in.
    /// </summary>
    public MapDataTests() => UseMaster();

    /// <summary>
    /// Odd columns sit half a hex lower, so parity decides what is adjacent: (1,0) to (2,1) is 1,
    /// but (0,0) to (1,1) is 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, 1)]
    [InlineData(1, 0, 0, 0, 1)]
    [InlineData(0, 0, 1, 1, 2)]
    [InlineData(1, 0, 2, 1, 1)]
    [InlineData(0, 0, 0, 3, 3)]
    [InlineData(0, 0, 4, 0, 4)]
    [InlineData(3, 3, 3, 3, 0)]
    public void HexDistance(int x1, int z1, int x2, int z2, int len) => Assert.Equal(len, MapData.CalcLen(x1, z1, x2, z2));

    [Fact]
    public void FacingTowardEachNeighbourMatchesTheNeighbourTable()
    {
        // One even and one odd column, because the neighbour table is chosen by x & 1.
        foreach (var x in new[] { 2, 3 })
            foreach (var o in MapData.hexofs[x & 1])
            {
                Assert.Equal(o.r, MapData.GetLookAtDeg(x, 4, x + o.x, 4 + o.z));
                Assert.Equal(1, MapData.CalcLen(x, 4, x + o.x, 4 + o.z));
            }
        // A hex facing itself answers 180, and two columns along the same row answers 120 or -120
        // from either parity.
        Assert.Equal(180, MapData.GetLookAtDeg(2, 2, 2, 2));
        Assert.Equal(120, MapData.GetLookAtDeg(2, 2, 4, 2));
        Assert.Equal(120, MapData.GetLookAtDeg(3, 2, 5, 2));
        Assert.Equal(-120, MapData.GetLookAtDeg(3, 2, 1, 2));
    }

    [Fact]
    public void LoadReadsSizeTerrainHeightsTitleAndSeed()
    {
        var m = new MapData();
        var dict = Parse("""{ "map": ["**00010203", "00P0G2P0P0", "01P0P0P0P0", "02P0P0P0P0", "03P0P0P0P0", "04M9P0P0P0"] }""");
        // G is not a fixture letter: the map is refused, naming it.
        Assert.False(m.LoadMap(dict));
        // The same dictionary is then repaired in place and loaded into the same MapData, so a
        // refusal must not spoil a later load. Index 1 is row 0, since index 0 holds the header.
        Assert.Contains("'G'", m.LastError);
        ((List<object?>)dict["map"]!)[1] = "00P0F2P0P0";
        Assert.True(m.LoadMap(dict));
        Assert.Equal((4, 5), (m.mapx, m.mapz));
        Assert.Equal((1, 2), (m.GetMap(1, 0).type, m.GetMap(1, 0).height));
        Assert.Equal((2, 9), (m.GetMap(0, 4).type, m.GetMap(0, 4).height));
        // A position outside the map reads as type 0, height 0 and does not throw.
        Assert.Equal((0, 0), (m.GetMap(9, 9).type, m.GetMap(9, 9).height));
        // The id is x + z * mapx: 3 + 1 * 4 = 7 here, while a width of 5 turns 7 back into (2, 1).
        Assert.Equal(7, m.GetHexId(3, 1));
        var p = new MapData { mapx = 5 }.HexIdToHexPos(7);
        Assert.Equal((2, 1), (p.x, p.z));
        Assert.Equal("", m.Title);
        Assert.False(m.IsGenerated);
    }

    /// <summary>
    /// Each case expects one particular reason. The ZZZ and x = 2 cases lack an army too, yet must
    /// report the unit. In the loop case each APC names the other as its carrier.
    /// </summary>
    [Theory]
    [InlineData("""{ "army": [{}] }""", "no \"map\"")]
    [InlineData("""{ "map": ["**0001", "00P0"] }""", "row 0 is shorter")]
    [InlineData("""{ "map": ["**0001", "00P0Q0"] }""", "row 0, column 1: unknown terrain letter 'Q'")]
    [InlineData("""{ "map": ["**0001", "00P0Px"] }""", "height 'x' is not a digit")]
    [InlineData("""{ "map": ["**0001", "00P0P0"], "unit": [{ "t": "ZZZ" }] }""", "unit 0: unknown unit id \"ZZZ\"")]
    [InlineData("""{ "map": ["**0001", "00P0P0"], "unit": [{ "t": "INF", "x": 2 }] }""", "outside the map")]
    [InlineData("""{ "map": ["**0001", "00P0P0"] }""", "no \"army\"")]
    [InlineData("""{ "map": ["**0001", "00P0P0"], "army": [{}], "unit": [{ "t": "INF", "s": 2 }] }""", "side 2 has no army")]
    [InlineData("""{ "map": ["**0001", "00P0P0"], "army": [{}], "unit": [{ "t": "INF", "p": 3 }] }""", "carrier 3 does not exist")]
    [InlineData("""{ "map": ["**0001", "00P0P0"], "army": [{}], "unit": [{ "t": "APC", "p": 1 }, { "t": "APC", "p": 0 }] }""", "loop")]
    [InlineData("""{ "map": 5, "army": [{}] }""", "no \"map\"")]
    public void MalformedMapsAreRefusedWithTheReason(string json, string reason)
    {
        var gd = new GameData();
        var lines = new List<string>();
        Log.SetSink((_, l) => lines.Add(l));
        try
        {
            Assert.False(gd.Load(Parse(json), true, 1));
        }
        finally { Log.SetSink(null); }
        Assert.Contains(reason, gd.LastError);
        Assert.Contains(lines, l => l.Contains(reason));
        // A refused load must leave nothing half built: no pending output and no units.
        Assert.Empty(Drain(gd));
        Assert.Empty(gd.units);
    }

    [Theory]
    [InlineData(64, 64, true)]
    [InlineData(64, 1, true)]
    [InlineData(65, 64, false)]
    [InlineData(1, 65, false)]
    [InlineData(1000, 1000, false)]
    public void MapsBeyondTheSizeLimitAreRefusedWithTheirSize(int w, int h, bool accepted)
    {
        Assert.Equal(64, GameData.MaxMapSide);
        // The second unit stands on the far corner, so accepted sizes prove that the last hex is
        // usable.
        var map = Map(Flat(w, 1), Armies(2), U("INF", 1, 0, 0), U("INF", 2, w - 1, h - 1));
        // Two characters a column and two before each row, however large the numbers.
        map["map"] = new[] { "**" + new string('0', 2 * w) }.Concat(Flat(w, h).Select(r => "00" + r)).ToList<object?>();
        var gd = new GameData();
        Log.SetSink((_, _) => { });
        try
        {
            Assert.Equal(accepted, gd.Load(map, true, 1));
        }
        finally { Log.SetSink(null); }
        if (accepted) return;
        Assert.Equal($"the map is {w} x {h} hexes; a battle holds at most 64 x 64", gd.LastError);
        Assert.Empty(gd.units);
    }

    [Fact]
    public void ChangeMapChipRewritesTheRowString()
    {
        var dict = Map(Flat(3, 2), Armies(1));
        var gd = Battle(dict);
        gd.map.ChangeMapChip(2, 1, new MapData.MapChip(2, 4));
        // The list index is z + 1 because of the header. The change must show in the very
        // dictionary the battle was loaded from.
        Assert.Equal("01P0P0M4", ((List<object?>)dict["map"]!)[2]);
        Assert.Equal(2, gd.map.GetMap(2, 1).type);
    }

    [Fact]
    public void MapPictureDrawsTerrainAndBuildingsWithOddColumnsLower()
    {
        // 3 x 2 map: texture 4 x 8 (2 * 2 + 2 = 6 rounds up to 8).
        var gd = Battle(Map(new[] { "W0P0P0", "P0P0F0" }, Armies(2), U("HQ", 1, 1, 0)));
        var tex = gd.map.MakeMapTexture();
        Assert.Equal((4, 8), (tex.width, tex.height));
        // Row z = 0 is the top: j = 1. Even column 0 covers texel rows 3 and 4, odd column 1 rows 2 and 3.
        var water = ((byte)26, (byte)51, (byte)204, (byte)255);
        // With j = 1 - z, an even column fills texel rows 2j + 1 and 2j + 2, an odd one 2j and 2j
        // + 1.
        Assert.Equal(water, tex.GetPixel(0, 3));
        Assert.Equal(water, tex.GetPixel(0, 4));
        Assert.Equal(((byte)0, (byte)114, (byte)178, (byte)255), tex.GetPixel(1, 2)); // HQ of side 1 in its colour
        Assert.Equal(((byte)26, (byte)128, (byte)26, (byte)255), tex.GetPixel(2, 1)); // forest at (2,1): j = 0, rows 1 and 2
        Assert.Equal(((byte)0, (byte)0, (byte)0, (byte)0), tex.GetPixel(3, 0));       // outside the map
        // Even columns start at texel row 1, so row 0 beneath them stays transparent.
        Assert.Equal(((byte)0, (byte)0, (byte)0, (byte)0), tex.GetPixel(0, 0));
    }
}
