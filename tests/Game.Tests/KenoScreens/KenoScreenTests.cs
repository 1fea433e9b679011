/*
 * Plays keno through its real screens on a headless host, from the level map to draws, bonus
 * games, stakes, the jackpot, the guide and level-ups. A test usually opens a level with
 * KenoScreen, marks cells by tap or quick pick, starts a draw and steps frames until the round's
 * state changes. It then compares the controls, the balls announced by message and the stored
 * diamonds with one another. Random draws are judged against the pay rules applied to the balls
 * actually called, while the bonus tests replace the caller with a scripted one. Fixed sums rest
 * on a new player's 5,000 diamonds and on one diamond per playing card at the smallest stake.
 */
namespace BingoHall.Game.Tests.KenoScreens;

public class KenoLevelMapTests
{
    /// <summary>
    /// The names are compared in sequence, which also fixes that an item's index equals its row's
    /// index; the tap below relies on that to find the item of the first four-card row.
    /// </summary>
    [Fact]
    public void The_map_lists_every_level_in_table_order_and_a_tap_opens_that_level_and_closes_the_map()
    {
        using var s = new KenoScreen();
        var select = s.OpenMap();
        var rows = TableDataMannager.Instance.GetTableRowDatas<KenoGameLevelConfig>()!.ToList();
        Assert.Equal(rows.Select(r => "Level" + r.Level), select.Items.Select(i => i.Name));
        Assert.All(select.Items, i => Assert.True(i.ActiveSelf));

        var four = rows.First(r => r.CardCount == 4);
        s.TapButton(select.Items[rows.IndexOf(four)].GetComponent<Button>());
        s.Step(2);
        // Reference equality: the chosen config is the table's own row object, not an equal copy.
        Assert.Same(four, PJSwapValue.KenoLevelConfig);
        Assert.Equal(four.Level, PJSwapValue.KenoPlayLevel);
        Assert.NotNull(KenoGameContentCtrl.I);
        Assert.IsType<KenoFourCardUICtrl>(s.Ctrl.CardsCtrl);
        Assert.Equal(four.MinPick, s.Round.levelConfig.Level.MinPick);
        // The map leaves the open list only when its closing has run, so time has to pass before
        // that is checked.
        s.Seconds(0.6f);
        Assert.DoesNotContain(UITypeDefine.KenoLevelMapUI, UIManager.Instance.OpenUIList);
        Assert.Contains(UITypeDefine.KenoGameMain, UIManager.Instance.OpenUIList);
        Assert.Equal(1, s.CountSounds("click"));

        // The tool bar's levels button leads back to a new map and closes the play screen.
        s.Tools.OnLobbyClick();
        s.Seconds(0.6f);
        Assert.Contains(UITypeDefine.KenoLevelMapUI, UIManager.Instance.OpenUIList);
        Assert.DoesNotContain(UITypeDefine.KenoGameMain, UIManager.Instance.OpenUIList);
    }

    /// <summary>
    /// Press is called on the button itself, so this covers the route from the lobby to the map and
    /// not whether the button can be hit.
    /// </summary>
    [Fact]
    public void The_lobby_keno_button_opens_the_level_map_through_the_screen_table()
    {
        using var s = new KenoScreen();
        var lobby = UIManager.Instance.OpenUISync(UITypeDefine.GameTypeSelectUI)!;
        s.Step(2);
        lobby.Find("Content/GameTypes/Keno")!.GetComponent<Button>()!.Press();
        s.Seconds(1f);
        Assert.Contains(UITypeDefine.KenoLevelMapUI, UIManager.Instance.OpenUIList);
        Assert.NotNull(UIManager.Instance.GetItem(UITypeDefine.KenoLevelMapUI)?.uiObj?.GetComponentInChildren<KenoGameLevelSelectUICtrl>());
    }
}

public class KenoOneCardScreenTests
{
    /// <summary>
    /// Waits for the finished state and for 20 announced balls together, then gives the controls
    /// two frames to show the result. Called keeps growing over rounds, so the count only tells
    /// something about the first draw of a test.
    /// </summary>
    static void RunDraw(KenoScreen s)
    {
        Assert.True(s.Until(() => s.Ctrl.GameState == KenoGameState.CallNumberFinish && s.Called.Count >= 20, 1500));
        s.Step(2);
    }

