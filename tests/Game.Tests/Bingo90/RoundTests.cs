namespace BingoHall.Game.Tests.Bingo90;

/// <summary>A view that records when the round asks for its steps; a mark's feedback finishes on the next frame, as off screen.</summary>
sealed class RecordingView : IBingo90RoundView
{
    public readonly List<(int frame, NodeSelectParm parm)> RightMarks = new();
    public int ErrorMarks;
    public int NoticeFrame = -1, SummaryFrame = -1, Notices, Summaries, Swaps;

    public void ShowRightMark(NodeSelectParm parm)
    {
        RightMarks.Add((Time.FrameCount, parm));
        SchudleManger.Instance.NextFrame(() =>
        {
            FinishFrame = Time.FrameCount;
            parm.OnFinish?.Invoke(parm);
        });
    }

    public int FinishFrame;

    public void ShowErrorMark(BingoPanel panel, BingoNode node) => ErrorMarks++;

    public void DoSwapCardToFirst(BingoPanel panel) => Swaps++;

    public void ShowGameOverTip(Action then)
    {
        Notices++;
        NoticeFrame = Time.FrameCount;
        Bingo90Round.After(3f, then);
    }

    public void OpenSummary()
    {
        Summaries++;
        SummaryFrame = Time.FrameCount;
    }
}

public class RoundTests
{
    const int Frames22 = 66, Frames25 = 75, Frames3 = 90, Frames2 = 60;

    static Bingo90GameLevelConfig Room(bool jackpot = false) => new()
    {
        id = 1, Level = 1, LevelName = "Room 1", CardCountList = "[1,2,6]", MaxCardCount = 6, CardPrice = 100,
        HasJackpot = jackpot, JackpotStart = 50000, JackpotUpdate = 10,
    };

    static B90Host Setup(int seed, float lineRate, float twoRate, float houseRate, int tickets = 6, bool jackpot = false)
    {
        var h = new B90Host(seed);
        Bingo90Define.SetRewardRows(new[]
        {
            new Bingo90RewardsConfig { Id = 1, LineCount = 1, HitRate = lineRate, PayoutLevel = 1 },
            new Bingo90RewardsConfig { Id = 2, LineCount = 2, HitRate = twoRate, PayoutLevel = 1 },
            new Bingo90RewardsConfig { Id = 3, LineCount = 3, HitRate = houseRate, PayoutLevel = 1 },
        });
        PJSwapValue.Bingo90PlayLevelConfig = Room(jackpot);
        PJSwapValue.Bingo90PlayLevel = 1;
        PJSwapValue.Bingo90PlaneCount = tickets;
        Bingo90Define.CreateBingoReardRate(); // the bet screen's visit
        return h;
    }

    /// <summary>Buys the tickets, makes the round as the play screen does and runs it until the summary opens (or the frame limit).</summary>
    static (Bingo90Round round, RecordingView view, int firstFrame, List<int> callFrames) Play(B90Host h, int maxFrames = 3000)
    {
        Assert.True(PDM.ChangeCoin(-PJSwapValue.Bingo90PlaneCount * 100L));
        var view = new RecordingView();
        var round = new Bingo90Round(h.Caller, view);
        round.OnCreate();
        h.Host.Step();
        int firstFrame = Time.FrameCount;
        round.OnFirstFrame();
        var callFrames = new List<int>();
        int seen = 0;
        for (int i = 0; i < maxFrames && view.Summaries == 0; i++)
        {
            h.Host.Step();
            if (h.Caller.AleryCallNumbers.Count != seen)
            {
                seen = h.Caller.AleryCallNumbers.Count;
                callFrames.Add(Time.FrameCount);
            }
        }
        return (round, view, firstFrame, callFrames);
    }

