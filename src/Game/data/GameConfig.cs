/*
 * Holds the game's tunable numbers in three forms. Constants are copied into calling code at
 * compile time, so assemblies that use one must be rebuilt after a change. The settable properties
 * keep no state of their own: each reads and writes the Value of its HostLocal field, whose lambda
 * supplies the default. The arrays are shared by all callers.
 */
using BingoHall.Engine.Platform;
namespace BingoHall.Game.Data;

/// <summary>The game's fixed tunables.</summary>
public static class GameConfig
{
    public const int MaxLayer = 51;
    public const int canBuyCardTimes = 4;
    /// <summary>
    /// 276 divides by pageLevelCount without remainder (276 / 12 = 23); changing either number
    /// alone can leave a partly filled last group.
    /// </summary>
    public const int maxLevel = 276;
    public const int pageLevelCount = 12;
    public const int RateGameReward = 1000;
    public const int InviteReward = 1000;
    public const int InstallReward = 1000;
    public const int VideoAdReward = 500;
    public const int VipPointForAd = 1;

    private static readonly HostLocal<int> s_localHeadpicCount = new(() => 12);
    /// <summary>Built-in portraits to draw from.</summary>
    public static int localHeadpicCount { get => s_localHeadpicCount.Value; set => s_localHeadpicCount.Value = value; }

    private static readonly HostLocal<bool> s_isEditMode = new(() => false);
    public static bool isEditMode { get => s_isEditMode.Value; set => s_isEditMode.Value = value; }

    private static readonly HostLocal<int> s_dailyBounds = new(() => 1000);
    /// <summary>Daily bonus base amount in coins.</summary>
    public static int DailyBounds { get => s_dailyBounds.Value; set => s_dailyBounds.Value = value; }

    private static readonly HostLocal<int> s_freeBoundsRewards = new(() => 500);
    /// <summary>Hourly free bonus in coins.</summary>
    public static int FreeBoundsRewards { get => s_freeBoundsRewards.Value; set => s_freeBoundsRewards.Value = value; }

    private static readonly HostLocal<TimeSpan> s_freeBounsTime = new(() => TimeSpan.FromHours(1));
    public static TimeSpan FreeBounsTime { get => s_freeBounsTime.Value; set => s_freeBounsTime.Value = value; }

    private static readonly HostLocal<int> s_callNumberCount = new(() => 30);
    /// <summary>Numbers called in a Bingo 90 round.</summary>
    public static int CallNumberCount { get => s_callNumberCount.Value; set => s_callNumberCount.Value = value; }

    /// <summary>
    /// A bare int, so unlike the TimeSpan settings its type does not tell callers the unit.
    /// </summary>
    private static readonly HostLocal<int> s_rounderTime = new(() => 80);
    public static int RounderTime { get => s_rounderTime.Value; set => s_rounderTime.Value = value; }

    /// <summary>
    /// 24 hours is one whole day: Hours reads 0 and Days 1, so take the length from TotalHours.
    /// </summary>
    private static readonly HostLocal<TimeSpan> s_bounsPoolTime = new(() => TimeSpan.FromHours(24));
    public static TimeSpan BounsPoolTime { get => s_bounsPoolTime.Value; set => s_bounsPoolTime.Value = value; }

    /// <summary>Keno bet denominations.</summary>
    public static readonly int[] KenoBetNumbers =
    [
        1, 5, 25, 100, 500, 2500, 10000, 50000, 100000, 500000, 1000000, 2500000, 5000000, 10000000, 50000000, 100000000,
    ];

    /// <summary>
    /// The default 10 lies within the 16 entries of KenoBetNumbers, but nothing ties the two
    /// together; check both when either changes.
    /// </summary>
    private static readonly HostLocal<int> s_kenoMaxBetLevel = new(() => 10);
    public static int KenoMaxBetLevel { get => s_kenoMaxBetLevel.Value; set => s_kenoMaxBetLevel.Value = value; }

    private static readonly HostLocal<int> s_kenoBounsFreeTimes = new(() => 12);
    /// <summary>Free games of keno's bonus mode.</summary>
    public static int KenoBounsFreeTimes { get => s_kenoBounsFreeTimes.Value; set => s_kenoBounsFreeTimes.Value = value; }

    /// <summary>
    /// readonly fixes the array reference only; writing an element changes it for every reader.
    /// </summary>
    public static readonly float[] CallNumberIntervals = [7f, 6f, 5f, 4f, 3f];

    /// <summary>
    /// The entries add up to 1.42, so they are not shares of one whole.
    /// </summary>
    public static readonly float[] BounsPoolShowRate = [1f, 0.3f, 0.1f, 0.02f, 0f];
}
