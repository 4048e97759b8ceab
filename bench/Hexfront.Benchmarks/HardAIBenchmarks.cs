using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Kiro;
using Kiro.Utility;

/// <summary>
/// The hard level's thinking on the AIBenchmarks position: the 40 x 40 stress map, 60 units a side,
/// both armies hard from the first turn. FullTurn is one whole turn of side 1; TimedSteps runs the
/// same turn and prints the distribution of single ThinkAI steps and the whole turn's time, and the
/// slowest steps with what they worked on and the collections and JIT time within them.
/// Run: dotnet run -c Release --project bench/Hexfront.Benchmarks -- --filter '*HardAIBenchmarks*'
/// </summary>
[MemoryDiagnoser, MedianColumn, MaxColumn]
[InvocationCount(1)]
[Config(typeof(LoopsOptimized))]
public class HardAIBenchmarks
{
    /// <summary>The game runs the core compiled ahead of time, so its loop methods start optimized and
    /// never wait mid-turn for an on-stack replacement (10-18 ms for the buy phase and the turn change
    /// under the JIT). Here methods with loops are compiled optimized at their first call, in the
    /// pilot runs. In-process runs (bench/scripts/hard-bench.sh, on the ahead-of-time build) keep the
    /// runtime as it is.</summary>
    private sealed class LoopsOptimized : ManualConfig
    {
        public LoopsOptimized()
        {
            if (Environment.GetCommandLineArgs().Any(a => a.Equals("--inProcess", StringComparison.OrdinalIgnoreCase))) return;
            AddJob(Job.Default.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TC_QuickJitForLoops", "0")));
        }
    }

    [Params(1, 8)]
    public int Turn;

    private JsonDict snapshot = null!;
    private GameData gd = null!;
    private readonly List<List<StepTiming>> stepRuns = new();
    private readonly List<double> turnRuns = new();

    [GlobalSetup]
    public void Setup()
    {
        var master = JsonReader.Parse(TextResource.Load("Data/masterJson")) as JsonDict
                     ?? throw new InvalidOperationException("master data missing");
        if (!GameData.SetMasterData(master)) throw new InvalidOperationException(GameData.MasterError);
        var g = Fresh(AIBenchMap.Build(60), true);
        while (g.crntTurn < Turn || g.crntSide != 1)
        {
            if (g.m_armys.Count(a => a.active) <= 1) throw new InvalidOperationException("battle over before turn " + Turn);
            g.m_armys[g.crntSide].ThinkAI();
            g.m_command.Clear();
        }
        snapshot = g.CreateContinueData();
    }

    [IterationSetup]
    public void Load() => gd = Fresh(snapshot, false);

    [Benchmark]
    public int FullTurn()
    {
        var steps = 0;
        var army = gd.m_armys[1];
        while (gd.crntSide == 1) { army.ThinkAI(); steps++; }
        return steps;
    }

    [Benchmark]
    public int TimedSteps()
    {
        var steps = 0;
        var army = gd.m_armys[1];
        var run = new List<StepTiming>();
        stepRuns.Add(run);
        var t0 = Stopwatch.GetTimestamp();
        while (gd.crntSide == 1)
        {
            run.Add(StepTiming.Measure(gd, army));
            steps++;
        }
        turnRuns.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        return steps;
    }

    [GlobalCleanup]
    public void Report()
    {
        // The later half of the runs: the first ones are the pilot and warm-up with cold code.
        var later = stepRuns.Skip(stepRuns.Count / 2).ToList();
        var slowest = later.SelectMany(r => r).OrderByDescending(v => v.ms).Take(5).ToList();
        var steps = later.SelectMany(r => r).Select(v => v.ms).OrderBy(v => v).ToList();
        var turns = turnRuns.Skip(turnRuns.Count / 2).OrderBy(v => v).ToList();
        stepRuns.Clear();
        turnRuns.Clear();
        if (steps.Count == 0) return;
        double At(List<double> l, double q) => l[Math.Min(l.Count - 1, (int)(q * l.Count))];
        Console.WriteLine($"// hard AI steps (turn {Turn}): n={steps.Count} median={At(steps, 0.5):0.000} ms p99={At(steps, 0.99):0.000} ms " +
                          $"max={steps[^1]:0.000} ms; whole turn: median={At(turns, 0.5):0.000} ms max={turns[^1]:0.000} ms");
        foreach (var v in slowest)
            Console.WriteLine($"//   slow step: {v.kind} {v.unit} {v.ms:0.000} ms (processor {v.cpuMs:0.000} ms), collections {v.gcs} (gen2 {v.gen2}), JIT {v.jitMs:0.000} ms");
    }

    private static GameData Fresh(JsonDict map, bool start)
    {
        var g = new GameData();
        if (!g.Load(map, false, 0)) throw new InvalidOperationException(g.LastError);
        for (var s = 1; s < g.m_armys.Length; s++)
        {
            g.m_armys[s].mode = 2;
            g.m_armys[s].aiLevel = AILevel.Hard;
        }
        if (start)
        {
            g.crntSide = g.m_armys.Length - 1;
            g.ChangeTurn();
        }
        else g.m_armys[g.crntSide].ChangeTurn();
        g.m_command.Clear();
        return g;
    }
}
