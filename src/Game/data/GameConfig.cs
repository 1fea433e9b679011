namespace BingoHall.Game.Data;

/// <summary>The game's fixed tunables.</summary>
public static class GameConfig
{
    public const int MaxLayer = 51;
    public const int canBuyCardTimes = 4;
    public const int maxLevel = 276;
    public const int pageLevelCount = 12;
    public const int RateGameReward = 1000;
    public const int InviteReward = 1000;
    public const int InstallReward = 1000;
    public const int VideoAdReward = 500;
    public const int VipPointForAd = 1;

    /// <summary>Built-in portraits to draw from.</summary>
    public static int localHeadpicCount = 12;

    public static bool isEditMode = false;

    /// <summary>Daily bonus base amount in coins.</summary>
    public static int DailyBounds = 1000;

    /// <summary>Hourly free bonus in coins.</summary>
    public static int FreeBoundsRewards = 500;

    public static TimeSpan FreeBounsTime = TimeSpan.FromHours(1);

    /// <summary>Numbers called in a Bingo 90 round.</summary>
    public static int CallNumberCount = 30;

    public static int RounderTime = 80;

    public static TimeSpan BounsPoolTime = TimeSpan.FromHours(24);

    /// <summary>Keno bet denominations.</summary>
    public static readonly int[] KenoBetNumbers =
    [
        1, 5, 25, 100, 500, 2500, 10000, 50000, 100000, 500000, 1000000, 2500000, 5000000, 10000000, 50000000, 100000000,
    ];

    public static int KenoMaxBetLevel = 10;

    /// <summary>Free games of keno's bonus mode.</summary>
    public static int KenoBounsFreeTimes = 12;

    public static readonly float[] CallNumberIntervals = [7f, 6f, 5f, 4f, 3f];

    public static readonly float[] BounsPoolShowRate = [1f, 0.3f, 0.1f, 0.02f, 0f];
}
