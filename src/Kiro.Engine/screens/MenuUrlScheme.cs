/*
 * Turns a "menu" URL into a change on a screen stack. Once the handler is registered, opening such
 * a URL splits its host into command, target and template path, looks up the target screen and
 * manager, merges the arguments and runs the command. The target comes from names in the URL or,
 * without them, from the GameObject passed as context. Most commands act on the screen if one was
 * resolved and otherwise on the manager; if neither was found they do nothing.
 */
using Kiro.Utility;

namespace Kiro;

/// <summary>
/// Handler of "menu://" URLs: command [. manager [. screen]] [/ template path] [? arguments].
/// Every screen change made from a button goes through one of these.
/// </summary>
public static class MenuUrlScheme
{
    public const string NOTIFICATIONPATH = "Response.UrlScheme";

    /// <summary>Run once at program start, before any screen opens a URL.</summary>
    public static void OnInitialize() => AddUrlScheme();

    public static void AddUrlScheme() => UrlScheme.AddScheme("menu", Handle);

    public static Template? PathToPrefab(string path)
    {
        // A bare name gets the menu folder: "Shop" becomes "Prefabs/Menu/Shop", while "Other/Shop"
        // is used as it stands.
        if (!path.Contains('/')) path = "Prefabs/Menu/" + path;
        return ViewControllerManager.LoadViewControllerPrefab(path, false);
    }

    private static T? FindInParents<T>(object? context) where T : ViewController
    {
        if (context is not GameObject obj) return null;
        return obj.GetComponentInParent<T>();
    }

    private static ViewControllerManager? ResolveManager(string part, object? context)
    {
        if (part == "*") return FindInParents<ViewControllerManager>(context);
        return ViewControllerManager.GetViewControllerManagerWithName(part);
    }

    private static ViewController? ResolveScreen(ViewControllerManager vcm, string part)
    {
        // The name lookup comes first, so a screen actually named "-" or "2" wins over the
        // meanings top of stack and stack index. Digits too large for an int resolve to null.
        var vc = vcm.FindViewController(part, false);
        if (vc != null) return vc;
        if (part == "-") return vcm.GetStackTopViewController();
        if (part.All(char.IsAsciiDigit) && int.TryParse(part, out var index)) return vcm.GetStackViewController(index);
        return null;
    }

    public static bool SplitMenuScheme(string host, object? context, out string command, out string path,
        out ViewController? vc, out ViewControllerManager? vcm)
    {
        command = "";
        path = "";
        vc = null;
        vcm = null;
        var head = host;
        var slash = host.IndexOf('/');
        // The path is cut off before the dots are split, so dots in a template path cannot be
        // taken for a manager or screen: "push.main/Shop" gives command "push", manager "main" and
        // path "Shop".
        if (slash >= 0)
        {
            path = host[(slash + 1)..];
            head = host[..slash];
        }
        var parts = head.Split('.');
        if (parts.Length == 0 || parts[0].Length == 0) return false;
        command = parts[0];
        var managerPart = parts.Length > 1 ? parts[1] : "";
        if (managerPart.Length == 0)
        {
            vc = FindInParents<ViewController>(context);
            vcm = vc?.manager;
        }
        else
        {
            // A named manager leaves vc null unless a screen part follows, so "pop.main" pops from
            // the manager rather than closing the context's screen.
            vcm = ResolveManager(managerPart, context);
        }
        if (parts.Length > 2 && parts[2].Length > 0 && vcm != null) vc = ResolveScreen(vcm, parts[2]);
        // A screen part that finds nothing fails the whole URL; otherwise "pop.main.Foo" would
        // fall through to the manager and pop another screen.
        if (parts.Length > 2 && vc == null) return false;
        return true;
    }

    public static ViewController? SplitViewController(string host, object? context, bool approveManager)
    {
        var parts = host.Split('.');
        if (parts.Length == 0) return null;
        var m = parts[0].Length == 0 ? FindInParents<ViewController>(context)?.manager : ResolveManager(parts[0], context);
        if (m == null) return null;
        // Without a screen part the manager itself is the answer, but only for callers that accept
        // one.
        if (parts.Length < 2 || parts[1].Length == 0) return approveManager ? m : null;
        return ResolveScreen(m, parts[1]);
    }

    public static void ResponseNotificator(object? value)
    {
        switch (value)
        {
            case string s:
                Log.Info(string.Format("ResponseNotificator:{0}", s));
                UrlScheme.Open(s);
                break;
            case List<object?> list:
                // Opening a URL runs handlers that may alter this list; indexing with a fresh
                // Count tolerates that, where foreach would throw.
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i] is not string u) continue;
                    Log.Info(string.Format("ResponseNotificator[{0}]:{1}", i, u));
                    UrlScheme.Open(u);
                }
                break;
        }
    }

    /// <summary>Query arguments merged with the caller's option dictionary (the option wins).</summary>
    internal static JsonDict? BuildArgs(string url, object? option)
    {
        var args = UrlScheme.GetArgs(url);
        if (option is IDictionary<string, object?> opt)
        {
            var optDict = opt as JsonDict ?? ToJsonDict(opt);
            // With no query arguments, a JsonDict option is returned uncopied, so the receiver
            // shares the caller's instance.
            if (args == null) return optDict;
            JsonOperation.joinDictionary(args, optDict);
        }
        return args;
    }

    private static JsonDict ToJsonDict(IDictionary<string, object?> d)
    {
        var r = new JsonDict(d.Count);
        foreach (var kv in d) r[kv.Key] = kv.Value;
        return r;
    }

    private static void Handle(string url, object? option, object? context)
    {
        if (!UrlScheme.SplitUrl(url, out _, out var host, out _)) return;
        if (!SplitMenuScheme(host, context, out var command, out var path, out var vc, out var vcm)) return;
        var args = BuildArgs(url, option);
        switch (command)
        {
            case "push":
                vcm?.PushChildViewController(PathToPrefab(path), args);
                break;
            case "pop":
            case "close":
                if (vc != null) vc.PopViewController();
                else vcm?.PopChildViewController();
                break;
            case "back":
                if (vc != null) vc.OnBack();
                else vcm?.OnBack();
                break;
            case "swap":
                if (vc != null) vc.manager?.SwapChildViewController(vc, PathToPrefab(path), args);
                else vcm?.SwapTopChildViewController(PathToPrefab(path), args);
                break;
            case "clear":
                vcm?.SwapBottomChildViewController(PathToPrefab(path), args);
                break;
            case "move":
                Move(vcm ?? vc?.manager, path, args);
                break;
            case "result":
                if (vc != null) vc.SendResult(args);
                else vcm?.SendResult(args);
                break;
            default:
                if (vc != null) vc.OnMessage(command, args);
                else vcm?.OnMessage(command, args);
                break;
        }
    }

    /// <summary>
    /// Replaces the screen if it is already in the manager, else pushes it. The name looked for is
    /// the "name" argument or the path's last segment, "Detail" for "Shop/Detail"; without a slash,
    /// LastIndexOf gives -1 and the whole path is used.
    /// </summary>
    private static void Move(ViewControllerManager? vcm, string path, JsonDict? args)
    {
        if (vcm == null) return;
        string name;
        if (args != null && args.TryGetValue("name", out var n) && n != null) name = n.ToString() ?? "";
        else name = path[(path.LastIndexOf('/') + 1)..];
        var existing = vcm.FindViewController(name, false);
        if (existing != null) vcm.SwapChildViewController(existing, PathToPrefab(path), args);
        else vcm.PushChildViewController(PathToPrefab(path), args);
    }
}
