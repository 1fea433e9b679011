using BingoHall.Game.Data;
using BingoHall.Engine.Platform;

namespace BingoHall.Game.Net;

/// <summary>The login's view of the player's records: the identity record, the game record and the account stores.</summary>
public sealed class PlayerRecordsLoginAccount : ILoginAccount
{
    public static readonly PlayerRecordsLoginAccount Instance = new();

    // Writes go to the record in memory; the login schedules the identity record's save where it means to.
    public string? UniqueId { get => PlayerData.r.UniqueId; set => PlayerData.r.UniqueId = value; }
    public string? GameId { get => PlayerData.r.GameId; set => PlayerData.r.GameId = value; }
    public string? Name { get => PlayerData.r.Name; set => PlayerData.r.Name = value; }
    public string? HeadPic { get => PlayerData.r.HeadPic; set => PlayerData.r.HeadPic = value; }
    public string? Email { get => PlayerData.r.Email; set => PlayerData.r.Email = value; }
    public int UserType { get => PlayerData.r.UserType; set => PlayerData.r.UserType = value; }

    public long Version => PlayerGD.r.Version;

    public object PlayerDataRecord => PlayerData.r;

    public object PlayerGDRecord => PlayerGD.r;

    /// <summary>Both stores keep the user they were first opened for, so after start-up this changes nothing.</summary>
    public void OpenStores(string uniqueId)
    {
        AccountDataManager.Init(uniqueId);
        GameDataBaseManger.Instance.Init(uniqueId);
    }

    public void SavePlayerData() => PlayerData.Save();
}

/// <summary>The login record and the guest id in the platform's stored settings.</summary>
public sealed class StoredSettingsLoginStore : INetSettingsStore
{
    public static readonly StoredSettingsLoginStore Instance = new();

    public string GetString(string key) => StoredSettings.GetString(key, "");

    public void SetString(string key, string value) => StoredSettings.SetString(key, value ?? "");
}

/// <summary>The expiring cache of the game.</summary>
public sealed class ExpiringCacheAdapter : INetCache
{
    public static readonly ExpiringCacheAdapter Instance = new();

    public object? GetCacheObj(string key) => CacheDataManager.Instance.GetCacheObj(key);

    public void Cache(string key, object value, float seconds, bool restart) => CacheDataManager.Instance.Cache(key, value, seconds, restart);
}
