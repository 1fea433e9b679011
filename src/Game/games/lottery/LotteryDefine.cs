using BingoHall.Engine.Platform;
using System.Globalization;
using System.Text.Json;
using BingoHall.Game.Foundation;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.Shell;
using BingoHall.Game.ClientServerLib;
using BingoHall.Game.Data;

namespace BingoHall.Game.Games.Lottery;

/// <summary>The figures of a scratch-card level that the planners read.</summary>
public readonly record struct LotteryLevelRule(int Level, int PlayType, int BetCount, int MaxBetTime, int BounsIndex)
{
    public static LotteryLevelRule From(LotteryGameLevelConfig row) => new(row.Level, row.PlayType, row.BetCount, row.MaxBetTime, row.BounsIndex);
}

/// <summary>Where a win plan keeps its lists between launches.</summary>
public interface ILotteryPlanStore
{
    /// <summary>The text under the key, or <paramref name="defaultValue"/> when none is stored.</summary>
    string GetString(string key, string defaultValue);

    /// <summary>Stores the text; with <paramref name="save"/> the store is written out soon after.</summary>
    void SetString(string key, string value, bool save);
}

/// <summary>
/// The per-level win plan of the scratch cards: a list of 300 win types and, per win type, a list of 100 win times,
/// both used from the tail and made afresh when used up, with a rare jackpot in place of a draw. The lists live in
/// memory and are handed to the plan store, with a save request, at every draw that takes from them.
/// </summary>
public sealed class LotteryWinPlan
{
    /// <summary>The level's remaining win types (0, 1, 2).</summary>
    public readonly Dictionary<int, List<byte>> winTypesDataCache = new();

    /// <summary>The level's remaining win times, indexed by win type; an entry is null until a card of its type is drawn.</summary>
    public readonly Dictionary<int, List<int>?[]> winTimesDataCache = new();

    /// <summary>The lists' store; none keeps the plan in memory only.</summary>
    public ILotteryPlanStore? Store;

    /// <summary>The game's plan over the account store, whose writer joins the saves of close draws.</summary>
    public static LotteryWinPlan CreateGamePlan() => new() { Store = new AccountPlanStore() };

    /// <summary>The win times of the next card of the level; a draw from the lists stores them at once.</summary>
    public int GetWinTimes(LotteryLevelRule rule)
    {
        float r = RandomHelper.randomValue;
        if (r < 1f / (rule.MaxBetTime * 10)) return RandomHelper.Random(rule.MaxBetTime / 2, rule.MaxBetTime + 1);

        var types = GetWinTypesData(rule);
        int winType = CollectionsHelper.PopTail(types);
        var times = GetWinTimesData(rule, winType);
        int winTimes = CollectionsHelper.PopTail(times);
        SaveLotteryRewardRateData(rule.Level);
        return winTimes;
    }

    List<byte> GetWinTypesData(LotteryLevelRule rule)
    {
        if (!winTypesDataCache.TryGetValue(rule.Level, out var list))
        {
            string text = Store?.GetString(WinTypesKey(rule.Level), "") ?? "";
            list = text.Length == 0 ? CreateWinTypes() : DecodeWinTypes(text) ?? CreateWinTypes();
        }
        if (list.Count == 0) list = CreateWinTypes();
        winTypesDataCache[rule.Level] = list;
        return list;
    }

    List<int> GetWinTimesData(LotteryLevelRule rule, int winType)
    {
        if (!winTimesDataCache.TryGetValue(rule.Level, out var all))
        {
            string text = Store?.GetString(WinTimesKey(rule.Level), "") ?? "";
            all = text.Length == 0 ? new List<int>?[3] : DecodeWinTimes(text) ?? new List<int>?[3];
            winTimesDataCache[rule.Level] = all;
        }
        var list = all[winType];
        if (list == null || list.Count == 0) all[winType] = list = CreateWinTimes(rule, winType);
        return list;
    }

