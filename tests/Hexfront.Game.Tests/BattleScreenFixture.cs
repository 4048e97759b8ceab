using Kiro;
using Kiro.Utility;

/// <summary>A battle screen opened headless through the game's own start-up, over a throwaway data folder.</summary>
public abstract class BattleScreenTest : HeadlessMenusTest
{
    protected RootViewControllerManager? root;

    protected BattleScreenTest() : base("hexfront-battle-")
    {
        // the master data loads once per run, the templates live in the scene: register them in this one
        if (GameResource.isLoadMaster) BattleTemplates.Load(BattleTemplates.Master);
    }

    public override void Dispose()
    {
        if (root != null && !root.GameObject.IsDestroyed) GameObject.Destroy(root.GameObject);
        base.Dispose();
    }

    protected static ViewControllerManager Content => ViewControllerManager.GetViewControllerManagerWithName("content")!;

    /// <summary>Opens the battle screen with <paramref name="args"/> and plays until the start of the battle has been shown.</summary>
    protected GameMainViewController Open(JsonDict args, float seconds = 4f)
    {
        root = GameStartup.StartMenus(GameMainLayout.TemplatePath, args);
        Headless.RunFor(seconds);
        return Content.viewStack.OfType<GameMainViewController>().Single();
    }

    protected static JsonDict Mission(string id) => new() { ["map"] = id };

    /// <summary>Plays until the stream is empty and nothing waits (the screen is ready).</summary>
    protected static void Settle(GameMainViewController s, int maxFrames = 2000)
    {
        for (var i = 0; i < maxFrames && !(s.ready && s.gameData!.CommandCount == 0); i++) Headless.Frame();
    }
}
