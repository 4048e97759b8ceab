/*
 * Supplies screen-stack tests with a scripted screen and a small headless tree to push it into.
 * Constructing a ScreenTree starts the headless engine, clears the static event lists and builds
 * the managers; Register then adds a named template, and a TestScreen made from it writes its
 * hooks to those lists as "name:what". The lists, the root instance and the input lock are static,
 * so two trees must not live at the same time.
 */
using Kiro;

/// <summary>A screen that records its hooks and takes a chosen number of frames per transition.</summary>
public class TestScreen : ViewController
{
    public static readonly List<string> Events = new();
    /// <summary>Changes of the whole tree's focus, kept apart from the stack events.</summary>
    public static readonly List<string> TreeEvents = new();

    public int transitionFrames;
    /// <summary>Frames the screen reports itself as still preparing.</summary>
    public int preparingFrames;
    /// <summary>
    /// Null leaves the answer to the base class; any value is logged and returned instead.
    /// </summary>
    public BackResult? backAnswer;
    /// <summary>
    /// Null refuses every result; otherwise the predicate decides, and only accepted values reach
    /// results and the event list.
    /// </summary>
    public Func<object?, bool>? acceptResult;
    public readonly List<object?> results = new();
    private int remaining;

    public override float Progress() => preparingFrames > 0 ? 0.5f : 1f;

    public override void ProgressUpdate()
    {
        // Counting down here is what ends the preparation: when the count reaches 0, Progress goes
        // from 0.5 to 1.
        preparingFrames--;
        Events.Add($"{GameObject.Name}:preparing");
    }

    public override void TransitionStart(TransitionType type)
    {
        Events.Add($"{GameObject.Name}:{type}");
        // Reloaded at each start, so a later transition of the same screen gets its full length
        // again.
        remaining = transitionFrames;
    }

    /// <summary>
    /// N frames give N false answers first: with transitionFrames = 2 the calls return false,
    /// false, true, and with 0 the first call already returns true.
    /// </summary>
    public override bool TransitionUpdate(TransitionType type) => remaining-- <= 0;

    /// <summary>What the last focus notice said.</summary>
    public bool focused;

    public override void OnFocusChanged(bool setfocus)
    {
        focused = setfocus;
        Events.Add($"{GameObject.Name}:focus:{setfocus}");
    }

    public override void NotificationStackRemove() => Events.Add($"{GameObject.Name}:removed");

    public override void OnNestedFocusChanged(bool setfocus, ViewController? nextOrPrevVC) =>
        TreeEvents.Add($"{GameObject.Name}:{setfocus}:{nextOrPrevVC?.GameObject.Name ?? "-"}");

    public override BackResult OnBack()
    {
        if (backAnswer is { } b)
        {
            Events.Add($"{GameObject.Name}:back:{b}");
            return b;
        }
        return base.OnBack();
    }

    public override bool OnResult(ViewController from, object? value)
    {
        if (acceptResult == null || !acceptResult(value)) return false;
        results.Add(value);
        Events.Add($"{GameObject.Name}:result");
        return true;
    }
}

/// <summary>
/// A headless screen tree like the game's: a root with the managers "content" and "dialog".
/// Templates are registered under "Prefabs/Menu/" with the given style and transition length.
/// </summary>
public sealed class ScreenTree : IDisposable
{
    public readonly RootViewControllerManager Root;
    public readonly ViewControllerManager Content;
    public readonly ViewControllerManager Dialog;
    public readonly LogCapture Log = new();

    public ScreenTree(Func<GameObject, ViewControllerManager>? makeDialog = null)
    {
        Headless.Start();
        TestScreen.Events.Clear();
        TestScreen.TreeEvents.Clear();
        ViewControllerManager.ForceTransitionInputUnlock();
        RootViewControllerManager.instance = null;
        RootViewControllerManager? root = null;
        ViewControllerManager? content = null, dialog = null;
        Engine.Build(() =>
        {
            var r = new GameObject("Root");
            root = r.AddComponent<RootViewControllerManager>(m => m.acceptBack = false);
            content = new GameObject("Content", r.Transform).AddComponent<ViewControllerManager>(m =>
            {
                m.acceptBack = false;
                m.ManagerName = "content";
            });
            var d = new GameObject("Dialog", r.Transform);
            // A manager from makeDialog has to set its own acceptBack; only the name below is
            // applied in both cases.
            dialog = makeDialog != null ? makeDialog(d) : d.AddComponent<ViewControllerManager>(m => m.acceptBack = false);
            dialog.ManagerName = "dialog";
            return r;
        });
        // Relies on Build having run the delegate before it returned, since the locals are filled
        // in there.
        Root = root!;
        Content = content!;
        Dialog = dialog!;
        Headless.Frame();
    }

    public static void Register(string name, ViewStyle style, int frames = 0, Action<TestScreen>? setup = null)
    {
        Assets.RegisterTemplate(ViewControllerManager.DefaultPrefabPath + name, () =>
        {
            var go = new GameObject(name);
            go.AddComponent<TestScreen>(s =>
            {
                s.viewStyle = style;
                s.transitionFrames = frames;
                // Runs after the style and length are set, so a test can override both.
                setup?.Invoke(s);
            });
            return go;
        });
    }

    public static TestScreen At(ViewControllerManager m, int i) => (TestScreen)m.GetStackViewController(i)!;

    public static string[] Names(ViewControllerManager m) =>
        m.viewStack.Select(v => v.GameObject.Name).ToArray();

    public void Dispose()
    {
        Log.Dispose();
        GameObject.Destroy(Root.GameObject);
        ViewControllerManager.ForceTransitionInputUnlock();
        RootViewControllerManager.instance = null;
        Engine.Reset();
    }
}
