using BingoHall.Game.ClientServerLib;
using BingoHall.Game.Games.Common;
using BingoHall.Game.Shell;

namespace BingoHall.Game.Games.Lottery;

/// <summary>
/// The plan of a bingo card (play type 3): 21 called numbers, four 5 × 5 planes each built for a target shape, and a
/// bonus cover. The card pays the shapes its marked planes show plus the cover when its icon is the level's, and that
/// is exactly the planned win.
/// </summary>
public sealed class LotteryBingoCard
{
    public const int CallCount = 21;
    public const int PlaneCount = 4;
    public const int PlaneSize = 5;
    public const int NumberMaxValue = 75;
    /// <summary>The most the four planes can carry: four diagonal shapes.</summary>
    public const int MaxPlaneTimes = 16;

    public readonly LotteryLevelRule Level;
    /// <summary>The called numbers in call order.</summary>
    public int[] callNumbers = [];
    public readonly List<LotteryBingoPlane> planes = new();
    public LotteryNumber bounsNumber = new();
    /// <summary>The win times carried by each plane, plane 0 first.</summary>
    public int[] allotment = [];
    /// <summary>The win times carried by the cover.</summary>
    public int coverTimes;
    public long nowWinCount;
    public bool isSetNowWin;

    public LotteryBingoCard(LotteryLevelRule level) => Level = level;

    /// <summary>Makes a card that pays <paramref name="times"/> × the level's bet; the planes are built but not yet marked.</summary>
    public void CreateCardRewards(int times)
    {
        planes.Clear();
        isSetNowWin = false;
        nowWinCount = 0;

        coverTimes = RandomHelper.randomValue < 0.5f ? (int)MathF.Round(RandomHelper.Random(0.2f, 1.0f) * times) : 0;
        int rest = times - coverTimes;
        // The planes carry at most 16; the cover carries the rest of the plan.
        if (rest > MaxPlaneTimes)
        {
            coverTimes += rest - MaxPlaneTimes;
            rest = MaxPlaneTimes;
        }
        CreateSpecilCover(coverTimes);
        callNumbers = CreateCallNumbers(CallCount);

        var parts = CreateAllotment(rest);
        LotteryDefine.DebugLog(() => string.Join(",", parts));
        allotment = parts.ToArray();
        for (int i = 0; i < PlaneCount; i++)
        {
            var plane = new LotteryBingoPlane();
            plane.Init(i, RewardTimeToBingoType(allotment[i]), PlaneSize, PlaneSize, (int[])callNumbers.Clone());
            plane.Build();
            planes.Add(plane);
        }
    }

    /// <summary>The planes' shares of <paramref name="rest"/>: up to four parts of 1, 3 or 4 and zeros, shuffled.</summary>
    static List<int> CreateAllotment(int rest)
    {
        List<int> parts = new();
        if (rest > 0)
        {
            // A share of 2 has no shape that pays it (a line pays 1, the corners 3), so such a split is drawn again.
            for (int attempt = 0; attempt < 50; attempt++)
            {
                int least = (int)Math.Ceiling(rest * 0.25);
                int count = PCF.RandomGetCount(Math.Min(PlaneCount, rest), 0.3f, least);
                var split = RandomHelper.RandomAlloc(rest, count, 4, 1) ?? [];
                parts = [.. split];
                if (!parts.Contains(2)) break;
            }
            if (parts.Contains(2)) parts = SplitWithoutTwo(rest);
        }
        while (parts.Count < PlaneCount) parts.Add(0);
        RandomHelper.RandomConfuse(parts, 0);
        return parts;
    }

    static List<int> SplitWithoutTwo(int rest)
    {
        var parts = new List<int>();
        for (int i = 0; i < rest / 4; i++) parts.Add(4);
        switch (rest % 4)
        {
            case 1: parts.Add(1); break;
            case 3: parts.Add(3); break;
            case 2:
                if (parts.Count == 0) parts.AddRange([1, 1]);
                else
                {
                    parts.RemoveAt(0);
                    parts.AddRange([3, 3]);
                }
                break;
        }
        return parts;
    }

