/*
 * Times, for each of four play modes, drawing a win multiple from the plan and building a card
 * that carries it. Mode 3 uses the bingo card and the others the match card; one card object is
 * refilled throughout a mode.
 */
using System.Diagnostics;
using BingoHall.Game;

namespace BingoHall.Bench;

/// <summary>Cost of making scratch cards of each play mode from the win plan, on one thread.</summary>
static class LotteryCardBench
{
    public static void Run(int cards)
    {
        RandomHelper.SetSeed(1);
        foreach (int playType in new[] { 1, 2, 3, 4 })
        {
            var rule = new LotteryLevelRule(1, playType, 10, 100, 3);
            var plan = new LotteryWinPlan();
            var bingo = new LotteryBingoCard(rule);
            // Null marks mode 3 and sends the loop below to the bingo card.
            var match = playType == 3 ? null : new LotteryMatchCard(playType, rule);
            long won = 0;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < cards; i++)
            {
                int times = plan.GetWinTimes(rule);
                if (match == null)
                {
                    bingo.CreateCardRewards(times);
                    won += bingo.GetWinCount();
                }
                else
                {
                    match.CreateCardRewards(times);
                    won += match.GetWinCount();
                }
            }
            sw.Stop();
            // The return is winnings per unit staked: 950 won on 10 cards at a bet of 100 prints
            // 0.9500.
            Console.WriteLine($"lottery mode {playType}: {sw.Elapsed.TotalMicroseconds / cards:F1} us per card, return {(double)won / rule.BetCount / cards:F4}");
        }
    }
}
