/*
 * Checks the shipped JSON files against each other and against the rules. Load reads a file from
 * the data folder; the master data and the text table are parsed once and cached, while maps are
 * read anew at each use. Most tests walk these raw dictionaries and collect faults in a list that
 * is asserted empty at the end. The last two tests install the real master data in GameData, load
 * the maps through it and replay the tutorial taps. MapFiles, Missions and ScriptedMaps supply the
 * cases, so a new map file is covered without being registered here.
 */
using Kiro.Utility;

// The game's own data files: every reference resolves, every map is well formed, every text exists.
// Each test gathers all faults first so one run names every broken entry.
public class ContentTests
{
    /// <summary>
    /// Points into the test's output folder, so the files must be copied there by the build.
    /// </summary>
    static readonly string DataDir = Path.Combine(AppContext.BaseDirectory, "resources", "Data");
    /// <summary>
    /// The order matters: it must equal the header row of the text table, and each text row has one
    /// entry per language in the same order.
    /// </summary>
    static readonly string[] Languages = { "en", "fr", "de", "it", "es", "ru", "jp" };
    /// <summary>
    /// Lists with one value per level. Where present, they must hold four integers, for levels 0 to
    /// 3.
    /// </summary>
    static readonly string[] LevelLists = { "income", "fcost", "lvgold", "lvrepair" };
    static readonly string[] IdLists = { "factory", "carry", "supply", "repair" };
    static readonly string[] ScenarioKinds = { "start", "end", "wait", "nav", "mes", "show" };

    /// <summary>
    /// Lazy also keeps an exception thrown by its factory, so a broken file fails in the same way
    /// for every test that reads it.
    /// </summary>
    static readonly Lazy<JsonDict> MasterData = new(() => Load("masterJson"));
    static readonly Lazy<JsonDict> TextTable = new(() => Load("text"));

    static JsonDict Master => MasterData.Value;
    /// <summary>
    /// An absent section reads as an empty one, so the loops below need no null check.
    /// </summary>
    static JsonDict Units => JsonOperation.getDictionary(Master, "Unit") ?? new JsonDict();
    static List<object?> Hexes => JsonOperation.getList(Master, "Hex") ?? new List<object?>();
    static List<object?> Types => JsonOperation.getList(Master, "UnitType") ?? new List<object?>();

    /// <summary>
    /// The assertions name the file, which matters because this also runs while xUnit collects the
    /// cases of a theory, before any test body.
    /// </summary>
    static JsonDict Load(string name)
    {
        var file = Path.Combine(DataDir, name + ".json");
        Assert.True(File.Exists(file), "missing " + file);
        var root = JsonReader.Parse(File.ReadAllText(file)) as JsonDict;
        Assert.True(root != null, name + " is not a JSON dictionary");
        return root!;
    }

    /// <summary>
    /// The position of a letter in this string is also its index in Hexes, as long as each record
    /// has exactly one letter. MapIsWellFormed relies on that to find the terrain record.
    /// </summary>
    static string Letters => string.Concat(Hexes.Select(h => JsonOperation.getString(h, "map", "")));
    static List<string> TypeNames => Types.Select(t => JsonOperation.getString(t, "name", "") ?? "").ToList();
    /// <summary>
    /// Follows the unit's type name to the type record, and gives null when no record bears that
    /// name.
    /// </summary>
    static JsonDict? TypeOf(string unitId) =>
        Types.OfType<JsonDict>().FirstOrDefault(t => JsonOperation.getString(t, "name") == JsonOperation.getString(Units, unitId + ".type"));
    static bool IsBuilding(string unitId) => JsonOperation.getBool(TypeOf(unitId), "building");

