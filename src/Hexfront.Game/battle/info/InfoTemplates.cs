/*
 * Builds two UI trees in code: the unit panel, which BuildPanel creates under a given parent and
 * returns switched off, and the unit page, whose builder Register hands to the asset registry
 * under a path. Both put a ModelBox beside a text, with a row of buttons below, and store the
 * parts that change later in fields of the dialog or page component. That component is therefore
 * added before the parts are made. The panel also gets four sleeping tweens, found by label when
 * it is shown or hidden; nothing here starts them.
 */
using System.Numerics;
using Kiro;
using Kiro.UI;

/// <summary>
/// Layouts of the unit panel (placed by the battle screen in its own layout) and of the unit
/// page template "Prefabs/Menu/UnitInfo".
/// </summary>
public static class InfoTemplates
{
    /// <summary>
    /// Only the starting width: the size fitter in BuildPanel replaces it with the width the
    /// content asks for.
    /// </summary>
    public const float PanelWidth = 560;
    public const float ModelSize = 150;
    public const float MinBodyWidth = 400;
    /// <summary>The panel's resting place: top left, under the header, clear of the footer and the buy list.</summary>
    public static readonly Vector2 PanelPosition = new(14, -72);

    /// <summary>
    /// Hands over the method itself without calling it, so the page's texts are looked up when
    /// BuildPage runs, not at registration.
    /// </summary>
    public static void Register() => Assets.RegisterTemplate(MenuTemplates.Path + "UnitInfo", BuildPage);

