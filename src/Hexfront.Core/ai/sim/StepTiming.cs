using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

/// <summary>One computer step of a headless battle as measured: what it worked on, how long it took
/// by the clock and on the processor (a busy machine may take the processor away mid-step), and
/// the collections and JIT compilation that fell into it (to tell real work from the runtime's).</summary>
public readonly record struct StepTiming(int turn, int side, string kind, string unit, double ms, double cpuMs, int gcs, int gen2, double jitMs)
{
    public const string Header = "turn\tside\tkind\tunit\tms\tcpuMs\tgcs\tgen2\tjitMs";

    public string ToLine() => string.Create(CultureInfo.InvariantCulture,
        $"{turn}\t{side}\t{kind}\t{unit}\t{ms:0.000}\t{cpuMs:0.000}\t{gcs}\t{gen2}\t{jitMs:0.000}");

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long sec;
        public long nsec;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec value);

    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID
    private static bool noCpuClock = !OperatingSystem.IsLinux();

    /// <summary>Processor time of the calling thread in milliseconds; NaN where it cannot be read.</summary>
    private static double ThreadCpuMs()
    {
        if (noCpuClock) return double.NaN;
        try
        {
            if (ClockGetTime(ThreadCpuClock, out var t) == 0) return t.sec * 1000.0 + t.nsec / 1e6;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        noCpuClock = true;
        return double.NaN;
    }

    /// <summary>Runs one ThinkAI step of the army and measures it.</summary>
    internal static StepTiming Measure(GameData gd, Army army)
    {
        var (kind, unit) = Peek(gd, army);
        var turn = gd.crntTurn;
        var side = army.side;
        var gc0 = GC.CollectionCount(0);
        var gc2 = GC.CollectionCount(2);
        var jit0 = System.Runtime.JitInfo.GetCompilationTime(true);
        var cpu0 = ThreadCpuMs();
        var t0 = Stopwatch.GetTimestamp();
        army.ThinkAI();
        var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var cpu = ThreadCpuMs() - cpu0;
        var jit = (System.Runtime.JitInfo.GetCompilationTime(true) - jit0).TotalMilliseconds;
        // A plan step that left only the plan marker behind did a share of the plan's work (the
        // hard level spreads it over a few steps); the plan proper is the step that fills the queue.
        if (kind == "plan" && army.stepUnit.Count == 1 && army.stepUnit.Peek() == (int)Army.AIPhase.Planning) kind = "planpart";
        return new StepTiming(turn, side, kind, unit, ms, cpu, GC.CollectionCount(0) - gc0, GC.CollectionCount(2) - gc2, jit);
    }

    /// <summary>What the next step will work on, read from the queue as the driver will take it
    /// (without taking anything off it).</summary>
    private static (string kind, string unit) Peek(GameData gd, Army army)
    {
        var units = gd.m_units;
        foreach (var e in army.stepUnit)
        {
            if (e < 0)
                return ((Army.AIPhase)e switch
                {
                    Army.AIPhase.Planning => "plan",
                    Army.AIPhase.Buy => "buy",
                    Army.AIPhase.LvUp => "lvup",
                    _ => "end",
                }, "-");
            if (e >= units.Count) continue;
            var u = units[e];
            if (!u.enable || u.end || u.parentId >= 0) continue;
            if (!army.plans.TryGetValue(e, out var p)) return ("none", u.info.id);
            if (p.buyIndex == 999) return ("levelup", u.info.id);
            if (p.buyIndex >= 0) return ("purchase", u.info.id);
            if (p.carryId >= 0) return ("board", u.info.id);
            if (p.intoId >= 0) return ("carry", u.info.id);
            if (p.targetId < 0 || p.targetId >= units.Count) return ("idle", u.info.id);
            return (units[p.targetId].side == army.side ? "friend" : "attack", u.info.id);
        }
        return ("end", "-");
    }
}
