/*
 * Plays keno rounds against the stored player record, the shared ball caller and the pay tables
 * loaded from the data folder. AuthoredRules builds the rules for a level, and Run advances the
 * host and the round together in frames of a thirtieth of a second. The tests then compare the
 * round's results with the record read through PlayerGD, PlayerGOD and PDM, and with the balls
 * announced by message. A B90Host has to exist before the round, since the player, caller and
 * message bus work inside it.
 */
using BingoHall.Game.Tests.Bingo90;

namespace BingoHall.Game.Tests.Keno;

/// <summary>Rounds over the stored player, the shared ball caller and the authored tables, in a headless host.</summary>
public class KenoAccountRoundTests
{
    /// <summary>
    /// Loads the tables anew and picks the row whose Level matches. A level missing from the tables
    /// yields a null row, which the null-forgiving operator lets through to KenoRules.
    /// </summary>
    static KenoRules AuthoredRules(int level)
    {
        var tables = new TableDataMannager();
        Assert.True(tables.InitFromFolder());
        var row = tables.GetTableOneRowData<KenoGameLevelConfig>(l => l.Level == level)!;
        return new KenoRules(row, new KenoPayTable(tables.GetTableRowDatas<KenoPayoutConfig>()));
    }

    /// <summary>
    /// Steps the host one frame before each round tick, so messages move at frame pace while the
    /// round's clock advances. A call with 1.0 / 30 seconds runs a single frame.
    /// </summary>
    static void Run(B90Host h, KenoRound round, double seconds)
    {
        for (int f = 0; f < seconds * 30; f++)
        {
            h.Host.Step(1);
            round.Tick(1.0 / 30);
        }
    }

    [Fact]
    public void A_round_stakes_draws_through_the_caller_pays_and_counts_the_draws()
    {
        using var h = new B90Host(seed: 21);
        var rules = AuthoredRules(2);
        var round = new KenoRound(rules, KenoAccountPlayer.Instance, new KenoCallNumberCaller());
        var cards = new KenoDataCards(rules);
        round.SwitchCards(cards, KenoCardCountType.OneCard);
        Assert.Equal(1, round.BetCount); // a new record stores 0
        round.BetLevel = 5;
        // Marking 1 to 8 lets the hits be counted below simply as the drawn numbers not above 8.
        for (int n = 1; n <= 8; n++) cards.Tap(0, n);

        Assert.True(round.StartCallNumber());
        Run(h, round, 15);
        Assert.Equal(KenoGameState.CallNumberFinish, round.GameState);

        var called = h.Caller.AleryCallNumbers.ToList();
        Assert.Equal(20, called.Distinct().Count());
        Assert.All(called, n => Assert.InRange(n, 1, 80));
        Assert.Equal(called, h.CalledByMessage());
        int hits = called.Count(n => n <= 8);
        // The table's reward is for a stake of one; the stake here is level 5 times one card, so
        // both the charge and the win scale by 5.
        long win = (long)rules.Reward(8, hits) * 5;
        Assert.Equal(win, round.LastWin);
        Assert.Equal(5000 - 5 + win, PlayerGD.r.DiamonCount);
        Assert.All(called, n => Assert.Equal(2L, PlayerGOD.r.KenoCallNumbers.Single(p => p.A == n).B));
    }

    [Fact]
    public void The_pay_counts_every_ball_even_before_its_message_is_delivered()
    {
        using var h = new B90Host(seed: 24);
        var rules = AuthoredRules(1);
        // A ball interval of zero lets the draw outrun the message bus, which delivers one message
        // a frame.
        var round = new KenoRound(rules, KenoAccountPlayer.Instance, new KenoCallNumberCaller()) { CallNumberSpeed = _ => 0 };
        var cards = new KenoDataCards(rules);
        round.SwitchCards(cards, KenoCardCountType.OneCard);
        // The marks are 8, 16 and so on up to 80.
        for (int n = 1; n <= 10; n++) cards.Tap(0, n * 8);
        // Ten unrelated messages stand in the queue ahead of the balls, delaying the announcements
        // further.
        for (int i = 0; i < 10; i++) MessageManger.SendMessage(ProjectMessage.KenoMarkCountChange, null); // the bus is busy
        round.StartCallNumber();
        // Caps the wait at 100 frames, so a draw that never finishes fails the checks below
        // instead of hanging.
        int frames = 0;
        while (round.GameState == KenoGameState.CallNumber && frames++ < 100) Run(h, round, 1.0 / 30);
        // One message a frame: the last balls are not announced yet when the draw finishes.
        Assert.True(h.CalledByMessage().Count < 20);
        var marked = Enumerable.Range(1, 10).Select(n => n * 8).ToHashSet();
        // Hits are taken from the caller's own list, because the message list is still incomplete
        // here and would give too low a pay.
        int hits = h.Caller.AleryCallNumbers.Count(marked.Contains);
        Assert.Equal(hits, cards.HitNodes[0].Count);
        Assert.Equal(rules.Reward(10, hits), round.LastWin);
        // Two more seconds drain the queue; the announcements then match the drawn balls in order.
        Run(h, round, 2);
        Assert.Equal(h.Caller.AleryCallNumbers, h.CalledByMessage());
    }

