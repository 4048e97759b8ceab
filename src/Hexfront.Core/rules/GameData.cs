using Kiro;
using Kiro.Utility;

/// <summary>The state of one battle and the single entry point of the rules.</summary>
public partial class GameData
{
    public enum Phase
    {
        None, MoveSelect, MoveOrAttackSelect, AttackSelectOrMoveConfirm, EjectSelectOrMoveConfirm,
        StorageConfirm, EjectConfirm, AttackConfirm, SellConfirm, ShowDangerMarking,
    }

    public enum ConfirmType { None, Move, Buy, Attack, Capture, Storage, Eject, Sell }

    [Flags]
    public enum MapBit : byte { MOVE = 1, ATTACK = 2, EJECT = 4, CAUTION = 8 }

    /// <summary>Unit ids travel in 16-bit command fields, so the list stops growing here.</summary>
    public const int MaxUnits = 32767;

    /// <summary>Widest and tallest map a battle takes: the battle screen draws every hex each frame, and
    /// the computer's whole-map searches grow with the hex count.</summary>
    public const int MaxMapSide = 64;

    /// <summary>The side limit in force; only measurements beyond the limit raise it.</summary>
    internal static int mapSideLimit = MaxMapSide;

    public MapData m_map = new();
    public List<Unit> m_units = new();
    public Army[] m_armys;
    public Queue<Command> m_command = new();
    public int crntSide;
    public int crntTurn;
    public static Color32[] m_colors = Array.Empty<Color32>();
    public byte[] fillMap = Array.Empty<byte>();
    public int targetHid = -1;
    public int moveHid = -1;
    public MapData.HexPos movePos;
    public int selectUid = -1;
    public int captureUid = -1;
    public int storageUid = -1;
    public int ejectUid = -1;
    public Phase phase = Phase.None;
    public int debugClickCount;

    /// <summary>Why the last <see cref="Load"/> refused its map dictionary; null after a successful load.</summary>
    public string? LastError { get; private set; }

    /// <summary>Why the last <see cref="SetMasterData"/> refused the master data; null after success.</summary>
    public static string? MasterError { get; private set; }

    public GameData()
    {
        m_armys = new[] { new Army(), new Army(), new Army() };
        foreach (var a in m_armys) a.gd = this;
    }

    public List<Unit> units => m_units;
    public MapData map => m_map;
    public Army[] armys => m_armys;
    public static Color32[] colors => m_colors;
    public Army crntArmy => m_armys[crntSide];

    /// <summary>Fills the terrain table, the unit catalogue and the colour table; refuses (false) incomplete data and keeps the old tables then.</summary>
    public static bool SetMasterData(JsonDict? master)
    {
        try
        {
            MasterError = master == null ? "master data is not a dictionary" : MasterDataCheck.Check(master);
        }
        catch (Exception e) when (e is InvalidCastException or ArgumentException or FormatException or IndexOutOfRangeException)
        {
            MasterError = "master data unreadable: " + e.Message;
        }
        if (MasterError != null)
        {
            Log.Error("master data refused: " + MasterError);
            return false;
        }
        MapData.SetMasterData(master!);
        UnitInfo.SetMasterData(master!);
        var list = JsonOperation.getList(master, "Color", null) ?? new List<object?>();
        var cols = new Color32[list.Count];
        for (var i = 0; i < cols.Length; i++)
            cols[i] = new Color32(Byte(JsonOperation.getInt(list[i], "0", 0)), Byte(JsonOperation.getInt(list[i], "1", 0)), Byte(JsonOperation.getInt(list[i], "2", 0)), 255);
        m_colors = cols;
        return true;
    }

    private static byte Byte(int v) => (byte)Math.Clamp(v, 0, 255);

    public static string GetCssColor(int index)
    {
        var c = index >= 0 && index < m_colors.Length ? m_colors[index] : new Color32(0, 0, 0, 255);
        return string.Format("#{0:x2}{1:x2}{2:x2}ff", c.r, c.g, c.b);
    }

