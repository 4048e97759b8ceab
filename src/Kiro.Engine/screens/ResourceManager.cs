namespace Kiro;

/// <summary>
/// Direct access to the engine's resource folder: objects made in code and registered by path
/// (templates, sprites, clips), and text resources as their text.
/// </summary>
public static class ResourceManager
{
    public static T? Load<T>(string path) where T : class => Load(typeof(T), path) as T;

    public static object? Load(Type type, string path)
    {
        if (type == typeof(string)) return TextResource.Resolve(path) != null ? TextResource.Load(path) : null;
        var value = Assets.Load<object>(path);
        return value != null && type.IsInstanceOfType(value) ? value : null;
    }

    /// <summary>Every resource of the type whose path lies under the folder <paramref name="path"/>, in path order.</summary>
    public static List<object> LoadAll(Type type, string path)
    {
        var prefix = path.Length == 0 || path.EndsWith('/') ? path : path + "/";
        var result = new List<object>();
        foreach (var p in Assets.List(prefix))
        {
            var v = Load(type, p);
            if (v != null) result.Add(v);
        }
        return result;
    }

    /// <summary>Loads are immediate here; the request is already done.</summary>
    public static AssetRequest LoadAsync(Type type, string path) => new ResourceRequest(Load(type, path));

    private sealed class ResourceRequest : AssetRequest
    {
        private object? loaded;
        public ResourceRequest(object? loaded) => this.loaded = loaded;
        public override object? asset => loaded;
        public override void Abort() => loaded = null;
    }
}
