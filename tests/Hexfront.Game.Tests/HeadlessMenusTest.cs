using Kiro;

/// <summary>A headless engine whose screen tree starts afresh, over a throwaway data folder that is deleted afterwards.</summary>
public abstract class HeadlessMenusTest : IDisposable
{
    private readonly string dataDir;

    protected HeadlessMenusTest(string folderPrefix)
    {
        dataDir = Path.Combine(Path.GetTempPath(), folderPrefix + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dataDir);
        LocalFile.SetBasePath(dataDir);
        Headless.Start();
        ViewControllerManager.ForceTransitionInputUnlock();
        RootViewControllerManager.instance = null;
    }

    public virtual void Dispose()
    {
        RootViewControllerManager.instance = null;
        ViewControllerManager.ForceTransitionInputUnlock();
        Engine.Reset();
        LocalFile.SetBasePath(null);
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
