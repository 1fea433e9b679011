/*
 * Checks the win model without the game around it: a LotteryWinPlan over a MemoryPlanStore. A draw
 * is either a jackpot, which touches no list, or it takes the last type from the level's types
 * list and then the last entry from that type's times list, and both lists go to the store. The
 * tests read the plan's caches next to the stored JSON to follow this, and seed the shared
 * generator first so that the random parts repeat.
 */
namespace BingoHall.Game.Tests.Lottery;

public class WinModelTests
{
    // A jackpot chance of about 1e-9: the draws come from the lists.
    const int NoJackpot = 100_000_000;

    /// <summary>
    /// Returns the store along with the plan, so a test can look at what was written or hand in one
    /// that is already filled.
    /// </summary>
    static (LotteryWinPlan plan, MemoryPlanStore store) NewPlan(MemoryPlanStore? store = null)
    {
        store ??= new MemoryPlanStore();
        return (new LotteryWinPlan { Store = store }, store);
    }

    [Fact]
    public void First_draw_makes_the_types_list_and_only_the_drawn_types_times_list()
    {
        RandomHelper.SetSeed(1);
        var (plan, store) = NewPlan();
        var rule = Levels.Rule(1, NoJackpot, level: 4);
        plan.GetWinTimes(rule);

        // 300 types were made and the draw has taken one.
        Assert.Equal(299, plan.winTypesDataCache[4].Count);
        var times = plan.winTimesDataCache[4];
        // There is a slot for each of the three types. A times list is made only when its type is
        // first drawn, so two slots are still null and the third holds 100 - 1 entries.
        Assert.Equal(2, times.Count(t => t == null));
        Assert.Equal(99, times.Single(t => t != null)!.Count);
        Assert.Equal(JsonHelper.NewToJson(plan.winTypesDataCache[4]), store.Values["datakey_209_4"]);
        string timesJson = store.Values["datakey_208_4"];
        // Splitting at "null" gives one part more than there are nulls: the unmade lists are
        // stored as nulls and keep their position, which is the type they belong to.
        Assert.Equal(2, timesJson.Split("null").Length - 1);
        Assert.DoesNotContain(" ", timesJson);
        Assert.StartsWith("[", store.Values["datakey_209_4"]);
        Assert.Matches(@"^\[[0-2](,[0-2])*\]$", store.Values["datakey_209_4"]);
    }

    [Fact]
    public void Types_come_in_three_runs_from_the_tail_and_renew_after_300_cards()
    {
        RandomHelper.SetSeed(2);
        var (plan, _) = NewPlan();
        var rule = Levels.Rule(2, NoJackpot);
        plan.GetWinTimes(rule);
        var types = new List<byte>(plan.winTypesDataCache[rule.Level]);
        types.Add(99); // the type drawn first sat at the tail
        var drawn = new List<int>();
        for (int i = 0; i < 299; i++)
        {
            // The tail is noted before the draw removes it. This works only without jackpots: such
            // a card would leave the list alone and the same type would be noted twice.
            drawn.Add(plan.winTypesDataCache[rule.Level][^1]);
            plan.GetWinTimes(rule);
        }
        Assert.Empty(plan.winTypesDataCache[rule.Level]);
        var runs = new List<(int type, int length)>();
        foreach (int t in drawn)
            if (runs.Count > 0 && runs[^1].type == t) runs[^1] = (t, runs[^1].length + 1);
            else runs.Add((t, 1));
        // Equal types lie together. Three runs for three types also means that none comes back
        // later, which the dictionary below needs for its keys.
        Assert.Equal(3, runs.Count);
        // the first card's type completes the first run
        var lengths = runs.Select((r, i) => i == 0 ? (r.type, r.length + 1) : r).ToDictionary(r => r.type, r => r.Item2);
        Assert.Equal(30, lengths[0]);
        Assert.Equal(60, lengths[1]);
        Assert.Equal(210, lengths[2]);

        // The used-up list stays empty until the next draw, which makes a new one and takes its
        // first type.
        plan.GetWinTimes(rule);
        Assert.Equal(299, plan.winTypesDataCache[rule.Level].Count);
    }

