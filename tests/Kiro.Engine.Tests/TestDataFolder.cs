using System.Runtime.CompilerServices;
using Kiro;

internal static class TestDataFolder
{
    // No test may ever touch the player's real saves or settings.
    [ModuleInitializer]
    internal static void UseTemporaryDataFolder() =>
        Environment.SetEnvironmentVariable(LocalFile.DataDirVariable,
            Directory.CreateTempSubdirectory("kiro-engine-tests-").FullName);
}
