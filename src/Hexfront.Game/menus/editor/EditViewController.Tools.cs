using Kiro;
using Kiro.UI;
using Kiro.Utility;

/// <summary>The editor's tools: choosing with the buttons or number keys, the eyedropper and painting.</summary>
public partial class EditViewController
{
    private int MobileSides => Math.Max(1, SideCount - 1);

    public void OnColor()
    {
        if (mode == Mode.HexType && MapData.hexInfo.Length > 0) currentHex = (currentHex + 1) % MapData.hexInfo.Length;
        SetMode(Mode.HexType);
    }

    public void OnHeight()
    {
        if (mode == Mode.HexHeight) currentHt = (currentHt + 1) % 8;
        SetMode(Mode.HexHeight);
    }

    public void OnUnit()
    {
        if (mode == Mode.Unit) currentUnit = (currentUnit + 1) % Math.Max(1, 8 * SideCount);
        SetMode(Mode.Unit);
    }

    public void OnMobile()
    {
        if (mode == Mode.Mobile) currentMobile = (currentMobile + 1) % Math.Max(1, MobileIds().Count * MobileSides);
        SetMode(Mode.Mobile);
    }

    private void SetMode(Mode m)
    {
        mode = m;
        ShowTools();
    }

    /// <summary>
    /// Colour of side <paramref name="side"/> on the tool buttons: the colour that army wears on the
    /// map (white for neutral), so the button matches what the stroke will paint.
    /// </summary>
    public Color SideColor(int side)
    {
        var colours = GameData.m_colors;
        if (gameData != null && side >= 1 && side < gameData.armys.Length)
        {
            var c = gameData.armys[side].color;
            if (c >= 0 && c < colours.Length) return colours[c];
        }
        return side >= 0 && side < sidecol.Length ? sidecol[side] : Color.white;
    }

    /// <summary>The mobile tool's unit kind and side for its current choice.</summary>
    public (string id, int side) MobileChoice()
    {
        var ids = MobileIds();
        if (ids.Count == 0) return ("", 1);
        return (ids[currentMobile % ids.Count], 1 + currentMobile / ids.Count);
    }

    private void ShowTools()
    {
        for (var i = 0; i < toolButtons.Length; i++)
            toolButtons[i]?.Transform.Find("Focus")?.GameObject.SetActive(i == (int)mode);
        if (colorButton != null && currentHex >= 0 && currentHex < MapData.hexInfo.Length)
        {
            var c = MapData.hexInfo[currentHex].color;
            colorButton.Color = new Color(c.r, c.g, c.b, 1f);
        }
        if (heightButton != null) heightButton.FillAmount = currentHt / 7f;
        if (unitButton != null)
        {
            var id = unitids[currentUnit % 8];
            unitButton.Value = id.Length > 0 ? id : "—";
            unitButton.Color = SideColor(currentUnit / 8);
        }
        if (mobileButton != null)
        {
            var (id, side) = MobileChoice();
            mobileButton.Value = id;
            mobileButton.Color = SideColor(side);
        }
    }

    /// <summary>The first unit at a hex, -1 if none.</summary>
    public int FindUnit(int x, int z)
    {
        if (gameData == null) return -1;
        foreach (var u in gameData.units)
            if (u.enable && u.x == x && u.z == z) return u.id;
        return -1;
    }

    // The building tool's choice that the unit on a hex stands for: 0 without one.
    private int UnitTid(int uid)
    {
        if (uid < 0 || gameData == null) return 0;
        var u = gameData.units[uid];
        var i = Array.IndexOf(unitids, u.info.id);
        return i < 0 ? 0 : i + u.side * 8;
    }

    /// <summary>Eyedropper: the current tool takes the value of the hex under the pointer.</summary>
    public void Spoit(GameObject? obj)
    {
        var hid = GetHexId(obj);
        if (hid < 0 || gameData == null || hid >= gameData.map.mapx * gameData.map.mapz) return;
        var p = gameData.map.HexIdToHexPos(hid);
        var chip = gameData.map.GetMap(p.x, p.z);
        switch (mode)
        {
            case Mode.Unit: currentUnit = UnitTid(FindUnit(p.x, p.z)); break;
            case Mode.HexHeight: currentHt = chip.height; break;
            case Mode.HexType: currentHex = chip.type; break;
            case Mode.Mobile:
                var uid = FindUnit(p.x, p.z);
                var ids = MobileIds();
                if (uid >= 0 && ids.IndexOf(gameData.units[uid].info.id) is var k and >= 0 && gameData.units[uid].side > 0)
                    currentMobile = k + (gameData.units[uid].side - 1) * ids.Count;
                break;
        }
        ShowTools();
    }