    /// <summary>The unit panel under <paramref name="parent"/>, hidden until something is shown.</summary>
    public static UnitInfoDialog BuildPanel(Transform parent)
    {
        // Anchor and pivot are both the top left corner, so the panel grows right and down as its
        // content changes and that corner stays put. The height of 200 gives way to the fitter
        // too.
        var rt = UITheme.Node("UnitInfoDialog", parent).Place(new Vector2(0, 1), PanelPosition, new Vector2(PanelWidth, 200), new Vector2(0, 1));
        var go = rt.GameObject;
        UITheme.PanelImage(rt, UITheme.Panel, UITheme.Radius, 14);
        go.AddComponent<CanvasGroup>();
        go.AddComponent<ImageRaycastMask>();
        go.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = new Padding(14, 14, 12, 14);
            g.Spacing = 10;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
        });
        // As wide as its lines: a narrow panel hides less of the map.
        go.AddComponent<ContentSizeFitter>(f => { f.VerticalFit = FitMode.PreferredSize; f.HorizontalFit = FitMode.PreferredSize; });
        // Needed before the children: the lines below fill its fields and hook its methods to the
        // buttons.
        var dialog = go.AddComponent<UnitInfoDialog>();

        var body = UITheme.Node("Body", rt.Transform);
        // Keeps the panel from shrinking around short lines: 400 plus 14 padding on each side
        // gives at least 428, and leaves the text 400 - 150 - 14 = 236 beside the model.
        body.GameObject.AddComponent<LayoutElement>(l => l.MinWidth = MinBodyWidth);
        body.GameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 14;
            g.ChildAlignment = TextAnchor.UpperLeft;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
        });
        dialog.modelView = ModelBox(body.Transform, ModelSize);
        var text = UITheme.Node("InfoText", body.Transform);
        text.GameObject.AddComponent<LayoutElement>(l => { l.FlexibleWidth = 1; l.MinHeight = ModelSize; });
        dialog.infoText = UITheme.Label(text, "", 25, UITheme.TextColor);
        dialog.infoText.LineSpacing = 1.08f;
        dialog.infoText.RaycastTarget = false;

        var row = UITheme.Node("Buttons", rt.Transform);
        row.GameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 8;
            g.ChildAlignment = TextAnchor.MiddleLeft;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
        });
        row.GameObject.AddComponent<LayoutElement>(l => l.PreferredHeight = 46);
        var info = PanelButton(row.Transform, "InfoButton", TextData.Text("MES_UNITINFO"), UITheme.Header, 120);
        info.OnClick.AddListener(dialog.OnInfo);
        // Starts without a label, like the sell button; the label object is kept in the dialog so
        // the wording can be set for the unit shown.
        dialog.lvupButton = PanelButton(row.Transform, "LvupButton", "", UITheme.Blue, 230);
        // The cast throws while the panel is being built if the label is of another type than
        // Text.
        dialog.lvupText = (Text)dialog.lvupButton.Label!;
        dialog.lvupButton.OnClick.AddListener(dialog.OnLvup);
        dialog.nextButton = PanelButton(row.Transform, "NextButton", TextData.Text("MES_NEXTUNIT") + " \uE013", UITheme.Header, 120);
        dialog.nextButton.OnClick.AddListener(dialog.OnNext);
        dialog.sellButton = PanelButton(row.Transform, "SellButton", "", UITheme.Red, 230);
        dialog.sellText = (Text)dialog.sellButton.Label!;
        dialog.sellButton.OnClick.AddListener(dialog.OnSell);

        AddShowHide(dialog);
        go.SetActive(false);
        return dialog;
    }

    private static Button PanelButton(Transform parent, string name, string label, Color fill, float width)
    {
        var b = UITheme.Button(parent, name, label, fill, 21);
        // The row may squeeze a button down to 90: four of them with three gaps of 8 need 384,
        // which still fits MinBodyWidth.
        b.GameObject.AddComponent<LayoutElement>(l => { l.PreferredWidth = width; l.MinWidth = 90; l.PreferredHeight = 46; });
        return b;
    }

    /// <summary>A dark rounded box holding a turning model.</summary>
    public static UIModelView ModelBox(Transform parent, float size)
    {
        var box = UITheme.Node("Base", parent);
        // Minimum and preferred size are equal, so a long text beside the box cannot squeeze the
        // model.
        box.GameObject.AddComponent<LayoutElement>(l => { l.PreferredWidth = l.MinWidth = size; l.PreferredHeight = l.MinHeight = size; });
        box.GameObject.AddComponent<Image>(i =>
        {
            i.Color = UITheme.PanelInset;
            i.CornerRadius = UITheme.SmallRadius;
            i.BorderWidth = 1;
            i.BorderColor = UITheme.Border;
            i.RaycastTarget = false;
        });
        // Inset by 2 on each side so the model does not cover the border of 1; a box of 150 leaves
        // a view of 146. The view is returned empty, for the caller to fill.
        var pic = UITheme.Node("Model", box.Transform).Stretch(2, 2, 2, 2);
        return pic.GameObject.AddComponent<UIModelView>();
    }

    // Slides in from the left while fading in; out the same way, then switches itself off.
    private static void AddShowHide(UnitInfoDialog dialog)
    {
        var go = dialog.GameObject;
        // Must equal the position BuildPanel places the panel at, or the slide in would end
        // elsewhere. From (14, -72) the far end is (-26, -72).
        var rest = new Vector3(PanelPosition, 0);
        var away = rest - new Vector3(40, 0, 0);
        go.AddComponent<TweenPosition>(t => { Idle(t, UnitInfoDialog.ShowLabel, 0.2f, Tween.Easing.CubicOut); t.from = away; t.to = rest; });
        go.AddComponent<TweenAlpha>(t => { Idle(t, UnitInfoDialog.ShowLabel, 0.16f, Tween.Easing.CubicOut); t.from = 0; t.to = 1; });
        // Only the end is set for the two leaving tweens, while the entering ones fix both ends.
        go.AddComponent<TweenPositionTo>(t => { Idle(t, UnitInfoDialog.HideLabel, 0.16f, Tween.Easing.CubicIn); t.to = away; });
        go.AddComponent<TweenAlphaTo>(t =>
        {
            Idle(t, UnitInfoDialog.HideLabel, 0.16f, Tween.Easing.CubicIn);
            t.to = 0;
            // Hooked to one of the two leaving tweens, so Hidden runs once per hiding. Both last
            // 0.16 s; a longer slide would be cut off when the fade ends.
            t.onFinished.Add(dialog.Hidden);
        });
    }

    /// <summary>
    /// Sets what the four tweens share and keeps them from running as soon as they are added; the
    /// end points are left to the caller.
    /// </summary>
    private static void Idle(Tween t, string label, float duration, Tween.Easing easing)
    {
        t.Enabled = false;
        t.label = label;
        t.duration = duration;
        t.easing = easing;
    }

    private static GameObject BuildPage()
    {
        var root = MenuKit.Node("UnitInfo", null).Stretch();
        // The controller sits on the full-size root, while the fading and layout parts go on the
        // panel inside it.
        var page = root.GameObject.AddComponent<UnitInfoViewController>(v => v.viewStyle = ViewStyle.Modal);
        var panel = MenuKit.Panel(root.Transform, "Panel", new Vector2(860, 560), MenuKit.PanelColor).RectTransform;
        var go = panel.GameObject;
        go.AddComponent<CanvasGroup>();
        go.AddComponent<ImageRaycastMask>();
        go.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = new Padding(30, 30, 26, 24);
            g.Spacing = 18;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
        });
        // Fits the height only, unlike the unit panel: the width stays 860, which leaves the text
        // 860 - 60 - 220 - 24 = 556.
        go.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        MenuKit.AddPanelTransitions(go);

        var body = MenuKit.Node("Body", panel.Transform);
        body.GameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 24;
            g.ChildAlignment = TextAnchor.UpperLeft;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
        });
        page.iconBase = ModelBox(body.Transform, 220);
        var text = MenuKit.Node("InfoText", body.Transform);
        // The minimum height matches the model box, so the two stay level even with little text.
        text.GameObject.AddComponent<LayoutElement>(l => { l.FlexibleWidth = 1; l.MinHeight = 220; });
        page.infoText = text.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = 24;
            t.Color = MenuKit.TextColor;
            t.LineSpacing = 1.1f;
            t.RaycastTarget = false;
        });

        var row = MenuTemplates.ButtonRow(panel.Transform, 56);
        var close = MenuKit.Button(row.Transform, "Close", TextData.Text("MES_CLOSE"), MenuKit.Neutral, MenuKit.TextColor, new Vector2(220, 56));
        close.onClick.Add(page.OnClose);
        return root.GameObject;
    }
}
