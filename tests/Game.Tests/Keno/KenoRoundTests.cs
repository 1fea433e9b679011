/*
 * Drives whole Keno rounds through the fixture: marking, staking, drawing, paying and returning to
 * selection. Most tests follow one path, where Make builds the round, Mark taps numbers, a
 * scripted draw is queued if hits matter, StartCallNumber takes the stake and RunDraw ticks to the
 * finish. The outcome is read from the player's balance, the cards' mark and hit lists and the
 * listener's log. Tests of random picks seed RandomHelper first, so that their results repeat.
 */
using static BingoHall.Game.Tests.Keno.KenoFixture;

namespace BingoHall.Game.Tests.Keno;

public class KenoRoundTests
{
    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(3, 2, false)]
    [InlineData(2, 2, true)]
    public void A_round_needs_the_level_minimum_of_marks(int minPick, int marks, bool starts)
    {
        var (round, _, player, _, listener) = Make(Level(minPick: minPick));
        Mark(round, 0, Enumerable.Range(1, marks).ToArray());
        Assert.Equal(starts, round.StartCallNumber());
        Assert.Equal(starts ? KenoGameState.CallNumber : KenoGameState.SelectNumber, round.GameState);
        // One card at the default bet stakes 1 diamond; a refused start must leave all 5000.
        Assert.Equal(starts ? 4999 : 5000, player.DiamonCount);
        Assert.Equal(!starts, listener.Log.Contains($"min:{minPick}"));
    }

    [Fact]
    public void The_exact_stake_starts_and_one_diamond_less_opens_the_shop_and_ends_auto_play()
    {
        var (round, _, player, _, listener) = Make();
        Mark(round, 0, 1, 2, 3);
        // The stake is cards times BetCount times BetLevel, here 1 * 100 * 2 = 200, so 199 falls
        // one short.
        round.BetCount = 100;
        round.BetLevel = 2;
        player.DiamonCount = 199;
        round.IsAutoRun = true;
        Assert.False(round.StartCallNumber());
        // The order matters too: the shop opens before auto play is reported as ended.
        Assert.Equal(["shop", "quitAuto"], listener.Log.Where(l => l is "shop" or "quitAuto"));
        Assert.False(round.IsAutoRun);
        Assert.Equal(199, player.DiamonCount);

        player.DiamonCount = 200;
        Assert.True(round.StartCallNumber());
        Assert.Equal(0, player.DiamonCount);
        // The stake leaves as one announced change, not as one per card or per level.
        Assert.Equal([(-200L, true)], player.Changes);
    }

    /// <summary>
    /// Levels run from 1 to 10, and a bet count has to be an offered denomination. In the last case
    /// -100 * -1 gives +100, so testing only the product for a positive stake would let it through.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 11)]
    [InlineData(0, 1)]
    [InlineData(3, 1)]
    [InlineData(-100, 1)]
    [InlineData(-100, -1)]
    public void Out_of_range_bets_are_refused_and_never_move_diamonds(int betCount, int betLevel)
    {
        var (round, _, player, _, _) = Make();
        Mark(round, 0, 1, 2, 3);
        round.BetCount = betCount;
        round.BetLevel = betLevel;
        Assert.False(round.StartCallNumber());
        Assert.Empty(player.Changes);
        Assert.Equal(KenoGameState.SelectNumber, round.GameState);
    }

    [Fact]
    public void A_new_player_bets_the_first_denomination()
    {
        var (round, _, player, _, _) = Make();
        // The stored value is still 0, yet the round reads it as the first denomination, 1.
        Assert.Equal(0, player.KenoBetCount);
        Assert.Equal(1, round.BetCount);
    }

    [Fact]
    public void Only_cards_with_paytable_rows_are_staked_and_paid()
    {
        // Rows for five marks only: the cards with 5, 5, 1 and 0 marks stake and pay two cards.
        var rows = Enumerable.Range(0, 6).Select(h => new KenoPayoutConfig { PayOutType = 2, SelectCount = 5, HitCount = h, PayOut = h }).ToList();
        rows.Add(new KenoPayoutConfig { PayOutType = 2, SelectCount = 1, HitCount = 1, PayOut = 50 });
        var (round, cards, player, caller, _) = Make(Level(cards: 4), table: new KenoPayTable(rows));
        Mark(round, 0, 1, 2, 3, 4, 5);
        Mark(round, 1, 1, 2, 3, 4, 5);
        Mark(round, 2, 1); // one mark with a row: staked and paid like any card
        round.BetCount = 5;
        round.BetLevel = 3;
        // The filler runs from 80 down to 64, so 4 and 5 are not drawn and the two five-mark cards
        // end with three hits each.
        caller.Add(ScriptedCaller.Draw([1, 2, 3]));
        Assert.True(round.StartCallNumber());
        Assert.Equal(-3 * 5 * 3, player.Changes[0].amount);
        RunDraw(round);
        // The pays 3, 3 and 50 add up to 56; times 5 * 3 that is 840. The unmarked fourth card
        // adds neither stake nor win.
        Assert.Equal((3 + 3 + 50) * 5 * 3, round.LastWin);
        Assert.Equal([45L, 45L, 750L, 0L], cards.LastWinCounts);
        Assert.Equal(5000 - 45 + round.LastWin, player.DiamonCount);
    }

    /// <summary>
    /// The cases lie on both sides of the lowest paying hit count: with five marks 2 hits pay
    /// nothing and 3 pay 3, and with ten marks 4 hits still pay nothing.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0)]
    [InlineData(5, 2, 0)]
    [InlineData(5, 3, 3)]
    [InlineData(5, 5, 500)]
    [InlineData(2, 1, 1)]
    [InlineData(10, 10, 1000)]
    [InlineData(10, 4, 0)]
    public void Pays_per_marks_and_hits_count_the_last_ball(int marks, int hits, int credits)
    {
        var (round, cards, player, caller, _) = Make();
        var marked = Enumerable.Range(1, marks).ToArray();
        Mark(round, 0, marked);
        round.BetCount = 25;
        round.BetLevel = 4;
        // The last hit is the 20th ball; nothing delivers the "number called" message here.
        int[] draw = hits == 0
            ? ScriptedCaller.Draw([], avoid: marked)
            : ScriptedCaller.Draw(marked.Take(hits - 1), last: marked[hits - 1], avoid: marked);
        caller.Add(draw);
        round.StartCallNumber();
        RunDraw(round);
        Assert.Equal(hits, cards.HitNodes[0].Count);
        Assert.Equal(hits, round.GetNowHitCount());
        // The bet multiplies the pay by 25 * 4 = 100, so three hits on five marks win 300 and the
        // balance ends at 5000 - 100 + 300 = 5200.
        Assert.Equal(credits * 25L * 4, round.LastWin);
        Assert.Equal(5000 - 100 + round.LastWin, player.DiamonCount);
        // The player receives every called number, in drawing order and including the last ball.
        Assert.Equal(draw, player.Drawn);
    }

    [Fact]
    public void Wins_beyond_32_bits_are_paid_in_full()
    {
        var (round, _, player, caller, _) = Make();
        Mark(round, 0, Enumerable.Range(1, 10).ToArray());
        // The stake of 100000000 * 10 uses up the whole balance and still fits an int, but the win
        // of 1,000,000,000,000 does not, so an int anywhere in the pay calculation would show.
        round.BetCount = 100000000;
        round.BetLevel = 10;
        player.DiamonCount = 1_000_000_000;
        caller.Add(ScriptedCaller.Draw(Enumerable.Range(1, 10)));
        Assert.True(round.StartCallNumber());
        RunDraw(round);
        Assert.Equal(1000L * 100000000 * 10, round.LastWin);
        Assert.Equal(1_000_000_000 - 1_000_000_000 + round.LastWin, player.DiamonCount);
    }

    [Fact]
    public void States_move_from_selection_to_draw_to_finish_and_back()
    {
        var (round, cards, _, caller, listener) = Make();
        Mark(round, 0, 1, 2, 3);
        caller.Add(ScriptedCaller.Draw([1, 2]));
        round.StartCallNumber();
        Assert.Equal(KenoGameState.CallNumber, round.GameState);
        Assert.Single(caller.AleryCallNumbers); // the first ball at once

        // Taps, quick pick and erase during the draw change nothing.
        Mark(round, 0, 4, 1);
        round.Quikpick();
        round.ClearnMarkNodes();
        Assert.Equal([1, 2, 3], cards.MarkNodes[0].Select(c => c.number));
        // The three taps before the draw logged one message each; a fourth would mean that input
        // during the draw got through.
        Assert.Empty(listener.Log.Where(l => l == "msg1000").Skip(3));

        RunDraw(round);
        Assert.Equal(20, caller.AleryCallNumbers.Count);
        // The script draws 1 and 2 and fills from 80 down to 63, so the marked 3 is never called;
        // 81 lies outside the board and must answer false, not throw.
        Assert.True(round.NumberIsCalled(1));
        Assert.False(round.NumberIsCalled(3));
        Assert.False(round.NumberIsCalled(81));
        Assert.Equal(2, cards.HitNodes[0].Count);

        // A tap after the finish first clears the drawn signs and the hits, and a number marked now is no hit.
        Mark(round, 0, 80);
        Assert.Equal(KenoGameState.SelectNumber, round.GameState);
        // Number 80 was among the drawn filler balls, so an empty hit list shows that the old draw
        // no longer counts.
        Assert.Empty(cards.HitNodes[0]);
        Assert.All(cards.AllNodes[0], c => Assert.Equal(0, c.keyNodeState));
        // The three earlier marks survive the clean-up, and 80 joins them.
        Assert.Equal(4, cards.MarkNodes[0].Count);
    }

    [Fact]
    public void Balls_follow_the_speed_curve_and_the_finish_follows_the_last_pause()
    {
        var (round, _, _, caller, _) = Make();
        // The curve receives the progress of the draw and returns the pause after a ball. The
        // first ball falls at 0, ten pauses last 1 second and ten last 2, so ball 11 falls at 10,
        // ball 20 at 28 and the finish at 30.
        round.CallNumberSpeed = t => t < 0.5f ? 1f : 2f;
        Mark(round, 0, 1, 2);
        round.StartCallNumber();
        round.Tick(9.99);
        Assert.Equal(10, caller.AleryCallNumbers.Count);
        round.Tick(0.02);
        Assert.Equal(11, caller.AleryCallNumbers.Count);
        // Brings the clock to 29.99: all balls are out, but the pause after the last one still
        // holds the finish back.
        round.Tick(2 * 9 + 1.98);
        Assert.Equal(KenoGameState.CallNumber, round.GameState);
        round.Tick(0.02);
        Assert.Equal(KenoGameState.CallNumberFinish, round.GameState);
    }

    [Fact]
    public void Only_the_first_five_shown_balls_sound_hit_or_show()
    {
        var sounds = new List<string>();
        // SoundPlayer is static and stays replaced after this test, so sounds of later rounds in
        // the same process also go into this list.
        KenoDefine.SoundPlayer = (path, _, _) => sounds.Add(path);
        var (round, _, _, caller, _) = Make();
        Mark(round, 0, 1, 2);
        caller.Add(ScriptedCaller.Draw([1, 50, 2]));
        // Drops whatever marking the numbers may have played, leaving only the sounds of the draw.
        sounds.Clear();
        round.StartCallNumber();
        RunDraw(round);
        // Nothing delivers the "number called" messages in this setup, so the test passes them on
        // by hand. The first five balls are 1, 50, 2, 80 and 79, which gives hit, show, hit, show,
        // show; the other fifteen stay silent.
        foreach (var n in caller.AleryCallNumbers) round.OnCallNumber(n);
        Assert.Equal(["hit", "show", "hit", "show", "show"], sounds.Where(s => s is "Sound/Keno/hit" or "Sound/Keno/show").Select(s => s[11..]));
    }

    [Fact]
    public void A_full_card_refuses_a_new_mark_but_still_refreshes()
    {
        var (round, cards, _, _, listener) = Make(Level(maxPick: 3));
        Mark(round, 0, 1, 2, 3);
        listener.Log.Clear();
        Mark(round, 0, 4);
        // The refused tap still runs the whole refresh, with the limit tip placed before the mark
        // updates.
        Assert.Equal(["clearBalls", "max:3", "marks", "msg1000"], listener.Log);
        Assert.Equal(3, cards.MarkNodes[0].Count);
        Mark(round, 0, 3); // unmarking is always allowed
        Assert.Equal([1, 2], cards.MarkNodes[0].Select(c => c.number));
        // The second index is the number minus one, so 2 stands for number 3.
        Assert.False(cards.NumberToNodeMap[0, 2]!.IsSelected);
    }

    [Fact]
    public void An_overview_tap_marks_every_card_with_room_and_a_second_tap_unmarks()
    {
        var (round, cards, _, _, _) = Make(Level(cards: 6, maxPick: 2), kind: KenoCardCountType.MultipCard);
        Mark(round, 2, 7, 8); // card 2 is full
        // Card -1 addresses all cards at once. Card 2 already holds its maximum of two and is
        // passed over, while the other five take the 9.
        Mark(round, -1, 9);
        Assert.Equal([1, 1, 2, 1, 1, 1], cards.GetCardsMarkCounts());
        Assert.False(cards.NumberToNodeMap[2, 8]!.IsSelected);
        Mark(round, -1, 9);
        // The second tap removes the 9 wherever it is marked and leaves 7 and 8 on card 2 alone.
        Assert.Equal([0, 0, 2, 0, 0, 0], cards.GetCardsMarkCounts());
        Assert.All(Enumerable.Range(0, 6), i => Assert.False(cards.NumberToNodeMap[i, 8]!.IsSelected));
    }

    [Fact]
    public void Quick_pick_keeps_each_card_mark_count_or_fills_an_empty_card()
    {
        RandomHelper.SetSeed(4);
        var (round, cards, _, _, _) = Make(Level(cards: 4, maxPick: 8));
        Mark(round, 1, 1, 2, 3);
        round.Quikpick();
        // Card 1 keeps its count of three, though not necessarily its numbers; the empty cards are
        // filled up to the level's maximum of 8.
        Assert.Equal([8, 3, 8, 8], cards.GetCardsMarkCounts());
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(cards.MarkNodes[i].Count, cards.MarkNodes[i].Select(c => c.number).Distinct().Count());
            Assert.All(cards.MarkNodes[i], c => Assert.True(c.IsSelected));
            // The mark list and the cells' selected flags are kept separately and must agree; a
            // flag left over from the earlier marks would make this count too high.
            Assert.Equal(cards.MarkNodes[i].Count, cards.AllNodes[i].Count(c => c.IsSelected));
        }
    }

    [Fact]
    public void Cards_without_cells_in_a_toggled_view_are_skipped()
    {
        // A four-card level shown as one card: only card 0 has cells.
        var (round, cards, player, caller, _) = Make(Level(cards: 4, jackpot: true), cardsWithCells: 1, kind: KenoCardCountType.OneCard);
        Mark(round, 0, 1, 2, 3, 4, 5);
        caller.Add(ScriptedCaller.Draw([1, 2, 3], last: 4));
        Assert.True(round.StartCallNumber());
        // Only the card with cells is staked, although the level has four.
        Assert.Equal(-1, player.Changes[0].amount);
        RunDraw(round);
        Assert.True(round.IsMarkNumber(4));
        Assert.False(round.IsMarkNumber(60));
        // The result keeps one entry per card of the level, so cards without cells count 0 instead
        // of shortening the list.
        Assert.Equal([4, 0, 0, 0], cards.GetCardsHitCounts());
        Assert.Equal(4, round.LastWin);
        // The lookup by number likewise returns one slot per card, and it is null where a card has
        // no cells.
        Assert.Null(cards.GetNodesByNumber(4)[3]);
    }

    /// <summary>
    /// With one card, a bonus level changes the panel while nothing is marked (4) but not with two
    /// marks (1). In the other views the shown card decides: -1 selects the overview panel, 3 or 5
    /// by view, and a single shown card gives 1.
    /// </summary>
    [Theory]
    [InlineData(KenoCardCountType.OneCard, 0, 0, true, 4)]
    [InlineData(KenoCardCountType.OneCard, 0, 1, false, 1)]
    [InlineData(KenoCardCountType.OneCard, 0, 2, true, 1)]
    [InlineData(KenoCardCountType.FourCard, -1, 5, false, 3)]
    [InlineData(KenoCardCountType.FourCard, 1, 5, false, 1)]
    [InlineData(KenoCardCountType.MultipCard, -1, 5, false, 5)]
    [InlineData(KenoCardCountType.MultipCard, 2, 0, true, 1)]
    public void The_information_panel_follows_the_view_and_the_marks(KenoCardCountType kind, int shown, int marks, bool bonus, int panel)
    {
        var (round, cards, _, _, _) = Make(Level(cards: kind == KenoCardCountType.OneCard ? 1 : 4, bonus: bonus), kind: kind);
        cards.ShowCard(shown);
        Assert.Equal(panel, round.GetPlaneInfoShowType(marks));
    }

    [Fact]
    public void Switching_to_the_same_view_only_clears_the_ball_list()
    {
        var (round, cards, _, _, listener) = Make();
        Mark(round, 0, 1, 2);
        listener.Log.Clear();
        // Asking for the current view again succeeds but rebuilds nothing, so the marks stay and
        // the log holds a single entry.
        Assert.True(round.SwitchCards(cards, KenoCardCountType.OneCard));
        Assert.Equal(["clearBalls"], listener.Log);
        Assert.Equal(2, cards.MarkNodes[0].Count);
    }

    [Fact]
    public void Quick_pick_chooses_every_number_from_1_to_80_equally_often()
    {
        RandomHelper.SetSeed(80);
        var (round, cards, _, _, _) = Make(Level(maxPick: 10));
        const int picks = 20000;
        // Indexed by the number itself, so slot 0 stays unused.
        var counts = new int[81];
        for (int i = 0; i < picks; i++)
        {
            // Quick pick keeps a card's mark count, so each pass starts from an empty card to test
            // the filling path.
            round.ClearnMarkNodes();
            round.Quikpick();
            Assert.Equal(10, cards.MarkNodes[0].Select(c => c.number).Distinct().Count());
            foreach (var c in cards.MarkNodes[0]) counts[c.number]++;
        }
        // 20000 picks of 10 numbers spread over 80 give 2500 per number; one seen 2550 times adds
        // 50² / 2500 = 1 to the sum.
        double expected = picks * 10 / 80.0;
        double chi = Enumerable.Range(1, 80).Sum(n => Math.Pow(counts[n] - expected, 2) / expected);
        // 79 degrees of freedom: 140 lies beyond the 1e-5 tail.
        Assert.True(chi < 140, $"chi-square {chi}; number 10 in {counts[10] / (double)picks:P1} of the quick picks");
    }
}
