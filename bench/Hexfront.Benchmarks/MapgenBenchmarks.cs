using BenchmarkDotNet.Attributes;

// GenerateMap plus export at the largest size (31 x 31): each invocation generates all of a fixed
// set of 31 x 31 seeds, so the reported time is per map, averaged over different seeds.
[MemoryDiagnoser]
[MedianColumn]
public class MapgenBenchmarks
{
    private const int SeedCount = 64;
    private readonly MapGenerator generator = new();
    private int[] seeds = [];

    [GlobalSetup]
    public void Setup()
    {
        var found = new List<int>();
        var g = new MapGenerator();
        using var quiet = Kiro.Log.Capture();
        for (var seed = 1; found.Count < SeedCount; seed++)
        {
            g.GenerateMap(seed);
            if (g.Width == 31 && g.Height == 31) found.Add(seed);
        }
        seeds = found.ToArray();
    }

    [Benchmark(OperationsPerInvoke = SeedCount)]
    public int GenerateAndExport31x31()
    {
        var n = 0;
        foreach (var seed in seeds)
        {
            generator.GenerateMap(seed);
            n += generator.GetTotalMapDictionary().Count;
        }
        return n;
    }
}
