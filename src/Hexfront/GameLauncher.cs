/*
 * Reads the command line into RunOptions, picks one scene and runs it through RaylibApp. Run takes
 * out the options it knows, BattleLaunch.Take removes the battle ones, and what remains must be
 * declared by the chosen scene. A check scene comes first, then the editor, a battle, the ending,
 * and last the regular entry or the menus. Check scenes and entries are found by reflection, so a
 * new class takes part just by implementing the interface. Bad arguments return 1 before
 * RaylibApp.Run is reached.
 */
using System.Globalization;
using System.Reflection;
using Kiro;
using Kiro.Raylib;
using Kiro.Raylib.UI;

/// <summary>
/// Starts the windowed game. A check scene flag (--engine-check, --ui-check) opens that scene;
/// otherwise the game's first scene: the <see cref="IAppEntry"/> with the highest priority, or the
/// game's boot screen while the game declares none. Automation: --screenshot FILE --frames N,
/// --input FILE, --bench N.
/// </summary>
public static class GameLauncher
{
    /// <summary>Largest input script read; far beyond any hand-written or recorded one.</summary>
    private const long MaxScriptBytes = 16 << 20;

    /// <summary>
    /// Each read creates an instance of every check scene to ask for its usage text, so their
    /// constructors should stay cheap and free of side effects.
    /// </summary>
    public static string Usage
    {
        get
        {
            var lines = new List<string>
            {
                "--screenshot FILE  save a PNG of the last frame and exit (with --frames N, default 60)",
                "--frames N         render N frames, then exit",
                "--input FILE       replay an input script (see Kiro.Raylib.InputScript) instead of mouse and keys",
                "--bench N          time N frames after a warm-up and print median/p95 frame time and allocations",
                "--size WxH         window size in pixels (default 1280x720)",
                "--ending           open the ending record on the stored progress (as after the last mission)",
                "--fixed-step       advance 1/60 s per frame, as fast as frames are drawn",
                BattleLaunch.Usage,
            };
            foreach (var c in FindChecks()) lines.Add(c.Usage);
            return string.Join('\n', lines);
        }
    }

    public static int Run(string[] args) => Run(args, null);

