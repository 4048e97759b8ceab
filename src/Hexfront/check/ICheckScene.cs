/// <summary>
/// A scene for checking a part of the platform by eye and by test, opened with its own flag
/// (`./hexfront --engine-check`). Found by reflection like the command-line modes.
/// </summary>
public interface ICheckScene
{
    /// <summary>The flag that opens it, e.g. "--engine-check".</summary>
    string Flag { get; }

    /// <summary>One usage line for --help.</summary>
    string Usage { get; }

    /// <summary>
    /// The words it takes beyond its flag (declare the flag itself here too when a value follows it);
    /// the launcher refuses any other word.
    /// </summary>
    IReadOnlyList<Kiro.LaunchOption> Options => Array.Empty<Kiro.LaunchOption>();

    /// <summary>Builds the scene; <paramref name="args"/> are the launcher arguments it did not use.</summary>
    void Build(IReadOnlyList<string> args);
}
