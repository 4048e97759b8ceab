/*
 * Builds the map editor's object tree in code and registers it as a template. Build makes the root
 * and the world, adds the EditViewController, then passes it to BuildTop, BuildTools and
 * BuildProperties, which hang their panels under the root. These connect buttons to the
 * controller's methods and store in its fields the texts, images and panels it works with, so the
 * controller has to exist before they run. The small helpers below them make the repeated pieces,
 * with fixed insets that belong to the button sizes at the top.
 */
using System.Numerics;
using Kiro;
using Kiro.UI;

/// <summary>
/// The editor's template ("Prefabs/Menu/Edit"): the map world under a top-down camera, a title and
/// status band at the top, the tool bar at the bottom (four tools with their focus frames, undo,
/// redo, save and play).
/// </summary>
public static class EditLayout
{
    public const string TemplatePath = MenuTemplates.Path + EditViewController.TemplateName;

    private static readonly Color Bar = new(0.06f, 0.08f, 0.12f, 0.82f);
    /// <summary>
    /// The bar's height follows from this: 84 plus 10 of padding above and below makes 104. The
    /// insets in Tool, Swatch and Value are also worked out for 132 × 84.
    /// </summary>
    private static readonly Vector2 ToolSize = new(132, 84);
    private static readonly Vector2 ActionSize = new(104, 60);

    public static void Register() => Assets.RegisterTemplate(TemplatePath, Build);

    public static GameObject Build()
    {
        var root = MenuKit.Node("Edit", null).Stretch();
        // The world is given no parent here; the controller holds it through its world field,
        // beside the screen's own root.
        var world = GameMainLayout.BuildWorld(out var field, out var cam, out var pinch);
        world.Name = "Editor3D";
        // the right button paints here; the left one only drags
        pinch.enabledClick = false;
        var vc = root.GameObject.AddComponent<EditViewController>(s =>
        {
            s.viewStyle = ViewStyle.Full;
            s.acceptBack = false;
            s.world = world;
            s.baseField = field;
            s.camera3D = cam;
            s.pinchInput = pinch;
        });
        BuildTop(root.Transform, vc);
        BuildTools(root.Transform, vc);
        BuildProperties(root.Transform, vc);
        return root.GameObject;
    }

    /// <summary>
    /// A strip 96 high along the top edge. The anchors span the parent's width, so the 0 in
    /// SizeDelta means exactly that width.
    /// </summary>
    private static void BuildTop(Transform parent, EditViewController vc)
    {
        var top = MenuKit.Node("Top", parent);
        top.AnchorMin = new Vector2(0, 1);
        top.AnchorMax = new Vector2(1, 1);
        top.Pivot = new Vector2(0.5f, 1);
        top.SizeDelta = new Vector2(0, 96);
        top.AnchoredPosition = Vector2.Zero;
        // Neither the band nor its texts catch the pointer, so map hexes under them can still be
        // picked and painted.
        top.GameObject.AddComponent<Image>(i => { i.Color = Bar; i.RaycastTarget = false; });
        vc.titleText = MenuKit.Label(top.Transform, "Title", "", 26, TextAnchor.UpperLeft, MenuKit.Accent);
        // Vertical insets of 54 and 8 leave the title 34 of the 96; the status below gets 50 from
        // 4 and 42, so the two do not overlap.
        vc.titleText.RectTransform.Stretch(20, 54, 20, 8);
        vc.titleText.RaycastTarget = false;
        vc.statusText = MenuKit.Label(top.Transform, "Status", "", 19, TextAnchor.UpperLeft, MenuKit.TextColor);
        vc.statusText.RectTransform.Stretch(20, 4, 20, 42);
        vc.statusText.RaycastTarget = false;
    }

