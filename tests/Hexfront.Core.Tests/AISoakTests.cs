/*
 * Plays battles through BattleRunner and compares the hashes of their command streams. Soak runs
 * each map twice and wants a clean finish and equal streams; the other tests play the same maps
 * with the AI cache on and then off and want equal hashes. The catalogue and the cache switch are
 * class-wide state: each test loads its catalogue before building maps, and the switch is put back
 * in a finally block.
 */
using Kiro;
using Kiro.Utility;
using Xunit.Abstractions;

/// <summary>Whole battles between computer armies on varied maps, invariants on: none throws or breaks
/// an invariant, each ends by a win or the turn cap, and a replay gives the same command stream.</summary>
public class AISoakTests
{
    private readonly ITestOutputHelper output;
    public AISoakTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void BattlesOnVariedFixtureMaps()
    {
        AIWorld.UseMaster();
        Soak("fixture", 32, 40, AISoakMaps.Make);
    }

    [Fact]
    public void BattlesOnGeneratedMaps()
    {
        AIWorld.UseGameMaster();
        Soak("generated", 8, 30, i =>
        {
            var gen = new MapGenerator();
            Assert.True(gen.GeneratePlayableMap(101 + 37 * i));
            return gen.GetTotalMapDictionary();
        });
    }

    [Fact]
    public void CachedMapWorkDecidesExactlyAsFreshWork()
    {
        AIWorld.UseMaster();
        var opt = new BattleOptions { turns = 30 };
        // ToArray makes the battles run here, while the cache is still on. Left lazy, they would
        // run inside Assert.Equal with the cache off, and the test would compare fresh work with
        // itself.
        var cached = Enumerable.Range(0, 6).Select(i => BattleRunner.Run(AISoakMaps.Make(i), opt, out _)!.commandHash).ToArray();
        MapData.AICacheEnabled = false;
        try
        {
            var fresh = Enumerable.Range(0, 6).Select(i => BattleRunner.Run(AISoakMaps.Make(i), opt, out _)!.commandHash).ToArray();
            Assert.Equal(fresh, cached);
        }
        finally { MapData.AICacheEnabled = true; }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void CrowdedBattlesDecideExactlyAsFreshWork(int seed)
    {
        // Hundreds of units with equal scores everywhere: the target assignment keeps only the best few
        // candidates of each unit and must refill them often; the plain work rescans them all.
        AIWorld.UseGameMaster();
        var opt = new BattleOptions { turns = 3 };
        var cached = BattleRunner.Run(Crowded(seed), opt, out var error);
        Assert.True(cached != null, error);
        // The switch is static, so without the finally block a failing assertion would leave the
        // cache off for later tests.
        MapData.AICacheEnabled = false;
        try
        {
            Assert.Equal(BattleRunner.Run(Crowded(seed), opt, out _)!.commandHash, cached.commandHash);
        }
        finally { MapData.AICacheEnabled = true; }
    }

    /// <summary>Two armies of mixed kinds, strengths and fuel facing each other across a narrow gap on a 56 x 24 plain.</summary>
    private static JsonDict Crowded(int seed)
    {
        var rows = Enumerable.Repeat(new string('P', 56), 24).ToArray();
        var units = new List<JsonDict> { AIWorld.Unit("HQ", 1, 0, 12), AIWorld.Unit("HQ", 2, 55, 12) };
        string[] kinds = { "INF", "INF", "TNK", "RCN", "ART", "INF", "SUP", "ATI" };
        // The seed must not be 0: the xorshift in Next would then stay at 0 and pick the first
        // kind for each unit.
        var r = (uint)seed * 2654435761u;
        int Next(int n) { r ^= r << 13; r ^= r >> 17; r ^= r << 5; return (int)(r % (uint)n); }
        for (var side = 1; side <= 2; side++)
            for (var i = 0; i < 180; i++)
            {
                // Columns fill from the front backwards, 24 units each: side 1 takes x = 25 down
                // to 18, side 2 x = 30 up to 37, and the last column holds 12. Columns 26 to 29
                // stay empty as the gap, and no unit lands on a headquarters.
                var x = side == 1 ? 25 - i / 24 : 30 + i / 24;
                var u = AIWorld.Unit(kinds[Next(kinds.Length)], side, x, i % 24);
                if (Next(3) == 0) u["h"] = (long)(5 + Next(25));
                if (Next(8) == 0) u["f"] = (long)Next(8);
                units.Add(u);
            }
        var map = AIWorld.Map(rows, new[] { 1000, 1000 }, units.ToArray());
        // AIWorld.Map gives each army a "p" of 2; here the armies go to the runner without that
        // key.
        foreach (var a in (List<object?>)map["army"]!) ((JsonDict)a!).Remove("p");
        return map;
    }

    private void Soak(string what, int battles, int cap, Func<int, JsonDict> make)
    {
        var first = new BattleReport?[battles];
        var second = new BattleReport?[battles];
        var errors = new string?[battles];
        // Each map is built twice, so that a run which changes its dictionary cannot affect the
        // replay.
        var maps = Enumerable.Range(0, battles).Select(i => (make(i), make(i))).ToArray();
        var opt = new BattleOptions { turns = cap, check = true };
        // Iterations write only to their own slots, so no lock is needed. Other battles run
        // meanwhile, so state leaking between them can show up as a hash that differs on replay.
        Parallel.For(0, battles, i =>
        {
            first[i] = BattleRunner.Run(maps[i].Item1, opt, out errors[i]);
            second[i] = BattleRunner.Run(maps[i].Item2, opt, out _);
        });
        // Indexed by winner; slot 0 counts the battles that reached the turn cap with no winner.
        var wins = new int[8];
        var turns = 0;
        for (var i = 0; i < battles; i++)
        {
            var a = first[i];
            Assert.True(a != null, $"{what} battle {i} refused: {errors[i]}");
            Assert.True(a.aborted == null, $"{what} battle {i}: {a.aborted}");
            Assert.True(a.violations.Count == 0, $"{what} battle {i}: {string.Join("; ", a.violations)}");
            Assert.True(a.winner > 0 || a.turns == cap, $"{what} battle {i} stopped at turn {a.turns} without a winner");
            Assert.Equal(a.commandHash, second[i]!.commandHash);
            Assert.Equal(a.commands, second[i]!.commands);
            wins[a.winner]++;
            turns += a.turns;
        }
        output.WriteLine($"{battles} {what} battles: wins by side 1/2/3/4 {wins[1]}/{wins[2]}/{wins[3]}/{wins[4]}, " +
                         $"capped {wins[0]}, mean turns {turns / (double)battles:0.0}");
    }
}
