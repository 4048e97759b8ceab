using Kiro;

/// <summary>
/// Start-up of the menus, run once before the first screen: text lookups for engine widgets,
/// the "menu" URL scheme, the screen templates, then the screen tree with its first screen.
/// </summary>
public static class GameStartup
{
    private static bool initialized;

    /// <summary>The hooks that must run once per program before any screen opens a URL.</summary>
    public static void Initialize()
    {
        if (initialized) return;
        initialized = true;
        TextKeys.Lookup = TextData.Text;
        MenuUrlScheme.OnInitialize();
    }

    /// <summary>Registers the templates and builds the screen tree in the current scene, opening <paramref name="firstScreen"/>.</summary>
    public static RootViewControllerManager StartMenus(string firstScreen = "TempStart")
    {
        Initialize();
        // Until the master-data loader runs at start-up, the menus load the texts themselves.
        TextData.SetMasterData();
        MenuTemplates.Register();
        var root = GameScreenTree.Build();
        ViewControllerManager.GetViewControllerManagerWithName("content")?.PushChildViewController(firstScreen);
        return root;
    }
}
