using Kiro.UI;
using Kiro.Utility;

namespace Kiro;

/// <summary>
/// A message box: body text, an OK button shown only when an "okaction" is given, and a cancel
/// button. OK runs the action and leaves closing to it; cancel and a tap on the background are Back.
/// </summary>
public class DialogViewController : TweenViewController, IPointerClickHandler
{
    public Text? message;
    public Text? oktext;
    public Text? canceltext;

    protected override void Start()
    {
        base.Start();
        Fill();
    }

    private void Fill()
    {
        if (message != null)
        {
            message.Value = JsonOperation.getString(args, "message", "");
            if (JsonOperation.getBool(args, "messageshadow", false))
                message.GameObject.AddComponent<Shadow>(s => s.effectDistance = new System.Numerics.Vector2(2, -2));
        }
        if (args != null && args.ContainsKey("okaction"))
        {
            if (oktext != null) oktext.Value = JsonOperation.getString(args, "oktext", "");
        }
        else
        {
            oktext?.Transform.Parent?.GameObject.SetActive(false);
        }
        if (canceltext != null)
            canceltext.Value = args != null && args.TryGetValue("canceltext", out var c) && c != null
                ? c.ToString() ?? ""
                : TextKeys.Text("MES_CANCEL");
    }

    /// <summary>Runs the "okaction" callback; the callback decides whether the box closes.</summary>
    public void OnOk()
    {
        if (args != null && args.TryGetValue("okaction", out var a) && a is Action act) act();
    }

    public void OnCancel() => OnBack();

    public void OnPointerClick(PointerEventData eventData) => OnBack();
}
