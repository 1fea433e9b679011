using BingoHall.Game.Tests.UI;

namespace BingoHall.Game.Tests.Frame;

/// <summary>Frames without events make no garbage: counters and the per-second jackpot ticks included.</summary>
[Collection(AllocationCollection.Name)]
public sealed class FrameAllocationTests
{
    [Fact]
    public void A_money_counter_running_600_frames_allocates_nothing()
    {
        using var scene = new UITestScene();
        var label = new GameObject("Count", scene.UIRoot).AddComponent<Label>();
        // A first counter brings every path in once.
        UICommonFunction.LerpNumberText(label, 0, 1_000, 0.5f, NumberExtention.FormatMoney);
        scene.Step(20);

        UICommonFunction.LerpNumberText(label, -5_000, 987_654_321, 21f, NumberExtention.FormatMoney);
        scene.Step();
        long bytes = Allocations.Over(() =>
        {
            for (int i = 0; i < 600; i++) scene.Step();
        });
        Assert.Equal(0, bytes);
        Assert.NotEqual("987,654,321", label.Text); // still counting after 600 frames
        scene.Step(40);
        Assert.Equal("987,654,321", label.Text);
    }

    [Fact]
    public void The_home_screen_with_its_jackpots_ticking_allocates_nothing_over_600_frames()
    {
        using var h = new BingoHall.Game.Tests.Bingo90Home.HomeHost();
        Bingo90LevelMapUICtrl.OpenBingo90LevelMapUICtrl(false);
        // The first seconds' ticks with their saves bring every path in once.
        h.Seconds(4.5f);
        SaveWait.Flushed();
        h.Step(2);

        long pot = PDM.GetLevelData<long>(SampleDataKey.jackpotRewards, 2, 0);
        long bytes = Allocations.Over(() => h.Step(600));
        Assert.Equal(0, bytes);

        // The twenty ticks grew the pot; once the list closes, its last value reaches the file.
        Assert.True(PDM.GetLevelData<long>(SampleDataKey.jackpotRewards, 2, 0) >= pot + 20);
        BingoHall.Game.Tests.Bingo90Home.HomeHost.UI.Close(UITypeDefine.Bingo90LevelMapUICtrl);
        h.Step(20);
        SaveWait.Flushed();
        Assert.Equal(PDM.GetLevelData<long>(SampleDataKey.jackpotRewards, 2, 0), StoredRoomValue(SampleDataKey.jackpotRewards, 2));
    }

    [Fact]
    public void The_keno_toolbar_with_its_jackpot_ticking_allocates_nothing_over_600_frames()
    {
        using var s = new BingoHall.Game.Tests.KenoScreens.KenoScreen().OpenLevel(2);
        s.Seconds(2.5f);
        SaveWait.Flushed();
        s.Step(2);

        long before = PDM.GetLevelData(SampleDataKey.KenoJackPotCount, 2, 0L);
        long bytes = Allocations.Over(() => s.Step(600));
        Assert.Equal(0, bytes);

        long now = PDM.GetLevelData(SampleDataKey.KenoJackPotCount, 2, 0L);
        Assert.True(now >= before + 20, $"{before} -> {now}");
        Assert.Equal("$ " + now.ToMoneyStr(), s.Tools.jackpotCount!.Text);
        AccountDataManager.SaveAllNow();
        SaveWait.Flushed();
        Assert.Equal(now, StoredRoomValue(SampleDataKey.KenoJackPotCount, 2));
    }

    [Fact]
    public void Scratching_a_card_back_and_forth_allocates_nothing_over_300_frames()
    {
        using var s = new BingoHall.Game.Tests.LotteryScreens.LotteryScreen();
        Assert.True(LotteryScene.Run(s.Host, "mode1"));
        var stroke = MeasuredScreens.PerFrame("scratch");
        // The first strokes bring every path in once; so does the first result of the store's write, which a slow
        // disk or a busy machine can hold back past them.
        for (int i = 0; i < 100; i++) { stroke(); s.Step(); }
        SaveWait.Flushed();
        s.Step(2);
        var mask = LotteryGameMainUICtrl.I!.contentObj!.GetComponentInChildren<BurshMaskImage>()!;
        int version = mask.maskTexture!.Version;

        long bytes = Allocations.Over(() =>
        {
            for (int i = 0; i < 300; i++) { stroke(); s.Step(); }
        });
        Assert.Equal(0, bytes);
        Assert.True(mask.maskTexture.Version > version, "the strokes cleared the cover");
    }