    /// <summary>Loads a battle from a map dictionary; a malformed one is refused (false, <see cref="LastError"/>) and this battle stays as it was.</summary>
    public bool Load(JsonDict? dict, bool startTurn, int playerIndex)
    {
        LastError = dict == null ? "map is not a dictionary" : CheckBattleData(dict);
        if (LastError == null && !m_map.LoadMap(dict!)) LastError = m_map.LastError;
        if (LastError != null)
        {
            Log.Error("battle refused: " + LastError);
            return false;
        }
        fillMap = new byte[m_map.mapx * m_map.mapz];

        var armyList = JsonOperation.getList(dict, "army", null)!;
        m_armys = new Army[armyList.Count + 1];
        m_armys[0] = new Army(this, 0, 0, 0, 0, false, null, null);
        var anyPlayer = false;
        for (var i = 0; i < armyList.Count; i++)
        {
            var a = armyList[i];
            var s = i + 1;
            var mode = JsonOperation.getInt(a, "p", s == playerIndex ? 1 : 2);
            var gold = LoadGold(a, "g", s, 0);
            if (mode == 1) gold = LoadGold(a, "pg", s, gold);
            var days = UnitInfo.GetIntList(JsonOperation.getList(a, "d", null))?.ToList();
            m_armys[s] = new Army(this, gold, mode, JsonOperation.getInt(a, "c", s), s, JsonOperation.getBool(a, "a", true), days, JsonOperation.getDictionary(a, "r", null));
            // The computer's level; files without one (or with a name this build does not know) play normal.
            AILevels.TryParse(JsonOperation.getString(a, "l", "normal"), out m_armys[s].aiLevel);
            anyPlayer |= mode == 1;
        }
        if (!anyPlayer) m_armys[1].mode = 1;

        crntSide = JsonOperation.getInt(dict, "side", 0);
        crntTurn = JsonOperation.getInt(dict, "turn", 0);

        m_units.Clear();
        var unitList = JsonOperation.getList(dict, "unit", null);
        if (unitList != null)
            foreach (var u in unitList)
                CreateUnit(JsonOperation.getString(u, "t", "") ?? "", JsonOperation.getInt(u, "s", 0), JsonOperation.getInt(u, "x", 0), JsonOperation.getInt(u, "z", 0),
                    JsonOperation.getInt(u, "r", 0), JsonOperation.getInt(u, "h", -1), JsonOperation.getInt(u, "p", -1), JsonOperation.getInt(u, "f", -1),
                    JsonOperation.getInt(u, "a", -1), JsonOperation.getInt(u, "v", 0), JsonOperation.getInt(u, "m", 300), JsonOperation.getBool(u, "e", false));
        foreach (var u in m_units)
            if (u.parentId >= 0) Queue(Command.Cmd.Into, 1, 0, u.id, u.parentId);

        if (startTurn && crntTurn == 0)
        {
            crntSide = m_armys.Length - 1;
            ChangeTurn();
        }
        return true;
    }

    /// <summary>The armies and units a battle needs beyond a sound map; the reason it cannot be played, or null.</summary>
    private static string? CheckBattle(JsonDict dict)
    {
        if (CheckMapSize(dict) is { } tooBig) return tooBig;
        if (JsonOperation.get(dict, "army") is not List<object?> armies || armies.Count == 0) return "no \"army\" entry";
        for (var i = 0; i < armies.Count; i++)
            if (armies[i] is not JsonDict) return $"army {i} is not a dictionary";
        var units = JsonOperation.getList(dict, "unit", null);
        if (units == null) return null;
        if (units.Count > MaxUnits) return $"\"unit\" holds {units.Count} units, more than {MaxUnits}";
        for (var i = 0; i < units.Count; i++)
        {
            var s = JsonOperation.getInt(units[i], "s", 0);
            if (s < 0 || s > armies.Count) return $"unit {i}: side {s} has no army";
            var p = JsonOperation.getInt(units[i], "p", -1);
            if (p < -1 || p >= units.Count || p == i) return $"unit {i}: carrier {p} does not exist";
        }
        // A carrier chain that loops back would never end when carried units follow their carrier.
        for (var i = 0; i < units.Count; i++)
        {
            var steps = 0;
            for (var p = JsonOperation.getInt(units[i], "p", -1); p >= 0; p = JsonOperation.getInt(units[p], "p", -1))
                if (++steps > units.Count) return $"unit {i}: carriers form a loop";
        }
        return null;
    }

