using System.Security.Cryptography;
using System.Text;

public class MapgenGoldenTests
{
    // Smallest size, largest size, fewest buildings of a playable map, most islands, and the two
    // kinds of unplayable seed.
    [Theory]
    [InlineData(310)]
    [InlineData(39)]
    [InlineData(3885)]
    [InlineData(8135)]
    [InlineData(11880)]
    [InlineData(46859)]
    public void GeneratedMapMatchesItsGoldenFile(int seed)
    {
        var g = new MapGenerator();
        g.GenerateMap(seed);
        MapgenGolden.AssertMatches($"seed-{seed}.json", MapgenGolden.Render(g.GetTotalMapDictionary()));
    }

    public const int DigestSeeds = 300;

    // One short digest per seed, produced in an earlier process: any change in any of these maps,
    // or output that differs between processes or machines, names the seeds concerned.
    [Fact]
    public void SweepDigestsMatchTheStoredOnes()
    {
        var g = new MapGenerator();
        var sb = new StringBuilder();
        for (var seed = 1; seed <= DigestSeeds; seed++)
        {
            g.GenerateMap(seed);
            var text = MapgenGolden.Render(g.GetTotalMapDictionary());
            var digest = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];
            sb.Append(seed).Append(' ').Append(digest).Append('\n');
        }
        MapgenGolden.AssertMatches("sweep-digests.txt", sb.ToString());
    }
}
