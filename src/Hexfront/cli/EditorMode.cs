/*
 * Turns the editor's command line into a settings dictionary and starts the game launcher with it.
 * Run takes out the map options, checks each as it is read, and collects everything else, in
 * order, as window options for GameLauncher.Run, whose result becomes the exit code. A bad map
 * option ends the run with code 1 before the launcher is called.
 */
using System.Globalization;
using Kiro.Utility;

/// <summary>`./hexfront editor [NAME]`: the map editor in a window, on the map saved under NAME (a new one when there is none).</summary>
public sealed class EditorMode : ICliMode
{
    public string Name => "editor";

    public string Usage =>
        "Usage: ./hexfront editor [NAME] [--map-size WxH] [--armies N] [--from MISSION] [window options]\n" +
        "  opens the map editor on the map saved as NAME (default \"untitled\") in the data folder's maps/;\n" +
        "  a name with no map yet starts a new one of WxH hexes (16 to 40, default 24x20) for N armies\n" +
        "  (2 to 4, default 2), or a copy of a mission's map with --from. NAME: letters, digits, '_', '-'.\n" +
        "  Right button paints, middle button picks, left drag moves, wheel zooms; 1-4 choose the tool\n" +
        "  (terrain, height, building, unit; again cycles it), Ctrl+Z / Ctrl+Y undo and redo, Ctrl+S saves.";

    public int Run(string[] args)
    {
        // Only the name has a default here; width, height, armies and from are present just when
        // their option was given, and a repeated option overwrites the earlier value.
        var editor = new JsonDict { ["name"] = "untitled" };
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Moves i on to the option's value, so the loop doesn't read it again as an argument;
            // null at the end of the line.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--map-size":
                    var size = Next()?.Split('x');
                    // A missing value leaves size null, which fails the length pattern as "24" or
                    // "24x20x3" does. "24x" splits into "24" and "", and Whole refuses the empty
                    // half. The limits apply to each side separately.
                    if (size is not { Length: 2 } || !Whole(size[0], out var w) || !Whole(size[1], out var h)
                        || w < MapDraft.MinSize || w > MapDraft.MaxSize || h < MapDraft.MinSize || h > MapDraft.MaxSize)
                        return Refuse($"--map-size needs WIDTHxHEIGHT from {MapDraft.MinSize} to {MapDraft.MaxSize}, e.g. 24x20");
                    editor["width"] = w;
                    editor["height"] = h;
                    break;
                case "--armies":
                    if (!Whole(Next(), out var n) || n < MapDraft.MinArmies || n > MapDraft.MaxArmies)
                        return Refuse($"--armies needs a number from {MapDraft.MinArmies} to {MapDraft.MaxArmies}");
                    editor["armies"] = n;
                    break;
                case "--from":
                    var from = Next();
                    // The id is checked before it becomes part of a resource path, and the load
                    // shows that the mission exists.
                    if (!GameResource.IsValidMissionId(from) || Kiro.TextResource.Load("Data/" + from) == null)
                        return Refuse("--from needs the id of a mission, e.g. m05");
                    editor["from"] = from!;
                    break;
                default:
                    // A bare word counts as the map name only in first place. Later ones go to the
                    // launcher, since they may be the value of a window option just before them.
                    if (i == 0 && !a.StartsWith('-'))
                    {
                        if (!MapDraft.IsValidName(a))
                            return Refuse($"'{a}' is not a map name: letters, digits, '_' and '-' only, at most {MapDraft.MaxNameLength}");
                        editor["name"] = a;
                    }
                    else rest.Add(a);
                    break;
            }
        }
        return GameLauncher.Run(rest.ToArray(), editor);
    }

    /// <summary>
    /// NumberStyles.None admits digits alone, so "+24", "-3", " 24" and null all fail.
    /// </summary>
    private static bool Whole(string? text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static int Refuse(string message)
    {
        Console.Error.WriteLine("hexfront editor: " + message);
        return 1;
    }
}