    /// <summary>
    /// Takes every JSON file except the two tables, so a stray file in the folder is tested as a
    /// map. Ordinal sorting keeps the order of cases the same under every culture.
    /// </summary>
    public static IEnumerable<object[]> MapFiles() =>
        Directory.GetFiles(DataDir, "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Where(n => n != "masterJson" && n != "text")
            .OrderBy(n => n, StringComparer.Ordinal)
            .Select(n => new object[] { n });

    /// <summary>
    /// An entry that is not a string is a fault too, since only strings can name a unit.
    /// </summary>
    [Fact]
    public void ReferencedUnitIdsExist()
    {
        var faults = new List<string>();
        foreach (var (id, record) in Units)
            foreach (var list in IdLists)
                foreach (var other in JsonOperation.getList(record, list) ?? new List<object?>())
                    if (other is not string s || !Units.ContainsKey(s))
                        faults.Add($"{id}.{list} names {other}");
        Assert.Empty(faults);
    }

    [Fact]
    public void EveryTypeNameExists()
    {
        var names = TypeNames;
        var faults = new List<string>();
        // References go by name, so two types with the same name could not be told apart.
        if (names.Distinct().Count() != names.Count) faults.Add("unit type names repeat");
        // A missing category reads as -1 and is reported along with numbers outside 0 to 3.
        foreach (var t in Types)
            if (JsonOperation.getInt(t, "category", -1) is < 0 or > 3) faults.Add("category of " + JsonOperation.getString(t, "name"));
        foreach (var (id, record) in Units)
        {
            // The rules refuse an unknown unit type, but an unknown name under "attack" is only
            // logged and ignored. A typing error there would quietly cost the unit an attack, so
            // both are checked here.
            if (!names.Contains(JsonOperation.getString(record, "type") ?? "")) faults.Add($"{id}.type");
            foreach (var (typeName, _) in JsonOperation.getDictionary(record, "attack") ?? new JsonDict())
                if (!names.Contains(typeName)) faults.Add($"{id}.attack.{typeName}");
        }
        // These four terrain tables are keyed by unit type name, just like "attack".
        foreach (var hex in Hexes)
            foreach (var table in new[] { "move", "pass", "def", "ofs" })
                foreach (var (typeName, _) in JsonOperation.getDictionary(hex, table) ?? new JsonDict())
                    if (!names.Contains(typeName)) faults.Add($"{JsonOperation.getString(hex, "map")}.{table}.{typeName}");
        Assert.Empty(faults);
    }

    [Fact]
    public void ListsByLevelHaveFourIntegers()
    {
        var faults = new List<string>();
        foreach (var (id, record) in Units)
            foreach (var key in LevelLists)
            {
                var list = JsonOperation.getList(record, key);
                // Whole numbers arrive from the reader as long, so a fraction or a quoted number
                // counts as a fault. Leaving the list out is allowed.
                if (list != null && (list.Count != 4 || list.Any(v => v is not long)))
                    faults.Add($"{id}.{key}");
            }
        // A factory without limits, or limits without a factory, is a half-made building.
        foreach (var (id, record) in Units)
            if ((JsonOperation.getList(record, "factory") == null) != (JsonOperation.getList(record, "fcost") == null))
                faults.Add($"{id} factory/fcost");
        Assert.Empty(faults);
    }

    [Fact]
    public void TerrainLettersAreUniqueAndComplete()
    {
        var faults = new List<string>();
        // Kept as separate strings, unlike Letters, because joining them would hide an empty or a
        // two-character entry.
        var letters = Hexes.Select(h => JsonOperation.getString(h, "map", "") ?? "").ToList();
        if (letters.Any(l => l.Length != 1)) faults.Add("a terrain letter is not one character");
        if (letters.Distinct().Count() != letters.Count) faults.Add("terrain letters repeat");
        // The arcade generator writes exactly these.
        foreach (var c in "WSXBRPGDM")
            if (!letters.Contains(c.ToString())) faults.Add("no terrain " + c);
        foreach (var hex in Hexes)
        {
            // Colour parts run from 0 to 1. A value that cannot be read becomes -1 and falls
            // outside the range.
            var col = JsonOperation.getList(hex, "col");
            if (col == null || col.Count != 3 || col.Any(v => JsonOperation.objectToFloat(v, -1) is < 0 or > 1))
                faults.Add("col of " + JsonOperation.getString(hex, "map"));
        }
        Assert.Empty(faults);
    }

    // Faults the rules would not report: a capture that can never do damage, experience divided by
    // a zero price, a factory the computer never buys from.
    [Fact]
    public void EveryKindCanDoItsJob()
    {
        var faults = new List<string>();
        // "building" belongs to the type record, so the names are gathered first and then looked
        // up in each unit's attack table.
        var buildingTypes = Types.Where(t => JsonOperation.getBool(t, "building"))
            .Select(t => JsonOperation.getString(t, "name") ?? "").ToList();
        foreach (var (id, record) in Units)
        {
            var attack = JsonOperation.getDictionary(record, "attack") ?? new JsonDict();
            if (JsonOperation.getBool(record, "capture"))
            {
                // A capture is carried out as an attack on the building, so at least one building
                // type needs a positive attack value.
                if (!buildingTypes.Any(b => JsonOperation.getInt(attack, b) > 0)) faults.Add(id + " captures without a building attack");
                // The capturing unit stands on the building's own hex, at distance 0. A missing
                // range reads as 1 and is reported.
                if (JsonOperation.getInt(record, "range.0", 1) != 0) faults.Add(id + " captures from a distance");
            }
            if (attack.Values.Any(v => JsonOperation.objectToInt(v) > 0) && JsonOperation.getInt(record, "cost") <= 0)
                faults.Add(id + " attacks but costs nothing");
            if (!IsBuilding(id) && (JsonOperation.getInt(record, "hp") <= 0 || JsonOperation.getInt(record, "move") <= 0))
                faults.Add(id + " has no hit points or movement");
            // With fuel 5 and move 5 an aircraft is already reported: fuel must be greater than
            // the movement value.
            if (JsonOperation.getBool(record, "air") && JsonOperation.getInt(record, "fuel") <= JsonOperation.getInt(record, "move"))
                faults.Add(id + " would crash at its first turn start");
            // The comparison with zero binds tighter than the inequality, so this demands that
            // both are present or both absent. A capacity without a list is as wrong as a list
            // without a capacity.
            if (JsonOperation.getInt(record, "carryNum") > 0 != (JsonOperation.getList(record, "carry") != null))
                faults.Add(id + " carry/carryNum");
            if (JsonOperation.getList(record, "repair") != null && !IsBuilding(id) && JsonOperation.getList(record, "lvrepair") == null)
                faults.Add(id + " repairs nothing per turn");
            var factory = JsonOperation.getList(record, "factory");
            if (factory is { Count: > 0 })
            {
                var costs = factory.Select(k => JsonOperation.getInt(Units, k + ".cost")).ToList();
                // Only the first place is checked, and a tie is fine: costs of 100, 100, 300 pass,
                // while 300, 100 fail.
                if (costs[0] != costs.Min()) faults.Add(id + " does not offer its cheapest kind first");
                // The first kind is the cheapest by the check above, so a limit below its cost
                // rules out every kind at level 0.
                if (JsonOperation.getInt(record, "fcost.0") < costs[0]) faults.Add(id + " builds nothing at level 0");
            }
        }
        Assert.Empty(faults);
    }

    // Army colours 1 to 6 and the neutral colour 0, seen with protanopia, deuteranopia and
    // tritanopia (full-strength simulation matrices on linear RGB), must stay clearly apart.
    [Fact]
    public void ArmyColoursStayApartForColourBlindPlayers()
    {
        // Each colour is a list, and "0", "1" and "2" address its red, green and blue entries.
        var colours = (JsonOperation.getList(Master, "Color") ?? new List<object?>())
            .Select(c => new[] { JsonOperation.getInt(c, "0"), JsonOperation.getInt(c, "1"), JsonOperation.getInt(c, "2") }).ToList();
        Assert.True(colours.Count >= 7, "fewer than six army colours");
        // The first matrix is the identity, for normal vision, so that the colours are also
        // compared as they are. Each row gives one output channel and sums to about 1, which
        // leaves greys unchanged.
        double[][][] vision =
        {
            new[] { new[] { 1.0, 0, 0 }, new[] { 0, 1.0, 0 }, new[] { 0, 0, 1.0 } },
            new[] { new[] { 0.152286, 1.052583, -0.204868 }, new[] { 0.114503, 0.786281, 0.099216 }, new[] { -0.003882, -0.048116, 1.051998 } },
            new[] { new[] { 0.367322, 0.860646, -0.227968 }, new[] { 0.280085, 0.672501, 0.047413 }, new[] { -0.011820, 0.042940, 0.968881 } },
            new[] { new[] { 1.255528, -0.076749, -0.178779 }, new[] { -0.078411, 0.930809, 0.147602 }, new[] { 0.004733, 0.691367, 0.303900 } },
        };
        // Undoes the sRGB curve. The matrices apply to linear light, so multiplying the stored
        // bytes directly would give wrong colours.
        static double Lin(int c) { var v = c / 255.0; return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4); }
        // Negative matrix entries can push a channel below 0 or above 1. It is clamped first,
        // since a displayed colour has no such values, and then returned to the 0 to 255 scale.
        static double Srgb(double v) { v = Math.Clamp(v, 0, 1); return 255 * (v <= 0.0031308 ? 12.92 * v : 1.055 * Math.Pow(v, 1 / 2.4) - 0.055); }
        var faults = new List<string>();
        foreach (var m in vision)
        {
            // Entries beyond the seventh are not used for armies 1 to 6 or neutral and are left
            // out.
            var seen = colours.Take(7).Select(c => m.Select(row => Srgb(row[0] * Lin(c[0]) + row[1] * Lin(c[1]) + row[2] * Lin(c[2]))).ToArray()).ToList();
            for (int i = 0; i < seen.Count; i++)
                for (int j = i + 1; j < seen.Count; j++)
                {
                    // Straight-line distance over the three channels: a difference of 20 in each
                    // gives about 34.6 and is a fault, 24 in each gives about 41.6 and passes.
                    var d = Math.Sqrt(Enumerable.Range(0, 3).Sum(k => Math.Pow(seen[i][k] - seen[j][k], 2)));
                    if (d < 40) faults.Add($"colours {i} and {j} are {d:0} apart");
                }
        }
        Assert.Empty(faults);
    }

