/*
 * Builds the battle screen as a tree of objects in code and wires it to its
 * GameMainViewController. Register binds four template paths to builder methods; Build then makes
 * the 3D world, adds the controller with the references it needs, and calls one method per screen
 * part. Those methods hang their nodes under the root and write what the controller has to reach
 * back into its fields, so the controller must be configured before they run. Buttons are bound
 * straight to the controller's handlers, while animations are attached disabled and told apart by
 * label. BuildWorld needs no controller instance and can be called alone.
 */
using System.Numerics;
using Kiro;
using Kiro.UI;

/// <summary>
/// The battle screen's template ("Prefabs/Menu/GameMain"): the header, the banner, the footer, the
/// saving indicator and the confirmation marker over the 3D world (map root, camera, effect pool),
/// which is a scene root of its own that the screen owns and destroys.
/// </summary>
public static class GameMainLayout
{
    public const string TemplatePath = MenuTemplates.Path + "GameMain";

    private static readonly Color Bar = new(0.06f, 0.08f, 0.12f, 0.78f);
    private static readonly Color Sky = new(0.14f, 0.2f, 0.3f);

    /// <summary>Tilt of the map plane: -90 would be straight from above.</summary>
    public const float FieldPitch = -60f;

    /// <summary>Height of the header strip, in canvas units.</summary>
    public const float HeaderHeight = 60f;

    /// <summary>
    /// Build looks up the three "Prefabs/UI" templates by the same literal paths, so a path changed
    /// here must change there too, and they have to be registered before a battle screen is built.
    /// </summary>
    public static void Register()
    {
        Assets.RegisterTemplate(TemplatePath, Build);
        Assets.RegisterTemplate("Prefabs/UI/MoveString", BuildMoveString);
        Assets.RegisterTemplate("Prefabs/UI/LifeBar", BuildLifeBar);
        Assets.RegisterTemplate("Prefabs/UI/UnitListEntry", BuildUnitListEntry);
    }

    public static GameObject Build()
    {
        var root = MenuKit.Node("GameMain", null).Stretch();
        var world = BuildWorld(out var field, out var camera, out var pinch);
        // The world comes first because this callback stores its parts in the controller. The
        // callback also has to fill pauseButtonSprites before BuildHeader, which takes the
        // button's first picture from that list.
        var vc = root.GameObject.AddComponent<GameMainViewController>(s =>
        {
            s.viewStyle = ViewStyle.Full;
            s.acceptBack = false;
            s.world = world;
            s.baseField = field;
            s.camera3D = camera;
            s.pinchInput = pinch;
            s.lifeBarPrefab = Assets.LoadTemplate("Prefabs/UI/LifeBar");
            s.moveStringPrefab = Assets.LoadTemplate("Prefabs/UI/MoveString");
            s.unitListEntryPrefab = Assets.LoadTemplate("Prefabs/UI/UnitListEntry");
            // Indexed by map bit, so the list has nine entries with sprites at 1, 2, 4 and 8 and
            // null elsewhere. BattleSprites caches both this list and the pause pictures and hands
            // out the same instance each time, so changing an entry through one screen changes it
            // for the next one as well.
            s.hexImages = BattleSprites.HexMarks();
            s.pauseButtonSprites = BattleSprites.PauseButton();
        });

        vc.floatingLayer = MenuKit.Node("Floating", root.Transform).Stretch().Transform;
        BuildHeader(root.Transform, vc);
        BuildFooter(root.Transform, vc);
        BuildBanner(root.Transform, vc);
        BuildSaving(root.Transform, vc);
        BuildConfirm(root.Transform, vc);
        vc.unitInfoDialog = InfoTemplates.BuildPanel(root.Transform);
        // Passed as a function, so the panel reads the controller's current waitinput at each
        // call; a plain value would stay as it was when the screen was built.
        vc.unitInfoDialog.WaitInput = () => vc.waitinput;
        vc.unitInfoDialog.UnitBuy = vc.UnitBuy;
        BuildHint(root.Transform, vc);
        return root.GameObject;
    }

