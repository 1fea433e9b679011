/*
 * Plays the moments after a mark on a PlayScreen and watches which notices are active, which
 * sounds were played and what the balance holds. MarkRowEndingOnABox wins a line and a box with
 * one mark; other tests ask Tools for notices directly, in a chosen order. A line goes before a
 * box won on the same mark, but a notice already up is allowed to finish, and the round-over
 * notice waits its turn as well. The last class checks the scroll bar and shade of a long ticket
 * list, which depend on the ticket count and the scroll position.
 */
namespace BingoHall.Game.Tests.Bingo90Play;

/// <summary>The prize moment on the play screen: one notice at a time, every coin credited, floats clear of the numbers.</summary>
public class PrizeMomentTests
{
    /// <summary>Marks every numbered cell of the ticket's top row, the last one holding a box, as forced marks on one frame.</summary>
    static (BingoPanel panel, BingoNode last) MarkRowEndingOnABox(PlayScreen s)
    {
        var panel = s.Ctrl.AllPlane[0];
        var row = Enumerable.Range(0, panel.horiCount).Select(c => panel.NodeTable[0, c]).Where(n => n.SpecilType != 1).ToList();
        // Boxes dealt to this ticket are removed first, so the only coins paid come from the box
        // placed below.
        foreach (var n in panel.AllNodes.Where(n => n.ItemType == ItemType.Box)) n.ItemType = ItemType.None;
        // The last cell marked completes the row, so a box there makes one mark win both prizes.
        var last = row[^1];
        last.ItemType = ItemType.Box;
        foreach (var n in row) panel.OnSelectNode!(panel, n, B90SelectType.Forced);
        return (panel, last);
    }

    [Fact]
    public void A_box_and_a_line_won_on_one_mark_show_one_after_the_other_and_both_credit()
    {
        using var s = new PlayScreen(6, line: 0, two: 0, house: 0, autoDaub: false).Open();
        s.Seconds(2.5f);
        // Read before the marks, because the box is credited as soon as its cell is marked.
        long start = PlayerGD.r.CoinCount;
        MarkRowEndingOnABox(s);
        Assert.Single(s.Ctrl.WinPanels);
        long boxCoins = PJSwapValue.GetNRR(ItemType.CoinTool);
        Assert.True(boxCoins > 0);

        bool lineSeen = false, boxSeen = false, both = false;
        bool boxBeforeLineClosed = false;
        // Eight seconds at sixty frames a second, looked at frame by frame, since an overlap of a
        // single frame would slip past longer steps.
        for (int i = 0; i < 8 * 60; i++)
        {
            s.Step();
            bool line = s.Tools.tipGetBingo!.GameObject.ActiveSelf, box = s.Tools.tipGetBox!.GameObject.ActiveSelf;
            both |= line && box;
            lineSeen |= line;
            // Catches a box that shows before any line has. Together with the overlap flag, it
            // proves that the line closed before the box opened.
            if (box && !lineSeen) boxBeforeLineClosed = true;
            boxSeen |= box;
        }
        Assert.True(lineSeen);
        Assert.True(boxSeen);
        Assert.False(both);
        Assert.False(boxBeforeLineClosed);
        Assert.Equal(start + boxCoins, PlayerGD.r.CoinCount);
        Assert.Equal(1, s.CountSounds("Sound/Bingo90/line_1"));
        Assert.Equal(1, s.CountSounds("Sound/Bingo90/open_chest"));
        Assert.True(s.Sounds.IndexOf("Sound/Bingo90/line_1") < s.Sounds.IndexOf("Sound/Bingo90/open_chest"));
    }

    [Fact]
    public void A_line_asked_for_while_the_box_shows_follows_it_with_its_sound()
    {
        using var s = new PlayScreen(6, line: 0, two: 0, house: 0, autoDaub: false).Open();
        long start = PlayerGD.r.CoinCount;
        s.Box(12);
        s.Step();
        s.Tools.ShowBingoTip(2);
        s.Tools.ShowBingoTip(1); // a second line request while one waits is dropped, as while one shows
        // The waiting line is neither visible nor heard: its sound goes with its showing, not with
        // the request.
        Assert.False(s.Tools.tipGetBingo!.GameObject.ActiveSelf);
        Assert.Equal(0, s.CountSounds("Sound/Bingo90/line_2"));
        // Long enough for the box notice to end and the line notice to start, yet short enough to
        // find the line still up.
        s.Seconds(3.1f);
        Assert.False(s.Tools.tipGetBox!.GameObject.ActiveSelf);
        Assert.True(s.Tools.tipGetBingo.GameObject.ActiveSelf);
        Assert.Equal(1, s.CountSounds("Sound/Bingo90/line_2"));
        Assert.Equal(0, s.CountSounds("Sound/Bingo90/line_1"));
        Assert.Equal(start + 12, PlayerGD.r.CoinCount);
    }