    /// <summary>
    /// Follows one diamond through a whole round: 5,000 becomes 4,999 at the start, and the win is
    /// added once the last ball has fallen. The expected win comes from the rules for the hits
    /// actually drawn, so the test holds for a losing draw too.
    /// </summary>
    [Fact]
    public void Marks_by_tapping_a_drawn_round_of_twenty_balls_and_the_pay_through_the_store()
    {
        using var s = new KenoScreen(seed: 7).OpenLevel(1);
        Assert.Equal(5000, PlayerGD.r.DiamonCount);
        Assert.False(s.Tools.startHold!.Interactable);
        // The marks fall in both grids and include 40 and 41, the numbers on either side of the
        // border between them.
        int[] picks = [3, 17, 22, 40, 41, 58, 66, 80];
        s.TapOne(picks);
        var cards = s.Ctrl.CardsCtrl!;
        Assert.Equal(picks, cards.MarkNodes[0].Select(c => c.number).ToArray());
        Assert.Equal("8", s.Tools.marketCount!.Text);
        Assert.True(s.Tools.payOut!.GameObject.ActiveSelf);
        var rows = KenoDefine.GetPayOutsByMarkCount(8);
        // The pay list keeps spare rows inactive, so only active ones are counted against the pay
        // rows for eight marks.
        Assert.Equal(rows.Count, s.Tools.payOutCtrl!.payOutList!.GameObject.Children.Count(c => c.ActiveSelf));
        Assert.True(s.Tools.startHold.Interactable);
        Assert.Equal(8, s.CountSounds("click"));

        // A short tap on the hold listener starts a single draw; holding it, as another test does,
        // starts auto play.
        s.TapButton(s.Tools.startAndStop!.GameObject.GetComponent<HoldEventListener>());
        Assert.Equal(KenoGameState.CallNumber, s.Ctrl.GameState);
        Assert.Equal(4999, PlayerGD.r.DiamonCount);
        Assert.False(s.Tools.lobby!.Interactable);
        s.TapOne(5); // taps during the draw change nothing
        Assert.Equal(8, cards.MarkNodes[0].Count);

        RunDraw(s);
        // These are the balls heard as messages, a source apart from the round's own hit list, so
        // the hit label, hit cells and win are checked against something independent.
        var called = s.Called;
        Assert.Equal(called.Count(picks.Contains).ToString(System.Globalization.CultureInfo.InvariantCulture), s.Tools.hitCount!.Text);
        Assert.Equal(20, called.Distinct().Count());
        Assert.Equal(20, KenoBallListUICtrl.I!.BallCount);
        Assert.Equal(10, s.Ctrl.ballListCtrl!.ballLine1!.Find("BallContaner")!.ChildCount);
        int hits = called.Count(picks.Contains);
        Assert.Equal(hits, cards.HitNodes[0].Count);
        long win = s.Round.levelConfig.CardWin(8, hits, 1, 1);
        Assert.Equal(win, s.Ctrl.LastWin);
        Assert.Equal(4999 + win, PlayerGD.r.DiamonCount);
        Assert.Equal(KenoDefine.ToStringByBetCount(win), s.Tools.winCount!.Text);
        Assert.Equal((4999 + win).ToMoneyStr(), s.Tools.credit!.Text);
        // A hit count that has no row in the pay list highlights nothing, which reads as -1.
        Assert.Equal(rows.Any(r => r.HitCount == hits) ? hits : -1, s.Tools.HighlightedHits);
        Assert.True(s.Tools.lobby.Interactable);
        // Each drawn ball is lit exactly when it is marked.
        foreach (var b in KenoBallListUICtrl.I.AllBalls) Assert.Equal(picks.Contains(b.number), KenoScreen.IsOn(b.ball.Transform));

        // A tap after the draw starts a new selection: drawn signs, hits and balls are cleared.
        s.TapOne(5);
        // The same tap that starts the new selection must also clear the round before it,
        // otherwise old hits would stay on the board beside new marks.
        Assert.Equal(KenoGameState.SelectNumber, s.Ctrl.GameState);
        Assert.Equal(0, KenoBallListUICtrl.I.BallCount);
        Assert.Empty(cards.HitNodes[0]);
        Assert.All(cards.AllNodes[0], c => Assert.Equal(0, c.keyNodeState));
    }

    /// <summary>
    /// Walks the pick limits of level 1, from 2 to 10 marks, at both ends: an eleventh mark is
    /// refused with a tip, and a start with one mark is refused without taking a stake.
    /// </summary>
    [Fact]
    public void Quick_pick_fills_to_the_most_picks_erase_clears_and_the_pick_limits_show_their_tips()
    {
        using var s = new KenoScreen().OpenLevel(1);
        var cards = s.Ctrl.CardsCtrl!;
        s.TapButton(s.Tools.quikpick);
        Assert.Equal(10, cards.MarkNodes[0].Count);
        Assert.All(cards.MarkNodes[0], c => Assert.True(c.numberTip!.GameObject.ActiveSelf));
        // Takes a number quick pick left free; tapping a marked one would unmark it and never
        // reach the limit.
        var free = cards.AllNodes[0].First(c => !c.IsSelected).number;
        s.TapOne(free);
        Assert.Equal(10, cards.MarkNodes[0].Count);
        Assert.True(s.Tools.TipIsOpen);
        Assert.Equal("You can pick 10 numbers only.", s.Tools.tipBoxCtrl!.tip!.Text);
        s.TapButton(s.Tools.tipBoxCtrl.ok);
        s.Seconds(0.6f);
        Assert.False(s.Tools.tipBox!.GameObject.ActiveSelf);

        s.TapButton(s.Tools.hotCold);
        Assert.True(s.Tools.hotColdPart!.self.GameObject.ActiveSelf);
        Assert.False(s.Tools.payOut!.GameObject.ActiveSelf);
        var counts = PlayerGOD.r.KenoCallNumbers;
        // The hot and cold list reuses the pay row's two labels: in the first row the hits label
        // shows the value of the first entry and the win label that of the last.
        var first = new KenoToolsUICtrl_Base.PayOutCell_IC(s.Tools.hotColdPart.payOutList!.GetChild(0));
        Assert.Equal(counts[0].A.ToString(System.Globalization.CultureInfo.InvariantCulture), first.hits!.Text);
        Assert.Equal(counts[^1].A.ToString(System.Globalization.CultureInfo.InvariantCulture), first.win!.Text);

        s.TapButton(s.Tools.erase);
        Assert.Empty(cards.MarkNodes[0]);
        Assert.All(cards.AllNodes[0], c => Assert.False(c.numberTip!.GameObject.ActiveSelf));
        Assert.False(s.Tools.erase!.Interactable);
        Assert.False(s.Tools.startHold!.Interactable);

        s.TapOne(9);
        Assert.False(s.Tools.startHold.Interactable); // one mark is not enough to start
        // Calls the controller directly, since the start button is disabled at one mark; this
        // reaches the check behind the button.
        s.Ctrl.StartCallNumber();
        Assert.Equal("Pick 2 numbes to play.", s.Tools.tipBoxCtrl.tip!.Text);
        Assert.Equal(KenoGameState.SelectNumber, s.Ctrl.GameState);
        Assert.Equal(5000, PlayerGD.r.DiamonCount);
    }

