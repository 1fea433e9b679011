using System.Text.Json;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.Foundation;
using BingoHall.Game.ClientServerLib;
using BingoHall.Engine.Platform;

namespace BingoHall.Game.Data;

/// <summary>
/// The one way the games change coins, diamonds and VIP points, and the per-room values (JSON maps from room level to
/// value, one account-store key each, loaded once into a cache and saved through the scheduler; the store keeps a
/// copy of the values and makes their JSON only when it is read or written, so a change costs the frame no garbage).
/// </summary>
public static class PDM
{
    private static readonly HostLocal<Func<int, LotteryVipConfig?>> s_vipConfigSource = new(() => DefaultVipConfig);
    /// <summary>
    /// The VIP row of a level, or null. Defaults to the <see cref="LotteryVipConfig"/> table; start-up or tests may set it.
    /// </summary>
    public static Func<int, LotteryVipConfig?> VipConfigSource { get => s_vipConfigSource.Value; set => s_vipConfigSource.Value = value; }

    static LotteryVipConfig? DefaultVipConfig(int level) =>
        TableDataMannager.Instance.GetTableOneRowData<LotteryVipConfig>(row => row.Level == level);

    private static readonly HostLocal<Dictionary<string, object>> playerLevelDataCache = new(() => new(StringComparer.Ordinal));
    private static readonly HostLocal<Dictionary<string, AccountDataManager.ILiveText>> mapTexts = new(() => new(StringComparer.Ordinal));

    /// <summary>
    /// A map's text in the store: the values as stored by the last save (copied, so the map may change until the next
    /// save) and as kept for the file's next write.
    /// </summary>
    sealed class MapText<T> : AccountDataManager.ILiveText
    {
        public readonly Dictionary<int, T> Map;
        readonly Dictionary<int, T> stored = new(), taken = new();

        /// <summary>The save of the map: its values go into the store, which schedules the file's write.</summary>
        public readonly Action Store;

        public MapText(string key, Dictionary<int, T> map)
        {
            Map = map;
            Store = () =>
            {
                Copy(Map, stored);
                AccountDataManager.SetLiveText(key, this, true);
            };
        }

        public string Text => JsonHelper.NewToJson(stored);

        public void Take() => Copy(stored, taken);

        public string TakenText => JsonHelper.NewToJson(taken);

        // Same order as the source, so the text reads as the source's own JSON.
        static void Copy(Dictionary<int, T> from, Dictionary<int, T> to)
        {
            to.Clear();
            foreach (var (k, v) in from) to[k] = v;
        }
    }

    // ---- money and VIP ----

    /// <summary>Adds <paramref name="count"/> (negative to charge) to the coins and, when <paramref name="isBroadcaset"/>,
    /// announces message 1 with the coin figure before (<see cref="ShownCoins"/>). 0 does nothing. An addition that would
    /// overflow is refused and logged.</summary>
    public static bool ChangeCoin(long count, bool isBroadcaset = true)
    {
        if (count == 0) return false;
        long before = PlayerDataBase<PlayerGD>.r.CoinCount;
        if (!TryAdd(before, count, "coins", out var after)) return false;
        PlayerDataBase<PlayerGD>.w.CoinCount = after;
        if (isBroadcaset) MessageManger.SendMessage(ProjectMessage.CoinCountChange, before - s_coinsShownLater.Value);
        return true;
    }

    private static readonly HostLocal<long> s_coinsShownLater = new();

    /// <summary>Coins credited already whose count-up a notice still owes: the coin figures leave them out until shown.</summary>
    public static long CoinsShownLater => s_coinsShownLater.Value;

    /// <summary>The coin figure the money displays show: the coins less those still to be counted up. Message 1 carries
    /// it as it was when the change was made, so that a credit held back or shown before the message is delivered
    /// leaves the figure's count where it was.</summary>
    public static long ShownCoins => PlayerDataBase<PlayerGD>.r.CoinCount - s_coinsShownLater.Value;

    /// <summary>Credits <paramref name="coins"/> now without announcing them, and leaves them out of the coin figure until
    /// <see cref="ShowCoinsCredited"/> lets them count up. False when nothing was credited.</summary>
    public static bool CreditShownLater(long coins)
    {
        if (coins <= 0 || !ChangeCoin(coins, false)) return false;
        s_coinsShownLater.Value += coins;
        return true;
    }

    /// <summary>Announces up to <paramref name="coins"/> of the coins held back by <see cref="CreditShownLater"/> as a
    /// credit made now; returns how many (0 when none were held).</summary>
    public static long ShowCoinsCredited(long coins)
    {
        long show = Math.Min(coins, s_coinsShownLater.Value);
        if (show <= 0) return 0;
        long before = ShownCoins;
        s_coinsShownLater.Value -= show;
        MessageManger.SendMessage(ProjectMessage.CoinCountChange, before);
        return show;
    }

