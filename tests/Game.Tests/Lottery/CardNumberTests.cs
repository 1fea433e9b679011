/*
 * Checks how the cells of a number-match card are made and paid. A test fills WinNumbers and
 * WinTimes on a LotteryNumberCreateParm, has LotteryGameMainUICtrl.CreateLotteryYourNumbers build
 * the cells from it, then picks out the winning ones and sums them with GetLotteryNumbersRewards
 * to compare with the plan. The random generator and the number pool in BingoNumberCreater are
 * shared static state, so the random tests set a seed before they draw and the pool is read right
 * after the call that filled it.
 */
namespace BingoHall.Game.Tests.Lottery;

public class CardNumberTests
{
    const int Bet = 10;

    /// <summary>
    /// Takes the number parameters out of a new card. WinNumbers and WinTimes are left for the
    /// caller to set before any cells are made from them.
    /// </summary>
    static LotteryNumberCreateParm Parm(int playType) => new LotteryMatchCard(playType, Levels.Rule(playType)).numberCreateParm;

    static int WinCount(int playType) => playType switch { 1 => 2, 2 => 5, _ => 10 };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Winning_cells_pay_exactly_the_plan(int playType)
    {
        // A seed per play type makes a failing card repeatable and gives the three cases different
        // sequences.
        RandomHelper.SetSeed(100 + playType);
        var parm = Parm(playType);
        for (int card = 0; card < 4000; card++)
        {
            // One card in eight gets a plan from a far wider range, so that large payouts are
            // split over the cells as well as the common small ones.
            int times = card % 8 == 0 ? RandomHelper.Random(1, 1000) : RandomHelper.Random(1, 40);
            parm.WinNumbers = BingoNumberCreater.CreateNumbersForRange(parm.NumberMin, parm.NumberMax, WinCount(playType), true).ToArray();
            parm.WinTimes = times;
            var cells = LotteryGameMainUICtrl.CreateLotteryYourNumbers(parm, Bet, 100);

            Assert.Equal(parm.NumberCount, cells.Count);
            // A cell wins when it is not a plain number, or when its number is among the winning
            // ones. A losing cell also carries a reward for show, so summing all the cells would
            // give too much.
            var wins = cells.FindAll(c => c.NumberType != LotteryNumberType.Normal || parm.WinNumbers.Contains(c.Number));
            Assert.Equal((long)times * Bet, LotteryGameMainUICtrl.GetLotteryNumbersRewards(wins));
            var numbered = cells.FindAll(c => c.NumberType == LotteryNumberType.Normal);
            Assert.All(numbered, c => Assert.InRange(c.Number, parm.NumberMin, parm.NumberMax));
            // Only plain numbers must differ. Doubles hold number 0, so two of them on a card
            // would look like a repeat.
            Assert.Equal(numbered.Count, numbered.Select(c => c.Number).Distinct().Count());
            var matches = wins.FindAll(c => c.NumberType == LotteryNumberType.Normal);
            // A match pays at least one bet, so a plan of 1 leaves room for a single match however
            // many winning numbers there are.
            Assert.True(matches.Count <= Math.Min(parm.WinNumbers.Length, times));
            Assert.All(matches, c => Assert.True(c.Rewards >= Bet));
            // The limit of 100 handed in is exclusive for the rewards shown on losing cells: they
            // run from 1 to 99 bets, here 10 to 990.
            Assert.All(cells.Except(wins), c => Assert.InRange(c.Rewards, Bet, 99 * Bet));
            Assert.All(cells.FindAll(c => c.NumberType == LotteryNumberType.Double),
                c => Assert.Contains(c.DoubleTime, parm.DoubleTimes!));
        }
    }