    /// <summary>
    /// Auto play has three ends to check: it is turned on by a hold, turned off by a click without
    /// cutting the running draw short, and turned off by the game itself when the marks are too
    /// few.
    /// </summary>
    [Fact]
    public void Holding_start_plays_rounds_on_until_a_click_stops_it_and_auto_play_stops_with_too_few_marks()
    {
        using var s = new KenoScreen(seed: 3).OpenLevel(1);
        s.TapOne(1, 2, 3, 4);
        s.Host.Layout();
        // Read once after layout, so press and release land on the same point.
        var start = s.Tools.startAndStop!.Position;
        s.Host.PointerDown(start);
        s.Seconds(2.1f);
        s.Host.PointerUp(start);
        Assert.True(s.Ctrl.IsAutoRun);
        Assert.False(KenoScreen.IsOn(s.Tools.startAndStop));
        Assert.Equal(1, s.CountSounds("autospin"));
        int xp = PlayerGD.r.NowXpCount, level = PlayerGD.r.PlayerLevel;
        Assert.True(s.Until(() => s.Called.Count >= 40, 2000)); // a second round began by itself
        // Either figure may be the one that moves: a level-up takes the steps back down while the
        // level rises.
        Assert.True(PlayerGD.r.NowXpCount > xp || PlayerGD.r.PlayerLevel > level);

        // A click during a draw ends auto play after that draw.
        s.TapButton(s.Tools.startHold);
        Assert.False(s.Ctrl.IsAutoRun);
        Assert.True(KenoScreen.IsOn(s.Tools.startAndStop));
        Assert.True(s.Until(() => s.Ctrl.GameState == KenoGameState.CallNumberFinish, 1000));
        int calls = s.Called.Count;
        // Auto play pauses about a second between rounds, so three silent seconds show that no
        // further round is coming.
        s.Seconds(3);
        Assert.Equal(calls, s.Called.Count);
        Assert.True(s.Tools.startHold!.Interactable);

        // Auto play with too few marks: the min-pick tip, and auto play is off again with the start button restored.
        s.TapButton(s.Tools.erase);
        s.TapOne(7);
        // Set directly because the disabled start button cannot switch auto play on with a single
        // mark.
        s.Ctrl.IsAutoRun = true;
        s.Ctrl.StartCallNumber();
        Assert.False(s.Ctrl.IsAutoRun);
        Assert.True(KenoScreen.IsOn(s.Tools.startAndStop));
        Assert.Equal("Pick 2 numbes to play.", s.Tools.tipBoxCtrl!.tip!.Text);
    }

    /// <summary>
    /// Closing the screen after at least five balls must not lose the stake: the round draws its
    /// remaining balls at once, pays, and ends as finished.
    /// </summary>
    [Fact]
    public void Leaving_during_the_draw_settles_the_round_and_pays_it()
    {
        using var s = new KenoScreen(seed: 11).OpenLevel(1);
        int[] picks = Enumerable.Range(1, 10).ToArray();
        s.TapOne(picks);
        s.Ctrl.StartCallNumber();
        Assert.True(s.Until(() => s.Called.Count >= 5, 500));
        // Held in a local because the controller, and with it s.Round, is gone once the screen has
        // closed.
        var round = s.Round;
        UIManager.Instance.Close(UITypeDefine.KenoGameMain);
        s.Step(2);
        Assert.True(round.IsLeft);
        Assert.Equal(KenoGameState.CallNumberFinish, round.GameState);
        // Read from the shared caller's own list, which must hold the full 20 balls although the
        // draw was cut short on screen.
        var called = CallNumberManager.Instance.AleryCallNumbers.ToList();
        Assert.Equal(20, called.Distinct().Count());
        long win = round.levelConfig.CardWin(10, called.Count(picks.Contains), 1, 1);
        Assert.Equal(4999 + win, PlayerGD.r.DiamonCount);
        Assert.Null(KenoGameContentCtrl.I);
    }

    [Fact]
    public void The_jackpot_level_shows_and_grows_its_jackpot_each_second()
    {
        using var s = new KenoScreen().OpenLevel(2);
        var level = KenoScreen.Level(2);
        Assert.True(s.Tools.jackpot!.GameObject.ActiveSelf);
        Assert.Equal("$ " + level.JackpotStart.ToMoneyStr(), s.Tools.jackpotCount!.Text);
        // Three whole seconds plus a margin, so exactly three growth steps of 1 to 9 diamonds have
        // run: between 3 and 27 more than the start.
        s.Seconds(3.05f);
        long v = PDM.GetLevelData(SampleDataKey.KenoJackPotCount, 2, 0L);
        Assert.InRange(v, level.JackpotStart + 3, level.JackpotStart + 27);
        Assert.Equal("$ " + v.ToMoneyStr(), s.Tools.jackpotCount.Text);
    }

    /// <summary>
    /// The value is stored per level and read when the level opens, so it has to be written before
    /// OpenLevel. Ten seconds then add 10 to 90, the closed screen adds nothing, and the next visit
    /// goes on from the stored value.
    /// </summary>
    [Fact]
    public void The_jackpot_keeps_its_value_between_visits_and_grows_on_from_there_without_a_top()
    {
        using var s = new KenoScreen();
        const long stored = 5_000_000; // far above where level 2 returns 97%
        PDM.SetLevelData(SampleDataKey.KenoJackPotCount, 2, stored);
        s.OpenLevel(2);
        Assert.Equal("$ 5,000,000", s.Tools.jackpotCount!.Text);
        s.Seconds(10.05f);
        long v = PDM.GetLevelData(SampleDataKey.KenoJackPotCount, 2, 0L);
        Assert.InRange(v, stored + 10, stored + 90);
        UIManager.Instance.Close(UITypeDefine.KenoGameMain);
        s.Seconds(5);
        Assert.Equal(v, PDM.GetLevelData(SampleDataKey.KenoJackPotCount, 2, 0L)); // no growth while the screen is closed
        s.OpenLevel(2);
        Assert.Equal("$ " + v.ToMoneyStr(), s.Tools.jackpotCount!.Text);
        s.Seconds(3.05f);
        Assert.InRange(PDM.GetLevelData(SampleDataKey.KenoJackPotCount, 2, 0L), v + 3, v + 27);
    }
}

