using System.Diagnostics;
using System.Globalization;

/// <summary>One computer step of a headless battle as measured: what it worked on, how long it took,
/// and the collections and JIT compilation that fell into it (to tell real work from the runtime's).</summary>
public readonly record struct StepTiming(int turn, int side, string kind, string unit, double ms, int gcs, int gen2, double jitMs)
{
    public const string Header = "turn\tside\tkind\tunit\tms\tgcs\tgen2\tjitMs";

    public string ToLine() => string.Create(CultureInfo.InvariantCulture,
        $"{turn}\t{side}\t{kind}\t{unit}\t{ms:0.000}\t{gcs}\t{gen2}\t{jitMs:0.000}");

    /// <summary>Runs one ThinkAI step of the army and measures it.</summary>
    internal static StepTiming Measure(GameData gd, Army army)
    {
        var (kind, unit) = Peek(gd, army);
        var turn = gd.crntTurn;
        var side = army.side;
        var gc0 = GC.CollectionCount(0);
        var gc2 = GC.CollectionCount(2);
        var jit0 = System.Runtime.JitInfo.GetCompilationTime(true);
        var t0 = Stopwatch.GetTimestamp();
        army.ThinkAI();
        var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var jit = (System.Runtime.JitInfo.GetCompilationTime(true) - jit0).TotalMilliseconds;
        // A plan step that left only the plan marker behind did a share of the plan's work (the
        // hard level spreads it over a few steps); the plan proper is the step that fills the queue.
        if (kind == "plan" && army.stepUnit.Count == 1 && army.stepUnit.Peek() == (int)Army.AIPhase.Planning) kind = "planpart";
        return new StepTiming(turn, side, kind, unit, ms, GC.CollectionCount(0) - gc0, GC.CollectionCount(2) - gc2, jit);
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
