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
/// replaced atomically on the background writer (temporary file, flush, rename, previous file kept as backup),
/// a damaged file is moved aside and the backup is tried (one that cannot be read now keeps the store closed, see
/// <see cref="OpenProblem"/>), and <see cref="SaveAllNow"/> flushes everything
/// pending when the application quits. A write takes the entries as they stand when it is requested and the
/// writer builds the file's bytes from them, so a request costs the frame no garbage.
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

    /// <summary>
    /// A stored text kept as the values it is made from (a per-room map) and made into text only when read or written:
    /// its owner changes it on the main thread, <see cref="Take"/> keeps a copy for the next file write and the writer
    /// thread makes the text of that copy.
    /// </summary>
    internal interface ILiveText
    {
        /// <summary>The text as it stands (main thread).</summary>
        string Text { get; }

        /// <summary>Keeps the present values for the next file write (main thread, under the write's lock).</summary>
        void Take();

        /// <summary>The text of the values last kept by <see cref="Take"/> (writer thread, under the write's lock).</summary>
        string TakenText { get; }
    }

    /// <summary>An entry as it stood when a write was requested.</summary>
    struct TakenItem
    {
        public string Key;
        public SerializeDataType Type;
        public object? Data;
        public long AddTime;
    }

    /// <summary>
    /// The write of the open store's file: one job, queued again for every write. The main thread copies the written
    /// entries into it when it requests the write; the writer builds the bytes from that copy. A request made while the
    /// writer builds waits for it, and the latest copy wins.
    /// </summary>
    sealed class FileJob : SaveJob
    {
        public readonly Dictionary<string, DataItem> Cache;
        // One lock for every job: a live text's kept copy is shared by the jobs of a store closed and opened again.
        static readonly object _lock = new();
        TakenItem[] _items = new TakenItem[64];
        int _count;

        public FileJob(string path, Dictionary<string, DataItem> cache) : base(path)
        {
            Cache = cache;
            Done = OnWritten;
        }

        public void Take()
        {
            lock (_lock)
            {
                int n = 0;
                foreach (var item in Cache.Values)
                {
                    if (!item.isAble) continue;
                    if (n == _items.Length) Array.Resize(ref _items, n * 2);
                    (item.data as ILiveText)?.Take();
                    _items[n++] = new TakenItem { Key = item.key, Type = item.type, Data = item.data, AddTime = item.addTime };
                }
                Array.Clear(_items, n, _count > n ? _count - n : 0);
                _count = n;
            }
        }

        public override void Write()
        {
            byte[] bytes;
            lock (_lock)
            {
                var buf = new ByteBuffer();
                buf.WriteInt(_count);
                for (int i = 0; i < _count; i++)
                {
                    ref var item = ref _items[i];
                    WriteItem(buf, item.Key, item.Type, item.Data is ILiveText live ? live.TakenText : item.Data, item.AddTime);
                }
                bytes = buf.ToBytes();
            }
            AtomicFile.Write(Path, bytes, IsWholeFile);
        }
    }

    private static readonly HostLocal<FileJob?> s_fileJob = new();
    static readonly Action s_writeIfDirty = WriteFileIfDirty;
    static readonly Action<int> s_runPending = RunPending;

    public const string DefaultFileName = "gameData.gb";

    private static readonly HostLocal<string?> nowUserId = new();
    private static readonly HostLocal<string> datafileName = new(() => DefaultFileName);
    private static readonly HostLocal<string?> dataFilePath = new();
    private static readonly HostLocal<Dictionary<string, DataItem>?> dataCache = new();
    private static readonly HostLocal<bool> fileDirty = new();

    private static readonly HostLocal<int> s_writeDiskRate = new(() => 15);
    /// <summary>Frames of delay that <see cref="SaveData"/> asks of the scheduler (at most <see cref="WriteDelaySeconds"/>).</summary>
    public static int writeDiskRate { get => s_writeDiskRate.Value; set => s_writeDiskRate.Value = value; }

    private static readonly HostLocal<float> s_writeDelaySeconds = new(() => 0.6f);
    /// <summary>
    /// Longest delay, in seconds of the host's real clock, between a change and the write of the file, whatever the frame
    /// rate: with a record's own frame of delay and the write itself a change is on disk well within a second.
    /// </summary>
    public static float WriteDelaySeconds { get => s_writeDelaySeconds.Value; set => s_writeDelaySeconds.Value = value; }

    private static readonly HostLocal<float> s_retrySeconds = new(() => 2f);
    /// <summary>Seconds between tries of a write that failed, while the changes are not on disk.</summary>
    public static float RetrySeconds { get => s_retrySeconds.Value; set => s_retrySeconds.Value = value; }

    /// <summary>Largest store file read: far more than every record, map and plan of a player together.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    // Checks of the texts of keys whose readers know their form (records, per-room maps), by key.
    static readonly HostLocal<ConcurrentDictionary<string, Func<string, bool>>> s_textChecks = new(() => new(StringComparer.Ordinal));
    // Records and maps of the open store: a file that lacks one of them never becomes the backup.
    static readonly HostLocal<ConcurrentDictionary<string, byte>> s_required = new(() => new(StringComparer.Ordinal));
    // How the readers of records salvage a text they refuse (the text they would use), by key.
    static readonly HostLocal<ConcurrentDictionary<string, Func<string, string?>>> s_salvages = new(() => new(StringComparer.Ordinal));
    private static readonly HostLocal<bool> retryPending = new();

    /// <summary>Whether the store is open.</summary>
    public static bool isInit => dataCache.Value != null;

    /// <summary>The user whose store is open.</summary>
    public static string? NowUserId => nowUserId.Value;

    /// <summary>The folder that holds every user's folder.</summary>
    public static string accountDataDir => AppConst.DataDir + "AccountData/";

    static string fileDir => accountDataDir + nowUserId.Value + "/";

    /// <summary>Full path of the open store's file.</summary>
    public static string? DataFilePath => dataFilePath.Value;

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
        nowUserId.Value = useId;
        if (!string.IsNullOrEmpty(fileName)) datafileName.Value = fileName;
        dataFilePath.Value = fileDir + datafileName.Value;
        Directory.CreateDirectory(fileDir);

        string backup = dataFilePath.Value + AtomicFile.BackupSuffix;
        s_openProblem.Value = null;
        bool mainExisted = File.Exists(dataFilePath.Value);
        if (!mainExisted && !File.Exists(backup)) AtomicFile.Write(dataFilePath.Value, [], keepBackup: false);

        // The backup is read before anything is moved or written: one that is there but cannot be read now (another
        // user's file, an I/O error) keeps the store closed, as a main file that cannot be read does below.
        var backupCopy = ReadCopy(backup);
        if (backupCopy.Unreadable is { } unreadableBackup)
        {
            // The main file is named first when it cannot be read either.
            Refuse(ReadCopy(dataFilePath.Value).Unreadable ?? unreadableBackup);
            return;
        }

        var problems = new List<string>();
        // Only the very first start creates an empty file; an empty file beside a backup with records was cut short.
        // A pipe or a device tells no length: the read refuses it as no regular file.
        if (mainExisted && AtomicFile.RegularFileLength(dataFilePath.Value) == 0
            && File.Exists(backup) && new FileInfo(backup).Length > 0)
        {
            var aside = AtomicFile.MoveAside(dataFilePath.Value);
            problems.Add($"'{dataFilePath.Value}' is empty while its backup is not; {AtomicFile.KeptText(aside)}.");
        }
        s_required.Value.Clear();
        RegisterKnownTexts();
        bool read;
        Dictionary<string, DataItem>? loaded;
        try { read = AtomicFile.TryRead(dataFilePath.Value, ReadStore, out loaded, problems, MaxFileBytes); }
        catch (UnreadableFileException e)
        {
            foreach (var p in problems) Util.LogError("AccountDataManager: " + p);
            Refuse(e);
            return;
        }
        if (read && loaded is not null)
        {
            dataCache.Value = loaded;
            bool fromBackup = problems.Count > 0 || !File.Exists(dataFilePath.Value);
            if (fromBackup)
            {
                // The main file was unreadable or missing and the backup served: put a whole file back in place.
                foreach (var p in problems) Util.LogError("AccountDataManager: " + p);
                Util.LogError($"AccountDataManager: loaded '{dataFilePath.Value}' from its backup.");
            }
            bool repaired = RepairRecords(loaded, fromBackup ? null : ReadBackupForRepair(backup, backupCopy), fromBackup ? backup : dataFilePath.Value);
            foreach (var item in loaded.Values) MarkRequired(item);
            if (fromBackup || repaired) WriteFileNow();
        }
        else
        {
            foreach (var p in problems) Util.LogError("AccountDataManager: " + p);
            Util.LogError($"AccountDataManager: no readable store at '{dataFilePath.Value}'; starting empty (unreadable files kept beside it).");
            dataCache.Value = new Dictionary<string, DataItem>(StringComparer.Ordinal);
            if (!File.Exists(dataFilePath.Value)) AtomicFile.Write(dataFilePath.Value, [], keepBackup: false);
        }

        Application.Quitting -= OnQuitting;
        Application.Quitting += OnQuitting;
    }

    /// <summary>The records and per-room maps whose readers are known before any of them is read, so the start checks them all.</summary>
    static void RegisterKnownTexts()
    {
        PlayerDataBase<PlayerData>.RegisterText(PlayerData.Key);
        PlayerDataBase<PlayerGD>.RegisterText(PlayerGD.Key);
        PlayerDataBase<PlayerGOD>.RegisterText(PlayerGOD.Key);
        PlayerDataBase<Bingo90RRC>.RegisterText(Bingo90RRC.Key);
        PDM.RegisterRoomMaps();
    }

    /// <summary>A copy's bytes as the start reads them first (the backup's), or what refuses them.</summary>
    readonly struct StoreCopy
    {
        public byte[]? Bytes { get; init; }
        public InvalidDataException? Damage { get; init; }
        public UnreadableFileException? Unreadable { get; init; }
    }

    static StoreCopy ReadCopy(string path)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) return default;
        try { return new StoreCopy { Bytes = AtomicFile.ReadStored(path, MaxFileBytes) }; }
        catch (InvalidDataException e) { return new StoreCopy { Damage = e }; }
        catch (UnreadableFileException e) { return new StoreCopy { Unreadable = e }; }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return default; } // gone since
    }

    /// <summary>
    /// The backup read for the start's check (<paramref name="copy"/>, read first); null when there is none or it is
    /// damaged (then logged and moved aside).
    /// </summary>
    static Dictionary<string, DataItem>? ReadBackupForRepair(string backupPath, StoreCopy copy)
    {
        if (copy.Bytes is null && copy.Damage is null) return null;
        try
        {
            if (copy.Damage is { } damage) throw damage;
            return ReadStore(copy.Bytes!);
        }
        catch (InvalidDataException e)
        {
            var aside = AtomicFile.MoveAside(backupPath);
            Util.LogError($"AccountDataManager: the backup '{backupPath}' cannot be read ({e.Message}); {AtomicFile.KeptText(aside)}. The next save makes a new one.");
            return null;
        }
    }

    private static readonly HostLocal<UnreadableFileException?> s_openProblem = new();

    /// <summary>
    /// Why the last <see cref="Init"/> left the store closed: a copy of its file (or the backup) is there but cannot be
    /// read now (another user's file, an I/O error, no descriptors left). Null when it opened.
    /// </summary>
    public static UnreadableFileException? OpenProblem => s_openProblem.Value;

    /// <summary>Leaves the store closed over a file that cannot be read now: no empty store is begun that a save would write over it.</summary>
    static void Refuse(UnreadableFileException e)
    {
        s_openProblem.Value = e;
        Util.LogError($"AccountDataManager: {e.Message}; the store stays closed and the file is left as it is.");
        dataFilePath.Value = null;
        nowUserId.Value = null;
    }

    /// <summary>
    /// The start's check of every record and per-room map of the file just read (<paramref name="loaded"/>, read from
    /// <paramref name="source"/>) against its backup (<paramref name="backup"/>; null when the backup itself was read).
    /// A record or map the file lacks (a damaged name reads as a missing entry) is put back from the backup. A damaged
    /// one (its reader refuses it, or it is not the JSON it looks like here or in the backup) is put back from the
    /// backup when the backup's copy reads, else salvaged by its reader, else dropped so that its reader starts it
    /// anew. Each is logged, its text and the file are kept beside the store. True when anything changed: the file is
    /// then written back at once, so that it is whole from then on and no file with an unreadable record becomes the backup.
    /// </summary>
    static bool RepairRecords(Dictionary<string, DataItem> loaded, Dictionary<string, DataItem>? backup, string source)
    {
        bool changed = false, copied = false;
        string? aside = null;
        string Kept()
        {
            if (!copied) aside = AtomicFile.CopyAside(source);
            copied = true;
            return AtomicFile.KeptText(aside, copy: true);
        }
        if (backup != null)
        {
            foreach (var item in backup.Values)
            {
                if (loaded.ContainsKey(item.key) || !IsStructuredText(item) || IsDamaged(item, null)) continue;
                loaded.Add(item.key, item);
                changed = true;
                Util.LogError($"AccountDataManager: '{source}' lacks '{item.key}', which its backup holds; restored from the backup and written back (the file is {Kept()}).");
            }
        }
        foreach (var item in loaded.Values.ToList())
        {
            if (!IsDamaged(item, backup)) continue;
            var text = (string)item.data!;
            changed = true;
            KeepAside(item.key, text);
            if (backup != null && backup.TryGetValue(item.key, out var copy) && copy.data is string { Length: > 0 } && !IsDamaged(copy, null))
            {
                loaded[item.key] = copy;
                Util.LogError($"AccountDataManager: '{item.key}' in '{source}' cannot be read; restored from the backup and written back (the file is {Kept()}).");
            }
            else if (s_salvages.Value.TryGetValue(item.key, out var salvage) && Salvaged(item.key, salvage, text) is { } salvaged)
            {
                item.data = salvaged;
                Util.LogError($"AccountDataManager: '{item.key}' in '{source}' does not read strictly and no better copy exists; written back as its reader reads it (the file is {Kept()}).");
            }
            else
            {
                loaded.Remove(item.key);
                Util.LogError($"AccountDataManager: '{item.key}' in '{source}' cannot be read and no readable copy exists; dropped, its reader starts it anew (the file is {Kept()}).");
            }
        }
        return changed;
    }

    static string? Salvaged(string key, Func<string, string?> salvage, string text)
    {
        try { return salvage(text) is { Length: > 0 } s && !IsDamaged(new DataItem { key = key, data = s }, null) ? s : null; }
        catch (Exception e) when (e is not OutOfMemoryException) { return null; }
    }

    /// <summary>
    /// Whether a text entry cannot be read: its reader's check refuses it, or it is not the JSON it looks like, or that
    /// the other copy of the key (<paramref name="other"/>, when given) looks like: a damaged first character must not
    /// make a record pass for plain text.
    /// </summary>
    static bool IsDamaged(DataItem item, Dictionary<string, DataItem>? other) =>
        IsDamaged(item, other != null && other.TryGetValue(item.key, out var copy) && copy.data is string { Length: > 0 } c && c[0] is '{' or '[');

    static bool IsDamaged(DataItem item, bool mustBeJson)
    {
        if (item.data is not string text || text.Length == 0) return false;
        if (s_textChecks.Value.TryGetValue(item.key, out var check))
        {
            try { return !check(text); }
            catch (Exception e) when (e is not OutOfMemoryException) { return true; }
        }
        return (mustBeJson || text[0] is '{' or '[') && !IsJson(text);
    }

    /// <summary>A record or map: a text its reader knows, or one that looks like JSON.</summary>
    static bool IsStructuredText(DataItem item) =>
        TextOf(item.data) is { Length: > 0 } text && (text[0] is '{' or '[' || s_textChecks.Value.ContainsKey(item.key));

    /// <summary>A record or map the store holds must be in every file that becomes the backup.</summary>
    static void MarkRequired(DataItem item)
    {
        // A live text is a map: known without making its text, so a change of it costs nothing.
        if (!item.isAble) s_required.Value.TryRemove(item.key, out _); // not written: no file holds it
        if (!item.isAble || s_required.Value.ContainsKey(item.key)) return;
        if (item.data is ILiveText || IsStructuredText(item)) s_required.Value.TryAdd(item.key, 0);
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
        TryGet(key, out var item) ? TextOf(item.data) ?? (item.type == SerializeDataType.String ? "" : null) : defaultValue;

    static string? TextOf(object? data) => data as string ?? (data as ILiveText)?.Text;

    /// <summary>Stores a text that is made from <paramref name="source"/> when the key is read or the file written.</summary>
    internal static void SetLiveText(string key, ILiveText source, bool isSave = true) =>
        Set(key, SerializeDataType.String, source, true, isSave);

    /// <summary>Stores a byte array; null is kept in memory but not written.</summary>
    public static void SetBytes(string key, byte[]? value, bool isSave = true) =>
        Set(key, SerializeDataType.Bytes, value, value != null, isSave);

    public static byte[]? GetBytes(string key, byte[]? defaultValue = null) =>
        TryGet(key, out var item) ? item.data as byte[] : defaultValue;

    public static bool HasKey(string key) => dataCache.Value != null && key != null && dataCache.Value.ContainsKey(key);

    /// <summary>True when the key is missing or older than <paramref name="outTime"/> seconds since its first insert.</summary>
    public static bool CheckIsOutTime(string key, double outTime, bool isOutTimeDelete = false, bool isSave = false)
    {
        if (dataCache.Value == null || string.IsNullOrEmpty(key) || !dataCache.Value.TryGetValue(key, out var item)) return true;
        double age = Clock.Now.Ticks - item.addTime;
        if (age <= outTime * 10_000_000) return false;
        if (isOutTimeDelete)
        {
            dataCache.Value.Remove(key);
            s_required.Value.TryRemove(key, out _);
            if (isSave) SaveData();
        }
        return true;
    }

    public static void DeleteKey(string key, bool isSave = true)
    {
        if (dataCache.Value == null || dataCache.Value.Count == 0 || string.IsNullOrEmpty(key)) return;
        if (!dataCache.Value.Remove(key)) return;
        s_required.Value.TryRemove(key, out _);
        if (isSave) SaveData();
    }

    /// <summary>Empties the store, deletes its file and backup, and opens it again empty.</summary>
    public static void DeleteAll()
    {
        if (dataCache.Value != null)
        {
            if (dataCache.Value.Count == 0) return;
            var user = nowUserId.Value!;
            dataCache.Value.Clear();
            DeleteFiles();
            dataCache.Value = null;
            fileDirty.Value = false;
            Init(user);
            return;
        }
        DeleteFiles();
    }

    static void DeleteFiles()
    {
        if (dataFilePath.Value == null) return;
        SaveWriter.Flush(dataFilePath.Value);
        if (File.Exists(dataFilePath.Value)) File.Delete(dataFilePath.Value);
        if (File.Exists(dataFilePath.Value + AtomicFile.BackupSuffix)) File.Delete(dataFilePath.Value + AtomicFile.BackupSuffix);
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
        if (dataCache.Value == null) return;
        if (isSaveData) SaveAllNow();
        dataCache.Value = null;
        fileDirty.Value = false;
        Application.Quitting -= OnQuitting;
        SaveStatus.RaiseChanged();
    }

    static bool TryGet(string key, out DataItem item)
    {
        item = null!;
        return dataCache.Value != null && key != null && dataCache.Value.TryGetValue(key, out item!);
    }

    static void Set(string key, SerializeDataType type, object? value, bool? able, bool isSave)
    {
        if (string.IsNullOrEmpty(key)) return;
        if (dataCache.Value == null)
        {
            Util.LogException("AccountDataManager not init");
            return;
        }
        if (!FitsFile(key, type, value)) return;
        if (dataCache.Value.TryGetValue(key, out var item))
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
            dataCache.Value.Add(key, item);
        }
        if (able.HasValue) item.isAble = able.Value;
        MarkRequired(item);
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
        if (dataCache.Value == null) return;
        bool was = fileDirty.Value;
        fileDirty.Value = true;
        // A change that joins a call still pending (after a write it no longer had to make) waits anew.
        if (!JoinFrameCall(dataCache.Value, writeDiskRate, s_writeIfDirty, WriteDelaySeconds) && !was) SaveStatus.RaiseChanged();
    }

    /// <summary>
    /// Whether changes of the open store, of a record or of a per-room map wait to be handed to the writer (the
    /// file's write is requested some frames after a change, a record's on the next frame). Allocates nothing.
    /// </summary>
    public static bool ChangesWaiting
    {
        get
        {
            var cache = dataCache.Value;
            if (cache != null && fileDirty.Value) return true;
            // A pending call of the file's own that finds nothing to write hands nothing off.
            foreach (var list in s_pending.Value.Values)
                foreach (var job in list)
                    if (!ReferenceEquals(job.Identity, cache)) return true;
            return false;
        }
    }

    static void WriteFileIfDirty()
    {
        if (fileDirty.Value) WriteFileNow();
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
        if (dataCache.Value != null)
        {
            TakePendingFile();
            if (fileDirty.Value) WriteFileNow();
        }
        SaveStatus.RaiseChanged();
    }

    /// <summary>
    /// Queues the atomic replacement of the file on the background writer, which builds it from the store as it
    /// stands when the write's turn comes; the file it replaces becomes the backup only when every record in it is
    /// readable (<see cref="IsWholeFile"/>). False when the store is closed. The outcome comes back on the main
    /// thread (<see cref="WriteDone"/>).
    /// </summary>
    public static bool WriteFileNow()
    {
        if (dataCache.Value == null || dataFilePath.Value == null) return false;
        fileDirty.Value = false;
        if (s_fileJob.Value is null || !ReferenceEquals(s_fileJob.Value.Cache, dataCache.Value) || s_fileJob.Value.Path != dataFilePath.Value)
            s_fileJob.Value = new FileJob(dataFilePath.Value, dataCache.Value);
        s_fileJob.Value.Take();
        SaveWriter.Enqueue(s_fileJob.Value);
        return true;
    }

    private static readonly HostLocal<Action<SaveResult>?> s_writeFailed = new();
    /// <summary>Raised on the main thread when a write of the store's file failed.</summary>
    public static event Action<SaveResult>? WriteFailed { add => s_writeFailed.Value += value; remove => s_writeFailed.Value -= value; }

    static void OnWritten(SaveResult result)
    {
        WriteDone(result.Path, result.Error?.Message);
        if (!result.Ok) s_writeFailed.Value?.Invoke(result);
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
        if (path == dataFilePath.Value) fileDirty.Value = true;
        if (!wasFailing) Util.LogError($"AccountDataManager: could not write '{path}': {error}");
        SaveStatus.Report(path, error);
        ScheduleRetry();
    }

    static void ScheduleRetry()
    {
        if (retryPending.Value) return;
        retryPending.Value = true;
        SchudleManger.Instance.Schudle(() =>
        {
            retryPending.Value = false;
            if (fileDirty.Value && dataCache.Value != null) WriteFileNow();
        }, RetrySeconds);
    }

    /// <summary>
    /// Registers how the text under <paramref name="key"/> is read (a record, a per-room map): a file whose text for
    /// the key fails the check never becomes the backup. Keys without a check whose text looks like JSON must be JSON.
    /// </summary>
    public static void RegisterTextCheck(string key, Func<string, bool> isReadable) => RegisterTextCheck(key, isReadable, null, replace: true);

    /// <summary>
    /// As <see cref="RegisterTextCheck(string, Func{string, bool})"/>, with the reader's <paramref name="salvage"/> of a
    /// text it refuses (the text it would use, or null); <paramref name="replace"/> false keeps a check already registered.
    /// </summary>
    internal static void RegisterTextCheck(string key, Func<string, bool> isReadable, Func<string, string?>? salvage, bool replace)
    {
        if (string.IsNullOrEmpty(key) || isReadable == null) return;
        if (replace) s_textChecks.Value[key] = isReadable;
        else s_textChecks.Value.TryAdd(key, isReadable);
        if (salvage != null) s_salvages.Value[key] = salvage;
    }

    /// <summary>
    /// Whether a store file reads, holds every record and map of the open store, and every text in it that a reader
    /// knows (or that looks like JSON) reads too.
    /// </summary>
    internal static bool IsWholeFile(byte[] bytes)
    {
        Dictionary<string, DataItem> map;
        try { map = ReadStore(bytes); }
        catch (InvalidDataException) { return false; }
        foreach (var key in s_required.Value.Keys)
            if (!map.ContainsKey(key)) return false;
        // A record or map the store holds is JSON in every whole file.
        foreach (var item in map.Values)
            if (IsDamaged(item, s_required.Value.ContainsKey(item.key))) return false;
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
        if (dataCache.Value == null) return;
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
            WriteItem(buf, item.key, item.type, item.data is ILiveText live ? live.Text : item.data, item.addTime);
        return buf.ToBytes();
    }

    static void WriteItem(ByteBuffer buf, string key, SerializeDataType type, object? data, long addTime)
    {
        buf.WriteString(key);
        buf.WriteByte((byte)type);
        SerializeDataTools.WriteDataByType(buf, type, data);
        buf.WriteLong(addTime);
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
        if (dataFilePath.Value == null) return null;
        var backup = dataFilePath.Value + AtomicFile.BackupSuffix;
        try
        {
            if (!File.Exists(backup)) return null;
            var map = ReadStore(AtomicFile.ReadAllBytesBounded(backup, MaxFileBytes));
            return map.TryGetValue(key, out var item) ? item.data as string : null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Util.LogError($"AccountDataManager: the backup '{backup}' cannot be read for '{key}': {e.Message}");
            return null;
        }
    }

    /// <summary>Keeps an unreadable value of <paramref name="key"/> in a file beside the store (never deleted by the store).</summary>
    internal static void KeepAside(string key, string text)
    {
        if (dataFilePath.Value == null) return;
        var safeKey = new string(key.Select(c => char.IsAsciiLetterOrDigit(c) || c == '_' ? c : '_').ToArray());
        var stamp = Clock.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
        var path = $"{dataFilePath.Value}.{safeKey}.corrupt-{stamp}";
        for (int i = 1; File.Exists(path); i++) path = $"{dataFilePath.Value}.{safeKey}.corrupt-{stamp}-{i}";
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

    /// <summary>Longest real-clock wait of a joined call (a record's or map's store), whatever the frame rate.</summary>
    internal const float JoinSeconds = 0.1f;

    struct PendingJob
    {
        public object Identity;
        public Action Run;
    }

    private static readonly HostLocal<Dictionary<int, List<PendingJob>>> s_pending = new(() => new());
    private static readonly HostLocal<Stack<List<PendingJob>>> s_freeLists = new(() => new());

    /// <summary>
    /// Runs <paramref name="run"/> once, <paramref name="waitFrames"/> + 1 scheduler passes from now (or, when
    /// <paramref name="withinSeconds"/> is more than 0, that many seconds of real time at the latest), keyed by the identity of
    /// <paramref name="identity"/>: further requests for the same object while it is pending join it. Pending calls are
    /// also kept here so that <see cref="SaveAllNow"/> can run them at once. True when no call for the object was
    /// pending (<see cref="SaveStatus.Changed"/> is raised: a change waits).
    /// </summary>
    internal static bool JoinFrameCall(object identity, int waitFrames, Action run, float withinSeconds = JoinSeconds)
    {
        int key = RuntimeHelpers.GetHashCode(identity);
        if (!s_pending.Value.TryGetValue(key, out var list))
        {
            list = s_freeLists.Value.Count > 0 ? s_freeLists.Value.Pop() : new List<PendingJob>();
            s_pending.Value[key] = list;
        }
        bool added = IndexOf(list, identity) < 0;
        if (added) list.Add(new PendingJob { Identity = identity, Run = run });
        SchudleManger.Instance.NextFrameCallOnce(key, Math.Max(waitFrames, 0), withinSeconds, s_runPending);
        if (added) SaveStatus.RaiseChanged();
        return added;
    }

    static int IndexOf(List<PendingJob> list, object identity)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].Identity, identity)) return i;
        return -1;
    }

    /// <summary>Whether a joined call for this object is waiting.</summary>
    internal static bool IsPending(object identity) =>
        s_pending.Value.TryGetValue(RuntimeHelpers.GetHashCode(identity), out var list) && IndexOf(list, identity) >= 0;

    static void RunPending(int key)
    {
        if (!s_pending.Value.Remove(key, out var list)) return;
        // Objects that share an identity hash share the scheduler's key: run them all.
        foreach (var job in list) RunSafe(job.Run);
        list.Clear();
        s_freeLists.Value.Push(list);
        // What was handed off is queued now (or there was nothing left to write).
        SaveStatus.RaiseChanged();
    }

    static List<Action> TakePending(bool excludeFile)
    {
        var jobs = new List<Action>();
        foreach (var key in s_pending.Value.Keys.ToList())
        {
            var list = s_pending.Value[key];
            for (int i = 0; i < list.Count; i++)
            {
                if (excludeFile && ReferenceEquals(list[i].Identity, dataCache.Value)) continue;
                jobs.Add(list[i].Run);
                list.RemoveAt(i--);
            }
            if (list.Count == 0) s_pending.Value.Remove(key);
        }
        return jobs;
    }

    static void TakePendingFile()
    {
        if (dataCache.Value == null) return;
        int key = RuntimeHelpers.GetHashCode(dataCache.Value);
        if (s_pending.Value.TryGetValue(key, out var list))
        {
            for (int i; (i = IndexOf(list, dataCache.Value)) >= 0;) list.RemoveAt(i);
            if (list.Count == 0) s_pending.Value.Remove(key);
        }
    }

    static void RunSafe(Action run)
    {
        try { run(); }
        catch (Exception e) { Util.LogWarning(EngineLog.Describe(e)); }
    }

}
