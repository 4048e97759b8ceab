using Kiro;

/// <summary>
/// The program's first scene until the boot screen exists: the menus on the temporary start
/// screen. A later entry with a higher priority replaces it.
/// </summary>
public sealed class TempStartEntry : IAppEntry
{
    public int Priority => 10;

    public void Build() => GameStartup.StartMenus("TempStart");
}
