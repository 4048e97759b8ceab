/*
 * Builds the ending record's screen as two separate object trees: a 3D world with a field and a
 * camera, and a user interface root with the view controller and the pages. Register hands Build
 * to the template registry, and Build returns only the interface root. The controller is made
 * before the pages because the click layer calls it and ResultPage fills its text fields and
 * lists. Pages start inactive inside a fully transparent group with its tweens disabled, so
 * showing one needs both an active page and a fade.
 */
using System.Numerics;
using Kiro;
using Kiro.UI;

/// <summary>The ending record's template: a 3D backdrop world and, over it, the three page kinds that fade in and out.</summary>
public static class EndingScreens
{
    private static readonly Color Sky = new(0.12f, 0.16f, 0.24f);
    /// <summary>
    /// Partly transparent, so the 3D backdrop shows through behind the text.
    /// </summary>
    private static readonly Color PageColor = UIColor.Rgb(0x131a28, 0.82f);

    public static void Register() => Assets.RegisterTemplate(MenuTemplates.Path + "EndingRecord", Build);

    private static GameObject Build()
    {
        var root = MenuKit.Node("EndingRecord", null).Stretch();
        // The world has no parent and is not below the returned root, so the controller is given a
        // reference to it.
        var world = new GameObject("Ending3D");
        var field = new GameObject("Field", world.Transform).Transform;
        var camera = new GameObject("Camera3D", world.Transform).AddComponent<Camera>(c =>
        {
            c.FieldOfView = 50;
            c.NearClip = 0.2f;
            c.FarClip = 200;
            c.BackgroundColor = Sky;
        });
        // a record of battles past: the backdrop looks like an old photograph
        camera.GameObject.AddComponent<PostEffect>(p => p.effect = new Material("EndingRecord") { Program = PostEffect.Vignette });
        var vc = root.GameObject.AddComponent<EndingRecordViewController>(s =>
        {
            s.viewStyle = ViewStyle.Full;
            s.acceptBack = false;
            s.world = world;
            s.baseField = field;
            s.camera3D = camera;
        });

        // The pages share this one parent, so a single CanvasGroup fades whichever of them is
        // active.
        var screen = MenuKit.Node("Screen", root.Transform).Stretch();
        screen.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0);
        // Two tweens of the same type sit on this object and are told apart by label. Both start
        // disabled, so the alpha stays 0 until one is started.
        screen.GameObject.AddComponent<TweenAlpha>(t =>
        {
            t.Enabled = false;
            t.label = EndingRecordViewController.ShowLabel;
            t.duration = 0.8f;
            t.from = 0;
            t.to = 1;
            t.easing = Tween.Easing.CubicOut;
        });
        screen.GameObject.AddComponent<TweenAlpha>(t =>
        {
            t.Enabled = false;
            t.label = EndingRecordViewController.HideLabel;
            t.duration = 0.6f;
            t.from = 1;
            t.to = 0;
            t.easing = Tween.Easing.CubicIn;
        });
        vc.screen = screen.GameObject;

        // the whole window is the button that moves on
        var catcher = MenuKit.Node("Click", root.Transform).Stretch();
        // The click layer is added after the screen, as its later sibling, and covers the whole
        // root; the pages and their texts turn off RaycastTarget so that they do not take the
        // click.
        catcher.GameObject.AddComponent<ForceRaycaster>();
        catcher.GameObject.AddComponent<ClickAction>().onClick.Add(vc.OnClick);

