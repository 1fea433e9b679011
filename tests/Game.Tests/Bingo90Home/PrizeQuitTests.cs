namespace BingoHall.Game.Tests.Bingo90Home;

/// <summary>A round's prize, a won room jackpot and the round's experience step against a quit on any frame from the
/// end of the round to the summary's Accept.</summary>
public class PrizeQuitTests
{
    const long Pot = 123_456;

    /// <summary>What the round leaves on disk: coins, experience steps and the room's jackpot.</summary>
    readonly record struct Stored(long Coins, int Steps, long Jackpot);

    /// <summary>Opens a round in a jackpot room and plays it to its end: a full house marked on one ticket within the
    /// first calls (the jackpot's), or one line and then the end of the draw, its calls a frame apart.</summary>
    static void PlayToTheEnd(HomeHost h, bool fullHouse, bool toGameOver = true)
    {
        Bingo90Round? round = null;
        HomeHost.RegisterPlayScreen(r =>
        {
            round = r;
            if (!fullHouse) CallNumberManager.Instance.callNumberIntarval = HeadlessHost.FrameStep;
        });
        Bingo90Define.SetRewardRows(new[]
        {
            new Bingo90RewardsConfig { Id = 1, LineCount = 1, HitRate = 0f, PayoutLevel = 1 },
            new Bingo90RewardsConfig { Id = 2, LineCount = 2, HitRate = 0f, PayoutLevel = 1 },
            new Bingo90RewardsConfig { Id = 3, LineCount = 3, HitRate = 0f, PayoutLevel = 1 },
        });
        PJSwapValue.Bingo90PlayLevelConfig = new Bingo90GameLevelConfig
        {
            id = 1, Level = 1, LevelName = "Room 1", CardCountList = "[1,2,6]", MaxCardCount = 6, CardPrice = 100,
            HasJackpot = true, JackpotStart = 50000, JackpotUpdate = 10,
        };
        PJSwapValue.Bingo90PlayLevel = 1;
        PJSwapValue.Bingo90PlaneCount = 2;
        Bingo90Define.CreateBingoReardRate();
        PlayerGOD.w.IsAutoDaub = false;
        PDM.SetLevelData(SampleDataKey.jackpotRewards, 1, Pot);
        h.Step(30); // the pot is on disk before the round

        HomeHost.UI.OpenUI(UITypeDefine.Bingo90GameMain);
        for (int i = 0; i < 10 && round is null; i++) h.Step();
        h.Seconds(Bingo90Round.StartDelay + 0.1f);
        var ticket = round!.AllPlane[0];
        var marks = fullHouse
            ? ticket.NumberToNodeMap.Values.OrderBy(n => n.VertIndex).ToList()
            : ticket.GetHoriNodes(0)!.Where(n => !n.IsBlank).ToList();
        foreach (var node in marks) ticket.OnSelectNode!(ticket, node, B90SelectType.Forced);
        Assert.Equal(fullHouse ? 3 : 1, round.WinPanels.Count);
        if (!toGameOver)
        {
            for (int i = 0; i < 100 && !CallNumberManager.Instance.CallNumberIsFinish(); i++) h.Step();
            Assert.True(CallNumberManager.Instance.CallNumberIsFinish());
            return;
        }
        for (int i = 0; i < 300 && PJSwapValue.GameState != GameState.GameOver; i++) h.Step();
        Assert.Equal(GameState.GameOver, PJSwapValue.GameState);
    }

    static GameObject? OfferedAccept() =>
        HomeHost.Ctrl<Bingo90SummaryUICtrl>(UITypeDefine.Bingo90SummaryUI)?.Transform.Find("Content/Accept")?.GameObject is { ActiveSelf: true } accept
            ? accept : null;

    /// <summary>The player quits now (the window's close, the quit dialog and a signal end here); what the next launch reads.</summary>
    static Stored QuitAndRead(HomeHost h)
    {
        Application.Quit();
        return NextLaunch(h);
    }

