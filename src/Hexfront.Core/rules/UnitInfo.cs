/*
 * Builds and keeps the table of unit kinds that the map and unit code look up by id. SetMasterData
 * loads the unit types first, creates each kind, then links carried kinds back to their carriers
 * in a second pass. The per-terrain arrays follow the order of the "Hex" list, which is also the
 * terrain numbering of MapData, and attack follows the unit type index. Lists of other kinds are
 * stored as ids and turned into objects on first use, when the whole table exists.
 */
using Kiro;
using Kiro.Utility;

/// <summary>What every unit of one kind has in common: strengths, prices, terrain costs, what it carries and makes.</summary>
public partial class UnitInfo
{
    public string id = "";
    public UnitType? type;
    public int hp;
    public int cost;
    public int move;
    public int moveht;
    public int fuel;
    public int ammo;
    public int[]? income;
    public int[]? fcost;
    public int[]? lvgold;
    public int[]? lvrepair;
    public int exp;
    public string[]? repstr;
    public string[]? supstr;
    public string[]? facstr;
    public string[]? carstr;
    public int carryNum;
    public string? mtype;
    /// <summary>
    /// Movement cost by terrain number; -1 is the fallback for a terrain with no entry for this
    /// type.
    /// </summary>
    public int[] mcost = Array.Empty<int>();
    public bool[] mpass = Array.Empty<bool>();
    public int[] hexdef = Array.Empty<int>();
    public float[] hexofs = Array.Empty<float>();
    public int[] attack = Array.Empty<int>();
    public int rangeMin;
    public int rangeMax;
    public bool capture;
    public bool stealth;
    public bool needaim;
    public string shotSE = "";
    public string moveSE = "";
    public string shotEffect = "";
    public float hofs;
    public float height;
    public bool air;
    public bool lvres;
    /// <summary>
    /// The kinds that can carry this one, filled by the second pass of SetMasterData; it stays null
    /// when no kind does.
    /// </summary>
    public List<UnitInfo>? discarry;
    public UnitInfo[]? impRepair;
    public UnitInfo[]? impSupply;
    public UnitInfo[]? impFactory;
    public UnitInfo[]? impCarry;

    /// <summary>Unit id to kind, in master data order.</summary>
    public static readonly Dictionary<string, UnitInfo> unitDB = new(StringComparer.Ordinal);

    public bool building => type != null && type.building;
    public string name => TextData.Text(id);

    public bool attackable
    {
        get
        {
            foreach (var a in attack)
                if (a > 0) return true;
            return false;
        }
    }

    public bool airAttackable
    {
        get
        {
            // The position in attack is the unit type number, so it is also used to look up the
            // target's category.
            for (var i = 0; i < attack.Length; i++)
                if (attack[i] > 0 && UnitType.GetUnitType(i)?.category == UnitType.Category.Air) return true;
            return false;
        }
    }

    /// <summary>
    /// Null means the master data has no such list. Otherwise the ids are resolved once and the
    /// array is kept, which must wait until unitDB is full; an unknown id throws at this first use.
    /// The next three properties work the same way.
    /// </summary>
    public UnitInfo[]? factory => facstr == null ? null : impFactory ??= makeInfoList(facstr);
    public UnitInfo[]? carry => carstr == null ? null : impCarry ??= makeInfoList(carstr);
    public UnitInfo[]? supply => supstr == null ? null : impSupply ??= makeInfoList(supstr);
    public UnitInfo[]? repair => repstr == null ? null : impRepair ??= makeInfoList(repstr);

    /// <summary>The entry at a level of a per-level list, or 0 when the list or the entry is missing.</summary>
    public static int AtLevel(int[]? list, int lv) => list != null && lv >= 0 && lv < list.Length ? list[lv] : 0;

