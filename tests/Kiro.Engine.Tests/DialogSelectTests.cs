/*
 * Checks how SelectDialogViewController turns numbered arguments (label0, onaction0 and so on)
 * into a list of choices, and what a click on one does. The constructor registers a small template
 * whose rows come from MakeEntry; Open pushes it with a test's arguments and returns the top
 * dialog, whose entries are then read or clicked.
 */
using System.Numerics;
using Kiro;
using Kiro.UI;
using Kiro.Utility;

[Collection(ScreenFixture.Name)]
public class DialogSelectTests : IDisposable
{
    private readonly ScreenTree tree = new();

    public DialogSelectTests()
    {
        Assets.RegisterTemplate(ViewControllerManager.DefaultPrefabPath + "SelectDialog", () =>
        {
            var go = new GameObject("SelectDialog");
            var s = go.AddComponent<SelectDialogViewController>(d => d.viewStyle = ViewStyle.Modal);
            var title = new GameObject("Title", go.Transform);
            s.dialogTitle = title.AddComponent<Text>();
            var list = new GameObject("List", go.Transform);
            // The factory and the template's own entry share one builder, so each row has the
            // click component on its root and a Text below it, where Labels looks.
            s.EntryFactory = MakeEntry;
            s.entry = MakeEntry(list.Transform);
            return go;
        });
    }

    private static ClickAction MakeEntry(Transform parent)
    {
        var b = new GameObject("Entry", parent);
        new GameObject("Label", b.Transform).AddComponent<Text>();
        return b.AddComponent<ClickAction>();
    }

    public void Dispose() => tree.Dispose();

    private SelectDialogViewController Open(JsonDict args)
    {
        tree.Dialog.PushChildViewController("SelectDialog", args);
        Headless.Frames(2);
        return (SelectDialogViewController)tree.Dialog.viewStack[^1];
    }

    private static string[] Labels(SelectDialogViewController s) =>
        s.entrys.Select(e => e.GameObject.GetComponentInChildren<Text>(true)!.Value).ToArray();

    [Fact]
    public void Choices_stop_at_the_first_missing_label()
    {
        // label1 is missing, so the list ends after Red and Blue is not reached; without a title
        // the title object is hidden.
        var s = Open(new JsonDict { ["label0"] = "Red", ["label2"] = "Blue" });
        Assert.Equal(new[] { "Red" }, Labels(s));
        Assert.False(s.dialogTitle!.GameObject.ActiveSelf);
    }

    [Fact]
    public void At_most_ten_choices_and_a_choice_runs_its_action_and_closes()
    {
        var args = new JsonDict { ["title"] = "Pick" };
        var picked = new List<int>();
        for (var i = 0; i < 11; i++)
        {
            args["label" + i] = "L" + i;
            // A copy per round: the lambdas would otherwise share i and all add 11.
            var n = i;
            args["onaction" + i] = (Action)(() => picked.Add(n));
        }
        // A value of the wrong type must be ignored, not thrown on.
        args["onaction1"] = "not a callback";
        var s = Open(args);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "L" + i), Labels(s));
        Assert.Equal("Pick", s.dialogTitle!.Value);

        s.entrys[1].OnPointerClick(EventSystem.Ensure().Pointer); // not a callback: only closes
        Headless.Frames(2);
        Assert.Empty(picked);
        Assert.Empty(tree.Dialog.viewStack);

        s = Open(args);
        s.entrys[3].OnPointerClick(EventSystem.Ensure().Pointer);
        // Checked without advancing a frame, so the action has to run within the click.
        Assert.Equal(new[] { 3 }, picked);
    }
}