    void CreateSpecilCover(int winTimes)
    {
        int value = winTimes > 0 ? winTimes : RandomHelper.Random(1, Level.MaxBetTime + 1);
        bounsNumber = new LotteryNumber
        {
            NumberType = LotteryNumberType.Bouns,
            Rewards = value * Level.BetCount,
            BounsIndex = winTimes > 0 ? Level.BounsIndex : LotteryDefine.RandomGetNoWinBounsIndex(Level.BounsIndex),
        };
    }

    /// <summary>Called numbers taken one per column in turn (1 to 15, 16 to 30, ...), each column's in random order.</summary>
    public static int[] CreateCallNumbers(int count)
    {
        var columns = new List<int>[PlaneSize];
        for (int c = 0; c < PlaneSize; c++)
        {
            columns[c] = new List<int>();
            for (int n = 15 * c + 1; n <= 15 * c + 15; n++) columns[c].Add(n);
            RandomHelper.RandomConfuse(columns[c], 0);
        }
        var result = new List<int>(count);
        while (result.Count < count)
        {
            bool took = false;
            for (int c = 0; c < PlaneSize && result.Count < count; c++)
            {
                if (columns[c].Count == 0) continue;
                result.Add(CollectionsHelper.PopTail(columns[c]));
                took = true;
            }
            if (!took) break;
        }
        return result.ToArray();
    }

    /// <summary>Marks the planes with the calls and counts the win; once per card.</summary>
    public void SeNowWinCount()
    {
        if (isSetNowWin) return;
        isSetNowWin = true;
        nowWinCount = 0;
        foreach (var plane in planes)
        {
            plane.SetNodeSelectState(callNumbers, NumberMaxValue);
            foreach (var shape in plane.GetBingoShapes())
                nowWinCount += (long)GetRewardByBingoType(shape.type) * Level.BetCount;
        }
        if (bounsNumber.BounsIndex == Level.BounsIndex) nowWinCount += bounsNumber.Rewards;
    }

    /// <summary>The card's win in diamonds.</summary>
    public long GetWinCount()
    {
        SeNowWinCount();
        return nowWinCount;
    }

    public static LotteryBingoType RewardTimeToBingoType(int times) => times switch
    {
        1 or 2 => LotteryBingoType.Normal,
        3 => LotteryBingoType.Corner,
        4 => LotteryBingoType.Diagonal,
        _ => LotteryBingoType.None,
    };

    /// <summary>The pay of one shape, in bets.</summary>
    public static int GetRewardByBingoType(LotteryBingoType type) => type switch
    {
        LotteryBingoType.Normal => 1,
        LotteryBingoType.Corner => 3,
        LotteryBingoType.Diagonal => 4,
        _ => 0,
    };
}

/// <summary>
/// The plan of a number-match card (play types 1, 2 and 4): winning numbers, the player's cells and, by mode, a bonus
/// cover (mode 2) or ten bonus items (mode 4). The winning cells pay exactly the planned win.
/// </summary>
public sealed class LotteryMatchCard
{
    public readonly LotteryLevelRule Level;
    public readonly int PlayType;
    public readonly LotteryNumberCreateParm numberCreateParm;
    public int[] winNumbers = [];
    /// <summary>The player's cells in layout order (mode 2: the first seven are the top row).</summary>
    public List<LotteryNumber> yourNumbers = new();
    /// <summary>Mode 2's bonus cover; none in the other modes.</summary>
    public LotteryNumber? bounsNumber;
    /// <summary>Mode 4's ten bonus items; empty in the other modes.</summary>
    public List<LotteryNumber> bounsItems = new();

    /// <summary>Mode 4's bonus item wins 1 card in 1000, paying 10 to 999 bets out of the card's plan.</summary>
    public const float BounsItemChance = 0.001f;
    public const int BounsItemMin = 10;
    public const int BounsItemMax = 999;
    public const int BounsItemCount = 10;

