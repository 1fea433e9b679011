/*
 * Drives KenoRound with a fake player, scripted draws and a recording listener to check bonuses,
 * auto play, experience and jackpots. A test sets up marks and draws, starts the round and
 * advances its clock by hand. With HoldNotices on, the listener keeps the callbacks of open
 * notices in PendingStart, PendingFinish and PendingLevelUp, and the round waits until the test
 * invokes them. caller.Plans counts the draws begun, and player.Changes lists the balance
 * movements, so a surplus round or a double payment is visible.
 */
using static BingoHall.Game.Tests.Keno.KenoFixture;

namespace BingoHall.Game.Tests.Keno;

public class KenoBonusAutoJackpotTests
{
    /// <summary>One card marked 1 to 5; every draw hits 1, 2, 3 and, as its 20th ball, 5: 4 credits, enough to start a bonus.</summary>
    static (KenoRound round, KenoDataCards cards, FakePlayer player, ScriptedCaller caller, RecordingListener listener) BonusRound(bool jackpot = false)
    {
        var t = Make(Level(bonus: true, jackpot: jackpot));
        t.listener.HoldNotices = true;
        t.player.PlayerLevel = 10; // 1000 steps a level: no level-up inside a bonus
        Mark(t.round, 0, 1, 2, 3, 4, 5);
        // This one scripted draw serves the paid round and all twelve free games, so each of the
        // thirteen has the same four hits.
        t.caller.Add(ScriptedCaller.Draw([1, 2, 3], last: 5));
        return t;
    }

    /// <summary>
    /// Gives up after 5000 ticks of 0.1, or 500 simulated seconds; the closing assertion then fails
    /// the test instead of letting it loop forever.
    /// </summary>
    static void TickUntil(KenoRound round, Func<bool> done)
    {
        for (int i = 0; i < 5000 && !done(); i++) round.Tick(0.1);
        Assert.True(done());
    }

    [Fact]
    public void A_marked_last_ball_on_a_winning_one_card_round_gives_twelve_free_doubled_games_each_credited_at_its_end()
    {
        var (round, _, player, caller, listener) = BonusRound();
        round.StartCallNumber();
        RunDraw(round);
        Assert.Equal(KenoGameModel.Bouns, round.GameModel);
        Assert.Equal(12, round.FreeTimes);
        // The stake of 1 is charged and the four hits pay 4, leaving 5003 before any free game.
        Assert.Equal(5000 - 1 + 4, player.DiamonCount);
        Assert.Equal(0, player.NowXpCount); // the trigger was no auto-play step

        round.Tick(10); // nothing starts while the notice is open
        Assert.Equal(1, caller.Plans);
        listener.PendingStart!();
        // Each free game's doubled win is in the balance when its draw ends, unannounced until the closing notice.
        int finished = 0;
        for (int i = 0; i < 5000 && listener.PendingFinish == null; i++)
        {
            round.Tick(0.1);
            // Read only while a draw is finished, so a game still being drawn is not counted.
            // After the first free game FreeTimes is 11, finished becomes 1 and the balance must
            // be 5003 + 8 = 5011.
            if (round.GameState == KenoGameState.CallNumberFinish) finished = 12 - round.FreeTimes;
            Assert.Equal(5000 - 1 + 4 + finished * 8, player.DiamonCount);
        }
        // One paid draw plus twelve free ones.
        Assert.Equal(13, caller.Plans);
        Assert.Equal(12 * 2 * 4L, listener.FinishTotal);
        // Skips the stake and the paid round's win. The twelve changes that follow are 8 each, the
        // win of 4 doubled, and are flagged as not announced.
        Assert.Equal(Enumerable.Repeat((8L, false), 12), player.Changes.Skip(2));
        Assert.Equal([96L], player.Announced); // shown as one sum when the closing notice opens
        Assert.Equal(0, round.LastWin);
        Assert.Equal(11, player.NowXpCount); // every free game but the last is an auto-play step
        Assert.Equal(KenoGameModel.Normal, round.GameModel);

        listener.PendingFinish!();
        // A tick of zero lets the round act on the closed notice without moving its clock.
        round.Tick(0);
        Assert.Equal(5000 - 1 + 4 + 96, player.DiamonCount);
        Assert.False(round.IsAutoRun);
        // Auto play was off before the bonus, so no amount of time may start another round.
        round.Tick(30);
        Assert.Equal(13, caller.Plans);
        listener.PendingFinish!(); // a second close changes nothing
        round.Tick(0);
        Assert.Equal(5000 - 1 + 4 + 96, player.DiamonCount);
        Assert.Single(player.Announced);
    }

