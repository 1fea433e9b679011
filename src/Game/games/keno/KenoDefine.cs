using BingoHall.Engine.Platform;
using System.Globalization;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.Data;
using BingoHall.Game.Foundation;

namespace BingoHall.Game.Games.Keno;

/// <summary>Keno rules and helpers: the current level's paytable, bet denominations and their texts, credit texts, card letters and sounds.</summary>
public static partial class KenoDefine
{
    /// <summary>The bet denominations in diamonds per credit.</summary>
    public static IReadOnlyList<int> BetNumbers => GameConfig.KenoBetNumbers;

    /// <summary>The highest bet level.</summary>
    public static int MaxBetLevel => GameConfig.KenoMaxBetLevel;

    /// <summary>The free games of a bonus.</summary>
    public static int BounsFreeTimes => GameConfig.KenoBounsFreeTimes;

    /// <summary>Whether the denomination is one of <see cref="BetNumbers"/>.</summary>
    public static bool IsDenomination(int n) => Array.IndexOf(GameConfig.KenoBetNumbers, n) >= 0;

    public static bool IsValidBet(int betCount, int betLevel) => IsDenomination(betCount) && betLevel >= 1 && betLevel <= MaxBetLevel;

    /// <summary>The denomination to use for a stored one: the stored value when it is offered, else the first denomination
    /// (a new record stores 0).</summary>
    public static int SafeDenomination(int stored) => IsDenomination(stored) ? stored : GameConfig.KenoBetNumbers[0];

    /// <summary>A denomination as dollars of n/100: "$", the whole dollars grouped with ',', and the cents when not zero
    /// (".5" style with a trailing zero dropped).</summary>
    public static string DenominationText(long n)
    {
        long dollars = n / 100, cents = Math.Abs(n % 100);
        var text = "$" + dollars.ToMoneyStr();
        if (cents == 0) return text;
        return text + "." + (cents % 10 == 0 ? (cents / 10).ToString(CultureInfo.InvariantCulture) : cents.ToString("00", CultureInfo.InvariantCulture));
    }

    /// <summary>Diamonds shown as credits: diamonds ÷ the denomination, grouped with ',' and at most two decimals.
    /// A stored denomination that is not offered (0 for a new player) counts as the first denomination.</summary>
    public static string ToStringByBetCount(long count, int storedDenomination)
        => ((double)count / SafeDenomination(storedDenomination)).ToMoneyStr();

    private static readonly HostLocal<KenoPayTable?> payOutMaps = new();

    /// <summary>The paytable index of every level, built from the table "KenoPayoutConfig" at the first lookup that finds the
    /// table, and kept.</summary>
    public static KenoPayTable PayTable => payOutMaps.Value ?? InitPayOutMaps();

    static KenoPayTable InitPayOutMaps()
    {
        var rows = TableDataMannager.Instance.GetTableRowDatas<KenoPayoutConfig>();
        var table = new KenoPayTable(rows);
        // A table that could not be read yet is not kept, so a later lookup can still find the rows.
        if (rows != null) payOutMaps.Value = table;
        if (table.Skipped > 0) Util.LogWarning($"KenoPayoutConfig: {table.Skipped} rows outside kinds 1-2 and 0-10 marks were left out");
        return table;
    }

    /// <summary>Replaces the paytable index (null: rebuilt from the table at the next lookup).</summary>
    public static void SetPayTable(KenoPayTable? table) => payOutMaps.Value = table;

    private static readonly HostLocal<Func<KenoGameLevelConfig?>> s_currentLevel = new(() => () => PJSwapValue.KenoLevelConfig);
    /// <summary>The level row being played; the lookups below follow its paytable kind.</summary>
    public static Func<KenoGameLevelConfig?> CurrentLevel { get => s_currentLevel.Value; set => s_currentLevel.Value = value; }

    /// <summary>The rules of the level being played; none without a level row.</summary>
    public static KenoRules? CurrentRules() => CurrentLevel() is { } l ? new KenoRules(l, PayTable) : null;

    /// <summary>The paytable rows of the current level's kind for a mark count, in table order; empty without a level row.</summary>
    public static List<KenoPayoutConfig> GetPayOutsByMarkCount(int markCount)
        => CurrentLevel() is { } l ? PayTable.GetRows(l.PayOutType, markCount) : new List<KenoPayoutConfig>();

    /// <summary>Credits for a card of the current level; 0 without a level row or a matching row.</summary>
    public static int GetReward(int markCount, int hitCount)
        => CurrentLevel() is { } l ? PayTable.GetReward(l.PayOutType, markCount, hitCount) : 0;

    /// <summary>Whether the current level's paytable has rows for the mark count; false without a level row.</summary>
    public static bool MarkCountHaveReward(int markCount)
        => CurrentLevel() is { } l && PayTable.MarkCountHaveReward(l.PayOutType, markCount);

    /// <summary>Diamonds shown as credits of the player's stored denomination.</summary>
    public static string ToStringByBetCount(long count) => ToStringByBetCount(count, PlayerDataBase<PlayerGOD>.r.KenoBetCount);

    /// <summary>"A" to "Z" for 1 to 26; the empty text otherwise.</summary>
    public static string NumberToLetter(int number) => number is >= 1 and <= 26 ? ((char)(64 + number)).ToString() : "";

    private static readonly HostLocal<Action<string, bool, bool>?> s_soundPlayer = new();
    /// <summary>Plays sounds by path: (path, loop, stop). Set by the screen layer; nothing plays while it is unset.</summary>
    public static Action<string, bool, bool>? SoundPlayer { get => s_soundPlayer.Value; set => s_soundPlayer.Value = value; }

    const string SoundFolder = "Sound/Keno/";

    public static void PlaySound(string name) => SoundPlayer?.Invoke(SoundPath(name), false, false);
    public static void PlayMusic(string name) => SoundPlayer?.Invoke(SoundPath(name), true, false);

    // Each sound's path, made once: a ball's sound makes no garbage.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> s_soundPaths = new(StringComparer.Ordinal);

    static string SoundPath(string name) => s_soundPaths.GetOrAdd(name, static n => SoundFolder + n);
    public static void StopMusic(string name) => SoundPlayer?.Invoke(SoundFolder + name, true, true);

    /// <summary>Keno sound names.</summary>
    public static class Sounds
    {
        public const string click = "click";
        public const string keno_hit = "hit";
        public const string keno_show = "show";
        public const string keno_win = "win";
        public const string keno_bonus = "bonus";
        public const string Keno_autospin = "autospin";
    }
}
