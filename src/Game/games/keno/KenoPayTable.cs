using System.Globalization;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.Foundation;

namespace BingoHall.Game.Games.Keno;

/// <summary>The keno paytable index (the rows of "KenoPayoutConfig"): rows grouped by paytable kind (1 Normal, 2 Casino) and mark count (0 to 10), in table order,
/// with a flat array of pays for the per-ball and simulation paths. The first row for a (kind, marks, hits) decides its pay.
/// Rows with a kind, mark count or hit count outside the index are left out.</summary>
public sealed class KenoPayTable : IKenoPayTable
{
    public const int Kinds = 2;
    public const int MaxMarks = 10;
    const int Cols = MaxMarks + 1;

    readonly List<KenoPayoutConfig>?[,] lists = new List<KenoPayoutConfig>?[Kinds, Cols];
    readonly int[] pays = new int[Kinds * Cols * Cols];
    readonly bool[] set = new bool[Kinds * Cols * Cols];

    public KenoPayTable(IEnumerable<KenoPayoutConfig>? rows)
    {
        if (rows == null) return;
        foreach (var row in rows)
        {
            if (row == null) continue;
            int k = row.PayOutType - 1, m = row.SelectCount, h = row.HitCount;
            if (k < 0 || k >= Kinds || m < 0 || m > MaxMarks) { Skipped++; continue; }
            (lists[k, m] ??= new List<KenoPayoutConfig>()).Add(row);
            if (h < 0 || h > m) continue; // a hit count that cannot happen pays nothing
            int at = Index(k, m, h);
            if (set[at]) continue;
            set[at] = true;
            pays[at] = row.PayOut;
        }
    }

    /// <summary>Rows that fell outside the index.</summary>
    public int Skipped { get; }

    static int Index(int k, int m, int h) => (k * Cols + m) * Cols + h;

    static bool InRange(int kind, int marks) => kind >= 1 && kind <= Kinds && marks >= 0 && marks <= MaxMarks;

    /// <summary>The rows of a kind and mark count in table order; empty when there are none.</summary>
    public List<KenoPayoutConfig> GetRows(int kind, int marks)
        => InRange(kind, marks) && lists[kind - 1, marks] is { } l ? new List<KenoPayoutConfig>(l) : new List<KenoPayoutConfig>();

    /// <summary>Whether any row exists for the kind and mark count.</summary>
    public bool MarkCountHaveReward(int kind, int marks) => InRange(kind, marks) && lists[kind - 1, marks] != null;

    /// <summary>Credits paid for the hits of a card with that many marks; 0 without a row.</summary>
    public int GetReward(int kind, int marks, int hits)
    {
        if (!InRange(kind, marks) || hits < 0 || hits > marks) return 0;
        return pays[Index(kind - 1, marks, hits)];
    }

    /// <summary>Expected credits paid per credit staked on one card, from the exact hit odds.</summary>
    public double ExpectedReturn(int kind, int marks) => KenoOdds.ExpectedReturn(marks, h => GetReward(kind, marks, h));

    /// <summary>Pays of one kind and mark count by hit count 0 to <paramref name="marks"/>, for the simulation loop.</summary>
    public int[] PayRow(int kind, int marks)
    {
        var r = new int[Math.Max(0, marks) + 1];
        for (int h = 0; h < r.Length; h++) r[h] = GetReward(kind, marks, h);
        return r;
    }
}

/// <summary>A level and pick count whose total return falls outside the designed range.</summary>
public sealed record KenoReturnProblem(int Level, int Picks, string Message);

/// <summary>The exact return of a keno level per diamond staked, from the hypergeometric odds: the paytable's base pays, the
/// bonus games (on the one-card view of a bonus level: a normal round whose 20th ball is marked and that wins starts
/// <see cref="KenoDefine.BounsFreeTimes"/> free games at double pay) and the level jackpot (paid on the one-card view for
/// exactly 10 hits, in free games too), at the smallest stake: the lowest denomination and bet level 1.</summary>
public static class KenoTotalReturn
{
    public const double Lowest = 0.90, Highest = 0.97;

    /// <summary>The most an hour of growth adds to a jackpot (9 a second): the check's horizon, as a jackpot grows without
    /// end while its screen is open.</summary>
    public static long HourOfGrowth => (long)(3600 / KenoJackpot.TickSeconds) * KenoJackpot.GrowMax;

    /// <summary>Diamonds staked by one card at the smallest stake.</summary>
    public static int SmallestStake => KenoDefine.BetNumbers.Min();