    /// <summary>As <see cref="ChangeCoin"/> for diamonds, announcing message 20.</summary>
    public static bool ChangeDiamon(long count, bool isBroadcaset = true)
    {
        if (count == 0) return false;
        long before = PlayerDataBase<PlayerGD>.r.DiamonCount;
        if (!TryAdd(before, count, "diamonds", out var after)) return false;
        PlayerDataBase<PlayerGD>.w.DiamonCount = after;
        if (isBroadcaset) MessageManger.SendMessage(ProjectMessage.DiamonCountChange, before);
        return true;
    }

    static bool TryAdd(long current, long count, string what, out long result)
    {
        try
        {
            result = checked(current + count);
            return true;
        }
        catch (OverflowException)
        {
            result = current;
            Util.LogError($"PDM: refused to add {count} to {current} {what}: the amount would overflow.");
            return false;
        }
    }

    /// <summary>Adds VIP points and raises the VIP level while the next level's row needs fewer points than the total,
    /// announcing message 53 once per level gained.</summary>
    public static void AddVipPoint(int count)
    {
        var gd = PlayerDataBase<PlayerGD>.r;
        long total = (long)gd.NowVipPoint + count;
        if (total is > int.MaxValue or < int.MinValue)
        {
            Util.LogError($"PDM: refused to add {count} VIP points to {gd.NowVipPoint}: the total would overflow.");
            return;
        }
        PlayerDataBase<PlayerGD>.w.NowVipPoint = (int)total;
        var row = VipConfigSource(gd.VipLevel + 1);
        while (row != null && gd.NowVipPoint > row.NeedPoint)
        {
            PlayerDataBase<PlayerGD>.w.VipLevel += 1;
            row = VipConfigSource(gd.VipLevel + 1);
            MessageManger.SendMessage(ProjectMessage.OnVipLevelChange, null);
        }
    }

    /// <summary>The player's name; "G_" and six digits of 1 to 9 made up (and kept in the record) when there is none.</summary>
    public static string GetPlayerName()
    {
        var data = PlayerDataBase<PlayerData>.r;
        if (!string.IsNullOrEmpty(data.Name)) return data.Name;
        var name = "G_" + string.Concat(Enumerable.Range(0, 6).Select(_ => EngineRandom.Range(1, 10)));
        data.Name = name;
        return name;
    }

    /// <summary>Stores the three player records and writes the account file and the stored settings now (before quitting).</summary>
    public static void Save()
    {
        PlayerDataBase<PlayerData>.Save();
        PlayerDataBase<PlayerGD>.Save();
        PlayerDataBase<PlayerGOD>.Save();
        AccountDataManager.SaveAllNow();
        StoredSettings.Save();
    }

    // ---- per-room values in the store ----

    /// <summary>The level's value; when there is none, <paramref name="dv"/>, also stored when <paramref name="noIsSet"/>. −1 is used as it is.</summary>
    public static T GetLevelData<T>(string key, int level, T dv, bool noIsSet = false)
    {
        var map = GetCacheData<T>(key);
        if (map == null) return dv;
        if (map.TryGetValue(level, out var v)) return v;
        if (noIsSet)
        {
            map[level] = dv;
            SaveCacheData(key, map);
        }
        return dv;
    }

    /// <summary>The level's value (−1: the current Bingo 90 room), or T's zero value.</summary>
    public static T GetLevelData<T>(string key, int level = -1) => TryGetLevelData<T>(key, default!, level);

    /// <summary>The level's value (−1: the current Bingo 90 room), or <paramref name="dv"/>; nothing is stored.</summary>
    public static T TryGetLevelData<T>(string key, T dv, int level = -1) => GetLevelData(key, Room(level), dv, false);

    /// <summary>The level's value (−1: the current Bingo 90 room); when there is none, <paramref name="dv"/> is stored and returned.</summary>
    public static T TryGetLevelDataIfNoSet<T>(string key, T dv, int level = -1) => GetLevelData(key, Room(level), dv, true);

    /// <summary>Stores the value for the level (−1 used as it is) and saves the map.</summary>
    public static void SetLevelData<T>(string key, int level, T value)
    {
        var map = GetCacheData<T>(key);
        if (map == null) return;
        map[level] = value;
        SaveCacheData(key, map);
    }

    /// <summary>Stores the value for the current Bingo 90 room.</summary>
    public static void SetLevelData<T>(string key, T value) => SetLevelData(key, PJSwapValue.Bingo90PlayLevel, value);

    /// <summary>value := <paramref name="action"/>(the level's value, or <paramref name="dv"/>); saves the map. −1 used as it is.</summary>
    public static void UpdateLevelData<T>(string key, int level, Func<T, T> action, T dv)
    {
        var map = GetCacheData<T>(key);
        if (map == null || action == null) return;
        UpdateLevelData(map, level, action, dv);
        SaveCacheData(key, map);
    }

    /// <summary>As the four-argument form with T's zero value; −1 is the current Bingo 90 room.</summary>
    public static void UpdateLevelData<T>(string key, Func<T, T> action, int level = -1) => TryUpdateLevelData(key, action, default!, level);

