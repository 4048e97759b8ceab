/*
 * Holds one battlefield as a flat array of terrain and height, indexed x + z * mapx, beside the
 * text rows it was read from. SetMasterData, and the unit table in UnitInfo, must be filled before
 * LoadMap, because terrain letters and unit ids are looked up there. LoadMap lets CheckMap examine
 * the whole dictionary first and only then replaces the fields, so its casts and indexing can rely
 * on what was checked. The static geometry helpers share one layout in which odd columns lie half
 * a hex further down.
 */
using Kiro;
using Kiro.Utility;

/// <summary>The battlefield: hex grid with terrain and heights, building positions, title and seed.</summary>
public partial class MapData
{
    public struct HexPos
    {
        public int x, z, r;
        public HexPos(int x, int z, int r = 0) { this.x = x; this.z = z; this.r = r; }
        /// <summary>
        /// The sum drops both directions and returns r = 0, so adding a neighbour offset does not
        /// carry its angle along.
        /// </summary>
        public static HexPos operator +(HexPos a, HexPos b) => new(a.x + b.x, a.z + b.z, 0);
        public bool isEnable => x >= 0 && z >= 0;
        public override string ToString() => $"({x},{z},{r})";
    }

    public struct MapChip
    {
        public int type, height;
        public MapChip(int type, int height) { this.type = type; this.height = height; }
        /// <summary>
        /// Indexes the table directly, so type must be a valid terrain number; the picture code
        /// tests the range itself instead.
        /// </summary>
        public HexInfo info => hexInfo[type];
    }

    public struct BuildingPos
    {
        public int x, z, s;
        public BuildingPos(int x, int z, int s) { this.x = x; this.z = z; this.s = s; }
    }

    public struct HexColor
    {
        public float r, g, b, a;
        public HexColor(float r, float g, float b, float a) { this.r = r; this.g = g; this.b = b; this.a = a; }
    }

    public class HexInfo
    {
        public string m_id = "";
        public JsonDict m_data = new();
        public HexColor color;
        public bool special;
        public string name => TextData.Text(m_id);
    }

    public const int ZOCBIT_NOMOVE = 1;
    public const int ZOCBIT_NOSTOP = 2;
    public const int ZOCBIT_NOPASS = 4;

    /// <summary>
    /// Neighbour steps by column parity (x &amp; 1), each with its heading in degrees, where 0
    /// points to lower z. From (1,1) the odd row's third entry leads to (2,2) at 120, which agrees
    /// with CalcLen and GetLookAtDeg.
    /// </summary>
    public static readonly HexPos[][] hexofs =
    {
        new HexPos[] { new(0, -1, 0), new(1, -1, 60), new(1, 0, 120), new(0, 1, 180), new(-1, 0, -120), new(-1, -1, -60) },
        new HexPos[] { new(0, -1, 0), new(1, 0, 60), new(1, 1, 120), new(0, 1, 180), new(-1, 1, -120), new(-1, 0, -60) },
    };

    public static HexInfo[] hexInfo = Array.Empty<HexInfo>();
    /// <summary>
    /// Terrain letters in hexInfo order: a letter's position here is its terrain number, which
    /// holds only while each record has a one-character id.
    /// </summary>
    public static string mapc2i = "";

    public JsonDict orgmap = new();
    public List<object?> rawmap = new();
    public List<object?>? rawarmy;
    public List<BuildingPos> buildings = new();
    public MapChip[] map = Array.Empty<MapChip>();
    public int mapx;
    public int mapz;
    public Dictionary<string, int[]> movableMap = new(StringComparer.Ordinal);
    public Dictionary<string, string> title = new(StringComparer.Ordinal);

    /// <summary>Why the last <see cref="LoadMap"/> refused the map; null after a successful load.</summary>
    public string? LastError { get; private set; }

