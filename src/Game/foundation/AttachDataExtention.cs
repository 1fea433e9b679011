/*
 * Attaches values to scene objects in two separate ways. The RectTransform extensions store them
 * in a component on a host object, so a lookup goes from host to target to key, and the data ends
 * with the host. AttachData keeps its values in static maps instead, one global and one per
 * reference object, which last until Separate, Destroy or DestroyAll removes them; DTTAttach is
 * the same store with a transform as the key.
 */
using BingoHall.Engine.Core;
namespace BingoHall.Game.Foundation;

/// <summary>
/// Holds key/value data for target objects on its own scene object (the host): the data goes when the
/// host is destroyed.
/// </summary>
public sealed class DataContaner : Component
{
    internal const int cacheMaxCount = 50;

    /// <summary>
    /// Only a shortcut from host to component: the data itself lives in the component, so dropping
    /// entries here loses nothing.
    /// </summary>
    private static readonly Dictionary<GameObject, DataContaner> allContaner = new(ReferenceEqualityComparer.Instance);

    internal Dictionary<GameObject, Dictionary<string, object?>> contaner = new(ReferenceEqualityComparer.Instance);

    internal static int CacheCount => allContaner.Count;

    internal static void ClearCache() => allContaner.Clear();

    /// <summary>The host object's container, made when it has none.</summary>
    internal static DataContaner Get(GameObject host)
    {
        // A cached component may have been destroyed while its host lives on, so it is checked
        // before use; the entry is then replaced below.
        if (allContaner.TryGetValue(host, out var cached) && !cached.IsDestroyed) return cached;
        // The test runs before the insert, so the cache can reach 51 entries; the next uncached
        // host empties it and starts again at 1. Hosts dropped this way are found again through
        // GetComponent.
        if (allContaner.Count > cacheMaxCount) allContaner.Clear();
        var c = host.GetComponent<DataContaner>() ?? host.AddComponent<DataContaner>();
        allContaner[host] = c;
        return c;
    }

    /// <summary>
    /// Makes the target's map on first request, so even a lookup leaves an empty map behind.
    /// </summary>
    internal Dictionary<string, object?> For(GameObject target)
    {
        if (!contaner.TryGetValue(target, out var map))
        {
            map = new Dictionary<string, object?>(StringComparer.Ordinal);
            contaner[target] = map;
        }
        return map;
    }

    // A copy of an object starts without the template's data.
    protected override void OnCloned(Component source, CloneContext context) =>
        contaner = new Dictionary<GameObject, Dictionary<string, object?>>(ReferenceEqualityComparer.Instance);

    protected override void OnDestroy()
    {
        contaner.Clear();
        // The entry is removed only if it still points to this component, so a newer container
        // cached for the same host is kept.
        if (allContaner.TryGetValue(GameObject, out var c) && ReferenceEquals(c, this)) allContaner.Remove(GameObject);
    }
}

/// <summary>
/// Key/value data attached to a scene object, kept for itself or by an owner (the host) on its behalf.
/// Missing objects, empty keys and wrong types give the default or do nothing. Main thread only.
/// </summary>
public static class AttachDataExtention
{
    /// <summary>
    /// Finds the map for a target and its host, or null when either is gone. Without a host the
    /// object holds its own data; a destroyed host gives null and does not fall back to the object
    /// itself. Data kept by a host on another object is therefore separate from the object's own,
    /// even under the same key.
    /// </summary>
    private static Dictionary<string, object?>? Map(RectTransform? obj, Component? host)
    {
        if (obj is null || obj.IsDestroyed) return null;
        var h = host is null ? obj.GameObject : host.IsDestroyed ? null : host.GameObject;
        if (h is null || h.IsDestroyed || obj.GameObject.IsDestroyed) return null;
        return DataContaner.Get(h).For(obj.GameObject);
    }

    public static void AddData(this RectTransform? obj, string? key, object? data) => AddData(obj, null, key, data);

    public static void AddData(this RectTransform? obj, Component? host, string? key, object? data)
    {
        if (string.IsNullOrEmpty(key)) return;
        var map = Map(obj, host);
        if (map is not null) map[key] = data;
    }

    public static void RemoveData(this RectTransform? obj, string? key) => RemoveData(obj, null, key);

    public static void RemoveData(this RectTransform? obj, Component? host, string? key)
    {
        if (string.IsNullOrEmpty(key)) return;
        // Map adds the container component to a live host that has none, so removing or testing a
        // key can also create one.
        Map(obj, host)?.Remove(key);
    }

    public static bool HasData(this RectTransform? obj, string? key) => HasData(obj, null, key);

    public static bool HasData(this RectTransform? obj, Component? host, string? key) =>
        !string.IsNullOrEmpty(key) && Map(obj, host)?.ContainsKey(key) == true;

    public static T? GetData<T>(this RectTransform? obj, string? key) => GetData<T>(obj, null, key, default);

    public static T? GetData<T>(this RectTransform? obj, string? key, T? defaultValue) => GetData(obj, null, key, defaultValue);

    public static T? GetData<T>(this RectTransform? obj, Component? host, string? key) => GetData<T>(obj, host, key, default);

