/*
 * Opens menu URLs through UrlScheme and checks what they do to the screen stacks of the view
 * controller managers. A URL reads as command, manager and screen, as in pop.dialog.B, with a
 * template name after the slash and arguments in the query. The constructor sets up the handler
 * and the templates, the tests send commands and call Settle between them, and the resulting stack
 * is read from bottom to top through ScreenTree. Handlers and templates are registered through
 * static calls, so the class joins a test collection, whose members xunit does not run in
 * parallel.
 */
using Kiro;
using Kiro.Utility;

[Collection(ScreenFixture.Name)]
public class UrlMenuTests : IDisposable
{
    private readonly ScreenTree tree = new();
    private ViewControllerManager D => tree.Dialog;

    public UrlMenuTests()
    {
        // xunit builds a new instance for each test, so this setup runs again every time.
        MenuUrlScheme.OnInitialize();
        ScreenTree.Register("Settings", ViewStyle.Modal, setup: s => s.acceptBack = true);
        ScreenTree.Register("A", ViewStyle.Modal);
        ScreenTree.Register("B", ViewStyle.Modal);
        // Several tests stack modal screens on one another, up to three in this manager, so
        // single-modal mode has to be off.
        D.singleModal = false;
    }

    public void Dispose() => tree.Dispose();

    /// <summary>
    /// Runs a few frames so that the push, pop or swap just sent is complete before the next
    /// command or a look at the final stack.
    /// </summary>
    private void Settle() => Headless.Frames(4);

    [Theory]
    [InlineData("menu://push.dialog/Settings")]
    [InlineData("menu:push.dialog/Settings")]
    public void Push_opens_the_template_under_Prefabs_Menu_with_no_arguments(string url)
    {
        Assert.True(UrlScheme.Open(url));
        // No frames have run yet: a pushed screen is on the stack as soon as Open returns.
        var s = ScreenTree.At(D, 0);
        Assert.Equal("Settings", s.GameObject.Name);
        Assert.Null(s.Args);
    }

    [Fact]
    public void Query_and_option_merge_with_the_option_winning_and_keeping_its_type()
    {
        var option = new JsonDict { ["a"] = 2L, ["n"] = new JsonDict { ["k"] = true } };
        UrlScheme.Open("menu://push.dialog/A?a=1&b=x%20y&=z&c", option);
        var args = ScreenTree.At(D, 0).Args!;
        // The query's "1" gives way to the option's 2L, which stays a long. The pieces "=z" and
        // "c" lack a key or a value and are dropped.
        Assert.Equal(2L, args["a"]);
        Assert.Equal("x y", args["b"]);
        Assert.False(args.ContainsKey("c"));
        Assert.Equal(true, ((JsonDict)args["n"]!)["k"]);

        // With no query the option dictionary itself becomes the arguments; other option types are ignored.
        Settle();
        UrlScheme.Open("menu://push.dialog/B", option);
        // The very same object is handed over, not a copy, so later changes to the dictionary
        // would show in the screen's arguments.
        Assert.Same(option, ScreenTree.At(D, 1).Args);
        Settle();
        UrlScheme.Open("menu://push.dialog/B", "not a dictionary");
        Assert.Null(ScreenTree.At(D, 2).Args);
    }

    [Fact]
    public void Pop_forms_top_by_manager_top_by_dash_bottom_by_index_and_bad_screen_part_does_nothing()
    {
        foreach (var n in new[] { "A", "B", "Settings" })
        {
            UrlScheme.Open("menu://push.dialog/" + n);
            Settle();
        }
        // An unknown name, an index beyond the three screens and a negative index each match
        // nothing and must leave the stack alone.
        UrlScheme.Open("menu://pop.dialog.nosuch");
        UrlScheme.Open("menu://pop.dialog.7");
        UrlScheme.Open("menu://pop.dialog.-1");
        Settle();
        Assert.Equal(new[] { "A", "B", "Settings" }, ScreenTree.Names(D));

        UrlScheme.Open("menu://pop.dialog");
        Settle();
        Assert.Equal(new[] { "A", "B" }, ScreenTree.Names(D));
        // close acts like pop, and the dash names the top screen, here B.
        UrlScheme.Open("menu://close.dialog.-");
        Settle();
        Assert.Equal(new[] { "A" }, ScreenTree.Names(D));
        UrlScheme.Open("menu://push.dialog/B");
        Settle();
        UrlScheme.Open("menu://pop.dialog.B");
        Settle();
        Assert.Equal(new[] { "A" }, ScreenTree.Names(D));
        // Indexes count from the bottom. A is the last one left, so popping index 0 empties the
        // stack.
        UrlScheme.Open("menu://pop.dialog.0");
        Settle();
        Assert.Empty(D.viewStack);
    }