    /// <summary>
    /// Also supplies the cases of CampaignTests. A record without "f" yields an empty id, so the
    /// entry still shows up as a case instead of vanishing.
    /// </summary>
    public static IEnumerable<object[]> Missions() =>
        (JsonOperation.getList(Load("masterJson"), "Mission") ?? new List<object?>())
            .Select(m => new object[] { JsonOperation.getString(m, "f", "") ?? "" });

    // The campaign: at least twenty missions named m01, m02 ... in play order, each a map made for
    // it, of a size the game handles, with its number of armies, a briefing and star limits.
    [Fact]
    public void EveryMissionHasItsMapFile()
    {
        var missions = JsonOperation.getList(Master, "Mission") ?? new List<object?>();
        Assert.True(missions.Count >= 20, $"only {missions.Count} missions");
        var faults = new List<string>();
        // The index is needed because the id must match the place in the list, not just be unique.
        for (var i = 0; i < missions.Count; i++)
        {
            var mission = missions[i];
            var id = JsonOperation.getString(mission, "f", "") ?? "";
            // Mission ids become resource names and path pieces.
            if (id.Length == 0 || !id.All(c => char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-')) { faults.Add("bad mission id '" + id + "'"); continue; }
            // The first mission, index 0, must be m01 and the tenth m10. Inserting a mission
            // therefore means renaming the ones after it.
            if (id != $"m{i + 1:D2}") faults.Add($"mission {i} is {id}, out of order");
            // The checks below read the map, so the loop goes on to the next mission when there is
            // none.
            if (!File.Exists(Path.Combine(DataDir, id + ".json"))) { faults.Add("no map for " + id); continue; }
            var map = Load(id);
            var armies = JsonOperation.getList(map, "army")?.Count ?? 0;
            // The mission record repeats the number of armies, so it has to be kept in step when
            // the map changes.
            if (JsonOperation.getInt(mission, "n") != armies) faults.Add($"{id}: n is not its {armies} armies");
            var rows = JsonOperation.getList(map, "map") ?? new List<object?>();
            // A cell takes two characters, and both the first row and the first cell of each row
            // lie outside the playing field. A field 8 wide has rows of 18 characters: 18 / 2 - 1
            // = 8.
            int width = ((rows.FirstOrDefault() as string)?.Length ?? 0) / 2 - 1, height = rows.Count - 1;
            if (width is < 8 or > 40 || height is < 8 or > 40) faults.Add($"{id}: {width}x{height} is not a size the game handles");
            // Turn limits are optional on maps in general, but a mission needs them for army 1.
            // Their order is checked in MapIsWellFormed.
            if (JsonOperation.getList(map, "army.0.d") is not { Count: 2 }) faults.Add($"{id}: no star limits for army 1");
            // An entry of kind "mes" with an empty text does not count as a briefing.
            var messages = (JsonOperation.getList(map, "scenario") ?? new List<object?>())
                .Count(e => JsonOperation.getString(e, "tp") == "mes" && JsonOperation.getString(e, "mes", "") is { Length: > 0 });
            if (messages == 0) faults.Add($"{id}: no briefing");
        }
        Assert.Empty(faults);
    }

    [Theory]
    [MemberData(nameof(MapFiles))]
    public void MapIsWellFormed(string name)
    {
        var map = Load(name);
        // A row that is not a string becomes empty instead of disappearing, so the row numbers
        // stay right and the length check reports it.
        var rows = (JsonOperation.getList(map, "map") ?? new List<object?>()).Select(r => r as string ?? "").ToList();
        // Stops here because the size below is taken from the first row.
        Assert.True(rows.Count > 1, "no terrain rows");
        int width = rows[0].Length / 2 - 1, height = rows.Count - 1;
        var letters = Letters;
        var faults = new List<string>();
        for (int z = 0; z < height; z++)
        {
            var row = rows[z + 1];
            // The length is checked before the cells are read, since a shorter row would end in an
            // index error instead of a listed fault.
            if (row.Length != rows[0].Length) { faults.Add($"row {z} has length {row.Length}"); continue; }
            for (int x = 0; x < width; x++)
            {
                // The letter comes first and the height digit second: for x = 3 they are
                // characters 8 and 9 of the row.
                if (!letters.Contains(row[2 + 2 * x])) faults.Add($"row {z} letter {row[2 + 2 * x]}");
                if (!char.IsAsciiDigit(row[3 + 2 * x])) faults.Add($"row {z} height {row[3 + 2 * x]}");
            }
        }
        // Asserted before the units are examined, because Terrain needs complete rows and known
        // letters. An unknown letter would give -1 and an index error.
        Assert.Empty(faults);

        // Returns the index into Hexes, not the letter.
        int Terrain(int x, int z) => letters.IndexOf(rows[z + 1][2 + 2 * x]);
        var armyList = JsonOperation.getList(map, "army") ?? new List<object?>();
        var armies = armyList.Count;
        Assert.True(armies >= 2, "fewer than two armies");
        var colours = JsonOperation.getList(Master, "Color")?.Count ?? 0;
        for (int a = 0; a < armies; a++)
        {
            // Without "c" an army takes its own number as its colour. Colour 0 is neutral and not
            // allowed. The "is var" pattern always matches and only names the value.
            if (JsonOperation.getInt(armyList[a], "c", a + 1) is var c && (c < 1 || c >= colours)) faults.Add($"army {a + 1}: colour {c}");
            // Star limits: the last turn for three stars, then for two.
            var days = JsonOperation.getList(armyList[a], "d");
            // The limits must rise: 8 and 12 pass, 8 and 8 do not, because the two-star range
            // would be empty.
            if (days != null && (days.Count != 2 || JsonOperation.objectToInt(days[0]) < 1 || JsonOperation.objectToInt(days[0]) >= JsonOperation.objectToInt(days[1])))
                faults.Add($"army {a + 1}: turn limits");
        }
        var units = JsonOperation.getList(map, "unit") ?? new List<object?>();
        // Holds only mobile units that stand on the map themselves. Buildings and passengers are
        // left out, since both may share a hex with a unit.
        var standing = new HashSet<(int, int)>();
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            var t = JsonOperation.getString(u, "t", "") ?? "";
            int x = JsonOperation.getInt(u, "x"), z = JsonOperation.getInt(u, "z"), side = JsonOperation.getInt(u, "s");
            // -1 means the unit is not aboard anything. Otherwise the value is an index into this
            // same list.
            int parent = JsonOperation.getInt(u, "p", -1);
            // The rest needs the unit's record and a valid position, so both this check and the
            // one for the map edge skip to the next unit.
            if (!Units.ContainsKey(t)) { faults.Add($"unit {i}: unknown id {t}"); continue; }
            // Side 0 is neutral and armies count from 1, so the number of armies is itself a valid
            // side.
            if (side < 0 || side > armies) faults.Add($"unit {i}: side {side}");
            if (x < 0 || x >= width || z < 0 || z >= height) { faults.Add($"unit {i}: off the map"); continue; }
            var type = JsonOperation.getString(TypeOf(t), "name") ?? "";
            // The movement cost of this terrain for the unit's type. A missing entry reads as -1,
            // which means impassable.
            var cost = JsonOperation.getInt(Hexes[Terrain(x, z)], "move." + type, -1);
            if (parent >= 0)
            {
                // A carrier must come before its passenger in the list, so an index equal to or
                // above the unit's own counts as no carrier.
                var carrier = parent < i ? units[parent] : null;
                var carries = JsonOperation.getList(Units, JsonOperation.getString(carrier, "t") + ".carry") ?? new List<object?>();
                if (carrier == null || !carries.Contains(t)) faults.Add($"unit {i}: carrier {parent} cannot take it");
                else if (JsonOperation.getInt(carrier, "x") != x || JsonOperation.getInt(carrier, "z") != z) faults.Add($"unit {i}: not on its carrier's hex");
            }
            else if (IsBuilding(t))
            {
                // A building may stand on terrain its own type has no cost for. What counts is
                // that at least one kind that is not a building can enter the hex.
                if (Units.Keys.Where(k => !IsBuilding(k)).All(k => JsonOperation.getInt(Hexes[Terrain(x, z)], "move." + JsonOperation.getString(TypeOf(k), "name"), -1) <= 0))
                    faults.Add($"unit {i}: {t} where no ground unit can capture it");
            }
            else
            {
                if (cost <= 0) faults.Add($"unit {i}: {t} cannot stand on {rows[z + 1][2 + 2 * x]}");
                // Add returns false for a pair already in the set, so the second unit on a hex is
                // the one reported.
                if (!standing.Add((x, z))) faults.Add($"unit {i}: two units on ({x}, {z})");
            }
        }
        foreach (var entry in JsonOperation.getList(map, "scenario") ?? new List<object?>())
        {
            // A missing kind becomes an empty string, which is not in the list and is therefore
            // reported.
            var tp = JsonOperation.getString(entry, "tp", "") ?? "";
            if (!ScenarioKinds.Contains(tp)) faults.Add("scenario entry " + tp);
            var unit = JsonOperation.getString(entry, "unit", "") ?? "";
            // An empty name means that the entry points at no unit. Otherwise at least one unit of
            // that kind must be on the map at the start.
            if (unit.Length > 0 && !units.Any(u => JsonOperation.getString(u, "t") == unit)) faults.Add("scenario names absent unit " + unit);
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void EveryTextKeyExistsInAllLanguages()
    {
        var text = TextTable.Value;
        // The language header is stored under the empty key. If it is missing, the comparison
        // below runs against an empty list and fails.
        var header = text.TryGetValue("", out var h) ? h as List<object?> : null;
        Assert.Equal(Languages, (header ?? new List<object?>()).Select(v => v as string).ToArray());
        var keys = new List<string>();
        keys.AddRange(Units.Keys);
        keys.AddRange(Letters.Select(c => c.ToString()));
        // Type texts are numbered by position with two digits, the first being UT00 and US00.
        // Reordering "UnitType" therefore shifts which text belongs to which type.
        for (int i = 0; i < Types.Count; i++) keys.AddRange(new[] { $"UT{i:D2}", $"US{i:D2}" });
        var colours = JsonOperation.getList(Master, "Color")?.Count ?? 0;
        // Counts every colour in the master data, including the neutral one at 0.
        for (int i = 0; i < colours; i++) keys.Add("ARMY" + i);
        var faults = new List<string>();
        foreach (var name in MapFiles().Select(a => (string)a[0]))
        {
            var map = Load(name);
            // The file name doubles as a text key, in addition to the titles stored in the map
            // itself.
            keys.Add(name);
            foreach (var lang in Languages)
                if (string.IsNullOrEmpty(JsonOperation.getString(map, "title." + lang))) faults.Add($"{name} has no {lang} title");
            foreach (var entry in JsonOperation.getList(map, "scenario") ?? new List<object?>())
                if (JsonOperation.getString(entry, "tp") == "mes" && JsonOperation.getString(entry, "mes", "") is { Length: > 0 } mes) keys.Add(mes);
        }
        // Several maps can use the same message key; Distinct keeps a missing text from being
        // listed more than once.
        foreach (var key in keys.Distinct())
        {
            if (!text.TryGetValue(key, out var value) || value is not List<object?> row) { faults.Add("no text " + key); continue; }
            // An empty string counts as missing, so an untranslated entry cannot pass as a
            // complete row.
            if (row.Count != Languages.Length || row.Any(v => v is not string { Length: > 0 })) faults.Add("incomplete text " + key);
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void RulesAcceptTheMasterDataAndEveryMap()
    {
        // Must come before the maps are loaded, since GameData resolves unit ids and terrain
        // through these static tables.
        Assert.True(GameData.SetMasterData(Master), GameData.MasterError);
        var faults = new List<string>();
        foreach (var name in MapFiles().Select(a => (string)a[0]))
            if (!new GameData().Load(Load(name), true, 1)) faults.Add(name + " refused");
        Assert.Empty(faults);
    }

    /// <summary>
    /// Picks maps with at least one "nav" entry, so the replay can rely on a scenario list being
    /// there.
    /// </summary>
    public static IEnumerable<object[]> ScriptedMaps() =>
        MapFiles().Select(a => (string)a[0])
            .Where(n => (JsonOperation.getList(Load(n), "scenario") ?? new List<object?>())
                .Any(e => JsonOperation.getString(e, "tp") == "nav"))
            .Select(n => new object[] { n });

    // Replays the taps a tutorial points at: every tap on the map must select, preview or carry
    // out something, and every buy-list entry it points at must be for sale at that factory.
    [Theory]
    [MemberData(nameof(ScriptedMaps))]
    public void TutorialTapsDoWhatTheScriptSays(string name)
    {
        Assert.True(GameData.SetMasterData(Master), GameData.MasterError);
        var map = Load(name);
        var gd = new GameData();
        // One game is used for the whole script, so each tap acts on the result of the earlier
        // ones.
        Assert.True(gd.Load(map, true, 1), gd.LastError);
        List<GameData.Command.Cmd> Drain()
        {
            var list = new List<GameData.Command.Cmd>();
            while (gd.CommandCount > 0) list.Add(gd.GetCommand().cmd);
            return list;
        }
        // Throws away the commands from loading. Their Ready would otherwise make a useless first
        // tap look like a completed action.
        Drain();
        // The unit id of the factory tapped last. It stays -1 until a tap opens a buy list, and
        // until then nothing counts as offered.
        int factory = -1;
        // Remembers the buy entry pointed at last. The first pointer only selects it, and the next
        // one at the same entry makes the purchase.
        string? offered = null;
        var faults = new List<string>();
        foreach (var entry in JsonOperation.getList(map, "scenario")!)
        {
            if (JsonOperation.getString(entry, "tp") != "nav") continue;
            var target = JsonOperation.getString(entry, "target", "") ?? "";
            if (target.StartsWith("Create", StringComparison.Ordinal))
            {
                var kinds = factory >= 0 ? gd.m_units[factory].info.factory : null;
                // BuyUnit expects the position in the factory's own list, so the target name is
                // matched against "Create" plus each id.
                var index = kinds == null ? -1 : Array.FindIndex(kinds, k => "Create" + k.id == target);
                if (index < 0) faults.Add(target + " is not offered");
                else if (offered == target && gd.BuyUnit(factory, index) < 0) faults.Add(target + " cannot be bought");
                offered = target;
                continue;
            }
            // Any other named target is not a place on the map, so there is no hex to tap.
            if (target.Length > 0) continue;
            int x = JsonOperation.getInt(entry, "x", -1), z = JsonOperation.getInt(entry, "z", -1);
            var unit = JsonOperation.getString(entry, "unit", "") ?? "";
            var side = JsonOperation.getInt(entry, "s", -1);
            if (unit.Length > 0)
            {
                // A named unit takes precedence over x and z. It is looked up in the running game
                // because earlier taps may have moved it; a side of -1 accepts any owner.
                var u = gd.m_units.FirstOrDefault(u => u.info.id == unit && (side < 0 || u.side == side));
                if (u == null) { faults.Add("no " + unit); continue; }
                (x, z) = (u.x, u.z);
            }
            var hex = gd.m_map.GetHexId(x, z);
            gd.ClickHex(hex);
            var cmds = Drain();
            // A factory tap leaves the phase at None and sends no Ready, so it is recognised first
            // by its BuySelect.
            if (cmds.Contains(GameData.Command.Cmd.BuySelect)) factory = gd.GetHexToUnitId(hex);
            else if (gd.phase == GameData.Phase.None && !cmds.Contains(GameData.Command.Cmd.Ready))
                faults.Add($"tap on ({x}, {z}) does nothing");
        }
        Assert.Empty(faults);
    }
}
