/*
 * Takes out the data folder option, then lets the first remaining word decide: help, a named mode,
 * or the windowed game. A first word without a leading dash must name a mode; no words at all, or
 * an option, go to GameLauncher. Modes are classes found by reflection, and the number returned is
 * the process exit code.
 */
using System.Reflection;

public static class Program
{
    public static int Main(string[] args)
    {
        // The data folder flag applies to every mode, so it is taken out before dispatch.
        if (!Kiro.LocalFile.TryApplyDataDirArgument(args, out args, out var dataDirError))
        {
            Console.Error.WriteLine("hexfront: " + dataDirError);
            return 1;
        }
        var modes = FindModes();
        if (args.Length > 0 && (args[0] == "--help" || args[0] == "-h" || args[0] == "help"))
        {
            PrintHelp(modes);
            return 0;
        }
        if (args.Length > 0 && !args[0].StartsWith('-'))
        {
            // The match is exact and case-sensitive. In `m a b`, the mode named m receives only a
            // and b.
            var mode = modes.FirstOrDefault(m => m.Name == args[0]);
            if (mode == null)
            {
                Console.Error.WriteLine($"hexfront: unknown mode '{args[0]}'; see ./hexfront --help");
                return 1;
            }
            return mode.Run(args[1..]);
        }
        return GameLauncher.Run(args);
    }

    /// <summary>
    /// Each mode needs a public parameterless constructor; sorting by name gives the help a fixed
    /// order.
    /// </summary>
    internal static List<ICliMode> FindModes() =>
        typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(ICliMode).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (ICliMode)Activator.CreateInstance(t)!)
            .OrderBy(m => m.Name, StringComparer.Ordinal)
            .ToList();

    private static void PrintHelp(List<ICliMode> modes)
    {
        Console.WriteLine("Usage: ./hexfront [--data-dir DIR] [options]    start the game");
        Console.WriteLine("       ./hexfront [--data-dir DIR] MODE [arguments]");
        Console.WriteLine("  --data-dir DIR   keep saves and settings in DIR (also: HEXFRONT_DATA_DIR)");
        // Split so that each line of a multi-line usage text gets the same indent.
        foreach (var line in GameLauncher.Usage.Split('\n')) Console.WriteLine("  " + line);
        foreach (var m in modes)
        {
            Console.WriteLine();
            foreach (var line in m.Usage.Split('\n')) Console.WriteLine(line);
        }
    }
}
