using System.Reflection;
using Kiro;
using Kiro.UI;

/// <summary>
/// The program's first scene until the boot screen exists: the menus on the temporary start
/// screen. A later entry with a higher priority replaces it.
/// </summary>
public sealed class TempStartEntry : IAppEntry
{
    public int Priority => 10;

    public void Build()
    {
        EnsureUIRenderer();
        GameStartup.StartMenus("TempStart");
    }

    // The window's UI renderer belongs to the launcher; while it does not install one, the menus
    // ask the window layer for it by name so that they are drawn at all.
    private static void EnsureUIRenderer()
    {
        if (UIRoot.Renderer != null) return;
        var type = Type.GetType("Kiro.Raylib.UI.RaylibUIRenderer, Kiro.Raylib");
        var install = type?.GetMethod("Install", BindingFlags.Public | BindingFlags.Static, new[] { typeof(string) });
        if (install == null)
        {
            Log.Warning("menus: no UI renderer in this program");
            return;
        }
        install.Invoke(null, new object[] { Path.Combine(TextResource.Root, "Fonts", "VL-PGothic-Regular.ttf") });
    }
}