    [Fact]
    public void Move_swaps_an_existing_screen_of_that_name_or_pushes_a_new_one()
    {
        UrlScheme.Open("menu://move.dialog/Settings");
        Settle();
        var first = ScreenTree.At(D, 0);
        UrlScheme.Open("menu://move.dialog/Settings");
        Settle();
        Assert.Single(D.viewStack);
        // Moving to a name already on the stack builds a new screen in its place and destroys the
        // old one, so the count stays at one.
        Assert.NotSame(first, D.viewStack[0]);
        Assert.True(first.GameObject.IsDestroyed);
        UrlScheme.Open("menu://move.dialog/A");
        Settle();
        Assert.Equal(new[] { "Settings", "A" }, ScreenTree.Names(D));
    }

    [Fact]
    public void Context_finds_the_calling_screen_and_star_finds_its_manager()
    {
        UrlScheme.Open("menu://push.dialog/A");
        Settle();
        var a = ScreenTree.At(D, 0);
        // The URL names no manager, so the one holding the context object's screen is used.
        UrlScheme.Open("menu://push/B", null, a.GameObject);
        Settle();
        Assert.Equal(new[] { "A", "B" }, ScreenTree.Names(D));
        // The star stands for the manager of the context's screen. The swap replaces that
        // manager's top screen, B, even though the context is A.
        UrlScheme.Open("menu://swap.*/Settings", null, a.GameObject);
        Settle();
        Assert.Equal(new[] { "A", "Settings" }, ScreenTree.Names(D));

        // No manager part and no context: nothing to act on.
        UrlScheme.Open("menu://push/B");
        UrlScheme.Open("menu://push.nosuch/B");
        UrlScheme.Open("menu://");
        UrlScheme.Open("menu://.dialog/B");
        Settle();
        Assert.Equal(new[] { "A", "Settings" }, ScreenTree.Names(D));
        // Commands without a usable target are dropped silently: no screen changes and no error is
        // logged.
        Assert.Empty(tree.Log.Errors);
    }

    [Fact]
    public void Unknown_commands_go_to_OnMessage_and_result_sends_the_arguments()
    {
        UrlScheme.Open("menu://frobnicate.dialog");
        Assert.Equal(new[] { "OnMessage Unknown :frobnicate" }, tree.Log.Errors);

        // This screen accepts dictionaries as results and nothing else, so the query has to arrive
        // as a JsonDict.
        ScreenTree.Register("Under", ViewStyle.Full, setup: s => s.acceptResult = v => v is JsonDict);
        tree.Content.PushChildViewController("Under");
        Settle();
        UrlScheme.Open("menu://push.dialog/A");
        Settle();
        // The result is addressed to the dialog's top screen, A, but is delivered to the screen
        // beneath it, which lives in the content manager.
        UrlScheme.Open("menu://result.dialog.-?r=Exit");
        var under = ScreenTree.At(tree.Content, 0);
        Assert.Equal("Exit", ((JsonDict)under.results.Single()!)["r"]);
    }

    [Fact]
    public void Clear_replaces_the_bottom_and_everything_above_goes()
    {
        ScreenTree.Register("Boot", ViewStyle.Full);
        ScreenTree.Register("Title", ViewStyle.Full);
        ScreenTree.Register("Over", ViewStyle.Modal);
        tree.Content.PushChildViewController("Boot");
        Settle();
        tree.Content.PushChildViewController("Over");
        Settle();
        // Both Boot at the bottom and Over above it must go, leaving the new screen alone.
        UrlScheme.Open("menu://clear.content/Title");
        Settle();
        Assert.Equal(new[] { "Title" }, ScreenTree.Names(tree.Content));
    }

    [Fact]
    public void Missing_template_fails_quietly_in_the_lookup_and_loudly_in_the_request()
    {
        // The lookup just returns null, so a caller can probe for a template; the error is logged
        // by the push that needed it.
        Assert.Null(MenuUrlScheme.PathToPrefab("Nope"));
        Assert.Empty(tree.Log.Errors);
        UrlScheme.Open("menu://push.dialog/Nope");
        Assert.Equal(new[] { "PushChildViewController : failed newVC != null && null != (transDisp.view = newVC.GetComponent<ViewController>() as ViewController)" },
            tree.Log.Errors);
    }

    [Fact]
    public void SplitViewController_resolves_manager_and_screen()
    {
        UrlScheme.Open("menu://push.dialog/A");
        Settle();
        // The last argument says whether a manager alone is an acceptable answer: "dialog" gives
        // the manager with true and null with false. A star without a context cannot be resolved,
        // so it gives null even with true.
        Assert.Same(D.viewStack[0], MenuUrlScheme.SplitViewController("dialog.A", null, false));
        Assert.Same(D, MenuUrlScheme.SplitViewController("dialog", null, true));
        Assert.Null(MenuUrlScheme.SplitViewController("dialog", null, false));
        Assert.Null(MenuUrlScheme.SplitViewController("*.A", null, true));
    }
}
