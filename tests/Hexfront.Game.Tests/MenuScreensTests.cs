using System.Numerics;
using Kiro;
using Kiro.UI;
using Kiro.Utility;

/// <summary>
/// The test classes that name this collection run one after another, because they share static
/// state such as the Headless engine and the managers looked up by name; in parallel they would
/// replace each other's screens.
/// </summary>
[CollectionDefinition(MenuScreensTests.Collection, DisableParallelization = true)]
public class MenuScreensCollection { }

/// <summary>The game's screen tree, headless: real templates, layout and clicks at screen points.</summary>
[Collection(Collection)]
public class MenuScreensTests : HeadlessMenusTest
{
    public const string Collection = "Menu screens";
    private readonly RootViewControllerManager root;

    public MenuScreensTests() : base("hexfront-menus-")
    {
        root = GameStartup.StartMenus();
        Headless.RunFor(0.5f);
    }

    public override void Dispose()
    {
        GameObject.Destroy(root.GameObject);
        base.Dispose();
    }

    private static ViewControllerManager Dialog => ViewControllerManager.GetViewControllerManagerWithName("dialog")!;
    private static ViewControllerManager Content => ViewControllerManager.GetViewControllerManagerWithName("content")!;

    /// <summary>
    /// Searches inactive objects too, and First throws when nothing has that name, so a renamed
    /// template object fails the test here.
    /// </summary>
    private static GameObject Find(GameObject under, string name)
    {
        var found = new List<RectTransform>();
        under.GetComponentsInChildren(found, true);
        return found.First(r => r.GameObject.Name == name).GameObject;
    }

