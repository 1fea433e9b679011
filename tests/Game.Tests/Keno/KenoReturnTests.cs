/*
 * Holds the shipped paytables and levels against the exact hit odds, a seeded simulation and the
 * real round. The tables are loaded from the data folder once and shared, and each test builds its
 * own KenoPayTable from them. Coverage tests first show that every playable pick count has rows;
 * the statistical tests then compare measured frequencies and returns with computed ones, within a
 * tolerance derived from the standard error. All random runs are seeded, so a failure repeats.
 */
namespace BingoHall.Game.Tests.Keno;

/// <summary>The authored paytables' base return, computed from the exact hit odds and measured by simulation (the levels'
/// total returns, bonus and jackpot included, are in <see cref="KenoTotalReturnTests"/>).</summary>
public class KenoReturnTests
{
    /// <summary>
    /// Loaded once by the static initialiser. If the assertion in Load fails, every test in this
    /// class fails with a type initialisation error that wraps it.
    /// </summary>
    static readonly TableDataMannager Tables = Load();

    static TableDataMannager Load()
    {
        var t = new TableDataMannager();
        Assert.True(t.InitFromFolder());
        return t;
    }

    static KenoPayTable Authored() => new(Tables.GetTableRowDatas<KenoPayoutConfig>());

    public static TheoryData<int> Kinds => new() { 1, 2 };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_pick_count_has_pays_from_2_to_10_marks(int kind)
    {
        var table = Authored();
        // No shipped row may fall outside the kinds and mark counts the index has room for; such a
        // row would silently never pay.
        Assert.Equal(0, table.Skipped);
        for (int picks = 2; picks <= 10; picks++)
            Assert.True(table.MarkCountHaveReward(kind, picks), $"kind {kind} has no rows for {picks} marks");
    }

    [Fact]
    public void Every_level_plays_pick_counts_its_paytable_covers()
    {
        var table = Authored();
        // A level whose pick range reaches beyond its paytable would let a player mark a card that
        // then does not take part.
        foreach (var level in Tables.GetTableRowDatas<KenoGameLevelConfig>()!)
        {
            var rules = new KenoRules(level, table);
            for (int picks = level.MinPick; picks <= level.MaxPick; picks++)
                Assert.True(rules.CardPlays(picks), $"level {level.Level}: {picks} marks would not play");
        }
    }

    /// <summary>The standard deviation of one round's return: √(Σ P(h) pay² − return²).</summary>
    static double RoundDeviation(int picks, int[] pays)
    {
        // For one mark that pays 4 on a hit, mean = 0.25 * 4 = 1 and square = 0.25 * 16 = 4, so
        // the deviation is √(4 - 1), about 1.73.
        double mean = 0, square = 0;
        for (int h = 0; h < pays.Length; h++)
        {
            double p = KenoOdds.HitProbability(picks, h);
            mean += p * pays[h];
            // The product starts with the double p, so squaring a pay of 100000 does not pass
            // through int, where it would overflow.
            square += p * pays[h] * (double)pays[h];
        }
        // Rounding can push the difference slightly below zero, and the square root would then be
        // NaN.
        return Math.Sqrt(Math.Max(0, square - mean * mean));
    }

    const int Rounds = 1_000_000;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_million_seeded_rounds_per_pick_count_return_what_the_odds_say(int kind)
    {
        var table = Authored();
        var report = new List<string>();
        for (int picks = 2; picks <= 10; picks++)
        {
            var pays = table.PayRow(kind, picks);
            double expected = table.ExpectedReturn(kind, picks);
            // Each kind and pick count gets its own fixed seed, such as 2007 for kind 2 with 7
            // marks.
            var hits = KenoSimulator.MeasureHits(picks, Rounds, seed: 1000 * kind + picks);
            Assert.Equal(Rounds, hits.Sum());
            for (int h = 0; h <= picks; h++)
            {
                // Every hit count turns up as often as the odds say: four binomial standard errors.
                double p = KenoOdds.HitProbability(picks, h);
                double f = hits[h] / (double)Rounds;
                // The extra 2 / Rounds is for very rare outcomes. Ten hits of ten are expected
                // about 0.11 times in a million rounds; four standard errors alone would already
                // reject two occurrences, while with the allowance up to three pass.
                Assert.True(Math.Abs(f - p) <= 4 * Math.Sqrt(p * (1 - p) / Rounds) + 2.0 / Rounds, $"{picks} marks, {h} hits: {f} against {p}");
            }
            // The index in hits is the hit count, so each count is weighted with the pay at the
            // same index.
            double measured = hits.Select((n, h) => n * (double)pays[h]).Sum() / Rounds;
            // 0.5 % where a million rounds can show it; rows with rare large tops (a 10-hit pay of 100000 has a standard
            // error near 7 % at this size) are held to four standard errors instead.
            double se = RoundDeviation(picks, pays) / Math.Sqrt(Rounds);
            double tolerance = Math.Max(0.005, 4 * se);
            // Rows gathered so far go into the failure message, which shows whether one pick count
            // is off or the whole kind.
            report.Add($"{picks}: {measured:P3} vs {expected:P3} (se {se:P3})");
            Assert.True(Math.Abs(measured - expected) <= tolerance,
                $"kind {kind}, {picks} marks: measured {measured:P3}, computed {expected:P3}, standard error {se:P3}\n" + string.Join("\n", report));
        }
    }

