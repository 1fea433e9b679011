/*
 * Drives the play screen through whole cards and checks the diamonds, the card's state flags and
 * what is shown. A test first fixes the coming win times with PlanCards, since a card takes its
 * win from the plan when it is dealt, then opens the level, acts by tap, hold, drag or direct
 * handler call, and advances the host's clock. The account changes at the bet and the check, while
 * the top bar label follows only when the payout shows, so the two are asserted separately. Waits
 * are chosen to fall just before or just after a known delay.
 */
namespace BingoHall.Game.Tests.LotteryScreens;

/// <summary>A card on the play screen: the bet at the first stroke, check, the payout 1.5 s later, next card, fast
/// scratch and auto play, against win plans set in advance.</summary>
public sealed class PlayScreenTests : IDisposable
{
    const string Check = "Content/LotteryGameMainToolUI/Buttons/CheckCard";
    const string Next = "Content/LotteryGameMainToolUI/Buttons/NextCard";
    const string Fast = "Content/LotteryGameMainToolUI/Buttons/FastScratch";

    readonly LotteryScreen _s = new();

    public void Dispose() => _s.Dispose();

    static long Diamonds => LotteryScreen.Diamonds;

    /// <summary>
    /// Looked up again on each use, so after a deal it gives the content current at that time.
    /// </summary>
    static LotteryMatchContentUICtrl Card => (LotteryMatchContentUICtrl)LotteryGameMainUICtrl.GMCC!;

    /// <summary>
    /// The text on show, which can lag behind the account; compare it with ToMoneyStr of the
    /// expected balance.
    /// </summary>
    static string TopBarDiamonds => TopBarCtrl.I!.Transform.Find("Diamon/DiamonCount")!.GameObject.GetComponent<Label>()!.Text;

    [Fact]
    public void From_the_map_a_card_is_scratched_by_dragging_charged_once_checked_and_paid_as_planned()
    {
        // The first card pays five bets and the second nothing, so this card leaves the player
        // four bets up.
        LotteryScreen.PlanCards(1, 5, 0);
        long start = Diamonds;
        int bet = LotteryScreen.Row(1).BetCount;
        _s.OpenMap();
        _s.TapLevel(1);
        _s.Seconds(0.7f);
        Assert.True(_s.IsOpen(UITypeDefine.LotteryGameMainUI));
        Assert.False(_s.IsOpen(UITypeDefine.LotteryLevelMapUI));
        var card = Card;
        Assert.IsType<LotteryContentPlay1UICtrl>(card);
        Assert.Equal(10, card.yourNumberItems.Count);
        Assert.Equal(5L * bet, card.GetWinCount());
        Assert.Equal(start, Diamonds);

        _s.DragAcross(card.burshImage!);
        // A second drag over the same card must not charge again: the balance below is down by one
        // bet only.
        _s.DragAcross(card.burshImage!, 0.2f, 0.6f);
        Assert.True(card.burshImage!.RevealedShare > 0.05f);
        Assert.Equal(start - bet, Diamonds);
        Assert.True(_s.Main.IsBet);

        _s.Tap(Check);
        Assert.True(_s.Main.IsChecked);
        // Booked at once; the top bar counts it in as the payout shows.
        Assert.Equal(start - bet + 5L * bet, Diamonds);
        // Just short of the 1.5 s payout delay, so the label still shows the balance after the
        // bet. The next wait passes the delay and adds the time the label needs to count up.
        _s.Seconds(1.4f);
        Assert.Equal((start - bet).ToMoneyStr(), TopBarDiamonds);
        _s.Seconds(0.2f + TopBarCtrl.CountTime);
        Assert.Equal((start - bet + 5L * bet).ToMoneyStr(), TopBarDiamonds);
        // The winning cells are lit and uncovered.
        var wins = card.GetWinItems();
        // Assert.All passes on an empty list, so this check keeps the next one meaningful.
        Assert.NotEmpty(wins);
        Assert.All(wins, c => Assert.True(c.Find("TipWin")!.GameObject.ActiveSelf));
        Assert.True(_s.Screen(UITypeDefine.LotteryGameMainUI)!.Find("Content/LotteryGameMainToolUI/WinTip")!.ActiveSelf);
        _s.Seconds(2.5f);
        Assert.False(_s.Screen(UITypeDefine.LotteryGameMainUI)!.Find("Content/LotteryGameMainToolUI/WinTip")!.ActiveSelf);
    }

