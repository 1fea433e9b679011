using System.Globalization;
using System.Reflection;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;

namespace BingoHall.Game.Data;

/// <summary>A record of the record database: it writes and reads its own fields through a byte buffer.</summary>
public interface IGameDataBase
{
    void ReadLine(ByteBuffer buffer);
    void WriteLine(ByteBuffer buffer);
}

/// <summary>A ready record base: an index (not written here) and a time stamp, stored as the decimal text of its ticks.</summary>
public class RecordBase : IGameDataBase
{
    public int index;
    public DateTime time = Clock.Now;

    public virtual void ReadLine(ByteBuffer buffer)
    {
        var text = buffer.ReadString();
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks) || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            throw new InvalidDataException($"record time '{text}' is not a tick count");
        time = new DateTime(ticks, DateTimeKind.Local);
    }

    public virtual void WriteLine(ByteBuffer buffer) => buffer.WriteString(time.Ticks.ToString(CultureInfo.InvariantCulture));

    /// <summary>Removes from the list every record stamped more than <paramref name="aleryDay"/> days before now, and saves.</summary>
    public static void DeleteData<T>(string databaseName, int aleryDay) where T : RecordBase, new()
    {
        var now = Clock.Now;
        GameDataBaseManger.Instance.DeleteData<T>(databaseName, r => now - r.time > TimeSpan.FromDays(aleryDay));
    }
}

/// <summary>
/// Per-user lists of records, one file per list under "DataBase/{user}/", named list name + type text + type index.
/// A file is an optional header (the record type's public static "WriteHead(ByteBuffer)") followed by the records
/// back to back. Lists are cached once read. Files are replaced atomically; a damaged file is moved aside,
/// reported, and its backup tried; one that cannot be read now is left as it is and its read fails.
/// </summary>
public sealed class GameDataBaseManger : SingleObject<GameDataBaseManger>
{
    public string nowUserId = "guest";
    public bool isInited;
    readonly Dictionary<string, object> _allDataBaseCahe = new(StringComparer.Ordinal);
    readonly string readHead = "ReadHead";
    readonly string writeHead = "WriteHead";

    /// <summary>The folder of all users' databases.</summary>
    public static string dataBaseDir => AppConst.DataDir + "DataBase/";

    /// <summary>The open user's folder.</summary>
    public string dataBaseFileDir => dataBaseDir + nowUserId + "/";

    /// <summary>The file of a list of any user.</summary>
    public static string GetDataBaseFilePath(string userID, string databaeName, string type = "", int typeIndex = 1) =>
        dataBaseDir + userID + "/" + databaeName + type + typeIndex.ToString(CultureInfo.InvariantCulture);

