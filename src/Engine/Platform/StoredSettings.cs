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
    private static readonly HostLocal<Store?> s_store = new();
    private static readonly HostLocal<bool> s_dirty = new();
    private static readonly HostLocal<UnreadableFileException?> s_unreadable = new();
    private static readonly HostLocal<bool> s_unsavedTold = new();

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
            if (s_store.Value is not null) return s_store.Value;
            Store? loaded;
            try
            {
                // Both copies are read first: one that cannot be read stops the load before a damaged one is moved aside.
                AtomicFile.TryRead(FilePath, bytes => JsonSerializer.Deserialize<Store>(bytes) ?? throw new InvalidDataException("empty settings"), out loaded,
                    maxBytes: MaxFileBytes, bothCopies: true);
            }
            catch (UnreadableFileException e)
            {
                // The player's settings are there but cannot be read now: the game runs on defaults that are never saved over them.
                s_unreadable.Value = e;
                loaded = null;
            }
            s_store.Value = loaded ?? new Store();
            s_store.Value.Ints ??= new(StringComparer.Ordinal);
            s_store.Value.Floats ??= new(StringComparer.Ordinal);
            s_store.Value.Strings ??= new(StringComparer.Ordinal);
            return s_store.Value;
        }
    }

    /// <summary>
    /// Loads the settings when they are not loaded yet, and tells why they could not be read: a copy of the file (or
    /// its backup) is there but cannot be read now (another user's file, an I/O error, no descriptors left). Null when
    /// they were read (or there was nothing to read). While it is not null nothing is saved over the file.
    /// </summary>
    public static UnreadableFileException? LoadProblem()
    {
        lock (s_lock)
        {
            _ = S;
            return s_unreadable.Value;
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (s_lock) return S.Ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public static void SetInt(string key, int value)
    {
        lock (s_lock) { var s = S; s.Floats.Remove(key); s.Strings.Remove(key); s.Ints[key] = value; s_dirty.Value = true; }
    }

    public static float GetFloat(string key, float defaultValue = 0)
    {
        lock (s_lock) return S.Floats.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public static void SetFloat(string key, float value)
    {
        lock (s_lock) { var s = S; s.Ints.Remove(key); s.Strings.Remove(key); s.Floats[key] = value; s_dirty.Value = true; }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (s_lock) return S.Strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public static void SetString(string key, string value)
    {
        lock (s_lock) { var s = S; s.Ints.Remove(key); s.Floats.Remove(key); s.Strings[key] = value ?? ""; s_dirty.Value = true; }
    }

    public static bool HasKey(string key)
    {
        lock (s_lock) { var s = S; return s.Ints.ContainsKey(key) || s.Floats.ContainsKey(key) || s.Strings.ContainsKey(key); }
    }

    public static void DeleteKey(string key)
    {
        lock (s_lock) { var s = S; s_dirty.Value |= s.Ints.Remove(key) | s.Floats.Remove(key) | s.Strings.Remove(key); }
    }

    public static void DeleteAll()
    {
        lock (s_lock) { s_store.Value = new Store(); s_dirty.Value = true; }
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

    /// <summary>
    /// Queues a write of the settings on the background writer if anything changed. Settings that could not be read
    /// (<see cref="LoadProblem"/>) are never written over: the first save is told as a failed save is, and none is written.
    /// </summary>
    public static void Save()
    {
        byte[]? bytes = null;
        UnreadableFileException? unreadable;
        lock (s_lock)
        {
            if (!s_dirty.Value || s_store.Value is null) return;
            unreadable = s_unreadable.Value;
            if (unreadable is null)
            {
                bytes = JsonSerializer.SerializeToUtf8Bytes(s_store.Value, s_json);
                s_dirty.Value = false;
            }
            else if (s_unsavedTold.Value) return;
            else s_unsavedTold.Value = true;
        }
        if (bytes is not null)
        {
            SaveWriter.Enqueue(FilePath, bytes, OnSaved);
            return;
        }
        EngineLog.Warning($"Could not save settings: {unreadable!.Message}; nothing is saved over it.");
        SaveStatus.Report(FilePath, unreadable.Message);
    }

    private static void OnSaved(SaveResult result)
    {
        if (result.Ok)
        {
            SaveStatus.Report(result.Path, null);
            return;
        }
        // Written again with the next change or the quit flush.
        lock (s_lock) s_dirty.Value = true;
        if (!SaveStatus.IsFailing(result.Path)) EngineLog.Warning($"Could not save settings: {result.Error!.Message}");
        SaveStatus.Report(result.Path, result.Error!.Message);
    }

    /// <summary>Forgets the in-memory copy so the next read loads the file again (tests; data-root changes).</summary>
    public static void Reload()
    {
        SaveWriter.Flush(FilePath);
        lock (s_lock) { s_store.Value = null; s_dirty.Value = false; s_unreadable.Value = null; s_unsavedTold.Value = false; }
    }
}