    /// <summary>
    /// The notice stays open for no time, for less than the one-second auto pause and for far
    /// longer. In every case the next round must begin on the first tick after it closes.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.5)]
    [InlineData(10.0)]
    public void Auto_play_resumes_after_a_bonus_as_its_closing_notice_closes(double noticeOpen)
    {
        var (round, _, player, caller, listener) = BonusRound();
        round.IsAutoRun = true;
        round.StartCallNumber();
        RunDraw(round);
        listener.PendingStart!();
        TickUntil(round, () => listener.PendingFinish != null);
        round.Tick(noticeOpen);
        Assert.Equal(13, caller.Plans); // nothing starts while the notice is open
        listener.PendingFinish!();
        round.Tick(0);
        Assert.Equal(14, caller.Plans);
        Assert.Equal(KenoGameState.CallNumber, round.GameState);
        Assert.True(round.IsAutoRun);
        Assert.Equal(KenoGameModel.Normal, round.GameModel);
        Assert.Equal([96L], player.Announced);
        // Two stakes of 1 are charged, for the round that started the bonus and for the resumed
        // one; free games cost nothing.
        Assert.Equal(2, player.Changes.Count(c => c.amount == -1));
        Assert.Equal(11, player.NowXpCount); // the free games but the last; the round that started the bonus earned none
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_round_that_starts_a_bonus_and_the_last_free_game_earn_no_experience(bool auto)
    {
        var (round, _, player, _, listener) = BonusRound();
        round.IsAutoRun = auto;
        round.StartCallNumber();
        RunDraw(round);
        Assert.Equal(KenoGameModel.Bouns, round.GameModel);
        Assert.Equal(0, player.NowXpCount);
        Assert.DoesNotContain("xp", listener.Log);
        listener.PendingStart!();
        var xpAtFinish = new List<int>();
        for (int i = 0; i < 5000 && listener.PendingFinish == null; i++)
        {
            // The state is taken before the tick, so a finish is recorded on the tick where it
            // happens and just once per game.
            var was = round.GameState;
            round.Tick(0.1);
            if (was == KenoGameState.CallNumber && round.GameState == KenoGameState.CallNumberFinish) xpAtFinish.Add(player.NowXpCount);
        }
        // The twelfth free game repeats 11, because the game that ends the bonus adds no step.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 11], xpAtFinish);
        Assert.Equal(11, listener.Log.Count(l => l == "xp"));
        Assert.DoesNotContain("xp", listener.Log.SkipWhile(l => !l.StartsWith("bonusFinish", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_round_and_its_free_games_pay_at_the_stake_the_round_was_charged()
    {
        var (round, _, player, caller, listener) = BonusRound();
        // Notices no longer wait for the test, so the bonus runs from start to end on ticks alone.
        listener.HoldNotices = false;
        round.BetLevel = 2;
        round.StartCallNumber();
        round.Tick(0.5);
        Assert.Equal(KenoGameState.CallNumber, round.GameState);
        // The new stake would be 10 × 5 = 50. The round was charged 2, so its win stays 4 × 2 = 8,
        // each free game pays 16 and the bonus totals 192.
        round.BetLevel = 10; // raised during the draw
        round.BetCount = 5;
        TickUntil(round, () => caller.Plans == 13 && round.GameModel == KenoGameModel.Normal);
        Assert.Equal([-2L, 8L], player.Changes.Take(2).Select(c => c.amount));
        Assert.All(player.Changes.Skip(2), c => Assert.Equal(16L, c.amount));
        Assert.Equal(12 * 16L, listener.FinishTotal);
    }

    /// <summary>
    /// Each case breaks one of the conditions for a bonus and keeps the others. The names select
    /// the level settings and the scripted draw in the test below.
    /// </summary>
    public static TheoryData<string> NoBonusCases => new() { "no win", "four cards", "level without bonus", "last ball not marked" };

    [Theory]
    [MemberData(nameof(NoBonusCases))]
    public void No_bonus_without_every_condition(string name)
    {
        var level = Level(cards: name == "four cards" ? 4 : 1, bonus: name != "level without bonus");
        var (round, _, _, caller, _) = Make(level);
        Mark(round, 0, 1, 2, 3, 4, 5);
        // In the no-win case the last ball 5 is the only hit, and one hit of five pays nothing. In
        // the unmarked case four hits win, but the last ball is 60. The remaining cases use the
        // draw that would start a bonus and differ in the level.
        caller.Add(name switch
        {
            "no win" => ScriptedCaller.Draw([], last: 5, avoid: [1, 2, 3, 4]),
            "last ball not marked" => ScriptedCaller.Draw([1, 2, 3, 5], last: 60),
            _ => ScriptedCaller.Draw([1, 2, 3], last: 5),
        });
        round.StartCallNumber();
        RunDraw(round);
        Assert.Equal(KenoGameModel.Normal, round.GameModel);
    }

    [Fact]
    public void Leaving_during_a_bonus_plays_it_out_and_pays_the_total()
    {
        var (round, _, player, caller, listener) = BonusRound();
        round.StartCallNumber();
        RunDraw(round);
        listener.PendingStart!();
        // The fifth draw is the fourth free game, caught halfway; eight more are still to come
        // when the player leaves.
        TickUntil(round, () => caller.Plans == 5 && round.GameState == KenoGameState.CallNumber);
        round.Leave();
        // Leave returns with the remaining games already played and paid, without any further
        // tick.
        Assert.Equal(13, caller.Plans);
        Assert.Equal(5000 - 1 + 4 + 96, player.DiamonCount);
        Assert.Equal(KenoGameModel.Normal, round.GameModel);
        round.Tick(60);
        Assert.Equal(13, caller.Plans);
        Assert.Null(listener.PendingFinish);
    }

    /// <summary>
    /// With the opening notice up, none of the free games has been played and Leave must run all
    /// twelve. With the closing notice up they are already credited, and Leave must not pay them
    /// again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_with_a_bonus_notice_open_keeps_the_winnings(bool closingNotice)
    {
        var (round, _, player, caller, listener) = BonusRound();
        round.StartCallNumber();
        RunDraw(round);
        if (closingNotice)
        {
            listener.PendingStart!();
            TickUntil(round, () => listener.PendingFinish != null);
        }
        round.Leave();
        Assert.Equal(13, caller.Plans);
        Assert.Equal(5000 - 1 + 4 + 96, player.DiamonCount);
        // A notice may still be closed after the player has left. Its callback must then neither
        // pay nor start anything.
        listener.PendingStart?.Invoke();
        listener.PendingFinish?.Invoke();
        round.Tick(60);
        Assert.Equal(5000 - 1 + 4 + 96, player.DiamonCount);
        Assert.Equal(13, caller.Plans);
    }

    [Fact]
    public void Leaving_during_a_draw_finishes_and_pays_it_and_starts_nothing_more()
    {
        var (round, _, player, caller, _) = Make();
        Mark(round, 0, 1, 2, 3, 4, 5);
        caller.Add(ScriptedCaller.Draw([60, 61, 62], last: 5, avoid: [1, 2, 3, 4]));
        // A winning second draw stands ready, so a round wrongly started after leaving would
        // change the balance.
        caller.Add(ScriptedCaller.Draw([1, 2, 3, 4, 5]));
        round.IsAutoRun = true;
        round.StartCallNumber();
        round.Tick(1);
        round.Leave();
        Assert.Equal(KenoGameState.CallNumberFinish, round.GameState);
        // The draw was interrupted after one second, yet all twenty balls are out once Leave
        // returns.
        Assert.Equal(20, caller.AleryCallNumbers.Count);
        round.Tick(60);
        Assert.Equal(1, caller.Plans);
        // A round that has been left refuses to start again.
        Assert.False(round.StartCallNumber());
        Assert.Equal(5000 - 1, player.DiamonCount); // one hit of five pays nothing
    }

    [Fact]
    public void Auto_play_gives_a_step_per_round_and_starts_the_next_one_second_later()
    {
        var (round, _, player, caller, _) = Make();
        Mark(round, 0, 1, 2);
        // Twenty balls at half a second each take exactly the 10 seconds ticked below.
        round.CallNumberSpeed = _ => 0.5f;
        round.IsAutoRun = true;
        round.StartCallNumber();
        round.Tick(10);
        Assert.Equal(KenoGameState.CallNumberFinish, round.GameState);
        Assert.Equal(1, player.NowXpCount);
        // The two ticks stop just short of the one-second pause and then pass it: 0.99, then 1.01.
        round.Tick(0.99);
        Assert.Equal(1, caller.Plans);
        round.Tick(0.02);
        Assert.Equal(2, caller.Plans);
    }

    [Fact]
    public void Without_auto_play_no_experience_is_given()
    {
        var (round, _, player, _, _) = Make();
        Mark(round, 0, 1, 2);
        round.StartCallNumber();
        RunDraw(round);
        round.Tick(5);
        Assert.Equal(0, player.NowXpCount);
    }

    /// <summary>
    /// The need is the level times 100, so level 3 needs 300: 299 + 1 reaches it, and 450 + 1 is
    /// past it. Either way the counter returns to 0 and the surplus is not carried over.
    /// </summary>
    [Theory]
    [InlineData(3, 299, 4)]   // the 300th step of level 3 reaches its need
    [InlineData(3, 450, 4)]   // a counter already past the need (raised elsewhere) levels up on the next step
    [InlineData(1, 99, 2)]
    [InlineData(10, 999, 11)]
    public void The_level_times_100th_auto_play_step_levels_up_and_waits_for_the_level_up_screen(int level, int xp, int newLevel)
    {
        var (round, _, player, caller, listener) = Make();
        listener.HoldNotices = true;
        player.PlayerLevel = level;
        player.NowXpCount = xp;
        Mark(round, 0, 1, 2);
        round.IsAutoRun = true;
        round.StartCallNumber();
        RunDraw(round);
        Assert.Equal(newLevel, player.PlayerLevel);
        Assert.Equal(0, player.NowXpCount);
        Assert.Contains($"levelUp:{newLevel}:{newLevel * 100}", listener.Log);
        // The reward is paid with the level, before the screen shows it, and not again when it closes.
        Assert.Equal([(newLevel * 100L, newLevel)], player.LevelRewards);
        // Ten seconds is far more than the pause between auto rounds, so the open level-up screen
        // is what holds the next draw back.
        round.Tick(10);
        Assert.Equal(1, caller.Plans);
        listener.PendingLevelUp!();
        round.Tick(0);
        Assert.Equal(2, caller.Plans);
        Assert.Single(player.LevelRewards);
    }

    [Fact]
    public void The_299th_step_of_level_3_counts_without_a_level_up()
    {
        var (round, _, player, caller, listener) = Make();
        player.PlayerLevel = 3;
        // One below the case that levels up: 298 + 1 = 299 is still short of 300.
        player.NowXpCount = 298;
        Mark(round, 0, 1, 2);
        round.IsAutoRun = true;
        round.StartCallNumber();
        RunDraw(round);
        Assert.Equal(3, player.PlayerLevel);
        Assert.Equal(299, player.NowXpCount);
        Assert.DoesNotContain(listener.Log, l => l.StartsWith("levelUp", StringComparison.Ordinal));
        round.Tick(1.01);
        Assert.Equal(2, caller.Plans); // the next auto round 1 s later
    }

    [Fact]
    public void Auto_play_with_too_few_marks_switches_off()
    {
        // At least three marks are needed to play, which the first round just meets.
        var (round, _, _, caller, listener) = Make(Level(minPick: 3));
        Mark(round, 0, 1, 2, 3);
        round.IsAutoRun = true;
        round.StartCallNumber();
        RunDraw(round);
        // Marking 3 a second time takes the mark away.
        Mark(round, 0, 3); // allowed after the finish: two marks left
        // Long enough for the auto pause to end, so the next round is attempted and refused for
        // lack of marks.
        round.Tick(2);
        Assert.Equal(1, caller.Plans);
        Assert.False(round.IsAutoRun);
        Assert.Contains("min:3", listener.Log);
        Assert.Contains("quitAuto", listener.Log);
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void Ten_hits_on_a_jackpot_level_pay_the_jackpot_and_reset_it(int hits, bool paid)
    {
        var (round, _, player, caller, listener) = Make(Level(jackpot: true));
        // The fake keeps jackpots by level number, and the fixture's level is stored under 3.
        player.Jackpots[3] = 5000;
        Mark(round, 0, Enumerable.Range(1, 10).ToArray());
        // Marked numbers beyond the wanted hits are kept out of the draw, so the case with 9 has
        // exactly nine hits.
        caller.Add(ScriptedCaller.Draw(Enumerable.Range(1, hits), avoid: Enumerable.Range(1, 10)));
        round.StartCallNumber();
        RunDraw(round);
        long win = hits == 10 ? 1000 : 9;
        // Ten hits give 5000 - 1 + 1000 + 5000 = 10999, and nine give 5000 - 1 + 9 = 5008.
        Assert.Equal(5000 - 1 + win + (paid ? 5000 : 0), player.DiamonCount);
        // A paid jackpot falls back to the level's start of 1000; an unpaid one keeps its 5000.
        Assert.Equal(paid ? 1000 : 5000, player.Jackpots[3]);
        Assert.Equal(paid, listener.Log.Contains("jackpot:5000"));
    }

    /// <summary>
    /// No jackpot is stored beforehand. Ten hits then bring the table win of 1000 alone, and the
    /// level's start is stored for later rounds.
    /// </summary>
    [Fact]
    public void A_missing_jackpot_pays_nothing_and_starts_from_the_level_start()
    {
        var (round, _, player, caller, _) = Make(Level(jackpot: true));
        Mark(round, 0, Enumerable.Range(1, 10).ToArray());
        caller.Add(ScriptedCaller.Draw(Enumerable.Range(1, 10)));
        round.StartCallNumber();
        RunDraw(round);
        Assert.Equal(5000 - 1 + 1000, player.DiamonCount);
        Assert.Equal(1000, player.Jackpots[3]);
    }

    [Fact]
    public void A_free_game_with_ten_hits_pays_the_jackpot_at_once_and_outside_the_bonus_total()
    {
        var (round, _, player, caller, listener) = Make(Level(bonus: true, jackpot: true));
        listener.HoldNotices = true;
        player.PlayerLevel = 10;
        player.Jackpots[3] = 3000;
        Mark(round, 0, Enumerable.Range(1, 10).ToArray());
        // All ten marks are hit and the last ball is one of them, so this round wins the jackpot
        // and starts a bonus as well.
        caller.Add(ScriptedCaller.Draw(Enumerable.Range(1, 9), last: 10));
        round.StartCallNumber();
        RunDraw(round);
        Assert.Equal(KenoGameModel.Bouns, round.GameModel);
        listener.PendingStart!();
        TickUntil(round, () => caller.Plans == 2 && round.GameState == KenoGameState.CallNumberFinish);
        // The paid round adds 1000 and the jackpot of 3000. The first free game adds the jackpot,
        // by then back at 1000, and its own win doubled to 2000.
        Assert.Equal(5000 - 1 + 1000 + 3000 + 1000 + 2000, player.DiamonCount);
        Assert.Equal(2000, round.BounsTotalWin);
        TickUntil(round, () => listener.PendingFinish != null);
        // Twelve doubled wins of 2000; the jackpots won along the way are not part of the sum.
        Assert.Equal(24000, listener.FinishTotal);
    }

    [Theory]
    [InlineData(1_000)]            // the level's start
    [InlineData(9_000_000)]        // far above where the level's return passes 97%
    [InlineData(long.MaxValue - 3)] // at the end of the range it stays
    public void The_jackpot_has_no_top_a_stored_value_stays_on_load_and_grows_on(long stored)
    {
        RandomHelper.SetSeed(4);
        var (round, _, player, _, _) = Make(Level(jackpot: true));
        player.Jackpots[3] = stored;
        Assert.Equal(stored, round.Jackpot.GetOrInit(round.levelConfig.Level));
        Assert.Equal(stored, player.Jackpots[3]);
        long last = stored;
        for (int i = 0; i < 100; i++)
        {
            long v = round.Jackpot.Grow(round.levelConfig.Level);
            // Compared by subtracting from the maximum, since last + GrowMax could overflow. Close
            // to the end of the range a step may be cut short, so there the value must merely not
            // fall or wrap round.
            if (last <= long.MaxValue - KenoJackpot.GrowMax) Assert.InRange(v - last, KenoJackpot.GrowMin, KenoJackpot.GrowMax);
            else Assert.InRange(v, last, long.MaxValue);
            last = v;
        }
        Assert.Equal(last, player.Jackpots[3]);
        // A hundred steps of 1 to 9 add between 100 and 900. The largest stored value is left out
        // because adding 900 to it would overflow.
        if (stored < long.MaxValue / 2) Assert.InRange(last, stored + 100, stored + 900);
    }

    [Fact]
    public void The_jackpot_grows_by_one_to_nine_a_tick_from_its_start()
    {
        RandomHelper.SetSeed(9);
        var player = new FakePlayer();
        var jackpot = new KenoJackpot(player);
        var level = Level(jackpot: true);
        Assert.Equal(1000, jackpot.GetOrInit(level));
        var steps = new HashSet<long>();
        long last = 1000;
        // Enough draws for all nine step sizes to turn up. Comparing the set with 1 to 9 proves
        // both the limits and that no size is left out.
        for (int i = 0; i < 2000; i++)
        {
            long v = jackpot.Grow(level);
            steps.Add(v - last);
            last = v;
        }
        Assert.Equal(Enumerable.Range(1, 9).Select(i => (long)i), steps.Order());
        Assert.Equal(last, player.Jackpots[3]);
    }
}