    [Fact]
    public void FullHouseRoundFromPurchaseToSummary()
    {
        using var h = Setup(seed: 21, 1f, 1f, 1f);
        long coinsBefore = PlayerGD.r.CoinCount;

        var (round, view, first, calls) = Play(h);

        // The tickets charged, and the prizes paid when the round ended.
        var prizes = Bingo90Define.GetWinRewards(6);
        Assert.Equal(coinsBefore - 600 + prizes.Sum(), PlayerGD.r.CoinCount);
        Assert.Equal(new[] { (1, 1), (2, 1), (3, 1) }, round.PlannedWins);
        // The first call 2.2 s after the first frame, then one every 2.5 s.
        Assert.Equal(Frames22, calls[0] - first);
        Assert.All(calls.Zip(calls.Skip(1), (a, b) => b - a), d => Assert.Equal(Frames25, d));

        Assert.Equal(new[] { B90PanelWinType.OneLine, B90PanelWinType.TwoLine, B90PanelWinType.HouseBingo }, round.WinPanels.Select(w => w.Item1));
        Assert.Equal(GameState.GameOver, PJSwapValue.GameState);
        Assert.True(h.Caller.IsStop);
        // Automatic marks 0.5 s after the call message reaches the round (the bus delivers it a frame or two after the call).
        Assert.All(view.RightMarks, m => Assert.Contains(calls, c => m.frame - c is >= 15 and <= 17));
        Assert.All(view.RightMarks, m => Assert.Equal(B90SelectType.Auto, m.parm.SelectType));
        Assert.All(round.AllPlane, p => Assert.Equal(PanelSate.CantOpration, p.PanelSate));
        Assert.False(round.isGetJackpot);
        Assert.InRange(round.FullHouseCallCount, 16, 30);

        // The notice 2 s after the full-house mark's feedback (next frame), the summary 3 s after the notice.
        var fullHouseMark = view.RightMarks.Last(m => m.parm.ShowBingoEffect);
        Assert.True(fullHouseMark.parm.Panel.IsBingoFull);
        Assert.Equal(fullHouseMark.frame + 1, view.FinishFrame);
        Assert.Equal(fullHouseMark.frame + 1 + Frames2, view.NoticeFrame);
        Assert.Equal(view.NoticeFrame + Frames3, view.SummaryFrame);
        Assert.Equal(3, view.Swaps);

        // Booked once: one of each prize, their coins, and one experience step per right mark.
        Assert.Equal(1, PJSwapValue.GetNRR(ItemType.OneLine));
        Assert.Equal(1, PJSwapValue.GetNRR(ItemType.TwoLine));
        Assert.Equal(1, PJSwapValue.GetNRR(ItemType.Bingo));
        Assert.Equal((long)prizes.Sum(), PJSwapValue.GetNRR(ItemType.Coin));
        Assert.Equal(view.RightMarks.Count, PJSwapValue.GetNRR(ItemType.Xp));
        Assert.Equal(view.RightMarks.Count(m => m.parm.Node.ItemType == ItemType.Box), PJSwapValue.GetNRR(ItemType.Box));

        // The end-of-draw path cannot book again.
        round.ShowGameOver();
        h.Host.AdvanceSeconds(10);
        Assert.Equal(1, view.Summaries);
        Assert.Equal((long)prizes.Sum(), PJSwapValue.GetNRR(ItemType.Coin));
        Assert.Equal(coinsBefore - 600 + prizes.Sum(), PlayerGD.r.CoinCount);
        Assert.Equal(1, view.Notices);
        round.Close();
    }

    [Fact]
    public void RoundWithoutWinsEndsThreeSecondsAfterTheLastCall()
    {
        using var h = Setup(seed: 5, 0f, 0f, 0f, tickets: 3);

        var (round, view, first, calls) = Play(h);

        Assert.Equal(30, calls.Count);
        Assert.Equal(first + Frames22 + 29 * Frames25, calls[^1]);
        Assert.Empty(round.WinPanels);
        Assert.All(round.AllPlane, p => Assert.Empty(p.BingoChecker.GetBingoShape()));
        // Message 101 reaches the round a frame or two after the last call; the round ends 3 s later.
        Assert.InRange(view.NoticeFrame - calls[^1], Frames3 + 1, Frames3 + 3);
        Assert.Equal(view.NoticeFrame + Frames3, view.SummaryFrame);
        Assert.False(PJSwapValue.NRRHas(ItemType.Coin));
        Assert.True(PJSwapValue.GetNRR(ItemType.Xp) >= 3 * 10);
        Assert.Equal(1, view.Notices);
    }

