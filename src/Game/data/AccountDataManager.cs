using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;

namespace BingoHall.Game.Data;

/// <summary>
/// The per-user key/value store behind every saved record: typed entries held in memory and written whole
/// to "gameData.gb" in the user's folder. Writes are coalesced through the frame scheduler; the file is
/// replaced atomically (temporary file, flush, rename, previous file kept as backup), an unreadable file is
/// moved aside and the backup is tried, and <see cref="SaveAllNow"/> flushes everything pending when the
/// application quits.
/// </summary>
public static class AccountDataManager
{
    /// <summary>One stored value.</summary>
    public sealed class DataItem
    {
        public string key = "";
        public SerializeDataType type;
        public object? data;

        /// <summary>Whether the entry is written to the file.</summary>
        public bool isAble = true;

        /// <summary>Local clock ticks of the key's first insert.</summary>
        public long addTime;
    }

    public const string DefaultFileName = "gameData.gb";

    static string? nowUserId;
    static string datafileName = DefaultFileName;
    static string? dataFilePath;
    static Dictionary<string, DataItem>? dataCache;
    static bool fileDirty;

    /// <summary>Frames of delay that <see cref="SaveData"/> asks of the scheduler.</summary>
    public static int writeDiskRate = 15;

    /// <summary>Seconds between tries of a write that failed, while the changes are not on disk.</summary>
    public static float RetrySeconds = 2f;

    /// <summary>Largest store file read: far more than every record, map and plan of a player together.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    // Checks of the texts of keys whose readers know their form (records, per-room maps), by key.
    static readonly ConcurrentDictionary<string, Func<string, bool>> s_textChecks = new(StringComparer.Ordinal);
    static bool retryPending;

    /// <summary>Whether the store is open.</summary>
    public static bool isInit => dataCache != null;

    /// <summary>The user whose store is open.</summary>
    public static string? NowUserId => nowUserId;

    /// <summary>The folder that holds every user's folder.</summary>
    public static string accountDataDir => AppConst.DataDir + "AccountData/";

    static string fileDir => accountDataDir + nowUserId + "/";

    /// <summary>Full path of the open store's file.</summary>
    public static string? DataFilePath => dataFilePath;

    /// <summary>Opens the store of <paramref name="useId"/>; nothing when a store is open.</summary>
    public static void Init(string useId, string? fileName = null)
    {
        if (isInit) return;
        // A user id becomes a folder: only a plain name may.
        if (!GameDataBaseManger.IsFileName(useId) || (!string.IsNullOrEmpty(fileName) && !GameDataBaseManger.IsFileName(fileName)))
        {
            Util.LogError($"AccountDataManager: refused the user id '{useId}'{(string.IsNullOrEmpty(fileName) ? "" : $" or file name '{fileName}'")}.");
            return;
        }
        nowUserId = useId;
        if (!string.IsNullOrEmpty(fileName)) datafileName = fileName;
        dataFilePath = fileDir + datafileName;
        Directory.CreateDirectory(fileDir);

        string backup = dataFilePath + AtomicFile.BackupSuffix;
        bool mainExisted = File.Exists(dataFilePath);
        if (!mainExisted && !File.Exists(backup)) AtomicFile.Write(dataFilePath, [], keepBackup: false);

        var problems = new List<string>();
        // Only the very first start creates an empty file; an empty file beside a backup with records was cut short.
        if (mainExisted && new FileInfo(dataFilePath).Length == 0 && File.Exists(backup) && new FileInfo(backup).Length > 0)
        {
            var aside = AtomicFile.MoveAside(dataFilePath);
            problems.Add($"'{dataFilePath}' is empty while its backup is not; kept as '{aside}'.");
        }
        if (AtomicFile.TryRead(dataFilePath, ReadStore, out var loaded, problems, MaxFileBytes) && loaded is not null)
        {
            dataCache = loaded;
            if (problems.Count > 0 || !File.Exists(dataFilePath))
            {
                // The main file was unreadable or missing and the backup served: put a whole file back in place.
                foreach (var p in problems) Util.LogError("AccountDataManager: " + p);
                Util.LogError($"AccountDataManager: loaded '{dataFilePath}' from its backup.");
                WriteFileNow();
            }
        }
        else
        {
            foreach (var p in problems) Util.LogError("AccountDataManager: " + p);
            Util.LogError($"AccountDataManager: no readable store at '{dataFilePath}'; starting empty (unreadable files kept beside it).");
            dataCache = new Dictionary<string, DataItem>(StringComparer.Ordinal);
            if (!File.Exists(dataFilePath)) AtomicFile.Write(dataFilePath, [], keepBackup: false);
        }

        Application.Quitting -= OnQuitting;
        Application.Quitting += OnQuitting;
    }