    [Theory]
    [InlineData(1, 0.2, 0.5)]
    [InlineData(2, 0.4, 0.6)]
    [InlineData(3, 0.2, 0.4)]
    [InlineData(4, 0.2, 0.5)]
    public void New_times_lists_hold_100_entries_adding_up_to_the_table(int playType, double lo, double hi)
    {
        RandomHelper.SetSeed(playType);
        var rule = Levels.Rule(playType);
        var hits = new List<int>();
        for (int i = 0; i < 300; i++)
        {
            // Cycles through the three win types, giving each 100 lists.
            int winType = i % 3;
            var list = LotteryWinPlan.CreateWinTimes(rule, winType);
            Assert.Equal(100, list.Count);
            Assert.All(list, v => Assert.InRange(v, 0, 30));
            // The table's columns start at 0 and play types at 1. However the wins are spread,
            // their sum is fixed, and this is what fixes the return.
            Assert.Equal(LotteryDefine.rewardCountConfig[winType][playType - 1], list.Sum());
            hits.Add(list.Count(v => v > 0));
        }
        // For play type 1 a list has between 20 and 50 winning entries out of 100.
        Assert.InRange(hits.Min(), (int)Math.Round(lo * 100), (int)Math.Round(hi * 100));
        Assert.InRange(hits.Max(), (int)Math.Round(lo * 100), (int)Math.Round(hi * 100));
        // The rate must really vary: for play type 1 the fewest and the most hits have to lie
        // about 21 apart, 70% of the range of 30.
        Assert.True(hits.Max() - hits.Min() >= (hi - lo) * 100 * 0.7, "hit rates spread over their range");
    }

    [Fact]
    public void Jackpots_take_nothing_from_the_lists_and_store_nothing()
    {
        RandomHelper.SetSeed(3);
        var (plan, store) = NewPlan();
        var rule = Levels.Rule(1, maxBetTime: 10); // a jackpot chance of 1 in 100
        // A draw ahead of the loop creates the level's list, whose count the loop reads before it
        // draws.
        plan.GetWinTimes(rule);
        int jackpots = 0;
        for (int i = 0; i < 5000; i++)
        {
            int before = plan.winTypesDataCache[rule.Level].Count;
            int writes = store.Writes;
            int v = plan.GetWinTimes(rule);
            int after = plan.winTypesDataCache[rule.Level].Count;
            // An unchanged count marks a jackpot. A draw from the lists lowers it by one, or
            // raises it from 0 to 299 when the list is renewed, and writes both lists to the
            // store.
            if (after == before)
            {
                jackpots++;
                Assert.InRange(v, 5, 10);
                Assert.Equal(writes, store.Writes);
            }
            else Assert.Equal(writes + 2, store.Writes);
        }
        // 5000 draws at 1 in 100 give about 50 jackpots.
        Assert.InRange(jackpots, 25, 80);
    }

    [Fact]
    public void A_zero_max_bet_time_makes_every_card_a_jackpot_of_nothing()
    {
        RandomHelper.SetSeed(4);
        var (plan, store) = NewPlan();
        var rule = Levels.Rule(1, maxBetTime: 0);
        for (int i = 0; i < 100; i++) Assert.Equal(0, plan.GetWinTimes(rule));
        // Since no card reaches the lists, none are made and the store is never written.
        Assert.Empty(plan.winTypesDataCache);
        Assert.Equal(0, store.Writes);
        Assert.Empty(store.Values);
        Assert.Equal(0, LotteryDefine.ModelReturn(1, 0));
    }

    [Fact]
    public void Every_draw_hands_the_lists_as_they_are_left_to_the_store()
    {
        RandomHelper.SetSeed(5);
        var (plan, store) = NewPlan();
        var rule = Levels.Rule(4, NoJackpot, level: 2);
        for (int i = 0; i < 30; i++)
        {
            plan.GetWinTimes(rule);
            // Compared after every draw, as a save that ran before the removal would hand out the
            // same result again after a restart.
            Assert.Equal(JsonHelper.NewToJson(plan.winTypesDataCache[2]), store.Values["datakey_209_2"]);
            Assert.Equal(JsonHelper.NewToJson(plan.winTimesDataCache[2]), store.Values["datakey_208_2"]);
        }
    }

    [Fact]
    public void A_restarted_plan_resumes_where_the_saved_one_stopped()
    {
        RandomHelper.SetSeed(6);
        var (running, store) = NewPlan();
        var rule = Levels.Rule(3, maxBetTime: 20, level: 9);
        // 457 draws go past the first 300 cards, so the state that is saved lies in the middle of
        // a renewed list.
        for (int i = 0; i < 457; i++) running.GetWinTimes(rule);

        // a new process: fresh caches over what the store held
        var copy = new MemoryPlanStore();
        // The copy keeps the later writes of the running plan away from the restarted one.
        foreach (var (k, v) in store.Values) copy.Values[k] = v;
        var (restarted, _) = NewPlan(copy);
        RandomHelper.SetSeed(60);
        // ToList has to run before the generator is seeded again; a lazy sequence would draw only
        // when compared, after both seeds. 700 draws also cross a renewal, so the resumed plan
        // must use random numbers exactly as the running one does.
        var expected = Enumerable.Range(0, 700).Select(_ => running.GetWinTimes(rule)).ToList();
        RandomHelper.SetSeed(60);
        var resumed = Enumerable.Range(0, 700).Select(_ => restarted.GetWinTimes(rule)).ToList();
        Assert.Equal(expected, resumed);
    }

