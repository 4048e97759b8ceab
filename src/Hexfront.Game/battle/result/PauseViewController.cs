using System.Globalization;
using Kiro;
using Kiro.UI;
using Kiro.Utility;

/// <summary>
/// The pause dialog of a battle ("menu://push.dialog/Pause"): the mission's star conditions,
/// resume, settings, restart and giving up (after a confirmation). Arguments: "mission",
/// "mapData" (the battle's <see cref="MapData"/>), "star3" and "star2" (the turn limits for three
/// and two stars; a limit the mission does not have is left out). Results sent: "Restart", "Suspend".
/// </summary>
public sealed class PauseViewController : TweenViewController, IPointerClickHandler
{
    public Text? missionInfo;

    public override void NotificationStackEntry() => Fill();

    public override void OnNestedFocusChanged(bool setfocus, ViewController? nextOrPrevVC)
    {
        // Again on every return, so a language changed in the settings shows at once.
        if (setfocus) Fill();
    }

    private void Fill()
    {
        if (missionInfo == null) return;
        var holder = missionInfo.Transform.Parent?.GameObject ?? missionInfo.GameObject;
        var map = args != null && args.TryGetValue("mapData", out var m) ? m as MapData : null;
        if (map == null || map.Seed != 0)
        {
            holder.SetActive(false);
            return;
        }
        holder.SetActive(true);
        missionInfo.Value = MissionInfoText(map.Title, Limit("star3"), Limit("star2"));
    }

    // A limit the mission lacks (absent, not a number or not a turn) gives no line.
    private int Limit(string key) => args != null && args.TryGetValue(key, out var v) && v != null ? JsonOperation.objectToInt(v, 0) : 0;

    /// <summary>
    /// The title and one line per star rank; a rank whose turn limit is 0 or less is left out, as the
    /// star count can never reach it. Spaces do not break.
    /// </summary>
    public static string MissionInfoText(string title, int star3, int star2)
    {
        var s = "<size=40>" + title + "</size>";
        if (star3 > 0) s += "\n  \uE010\uE010\uE010 : " + Format("MES_VICTORYTURN", star3);
        if (star2 > 0) s += "\n  \uE010\uE010\uE011 : " + Format("MES_VICTORYTURN", star2);
        s += "\n  \uE010\uE011\uE011 : " + TextData.Text("MES_VICTORY");
        return s.Replace(' ', '\u00A0');
    }

    private static string Format(string key, int value) =>
        string.Format(CultureInfo.InvariantCulture, TextData.Text(key), value);

    public void OnResume() => OnBack();

    public void OnPointerClick(PointerEventData eventData) => OnBack();

    public void OnSettings()
    {
        AudioScript.Play("SE_click", 0);
        UrlScheme.Open("menu://push.dialog/Settings");
    }

    public void OnRestart()
    {
        SendResult("Restart");
        PopViewController();
    }

    public void OnExit()
    {
        AudioScript.Play("SE_click", 0);
        manager?.PushChildViewController("Dialog", new JsonDict
        {
            ["message"] = TextData.Text("MES_CONFSUSPEND"),
            ["oktext"] = TextData.Text("MES_SUSPEND"),
            ["okaction"] = (Action)Suspend,
        });
    }

    private void Suspend()
    {
        SendResult("Suspend");
        PopViewController();
    }
}
