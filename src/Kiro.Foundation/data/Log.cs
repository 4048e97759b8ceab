namespace Kiro;

public enum LogLevel { Information, Warning, Error }

/// <summary>
/// The class-wide debug log. Every fixed message goes through here; the game writes to
/// standard error, tests swap in a sink that records the lines.
/// </summary>
public static class Log
{
    public delegate void Sink(LogLevel level, string message);

    private static Sink _sink = WriteToStdErr;

    /// <summary>Lowest level that reaches the sink (a program may raise it to drop information lines); captures take every level.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Information;

    public static void SetSink(Sink? sink) => _sink = sink ?? WriteToStdErr;

    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Info(string message) => Write(LogLevel.Information, message);

    public static void Write(LogLevel level, string message)
    {
        var capture = _capture.Value;
        if (capture != null)
        {
            capture.Add(level, message);
            return;
        }
        if (level < MinimumLevel) return;
        _sink(level, message);
    }

    private static readonly AsyncLocal<LogCapture?> _capture = new();

    /// <summary>
    /// Records every line written by the calling flow (and tasks it starts) until disposed, at all
    /// levels; other threads keep writing to the sink. Lets tests that run side by side assert lines.
    /// </summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(_capture.Value);
        _capture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        if (_capture.Value == capture) _capture.Value = capture.Outer;
    }

    private static void WriteToStdErr(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Error => "E", LogLevel.Warning => "W", _ => "I" };
        Console.Error.WriteLine($"[{tag}] {message}");
    }
}

/// <summary>Lines recorded by <see cref="Log.Capture"/>.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    internal LogCapture(LogCapture? outer) => Outer = outer;

    internal LogCapture? Outer { get; }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_lines) return _lines.ToList(); }
    }

    public IReadOnlyList<string> Messages => Lines.Select(l => l.Message).ToList();

    internal void Add(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public void Dispose() => Log.EndCapture(this);
}