    [Fact]
    public void A_mode_1_card_of_2_can_be_one_double_and_no_match()
    {
        var parm = Parm(1);
        parm.WinNumbers = [3, 17];
        parm.WinTimes = 2;
        int doublesOnly = 0, withMatch = 0;
        RandomHelper.SetSeed(9);
        for (int i = 0; i < 3000; i++)
        {
            var cells = LotteryGameMainUICtrl.CreateLotteryYourNumbers(parm, Bet, 100);
            var doubles = cells.FindAll(c => c.NumberType == LotteryNumberType.Double);
            bool match = cells.Exists(c => c.Number is 3 or 17);
            // The plan of 2 bets is 20. A double of 2 over a reward of one bet pays 2 x 10 = 20 by
            // itself, which leaves nothing for a match to pay.
            if (doubles.Count == 1 && !match)
            {
                doublesOnly++;
                Assert.Equal(2, doubles[0].DoubleTime);
                Assert.Equal(Bet, doubles[0].Rewards);
            }
            if (match) withMatch++;
        }
        // Both ways of paying the same plan have to turn up within the 3000 cards; otherwise the
        // checks inside the loop might never have run.
        Assert.True(doublesOnly > 0 && withMatch > 0);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void No_win_cards_hold_no_winning_number_and_no_double(int playType)
    {
        RandomHelper.SetSeed(200 + playType);
        var parm = Parm(playType);
        for (int card = 0; card < 500; card++)
        {
            parm.WinNumbers = BingoNumberCreater.CreateNumbersForRange(parm.NumberMin, parm.NumberMax, WinCount(playType), true).ToArray();
            // Zero and a negative plan both mean a card without a win, so the two are used in
            // turn.
            parm.WinTimes = card % 2 == 0 ? 0 : -3;
            var cells = LotteryGameMainUICtrl.CreateLotteryYourNumbers(parm, Bet, 1);
            Assert.Equal(parm.NumberCount, cells.Count);
            Assert.All(cells, c =>
            {
                Assert.Equal(LotteryNumberType.Normal, c.NumberType);
                Assert.DoesNotContain(c.Number, parm.WinNumbers);
                Assert.Equal(Bet, c.Rewards); // MaxBetTime 1: always one bet
            });
        }
    }

    [Fact]
    public void Doubles_are_tried_largest_first_and_skip_those_above_the_plan()
    {
        var parm = Parm(4); // 2, 5, 10, 20, 50
        parm.WinNumbers = BingoNumberCreater.CreateNumbersForRange(1, 75, 10, true).ToArray();
        // A double pays at least its factor in bets. Factors 20 and 50 would overshoot a plan of
        // 15, while 10 fits and leaves 5 bets for other cells.
        parm.WinTimes = 15;
        RandomHelper.SetSeed(10);
        var seen = new HashSet<int>();
        for (int i = 0; i < 20000; i++)
            foreach (var c in LotteryGameMainUICtrl.CreateLotteryYourNumbers(parm, Bet, 100))
                if (c.NumberType == LotteryNumberType.Double) seen.Add(c.DoubleTime);
        Assert.DoesNotContain(20, seen);
        Assert.DoesNotContain(50, seen);
        Assert.Contains(10, seen);
    }

    [Fact]
    public void Pay_rule_of_a_cell()
    {
        // One cell for each rule: a number pays its reward, 30; a double pays factor times reward,
        // 5 x 20 = 100; a bonus pays its reward, 7; an unknown type pays nothing, whatever reward
        // it holds.
        var cells = new List<LotteryNumber>
        {
            new(4) { Rewards = 30 },
            new LotteryNumber { NumberType = LotteryNumberType.Double, DoubleTime = 5, Rewards = 20 },
            new LotteryNumber { NumberType = LotteryNumberType.Bouns, BounsIndex = 2, Rewards = 7 },
            new LotteryNumber { NumberType = (LotteryNumberType)9, Rewards = 1000 },
        };
        Assert.Equal(30 + 100 + 7, LotteryGameMainUICtrl.GetLotteryNumbersRewards(cells));
        Assert.Equal(0, LotteryGameMainUICtrl.GetLotteryNumbersRewards(null));
        Assert.Equal(0, LotteryGameMainUICtrl.GetLotteryNumbersRewards([]));
        Assert.Equal("4", cells[0].ToString());
        var d = LotteryNumber.Double(20);
        Assert.Equal((LotteryNumberType.Double, 20, 0, 0), (d.NumberType, d.DoubleTime, d.Rewards, d.Number));
    }

    [Fact]
    public void Double_count_goes_on_with_chance_one_in_five()
    {
        RandomHelper.SetSeed(11);
        var parm = new LotteryNumberCreateParm { DoubleTimes = [2, 5] };
        // Indexed by the number of doubles. With two factors the count may not pass 2; a higher
        // one would fail here as an index out of range.
        var counts = new int[3];
        for (int i = 0; i < 100000; i++) counts[parm.GetDoubleCount()]++;
        // One double or more comes with chance 1/5, about 20,000 of 100,000. A second needs
        // another 1/5, so about 4,000 reach two.
        Assert.InRange(counts[1] + counts[2], 19000, 21000);
        Assert.InRange(counts[2], 3600, 4400);
        Assert.Equal(0, new LotteryNumberCreateParm().GetDoubleCount());
        Assert.Equal(0, new LotteryNumberCreateParm { DoubleTimes = [] }.GetDoubleCount());
    }

    [Fact]
    public void Numbers_for_a_range_are_distinct_and_leave_the_rest_in_the_pool()
    {
        RandomHelper.SetSeed(12);
        var ten = BingoNumberCreater.CreateNumbersForRange(1, 75, 10, true);
        Assert.Equal(10, ten.Distinct().Count());
        Assert.All(ten, n => Assert.InRange(n, 1, 75));
        // The ten drawn numbers have left the shared pool: 75 - 10 = 65. This must be read before
        // the next call, which sets the pool up for another range.
        Assert.Equal(65, BingoNumberCreater.canUseNumbers.Count);
        Assert.Empty(BingoNumberCreater.canUseNumbers.Intersect(ten));
        // Asking for 40 numbers out of 16 to 30 gives the 15 there are, without repeats and
        // without an error.
        var all = BingoNumberCreater.CreateNumbersForRange(16, 30, 40, true);
        Assert.Equal(Enumerable.Range(16, 15), all.Order());
    }
}
