using Kiro;

/// <summary>The sound switch; the stored "MuteOption" (0 sound on, 1 muted) sets the master volume.</summary>
public partial class MuteButton : Component
{
    public const string MuteKey = "MuteOption";

    /// <summary>Applies the stored mute option to the whole game's sound.</summary>
    public static void SetCurrentMute() => Audio.MasterVolume = StoredOptions.GetInt(MuteKey, 0) != 0 ? 0f : 1f;
}
