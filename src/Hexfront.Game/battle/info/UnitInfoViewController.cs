using Kiro;
using Kiro.UI;
using Kiro.Utility;

/// <summary>
/// The full page of a unit kind ("menu://push.dialog/UnitInfo"): its figures, what it can attack
/// and how hard, what it builds, repairs, supplies and carries, and its movement cost on every
/// terrain, beside its turning model. Arguments: "Unit" (a <see cref="Unit"/> or a
/// <see cref="UnitInfo"/>) and "Color" (army colour index, default 0).
/// </summary>
public sealed class UnitInfoViewController : TweenViewController, IPointerClickHandler
{
    public UIModelView? iconBase;
    public Text? infoText;
    public Unit? unit;
    public UnitInfo? info;
    public bool updatelayout;

    public override void NotificationStackEntry()
    {
        var arg = args != null && args.TryGetValue("Unit", out var v) ? v : null;
        switch (arg)
        {
            case Unit u:
                unit = u;
                info = u.info;
                break;
            case UnitInfo i:
                unit = null;
                info = i;
                break;
            default:
                return;
        }
        var color = JsonOperation.getInt(args, "Color", 0);
        if (iconBase != null) DummyUnit.Show(iconBase, info, color, unit?.lv ?? 3);
        if (infoText != null) infoText.Value = UnitInfoTexts.PageText(info, unit);
    }

    protected override void Update()
    {
        // Our layout runs every frame; the flag only records that the page has been laid out once.
        updatelayout = true;
    }

    public void OnClose() => OnBack();

    public void OnPointerClick(PointerEventData eventData) => OnBack();
}
