using Kiro;

/// <summary>
/// Start-up of the game, run once before the first screen: text lookups for engine widgets, the
/// "menu" URL scheme, the game's data and templates, then the screen tree with its first screen.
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

    /// <summary>
    /// Loads the game's data the one way it is loaded: the stored display and sound settings, the texts,
    /// the master data, the battle's templates and the progress. Runs once; false (with the reason
    /// logged and in <see cref="GameResource.masterError"/>) when the master data could not be used.
    /// </summary>
    public static bool LoadResources()
    {
        Initialize();
        GameResource.ApplyDisplaySettings = () =>
        {
            SettingsViewController.SetQualityLevel();
            SettingsViewController.SetScreenOrientation();
        };
        GameResource.ApplyMuteSetting = MuteButton.SetCurrentMute;
        GameResource.LoadTemplates = BattleTemplates.Load;
        GameResource.LoadMaster();
        return GameResource.masterError == null;
    }

    /// <summary>Registers the templates and builds the screen tree in the current scene, opening <paramref name="firstScreen"/>.</summary>
    public static RootViewControllerManager StartMenus(string firstScreen = "Boot", Kiro.Utility.JsonDict? args = null)
    {
        LoadResources();
        MenuTemplates.Register();
        var root = GameScreenTree.Build();
        ViewControllerManager.GetViewControllerManagerWithName("content")?.PushChildViewController(firstScreen, args);
        return root;
    }
}
