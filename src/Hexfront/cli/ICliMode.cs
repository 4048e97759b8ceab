/// <summary>
/// A command-line mode: `./hexfront NAME ...`. Each mode lives in its own file under cli/ and is
/// found by reflection, so adding one needs no edit elsewhere.
/// </summary>
public interface ICliMode
{
    /// <summary>The first argument that selects the mode, e.g. "simulate".</summary>
    string Name { get; }

    /// <summary>Usage lines shown by --help.</summary>
    string Usage { get; }

    /// <summary>Runs the mode with the arguments after its name; the result is the exit code.</summary>
    int Run(string[] args);
}
