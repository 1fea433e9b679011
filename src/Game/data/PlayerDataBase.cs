using System.Text.Json;

namespace BingoHall.Game;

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
/// schedules its save. A save stores the record's JSON on the next frame; requests until then join it.
/// </summary>
public abstract class PlayerDataBase<T> : IPlayerDataBase where T : PlayerDataBase<T>, new()
{
    protected static T? _i;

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
    /// be read is tried from the store's backup file; when that fails too, the text is kept in a file beside the store
    /// and the current (new) record is used.
    /// </summary>
    protected static T Init(string key)
    {
        AccountDataManager.RegisterTextCheck(key, static t => TryParse(t, out _));
        var text = AccountDataManager.GetString(key, "");
        if (string.IsNullOrEmpty(text)) return _i!;
        if (TryParse(text, out var record)) return record;

        Util.LogError($"PlayerDataBase: the record '{key}' cannot be read; trying the backup.");
        var backupText = AccountDataManager.ReadBackupString(key);
        if (!string.IsNullOrEmpty(backupText) && TryParse(backupText, out record))
        {
            AccountDataManager.KeepAside(key, text);
            // Written back at once: the file on disk must not keep the damaged copy as its only one.
            AccountDataManager.RestoreFromBackup(key, backupText);
            return record;
        }
        AccountDataManager.KeepAside(key, text);
        Util.LogError($"PlayerDataBase: no readable copy of '{key}'; starting a new record.");
        return _i!;
    }

    static bool TryParse(string text, out T record)
    {
        try
        {
            record = JsonHelper.FromJson<T>(text)!;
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
        AccountDataManager.RegisterTextCheck(key, static t => TryParse(t, out _));
        var inst = _i;
        if (inst == null) return;
        AccountDataManager.JoinFrameCall(inst, 0, () => AccountDataManager.SetString(key, JsonHelper.NewToJson(inst), true));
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

    /// <summary>Forgets the shared instance without saving (tests: a new process).</summary>
    internal static void ResetForTests() => _i = null;
}
