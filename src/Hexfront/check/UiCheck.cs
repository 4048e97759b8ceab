/*
 * Builds a sample screen for judging the UI toolkit by eye and keeps its two panels fitted to the
 * window. UiCheck.Build makes one canvas object, lets BuildLanguages and BuildSide fill a panel
 * each, and hands both to a UiCheckSplit on the same object. The builders settle only what lies
 * inside a panel; UiCheckSplit sets the panels' place and size from the canvas size, afresh in
 * each LateUpdate. The map, frame and gauge textures are computed pixel by pixel, so they need no
 * image files.
 */
using System.Numerics;
using Kiro;
using Kiro.UI;

/// <summary>
/// The UI check: a sample panel with wrapped text in the seven languages, the icon glyphs, buttons
/// in each of their looks, a scroll list, filled bars, a map picture, a sliced sprite and a gauge;
/// opened by the launcher's --ui-check flag (with its --screenshot, --input and --bench options).
/// </summary>
public static class UiCheck
{
    public const string Flag = "--ui-check";
    public const string Usage = "--ui-check         open the UI sample panel (texts in seven languages, icons, buttons, scroll list, bars)";

    /// <summary>
    /// Each entry becomes one row in BuildLanguages: lang names the row's node and, in upper case,
    /// fills its badge ("en" gives Lang_en and EN), and text is the wrapped body. The rows share
    /// one column, so a further entry takes height from the others.
    /// </summary>
    public static readonly (string lang, string text)[] Samples =
    [
        ("en", "Your turn. Move your units within their movement points and capture the enemy headquarters."),
        ("fr", "À vous de jouer. Déplacez vos unités, ravitaillez-les et prenez le quartier général ennemi : forêt, château, île."),
        ("de", "Sie sind am Zug. Bewegen Sie Ihre Einheiten und erobern Sie das feindliche Hauptquartier. Größe, Übung, Flußüberquerung."),
        ("it", "Tocca a te. Muovi le tue unità entro i loro punti movimento e conquista il quartier generale nemico. Città, più, perché."),
        ("es", "Es tu turno. Mueve tus unidades y captura el cuartel general enemigo. ¿Listo? ¡Adelante! Año, niño, acción."),
        ("ru", "Ваш ход. Передвигайте свои отряды в пределах очков движения и захватите вражеский штаб. Ёлка, щит, объём."),
        ("jp", "あなたのターンです。ユニットを移動させて、敵の司令部を占領してください。「補給」と「修理」も忘れずに！戦車、歩兵、戦闘機。"),
    ];

    /// <summary>Builds the sample panel in the current scene and returns its canvas.</summary>
    public static Canvas Build()
    {
        var root = new GameObject("UICheck");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        var backdrop = UITheme.Node("Backdrop", root.Transform).Stretch();
        backdrop.GameObject.AddComponent<Image>().Color = UITheme.Backdrop;

        var title = UITheme.Node("Title", root.Transform).Place(new(0.5f, 1), new(0, -14), new(-40, 40), new(0.5f, 1));
        title.AnchorMin = new(0, 1); // as wide as the window, less the margins

        UITheme.Label(title, "Hexfront \uE013 UI check", 30, UITheme.Gold, TextAnchor.MiddleCenter).GameObject.AddComponent<Outline>();

        var languages = BuildLanguages(root.Transform);
        var side = BuildSide(root.Transform);
        // Both panels must exist by now, since the callback hands them over. The split belongs on
        // the canvas's own object because it looks the Canvas up there.
        root.AddComponent<UiCheckSplit>(s => { s.first = languages; s.second = side; });
        return canvas;
    }

    private static RectTransform BuildLanguages(Transform parent)
    {
        var panel = UITheme.Node("Languages", parent);
        UITheme.PanelImage(panel);
        // the texts stop above the picture strip along the bottom
        var col = UITheme.Node("Column", panel.Transform).Stretch(18, 140, 18, 14);
        var g = col.GameObject.AddComponent<VerticalLayoutGroup>();
        g.Spacing = 10;
        g.ChildForceExpandWidth = true;
        foreach (var (lang, text) in Samples)
        {
            var row = UITheme.Node("Lang_" + lang, col.Transform);
            row.GameObject.AddComponent<LayoutElement>().FlexibleHeight = 0;
            var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            h.Spacing = 10;
            h.ChildForceExpandHeight = true;
            var tag = UITheme.Node("Tag", row.Transform);
            var tagLe = tag.GameObject.AddComponent<LayoutElement>();
            // Equal minimum and preferred widths hold the badge at 44 beside a long text; the
            // text's FlexibleWidth of 1 claims the rest of the row and so decides where it wraps.
            tagLe.PreferredWidth = 44; tagLe.MinWidth = 44;
            var tagImg = tag.GameObject.AddComponent<Image>();
            tagImg.Color = UITheme.Header; tagImg.CornerRadius = 6;
            var tagText = UITheme.Label(UITheme.Node("Code", tag.Transform).Stretch(), lang.ToUpperInvariant(), 18, UITheme.Gold, TextAnchor.MiddleCenter);
            tagText.Wrap = false;
            var body = UITheme.Node("Text", row.Transform);
            body.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
            UITheme.Label(body, text, 22);
        }
        BuildPictures(panel.Transform);
        return panel;
    }