    /// <summary>Why a sound map is too large for a battle, or null.</summary>
    private static string? CheckMapSize(JsonDict dict)
    {
        var rows = (List<object?>)dict["map"]!;
        int mx = ((string)rows[0]!).Length / 2 - 1, mz = rows.Count - 1;
        if (mx <= mapSideLimit && mz <= mapSideLimit) return null;
        return $"the map is {mx} x {mz} hexes; a battle holds at most {mapSideLimit} x {mapSideLimit}";
    }

    /// <summary>Creates a unit and reports it; -1 when the unit list is full or the kind is unknown.</summary>
    public int CreateUnit(string unitId, int side, int x, int z, int r, int hp, int parent, int fuel, int ammo, int exp, int expMax, bool end)
    {
        if (m_units.Count >= MaxUnits)
        {
            Log.Error("unit list full: " + MaxUnits + " units");
            return -1;
        }
        if (UnitInfo.FindInfo(unitId) == null)
        {
            Log.Error("unknown unit id: " + unitId);
            return -1;
        }
        var u = new Unit(unitId, side, m_units.Count) { end = end, x = x, z = z, r = r, exp = exp, expMax = expMax };
        if (hp >= 0 && hp < u.info.hp) u.hp = hp;
        if (fuel >= 0 && fuel < u.info.fuel) u.fuel = fuel;
        if (ammo >= 0 && ammo < u.info.ammo) u.ammo = ammo;
        u.parentId = parent;
        m_units.Add(u);
        Queue(Command.Cmd.Create, u.hp, m_map.GetHexId(x, z), u.id, r);
        if (end) Queue(Command.Cmd.UnitDone, 0, 0, u.id, 1);
        return u.id;
    }

    public int GetPlayerIndex()
    {
        for (var s = 1; s < m_armys.Length; s++)
            if (m_armys[s].mode == 1) return s;
        return 0;
    }

    public int GetHexToUnitId(int hid)
    {
        if (hid < 0) return -1;
        var found = -1;
        foreach (var u in m_units)
        {
            if (!u.enable || u.parentId >= 0 || m_map.GetHexId(u.x, u.z) != hid) continue;
            if (found < 0 || !u.info.building) found = u.id;
        }
        return found;
    }

    public int CountUnit(int x, int z)
    {
        var n = 0;
        foreach (var u in m_units)
            if (u.enable && u.x == x && u.z == z) n++;
        return n;
    }

    public UnitEnumerator SideUnits(int side) => new(m_units, 1UL << side);
    public UnitEnumerator NotSideUnits(int side) => new(m_units, ~(1UL << side));

    /// <summary>The enabled units whose side is in a set of sides, in id order.</summary>
    public struct UnitEnumerator
    {
        private readonly List<Unit> list;
        private readonly ulong sides;
        private int index;

        public UnitEnumerator(List<Unit> list, ulong sides)
        {
            this.list = list;
            this.sides = sides;
            index = -1;
        }

        public readonly UnitEnumerator GetEnumerator() => this;
        public readonly Unit Current => list[index];

        public bool MoveNext()
        {
            while (++index < list.Count)
            {
                var u = list[index];
                if (u.enable && u.side >= 0 && u.side < 64 && (sides & (1UL << u.side)) != 0) return true;
            }
            return false;
        }
    }
}
