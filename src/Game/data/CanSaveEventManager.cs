using BingoHall.Game.Foundation;

namespace BingoHall.Game.Data;

/// <summary>One queued event: an id, a type and a text.</summary>
public sealed class CanSaveEventItem
{
    public int id;
    public string type = "";
    public string data = "";

    public CanSaveEventItem() { }

    public CanSaveEventItem(int id, string type, string data)
    {
        this.id = id;
        this.type = type;
        this.data = data;
    }

    /// <summary>Reads one event: int32 id, then type and data as 16-bit byte count and UTF-8.</summary>
    public CanSaveEventItem(ByteBuffer buffer)
    {
        id = buffer.ReadInt();
        type = buffer.ReadString();
        data = buffer.ReadString();
    }

    public void SaveData(ByteBuffer buffer)
    {
        buffer.WriteInt(id);
        buffer.WriteString(type);
        buffer.WriteString(data);
    }
}

/// <summary>
/// A small queue of typed text events that survives restarts: stored as one byte-array entry of the account store
/// ("CanSaveEventManager_DataKey": int32 last id, int32 count, then the events). Loaded once, when the component is
/// made; written on every change made with <c>isSave</c>.
/// </summary>
public sealed class CanSaveEventManager : SingleObject<CanSaveEventManager>
{
    public const string SaveDataKey = "CanSaveEventManager_DataKey";

    readonly string _saveDatakey = SaveDataKey;
    int _nowEventId;
    List<CanSaveEventItem> _saveEventList = new();

    /// <summary>Id of the last event made.</summary>
    public int NowEventId => _nowEventId;

    /// <summary>The queue in order of arrival (read only).</summary>
    public IReadOnlyList<CanSaveEventItem> Events => _saveEventList;

    protected override void Awake() => ReadData();

    void ReadData()
    {
        _saveEventList = new List<CanSaveEventItem>();
        _nowEventId = 0;
        var bytes = AccountDataManager.GetBytes(_saveDatakey);
        if (bytes == null || bytes.Length == 0) return;
        try
        {
            (_nowEventId, _saveEventList) = Parse(bytes);
        }
        catch (Exception e) when (e is EndOfStreamException or ArgumentOutOfRangeException or InvalidDataException)
        {
            // Keep the damaged queue beside the store and start empty; the next write replaces the entry.
            AccountDataManager.KeepAside(_saveDatakey, Convert.ToHexString(bytes));
            Util.LogError($"CanSaveEventManager: the saved event queue is unreadable ({e.Message}); starting with an empty queue.");
            _saveEventList = new List<CanSaveEventItem>();
            _nowEventId = 0;
        }
    }

    /// <summary>Decodes the stored form; any damage (short data, bad counts, trailing bytes) throws.</summary>
    internal static (int lastId, List<CanSaveEventItem> events) Parse(byte[] bytes)
    {
        var buffer = new ByteBuffer(bytes);
        int lastId = buffer.ReadInt();
        int count = buffer.ReadInt();
        // Each event takes at least 8 bytes (id and two empty texts).
        if (count < 0 || count > (bytes.Length - 8) / 8)
            throw new InvalidDataException($"event count {count} does not fit {bytes.Length} bytes");
        var list = new List<CanSaveEventItem>(count);
        for (int i = 0; i < count; i++) list.Add(new CanSaveEventItem(buffer));
        if (buffer.readPos != bytes.Length)
            throw new InvalidDataException($"{bytes.Length - buffer.readPos} bytes after the last event");
        return (lastId, list);
    }

    internal static byte[] Build(int lastId, IReadOnlyList<CanSaveEventItem> events)
    {
        var buffer = new ByteBuffer();
        buffer.WriteInt(lastId);
        buffer.WriteInt(events.Count);
        foreach (var e in events) e.SaveData(buffer);
        return buffer.ToBytes();
    }

    void WriteData() => AccountDataManager.SetBytes(_saveDatakey, Build(_nowEventId, _saveEventList), true);

    static bool Fits(string text) => System.Text.Encoding.UTF8.GetByteCount(text) <= ByteBuffer.MaxStringBytes;

    /// <summary>Appends an event with the next id. A type or text longer than a stored text can hold is refused and logged.</summary>
    public void AddEvent(string type, string data = "", bool isSave = true)
    {
        type ??= "";
        data ??= "";
        if (!Fits(type) || !Fits(data))
        {
            Util.LogError($"CanSaveEventManager: refused an event of type '{(type.Length > 64 ? type[..64] + "…" : type)}': more than {ByteBuffer.MaxStringBytes} UTF-8 bytes.");
            return;
        }
        _nowEventId += 1;
        _saveEventList.Add(new CanSaveEventItem(_nowEventId, type, data));
        if (isSave) WriteData();
    }

    /// <summary>Removes every event with that id.</summary>
    public void RemoveEvent(int id, bool isSave = true)
    {
        if (_saveEventList.RemoveAll(e => e.id == id) > 0 && isSave) WriteData();
    }

    /// <summary>Removes every event of that type.</summary>
    public void RemoveEvents(string type, bool isSave = true)
    {
        if (_saveEventList.RemoveAll(e => e.type == type) > 0 && isSave) WriteData();
    }

    /// <summary>The first event of that type, or null; when found and <paramref name="isRemove"/>, it is removed by its id.</summary>
    public CanSaveEventItem? GetEvent(string type, bool isRemove = true, bool isSave = true)
    {
        var found = _saveEventList.Find(e => e.type == type);
        if (found != null && isRemove) RemoveEvent(found.id, isSave);
        return found;
    }

    /// <summary>The events of that type in queue order; when there are any and <paramref name="isRemove"/>, all of them are removed.</summary>
    public List<CanSaveEventItem> GetEvents(string type, bool isRemove = true, bool isSave = true)
    {
        var found = _saveEventList.FindAll(e => e.type == type);
        if (found.Count > 0 && isRemove) RemoveEvents(type, isSave);
        return found;
    }

    public bool CheckHaveEvent(string type) => _saveEventList.Exists(e => e.type == type);
}
