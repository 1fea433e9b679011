namespace BingoHall.Game.Tests.Bingo90Home;

/// <summary>From a fresh data folder through home, room, tickets, a round, the summary, the wheel and back to the bet screen.</summary>
public class JourneyTests
{
    static void ForceFullHouseRounds() => Bingo90Define.SetRewardRows(new[]
    {
        new Bingo90RewardsConfig { Id = 1, LineCount = 1, HitRate = 1f, PayoutLevel = 1 },
        new Bingo90RewardsConfig { Id = 2, LineCount = 2, HitRate = 1f, PayoutLevel = 1 },
        new Bingo90RewardsConfig { Id = 3, LineCount = 3, HitRate = 1f, PayoutLevel = 1 },
    });

    static Label ItemLabel(RectTransform item, string path) => item.Find(path)!.GameObject.GetComponent<Label>()!;

    [Fact]
    public void FreshPlayer_PlaysARoundThroughSummaryAndWheel_BackToBetScreen_WithCoinsStoredAtEachStep()
    {
        using var h = new HomeHost(seed: 3);
        HomeHost.RegisterPlayScreen();

        // Home, first launch: no interstitial, and the flag is cleared for good.
        Bingo90LevelMapUICtrl.OpenBingo90LevelMapUICtrl(true);
        h.Step(2);
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90LevelMapUICtrl));
        Assert.False(Bingo90LevelMapUICtrl.isCutAdsStartShow);
        Assert.Equal(20000, HomeHost.Coins);
        var list = Bingo90GameLevelSelectUICtrl.I!;
        var container = list.Transform.Find("LevelScrollRect/Viewport/LevelItemContaner")!;
        Assert.Equal(8, container.ChildCount);
        Assert.False(container.GetChild(0).Find("LockObj")!.GameObject.ActiveSelf);
        Assert.True(container.GetChild(1).Find("LockObj")!.GameObject.ActiveSelf);
        Assert.Equal("50,000", ItemLabel(container.GetChild(1), "Jackpot/JackpotText").Text);
        Assert.Equal("600", ItemLabel(container.GetChild(0), "Normal/PotCount").Text);

        // A locked room ignores the tap; the first room opens the bet screen and the home screen closes after the slide.
        h.Tap(container.GetChild(1).GameObject.GetComponent<Button>()!);
        h.Step();
        Assert.False(HomeHost.IsOpen(UITypeDefine.Bingo90BetSelectUI));
        h.Tap(container.GetChild(0).GameObject.GetComponent<Button>()!);
        h.Seconds(0.6f);
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90BetSelectUI));
        Assert.False(HomeHost.IsOpen(UITypeDefine.Bingo90LevelMapUICtrl));
        Assert.Equal(1, PJSwapValue.Bingo90PlayLevel);
        Assert.Equal(0, Bingo90BetSelectUICtrl.SetBackBtnShowAdsTag);

        // Six tickets; nothing is taken until the countdown ends, then 600 coins once.
        ForceFullHouseRounds();
        var bet = HomeHost.Ctrl<Bingo90BetSelectUICtrl>(UITypeDefine.Bingo90BetSelectUI)!;
        bet.OnSelectCard(6);
        Assert.Equal(20000, HomeHost.Coins);
        h.Seconds(6.1f);
        Assert.Equal(19400, HomeHost.Coins);
        Assert.Equal(6, PJSwapValue.Bingo90PlaneCount);
        Assert.Equal(1, Bingo90BetSelectUICtrl.SetBackBtnShowAdsTag);
        h.Seconds(0.6f);
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90GameMain));
        Assert.False(HomeHost.IsOpen(UITypeDefine.Bingo90BetSelectUI));
        h.Restart(seed: 4);
        Assert.Equal(19400, HomeHost.Coins);

        // The round, driven by the rules without views, ends with a full house and opens the summary.
        HomeHost.RegisterPlayScreen();
        ForceFullHouseRounds();
        PJSwapValue.Bingo90PlayLevelConfig = HomeHost.Room(1);
        PJSwapValue.Bingo90PlayLevel = 1;
        PJSwapValue.Bingo90PlaneCount = 6;
        Bingo90Define.CreateBingoReardRate();
        HomeHost.UI.OpenUI(UITypeDefine.Bingo90GameMain);
        for (int i = 0; i < 4000 && !HomeHost.IsOpen(UITypeDefine.Bingo90SummaryUI); i++) h.Step();
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90SummaryUI));
        long prize = PJSwapValue.GetNRR(ItemType.Coin);
        long boxCoins = PJSwapValue.GetNRR(ItemType.CoinTool);
        Assert.True(PJSwapValue.GetNRR(ItemType.Bingo) > 0);
        Assert.True(prize > 0);
        // The round paid the prize and its experience step when it ended; the top bar's figure leaves the prize out
        // until the summary flies it there.
        Assert.Equal(19400 + prize, HomeHost.Coins);
        Assert.Equal(19400, PDM.ShownCoins);
        Assert.Equal(1, PlayerDataBase<PlayerGD>.r.NowXpCount);
        long beforeSummary = 19400;

        // The summary counts the prize in once, then offers Accept.
        h.Seconds(4f);
        Assert.Equal(beforeSummary + prize, HomeHost.Coins);
        Assert.Equal(beforeSummary + prize, PDM.ShownCoins);
        Assert.Equal(1, PlayerDataBase<PlayerGD>.r.NowXpCount);
        var summary = HomeHost.Ctrl<Bingo90SummaryUICtrl>(UITypeDefine.Bingo90SummaryUI)!;
        var count = summary.Transform.Find("Content/RewardList/Coin/Count")!.GameObject.GetComponent<Label>()!;
        Assert.Equal((prize + boxCoins).ToMoneyStr(), count.Text);
        var accept = summary.Transform.Find("Content/Accept")!.GameObject;
        Assert.True(accept.ActiveSelf);
        h.Step(30);
        Assert.Equal(beforeSummary + prize, HomeHost.StoredCoins());

        // Accept: the double-up with the prize at stake; the prize stays in the balance while the wheel is shown.
        h.Tap(accept.GetComponent<Button>()!);
        h.Seconds(0.6f);
        Assert.False(HomeHost.IsOpen(UITypeDefine.Bingo90SummaryUI));
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90DoubleUI));
        var wheel = HomeHost.Ctrl<Bingo90DoubleUICtrl>(UITypeDefine.Bingo90DoubleUI)!;
        h.Step();
        Assert.Equal(prize, wheel.nowWinCount);
        Assert.Equal(prize.ToMoneyStr(), wheel.Transform.Find("Content/WonCount")!.GameObject.GetComponent<Label>()!.Text);
        Assert.Equal((2 * prize).ToMoneyStr(), wheel.Transform.Find("Content/WillWonCount")!.GameObject.GetComponent<Label>()!.Text);
        long withPrize = HomeHost.Coins;

        // Spin: the outcome is booked at once, the wheel stops on a segment of its kind, and the screen closes.
        wheel.OnPlayClick();
        long booked = HomeHost.Coins;
        Assert.Contains(booked - withPrize, new[] { prize, -prize });
        h.Seconds(3.2f);
        var wc = wheel.wheelCtrl!;
        int segment = wc.GetWheelIndex(12);
        Assert.Equal(booked > withPrize, segment % 2 == 0);
        h.Seconds(1.6f);
        Assert.False(HomeHost.IsOpen(UITypeDefine.Bingo90DoubleUI));

        // Back to the bet screen; the play screen closes after the slide.
        h.Seconds(0.6f);
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90BetSelectUI));
        Assert.False(HomeHost.IsOpen(UITypeDefine.Bingo90GameMain));
        Assert.Equal(booked, HomeHost.Coins);
        h.Restart(seed: 5);
        Assert.Equal(booked, HomeHost.Coins);
        Assert.Equal(1, PlayerDataBase<PlayerGD>.r.NowXpCount);
    }
}