    [Fact]
    public void WithoutAutoDaubNothingIsMarkedAndTheLastNumberCanStillBeTapped()
    {
        using var h = Setup(seed: 8, 1f, 0f, 0f, tickets: 2);
        PlayerGOD.w.IsAutoDaub = false;
        var view = new RecordingView();
        var round = new Bingo90Round(h.Caller, view);
        round.OnCreate();
        h.Host.Step();
        round.OnFirstFrame();
        for (int i = 0; i < 30 * 90 && !h.Caller.CallNumberIsFinish(); i++) h.Host.Step();
        Assert.True(h.Caller.CallNumberIsFinish());
        h.Host.Step(30);

        Assert.Empty(view.RightMarks);
        Assert.Equal(GameState.Playing, PJSwapValue.GameState);
        var uncalled = round.AllPlane[0].NumberToNodeMap.Values.First(n => !h.Caller.IsCalled(n.Number));
        round.AllPlane[0].OnSelectNode!(round.AllPlane[0], uncalled, B90SelectType.Tap);
        Assert.Equal(1, view.ErrorMarks);
        Assert.Equal(NodeSelectState.UnSelected, uncalled.SelectState);

        // Between message 101 and the end of the round a called number can still be marked.
        var called = round.AllPlane[0].NumberToNodeMap.Values.First(n => h.Caller.IsCalled(n.Number));
        round.AllPlane[0].OnSelectNode!(round.AllPlane[0], called, B90SelectType.Tap);
        Assert.Single(view.RightMarks);
        Assert.Equal(NodeSelectState.SelectedRight, called.SelectState);
        Assert.Equal(1, PJSwapValue.GetNRR(ItemType.Xp));

        h.Host.AdvanceSeconds(3.2f);
        Assert.Equal(GameState.GameOver, PJSwapValue.GameState);
        var cell = round.AllPlane[1].NumberToNodeMap.Values.First(n => n.SelectState != NodeSelectState.SelectedRight);
        round.AllPlane[1].OnSelectNode!(round.AllPlane[1], cell, B90SelectType.Forced);
        Assert.Equal(NodeSelectState.UnSelected, cell.SelectState);
        Assert.Empty(round.WinPanels);
    }

    [Fact]
    public void FullHouseWithinFifteenCallsWinsTheSixtyFourBitJackpotOnce()
    {
        using var h = Setup(seed: 3, 0f, 0f, 0f, tickets: 1, jackpot: true);
        PlayerGOD.w.IsAutoDaub = false;
        PDM.SetLevelData(SampleDataKey.jackpotRewards, 1, 5_000_000_000L);
        var view = new RecordingView();
        var round = new Bingo90Round(h.Caller, view);
        round.OnCreate();
        h.Host.Step();
        round.OnFirstFrame();
        h.Host.AdvanceSeconds(2.3f);
        Assert.Single(h.Caller.AleryCallNumbers);

        // Forced marks count as right whether called or not: one ticket takes all three prizes.
        var ticket = round.AllPlane[0];
        foreach (var node in ticket.NumberToNodeMap.Values.OrderBy(n => n.VertIndex).ToList())
            ticket.OnSelectNode!(ticket, node, B90SelectType.Forced);
        Assert.Equal(new[] { B90PanelWinType.OneLine, B90PanelWinType.TwoLine, B90PanelWinType.HouseBingo }, round.WinPanels.Select(w => w.Item1));
        Assert.True(round.isGetJackpot);
        h.Host.AdvanceSeconds(6);

        Assert.Equal(1, view.Summaries);
        var prizes = Bingo90Define.GetWinRewards(1);
        Assert.Equal(prizes.Sum() + 5_000_000_000L, PJSwapValue.GetNRR(ItemType.Coin));
        Assert.Equal(50000L, PDM.GetLevelData<long>(SampleDataKey.jackpotRewards, 1));
        Assert.Equal(15, PJSwapValue.GetNRR(ItemType.Xp));
    }

