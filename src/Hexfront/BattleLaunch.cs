/*
 * Turns the battle options of a command line into the arguments that open the battle screen. Take
 * removes the words it consumes from the caller's list, so whatever is left can be checked against
 * the options of the other scenes. A battle needs exactly one source, a mission, a seed or a map
 * file, and each goes under its own key in Args. Null without an error means no battle was asked
 * for, while null with an error should end the launch.
 */
using System.Globalization;
using Kiro;
using Kiro.Utility;

/// <summary>
/// `--battle MISSION` or `--battle --seed N` opens the battle screen directly, with `--autoplay`
/// (the computer plays the player's army too), `--fast` (fast mode from the start) and
/// `--quit-at-end` (close the window shortly after the battle is over).
/// </summary>
public sealed class BattleLaunch
{
    public const string Usage =
        "--battle ID | --battle --seed N [--autoplay] [--fast] [--quit-at-end] [--shots DIR]\n" +
        "                   open the battle screen on mission ID or the arcade map of seed N;\n" +
        "                   --autoplay lets the computer play your army too, --fast plays computer turns\n" +
        "                   in fast mode, --quit-at-end exits once the battle is over (or, with --shots, once\n" +
        "                   the first banner, move, attack close-up, destruction and capture are saved in DIR)";

    public readonly JsonDict Args = new();

    /// <summary>
    /// 16 MiB (16,777,216 bytes), the limit handed to the bounded read of a --map file.
    /// </summary>
    private const long MaxMapBytes = 16 << 20;

    /// <summary>Takes the battle options out of <paramref name="rest"/>; null without --battle. An error names a bad argument.</summary>
    public static BattleLaunch? Take(List<string> rest, out string? error)
    {
        error = null;
        var at = rest.IndexOf("--battle");
        if (at < 0)
        {
            // The battle options mean nothing alone, so the first one found, in this array's
            // order, is reported by name.
            foreach (var flag in new[] { "--seed", "--autoplay", "--fast", "--quit-at-end", "--shots" })
                if (rest.Contains(flag)) { error = flag + " needs --battle"; return null; }
            return null;
        }
        var b = new BattleLaunch();
        // After this removal the index points at the word that followed --battle: in `--battle m05
        // --fast` that is m05, while in `--battle --seed 3` it is an option and the mission stays
        // null.
        rest.RemoveAt(at);
        string? mission = null;
        int? seed = null;
        if (at < rest.Count && !rest[at].StartsWith("--", StringComparison.Ordinal))
        {
            mission = rest[at];
            rest.RemoveAt(at);
        }
        var s = rest.IndexOf("--seed");
        if (s >= 0)
        {
            var text = s + 1 < rest.Count ? rest[s + 1] : null;
            // NumberStyles.None admits digits only, so "-5", "+5" and " 5" fail, as does the null
            // of a missing word; the second test turns away 0.
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            {
                error = "--seed needs a whole number from 1 up";
                return null;
            }
            seed = n;
            rest.RemoveRange(s, 2);
        }
        JsonDict? mapFile = null;
        var m = rest.IndexOf("--map");
        if (m >= 0)
        {
            var file = m + 1 < rest.Count ? rest[m + 1] : null;
            if (file == null) { error = "--map needs a file"; return null; }
            var text = BoundedFile.ReadText(file, MaxMapBytes, out var why);
            if (text == null) { error = "map file " + file + " " + why; return null; }
            if (!JsonReader.TryParse(text, out var v, out var perr) || v is not JsonDict d)
            {
                error = "map file " + file + " is not a JSON object" + (perr != null ? ": " + perr : "");
                return null;
            }
            mapFile = d;
            rest.RemoveRange(m, 2);
        }
        // Counting the sources catches both a mix such as `--battle m05 --seed 3` and a bare
        // --battle before anything is stored in Args.
        var sources = (mission != null ? 1 : 0) + (seed != null ? 1 : 0) + (mapFile != null ? 1 : 0);
        if (sources > 1) { error = "--battle takes one of a mission, --seed N or --map FILE"; return null; }
        if (sources == 0) { error = "--battle needs a mission id (e.g. m05), --seed N or --map FILE"; return null; }
        if (mapFile != null)
        {
            // a map of its own: played as a battle of no mission, like a resumed one
            mapFile["src"] = "";
            b.Args["continue"] = mapFile;
        }
        else if (mission != null)
        {
            // The id's form is checked before it becomes part of a resource path, and the file
            // must exist too, so a mistyped mission ends as an argument error.
            if (!GameResource.IsValidMissionId(mission)) { error = "not a mission id: " + mission; return null; }
            if (TextResource.Resolve("Data/" + mission) is not { } file || !File.Exists(file)) { error = "no such mission: " + mission; return null; }
            b.Args["map"] = mission;
        }
        else b.Args["seed"] = seed!.Value;
        b.Args["autoplay"] = Flag(rest, "--autoplay");
        b.Args["fast"] = Flag(rest, "--fast");
        b.Args["quit"] = Flag(rest, "--quit-at-end");
        var shots = rest.IndexOf("--shots");
        if (shots >= 0)
        {
            // An option right after --shots is not taken for a folder. The path is made absolute
            // against the current directory.
            if (shots + 1 >= rest.Count || rest[shots + 1].StartsWith("--", StringComparison.Ordinal)) { error = "--shots needs a folder"; return null; }
            b.Args["shots"] = Path.GetFullPath(rest[shots + 1]);
            rest.RemoveRange(shots, 2);
        }
        return b;
    }

    /// <summary>
    /// Tells whether the flag is present and removes its first occurrence; a second copy stays in
    /// the list for the caller to judge.
    /// </summary>
    private static bool Flag(List<string> rest, string flag)
    {
        var i = rest.IndexOf(flag);
        if (i < 0) return false;
        rest.RemoveAt(i);
        return true;
    }
}
