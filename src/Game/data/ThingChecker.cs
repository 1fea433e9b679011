/*
 * Keeps a map from key to text that is read from the account store on first use and then answered
 * from memory. A key counts as done once it is present, whatever its text; saving writes the whole
 * map back as JSON.
 */
using BingoHall.Engine.Platform;
using BingoHall.Game.ClientServerLib;
using BingoHall.Game.Foundation;

namespace BingoHall.Game.Data;

/// <summary>Remembers which one-time things were done: a map of texts kept as JSON in the account store.</summary>
public static class ThingChecker
{
    public const string saveDakey = "ThingChecker";

    private static readonly HostLocal<Dictionary<string, string>?> dothingsCache = new();

    private static Dictionary<string, string> Things => dothingsCache.Value ??= Load();

    private static Dictionary<string, string> Load()
    {
        var text = AccountDataManager.GetString(saveDakey, "");
        if (string.IsNullOrEmpty(text)) return new();
        try
        {
            // The JSON text "null" decodes to null without an exception, so it also becomes an
            // empty map.
            return JsonHelper.NewDecodeJosn<Dictionary<string, string>>(text) ?? new();
        }
        catch (System.Text.Json.JsonException e)
        {
            Util.LogException(e);
            return new();
        }
    }

    public static bool ThingIsDo(string key) => key is not null && Things.ContainsKey(key);

    public static void AddDoting(string key, string data, bool isSave = true)
    {
        if (key is null) return;
        Things[key] = data;
        // With isSave false the entry stays in memory only, until a later Save writes it with the
        // others.
        if (isSave) Save();
    }

    public static void Save() => AccountDataManager.SetString(saveDakey, JsonHelper.NewToJson(Things), true);

}
