using System.Globalization;
using System.Text;

/// <summary>What one army did in a headless battle.</summary>
public sealed class ArmyReport
{
    public int side;
    public int bought;
    public int lost;
    public int gold;
    /// <summary>Aircraft that crashed at a turn start for want of fuel.</summary>
    public int fuelLost;
    /// <summary>Units bought, by unit id, in the order of the first purchase of each kind.</summary>
    public readonly Dictionary<string, int> boughtKinds = new();
}

/// <summary>Outcome of a headless battle; timings are measured only, decisions never see them.</summary>
public sealed class BattleReport
{
    /// <summary>The winning side, or 0 when the turn cap was reached first.</summary>
    public int winner;
    public int turns;
    public readonly List<ArmyReport> armies = new();
    public int steps;
    public double stepMaxMs;
    public double turnMedianMs;
    /// <summary>FNV-1a 64 over the whole command stream in order.</summary>
    public ulong commandHash;
    public int commands;
    /// <summary>Broken invariants (only collected with checks on), first ones only.</summary>
    public readonly List<string> violations = new();
    /// <summary>Set when the battle had to be stopped (a turn that would not end).</summary>
    public string? aborted;

    public string HashText => commandHash.ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>One JSON object on one line.</summary>
    public string ToJson(bool withViolations)
    {
        var sb = new StringBuilder();
        var ci = CultureInfo.InvariantCulture;
        sb.Append("{\"winner\":").Append(winner.ToString(ci));
        sb.Append(",\"turns\":").Append(turns.ToString(ci));
        sb.Append(",\"armies\":[");
        for (var i = 0; i < armies.Count; i++)
        {
            var a = armies[i];
            if (i > 0) sb.Append(',');
            sb.Append("{\"side\":").Append(a.side.ToString(ci))
              .Append(",\"bought\":").Append(a.bought.ToString(ci))
              .Append(",\"lost\":").Append(a.lost.ToString(ci))
              .Append(",\"gold\":").Append(a.gold.ToString(ci))
              .Append(",\"fuelLost\":").Append(a.fuelLost.ToString(ci))
              .Append(",\"boughtKinds\":{");
            var first = true;
            foreach (var (kind, count) in a.boughtKinds)
            {
                if (!first) sb.Append(',');
                first = false;
                AppendString(sb, kind);
                sb.Append(':').Append(count.ToString(ci));
            }
            sb.Append("}}");
        }
        sb.Append("],\"steps\":").Append(steps.ToString(ci));
        sb.Append(",\"commands\":").Append(commands.ToString(ci));
        sb.Append(",\"stepMaxMs\":").Append(stepMaxMs.ToString("0.###", ci));
        sb.Append(",\"turnMedianMs\":").Append(turnMedianMs.ToString("0.###", ci));
        sb.Append(",\"commandHash\":\"").Append(HashText).Append('"');
        if (withViolations)
        {
            sb.Append(",\"violations\":[");
            for (var i = 0; i < violations.Count; i++)
            {
                if (i > 0) sb.Append(',');
                AppendString(sb, violations[i]);
            }
            sb.Append(']');
        }
        if (aborted != null)
        {
            sb.Append(",\"aborted\":");
            AppendString(sb, aborted);
        }
        sb.Append('}');
        return sb.ToString();
    }

    private static void AppendString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            if (c == '"' || c == '\\') sb.Append('\\').Append(c);
            else if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        sb.Append('"');
    }
}
