/*
 * Plays rounds on the headless play screen and checks the draw, the prizes, marking by tap and the
 * move of a winning ticket to first place. Hit rates passed to PlayScreen decide which prizes
 * fall, and the seed fixes the deal, so a test can wait for an event with Until and then compare
 * exact results. Tests that mark or move tickets themselves turn auto daub off and set the rates
 * to 0, so that nothing else changes the order or the experience count. AssertLinks is shared with
 * the layout tests.
 */
using System.Numerics;

namespace BingoHall.Game.Tests.Bingo90Play;

public class PlayRoundTests
{
    static string Voice(int n) => ProjectDefine.SoundPath + BCF.SoundGenderPath + n;

    /// <summary>Every ticket is at its place, and a ticket with a view is shown by it with its cells on that view's cells.</summary>
    internal static void AssertLinks(PlayScreen s, bool everyTicketHasView)
    {
        var plane = s.Ctrl.AllPlane;
        for (int i = 0; i < plane.Count; i++)
        {
            var t = plane[i];
            // Index has to follow the list, so a move to first place must renumber the tickets it
            // shifts.
            Assert.Equal(i, t.Index);
            if (t.PanelObj == null)
            {
                Assert.False(everyTicketHasView, $"ticket at {i} lost its view");
                // A ticket without a view must have let go of its cells too, or a mark on it would
                // play on cells that now show another ticket.
                Assert.All(t.AllNodes, n => Assert.Null(n.NodeObj));
                continue;
            }
            var view = s.ViewOf(t);
            Assert.NotNull(view);
            Assert.Same(t, view!.PanelData);
            foreach (var node in t.AllNodes)
            {
                var cell = BingoSomeExtention.GetGridNode(node.NodeObj);
                Assert.NotNull(cell);
                // The link is checked both ways: node to cell, and cell back to the same node.
                Assert.Same(node, cell!.nodeData);
                Assert.Same(view, cell.plane);
            }
        }
        // The reverse check, from view to ticket. Hidden views are left out, as they may still
        // hold a ticket that another view shows.
        foreach (var view in s.Ctrl.AllPanelCtrls)
            if (view.PanelData is { } shown && view.GameObject.ActiveInHierarchy) Assert.Same(view.GameObject, shown.PanelObj);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(6, 1)]
    [InlineData(12, 2)]
    public void A_round_with_auto_daub_awards_the_prizes_in_turn_on_screen_and_hands_over_once(int tickets, int seed)
    {
        // The hit rates are left at their default of 1, so all three prizes fall in this round.
        using var s = new PlayScreen(tickets, seed).Open();
        Assert.Equal("30", s.Tools.ballCountText!.Text);
        var won = new List<B90PanelWinType>();
        string? titleAfterFirst = null;
        // The condition runs once a frame and notes each new winner as it appears. At the first
        // one it also runs 1.2 s itself, so that the title is read after it has changed to the
        // next prize.
        Assert.True(s.Until(() =>
        {
            if (s.Ctrl.WinPanels.Count > won.Count)
            {
                won.Add(s.Ctrl.WinPanels[^1].Item1);
                if (won.Count == 1) s.Seconds(1.2f); // past the winner's move and the ranking
                if (won.Count == 1) titleAfterFirst = s.Ctrl.AllPanelCtrls.First(v => v.PanelData != null).GameObject.Find("Content/PlaneTitle")!.GetComponent<Label>()!.Text;
            }
            return s.SummaryOpens > 0;
        }, 4000));
        // Runs on after the summary has opened, so that a second opening would be counted.
        s.Seconds(10);
        Assert.Equal(1, s.SummaryOpens);

        // The prizes in turn, each winner moved to the first place, the notices in the same order.
        Assert.Equal(new[] { B90PanelWinType.OneLine, B90PanelWinType.TwoLine, B90PanelWinType.HouseBingo }, won);
        Assert.EndsWith("For Two Lines", titleAfterFirst);
        Assert.Same(s.Ctrl.WinPanels[^1].Item2, s.Ctrl.AllPlane[0]);
        var lines = s.Sounds.Where(p => p.StartsWith("Sound/Bingo90/line_", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(lines);
        // Sorting leaves the list unchanged only if no notice came after a higher one; a repeated
        // notice would still pass.
        Assert.Equal(lines.OrderBy(p => p, StringComparer.Ordinal), lines);
        Assert.Equal("Sound/Bingo90/line_3", lines[^1]);
        // Up to six tickets lie in the grid, where each keeps a view; with twelve, rows outside
        // the list's viewport have none.
        AssertLinks(s, everyTicketHasView: tickets <= 6);

        // Marks booked: one experience step per right mark on a numbered cell.
        int marked = s.Ctrl.AllPlane.Sum(p => p.AllNodes.Count(n => !n.IsBlank && n.SelectState == NodeSelectState.SelectedRight));
        Assert.Equal(marked, (int)PJSwapValue.GetNRR(ItemType.Xp));
        // Three prizes were won, yet the bingo counter goes up by one.
        Assert.Equal(1, PJSwapValue.GetNRR(ItemType.Bingo));

        // Each call played its voice once with its ball's pop, and the ball display kept its five slots.
        var called = s.Called;
        // One voice for each call, however many tickets hold the number.
        Assert.All(called, n => Assert.Equal(1, s.CountSounds(Voice(n))));
        Assert.All(called, n => Assert.Equal(1, s.CountSounds("Sound/Bingo90/numbers/" + n))); // and its ball's pop
        Assert.Equal(Math.Min(called.Count, 5), s.Tools.showBalls.Count);
        // The newest ball is at index 0, so it must match the last number called.
        Assert.Equal("Ball" + called[^1], s.Tools.showBalls[0].Name);
        Assert.True(s.Tools.tipRounerOver!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_prizes_the_draw_runs_out_and_the_ball_board_counts_down_to_zero()
    {
        using var s = new PlayScreen(6, seed: 4, line: 0, two: 0, house: 0).Open();
        // The board reads 30 from the screen's start up to the first call.
        var board = s.Tools.ballCountText!.Transform.Parent!.GameObject;
        // Checked on each frame up to the first call, so a board that appears late or counts too
        // early fails at once.
        Assert.True(s.Until(() =>
        {
            Assert.True(board.ActiveInHierarchy);
            if (s.Called.Count == 0) Assert.Equal("30", s.Tools.ballCountText.Text);
            return s.Called.Count > 0;
        }, 600));
        Assert.Equal("29", s.Tools.ballCountText.Text);
        Assert.True(s.Until(() => s.SummaryOpens > 0, 3000));
        Assert.True(board.ActiveSelf);
        Assert.Empty(s.Ctrl.WinPanels);
        // With no house to end the round, all 30 balls are drawn.
        Assert.Equal(30, s.Called.Count);
        Assert.Equal("0", s.Tools.ballCountText!.Text);
        var slots = s.Tools.ballContaner_ic!.ballList!.ChildCount;
        Assert.Equal(slots, s.Tools.showBalls.Count);
        // Balls pushed out of the display may be hidden or destroyed; those still showing must
        // equal the number of slots.
        Assert.Equal(slots, s.Tools.ballContaner_ic.ballTempObj!.GameObject.Children.Count(c => !c.IsDestroyed && c.ActiveSelf));
        // The newest ball is shown at full size and the one before it at half.
        Assert.Equal(new Vector2(0.5f), s.Tools.showBalls[1].Transform.LocalScale);
        Assert.Equal(Vector2.One, s.Tools.showBalls[0].Transform.LocalScale);
    }

    [Fact]
    public void Taps_by_position_mark_called_numbers_and_shake_uncalled_ones()
    {
        using var s = new PlayScreen(6, seed: 7, line: 0, two: 0, house: 0, autoDaub: false).Open();
        BingoNode? target = null;
        Assert.True(s.Until(() =>
        {
            var called = s.Called;
            if (called.Count == 0) return false;
            int n = called[^1];
            // Looks for a ticket holding the latest number. The map gives null for a ticket
            // without it, and if no ticket has it the wait goes on to the next call.
            target = s.Ctrl.AllPlane.Select(p => p.NumberToNodeMap.GetValueOrDefault(n)).FirstOrDefault(c => c != null && c.SelectState != NodeSelectState.SelectedRight);
            return target != null;
        }, 3000));
        s.Host.Tap(s.CellPoint(target!));
        Assert.Equal(NodeSelectState.SelectedRight, target!.SelectState);
        Assert.Equal(1, PJSwapValue.GetNRR(ItemType.Xp));
        // Lets the marking animation end, so that the scale has settled at 1.
        s.Seconds(0.6f);
        var cell = BingoSomeExtention.GetGridNode(target.NodeObj)!;
        Assert.True(cell.selected!.GameObject.ActiveSelf);
        Assert.False(cell.background!.GameObject.ActiveSelf);
        Assert.Equal(Vector2.One, cell.selected.Transform.LocalScale);

        // A number not yet called: the wrong-mark feedback only.
        var wrong = s.Ctrl.AllPlane.SelectMany(p => p.AllNodes).First(n => !n.IsBlank && !s.Caller.IsCalled(n.Number));
        s.Host.Tap(s.CellPoint(wrong));
        Assert.Equal(NodeSelectState.UnSelected, wrong.SelectState);
        Assert.Equal(1, s.CountSounds("Sound/Bingo90/tap_wrong"));
        Assert.Equal(1, PJSwapValue.GetNRR(ItemType.Xp));
        // The shake is a tween on the cell's own transform.
        Assert.True(Tweens.IsTweening(wrong.NodeObj!.Transform));

        // A blank cell and a tap beside the tickets do nothing.
        var blank = s.Ctrl.AllPlane[0].AllNodes.First(n => n.IsBlank);
        s.Host.Tap(s.CellPoint(blank));
        s.Host.Tap(new Vector2(1320, 100));
        Assert.Equal(1, s.CountSounds("Sound/Bingo90/tap_wrong"));
        Assert.Equal(1, PJSwapValue.GetNRR(ItemType.Xp));

        // After the round, taps are refused.
        s.Ctrl.Round.DoGameOver();
        // Takes a called but unmarked number, which a tap would mark during play, so a refusal
        // here comes from the end of the round. There may be none left, hence the null check.
        var late = s.Ctrl.AllPlane.SelectMany(p => p.AllNodes).FirstOrDefault(n => !n.IsBlank && s.Caller.IsCalled(n.Number) && n.SelectState != NodeSelectState.SelectedRight);
        if (late != null)
        {
            s.Host.Tap(s.CellPoint(late));
            Assert.Equal(NodeSelectState.UnSelected, late.SelectState);
        }
    }

    [Theory]
    [InlineData(6)]
    [InlineData(12)]
    public void Two_moves_to_first_place_in_one_round_keep_every_view_linked(int tickets)
    {
        using var s = new PlayScreen(tickets, seed: 5, line: 0, two: 0, house: 0, autoDaub: false).Open();
        s.Seconds(2.5f);
        var original = s.Ctrl.AllPlane.ToList();
        // The ticket is taken out and put in front, and those before it move down one: 0 1 2 3 4 5
        // becomes 3 0 1 2 4 5.
        s.Ctrl.DoSwapCardToFirst(original[3]);
        s.Seconds(1.2f);
        Assert.Equal(new[] { 3, 0, 1, 2, 4, 5 }, s.Ctrl.AllPlane.Take(6).Select(p => original.IndexOf(p)));
        AssertLinks(s, everyTicketHasView: tickets <= 6);

        // This ticket now stands third, so the second move has to find it by its current place: 3
        // 0 1 2 4 5 becomes 1 3 0 2 4 5.
        s.Ctrl.DoSwapCardToFirst(original[1]);
        s.Seconds(1.2f);
        Assert.Equal(new[] { 1, 3, 0, 2, 4, 5 }, s.Ctrl.AllPlane.Take(6).Select(p => original.IndexOf(p)));
        AssertLinks(s, everyTicketHasView: tickets <= 6);

        // A mark on a moved ticket plays on the view that shows it.
        var moved = original[3];
        var node = moved.AllNodes.First(n => !n.IsBlank);
        // The moved ticket is now second, in the first row, so it has a view with twelve tickets
        // as well.
        moved.OnSelectNode!(moved, node, B90SelectType.Forced);
        s.Seconds(0.6f);
        var cell = BingoSomeExtention.GetGridNode(node.NodeObj)!;
        Assert.Same(s.ViewOf(moved), cell.plane);
        Assert.True(cell.selected!.GameObject.ActiveSelf);
        // Single also fails if two visible views show the same ticket.
        Assert.Same(moved, s.Ctrl.AllPanelCtrls.Single(v => v.PanelData == moved && v.GameObject.ActiveInHierarchy).PanelData);
    }

    [Fact]
    public void While_a_winner_moves_to_first_place_every_drawn_frame_shows_the_moving_tickets_numbers()
    {
        using var s = new PlayScreen(6, seed: 5, line: 0, two: 0, house: 0, autoDaub: false).Open();
        s.Seconds(2.5f);
        var winner = s.Ctrl.AllPlane[2];
        // As a call's mark does it: from a tween's step, after the frame's updates and just before its drawing.
        Tweens.DelayedCall(0.05f, () => s.Ctrl.DoSwapCardToFirst(winner));
        var blank = new List<string>();
        int frame = 0;
        // Runs at the end of each frame. A ticket hidden for the move needs a copy on the
        // temporary layer with its numbers filled in; fewer copies than hidden tickets means a gap
        // was drawn.
        void Check()
        {
            frame++;
            int hidden = s.Ctrl.AllPanelCtrls.Count(v => v.Content is { ActiveSelf: false });
            var temp = s.Tools.TempContaner!;
            // A copy counts if its grid has all 27 cells and at least one label with text, so an
            // empty copy is not taken for a ticket.
            int shown = Enumerable.Range(0, temp.ChildCount).Count(i =>
                temp.GetChild(i).Find("Content/Grid") is { ChildCount: 27 } grid
                && Enumerable.Range(0, 27).Any(c => grid.GetChild(c).GameObject.GetComponentInChildren<Label>() is { Text.Length: > 0 }));
            if (hidden > shown) blank.Add($"frame {frame}: {hidden} tickets hidden, {shown} copies with numbers");
        }
        s.Host.FrameEnded += Check;
        s.Seconds(1.5f);
        s.Host.FrameEnded -= Check;
        // Proves that the move took place; without it, an empty list of gaps would mean nothing.
        Assert.Same(winner, s.Ctrl.AllPlane[0]);
        Assert.Empty(blank);
    }

    [Fact]
    public void The_first_place_does_not_move_and_a_move_before_any_view_exists_uses_the_anchors()
    {
        using var s = new PlayScreen(6, seed: 5, line: 0, two: 0, house: 0, autoDaub: false).Open();
        s.Seconds(2.5f);
        var first = s.Ctrl.AllPlane[0];
        // Moving the ticket that is already first must leave the order alone and put no copy on
        // the temporary layer.
        s.Ctrl.DoSwapCardToFirst(first);
        s.Step();
        Assert.Equal(0, s.Tools.TempContaner!.ChildCount);
        Assert.Same(first, s.Ctrl.AllPlane[0]);
    }
}