    [Fact]
    public void Next_card_on_an_untouched_card_books_bet_and_win_at_once_shows_them_two_seconds_later_and_deals_a_fresh_card()
    {
        LotteryScreen.PlanCards(1, 3, 0);
        var main = _s.OpenLevel(1);
        int bet = LotteryScreen.Row(1).BetCount;
        long start = Diamonds;
        var first = Card.yourNumberItems[0];
        // Next on an unchecked card also bets and checks it, so the account moves by minus one and
        // plus three bets in the same tap.
        _s.Tap(Next);
        Assert.Equal(start - bet + 3L * bet, Diamonds);
        _s.Seconds(1.9f);
        // The untouched card puts 0.5 s for the bet before the 1.5 s payout delay. At 1.9 s the
        // label therefore still shows the starting balance, without even the bet taken off.
        Assert.Equal(start.ToMoneyStr(), TopBarDiamonds);
        _s.Seconds(0.2f + TopBarCtrl.CountTime);
        Assert.Equal((start - bet + 3L * bet).ToMoneyStr(), TopBarDiamonds);
        _s.Seconds(2.5f);
        // By now the tip has ended and the new card has been dealt, which clears the flags of the
        // old one.
        Assert.False(main.IsBet || main.IsChecked || main.IsScratch);
        Assert.True(first.IsDestroyed);
        Assert.Equal(0, Card.GetWinCount());
        Assert.Equal(0f, Card.burshImage!.RevealedShare);
        Assert.True(main._nextCard!.Interactable);
        // The slide has ended when the content is back at x = 0, within half a unit.
        Assert.Equal(0, main._content!.Find("LotteryGameMainContent")!.GetChild(0).Find("Content")!.AnchoredPosition.X, 0.5f);
    }

    [Fact]
    public void A_losing_card_shows_the_badge_on_the_card_and_a_message_by_hand()
    {
        LotteryScreen.PlanCards(1, 0);
        var main = _s.OpenLevel(1);
        _s.Tap(Check);
        _s.Seconds(1.0f);
        var badge = main.Transform.GetData<RectTransform>(LotteryGameMainUICtrl.NoWinBadgeKey);
        Assert.NotNull(badge);
        // The badge hangs on the card's own content rather than on the tool bar, but at the
        // position of the auto play tip.
        Assert.Same(main.contentObj!.Transform.GetChild(0), badge!.Parent);
        Assert.Contains(Enumerable.Range(0, main._noWinTipText!.ChildCount), i => main._noWinTipText.GetChild(i).GameObject.ActiveSelf);
        Assert.Equal(Vector2Of(main._autoNoWinTip!.Position), Vector2Of(badge.Position));
        Assert.False(main._checkCard!.GameObject.GetComponent<HoldEventListener>()!.Interactable);
    }

    /// <summary>
    /// Rounds to whole units so that small float differences between two layouts don't count.
    /// </summary>
    static (int, int) Vector2Of(System.Numerics.Vector2 v) => ((int)MathF.Round(v.X), (int)MathF.Round(v.Y));

    [Fact]
    public void Fast_scratch_charges_the_bet_clears_the_cover_in_three_seconds_and_works_once_per_card()
    {
        LotteryScreen.PlanCards(1, 2, 0);
        var main = _s.OpenLevel(1);
        int bet = LotteryScreen.Row(1).BetCount;
        long start = Diamonds;
        _s.Tap(Fast);
        Assert.Equal(start - bet, Diamonds);
        Assert.True(main.IsScratch);
        Assert.False(main._fastScratch!.Interactable);
        // Calls the handler directly, past the disabled button, to show that the handler itself
        // refuses a second sweep and a second charge.
        main.OnFastScratchClick();
        Assert.Equal(start - bet, Diamonds);
        _s.Seconds(3.1f);
        Assert.Equal(1f, Card.burshImage!.RevealedShare);
        // The button can be pressed again once the sweep has ended.
        Assert.True(main._fastScratch.Interactable);
        // The check does not charge again.
        _s.Tap(Check);
        _s.Seconds(1.6f);
        Assert.Equal(start - bet + 2L * bet, Diamonds);
    }

