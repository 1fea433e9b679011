/*
 * Checks the play screen at the level of its parts: dispatch by card view, random number and cell
 * helpers, the paytable dump, and the geometry and font sizes of what is drawn. Tests that need a
 * screen build a KenoScreen in a using declaration, so the host is torn down even when an
 * assertion fails. They usually open a level, act through the controller or by taps, advance
 * frames, and then read the controls. Rectangles and rendered sizes are only read after
 * Host.Layout(), because they depend on the layout pass.
 */
using System.Numerics;

namespace BingoHall.Game.Tests.KenoScreens;

/// <summary>The keno screen's generic helpers, the grids' random cells, the designers' paytable check, and how the
/// boards and the tool bar read.</summary>
public class KenoScreenMemberTests
{
    /// <summary>
    /// The two counters prove dispatch by type: on a one-card level the one-card action and the
    /// base-class action both run, giving 2, while the four-card action is skipped, giving 0. The
    /// null action must be ignored without throwing.
    /// </summary>
    [Fact]
    public void Card_kind_dispatch_reaches_only_the_view_of_the_current_kind()
    {
        using var s = new KenoScreen().OpenLevel(1);
        int one = 0, four = 0;
        KenoGameContentCtrl.DCCTT<KenoOneCardUICtrl>(v => { Assert.Same(s.Ctrl.CardsCtrl, v); one++; });
        KenoGameContentCtrl.DCCTT<KenoFourCardUICtrl>(_ => four++);
        KenoGameContentCtrl.DCCTT<KenoCardsContentBase>(_ => one++);
        KenoGameContentCtrl.DCCTT<KenoOneCardUICtrl>(null);
        Assert.Equal((2, 0), (one, four));
        Assert.Equal("one", KenoGameContentCtrl.DoCardCountTypeThing(() => "one", () => "four"));
        // The null belongs to the one-card branch, which is the current view, so the result is
        // null; it must not fall through to the four-card function.
        Assert.Null(KenoGameContentCtrl.DoCardCountTypeThing<string>(null, () => "four"));

        s.Ctrl.SwitchCardCountType(KenoCardCountType.FourCard);
        Assert.Equal("four", KenoGameContentCtrl.DoCardCountTypeThing(() => "one", () => "four"));
        KenoGameContentCtrl.DCCTT<KenoFourCardUICtrl>(_ => four++);
        Assert.Equal(1, four);
    }

    /// <summary>
    /// DoCardCountTypeThing takes a function for one card and one for four, so a ten-card level
    /// gets default(int), 0, instead of either. DCCTT does reach the many-card view.
    /// </summary>
    [Fact]
    public void Card_kind_dispatch_gives_the_default_on_many_cards_and_without_a_screen()
    {
        // Must run before a KenoScreen is built: this is the case where no play screen exists for
        // the dispatch to look at.
        Assert.Equal(0, KenoGameContentCtrl.DoCardCountTypeThing(() => 1, () => 4));
        using var s = new KenoScreen().OpenLevel(6);
        Assert.Equal(0, KenoGameContentCtrl.DoCardCountTypeThing(() => 1, () => 4));
        int many = 0;
        KenoGameContentCtrl.DCCTT<KenoMultipCardsUICtrl>(_ => many++);
        Assert.Equal(1, many);
    }

    /// <summary>
    /// The expected count is the smaller of the count asked for and the size of the range. From 1
    /// to 8 there are only 8 distinct numbers, so asking for 10 gives 8; 5 to 5 gives a single
    /// number however many are asked for.
    /// </summary>
    [Theory]
    [InlineData(1, 80, 20, 20)]
    [InlineData(1, 8, 10, 8)]
    [InlineData(5, 5, 3, 1)]
    [InlineData(1, 8, 0, 0)]
    public void Test_numbers_are_distinct_numbers_of_the_range(int min, int max, int count, int expected)
    {
        RandomHelper.SetSeed(3);
        var got = KenoGameContentCtrl.GetTestNumber(min, max, count);
        Assert.Equal(expected, got.Count);
        Assert.Equal(expected, got.Distinct().Count());
        Assert.All(got, n => Assert.InRange(n, min, max));
    }

