/*
 * Tracks mission progress per player index, picks the mission to offer next, and stores or
 * restores an unfinished battle. Progress lives in missionResult: player 1 is read from the normal
 * per-mission entries, other players from the "_ex_" dictionary, which CreateExData must have
 * added before SetExData can store anything. Those two change memory only; SetMissionResult calls
 * them and then writes the file. The continue file is separate and is checked again whenever it is
 * loaded.
 */
using System.Text;
using Kiro;
using Kiro.Utility;

public static partial class GameResource
{
    public static bool IsExistExData() => JsonOperation.get(missionResult, "_ex_") != null;

    /// <summary>Starts the per-army results from the normal ones (in memory; the next stored result writes it).</summary>
    public static void CreateExData()
    {
        missionResult ??= new JsonDict();
        var ex = new JsonDict();
        // Starts at 1, so mission 0 gets no entry here. A mission not yet played is seeded with
        // star -1 and turn 0.
        for (var i = 1; i < NumberOfMaps(); i++)
        {
            var id = GetMissionId(i)!;
            if (!IsValidMissionId(id)) continue;
            ex[id] = new JsonDict { ["1"] = new JsonDict { ["star"] = GetMissionResultStars(id), ["turn"] = GetMissionResultTurn(id) } };
        }
        missionResult["_ex_"] = ex;
    }

    public static bool SetExData(string missionId, int playerIndex, int star, int turn)
    {
        if (JsonOperation.getDictionary(missionResult, "_ex_") is not { } ex || !IsValidMissionId(missionId)) return false;
        var mission = JsonOperation.getDictionary(ex, missionId) ?? new JsonDict();
        var key = playerIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var entry = JsonOperation.getDictionary(mission, key) ?? new JsonDict();
        var storedStar = JsonOperation.getInt(entry, "star", -2);
        var storedTurn = JsonOperation.getInt(entry, "turn", 0);
        // A stored turn below 1 means no real result yet, so anything replaces it. Otherwise more
        // stars win, and equal stars need fewer turns: over 2 stars in 10 turns, 2 in 8 is stored,
        // but 2 in 12 or 1 in 5 is not.
        if (!(storedTurn < 1 || storedStar < star || (storedStar == star && storedTurn > turn))) return false;
        mission[key] = new JsonDict { ["star"] = star, ["turn"] = turn };
        // Needed when the mission had no entry: the dictionary made above is not yet part of
        // "_ex_".
        ex[missionId] = mission;
        return true;
    }

    public static int GetExDataStar(string missionId, int playerId)
    {
        if (playerId == 1) return GetMissionResultStars(missionId);
        // The id becomes part of a dotted path, so it is validated first; -1 means no result.
        return IsValidMissionId(missionId) ? JsonOperation.getInt(missionResult, "_ex_." + missionId + "." + playerId + ".star", -1) : -1;
    }

    public static int GetExDataTurn(string missionId, int playerId)
    {
        if (playerId == 1) return GetMissionResultTurn(missionId);
        return IsValidMissionId(missionId) ? JsonOperation.getInt(missionResult, "_ex_." + missionId + "." + playerId + ".turn", 0) : 0;
    }

    /// <summary>
    /// An index outside the list gives "", which the result getters reject as an invalid id and
    /// answer with "no result".
    /// </summary>
    private static string Id(int i) => GetMissionId(i) ?? "";

    /// <summary>
    /// Looks only at the last mission of the list; a defeat, stored as 0 stars, counts as played.
    /// </summary>
    public static bool IsAllPlayMission() => NumberOfMaps() > 0 && GetMissionResultStars(Id(NumberOfMaps() - 1)) >= 0;

    public static bool IsAllClearMission(int playerIndex)
    {
        for (var i = 0; i < NumberOfMaps(); i++)
            if (playerIndex < GetMissionArmyNum(i) && GetExDataStar(Id(i), playerIndex) <= 0) return false;
        return true;
    }

    public static int GetPlayMissionIndex()
    {
        // Starting at the last but one keeps i + 1 inside the list: with 5 maps and index 2 the
        // highest played, the result is 3.
        for (var i = NumberOfMaps() - 2; i >= 0; i--)
            if (GetMissionResultStars(Id(i)) >= 0) return i + 1;
        return 0;
    }

    public static int GetClearMissionIndex()
    {
        // Needs at least one star, so a defeat does not move the index on.
        for (var i = NumberOfMaps() - 2; i >= 0; i--)
            if (GetMissionResultStars(Id(i)) > 0) return i + 1;
        return 0;
    }

    public static int GetNextMissionIndex()
    {
        var n = NumberOfMaps();
        if (IsExistExData())
        {
            // Player is the outer loop: all of player 1's missions come before player 2's first.
            for (var p = 1; p <= 4; p++)
                for (var i = 1; i < n; i++)
                    if (p - 1 < GetMissionArmyNum(i) && GetExDataStar(Id(i), p) <= 0) return i;
        }
        else
        {
            // Without "_ex_" data only unplayed missions are sought, so a lost one is passed over.
            for (var i = 0; i <= n - 2; i++)
                if (GetMissionResultStars(Id(i)) < 0) return i;
        }
        return n - 1;
    }

    /// <summary>
    /// Writes the battle to the continue file, with the mission id under "src" ("" for a generated map);
    /// true when it was written (a failed write keeps the old file).
    /// </summary>
    public static bool SaveContinueFile(GameData gameData, string crntMission)
    {
        if (crntMission.Length > 0 && !CheckId(crntMission)) return false;
        var data = gameData.CreateContinueData();
        data["src"] = crntMission;
        return LocalFile.Save(CONTINUEFILE, Encoding.UTF8.GetBytes(JsonOperation.objectToJson(data))) == 0;
    }

    /// <summary>
    /// The continue dictionary, or null. A file that does not parse (bytes that are not UTF-8 included) is
    /// deleted; one whose "src" is not a mission id, or whose battle could not be resumed, is refused.
    /// </summary>
    public static JsonDict? LoadContinueFile()
    {
        var bytes = LocalFile.Load(CONTINUEFILE);
        if (bytes == null) return null;
        if (!JsonReader.TryParse(bytes, out var value, out var error))
        {
            Log.Warning("continue file unreadable, removed: " + error);
            LocalFile.Delete(CONTINUEFILE);
            return null;
        }
        // Only unparsable bytes delete the file; from here on a refused file stays on disk.
        if (value is not JsonDict dict) return null;
        var src = JsonOperation.get(dict, "src");
        // A missing "src" is accepted, and so is "", which SaveContinueFile writes for a generated
        // map.
        if (src != null && (src is not string s || (s.Length > 0 && !IsValidMissionId(s))))
        {
            Log.Error("continue file refused: bad \"src\"");
            return null;
        }
        if (GameData.CheckBattleData(dict) is { } why)
        {
            Log.Error("continue file refused: " + why);
            return null;
        }
        return dict;
    }
}
