using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.ClientServerLib;
using BingoHall.Game.Games.Common;
using BingoHall.Game.Shell;
using BingoHall.Engine.Platform;

namespace BingoHall.Game.Games.Lottery;

public enum LotteryNumberType
{
    Normal = 0,
    Double = 1,
    Bouns = 2,
}

/// <summary>One cell, bonus cover or bonus item of a scratch card.</summary>
public class LotteryNumber
{
    /// <summary>The number shown; 0 for a double or bonus cell.</summary>
    public int Number;
    public LotteryNumberType NumberType;
    /// <summary>The multiplier of a double cell.</summary>
    public int DoubleTime;
    /// <summary>The diamonds shown on the cell; for a double cell the amount its multiplier applies to.</summary>
    public int Rewards;
    /// <summary>The bonus icon of a bonus cell, 1 to <see cref="LotteryDefine.MaxBounsIndex"/>.</summary>
    public int BounsIndex;

    public LotteryNumber() { }

    public LotteryNumber(int number) => Number = number;

    public static LotteryNumber Double(int doubleTimes) => new() { NumberType = LotteryNumberType.Double, DoubleTime = doubleTimes };

    /// <summary>What the cell pays when it wins.</summary>
    public long Pay => NumberType switch
    {
        LotteryNumberType.Normal => Rewards,
        LotteryNumberType.Double => unchecked(Rewards * DoubleTime),
        LotteryNumberType.Bouns => Rewards,
        _ => 0,
    };

    public override string ToString() => Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>What a number-match mode hands the cell maker for each card; one record is reused card after card.</summary>
public class LotteryNumberCreateParm
{
    public int[] WinNumbers = [];
    public int NumberMin;
    public int NumberMax;
    /// <summary>The card's planned win in bets.</summary>
    public int WinTimes;
    /// <summary>The multipliers the mode may use, smallest first; null or empty for none.</summary>
    public int[]? DoubleTimes;
    public int NumberCount;

    /// <summary>How many doubles to try: each further one with chance 0.2, at most one per multiplier.</summary>
    public int GetDoubleCount()
    {
        if (DoubleTimes == null || DoubleTimes.Length == 0) return 0;
        int count = 0;
        while (count < DoubleTimes.Length)
        {
            if (RandomHelper.randomValue > 0.2f) break;
            count++;
        }
        return count;
    }
}

/// <summary>The cell makers and the pay rule of the number-match cards.</summary>
public partial class LotteryGameMainUICtrl
{
    /// <summary>The next card's win in bets on the chosen level; the argument is not read.</summary>
    public static int GetNowRewards(LotteryGameLevelConfig? config) => LotteryDefine.NowWinTimes;

    /// <summary>As <see cref="CreateLotteryYourNumbers(LotteryNumberCreateParm, int, int)"/> with the chosen level's bet
    /// and <c>MaxBetTime</c>.</summary>
    public static List<LotteryNumber> CreateLotteryYourNumbers(LotteryNumberCreateParm parm)
    {
        var level = LotteryDefine.NowLevelConfig;
        return CreateLotteryYourNumbers(parm, level?.BetCount ?? 0, level?.MaxBetTime ?? 0);
    }

    /// <summary>A designers' check of the plan: takes 5000 cards of the chosen level and logs their total and mean.</summary>
    static void TestRewardRate()
    {
        long sum = 0;
        for (int i = 0; i < 5000; i++) sum += LotteryDefine.NowWinTimes;
        EngineLog.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "rewardCount:{0} rewardRate:{1}", sum, (float)sum / 5000));
    }

    /// <summary>The card's cells: none wins when <see cref="LotteryNumberCreateParm.WinTimes"/> is 0 or less; otherwise the
    /// winning ones (doubles and numbers among the winning numbers) pay exactly WinTimes × <paramref name="betCount"/>.</summary>
    public static List<LotteryNumber> CreateLotteryYourNumbers(LotteryNumberCreateParm parm, int betCount, int maxBetTime) =>
        parm.WinTimes <= 0 ? CreateNoWinNumbers(parm, betCount, maxBetTime) : CreateWinNumbers(parm, betCount, maxBetTime);

    /// <summary>The sum of what the given cells pay; 0 for null or empty.</summary>
    public static long GetLotteryNumbersRewards(IList<LotteryNumber>? numbers)
    {
        if (numbers == null) return 0;
        long sum = 0;
        foreach (var n in numbers) sum += n.Pay;
        return sum;
    }

    static List<LotteryNumber> CreateWinNumbers(LotteryNumberCreateParm parm, int betCount, int maxBetTime)
    {
        var wins = new List<int>(parm.WinNumbers);
        RandomHelper.RandomConfuse(wins, 0);
        int left = parm.WinTimes;
        var cells = new List<LotteryNumber>();

        int doubles = parm.GetDoubleCount();
        var multipliers = new List<int>(parm.DoubleTimes ?? []);
        for (int i = 0; i < doubles && multipliers.Count > 0; i++)
        {
            int d = CollectionsHelper.PopTail(multipliers);
            if (d <= 0 || d > left) continue;
            int a = RandomHelper.Random(0, left / d + 1);
            if (a == 0) break;
            var cell = LotteryNumber.Double(d);
            cell.Rewards = a * betCount;
            cells.Add(cell);
            left -= a * d;
        }

        if (left > 0 && wins.Count > 0)
        {
            int k = PCF.RandomGetCount(parm.WinNumbers.Length, 0.2f, 1);
            k = Math.Min(Math.Min(k, left), wins.Count);
            var parts = RandomHelper.RandomAlloc(left, k, -1, 1)!;
            for (int i = 0; i < k; i++)
                cells.Add(new LotteryNumber(wins[i]) { Rewards = parts[i] * betCount });
        }

        var pool = NumberPool.CreateNumbersForRange(parm.NumberMin, parm.NumberMax, parm.NumberMax - parm.NumberMin, true);
        while (cells.Count < parm.NumberCount && pool.Count > 0)
        {
            int n = CollectionsHelper.PopTail(pool);
            if (cells.Exists(c => c.Number == n) || Array.IndexOf(parm.WinNumbers, n) >= 0) continue;
            cells.Add(new LotteryNumber(n) { Rewards = RandomHelper.Random(1, maxBetTime) * betCount });
        }

        RandomHelper.RandomConfuse(cells, 0);
        LotteryDefine.DebugLog(() => string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "DoWin--> winTimes:{0} numbers:{1}", parm.WinTimes, string.Join(",", cells)));
        return cells;
    }

    static List<LotteryNumber> CreateNoWinNumbers(LotteryNumberCreateParm parm, int betCount, int maxBetTime)
    {
        var pool = NumberPool.CreateNumbersForRange(parm.NumberMin, parm.NumberMax, parm.NumberMax - parm.NumberMin, true);
        var cells = new List<LotteryNumber>();
        foreach (int n in pool)
        {
            if (cells.Count >= parm.NumberCount) break;
            if (Array.IndexOf(parm.WinNumbers, n) >= 0) continue;
            cells.Add(new LotteryNumber(n) { Rewards = RandomHelper.Random(1, maxBetTime) * betCount });
        }
        LotteryDefine.DebugLog(() => string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "DoNoWin--> winTimes:{0} numbers:{1}", parm.WinTimes, string.Join(",", cells)));
        return cells;
    }
}