    /// <summary>
    /// The rows cover lists that are used up, text that is not JSON or has the wrong shape, and
    /// types 7 and 8, for which there is no times list.
    /// </summary>
    [Theory]
    [InlineData("[]", "[[],null,[]]")]
    [InlineData("not json", "{\"a\":1}")]
    [InlineData("[7,8]", "[[1,2]]")]
    public void Used_up_or_unreadable_stored_lists_are_made_afresh(string types, string times)
    {
        RandomHelper.SetSeed(7);
        var store = new MemoryPlanStore();
        store.Values["datakey_209_1"] = types;
        store.Values["datakey_208_1"] = times;
        var (plan, _) = NewPlan(store);
        var rule = Levels.Rule(1, NoJackpot, level: 1);
        plan.GetWinTimes(rule);
        Assert.Equal(299, plan.winTypesDataCache[1].Count);
        // Exactly one list has entries, and it is a new one of 100 less the draw, so the stored
        // pair 1 and 2 did not survive.
        Assert.Equal(99, plan.winTimesDataCache[1].Single(l => l is { Count: > 0 })!.Count);
    }

    /// <summary>
    /// The jackpot chance is 1 in 10 x MaxBetTime and its prize averages three quarters of the
    /// maximum: 75 / 1000 = 0.075. With a maximum of 1 the prize is 0 or 1, on average 0.5, which
    /// gives 0.5 / 10 = 0.05. The lists pay their share on the remaining cards.
    /// </summary>
    [Theory]
    [InlineData(1, 0.78)]
    [InlineData(2, 0.78)]
    [InlineData(3, 0.65)]
    [InlineData(4, 0.78)]
    public void The_lists_return_the_models_share_of_the_stakes(int playType, double listReturn)
    {
        // MaxBetTime 100: a 1-in-1000 jackpot of 50 to 100 bets adds its 0.075
        Assert.Equal(0.999 * listReturn + 0.075, LotteryDefine.ModelReturn(playType, 100), 1e-6);
        // MaxBetTime 1: a 1-in-10 jackpot of 0 or 1 bet
        Assert.Equal(0.9 * listReturn + 0.05, LotteryDefine.ModelReturn(playType, 1), 1e-6);
    }

    [Fact]
    public void Bonus_icon_pickers()
    {
        RandomHelper.SetSeed(8);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int icon = LotteryDefine.RandomGetNoWinBounsIndex(4);
            Assert.NotEqual(4, icon);
            Assert.InRange(icon, 1, 15);
            seen.Add(icon);
        }
        // Of the 15 icons only the excluded one is missing.
        Assert.Equal(14, seen.Count);
        var any = new HashSet<int>();
        // 0 is no icon, so nothing is excluded and all 15 turn up.
        for (int i = 0; i < 2000; i++) any.Add(LotteryDefine.RandomGetNoWinBounsIndex(0));
        Assert.Equal(15, any.Count);

        var none = LotteryDefine.RandomGetHaveWinBounsIndex(5, 0, 10);
        Assert.Equal(10, none.Distinct().Count());
        Assert.DoesNotContain(5, none);
        // The arguments are the level's icon, how often it wins and how many items to make. The
        // winning icon comes first and the rest differ from it and from each other.
        var one = LotteryDefine.RandomGetHaveWinBounsIndex(5, 1, 10);
        Assert.Equal(5, one[0]);
        Assert.Single(one, 5);
        Assert.Equal(10, one.Distinct().Count());
        // More wins than items: the wins are kept, so the list is longer than asked. In the
        // opposite case below, 40 items are wanted but only 15 different icons exist, and the list
        // stops there.
        Assert.Equal([5, 5, 5], LotteryDefine.RandomGetHaveWinBounsIndex(5, 3, 2));
        Assert.Equal(15, LotteryDefine.RandomGetHaveWinBounsIndex(5, 1, 40).Count);
    }
}
