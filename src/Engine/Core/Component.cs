using System.Collections.Concurrent;
using System.Reflection;

namespace BingoHall.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Lifecycle: Awake and OnEnable when the object is
/// first active, Start before the first Update, Update and LateUpdate every frame while enabled and
/// active, OnDisable when hidden or disabled, OnDestroy when destroyed.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool Live; // enabled, awoken and active in hierarchy: OnEnable ran and OnDisable did not yet
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal bool StartQueued;
    internal object[]? TweenWriters; // started tweens that write parts of this component (kept by the tweens)
    internal int TweenWriterCount;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public RectTransform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    /// <summary>Enabled components get Update calls; disabling runs OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            MarkChanged();
            if (_gameObject is null || IsDestroyed) return;
            if (value) GameObject.World.EnableComponent(this);
            else GameObject.World.DisableComponent(this);
        }
    }

    /// <summary>Notes a change to how this component draws (see <see cref="GameObject.MarkChanged"/>).</summary>
    protected internal void MarkChanged() => _gameObject?.MarkChanged();

    /// <summary>Stores a value that changes how the component draws, marking the change only when it differs.</summary>
    private protected bool SetDrawn<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return false;
        field = value;
        MarkChanged();
        return true;
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _gameObject is not null && _gameObject.ActiveInHierarchy;

    internal void Bind(GameObject go) => _gameObject = go;

    internal void AwakeIfNeeded()
    {
        if (Awoken) return;
        Awoken = true;
        GameObject.World.Invoke(this, static c => c.Awake());
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called on a fresh copy made by Instantiate, after references into the copied tree were remapped.</summary>
    protected internal virtual void OnCloned(Component source, CloneContext context) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy._gameObject = null;
        copy.Awoken = false;
        copy.Started = false;
        copy.Live = false;
        copy.UpdateSlot = -1;
        copy.LateUpdateSlot = -1;
        copy.StartQueued = false;
        copy.IsDestroyed = false;
        copy.RenewId();
        return copy;
    }

    // Which lifecycle methods a type overrides, so that the world only calls what exists.
    private static readonly ConcurrentDictionary<Type, (bool update, bool late)> s_overrides = new();

    internal (bool update, bool late) Overrides => s_overrides.GetOrAdd(GetType(), static t => (IsOverridden(t, nameof(Update)), IsOverridden(t, nameof(LateUpdate))));

    private static bool IsOverridden(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>Maps template objects to their copies while a tree is instantiated.</summary>
public sealed class CloneContext
{
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component source, Component copy)> _components = new();

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_refFields = new();

    /// <summary>The copy of an object of the template tree, or the object itself when it lies outside.</summary>
    public T Map<T>(T obj) where T : EngineObject => _map.TryGetValue(obj, out var c) ? (T)c : obj;

    internal GameObject CloneTree(GameObject source, GameObject? parent, World world)
    {
        var copy = world.CreateDetached(source.Name, parent);
        copy.SetActiveSelfSilently(source.ActiveSelf);
        _map[source] = copy;
        _map[source.Transform] = copy.Transform;
        copy.Transform.CopyFrom(source.Transform);
        if (source.HasData)
            foreach (var kv in source.Data) copy.Data[kv.Key] = kv.Value;
        foreach (var c in source.Components)
        {
            if (c is RectTransform || c.IsDestroyed) continue;
            var cc = c.CloneShallow();
            cc.Bind(copy);
            copy.Components.Add(cc);
            _map[c] = cc;
            _components.Add((c, cc));
        }
        foreach (var child in source.Children)
            if (!child.IsDestroyed && !child.DestroyRequested) CloneTree(child, copy, world);
        return copy;
    }

    internal void FinishAndActivate(GameObject root)
    {
        foreach (var (source, copy) in _components)
        {
            foreach (var f in RefFields(copy.GetType()))
            {
                var value = f.GetValue(copy);
                if (value is EngineObject o) { if (_map.TryGetValue(o, out var mapped)) f.SetValue(copy, mapped); }
                else if (value is System.Collections.IList list) f.SetValue(copy, CopyList(list));
            }
        }
        foreach (var (source, copy) in _components) copy.GameObject.World.Invoke(copy, c => c.OnCloned(source, this));
        if (root.ActiveInHierarchy) root.World.Activate(root);
    }

    // A copy gets its own list or array of scene references, pointing into the copied tree.
    private System.Collections.IList CopyList(System.Collections.IList source)
    {
        System.Collections.IList copy = source is Array array
            ? Array.CreateInstance(array.GetType().GetElementType()!, array.Length)
            : (System.Collections.IList)Activator.CreateInstance(source.GetType())!;
        for (int i = 0; i < source.Count; i++)
        {
            var item = source[i];
            if (item is EngineObject o && _map.TryGetValue(o, out var mapped)) item = mapped;
            if (copy is Array) copy[i] = item; else copy.Add(item);
        }
        return copy;
    }

    private static bool IsSceneList(Type t)
    {
        if (t.IsArray) return typeof(EngineObject).IsAssignableFrom(t.GetElementType());
        return t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && typeof(EngineObject).IsAssignableFrom(t.GetGenericArguments()[0]);
    }

    private static FieldInfo[] RefFields(Type t) => s_refFields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var x = type; x is not null && x != typeof(Component); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && (typeof(EngineObject).IsAssignableFrom(f.FieldType) || IsSceneList(f.FieldType))) list.Add(f);
        return list.ToArray();
    });
}
