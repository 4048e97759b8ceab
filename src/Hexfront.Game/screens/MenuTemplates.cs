/*
 * Registers the menus' templates and supplies the panel and button row that dialogs are built
 * from. GameStartup.StartMenus calls Register once the resources are loaded and before the first
 * screen is pushed; it files the two general dialogs itself and then calls the Register method of
 * each other template class. DialogPanel also serves the settings and arcade screens, so a change
 * to its padding or components reaches them too. The dialogs are built with empty texts, and their
 * controllers get references to the labels to fill.
 */
using System.Numerics;
using Kiro;
using Kiro.UI;

/// <summary>
/// Screen templates of the menus, built in code and registered under "Prefabs/Menu/". Each
/// dialog panel carries the six transition labels (see <see cref="MenuKit.AddPanelTransitions"/>).
/// </summary>
public static class MenuTemplates
{
    public const string Path = "Prefabs/Menu/";
    /// <summary>
    /// Two buttons and the 24 gap of ButtonRow take 220 + 24 + 220 = 464, within the 568 that a
    /// 640-wide dialog leaves between its paddings.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(220, 62);
    private static readonly Color ChoiceColor = UIColor.Rgb(0x2a3348);

    public static void Register()
    {
        Assets.RegisterTemplate(Path + "Dialog", BuildDialog);
        Assets.RegisterTemplate(Path + "SelectDialog", BuildSelectDialog);
        MenuScreens.Register();
        SelectScreens.Register();
        EndingScreens.Register();
        InfoTemplates.Register();
        ResultTemplates.Register();
        GameMainLayout.Register();
        NavigatorLayout.Register();
        EditLayout.Register();
    }

    // A panel that sizes itself to its column of contents and animates in and out.
    public static RectTransform DialogPanel(Transform parent, float width, float spacing = 26)
    {
        // The height of 200 is only a start value, since the ContentSizeFitter below sets it from
        // the contents. The width is kept and includes the padding, so a caller has width - 72 for
        // its widgets.
        var panel = MenuKit.Panel(parent, "Panel", new Vector2(width, 200), MenuKit.PanelColor);
        var go = panel.GameObject;
        go.AddComponent<CanvasGroup>();
        go.AddComponent<ImageRaycastMask>();
        go.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = new Padding(36, 36, 34, 30);
            g.Spacing = spacing;
            g.ChildAlignment = TextAnchor.UpperCenter;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
        });
        go.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        MenuKit.AddPanelTransitions(go);
        return panel.RectTransform;
    }

    private static GameObject BuildDialog()
    {
        var root = MenuKit.Node("Dialog", null).Stretch();
        // Created before the panel's contents because the buttons bind to its OnCancel and OnOk.
        var dvc = root.GameObject.AddComponent<DialogViewController>(d => d.viewStyle = ViewStyle.Modal);
        var panel = DialogPanel(root.Transform, 640);

        dvc.message = MenuKit.Label(panel.Transform, "Message", "", 27, TextAnchor.MiddleCenter, MenuKit.TextColor);
        dvc.message.LineSpacing = 1.15f;
        // Keeps the dialog from collapsing around a one-line or empty message; a longer one still
        // makes the label, and with it the panel, grow.
        dvc.message.GameObject.AddComponent<LayoutElement>(l => l.MinHeight = 90);

        var row = ButtonRow(panel.Transform, ButtonSize.Y);

        // The row places its children in the order they are made, so Cancel stands to the left of
        // Ok.
        var cancel = MenuKit.Button(row.Transform, "Cancel", "", MenuKit.Neutral, MenuKit.TextColor, ButtonSize);
        cancel.onClick.Add(dvc.OnCancel);
        dvc.canceltext = cancel.GameObject.GetComponentInChildren<Text>(true);

        var ok = MenuKit.Button(row.Transform, "Ok", "", MenuKit.Accent, MenuKit.AccentText, ButtonSize);
        ok.onClick.Add(dvc.OnOk);
        dvc.oktext = ok.GameObject.GetComponentInChildren<Text>(true);
        return root.GameObject;
    }

    /// <summary>A centred row of buttons of one height.</summary>
    public static RectTransform ButtonRow(Transform parent, float height, float spacing = 24)
    {
        var row = MenuKit.Node("Buttons", parent);
        row.GameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = spacing;
            g.ChildAlignment = TextAnchor.MiddleCenter;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
        });
        // Flexible width stretches the row across the panel, so the buttons are centred on the
        // panel and not packed into a row of their own width.
        row.GameObject.AddComponent<LayoutElement>(l => { l.PreferredHeight = height; l.FlexibleWidth = 1; });
        return row;
    }

    private static GameObject BuildSelectDialog()
    {
        var root = MenuKit.Node("SelectDialog", null).Stretch();
        var sdc = root.GameObject.AddComponent<SelectDialogViewController>(d => d.viewStyle = ViewStyle.Modal);
        var panel = DialogPanel(root.Transform, 540);

        sdc.dialogTitle = MenuKit.Label(panel.Transform, "Title", "", 30, TextAnchor.MiddleCenter, MenuKit.Accent);

        var list = MenuKit.Node("List", panel.Transform);
        list.GameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 12;
            g.ChildAlignment = TextAnchor.UpperCenter;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
        });
        // The controller keeps this factory so that further rows can be made exactly like the
        // first. It must put the row under the parent it is given and depend on nothing else in
        // the dialog.
        sdc.EntryFactory = parent =>
        {
            // 460 fits the 468 that the 540-wide panel has left after its padding.
            var b = MenuKit.Button(parent, "Entry", "", ChoiceColor, MenuKit.TextColor, new Vector2(460, 60));
            // a pale rim keeps every army colour readable, the dark ones included
            b.GameObject.GetComponentInChildren<Text>(true)!.GameObject.AddComponent<Outline>(o =>
            {
                o.EffectColor = new Color(0.93f, 0.95f, 0.98f, 0.85f);
                o.EffectDistance = new Vector2(1.2f, 1.2f);
            });
            return b;
        };
        // One row exists from the start, made by the same factory, so a change to the look of a
        // row belongs in the factory alone.
        sdc.entry = sdc.EntryFactory(list.Transform);
        return root.GameObject;
    }
}