    // User ids and list names become file names; they must stay inside the database folder.
    internal static bool IsFileName(string? name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".." && name.IndexOfAny(['/', '\\', ':', '\0']) < 0
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    string? PathOf(string databaeName, string type, int typeIndex)
    {
        var file = databaeName + (type ?? "") + typeIndex.ToString(CultureInfo.InvariantCulture);
        if (IsFileName(file) && IsFileName(databaeName)) return dataBaseFileDir + file;
        Util.LogError($"GameDataBaseManger: refused the list name '{databaeName}{type}'.");
        return null;
    }

    /// <summary>Opens the database of <paramref name="userID"/>; nothing when one is open.</summary>
    public void Init(string userID = "guest")
    {
        if (isInited) return;
        if (!IsFileName(userID))
        {
            Util.LogError($"GameDataBaseManger: refused the user id '{userID}'.");
            return;
        }
        nowUserId = userID;
        Directory.CreateDirectory(dataBaseFileDir);
        isInited = true;
    }

    /// <summary>Deletes every user's files, then creates the open user's folder again; cached lists stay.</summary>
    public void Clearn()
    {
        SaveWriter.Flush();
        if (Directory.Exists(dataBaseDir)) Directory.Delete(dataBaseDir, recursive: true);
        Directory.CreateDirectory(dataBaseFileDir);
    }

    /// <summary>When open: forgets the cached list and deletes its file (and the file's backup).</summary>
    public void CleranDB(string databaeName, string type = "", int typeIndex = 1)
    {
        if (!isInited) return;
        var path = PathOf(databaeName, type, typeIndex);
        if (path == null) return;
        _allDataBaseCahe.Remove(path);
        SaveWriter.Flush(path);
        File.Delete(path);
        File.Delete(path + AtomicFile.BackupSuffix);
    }

    /// <summary>Forgets the cached list only.</summary>
    public void ClearnCache(string databaeName, string type = "", int typeIndex = 1)
    {
        var path = PathOf(databaeName, type, typeIndex);
        if (path != null) _allDataBaseCahe.Remove(path);
    }

    /// <summary>
    /// The list, or null when closed, missing, empty, unreadable or cached with another record type. A file that is
    /// there but cannot be read now (another user's file, an I/O error) fails the read, which is told as a failed read
    /// (the log, <see cref="SaveStatus.ReportRead"/>), is left as it is and nothing is cached, so no later save writes
    /// over it; the next read of the file that works ends the failing run.
    /// </summary>
    public List<T>? ReadData<T>(string databaeName, string type = "", int typeIndex = 1) where T : IGameDataBase, new() =>
        ReadList<T>(databaeName, type, typeIndex, out _);

    List<T>? ReadList<T>(string databaeName, string type, int typeIndex, out bool unreadable) where T : IGameDataBase, new()
    {
        unreadable = false;
        if (!isInited) return null;
        var path = PathOf(databaeName, type, typeIndex);
        if (path == null) return null;
        if (_allDataBaseCahe.TryGetValue(path, out var cached)) return cached as List<T>;
        SaveWriter.Flush(path);
        if (!File.Exists(path) || new FileInfo(path).Length == 0) return null;

        var problems = new List<string>();
        bool read;
        List<T>? list;
        try { read = AtomicFile.TryRead(path, ParseList<T>, out list, problems); }
        catch (UnreadableFileException e)
        {
            foreach (var p in problems) Util.LogError("GameDataBaseManger: " + p);
            if (!SaveStatus.IsFailing(path)) Util.LogError($"GameDataBaseManger: could not read '{path}': {e.Reason}; it is left as it is.");
            SaveStatus.ReportRead(path, e.Message);
            unreadable = true;
            return null;
        }
        // The file reads again (whatever its content): a failed read of it no longer holds.
        if (SaveStatus.ReportRead(path, null)) Util.LogWarning($"GameDataBaseManger: '{path}' can be read again.");
        if (!read || list == null)
        {
            foreach (var p in problems) Util.LogError("GameDataBaseManger: " + p);
            return null;
        }
        _allDataBaseCahe[path] = list;
        if (problems.Count > 0)
        {
            // The file was unreadable and its backup served: put a whole file back in place.
            foreach (var p in problems) Util.LogError("GameDataBaseManger: " + p);
            WriteFile(path, list);
        }
        return list;
    }

    /// <summary>A new list of the records for which <paramref name="func"/> holds; the whole list (or null) when func is null or the list is empty.</summary>
    public List<T>? ReadData<T>(string databaeName, Predicate<T>? func, string type = "", int typeIndex = 1) where T : IGameDataBase, new()
    {
        var list = ReadData<T>(databaeName, type, typeIndex);
        if (func == null || list == null || list.Count == 0) return list;
        return list.FindAll(func);
    }

    /// <summary>Rewrites the list's file from <paramref name="dataBase"/>, or from the cached list. A list passed in is not cached.</summary>
    public void SaveData<T>(string databaeName, List<T>? dataBase = null, string type = "", int typeIndex = 1) where T : IGameDataBase, new()
    {
        if (!isInited) return;
        var path = PathOf(databaeName, type, typeIndex);
        if (path == null) return;
        var list = dataBase ?? (_allDataBaseCahe.TryGetValue(path, out var cached) ? cached as List<T> : null);
        if (list == null) return;
        WriteFile(path, list);
    }

    /// <summary>
    /// Adds a record; with <paramref name="isSave"/> only its bytes are added at the end of the file. A file that cannot
    /// be read now fails the step: the record is not added and the file is left as it is.
    /// </summary>
    public void InsertData<T>(string databaeName, T? line, bool isSave = true, string type = "", int typeIndex = 1) where T : IGameDataBase, new()
    {
        if (line == null || !isInited) return;
        var path = PathOf(databaeName, type, typeIndex);
        if (path == null) return;
        var list = ReadList<T>(databaeName, type, typeIndex, out bool unreadable);
        if (unreadable) return;
        if (list == null)
        {
            if (_allDataBaseCahe.ContainsKey(path))
            {
                Util.LogError($"GameDataBaseManger: list '{databaeName}{type}{typeIndex}' holds records of another type.");
                return;
            }
            list = new List<T>();
            _allDataBaseCahe[path] = list;
        }
        list.Add(line);
        if (!isSave) return;

        try
        {
            SaveWriter.Flush(path);
            var old = File.Exists(path) ? AtomicFile.ReadStored(path, AtomicFile.DefaultMaxReadBytes) : [];
            var buffer = new ByteBuffer();
            // A new file starts with the type's header, so that reading it back finds one.
            if (old.Length == 0) CallHead<T>(writeHead, buffer);
            line.WriteLine(buffer);
            var add = buffer.ToBytes();
            var all = new byte[old.Length + add.Length];
            old.CopyTo(all, 0);
            add.CopyTo(all, old.Length);
            SaveWriter.Enqueue(path, all, OnWritten);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidDataException)
        {
            Util.LogError($"GameDataBaseManger: could not add to '{path}': {e.Message}");
            SaveStatus.Report(path, e.Message);
        }
    }

    /// <summary>Removes every record for which <paramref name="needClearn"/> holds (all without it); with <paramref name="isSave"/> rewrites the file.</summary>
    public void DeleteData<T>(string databaeName, Predicate<T>? needClearn = null, bool isSave = true, string type = "", int typeIndex = 1) where T : IGameDataBase, new()
    {
        if (!isInited) return;
        var list = ReadData<T>(databaeName, type, typeIndex);
        if (list == null || list.Count == 0) return;
        if (needClearn == null) list.Clear();
        else list.RemoveAll(needClearn);
        if (isSave) SaveData<T>(databaeName, null, type, typeIndex);
    }

    /// <summary>Closes the database and forgets every cached list.</summary>
    public void Close()
    {
        isInited = false;
        _allDataBaseCahe.Clear();
    }

    void WriteFile<T>(string path, List<T> list) where T : IGameDataBase
    {
        try
        {
            var buffer = new ByteBuffer();
            CallHead<T>(writeHead, buffer);
            foreach (var r in list) r.WriteLine(buffer);
            Directory.CreateDirectory(dataBaseFileDir);
            SaveWriter.Enqueue(path, buffer.ToBytes(), OnWritten);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Util.LogError($"GameDataBaseManger: could not write '{path}': {e.Message}");
            SaveStatus.Report(path, e.Message);
        }
    }

    static void OnWritten(SaveResult result)
    {
        if (!result.Ok && !SaveStatus.IsFailing(result.Path)) Util.LogError($"GameDataBaseManger: could not write '{result.Path}': {result.Error!.Message}");
        SaveStatus.Report(result.Path, result.Error?.Message);
    }

    List<T> ParseList<T>(byte[] bytes) where T : IGameDataBase, new()
    {
        var buffer = new ByteBuffer(bytes);
        CallHead<T>(readHead, buffer);
        var list = new List<T>();
        while (buffer.readPos < buffer.dataLength)
        {
            int before = buffer.readPos;
            var item = new T();
            item.ReadLine(buffer);
            if (buffer.readPos == before) throw new InvalidDataException($"a {typeof(T).Name} record read no bytes");
            list.Add(item);
        }
        return list;
    }

    // The record type's optional public static header method; its failures are logged and reading or writing goes on.
    static void CallHead<T>(string name, ByteBuffer buffer)
    {
        var method = typeof(T).GetMethod(name, BindingFlags.Public | BindingFlags.Static, [typeof(ByteBuffer)]);
        if (method == null) return;
        try
        {
            method.Invoke(null, [buffer]);
        }
        catch (TargetInvocationException e)
        {
            Util.LogException(e.InnerException ?? e);
        }
    }
}
