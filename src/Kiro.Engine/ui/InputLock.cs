namespace Kiro.UI;

/// <summary>
/// The counted switch of UI input: every lock is matched by an unlock, and the event system runs
/// only while no lock is held. Unlocking more often than locking leaves the count at 0.
/// </summary>
public static class InputLock
{
    [ThreadStatic] private static int _count;
    [ThreadStatic] private static EngineState? _owner;

    private static ref int Count
    {
        get
        {
            if (_owner != EngineState.Current) { _owner = EngineState.Current; _count = 0; }
            return ref _count;
        }
    }

    public static int Locks => Count;
    public static bool IsEnabled => Count == 0;

    /// <summary>false takes a lock (the first one switches the event system off); true releases one.</summary>
    public static void SetEnabled(bool enabled)
    {
        ref var c = ref Count;
        if (!enabled)
        {
            if (c == 0) Switch(false);
            c++;
            return;
        }
        c--;
        if (c > 0) return;
        if (c < 0) c = 0;
        Switch(true);
    }

    /// <summary>Drops every lock at once and switches input on.</summary>
    public static void ForceUnlock()
    {
        Count = 0;
        Switch(true);
    }

    private static void Switch(bool on)
    {
        var es = EventSystem.Current;
        if (es != null) es.Enabled = on;
    }
}
