/*
 * Measure starts the menus inside the test process, walks through the screens one after another
 * and records the centre of each button in At under a dotted name such as "Title.Start". A test
 * then passes that name to P and puts the result into its input script. PlayedEverything and Fresh
 * prepare data folders; the real game should run on the same folder that was measured, because
 * progress and settings can change the layout. Each screen is popped before the next is opened,
 * since lookups go to the top of the dialog stack.
 */
using System.Numerics;
using Kiro;
using Kiro.Utility;
using RectTransform = Kiro.UI.RectTransform;

/// <summary>
/// Where the menus' buttons will be in a real window of a given size: the same screens laid out
/// headless with the window's font, the same data folder (progress and settings) and the same size.
/// Positions are window pixels from the top-left, as input scripts want them.
/// </summary>
public sealed class MenuLayout
{
    /// <summary>
    /// The menus live in static state, so layouts have to run one at a time.
    /// </summary>
    private static readonly object Gate = new();
    public readonly Dictionary<string, Vector2> At = new(StringComparer.Ordinal);

    /// <summary>
    /// Throws for a name that was not recorded, for instance an "Army." entry when no army choice
    /// was shown.
    /// </summary>
    public string P(string name)
    {
        var v = At[name];
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{v.X:0} {v.Y:0}");
    }

    private void Note(string name, GameObject go)
    {
        var r = go.GetComponent<RectTransform>()!.ScreenRect;
        // The y axis is flipped from bottom-up to top-down: a centre 120 above the bottom of a 720
        // window becomes 600.
        At[name] = new Vector2(r.X + r.Width / 2, Screen.Height - (r.Y + r.Height / 2));
    }

    /// <summary>
    /// Searches inactive children as well and takes the first match, so the name should be unique
    /// below the given object.
    /// </summary>
    private static GameObject Find(GameObject under, string name)
    {
        var all = new List<RectTransform>();
        under.GetComponentsInChildren(all, true);
        return all.First(r => r.GameObject.Name == name).GameObject;
    }