        vc.startScreen = CentrePage(screen.Transform, "StartPage", "MES_ENDING_START", "MES_ENDING_CLEARED");
        vc.endScreen = CentrePage(screen.Transform, "EndPage", "MES_ENDING_END", "MES_ENDING_THANKS");
        // Takes the controller as well, because its texts are filled in at run time, while the
        // centre pages have fixed text keys.
        vc.resultScreen = ResultPage(screen.Transform, vc);
        return root.GameObject;
    }

    private static Image Page(Transform parent, string name, Vector2 size, Vector2 anchor, Vector2 position)
    {
        var image = MenuKit.Panel(parent, name, size, PageColor);
        // The same point serves as anchor and pivot, so the position is an offset between matching
        // points of page and parent: (0.5, 0) with (0, 24) puts the result page's bottom edge 24
        // units above the parent's.
        image.RectTransform.Place(anchor, position, size, anchor);
        image.RaycastTarget = false;
        return image;
    }

    private static GameObject CentrePage(Transform parent, string name, string heading, string line)
    {
        var page = Page(parent, name, new Vector2(640, 220), new Vector2(0.5f, 0.5f), Vector2.Zero);
        var h = MenuKit.KeyLabel(page.Transform, "Heading", heading, 44, TextAnchor.MiddleCenter, MenuKit.Accent);
        // The insets split the page's height of 220 without overlap: 220 - 100 - 24 leaves 96 for
        // the heading, and 220 - 24 - 120 leaves 76 for the line below.
        h.GetComponent<RectTransform>()!.Stretch(24, 100, 24, 24);
        var l = MenuKit.KeyLabel(page.Transform, "Line", line, 24, TextAnchor.MiddleCenter, MenuKit.TextColor);
        l.GetComponent<RectTransform>()!.Stretch(24, 24, 24, 120);
        h.GetComponent<Text>()!.RaycastTarget = false;
        l.GetComponent<Text>()!.RaycastTarget = false;
        page.GameObject.SetActive(false);
        return page.GameObject;
    }

    // The mission's title, stars and turn, then two tables: units fielded and units lost, one column per army.
    private static GameObject ResultPage(Transform parent, EndingRecordViewController vc)
    {
        // Positions on this page are measured from its top left corner, with negative y going
        // down. The title row and the turn both end at x = 656, which keeps a margin of 24 in the
        // width of 680.
        var page = Page(parent, "ResultPage", new Vector2(680, 330), new Vector2(0.5f, 0), new Vector2(0, 24));
        var t = page.Transform;
        vc.title = Label(t, "Title", 30, TextAnchor.UpperLeft, MenuKit.Accent, new Vector2(24, -16), new Vector2(420, 40));
        vc.star = Label(t, "Star", 30, TextAnchor.UpperRight, SelectScreens.StarColor, new Vector2(450, -16), new Vector2(206, 40));
        vc.turn = Label(t, "Turn", 22, TextAnchor.UpperLeft, MenuKit.SubtleText, new Vector2(24, -58), new Vector2(632, 30));
        // The label is created empty and gets its text from the BindingText key.
        Label(t, "UnitsHeading", 20, TextAnchor.UpperLeft, MenuKit.SubtleText, new Vector2(24, -96), new Vector2(200, 26)).GameObject
            .AddComponent<BindingText>(b => b.textId = "MES_ENDING_UNITS");
        Label(t, "LostHeading", 20, TextAnchor.UpperLeft, MenuKit.SubtleText, new Vector2(24, -212), new Vector2(200, 26)).GameObject
            .AddComponent<BindingText>(b => b.textId = "MES_ENDING_LOST");
        // Column 0 is the wide left-aligned one and columns 1 to 4 belong to armies. It has no
        // army label, so army c is at index c - 1 in vc.army but at index c in vc.unit and
        // vc.lose.
        for (var c = 0; c < 5; c++)
        {
            // Army columns are 104 wide and start 108 apart: column 1 at 224, column 4 at 548,
            // ending at 652 inside the page.
            float x = c == 0 ? 24 : 224 + (c - 1) * 108, w = c == 0 ? 196 : 104;
            var align = c == 0 ? TextAnchor.UpperLeft : TextAnchor.UpperRight;
            if (c > 0) vc.army.Add(Label(t, "Army" + c, 18, TextAnchor.UpperRight, MenuKit.TextColor, new Vector2(x, -96), new Vector2(w, 26)));
            // This block ends at y = -210, just above the heading at -212; the lost block below
            // ends at -320 in a page 330 high.
            vc.unit.Add(Label(t, "Units" + c, 18, align, MenuKit.TextColor, new Vector2(x, -124), new Vector2(w, 86)));
            vc.lose.Add(Label(t, "Lost" + c, 18, align, MenuKit.TextColor, new Vector2(x, -240), new Vector2(w, 80)));
        }
        page.GameObject.SetActive(false);
        return page.GameObject;
    }

    private static Text Label(Transform parent, string name, int size, TextAnchor align, Color color, Vector2 topLeft, Vector2 box)
    {
        var text = MenuKit.Label(parent, name, "", size, align, color);
        text.RectTransform.Place(new Vector2(0, 1), topLeft, box, new Vector2(0, 1));
        text.RaycastTarget = false;
        text.Wrap = false;
        // Text that is too long for its box shrinks from the given size down to 11 instead of
        // wrapping, so a long title stays on its row.
        text.BestFit = true;
        text.BestFitMinSize = 11;
        text.BestFitMaxSize = size;
        return text;
    }
}
