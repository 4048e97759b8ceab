/// <summary>One unit or building on the map.</summary>
public partial class Unit
{
    /// <summary>Experience and its cap stay within 0 to this: the levels end at 300, and a sum never wraps.</summary>
    public const int MaxExp = 1_000_000;

    public UnitInfo info;
    public int x, z;
    public int r;
    public int side;
    public int hp;
    public int fuel, ammo;
    public int id;
    public bool end;
    public int exp;
    public int expMax;
    public bool stealth;
    /// <summary>
    /// The id of the carrying unit, or -1 when the unit stands on the map itself.
    /// </summary>
    public int parentId;
    public bool record;

    public Unit(string unitId, int side, int id)
    {
        // Throws for an unknown id, so callers check doubtful ids with FindInfo first.
        info = UnitInfo.GetInfo(unitId);
        this.side = side;
        this.id = id;
        hp = info.hp;
        fuel = info.fuel;
        ammo = info.ammo;
        expMax = 300;
        parentId = -1;
    }

    public bool enable => hp > 0;
    /// <summary>
    /// One level per 100 experience, capped by both expMax and 3: exp 250 with expMax 200 gives
    /// level 2.
    /// </summary>
    public int lv => Math.Min(3, Math.Min(exp, expMax) / 100);
    public int lvMax => Math.Min(3, expMax / 100);
    public int income => UnitInfo.AtLevel(info.income, lv);
    /// <summary>
    /// A quarter of the price, scaled by remaining hp: cost 1000 at 5 of 10 hp gives 5000 / 40 =
    /// 125. Multiplying first keeps the fraction from being lost.
    /// </summary>
    public int sellcost => info.hp <= 0 ? 0 : info.cost * hp / (info.hp * 4);
    public bool carried => parentId >= 0;

    public MapData.HexPos GetHexPos() => new(x, z, 0);

    public void SetPos(MapData.HexPos pos, List<Unit> units)
    {
        x = pos.x;
        z = pos.z;
        r = parentId >= 0 ? pos.r : 0;
        if (info.carryNum <= 0) return;
        // Cargo moves too, and through the recursion so does the cargo's cargo. Skipping this unit
        // prevents endless recursion if it were its own parent.
        foreach (var u in units)
            if (u.enable && u.parentId == id && u != this) u.SetPos(pos, units);
    }

    public void DoMove(MapData.HexPos pos, List<Unit> units)
    {
        // Fuel is charged by straight hex distance and must be taken before SetPos overwrites the
        // starting hex.
        fuel -= MapData.CalcLen(x, z, pos.x, pos.z);
        SetPos(pos, units);
        // SetPos zeroes r for a unit that is not carried, so the heading is set afterwards.
        r = pos.r;
    }

    public void SetDone(bool end) => this.end = end;

    /// <summary>A quick damage estimate: no range, terrain, height or levels.</summary>
    public int CalcDamage(Unit def, int damage)
    {
        var k = AttackOn(def);
        if (k < 1) return 0;
        // The damage argument is hp the attacker is assumed to have lost already. A possible hit
        // does at least 1.
        return Math.Max(1, (hp - damage) * k / Math.Max(1, info.hp));
    }

    /// <summary>The damage one shot does; pos is the hex id fired from, -1 for the own hex.</summary>
    public int CalcDamageAccurate(Unit def, MapData map, int damage, int pos)
    {
        var from = pos < 0 ? GetHexPos() : map.HexIdToHexPos(pos);
        var len = MapData.CalcLen(from.x, from.z, def.x, def.z);
        if (def.info.building && len >= 1) return 0;
        var k = AttackOn(def);
        if (k < 1 || len < info.rangeMin || len > info.rangeMax) return Math.Min(def.hp, 0);
        var m = 100 + 10 * lv;
        if (!def.info.building) m -= 10 * def.lv;
        // Height counts 10 percent per step, only between two non-air units and only when the
        // attacker does not need aim.
        if (!info.air && !def.info.air && !info.needaim)
            m += 10 * (map.GetMap(from.x, from.z).height - map.GetMap(def.x, def.z).height);
        var chip = map.GetMap(def.x, def.z).type;
        var d = chip >= 0 && chip < def.info.hexdef.Length ? def.info.hexdef[chip] : 0;
        var t = k * (m - d) / 100;
        var maxHp = Math.Max(1, info.hp);
        // A quarter of the strength is independent of hp. With t 40 and 5 of 10 hp, (15 + 10) * 40
        // / 40 = 25, against 40 at full hp.
        var result = ((hp - damage) * 3 + maxHp) * t / (maxHp * 4);
        return Math.Min(def.hp, result);
    }

    private int AttackOn(Unit def)
    {
        var ti = def.info.type?.index ?? -1;
        return ti >= 0 && ti < info.attack.Length ? info.attack[ti] : 0;
    }

    public int CountCarry(List<Unit> units)
    {
        if (info.carryNum <= 0 && info.carstr == null) return 0;
        var n = 0;
        foreach (var u in units)
            if (u.enable && u.parentId == id) n++;
        return n;
    }

    public bool CanCarry(List<Unit> units, int carryUnitId)
    {
        // The id is used as a list index here, so a unit's id must equal its position in units.
        var other = units[carryUnitId];
        return UnitInfo.Contains(info.carry, other.info) && CountCarry(units) < info.carryNum;
    }

    public Unit? GetEjectableUnit(List<Unit> units)
    {
        foreach (var u in units)
            if (u.enable && u.parentId == id) return u;
        return null;
    }

    public int GetCarry(List<Unit> units, int num)
    {
        foreach (var u in units)
            if (u.enable && u.parentId == id && num-- == 0) return u.id;
        return -1;
    }

    public void DoStorage(Unit parentUnit, List<Unit> units)
    {
        parentId = parentUnit.id;
        SetPos(new MapData.HexPos(parentUnit.x, parentUnit.z, 0), units);
        // Being stored refills fuel and ammunition completely.
        fuel = info.fuel;
        ammo = info.ammo;
    }

    public void DoEject() => parentId = -1;

    public bool CanSupply(Unit unit, bool calclen, bool fullcheck)
    {
        if (info.supply == null) return false;
        if (fullcheck && unit.fuel >= unit.info.fuel && unit.ammo >= unit.info.ammo) return false;
        if (!UnitInfo.Contains(info.supply, unit.info)) return false;
        if (!calclen) return true;
        var len = MapData.CalcLen(this, unit);
        // A building supplies only its own hex, other units also the adjacent ones.
        return info.building ? len < 1 : len < 2;
    }

    public bool CanRepair(Unit unit) =>
        UnitInfo.Contains(info.repair, unit.info) && unit.hp < unit.info.hp &&
        (unit.parentId == id || (unit.x == x && unit.z == z));
}