public class KenoFourAndManyCardScreenTests
{
    /// <summary>
    /// Marks are put on three cards by two routes, the small grids of the overview and the big
    /// card, and must end up in the same per-card lists. Index 0 is card A, and -1 means the
    /// overview is shown.
    /// </summary>
    [Fact]
    public void Four_cards_mark_in_the_overview_and_on_the_big_card_of_the_shown_card()
    {
        using var s = new KenoScreen(seed: 4).OpenLevel(3);
        var view = Assert.IsType<KenoFourCardUICtrl>(s.Ctrl.CardsCtrl);
        Assert.Equal(-1, view.NowSelectIndex);
        Assert.True(s.Tools.fourSwitch!.GameObject.ActiveSelf);
        Assert.False(s.Tools.marketCount!.GameObject.ActiveSelf);

        var small = view.smallGridGroup!;
        foreach (var n in new[] { 5, 6, 7 }) s.TapCell(small.GetNodesByGridIndex(0)!, n);
        foreach (var n in new[] { 5, 9 }) s.TapCell(small.GetNodesByGridIndex(2)!, n);
        // Cards B and D have no marks yet, so the summary below counts two playing cards.
        Assert.Equal([3, 0, 2, 0], view.GetCardsMarkCounts());
        var summary = s.Tools.fourSwitchPart!;
        Assert.Equal("Card A", new KenoToolsUICtrl_Base.CardInfoItem_IC(summary.cardInfos!.GetChild(0)).cardName!.Text);
        Assert.Equal("3/10", new KenoToolsUICtrl_Base.CardInfoItem_IC(summary.cardInfos.GetChild(0)).markCount!.Text);
        Assert.Equal("2", summary.playCardCount!.Text);

        // Card B shown: the big card mirrors it and a tap there marks card B.
        s.TapButton(view.cardButtons!.GetChild(1).GameObject.GetComponent<Button>());
        Assert.Equal(1, view.NowSelectIndex);
        Assert.True(s.Tools.payOut!.GameObject.ActiveSelf);
        s.TapCell(view.bigGridGroup!.AllNodes, 37);
        Assert.Equal([37], view.MarkNodes[1].Select(c => c.number));
        Assert.True(view.bigGridGroup.AllNodes.First(c => c.number == 37).IsSelected);
        // Number 5 is marked on cards A and C, so it would be lit here if the big card showed
        // marks other than card B's.
        Assert.False(view.bigGridGroup.AllNodes.First(c => c.number == 5).IsSelected);
        s.TapButton(view.switchButton);
        Assert.Equal(-1, view.NowSelectIndex);

        // Gives card B its second mark, enough for it to join the draw; one mark would leave it
        // out and the stake would be 2.
        s.TapCell(small.GetNodesByGridIndex(1)!, 38);
        s.Ctrl.StartCallNumber();
        Assert.Equal(4997, PlayerGD.r.DiamonCount); // cards A, B and C play
        Assert.True(s.Until(() => s.Ctrl.GameState == KenoGameState.CallNumberFinish && s.Called.Count >= 20, 1500));
        s.Step(2);
        var called = s.Called;
        int[][] marks = [[5, 6, 7], [37, 38], [5, 9], []];
        Assert.Equal(called.Count(marks[0].Contains).ToString(System.Globalization.CultureInfo.InvariantCulture),
            new KenoToolsUICtrl_Base.CardInfoItem_IC(summary.cardInfos.GetChild(0)).hitCout!.Text);
        for (int k = 0; k < 4; k++)
            Assert.Equal(called.Count(marks[k].Contains), view.Shakes[k]);
        // The cards share the 20 balls but are paid one by one on their own marks and hits, and
        // the sum is credited on top of 5,000 less the three stakes.
        long win = 0;
        for (int k = 0; k < 4; k++) win += s.Round.levelConfig.CardWin(marks[k].Length, called.Count(marks[k].Contains), 1, 1);
        Assert.Equal(4997 + win, PlayerGD.r.DiamonCount);
    }

    /// <summary>
    /// The button names the view it leads to, not the one shown: "1 CARD" on the level's own view
    /// and the level's number of cards on the single card. Marks belong to a view, so a switch in
    /// either direction starts from an empty board.
    /// </summary>
    [Theory]
    [InlineData(3, 4)]
    [InlineData(6, 10)]
    [InlineData(7, 20)]
    public void The_card_count_button_goes_to_one_card_and_back_to_the_level_view_and_each_switch_loses_the_marks(int level, int cards)
    {
        using var s = new KenoScreen().OpenLevel(level);
        var own = s.Ctrl.CardsCtrl!.GetType();
        Assert.True(s.Tools.cardCountSwap!.GameObject.ActiveSelf);
        s.Ctrl.Quikpick();
        var marks = s.Ctrl.CardsCtrl.MarkNodes.Select(m => m.Select(c => c.number).Order().ToArray()).ToArray();
        Assert.Equal(cards, marks.Length);
        Assert.All(marks, m => Assert.Equal(10, m.Length));
        // Reads whichever of the button's two labels is showing at the moment of the call, so it
        // can be asked again after each switch.
        string Label() => s.Tools.cardCountSwap.Transform.Find(KenoScreen.IsOn(s.Tools.cardCountSwap.Transform) ? "On" : "Off")!
            .GameObject.GetComponent<Label>()!.Text;
        Assert.Equal("1 CARD", Label());

        s.TapButton(s.Tools.cardCountSwap);
        Assert.IsType<KenoOneCardUICtrl>(s.Ctrl.CardsCtrl);
        // The old view's marks went with it: the one card starts unmarked.
        Assert.All(s.Ctrl.CardsCtrl!.MarkNodes, Assert.Empty);
        Assert.Equal(0, s.Ctrl.GetNowMarkNodeCount());
        Assert.Equal(cards + " CARDS", Label());
        // TapOne casts the current view to the one-card type, so it may only be used after the
        // switch.
        s.TapOne(marks[0][0], marks[0][1]);
        s.Step();
        Assert.Equal(2, s.Ctrl.GetNowMarkNodeCount());

        s.TapButton(s.Tools.cardCountSwap);
        Assert.IsType(own, s.Ctrl.CardsCtrl);
        Assert.All(s.Ctrl.CardsCtrl!.MarkNodes, Assert.Empty);
        Assert.Equal("1 CARD", Label());
        s.TapButton(s.Tools.cardCountSwap);
        Assert.IsType<KenoOneCardUICtrl>(s.Ctrl.CardsCtrl);
    }

