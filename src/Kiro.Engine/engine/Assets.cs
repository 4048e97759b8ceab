namespace Kiro;

/// <summary>
/// Resources made in code and looked up by path: templates ("Prefabs/..."), audio clips
/// ("Audio/..."), textures, sprites, materials. A factory runs on first load and its result,
/// a miss included, is cached for the run. Text resources ("Data/...") come from
/// <see cref="TextResource"/> instead.
/// </summary>
public static class Assets
{
    public static void RegisterTemplate(string path, Func<GameObject> build) =>
        Register(path, () => new Template(path, build));

    /// <summary>Registers a factory; a later registration of the same path replaces it (and its cached result).</summary>
    public static void Register<T>(string path, Func<T?> factory) where T : class
    {
        var s = EngineState.Current;
        s.AssetFactories[path] = factory;
        s.AssetCache.Remove(path);
    }

    /// <summary>Registers a ready object.</summary>
    public static void Register<T>(string path, T value) where T : class
    {
        var s = EngineState.Current;
        s.AssetFactories[path] = value;
        s.AssetCache[path] = value;
    }

    public static bool Exists(string path) => EngineState.Current.AssetFactories.ContainsKey(path);

    /// <summary>The resource at <paramref name="path"/>, or null when there is none or it is not a <typeparamref name="T"/>.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var s = EngineState.Current;
        if (!s.AssetCache.TryGetValue(path, out var value))
        {
            value = s.AssetFactories.TryGetValue(path, out var f)
                ? f is Func<T?> make ? make() : f is Delegate d ? d.DynamicInvoke() : f
                : null;
            s.AssetCache[path] = value;
        }
        return value as T;
    }

    public static Template? LoadTemplate(string path) => Load<Template>(path);

    /// <summary>Every registered path starting with <paramref name="prefix"/>, in ordinal order.</summary>
    public static List<string> List(string prefix)
    {
        var list = new List<string>();
        foreach (var k in EngineState.Current.AssetFactories.Keys)
            if (k.StartsWith(prefix, StringComparison.Ordinal)) list.Add(k);
        list.Sort(StringComparer.Ordinal);
        return list;
    }
}
