/*
 * Builds the mission list and the arcade screen and wires them to their controllers. The mission
 * list fills the window's height: TallPanel has no layout group, so heading, scroll list and close
 * button are placed by hand, and their insets must be kept in step. Its rows come from
 * MissionEntry, which the controller also receives as a factory. The arcade screen uses
 * MenuTemplates.DialogPanel, which stacks its children and sizes itself to them, while the parts
 * inside its map and seed rows are again placed by hand.
 */
using System.Numerics;
using Kiro;
using Kiro.UI;

/// <summary>Templates of the mission list and the arcade screen, both dialogs over the title.</summary>
public static class SelectScreens
{
    /// <summary>
    /// Leaves 30 units free at each side of the narrowest canvas, 720 wide.
    /// </summary>
    private const float PanelWidth = 660;
    private static readonly Color EntryColor = UIColor.Rgb(0x253049);
    /// <summary>
    /// Just over half opaque, so a locked mission stays recognisable under the shade.
    /// </summary>
    private static readonly Color LockShade = new(0.05f, 0.07f, 0.11f, 0.55f);
    public static readonly Color StarColor = UIColor.Rgb(0xf2c14e);

    public static void Register()
    {
        Assets.RegisterTemplate(MenuTemplates.Path + "MissionSelect", BuildMissionSelect);
        Assets.RegisterTemplate(MenuTemplates.Path + "ArcadeSelect", BuildArcadeSelect);
    }

    // A panel as tall as the window allows, with a heading, a body that takes the rest and a bottom row.
    private static RectTransform TallPanel(Transform parent)
    {
        var panel = MenuKit.Panel(parent, "Panel", new Vector2(PanelWidth, 0), MenuKit.PanelColor).RectTransform;
        panel.AnchorMin = new Vector2(0.5f, 0);
        panel.AnchorMax = new Vector2(0.5f, 1);
        // With the anchors at the parent's bottom and top edge, the height is the parent's plus
        // this value: 600 gives 552. The 0 height passed to Panel above has no effect after this.
        panel.SizeDelta = new Vector2(PanelWidth, -48);
        panel.GameObject.AddComponent<CanvasGroup>();
        panel.GameObject.AddComponent<ImageRaycastMask>();
        MenuKit.AddPanelTransitions(panel.GameObject);
        return panel;
    }

    private static GameObject BuildMissionSelect()
    {
        var root = MenuKit.Node("MissionSelect", null).Stretch();
        var vc = root.GameObject.AddComponent<MissionSelectViewController>(s => s.viewStyle = ViewStyle.Modal);
        var panel = TallPanel(root.Transform);
        var heading = MenuKit.KeyLabel(panel.Transform, "Heading", "MES_MISSIONMODE", 30, TextAnchor.MiddleCenter, MenuKit.Accent);
        // Hangs 14 below the panel's top and is 44 high, so it ends at 58, 8 units above the list.
        heading.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(PanelWidth - 40, 44), new Vector2(0.5f, 1));

        var (scroll, content) = UITheme.ScrollList(panel.Transform, "List", 10);
        // The insets are left, bottom, right and top. The 66 at the top clears the heading; the 92
        // at the bottom clears the close button, which stands 20 up and is 56 high and so reaches
        // 76. Changing either of those means changing the inset here.
        scroll.RectTransform().Stretch(20, 92, 20, 66);
        scroll.Horizontal = false;
        vc.scrollRect = scroll;
        vc.EntryFactory = parent => MissionEntry(parent);
        // The first row already sits in the list; further ones come from the factory and have the
        // same parts.
        vc.entry = MissionEntry(content.Transform);

