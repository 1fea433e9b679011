using System.Diagnostics;
using BingoHall.Game;

namespace BingoHall.Bench;

/// <summary>Keno rounds simulated per second: the paytable simulator on one core and on all cores, and whole rounds of the
/// round model (marks, stake, 20 balls, hits, pay) on one core. Goal: above 1,000,000 simulated rounds per second per core.</summary>
public static class KenoBench
{
    public static void Run()
    {
        var table = Paytable();
        // The arguments match the pay type 2 and ten picks used by the level and the fallback
        // table below.
        var pays = table.PayRow(2, 10);

        KenoSimulator.Play(10, pays, 200_000, 1); // warm-up
        const long single = 20_000_000;
        var sw = Stopwatch.StartNew();
        long paid = KenoSimulator.Play(10, pays, single, 7);
        double perCore = single / sw.Elapsed.TotalSeconds;
        Console.WriteLine($"keno simulator, one core: {perCore:N0} rounds/s (return {paid / (double)single:P2}; goal > 1,000,000)");

        // The work grows with the core count, so each core's share stays at 20 million rounds.
        long many = 20_000_000L * Environment.ProcessorCount;
        sw.Restart();
        double rtp = KenoSimulator.MeasureReturn(10, pays, many, 7, chunks: Environment.ProcessorCount * 4);
        double all = many / sw.Elapsed.TotalSeconds;
        Console.WriteLine($"keno simulator, {Environment.ProcessorCount} cores: {all:N0} rounds/s ({all / Environment.ProcessorCount:N0} per core; return {rtp:P2})");

        var level = new KenoGameLevelConfig { Level = 1, CardCount = 1, MinPick = 2, MaxPick = 10, PayOutType = 2 };
        var rules = new KenoRules(level, table);
        var round = new KenoRound(rules, new BenchPlayer(), new BenchCaller());
        var cards = new KenoDataCards(rules);
        round.SwitchCards(cards, KenoCardCountType.OneCard);
        // Taps 7, 14, up to 70: ten different numbers, which fills the level's MaxPick.
        for (int n = 1; n <= 10; n++) cards.Tap(0, n * 7);
        RoundLoop(round, 20_000);
        const int rounds = 200_000;
        sw.Restart();
        RoundLoop(round, rounds);
        Console.WriteLine($"keno round model, one core: {rounds / sw.Elapsed.TotalSeconds:N0} rounds/s");
    }

    static void RoundLoop(KenoRound round, int rounds)
    {
        for (int i = 0; i < rounds; i++)
        {
            round.StartCallNumber();
            round.Tick(100);
        }
    }

    /// <summary>The shipped paytable when the table files are beside the program, else a fixed one of the same shape.</summary>
    internal static KenoPayTable Paytable()
    {
        var tables = new TableDataMannager { OnException = _ => { } };
        // The loaded table is used only if loading succeeds and yields at least one row;
        // exceptions reported to the handler are ignored.
        if (tables.InitFromFolder() && tables.GetTableRowDatas<KenoPayoutConfig>() is { Count: > 0 } rows) return new KenoPayTable(rows);
        // The index is the number of hits: 5 hits pay 3 and 10 hits pay 200000. Zero entries, such
        // as 1 to 4 hits, get no row.
        int[] pays = [3, 0, 0, 0, 0, 3, 20, 120, 1000, 8000, 200000];
        return new KenoPayTable(pays.Select((p, h) => new KenoPayoutConfig { PayOutType = 2, SelectCount = 10, HitCount = h, PayOut = p }).Where(r => r.PayOut > 0));
    }

    internal sealed class BenchPlayer : IKenoPlayer
    {
        /// <summary>
        /// Starting at a quarter of the long range lets stakes be taken for the whole run and
        /// leaves room for wins without overflow.
        /// </summary>
        public long DiamonCount { get; private set; } = long.MaxValue / 4;
        public void ChangeDiamon(long amount, bool announce) => DiamonCount += amount;
        public void AnnounceDiamonds(long before) { }
        public int PlayerLevel { get; set; } = 1;
        public int NowXpCount { get; set; }
        public void PayLevelReward(long coins, int level) { }
        public int KenoBetCount { get; set; } = 1;
        public void AddKenoCallNumber(int number) { }
        public bool TryGetJackpot(int level, out long value) { value = 0; return false; }
        public void SetJackpot(int level, long value) { }
    }

    /// <summary>20 of 80 by a partial shuffle of a reused array.</summary>
    internal sealed class BenchCaller : IKenoBallCaller
    {
        readonly int[] pool = Enumerable.Range(1, 80).ToArray();
        readonly List<int> called = new(20);
        readonly Random random = new(11);
        int count;

        public IReadOnlyList<int> AleryCallNumbers => called;

        public void RandomInitCallNumber(int min, int max, int count)
        {
            // Only the first count places are shuffled, each swapped with itself or a later one,
            // so no number repeats within a draw. The pool is never reset; it stays a permutation
            // of 1 to 80, so the next draw can start from it. min and max are not used, and count
            // must not exceed 80.
            called.Clear();
            this.count = count;
            for (int i = 0; i < count; i++)
            {
                int j = random.Next(i, pool.Length);
                (pool[i], pool[j]) = (pool[j], pool[i]);
            }
        }

        /// <summary>
        /// The size of the called list is also the index of the next ball; -1 means that all balls
        /// of this draw are out.
        /// </summary>
        public int DoCallNumber() => called.Count < count ? Add(pool[called.Count]) : -1;

        int Add(int n)
        {
            called.Add(n);
            return n;
        }
    }
}