    [Fact]
    public void Holding_check_runs_auto_play_until_a_click_stops_it_each_card_charged_once_and_paid()
    {
        LotteryScreen.PlanCards(1, 4, 0, 1, 0, 0, 0, 0, 0);
        var main = _s.OpenLevel(1);
        int bet = LotteryScreen.Row(1).BetCount;
        long start = Diamonds;
        // Holds the button long enough to switch to auto play; a short tap would only check the
        // card.
        _s.Hold(Check, 2.1f);
        Assert.True(main.IsAutoRun);
        Assert.True(main._checkCard!.Find("On")!.GameObject.ActiveSelf);
        // Rounds: check (0.5 s bet wait, then a 2.0 s win tip or a 1.3 s badge), next card, 2 s pause: the fourth
        // round starts at 12.8 s.
        _s.Seconds(12f);
        _s.Tap(Check);
        Assert.False(main.IsAutoRun);
        Assert.True(main._checkCard.Find("Off")!.GameObject.ActiveSelf);
        // Waits long enough for another round, to show that stopping holds: the fourth card stays
        // unchecked and uncharged. Three bets paid and five won leave the player two bets up.
        _s.Seconds(6f);
        // Cards 1 to 3 were checked (4, 0, 1 bets); the fourth was dealt but not checked.
        Assert.Equal(start - 3L * bet + 5L * bet, Diamonds);
        Assert.False(main.IsChecked);
    }

    [Fact]
    public void With_one_bet_left_next_card_charges_the_untouched_card_and_deals_none()
    {
        LotteryScreen.PlanCards(1, 0, 0);
        int bet = LotteryScreen.Row(1).BetCount;
        // Exactly one bet is left. Next spends it on the untouched losing card, and the balance of
        // 0 can't pay for another, so the old card stays in place, still checked.
        PlayerDataBase<PlayerGD>.w.DiamonCount = bet;
        var main = _s.OpenLevel(1);
        var first = Card.yourNumberItems[0];
        _s.Tap(Next);
        _s.Seconds(4f);
        Assert.Equal(0, Diamonds);
        Assert.False(first.IsDestroyed);
        Assert.True(main.IsChecked);
        // The button comes back although nothing was dealt, so the player isn't left with a dead
        // screen.
        Assert.True(main._nextCard!.Interactable);
    }

    [Fact]
    public void Auto_play_stops_when_the_diamonds_no_longer_cover_a_card()
    {
        LotteryScreen.PlanCards(1, 0, 0, 0);
        int bet = LotteryScreen.Row(1).BetCount;
        // Two losing cards use up the two bets. The plan holds a third card, so it is the balance
        // and not the plan that ends auto play.
        PlayerDataBase<PlayerGD>.w.DiamonCount = 2L * bet;
        var main = _s.OpenLevel(1);
        _s.Hold(Check, 2.1f);
        _s.Seconds(15f);
        Assert.False(main.IsAutoRun);
        Assert.Equal(0, Diamonds);
        Assert.True(main._nextCard!.Interactable);
    }

    [Fact]
    public void Leaving_right_after_the_check_still_credits_the_win()
    {
        LotteryScreen.PlanCards(1, 6);
        var main = _s.OpenLevel(1);
        int bet = LotteryScreen.Row(1).BetCount;
        long start = Diamonds;
        _s.Tap(Check);
        // The payout shows 2 s after checking an untouched card, so the player leaves long before
        // it. The win counts all the same because the check has already booked it.
        _s.Seconds(0.2f);
        main.OnClickBack();
        _s.Seconds(2.5f);
        Assert.False(_s.IsOpen(UITypeDefine.LotteryGameMainUI));
        Assert.Equal(start - bet + 6L * bet, Diamonds);
    }

