using Xunit.Abstractions;

/// <summary>Whole battles between computer armies on varied maps, invariants on.</summary>
public class AISoakTests
{
    private readonly ITestOutputHelper output;
    public AISoakTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void WholeBattlesEndCleanlyAndReplayIdentically()
    {
        AIWorld.UseMaster();
        const int battles = 32;
        var first = new BattleReport?[battles];
        var second = new BattleReport?[battles];
        var errors = new string?[battles];
        var opt = new BattleOptions { turns = 40, check = true };
        Parallel.For(0, battles, i =>
        {
            first[i] = BattleRunner.Run(AISoakMaps.Make(i), opt, out errors[i]);
            second[i] = BattleRunner.Run(AISoakMaps.Make(i), opt, out _);
        });
        var wins = new int[4];
        var turns = 0;
        for (var i = 0; i < battles; i++)
        {
            var a = first[i];
            Assert.True(a != null, $"battle {i} refused: {errors[i]}");
            Assert.True(a.aborted == null, $"battle {i}: {a.aborted}");
            Assert.True(a.violations.Count == 0, $"battle {i}: {string.Join("; ", a.violations)}");
            Assert.True(a.winner > 0 || a.turns == opt.turns, $"battle {i} stopped at turn {a.turns} without a winner");
            Assert.Equal(a.commandHash, second[i]!.commandHash);
            Assert.Equal(a.commands, second[i]!.commands);
            wins[a.winner]++;
            turns += a.turns;
        }
        output.WriteLine($"{battles} battles: wins by side 1/2/3 {wins[1]}/{wins[2]}/{wins[3]}, capped {wins[0]}, mean turns {turns / (double)battles:0.0}");
    }
}
