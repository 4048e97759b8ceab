using System.Globalization;
using System.Text;

/// <summary>
/// The texts of the unit panel and of the unit page, built from text keys and the game font's
/// icon characters. Kept apart from the widgets so every line can be checked without a screen.
/// </summary>
public static class UnitInfoTexts
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private static string F(string format, params object[] args) => string.Format(Inv, format, args);

    /// <summary>
    /// <paramref name="max"/> stars, the first <paramref name="lv"/> filled. A level outside 0 to max
    /// is held to that range and a negative maximum gives no stars, so a bad value never throws.
    /// </summary>
    public static string LevelString(int lv, int max)
    {
        max = Math.Max(0, max);
        lv = Math.Clamp(lv, 0, max);
        return new string('\uE010', lv) + new string('\uE011', max - lv);
    }

    /// <summary>"white" above half of the maximum, "orange" above 0, else "red".</summary>
    public static string WarningColor(int v, int max) => v > max / 2 ? "white" : v > 0 ? "orange" : "red";

    /// <summary>The terrain colour of a hex kind as a rich-text colour value.</summary>
    public static string HexColour(int kind)
    {
        if (kind < 0 || kind >= MapData.hexInfo.Length) return "'#ffffffff'";
        var c = MapData.hexInfo[kind].color;
        static int B(float v) => Math.Clamp((int)(v * 255), 0, 255);
        return F("'#{0:X2}{1:X2}{2:X2}ff'", B(c.r), B(c.g), B(c.b));
    }

    private static string HexName(int kind) => kind >= 0 && kind < MapData.hexInfo.Length ? MapData.hexInfo[kind].name : "";

    /// <summary>The terrain line of a map cell for a unit: a hex in the terrain's colour, its name and the unit's defence there.</summary>
    public static string HexDef(MapData.MapChip cell, Unit unit)
    {
        var def = UnitInfo.AtLevel(unit.info.hexdef, cell.type);
        return F("\n<color={0}>{1}</color>:{2} \uE00B {3}{4}%", HexColour(cell.type), TextData.Text("CHEX"), HexName(cell.type), def >= 1 ? "+" : "", def);
    }

    /// <summary>Name, level stars and the hit points line.</summary>
    public static string Header(Unit unit) =>
        unit.info.name + " " + LevelString(unit.lv, unit.lvMax) +
        F("\n\uE000:<color={0}>{1}</color>/{2}", WarningColor(unit.hp, unit.info.hp), unit.hp, unit.info.hp);

    /// <summary>The panel text of a unit; <paramref name="cell"/> is the hex whose terrain is shown, <paramref name="fuel"/> ≥ 0 replaces its fuel.</summary>
    public static string UnitText(Unit unit, MapData.MapChip cell, int fuel)
    {
        if (unit.info.building)
            return Header(unit) + F("\n\uE015:{0}/{1}\n", unit.income, TextData.Text("MES_TURN"));
        var f = fuel >= 0 ? fuel : unit.fuel;
        var s = Header(unit) + F("\n\uE003:<color={0}>{1}</color>/{2}", WarningColor(f, unit.info.fuel), f, unit.info.fuel);
        if (unit.info.ammo > 0)
            s += F("\n\uE004:<color={0}>{1}</color>/{2}", WarningColor(unit.ammo, unit.info.ammo), unit.ammo, unit.info.ammo);
        return s + HexDef(cell, unit);
    }

    /// <summary>Level-up button text: price of the next level, spaces kept from breaking.</summary>
    public static string LvupText(Unit building) =>
        F("{0} : {1} \uE015", TextData.Text("LVUP"), UnitInfo.AtLevel(building.info.lvgold, building.lv)).Replace(' ', '\u00A0');

    public static string SellText(Unit unit) =>
        TextData.Text("MES_DISCHARGE") + " : +" + unit.sellcost.ToString(Inv) + " \uE015";

    /// <summary>
    /// The attack preview: the target's hit points before and after the shot from hex
    /// <paramref name="pos"/>, its terrain, and the return fire the attacker would take, all computed
    /// by the rules' own damage function.
    /// </summary>
    public static string AttackText(Unit attacker, Unit target, MapData map, int pos, out int damage, out int counter)
    {
        damage = attacker.CalcDamageAccurate(target, map, 0, pos);
        var h = target.hp;
        var left = h - damage;
        var s = target.info.name + " " + LevelString(target.lv, target.lvMax) +
            "\n\uE000:" + h.ToString(Inv) + " \uE013 <color=" + (left <= 0 ? "red" : "orange") + ">" + left.ToString(Inv) + "</color>" +
            HexDef(map.GetMap(target.x, target.z), target);
        counter = CounterDamage(attacker, target, map, pos, damage);
        if (counter < 0) return s + "\n<color=#9aa7ba>" + TextData.Text("MES_NOCOUNTER") + "</color>";
        var ah = attacker.hp;
        return s + "\n" + TextData.Text("MES_COUNTER") + " \uE000:" + ah.ToString(Inv) + " \uE013 <color=" +
            (ah - counter <= 0 ? "red" : "orange") + ">" + (ah - counter).ToString(Inv) + "</color>";
    }

    /// <summary>
    /// What the target would fire back after taking <paramref name="damage"/>, with the attacker on
    /// hex <paramref name="pos"/>; -1 when it would not answer (destroyed, out of reach, no ammunition).
    /// </summary>
    public static int CounterDamage(Unit attacker, Unit target, MapData map, int pos, int damage)
    {
        if (damage <= 0 || target.hp - damage <= 0 || target.side == attacker.side || target.ammo <= 0) return -1;
        var from = pos < 0 ? attacker.GetHexPos() : map.HexIdToHexPos(pos);
        if (MapData.CalcLen(target.x, target.z, from.x, from.z) != 1) return -1;
        // The shot is worked out with the attacker where it will stand, then it goes back.
        int x = attacker.x, z = attacker.z;
        attacker.x = from.x;
        attacker.z = from.z;
        try
        {
            var c = target.CalcDamageAccurate(attacker, map, damage, -1);
            return c > 0 ? c : -1;
        }
        finally
        {
            attacker.x = x;
            attacker.z = z;
        }
    }

    /// <summary>The panel text of a buy-list offer (no colours).</summary>
    public static string OfferText(UnitInfo info)
    {
        if (info.building) return info.name + "\n";
        var s = info.name + "\n\uE000:" + info.hp.ToString(Inv) + "\n\uE003:" + info.fuel.ToString(Inv);
        if (info.ammo > 0) s += "\n\uE004:" + info.ammo.ToString(Inv);
        return s;
    }

    /// <summary>The first factory level 0, 1 or 2 whose price limit covers the cost, or 3 when none does.</summary>
    public static int NeededLevel(UnitInfo factory, int cost)
    {
        for (var j = 0; j < 3; j++)
            if (UnitInfo.AtLevel(factory.fcost, j) >= cost) return j;
        return 3;
    }

    /// <summary>Buy button text: the price, or the factory level it needs in red when the factory is too low.</summary>
    public static string BuyText(UnitInfo offer, Unit factory)
    {
        if (UnitInfo.AtLevel(factory.info.fcost, factory.lv) < offer.cost)
            return TextData.Text("BUY") + " : <color=red>" + LevelString(NeededLevel(factory.info, offer.cost), 3) + "</color>";
        return TextData.Text("BUY") + " : " + offer.cost.ToString(Inv) + " \uE015";
    }

    // ---- the full page ----

    private static string TypeName(int index) => TextData.Text(F("UT{0:D2}", index));

    /// <summary>Attack values per target type, raised by the level bonus of <paramref name="lv"/>.</summary>
    public static string GetAttackInfo(int[] attack, int lv)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < attack.Length; i++)
            if (attack[i] > 0) sb.Append(F("{0}:{1} ", TypeName(i), attack[i] * (100 + 10 * lv) / 100));
        return sb.ToString();
    }

    /// <summary>The unit types of a list of kinds, each once, in type order.</summary>
    public static string GetTypeIcons(UnitInfo[] infos)
    {
        var set = 0;
        foreach (var info in infos)
            if (info.type is { index: >= 0 and < 32 } t) set |= 1 << t.index;
        var sb = new StringBuilder();
        for (var i = 0; i < 8; i++)
            if ((set & (1 << i)) != 0) sb.Append(TypeName(i)).Append(' ');
        return sb.ToString();
    }

    /// <summary>Movement cost on each terrain it can enter, with the terrain's name beside its coloured hex.</summary>
    public static string GetMoveInfo(UnitInfo info)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < info.mcost.Length && i < MapData.hexInfo.Length; i++)
        {
            if (info.mcost[i] < 0 || MapData.hexInfo[i].special) continue;
            sb.Append(F("<color={0}>{1}</color>{2}\u00A0{3}   ", HexColour(i), TextData.Text("CHEX"), HexName(i).Replace(' ', '\u00A0'), info.mcost[i]));
        }
        return sb.ToString().TrimEnd();
    }

    /// <summary>The whole page text of a kind; <paramref name="unit"/> (when given) adds its level.</summary>
    public static string PageText(UnitInfo info, Unit? unit)
    {
        var lv = unit?.lv ?? 0;
        var stars = unit != null ? LevelString(lv, 3) : "";
        var index = info.type?.index ?? 0;
        var sb = new StringBuilder();
        sb.Append(F("{0} {1}\n", info.name, stars));
        sb.Append(F("{0} : {1}\n", TypeName(index), TextData.Text(F("US{0:D2}", index))));
        if (info.building)
        {
            sb.Append(F("\uE015 {0} : {1} / {2}\n", TextData.Text("INCOME"), unit?.income ?? UnitInfo.AtLevel(info.income, 0), TextData.Text("MES_TURN")));
            sb.Append(F("\uE000 {0} : {1} / {2}\n", TextData.Text("REPAIR"), UnitInfo.AtLevel(info.lvrepair, lv), TextData.Text("MES_TURN")));
        }
        else
        {
            sb.Append(F("\uE015 {0} : {1}\n", TextData.Text("COST"), info.cost));
            sb.Append(F("\uE000 {0} : {1}\n", TextData.Text("LIFE"), info.hp));
            sb.Append(F("\uE003 {0} : {1}\n", TextData.Text("FUEL"), info.fuel));
            sb.Append(F("\uE004 {0} : {1}\n", TextData.Text("AMMO"), info.ammo));
            sb.Append(F("\uE002 {0} : {1}\n", TextData.Text("MOVE"), info.move));
            sb.Append(info.rangeMax > 1
                ? F("\uE001 {0} : {1}-{2}", TextData.Text("RANGE"), info.rangeMin, info.rangeMax)
                : F("\uE001 {0} : 1", TextData.Text("RANGE")));
        }
        if (info.capture) sb.Append('\n').Append(TextData.Text("OCCUPIABLE"));
        var a = GetAttackInfo(info.attack, 0);
        if (a.Length > 0)
            sb.Append('\n').Append(TextData.Text("ATTACKABLE"))
              .Append(unit != null && lv > 0 ? F(" :(+{0}%)\n", lv * 10) : " :\n ").Append(a);
        foreach (var (key, list) in new[] { ("PRODUCIBLE", info.factory), ("REPAIRABLE", info.repair), ("SUPPLIABLE", info.supply), ("TRANSPORTABLE", info.carry) })
            if (list != null) sb.Append('\n').Append(TextData.Text(key)).Append(" : ").Append(GetTypeIcons(list));
        if (info.move > 0) sb.Append('\n').Append(TextData.Text("PASSABLE")).Append(" :\n ").Append(GetMoveInfo(info));
        return sb.ToString();
    }
}