    /// <summary>The quit dialog, the window's close button and the welcome dialog's close all end in <see cref="Application.Quit"/>:
    /// store the player records (also changes made through their read accessors) and write everything now.</summary>
    static void OnQuitting() => PDM.Save();

    // ---- typed accessors ----

    public static void SetLong(string key, long value, bool isSave = true) => Set(key, SerializeDataType.Long, value, null, isSave);

    public static long GetLong(string key, long defaultValue = -1) =>
        TryGet(key, out var item) ? (long)item.data! : defaultValue;

    public static void SetInt(string key, long value, bool isSave = true) => SetLong(key, value, isSave);

    public static int GetInt(string key, int defaultValue = -1) => unchecked((int)GetLong(key, defaultValue));

    public static void SetDouble(string key, double value, bool isSave = true) => Set(key, SerializeDataType.Double, value, null, isSave);

    public static double GetDouble(string key, double defaultValue = -1) =>
        TryGet(key, out var item) ? (double)item.data! : defaultValue;

    public static void SetFloat(string key, float value, bool isSave = true) => SetDouble(key, value, isSave);

    public static float GetFloat(string key, float defaultValue = -1) => (float)GetDouble(key, defaultValue);

    /// <summary>Stores a text; a null or empty text is kept in memory but not written.</summary>
    public static void SetString(string key, string? value, bool isSave = true) =>
        Set(key, SerializeDataType.String, value, !string.IsNullOrEmpty(value), isSave);

    /// <summary>The stored text ("" when so stored); null for a value of another kind.</summary>
    public static string? GetString(string key, string? defaultValue = "") =>
        TryGet(key, out var item) ? item.data as string ?? (item.type == SerializeDataType.String ? "" : null) : defaultValue;

    /// <summary>Stores a byte array; null is kept in memory but not written.</summary>
    public static void SetBytes(string key, byte[]? value, bool isSave = true) =>
        Set(key, SerializeDataType.Bytes, value, value != null, isSave);

    public static byte[]? GetBytes(string key, byte[]? defaultValue = null) =>
        TryGet(key, out var item) ? item.data as byte[] : defaultValue;

    public static bool HasKey(string key) => dataCache != null && key != null && dataCache.ContainsKey(key);

    /// <summary>True when the key is missing or older than <paramref name="outTime"/> seconds since its first insert.</summary>
    public static bool CheckIsOutTime(string key, double outTime, bool isOutTimeDelete = false, bool isSave = false)
    {
        if (dataCache == null || string.IsNullOrEmpty(key) || !dataCache.TryGetValue(key, out var item)) return true;
        double age = Clock.Now.Ticks - item.addTime;
        if (age <= outTime * 10_000_000) return false;
        if (isOutTimeDelete)
        {
            dataCache.Remove(key);
            if (isSave) SaveData();
        }
        return true;
    }

    public static void DeleteKey(string key, bool isSave = true)
    {
        if (dataCache == null || dataCache.Count == 0 || string.IsNullOrEmpty(key)) return;
        if (!dataCache.Remove(key)) return;
        if (isSave) SaveData();
    }