    public static T? GetData<T>(this RectTransform? obj, Component? host, string? key, T? defaultValue)
    {
        if (string.IsNullOrEmpty(key)) return defaultValue;
        var map = Map(obj, host);
        if (map is null || !map.TryGetValue(key, out var value)) return defaultValue;
        if (value is T t) return t;
        // A stored null counts as a value: for a reference or nullable T it is returned as null,
        // not as defaultValue. A plain value type such as int cannot hold null, so it gets
        // defaultValue.
        if (value is null) return default(T) is null ? default : defaultValue;
        Util.LogException($"GetData '{key}': a {value.GetType().Name} is not a {typeof(T).Name}");
        return defaultValue;
    }

    public static void UpdateData<T>(this RectTransform? obj, string? key, Func<T?, T?> seter) => UpdateData(obj, null, key, seter, default);

    public static void UpdateData<T>(this RectTransform? obj, Component? host, string? key, Func<T?, T?> seter) =>
        UpdateData(obj, host, key, seter, default);

    /// <summary>Stores seter(current value, or the default when absent) under the key.</summary>
    public static void UpdateData<T>(this RectTransform? obj, Component? host, string? key, Func<T?, T?> seter, T? defaultValue)
    {
        if (string.IsNullOrEmpty(key) || seter is null) return;
        var map = Map(obj, host);
        if (map is null) return;
        try
        {
            T? current = defaultValue;
            if (map.TryGetValue(key, out var value))
                current = value is null ? (default(T) is null ? default : defaultValue) : (T)value;
            // Reached only when the cast and seter both succeed. A value of another type makes the
            // cast throw, and then the old value stays and the error is logged. For example, with
            // defaultValue 0 and a seter adding 1, an absent key becomes 1 and then 2.
            map[key] = seter(current);
        }
        catch (Exception e)
        {
            Util.LogException($"UpdateData '{key}': {e.Message}");
        }
    }
}

/// <summary>A global key/value store, with a separate map per scene object when one is given.</summary>
public static class AttachData<K, V> where K : notnull
{
    /// <summary>
    /// Static fields of a generic class exist once per pair of K and V, so the same key used with
    /// another V reaches a different store.
    /// </summary>
    private static readonly Dictionary<K, V> s_global = new();
    /// <summary>
    /// Holds strong references to its objects, so an entry outlives the scene object until Destroy
    /// or DestroyAll is called.
    /// </summary>
    private static readonly Dictionary<EngineObject, Dictionary<K, V>> s_perObject = new(ReferenceEqualityComparer.Instance);

    private static Dictionary<K, V> MapOf(EngineObject? obj, bool create)
    {
        if (obj is null) return s_global;
        if (!s_perObject.TryGetValue(obj, out var map) && create)
        {
            map = new Dictionary<K, V>();
            s_perObject[obj] = map;
        }
        // With create false, an unknown object gets a throwaway empty map: reads find nothing, and
        // anything written to it would be lost. Only Attach passes true.
        return map ?? new Dictionary<K, V>();
    }

    public static void Attach(K key, V data, EngineObject? obj = null)
    {
        if (key is null) return;
        MapOf(obj, true)[key] = data;
    }

    /// <summary>
    /// A missing key gives default(V), which looks the same as a stored default; HasKey tells them
    /// apart.
    /// </summary>
    public static V? GetData(K key, EngineObject? obj = null) => key is not null && MapOf(obj, false).TryGetValue(key, out var v) ? v : default;

    public static bool HasKey(K key, EngineObject? obj = null) => key is not null && MapOf(obj, false).ContainsKey(key);

    public static void Separate(K key, EngineObject? obj = null)
    {
        if (key is not null) MapOf(obj, false).Remove(key);
    }

    /// <summary>Forgets the map of one object.</summary>
    public static void Destroy(EngineObject? obj)
    {
        // A null object is ignored here, so the global map is emptied only by DestroyAll.
        if (obj is not null) s_perObject.Remove(obj);
    }

    public static void DestroyAll()
    {
        s_global.Clear();
        foreach (var map in s_perObject.Values) map.Clear();
        s_perObject.Clear();
    }
}

/// <summary>Values keyed by a transform, held in the map of a reference object.</summary>
public static class DTTAttach<V>
{
    /// <summary>
    /// Without a reference object the value goes into the global map for this V.
    /// </summary>
    public static void Attach(RectTransform obj, V data, EngineObject? refence = null) => AttachData<RectTransform, V>.Attach(obj, data, refence);

    public static bool HasKey(RectTransform obj, EngineObject? refence = null) => AttachData<RectTransform, V>.HasKey(obj, refence);

    public static V? GetData(RectTransform obj, EngineObject? refence = null) => AttachData<RectTransform, V>.GetData(obj, refence);

    public static void Separate(RectTransform obj, EngineObject? refence = null) => AttachData<RectTransform, V>.Separate(obj, refence);

    public static void Destroy(EngineObject? refence) => AttachData<RectTransform, V>.Destroy(refence);

    /// <summary>
    /// Clears the whole AttachData store for RectTransform keys and this V, including values
    /// attached there directly.
    /// </summary>
    public static void DestroyAll() => AttachData<RectTransform, V>.DestroyAll();
}
