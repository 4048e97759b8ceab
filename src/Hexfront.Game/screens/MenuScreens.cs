/*
 * Builds the boot, title and settings screens as widget trees in code. Register files the builders
 * with Assets by path, and GameStartup.StartMenus reaches it through MenuTemplates.Register before
 * it pushes the first screen. A builder makes a root without a parent and puts the view controller
 * on it first, because the widgets made after that tie their clicks to the controller's methods.
 * It then hands the controller references to the texts, images and buttons it works with. Nothing
 * is kept between builds, so what a screen does lies in its controller and only its layout and
 * wiring lie here.
 */
using System.Numerics;
using Kiro;
using Kiro.UI;

/// <summary>
/// Templates of the boot, title and settings screens. Everything is anchored to the middle or to an
/// edge and sized to fit the smallest canvas (a 720-unit-wide tall window, a 600-unit-high wide one).
/// </summary>
public static class MenuScreens
{
    public static readonly Color Backdrop = UIColor.Rgb(0x111826);
    private static readonly Vector2 TitleButton = new(380, 58);
    /// <summary>
    /// Sized for the 560-wide settings panel: DialogPanel pads 36 at each side, which leaves 488
    /// for a 480-wide button. In height, 64 of padding, seven 56-high buttons and seven gaps of 12
    /// make 540, so on a 600-high canvas 60 remain for the heading. Another row would need smaller
    /// values here.
    /// </summary>
    private static readonly Vector2 SettingButton = new(480, 56);

    public static void Register()
    {
        Assets.RegisterTemplate(MenuTemplates.Path + "Boot", BuildBoot);
        Assets.RegisterTemplate(MenuTemplates.Path + "Title", BuildTitle);
        Assets.RegisterTemplate(MenuTemplates.Path + "Settings", BuildSettings);
    }

    /// <summary>
    /// The image on the root fills the whole canvas with one colour. Settings does not use this
    /// helper, since it is a modal screen and brings only its panel.
    /// </summary>
    private static RectTransform FullScreen(string name)
    {
        var root = MenuKit.Node(name, null).Stretch();
        root.GameObject.AddComponent<Image>(i => i.Color = Backdrop);
        return root;
    }

    private static GameObject BuildBoot()
    {
        var root = FullScreen("Boot");
        root.GameObject.AddComponent<BootViewController>(b =>
        {
            b.viewStyle = ViewStyle.Full;
            b.acceptBack = false;
        });
        return root.GameObject;
    }

