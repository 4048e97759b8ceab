namespace Kiro;

/// <summary>A pending asynchronous load. The base answers done at once with no asset.</summary>
public class AssetRequest
{
    public virtual bool isDone => true;
    public virtual float progress => 1f;
    public virtual object? asset => null;
    public virtual void Abort() { }
}

/// <summary>One source of assets, asked by <see cref="AssetManager"/> in priority order.</summary>
public abstract class AssetLoader
{
    public abstract bool IsSupported(string path);
    public abstract object? Load(Type type, string path);
    public virtual AssetRequest? LoadAsync(Type type, string path) => null;
}

/// <summary>Loads from the engine's resource folder; supports every path.</summary>
public sealed class AssetLoaderResources : AssetLoader
{
    public override bool IsSupported(string path) => true;

    public override object? Load(Type type, string path) => ResourceManager.Load(type, path);

    public override AssetRequest? LoadAsync(Type type, string path) => ResourceManager.LoadAsync(type, path);
}