    public static void SetMasterData(JsonDict master)
    {
        var hexList = JsonOperation.getList(master, "Hex", null) ?? new List<object?>();
        // Must come before Create, which looks up types by name and sizes the attack array by
        // UnitType.count.
        UnitType.SetMasterData(master);
        // Clearing happens before the section is looked up, so master data without units leaves an
        // empty table.
        unitDB.Clear();
        var units = JsonOperation.getDictionary(master, "Unit", null);
        if (units == null) return;
        foreach (var (uid, rec) in units)
            unitDB[uid] = Create(uid, rec as JsonDict ?? new JsonDict(), hexList);
        // A separate pass, because a carrier may name a kind that is created after it. Ids not in
        // the table are passed over.
        foreach (var (_, a) in unitDB)
        {
            if (a.carstr == null) continue;
            foreach (var b in a.carstr)
                if (unitDB.TryGetValue(b, out var bi)) (bi.discarry ??= new List<UnitInfo>()).Add(a);
        }
    }

    private static UnitInfo Create(string uid, JsonDict rec, List<object?> hexList)
    {
        var info = new UnitInfo { id = uid };
        var typeName = JsonOperation.getString(rec, "type", "") ?? "";
        info.type = UnitType.GetUnitType(typeName);
        // The kind is still created with a null type; it then counts as no building, and AttackOn
        // gives 0 against it.
        if (info.type == null) Log.Error("unknown type:" + typeName);
        info.hp = JsonOperation.getInt(rec, "hp", 0);
        info.cost = JsonOperation.getInt(rec, "cost", 0);
        info.move = JsonOperation.getInt(rec, "move", 0);
        info.moveht = JsonOperation.getInt(rec, "moveht", 99);
        info.fuel = JsonOperation.getInt(rec, "fuel", 0);
        info.ammo = JsonOperation.getInt(rec, "ammo", 0);
        info.income = GetIntList(JsonOperation.getList(rec, "income", null));
        info.fcost = GetIntList(JsonOperation.getList(rec, "fcost", null));
        info.lvgold = GetIntList(JsonOperation.getList(rec, "lvgold", null));
        info.lvrepair = GetIntList(JsonOperation.getList(rec, "lvrepair", null));
        // The fallback is the price, so cost has to be read before this line.
        info.exp = JsonOperation.getInt(rec, "exp", info.cost);
        info.repstr = GetStingList(JsonOperation.getList(rec, "repair", null));
        info.supstr = GetStingList(JsonOperation.getList(rec, "supply", null));
        info.facstr = GetStingList(JsonOperation.getList(rec, "factory", null));
        info.carstr = GetStingList(JsonOperation.getList(rec, "carry", null));
        info.carryNum = JsonOperation.getInt(rec, "carryNum", 0);
        // Read once for two uses: it numbers the shot sound and is the default effect name, so 3
        // gives "SE_shot3" and "3".
        var sse = JsonOperation.getInt(rec, "sse", 1);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        info.shotSE = "SE_shot" + sse.ToString(inv);
        info.moveSE = "SE_move" + JsonOperation.getInt(rec, "mse", 1).ToString(inv);
        info.shotEffect = JsonOperation.getString(rec, "sef", sse.ToString(inv));
        info.hofs = JsonOperation.getFloat(rec, "hofs", 0);
        info.height = JsonOperation.getFloat(rec, "ht", 0.5f);
        info.air = JsonOperation.getBool(rec, "air", false);
        info.lvres = JsonOperation.getBool(rec, "lvres", false);
        info.capture = JsonOperation.getBool(rec, "capture", false);
        info.stealth = JsonOperation.getBool(rec, "stealth", false);
        info.needaim = JsonOperation.getBool(rec, "needaim", false);

        // One slot per terrain record, in list order, so that a chip's type can index these arrays
        // directly.
        var n = hexList.Count;
        info.mcost = new int[n];
        info.mpass = new bool[n];
        info.hexdef = new int[n];
        info.hexofs = new float[n];
        var t = info.type?.name ?? typeName;
        for (var i = 0; i < n; i++)
        {
            var hex = hexList[i];
            // Read entry by entry: a type name with a dot in it must not turn into a deeper path.
            info.mcost[i] = JsonOperation.objectToInt(Entry(hex, "move", t), -1);
            // Passing needs a usable move cost as well: a terrain with cost -1 is never passable,
            // whatever its "pass" entry says.
            info.mpass[i] = info.mcost[i] >= 0 && JsonOperation.objectToBool(Entry(hex, "pass", t), false);
            info.hexdef[i] = JsonOperation.objectToInt(Entry(hex, "def", t), 0);
            info.hexofs[i] = JsonOperation.objectToFloat(Entry(hex, "ofs", t), 0);
        }
        info.attack = GetIntTypeList(JsonOperation.getDictionary(rec, "attack", null));

        // Range 1 to 1 is the default, and only a list of exactly two entries replaces it: [2, 5]
        // gives 2 to 5, while [3] leaves 1 to 1.
        info.rangeMin = info.rangeMax = 1;
        if (JsonOperation.getList(rec, "range", null) is { Count: 2 } range)
        {
            info.rangeMin = JsonOperation.objectToInt(range[0], 1);
            info.rangeMax = JsonOperation.objectToInt(range[1], 1);
        }
        return info;
    }