    /// <summary>
    /// One grid serves all ten cards. In the overview a tap toggles the number on every card; with
    /// a card chosen by its button, the tap reaches that card only.
    /// </summary>
    [Fact]
    public void Many_cards_mark_every_card_from_the_overview_and_show_a_card_by_its_button()
    {
        using var s = new KenoScreen().OpenLevel(6);
        var view = Assert.IsType<KenoMultipCardsUICtrl>(s.Ctrl.CardsCtrl);
        Assert.Equal(10, view.CardButtonList.Count);
        Assert.True(s.Tools.multipSwitch!.GameObject.ActiveSelf);
        s.TapCell(view.gridGroup!.AllNodes, 12);
        Assert.All(view.MarkNodes, m => Assert.Equal([12], m.Select(c => c.number)));
        s.TapCell(view.gridGroup.AllNodes, 12);
        Assert.All(view.MarkNodes, Assert.Empty);

        s.TapButton(view.CardButtonList[2]);
        Assert.Equal(2, view.NowSelectIndex);
        s.TapCell(view.gridGroup.AllNodes, 30);
        Assert.Equal([0, 0, 1, 0, 0, 0, 0, 0, 0, 0], view.GetCardsMarkCounts());
        // The cell carries two labels, the number and the card's letter, with one visible at a
        // time. The same cell object is checked again below, since changing the card repaints the
        // grid instead of replacing it.
        var cell = (KenoMultipCardsUICtrl.MulitpKenoNode)view.gridGroup.AllNodes.First(c => c.number == 30);
        // A marked number of the shown card shows the card's letter in its place.
        Assert.Equal("C", cell.IndexText!.Text);
        Assert.True(cell.IndexText.GameObject.ActiveSelf);
        Assert.False(cell.numberText!.GameObject.ActiveSelf);
        var plain = (KenoMultipCardsUICtrl.MulitpKenoNode)view.gridGroup.AllNodes.First(c => c.number == 31);
        Assert.True(plain.numberText!.GameObject.ActiveSelf);
        Assert.False(plain.IndexText!.GameObject.ActiveSelf);
        // The same number in the overview shows its number again, and card A, where it is not marked, too.
        view.OnSwitchButtonClick();
        Assert.True(cell.numberText.GameObject.ActiveSelf);
        Assert.False(cell.IndexText.GameObject.ActiveSelf);
        s.TapButton(view.CardButtonList[0]);
        Assert.True(cell.numberText.GameObject.ActiveSelf);
        Assert.False(cell.IndexText.GameObject.ActiveSelf);
    }
}

public class KenoTipTests
{
    /// <summary>
    /// The tip box shows one tip at a time. A tip that carries a callback waits for the box to
    /// close, as the bonus flow depends on being called back, while a plain tip asked for meanwhile
    /// is dropped. The waiting tip then closes by itself after about three seconds and calls back
    /// once.
    /// </summary>
    [Fact]
    public void Bonus_tips_asked_for_while_a_tip_is_open_still_show_and_call_back_once()
    {
        using var s = new KenoScreen().OpenLevel(1);
        s.Tools.ShowMinPickTip(2);
        int started = 0;
        s.Tools.TipBounsGameStart(() => started++);
        s.Tools.ShowMaxPickTip(10); // dropped: the box is busy and it has no callback
        Assert.Equal("Pick 2 numbes to play.", s.Tools.tipBoxCtrl!.tip!.Text);
        s.Tools.DOTipUIClose();
        s.Seconds(0.6f);
        Assert.Equal("12 Free games and double winnings", s.Tools.tipBoxCtrl.tip!.Text);
        Assert.True(s.Tools.tipBox!.GameObject.ActiveSelf);
        s.Seconds(3.2f);
        Assert.Equal(1, started);
        Assert.False(s.Tools.tipBox.GameObject.ActiveSelf);
        Assert.Equal(1, s.CountSounds("bonus"));
    }
}

/// <summary>Plays scripted draws (the last one again when they run out) and announces each ball as the shared caller does.</summary>
sealed class AnnouncingCaller(params int[][] draws) : IKenoBallCaller
{
    /// <summary>
    /// Handed out as the live list, so a reader sees it grow ball by ball and empty at the next
    /// draw.
    /// </summary>
    readonly List<int> called = [];
    /// <summary>
    /// next counts the draws begun and at is the position inside the current one.
    /// </summary>
    int next, at;
    int[] plan = [];

    public IReadOnlyList<int> AleryCallNumbers => called;

    /// <summary>
    /// The range and count are ignored; the script alone decides. With a single scripted draw the
    /// index is min(0, 0), then min(1, 0) and so on, so that draw repeats for as long as rounds are
    /// started. At least one draw must be given.
    /// </summary>
    public void RandomInitCallNumber(int min, int max, int count)
    {
        plan = draws[Math.Min(next++, draws.Length - 1)];
        called.Clear();
        at = 0;
    }

    public int DoCallNumber()
    {
        // Returns -1 when the script has run out, and also before the first draw is set up, as the
        // plan is empty then.
        if (at >= plan.Length) return -1;
        int n = plan[at++];
        // Added before the message goes out, so that a listener reading the list finds the ball
        // already in it.
        called.Add(n);
        MessageManger.SendMessage(ProjectMessage.OnCallNumber, n);
        return n;
    }
}

