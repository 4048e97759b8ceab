namespace Kiro;

/// <summary>
/// A scene object: a name, a drawing layer (0-31), an on/off switch, one <see cref="Transform"/>
/// (parent, children, placement) and a list of components.
/// <c>new GameObject(name, parent)</c> puts it in the scene at once; <see cref="Destroy"/> takes it
/// and its children out at once (OnDisable, then OnDestroy). A destroyed object answers
/// <see cref="IsDestroyed"/> true; keep no further use of it.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(2);
    private bool _activeSelf = true;
    internal bool ActiveInTree = true;
    internal bool Dormant;
    private int _layer;

    public string Name { get; set; }
    public Transform Transform { get; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Drawing and picking layer, 0 to 31 (cameras and ray casts filter by layer mask).</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value & 31;
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Switched on itself and every ancestor switched on.</summary>
    public bool ActiveInHierarchy => ActiveInTree && !IsDestroyed;

    public IReadOnlyList<Component> Components => _components;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        var s = EngineState.Current;
        if (s.DeferDepth > 0) { Dormant = true; s.DeferredRoots.Add(this); }
        if (parent != null) Transform.SetParent(parent);
        else s.Roots.Add(this);
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        Propagate();
    }

    /// <summary>Adds a component; its Awake/OnEnable run now when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component, runs <paramref name="setup"/> on it, then its Awake/OnEnable.</summary>
    public T AddComponent<T>(Action<T>? setup) where T : Component, new()
    {
        var c = new T { GameObject = this, InSetup = true };
        _components.Add(c);
        try { setup?.Invoke(c); }
        finally { c.InSetup = false; }
        RefreshComponent(c);
        return c;
    }

    /// <summary>Destroys one component (OnDisable, OnDestroy) and takes it off the object.</summary>
    public void RemoveComponent(Component c)
    {
        if (c.GameObject != this || c.Destroyed) return;
        Retire(c);
        _components.Remove(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) results.Add(t);
    }

    /// <summary>First match on this object or below it, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var tr = Transform;
        for (var i = 0; i < tr.ChildCount; i++)
        {
            var found = tr.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>All matches on this object and below it, depth first in child order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var tr = Transform;
        for (var i = 0; i < tr.ChildCount; i++)
            tr.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>First match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// An active object by path from a root ("Root/Child/Leaf") when the text holds "/",
    /// else the first active object with that name, roots in creation order, depth first.
    /// </summary>
    public static GameObject? Find(string nameOrPath)
    {
        var roots = EngineState.Current.Roots;
        var slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var path = nameOrPath.TrimStart('/');
            slash = path.IndexOf('/');
            var head = slash < 0 ? path : path[..slash];
            foreach (var r in roots)
            {
                if (r.Name != head || !r.ActiveInHierarchy) continue;
                var hit = slash < 0 ? r.Transform : r.Transform.Find(path[(slash + 1)..]);
                if (hit != null && hit.GameObject.ActiveInHierarchy) return hit.GameObject;
            }
            return null;
        }
        foreach (var r in roots)
        {
            var hit = FindActive(r, nameOrPath);
            if (hit != null) return hit;
        }
        return null;
    }

    private static GameObject? FindActive(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            var hit = FindActive(go.Transform.GetChild(i).GameObject, name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Instantiates a template as a new tree under <paramref name="parent"/> (or as a root).</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    /// <summary>Takes the object and its children out of the scene now: OnDisable, then OnDestroy.</summary>
    public static void Destroy(GameObject? go)
    {
        if (go == null || go.IsDestroyed) return;
        var parent = go.Transform.Parent;
        go.Teardown();
        if (parent != null) parent.RemoveChild(go.Transform);
        else EngineState.Current.Roots.Remove(go);
    }

    private void Teardown()
    {
        if (IsDestroyed) return;
        // an OnDestroy may take siblings or components away: stay inside the shrinking lists
        var tr = Transform;
        for (var i = tr.ChildCount - 1; i >= 0; i--)
            if (i < tr.ChildCount) tr.GetChild(i).GameObject.Teardown();
        for (var i = _components.Count - 1; i >= 0; i--)
            if (i < _components.Count) Retire(_components[i]);
        IsDestroyed = true;
    }

    private void Retire(Component c)
    {
        if (c.Destroyed) return;
        if (c.Live) SetLive(c, false);
        c.Destroyed = true;
        if (c.Awoken) c.CallOnDestroy();
    }

    // Recomputes "active in hierarchy" for this subtree after a switch or a re-parenting.
    internal void Propagate()
    {
        var parent = Transform.Parent;
        var now = _activeSelf && (parent == null || parent.GameObject.ActiveInTree);
        if (now == ActiveInTree) return;
        ActiveInTree = now;
        // A callback may remove a component or a child and shift the rest under the index:
        // carry on from where the current entry is now (or went missing), so none is skipped.
        for (var i = 0; i < _components.Count; i++)
        {
            if (ActiveInTree != now || IsDestroyed) return; // a callback switched us again
            var c = _components[i];
            RefreshComponent(c);
            if (i >= _components.Count || _components[i] != c) i = Resume(_components.IndexOf(c), i);
        }
        var tr = Transform;
        for (var i = 0; i < tr.ChildCount; i++)
        {
            if (ActiveInTree != now || IsDestroyed) return;
            var child = tr.GetChild(i);
            child.GameObject.Propagate();
            if (i >= tr.ChildCount || tr.GetChild(i) != child) i = Resume(tr.IndexOfChild(child), i);
        }
    }

    // Index to continue after the entry walked at i has moved to found (-1: gone).
    private static int Resume(int found, int i) => found >= 0 ? Math.Min(found, i) : i - 1;

    internal void RefreshComponent(Component c)
    {
        if (Dormant || c.InSetup || c.Destroyed || IsDestroyed) return;
        if (ActiveInTree && !c.Awoken)
        {
            c.Awoken = true;
            c.CallAwake();
            if (c.Destroyed || IsDestroyed) return;
        }
        var live = c.Enabled && ActiveInTree && c.Awoken;
        if (live != c.Live) SetLive(c, live);
    }

    private static void SetLive(Component c, bool live)
    {
        var s = EngineState.Current;
        c.Live = live;
        if (live)
        {
            if (c.HasUpdate) s.Updaters.Add(c);
            if (c.HasLateUpdate) s.LateUpdaters.Add(c);
            c.Register(s, true);
            if (!c.Started && !c.StartQueued) { c.StartQueued = true; s.StartQueue.Add(c); }
            c.CallOnEnable();
        }
        else
        {
            if (c.HasUpdate) s.Updaters.Remove(c);
            if (c.HasLateUpdate) s.LateUpdaters.Remove(c);
            c.Register(s, false);
            c.CallOnDisable();
        }
    }

    // Called once the outermost deferred build has finished: run the postponed Awake/OnEnable.
    internal static void WakeDeferred(EngineState s)
    {
        var list = s.DeferredRoots.ToArray();
        s.DeferredRoots.Clear();
        foreach (var go in list) go.Dormant = false;
        foreach (var go in list)
        {
            if (go.IsDestroyed) continue;
            for (var i = 0; i < go._components.Count; i++) go.RefreshComponent(go._components[i]);
        }
    }

    public override string ToString() => Name;
}
