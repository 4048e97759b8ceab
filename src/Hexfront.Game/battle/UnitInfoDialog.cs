using Kiro;

/// <summary>
/// The unit information panel of the battle screen. For now it only keeps what it was asked to
/// show, so the playback's calls land somewhere; the panel's look comes with the battle's input.
/// </summary>
public class UnitInfoDialog : Component
{
    public GameData? gameData;

    /// <summary>The unit shown, -1 for none; the target of an attack preview, -1 for none.</summary>
    public int shownUid = -1, shownTargetUid = -1;

    public void SetGameData(GameData gd) => gameData = gd;

    public void ClearUnitInfoDialog()
    {
        shownUid = -1;
        shownTargetUid = -1;
    }

    public void ShowUnitDialog(Unit unit, bool fakepos, int hex, int fuel)
    {
        _ = fakepos; _ = hex; _ = fuel;
        shownUid = unit.id;
        shownTargetUid = -1;
    }

    public void ShowUnitAttackDialog(Unit unit, Unit target, int color, int targetColor, int hex, MapData map)
    {
        _ = color; _ = targetColor; _ = hex; _ = map;
        shownUid = unit.id;
        shownTargetUid = target.id;
    }
}
