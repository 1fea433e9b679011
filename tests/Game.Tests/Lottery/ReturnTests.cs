/*
 * Measures the return of the authored levels by simulation. LevelNumbers feeds the level numbers
 * to the theory, which looks its row up again, turns it into a rule and hands it to PlayLevel.
 * That splits the cards into chunks run in parallel, each drawing a plan result, building the card
 * for it and adding up what the card pays. The measured share is then compared with
 * LotteryDefine.ModelReturn.
 */
namespace BingoHall.Game.Tests.Lottery;

/// <summary>Measured return of every authored level over a million cards, each card made in full and paid by what it shows.</summary>
public class ReturnTests
{
    const int Cards = 1_000_000;
    const int Chunk = 10_000;
    /// <summary>
    /// The environment variable limits the number of threads. It changes the running time but not
    /// the result, since the seeds belong to the chunks.
    /// </summary>
    static readonly int Degree = int.TryParse(Environment.GetEnvironmentVariable("LOTTERY_DOP"), out int d) ? d : Environment.ProcessorCount;

    static List<LotteryGameLevelConfig> AuthoredLevels()
    {
        var errors = new List<string>();
        // Table errors are collected so that a failed load reports their messages instead of a
        // bare false.
        var tables = new TableDataMannager { OnException = e => errors.Add(e.Message) };
        Assert.True(tables.InitFromFolder(), string.Join("\n", errors));
        var rows = tables.GetTableRowDatas<LotteryGameLevelConfig>();
        Assert.NotNull(rows);
        Assert.NotEmpty(rows);
        return rows;
    }

    public static TheoryData<int> LevelNumbers()
    {
        var data = new TheoryData<int>();
        foreach (var row in AuthoredLevels()) data.Add(row.Level);
        return data;
    }

    /// <summary>(total win in bets, cards that did not pay their plan) over <see cref="Cards"/> cards of the level.</summary>
    static (long won, int wrong) PlayLevel(LotteryLevelRule rule)
    {
        long won = 0;
        int wrong = 0;
        using var random = new PerThreadRandom();
        var options = new ParallelOptions { MaxDegreeOfParallelism = Degree };
        Parallel.For(0, Cards / Chunk, options, chunk =>
        {
            // There are 100 chunks and levels lie 100,003 seeds apart, so no two levels share a
            // seed.
            PerThreadRandom.Seed(rule.Level * 100_003 + chunk);
            // The plan and the card change with every draw, so each chunk owns its own.
            var plan = new LotteryWinPlan();
            // Play type 3 uses the bingo card and the others the match card; exactly one of the
            // two is set.
            var bingo = rule.PlayType == 3 ? new LotteryBingoCard(rule) : null;
            var match = rule.PlayType == 3 ? null : new LotteryMatchCard(rule.PlayType, rule);
            long chunkWon = 0;
            int chunkWrong = 0;
            for (int i = 0; i < Chunk; i++)
            {
                int times = plan.GetWinTimes(rule);
                long pays;
                if (bingo != null)
                {
                    bingo.CreateCardRewards(times);
                    pays = bingo.GetWinCount();
                }
                else
                {
                    match!.CreateCardRewards(times);
                    pays = match.GetWinCount();
                }
                if (pays != (long)times * rule.BetCount) chunkWrong++;
                chunkWon += pays;
            }
            // Chunks add to the shared totals once, at their end, which keeps the threads from
            // contending on every card.
            Interlocked.Add(ref won, chunkWon);
            Interlocked.Add(ref wrong, chunkWrong);
        });
        // The division loses nothing when all cards paid their plan, as the sum is then a multiple
        // of the bet.
        return (won / rule.BetCount, wrong);
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Every_level_returns_its_model_and_less_than_it_takes(int level)
    {
        var row = AuthoredLevels().Single(r => r.Level == level);
        var rule = LotteryLevelRule.From(row);
        var (won, wrong) = PlayLevel(rule);
        // Comes first because the return means little if some cards did not pay what was drawn.
        Assert.Equal(0, wrong);
        double measured = (double)won / Cards;
        double model = LotteryDefine.ModelReturn(rule.PlayType, rule.MaxBetTime);
        Assert.InRange(measured, model * 0.99, model * 1.01);
        Assert.True(measured < 1, $"level {level} returns {measured:F4} of its stakes");
        double listReturn = rule.PlayType == 3 ? 0.65 : 0.78;
        // For a maximum of 100 bets the model gives 0.999 x 0.78 + 0.075 = 0.854, which is 0.074
        // above the lists' 0.78.
        Assert.InRange(model - listReturn, 0.07, 0.08); // the jackpot's share
    }
}
