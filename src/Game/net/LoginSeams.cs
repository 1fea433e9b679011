using BingoHall.Engine.Platform;
using System.Text.Json.Nodes;
using BingoHall.Game.ClientServerLib;
using BingoHall.Game.Foundation;

namespace BingoHall.Game.Net;

/// <summary>
/// The player's stored records as the login reads and writes them. The game backs it with its
/// identity record (PlayerData) and game record (PlayerGD) and its account stores.
/// </summary>
public interface ILoginAccount
{
    string? UniqueId { get; set; }
    string? GameId { get; set; }
    string? Name { get; set; }
    string? HeadPic { get; set; }
    string? Email { get; set; }
    int UserType { get; set; }

    /// <summary>Data version sent with the login.</summary>
    long Version { get; }

    /// <summary>The identity record object the server's PlayerData is copied onto.</summary>
    object PlayerDataRecord { get; }

    /// <summary>The game record object the server's PlayerGD is copied onto.</summary>
    object PlayerGDRecord { get; }

    /// <summary>Opens the account store and the record database for the user.</summary>
    void OpenStores(string uniqueId);

    /// <summary>Schedules the save of the identity record.</summary>
    void SavePlayerData();
}

/// <summary>Stored settings (string values by key).</summary>
public interface INetSettingsStore
{
    string GetString(string key);
    void SetString(string key, string value);
}

/// <summary>The expiring object cache.</summary>
public interface INetCache
{
    object? GetCacheObj(string key);
    void Cache(string key, object value, float seconds, bool restart);
}

/// <summary>Login settings and hooks owned by other subsystems.</summary>
public static class LoginHooks
{
    private static readonly HostLocal<INetSettingsStore?> s_store = new();
    public static INetSettingsStore? Store { get => s_store.Value; set => s_store.Value = value; }
    private static readonly HostLocal<ILoginAccount?> s_account = new();
    public static ILoginAccount? Account { get => s_account.Value; set => s_account.Value = value; }

    private static readonly HostLocal<INetCache> s_cache = new(() => ExpiringCacheAdapter.Instance);
    /// <summary>The expiring cache the user service keeps players in.</summary>
    public static INetCache Cache { get => s_cache.Value; set => s_cache.Value = value; }

    private static readonly HostLocal<Action<Action>> s_checkVersion = new(() => done => done());
    /// <summary>The version check; always calls its argument back once.</summary>
    public static Action<Action> CheckVersion { get => s_checkVersion.Value; set => s_checkVersion.Value = value; }

    private static readonly HostLocal<Func<string>> s_newPlayerName = new(() => () =>
        "G_" + string.Concat(Enumerable.Range(0, 6).Select(_ => RandomHelper.Random(1, 10))));
    /// <summary>A new guest's name: "G_" and six random digits of 1 to 9.</summary>
    public static Func<string> NewPlayerName { get => s_newPlayerName.Value; set => s_newPlayerName.Value = value; }

    public const int LocalHeadpicCount = 12;

    private static readonly HostLocal<string> s_appId = new(() => "");
    public static string AppId { get => s_appId.Value; set => s_appId.Value = value; }
    private static readonly HostLocal<string> s_regplat = new(() => OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer");
    public static string Regplat { get => s_regplat.Value; set => s_regplat.Value = value; }
    private static readonly HostLocal<string> s_regGame = new(() => GameInfo.ProductName);
    public static string RegGame { get => s_regGame.Value; set => s_regGame.Value = value; }
    private static readonly HostLocal<string?> regChannel = new();

    /// <summary>The channel's name: that of <see cref="AppConst.Channel"/> unless set.</summary>
    public static string RegChannel { get => regChannel.Value ?? AppConst.Channel.ToString(); set => regChannel.Value = value; }

    private static readonly HostLocal<float> s_loginTimeOut = new(() => 20);
    /// <summary>Longest wait, in seconds, from a login's connect to its last reply.</summary>
    public static float LoginTimeOut { get => s_loginTimeOut.Value; set => s_loginTimeOut.Value = value; }

    private static readonly HostLocal<float> s_detailTimeOut = new(() => 10);
    /// <summary>Longest wait, in seconds, for a player-detail reply.</summary>
    public static float DetailTimeOut { get => s_detailTimeOut.Value; set => s_detailTimeOut.Value = value; }
}

/// <summary>Copies the members a server record actually carries onto a stored record.</summary>
public static class NetRecordCopy
{
    private const System.Reflection.BindingFlags Members = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance;

    /// <summary>
    /// For every member present and not null in <paramref name="source"/>, sets the same-named public field or
    /// property of <paramref name="target"/>. Members the reply leaves out keep their stored value.
    /// A value that does not convert to the member's type is skipped. Returns the names set.
    /// </summary>
    public static List<string> CopyPresent(JsonObject? source, object target)
    {
        var set = new List<string>();
        if (source == null) return set;
        var type = target.GetType();
        foreach (var (name, node) in source)
        {
            if (node == null) continue;
            var field = type.GetField(name, Members);
            var property = field == null ? type.GetProperty(name, Members) : null;
            var memberType = field?.FieldType ?? (property is { CanWrite: true } ? property.PropertyType : null);
            if (memberType == null || field is { IsInitOnly: true } or { IsLiteral: true }) continue;
            object? value;
            try
            {
                value = System.Text.Json.JsonSerializer.Deserialize(node, memberType, JsonHelper.Options);
            }
            catch (Exception)
            {
                continue;
            }
            if (value == null) continue;
            if (field != null) field.SetValue(target, value);
            else property!.SetValue(target, value);
            set.Add(name);
        }
        return set;
    }

    /// <summary>Rewrites a date member as the same calendar date and time of day, to the second, marked as UTC.</summary>
    public static void MarkUtcToSecond(object target, string member)
    {
        var type = target.GetType();
        var field = type.GetField(member, Members);
        var property = field == null ? type.GetProperty(member, Members) : null;
        var value = field?.GetValue(target) ?? property?.GetValue(target);
        if (value is not DateTime d) return;
        var utc = new DateTime(d.Year, d.Month, d.Day, d.Hour, d.Minute, d.Second, DateTimeKind.Utc);
        if (field != null) field.SetValue(target, utc);
        else if (property is { CanWrite: true }) property.SetValue(target, utc);
    }
}