    // A map picture (raw image), a nine-sliced sprite frame and a clock gauge along the bottom.
    private static void BuildPictures(Transform panel)
    {
        var strip = UITheme.Node("Pictures", panel).Stretch(18, 18, 18, 0);
        // Lowering the top anchor to the bottom edge turns the stretched rectangle into a strip.
        // With both vertical anchors at 0, SizeDelta.Y is the height itself, 110, while X stays
        // relative: the panel's width less 36. The height has to fit in the 140 units the text
        // column leaves free.
        strip.AnchorMax = new(1, 0);
        strip.Pivot = new(0.5f, 0);
        strip.SizeDelta = new(-36, 110);
        var row = strip.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16;
        row.ChildAlignment = TextAnchor.MiddleLeft;

        var map = UITheme.Node("MapPicture", strip.Transform);
        var mle = map.GameObject.AddComponent<LayoutElement>();
        // This is the 66 by 44 texture enlarged 2.5 times both ways, so the picture keeps its
        // proportions only while the two sizes change together.
        mle.PreferredWidth = 165; mle.PreferredHeight = 110;
        map.GameObject.AddComponent<RawImage>().Texture = MapPicture();

        var framed = UITheme.Node("Framed", strip.Transform);
        var fle = framed.GameObject.AddComponent<LayoutElement>();
        fle.PreferredWidth = 250; fle.PreferredHeight = 110;
        var frame = framed.GameObject.AddComponent<Image>();
        frame.Sprite = FrameSprite();
        frame.Type = ImageType.Sliced;
        frame.Color = UITheme.Gold;
        var caption = UITheme.Label(UITheme.Node("Caption", framed.Transform).Stretch(14, 10, 14, 10), "Sliced sprite frame\n<size=18>raw image, clock gauge</size>", 20, UITheme.TextColor, TextAnchor.MiddleCenter);
        caption.RaycastTarget = false;

        var gauge = UITheme.Node("Gauge", strip.Transform);
        var gle = gauge.GameObject.AddComponent<LayoutElement>();
        gle.PreferredWidth = 96; gle.PreferredHeight = 96;
        var back = gauge.GameObject.AddComponent<Image>();
        // A corner radius of 48 is half the side of 96, which rounds the square into a circle.
        back.Color = UITheme.PanelInset; back.CornerRadius = 48; back.BorderWidth = 1.5f; back.BorderColor = UITheme.Border;
        var sweep = UITheme.Node("Sweep", gauge.Transform).Stretch(10, 10, 10, 10);
        var fill = sweep.GameObject.AddComponent<Image>();
        fill.Sprite = DiscSprite();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        // The fill and the "70%" label below are separate constants; change them together.
        fill.FillAmount = 0.7f;
        fill.Color = UITheme.Blue;
        var pct = UITheme.Label(UITheme.Node("Value", gauge.Transform).Stretch(), "70%", 22, UITheme.TextColor, TextAnchor.MiddleCenter);
        pct.Wrap = false;
        pct.GameObject.AddComponent<Outline>();
    }

    // A tiny hex-ish terrain picture painted in code, like the map thumbnails of the selection screens.
    private static Kiro.Texture2D MapPicture()
    {
        var t = Kiro.Texture2D.Create("UICheckMap", 66, 44, (x, y) =>
    {
        // Three waves add up to a value from -3 to 3, which the thresholds cut into grey, dark
        // green, light green and blue. At x = 0, y = 0 it is 0 + 1 + 0 = 1, dark green until the
        // next test paints a dot over it.
        var n = MathF.Sin(x * 0.31f) + MathF.Cos(y * 0.37f) + MathF.Sin((x + y) * 0.13f);
        var c = n > 1.2f ? new Color32(120, 120, 120, 255) : n > 0.4f ? new Color32(46, 122, 58, 255) : n > -0.6f ? new Color32(110, 170, 80, 255) : new Color32(40, 90, 170, 255);
        // Dots lie nine pixels apart on every fourth row. The integer division y / 4 moves them
        // two pixels left from one dotted row to the next: x = 0, 9, 18 at y = 0, then x = 7, 16,
        // 25 at y = 4.
        if ((x + 2 * (y / 4)) % 9 == 0 && y % 4 == 0) c = new Color32(230, 200, 90, 255);
        return c;
    });
        t.PointFilter = true;
        return t;
    }

