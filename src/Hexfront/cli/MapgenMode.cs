/*
 * Generates one arcade map from a seed and prints it for reading or as JSON. The public Run(args)
 * only supplies the console streams; the overload does the work on writers passed in, so its
 * output can be captured. It parses the arguments, loads the master data, generates the map and
 * then writes it. Notices and refusals go to the error writer, which leaves standard output to the
 * map alone.
 */
using System.Globalization;
using System.Text;
using Kiro.Utility;

/// <summary>`./hexfront mapgen --seed N [--json]`: one generated arcade map as text rows and buildings, or as its map dictionary.</summary>
public sealed class MapgenMode : ICliMode
{
    public string Name => "mapgen";

    public string Usage =>
        "Usage: ./hexfront mapgen [--seed N] [--json]\n" +
        "  Generates the arcade map of seed N (a seed below 1, or none, takes one from the clock); a seed\n" +
        "  that gives no playable map moves on to the next seed that does, as the arcade does.\n" +
        "  Prints the terrain rows and the buildings; with --json the map dictionary as compact JSON.";

    public int Run(string[] args)
    {
        // UTF-8 without a byte order mark, so a program reading the JSON meets no extra bytes at
        // the start.
        using var stdout = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false));
        return Run(args, stdout, Console.Error);
    }

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // Zero stands for no seed given; like any value below 1 it is passed on to
        // ArcadeMaps.Generate.
        var seed = 0;
        var json = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--json":
                    json = true;
                    break;
                // The guard lets a final --seed without a value fall through to default, which
                // words its message for that case. ++i consumes the value, so args[i] in the
                // refusal is the bad text itself.
                case "--seed" when i + 1 < args.Length:
                    if (!int.TryParse(args[++i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed))
                        return Refuse(stderr, $"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, not '{args[i]}'");
                    break;
                default:
                    return Refuse(stderr, args[i] == "--seed" ? "--seed needs a number" : $"unknown argument '{args[i]}'");
            }
        }

        // Has to come before generation, and its failure shows in masterError rather than as an
        // exception here.
        GameResource.LoadMaster();
        if (GameResource.masterError != null) return Refuse(stderr, GameResource.masterError);
        var g = ArcadeMaps.Generate(seed);
        if (g == null) return Refuse(stderr, $"no playable arcade map near seed {seed}");
        // The generator may settle on a later seed. Only a seed the user chose is worth a notice;
        // one below 1 would differ from the result anyway.
        if (seed >= 1 && g.Seed != seed)
            stderr.WriteLine($"hexfront mapgen: seed {seed} gives no playable map; the arcade takes seed {g.Seed} instead");

        if (json) stdout.WriteLine(JsonOperation.objectToJson(g.GetTotalMapDictionary()));
        else WriteText(g, stdout);
        stdout.Flush();
        return 0;
    }

    private static int Refuse(TextWriter stderr, string message)
    {
        stderr.WriteLine("hexfront mapgen: " + message);
        stderr.WriteLine("see ./hexfront --help");
        return 1;
    }

    private static void WriteText(MapGenerator g, TextWriter o)
    {
        o.WriteLine($"seed {g.Seed}, {g.Width} x {g.Height} hexes, {g.armys.Count} armies, {g.islands.Count} islands, {g.seas.Count} seas");
        foreach (var row in g.GetMapRows()) o.WriteLine(row);
        o.WriteLine();
        // MAX closes the enum, so the range covers the values 0 to MAX - 1, and the cast prints
        // each by name.
        var counts = Enumerable.Range(0, (int)MapGenerator.Building.Type.MAX)
            .Select(k => $"{(MapGenerator.Building.Type)k} {g.BuildingCount(k)}");
        o.WriteLine($"buildings {g.buildings.Count}: {string.Join(", ", counts)}");
        for (var i = 0; i < g.buildings.Count; i++)
        {
            var b = g.buildings[i];
            var owner = b.side == 0 ? "neutral" : "army " + b.side;
            // The index is padded to three places to line the rows up; side 0 means no owner,
            // higher sides are army numbers.
            o.WriteLine($"{i,3} {b.tp} {b.x},{b.y} {owner}");
        }
    }
}
