/*
 * Tests the map generator from seed to exported dictionary. GenerateMap fills the generator's
 * fields for one seed and says whether the map is playable, GetTotalMapDictionary exports them,
 * and GeneratePlayableMap moves on from a seed that fails. Whole maps are compared as text
 * rendered by MapgenGolden, so a difference in key order, terrain or buildings breaks equality.
 */
using Kiro;
using Kiro.Utility;

public class MapgenGeneratorTests
{
    /// <summary>
    /// The result of GenerateMap is ignored, so an unplayable map would be rendered like any other.
    /// </summary>
    private static string Generate(MapGenerator g, int seed)
    {
        g.GenerateMap(seed);
        return MapgenGolden.Render(g.GetTotalMapDictionary());
    }

    [Fact]
    public void SameSeedSameMapWhetherTheGeneratorIsFreshOrReused()
    {
        var reused = new MapGenerator();
        var first = Generate(reused, 5);
        // Another seed in between dirties the generator, so state left over from it would show in
        // the next comparison.
        Generate(reused, 77);
        Assert.Equal(first, Generate(reused, 5));
        Assert.Equal(first, Generate(new MapGenerator(), 5));
        Assert.NotEqual(first, Generate(new MapGenerator(), 6));
    }

    /// <summary>
    /// The expected seed is the low 31 bits of the ticks, with 0 replaced by 1: 0x80000000 masks to
    /// 0 and so gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0x1_2345_6789L, 0x2345_6789)]
    [InlineData(-40, 0x7FFF_FFFFL, int.MaxValue)]
    [InlineData(0, 0x8000_0000L, 1)]
    [InlineData(-1, 0L, 1)]
    public void SeedBelowOneComesFromTheClockAndIsPositive(int seed, long ticks, int expected)
    {
        // Clock is static, so it must be restored even when an assertion fails.
        var saved = MapGenerator.Clock;
        try
        {
            MapGenerator.Clock = () => ticks;
            var g = new MapGenerator();
            g.GenerateMap(seed);
            Assert.Equal(expected, g.Seed);
            Assert.Equal(g.Seed, g.GetTotalMapDictionary()["seed"]);
        }
        finally
        {
            MapGenerator.Clock = saved;
        }
    }

    [Fact]
    public void ExportCarriesTitlesArmiesRowsSeedAndBuildings()
    {
        var g = new MapGenerator();
        Assert.True(g.GenerateMap(123));
        var d = g.GetTotalMapDictionary();

        // Key order is checked as well as content, since the golden text follows it.
        Assert.Equal(["title", "army", "map", "seed", "unit"], d.Keys);
        var title = (JsonDict)d["title"]!;
        Assert.Equal(["en", "fr", "de", "it", "es", "ru", "jp"], title.Keys);
        Assert.Equal(["Map123", "Carte123", "Karte123", "Mappa123", "Mapa123", "Карта123", "マップ123"], title.Values);
        Assert.Equal(123, d["seed"]);

        var armies = (List<object?>)d["army"]!;
        Assert.Equal(g.armys.Count, armies.Count);
        Assert.All(armies, a =>
        {
            var army = (JsonDict)a!;
            Assert.Equal(1000, army["g"]);
            Assert.Equal([10, 20], (List<object?>)army["d"]!);
        });

        var rows = ((List<object?>)d["map"]!).Cast<string>().ToList();
        Assert.Equal(g.Height + 1, rows.Count);
        Assert.Equal("**" + string.Concat(Enumerable.Range(0, g.Width).Select(x => x.ToString("00"))), rows[0]);
        for (var y = 0; y < g.Height; y++)
        {
            var row = rows[y + 1];
            // Two prefix characters and two per hex: a height of 10 or more would break this
            // length and shift every later column.
            Assert.Equal(2 + 2 * g.Width, row.Length);
            Assert.StartsWith(y.ToString("00"), row);
            for (var x = 0; x < g.Width; x++)
                Assert.Equal($"{MapGenerator.HexLetters[g.map[x, y]]}{g.hmap[x, y]}", row.Substring(2 + 2 * x, 2));
        }

        var units = ((List<object?>)d["unit"]!).Cast<JsonDict>().ToList();
        Assert.Equal(g.buildings.Count, units.Count);
        for (var i = 0; i < units.Count; i++)
        {
            var b = g.buildings[i];
            Assert.Equal(["t", "s", "x", "z"], units[i].Keys);
            // The generator's y is exported as z.
            Assert.Equal([b.tp.ToString(), b.side, b.x, b.y], units[i].Values);
        }
    }

    // Few seeds cannot host two armies: almost no land (fewer than two buildings), or the
    // headquarters draw landing twice on one building. Such a map is reported, and the caller
    // moves on to the next seed.
    [Theory]
    [InlineData(46859, MapGenerator.FewBuildingsMessage)]
    [InlineData(11880, MapGenerator.SharedHeadquartersMessage)]
    public void UnplayableSeedIsReportedAndTheNextSeedIsTaken(int seed, string message)
    {
        var g = new MapGenerator();
        // The capture ends before the playable search below, which meets the same bad seed again.
        using (var log = Log.Capture())
        {
            Assert.False(g.GenerateMap(seed));
            Assert.Contains((LogLevel.Warning, message + seed), log.Lines);
        }
        Assert.False(g.IsPlayable);

        if (message == MapGenerator.FewBuildingsMessage)
        {
            Assert.True(g.buildings.Count < 2);
            Assert.Empty((List<object?>)g.GetTotalMapDictionary()["army"]!);
            Assert.Empty(g.links);
        }

        Assert.True(g.GeneratePlayableMap(seed));
        Assert.Equal(seed + 1, g.Seed);
        Assert.True(g.IsPlayable);
        // The failed attempt must leave no trace: the result equals that of a new generator given
        // seed + 1 directly.
        Assert.Equal(Generate(new MapGenerator(), seed + 1), MapgenGolden.Render(g.GetTotalMapDictionary()));
    }

    [Fact]
    public void PlayableSeedIsKeptByThePlayableSearch()
    {
        var g = new MapGenerator();
        // The search tries the given seed first, so a playable one comes back unchanged.
        Assert.True(g.GeneratePlayableMap(310));
        Assert.Equal(310, g.Seed);
    }
}
