/*
 * Keeps a login's ids and user type as JSON under one settings key. LoginManager writes it after a
 * successful login reply, and DoCheckAutoLogin reads it back to log in again. Overloads without a
 * store forward to those taking one.
 */
using BingoHall.Game.ClientServerLib;

namespace BingoHall.Game.Net;

/// <summary>The last successful login, kept in the stored setting "datakey_51".</summary>
public class LoginSaveInfo
{
    public const string lastLoginInfoKey = "datakey_51";
    /// <summary>
    /// Separate from the login record, so Clearn leaves it; guest start-up falls back to the device
    /// id when it is empty.
    /// </summary>
    public const string gustPlayerFaceBookId = "datakey_52";

    public string? UniqueId;
    public string? GameId;
    public int UserType;

    /// <summary>
    /// Resolved on every call, so a store set later is used.
    /// </summary>
    private static INetSettingsStore Store => LoginHooks.Store ?? throw new InvalidOperationException("LoginHooks.Store is not set");

    public static LoginSaveInfo? Get() => Get(Store);

    public static LoginSaveInfo? Get(INetSettingsStore store)
    {
        var text = store.GetString(lastLoginInfoKey);
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            return JsonHelper.NewDecodeJosn<LoginSaveInfo>(text);
        }
        catch (System.Text.Json.JsonException)
        {
            // Malformed JSON counts as no saved login; other exceptions reach the caller.
            return null;
        }
    }

    public static void Save(LoginSaveInfo? info) => Save(Store, info);

    public static void Save(INetSettingsStore store, LoginSaveInfo? info)
    {
        if (info == null) return;
        store.SetString(lastLoginInfoKey, JsonHelper.NewToJson(info));
    }

    public static void Save(string? uniqueId, string? gameId, int userType) => Save(Store, uniqueId, gameId, userType);

    public static void Save(INetSettingsStore store, string? uniqueId, string? gameId, int userType) =>
        Save(store, new LoginSaveInfo { UniqueId = uniqueId, GameId = gameId, UserType = userType });

    public static void Clearn() => Clearn(Store);

    /// <summary>
    /// Blanks the value and keeps the key; Get turns the empty text into null.
    /// </summary>
    public static void Clearn(INetSettingsStore store) => store.SetString(lastLoginInfoKey, "");
}