    /// <summary>Lays the title, settings, mission list (with its army choice when there is one) and arcade out over a copy of <paramref name="dataDir"/>.</summary>
    public static MenuLayout Measure(string dataDir, int width, int height)
    {
        lock (Gate)
        {
            var copy = E2E.TempDir("layout");
            // Works on a copy so that visiting the menus cannot alter the folder the real game
            // will use. Only files directly in the folder are copied, not subfolders.
            foreach (var f in Directory.GetFiles(dataDir)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
            LocalFile.SetBasePath(copy);
            // Must follow SetBasePath, so that the options come from the copied folder and the
            // language matches the real window.
            StoredOptions.Reload();
            GameResource.isLoadMaster = false;
            GameResource.missionResult = null;
            Headless.Start(width, height);
            Kiro.Raylib.UI.RaylibUIRenderer.LoadFont();
            RootViewControllerManager.instance = null;
            var m = new MenuLayout();
            var root = GameStartup.StartMenus();
            try
            {
                Headless.RunFor(0.6f);
                var content = ViewControllerManager.GetViewControllerManagerWithName("content")!;
                var dialog = ViewControllerManager.GetViewControllerManagerWithName("dialog")!;
                // the unlock message, when this visit shows it
                if (dialog.GetStackTopViewController() is DialogViewController box)
                {
                    // The button that dismisses the message is the object named "Cancel", though
                    // it is recorded as "Unlock.Ok".
                    m.Note("Unlock.Ok", Find(box.GameObject, "Cancel"));
                    // The box has to be closed here, or it would stay in the stack below the
                    // screens opened next.
                    box.OnCancel();
                    Headless.RunFor(0.6f);
                }
                var title = content.GetStackTopViewController()!.GameObject;
                foreach (var b in new[] { "Start", "Arcade", "Settings", "Quit" }) m.Note("Title." + b, Find(title, b));

                UrlScheme.Open("menu://push.dialog/Settings");
                Headless.RunFor(0.6f);
                var settings = dialog.GetStackTopViewController()!.GameObject;
                foreach (var b in new[] { "Quality", "Screen", "Language", "Sound", "Fullscreen", "Close" }) m.Note("Settings." + b, Find(settings, b));
                dialog.PopChildViewController();
                Headless.RunFor(0.6f);

                UrlScheme.Open("menu://push.dialog/MissionSelect");
                Headless.RunFor(0.6f);
                var list = (MissionSelectViewController)dialog.GetStackTopViewController()!;
                for (var i = 0; i < list.entrys.Count; i++) m.Note("Mission." + i, list.entrys[i]);
                m.Note("Mission.Close", Find(list.GameObject, "Close"));
                // A second name for the entry the list proposes next, so a script can click it
                // without knowing its index.
                m.At["Mission.Next"] = m.At["Mission." + list.nextMission];
                // The army choice is opened only with the extra data present and a next mission
                // other than the first.
                if (list.isExData && list.nextMission > 0)
                {
                    list.OnButtonClick(list.entrys[list.nextMission]);
                    Headless.RunFor(0.6f);
                    var choice = (SelectDialogViewController)dialog.GetStackTopViewController()!;
                    for (var i = 0; i < choice.entrys.Count; i++) m.Note("Army." + i, choice.entrys[i].GameObject);
                    // Pops the army choice only; the mission list beneath it is popped further
                    // down.
                    dialog.PopChildViewController();
                    Headless.RunFor(0.6f);
                }
                dialog.PopChildViewController();
                Headless.RunFor(0.6f);

                UrlScheme.Open("menu://push.dialog/ArcadeSelect");
                Headless.RunFor(0.6f);
                var arcade = dialog.GetStackTopViewController()!.GameObject;
                foreach (var b in new[] { "Seed", "SeedGo", "Map", "Generate", "Play" }) m.Note("Arcade." + b, Find(arcade, b));
                return m;
            }
            finally
            {
                // The arcade screen is still open at this point and goes with the root. This also
                // runs after a failed lookup.
                GameObject.Destroy(root.GameObject);
                RootViewControllerManager.instance = null;
                Engine.Reset();
                LocalFile.SetBasePath(null);
                // Reloads once the base path is back to its default, so the copied folder's
                // options do not reach later tests.
                StoredOptions.Reload();
                GameResource.isLoadMaster = false;
            }
        }
    }

    /// <summary>A data folder where every mission has been played (<paramref name="exData"/>: and the title has already said so).</summary>
    public static string PlayedEverything(bool exData, string? language = null)
    {
        var dir = E2E.TempDir("played");
        var master = (JsonDict)JsonReader.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "resources", "Data", "masterJson.json")))!;
        var progress = new JsonDict();
        var ex = new JsonDict();
        var index = 0;
        // Takes the ids from the game's own master data, so added missions are covered without a
        // change here.
        foreach (var rec in JsonOperation.getList(master, "Mission")!)
        {
            var id = JsonOperation.getString(rec, "f", "")!;
            // Stars cycle through 1, 2, 3 and turns grow from 8, so neighbouring entries differ:
            // index 0 gets 1 star and 8 turns, index 4 gets 2 stars and 12 turns.
            progress[id] = new JsonDict
            {
                ["stars"] = (long)(1 + index % 3),
                ["turn"] = (long)(8 + index),
                ["armys"] = new List<object?>
                {
                    new JsonDict { ["c"] = 1L, ["g"] = 300L, ["unit"] = new JsonDict { ["INF"] = 4L, ["TNK"] = 2L, ["FTR"] = 1L }, ["loss"] = new JsonDict { ["INF"] = 2L } },
                    new JsonDict { ["c"] = 2L, ["g"] = 50L, ["unit"] = new JsonDict { ["INF"] = 1L }, ["loss"] = new JsonDict { ["INF"] = 5L, ["TNK"] = 3L } },
                },
            };
            // The first mission gets no extra record; the others repeat their stars and turns
            // under the key "1".
            if (index > 0) ex[id] = new JsonDict { ["1"] = new JsonDict { ["star"] = (long)(1 + index % 3), ["turn"] = (long)(8 + index) } };
            index++;
        }
        // The records are built either way but stored only on request; leaving "_ex_" out gives a
        // folder whose title visit has not yet happened.
        if (exData) progress["_ex_"] = ex;
        File.WriteAllText(Path.Combine(dir, "mission"), JsonOperation.objectToJson(progress));
        if (language != null) Settings(dir, language);
        return dir;
    }

    /// <summary>A data folder with nothing but a language chosen.</summary>
    public static string Fresh(string? language = null)
    {
        var dir = E2E.TempDir("fresh");
        if (language != null) Settings(dir, language);
        return dir;
    }

    /// <summary>
    /// Writes a whole new options file holding the language alone, replacing one already there.
    /// </summary>
    private static void Settings(string dir, string language) =>
        File.WriteAllText(Path.Combine(dir, StoredOptions.FileName), JsonOperation.objectToJson(new JsonDict { ["LangOption"] = language }));
}