public class KenoBonusAndShopScreenTests
{
    /// <summary>
    /// Each free game repeats the same winning draw, which again ends on a marked ball. The total
    /// of exactly twelve games therefore also shows that a free game does not start further ones.
    /// </summary>
    [Fact]
    public void A_winning_draw_whose_last_ball_is_marked_plays_twelve_free_games_on_screen_and_names_their_total_at_the_end()
    {
        // Marks 1 to 5; each draw hits 1, 2, 3 and ends on 5: four hits of five marks.
        int[] draw = [1, 2, 3, 30, 31, 32, 33, 34, 35, 36, 37, 38, 39, 40, 41, 42, 43, 44, 45, 5];
        using var s = new KenoScreen();
        // Set before the level opens, so that the round created with the screen draws from the
        // script.
        KenoGameContentCtrl.CallerFactory = () => new AnnouncingCaller(draw);
        s.OpenLevel(1);
        PlayerGD.w.PlayerLevel = 40; // far from a level-up screen during the free games
        Assert.True(s.Tools.bounsTip!.GameObject.ActiveSelf); // a bonus level with no marks shows the bonus hint
        s.TapOne(1, 2, 3, 4, 5);
        long single = s.Round.levelConfig.CardWin(5, 4, 1, 1);
        // With a win of 0 the balance checks below would hold whether or not the free games paid.
        Assert.True(single > 0);
        s.Ctrl.StartCallNumber();
        Assert.True(s.Until(() => s.Ctrl.GameModel == KenoGameModel.Bouns, 600));
        // The triggering round is paid at the normal rate before the first free game; only the
        // free games are doubled.
        Assert.Equal(4999 + single, PlayerGD.r.DiamonCount);
        Assert.Equal("12 Free games and double winnings", s.Tools.tipBoxCtrl!.tip!.Text);
        // Lets the panels finish sliding: the bonus panel comes in at 50 while the bottom buttons
        // go down to -100, from where they return to 56.8 after the bonus.
        s.Seconds(1.2f);
        Assert.True(s.Tools.bounsInfos!.self.GameObject.ActiveSelf);
        Assert.Equal(50, s.Tools.bounsInfos.self.AnchoredPosition.Y, 1);
        Assert.Equal(-100, s.Tools.bottomButtons!.AnchoredPosition.Y, 1);

        s.TapButton(s.Tools.cardCountSwap); // no swap and no taps during the bonus
        s.TapOne(9);
        Assert.Equal(5, s.Ctrl.CardsCtrl!.MarkNodes[0].Count);

        bool ended = s.Until(() => s.Tools.tipBoxCtrl.tip!.Text.StartsWith("You won", StringComparison.Ordinal), 6000);
        Assert.True(ended, $"{s.Ctrl.GameState} {s.Ctrl.GameModel} free {s.Round.FreeTimes} auto {s.Ctrl.IsAutoRun} tip {s.Tools.tipBoxCtrl.tip!.Text} open {s.Tools.TipIsOpen}");
        // Twelve games at twice the single win: a single win of 10 would make 240.
        long total = 12 * 2 * single;
        Assert.Equal("You won " + KenoDefine.ToStringByBetCount(total) + " credit in this bouns game.", s.Tools.tipBoxCtrl.tip.Text);
        Assert.Equal(4999 + single + total, PlayerGD.r.DiamonCount); // each free game was credited as it ended
        s.Seconds(6f);
        // The closing notice only names the total; the balance must not move again, or the bonus
        // would be paid twice.
        Assert.Equal(4999 + single + total, PlayerGD.r.DiamonCount);
        Assert.Equal(KenoGameModel.Normal, s.Ctrl.GameModel);
        Assert.False(s.Ctrl.IsAutoRun);
        Assert.Equal(56.8f, s.Tools.bottomButtons.AnchoredPosition.Y, 1);
        Assert.True(s.Tools.startHold!.Interactable);
    }

    static readonly int[] BonusDraw = [1, 2, 3, 30, 31, 32, 33, 34, 35, 36, 37, 38, 39, 40, 41, 42, 43, 44, 45, 5];

    /// <summary>Level 1 with 1 to 5 marked, a round started whose every draw wins and ends on a marked ball; balls one frame
    /// apart.</summary>
    static KenoScreen BonusScreen()
    {
        // Not disposed here: the caller owns the screen and has to put it in a using declaration.
        var s = new KenoScreen();
        KenoGameContentCtrl.CallerFactory = () => new AnnouncingCaller(BonusDraw);
        s.OpenLevel(1);
        // A flat curve at 0 removes the delay between balls, which keeps a whole bonus short
        // enough to be replayed many times.
        s.Ctrl.CallNumberSpeed = FloatCurve.Linear(0f, 0f, 1f, 0f);
        PlayerGD.w.PlayerLevel = 40;
        s.TapOne(1, 2, 3, 4, 5);
        s.Ctrl.StartCallNumber();
        return s;
    }

    /// <summary>Frames from the start of the trigger round until the bonus' closing notice has closed.</summary>
    static int BonusFrames(out long single)
    {
        using var s = BonusScreen();
        single = s.Round.levelConfig.CardWin(5, 4, 1, 1);
        int frames = 0;
        // Remembers that the bonus has begun. The trigger round itself runs in the normal mode, so
        // without this flag the loop would stop at frame 0.
        bool bonus = false;
        while (frames < 20000 && !(bonus && s.Round.GameModel == KenoGameModel.Normal && !s.Tools.TipIsOpen))
        {
            s.Step();
            frames++;
            bonus |= s.Round.GameModel == KenoGameModel.Bouns;
        }
        return frames;
    }

    /// <summary>
    /// First measures how many frames a bonus takes, then replays it from the start for each
    /// sampled frame, quits there and reads the balance after the restart. Whatever the phase, the
    /// free games not yet played must have been paid.
    /// </summary>
    [Fact]
    public void A_quit_at_any_frame_of_the_free_games_leaves_the_balance_of_a_player_who_waited()
    {
        int frames = BonusFrames(out long single);
        Assert.True(single > 0);
        // The triggering win counts once and the twelve doubled games 24 times, so the balance is
        // 4,999 plus 25 single wins.
        long waited = 4999 + single + 12 * 2 * single;
        // The lower bound of 480 frames, 40 for each free game, makes sure the sampled stretch
        // really contains the games.
        Assert.InRange(frames, 12 * 40, 20000);
        // Every 23rd frame lands on each phase: the notices, the balls of a free game, the pause between two.
        for (int at = 1; at <= frames; at += 23)
        {
            using var s = BonusScreen();
            s.Step(at);
            // Built before the quit, because the restart replaces the round it describes.
            string phase = $"frame {at}: {s.Round.GameModel} {s.Round.GameState} free {s.Round.FreeTimes}";
            s.QuitAndRestart();
            Assert.True(waited == PlayerGD.r.DiamonCount, $"{phase}: {PlayerGD.r.DiamonCount} on disk, {waited} after waiting");
        }
    }