    /// <summary>300 win types in three unmixed runs of 30 zeros, 60 ones and 210 twos, the runs in random order.</summary>
    internal static List<byte> CreateWinTypes()
    {
        var pairs = new List<(byte type, int count)> { (0, 30), (1, 60), (2, 210) };
        RandomHelper.RandomConfuse(pairs, 0);
        var list = new List<byte>(300);
        foreach (var (type, count) in pairs)
            for (int i = 0; i < count; i++) list.Add(type);
        return list;
    }

    /// <summary>100 win times adding up to the level's total for the win type: a hit-rate share of them 1 to 30, the rest 0.</summary>
    internal static List<int> CreateWinTimes(LotteryLevelRule rule, int winType)
    {
        float hit = LotteryDefine.GetHitRate(rule.PlayType);
        int a = (int)MathF.Round(hit * 100);
        int total = LotteryDefine.GetRewardCount(winType, rule.PlayType);
        var parts = RandomHelper.RandomAlloc(total, a, 30, 1) ?? [];
        var list = new List<int>(100);
        for (int i = 0; i < 100 - parts.Length; i++) list.Add(0);
        list.AddRange(parts);
        RandomHelper.RandomConfuse(list, 0);
        RandomHelper.RandomConfuse(list, 0);
        LotteryDefine.DebugLog(() => "target:" + string.Join(",", list));
        return list;
    }

    void SaveLotteryRewardRateData(int level)
    {
        if (Store == null) return;
        if (winTypesDataCache.TryGetValue(level, out var types))
            Store.SetString(WinTypesKey(level), JsonHelper.NewToJson(types), true);
        if (winTimesDataCache.TryGetValue(level, out var times))
            Store.SetString(WinTimesKey(level), JsonHelper.NewToJson(times), true);
    }

    // A stored text that is not a plan of the expected shape is dropped and a new list is made in its place.
    static List<byte>? DecodeWinTypes(string text)
    {
        try
        {
            var list = JsonHelper.NewDecodeJosn<List<byte>>(text);
            return list != null && list.TrueForAll(t => t <= 2) ? list : null;
        }
        catch (JsonException) { return null; }
    }

    static List<int>?[]? DecodeWinTimes(string text)
    {
        try
        {
            var all = JsonHelper.NewDecodeJosn<List<int>?[]>(text);
            return all != null && all.Length == 3 ? all : null;
        }
        catch (JsonException) { return null; }
    }

    public static string WinTypesKey(int level) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", LotteryDefine.LotteryWinTypesKey, level);

    public static string WinTimesKey(int level) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", LotteryDefine.LotteryWinTimesKey, level);
}

/// <summary>The plan store of the game: the account store.</summary>
public sealed class AccountPlanStore : ILotteryPlanStore
{
    public string GetString(string key, string defaultValue) => AccountDataManager.GetString(key, defaultValue) ?? defaultValue;

    public void SetString(string key, string value, bool save) => AccountDataManager.SetString(key, value, save);
}

/// <summary>The scratch cards' win model and bonus-icon pickers.</summary>
public static class LotteryDefine
{
    /// <summary>The VIP row whose Level equals the level; -1 means the player's own VIP level.</summary>
    public static LotteryVipConfig? GetVipConfigByLevel(int level) => VipDefine.GetVipConfigByLevel(level);

    public static float BuyChipMore => VipDefine.BuyChipMore;

    public static float DailyBounsMore => VipDefine.DailyBounsMore;

    public static float VipLevelProgres => VipDefine.VipLevelProgres;

    /// <summary>Bonus icons are numbered 1 to 15.</summary>
    public const int MaxBounsIndex = 15;

    internal const string LotteryWinTimesKey = SampleDataKey.LotteryWinTimes;
    internal const string LotteryWinTypesKey = SampleDataKey.LotteryWinTypes;

    /// <summary>The total of the win times in one 100-entry list, by win type (row) and play type − 1 (column).</summary>
    public static readonly int[][] rewardCountConfig =
    [
        [160, 160, 140, 160],
        [100, 100, 80, 100],
        [60, 60, 50, 60],
    ];

