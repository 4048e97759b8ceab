using Kiro;

/// <summary>Connects the engine's hooks to the game's services once the window (or a headless engine) is up.</summary>
public static class GameServices
{
    public static void Install()
    {
        GameSounds.EnsureRegistered();
        Tween.PlaySound = id => AudioScript.Play(id, 0);
    }
}
