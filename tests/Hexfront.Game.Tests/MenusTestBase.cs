using System.Numerics;
using Kiro;
using Kiro.UI;
using Kiro.Utility;

/// <summary>
/// The game's menus headless over a fresh data folder and an empty progress. The battle screen is a
/// stand-in that only keeps the arguments it was opened with.
/// </summary>
public abstract class MenusTestBase : HeadlessMenusTest
{
    protected RootViewControllerManager? root;

    protected MenusTestBase(string prefix) : base(prefix)
    {
        GameStartup.LoadResources();
        GameResource.missionResult = null;
        StoredOptions.Reload();
        RegisterTemplates();
    }

    /// <summary>A fresh headless engine of this window size (templates live in the engine: registered again).</summary>
    protected void Resize(int width, int height)
    {
        Headless.Start(width, height);
        ViewControllerManager.ForceTransitionInputUnlock();
        RegisterTemplates();
    }

    private static void RegisterTemplates()
    {
        MenuTemplates.Register();
        if (GameResource.isLoadMaster) BattleTemplates.Load(BattleTemplates.Master);
        Assets.RegisterTemplate(MenuTemplates.Path + "GameMain", () =>
        {
            var go = MenuKit.Node("GameMain", null).Stretch().GameObject;
            go.AddComponent<BattleStandIn>(b => b.viewStyle = ViewStyle.Full);
            return go;
        });
    }

    public override void Dispose()
    {
        if (root != null) GameObject.Destroy(root.GameObject);
        GameResource.missionResult = null;
        StoredOptions.Reload();
        base.Dispose();
    }

    /// <summary>Builds the screen tree on <paramref name="first"/> and lets it settle.</summary>
    protected RootViewControllerManager Start(string first = "Boot", JsonDict? args = null)
    {
        root = GameScreenTree.Build();
        Content.PushChildViewController(first, args);
        Headless.RunFor(0.6f);
        return root;
    }

    protected static ViewControllerManager Dialog => ViewControllerManager.GetViewControllerManagerWithName("dialog")!;
    protected static ViewControllerManager Content => ViewControllerManager.GetViewControllerManagerWithName("content")!;

    protected static GameObject Find(GameObject under, string name)
    {
        var found = new List<RectTransform>();
        under.GetComponentsInChildren(found, true);
        return found.First(r => r.GameObject.Name == name).GameObject;
    }

    protected static void ClickOn(GameObject go)
    {
        var r = go.GetComponent<RectTransform>()!.ScreenRect;
        Headless.Click(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        Headless.RunFor(0.6f);
    }

    /// <summary>Every mission played, with <paramref name="stars"/> stars each.</summary>
    protected static void AllMissionsPlayed(int stars = 2)
    {
        GameResource.missionResult = new JsonDict();
        for (var i = 0; i < GameResource.NumberOfMaps(); i++)
            GameResource.missionResult[GameResource.GetMissionId(i)!] = new JsonDict { ["stars"] = (long)stars, ["turn"] = 9L };
    }
}

/// <summary>Stands in for the battle screen: keeps the arguments it was opened with.</summary>
public sealed class BattleStandIn : ViewController
{
    public JsonDict? Opened => args;
}
