using System.Globalization;
using static Kiro.TweenAccess;

namespace Kiro.UI;

/// <summary>Counts a number shown in the first text on the object or below it, written with <see cref="format"/>.</summary>
public class TweenCounterText : Tween
{
    public string format = "F0";
    public float from, to;
    public Component? text;

    public override void CaptureFrom() => text = FindTextInChildren(GameObject);

    public override void OnSetValue(float par)
    {
        if (text == null) return;
        var v = Lerp(from, to, par);
        string s;
        try { s = v.ToString(format, CultureInfo.InvariantCulture); }
        catch (FormatException) { s = v.ToString("F0", CultureInfo.InvariantCulture); }
        SetText(text, s);
    }
}