    private static void BuildTools(Transform parent, EditViewController vc)
    {
        var bar = MenuKit.Node("Tools", parent);
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(0, 104);
        bar.AnchoredPosition = Vector2.Zero;
        // Unlike the top band, this image leaves its raycast target alone, so the gaps between
        // buttons belong to the bar and paint does not reach the map behind.
        bar.GameObject.AddComponent<Image>(i => i.Color = Bar);
        // Nine buttons in a row: 4 × 132 + 5 × 104 + 8 gaps of 12 + 32 of padding needs 1176 units
        // of width.
        bar.GameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Padding = new Padding(16, 16, 10, 10);
            g.Spacing = 12;
            g.ChildAlignment = TextAnchor.MiddleCenter;
        });

        // The digits passed here are labels only; the keys themselves are read in
        // EditViewController.Update, which calls the same four methods, so change both together.
        var terrain = Tool(bar.Transform, "Terrain", "EDIT_TERRAIN", "1", vc.OnColor);
        vc.colorButton = Swatch(terrain.Transform, "Swatch");
        var height = Tool(bar.Transform, "Height", "EDIT_HEIGHT", "2", vc.OnHeight);
        // The track is made first so that the fill, with the same rectangle, draws over it; the
        // faint white shows the part not filled.
        var track = Swatch(height.Transform, "Track");
        track.Color = new Color(1, 1, 1, 0.18f);
        vc.heightButton = Swatch(height.Transform, "Fill");
        vc.heightButton.Color = MenuKit.Accent;
        vc.heightButton.Type = ImageType.Filled;
        vc.heightButton.FillMethod = FillMethod.Vertical;
        var building = Tool(bar.Transform, "Building", "EDIT_BUILDING", "3", vc.OnUnit);
        vc.unitButton = Value(building.Transform);
        var unit = Tool(bar.Transform, "Unit", "EDIT_UNIT", "4", vc.OnMobile);
        vc.mobileButton = Value(unit.Transform);
        vc.toolButtons = new[] { terrain, height, building, unit };

        Action(bar.Transform, "Map", "EDIT_MAP", vc.OnProperties);
        Action(bar.Transform, "Undo", "EDIT_UNDO", vc.Undo);
        Action(bar.Transform, "Redo", "EDIT_REDO", vc.Redo);
        // OnSave returns a bool, so it needs a lambda to fit an Action. The result can be dropped
        // because OnSave reports success or failure in the status text itself.
        Action(bar.Transform, "Save", "EDIT_SAVE", () => vc.OnSave());
        Action(bar.Transform, "Play", "EDIT_PLAY", vc.OnPlay);
    }

    // A tool button: its name and key below, its current value above, a frame when it is the active tool.
    private static GameObject Tool(Transform parent, string name, string key, string shortcut, System.Action click)
    {
        var b = MenuKit.Button(parent, name, "", MenuKit.Neutral, MenuKit.TextColor, ToolSize);
        b.onClick.Add(click);
        // The button must have a child named Text, or this fails at once. Its label is created
        // empty because BindingText supplies the words from the key and can rebind them when the
        // language changes.
        var label = b.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        label.RectTransform.Stretch(6, 4, 6, 58);
        label.FontSize = 18;
        label.Color = MenuKit.SubtleText;
        label.GameObject.AddComponent<BindingText>(t => t.textId = key);
        var keyLabel = MenuKit.Label(b.Transform, "Key", shortcut, 16, TextAnchor.UpperLeft, MenuKit.SubtleText);
        keyLabel.RectTransform.Stretch(8, 56, 8, 4);
        keyLabel.RaycastTarget = false;
        // the active tool: a bright bar along its foot
        var focus = MenuKit.Node("Focus", b.Transform);
        focus.AnchorMin = new Vector2(0, 0);
        focus.AnchorMax = new Vector2(1, 0);
        focus.Pivot = new Vector2(0.5f, 0);
        focus.SizeDelta = new Vector2(-16, 5);
        focus.AnchoredPosition = new Vector2(0, 1);
        focus.GameObject.AddComponent<Image>(i => { i.Color = MenuKit.Accent; i.CornerRadius = 2.5f; i.RaycastTarget = false; });
        // Starts hidden, so no tool looks active until its bar is switched on.
        focus.GameObject.SetActive(false);
        return b.GameObject;
    }

    /// <summary>
    /// The insets leave 44 × 42 of a tool button: 132 − 2 × 44 wide and 84 − 32 − 10 high.
    /// </summary>
    private static Image Swatch(Transform parent, string name)
    {
        var rt = MenuKit.Node(name, parent).Stretch(44, 32, 44, 10);
        return rt.GameObject.AddComponent<Image>(i => { i.Color = Color.white; i.CornerRadius = 6; i.RaycastTarget = false; });
    }

    private static Text Value(Transform parent)
    {
        var t = MenuKit.Label(parent, "Value", "", 28, TextAnchor.MiddleCenter, Color.white);
        t.RectTransform.Stretch(6, 28, 6, 4);
        t.RaycastTarget = false;
        t.GameObject.AddComponent<Shadow>(s => s.effectDistance = new Vector2(1.5f, -1.5f));
        return t;
    }

    private static void Action(Transform parent, string name, string key, System.Action click)
    {
        var b = MenuKit.Button(parent, name, "", MenuKit.Neutral, MenuKit.TextColor, ActionSize);
        b.onClick.Add(click);
        b.GameObject.Transform.Find("Text")!.GameObject.AddComponent<BindingText>(t => t.textId = key);
        // The accent goes by the node's name, so renaming Play loses its colour.
        if (name == "Play") b.GameObject.GetComponent<Image>()!.Color = MenuKit.Accent;
    }

    // The map's settings, on the right: the title in the chosen language, then each army's gold and star limits.
    private static void BuildProperties(Transform parent, EditViewController vc)
    {
        var panel = MenuKit.Node("Properties", parent);
        panel.AnchorMin = panel.AnchorMax = new Vector2(1, 1);
        panel.Pivot = new Vector2(1, 1);
        panel.SizeDelta = new Vector2(400, 420);
        // 12 in from the right edge and 12 below the 96 high top band.
        panel.AnchoredPosition = new Vector2(-12, -108);
        panel.GameObject.AddComponent<Image>(i =>
        {
            i.Color = MenuKit.PanelColor;
            i.CornerRadius = 14f;
            i.ShadowSize = 12f;
            i.BorderWidth = 1.5f;
            i.BorderColor = MenuKit.PanelBorder;
        });
        panel.GameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = new Padding(14, 14, 12, 12);
            g.Spacing = 6;
            g.ChildAlignment = TextAnchor.UpperLeft;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
        });
        vc.propertiesPanel = panel.GameObject;

        var title = Row(panel.Transform, "TitleRow");
        vc.titleLangText = Small(title, "Lang", "EN", 56, vc.OnTitleLanguage).GameObject.GetComponentInChildren<Text>();
        var field = MenuKit.Button(title, "TitleField", "", MenuKit.Neutral, MenuKit.TextColor, new Vector2(300, 34));
        field.onClick.Add(vc.OnTitleEdit);
        vc.titleValueText = field.GameObject.GetComponentInChildren<Text>();
        if (vc.titleValueText != null) { vc.titleValueText.FontSize = 20; vc.titleValueText.Alignment = TextAnchor.MiddleLeft; }

        for (var side = 1; side <= MapDraft.MaxArmies; side++)
        {
            // A for loop shares one variable between its lambdas; without this copy the gold and
            // limit buttons would all act on side MaxArmies + 1. The index copy below does the
            // same for the limit rows.
            var s = side;
            var block = MenuKit.Node("Army" + side, panel.Transform);
            block.GameObject.AddComponent<VerticalLayoutGroup>(g => { g.Spacing = 2; g.ChildControlWidth = true; g.ChildControlHeight = true; });
            var head = Row(block.Transform, "Gold");
            var name = Cell(head, "Name", "", 110, TextAnchor.MiddleLeft);
            name.GameObject.AddComponent<BindingText>(t => t.textId = "EDIT_ARMY" + side.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var gold = Cell(head, "Value", "", 150, TextAnchor.MiddleLeft);
            Small(head, "Less", "−", 40, () => vc.AddGold(s, -EditViewController.GoldStep));
            Small(head, "More", "+", 40, () => vc.AddGold(s, EditViewController.GoldStep));
            var limits = new Text[EditViewController.LimitRows];
            var row = Row(block.Transform, "Limits");
            for (var k = 0; k < limits.Length; k++)
            {
                var index = k;
                limits[k] = Cell(row, "Limit" + k, "", 96, TextAnchor.MiddleLeft);
                Small(row, "Less" + k, "−", 30, () => vc.AddLimit(s, index, -1));
                Small(row, "More" + k, "+", 30, () => vc.AddLimit(s, index, 1));
            }
            // Sides count from 1 and are added in order, so in a list that starts empty side 1 is
            // entry 0.
            vc.armyTexts.Add((name, gold, limits));
        }
        panel.GameObject.SetActive(false);
    }

    private static Transform Row(Transform parent, string name)
    {
        var row = MenuKit.Node(name, parent);
        row.GameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 6;
            g.ChildAlignment = TextAnchor.MiddleLeft;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
        });
        row.GameObject.AddComponent<LayoutElement>(l => l.PreferredHeight = 34);
        return row.Transform;
    }

    /// <summary>
    /// The fixed preferred width keeps the − and + buttons in place as the number beside them gets
    /// longer or shorter.
    /// </summary>
    private static Text Cell(Transform row, string name, string value, float width, TextAnchor align)
    {
        var t = MenuKit.Label(row, name, value, 19, align, MenuKit.TextColor);
        t.RaycastTarget = false;
        t.Wrap = false;
        t.GameObject.AddComponent<LayoutElement>(l => { l.PreferredWidth = width; l.PreferredHeight = 34; });
        return t;
    }

    /// <summary>
    /// Returns the click component so that a caller can reach the button's label, as the title row
    /// does for the language code.
    /// </summary>
    private static ClickAction Small(Transform row, string name, string label, float width, System.Action click)
    {
        var b = MenuKit.Button(row, name, label, MenuKit.Neutral, MenuKit.TextColor, new Vector2(width, 32));
        b.onClick.Add(click);
        return b;
    }
}
