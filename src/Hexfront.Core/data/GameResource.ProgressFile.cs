using System.Text;
using Kiro;
using Kiro.Utility;

// Reading and writing the progress file, and what happens when it is damaged.
public static partial class GameResource
{
    /// <summary>Suffix of the name a damaged progress file is kept under ("mission.damaged", then ".2", ".3"...).</summary>
    public const string DamagedSuffix = ".damaged";

    /// <summary>
    /// Set at start-up when the progress file was damaged (truncated, not UTF-8, not a JSON dictionary,
    /// unreadable): the name in the data folder it is now kept under, or null when it was sound. The
    /// title screen tells the player once while <see cref="damagedProgressNotice"/> is true, then calls
    /// <see cref="DamagedProgressShown"/>. When the file could not be moved aside its name stays
    /// <see cref="MISSIONFILE"/> and no progress is written this run, so the damaged file is never overwritten.
    /// </summary>
    public static string? damagedProgressFile;

    /// <summary>True from a start-up that found the progress file damaged until the title screen has told the player.</summary>
    public static bool damagedProgressNotice;

    /// <summary>The title screen has shown the damaged-progress message; it is not shown again this run.</summary>
    public static void DamagedProgressShown() => damagedProgressNotice = false;

    // Set when a damaged progress file could not be moved aside: writing would destroy it.
    private static bool progressWriteBlocked;

    /// <summary>Reads the progress file into <see cref="missionResult"/>; a damaged one is kept aside, never overwritten.</summary>
    private static void LoadProgress()
    {
        missionResult = null;
        damagedProgressFile = null;
        damagedProgressNotice = false;
        progressWriteBlocked = false;
        var bytes = LocalFile.Load(MISSIONFILE);
        if (bytes == null && !LocalFile.Exists(MISSIONFILE)) return;
        string? why = null;
        if (bytes == null) why = "unreadable";
        else if (!JsonReader.TryParse(bytes, out var value, out var error)) why = error ?? "not JSON";
        else if (value is not JsonDict dict) why = "not a JSON dictionary";
        else missionResult = dict;
        if (why == null) return;

        var kept = LocalFile.SetAside(MISSIONFILE, DamagedSuffix);
        if (kept == null)
        {
            progressWriteBlocked = true;
            kept = MISSIONFILE;
            Log.Warning($"progress file damaged ({why}) and left as {kept}; no progress is saved this run");
        }
        else Log.Warning($"progress file damaged ({why}), kept as {kept}; progress starts afresh");
        damagedProgressFile = kept;
        damagedProgressNotice = true;
    }

    /// <summary>Writes <see cref="missionResult"/> to the progress file; false when it was not written.</summary>
    private static bool SaveProgress()
    {
        if (progressWriteBlocked)
        {
            Log.Error("progress not saved: the damaged " + MISSIONFILE + " could not be kept aside");
            return false;
        }
        return LocalFile.Save(MISSIONFILE, Encoding.UTF8.GetBytes(JsonOperation.objectToJson(missionResult))) == 0;
    }
}
