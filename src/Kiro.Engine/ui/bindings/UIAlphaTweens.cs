namespace Kiro.UI;

/// <summary>
/// Alpha tweens that know the UI toolkit: the object's canvas group, else its UI graphic.
/// They behave as their base classes and can stand wherever those are looked up.
/// </summary>
public class UITweenAlpha : TweenAlpha
{
    private CanvasGroup? group;
    private Graphic? uiGraphic;

    public override void CaptureFrom()
    {
        base.CaptureFrom();
        group = GameObject.GetComponent<CanvasGroup>();
        if (group == null) uiGraphic = GameObject.GetComponent<Graphic>();
    }

    internal float CurrentAlpha() =>
        group != null ? group.Alpha : uiGraphic != null ? uiGraphic.Color.a : 1f;

    internal void SetAlpha(float a)
    {
        if (group != null) group.Alpha = a;
        else if (uiGraphic != null) uiGraphic.Color = uiGraphic.Color with { a = a };
    }

    public override void OnSetValue(float par) => SetAlpha(from * (1 - par) + to * par);
}

/// <summary>As <see cref="UITweenAlpha"/>, starting from the alpha the object has when it is played.</summary>
public class UITweenAlphaTo : TweenAlphaTo
{
    private CanvasGroup? group;
    private Graphic? uiGraphic;

    public override void CaptureFrom()
    {
        group = GameObject.GetComponent<CanvasGroup>();
        if (group == null) uiGraphic = GameObject.GetComponent<Graphic>();
        from = CurrentAlpha();
    }

    private float CurrentAlpha() =>
        group != null ? group.Alpha : uiGraphic != null ? uiGraphic.Color.a : 1f;

    public override void OnSetValue(float par)
    {
        if (par == 0 && timeDelta > 0)
        {
            from = CurrentAlpha();
            return;
        }
        var a = from * (1 - par) + to * par;
        if (group != null) group.Alpha = a;
        else if (uiGraphic != null) uiGraphic.Color = uiGraphic.Color with { a = a };
    }
}
