using Kiro;

/// <summary>Routes the debug log into a list for the lifetime of the returned scope.</summary>
internal static class LogCapture
{
    private static readonly object Gate = new();

    public static IDisposable Into(List<string> lines)
    {
        Monitor.Enter(Gate);
        Log.SetSink((_, m) => { lock (lines) lines.Add(m); });
        return new Scope();
    }

    private sealed class Scope : IDisposable
    {
        public void Dispose()
        {
            Log.SetSink(null);
            Monitor.Exit(Gate);
        }
    }
}
