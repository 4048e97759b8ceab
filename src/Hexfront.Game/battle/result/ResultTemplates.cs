/*
 * Builds the object trees of the battle's pause and result dialogs in code and registers the
 * builders by path. Each builder puts a view controller on a stretched root, fills a panel with
 * labels and buttons, stores in the controller the objects it works with, and connects the buttons
 * to its methods. Texts that depend on the battle are created empty here. Pause captions go
 * through Bind, while result captions are read from TextData during the build.
 */
using System.Numerics;
using Kiro;
using Kiro.UI;

/// <summary>The templates of the pause dialog ("Prefabs/Menu/Pause") and the result dialog ("Prefabs/Menu/Result").</summary>
public static class ResultTemplates
{
    private static readonly Vector2 WideButton = new(250, 60);
    private static readonly Color StarGold = UIColor.Rgb(0xf2b33d);
    private static readonly Color StarEmpty = new(1f, 1f, 1f, 0.16f);

    public static void Register()
    {
        Assets.RegisterTemplate(MenuTemplates.Path + "Pause", BuildPause);
        Assets.RegisterTemplate(MenuTemplates.Path + "Result", BuildResult);
    }

    private static GameObject BuildPause()
    {
        var root = MenuKit.Node("Pause", null).Stretch();
        // The controller handles pointer clicks itself: a click that reaches the root runs OnBack,
        // just as Resume does.
        var vc = root.GameObject.AddComponent<PauseViewController>(v => v.viewStyle = ViewStyle.Modal);
        var panel = MenuTemplates.DialogPanel(root.Transform, 760);
        Bind(MenuKit.Label(panel.Transform, "Heading", "", 34, TextAnchor.MiddleCenter, MenuKit.Accent), "MES_PAUSE");

        // Keep the mission label a direct child of this node. PauseViewController.Fill hides the
        // label's parent when there is no map or its seed is not 0, so a label placed straight in
        // the dialog panel would take the whole dialog with it.
        var info = MenuKit.Node("MissionPanel", panel.Transform);
        info.GameObject.AddComponent<Image>(i =>
        {
            i.Color = UITheme.PanelInset;
            i.CornerRadius = 12;
            i.BorderWidth = 1;
            i.BorderColor = MenuKit.PanelBorder;
            i.RaycastTarget = false;
        });
        info.GameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = new Padding(22, 22, 16, 18);
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
        });
        // Size 27 applies to the star lines, as the title carries its own size tag of 40. Fill
        // writes two to four lines: the title, a line for each turn limit above 0, and the plain
        // victory line.
        vc.missionInfo = MenuKit.Label(info.Transform, "MissionInfo", "", 27, TextAnchor.UpperLeft, MenuKit.TextColor);
        vc.missionInfo.LineSpacing = 1.2f;
        vc.missionInfo.RaycastTarget = false;

        var grid = MenuKit.Node("Buttons", panel.Transform);
        grid.GameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 14;
            g.ChildAlignment = TextAnchor.UpperCenter;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
        });
        var top = MenuTemplates.ButtonRow(grid.Transform, WideButton.Y, 20);
        PauseButton(top.Transform, "Resume", "MES_RESUME", MenuKit.Accent, MenuKit.AccentText).onClick.Add(vc.OnResume);
        PauseButton(top.Transform, "Settings", "MES_SETTINGS", MenuKit.Neutral, MenuKit.TextColor).onClick.Add(vc.OnSettings);
        var bottom = MenuTemplates.ButtonRow(grid.Transform, WideButton.Y, 20);
        PauseButton(bottom.Transform, "Restart", "MES_RESTART", MenuKit.Neutral, MenuKit.TextColor).onClick.Add(vc.OnRestart);
        // Only asks: OnExit opens a confirmation, and "Suspend" is sent when that is accepted.
        // Restart, by contrast, sends its result at once.
        PauseButton(bottom.Transform, "GiveUp", "MES_SUSPEND", UIColor.Rgb(0x8a3a36), MenuKit.TextColor).onClick.Add(vc.OnExit);
        var controls = Bind(MenuKit.Label(panel.Transform, "Controls", "", 17, TextAnchor.UpperCenter, MenuKit.SubtleText), "MES_CONTROLS");
        controls.LineSpacing = 1.15f;
        controls.RaycastTarget = false;
        return root.GameObject;
    }

    // Labels follow a language changed in the settings opened from the pause dialog.
    private static Text Bind(Text text, string key)
    {
        text.GameObject.AddComponent<BindingText>(b => { b.uitext = text; b.textId = key; });
        return text;
    }

    private static ClickAction PauseButton(Transform row, string name, string key, Color fill, Color label)
    {
        var b = MenuKit.Button(row, name, "", fill, label, WideButton);
        // Relies on MenuKit.Button having made a Text below the button, active or not; without
        // one, Bind would fail on null.
        Bind(b.GameObject.GetComponentInChildren<Text>(true)!, key);
        return b;
    }

    private static GameObject BuildResult()
    {
        var root = MenuKit.Node("Result", null).Stretch();
        var vc = root.GameObject.AddComponent<ResultViewController>(v => v.viewStyle = ViewStyle.Modal);
        var panel = MenuTemplates.DialogPanel(root.Transform, 640);
        vc.title = MenuKit.Label(panel.Transform, "Title", "", 26, TextAnchor.MiddleCenter, MenuKit.SubtleText);
        vc.result = MenuKit.Label(panel.Transform, "ResultText", "", 40, TextAnchor.MiddleCenter, MenuKit.Accent);

        var starRow = MenuTemplates.ButtonRow(panel.Transform, 96, 18);
        vc.starBase = starRow.GameObject;
        // Star1 goes to stars[0] and Star3 to stars[2], so the count here must fit the
        // controller's stars collection.
        for (var k = 0; k < 3; k++)
        {
            var slot = MenuKit.Node("Star" + (k + 1), starRow.Transform);
            slot.GameObject.AddComponent<LayoutElement>(l => { l.PreferredWidth = 96; l.PreferredHeight = 96; });
            var empty = MenuKit.Label(slot.Transform, "Empty", "\uE011", 88, TextAnchor.MiddleCenter, StarEmpty);
            empty.RectTransform.Stretch();
            empty.Wrap = false;
            // Shares the slot with the empty glyph, which is all that shows while this one has
            // zero scale. A star not earned therefore needs no change.
            var filled = MenuKit.Label(slot.Transform, "Filled", "\uE010", 88, TextAnchor.MiddleCenter, StarGold);
            filled.RectTransform.Stretch();
            filled.Wrap = false;
            filled.Transform.LocalScale = new Vector3(0, 0, 1); // grows in when its turn comes
            filled.GameObject.AddComponent<Outline>(o => { o.EffectColor = new Color(0.35f, 0.2f, 0, 0.6f); o.EffectDistance = new Vector2(2, -2); });
            filled.GameObject.AddComponent<TweenScale>(t =>
            {
                // Stays off until something enables it, so the star does not grow as soon as the
                // dialog appears. Its from value equals the scale set above, and BackOut
                // overshoots full size briefly before settling at 1.
                t.Enabled = false;
                t.label = "Star";
                t.duration = 0.32f;
                t.easing = Tween.Easing.BackOut;
                t.from = new Vector3(0, 0, 1);
                t.to = Vector3.One;
            });
            vc.stars[k] = filled.GameObject;
        }
        vc.turnText = MenuKit.Label(panel.Transform, "Turn", "", 26, TextAnchor.MiddleCenter, MenuKit.TextColor);

        var top = MenuTemplates.ButtonRow(panel.Transform, WideButton.Y, 20);
        var next = MenuKit.Button(top.Transform, "Next", TextData.Text("MES_NEXT"), MenuKit.Accent, MenuKit.AccentText, WideButton);
        next.onClick.Add(vc.OnNext);
        vc.NextButton = next.GameObject;
        var restart = MenuKit.Button(top.Transform, "Restart", TextData.Text("MES_RESTART"), MenuKit.Neutral, MenuKit.TextColor, WideButton);
        restart.onClick.Add(vc.OnRestart);
        vc.RestartButton = restart.GameObject;
        // Runs the same OnExit as the Exit button below; the two differ in place, caption and
        // style.
        var ok = MenuKit.Button(top.Transform, "Ok", TextData.Text("MES_OK"), MenuKit.Accent, MenuKit.AccentText, WideButton);
        ok.onClick.Add(vc.OnExit);
        vc.OkButton = ok.GameObject;
        // The row height and the button height are both 52 and have to be changed together, as
        // WideButton does not cover this row.
        var bottom = MenuTemplates.ButtonRow(panel.Transform, 52, 20);
        var exit = MenuKit.Button(bottom.Transform, "Exit", TextData.Text("MES_TOTITLE"), MenuKit.Neutral, MenuKit.TextColor, new Vector2(250, 52));
        exit.onClick.Add(vc.OnExit);
        vc.ExitButton = exit.GameObject;
        var more = MenuKit.Button(bottom.Transform, "MoreGames", TextData.Text("MES_MOREGAMES"), MenuKit.Neutral, MenuKit.TextColor, new Vector2(250, 52));
        more.onClick.Add(vc.OnMoreGames);
        vc.MoreGameButton = more.GameObject;
        return root.GameObject;
    }
}