    [Theory]
    [InlineData(2, 7)]
    [InlineData(4, 9)]
    public void Match_cards_of_modes_two_and_four_pay_their_plan(int level, int times)
    {
        LotteryScreen.PlanCards(level, times);
        // The mode comes from the level's row, and the expected layout below depends on it rather
        // than on the level number.
        int playType = LotteryScreen.Row(level).PlayType;
        _s.OpenLevel(level);
        int bet = LotteryScreen.Row(level).BetCount;
        long start = Diamonds;
        var card = Card;
        Assert.Equal(playType, card.PlayType);
        // Mode 2 has 15 numbers in rows of 7 and 8; mode 4 has 30 numbers and 10 bonus items.
        Assert.Equal(playType == 2 ? 15 : 30, card.yourNumberItems.Count);
        if (playType == 2)
        {
            Assert.Equal(7, card._youNumbers!.GetChild(0).ChildCount);
            Assert.Equal(8, card._youNumbers.GetChild(1).ChildCount);
        }
        else Assert.Equal(10, card.bounsItems.Count);
        Assert.Equal((long)times * bet, card.GetWinCount());
        _s.Tap(Check);
        _s.Seconds(2.1f);
        Assert.Equal(start - bet + (long)times * bet, Diamonds);
    }

    [Fact]
    public void The_bingo_card_pays_its_planes_and_cover_and_lights_the_marked_cells()
    {
        LotteryScreen.PlanCards(3, 8, 0);
        _s.OpenLevel(3);
        var card = Assert.IsType<LotteryContentPlay3UICtrl>(LotteryGameMainUICtrl.GMCC);
        int bet = LotteryScreen.Row(3).BetCount;
        Assert.Equal(21, card.callNumbers.Length);
        Assert.Equal(4, card.planes.Count);
        // One brush serves the four plane masks and two further covers.
        Assert.Equal(6, card.eventHander!.BurshImages.Count);
        long start = Diamonds;
        Assert.Equal(8L * bet, card.GetWinCount());

        _s.DragAcross(card.planes[0].MaskImage!);
        Assert.Equal(start - bet, Diamonds);
        _s.Tap(Check);
        // The bingo card lights its cells one by one before the payout, so it needs a longer wait
        // than the other modes.
        _s.Seconds(6f);
        Assert.Equal(start - bet + 8L * bet, Diamonds);
        var marked = card.planes.SelectMany(p => p.AllNodes).Where(n => n.SelectSate == NodeSelectState.SelectedRight).ToList();
        Assert.All(marked, n => Assert.True(n.Obj!.Find("TipCall")!.ActiveSelf));

        // The next card replaces the planes and their masks.
        var oldPlane = card.planes[0];
        _s.Tap(Next);
        _s.Seconds(1.5f);
        Assert.True(oldPlane.IsDestroyed);
        // The count must stay at six: masks of the destroyed planes have to leave the brush's list
        // as the new ones join it.
        Assert.Equal(6, card.eventHander.BurshImages.Count);
        Assert.Equal(0, card.GetWinCount());
    }

    /// <summary>Whether the mask still covers the middle of the cell.</summary>
    static bool CoveredAt(BurshMaskImage mask, LotteryGridNode node)
    {
        Assert.True(mask.Transform.WorldToLocal(node.Obj!.Transform.Position, out var local));
        // The local position counts from the mask's centre and IsCovered from its bottom-left
        // corner, so half the size is added. On a 600 × 300 mask, local (-100, 40) becomes pixel
        // (200, 190).
        return mask.IsCovered((int)(local.X + mask.maskSize.X / 2), (int)(local.Y + mask.maskSize.Y / 2));
    }

