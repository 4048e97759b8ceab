using System.Text;
using Kiro;
using Kiro.Utility;

/// <summary>The game's data at the top level: master data, the mission list and maps, stored progress and the continue file.</summary>
public static partial class GameResource
{
    public static string MISSIONFILE = "mission";
    public static string CONTINUEFILE = "continue";
    public static bool isLoadMaster;
    public static JsonDict? missionResult;
    public static List<object?>? missionList;

    /// <summary>Applies the stored picture quality and screen orientation; the presentation sets it before start-up.</summary>
    public static Action? ApplyDisplaySettings;

    /// <summary>Applies the stored mute option; the presentation sets it before start-up.</summary>
    public static Action? ApplyMuteSetting;

    /// <summary>Loads the hex and unit templates from the master data; the battle presentation sets it.</summary>
    public static Action<JsonDict>? LoadTemplates;

    /// <summary>
    /// Mission ids name resources and key the progress paths: only letters, digits, "_" and "-" are accepted,
    /// so a tampered file can neither reach outside the resources nor break a path.
    /// </summary>
    public static bool IsValidMissionId(string? id)
    {
        if (string.IsNullOrEmpty(id)) return false;
        foreach (var c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-')) return false;
        return true;
    }

    private static bool CheckId(string? id)
    {
        if (IsValidMissionId(id)) return true;
        Log.Error("invalid mission id: " + id);
        return false;
    }

    /// <summary>Why the last <see cref="LoadMaster"/> could not take the master data; null when it did.</summary>
    public static string? masterError;

    /// <summary>
    /// The one start-up path of the game's data, run once: stored display settings, texts, mute option,
    /// master data into the rules, the mission list, the templates, the progress. Every entry point
    /// (window, command-line modes, check scenes) goes through it; a failure is left in <see cref="masterError"/>.
    /// </summary>
    public static void LoadMaster()
    {
        if (isLoadMaster) return;
        ApplyDisplaySettings?.Invoke();
        TextData.SetMasterData();
        ApplyMuteSetting?.Invoke();
        masterError = null;
        var root = ReadMaster(out masterError);
        if (root != null && !GameData.SetMasterData(root))
        {
            masterError = "master data refused: " + GameData.MasterError;
            root = null;
        }
        if (masterError != null) Log.Error(masterError);
        missionList = JsonOperation.getList(root, "Mission");
        if (root != null) LoadTemplates?.Invoke(root);
        LoadProgress();
        isLoadMaster = true;
    }

    private static JsonDict? ReadMaster(out string? error)
    {
        error = null;
        var text = TextResource.Load("Data/masterJson");
        if (text == null) { error = "master data Data/masterJson not found"; return null; }
        if (!JsonReader.TryParse(text, out var value, out var perr) || value is not JsonDict root)
        {
            error = "master data is not a JSON object" + (perr != null ? ": " + perr : "");
            return null;
        }
        return root;
    }

    public static int NumberOfMaps() => missionList?.Count ?? 0;

    public static string? GetMissionId(int index) =>
        index < 0 || index >= NumberOfMaps() ? null : JsonOperation.getString(missionList![index], "f", "") ?? "";

    public static int GetMissionArmyNum(int index) =>
        index < 0 || index >= NumberOfMaps() ? 0 : JsonOperation.getInt(missionList![index], "n", 0);

    /// <summary>The map dictionary of a mission, or null when the id is refused or the text is not a dictionary.</summary>
    public static JsonDict? LoadMap(string missionId)
    {
        if (!CheckId(missionId)) return null;
        return JsonReader.Parse(TextResource.Load("Data/" + missionId)) as JsonDict;
    }

    public static int GetMissionResultStars(string missionId) =>
        IsValidMissionId(missionId) ? JsonOperation.getInt(missionResult, missionId + ".stars", -1) : -1;

    public static int GetMissionResultTurn(string missionId) =>
        IsValidMissionId(missionId) ? JsonOperation.getInt(missionResult, missionId + ".turn", 0) : 0;

    /// <summary>
    /// Stores the result of a finished mission battle (star 0 for a defeat) and writes the progress file
    /// when it changed. False when the id is refused or the file could not be written (the in-memory
    /// progress holds the result all the same, and the file keeps the earlier progress).
    /// </summary>
    public static bool SetMissionResult(string missionId, int star, int turn, GameData gamedata)
    {
        if (!CheckId(missionId)) return false;
        missionResult ??= new JsonDict();
        var playerIndex = gamedata.GetPlayerIndex();
        var exChanged = false;
        if (IsAllPlayMission())
        {
            if (!IsExistExData()) CreateExData();
            exChanged = SetExData(missionId, playerIndex, star, turn);
        }
        var storedStars = GetMissionResultStars(missionId);
        var replace = playerIndex == 1 && (storedStars < star || (star >= 1 && GetMissionResultTurn(missionId) > turn));
        if (replace)
        {
            var entry = new JsonDict { ["stars"] = star, ["turn"] = turn };
            if (star >= 1) entry["armys"] = ArmyResults(gamedata);
            missionResult[missionId] = entry;
        }
        if (!replace && !exChanged) return true;
        return SaveProgress();
    }

    private static List<object?> ArmyResults(GameData gd)
    {
        var list = new List<object?>();
        foreach (var a in gd.armys)
            list.Add(new JsonDict
            {
                ["c"] = a.color,
                ["g"] = a.gold,
                ["unit"] = new JsonDict(),
                ["loss"] = JsonOperation.getDictionary(a.record, "loss") ?? new JsonDict(),
            });
        foreach (var u in gd.units)
        {
            if (u.side < 0 || u.side >= list.Count) continue;
            var entry = (JsonDict)list[u.side]!;
            if (u.enable) Count((JsonDict)entry["unit"]!, u.info.id);
            else if (!u.record) Count((JsonDict)entry["loss"]!, u.info.id);
        }
        list.RemoveAt(0);
        return list;
    }

    private static void Count(JsonDict counts, string id) =>
        counts[id] = JsonOperation.objectToInt(counts.TryGetValue(id, out var v) ? v : null, 0) + 1;

    public static bool GetMissionResultArmyInfo(string missionId, int armyindex, out int color, out int gold, out int[]? unitTypeTotal, out int[]? unitTypeLoss)
    {
        color = 0;
        gold = 0;
        unitTypeTotal = null;
        unitTypeLoss = null;
        if (!IsValidMissionId(missionId)) return false;
        var path = missionId + ".armys." + armyindex;
        if (!JsonOperation.contains(missionResult, path)) return false;
        color = JsonOperation.getInt(missionResult, path + ".c", armyindex + 1);
        gold = JsonOperation.getInt(missionResult, path + ".g", 0);
        var units = JsonOperation.getDictionary(missionResult, path + ".unit");
        var loss = JsonOperation.getDictionary(missionResult, path + ".loss");
        if (units == null || loss == null) return false;
        unitTypeTotal = new int[UnitType.count];
        unitTypeLoss = new int[UnitType.count];
        foreach (var (id, n) in units)
            if (CategoryOf(id) is int c) unitTypeTotal[c] += JsonOperation.objectToInt(n, 0);
        foreach (var (id, n) in loss)
            if (CategoryOf(id) is int c)
            {
                var k = JsonOperation.objectToInt(n, 0);
                unitTypeLoss[c] += k;
                unitTypeTotal[c] += k;
            }
        return true;
    }

    // A unit id the catalogue no longer knows is left out of the totals.
    private static int? CategoryOf(string id)
    {
        var c = UnitInfo.FindInfo(id)?.type?.category;
        return c != null && (int)c >= 0 && (int)c < UnitType.count ? (int)c : null;
    }

    public static bool GetMissionResultTotalInfo(string missionId, out int[]? unitTypeTotal, out int[]? unitTypeLoss)
    {
        unitTypeTotal = null;
        unitTypeLoss = null;
        for (var i = 0; i < 4; i++)
        {
            if (!GetMissionResultArmyInfo(missionId, i, out _, out _, out var total, out var loss)) continue;
            unitTypeTotal ??= new int[total!.Length];
            unitTypeLoss ??= new int[loss!.Length];
            for (var k = 0; k < total!.Length && k < unitTypeTotal.Length; k++) unitTypeTotal[k] += total[k];
            for (var k = 0; k < loss!.Length && k < unitTypeLoss.Length; k++) unitTypeLoss[k] += loss[k];
        }
        return unitTypeTotal != null && unitTypeLoss != null;
    }
}
