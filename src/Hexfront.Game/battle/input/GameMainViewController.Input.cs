using System.Globalization;
using System.Numerics;
using Kiro;
using Kiro.UI;

/// <summary>
/// The player's taps on the battle screen: on the map (through the rules' selection), on the
/// confirmation marker, and on the next-unit and next-turn buttons. Input reaches the rules only
/// on the player's turn, while the screen is idle and no scripted lock holds it.
/// </summary>
public partial class GameMainViewController
{
    /// <summary>What the confirmation marker stands over: a unit object or a button.</summary>
    public GameObject? confirmTarget;

    /// <summary>
    /// The id in an object's name after <paramref name="type"/> ("HEX12" gives 12); -1 when the
    /// name does not start with it or the rest is not a number.
    /// </summary>
    public static int GetTypeId(GameObject? obj, string type)
    {
        if (obj == null || !obj.Name.StartsWith(type, StringComparison.Ordinal)) return -1;
        return int.TryParse(obj.Name.AsSpan(type.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : -1;
    }

    // A click on a part of a model (a turret, a flag) stands for the unit or hex the part belongs to.
    private static GameObject? Tagged(GameObject? obj)
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
            if (GetTypeId(t.GameObject, "HEX") >= 0 || GetTypeId(t.GameObject, "UNIT") >= 0) return t.GameObject;
        return null;
    }

    public int GetHexId(GameObject? obj)
    {
        var o = Tagged(obj);
        var hex = GetTypeId(o, "HEX");
        if (hex >= 0) return hex;
        var uid = GetTypeId(o, "UNIT");
        if (gameData == null || uid < 0 || uid >= gameData.units.Count) return -1;
        // Where the model stands: during a move preview that is the hex it would move to, not its own.
        if (o != null && baseField != null)
        {
            var (x, z) = HexBoard.Nearest(baseField.InverseTransformPoint(o.Transform.Position));
            if (gameData.map.IsOnMap(x, z)) return gameData.map.GetHexId(x, z);
        }
        var u = gameData.units[uid];
        return gameData.map.GetHexId(u.x, u.z);
    }

    /// <summary>The unit an object stands for: a unit object, or the unit standing on a hex (a unit on a building wins).</summary>
    public int GetUnitId(GameObject? obj)
    {
        var o = Tagged(obj);
        var uid = GetTypeId(o, "UNIT");
        if (uid >= 0) return gameData != null && uid < gameData.units.Count ? uid : -1;
        var hex = GetTypeId(o, "HEX");
        return hex >= 0 && gameData != null ? gameData.GetHexToUnitId(hex) : -1;
    }

    private bool AcceptsInput => gameData != null && gameData.crntArmy.mode == 1 && !autoPlay;

    /// <summary>A tap on the map: the hex or unit object hit.</summary>
    public void Click(GameObject? hit)
    {
        lastTappedHex = GetHexId(hit);
        while (true)
        {
            if (delayInput > 0 || !ready || !AcceptsInput) return;
            if (waitinput)
            {
                if (pinchInput != null && (pinchInput.isClicking || pinchInput.isPinch)) waitinput = false;
                return;
            }
            var hex = GetHexId(hit);
            switch (step)
            {
                case Step.CreateSelect:
                    var onFactory = GetUnitId(hit) == factoryUid;
                    // A tap on the factory buys the chosen entry; any tap closes the list.
                    if (UnitBuy(onFactory) || onFactory) return;
                    continue; // the list is closed: the same tap acts as an ordinary one
                case Step.TurnConfirm:
                    AudioScript.Play("SE_click", 0);
                    step = Step.Normal;
                    ClearConfirm();
                    continue;
                case Step.Normal:
                    AudioScript.Play("SE_cursor", 0);
                    if (hex < 0) return;
                    gameData!.ClickHex(hex);
                    mapObjects?.DrawCursorHex(hex);
                    return;
                default:
                    return;
            }
        }
    }

    /// <summary>A tap on the confirmation marker: as a tap on the unit under it, or a press of the button under it.</summary>
    public void OnConfirm()
    {
        var target = confirmTarget;
        if (target == null || target.IsDestroyed) return;
        if (GetUnitId(target) >= 0)
        {
            AudioScript.Play("SE_click", 0);
            Click(target);
            return;
        }
        if (target.Name == NextTurnButtonName) OnNextTurn();
    }

    public const string NextTurnButtonName = "NextTurnButton";

    /// <summary>The marker over a UI element (the next-turn button), <paramref name="offset"/> canvas units above its centre.</summary>
    public void ShowConfirmOver(RectTransform target, ConfirmMark mark, Vector2 offset)
    {
        if (uiConfirm == null) return;
        AudioScript.Play("SE_lockon", 0);
        confirmTarget = target.GameObject;
        uiConfirm.SetActive(true);
        if (uiConfirm.GetComponent<RectTransform>() is { } rt)
        {
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            var r = target.CanvasRect;
            rt.AnchoredPosition = new Vector2(r.X + r.Width / 2, r.Y + r.Height) + offset;
        }
        ShowMark(mark);
    }

    private void ShowMark(ConfirmMark mark)
    {
        if (uiConfirm?.Transform.Find("Baloon") is not { } baloon) return;
        var name = mark.ToString().ToLowerInvariant();
        for (var i = 0; i < baloon.ChildCount; i++)
            baloon.GetChild(i).GameObject.SetActive(baloon.GetChild(i).Name == name);
    }

    /// <summary>The next unit of the player's that may still act, after the last one shown; the headquarters when none is left.</summary>
    public void OnNextUnit()
    {
        if (waitinput || !AcceptsInput || !ready) return;
        if (step == Step.TurnConfirm)
        {
            AudioScript.Play("SE_cursor", 0);
            ClearConfirm();
            step = Step.Normal;
            return;
        }
        if (step != Step.Normal) return;
        var gd = gameData!;
        if (gd.phase != GameData.Phase.None) gd.ClickHex(-1);
        AudioScript.Play("SE_cursor", 0);
        var next = NextUnitAfter(gd, currentUnit);
        if (next == null)
        {
            SetCameraHQ();
            unitInfoDialog?.ClearUnitInfoDialog();
            return;
        }
        var hex = gd.map.GetHexId(next.x, next.z);
        mapObjects?.DrawCursorHex(hex);
        ShowUnitInfoDialog(next.id, -1, hex, 0, 0, false);
        currentUnit = next.id;
        if (Obj(next.id) is { } ub) pinchInput?.SetCameraTarget(ub.Transform.Position, 0.12f);
    }

    /// <summary>
    /// The first unit after <paramref name="current"/> (round the list, <paramref name="current"/> itself
    /// left out) that is alive, of the army to move, not a building, not yet acted and not carried.
    /// </summary>
    public static Unit? NextUnitAfter(GameData gd, int current)
    {
        var n = gd.units.Count;
        if (n == 0) return null;
        var start = ((current % n) + n) % n;
        for (var i = 1; i < n; i++)
        {
            var u = gd.units[(start + i) % n];
            if (u.enable && u.side == gd.crntSide && !u.info.building && !u.end && u.parentId < 0) return u;
        }
        return null;
    }

    /// <summary>Ends the turn on the second press (or on the marker over the button); the first only asks.</summary>
    public void OnNextTurn()
    {
        if (waitinput || !AcceptsInput || !ready) return;
        var gd = gameData!;
        switch (step)
        {
            case Step.TurnConfirm:
                AudioScript.Play("SE_click", 0);
                ClearConfirm();
                gd.ChangeTurn();
                currentUnit = 0;
                step = Step.Normal;
                break;
            case Step.Normal:
                if (gd.phase != GameData.Phase.None)
                {
                    gd.ClickHex(-1);
                    return;
                }
                AudioScript.Play("SE_click", 0);
                if (uiFotter?.Transform.Find("FotterIconUI/" + NextTurnButtonName)?.GameObject.GetComponent<RectTransform>() is { } button)
                    ShowConfirmOver(button, ConfirmMark.Check, new Vector2(0, 8));
                step = Step.TurnConfirm;
                break;
        }
    }
}