    /// <summary>Runs the windowed game; with <paramref name="editor"/> the map editor opens on those arguments instead.</summary>
    public static int Run(string[] args, Kiro.Utility.JsonDict? editor)
    {
        var o = new RunOptions();
        // Collects the words the switch doesn't know, in their order, for the battle parser and
        // the chosen scene.
        var rest = new List<string>();
        var sized = false;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Steps the loop's own index, so the value is not read again as an option. At the end
            // of the line it gives null, which each caller turns into an error.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--screenshot":
                    o.ScreenshotPath = Next();
                    if (string.IsNullOrEmpty(o.ScreenshotPath)) return Fail("--screenshot needs a file name");
                    if (!o.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail("--screenshot needs a file name ending in .png");
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out o.Frames) || o.Frames < 1)
                        return Fail("--frames needs a positive number");
                    break;
                case "--bench":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out o.BenchFrames) || o.BenchFrames < 1)
                        return Fail("--bench needs a positive number");
                    break;
                case "--size":
                    if (!TryParseSize(Next(), out o.Width, out o.Height)) return Fail("--size needs WIDTHxHEIGHT, e.g. 1024x768");
                    sized = true;
                    break;
                case "--fixed-step":
                    o.FixedStep = true;
                    break;
                case "--input":
                    var file = Next();
                    if (file == null) return Fail("--input needs a file");
                    var text = BoundedFile.ReadText(file, MaxScriptBytes, out var why);
                    if (text == null) return Fail("input script " + file + " " + why);
                    // The script is parsed before the window opens, and a null result comes with
                    // the error text that is printed here.
                    o.Input = InputScript.Parse(text, out var error);
                    if (o.Input == null) return Fail("input script " + file + ", " + error);
                    break;
                default:
                    rest.Add(a);
                    break;
            }
        }
        // Zero means --frames was not given, since that option refuses anything below 1. Done
        // after the loop, so the order of --screenshot and --frames doesn't matter.
        if (o.ScreenshotPath != null && o.Frames == 0) o.Frames = 60;

        // Must come before the check for unknown words, which would otherwise report the battle
        // options.
        var battle = BattleLaunch.Take(rest, out var battleError);
        if (battleError != null) return Fail(battleError);
        var ending = rest.Remove("--ending");

        // With several check flags the first in ordinal order is chosen; the other flag stays in
        // the list and is reported as unknown unless the chosen scene declares it.
        var check = FindChecks().FirstOrDefault(c => rest.Contains(c.Flag));
        // The regular entry is looked up only when nothing else was asked for. In the editor,
        // battle and ending cases it is null, so no options are declared and any leftover word is
        // an error.
        var entry = check == null && battle == null && editor == null && !ending ? FindEntry() : null;
        // every word left must be one the chosen scene declares
        var declared = check != null ? check.Options.Append(new LaunchOption(check.Flag)) : entry?.Options ?? Array.Empty<LaunchOption>();
        if (LaunchOption.FindUnknown(rest, declared) is { } unknown) return Fail(unknown + "; see ./hexfront --help");

        // Either variable is enough. The test stands after the argument checks, so a bad option is
        // reported even on a machine without a display.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return Fail("no display: set DISPLAY (or run under xvfb-run)");

        // a plain start keeps the player's window; automated and check runs get exactly what they ask for
        o.RememberWindow = check == null && !sized && o.ScreenshotPath == null && o.Input == null && o.BenchFrames == 0;
        // Anti-aliasing is on from a stored quality of 2 upwards. It is part of the run options,
        // so it has to be read before the run starts.
        o.AntiAlias = SettingsViewController.GetScreenQuarity() >= 2;

        // Only the choice is made here; the action itself runs inside the callback below, once
        // services, renderer and data have been set up.
        Action setup;
        if (check != null) setup = () => check.Build(rest);
        else if (editor != null) setup = () => GameStartup.StartMenus(EditLayout.TemplatePath, editor);
        else if (battle != null) setup = () => GameStartup.StartMenus(GameMainLayout.TemplatePath, battle.Args);
        else if (ending) setup = () => GameStartup.StartMenus("EndingRecord", new Kiro.Utility.JsonDict { ["player"] = 1 });
        else setup = entry != null ? entry.Build : () => GameStartup.StartMenus();
        return RaylibApp.Run(o, () =>
        {
            // The order matters: scenes may use the services, the UI renderer and the loaded data
            // as soon as they are built. A failed load is printed but doesn't stop the start, so
            // setup still runs.
            GameServices.Install();
            RaylibUIRenderer.Install(Path.Combine(TextResource.Root, "Fonts", "VL-PGothic-Regular.ttf"));
            // every scene, check scenes included, stands on the data loaded here
            if (!GameStartup.LoadResources()) Console.Error.WriteLine("hexfront: " + GameResource.masterError);
            setup();
        });
    }

    /// <summary>
    /// Accepts exactly two digit groups around a lower-case x, so "1024x768" passes while
    /// "1024X768", "1024x" and null fail. The bounds are inclusive: 320 to 7680 wide, 240 to 4320
    /// high.
    /// </summary>
    private static bool TryParseSize(string? text, out int w, out int h)
    {
        w = h = 0;
        var parts = text?.Split('x');
        return parts is { Length: 2 }
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 320 and <= 7680 && h is >= 240 and <= 4320;
    }

    /// <summary>
    /// Prints the message and gives the exit code, so a caller can report and leave in one return.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine("hexfront: " + message);
        return 1;
    }

    /// <summary>
    /// Needs a public parameterless constructor on each check class, or CreateInstance throws.
    /// Sorting by flag keeps the help text and the choice between two flags independent of
    /// reflection order.
    /// </summary>
    private static List<ICheckScene> FindChecks() =>
        typeof(GameLauncher).Assembly.GetTypes()
            .Where(t => typeof(ICheckScene).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (ICheckScene)Activator.CreateInstance(t)!)
            .OrderBy(c => c.Flag, StringComparer.Ordinal)
            .ToList();

    /// <summary>
    /// Looks through two assemblies and skips types without a public parameterless constructor.
    /// Equal priorities are settled by full type name, so the same entry wins on each start; null
    /// means none is declared and Run opens the menus.
    /// </summary>
    private static IAppEntry? FindEntry()
    {
        var assemblies = new[] { typeof(GameLauncher).Assembly, typeof(AudioScript).Assembly };
        return assemblies.SelectMany(SafeTypes)
            .Where(t => typeof(IAppEntry).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => (IAppEntry)Activator.CreateInstance(t)!)
            .OrderByDescending(e => e.Priority)
            .ThenBy(e => e.GetType().FullName, StringComparer.Ordinal)
            .FirstOrDefault();
    }

    /// <summary>
    /// When some types of an assembly fail to load, the exception still carries the others, with
    /// null in the failed places; dropping the nulls lets the search go on.
    /// </summary>
    private static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }
}