        var close = MenuKit.KeyButton(panel.Transform, "Close", "MES_CLOSE", MenuKit.Neutral, MenuKit.TextColor, new Vector2(260, 56));
        close.RectTransform().Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(260, 56), new Vector2(0.5f, 0));
        close.onClick.Add(() => vc.OnBack());
        return root.GameObject;
    }

    /// <summary>One mission: the map picture at the left, the title and stars beside it, a lock over a mission not yet open.</summary>
    public static GameObject MissionEntry(Transform parent)
    {
        // Returns only the row's object, with no references to its parts, so code that fills a row
        // has to find them in the tree. Renaming or moving Map, Label, Stars or Lock therefore
        // affects that code as well.
        var rt = MenuKit.Node("Entry", parent);
        var go = rt.GameObject;
        go.AddComponent<Image>(i =>
        {
            i.Color = EntryColor;
            i.CornerRadius = 10;
            i.BorderWidth = 1;
            i.BorderColor = MenuKit.PanelBorder;
        });
        go.AddComponent<PressTint>();
        // Minimum and preferred height are equal, so a long list scrolls and does not squeeze its
        // rows. The 128-high map box has 6 units free above and below.
        go.AddComponent<LayoutElement>(l => { l.PreferredHeight = 140; l.MinHeight = 140; });
        go.AddComponent<ClickAction>();
        go.AddComponent<uGuiVisibleEvent>();

        // The box runs from 14 to 142, which puts its centre at 78, the x at which the map below
        // is held by its middle. Move the box and that number must move too. The texts start at
        // 160.
        var mapBox = MenuKit.Node("MapBox", rt.Transform).Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(128, 128), new Vector2(0, 0.5f));
        // The parts laid over the row take no raycasts, so a press lands on the row's own image,
        // beside PressTint and ClickAction.
        mapBox.GameObject.AddComponent<Image>(i => { i.Color = UIColor.Rgb(0x141b29); i.CornerRadius = 6; i.RaycastTarget = false; });
        // "Map" sits directly under the entry, centred on its box, so it keeps its picture's own size
        MenuKit.Node("Map", rt.Transform).Place(new Vector2(0, 0.5f), new Vector2(78, 0), new Vector2(120, 120), new Vector2(0.5f, 0.5f))
            .GameObject.AddComponent<RawImage>(i => i.RaycastTarget = false);

        var label = MenuKit.Label(rt.Transform, "Label", "", 26, TextAnchor.UpperLeft, MenuKit.TextColor);
        // Leaves a 56-high strip at the top of the 140-high row. A title too long for it shrinks
        // from size 26 down to 16 at the least.
        label.RectTransform.Stretch(160, 70, 64, 14);
        label.RaycastTarget = false;
        label.BestFit = true;
        label.BestFitMinSize = 16;
        label.BestFitMaxSize = 26;

        // white, so the army colours of the star lines show as they are (a mission's own stars are tinted gold)
        var stars = MenuKit.Label(rt.Transform, "Stars", "", 26, TextAnchor.LowerLeft, MenuKit.TextColor);
        stars.RectTransform.Stretch(160, 12, 16, 52);
        stars.RaycastTarget = false;
        stars.BestFit = true;
        stars.BestFitMinSize = 14;
        stars.BestFitMaxSize = 26;
        // A row starts without stars and without its lock; whoever fills it must activate the ones
        // that apply.
        stars.GameObject.SetActive(false);

        // Made last so that the shade covers the row's other parts. The icon is its child, so
        // switching this one object shows or hides both.
        var lockRt = MenuKit.Node("Lock", rt.Transform).Stretch();
        lockRt.GameObject.AddComponent<Image>(i => { i.Color = LockShade; i.CornerRadius = 10; i.RaycastTarget = false; });
        MenuKit.Node("Icon", lockRt.Transform).Place(new Vector2(1, 0.5f), new Vector2(-44, 0), new Vector2(44, 44))
            .GameObject.AddComponent<Image>(i =>
            {
                i.Sprite = MenuIcons.Get(IconGlyphs.Lock);
                i.Color = MenuKit.SubtleText;
                i.PreserveAspect = true;
                i.RaycastTarget = false;
            });
        lockRt.GameObject.SetActive(false);
        return go;
    }

    private static GameObject BuildArcadeSelect()
    {
        var root = MenuKit.Node("ArcadeSelect", null).Stretch();
        var vc = root.GameObject.AddComponent<ArcadeSelectViewController>(s => s.viewStyle = ViewStyle.Modal);
        var panel = MenuTemplates.DialogPanel(root.Transform, PanelWidth, 18);
        MenuKit.KeyLabel(panel.Transform, "Heading", "MES_ARCADEMODE", 30, TextAnchor.MiddleCenter, MenuKit.Accent);

        var body = MenuKit.Node("Body", panel.Transform);
        // The parts inside are placed by hand and report no height to the panel's column, so the
        // row must state its own. The seed row does the same with 56.
        body.GameObject.AddComponent<LayoutElement>(l => { l.PreferredHeight = 200; l.FlexibleWidth = 1; });
        var box = MenuKit.Node("MapBox", body.Transform).Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(200, 200), new Vector2(0, 0.5f));
        box.GameObject.AddComponent<Image>(i => { i.Color = UIColor.Rgb(0x141b29); i.CornerRadius = 8; i.RaycastTarget = false; });
        // Centred at 110, the middle of the box that runs from 10 to 210; at 186 wide it leaves a
        // rim of 7 on each side.
        vc.rawimage = MenuKit.Node("Map", body.Transform).Place(new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(186, 186), new Vector2(0.5f, 0.5f))
            .GameObject.AddComponent<RawImage>(i => i.RaycastTarget = false);
        vc.mapinfo = MenuKit.Label(body.Transform, "MapInfo", "", 22, TextAnchor.MiddleLeft, MenuKit.TextColor);
        vc.mapinfo.RectTransform.Stretch(240, 0, 10, 0);
        vc.mapinfo.LineSpacing = 1.05f;
        vc.mapinfo.RaycastTarget = false;

        var seedRow = MenuKit.Node("SeedRow", panel.Transform);
        seedRow.GameObject.AddComponent<LayoutElement>(l => { l.PreferredHeight = 56; l.FlexibleWidth = 1; });
        var seedLabel = MenuKit.KeyLabel(seedRow.Transform, "SeedLabel", "MES_SEED", 22, TextAnchor.MiddleRight, MenuKit.SubtleText);
        seedLabel.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(150, 56), new Vector2(0, 0.5f));
        var fieldRt = MenuKit.Node("Seed", seedRow.Transform).Place(new Vector2(0, 0.5f), new Vector2(164, 0), new Vector2(204, 52), new Vector2(0, 0.5f));
        var frame = fieldRt.GameObject.AddComponent<Image>(i =>
        {
            i.Color = UIColor.Rgb(0x10151f);
            i.CornerRadius = 8;
            i.BorderWidth = 2;
        });
        var seedText = MenuKit.Label(fieldRt.Transform, "Digits", "", 26, TextAnchor.MiddleLeft, MenuKit.TextColor);
        seedText.RectTransform.Stretch(14, 0, 10, 0);
        seedText.Wrap = false;
        seedText.RaycastTarget = false;
        // Comes after the label and the frame because it needs both.
        var field = fieldRt.GameObject.AddComponent<SeedField>(f => { f.text = seedText; f.frame = frame; });
        vc.seedField = field;
        var go = MenuKit.KeyButton(seedRow.Transform, "SeedGo", "MES_SEED_SHOW", MenuKit.Neutral, MenuKit.TextColor, new Vector2(180, 52));
        // Overrides the 180 width given above with 190. Of the 588 units inside the padding the
        // button takes 388 to 578, which leaves 20 to the field's right end at 368.
        go.RectTransform().Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(190, 52), new Vector2(1, 0.5f));
        // Goes to the field and not to the controller, so the typed digits are handled in one
        // place.
        go.onClick.Add(field.Submit);

        var row = MenuKit.Node("Buttons", panel.Transform);
        row.GameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 20;
            g.ChildAlignment = TextAnchor.MiddleCenter;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
        });
        row.GameObject.AddComponent<LayoutElement>(l => l.PreferredHeight = 60);
        // The two buttons and the gap take 280 + 20 + 280 = 580 of the 588 available.
        MenuKit.KeyButton(row.Transform, "Generate", "MES_GENERATE", MenuKit.Neutral, MenuKit.TextColor, new Vector2(280, 60)).onClick.Add(vc.OnMapGenerate);
        MenuKit.KeyButton(row.Transform, "Play", "MES_PLAY", MenuKit.Accent, MenuKit.AccentText, new Vector2(280, 60)).onClick.Add(vc.OnPlay);
        return root.GameObject;
    }

    /// <summary>
    /// Lets buttons and scroll views be placed like plain nodes. It expects an object that has a
    /// RectTransform; without one it returns null and the caller's next step fails.
    /// </summary>
    private static RectTransform RectTransform(this Component c) => c.GameObject.GetComponent<RectTransform>()!;
}