    /// <summary>
    /// The stake is the unit times the bet level. At $1 the unit is 100 diamonds, so level 10 costs
    /// 1,000, and a balance of 999 is the closest case that must be refused.
    /// </summary>
    [Fact]
    public void The_denomination_chooser_sets_the_stake_unit_and_too_few_diamonds_open_the_chips_shop()
    {
        using var s = new KenoScreen().OpenLevel(1);
        s.TapButton(s.Tools.betCount);
        Assert.True(s.Tools.BetSelectIsOpen);
        var list = s.Tools.betSelectCtrl!.betSelectList!;
        Assert.Equal(16, list.ChildCount);
        // The entries need some frames before their labels and states can be read.
        s.Step(20);
        Assert.Equal("$1", list.GetChild(3).GameObject.GetComponentInChildren<Label>()!.Text);
        Assert.True(list.GetChild(5).GameObject.GetComponent<Button>()!.Interactable); // $25: 2,500 of the 5,000 diamonds
        Assert.False(list.GetChild(6).GameObject.GetComponent<Button>()!.Interactable); // $100 is out of reach
        s.TapButton(list.GetChild(3).GameObject.GetComponent<Button>());
        Assert.False(s.Tools.BetSelectIsOpen);
        s.Seconds(0.6f);
        Assert.False(s.Tools.betSelect!.GameObject.ActiveSelf);
        Assert.Equal(100, s.Ctrl.BetCount);
        Assert.Equal(100, PlayerGOD.r.KenoBetCount);
        Assert.Equal("$1", s.Tools.betCountText!.Text);
        // The credit is counted in stake units: 5,000 diamonds at 100 each.
        Assert.Equal("50", s.Tools.credit!.Text);

        s.TapOne(1, 2, 3);
        s.TapButton(s.Tools.maxBet);
        Assert.Equal(10, s.Ctrl.BetLevel);
        var top = KenoDefine.GetPayOutsByMarkCount(3)[^1];
        var row = new KenoToolsUICtrl_Base.PayOutCell_IC(s.Tools.payOutCtrl!.payOutList!.GetChild(KenoDefine.GetPayOutsByMarkCount(3).Count - 1));
        // The pay list shows the win in units, so it is multiplied by the bet level but not by the
        // 100 diamonds of a unit.
        Assert.Equal(((long)top.PayOut * 10).ToMoneyStr(), row.win!.Text);
        Assert.Equal("BET 10", s.Tools.minBet!.GameObject.GetComponentInChildren<Label>()!.Text);
        // Brings the balance to 999 whatever it was before.
        PDM.ChangeDiamon(-PlayerGD.r.DiamonCount + 999, false);
        s.Ctrl.StartCallNumber();
        s.Step(3);
        Assert.Equal(KenoGameState.SelectNumber, s.Ctrl.GameState);
        Assert.Equal(999, PlayerGD.r.DiamonCount);
        Assert.Contains(UITypeDefine.GameChipChargeUI, UIManager.Instance.OpenUIList);
        s.Tools.OnMinBetClick();
        Assert.Equal(1, s.Ctrl.BetLevel);
    }

    /// <summary>
    /// The screen is opened by hand because KenoScreen.OpenLevel would store the guide as done. The
    /// hand appears after five idle seconds at the board, moves to the start button once two
    /// numbers are marked, and goes away with the first start.
    /// </summary>
    [Fact]
    public void The_first_round_guide_points_on_a_new_level_and_ends_with_the_first_start()
    {
        using var s = new KenoScreen();
        PJSwapValue.KenoLevelConfig = KenoScreen.Level(1);
        PJSwapValue.KenoPlayLevel = 1;
        UIManager.Instance.OpenUISync(UITypeDefine.KenoGameMain);
        s.Step(2);
        Assert.False(s.Tools.tourguideUI!.GameObject.ActiveSelf);
        s.Seconds(5.1f);
        Assert.True(s.Tools.tourguideUI.GameObject.ActiveSelf);
        var ic = s.Tools.tourguideCtrl!;
        Assert.Equal(ic.pickPos!.Position, ic.hand!.Position);
        s.TapOne(8, 9);
        Assert.Equal(ic.startPos!.Position, ic.hand.Position);
        // The ring points at the start button and at no other button.
        s.Host.Layout();
        Assert.True(s.Tools.startAndStop!.ContainsWorldPoint(ic.hand.Position));
        Assert.False(s.Tools.gameType!.ContainsWorldPoint(ic.hand.Position));
        s.TapButton(s.Tools.startHold);
        Assert.False(s.Tools.tourguideUI.GameObject.ActiveSelf);
        // The default is false, so true can only come from a stored value: the guide will not
        // return on this level.
        Assert.True(PDM.GetLevelData(SampleDataKey.KenoIsTouriGuide, 1, false));
    }
}

public class KenoAutoPlayLevelUpTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Bounds what unattended play can earn. The steps, the level, the number of level-up screens
    /// and the coins are counted separately and must agree with one another.
    /// </summary>
    [Fact]
    public void An_hour_of_auto_play_at_stake_1_from_level_1_gains_at_most_1000_coins_from_level_ups()
    {
        using var s = new KenoScreen(seed: 17);
        s.OpenLevel(1);
        Assert.Equal((1, 0), (PlayerGD.r.PlayerLevel, PlayerGD.r.NowXpCount));
        long coins = PlayerGD.r.CoinCount, diamonds = PlayerGD.r.DiamonCount;
        s.Ctrl.Quikpick();
        // The one-diamond stake is part of the case, so it is confirmed before the hour starts.
        Assert.True(s.Round.TryGetStake(out long stake));
        Assert.Equal(1, stake);
        s.Tools.OnStartAndStopHold();
        int levelUps = 0;
        bool shown = false;
        // Frames of 0.1 s keep the hour quick; every pause of a draw is longer, so each ball still has its own frames.
        const float frame = 0.1f;
        // 3,600 seconds in frames of 0.1 s make 36,000 frames.
        for (int f = 0; f < 3600 / frame; f++)
        {
            s.Host.RunFrame(frame);
            bool open = UIManager.Instance.OpenUIList.Contains(UITypeDefine.PlayerLevelUpUI);
            // Counts only the change from closed to open, so a screen that stays up for many
            // frames is one level-up.
            if (open && !shown) levelUps++;
            shown = open;
        }
        s.Seconds(6); // a level-up screen still open collects by itself
        long gained = PlayerGD.r.CoinCount - coins;
        int level = PlayerGD.r.PlayerLevel, steps = PlayerGD.r.NowXpCount;
        // Adds the steps used up by the levels already passed to those of the current one. At
        // level 3 that is the current steps plus the needs of levels 1 and 2.
        long allSteps = steps + Enumerable.Range(1, level - 1).Sum(l => KenoRound.NeedSteps(l));
        output.WriteLine($"an hour of keno auto play: {allSteps} experience steps, level 1 to {level} ({levelUps} level-ups), " +
            $"{gained:N0} coins from level-ups; diamonds {diamonds:N0} to {PlayerGD.r.DiamonCount:N0}");
        Assert.True(s.Ctrl.IsAutoRun); // auto play ran the whole hour
        Assert.Equal(level - 1, levelUps);
        // Reaching level 3 pays 200 + 300 = 500 coins.
        Assert.Equal(Enumerable.Range(2, level - 1).Sum(l => l * 100L), gained); // each level-up's new level × 100 coins
        // Level 4 makes 900 coins and level 5 would make 1,400, so the hour has to end on level 2,
        // 3 or 4; the lower bound demands at least one level-up.
        Assert.InRange(gained, 1, 1000);
    }

    /// <summary>
    /// Starts one step short, at 99 of 100, so that the first round fills the level. The following
    /// round must be held back until the level-up reward is collected, although auto play stays on.
    /// </summary>
    [Fact]
    public void An_auto_round_that_fills_the_level_opens_the_level_up_screen_and_the_next_round_waits_for_it()
    {
        using var s = new KenoScreen(seed: 9);
        s.OpenLevel(1);
        long need = KenoRound.NeedSteps(1);
        Assert.Equal(100, need);
        PlayerGD.w.NowXpCount = (int)need - 1;
        s.TapOne(10, 20, 30);
        s.Tools.OnStartAndStopHold();
        Assert.True(s.Until(() => s.Ctrl.GameState == KenoGameState.CallNumberFinish, 600));
        s.Step(5);
        Assert.Equal(2, PlayerGD.r.PlayerLevel);
        Assert.Equal(0, PlayerGD.r.NowXpCount);
        Assert.Equal(0f, TopBarCtrl.I!.levelSlider!.Value); // the bar the player sees starts the new level
        Assert.Contains(UITypeDefine.PlayerLevelUpUI, UIManager.Instance.OpenUIList);
        var levelUp = UIManager.Instance.GetItem(UITypeDefine.PlayerLevelUpUI)!.uiObj!.GetComponent<PlayerLeveUpUICtrl>()!;
        Assert.Equal(200, levelUp.rewardCount);
        // Longer than the usual pause of one second between rounds, yet short enough that the
        // screen has not collected by itself.
        s.Seconds(3);
        Assert.Equal(20, s.Called.Count); // no round while the screen is open
        levelUp.DoCollect();
        Assert.True(s.Until(() => s.Called.Count > 20, 300));
        Assert.True(s.Ctrl.IsAutoRun);
    }

    /// <summary>
    /// Two needs are at work. After one more step, level 1 with 2 steps stands at 3/3 on the top
    /// bar and level 4 with 398 at 399/15, both full, while keno asks for 100 and 400 steps. The
    /// last case is thus one step short of a keno level-up.
    /// </summary>
    [Theory]
    // Player level, steps before the round. Keno needs the level × 100 steps; the top bar shows the steps over the level's
    // need as it shows them everywhere (3, 5, 10, then 15), beyond a full bar.
    [InlineData(1, 2)]
    [InlineData(1, 50)]
    [InlineData(3, 9)]
    [InlineData(4, 398)]
    public void Keno_levels_by_its_own_need_and_the_top_bar_may_sit_full_meanwhile(int level, int steps)
    {
        using var s = new KenoScreen(seed: 9);
        s.OpenLevel(1);
        PlayerGD.w.PlayerLevel = level;
        PlayerGD.w.NowXpCount = steps;
        s.TapOne(10, 20, 30);
        s.Tools.OnStartAndStopHold();
        Assert.True(s.Until(() => s.Ctrl.GameState == KenoGameState.CallNumberFinish, 600));
        s.Step(5);
        Assert.Equal(level, PlayerGD.r.PlayerLevel);
        Assert.Equal(steps + 1, PlayerGD.r.NowXpCount);
        Assert.DoesNotContain(UITypeDefine.PlayerLevelUpUI, UIManager.Instance.OpenUIList);
        float progress = (steps + 1f) / Bingo90Define.GetNowLevelUpNeedPlayTimes(level);
        Assert.Equal(progress, Bingo90Define.NowLevelUpProgress, 4);
        Assert.True(progress >= 1);
        // The progress may be far above 1, such as 51/3 = 17, but the slider stops at its full
        // value.
        Assert.Equal(1f, TopBarCtrl.I!.levelSlider!.Value, 4);
        Assert.Equal(level.ToString(), TopBarCtrl.I.GameObject.Find("LevelSlider/PlayerLevel")!.GetComponent<Label>()!.Text);
        // The next round follows 1 s later, no level-up screen in the way.
        Assert.True(s.Until(() => s.Called.Count > 20, 300));
    }
}