    // Seeds whose cards carry shapes on the last plane: on planes 3 and 4 only, on all four, four diagonals, and
    // four planes beside a winning cover.
    [Theory]
    [InlineData(8, 4)]
    [InlineData(8, 6)]
    [InlineData(16, 3)]
    [InlineData(20, 5)]
    public void A_winning_bingo_card_lights_every_marked_cell_of_all_four_planes_one_by_one_then_its_shapes(int times, int seed)
    {
        LotteryScreen.PlanCards(3, times);
        // Seeded right before the level opens, because any random draw in between would change the
        // card and its shapes.
        RandomHelper.SetSeed(seed);
        _s.OpenLevel(3);
        var card = (LotteryContentPlay3UICtrl)LotteryGameMainUICtrl.GMCC!;
        Assert.Equal((long)times * LotteryScreen.Row(3).BetCount, card.GetWinCount());
        // Confirms that the seed really gives the last plane a shape.
        Assert.NotEmpty(card.planes[3].GetBingoShapes());
        // Maps each called number to its object, relying on the children standing in the order of
        // callNumbers; a number called twice would throw here.
        var calls = Enumerable.Range(0, card.callNumbers.Length)
            .ToDictionary(i => card.callNumbers[i], i => card.content!.Find("CallNumbers")!.GetChild(i));
        // Plane by plane, each row by row: the order the reveal lights them in.
        var marked = card.planes.SelectMany(p => p.AllNodes.Where(n => n.SelectSate == NodeSelectState.SelectedRight).Select(n => (p, n))).ToList();
        Assert.All(card.planes, p => Assert.Contains(marked, m => m.p == p));
        bool Lit(LotteryGridNode n) => n.Obj!.Find("TipCall")!.ActiveSelf;
        Assert.DoesNotContain(marked, m => Lit(m.n));

        _s.Tap(Check);
        var order = new List<LotteryGridNode>();
        var winTip = _s.Child("Content/LotteryGameMainToolUI/WinTip");
        // Looks at the card before each step, so nothing lit in a single frame is missed. It ends
        // when the win tip appears, or after 720 frames if it never does.
        for (int frame = 0; frame < 60 * 12 && !winTip.GameObject.ActiveSelf; frame++)
        {
            foreach (var (p, n) in marked)
            {
                // Records a cell only the first time it is seen lit.
                if (order.Contains(n) || !Lit(n)) continue;
                order.Add(n);
                // Lit as its plane's cover opens over it, with its call when it has one.
                Assert.False(CoveredAt(p.MaskImage!, n));
                // A free cell is marked without a call, so it has no entry to look up.
                if (!n.IsFree) Assert.True(calls[n.Number].Find("TipWin")!.GameObject.ActiveSelf);
            }
            _s.Step();
        }
        Assert.True(winTip.GameObject.ActiveSelf);
        // Equal lists prove both that every marked cell was lit and that none came before its
        // turn.
        Assert.Equal(marked.Select(m => m.n), order);
        Assert.All(card.planes.SelectMany(p => p.AllNodes).Where(n => n.SelectSate != NodeSelectState.SelectedRight), n => Assert.False(Lit(n)));
        // Then the shapes each plane completes.
        var shapes = card.planes.SelectMany(p => p.GetBingoShapes()).SelectMany(s => s.nodes).ToHashSet();
        Assert.NotEmpty(shapes);
        Assert.All(card.planes.SelectMany(p => p.AllNodes), n => Assert.Equal(shapes.Contains(n), n.Obj!.Find("TipWin")!.ActiveSelf));
    }