    public LotteryMatchCard(int playType, LotteryLevelRule level)
    {
        PlayType = playType;
        Level = level;
        numberCreateParm = playType switch
        {
            1 => new LotteryNumberCreateParm { NumberMin = 1, NumberMax = 29, NumberCount = 10, DoubleTimes = [2] },
            2 => new LotteryNumberCreateParm { NumberMin = 1, NumberMax = 49, NumberCount = 15, DoubleTimes = [5, 10] },
            4 => new LotteryNumberCreateParm { NumberMin = 1, NumberMax = 75, NumberCount = 30, DoubleTimes = [2, 5, 10, 20, 50] },
            _ => throw new ArgumentOutOfRangeException(nameof(playType), playType, "number-match cards are play types 1, 2 and 4"),
        };
    }

    int WinNumberCount => PlayType switch { 1 => 2, 2 => 5, _ => 10 };

    /// <summary>Makes a card that pays <paramref name="times"/> × the level's bet.</summary>
    public void CreateCardRewards(int times)
    {
        var parm = numberCreateParm;
        winNumbers = NumberPool.CreateNumbersForRange(parm.NumberMin, parm.NumberMax, WinNumberCount, true).ToArray();
        bounsNumber = null;
        bounsItems = new List<LotteryNumber>();
        int numberTimes = times;

        if (PlayType == 2)
        {
            int share = RandomHelper.randomValue < 0.5f ? (int)MathF.Round(RandomHelper.Random(0.2f, 1f) * times) : 0;
            bounsNumber = CreateBouns(share > 0 ? Level.BounsIndex : LotteryDefine.RandomGetNoWinBounsIndex(Level.BounsIndex),
                share > 0 ? share : RandomHelper.Random(1, Level.MaxBetTime + 1));
            numberTimes = times - share;
        }

        int bouns = 0;
        if (PlayType == 4)
        {
            // The bonus item is paid out of the plan, so a card planned below 10 bets cannot carry it.
            if (RandomHelper.randomValue < BounsItemChance && times >= BounsItemMin)
                bouns = RandomHelper.Random(BounsItemMin, Math.Min(times, BounsItemMax) + 1);
            numberTimes = times - bouns;
        }

        parm.WinNumbers = winNumbers;
        parm.WinTimes = numberTimes;
        yourNumbers = LotteryGameMainUICtrl.CreateLotteryYourNumbers(parm, Level.BetCount, Level.MaxBetTime);

        if (PlayType == 4)
        {
            foreach (int icon in LotteryDefine.RandomGetHaveWinBounsIndex(Level.BounsIndex, bouns > 0 ? 1 : 0, BounsItemCount))
                bounsItems.Add(CreateBouns(icon, icon == Level.BounsIndex ? bouns : RandomHelper.Random(1, Level.MaxBetTime + 1)));
        }
    }

    LotteryNumber CreateBouns(int icon, int factor) =>
        new() { NumberType = LotteryNumberType.Bouns, BounsIndex = icon, Rewards = factor * Level.BetCount };

    /// <summary>The cells that win: doubles and cells matching a winning number, the cover or bonus items with the level's icon.</summary>
    public List<LotteryNumber> GetWinItems()
    {
        var wins = yourNumbers.FindAll(n => n.NumberType != LotteryNumberType.Normal || Array.IndexOf(winNumbers, n.Number) >= 0);
        if (bounsNumber != null && bounsNumber.BounsIndex == Level.BounsIndex) wins.Add(bounsNumber);
        wins.AddRange(bounsItems.FindAll(n => n.NumberType == LotteryNumberType.Bouns && n.BounsIndex == Level.BounsIndex));
        return wins;
    }

    /// <summary>The card's win in diamonds.</summary>
    public long GetWinCount() => LotteryGameMainUICtrl.GetLotteryNumbersRewards(GetWinItems());
}
