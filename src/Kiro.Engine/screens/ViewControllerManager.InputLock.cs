namespace Kiro;

// The counted input lock shared by all managers: every lock is matched by an unlock. It is the
// UI toolkit's one counter, so screens and scripted sequences never fight over the event system.
public partial class ViewControllerManager
{
    /// <summary>Outstanding requests to block UI input.</summary>
    public static int eventSystemCounter => Kiro.UI.InputLock.Locks;

    /// <summary>The UI input handler that is switched off while the counter is above 0.</summary>
    public static Kiro.UI.EventSystem? inputModule => Kiro.UI.EventSystem.Current;

    public static void SetEventSystemEnabled(bool enabled) => Kiro.UI.InputLock.SetEnabled(enabled);
    public static void StartTrans() => SetEventSystemEnabled(false);
    public static void EndTrans() => SetEventSystemEnabled(true);
    public static bool IsEventSystemEnabled() => Kiro.UI.InputLock.IsEnabled;
    public static void ForceTransitionInputUnlock() => Kiro.UI.InputLock.ForceUnlock();
}