    [Fact]
    public void Before_the_first_card_is_dealt_check_bets_and_strokes_do_nothing_and_charge_nothing()
    {
        LotteryScreen.PlanCards(1, 4);
        int bet = LotteryScreen.Row(1).BetCount;
        long start = Diamonds;
        PJSwapValue.LotteryLevelConfig = LotteryScreen.Row(1);
        PJSwapValue.LotteryPlayLevel = 1;
        UIManager.Instance.OpenUI(UITypeDefine.LotteryGameMainUI);
        // Two frames are enough for the screen and its content to exist but not for the deal,
        // which is the gap this test is about.
        _s.Step(2);
        var main = _s.Main;
        Assert.False(main.IsDealt);
        // The handlers are called directly, so it is their own guards that are tested and not the
        // buttons' state.
        main.OnCheckCardClick();
        main.OnFastScratchClick();
        main.OnNextCardClick();
        main.OnCheckCardHold();
        var brush = Card._numberMask!.GameObject.GetComponent<BurshHandleCtrl>()!;
        brush.BeginStroke(new System.Numerics.Vector2(200, 300));
        brush.Stroke(new System.Numerics.Vector2(600, 300));
        _s.Step();
        Assert.Equal(start, Diamonds);
        Assert.False(main.IsBet || main.IsChecked || main.IsScratch || main.IsAutoRun);
        Assert.Equal(0f, Card.burshImage!.RevealedShare);

        // The card dealt afterwards is charged and paid as planned.
        _s.Seconds(0.3f);
        Assert.True(main.IsDealt);
        _s.Tap(Check);
        Assert.True(main.IsChecked);
        // The planned four bets are still paid, so the early calls used up no card of the plan.
        Assert.Equal(start - bet + 4L * bet, Diamonds);
    }

    [Fact]
    public void A_losing_bingo_card_has_no_reveal_lights_nothing_at_the_check_and_plays_the_no_win_tip()
    {
        LotteryScreen.PlanCards(3, 0);
        _s.OpenLevel(3);
        var card = (LotteryContentPlay3UICtrl)LotteryGameMainUICtrl.GMCC!;
        Assert.Equal(0, card.GetWinCount());
        Assert.Null(card.ShowWinTip(0));
        var nodes = card.planes.SelectMany(p => p.AllNodes).ToList();
        // A losing card still has called cells, so finding them dark after the check means
        // something.
        Assert.Contains(nodes, n => n.SelectSate == NodeSelectState.SelectedRight && !n.IsFree);
        var calls = card.content!.Find("CallNumbers")!;

        _s.Tap(Check);
        // The no-win tip starts at once.
        Assert.NotNull(_s.Main.Transform.GetData<RectTransform>(LotteryGameMainUICtrl.NoWinBadgeKey));
        _s.Seconds(2f);
        Assert.DoesNotContain(nodes, n => n.Obj!.Find("TipCall")!.ActiveSelf || n.Obj.Find("TipWin")!.ActiveSelf);
        for (int i = 0; i < calls.ChildCount; i++) Assert.False(calls.GetChild(i).Find("TipWin")!.GameObject.ActiveSelf);
        Assert.False(card.specilCover!.Find("TipWin")!.GameObject.ActiveSelf);
        Assert.False(_s.Child("Content/LotteryGameMainToolUI/WinTip").GameObject.ActiveSelf);
    }

    [Fact]
    public void A_stroke_during_the_slide_is_charged_to_the_new_card()
    {
        LotteryScreen.PlanCards(1, 0, 0);
        var main = _s.OpenLevel(1);
        int bet = LotteryScreen.Row(1).BetCount;
        _s.Tap(Fast);
        _s.Seconds(3.1f);
        _s.Tap(Check);
        _s.Seconds(2f);
        long afterFirst = Diamonds;
        _s.Tap(Next);
        // Catches the slide in progress: the flags already belong to the new card, so a stroke now
        // is its first and takes a new bet.
        _s.Seconds(0.6f);
        Assert.False(main.IsBet);
        var brush = Card._numberMask!.GameObject.GetComponent<BurshHandleCtrl>()!;
        brush.BeginStroke(new System.Numerics.Vector2(200, 300));
        brush.Stroke(new System.Numerics.Vector2(260, 300));
        Assert.True(main.IsBet);
        Assert.Equal(afterFirst - bet, Diamonds);
    }

    [Fact]
    public void Fast_scratch_on_the_bingo_card_sweeps_all_six_covers()
    {
        LotteryScreen.PlanCards(3, 4);
        _s.OpenLevel(3);
        var card = (LotteryContentPlay3UICtrl)LotteryGameMainUICtrl.GMCC!;
        _s.Tap(Fast);
        // Three seconds and a little more suffice for all six covers, so they are swept together
        // and not one after another.
        _s.Seconds(3.2f);
        Assert.All(card.eventHander!.BurshImages, m => Assert.Equal(1f, m.RevealedShare));
    }