    private static readonly HostLocal<LotteryWinPlan?> s_plan = new();

    /// <summary>The game's plan of every level, kept for the life of the process.</summary>
    public static LotteryWinPlan Plan
    {
        get => s_plan.Value ??= LotteryWinPlan.CreateGamePlan();
        set => s_plan.Value = value;
    }

    /// <summary>Drops the plan, as a new process would; the next use reads the stored lists again.</summary>
    internal static void ResetPlan() => s_plan.Value = null;

    internal static void DebugLog(Func<string> line)
    {
        if (AppConst.DebugMode) Util.Log(line());
    }

    /// <summary>The win times of the next card of the level; 0 for no row.</summary>
    public static int GetWinTimes(LotteryGameLevelConfig? config) =>
        config == null ? 0 : Plan.GetWinTimes(LotteryLevelRule.From(config));

    /// <summary>The next card's win times on the chosen level.</summary>
    public static int NowWinTimes => GetWinTimes(NowLevelConfig);

    /// <summary>The chosen level's row: the one handed over, else the table's row of the chosen level number.</summary>
    public static LotteryGameLevelConfig? NowLevelConfig => PJSwapValue.LotteryLevelConfig
        ?? TableDataMannager.Instance.GetTableOneRowData<LotteryGameLevelConfig>(r => r.Level == PJSwapValue.LotteryPlayLevel);

    /// <summary>The share of non-zero entries for a new win-times list of the level.</summary>
    public static float GetHitRate(LotteryGameLevelConfig levelConfig) => GetHitRate(levelConfig.PlayType);

    internal static int GetRewardCount(int winType, int playType) => rewardCountConfig[winType][playType - 1];

    /// <summary>The share of non-zero entries for a new win-times list of the play type.</summary>
    public static float GetHitRate(int playType) => playType switch
    {
        2 => RandomHelper.Random(0.4f, 0.6f),
        3 => RandomHelper.Random(0.2f, 0.4f),
        _ => RandomHelper.Random(0.2f, 0.5f),
    };

    /// <summary>Expected win in bets per card of the level: the planned lists' return plus the jackpot's share.</summary>
    public static double ModelReturn(int playType, int maxBetTime)
    {
        double listReturn = (30.0 * GetRewardCount(0, playType) + 60.0 * GetRewardCount(1, playType) + 210.0 * GetRewardCount(2, playType)) / 100 / 300;
        if (maxBetTime <= 0) return 0;
        // The jackpot test compares a float draw with a float threshold, as the draw does.
        double p = Math.Min(1.0, 1f / (maxBetTime * 10));
        int lo = maxBetTime / 2;
        double jackpot = (lo + maxBetTime) / 2.0;
        return (1 - p) * listReturn + p * jackpot;
    }

    /// <summary>A bonus icon of 1 to 15 other than <paramref name="winIndex"/>.</summary>
    public static int RandomGetNoWinBounsIndex(int winIndex)
    {
        var icons = new List<int>(MaxBounsIndex);
        for (int i = 1; i <= MaxBounsIndex; i++)
            if (i != winIndex) icons.Add(i);
        return RandomHelper.RandomGet(icons);
    }

    /// <summary>The icons of a set of bonus items: <paramref name="winCount"/> copies of <paramref name="winIndex"/> first,
    /// then distinct other icons until there are <paramref name="allCount"/>.</summary>
    public static List<int> RandomGetHaveWinBounsIndex(int winIndex, int winCount, int allCount)
    {
        var others = new List<int>(MaxBounsIndex);
        for (int i = 1; i <= MaxBounsIndex; i++)
            if (i != winIndex) others.Add(i);
        RandomHelper.RandomConfuse(others, 0);
        var result = new List<int>();
        for (int i = 0; i < winCount; i++) result.Add(winIndex);
        while (result.Count < allCount && others.Count > 0) result.Add(CollectionsHelper.PopTail(others));
        return result;
    }
}