    /// <summary>Empties the store, deletes its file and backup, and opens it again empty.</summary>
    public static void DeleteAll()
    {
        if (dataCache != null)
        {
            if (dataCache.Count == 0) return;
            var user = nowUserId!;
            dataCache.Clear();
            DeleteFiles();
            dataCache = null;
            fileDirty = false;
            Init(user);
            return;
        }
        DeleteFiles();
    }

    static void DeleteFiles()
    {
        if (dataFilePath == null) return;
        SaveWriter.Flush(dataFilePath);
        if (File.Exists(dataFilePath)) File.Delete(dataFilePath);
        if (File.Exists(dataFilePath + AtomicFile.BackupSuffix)) File.Delete(dataFilePath + AtomicFile.BackupSuffix);
    }

    /// <summary>Deletes the folder of all users' stores and creates it again, empty. The open store in memory is untouched.</summary>
    public static void Clearn()
    {
        var dir = accountDataDir;
        SaveWriter.Flush();
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
    }

    /// <summary>Closes the store, writing it (and every pending record) first when <paramref name="isSaveData"/>.</summary>
    public static void Close(bool isSaveData = true)
    {
        if (dataCache == null) return;
        if (isSaveData) SaveAllNow();
        dataCache = null;
        fileDirty = false;
        Application.Quitting -= OnQuitting;
    }

    static bool TryGet(string key, out DataItem item)
    {
        item = null!;
        return dataCache != null && key != null && dataCache.TryGetValue(key, out item!);
    }

    static void Set(string key, SerializeDataType type, object? value, bool? able, bool isSave)
    {
        if (string.IsNullOrEmpty(key)) return;
        if (dataCache == null)
        {
            Util.LogException("AccountDataManager not init");
            return;
        }
        if (!FitsFile(key, type, value)) return;
        if (dataCache.TryGetValue(key, out var item))
        {
            if (item.type != type)
            {
                // A value of another kind retypes the entry, so the file stays writable.
                Util.LogWarning($"AccountDataManager: key '{key}' changes from {item.type} to {type}.");
                item.type = type;
                item.isAble = true;
            }
            item.data = value;
        }
        else
        {
            item = new DataItem { key = key, type = type, data = value, isAble = true, addTime = Clock.Now.Ticks };
            dataCache.Add(key, item);
        }
        if (able.HasValue) item.isAble = able.Value;
        if (isSave) SaveData();
    }

    /// <summary>Refuses keys and values that could not be read back from the file.</summary>
    static bool FitsFile(string key, SerializeDataType type, object? value)
    {
        if (Encoding.UTF8.GetByteCount(key) > ByteBuffer.MaxStringBytes)
        {
            Util.LogError($"AccountDataManager: refused a key of more than {ByteBuffer.MaxStringBytes} UTF-8 bytes.");
            return false;
        }
        if (type == SerializeDataType.String && value is string s && Encoding.UTF8.GetByteCount(s) > ByteBuffer.MaxStringBytes)
        {
            Util.LogError($"AccountDataManager: refused the text of '{key}': more than {ByteBuffer.MaxStringBytes} UTF-8 bytes.");
            return false;
        }
        if (type == SerializeDataType.Bytes && value is byte[] b && b.Length > ByteBuffer.MaxBytesLength)
        {
            Util.LogError($"AccountDataManager: refused the bytes of '{key}': more than {ByteBuffer.MaxBytesLength} bytes.");
            return false;
        }
        return true;
    }

    // ---- saving ----

    /// <summary>Schedules one rewrite of the file; requests while one is pending join it.</summary>
    public static void SaveData()
    {
        if (dataCache == null) return;
        fileDirty = true;
        JoinFrameCall(dataCache, writeDiskRate, WriteFileIfDirty);
    }

    static void WriteFileIfDirty()
    {
        if (fileDirty) WriteFileNow();
    }