    /// <summary>The chance that a normal round on the one-card view starts the bonus: given h hits, the 20th ball is one of
    /// them with chance h / 20, and the round must win.</summary>
    public static double BounsChance(KenoRules rules, int picks)
    {
        ArgumentNullException.ThrowIfNull(rules);
        double p = 0;
        for (int h = 1; h <= Math.Min(picks, KenoOdds.Drawn); h++)
            if (rules.Reward(picks, h) >= 1) p += KenoOdds.HitProbability(picks, h) * h / KenoOdds.Drawn;
        return p;
    }

    /// <summary>Diamonds paid per diamond staked on a level in a card view with every card holding <paramref name="picks"/>
    /// marks, with the jackpot standing at <paramref name="jackpot"/>. 0 when such a card does not play.</summary>
    public static double Total(KenoRules rules, int picks, long jackpot, KenoCardCountType view)
    {
        ArgumentNullException.ThrowIfNull(rules);
        if (!rules.CardPlays(picks)) return 0;
        double baseReturn = KenoOdds.ExpectedReturn(picks, h => rules.Reward(picks, h));
        bool oneCard = view == KenoCardCountType.OneCard;
        double bouns = oneCard && rules.Level.HaveBouns ? BounsChance(rules, picks) : 0;
        int free = KenoDefine.BounsFreeTimes;
        double total = baseReturn * (1 + 2.0 * free * bouns);
        if (oneCard && rules.Level.HaveJackpot && jackpot > 0)
        {
            // Each staked round plays itself and, when it starts the bonus, the free games: every one of them can pay the jackpot.
            double draws = 1 + free * bouns;
            total += KenoOdds.HitProbability(picks, KenoJackpot.WinningHits) * draws * jackpot / SmallestStake;
        }
        return total;
    }

    /// <summary>The total return in the level's own view at its starting jackpot.</summary>
    public static double Total(KenoRules rules, int picks)
        => Total(rules, picks, rules.Level.JackpotStart, KenoRound.GetCountTypeByCount(rules.Level.CardCount));

    /// <summary>Every level and pick count whose return leaves the designed range: in the level's own view the total, with the
    /// jackpot at its start and after an hour of growth (<see cref="HourOfGrowth"/>), lies in <see cref="Lowest"/> to
    /// <see cref="Highest"/>; in the one-card view that the tool bar's toggle reaches on other levels (where the bonus and the
    /// jackpot can pay) it stays at most <see cref="Highest"/>. A pick count the paytable does not cover is a problem too.</summary>
    public static List<KenoReturnProblem> Check(IEnumerable<KenoGameLevelConfig> levels, IEnumerable<KenoPayoutConfig> rows)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var table = new KenoPayTable(rows);
        var problems = new List<KenoReturnProblem>();
        foreach (var level in levels)
        {
            if (level == null) continue;
            var rules = new KenoRules(level, table);
            var own = KenoRound.GetCountTypeByCount(level.CardCount);
            long start = level.HaveJackpot ? level.JackpotStart : 0, hour = level.HaveJackpot ? start + HourOfGrowth : 0;
            for (int picks = level.MinPick; picks <= Math.Min(level.MaxPick, KenoOdds.Balls); picks++)
            {
                string name = $"level {level.Level}, {picks} picks";
                if (!rules.CardPlays(picks))
                {
                    problems.Add(new(level.Level, picks, $"{name}: paytable {level.PayOutType} has no pays for {picks} marks"));
                    continue;
                }
                double a = Total(rules, picks, start, own), b = Total(rules, picks, hour, own);
                if (Math.Min(a, b) < Lowest || Math.Max(a, b) > Highest)
                    problems.Add(new(level.Level, picks, $"{name}: total return {Figures(a, b, start, hour)} is outside {Percent(Lowest)} to {Percent(Highest)}"));
                if (own == KenoCardCountType.OneCard) continue;
                a = Total(rules, picks, start, KenoCardCountType.OneCard);
                b = Total(rules, picks, hour, KenoCardCountType.OneCard);
                if (Math.Max(a, b) > Highest)
                    problems.Add(new(level.Level, picks, $"{name}: total return {Figures(a, b, start, hour)} in the one-card view is above {Percent(Highest)}"));
            }
        }
        return problems;
    }

    static string Figures(double atStart, double afterHour, long start, long hour)
        => Math.Abs(atStart - afterHour) < 5e-5 ? Percent(atStart)
            : $"{Percent(atStart)} with the jackpot at {start.ToMoneyStr()}, {Percent(afterHour)} at {hour.ToMoneyStr()} after an hour";

    static string Percent(double r) => (r * 100).ToString("0.##", CultureInfo.InvariantCulture) + "%";
}