    public static void SetMasterData(JsonDict master)
    {
        var list = JsonOperation.getList(master, "Hex", null) ?? new List<object?>();
        var infos = new HexInfo[list.Count];
        var letters = new System.Text.StringBuilder();
        for (var i = 0; i < list.Count; i++)
        {
            var rec = list[i] as JsonDict ?? new JsonDict();
            var col = JsonOperation.getList(rec, "col", null);
            infos[i] = new HexInfo
            {
                m_id = JsonOperation.getString(rec, "map", "") ?? "",
                special = JsonOperation.getBool(rec, "special", false),
                color = new HexColor(JsonOperation.getFloat(col, "0", 0), JsonOperation.getFloat(col, "1", 0), JsonOperation.getFloat(col, "2", 0), 1),
                m_data = rec,
            };
            letters.Append(infos[i].m_id);
        }
        // Both tables are assigned after the loop, so an exception while reading leaves the old
        // pair in step. Chips of maps already loaded keep their numbers, which then index the new
        // table.
        hexInfo = infos;
        mapc2i = letters.ToString();
    }

    /// <summary>Fills the map from a map dictionary; a malformed one is refused (false, with <see cref="LastError"/>) and leaves the map as it was.</summary>
    public bool LoadMap(JsonDict dict)
    {
        // The check runs before any map field is assigned; this is what keeps the old map intact
        // on refusal.
        LastError = CheckMap(dict);
        if (LastError != null)
        {
            Log.Error("map refused: " + LastError);
            return false;
        }
        orgmap = dict;
        // This is the dictionary's own list, not a copy, so edits by ChangeMapChip also show up in
        // orgmap.
        rawmap = (List<object?>)dict["map"]!;
        rawarmy = JsonOperation.getList(dict, "army", null);
        buildings = new List<BuildingPos>();
        var units = JsonOperation.getList(dict, "unit", null);
        // Only units whose kind is a building are kept here.
        if (units != null)
            foreach (var u in units)
                if (UnitInfo.FindInfo(JsonOperation.getString(u, "t", "") ?? "")?.building == true)
                    buildings.Add(new BuildingPos(JsonOperation.getInt(u, "x", 0), JsonOperation.getInt(u, "z", 0), JsonOperation.getInt(u, "s", 0)));
        // The header row only sets the width: two characters per column after a two-character
        // lead, so 10 characters mean 4 columns.
        mapx = ((string)rawmap[0]!).Length / 2 - 1;
        mapz = rawmap.Count - 1;
        title = new Dictionary<string, string>(StringComparer.Ordinal);
        if (JsonOperation.getDictionary(dict, "title", null) is { } t)
            foreach (var (k, v) in t) title[k] = Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        else
        {
            title["en"] = "";
            title["jp"] = "";
        }
        map = new MapChip[mapx * mapz];
        movableMap = new Dictionary<string, int[]>(StringComparer.Ordinal);
        for (var z = 0; z < mapz; z++)
        {
            var row = (string)rawmap[z + 1]!;
            for (var x = 0; x < mapx; x++)
                map[x + z * mapx] = new MapChip(mapc2i.IndexOf(row[2 + 2 * x]), row[3 + 2 * x] - '0');
        }
        return true;
    }

    /// <summary>The reason a map dictionary cannot be used, or null when it is sound.</summary>
    public static string? CheckMap(JsonDict dict)
    {
        if (JsonOperation.get(dict, "map") is not List<object?> rows) return "no \"map\" list";
        if (rows.Count < 2) return "\"map\" has no terrain rows";
        // The rows must be proven to be strings first, since the casts below and in LoadMap depend
        // on it.
        for (var i = 0; i < rows.Count; i++)
            if (rows[i] is not string) return $"\"map\" row {i} is not a text";
        var mx = ((string)rows[0]!).Length / 2 - 1;
        if (mx < 1) return "\"map\" header row is too short";
        for (var z = 0; z < rows.Count - 1; z++)
        {
            var row = (string)rows[z + 1]!;
            // Longer rows pass, and their extra characters are ignored.
            if (row.Length < 2 + 2 * mx) return $"map row {z} is shorter than the header announces ({row.Length} of {2 + 2 * mx} characters)";
            for (var x = 0; x < mx; x++)
            {
                var letter = row[2 + 2 * x];
                if (mapc2i.IndexOf(letter) < 0) return $"map row {z}, column {x}: unknown terrain letter '{letter}'";
                var digit = row[3 + 2 * x];
                if (digit < '0' || digit > '9') return $"map row {z}, column {x}: height '{digit}' is not a digit";
            }
        }
        // Separates a wrong type from a missing entry: a map without units is accepted.
        if (JsonOperation.get(dict, "unit") is { } ul && ul is not List<object?>) return "\"unit\" is not a list";
        if (JsonOperation.getList(dict, "unit", null) is { } units)
            for (var i = 0; i < units.Count; i++)
            {
                if (units[i] is not JsonDict u) return $"unit {i} is not a dictionary";
                var t = JsonOperation.getString(u, "t", "") ?? "";
                var info = UnitInfo.FindInfo(t);
                if (info == null) return $"unit {i}: unknown unit id \"{t}\"";
                if (info.type == null) return $"unit {i}: unit id \"{t}\" has no unit type";
                int x = JsonOperation.getInt(u, "x", 0), z = JsonOperation.getInt(u, "z", 0);
                if (x < 0 || x >= mx || z < 0 || z >= rows.Count - 1) return $"unit {i}: hex ({x},{z}) is outside the map";
            }
        return null;
    }

