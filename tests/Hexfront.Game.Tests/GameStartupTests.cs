using Kiro;

[Collection(MenuScreensTests.Collection)]
public class GameStartupTests : HeadlessMenusTest
{
    public GameStartupTests() : base("hexfront-startup-") { }

    [Fact]
    public void The_first_screen_enters_a_tree_that_is_already_set_up()
    {
        var root = GameStartup.StartMenus();
        var content = ViewControllerManager.GetViewControllerManagerWithName("content")!;
        // Before any frame: the first screen's entry already went through the whole tree.
        Assert.Equal(new[] { "content", "dialog" }, root.viewStack.Select(v => v.GameObject.Name));
        Assert.Same(root, content.GetStackTopViewController()!.GetRootManager());
        Headless.RunFor(0.5f);
        Assert.Equal(2, root.GetStackCount());
        Assert.Single(content.viewStack);
        GameObject.Destroy(root.GameObject);
    }
}
