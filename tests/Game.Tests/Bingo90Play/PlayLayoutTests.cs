/*
 * Checks how the play screen places its tickets: up to six in a fixed grid, seven or more in a
 * scrolling list of two-ticket rows whose views are recycled. Each test opens its own PlayScreen
 * with chosen hit rates, runs the frames by hand, then reads the layout and the booked rewards.
 * Rates of 0 keep winners from reordering the tickets while positions are measured. World
 * positions are read after Host.Layout, so that they match the frame just run. The ticket-to-view
 * links are checked by PlayRoundTests.AssertLinks.
 */
using System.Numerics;

namespace BingoHall.Game.Tests.Bingo90Play;

public class PlayLayoutTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void Up_to_six_tickets_get_a_view_each_in_the_grid(int tickets)
    {
        using var s = new PlayScreen(tickets, line: 0, two: 0, house: 0).Open();
        s.Step();
        Assert.True(s.Ctrl.fewPlaneContaner!.GameObject.ActiveSelf);
        Assert.False(s.Ctrl.morePlaneScrollRect!.GameObject.ActiveSelf);
        Assert.Equal(tickets, s.Ctrl.AllPanelCtrls.Count);
        var layout = s.Ctrl.fewPlaneContaner.GameObject.GetComponent<GridLayoutGroup>()!;
        // A lone ticket sits in the middle of the area, while several fill it from the top.
        Assert.Equal(tickets == 1 ? TextAnchor.MiddleCenter : TextAnchor.UpperCenter, layout.ChildAlignment);
        PlayRoundTests.AssertLinks(s, everyTicketHasView: true);
        // The cells tile each ticket's grid: the first cell's left edge sits on the grid's left edge.
        var view = s.ViewOf(s.Ctrl.AllPlane[0])!;
        var first = view.grid!.allNodes[0];
        // A cell's pos is its centre, measured from the middle of the grid. With a grid 900 wide
        // and cells 100 wide, the first centre would be at -400, and both sides give -450.
        Assert.Equal(-view.gridRect!.Size.X / 2, first.pos.X - first.width / 2, 3);
    }

    [Theory]
    [InlineData(7, 4)]
    [InlineData(12, 6)]
    public void Seven_or_more_tickets_scroll_in_rows_of_two_and_recycled_rows_keep_their_links(int tickets, int rows)
    {
        using var s = new PlayScreen(tickets, seed: 3, line: 1, two: 1, house: 0).Open();
        s.Step(8);
        var scroll = s.Ctrl.morePlaneScrollRect!;
        Assert.True(scroll.GameObject.ActiveSelf);
        Assert.False(s.Ctrl.fewPlaneContaner!.GameObject.ActiveSelf);
        var dynamic = scroll.GameObject.GetComponent<DynamicScrollRect>()!;
        // The list may build fewer row objects than there are rows, since it reuses them, but
        // never more.
        Assert.True(dynamic.items.Count <= rows);
        foreach (var item in dynamic.items)
            for (int j = 0; j < item.obj.ChildCount; j++)
            {
                var view = BingoSomeExtention.GetPanelCtrl(item.obj.GetChild(j).GameObject)!;
                // Row and column give the ticket's place in AllPlane. With 7 tickets the last row,
                // dataIndex 3, covers places 6 and 7; 7 has no ticket, so that view must be
                // unbound and hidden.
                int n = item.dataIndex * 2 + j;
                if (n < tickets) Assert.Same(s.Ctrl.AllPlane[n], view.PanelData);
                else
                {
                    Assert.Null(view.PanelData);
                    Assert.False(view.GameObject.ActiveSelf);
                }
            }

        // Calls, marks and rankings while the list scrolls to its end and back.
        var content = scroll.Content!;
        // The furthest scroll offset: what remains of the content's height once one viewport of it
        // is shown. The loops below cross it in ten equal parts.
        float end = content.Size.Y - scroll.Viewport!.Size.Y;
        // The calls start 2.2 s after opening, so the round is well under way before the first
        // scroll.
        s.Seconds(10);
        for (int k = 0; k <= 10; k++)
        {
            content.AnchoredPosition = new Vector2(0, end * k / 10f);
            s.Step(3);
        }
        s.Seconds(5);
        Assert.Contains(dynamic.items, i => i.dataIndex == rows - 1);
        PlayRoundTests.AssertLinks(s, everyTicketHasView: false);
        // A view bound again during the scroll must carry the title of the prize now played for,
        // not the one from when it was built.
        foreach (var view in s.Ctrl.AllPanelCtrls.Where(v => v.PanelData != null && v.GameObject.ActiveInHierarchy))
            Assert.EndsWith(s.Ctrl.GetNowCheckWinType() == B90PanelWinType.OneLine ? "For One Line" : "For Two Lines",
                view.GameObject.Find("Content/PlaneTitle")!.GetComponent<Label>()!.Text);

        for (int k = 10; k >= 0; k--)
        {
            content.AnchoredPosition = new Vector2(0, end * k / 10f);
            s.Step(3);
        }
        s.Step(8);
        PlayRoundTests.AssertLinks(s, everyTicketHasView: false);
        Assert.True(s.Until(() => s.SummaryOpens > 0, 3000));
        Assert.Equal(new[] { B90PanelWinType.OneLine, B90PanelWinType.TwoLine }, s.Ctrl.WinPanels.Select(w => w.Item1));
    }

    [Fact]
    public void The_xp_text_of_a_ticket_scrolled_past_the_lists_top_edge_does_not_float_over_the_top_bar()
    {
        using var s = new PlayScreen(12, seed: 3, line: 0, two: 0, house: 0, autoDaub: false).Open();
        s.Seconds(2.5f);
        var scroll = s.Ctrl.morePlaneScrollRect!;
        var viewport = scroll.Viewport!;
        // The first row scrolled up until its titles lie above the list's edge, its lower cells still in view.
        var first = s.Ctrl.AllPlane[0];
        var title = s.ViewOf(first)!.Transform.Find("Content/PlaneTitle")!;
        // Moves up at most 400 units, 10 a frame, and stops once the title's centre is more than 4
        // above the viewport's top edge.
        for (int i = 0; i < 40; i++)
        {
            s.Host.Layout();
            if (title.WorldRect.Center.Y > viewport.WorldRect.YMax + 4) break;
            scroll.Content!.AnchoredPosition += new Vector2(0, 10);
            s.Step();
        }
        s.Host.Layout();
        Assert.True(title.WorldRect.Center.Y > viewport.WorldRect.YMax);
        // The row must still have its view here; a ticket without one shows no "+1xp" text, and
        // the check below would then pass without testing anything.
        Assert.NotNull(s.ViewOf(first));
        var bar = TopBarCtrl.I!.Transform.WorldRect;
        var marks = Enumerable.Range(0, 9).Select(c => first.NodeTable[2, c]).Where(n => n.SpecilType != 1).ToList();
        foreach (var n in marks) first.OnSelectNode!(first, n, B90SelectType.Forced);
        var over = new List<string>();
        // The host runs 30 frames a second, so this watches about 3 s, longer than the 1.5 s a
        // text floats.
        for (int i = 0; i < 90; i++)
        {
            s.Step();
            s.Host.Layout();
            foreach (var fly in TipUIManagerCtrl.Instance!.GameObject.GetComponentsInChildren<IconValueCtrl>())
                if (fly.GameObject.ActiveInHierarchy && fly._valueTexts.FirstOrDefault()?.Text == "+1xp"
                    && !viewport.WorldRect.Contains(fly.GameObject.Transform.WorldRect.Center))
                    over.Add(fly.GameObject.Transform.WorldRect.ToString() + (fly.GameObject.Transform.WorldRect.Overlaps(bar) ? " over the top bar" : ""));
        }
        Assert.Empty(over);
        // Experience is booked for each mark, whether or not its text was shown. With auto daub
        // off, nothing else adds to it.
        Assert.Equal(marks.Count, (int)PJSwapValue.GetNRR(ItemType.Xp));
    }

    [Fact]
    public void A_mark_on_a_ticket_whose_row_is_off_screen_books_and_finishes_on_the_next_frame()
    {
        using var s = new PlayScreen(12, seed: 3, line: 0, two: 0, house: 0, autoDaub: false).Open();
        s.Seconds(2.5f);
        var off = s.Ctrl.AllPlane[^1];
        Assert.Null(off.PanelObj);
        var box = off.AllNodes.FirstOrDefault(n => n.ItemType == ItemType.Box);
        // Prefers a box cell, whose coins can be followed below; a ticket without one still tests
        // the experience with a numbered cell.
        var node = box ?? off.AllNodes.First(n => !n.IsBlank);
        long coins = PlayerGD.r.CoinCount;
        off.OnSelectNode!(off, node, B90SelectType.Forced);
        // Booked inside the call itself, before a frame has run.
        Assert.Equal(1, PJSwapValue.GetNRR(ItemType.Xp));
        s.Step(1);
        Assert.Equal(0, s.Tools.TempContaner!.ChildCount); // no "+1xp" text and no icon flight
        if (box != null)
        {
            long boxCoins = PJSwapValue.GetNRR(ItemType.CoinTool);
            Assert.InRange(boxCoins, 10, 31);
            s.Seconds(4);
            // The balance read before the mark has grown by exactly the box's amount, so the coins
            // arrive once even with no flight to carry them.
            Assert.Equal(coins + boxCoins, PlayerGD.r.CoinCount);
        }
    }

    [Theory]
    [InlineData(1, 100)]
    [InlineData(6, 100)]
    [InlineData(12, 500)]
    [InlineData(12, 1000)]
    public void The_stake_float_at_a_rounds_start_rises_50_from_the_play_screens_coin_figure(int tickets, int price)
    {
        using var s = new PlayScreen(tickets, line: 0, two: 0, house: 0, cardPrice: price).Open();
        long stake = (long)tickets * price;
        s.Host.Layout();
        // The newest top bar, the play screen's, is the one that counts and floats.
        var bar = TopBarCtrl.I!;
        Assert.Contains(bar, s.Screen.GetComponentsInChildren<TopBarCtrl>(false));
        var coinText = bar.GameObject.Find("Coin/CoinCount")!.GetComponent<Label>()!.Transform.Position;
        PDM.ChangeCoin(-stake, true); // the bet screen charges the tickets as the play screen opens

        // Auto daub is on, so marks made while the frames run can float their own "xp" texts;
        // these are dropped to leave the stake's float alone.
        var floats = Shell.TopBarFloatTests.FollowFloats(() => { s.Step(); s.Host.Layout(); }, 150)
            .Where(fl => !fl.text.EndsWith("xp", StringComparison.Ordinal)).ToList();

        var (shown, path) = Assert.Single(floats);
        Assert.Equal((-stake).ToMoneyStr(), shown);
        Shell.TopBarFloatTests.AssertRisesFromText(coinText, path);
    }
}