    [Fact]
    public void A_ten_card_keno_round_drawing_its_balls_allocates_nothing()
    {
        using var s = new BingoHall.Game.Tests.KenoScreens.KenoScreen().OpenLevel(6);
        Assert.Equal(10, s.Ctrl.CardsCtrl!.CardCount);
        s.Ctrl.Quikpick();
        // A first round brings every path in once, the ball list's balls and the file writes included.
        s.Ctrl.StartCallNumber();
        Assert.True(s.Until(() => s.Ctrl.GameState == KenoGameState.CallNumberFinish, 1500));
        s.Seconds(1f);
        SaveWait.Flushed();

        // The fixture's records of messages and sounds grow outside the game.
        s.Probe.Got.Capacity = s.Probe.Got.Count + 200;
        s.Sounds.Capacity = s.Sounds.Count + 200;
        s.Ctrl.StartCallNumber();
        Assert.Equal(KenoGameState.CallNumber, s.Ctrl.GameState);
        s.Step(18); // the bet's counters and the fly texts they end with
        int shown = KenoBallListUICtrl.I!.BallCount;
        long bytes = Allocations.Over(() => s.Step(230));
        Assert.Equal(0, bytes);
        Assert.Equal(KenoGameState.CallNumber, s.Ctrl.GameState);
        Assert.True(KenoBallListUICtrl.I.BallCount >= shown + 15, $"{shown} -> {KenoBallListUICtrl.I.BallCount}");

        // The draw counts reach the file; the list shows this draw's balls on the first round's ball objects.
        Assert.True(s.Until(() => s.Ctrl.GameState == KenoGameState.CallNumberFinish, 600));
        s.Step(30);
        var list = KenoBallListUICtrl.I;
        Assert.Equal(s.Called[^20..], list.AllBalls.Select(b => b.number));
        Assert.All(list.AllBalls, b => Assert.Equal(b.number.ToString(System.Globalization.CultureInfo.InvariantCulture), b.ball.GetComponentInChildren<Label>()!.Text));
        int ShownIn(RectTransform line) => line.Find("BallContaner")!.GameObject.Children.Count(b => b.ActiveSelf);
        Assert.Equal((10, 10), (ShownIn(list.ballLine1!), ShownIn(list.ballLine2!)));
        s.Seconds(1f);
        SaveWait.Flushed();
        var store = AccountDataManager.ReadStore(File.ReadAllBytes(AccountDataManager.DataFilePath!));
        var stored = JsonHelper.FromJson<PlayerGOD>((string)store[PlayerGOD.Key].data!)!;
        Assert.Equal(40, stored.KenoCallNumbers.Sum(t => t.B) - 80);
        Assert.Equal(PlayerGOD.r.KenoCallNumbers, stored.KenoCallNumbers);
    }

    [Fact]
    public void A_six_ticket_bingo90_round_calling_its_numbers_makes_garbage_only_for_the_next_calls_voice()
    {
        using var s = new BingoHall.Game.Tests.Bingo90Play.PlayScreen(6, seed: 1, line: 0, two: 0, house: 0, autoDaub: false).Open();
        // Every ball's pop made once, as a few rounds leave them; the fixture's records grow outside the game.
        for (int n = 1; n <= 90; n++) GameSounds.Get(GameSounds.NumberPopPath(n));
        s.Sounds.Capacity = 1000;
        s.Probe.Got.Capacity = 1000;
        // The first calls bring every path in once, the kept balls among them.
        Assert.True(s.Until(() => s.Called.Count == 20, 2500));
        s.Step(10);

        var frames = new List<(bool call, long bytes)>();
        while (s.Called.Count < 26)
        {
            int before = s.Called.Count;
            long bytes = Allocations.Over(() => s.Step());
            frames.Add((s.Called.Count > before, bytes));
            Assert.True(frames.Count < 600, "the calls stopped");
        }
        Assert.Equal(6, frames.Count(f => f.call));
        // Between calls nothing; a call frame only holds the voice of the call that now comes into reach.
        for (int i = 0; i < frames.Count; i++)
        {
            var (call, bytes) = frames[i];
            Assert.True(call ? bytes <= 1024 : bytes == 0, $"{(call ? "call " : "")}frame {i} of {frames.Count}: {bytes} B");
        }

        // The display shows the last five calls on its kept balls, the newest first and full size.
        var called = s.Called;
        Assert.Equal(Enumerable.Reverse(called[^5..]).Select(n => "Ball" + n), s.Tools.showBalls.Select(b => b.Name));
        Assert.Equal(called[^1].ToString(System.Globalization.CultureInfo.InvariantCulture), s.Tools.showBalls[0].GetComponentInChildren<Label>()!.Text);
        s.Step(40);
        Assert.Equal(System.Numerics.Vector2.One, s.Tools.showBalls[0].Transform.LocalScale);
        Assert.Equal(5, s.Tools.ballContaner_ic!.ballTempObj!.GameObject.Children.Count(c => c.ActiveSelf));
    }

    /// <summary>A room's value as the account file on disk holds it.</summary>
    private static long StoredRoomValue(string key, int level)
    {
        var store = AccountDataManager.ReadStore(File.ReadAllBytes(AccountDataManager.DataFilePath!));
        var map = JsonHelper.NewDecodeJosn<Dictionary<int, long>>((string)store[key].data!)!;
        return map[level];
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(7L)]
    [InlineData(999L)]
    [InlineData(1_000L)]
    [InlineData(-1_234_567L)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    public void Money_written_in_place_reads_as_the_money_text(long value)
    {
        Span<char> buffer = stackalloc char[NumberExtention.MoneyChars];
        Assert.Equal(value.ToMoneyStr(), new string(buffer[..NumberExtention.FormatMoney(value, buffer)]));
    }
}

