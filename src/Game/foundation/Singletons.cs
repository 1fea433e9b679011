using BingoHall.Game.ClientServerLib;
using BingoHall.Engine.Core;

namespace BingoHall.Game.Foundation;

/// <summary>
/// Base of component managers: the first use finds a component of the type in the current scene, or adds
/// one to the persistent object "[GameManager]". Main thread only.
/// </summary>
public abstract class SingleObject<T> : Component where T : Component, new()
{
    /// <summary>Name of the persistent object that carries the managers.</summary>
    public const string GameManagerName = SingleObjectNames.GameManager;

    private static T? m_Instance;

    /// <summary>
    /// The manager of the current world. A cached instance that was destroyed, or that belongs to a world
    /// that is no longer current (a new host), counts as missing.
    /// </summary>
    public static T Instance
    {
        get
        {
            var cached = m_Instance;
            if (cached is not null && !cached.IsDestroyed && ReferenceEquals(cached.GameObject.World, World.Current)) return cached;
            m_Instance = null;
            var found = FindInScene();
            if (found is null)
            {
                var holder = SingleObjectNames.GetOrCreateGameManager();
                found = holder.AddComponent<T>();
            }
            m_Instance = found;
            return found;
        }
    }

    /// <summary>Whether an instance exists in the current world (does not create one).</summary>
    public static bool HasInstance
    {
        get
        {
            var cached = m_Instance;
            return cached is not null && !cached.IsDestroyed && ReferenceEquals(cached.GameObject.World, World.Current);
        }
    }

    private static T? FindInScene()
    {
        foreach (var root in World.Current.Roots)
        {
            if (root.IsDestroyed) continue;
            var c = root.GetComponentInChildren<T>();
            if (c is not null) return c;
        }
        return null;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(m_Instance, this)) m_Instance = null;
    }
}

/// <summary>The persistent manager object shared by every component singleton.</summary>
public static class SingleObjectNames
{
    public const string GameManager = "[GameManager]";

    /// <summary>The root "[GameManager]" of the current world, created and kept across loads when missing.</summary>
    public static GameObject GetOrCreateGameManager()
    {
        foreach (var root in World.Current.Roots)
            if (!root.IsDestroyed && root.Name == GameManager) return root;
        var go = World.Current.Find(GameManager) ?? new GameObject(GameManager);
        go.KeepAcrossLoads = true;
        return go;
    }
}

/// <summary>
/// Base of plain-object managers: created under a per-type lock on first use, then initialised once.
/// The lock is taken on every access, so a caller that arrives during creation waits for <see cref="Init"/>.
/// </summary>
public abstract class SingleSysObj<T> where T : SingleSysObj<T>, new()
{
    protected static T? _instance;
    private static readonly object temp = new();

    public static T Instance
    {
        get
        {
            lock (temp)
            {
                if (_instance is null)
                {
                    var made = new T();
                    _instance = made;
                    made.Init();
                }
                return _instance;
            }
        }
    }

    /// <summary>Runs once, right after the instance is made.</summary>
    public virtual void Init() { }

    /// <summary>Forgets the instance so that the next access makes a new one (between test hosts).</summary>
    internal static void ResetInstance()
    {
        lock (temp) _instance = null;
    }
}

/// <summary>Live scene components by type; the newest registered instance of a type is found by <see cref="GetInstance{T}"/>.</summary>
public sealed class SingleInstanceManager : SingleSysObj<SingleInstanceManager>
{
    private readonly Dictionary<Type, List<Component>> _cacheInstance = new();

    public void AddInstance<T>(T instance) where T : Component
    {
        if (instance is null || instance.IsDestroyed) return;
        if (!_cacheInstance.TryGetValue(typeof(T), out var list))
        {
            list = new List<Component>();
            _cacheInstance[typeof(T)] = list;
        }
        list.Add(instance);
        CollectionsHelper.RemoveBy(list, static (_, c) => c is null || c.IsDestroyed);
    }

    public void DestroyInstance<T>(T instance) where T : Component
    {
        if (instance is null || instance.IsDestroyed) return;
        if (!_cacheInstance.TryGetValue(typeof(T), out var list)) return;
        CollectionsHelper.RemoveBy(list, (_, c) => ReferenceEquals(c, instance) || c is null || c.IsDestroyed);
    }

    /// <summary>The last registered entry of type T, or null.</summary>
    public T? GetInstance<T>() where T : Component
    {
        if (!_cacheInstance.TryGetValue(typeof(T), out var list) || list.Count == 0) return null;
        return list[^1] as T;
    }
}