    private static Vector2 Centre(GameObject go)
    {
        var r = go.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    private static void ClickOn(GameObject go)
    {
        Headless.Click(Centre(go));
        Headless.RunFor(0.5f);
    }

    [Theory]
    [InlineData("Dialog")]
    [InlineData("SelectDialog")]
    public void Dialog_templates_are_modal_and_carry_every_transition_label(string name)
    {
        var t = Assets.LoadTemplate("Prefabs/Menu/" + name)!;
        var go = t.Instantiate();
        var tweens = new List<Tween>();
        go.GetComponentsInChildren(tweens, true);
        foreach (var label in new[] { "Push", "Pop", "Cover", "Uncover", "SwapIn", "SwapOut" })
            Assert.Contains(tweens, tw => tw.label == label);
        Assert.Equal(ViewStyle.Modal, go.GetComponent<ViewController>()!.viewStyle);
        // This copy was not placed under the root, so Dispose would not remove it along with the
        // screen tree.
        GameObject.Destroy(go);
    }

    [Fact]
    public void The_tree_holds_content_and_dialog_and_boots_into_the_title()
    {
        Assert.Equal(new[] { "content", "dialog" }, root.viewStack.Select(v => v.GameObject.Name));
        Assert.IsType<SimpleDialogViewControllerManager>(Dialog);
        Assert.IsType<TitleViewController>(Content.GetStackTopViewController());
        Assert.Equal(1, Content.GetStackCount());
        Assert.True(root.IsReadyTransition() && Content.IsReadyTransition());
    }

    private string status = "";

    // A message box asking a question, as the game's screens open one.
    private void OpenDialog()
    {
        var option = new JsonDict
        {
            ["oktext"] = "Continue",
            ["okaction"] = (Action)(() =>
            {
                status = "The message box answered OK.";
                // The action itself asks for the pop, so the answer and the closing come from the
                // same click.
                UrlScheme.Open("menu://pop.dialog");
            }),
        };
        // Escaping keeps the spaces, the line break and the question mark of the message from
        // being read as part of the address. The callback travels in the option dictionary because
        // an address can only carry text.
        UrlScheme.Open("menu://push.dialog/Dialog?message=" + Uri.EscapeDataString(
            "Reinforcements have arrived at the northern airfield.\nMove out now?"), option);
        Headless.RunFor(0.5f);
    }

    private void OpenSelect()
    {
        var names = new[] { "Red army", "Blue army", "Green army" };
        var option = new JsonDict { ["title"] = "Choose your side" };
        for (var i = 0; i < names.Length; i++)
        {
            // A fresh variable per pass for the lambda to capture. With names[i] inside it, the
            // lambdas would share i, which is 3 by the time one runs, past the end of the array.
            var name = names[i];
            option["label" + i] = name;
            option["onaction" + i] = (Action)(() => status = "You chose the " + name + ".");
        }
        UrlScheme.Open("menu://push.dialog/SelectDialog", option);
        Headless.RunFor(0.5f);
    }

    [Fact]
    public void The_message_box_opens_by_button_dims_the_screen_and_closes_by_cancel_outside_tap_and_escape()
    {
        OpenDialog();
        var box = Assert.IsType<DialogViewController>(Dialog.GetStackTopViewController());
        Assert.Contains("Reinforcements", box.message!.Value);
        Assert.Equal("Continue", box.oktext!.Value);
        // OpenDialog passes no cancel text, so this one is the default of the box.
        Assert.Equal("Cancel", box.canceltext!.Value);
        var panel = Find(Dialog.GameObject, "---");
        Assert.Equal(MenuKit.Dim.a, panel.GetComponent<Image>()!.Color.a, 3);
        // This image is on while a dialog is up and must be off again once the stack is empty.
        Assert.True(Dialog.Transform.GetChild(0).GameObject.GetComponent<Image>()!.Enabled);

        ClickOn(Find(box.GameObject, "Cancel"));
        Assert.Equal(0, Dialog.GetStackCount());
        Assert.False(Dialog.Transform.GetChild(0).GameObject.GetComponent<Image>()!.Enabled);

        OpenDialog();
        Assert.Equal(1, Dialog.GetStackCount());
        Headless.Click(new Vector2(20, 20));
        Headless.RunFor(0.5f);
        Assert.Equal(0, Dialog.GetStackCount());

        OpenDialog();
        Headless.Press(Key.Escape);
        Headless.RunFor(0.5f);
        Assert.Equal(0, Dialog.GetStackCount());
        Assert.Equal(1, Content.GetStackCount());
    }

    [Fact]
    public void Ok_runs_the_action_which_closes_the_box_and_reports_back()
    {
        OpenDialog();
        var box = (DialogViewController)Dialog.GetStackTopViewController()!;
        ClickOn(Find(box.GameObject, "Ok"));
        Assert.Equal(0, Dialog.GetStackCount());
        Assert.Equal("The message box answered OK.", status);
        Assert.True(ViewControllerManager.IsEventSystemEnabled());
    }

    [Fact]
    public void The_choice_list_shows_every_choice_and_a_choice_closes_it_and_acts()
    {
        OpenSelect();
        var list = Assert.IsType<SelectDialogViewController>(Dialog.GetStackTopViewController());
        Assert.Equal("Choose your side", list.dialogTitle!.Value);
        Assert.Equal(3, list.entrys.Count);
        // The clones stack under one another inside the panel.
        var ys = list.entrys.Select(e => Centre(e.GameObject).Y).ToArray();
        // Y grows upwards on the screen, so the first choice has the largest value.
        Assert.True(ys[0] > ys[1] && ys[1] > ys[2]);

        ClickOn(list.entrys[1].GameObject);
        Assert.Equal(0, Dialog.GetStackCount());
        Assert.Equal("You chose the Blue army.", status);
    }

    [Fact]
    public void Clicks_during_a_transition_are_ignored()
    {
        var title = Content.GetStackTopViewController()!.GameObject;
        var button = Find(title, "Settings");
        // Headless.Click is used instead of ClickOn, whose half second would let the transition
        // finish before the second click.
        Headless.Click(Centre(button));
        Assert.False(ViewControllerManager.IsEventSystemEnabled());
        Headless.Click(Centre(button)); // the dialog is still growing in: the lock holds
        Headless.RunFor(0.5f);
        Assert.Equal(1, Dialog.GetStackCount());
    }
}
