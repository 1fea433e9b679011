using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;

namespace BingoHall.Game.Data;

/// <summary>
/// Objects kept in memory under string keys, each with a lifetime in seconds. Expired entries drop out by
/// themselves: one entry is checked per frame, so with n entries an entry may stay readable up to n frames
/// after its lifetime ended. Times come from the local clock (<see cref="Clock.Now"/>).
/// </summary>
public sealed class CacheDataManager : SingleObject<CacheDataManager>
{
    /// <summary>One cached entry.</summary>
    public sealed class CacheObject
    {
        public string key = "";
        public object? obj;

        /// <summary>Lifetime in 100 ns ticks; 0 or less never expires.</summary>
        public long outTime;

        /// <summary>Local clock ticks when the lifetime started.</summary>
        public long addTime;
    }

    readonly Dictionary<string, CacheObject> _cacheObjects = new(StringComparer.Ordinal);
    readonly List<string> _cacheKeys = new();
    int _nowCheckIndex;
    CacheObject? _tempObj;

    /// <summary>Nothing marks the cache initialised: always false.</summary>
    public static bool isInit => false;

    /// <summary>Number of cached entries.</summary>
    public int Count => _cacheKeys.Count;

    /// <summary>
    /// Adds <paramref name="obj"/> under <paramref name="key"/> for <paramref name="outTime"/> seconds. An existing key gets the
    /// new object and keeps its first lifetime; with <paramref name="isResetTime"/> that lifetime starts again now.
    /// </summary>
    public void Cache(string key, object? obj, double outTime, bool isResetTime = false)
    {
        if (string.IsNullOrEmpty(key)) return;
        long now = Clock.Now.Ticks;
        if (_cacheObjects.TryGetValue(key, out var existing))
        {
            existing.obj = obj;
            if (isResetTime) existing.addTime = now;
            return;
        }
        _cacheObjects[key] = new CacheObject { key = key, obj = obj, outTime = SecondsToTicks(outTime), addTime = now };
        _cacheKeys.Add(key);
    }

    // Truncated toward zero; lifetimes beyond the 64-bit range (or not a number) are clamped instead of wrapping.
    static long SecondsToTicks(double seconds)
    {
        double ticks = seconds * 10_000_000d;
        if (double.IsNaN(ticks)) return 0;
        if (ticks >= long.MaxValue) return long.MaxValue;
        if (ticks <= long.MinValue) return long.MinValue;
        return (long)ticks;
    }

    /// <summary>The cached object, or <paramref name="defaultValue"/>.</summary>
    public object? GetCacheObj(string key, object? defaultValue = null) =>
        key != null && _cacheObjects.TryGetValue(key, out var c) ? c.obj : defaultValue;

    /// <summary>Replaces the entry's object by <paramref name="opration"/> of it, when both exist.</summary>
    public void Opration(string key, Func<object?, object?>? opration)
    {
        if (opration == null || key == null || !_cacheObjects.TryGetValue(key, out var c)) return;
        c.obj = opration(c.obj);
    }

    public void RemoveBykey(string key)
    {
        if (key == null || !_cacheObjects.Remove(key)) return;
        _cacheKeys.Remove(key);
    }

    public bool ExitsKey(string key) => key != null && _cacheObjects.ContainsKey(key);

    /// <summary>Removes every entry.</summary>
    public void Clearn()
    {
        _cacheObjects.Clear();
        _cacheKeys.Clear();
        _nowCheckIndex = 0;
        _tempObj = null;
    }

    protected override void Update()
    {
        if (_cacheKeys.Count == 0) return;
        _nowCheckIndex %= _cacheKeys.Count;
        _tempObj = _cacheObjects[_cacheKeys[_nowCheckIndex]];
        if (_tempObj.outTime > 0 && Clock.Now.Ticks - _tempObj.addTime >= _tempObj.outTime) RemoveBykey(_tempObj.key);
        _tempObj = null;
        _nowCheckIndex++;
    }
}
