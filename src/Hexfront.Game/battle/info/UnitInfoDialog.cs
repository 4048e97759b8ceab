using System.Globalization;
using Kiro;
using Kiro.UI;
using Kiro.Utility;

/// <summary>
/// The unit panel at the edge of the battle screen: the selected unit (name, level stars, hit
/// points, fuel and ammunition in warning colours, the terrain defence of its hex) with its model
/// turning, the expected result of an attack, or a buy-list offer; buttons to open the full page,
/// level a building up (or buy the offer), step to the next unit on the hex and sell a unit.
/// The battle screen reaches it through <see cref="gameData"/> and the two hooks
/// <see cref="WaitInput"/> and <see cref="UnitBuy"/>.
/// </summary>
public sealed class UnitInfoDialog : Component
{
    public const string ShowLabel = "ShowInfoDialog";
    public const string HideLabel = "HideInfoDialog";

    public GameData? gameData;
    /// <summary>True while a scenario waits for a tap: the buttons then do nothing.</summary>
    public Func<bool>? WaitInput;
    /// <summary>The battle screen's purchase of the selected offer; true when a unit was bought.</summary>
    public Func<bool, bool>? UnitBuy;

    public UIModelView? modelView;
    public GameObject? model;
    public Text? infoText;
    public object? showObject;
    public int showColor;
    public Button? lvupButton;
    public Text? lvupText;
    public Button? nextButton;
    public Text? sellText;
    public Button? sellButton;
    public bool isShow;

    private bool Waiting => WaitInput?.Invoke() == true;

    public static string LevelString(int lv, int max) => UnitInfoTexts.LevelString(lv, max);

    /// <summary>Given by the battle screen when a battle loads.</summary>
    public void SetGameData(GameData gd) => gameData = gd;

    private void Open()
    {
        if (isShow) return;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        Tween.TargetStopLabel(GameObject, HideLabel, false);
        Tween.TargetPlayLabel(GameObject, ShowLabel, true, true);
    }

    public void ShowModel(UnitInfo info, int color, int lv)
    {
        if (modelView == null) return;
        model = DummyUnit.Show(modelView, info, color, lv);
    }

    /// <summary>
    /// Whether the sell button is offered: a unit (not a building) of the army to move, which is the
    /// player's, shown on its own (not as a move preview), that has not acted, is not carried and carries nothing.
    /// </summary>
    public static bool CanSell(GameData gd, Unit unit, bool forceset) =>
        !unit.info.building && PlayersTurn(gd) && unit.side == gd.crntSide && !forceset && !unit.end &&
        unit.parentId < 0 && gd.CountCarryUnit(unit.id) <= 0;

    /// <summary>Whether a building shows its level-up button: the player's own, with levels to buy.</summary>
    public static bool CanOfferLvup(GameData gd, Unit unit) =>
        unit.info.building && PlayersTurn(gd) && unit.side == gd.crntSide && unit.info.income != null && unit.lv < unit.lvMax;

    /// <summary>Whether the level-up can be paid now: the building has not acted and the army has the gold.</summary>
    public static bool CanPayLvup(GameData gd, Unit unit) =>
        !unit.end && gd.crntArmy.gold >= UnitInfo.AtLevel(unit.info.lvgold, unit.lv);

    // Buttons act on the army to move; during a computer's turn nothing here may act for it.
    private static bool PlayersTurn(GameData gd) =>
        gd.crntSide > 0 && gd.crntSide < gd.armys.Length && gd.crntArmy.mode == 1;

    public void ShowUnitDialog(Unit unit, bool forceset, int hexid, int fuel)
    {
        if (gameData == null) return;
        var wasShown = isShow;
        Tween.TargetStopLabel(GameObject, HideLabel, false);
        if (!wasShown) AudioScript.Play("SE_menu", 0);
        Open();
        var keep = false;
        if (!forceset && showObject == unit)
        {
            if (NextUnit() is { } other) unit = other;
            else keep = true;
        }
        var color = unit.side >= 0 && unit.side < gameData.armys.Length ? gameData.armys[unit.side].color : 0;
        showObject = unit;
        showColor = color;
        var map = gameData.map;
        if (unit.info.building)
        {
            SetText(UnitInfoTexts.UnitText(unit, default, -1));
            var offer = CanOfferLvup(gameData, unit);
            lvupButton?.GameObject.SetActive(offer);
            if (offer)
            {
                if (lvupText != null) lvupText.Value = UnitInfoTexts.LvupText(unit);
                if (lvupButton != null) lvupButton.Interactable = CanPayLvup(gameData, unit);
            }
            sellButton?.GameObject.SetActive(false);
        }
        else
        {
            lvupButton?.GameObject.SetActive(false);
            var sell = CanSell(gameData, unit, forceset);
            sellButton?.GameObject.SetActive(sell);
            if (sell && sellText != null) sellText.Value = UnitInfoTexts.SellText(unit);
            var pos = hexid >= 0 ? map.HexIdToHexPos(hexid) : unit.GetHexPos();
            SetText(UnitInfoTexts.UnitText(unit, map.GetMap(pos.x, pos.z), fuel));
        }
        nextButton?.GameObject.SetActive(NextUnit() != null);
        if (!keep || model == null || model.IsDestroyed) ShowModel(unit.info, color, unit.lv);
        isShow = true;
    }