/// <summary>The same way with the real play screen between the bet screen and the summary.</summary>
public class PlayScreenJourneyTests
{
    [Fact]
    public void TheBetScreenStartsThePlayScreen_WhoseRoundEndsInTheSummary_AndAcceptLeadsBackToTheBetScreen()
    {
        using var h = new HomeHost(seed: 9);
        Bingo90Define.SetRewardRows(new[]
        {
            new Bingo90RewardsConfig { Id = 1, LineCount = 1, HitRate = 1f, PayoutLevel = 1 },
            new Bingo90RewardsConfig { Id = 2, LineCount = 2, HitRate = 1f, PayoutLevel = 1 },
            new Bingo90RewardsConfig { Id = 3, LineCount = 3, HitRate = 1f, PayoutLevel = 1 },
        });
        var room = HomeHost.Room(1);
        PJSwapValue.Bingo90PlayLevelConfig = room;
        PJSwapValue.Bingo90PlayLevel = 1;
        HomeHost.UI.OpenUI(UITypeDefine.Bingo90BetSelectUI);
        h.Step(2);
        HomeHost.Ctrl<Bingo90BetSelectUICtrl>(UITypeDefine.Bingo90BetSelectUI)!.OnSelectCard(6);
        h.Seconds(6.1f);
        Assert.Equal(19400, HomeHost.Coins);
        h.Seconds(0.6f);
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90GameMain));
        Assert.False(HomeHost.IsOpen(UITypeDefine.Bingo90BetSelectUI));

        long boxCoins = 0;
        for (int i = 0; i < 5000 && !HomeHost.IsOpen(UITypeDefine.Bingo90SummaryUI); i++) h.Step();
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90SummaryUI));
        long prize = PJSwapValue.GetNRR(ItemType.Coin);
        Assert.True(PJSwapValue.GetNRR(ItemType.Bingo) > 0);
        boxCoins = PJSwapValue.GetNRR(ItemType.CoinTool);
        // Box coins are credited during the round, the prize when the round ends.
        Assert.Equal(19400 + boxCoins + prize, HomeHost.Coins);
        long atSummary = 19400 + boxCoins;
        h.Seconds(4f);
        Assert.Equal(atSummary + prize, HomeHost.Coins);
        Assert.Equal(atSummary + prize, PDM.ShownCoins);
        HomeHost.Ctrl<Bingo90SummaryUICtrl>(UITypeDefine.Bingo90SummaryUI)!.Transform.Find("Content/Accept")!.GameObject.GetComponent<Button>()!.Press();
        h.Seconds(0.6f);
        var d = HomeHost.Ctrl<Bingo90DoubleUICtrl>(UITypeDefine.Bingo90DoubleUI)!;
        h.Step();
        d.OnCloseClick();
        h.Seconds(1.2f);
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90BetSelectUI));
        Assert.False(HomeHost.IsOpen(UITypeDefine.Bingo90GameMain));
        Assert.Equal(atSummary + prize, HomeHost.Coins);
        h.Restart();
        Assert.Equal(atSummary + prize, HomeHost.Coins);
    }
}
