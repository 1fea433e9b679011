namespace BingoHall.Engine.Core;

/// <summary>A node of the scene: a name, an ordered list of children, components and attached data.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<GameObject> _children = new();
    internal readonly List<Component> Components = new();
    private Dictionary<string, object?>? _data;
    private GameObject? _parent;
    private bool _activeSelf = true;
    internal bool ActivatedOnce;
    internal bool DestroyRequested;

    /// <summary>What the UI draw walk keeps to draw this subtree from a cached layer (its own type, opaque here).</summary>
    internal object? LayerState;

    /// <summary>The world's <see cref="World.DrawStamp"/> at the last change to what this object or anything below it draws.</summary>
    internal int ChangedStamp;

    /// <summary>
    /// Notes a change that can alter what this object draws (its placement, looks, components or children) on it and
    /// its ancestors. Every setter that changes how something draws calls it; a parent already stamped since the last
    /// walk has its ancestors stamped too, so the climb stops there.
    /// </summary>
    internal void MarkChanged()
    {
        int s = World.DrawStamp;
        for (var g = this; g is not null && g.ChangedStamp != s; g = g._parent) g.ChangedStamp = s;
    }

    public GameObject(string name = "GameObject", GameObject? parent = null)
        : this(name, parent, World.Current) { }

    internal GameObject(string name, GameObject? parent, World world, bool detached = false)
    {
        Name = name;
        World = world;
        Transform = new RectTransform();
        Transform.Bind(this);
        Components.Add(Transform);
        if (parent is not null) SetParentInternal(parent, -1);
        else { world.AddRoot(this); MarkChanged(); }
        if (!detached && ActiveInHierarchy) world.Activate(this);
    }

    internal void AttachUnder(GameObject parent) => SetParentInternal(parent, -1);

    public string Name { get; set; }

    public World World { get; }

    public RectTransform Transform { get; }

    public GameObject? Parent => _parent;

    public IReadOnlyList<GameObject> Children => _children;

    public int ChildCount => _children.Count;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Kept across scene loads (only meaningful on root objects).</summary>
    public bool KeepAcrossLoads { get; set; }

    public bool ActiveInHierarchy
    {
        get
        {
            for (GameObject? g = this; g is not null; g = g._parent)
                if (!g._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    /// <summary>Small key/value data attached to this object.</summary>
    public Dictionary<string, object?> Data => _data ??= new Dictionary<string, object?>(StringComparer.Ordinal);

    public bool HasData => _data is { Count: > 0 };

    public GameObject GetChild(int index) => _children[index];

    public int SiblingIndex => _parent is null ? World.RootIndex(this) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            int before = World.RootIndex(this);
            World.MoveRoot(this, index);
            if (World.RootIndex(this) != before) MarkChanged();
            return;
        }
        var list = _parent._children;
        int old = list.IndexOf(this);
        int target = Math.Clamp(index, 0, list.Count - 1);
        if (old == target) return;
        list.RemoveAt(old);
        list.Insert(target, this);
        MarkChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        MarkChanged();
        bool nowActive = ActiveInHierarchy;
        if (wasActive == nowActive) return;
        if (nowActive) World.Activate(this); else World.Deactivate(this);
    }

    public void SetParent(GameObject? parent, int index = -1)
    {
        if (ReferenceEquals(parent, _parent) && index < 0) return;
        // Moved to where it already is among the same siblings: nothing changes.
        if (parent is not null && ReferenceEquals(parent, _parent) && Math.Min(index, parent._children.Count - 1) == parent._children.IndexOf(this)) return;
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("An object cannot be its own ancestor.");
        bool wasActive = ActiveInHierarchy;
        if (_parent is not null) { _parent.MarkChanged(); _parent._children.Remove(this); } else World.RemoveRoot(this);
        if (parent is null) { _parent = null; World.AddRoot(this); MarkChanged(); }
        else SetParentInternal(parent, index);
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) { if (nowActive) World.Activate(this); else World.Deactivate(this); }
    }

    private void SetParentInternal(GameObject parent, int index)
    {
        _parent = parent;
        if (index < 0 || index > parent._children.Count) parent._children.Add(this);
        else parent._children.Insert(index, this);
        // The object may carry this period's stamp from under another parent, where the climb would stop.
        MarkChanged();
        parent.MarkChanged();
    }

    /// <summary>Finds a descendant by a slash path of child names ("Content/Buttons/Start").</summary>
    public GameObject? Find(string path)
    {
        GameObject? current = this;
        int start = 0;
        while (current is not null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            if (end > start)
            {
                ReadOnlySpan<char> part = path.AsSpan(start, end - start);
                GameObject? next = null;
                foreach (var c in current._children)
                    if (!c.IsDestroyed && part.SequenceEqual(c.Name)) { next = c; break; }
                current = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>
    /// Finds an object in the current world: a path starting with '/' from the roots, otherwise the
    /// first active object with that name (or that relative path's last name matching) anywhere.
    /// </summary>
    public static GameObject? FindGlobal(string nameOrPath) => World.Current.Find(nameOrPath);

    /// <summary>The path of names from the root, joined with '/'.</summary>
    public string Path => _parent is null ? Name : _parent.Path + "/" + Name;

    // ---- components -------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component.");
        if (type == typeof(RectTransform)) return Transform;
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponentInstance(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed '{Name}'.");
        c.Bind(this);
        Components.Add(c);
        MarkChanged();
        if (ActiveInHierarchy)
        {
            c.AwakeIfNeeded();
            World.EnableComponent(c);
        }
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in Components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        GetComponents(results);
        foreach (var child in _children) child.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (GameObject? g = this; g is not null; g = g._parent)
        {
            var c = g.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- lifetime ---------------------------------------------------------------------

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        obj.World.RequestDestroy(obj);
    }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        if (c is RectTransform) throw new InvalidOperationException("The transform of an object cannot be destroyed.");
        c.GameObject.World.RequestDestroy(c);
    }

    /// <summary>Destroys at once (building templates, tests).</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.World.DestroyNow(obj);
    }

    internal void DetachFromParent()
    {
        if (_parent is not null) { _parent.MarkChanged(); _parent._children.Remove(this); _parent = null; }
        else World.RemoveRoot(this);
    }

    internal void MarkDestroyedRecursive()
    {
        foreach (var c in Components) c.IsDestroyed = true;
        IsDestroyed = true;
        foreach (var child in _children) child.MarkDestroyedRecursive();
    }

    /// <summary>Deep copy of an object tree; references inside the tree point at the copies.</summary>
    public static GameObject Instantiate(GameObject template, GameObject? parent = null, bool keepName = false)
    {
        var ctx = new CloneContext();
        var copy = ctx.CloneTree(template, parent ?? template._parent, template.World);
        if (!keepName) copy.Name = template.Name + "(Clone)";
        ctx.FinishAndActivate(copy);
        return copy;
    }

    internal List<GameObject> ChildList => _children;

    internal void SetActiveSelfSilently(bool v)
    {
        if (_activeSelf == v) return;
        _activeSelf = v;
        MarkChanged();
    }

    public override string ToString() => $"GameObject({Path})";
}
