using Kiro;
using Kiro.Utility;

/// <summary>
/// The first screen of "content": on its first frame it resumes the suspended battle, or shows the
/// title when there is none (or none the battle could take).
/// </summary>
public sealed class BootViewController : ViewController
{
    public const string BattleTemplate = "GameMain";
    /// <summary>Where a continue file the rules refuse is kept, so the player's battle is not simply lost.</summary>
    public const string RefusedContinueFile = GameMainViewController.RefusedContinueFile;

    public bool firstupdate = true;

    protected override void Update()
    {
        if (!firstupdate || manager == null) return;
        firstupdate = false;
        var data = LoadPlayableContinue();
        if (data == null) manager.SwapBottomChildViewController("Title");
        else manager.SwapBottomChildViewController(BattleTemplate, new JsonDict { ["continue"] = data });
    }

    /// <summary>
    /// The continue data when the battle screen can resume it. A file that is there but cannot be
    /// resumed (refused by the rules, or a battle screen missing from this build) is set aside with a
    /// warning, so the next start does not trip on it again.
    /// </summary>
    public static JsonDict? LoadPlayableContinue()
    {
        var bytes = LocalFile.Load(GameResource.CONTINUEFILE);
        if (bytes == null) return null;
        var data = GameResource.LoadContinueFile(); // an unreadable file is removed here: its bytes are kept above
        string? reason = null;
        if (data == null) reason = "it cannot be read";
        else if (!RulesAccept(data)) reason = "the rules refuse it";
        else if (ViewControllerManager.LoadViewControllerPrefab(BattleTemplate, false) == null) reason = "this build has no battle screen";
        if (reason == null) return data;
        Log.Warning("continue file not resumed: " + reason);
        GameMainViewController.SetContinueAside(bytes);
        return null;
    }

    // Loads a copy into a throwaway battle: the battle screen must never be handed data it refuses.
    private static bool RulesAccept(JsonDict data)
    {
        if (JsonReader.Parse(JsonOperation.objectToJson(data)) is not JsonDict copy) return false;
        return new GameData().Load(copy, true, 1);
    }
}