    /// <summary>
    /// Off the map this yields terrain 0 at height 0, which looks like a real chip; use IsOnMap
    /// where the difference matters.
    /// </summary>
    public MapChip GetMap(int x, int z) => x >= 0 && x < mapx && z >= 0 && z < mapz ? map[x + z * mapx] : new MapChip(0, 0);
    public int GetHexId(int x, int z) => x + z * mapx;
    public int GetHexId(HexPos p) => p.x + p.z * mapx;
    /// <summary>
    /// Reverses GetHexId for hexes on the map: with mapx 5, id 13 is (3,2). It needs a loaded map,
    /// as mapx 0 would divide by zero.
    /// </summary>
    public HexPos HexIdToHexPos(int hid) => new(hid % mapx, hid / mapx, 0);
    public bool IsOnMap(int x, int z) => x >= 0 && x < mapx && z >= 0 && z < mapz;
    public int Height(int hid) => map[hid].height;

    public static int CalcLen(int x1, int z1, int x2, int z2)
    {
        var dx = Math.Abs(x1 - x2);
        // Row distance in half hexes, with odd columns shifted by one. Each sideways step already
        // covers one half, and only the rest costs whole steps: (0,0) to (2,3) has dx 2 and dw 6,
        // so 2 + 4 / 2 = 4. The rest is even, because dw and dx share their parity.
        var dw = Math.Abs(2 * z1 + (x1 & 1) - (2 * z2 + (x2 & 1)));
        return dx + Math.Max(0, dw - dx) / 2;
    }

    public static int CalcLen(Unit a, Unit b) => CalcLen(a.x, a.z, b.x, b.z);

    public static int GetLookAtDeg(int x1, int z1, int x2, int z2)
    {
        if (x1 == x2 && z1 == z2) return 180;
        var w1 = 2 * z1 + (x1 & 1);
        var w2 = 2 * z2 + (x2 & 1);
        var a = MathF.Atan2(x2 - x1, w1 - w2) * 57.29578f;
        // Snaps to one of the six headings in the range -180 to 180. Straight down is 180, but a
        // target far below and slightly left can round to -180, so both values mean the same
        // heading.
        return (int)MathF.Round(a / 60f, MidpointRounding.ToEven) * 60;
    }

    public void ChangeMapChip(int x, int z, MapChip chip)
    {
        if (!IsOnMap(x, z)) return;
        map[x + z * mapx] = chip;
        // The text row is rewritten along with the array so that RawMap stays loadable. The chip's
        // type must therefore index mapc2i, and its height must be 0 to 9 to fit one digit.
        var row = ((string)rawmap[z + 1]!).ToCharArray();
        row[2 + 2 * x] = mapc2i[chip.type];
        row[3 + 2 * x] = (char)('0' + chip.height);
        rawmap[z + 1] = new string(row);
    }

    public int MapX => mapx;
    public int MapZ => mapz;
    public List<object?> RawMap => rawmap;
    public List<object?>? RawArmy => rawarmy;
    public JsonDict? RawTitle => JsonOperation.getDictionary(orgmap, "title", null);
    public int Seed => JsonOperation.getInt(orgmap, "seed", 0);
    public bool IsGenerated => Seed != 0;

    public string Title
    {
        get
        {
            if (title.TryGetValue(TextData.GetCurrentLang(), out var t)) return t;
            return title.TryGetValue("en", out var en) ? en : "";
        }
    }
}
