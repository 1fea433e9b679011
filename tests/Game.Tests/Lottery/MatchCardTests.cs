/*
 * Makes whole LotteryMatchCard cards from a given plan and checks what they pay. A test builds one
 * card object for a level rule and calls CreateCardRewards again and again; each call replaces the
 * numbers and bonus items, which are then read through GetWinCount and GetWinItems. Two tests also
 * count how often a bonus takes part of the plan and hold that against its intended chance.
 */
namespace BingoHall.Game.Tests.Lottery;

public class MatchCardTests
{
    [Theory]
    [InlineData(1, 10, 2, 1, 29)]
    [InlineData(2, 15, 5, 1, 49)]
    [InlineData(4, 30, 10, 1, 75)]
    public void Cards_of_each_mode_pay_exactly_their_plan(int playType, int cells, int winNumbers, int min, int max)
    {
        RandomHelper.SetSeed(300 + playType);
        var rule = Levels.Rule(playType, maxBetTime: 150, betCount: 20);
        var card = new LotteryMatchCard(playType, rule);
        for (int i = 0; i < 5000; i++)
        {
            // A quarter of the cards win nothing, a quarter spread over the level's whole range up
            // to 150 bets, and the other half stay small, where there is little to split between
            // cells.
            int times = i % 4 == 0 ? 0 : i % 4 == 1 ? RandomHelper.Random(1, 151) : RandomHelper.Random(1, 20);
            card.CreateCardRewards(times);
            Assert.Equal(cells, card.yourNumbers.Count);
            Assert.Equal(winNumbers, card.winNumbers.Distinct().Count());
            Assert.All(card.winNumbers, n => Assert.InRange(n, min, max));
            Assert.Equal((long)times * rule.BetCount, card.GetWinCount());
            // A card without a win may have no winning number or double. Bonus items are let
            // through here, since the total above already proves that they pay nothing.
            if (times == 0)
                Assert.DoesNotContain(card.GetWinItems(), c => c.NumberType != LotteryNumberType.Bouns);
        }
    }

    [Fact]
    public void The_mode_2_cover_wins_only_with_its_share_and_the_levels_icon()
    {
        RandomHelper.SetSeed(310);
        var rule = Levels.Rule(2, maxBetTime: 40);
        var card = new LotteryMatchCard(2, rule);
        int offered = 0;
        for (int i = 0; i < 4000; i++)
        {
            card.CreateCardRewards(1);
            var cover = card.bounsNumber!;
            Assert.Equal(LotteryNumberType.Bouns, cover.NumberType);
            // The level's own icon makes the cover a winner. With a plan of 1 its share is the
            // whole bet, so no other cell may win; any other icon only shows a reward of 1 to 40
            // bets that is not paid.
            if (cover.BounsIndex == rule.BounsIndex)
            {
                offered++;
                Assert.Equal(rule.BetCount, cover.Rewards);
                Assert.Empty(card.GetWinItems().FindAll(c => c != cover));
            }
            else Assert.InRange(cover.Rewards, rule.BetCount, 40 * rule.BetCount);
        }
        // offered to half the cards, taken when v x 1 rounds to 1 (v above 0.5): 5/8 of them
        Assert.InRange(offered, 4000 * 0.5 * 0.625 * 0.9, 4000 * 0.5 * 0.625 * 1.1);
    }

    [Fact]
    public void The_mode_4_bonus_item_is_paid_out_of_the_plan()
    {
        const int cards = 400_000;
        var rule = Levels.Rule(4, maxBetTime: 300, betCount: 1);
        int bonuses = 0, eligible = 0;
        // Replaces the shared generator until the test ends, so that the parallel chunks do not
        // draw from one sequence.
        using var random = new PerThreadRandom();
        object gate = new();
        Parallel.For(0, 40, chunk =>
        {
            // Seeding by chunk rather than by thread gives the same cards however the chunks are
            // spread over the threads.
            PerThreadRandom.Seed(320 + chunk);
            var card = new LotteryMatchCard(4, rule);
            int b = 0, e = 0;
            for (int i = 0; i < cards / 40; i++)
            {
                // Alternates plans of 10 bets or more, which can carry a bonus, with smaller ones,
                // which cannot.
                int times = i % 2 == 0 ? RandomHelper.Random(10, 301) : RandomHelper.Random(0, 10);
                if (times >= 10) e++;
                card.CreateCardRewards(times);
                Assert.Equal(10, card.bounsItems.Count);
                Assert.Equal(10, card.bounsItems.Select(x => x.BounsIndex).Distinct().Count());
                var winning = card.bounsItems.FindAll(x => x.BounsIndex == rule.BounsIndex);
                Assert.True(winning.Count <= 1);
                if (winning.Count == 1)
                {
                    b++;
                    Assert.Same(winning[0], card.bounsItems[0]);
                    // The bonus takes at least 10 and never more than the plan. A bonus on a plan
                    // below 10 would fail here, because the upper limit would drop under the lower
                    // one.
                    Assert.InRange(winning[0].Rewards, 10, Math.Min(times, 999));
                }
                // The total is still the plan: with a bonus of 10 on a plan of 25, the other cells
                // pay only 15.
                Assert.Equal(times, card.GetWinCount());
            }
            lock (gate)
            {
                bonuses += b;
                eligible += e;
            }
        });
        // The chance is 1 in 1000. About 200,000 eligible cards give some 200 bonuses, and 140 to
        // 260 are accepted.
        Assert.InRange(bonuses, eligible * 0.001 * 0.7, eligible * 0.001 * 1.3);
    }

    [Fact]
    public void Play_types_other_than_the_number_match_ones_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new LotteryMatchCard(3, Levels.Rule(3)));
    }
}