    [Theory]
    // Player level, stored steps: keno's need is the level × 100, whatever the top bar's rule for the level.
    [InlineData(1, 97)]
    [InlineData(3, 297)]
    public void Auto_play_levels_up_by_keno_s_own_rule_at_the_level_times_100th_step(int level, int stored)
    {
        using var h = new B90Host(seed: 22);
        var rules = AuthoredRules(1);
        var listener = new RecordingListener { HoldNotices = true };
        var round = new KenoRound(rules, KenoAccountPlayer.Instance, new KenoCallNumberCaller(), listener);
        var cards = new KenoDataCards(rules);
        round.SwitchCards(cards, KenoCardCountType.OneCard);
        cards.Tap(0, 1);
        cards.Tap(0, 2);
        PlayerGD.w.PlayerLevel = level;
        PlayerGD.w.NowXpCount = stored;
        round.IsAutoRun = true;
        round.StartCallNumber();
        // Records each distinct counter value. From 97 at level 1 it must read 97, 98, 99, 0: the
        // 100th step resets the counter instead of leaving 100 visible.
        var seen = new List<int> { stored };
        for (int i = 0; i < 200 && PlayerGD.r.PlayerLevel == level; i++)
        {
            Run(h, round, 1);
            if (PlayerGD.r.NowXpCount != seen[^1]) seen.Add(PlayerGD.r.NowXpCount);
        }
        Assert.Equal(level + 1, PlayerGD.r.PlayerLevel);
        Assert.Equal([stored, stored + 1, stored + 2, 0], seen); // the level × 100th step levels up
        // From level 1 the entry is levelUp:2:200, the new level and a reward of 100 coins for
        // each level reached. The stored coins become 20200 while the shown amount stays at 20000.
        Assert.Contains($"levelUp:{level + 1}:{(level + 1) * 100}", listener.Log);
        // The level's reward is in the record with the level, the screen still to show it.
        Assert.Equal((20000 + (level + 1) * 100L, 20000L), (PlayerGD.r.CoinCount, PDM.ShownCoins));
        Assert.Equal((level + 1) * PlayerLeveUpUICtrl.VipPointsPerLevel, PlayerGD.r.NowVipPoint);
        Assert.Equal(0f, Bingo90Define.NowLevelUpProgress);
        // Five seconds is well beyond the one-second pause between auto rounds, so only the held
        // notice can be stopping the next draw.
        Run(h, round, 5);
        Assert.Equal(KenoGameState.CallNumberFinish, round.GameState); // the next round waits for the level-up screen
        listener.PendingLevelUp!();
        Run(h, round, 0.1);
        Assert.Equal(KenoGameState.CallNumber, round.GameState);
    }

    [Fact]
    public void Jackpots_start_grow_and_persist_per_level()
    {
        using var h = new B90Host(seed: 23);
        var rules = AuthoredRules(2);
        var jackpot = new KenoJackpot(KenoAccountPlayer.Instance);
        // With nothing stored for the level, the first request answers the level's starting
        // amount.
        Assert.Equal(rules.Level.JackpotStart, jackpot.GetOrInit(rules.Level));
        long grown = jackpot.Grow(rules.Level);
        Assert.InRange(grown - rules.Level.JackpotStart, 1, 9);
        Assert.Equal(grown, PDM.GetLevelData<long>(SampleDataKey.KenoJackPotCount, rules.Level.Level));
        long before = PlayerGD.r.DiamonCount;
        // Ten hits win the jackpot: the grown amount goes to the balance and the stored value
        // returns to the start.
        Assert.Equal(grown, jackpot.PayIfWon(rules.Level, 10));
        Assert.Equal(before + grown, PlayerGD.r.DiamonCount);
        Assert.Equal(rules.Level.JackpotStart, PDM.GetLevelData<long>(SampleDataKey.KenoJackPotCount, rules.Level.Level));
    }
}