    /// <summary>
    /// Null covers both a missing table and a missing type name, so each caller supplies its own
    /// default.
    /// </summary>
    private static object? Entry(object? hex, string table, string typeName) =>
        JsonOperation.getDictionary(hex, table, null) is { } d && d.TryGetValue(typeName, out var v) ? v : null;

    /// <summary>
    /// For ids known to exist, since a missing one throws; FindInfo returns null instead and suits
    /// ids from map data.
    /// </summary>
    public static UnitInfo GetInfo(string uid) => unitDB[uid];

    public static UnitInfo? FindInfo(string uid) => unitDB.TryGetValue(uid, out var u) ? u : null;

    public static int[]? GetIntList(List<object?>? list)
    {
        // Null is kept apart from an empty list, though AtLevel gives 0 for both.
        if (list == null) return null;
        var r = new int[list.Count];
        for (var i = 0; i < r.Length; i++) r[i] = JsonOperation.objectToInt(list[i], 0);
        return r;
    }

    public static string[]? GetStingList(List<object?>? list)
    {
        if (list == null) return null;
        var r = new string[list.Count];
        // Numbers are written culture-independently, and a null entry becomes an empty string, so
        // positions match the source list.
        for (var i = 0; i < r.Length; i++) r[i] = Convert.ToString(list[i], System.Globalization.CultureInfo.InvariantCulture) ?? "";
        return r;
    }

    public static int[] GetIntTypeList(JsonDict? dict)
    {
        // Spreads named values over one slot per unit type. Types the dictionary leaves out stay
        // 0, meaning no attack, and an unknown name is logged and skipped without stopping the
        // rest.
        var r = new int[UnitType.count];
        if (dict == null) return r;
        foreach (var (name, value) in dict)
        {
            var t = UnitType.GetUnitType(name);
            if (t != null && t.index >= 0 && t.index < r.Length) r[t.index] = JsonOperation.objectToInt(value, 0);
            else Log.Error("Error:" + name);
        }
        return r;
    }

    public static UnitInfo[] makeInfoList(string[] ids)
    {
        var r = new UnitInfo[ids.Length];
        // Keeps the order and duplicates of the ids, and throws on the first one missing from
        // unitDB.
        for (var i = 0; i < ids.Length; i++) r[i] = GetInfo(ids[i]);
        return r;
    }

    /// <summary>Whether this kind appears in a list of kinds.</summary>
    public static bool Contains(UnitInfo[]? list, UnitInfo kind)
    {
        // A kind without such a list can be passed straight in and simply matches nothing.
        if (list == null) return false;
        foreach (var k in list)
            if (ReferenceEquals(k, kind)) return true;
        return false;
    }
}