    private static Sprite FrameSprite()
    {
        var tex = Kiro.Texture2D.Create("UICheckFrame", 32, 32, (x, y) =>
        {
            // Distance to the nearest side, 0 on the rim: 0 and 1 are opaque, 2 and 3 faint, the
            // rest transparent. Pixel (3, 10) gives 3, so alpha 90. The pixels are white, so the
            // image's colour decides the tint.
            var edge = Math.Min(Math.Min(x, 31 - x), Math.Min(y, 31 - y));
            return edge < 2 ? new Color32(255, 255, 255, 255) : edge < 4 ? new Color32(255, 255, 255, 90) : new Color32(255, 255, 255, 0);
        });
        // The 8-pixel border takes in the whole 4-pixel rim, so the corners keep their shape and
        // only straight edges and the empty middle stretch.
        return new Sprite("UICheckFrame", tex, border: new Vector4(8, 8, 8, 8));
    }

    private static Sprite DiscSprite()
    {
        var tex = Kiro.Texture2D.Create("UICheckDisc", 64, 64, (x, y) =>
        {
            var d = MathF.Sqrt((x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f));
            // The first factor fades the outer edge and the second cuts a hole, so the shape is a
            // ring between radii 21 and 31.5 with soft edges one pixel wide. A distance of 26
            // gives 1 * 1, alpha 255; 21.5 gives 1 * 0.5, alpha 127; a corner, at about 44.5,
            // gives 0.
            var a = Math.Clamp(31.5f - d, 0f, 1f) * Math.Clamp(d - 21f, 0f, 1f);
            return new Color32(255, 255, 255, (byte)(a * 255));
        });
        return new Sprite("UICheckDisc", tex);
    }

    private static RectTransform BuildSide(Transform parent)
    {
        var side = UITheme.Node("Side", parent);
        UITheme.PanelImage(side);
        var col = UITheme.Node("Column", side.Transform).Stretch(18, 16, 18, 14);
        var g = col.GameObject.AddComponent<VerticalLayoutGroup>();
        g.Spacing = 12;
        g.ChildForceExpandWidth = true;

        var icons = UITheme.Node("Icons", col.Transform);
        UITheme.Label(icons, "\uE000 HP   \uE001 Range   \uE002 Move   \uE003 Fuel   \uE004 Ammo\n\uE00B Defence   \uE010\uE010\uE011 Level   \uE013 Arrow   \uE015 Gold", 24, UITheme.TextColor);

        var unit = UITheme.Node("Unit", col.Transform);
        // Mixes markup forms in one label: named colours, a quoted hex colour with alpha digits,
        // and sizes below and above the label's own 22.
        UITheme.Label(unit, "Tank \uE010\uE010\uE011\n\uE000:<color=orange>5</color>/10  \uE003:<color=white>40</color>/60  \uE004:<color=red>0</color>/6\n\uE000:10 \uE013 <color=red>0</color>   <color='#3f9a4cff'>\u2B22</color>Plain \uE00B +20%   <size=16>size 16</size> <size=30>30</size>", 22);

        var buttons = UITheme.Node("Buttons", col.Transform);
        var ble = buttons.GameObject.AddComponent<LayoutElement>();
        ble.PreferredHeight = 48; ble.FlexibleHeight = 0;
        var row = buttons.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10;
        row.ChildForceExpandWidth = true;
        row.ChildForceExpandHeight = true;
        (string label, SelectionState? state)[] looks = [("Normal", SelectionState.Normal), ("Hover", SelectionState.Highlighted), ("Pressed", SelectionState.Pressed), ("Disabled", SelectionState.Disabled), ("Live", null)];
        foreach (var (label, state) in looks)
        {
            var b = UITheme.Button(buttons.Transform, "Button_" + label, label, size: 19);
            // A given state is put on show, so four looks can be compared without a pointer; null
            // marks the button left to react by itself.
            if (state != null) b.ShowState(state);
            else
            {
                // The live one answers the pointer and counts its clicks.
                b.SetBaseColor(UITheme.Green);
                // Declared inside the loop body, so the click handler captures a counter of its
                // own that lives as long as the handler. The increment precedes the text: the
                // first click shows "Clicks 1".
                var clicks = 0;
                var text = (Text)b.Label!;
                b.OnClick.AddListener(() => text.Value = "Clicks " + ++clicks);
            }
        }

        var bars = UITheme.Node("Bars", col.Transform);
        var ble2 = bars.GameObject.AddComponent<LayoutElement>();
        // 50 less the gap of 8 leaves 21 for each of the two bars; a third bar would need more
        // height here.
        ble2.PreferredHeight = 50; ble2.FlexibleHeight = 0;
        var bcol = bars.GameObject.AddComponent<VerticalLayoutGroup>();
        bcol.Spacing = 8;
        bcol.ChildForceExpandWidth = true;
        bcol.ChildForceExpandHeight = true;
        UITheme.Bar(bars.Transform, "HpBar", 0.65f, UITheme.Green);
        UITheme.Bar(bars.Transform, "FuelBar", 0.3f, UITheme.Orange);

        var (scroll, content) = UITheme.ScrollList(col.Transform, "Missions");
        // A flexible height of 1, against 0 for the buttons and bars, gives the list the height
        // left over in the column.
        scroll.GameObject.AddComponent<LayoutElement>().FlexibleHeight = 1;
        for (var i = 1; i <= 20; i++)
        {
            var item = UITheme.Node("Mission" + i, content.Transform);
            item.GameObject.AddComponent<LayoutElement>().PreferredHeight = 40;
            var img = item.GameObject.AddComponent<Image>();
            img.Color = i % 2 == 0 ? UITheme.Header : UITheme.Panel;
            img.CornerRadius = 6;
            // The test for 4 comes first, so mission 12, divisible by both, gets the same glyphs
            // as 4, while 3, 6 and 9 get the mixed row.
            var stars = i % 4 == 0 ? "\uE011\uE011\uE011" : i % 3 == 0 ? "\uE010\uE011\uE011" : "\uE010\uE010\uE010";
            var label = UITheme.Label(UITheme.Node("Label", item.Transform).Stretch(12, 0, 12, 0), $"Mission {i}   <color=#F2B33D>{stars}</color>", 20, UITheme.TextColor, TextAnchor.MiddleLeft);
            label.Wrap = false;
            // Keeps the text out of pointer hits, so they land on the item's image, the graphic
            // its Button targets.
            label.RaycastTarget = false;
            item.GameObject.AddComponent<Button>().TargetGraphic = img;
        }
        content.AnchoredPosition = new(0, 150); // part-way down, so the clipping shows
        return side;
    }
}

