namespace Kiro;

/// <summary>
/// A command-line word a scene takes: a bare flag ("--probe"), or a flag with a value after it
/// ("--seed N"), which may be left out when <see cref="ValueOptional"/>. Scenes declare theirs and
/// the launcher refuses every word no declaration covers, so a new option needs only declaring.
/// </summary>
public sealed record LaunchOption(string Name, string? Value = null, bool ValueOptional = false)
{
    /// <summary>Why the words cannot be taken (an undeclared word, a missing value), or null when every one is declared.</summary>
    public static string? FindUnknown(IReadOnlyList<string> words, IEnumerable<LaunchOption> declared)
    {
        var byName = new Dictionary<string, LaunchOption>(StringComparer.Ordinal);
        foreach (var o in declared) byName.TryAdd(o.Name, o);
        for (var i = 0; i < words.Count; i++)
        {
            var w = words[i];
            if (!byName.TryGetValue(w, out var o))
                return w.StartsWith('-') ? "unknown option " + w : "unknown argument '" + w + "'";
            if (o.Value == null) continue;
            if (i + 1 < words.Count && !words[i + 1].StartsWith("--", StringComparison.Ordinal)) i++;
            else if (!o.ValueOptional) return w + " needs " + o.Value;
        }
        return null;
    }
}
