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

    /// <summary>Lowest level that reaches the sink; information lines are dropped by default in the game.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Information;

    public static void SetSink(Sink? sink) => _sink = sink ?? WriteToStdErr;

    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Info(string message) => Write(LogLevel.Information, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        _sink(level, message);
    }

    private static void WriteToStdErr(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Error => "E", LogLevel.Warning => "W", _ => "I" };
        Console.Error.WriteLine($"[{tag}] {message}");
    }
}