    /// <summary>
    /// The file is parsed by position. One run is a "test:n" line, nine lines for 2 to 10 marks and
    /// two blank lines, twelve in all, so run 2 starts at index 12 and 100 runs hold 900 rate
    /// lines.
    /// </summary>
    [Fact]
    public void The_paytable_check_writes_a_hundred_runs_of_nine_mark_counts_to_the_temporary_folder()
    {
        using var s = new KenoScreen();
        // The check is called without opening the play screen, so the level it works on has to be
        // put in the swap value by hand.
        PJSwapValue.KenoLevelConfig = KenoScreen.Level(1);
        var file = AppConst.TempDir + "test.txt";
        // A file left by an earlier run is removed first, so the lines read below can only come
        // from this call.
        if (File.Exists(file)) File.Delete(file);
        KenoGameContentCtrl.TestRewardRate();
        var lines = File.ReadAllLines(file);
        Assert.Equal(100, lines.Count(l => l.StartsWith("test:", StringComparison.Ordinal)));
        Assert.Equal("test:1", lines[0]);
        Assert.Equal("markCount:2 rewardRate:", lines[1][..23]);
        var rates = lines.Where(l => l.StartsWith("markCount:", StringComparison.Ordinal)).ToList();
        Assert.Equal(900, rates.Count);
        Assert.All(rates, l => Assert.Matches(@"^markCount:(10|[2-9]) rewardRate:\d+%$", l));
        Assert.Equal("", lines[10]);
        Assert.Equal("", lines[11]);
        Assert.Equal("test:2", lines[12]);
        // Ten marks taken from 1 to 8 can never miss all twenty balls' chance of hitting: the sums are real wins.
        Assert.Contains(rates, l => !l.EndsWith(":0%", StringComparison.Ordinal));
    }

    /// <summary>
    /// A grid holds 40 of the board's 80 cells and a group spans both grids. Asking for more cells
    /// than there are gives all of them once, in shuffled order.
    /// </summary>
    [Fact]
    public void Random_cells_of_a_grid_and_of_a_group_are_distinct_and_all_of_them_when_asked_for_more()
    {
        using var s = new KenoScreen().OpenLevel(1);
        var group = ((KenoOneCardUICtrl)s.Ctrl.CardsCtrl!).GridGroup!;
        var grid = group.GridCtrls[1];
        RandomHelper.SetSeed(11);
        var seven = grid.RandomGetNodes(7);
        Assert.Equal(7, seven.Distinct().Count());
        Assert.All(seven, c => Assert.Contains(c, grid.AllNodes));
        var all = grid.RandomGetNodes(100);
        Assert.Equal(40, all.Count);
        // Sorting both sides by number compares them as sets; the next assertion then compares
        // them unsorted to show that the order did change. The seed set above keeps that outcome
        // repeatable.
        Assert.Equal(grid.AllNodes.OrderBy(c => c.number), all.OrderBy(c => c.number));
        Assert.NotEqual(grid.AllNodes, all); // shuffled
        var fromGroup = group.RandomGetNodes(30);
        Assert.Equal(30, fromGroup.Distinct().Count());
        Assert.Contains(fromGroup, c => c.number <= 40);
        Assert.Contains(fromGroup, c => c.number > 40);
        Assert.Empty(group.RandomGetNodes(0));
        Assert.Equal(80, group.RandomGetNodes(80).Count);
    }

    /// <summary>
    /// Quick pick gives each card its full ten marks, so the longest count text, 10/10, is the one
    /// measured. Four cards use their own summary panel; ten and twenty share the many-card panel.
    /// </summary>
    [Theory]
    [InlineData(3, 4)]
    [InlineData(6, 10)]
    [InlineData(7, 20)]
    public void Every_card_summary_shows_one_readable_row_per_card_and_no_empty_rows(int level, int cards)
    {
        using var s = new KenoScreen().OpenLevel(level);
        Assert.Equal(cards, s.Ctrl.CardsCtrl!.CardCount);
        s.Ctrl.Quikpick();
        s.Step();
        var part = cards == 4 ? s.Tools.fourSwitch! : s.Tools.multipSwitch!;
        Assert.True(part.GameObject.ActiveSelf);
        var rows = part.Find("CardInfos")!;
        // Only active children count as rows, so an unused row left visible would raise the count
        // above the number of cards.
        var shown = Enumerable.Range(0, rows.ChildCount).Select(rows.GetChild).Where(r => r.GameObject.ActiveSelf).ToList();
        Assert.Equal(cards, shown.Count);
        s.Host.Layout();
        for (int i = 0; i < shown.Count; i++)
        {
            var row = new KenoToolsUICtrl_Base.CardInfoItem_IC(shown[i]);
            // More cards than one column holds share two columns, named by their letters.
            string letter = KenoDefine.NumberToLetter(i + 1);
            Assert.Equal(cards > KenoToolsUICtrl.SummaryColumnRows ? letter : "Card " + letter, row.cardName!.Text);
            Assert.Equal("10/10", row.markCount!.Text);
            foreach (var label in shown[i].GameObject.GetComponentsInChildren<Label>())
            {
                // As large as on ten cards: 20 units, and never shrunk below 14 to fit.
                Assert.True(label.FontSize >= 20 && label.RenderedSize >= 14, $"{label.Text} at {label.FontSize}, drawn at {label.RenderedSize}");
                Assert.True(shown[i].Size.Y >= label.FontSize, $"row {shown[i].Size.Y} under font {label.FontSize}");
                // The half unit allows for rounding between the measured text width and the box.
                Assert.True(label.PreferredWidth <= label.Transform.Size.X + 0.5f, $"{label.Text} runs out of its box");
            }
            // Compares the row with those before it, so each pair is tested once; with 20 cards
            // that is 190 pairs.
            for (int j = 0; j < i; j++)
                Assert.False(Overlaps(shown[j].WorldRect, shown[i].WorldRect), $"rows {j} and {i} overlap");
        }
    }

