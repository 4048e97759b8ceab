using Kiro;

/// <summary>Screen tests share class-wide state (schemes, registry, input lock, log sink): run them one at a time.</summary>
[CollectionDefinition(ScreenFixture.Name, DisableParallelization = true)]
public class ScreenFixture
{
    public const string Name = "Screen statics";
}

/// <summary>Records log lines for the life of a test.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(LogLevel Level, string Text)> Lines = new();

    public LogCapture() => Log.SetSink((l, m) => { lock (Lines) Lines.Add((l, m)); });

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    public void Dispose() => Log.SetSink(null);
}