    /// <summary>
    /// The words differ by type: the number itself, the multiplier followed by TIMES, or "zero" for
    /// the bonus symbol, whose index of 4 doesn't appear in them.
    /// </summary>
    [Theory]
    [InlineData(LotteryNumberType.Normal, true, false, "twelve")]
    [InlineData(LotteryNumberType.Double, false, true, "five TIMES")]
    [InlineData(LotteryNumberType.Bouns, false, true, "zero")]
    public void A_number_cell_shows_what_its_symbol_is(LotteryNumberType type, bool numberShown, bool iconShown, string words)
    {
        var cell = new GameObject("Cell");
        Label L(string n) => new GameObject(n, cell).AddComponent<Label>();
        var number = L("Number");
        var reward = L("RwardsCount");
        var english = L("NumberEnglish");
        var icon = new GameObject("Icon", cell).AddComponent<Image>();
        var symbol = type switch
        {
            LotteryNumberType.Normal => new LotteryNumber(12) { Rewards = 30 },
            LotteryNumberType.Double => new LotteryNumber { NumberType = type, DoubleTime = 5, Rewards = 30 },
            _ => new LotteryNumber { NumberType = type, BounsIndex = 4, Rewards = 30 },
        };
        // The parts are passed directly, so no play screen or dealt card is needed.
        LotteryGameMainUICtrl.InitLotteryItem(symbol, [number, reward, english, icon]);
        Assert.Equal(numberShown, number.GameObject.ActiveSelf);
        Assert.Equal("30", reward.Text);
        Assert.Equal(words, english.Text);
        Assert.Equal(iconShown, icon.GameObject.ActiveSelf);
        if (iconShown) Assert.NotNull(icon.Sprite);
        GameObject.DestroyImmediate(cell);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(4, 0)]
    public void A_checked_card_keeps_no_cover_in_any_mode(int level, int times)
    {
        LotteryScreen.PlanCards(level, times);
        _s.OpenLevel(level);
        // The masks are collected before the check, so the same objects are examined after it. The
        // plans mix wins and losses, since both must end uncovered.
        var masks = _s.Main.contentObj!.GetComponentsInChildren<BurshMaskImage>();
        Assert.NotEmpty(masks);
        _s.Tap(Check);
        _s.Seconds(10f); // the bingo card lights its marked cells one by one first
        Assert.All(masks, m => Assert.Equal(1f, m.RevealedShare));
    }

    [Fact]
    public void Each_bingo_plane_is_named_and_dressed_in_its_level_pictures()
    {
        LotteryScreen.PlanCards(3, 4);
        _s.OpenLevel(3);
        var card = (LotteryContentPlay3UICtrl)LotteryGameMainUICtrl.GMCC!;
        Assert.Equal(4, card.planes.Count);
        for (int i = 0; i < 4; i++)
        {
            var p = card.planes[i];
            // An empty list means that every object path the plane binds was found in its
            // template.
            Assert.Empty(p.MissingPaths);
            Assert.Equal(i, p.Index);
            // Index counts from 0, the label and picture names from 1: plane 0 shows CARD1 and
            // uses LotteryPlaneMask1.
            Assert.Equal("CARD" + (i + 1), p.cardIndex!.Text);
            Assert.Equal("LotteryPlaneMask" + (i + 1), p.planeMask!.Sprite!.Name);
            Assert.Equal("LotteryPlaneBack", p.planeBackground!.Sprite!.Name);
            Assert.Same(p.planeMask.GameObject.GetComponent<BurshMaskImage>(), p.MaskImage);
            Assert.Equal(25, p.grid!.ChildCount);
            // The mask must also be in the brush's list, since that list decides which covers a
            // stroke reaches.
            Assert.Contains(p.MaskImage!, card.eventHander!.BurshImages);
        }
    }
}