    /// <summary>Stores every pending record and per-room map and writes the file now when anything changed.</summary>
    public static void SaveAllNow()
    {
        // Record saves store their texts first; that marks the file dirty. Later stores may add new jobs, so repeat.
        for (int round = 0; round < 8; round++)
        {
            var jobs = TakePending(excludeFile: true);
            if (jobs.Count == 0) break;
            foreach (var job in jobs) RunSafe(job);
        }
        if (dataCache != null)
        {
            TakePendingFile();
            if (fileDirty) WriteFileNow();
        }
    }

    /// <summary>
    /// Builds the file as the store stands and queues its atomic replacement on the background writer; the file it
    /// replaces becomes the backup only when every record in it is readable (<see cref="IsWholeFile"/>). False when
    /// the store is closed. The outcome comes back on the main thread (<see cref="WriteDone"/>).
    /// </summary>
    public static bool WriteFileNow()
    {
        if (dataCache == null || dataFilePath == null) return false;
        byte[] bytes = BuildFile(dataCache.Values);
        fileDirty = false;
        var path = dataFilePath;
        SaveWriter.Enqueue(path, () => AtomicFile.Write(path, bytes, IsWholeFile), OnWritten);
        return true;
    }

    /// <summary>Raised on the main thread when a write of the store's file failed.</summary>
    public static event Action<SaveResult>? WriteFailed;

    static void OnWritten(SaveResult result)
    {
        WriteDone(result.Path, result.Error?.Message);
        if (!result.Ok) WriteFailed?.Invoke(result);
    }

    /// <summary>
    /// The outcome of one write of the store's file, on the main thread: a failure keeps the changes in memory, is
    /// logged and reported once per failing run (<see cref="SaveStatus"/>), and is tried again every
    /// <see cref="RetrySeconds"/> until a write succeeds.
    /// </summary>
    internal static void WriteDone(string path, string? error)
    {
        bool wasFailing = SaveStatus.IsFailing(path);
        if (error is null)
        {
            if (wasFailing) Util.LogWarning($"AccountDataManager: '{path}' is written again.");
            SaveStatus.Report(path, null);
            return;
        }
        // The store in memory is unchanged; the retry, the next request or the quit flush tries again.
        if (path == dataFilePath) fileDirty = true;
        if (!wasFailing) Util.LogError($"AccountDataManager: could not write '{path}': {error}");
        SaveStatus.Report(path, error);
        ScheduleRetry();
    }

    static void ScheduleRetry()
    {
        if (retryPending) return;
        retryPending = true;
        SchudleManger.Instance.Schudle(() =>
        {
            retryPending = false;
            if (fileDirty && dataCache != null) WriteFileNow();
        }, RetrySeconds);
    }

    /// <summary>
    /// Registers how the text under <paramref name="key"/> is read (a record, a per-room map): a file whose text for
    /// the key fails the check never becomes the backup. Keys without a check whose text looks like JSON must be JSON.
    /// </summary>
    public static void RegisterTextCheck(string key, Func<string, bool> isReadable)
    {
        if (!string.IsNullOrEmpty(key) && isReadable != null) s_textChecks[key] = isReadable;
    }

    /// <summary>Whether a store file reads and every text in it that a reader knows (or that looks like JSON) reads too.</summary>
    internal static bool IsWholeFile(byte[] bytes)
    {
        Dictionary<string, DataItem> map;
        try { map = ReadStore(bytes); }
        catch (InvalidDataException) { return false; }
        foreach (var item in map.Values)
        {
            if (item.data is not string text || text.Length == 0) continue;
            if (s_textChecks.TryGetValue(item.key, out var check))
            {
                bool ok;
                try { ok = check(text); }
                catch (Exception e) when (e is not OutOfMemoryException) { ok = false; }
                if (!ok) return false;
            }
            else if (text[0] is '{' or '[' && !IsJson(text)) return false;
        }
        return true;
    }

