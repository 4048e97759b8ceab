namespace Kiro;

/// <summary>
/// Class-wide list of asset loaders sorted by priority; a load asks each supporting loader in
/// ascending priority and takes the first result of the wanted type.
/// </summary>
public static class AssetManager
{
    private sealed record Entry(int Priority, AssetLoader Loader);

    private static readonly List<Entry> loaders = new() { new Entry(0, new AssetLoaderResources()) };

    public static void AddLoader(int prio, AssetLoader loader)
    {
        var e = new Entry(prio, loader);
        var i = loaders.Count;
        // Stable: equal priorities keep the order in which they were added.
        while (i > 0 && loaders[i - 1].Priority > prio) i--;
        loaders.Insert(i, e);
    }

    public static bool RemoveLoader(AssetLoader loader) => loaders.RemoveAll(e => e.Loader == loader) > 0;

    public static T? Load<T>(string path) where T : class => Load(typeof(T), path) as T;

    public static object? Load(Type type, string path)
    {
        foreach (var e in loaders.ToArray())
        {
            if (!e.Loader.IsSupported(path)) continue;
            var v = e.Loader.Load(type, path);
            if (v != null && type.IsInstanceOfType(v)) return v;
        }
        return null;
    }

    public static AssetRequest? LoadAsync<T>(string path) where T : class => LoadAsync(typeof(T), path);

    public static AssetRequest? LoadAsync(Type type, string path)
    {
        foreach (var e in loaders.ToArray())
        {
            if (!e.Loader.IsSupported(path)) continue;
            var req = e.Loader.LoadAsync(type, path);
            if (req == null) continue;
            if (req.isDone && req.asset == null)
            {
                req.Abort();
                return null;
            }
            return req;
        }
        return null;
    }
}