    [Fact]
    public void ARowFinishedOutOfTurnWinsNothingButItsTicketCanWinTheNextPrize()
    {
        using var h = Setup(seed: 12, 0f, 0f, 0f, tickets: 2);
        PlayerGOD.w.IsAutoDaub = false;
        var view = new RecordingView();
        var round = new Bingo90Round(h.Caller, view);
        round.OnCreate();
        h.Host.Step();
        round.OnFirstFrame();
        h.Host.AdvanceSeconds(2.3f);
        var (a, b) = (round.AllPlane[0], round.AllPlane[1]);
        void MarkRow(BingoPanel p, int row)
        {
            foreach (var n in p.GetHoriNodes(row)!.Where(n => !n.IsBlank)) p.OnSelectNode!(p, n, B90SelectType.Forced);
        }

        MarkRow(a, 0);
        Assert.Equal(B90PanelWinType.TwoLine, round.GetNowCheckWinType());
        MarkRow(b, 2);                          // b's first row while two lines are in play: nothing
        Assert.Single(round.WinPanels);
        MarkRow(b, 0);                          // b's second row wins two lines
        MarkRow(a, 1);                          // a's second row while the full house is in play: nothing
        Assert.Equal(new[] { (B90PanelWinType.OneLine, a), (B90PanelWinType.TwoLine, b) }, round.WinPanels);
        Assert.Equal(B90PanelWinType.HouseBingo, round.GetNowCheckWinType());
        MarkRow(a, 2);
        Assert.Equal((B90PanelWinType.HouseBingo, a), round.WinPanels[^1]);
        Assert.Equal(GameState.GameOver, PJSwapValue.GameState);
        Assert.True(h.Caller.IsStop);
        round.Close();
    }

    [Fact]
    public void CellItemsOneBoxAndOneOrTwoXpPerTicketWithTheBoxOnACalledNumberOneTimeInFive()
    {
        using var h = Setup(seed: 30, 0f, 0f, 0f);
        int tickets = 0, twoXp = 0, boxOnCalled = 0;
        for (int i = 0; i < 500; i++)
        {
            var round = new Bingo90Round(h.Caller);
            round.OnCreate();
            round.CreatePlane(6);
            round.CreateNodeSmallItem();
            var called = h.Caller.WillCallNumbers.ToHashSet();
            foreach (var p in round.AllPlane)
            {
                var items = p.AllNodes.Where(n => n.ItemType != ItemType.None).ToList();
                Assert.All(items, n => Assert.False(n.IsBlank));
                var box = Assert.Single(items, n => n.ItemType == ItemType.Box);
                int xp = items.Count(n => n.ItemType == ItemType.XpTool);
                Assert.InRange(xp, 1, 2);
                tickets++;
                if (xp == 2) twoXp++;
                if (called.Contains(box.Number)) boxOnCalled++;
            }
            round.Close();
        }
        Assert.InRange(twoXp / (double)tickets, 0.18, 0.22);
        // A box goes to an uncalled number four times in five, as long as the ticket has a free uncalled cell.
        Assert.InRange(boxOnCalled / (double)tickets, 0.18, 0.25);
    }

    [Fact]
    public void ClosingTheScreenCancelsTheRoundsPendingSteps()
    {
        using var h = Setup(seed: 4, 1f, 1f, 0f, tickets: 2);
        var view = new RecordingView();
        var round = new Bingo90Round(h.Caller, view);
        round.OnCreate();
        h.Host.Step();
        round.OnFirstFrame();
        h.Host.AdvanceSeconds(1f);

        // Quit during the first 2.2 s: the start step must not restart the caller after the screen is gone.
        round.QuitGame();
        round.Close();
        h.Host.AdvanceSeconds(5f);
        Assert.Empty(h.Caller.AleryCallNumbers);
        Assert.True(h.Caller.IsStop);
        Assert.All(round.AllPlane, p => Assert.Equal(PanelSate.StartInit, p.PanelSate));

        // Keno can then take the caller over: only its own calls reach the numbers, and no Bingo 90 step acts on them.
        h.Caller.RandomInitCallNumber(1, 80, 20, -1);
        for (int i = 0; i < 20; i++)
        {
            h.Caller.DoCallNumber();
            h.Host.Step(3);
        }
        h.Host.AdvanceSeconds(5f);
        Assert.Equal(20, h.Caller.AleryCallNumbers.Count);
        Assert.Empty(view.RightMarks);
        Assert.Equal(0, view.Notices);
    }
}
