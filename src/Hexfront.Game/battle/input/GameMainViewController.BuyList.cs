using System.Globalization;
using System.Numerics;
using Kiro;
using Kiro.UI;

/// <summary>
/// The buy list of a factory: one entry per offer with its turning model and its price (red when
/// the army cannot pay it, the factory level it needs in red when the factory is too low). The
/// first click on an entry shows it and puts its model over the factory; a second click on the
/// same affordable entry, or a click on the factory, buys it.
/// </summary>
public partial class GameMainViewController
{
    /// <summary>Makes the turning model of a kind under <paramref name="parent"/>, in an army colour, at a level.</summary>
    public static GameObject? CreateDummyUnit(UnitInfo unitInfo, int color, Transform parent, int lv) =>
        DummyUnit.Create(unitInfo, color, parent, lv);

    /// <summary>Price text of an offer in the list of <paramref name="factory"/> for an army holding <paramref name="gold"/>.</summary>
    public static string OfferPrice(Unit factory, UnitInfo offer, int gold)
    {
        if (UnitInfo.AtLevel(factory.info.fcost, factory.lv) < offer.cost)
            return "<color=red>" + UnitInfoDialog.LevelString(UnitInfoTexts.NeededLevel(factory.info, offer.cost), 3) + "</color>";
        var price = offer.cost.ToString(CultureInfo.InvariantCulture);
        return gold < offer.cost ? "<color=red>" + price + "</color>" : price;
    }

    private int ColourOf(Unit u) => ArmyOf(u.side)?.color ?? 0;

    public void OpenCreateUnitSelect(int uid)
    {
        if (uiUnitListContent != null)
            for (var i = uiUnitListContent.ChildCount - 1; i >= 0; i--) GameObject.Destroy(uiUnitListContent.GetChild(i).GameObject);
        var f = UnitAt(uid);
        var offers = f?.info.factory;
        if (f == null || offers == null) return;
        var gold = ArmyOf(f.side)?.gold ?? 0;
        for (var i = 0; i < offers.Length && uiUnitListContent != null && unitListEntryPrefab != null; i++)
        {
            var entry = unitListEntryPrefab.Instantiate(uiUnitListContent);
            entry.Name = "Create" + offers[i].id;
            var index = i;
            (entry.GetComponent<ClickAction>() ?? entry.AddComponent<ClickAction>()).onClick.Add(() => OnUnitListSelect(uid, index));
            if (entry.Transform.Find("Gold")?.GameObject.GetComponent<Text>() is { } price) price.Value = OfferPrice(f, offers[i], gold);
            if (entry.Transform.Find("Base")?.GameObject.GetComponent<UIModelView>() is { } view) DummyUnit.Show(view, offers[i], ColourOf(f), 3);
        }
        if (uiFotter != null)
        {
            Tween.TargetStopLabel(uiFotter, "HideUnitSelect", true);
            Tween.TargetPlayLabel(uiFotter, "ShowUnitSelect", true, true);
            Tween.TargetPlayLabel(uiFotter, "HideIconSelect", true, true);
        }
        SetDelayTime(0.16f);
        if (uiUnitListContent?.Parent?.Parent?.GameObject.GetComponent<ScrollRect>() is { } scroll) scroll.NormalizedPosition = Vector2.Zero;
        createIndex = -1;
        step = Step.CreateSelect;
        factoryUid = uid;
    }

    public void CloseCreateUnitSelect()
    {
        if (uiFotter != null)
        {
            Tween.TargetPlayLabel(uiFotter, "HideUnitSelect", true, true);
            Tween.TargetPlayLabel(uiFotter, "ShowIconSelect", true, true);
        }
        if (createUnit != null && !createUnit.IsDestroyed) GameObject.Destroy(createUnit);
        createUnit = null;
        ClearConfirm();
        if (step == Step.CreateSelect) step = Step.Normal;
    }

    public void OnUnitListSelect(int uid, int index)
    {
        if (!AcceptsInput || step != Step.CreateSelect || uid != factoryUid) return;
        AudioScript.Play("SE_cursor", 0);
        var f = UnitAt(uid);
        var offers = f?.info.factory;
        if (f == null || offers == null || index < 0 || index >= offers.Length) return;
        var offer = offers[index];
        var gold = gameData!.crntArmy.gold;
        if (createUnit != null && !createUnit.IsDestroyed) GameObject.Destroy(createUnit);
        createUnit = null;
        if (UnitInfo.AtLevel(f.info.fcost, f.lv) < offer.cost || gold < offer.cost)
        {
            createIndex = index;
            unitInfoDialog?.ShowUnitInfoDialog(offer, gameData.crntArmy.color, false, uid);
            ClearConfirm();
            return;
        }
        if (createIndex >= 0 && createIndex == index)
        {
            UnitBuy(true);
            return;
        }
        createIndex = index;
        if (mapObjects != null && Obj(uid) is { } factoryObject)
        {
            var hexObject = mapObjects.GetHexObject(gameData.map.GetHexId(f.x, f.z));
            createUnit = CreateDummyUnit(offer, ColourOf(f), hexObject?.Transform ?? factoryObject.Transform, 3);
            if (createUnit != null)
            {
                createUnit.Transform.LocalPosition = new Vector3(0, HexBoard.TopY + 0.75f, 0);
                ShowConfirm(createUnit.Transform);
            }
            pinchInput?.SetCameraTarget(factoryObject.Transform.Position, 0.12f);
        }
        unitInfoDialog?.ShowUnitInfoDialog(offer, ColourOf(f), true, uid);
    }

    // The marker over the buy preview: a tap on it buys like a tap on the factory.
    private void ShowConfirm(Transform target)
    {
        if (uiConfirm == null || camera3D == null) return;
        AudioScript.Play("SE_lockon", 0);
        confirmTarget = target.GameObject;
        uiConfirm.SetActive(true);
        if (uiConfirm.GetComponent<RectTransform>() is { } rt) Set3DPosToCanvas(camera3D, target, uiCanvas, rt);
        ShowMark(ConfirmMark.Check);
    }

    /// <summary>Closes the list and, when asked, buys the chosen entry; true when a unit was bought.</summary>
    public bool UnitBuy(bool buy)
    {
        CloseCreateUnitSelect();
        if (buy && createIndex >= 0 && factoryUid >= 0 && gameData != null && UnitAt(factoryUid) is { end: false })
        {
            var idx = gameData.BuyUnit(factoryUid, createIndex);
            if (idx >= 0)
            {
                unitInfoDialog?.ShowUnitDialog(gameData.units[idx], false, -1, -1);
                return true;
            }
        }
        unitInfoDialog?.ClearUnitInfoDialog();
        return false;
    }
}