    [Fact]
    public void KenoDefine_reads_the_shipped_paytable_for_the_chosen_level()
    {
        // Tables is a manager of its own, so the global Instance is filled as well before
        // KenoDefine is asked.
        Assert.True(TableDataMannager.Instance.InitFromFolder());
        var level = Tables.GetTableOneRowData<KenoGameLevelConfig>(l => l.PayOutType == 2)!;
        PJSwapValue.KenoLevelConfig = level;
        var authored = Authored();
        for (int h = 0; h <= 10; h++) Assert.Equal(authored.GetReward(2, 10, h), KenoDefine.GetReward(10, h));
        Assert.Equal(authored.GetRows(2, 4).Select(r => r.Id), KenoDefine.GetPayOutsByMarkCount(4).Select(r => r.Id));
        Assert.Equal(level, KenoDefine.CurrentRules()!.Level);
        // Clearing the static level ends its effect on later tests and also shows that without a
        // level nothing pays.
        PJSwapValue.KenoLevelConfig = null;
        Assert.Equal(0, KenoDefine.GetReward(10, 10));
    }

    [Fact]
    public void The_simulator_hits_with_the_hypergeometric_frequencies()
    {
        // A pay row that pays 1 for exactly h hits measures P(h).
        for (int h = 0; h <= 5; h++)
        {
            var row = new int[6];
            row[h] = 1;
            // The measured return is the share of rounds with exactly h hits. For h = 5 that is
            // about 0.000645, with a standard error near 0.00004.
            double p = KenoSimulator.MeasureReturn(5, row, 400_000, seed: 77 + h);
            double exact = KenoOdds.HitProbability(5, h);
            Assert.True(Math.Abs(p - exact) <= 5 * Math.Sqrt(exact * (1 - exact) / 400_000) + 1e-6, $"{h} hits: {p} against {exact}");
        }
        // Equal seeds must give equal results, otherwise the seeded tests above could pass and
        // fail at random.
        Assert.Equal(KenoSimulator.Play(6, [0, 1, 2, 3, 4, 5, 6], 10_000, 5), KenoSimulator.Play(6, [0, 1, 2, 3, 4, 5, 6], 10_000, 5));
    }

    [Fact]
    public void The_round_pays_what_the_paytable_says_over_random_draws()
    {
        // The whole round (stake, draw, hits, pay) against the simulator's arithmetic, on random marks and draws.
        RandomHelper.SetSeed(3);
        var table = Authored();
        var level = new KenoGameLevelConfig { Level = 9, CardCount = 1, MinPick = 2, MaxPick = 10, PayOutType = 2 };
        var rules = new KenoRules(level, table);
        // Large enough for 3000 stakes, and still half the range of a long away from overflow when
        // wins are added.
        var player = new FakePlayer { DiamonCount = long.MaxValue / 2 };
        var caller = new ScriptedCaller();
        var round = new KenoRound(rules, player, caller);
        var cards = new KenoDataCards(rules);
        round.SwitchCards(cards, KenoCardCountType.OneCard);
        for (int i = 0; i < 3000; i++)
        {
            // Cycles through 2 to 10 marks: i = 0 gives 2, i = 8 gives 10 and i = 9 starts again
            // at 2.
            int picks = 2 + i % 9;
            // Taps toggle, so marks left from the previous pass would be removed or added to, and
            // the card would not hold exactly picks numbers.
            round.ClearnMarkNodes();
            foreach (var n in RandomHelper.RandomGet(Enumerable.Range(1, 80).ToList(), picks)) cards.Tap(0, n);
            Assert.True(round.StartCallNumber());
            // One long tick carries the whole draw to its finish, so LastWin is already settled
            // below.
            round.Tick(100);
            var marked = cards.MarkNodes[0].Select(c => c.number).ToHashSet();
            // Hits are counted afresh from the called balls, not read from the cards' own hit
            // lists, which keeps the check independent of them. The bet is a single credit, so the
            // win equals the table's pay.
            int hits = caller.AleryCallNumbers.Count(marked.Contains);
            Assert.Equal(table.GetReward(2, picks, hits), round.LastWin);
        }
    }
}
