namespace Kiro;

/// <summary>
/// The program's first scene. The launcher looks for implementations in the game's assemblies
/// and builds the one with the highest <see cref="Priority"/> once the window is open (a
/// temporary start screen can give way to the real boot screen by a higher number).
/// </summary>
public interface IAppEntry
{
    int Priority { get; }

    /// <summary>The command-line words it takes beyond the launcher's own; any other word is refused.</summary>
    IReadOnlyList<LaunchOption> Options => Array.Empty<LaunchOption>();

    /// <summary>Runs start-up hooks and builds the first scene; called once, before the first frame.</summary>
    void Build();
}
