using Kiro.UI;

namespace Kiro;

/// <summary>Shows the text of a text key in the current language; an empty key takes the template text as the key.</summary>
public class BindingText : Kiro.UI.Binding
{
    public Text? uitext;
    public string textId = "";

    public override bool OnBinding()
    {
        uitext ??= GetComponent<Text>();
        if (uitext == null) return false;
        if (string.IsNullOrEmpty(textId)) textId = uitext.Value;
        uitext.Value = TextKeys.Text(textId);
        return true;
    }

    public void SetTextId(string textid)
    {
        textId = textid ?? "";
        OnBinding();
    }

    /// <summary>Every text-key binding under <paramref name="root"/>, switched-off ones included, reads its text again.</summary>
    public static void RebindAll(GameObject root)
    {
        var all = new List<BindingText>();
        root.GetComponentsInChildren(all, true);
        foreach (var b in all) b.OnBinding();
    }
}