    /// <summary>The battle's 3D world (tilted map root, camera, camera control, effect pool); the map editor stands on it too.</summary>
    public static GameObject BuildWorld(out Transform field, out Camera camera, out DragPinchScaling pinch)
    {
        var world = new GameObject("Battle3D");
        var fieldGo = new GameObject("Field", world.Transform);
        // the map plane leans back from the camera, so buildings and units show their fronts;
        // local -z (down the map) runs down the screen
        fieldGo.Transform.EulerAnglesWorld = new Vector3(FieldPitch, 0, 0);
        field = fieldGo.Transform;
        var camGo = new GameObject("Camera3D", world.Transform);
        camera = camGo.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.NearClip = 0.3f;
            c.FarClip = 200;
            c.BackgroundColor = Sky;
        });
        // Attached with a label and a length but no callback, so by itself this tween moves
        // nothing; the length is the controller's constant, which keeps the two in step.
        camGo.AddComponent<TweenCallBack>(t =>
        {
            t.Enabled = false;
            t.label = "CloseUp";
            t.duration = GameMainViewController.CloseUpTime;
        });
        // A lambda cannot capture an out parameter, so the callback below uses this local copy.
        var cam = camera;
        pinch = fieldGo.AddComponent<DragPinchScaling>(d =>
        {
            d.targetCamera = cam;
            d.targetPlane = fieldGo.Transform;
        });
        // The pool's Awake publishes it as EffectPool.instance, so a second world's pool takes the
        // place of the first. Effects are created under this node, beside the field and not inside
        // it: they do not inherit the field's tilt, and they go when the world is destroyed.
        new GameObject("Effects", world.Transform).AddComponent<EffectPool>();
        return world;
    }

    /// <summary>
    /// Makes a text that starts empty, for the caller or the controller to fill. It takes no
    /// raycasts, so it cannot catch a click meant for something beneath it, and it stays on one
    /// line however narrow its box is.
    /// </summary>
    private static Text Label(Transform parent, string name, int size, TextAnchor align, Color color)
    {
        var t = MenuKit.Label(parent, name, "", size, align, color);
        t.RaycastTarget = false;
        t.Wrap = false;
        t.GameObject.AddComponent<Shadow>(s => s.effectDistance = new Vector2(1.5f, -1.5f));
        return t;
    }

    private static void BuildHeader(Transform parent, GameMainViewController vc)
    {
        var header = MenuKit.Node("Header", parent);
        // Anchored to both top corners, so the X of SizeDelta is a difference from the parent's
        // width: 0 means exactly as wide as the screen. HeaderFit relies on this to see a window
        // resize as a change of the header's size.
        header.AnchorMin = new Vector2(0, 1);
        header.AnchorMax = new Vector2(1, 1);
        header.Pivot = new Vector2(0.5f, 1);
        header.SizeDelta = new Vector2(0, HeaderHeight);
        header.AnchoredPosition = Vector2.Zero;
        header.GameObject.AddComponent<Image>(i => i.Color = Bar);

        vc.turnText = Label(header.Transform, "Turn", 30, TextAnchor.MiddleLeft, MenuKit.TextColor);
        // The same pale rim as on the banner's message, in addition to the shadow that Label has
        // already added.
        vc.turnText.GameObject.AddComponent<Outline>(o => { o.EffectColor = new Color(0.93f, 0.95f, 1f, 0.8f); o.EffectDistance = new Vector2(1.5f, 1.5f); });
        vc.turnText.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(220, 50));

        vc.goldText = Label(header.Transform, "Gold", 30, TextAnchor.MiddleLeft, UIColor.Rgb(0xf2c14e));
        vc.goldText.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(250, 0), new Vector2(200, 50));

        // units that may still act, out of all, and the same as a bar
        var units = MenuKit.Node("Units", header.Transform).Place(new Vector2(1, 0.5f), new Vector2(-96, 0), new Vector2(330, 50));
        vc.unitActText = Label(units.Transform, "Act", 28, TextAnchor.MiddleRight, MenuKit.TextColor);
        vc.unitActText.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(56, 44));
        var slash = Label(units.Transform, "Slash", 28, TextAnchor.MiddleCenter, MenuKit.SubtleText);
        slash.Value = "/";
        slash.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(58, 0), new Vector2(20, 44));
        vc.unitAllText = Label(units.Transform, "All", 28, TextAnchor.MiddleLeft, MenuKit.SubtleText);
        vc.unitAllText.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(56, 44));
        // The track begins 140 units into its group, after the two numbers and the slash.
        // HeaderFit counts with the same 140, so moving these texts means changing its sum too.
        var track = MenuKit.Node("Track", units.Transform).Place(new Vector2(0, 0.5f), new Vector2(140, 0), new Vector2(180, 14));
        track.GameObject.AddComponent<Image>(i => { i.Color = new Color(1, 1, 1, 0.15f); i.CornerRadius = 7; i.RaycastTarget = false; });
        var fill = MenuKit.Node("Fill", track.Transform).Stretch();
        // The fill covers the whole track and shows its share through FillAmount, not through its
        // size, so it stays correct when HeaderFit narrows the track.
        vc.unitPar = fill.GameObject.AddComponent<Image>(i =>
        {
            i.Color = UIColor.Rgb(0x6fd37a);
            i.CornerRadius = 7;
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 1;
            i.RaycastTarget = false;
        });

        // From its first run HeaderFit sets the gold's position and the sizes of the units group
        // and the track, so the values placed above hold only until then.
        header.GameObject.AddComponent<HeaderFit>(f => { f.header = header; f.gold = vc.goldText.RectTransform; f.units = units; f.track = track; });

        var pause = MenuKit.Node("Pause", header.Transform).Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(52, 52));
        // Entry 0 is the pause look; FirstOrDefault leaves the image without a sprite if the list
        // is empty, where an index would throw.
        vc.pauseButtonImage = pause.GameObject.AddComponent<Image>(i => i.Sprite = vc.pauseButtonSprites.FirstOrDefault());
        pause.GameObject.AddComponent<ClickAction>().onClick.Add(vc.OnPauseButton);
    }

    // On a narrow (portrait) window the gold moves left and the unit bar gives up width, so the
    // header's texts never run into each other.
    private sealed class HeaderFit : Component
    {
        public RectTransform? header, gold, units, track;
        /// <summary>
        /// Header width of the last layout; -1 matches no real width, so the first run lays the
        /// header out.
        /// </summary>
        private float width = -1;

        /// <summary>
        /// Does work only when the header's width has changed. The null check comes before the
        /// width is stored, so a run with a missing reference does not use up that change.
        /// </summary>
        protected override void LateUpdate()
        {
            if (header == null || gold == null || units == null || track == null) return;
            var w = header.Size.X;
            if (w == width) return;
            width = w;
            // Example: at width 1200 the gold stands at 250 and the bar gets its full 180. At 720
            // the gold moves to 180, leaving 720 - 180 - 160 - 96 - 140 - 8 = 136 for the bar. At
            // 600 only 16 is left, so the bar is hidden and the group shrinks to 140, the width of
            // its texts.
            var goldX = w < 1000 ? 180f : 250f;
            gold.AnchoredPosition = new Vector2(goldX, 0);
            // what is left between the gold (about 160 wide) and the pause button
            var bar = Math.Clamp(w - goldX - 160 - 96 - 140 - 8, 0, 180);
            // Below 40 units the track is switched off. HeaderFit itself sits on the header, so it
            // keeps running and can bring the track back when the window widens.
            track.GameObject.SetActive(bar >= 40);
            track.SizeDelta = new Vector2(bar, 14);
            units.SizeDelta = new Vector2(bar >= 40 ? 150 + bar : 140, 50);
        }
    }

    private static void BuildFooter(Transform parent, GameMainViewController vc)
    {
        var footer = MenuKit.Node("Fotter", parent);
        // The footer is a line without height along the bottom edge; the icons and the buy list
        // are placed relative to it and slide past it independently of each other.
        footer.AnchorMin = Vector2.Zero;
        footer.AnchorMax = new Vector2(1, 0);
        footer.Pivot = new Vector2(0.5f, 0);
        footer.SizeDelta = new Vector2(0, 0);
        vc.uiFotter = footer.GameObject;

        var icons = MenuKit.Node("FotterIconUI", footer.Transform).Place(new Vector2(1, 0), new Vector2(-20, 18), new Vector2(200, 64));
        // The button's name is the controller's own constant, so code that refers to it through
        // that constant follows a rename. The size given here gives way to Stretch, which fits the
        // button to the icon group.
        var next = MenuKit.Button(icons.Transform, GameMainViewController.NextTurnButtonName, "\uE013", MenuKit.Accent, MenuKit.AccentText, new Vector2(200, 64));
        next.GameObject.GetComponent<RectTransform>()!.Stretch();
        next.onClick.Add(vc.OnNextTurn);
        var nextUnit = MenuKit.Button(icons.Transform, "NextUnitButton", "\uE002", MenuKit.Neutral, MenuKit.TextColor, new Vector2(96, 64));
        // Its right edge is pinned 12 units to the left of the icon group's left edge, so it
        // stands outside the group's box yet slides along with it.
        nextUnit.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(-12, 0), new Vector2(96, 64), new Vector2(1, 0.5f));
        nextUnit.onClick.Add(vc.OnNextUnit);
        // The shown end (-20, 18) repeats the offset given to Place above, and the hidden end of
        // one slide is the start of the other. Change all of them together, or the icons jump when
        // a slide starts.
        Slide(icons.GameObject, "ShowIconSelect", new Vector3(-20, -90, 0), new Vector3(-20, 18, 0), Tween.Easing.BackOut);
        Slide(icons.GameObject, "HideIconSelect", new Vector3(-20, 18, 0), new Vector3(-20, -90, 0), Tween.Easing.CubicIn);

        // The buy list: a row of offers that scrolls sideways, clipped to its strip.
        var select = MenuKit.Node("UnitSelect", footer.Transform).Place(new Vector2(0, 0), new Vector2(0, -200), new Vector2(900, 150));
        // Replaces the width of 900 given to Place: with anchors at both sides, -260 means the
        // parent's width less 260, for example 1020 on a parent 1280 wide. The strip starts at y
        // -200, the hidden end of both its slides.
        select.AnchorMax = new Vector2(1, 0);
        select.SizeDelta = new Vector2(-260, 150);
        select.GameObject.AddComponent<Image>(i => { i.Color = new Color(0.06f, 0.08f, 0.13f, 0.86f); i.CornerRadius = 14; });
        var viewport = MenuKit.Node("Viewport", select.Transform).Stretch(8, 6, 8, 6);
        viewport.GameObject.AddComponent<RaycastTarget>();
        viewport.GameObject.AddComponent<Mask>();
        var content = MenuKit.Node("Content", viewport.Transform);
        // Full height of the viewport, zero width, pivot on the left: the fitter sets the width
        // from the offers, and the row grows to the right. Three entries of 120 with gaps of 8
        // make 3 * 120 + 2 * 8 = 376.
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = Vector2.Zero;
        content.GameObject.AddComponent<HorizontalLayoutGroup>(g => { g.Spacing = 8; g.ChildAlignment = TextAnchor.MiddleLeft; g.ChildControlWidth = true; g.ChildControlHeight = true; });
        content.GameObject.AddComponent<ContentSizeFitter>(f => f.HorizontalFit = FitMode.PreferredSize);
        select.GameObject.AddComponent<ScrollRect>(r => { r.Viewport = viewport; r.Content = content; r.Vertical = false; });
        vc.uiUnitListContent = content.Transform;
        Slide(select.GameObject, "ShowUnitSelect", new Vector3(0, -200, 0), new Vector3(0, 0, 0), Tween.Easing.CubicOut);
        Slide(select.GameObject, "HideUnitSelect", new Vector3(0, 0, 0), new Vector3(0, -200, 0), Tween.Easing.CubicIn);
    }

    /// <summary>
    /// Attaches a disabled slide of 0.3 seconds. One object carries a show and a hide slide of the
    /// same type, so the label is what distinguishes them.
    /// </summary>
    private static void Slide(GameObject go, string label, Vector3 from, Vector3 to, Tween.Easing easing) =>
        go.AddComponent<TweenPosition>(t =>
        {
            t.Enabled = false;
            t.label = label;
            t.from = from;
            t.to = to;
            t.duration = 0.3f;
            t.easing = easing;
        });

    private static void BuildBanner(Transform parent, GameMainViewController vc)
    {
        var banner = MenuKit.Node("Notification", parent);
        banner.AnchorMin = new Vector2(0, 0.5f);
        banner.AnchorMax = new Vector2(1, 0.5f);
        banner.SizeDelta = new Vector2(0, 112);
        banner.GameObject.AddComponent<Image>(i =>
        {
            i.Color = new Color(0.04f, 0.05f, 0.09f, 0.82f);
            i.RaycastTarget = false;
        });
        var msg = MenuKit.Label(banner.Transform, "Message", "", 50, TextAnchor.MiddleCenter, Color.white);
        msg.RaycastTarget = false;
        // Long messages shrink to fit the band, down to size 22, instead of running past its
        // margins.
        msg.BestFit = true;
        msg.BestFitMinSize = 22;
        msg.BestFitMaxSize = 50;
        msg.RectTransform.Stretch(40, 8, 40, 8);
        // army colours run from dark blue to yellow: a pale rim keeps every one readable on the dark band
        msg.GameObject.AddComponent<Outline>(o => { o.EffectColor = new Color(0.93f, 0.95f, 1f, 0.85f); o.EffectDistance = new Vector2(2f, 2f); });
        var blink = MenuKit.Label(banner.Transform, "Blink", "\uE013", 30, TextAnchor.MiddleCenter, MenuKit.Accent);
        blink.RaycastTarget = false;
        blink.RectTransform.Place(new Vector2(1, 0), new Vector2(-40, 12), new Vector2(40, 40), new Vector2(0.5f, 0.5f));
        blink.GameObject.SetActive(false);

        var go = banner.GameObject;
        // Opens the banner from a flat line to full height; BackOut overshoots slightly before it
        // settles. The tween does not switch the banner on, and the banner is left inactive below,
        // so it has to be activated as well.
        go.AddComponent<TweenScale>(t =>
        {
            t.Enabled = false;
            t.label = "ShowMes";
            t.from = new Vector3(1, 0, 1);
            t.to = Vector3.One;
            t.duration = 0.22f;
            t.easing = Tween.Easing.BackOut;
        });
        // The reverse of ShowMes. The banner is switched off only when the tween has finished,
        // since doing so earlier would cut the closing short. Both tweens drive the same scale, so
        // they must not run together.
        go.AddComponent<TweenScale>(t =>
        {
            t.Enabled = false;
            t.label = "HideMes";
            t.from = Vector3.One;
            t.to = new Vector3(1, 0, 1);
            t.duration = 0.18f;
            t.easing = Tween.Easing.CubicIn;
            t.onFinished.Add(() => go.SetActive(false));
        });
        vc.notification = go;
        go.SetActive(false);
    }

    private static void BuildSaving(Transform parent, GameMainViewController vc)
    {
        var node = MenuKit.Node("AutoSave", parent).Place(new Vector2(0, 0), new Vector2(20, 20), new Vector2(260, 44));
        // Hidden through Alpha and not by switching the node off, so the tween on the same node
        // can run. With raycasts unblocked, the invisible label does not stop clicks at the
        // screen's corner.
        var group = node.GameObject.AddComponent<CanvasGroup>(g => { g.Alpha = 0; g.BlocksRaycasts = false; });
        var label = Label(node.Transform, "Text", 26, TextAnchor.MiddleLeft, MenuKit.TextColor);
        // The text is looked up once, while the screen is built; nothing here refreshes it if the
        // language changes later.
        label.Value = TextData.Text("MES_SAVING");
        label.RectTransform.Stretch();
        node.GameObject.AddComponent<TweenCallBack>(t =>
        {
            t.Enabled = false;
            t.label = "Saving";
            // The callback turns progress into half a sine wave: 0 gives alpha 0, 0.5 gives 1 and
            // 1 gives 0 again, so the label ends hidden without a second tween.
            t.duration = 1.6f;
            // fades in and out again
            t.callback = f => group.Alpha = MathF.Sin(MathF.PI * Math.Clamp(f, 0, 1));
        });
        vc.autoSave = node.GameObject;
    }

    // The hover hint beside the pointer, and the keys that drive the same handlers as the buttons.
    private static void BuildHint(Transform parent, GameMainViewController vc)
    {
        // The pivot is the top left corner, so the hint extends right and down from the point
        // where it is put. The size of 10 by 10 is provisional: the fitter below sizes the frame
        // to its text plus padding.
        var frame = MenuKit.Node("Hint", parent).Place(Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(0, 1));
        frame.GameObject.AddComponent<Image>(i => { i.Color = new Color(0.05f, 0.07f, 0.12f, 0.88f); i.CornerRadius = 8; i.RaycastTarget = false; });
        frame.GameObject.AddComponent<HorizontalLayoutGroup>(g => { g.Padding = new Padding(10, 10, 5, 5); g.ChildControlWidth = true; g.ChildControlHeight = true; });
        frame.GameObject.AddComponent<ContentSizeFitter>(f => { f.HorizontalFit = FitMode.PreferredSize; f.VerticalFit = FitMode.PreferredSize; });
        var text = MenuKit.Label(frame.Transform, "Text", "", 21, TextAnchor.MiddleLeft, MenuKit.TextColor);
        text.Wrap = false;
        text.RaycastTarget = false;
        frame.GameObject.SetActive(false);
        // Sits on the screen's root and not on the hint frame, so the keys keep working while the
        // frame is switched off.
        parent.GameObject.AddComponent<BattleKeys>(k => { k.battle = vc; k.hint = text; });
    }

    private static void BuildConfirm(Transform parent, GameMainViewController vc)
    {
        // The pivot is the middle of the bottom edge, so the marker stands on top of the point it
        // is moved to.
        var node = MenuKit.Node("Confirm", parent).Place(Vector2.Zero, Vector2.Zero, new Vector2(64, 64), new Vector2(0.5f, 0));
        var baloon = MenuKit.Node("Baloon", node.Transform).Stretch();
        baloon.GameObject.AddComponent<Image>(i => { i.Color = new Color(1, 1, 1, 0.92f); i.CornerRadius = 32; i.RaycastTarget = false; });
        // The two arrays run in parallel: an entry added to one needs its partner at the same
        // index in the other. The marks all share one spot and are left active here, so they are
        // meant to be shown one at a time, found by name.
        string[] names = { "check", "sight", "capture", "in", "out", "sell" };
        string[] icons = { "\u2714", "\u25CE", "\u2691", "\u25BC", "\u25B2", "\uE015" };
        for (var i = 0; i < names.Length; i++)
        {
            // Capture is shown by a picture instead of a glyph; its slot in icons keeps the later
            // indexes in step.
            if (names[i] == "capture")
            {
                var img = MenuKit.Node("capture", baloon.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36, 36));
                img.GameObject.AddComponent<Image>(im => { im.CornerRadius = 6; im.RaycastTarget = false; });
                continue;
            }
            var t = MenuKit.Label(baloon.Transform, names[i], icons[i], 34, TextAnchor.MiddleCenter, MenuKit.AccentText);
            t.RaycastTarget = false;
            t.RectTransform.Stretch();
        }
        // The balloon and its marks take no raycasts, so the node needs a target of its own for
        // clicks to reach OnConfirm.
        node.GameObject.AddComponent<RaycastTarget>();
        node.GameObject.AddComponent<ClickAction>().onClick.Add(vc.OnConfirm);
        vc.uiConfirm = node.GameObject;
        node.GameObject.SetActive(false);
    }

    private static GameObject BuildMoveString()
    {
        var rt = MenuKit.Node("MoveString", null).Place(Vector2.Zero, Vector2.Zero, new Vector2(240, 44));
        // Lets clicks through to whatever the text passes over.
        rt.GameObject.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        var t = MenuKit.Label(rt.Transform, "Text", "", 30, TextAnchor.MiddleCenter, Color.white);
        t.RaycastTarget = false;
        t.Wrap = false;
        t.RectTransform.Stretch();
        // green and red over grass: a dark rim keeps them readable
        t.GameObject.AddComponent<Outline>(o => { o.EffectColor = new Color(0.02f, 0.03f, 0.06f, 0.85f); o.EffectDistance = new Vector2(2f, 2f); });
        return rt.GameObject;
    }

    // A thin dark frame with the filled part "Bar" well in front of it (towards the camera): blended
    // quads are drawn far to near, so the gap keeps the frame from being drawn over the fill.
    private static GameObject BuildLifeBar()
    {
        var go = new GameObject("LifeBar");
        // The white sprite is 0.1568 by 0.0392 scene units, so three times that gives a bar about
        // 0.47 wide and 0.12 high before the children's own scales. The scale also widens the
        // depth gap between frame and fill from 0.04 to 0.12.
        go.Transform.LocalScale = new Vector3(3, 3, 3);
        var back = new GameObject("Back", go.Transform);
        back.Transform.LocalPosition = new Vector3(0, 0, 0.02f);
        back.Transform.LocalScale = new Vector3(1.05f, 1.5f, 1);
        back.AddComponent<SpriteRenderer>(r => { r.Sprite = BattleSprites.White; r.Color = new Color(0.03f, 0.03f, 0.05f, 0.9f); });
        var bar = new GameObject("Bar", go.Transform);
        bar.Transform.LocalPosition = new Vector3(0, 0, -0.02f);
        // The sprite's pivot is its centre, so reducing only the X scale shrinks the bar from both
        // ends; to keep the left end in place the position has to move too.
        bar.Transform.LocalScale = new Vector3(0.97f, 1, 1);
        bar.AddComponent<SpriteRenderer>(r => r.Sprite = BattleSprites.White);
        return go;
    }

    private static GameObject BuildUnitListEntry()
    {
        var rt = MenuKit.Node("UnitListEntry", null);
        rt.SizeDelta = new Vector2(120, 136);
        rt.GameObject.AddComponent<Image>(i => { i.Color = MenuKit.Neutral; i.CornerRadius = 12; });
        // The buy list's layout group and size fitter work from preferred sizes, so the entry
        // states its size here as well as in SizeDelta; keep the two equal.
        rt.GameObject.AddComponent<LayoutElement>(l => { l.PreferredWidth = 120; l.PreferredHeight = 136; });
        rt.GameObject.AddComponent<PressTint>();
        var model = MenuKit.Node("Base", rt.Transform).Place(new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(96, 92), new Vector2(0.5f, 1));
        model.GameObject.AddComponent<UIModelView>();
        var gold = MenuKit.Label(rt.Transform, "Gold", "", 24, TextAnchor.MiddleCenter, MenuKit.TextColor);
        gold.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(112, 34), new Vector2(0.5f, 0));
        // The price lies over the entry, so it lets clicks through to the entry's own ClickAction,
        // which has no handler yet because the template is not tied to a unit.
        gold.RaycastTarget = false;
        gold.Wrap = false;
        rt.GameObject.AddComponent<ClickAction>();
        return rt.GameObject;
    }
}