    static Stored NextLaunch(HomeHost h)
    {
        Stored stored;
        using (new HeadlessHost(h.Host.DataRoot))
        {
            new GameBuilder().Account();
            var gd = PlayerDataBase<PlayerGD>.r;
            stored = new Stored(gd.CoinCount, gd.NowXpCount, PDM.GetLevelData(SampleDataKey.jackpotRewards, 1, -1L));
        }
        h.Host.Activate();
        return stored;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_quit_on_any_frame_from_the_end_of_the_round_to_Accept_keeps_the_prize_the_jackpot_and_the_step(bool fullHouse)
    {
        // The player who waits for Accept.
        Stored waited;
        int frames = 0;
        using (var h = new HomeHost(seed: 6))
        {
            PlayToTheEnd(h, fullHouse);
            var prizes = Bingo90Define.GetWinRewards(2);
            long prize = fullHouse ? prizes.Sum() + Pot : prizes[0];
            for (; frames < 600 && OfferedAccept() is null; frames++) h.Step();
            Assert.NotNull(OfferedAccept());
            waited = QuitAndRead(h);
            Assert.Equal(new Stored(20000 + prize, 1, fullHouse ? 50000 : Pot), waited);
        }

        for (int frame = 0; frame <= frames; frame++)
        {
            using var h = new HomeHost(seed: 6);
            PlayToTheEnd(h, fullHouse);
            h.Step(frame);
            var stored = QuitAndRead(h);
            Assert.True(waited == stored, $"a quit {frame} frames after the round ended left {stored}, not {waited}");
        }
    }

    [Fact]
    public void A_kill_a_second_after_the_full_house_keeps_the_prize_and_the_jackpot()
    {
        using var h = new HomeHost(seed: 6);
        PlayToTheEnd(h, fullHouse: true);
        long prize = Bingo90Define.GetWinRewards(2).Sum();
        h.Seconds(1f);
        SaveWait.Flushed(); // what the writer had queued reaches the disk; nothing else runs
        Assert.Equal(new Stored(20000 + prize + Pot, 1, 50000), NextLaunch(h));
    }

    [Fact]
    public void A_kill_a_second_after_the_last_call_keeps_the_line_already_won()
    {
        using var h = new HomeHost(seed: 6);
        PlayToTheEnd(h, fullHouse: false, toGameOver: false);
        long line = Bingo90Define.GetWinRewards(2)[0];
        h.Seconds(1f); // the round ends 2 s later; the last number could still be marked until then
        Assert.NotEqual(GameState.GameOver, PJSwapValue.GameState);
        SaveWait.Flushed();
        Assert.Equal(new Stored(20000 + line, 1, Pot), NextLaunch(h));
    }

    [Fact]
    public void A_line_the_last_calls_mark_completes_is_on_disk_a_second_later_before_the_round_ends()
    {
        using var h = new HomeHost(seed: 6);
        long start = HomeHost.Coins;
        var play = OwedDaubTests.OpenRoundOneMarkShort(h, OwedDaubTests.Completes.Line, 30, backlog: 0);
        h.Seconds(1f); // the automatic mark came 0.5 s after the last call; the round ends 2 s from now
        Assert.Single(play.WinPanels);
        Assert.NotEqual(GameState.GameOver, PJSwapValue.GameState);
        SaveWait.Flushed();
        Assert.Equal(start + Bingo90Define.GetWinRewards(2)[0], NextLaunch(h).Coins);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(14)]
    public void A_kill_a_second_after_home_keeps_the_full_house_the_owed_automatic_mark_completed(int homeAt)
    {
        using var h = new HomeHost(seed: 6);
        long start = HomeHost.Coins;
        OwedDaubTests.OpenRoundOneMarkShort(h, OwedDaubTests.Completes.FullHouse, 30, backlog: 0);
        long prize = Bingo90Define.GetWinRewards(2).Sum(); // the round's room: the bet screen may choose another
        h.Step(homeAt);
        TopBarCtrl.I!.OnHomeButtonClick();
        h.Seconds(1f);
        SaveWait.Flushed(); // what the writer had queued reaches the disk; nothing else runs
        Assert.Equal(start + prize, NextLaunch(h).Coins);
    }
}
