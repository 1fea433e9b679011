using BingoHall.Engine.Platform;
using System.Text.Json;
using BingoHall.Game.ClientServerLib;
using BingoHall.Game.Foundation;

namespace BingoHall.Game.Data;

/// <summary>A player record kept as JSON in the account store.</summary>
public interface IPlayerDataBase
{
    /// <summary>Loads the shared instance from the store and completes it.</summary>
    void init();

    /// <summary>Schedules the save of the shared instance under the record's key.</summary>
    void save();
}

/// <summary>
/// One shared instance of a record type: <see cref="r"/> reads it (loading it on first use), <see cref="w"/> also
/// schedules its save. A save stores the record on the next frame; requests until then join it.
/// </summary>
public abstract class PlayerDataBase<T> : IPlayerDataBase where T : PlayerDataBase<T>, new()
{
    private static readonly HostLocal<T?> s_i = new();
    protected static T? _i { get => s_i.Value; set => s_i.Value = value; }

    /// <summary>The shared record; made and loaded on first use.</summary>
    public static T r
    {
        get
        {
            if (_i == null)
            {
                _i = new T();
                _i.init();
            }
            return _i;
        }
    }

    /// <summary>The shared record, with its save scheduled.</summary>
    public static T w
    {
        get
        {
            r.save();
            return _i!;
        }
    }

    public abstract void init();

    public abstract void save();

    /// <summary>
    /// The record stored under <paramref name="key"/>, or the current instance when nothing is stored. A text that cannot
    /// be read, or that names a member the record does not have (a damaged name would otherwise reset that member), is
    /// tried from the store's backup file, and a copy found there is written back at once. Without a good backup a text
    /// that still reads is used as it is; one that does not is kept in a file beside the store and the current (new)
    /// record is used.
    /// </summary>
    protected static T Init(string key)
    {
        AccountDataManager.RegisterTextCheck(key, static t => TryParse(t, strict: true, out _));
        var text = AccountDataManager.GetString(key, "");
        if (string.IsNullOrEmpty(text)) return _i!;
        if (TryParse(text, strict: true, out var record)) return record;

        bool readable = TryParse(text, strict: false, out var asItIs);
        Util.LogError($"PlayerDataBase: the record '{key}' {(readable ? "names members it does not have" : "cannot be read")}; trying the backup.");
        var backupText = AccountDataManager.ReadBackupString(key);
        if (!string.IsNullOrEmpty(backupText) && TryParse(backupText, strict: true, out record))
        {
            AccountDataManager.KeepAside(key, text);
            // Written back at once: the file on disk must not keep the damaged copy as its only one.
            AccountDataManager.RestoreFromBackup(key, backupText);
            return record;
        }
        if (readable)
        {
            Util.LogWarning($"PlayerDataBase: no better copy of '{key}'; its unknown members are dropped.");
            return asItIs;
        }
        AccountDataManager.KeepAside(key, text);
        Util.LogError($"PlayerDataBase: no readable copy of '{key}'; starting a new record.");
        return _i!;
    }

    static readonly System.Text.Json.JsonSerializerOptions StrictOptions = new(JsonHelper.Options)
    {
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads a record; <paramref name="strict"/> also refuses names of members the record does not have.</summary>
    static bool TryParse(string text, bool strict, out T record)
    {
        try
        {
            if (string.IsNullOrWhiteSpace(text)) { record = null!; return false; }
            record = (strict ? JsonSerializer.Deserialize<T>(text, StrictOptions) : JsonHelper.FromJson<T>(text))!;
            if (strict && record is System.Runtime.Serialization.IDeserializationCallback cb) cb.OnDeserialization(null);
            return record != null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            record = null!;
            return false;
        }
    }

    /// <summary>Schedules the save of the shared instance under <paramref name="key"/>; nothing when there is none.</summary>
    protected static void Save(string key)
    {
        AccountDataManager.RegisterTextCheck(key, s_textCheck);
        var inst = _i;
        if (inst == null) return;
        if (inst._store == null || inst._storeKey != key)
        {
            inst._storeKey = key;
            inst._store = inst.MakeStore(key);
        }
        AccountDataManager.JoinFrameCall(inst, 0, inst._store);
    }

    static readonly Func<string, bool> s_textCheck = static t => TryParse(t, strict: true, out _);

    // A text that reads but names members the record does not have is used without them.
    static readonly Func<string, string?> s_salvage = static t => TryParse(t, strict: false, out var record) ? JsonHelper.NewToJson(record) : null;

    /// <summary>Tells the store how the record under <paramref name="key"/> reads, before anything reads it (the store's start checks it).</summary>
    internal static void RegisterText(string key) => AccountDataManager.RegisterTextCheck(key, s_textCheck, s_salvage, replace: true);

    // The instance's store, made once: a save request makes no garbage.
    Action? _store;
    string? _storeKey;

    Action MakeStore(string key)
    {
        var inst = (T)this;
        if (!KeptAsCopies) return () => AccountDataManager.SetString(key, JsonHelper.NewToJson(inst), true);
        var text = new RecordText();
        return () =>
        {
            inst.CopyTo(text.Stored);
            AccountDataManager.SetLiveText(key, text, true);
        };
    }

    /// <summary>
    /// Whether the record is stored as copies of itself (<see cref="CopyTo"/>) whose JSON is made only when the store's
    /// text is read or its file written, on the writer: a save then costs the frame no garbage. Otherwise a save makes
    /// the record's JSON at once.
    /// </summary>
    protected virtual bool KeptAsCopies => false;

    /// <summary>Copies every stored member into <paramref name="to"/>, reusing its lists (records that are <see cref="KeptAsCopies"/>).</summary>
    protected internal virtual void CopyTo(T to) => throw new NotSupportedException();

    /// <summary>A record's text in the store: its members as the last save stored them, and as kept for the file's next write.</summary>
    sealed class RecordText : AccountDataManager.ILiveText
    {
        public readonly T Stored = new(), Taken = new();

        public string Text => JsonHelper.NewToJson(Stored);

        public void Take() => Stored.CopyTo(Taken);

        public string TakenText => JsonHelper.NewToJson(Taken);
    }

    /// <summary>Schedules the save of the shared instance, when there is one.</summary>
    public static void Save() => _i?.save();

    /// <summary>Saves and forgets the shared instance; the next access loads it again.</summary>
    public static void Clearn()
    {
        if (_i == null) return;
        _i.save();
        _i = null;
    }

}
