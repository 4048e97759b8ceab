namespace Kiro;

// The counted input lock shared by all managers: every lock is matched by an unlock.
public partial class ViewControllerManager
{
    /// <summary>The UI input handler switched off while the counter is above 0; found lazily.</summary>
    public static Kiro.UI.EventSystem? inputModule;

    private static Kiro.UI.EventSystem? FindInputModule()
    {
        // Re-found when the scene was replaced or the handler destroyed.
        if (inputModule == null || inputModule.IsDestroyed || inputModule != Kiro.UI.EventSystem.Current)
            inputModule = Kiro.UI.EventSystem.Current;
        return inputModule;
    }

    public static void SetEventSystemEnabled(bool enabled)
    {
        if (!enabled)
        {
            if (eventSystemCounter == 0)
            {
                var m = FindInputModule();
                if (m != null) m.Enabled = false;
            }
            eventSystemCounter++;
            return;
        }
        eventSystemCounter--;
        if (eventSystemCounter > 0) return;
        if (eventSystemCounter < 0) eventSystemCounter = 0;
        var module = FindInputModule();
        if (module != null) module.Enabled = true;
    }

    public static void StartTrans() => SetEventSystemEnabled(false);
    public static void EndTrans() => SetEventSystemEnabled(true);
    public static bool IsEventSystemEnabled() => eventSystemCounter == 0;

    public static void ForceTransitionInputUnlock()
    {
        var m = FindInputModule();
        if (m != null) m.Enabled = true;
        eventSystemCounter = 0;
    }
}