/// <summary>
/// Lays the check's two panels out for the window's shape: side by side in a wide window (the texts
/// taking the larger share), one above the other in a tall one, always inside the canvas.
/// </summary>
public sealed class UiCheckSplit : Component
{
    /// <summary>
    /// Top keeps the panels clear of the title, which starts 14 below the upper edge, is 40 high
    /// and so ends at 54.
    /// </summary>
    private const float Margin = 20, Top = 64;
    public RectTransform? first, second;

    protected override void LateUpdate()
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas == null || first == null || second == null) return;
        var size = canvas.CanvasSize;
        // Without a real canvas size the subtractions below would give negative widths and
        // heights.
        if (size.X <= 0 || size.Y <= 0) return;
        var w = size.X - 2 * Margin;
        var h = size.Y - Top - Margin;
        if (size.X >= size.Y)
        {
            // The first panel's share is rounded down to whole units and the second takes the
            // remainder, so the total stays exact. A 1280 by 720 canvas gives w = 1240, h = 636
            // and left = 683; the second panel starts at 723, is 537 wide and ends at 1260, one
            // margin from the edge.
            var left = MathF.Floor((w - Margin) * 0.56f);
            Place(first, Margin, Margin, left, h);
            Place(second, Margin * 2 + left, Margin, w - Margin - left, h);
        }
        else
        {
            // Y grows upward, so the first panel needs the larger offset to be on top. On a 720 by
            // 1280 canvas h is 1196 and both heights are 588: the second spans 20 to 608, the
            // first 628 to 1216, which is 64 below the top.
            var upper = MathF.Floor((h - Margin) * 0.5f);
            Place(first, Margin, Margin * 2 + (h - Margin - upper), w, upper);
            Place(second, Margin, Margin, w, h - Margin - upper);
        }
    }

    // x, y of the lower-left corner in canvas units from the canvas's lower-left corner
    private static void Place(RectTransform rt, float x, float y, float width, float height)
    {
        // With anchors and pivot all at the lower-left corner, AnchoredPosition is the panel's
        // corner and SizeDelta its full size; spread anchors would make the size relative to the
        // canvas.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(width, height);
    }
}