    private static GameObject BuildTitle()
    {
        var root = FullScreen("Title");
        var title = root.GameObject.AddComponent<TitleViewController>(t =>
        {
            t.viewStyle = ViewStyle.Full;
            t.acceptBack = false;
        });
        // Goes in before the column, so that it is the earlier sibling and lies behind the menu.
        // It adds nothing when no map could be painted, and the plain backdrop colour remains.
        TitleBackdrop.Add(root.Transform);

        var column = MenuKit.Node("Column", root.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 500));
        column.GameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 14;
            g.ChildAlignment = TextAnchor.MiddleCenter;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
        });
        // Replaces the 500 height given above by the height the entries need; the width stays 520.
        // Centre anchoring keeps the column in the middle whatever that height is.
        column.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);

        var name = MenuKit.Label(column.Transform, "GameName", "HEXFRONT", 88, TextAnchor.MiddleCenter, MenuKit.Accent);
        name.Wrap = false;
        name.GameObject.AddComponent<Outline>();
        var sub = MenuKit.KeyLabel(column.Transform, "Subtitle", "MES_TITLESUB", 24, TextAnchor.MiddleCenter, MenuKit.SubtleText);
        sub.GameObject.AddComponent<LayoutElement>(l => l.MinHeight = 52);

        var start = MenuKit.KeyButton(column.Transform, "Start", "MES_TITLESTART", MenuKit.Accent, MenuKit.AccentText, TitleButton);
        start.onClick.Add(title.OnStart);
        title.startText = start.GameObject.GetComponentInChildren<BindingText>(true);

        var arcade = MenuKit.KeyButton(column.Transform, "Arcade", "MES_ARCADEMODE", MenuKit.Neutral, MenuKit.TextColor, TitleButton);
        arcade.onClick.Add(title.OnArcade);
        // Starts hidden, together with the padding below it. The controller gets both objects, and
        // they must be shown or hidden as a pair to keep the spacing right.
        arcade.GameObject.SetActive(false);
        title.arcadeButton = arcade.GameObject;
        // a little air under the arcade button sets the play buttons apart from the rest
        var padding = MenuKit.Node("ArcadePadding", column.Transform);
        // As an entry of its own the spacer also earns a second gap from the layout: 14 + 4 + 14
        // puts 32 units between Arcade and Settings instead of 14.
        padding.GameObject.AddComponent<LayoutElement>(l => l.PreferredHeight = 4);
        padding.GameObject.SetActive(false);
        title.arcadePadding = padding.GameObject;

        MenuKit.KeyButton(column.Transform, "Settings", "MES_SETTINGS", MenuKit.Neutral, MenuKit.TextColor, TitleButton).onClick.Add(title.OnSettings);
        var more = MenuKit.KeyButton(column.Transform, "MoreGames", "MES_MOREGAMES", MenuKit.Neutral, MenuKit.TextColor, TitleButton);
        more.onClick.Add(title.OnMoreGames);
        title.moreGamesButton = more.GameObject;
        MenuKit.KeyButton(column.Transform, "Quit", "MES_QUIT", MenuKit.Neutral, MenuKit.TextColor, TitleButton).onClick.Add(title.OnQuit);
        return root.GameObject;
    }

    private static GameObject BuildSettings()
    {
        var root = MenuKit.Node("Settings", null).Stretch();
        // The three icons are set here, ahead of the widgets, because the Screen button below
        // takes vc.screenAImage as its first icon.
        var vc = root.GameObject.AddComponent<SettingsViewController>(s =>
        {
            s.viewStyle = ViewStyle.Modal;
            s.screenVImage = MenuIcons.Get(IconGlyphs.ShapeTall);
            s.screenHImage = MenuIcons.Get(IconGlyphs.ShapeWide);
            s.screenAImage = MenuIcons.Get(IconGlyphs.ShapeFree);
        });
        var panel = MenuTemplates.DialogPanel(root.Transform, 560, 12);
        MenuKit.KeyLabel(panel.Transform, "Heading", "MES_SETTINGS", 30, TextAnchor.MiddleCenter, MenuKit.Accent);

        // The text key only gives the button its first caption. The controller receives the
        // BindingText, so it can put another key in its place; the Screen, AILevel and Fullscreen
        // rows work the same way.
        var quality = MenuKit.KeyButton(panel.Transform, "Quality", "MES_QUALITYMID", MenuKit.Neutral, MenuKit.TextColor, SettingButton);
        quality.onClick.Add(vc.OnQuality);
        vc.qualityText = quality.GameObject.GetComponentInChildren<BindingText>(true);

        var screen = MenuKit.KeyButton(panel.Transform, "Screen", "MES_SCREENAUTO", MenuKit.Neutral, MenuKit.TextColor, SettingButton, vc.screenAImage);
        screen.onClick.Add(vc.OnScreen);
        vc.screenText = screen.GameObject.GetComponentInChildren<BindingText>(true);
        // Stays null when the button has no direct child named "Icon", so code using the field
        // must allow for that.
        vc.screenIconImage = Find(screen.GameObject, "Icon")?.GetComponent<Image>();

        MenuKit.KeyButton(panel.Transform, "Language", "MES_LANGUAGE", MenuKit.Neutral, MenuKit.TextColor, SettingButton).onClick.Add(vc.OnLanguage);

        var level = MenuKit.KeyButton(panel.Transform, "AILevel", "MES_AILEVEL_NORMAL", MenuKit.Neutral, MenuKit.TextColor, SettingButton);
        level.onClick.Add(vc.OnAILevel);
        vc.aiLevelText = level.GameObject.GetComponentInChildren<BindingText>(true);

        var sound = MenuKit.KeyButton(panel.Transform, "Sound", "MES_SOUND_ON", MenuKit.Neutral, MenuKit.TextColor, SettingButton, MenuIcons.Get(IconGlyphs.SoundOn));
        sound.onClick.Add(vc.OnSound);
        // The names follow the mute, not the sound: mute on takes the SoundOff icon. This button
        // has two click handlers, the controller's OnSound, added first, and OnMute, added below.
        var mute = sound.GameObject.AddComponent<MuteButton>(m =>
        {
            m.muteOnImage = MenuIcons.Get(IconGlyphs.SoundOff);
            m.muteOffImage = MenuIcons.Get(IconGlyphs.SoundOn);
        });
        mute.buttonImage = Find(sound.GameObject, "Icon")?.GetComponent<Image>();
        mute.label = sound.GameObject.GetComponentInChildren<BindingText>(true);
        sound.onClick.Add(mute.OnMute);

        var full = MenuKit.KeyButton(panel.Transform, "Fullscreen", "MES_FULLSCREEN_OFF", MenuKit.Neutral, MenuKit.TextColor, SettingButton, MenuIcons.Get(IconGlyphs.FullScreen));
        full.onClick.Add(vc.OnFullscreen);
        vc.fullscreenText = full.GameObject.GetComponentInChildren<BindingText>(true);

        MenuKit.KeyButton(panel.Transform, "Close", "MES_CLOSE", MenuKit.Accent, MenuKit.AccentText, SettingButton).onClick.Add(() => vc.OnBack());
        return root.GameObject;
    }

    /// <summary>
    /// Looks through the direct children in order and returns the first with this name, or null
    /// when there is none. Grandchildren are not searched, so a part moved one level deeper is no
    /// longer found.
    /// </summary>
    internal static GameObject? Find(GameObject under, string name)
    {
        for (var i = 0; i < under.Transform.ChildCount; i++)
            if (under.Transform.GetChild(i).GameObject.Name == name) return under.Transform.GetChild(i).GameObject;
        return null;
    }
}