    static bool IsJson(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 });
            return true;
        }
        catch (JsonException) { return false; }
    }

    /// <summary>
    /// Puts a text recovered from the backup back under its key and writes the file at once, so that the damaged copy
    /// never stays the only one on disk (the damaged file does not become the backup).
    /// </summary>
    internal static void RestoreFromBackup(string key, string text)
    {
        if (dataCache == null) return;
        SetString(key, text, false);
        if (WriteFileNow()) Util.LogError($"AccountDataManager: '{key}' restored from the backup and written back.");
    }

    /// <summary>The file image of the given entries: count of the written ones, then key, type, value, ticks of each.</summary>
    internal static byte[] BuildFile(IEnumerable<DataItem> items)
    {
        var written = items.Where(i => i.isAble).ToList();
        var buf = new ByteBuffer();
        buf.WriteInt(written.Count);
        foreach (var item in written)
        {
            buf.WriteString(item.key);
            buf.WriteByte((byte)item.type);
            SerializeDataTools.WriteDataByType(buf, item.type, item.data);
            buf.WriteLong(item.addTime);
        }
        return buf.ToBytes();
    }

    /// <summary>Parses a store file; any damage (short data, bad lengths, unknown types, repeated keys, trailing bytes) throws.</summary>
    internal static Dictionary<string, DataItem> ReadStore(byte[] bytes)
    {
        var map = new Dictionary<string, DataItem>(StringComparer.Ordinal);
        if (bytes.Length == 0) return map;
        var buf = new ByteBuffer(bytes);
        Need(buf, 4);
        int count = buf.ReadInt();
        // Each record holds at least a key length, a type byte and the ticks.
        if (count < 0 || count > (bytes.Length - 4) / 11) throw new InvalidDataException($"bad record count {count}");
        for (int n = 0; n < count; n++)
        {
            string key = ReadCheckedString(buf, bytes);
            if (key.Length == 0) throw new InvalidDataException($"empty key in record {n}");
            Need(buf, 1);
            var type = (SerializeDataType)buf.ReadByte();
            object? data;
            switch (type)
            {
                case SerializeDataType.Long: Need(buf, 8); data = buf.ReadLong(); break;
                case SerializeDataType.Double: Need(buf, 8); data = buf.ReadDouble(); break;
                case SerializeDataType.String: data = ReadCheckedString(buf, bytes); break;
                case SerializeDataType.Bytes:
                    Need(buf, 2);
                    int len = bytes[buf.readPos] | bytes[buf.readPos + 1] << 8;
                    Need(buf, 2 + len);
                    data = buf.ReadBytes();
                    break;
                default: throw new InvalidDataException($"unknown value type {(int)type} for '{key}'");
            }
            Need(buf, 8);
            long ticks = buf.ReadLong();
            if (!map.TryAdd(key, new DataItem { key = key, type = type, data = data, isAble = true, addTime = ticks }))
                throw new InvalidDataException($"key '{key}' occurs twice");
        }
        if (buf.readPos != bytes.Length) throw new InvalidDataException($"{bytes.Length - buf.readPos} bytes after the last record");
        return map;
    }

    static string ReadCheckedString(ByteBuffer buf, byte[] bytes)
    {
        Need(buf, 2);
        int len = (short)(bytes[buf.readPos] | bytes[buf.readPos + 1] << 8);
        if (len < 0) throw new InvalidDataException("negative text length");
        Need(buf, 2 + len);
        return buf.ReadString();
    }

    static void Need(ByteBuffer buf, int n)
    {
        if (buf.dataLength - buf.readPos < n) throw new InvalidDataException("the file ends early");
    }

    /// <summary>The text stored under <paramref name="key"/> in the backup file, or null when the backup is missing, unreadable or lacks it.</summary>
    internal static string? ReadBackupString(string key)
    {
        if (dataFilePath == null) return null;
        var backup = dataFilePath + AtomicFile.BackupSuffix;
        try
        {
            if (!File.Exists(backup)) return null;
            var map = ReadStore(AtomicFile.ReadAllBytesBounded(backup, MaxFileBytes));
            return map.TryGetValue(key, out var item) ? item.data as string : null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Keeps an unreadable value of <paramref name="key"/> in a file beside the store (never deleted by the store).</summary>
    internal static void KeepAside(string key, string text)
    {
        if (dataFilePath == null) return;
        var safeKey = new string(key.Select(c => char.IsAsciiLetterOrDigit(c) || c == '_' ? c : '_').ToArray());
        var stamp = Clock.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
        var path = $"{dataFilePath}.{safeKey}.corrupt-{stamp}";
        for (int i = 1; File.Exists(path); i++) path = $"{dataFilePath}.{safeKey}.corrupt-{stamp}-{i}";
        try
        {
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(text));
            Util.LogError($"AccountDataManager: kept the unreadable value of '{key}' as '{path}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Util.LogError($"AccountDataManager: could not keep the unreadable value of '{key}': {e.Message}");
        }
    }

    // ---- joined frame calls ----

    sealed class PendingJob
    {
        public required object Identity;
        public required Action Run;
    }

    static readonly Dictionary<int, List<PendingJob>> s_pending = new();

    /// <summary>
    /// Runs <paramref name="run"/> once, <paramref name="waitFrames"/> + 1 scheduler passes from now, keyed by the identity of
    /// <paramref name="identity"/>: further requests for the same object while it is pending join it. Pending calls are
    /// also kept here so that <see cref="SaveAllNow"/> can run them at once.
    /// </summary>
    internal static void JoinFrameCall(object identity, int waitFrames, Action run)
    {
        int key = RuntimeHelpers.GetHashCode(identity);
        if (!s_pending.TryGetValue(key, out var list))
        {
            list = new List<PendingJob>();
            s_pending[key] = list;
        }
        if (!list.Exists(j => ReferenceEquals(j.Identity, identity))) list.Add(new PendingJob { Identity = identity, Run = run });
        SchudleManger.Instance.NextFrameCallOnce(key, Math.Max(waitFrames, 0), () => RunPending(key));
    }

    /// <summary>Whether a joined call for this object is waiting.</summary>
    internal static bool IsPending(object identity) =>
        s_pending.TryGetValue(RuntimeHelpers.GetHashCode(identity), out var list) && list.Exists(j => ReferenceEquals(j.Identity, identity));

    static void RunPending(int key)
    {
        if (!s_pending.Remove(key, out var list)) return;
        // Objects that share an identity hash share the scheduler's key: run them all.
        foreach (var job in list) RunSafe(job.Run);
    }

    static List<Action> TakePending(bool excludeFile)
    {
        var jobs = new List<Action>();
        foreach (var key in s_pending.Keys.ToList())
        {
            var list = s_pending[key];
            for (int i = 0; i < list.Count; i++)
            {
                if (excludeFile && ReferenceEquals(list[i].Identity, dataCache)) continue;
                jobs.Add(list[i].Run);
                list.RemoveAt(i--);
            }
            if (list.Count == 0) s_pending.Remove(key);
        }
        return jobs;
    }

    static void TakePendingFile()
    {
        if (dataCache == null) return;
        int key = RuntimeHelpers.GetHashCode(dataCache);
        if (s_pending.TryGetValue(key, out var list))
        {
            list.RemoveAll(j => ReferenceEquals(j.Identity, dataCache));
            if (list.Count == 0) s_pending.Remove(key);
        }
    }

    static void RunSafe(Action run)
    {
        try { run(); }
        catch (Exception e) { Util.LogWarning(e.ToString()); }
    }

    /// <summary>Forgets the open store and every pending call without writing (tests: a process that ends abruptly).</summary>
    internal static void ResetForTests()
    {
        dataCache = null;
        dataFilePath = null;
        nowUserId = null;
        datafileName = DefaultFileName;
        fileDirty = false;
        writeDiskRate = 15;
        RetrySeconds = 2f;
        retryPending = false;
        s_pending.Clear();
        s_textChecks.Clear();
        WriteFailed = null;
        Application.Quitting -= OnQuitting;
    }
}