    [Fact]
    public void The_round_over_notice_waits_for_a_prize_notice_and_the_summary_follows_it_by_three_seconds()
    {
        using var s = new PlayScreen(6, line: 0, two: 0, house: 0, autoDaub: false).Open();
        int handed = 0;
        s.Tools.ShowBingoTip(3);
        // The callback stands for the summary; counting its calls shows both when it is handed
        // over and that this happens once.
        s.Tools.ShowGameOverTip(() => handed++);
        Assert.False(s.Tools.tipRounerOver!.GameObject.ActiveSelf);
        Assert.Equal(0, s.CountSounds("Sound/Bingo90/round_over"));
        s.Seconds(2.1f);
        Assert.True(s.Tools.tipRounerOver.GameObject.ActiveSelf);
        Assert.Equal(1, s.CountSounds("Sound/Bingo90/round_over"));
        // This reaches 4.9 s without the handover, and the next wait reaches 5.2 s with it. The
        // line notice clears at about 2 s, so the summary comes some three seconds after the
        // round-over notice appears.
        s.Seconds(2.8f);
        Assert.Equal(0, handed);
        s.Seconds(0.3f);
        Assert.Equal(1, handed);
    }

    [Fact]
    public void The_xp_text_of_a_mark_floats_in_the_title_strip_and_never_covers_a_number()
    {
        using var s = new PlayScreen(6, line: 0, two: 0, house: 0, autoDaub: false).Open();
        s.Seconds(2.5f);
        // World rectangles are read below, so the layout has to be current first.
        s.Host.Layout();
        // A cell of each row, middle columns included, so the text is pushed clear of the centred title too.
        var panel = s.Ctrl.AllPlane[3];
        // Each pair is a row and a starting column. The search moves right and wraps after nine
        // columns to the first numbered cell, so (2, 8) tries columns 8, 0, 1 and so on.
        var marks = new[] { (0, 4), (1, 0), (2, 8) }
            .Select(rc => Enumerable.Range(0, 9).Select(c => panel.NodeTable[rc.Item1, (rc.Item2 + c) % 9]).First(n => n.SpecilType != 1))
            .ToList();
        foreach (var n in marks) panel.OnSelectNode!(panel, n, B90SelectType.Forced);
        // Only live, visible cells count, from all tickets, since the text could drift over a
        // neighbouring one. Controllers without a grid add nothing.
        var cells = s.Ctrl.AllPanelCtrls.SelectMany(v => v.grid?.allNodes ?? Array.Empty<BingoGridNode>())
            .Where(g => g.IsAlive && g.nodeObj!.ActiveInHierarchy).Select(g => g.nodeObj!.Transform.WorldRect).ToList();
        Assert.NotEmpty(cells);
        int seen = 0;
        for (int i = 0; i < 150; i++)
        {
            s.Step();
            s.Host.Layout();
            // Fetched anew on each frame, because the floating texts come and go while the loop
            // runs.
            foreach (var fly in TipUIManagerCtrl.Instance!.GameObject.GetComponentsInChildren<IconValueCtrl>())
            {
                if (!fly.GameObject.ActiveInHierarchy || fly._valueTexts.FirstOrDefault()?.Text != "+1xp") continue;
                seen++;
                var r = fly.GameObject.Transform.WorldRect;
                Assert.DoesNotContain(cells, c => c.Overlaps(r));
            }
        }
        // Without this the test would pass even if no text had ever floated.
        Assert.True(seen > 0);
    }
}

public class TicketScrollHintTests
{
    [Theory]
    [InlineData(6, false)]
    [InlineData(7, true)]
    [InlineData(12, true)]
    public void Seven_or_more_tickets_show_a_scroll_bar_and_a_shade_while_tickets_lie_below(int tickets, bool hint)
    {
        using var s = new PlayScreen(tickets, line: 0, two: 0, house: 0, autoDaub: false).Open();
        s.Step(3);
        var list = s.Ctrl.morePlaneScrollRect!;
        var bar = list.Transform.Find("ScrollBar")!.GameObject;
        var shade = list.Transform.Find("Shade")!.GameObject;
        Assert.Equal(hint, bar.ActiveInHierarchy);
        Assert.Equal(hint, shade.ActiveInHierarchy);
        if (!hint) return;
        var thumb = list.Transform.Find("ScrollBar/Thumb")!;
        float top = thumb.AnchoredPosition.Y;
        Assert.Equal(0f, top, 1);
        // The normalized position runs from 1 at the top to 0 at the foot.
        list.VerticalNormalizedPosition = 0; // scrolled to the foot: nothing below
        s.Step(2);
        // Y grows upwards, so a thumb that has moved down has a smaller value.
        Assert.True(thumb.AnchoredPosition.Y < top - 10);
        Assert.False(shade.ActiveInHierarchy);
    }
}