    /// <summary>As the four-argument form, −1 being the current Bingo 90 room.</summary>
    public static void TryUpdateLevelData<T>(string key, Func<T, T> action, T dv, int level = -1) => UpdateLevelData(key, Room(level), action, dv);

    // ---- per-room values in a given map ----

    public static T GetLevelData<T>(Dictionary<int, T>? datas, int level, T dv) =>
        datas != null && datas.TryGetValue(level, out var v) ? v : dv;

    public static T GetLevelData<T>(Dictionary<int, T>? datas, int level = -1) => TryGetLevelData(datas, default(T)!, level);

    public static T TryGetLevelData<T>(Dictionary<int, T>? datas, T dv, int level = -1) => GetLevelData(datas, Room(level), dv);

    public static void UpdateLevelData<T>(Dictionary<int, T>? datas, int level, Func<T, T> action, T dv)
    {
        if (datas == null || action == null) return;
        datas[level] = action(datas.TryGetValue(level, out var v) ? v : dv);
    }

    public static void UpdateLevelData<T>(Dictionary<int, T>? datas, Func<T, T> action, int level = -1) => TryUpdateLevelData(datas, action, default(T)!, level);

    public static void TryUpdateLevelData<T>(Dictionary<int, T>? datas, Func<T, T> action, T dv, int level = -1) =>
        UpdateLevelData(datas, Room(level), action, dv);

    static int Room(int level) => level == -1 ? PJSwapValue.Bingo90PlayLevel : level;

    /// <summary>The key's map of T, loaded from the store on first request. A key first used with another value type is
    /// converted when its values allow it; a stored text that cannot be read is kept aside and the backup's copy tried.</summary>
    static Dictionary<int, T>? GetCacheData<T>(string key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        if (playerLevelDataCache.Value.TryGetValue(key, out var cached))
        {
            if (cached is Dictionary<int, T> typed) return typed;
            if (TryParseMap<T>(JsonHelper.NewToJson(cached), out var converted))
            {
                Util.LogWarning($"PDM: the values of '{key}' are now read as {typeof(T).Name}.");
                playerLevelDataCache.Value[key] = converted;
                return converted;
            }
            Util.LogError($"PDM: the values of '{key}' are not {typeof(T).Name}; request ignored.");
            return null;
        }

        AccountDataManager.RegisterTextCheck(key, static t => TryParseMap<T>(t, out _));
        var text = AccountDataManager.GetString(key, "");
        Dictionary<int, T> map;
        if (string.IsNullOrEmpty(text)) map = new Dictionary<int, T>();
        else if (!TryParseMap(text, out map))
        {
            Util.LogError($"PDM: the values of '{key}' cannot be read; trying the backup.");
            AccountDataManager.KeepAside(key, text);
            var backupText = AccountDataManager.ReadBackupString(key);
            if (!string.IsNullOrEmpty(backupText) && TryParseMap(backupText, out map))
                AccountDataManager.RestoreFromBackup(key, backupText); // written back at once
            else map = new Dictionary<int, T>();
        }
        playerLevelDataCache.Value[key] = map;
        return map;
    }

    /// <summary>The per-room maps the games keep, checked by the store's start before any game reads them.</summary>
    static readonly string[] s_roomMapKeys = [SampleDataKey.jackpotRewards, SampleDataKey.KenoJackPotCount, SampleDataKey.KenoIsTouriGuide];

    /// <summary>Tells the store that the per-room maps are JSON objects keyed by room number (a game's own check of its values, once it reads them, stays).</summary>
    internal static void RegisterRoomMaps()
    {
        foreach (var key in s_roomMapKeys) AccountDataManager.RegisterTextCheck(key, s_isRoomMap, null, replace: false);
    }

    static readonly Func<string, bool> s_isRoomMap = IsRoomMap;

    static bool IsRoomMap(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            foreach (var member in doc.RootElement.EnumerateObject())
                if (!int.TryParse(member.Name, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _)) return false;
            return true;
        }
        catch (JsonException) { return false; }
    }

    static bool TryParseMap<T>(string text, out Dictionary<int, T> map)
    {
        try
        {
            map = JsonHelper.NewDecodeJosn<Dictionary<int, T>>(text) ?? new Dictionary<int, T>();
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            map = null!;
            return false;
        }
    }

    /// <summary>Stores the map under the key on the next frame; changes of one map until then join the save.</summary>
    static void SaveCacheData<T>(string key, Dictionary<int, T> dic)
    {
        if (string.IsNullOrEmpty(key)) return;
        if (!mapTexts.Value.TryGetValue(key, out var text) || text is not MapText<T> m || !ReferenceEquals(m.Map, dic))
            mapTexts.Value[key] = m = new MapText<T>(key, dic);
        AccountDataManager.JoinFrameCall(dic, 0, m.Store);
    }

}