    /// <summary>The expected result of an attack from hex <paramref name="pos"/> on <paramref name="targetUnit"/>.</summary>
    public void ShowUnitAttackDialog(Unit unit, Unit targetUnit, int color, int targetColor, int pos, MapData map)
    {
        Open();
        showObject = targetUnit;
        showColor = targetColor;
        isShow = true;
        SetText(UnitInfoTexts.AttackText(unit, targetUnit, map, pos, out _, out _));
        lvupButton?.GameObject.SetActive(false);
        nextButton?.GameObject.SetActive(false);
        sellButton?.GameObject.SetActive(false);
        ShowModel(targetUnit.info, targetColor, targetUnit.lv);
    }

    /// <summary>A buy-list offer of factory <paramref name="factoryUid"/>; the buy button is usable only when <paramref name="buy"/>.</summary>
    public void ShowUnitInfoDialog(UnitInfo info, int color, bool buy, int factoryUid)
    {
        Open();
        showObject = info;
        showColor = color;
        SetText(UnitInfoTexts.OfferText(info));
        ShowModel(info, color, 3);
        nextButton?.GameObject.SetActive(false);
        sellButton?.GameObject.SetActive(false);
        lvupButton?.GameObject.SetActive(true);
        if (lvupButton != null) lvupButton.Interactable = buy;
        if (lvupText != null && gameData != null && factoryUid >= 0 && factoryUid < gameData.units.Count)
            lvupText.Value = UnitInfoTexts.BuyText(info, gameData.units[factoryUid]);
        isShow = true;
    }

    public string hexDef(MapData.MapChip cell, Unit unit) => UnitInfoTexts.HexDef(cell, unit);

    /// <summary>The next living unit after the shown one, in id order round the list, on the same hex.</summary>
    public Unit? NextUnit()
    {
        if (showObject is not Unit shown || gameData == null) return null;
        var units = gameData.units;
        var n = units.Count;
        for (var k = 1; k < n; k++)
        {
            var u = units[(shown.id + k) % n];
            if (u.hp <= 0) continue;
            if (u.x == shown.x && u.z == shown.z) return u;
        }
        return null;
    }

    public void ClearUnitInfoDialog()
    {
        if (!isShow) return;
        AudioScript.Play("SE_menu", 0);
        Tween.TargetStopLabel(GameObject, ShowLabel, true);
        Tween.TargetPlayLabel(GameObject, HideLabel, false, false);
        isShow = false;
        showObject = null;
    }

    public void OnInfo()
    {
        if (Waiting || showObject == null) return;
        AudioScript.Play("SE_click", 0);
        UrlScheme.Open("menu://push.dialog/UnitInfo", new JsonDict { ["Unit"] = showObject, ["Color"] = showColor });
    }

    public void OnLvup()
    {
        if (Waiting) return;
        switch (showObject)
        {
            case Unit u when gameData != null:
                if (gameData.LvupUnit(u.id)) ShowUnitDialog(u, true, -1, -1);
                break;
            case UnitInfo:
                UnitBuy?.Invoke(true);
                break;
        }
    }

    public void OnNext()
    {
        if (Waiting) return;
        if (NextUnit() is { } u) ShowUnitDialog(u, false, -1, -1);
    }

    public void OnSell()
    {
        if (Waiting || showObject is not Unit u || gameData == null) return;
        // The button can be pressed only when offered; check again, the state may have moved on.
        if (!CanSell(gameData, u, false)) return;
        gameData.SellUnitConfirm(u.id);
        ClearUnitInfoDialog();
    }

    private void SetText(string s)
    {
        if (infoText != null) infoText.Value = s;
    }

    /// <summary>The hidden panel's resting place: switched off once it has slid away.</summary>
    internal void Hidden()
    {
        if (!isShow) GameObject.SetActive(false);
    }

    public override string ToString() => "UnitInfoDialog " + (showObject switch
    {
        Unit u => u.info.id + "#" + u.id.ToString(CultureInfo.InvariantCulture),
        UnitInfo i => i.id,
        _ => "-",
    });
}