    /// <summary>Paints the current tool's value onto the hex under the pointer; true when something changed.</summary>
    public bool Click(GameObject? obj)
    {
        var changed = Paint(obj);
        if (changed) strokeChanged = true;
        return changed;
    }

    private bool Paint(GameObject? obj)
    {
        var hid = GetHexId(obj);
        if (hid < 0 || gameData == null || mapObjects == null || baseField == null) return false;
        var map = gameData.map;
        if (hid >= map.mapx * map.mapz) return false;
        var p = map.HexIdToHexPos(hid);
        var chip = map.GetMap(p.x, p.z);
        switch (mode)
        {
            case Mode.HexType:
                if (chip.type == currentHex) return false;
                map.ChangeMapChip(p.x, p.z, new MapData.MapChip(currentHex, chip.height));
                RebuildHex(hid, true);
                return true;
            case Mode.HexHeight:
                if (chip.height == currentHt) return false;
                map.ChangeMapChip(p.x, p.z, new MapData.MapChip(chip.type, currentHt));
                RebuildHex(hid, true);
                return true;
            case Mode.Unit:
                return PlaceUnit(p.x, p.z, unitids[currentUnit % 8], currentUnit / 8);
            default:
                var (id, side) = MobileChoice();
                return PlaceUnit(p.x, p.z, id, side);
        }
    }

    // A new hex object, the ways of its neighbours joined again, and the units on it placed at its new height.
    private void RebuildHex(int hid, bool neighbours)
    {
        var map = gameData!.map;
        mapObjects!.CreateHex(baseField!, map, hid);
        var p = map.HexIdToHexPos(hid);
        if (neighbours)
            foreach (var o in MapData.hexofs[p.x & 1])
            {
                var n = p + o;
                if (map.IsOnMap(n.x, n.z)) mapObjects.CreateHex(baseField!, map, map.GetHexId(n.x, n.z));
            }
        foreach (var u in gameData.units)
            if (u.enable && u.x == p.x && u.z == p.z && u.id < unitObjects.Count && unitObjects[u.id] is { } ub) SetUnitPos(ub, u);
    }

    // The unit of that kind and side on the hex, replacing whatever stood there; "" only removes.
    private bool PlaceUnit(int x, int z, string id, int side)
    {
        var gd = gameData!;
        if (id.Length == 0)
        {
            if (FindUnit(x, z) < 0) return false;
            RemoveAt(x, z, _ => true);
            BuildingsChanged(x, z);
            return true;
        }
        if (gd.units.Any(u => u.enable && u.x == x && u.z == z && u.info.id == id && u.side == side)) return false;
        var building = UnitInfo.FindInfo(id)?.building ?? true;
        // a building and a mobile unit may share a hex: only one of the same class is replaced
        RemoveAt(x, z, u => u.info.building == building);
        var created = gd.CreateUnit(id, side, x, z, 0, -1, -1, -1, -1, 0, 300, false);
        if (created < 0) return true;
        while (unitObjects.Count <= created) unitObjects.Add(null);
        unitObjects[created] = CreateUnitObject(gd.units[created]);
        // a mobile unit on a building stands on its roof
        foreach (var u in gd.units)
            if (u.enable && u.x == x && u.z == z && u.id < unitObjects.Count && unitObjects[u.id] is { } ub) SetUnitPos(ub, u);
        if (building) BuildingsChanged(x, z);
        return true;
    }

    // The map's building list follows the units, and the roads around join the new building (or leave the old).
    private void BuildingsChanged(int x, int z)
    {
        var map = gameData!.map;
        map.buildings.RemoveAll(b => b.x == x && b.z == z);
        foreach (var u in gameData.units)
            if (u.enable && u.info.building && u.x == x && u.z == z) map.buildings.Add(new MapData.BuildingPos(x, z, u.side));
        RebuildHex(map.GetHexId(x, z), true);
    }

    private void RemoveAt(int x, int z, Func<Unit, bool> which)
    {
        foreach (var u in gameData!.units.ToList())
            if (u.enable && u.x == x && u.z == z && !u.carried && which(u)) RemoveUnit(u.id);
    }

    // Gone from the map without counting as a loss; its cargo goes with it.
    private void RemoveUnit(int uid)
    {
        var gd = gameData!;
        foreach (var u in gd.units)
            if (u.enable && u.parentId == uid) RemoveUnit(u.id);
        var unit = gd.units[uid];
        unit.hp = 0;
        unit.record = true;
        if (uid < unitObjects.Count && unitObjects[uid] is { } ub && !ub.IsDestroyed) ub.DestroyUnit();
        if (uid < unitObjects.Count) unitObjects[uid] = null;
    }
}
