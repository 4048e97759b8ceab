using Kiro.UI;

namespace Kiro;

/// <summary>Text chosen by the device language from a list in the template; retried each frame while none matches.</summary>
public class BindingLocalizationText : Kiro.UI.Binding
{
    public sealed class Entry
    {
        public string lang = "";
        public string text = "";
    }

    public readonly List<Entry> localizationTexts = new();
    public Text? uitext;

    public override bool OnBinding()
    {
        uitext ??= GetComponent<Text>();
        var lang = Device.Language;
        foreach (var e in localizationTexts)
        {
            if (e.lang != lang) continue;
            if (uitext != null) uitext.Value = e.text;
            return true;
        }
        return false;
    }
}

/// <summary>Picture chosen by the device language; retried like the text.</summary>
public class BindingLocalizationImage : Kiro.UI.Binding
{
    public sealed class Entry
    {
        public string lang = "";
        public Sprite? sprite;
    }

    public readonly List<Entry> localizationImages = new();
    public Image? uiimage;

    public override bool OnBinding()
    {
        uiimage ??= GetComponent<Image>();
        var lang = Device.Language;
        foreach (var e in localizationImages)
        {
            if (e.lang != lang) continue;
            if (uiimage != null) uiimage.Sprite = e.sprite;
            return true;
        }
        return false;
    }
}

/// <summary>Logs its visibility events and does nothing else.</summary>
public class BindingDelayImage : Component
{
    protected override void Awake() => Log.Info("OnAwake");
    public void OnBecameVisible() => Log.Info("OnBecameVisible");
    public void OnBecameInvisible() => Log.Info("OnBecameInvisible");
}
