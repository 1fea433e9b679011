namespace BingoHall.Game.Tests.LotteryScreens;

/// <summary>The check's bet and win against a quit or a kill on any frame while the payout plays.</summary>
public class PayoutQuitTests
{
    const string Check = "Content/LotteryGameMainToolUI/Buttons/CheckCard";
    const int Win = 5;

    /// <summary>Opens level 1 with a card paying <see cref="Win"/> bets, scratched or not, and checks it; returns the
    /// balance a player who waited for the payout would have.</summary>
    static long CheckCard(LotteryScreen s, bool scratched)
    {
        LotteryScreen.PlanCards(1, Win);
        var main = s.OpenLevel(1);
        int bet = LotteryScreen.Row(1).BetCount;
        long expected = LotteryScreen.Diamonds - bet + (long)Win * bet;
        if (scratched) s.DragAcross(((LotteryMatchContentUICtrl)LotteryGameMainUICtrl.GMCC!).burshImage!);
        Assert.Equal(scratched, main.IsBet);
        s.Tap(Check);
        Assert.True(main.IsChecked);
        return expected;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_quit_on_any_frame_of_the_payout_keeps_the_bet_and_the_win(bool scratched)
    {
        // The payout shows 1.5 s after its step, which an open bet puts 0.5 s after the check.
        int frames = (int)MathF.Ceiling(((scratched ? 0 : 0.5f) + LotteryGameMainUICtrl.PayoutDelay) / HeadlessHost.FrameStep) + 2;
        for (int frame = 0; frame <= frames; frame++)
        {
            using var s = new LotteryScreen();
            long expected = CheckCard(s, scratched);
            s.Step(frame);
            Application.Quit(); // the quit dialog and the window's close end here

            s.Data.Restart();
            Assert.Equal(expected, LotteryScreen.Diamonds);
        }
    }

    [Fact]
    public void A_kill_a_second_after_the_check_keeps_the_bet_and_the_win()
    {
        using var s = new LotteryScreen();
        long expected = CheckCard(s, scratched: false);
        s.Seconds(1f);
        SaveWait.Flushed(); // what the writer had queued reaches the disk; nothing else runs
        s.Data.Restart();
        Assert.Equal(expected, LotteryScreen.Diamonds);
    }
}