    /// <summary>
    /// Runs three seconds into a draw so that texts which appear with the balls are measured too.
    /// For a label that shrinks to fit, its minimum size is checked as well, since it may be drawn
    /// that small.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    public void No_shown_text_of_a_many_card_screen_is_under_fourteen_units(int level)
    {
        using var s = new KenoScreen().OpenLevel(level);
        s.Ctrl.Quikpick();
        s.Ctrl.StartCallNumber();
        s.Seconds(3);
        var screen = UIManager.Instance.GetItem(UITypeDefine.KenoGameMain)!.uiObj!;
        var labels = screen.GetComponentsInChildren<Label>().Where(l => l.GameObject.ActiveInHierarchy && l.Text.Length > 0).ToList();
        Assert.NotEmpty(labels);
        Assert.All(labels, l => Assert.True(l.FontSize >= 14 && (!l.BestFit || l.MinFontSize >= 14), $"{l.GameObject.Path}: {l.FontSize}"));
    }

    /// <summary>
    /// Both texts are compared after every single frame, so one running ahead of the other by a
    /// frame fails. They can only match at a stake unit of 1, because the credit is shown in stake
    /// units: 5,000 diamonds at a unit of 100 read 50.
    /// </summary>
    [Fact]
    public void The_credit_and_the_top_bar_diamonds_agree_on_every_frame_of_a_stake_and_a_win()
    {
        using var s = new KenoScreen().OpenLevel(1);
        var diamonds = KenoGameMainText("Content/TopBar/Diamon/DiamonCount");
        s.Ctrl.Quikpick();
        s.Ctrl.StartCallNumber();
        for (int i = 0; i < 400; i++)
        {
            s.Step();
            Assert.Equal(diamonds.Text, s.Tools.credit!.Text);
        }
        PDM.ChangeDiamon(12345, true);
        for (int i = 0; i < 30; i++)
        {
            s.Step();
            Assert.Equal(diamonds.Text, s.Tools.credit!.Text);
        }
        // Closes a gap in the loops above, which would also pass if both texts stood still: here
        // the shown value must be the stored balance.
        Assert.Equal(PlayerGD.r.DiamonCount.ToMoneyStr(), s.Tools.credit!.Text);
    }

    /// <summary>
    /// The dim belongs to the tool bar, which comes after the top bar among its siblings and so
    /// lies above it. That order is what lets the dim cover the top bar and take its taps.
    /// </summary>
    [Fact]
    public void The_denomination_chooser_dims_the_top_bar()
    {
        using var s = new KenoScreen().OpenLevel(1);
        var screen = UIManager.Instance.GetItem(UITypeDefine.KenoGameMain)!.uiObj!;
        var bar = screen.Find("Content/TopBar")!;
        var tools = screen.Find("Content/KenoToolsUI")!;
        Assert.True(bar.SiblingIndex < tools.SiblingIndex);
        s.TapButton(s.Tools.betCount);
        // Gives the chooser time to finish opening before its rectangle is measured.
        s.Seconds(0.6f);
        var dim = s.Tools.betSelect!;
        Assert.True(dim.WorldRect.Contains(bar.Transform.WorldRect.Center));
        // A tap on the top bar's button lands on the chooser's dim, not on the top bar.
        s.Host.Layout();
        var settings = bar.Find("SetButton") ?? bar.Find("HomeButton");
        Assert.NotNull(settings);
        // Asserted before the tap as well, so that the same assertion afterwards says something
        // about the tap.
        Assert.DoesNotContain(UITypeDefine.GameSetUI, UIManager.Instance.OpenUIList);
        s.Host.Tap(settings!.Transform.Position);
        Assert.DoesNotContain(UITypeDefine.GameSetUI, UIManager.Instance.OpenUIList);
    }

