using System.Runtime.CompilerServices;
using Kiro;

/// <summary>Tests of the data folder run one at a time: the folder and the options are class-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class DataFolderCollection
{
    public const string Name = "data folder";
}

/// <summary>A fresh data folder for one test, removed afterwards.</summary>
public sealed class TempDataFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("hexfront-test-").FullName;

    public TempDataFolder()
    {
        LocalFile.SetBasePath(Path);
        StoredOptions.Reload();
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        LocalFile.SetBasePath(null);
        StoredOptions.Reload();
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

internal static class TestSetup
{
    // No test may ever touch the player's real data folder.
    [ModuleInitializer]
    internal static void UseTemporaryDataFolder() =>
        Environment.SetEnvironmentVariable(LocalFile.DataDirVariable,
            Directory.CreateTempSubdirectory("hexfront-tests-").FullName);
}
