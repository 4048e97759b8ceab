namespace Kiro;

/// <summary>
/// An object template: code that builds a fresh object tree, registered under a resource path
/// ("Prefabs/Menu/Title") with <see cref="Assets.RegisterTemplate"/>. Each instantiation runs the
/// builder again; Awake and OnEnable of everything it builds run only after the builder returns,
/// so the builder can wire fields freely.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    /// <summary>The resource path, or the name given in code.</summary>
    public string Path { get; }

    /// <summary>The last piece of the path: the name every instance gets.</summary>
    public string Name { get; }

    public Template(string path, Func<GameObject> build)
    {
        Path = path;
        var slash = path.LastIndexOf('/');
        Name = slash >= 0 ? path[(slash + 1)..] : path;
        _build = build;
    }

    /// <summary>Builds a new tree named <see cref="Name"/> under <paramref name="parent"/> (null: a root).</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        // placed under the parent before anything wakes: Awake sees its parents, and nothing
        // wakes at all under a switched-off parent
        return Engine.Build(() =>
        {
            var root = _build();
            root.Name = Name;
            if (parent != null && root.Transform.Parent != parent) root.Transform.SetParent(parent);
            return root;
        });
    }

    public override string ToString() => Path;
}
