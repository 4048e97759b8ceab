using Kiro;
using Kiro.UI;

/// <summary>The sound switch; the stored "MuteOption" (0 sound on, 1 muted) sets the master volume.</summary>
public partial class MuteButton : Component
{
    public const string MuteKey = "MuteOption";

    public Image? buttonImage;
    public Sprite? muteOnImage, muteOffImage;
    /// <summary>The switch's label, "sound off" or "sound on".</summary>
    public BindingText? label;
    public bool isMute;

    protected override void OnEnable()
    {
        isMute = StoredOptions.GetInt(MuteKey, 0) != 0;
        SetMute();
    }

    public void SetMute()
    {
        if (buttonImage != null) buttonImage.Sprite = isMute ? muteOnImage : muteOffImage;
        label?.SetTextId(isMute ? "MES_SOUND_OFF" : "MES_SOUND_ON");
        Audio.MasterVolume = isMute ? 0f : 1f;
    }

    public void OnMute()
    {
        isMute = !isMute;
        StoredOptions.SetInt(MuteKey, isMute ? 1 : 0);
        SetMute();
        AudioScript.Play("SE_click", 0); // heard only when the switch turned the sound on
    }

    /// <summary>Applies the stored mute option to the whole game's sound.</summary>
    public static void SetCurrentMute() => Audio.MasterVolume = StoredOptions.GetInt(MuteKey, 0) != 0 ? 0f : 1f;
}
