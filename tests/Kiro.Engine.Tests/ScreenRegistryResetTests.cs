using Kiro;

/// <summary>The screen registries belong to the scene: a reset of the engine leaves nothing of the old tree findable.</summary>
[Collection(ScreenFixture.Name)]
public class ScreenRegistryResetTests
{
    [Fact]
    public void A_reset_forgets_the_root_the_named_managers_and_the_dialog_stack()
    {
        var first = new ScreenTree(d => d.AddComponent<SimpleDialogViewControllerManager>());
        Assert.Same(first.Root, RootViewControllerManager.instance);
        Assert.Same(first.Content, ViewControllerManager.GetViewControllerManagerWithName("content"));
        Assert.Same(first.Dialog, SimpleDialogViewControllerManager.Instance);

        Engine.Reset(); // without destroying anything, as a test or a restart of the scene does
        Assert.Null(RootViewControllerManager.instance);
        Assert.Null(ViewControllerManager.GetViewControllerManagerWithName("content"));
        Assert.Null(SimpleDialogViewControllerManager.Instance);

        using var second = new ScreenTree();
        Assert.Same(second.Root, RootViewControllerManager.instance);
        Assert.Same(second.Root, second.Content.GetRootManager());
        Assert.Same(second.Content, ViewControllerManager.GetViewControllerManagerWithName("content"));
    }
}