    /// <summary>
    /// Opens the level by hand because KenoScreen.OpenLevel marks the guide as done. Two marks are
    /// enough to play, so when the hand appears after five seconds it points at the start button
    /// and no longer at the board.
    /// </summary>
    [Fact]
    public void The_first_round_hand_points_at_the_start_button_without_covering_its_label()
    {
        using var s = new KenoScreen();
        PJSwapValue.KenoLevelConfig = KenoScreen.Level(1);
        PJSwapValue.KenoPlayLevel = 1;
        UIManager.Instance.OpenUISync(UITypeDefine.KenoGameMain);
        s.Step(2);
        s.TapOne(8, 9);
        s.Seconds(5.1f);
        var hand = s.Tools.tourguideCtrl!.hand!;
        Assert.True(hand.GameObject.ActiveInHierarchy);
        s.Host.Layout();
        var label = s.Tools.startAndStop!.Find("On")!;
        var labelRect = label.GameObject.GetComponent<Label>()!.Transform.WorldRect;
        var button = s.Tools.startAndStop!.WorldRect;
        var ring = hand.Find("Ring")!;
        foreach (var part in hand.GameObject.GetComponentsInChildren<Graphic>())
            if (part.Transform != ring) Assert.False(Overlaps(part.Transform.WorldRect, labelRect), part.GameObject.Name + " covers START");
        // The ring goes round the button with a clear middle, and the finger reaches its corner, off the buttons above.
        Assert.Equal(0f, ring.GameObject.GetComponent<Image>()!.Color.A);
        Assert.True(Contains(ring.WorldRect, button));
        // Y grows towards YMax, so this keeps the start of the finger's box within 12 units,
        // either way, of where the button ends.
        Assert.InRange(hand.Find("Finger")!.WorldRect.Y - button.YMax, -12f, 12f);
        foreach (var part in hand.GameObject.GetComponentsInChildren<Graphic>())
            Assert.False(Overlaps(part.Transform.WorldRect, s.Tools.gameType!.WorldRect), part.GameObject.Name + " sits on the game-type buttons");
    }

    /// <summary>
    /// Edges may coincide: a rectangle contains itself.
    /// </summary>
    static bool Contains(Rect outer, Rect inner) => outer.X <= inner.X && outer.Y <= inner.Y && outer.XMax >= inner.XMax && outer.YMax >= inner.YMax;

    /// <summary>
    /// Holding start turns auto play on, which swaps the button's On label for its Off label. The
    /// text must leave 20 units of the button's width free, ten on each side when centred.
    /// </summary>
    [Fact]
    public void Stop_auto_keeps_clear_of_its_button_edges()
    {
        using var s = new KenoScreen().OpenLevel(1);
        s.Ctrl.Quikpick();
        s.Tools.OnStartAndStopHold();
        s.Step();
        var stop = s.Tools.startAndStop!.Find("Off")!.GameObject.GetComponent<Label>()!;
        Assert.True(stop.GameObject.ActiveInHierarchy);
        Assert.Equal("STOP AUTO", stop.Text);
        s.Host.Layout();
        Assert.True(stop.PreferredWidth <= s.Tools.startAndStop.Size.X - 20, $"{stop.PreferredWidth} of {s.Tools.startAndStop.Size.X}");
        Assert.True(stop.RenderedSize >= 16);
    }

    /// <summary>
    /// Strict comparisons let rectangles touch: rows spanning 0 to 20 and 20 to 40 do not overlap,
    /// because 20 &lt; 20 is false.
    /// </summary>
    static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Needs the play screen to be open already; a missing screen or a wrong path ends in a null
    /// reference exception, which fails the test.
    /// </summary>
    static Label KenoGameMainText(string path) =>
        UIManager.Instance.GetItem(UITypeDefine.KenoGameMain)!.uiObj!.Find(path)!.GetComponent<Label>()!;
}
