using System.Globalization;

namespace BingoHall.Game.Tests.Bingo90Home;

/// <summary>A decided round left by the top bar's back button: paid once, its summary opened once over the bet screen,
/// and the top bar counting the prize in once, never showing more than the balance.</summary>
public class LeftRoundTests
{
    const int Tickets = 2;

    /// <summary>The real play screen in the first room, with its calls started and a prize won on ticket 0: its first row,
    /// or every number (the full house, which ends the round).</summary>
    static Bingo90GameContentUICtrl OpenRoundAndWin(HomeHost h, bool fullHouse)
    {
        HomeHost.NextRound(Tickets, 0f);
        PlayerGOD.w.IsAutoDaub = false;
        HomeHost.UI.OpenUI(UITypeDefine.Bingo90GameMain);
        for (int i = 0; i < 10 && Bingo90GameContentUICtrl.I is null; i++) h.Step();
        var play = Bingo90GameContentUICtrl.I!;
        h.Seconds(Bingo90Round.StartDelay + 0.1f);
        var ticket = play.AllPlane[0];
        var marks = fullHouse
            ? ticket.NumberToNodeMap.Values.OrderBy(n => n.VertIndex).ToList()
            : ticket.GetHoriNodes(0)!.Where(n => !n.IsBlank).ToList();
        // No box on the marked cells: the bar counts the prize alone in.
        foreach (var node in marks) node.ItemType = ItemType.None;
        foreach (var node in marks) ticket.OnSelectNode!(ticket, node, B90SelectType.Forced);
        Assert.Equal(fullHouse ? 3 : 1, play.WinPanels.Count);
        return play;
    }

    /// <summary>The coin figure of the newest top bar, as drawn.</summary>
    static long BarFigure()
    {
        var text = TopBarCtrl.I!.GameObject.Find("Coin/CoinCount")!.GetComponent<Label>()!.Text;
        return long.Parse(text.Replace(",", ""), CultureInfo.InvariantCulture);
    }

    /// <summary>What the top bar and the summaries did over the frames watched.</summary>
    internal sealed record Seen(HashSet<Bingo90SummaryUICtrl> Summaries, int CountUps, int SummaryOpenedAt, int FirstRiseAt);

    /// <summary>Runs frames until the summary has offered Accept for a second (at most 20 s), checking on each that the
    /// bar never shows more than the balance; counts the summaries and the bar's count-ups, and when each began.</summary>
    internal static Seen Watch(HomeHost h)
    {
        var summaries = new HashSet<Bingo90SummaryUICtrl>();
        int countUps = 0, openedAt = -1, riseAt = -1, offeredFor = 0;
        long last = BarFigure();
        bool rising = false;
        for (int frame = 0; frame < 30 * 20 && offeredFor < 30; frame++)
        {
            h.Step();
            if (Bingo90SummaryUICtrl.I is { } s)
            {
                if (summaries.Add(s) && openedAt < 0) openedAt = frame;
                if (s.Transform.Find("Content/Accept")?.GameObject is { ActiveSelf: true }) offeredFor++;
            }
            long shown = BarFigure();
            Assert.True(shown <= HomeHost.Coins, $"frame {frame}: the bar shows {shown} of a balance of {HomeHost.Coins}");
            if (shown > last && !rising)
            {
                countUps++;
                if (riseAt < 0) riseAt = frame;
            }
            rising = shown > last;
            last = shown;
        }
        return new Seen(summaries, countUps, openedAt, riseAt);
    }

    /// <summary>The bar counts the prize in when the summary flies the coins to it: after the summary's own count-up,
    /// not before the summary opens, nor as it opens.</summary>
    internal static void AssertCountedInAtTheCoinStep(Seen seen)
    {
        int expected = (int)MathF.Round(Bingo90SummaryUICtrl.CountTime / HeadlessHost.FrameStep);
        int after = seen.FirstRiseAt - seen.SummaryOpenedAt;
        Assert.True(Math.Abs(after - expected) <= 3,
            $"the bar began counting the prize in {after} frames after the summary opened, not at its coin step ({expected})");
    }

    [Theory]
    // Seconds after the last call (a line won) or after the full house at which the player presses back; -1: never.
    [InlineData(false, -1f)]
    [InlineData(false, 0f)]
    [InlineData(false, 0.5f)]
    [InlineData(false, 1f)]
    [InlineData(false, 2f)]
    [InlineData(false, 2.4f)]
    [InlineData(false, 2.5f)]
    [InlineData(false, 2.9f)]
    [InlineData(true, -1f)]
    [InlineData(true, 0f)]
    [InlineData(true, 0.4f)]
    [InlineData(true, 1f)]
    [InlineData(true, 1.4f)]
    [InlineData(true, 2f)]
    public void A_decided_round_left_by_back_is_paid_once_and_its_summary_opens_once_as_the_bar_counts_the_prize_in_once(bool fullHouse, float backAt)
    {
        using var h = new HomeHost(seed: 6);
        long start = HomeHost.Coins;
        var play = OpenRoundAndWin(h, fullHouse);
        var prizes = Bingo90Define.GetWinRewards(Tickets);
        long prize = fullHouse ? prizes.Sum() : prizes[0];
        if (!fullHouse)
        {
            // The rest of the draw, a frame a call.
            CallNumberManager.Instance.callNumberIntarval = HeadlessHost.FrameStep;
            for (int i = 0; i < 100 && !CallNumberManager.Instance.CallNumberIsFinish(); i++) h.Step();
            Assert.True(CallNumberManager.Instance.CallNumberIsFinish());
        }
        if (backAt >= 0)
        {
            h.Seconds(backAt);
            TopBarCtrl.I!.OnHomeButtonClick();
        }

        h.Step(); // the bet screen's bar, made by the back press, shows its figure from its first frame
        var seen = Watch(h);

        Assert.Equal(start + prize, HomeHost.Coins);
        Assert.Single(seen.Summaries);
        Assert.Equal(1, seen.CountUps);
        Assert.Equal(HomeHost.Coins, BarFigure());
        AssertCountedInAtTheCoinStep(seen);
        if (backAt >= 0)
        {
            Assert.True(play.IsDestroyed);
            Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90BetSelectUI));
        }
        h.Restart();
        Assert.Equal(start + prize, HomeHost.Coins);
    }

    [Fact]
    public void The_bet_screens_automatic_purchase_waits_for_the_left_rounds_summary_before_it_starts_the_next_round()
    {
        using var h = new HomeHost(seed: 6);
        PlayerGOD.w.IsAutoPurchase = true;
        OpenRoundAndWin(h, fullHouse: true);
        TopBarCtrl.I!.OnHomeButtonClick();
        for (int i = 0; i < 30 && Bingo90SummaryUICtrl.I is null; i++) h.Step();
        var summary = Bingo90SummaryUICtrl.I!;
        Assert.NotNull(summary);
        // The player reads the summary for a while; the tickets chosen by the automatic purchase wait.
        h.Seconds(12f);
        Assert.False(HomeHost.IsOpen(UITypeDefine.Bingo90GameMain));
        Assert.Same(summary, Bingo90SummaryUICtrl.I);
        summary.OnAcceptClick();
        h.Seconds(0.6f);
        HomeHost.Ctrl<Bingo90DoubleUICtrl>(UITypeDefine.Bingo90DoubleUI)!.OnCloseClick();
        for (int i = 0; i < 30 * 10 && !HomeHost.IsOpen(UITypeDefine.Bingo90GameMain); i++) h.Step();
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90GameMain));
        Assert.Null(Bingo90SummaryUICtrl.I);
    }
}
