using System.Text.Json;

namespace BingoHall.Engine.Platform;

/// <summary>
/// Small key/value ints, floats and strings kept in one file under the data root. Changes are
/// written at the end of the frame they were made in (or on <see cref="Save"/>), atomically.
/// </summary>
public static class StoredSettings
{
    public const string FileName = "settings.json";

    /// <summary>Largest settings file read; the few small values it holds take a tiny part of this.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private static readonly object s_lock = new();
    private static Store? s_store;
    private static bool s_dirty;

    private sealed class Store
    {
        public Dictionary<string, int> Ints { get; set; } = new(StringComparer.Ordinal);
        public Dictionary<string, float> Floats { get; set; } = new(StringComparer.Ordinal);
        public Dictionary<string, string> Strings { get; set; } = new(StringComparer.Ordinal);
    }

    public static string FilePath => Path.Combine(Application.DataRoot, FileName);

    private static Store S
    {
        get
        {
            if (s_store is not null) return s_store;
            AtomicFile.TryRead(FilePath, bytes => JsonSerializer.Deserialize<Store>(bytes) ?? throw new InvalidDataException("empty settings"), out var loaded, maxBytes: MaxFileBytes);
            s_store = loaded ?? new Store();
            s_store.Ints ??= new(StringComparer.Ordinal);
            s_store.Floats ??= new(StringComparer.Ordinal);
            s_store.Strings ??= new(StringComparer.Ordinal);
            return s_store;
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (s_lock) return S.Ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public static void SetInt(string key, int value)
    {
        lock (s_lock) { var s = S; s.Floats.Remove(key); s.Strings.Remove(key); s.Ints[key] = value; s_dirty = true; }
    }

    public static float GetFloat(string key, float defaultValue = 0)
    {
        lock (s_lock) return S.Floats.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public static void SetFloat(string key, float value)
    {
        lock (s_lock) { var s = S; s.Ints.Remove(key); s.Strings.Remove(key); s.Floats[key] = value; s_dirty = true; }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (s_lock) return S.Strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public static void SetString(string key, string value)
    {
        lock (s_lock) { var s = S; s.Ints.Remove(key); s.Floats.Remove(key); s.Strings[key] = value ?? ""; s_dirty = true; }
    }

    public static bool HasKey(string key)
    {
        lock (s_lock) { var s = S; return s.Ints.ContainsKey(key) || s.Floats.ContainsKey(key) || s.Strings.ContainsKey(key); }
    }

    public static void DeleteKey(string key)
    {
        lock (s_lock) { var s = S; s_dirty |= s.Ints.Remove(key) | s.Floats.Remove(key) | s.Strings.Remove(key); }
    }

    public static void DeleteAll()
    {
        lock (s_lock) { s_store = new Store(); s_dirty = true; }
    }

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    /// <summary>Builds the serialiser's views of the settings ahead of the first read and save (from any thread).</summary>
    public static void PrepareSerializer()
    {
        // Only options that are locked keep the views they hand out.
        s_json.MakeReadOnly(populateMissingResolver: true);
        JsonSerializerOptions.Default.GetTypeInfo(typeof(Store));
        s_json.GetTypeInfo(typeof(Store));
    }

    /// <summary>Queues a write of the settings on the background writer if anything changed.</summary>
    public static void Save()
    {
        byte[] bytes;
        lock (s_lock)
        {
            if (!s_dirty || s_store is null) return;
            bytes = JsonSerializer.SerializeToUtf8Bytes(s_store, s_json);
            s_dirty = false;
        }
        SaveWriter.Enqueue(FilePath, bytes, OnSaved);
    }

    private static void OnSaved(SaveResult result)
    {
        if (result.Ok)
        {
            SaveStatus.Report(result.Path, null);
            return;
        }
        // Written again with the next change or the quit flush.
        lock (s_lock) s_dirty = true;
        if (!SaveStatus.IsFailing(result.Path)) EngineLog.Warning($"Could not save settings: {result.Error!.Message}");
        SaveStatus.Report(result.Path, result.Error!.Message);
    }

    /// <summary>Forgets the in-memory copy so the next read loads the file again (tests; data-root changes).</summary>
    public static void Reload()
    {
        SaveWriter.Flush(FilePath);
        lock (s_lock) { s_store = null; s_dirty = false; }
    }
}
