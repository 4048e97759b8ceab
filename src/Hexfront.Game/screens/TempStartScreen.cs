/*
 * Shows a screen with two buttons that try out the menu URLs, and a status line for the outcome.
 * Build creates the widgets and ties the buttons to OpenDialog and OpenSelect. Each of these opens
 * a dialog by URL and passes a JsonDict with captions and callbacks; the callbacks, like OnResult,
 * report through Show.
 */
using System.Numerics;
using Kiro;
using Kiro.UI;
using Kiro.Utility;

/// <summary>
/// Stand-in first screen until the boot and title screens exist: opens a message box and a
/// choice list by menu URL and shows what came back.
/// </summary>
public sealed class TempStartScreen : ViewController
{
    /// <summary>
    /// Null until Build has made the label, which is why Show checks it.
    /// </summary>
    public Text? status;

    public static GameObject Build()
    {
        var root = MenuKit.Node("TempStart", null).Stretch();
        var screen = root.GameObject.AddComponent<TempStartScreen>(s =>
        {
            s.viewStyle = ViewStyle.Full;
            s.acceptBack = false;
        });
        root.GameObject.AddComponent<Image>(i => i.Color = UIColor.Rgb(0x111826));

        var band = MenuKit.Node("Band", root.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(760, 420));
        band.GameObject.AddComponent<Image>(i =>
        {
            i.Color = UIColor.Rgb(0x182134);
            i.CornerRadius = 26f;
            i.ShadowSize = 24f;
            i.BorderWidth = 1.5f;
            i.BorderColor = MenuKit.PanelBorder;
        });
        band.GameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = new Padding(40, 40, 36, 36);
            g.Spacing = 20;
            g.ChildAlignment = TextAnchor.UpperCenter;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
        });
        MenuKit.Label(band.Transform, "Title", "HEXFRONT", 56, TextAnchor.MiddleCenter, MenuKit.Accent);
        MenuKit.Label(band.Transform, "Subtitle", "Screen framework check", 24, TextAnchor.MiddleCenter, MenuKit.SubtleText);

        var size = new Vector2(420, 64);
        var box = MenuKit.Button(band.Transform, "OpenDialog", "Message box", MenuKit.Accent, MenuKit.AccentText, size);
        box.onClick.Add(screen.OpenDialog);
        var list = MenuKit.Button(band.Transform, "OpenSelect", "Choice list", MenuKit.Neutral, MenuKit.TextColor, size);
        list.onClick.Add(screen.OpenSelect);
        screen.status = MenuKit.Label(band.Transform, "Status", "Right click or Escape closes a dialog.", 22, TextAnchor.MiddleCenter, MenuKit.SubtleText);
        return root.GameObject;
    }

    private void Show(string text)
    {
        if (status != null) status.Value = text;
    }

    public void OpenDialog()
    {
        // Carries what a URL cannot, such as the callback. The cast gives the lambda a definite
        // delegate type before it is stored as a plain object.
        var option = new JsonDict
        {
            ["oktext"] = "Continue",
            ["okaction"] = (Action)(() =>
            {
                Show("The message box answered OK.");
                // The OK callback closes the dialog itself, after the status has been written.
                UrlScheme.Open("menu://pop.dialog");
            }),
        };
        // The message has spaces, a line break and a question mark, which must be escaped to pass
        // through the query: "now?" becomes "now%3F".
        UrlScheme.Open("menu://push.dialog/Dialog?message=" + Uri.EscapeDataString(
            "Reinforcements have arrived at the northern airfield.\nMove out now?"), option);
    }

    public void OpenSelect()
    {
        var names = new[] { "Red army", "Blue army", "Green army" };
        var option = new JsonDict { ["title"] = "Choose your side" };
        for (var i = 0; i < names.Length; i++)
        {
            // A fresh variable per round, so each callback keeps its own name. Reading names[i]
            // inside the callback would use the final i, 3, which is past the end of the array.
            var name = names[i];
            // Caption and callback belong together by number: label0 with onaction0, up to label2
            // with onaction2.
            option["label" + i] = name;
            option["onaction" + i] = (Action)(() => Show("You chose the " + name + "."));
        }
        UrlScheme.Open("menu://push.dialog/SelectDialog", option);
    }

    public override bool OnResult(ViewController from, object? value)
    {
        // Only strings are taken as handled; null or another type returns false and leaves the
        // status as it was.
        if (value is not string s) return false;
        Show("Result: " + s);
        return true;
    }
}
