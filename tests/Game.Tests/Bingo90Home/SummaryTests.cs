using System.Numerics;
namespace BingoHall.Game.Tests.Bingo90Home;

/// <summary>The round summary's count-up and credits, and the after-round queue.</summary>
public class SummaryTests
{
    static void Record(long coin = 0, long coinTool = 0, long xp = 0, long box = 0, long one = 0, long two = 0, long bingo = 0)
    {
        PJSwapValue.ClearnNRR();
        void Set(ItemType t, long v) { if (v != 0) PJSwapValue.UpdateNRR(t, _ => v); }
        Set(ItemType.Coin, coin); Set(ItemType.CoinTool, coinTool); Set(ItemType.Xp, xp); Set(ItemType.Box, box);
        Set(ItemType.OneLine, one); Set(ItemType.TwoLine, two); Set(ItemType.Bingo, bingo);
        HomeHost.PayRoundRecord();
    }

    /// <summary>The play screen stand-in under the summary, then the summary itself.</summary>
    static Bingo90SummaryUICtrl OpenSummary(HomeHost h, Action record)
    {
        HomeHost.RegisterPlayScreen(r => r.Close());
        PJSwapValue.Bingo90PlayLevelConfig = HomeHost.Room(1);
        HomeHost.UI.OpenUI(UITypeDefine.Bingo90GameMain);
        h.Step();
        record(); // the play screen empties the round record when it is created
        HomeHost.UI.OpenUI(UITypeDefine.Bingo90SummaryUI);
        h.Step();
        return HomeHost.Ctrl<Bingo90SummaryUICtrl>(UITypeDefine.Bingo90SummaryUI)!;
    }

    static string Count(Bingo90SummaryUICtrl s, string item) => s.Transform.Find("Content/RewardList/" + item + "/Count")!.GameObject.GetComponent<Label>()!.Text;

    static bool[] Marks(Bingo90SummaryUICtrl s)
    {
        var lines = s.Transform.Find("Content/HitLines")!;
        return Enumerable.Range(0, lines.ChildCount).Select(i => lines.GetChild(i).GameObject.ActiveSelf).ToArray();
    }

    static void Accept(HomeHost h, Bingo90SummaryUICtrl s)
    {
        var accept = s.Transform.Find("Content/Accept")!.GameObject;
        Assert.True(accept.ActiveSelf);
        accept.GetComponent<Button>()!.Press();
        h.Seconds(0.55f);
    }

    [Fact]
    public void FullHouse_CountsCoinsWithBoxCoins_CreditsThePrizeOnly_AddsOneStep_ThenOffersTheDoubleUpOnThePrize()
    {
        using var h = new HomeHost();
        var s = OpenSummary(h, () => Record(coin: 3000, coinTool: 150, xp: 40, box: 2, one: 1, two: 1, bingo: 1));
        Assert.False(s.Transform.Find("Content/Accept")!.GameObject.ActiveSelf);
        // Paid by the round; the top bar counts the prize in as its coins fly, after the count-up.
        Assert.Equal(23000, HomeHost.Coins);
        h.Seconds(0.95f);
        Assert.Equal(20000, PDM.ShownCoins);
        h.Seconds(0.1f);
        Assert.Equal(23000, PDM.ShownCoins);
        Assert.Equal("3,150", Count(s, "Coin"));
        Assert.Equal("40", Count(s, "Xp"));
        Assert.Equal("2", Count(s, "Box"));
        Assert.Equal(new[] { false, false, true }, Marks(s));
        Assert.Equal(23000, HomeHost.Coins);
        h.Seconds(2.6f);
        Assert.Equal(23000, HomeHost.Coins);
        Assert.Equal(1, PlayerDataBase<PlayerGD>.r.NowXpCount);
        Accept(h, s);
        Assert.False(HomeHost.IsOpen(UITypeDefine.Bingo90SummaryUI));
        h.Step();
        var d = HomeHost.Ctrl<Bingo90DoubleUICtrl>(UITypeDefine.Bingo90DoubleUI)!;
        Assert.Equal(3000, d.nowWinCount);
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90GameMain));
        h.Restart();
        Assert.Equal(23000, HomeHost.Coins);
    }

    [Theory]
    // Lines won (one, two, full house), expected mark index (-1: none).
    [InlineData(1, 1, 0, 1)]
    [InlineData(1, 0, 0, 0)]
    [InlineData(0, 0, 0, -1)]
    public void WithoutAFullHouse_TheBestLineIsMarked_AndAcceptReturnsStraightToTheBetScreen(int one, int two, int house, int mark)
    {
        using var h = new HomeHost();
        var s = OpenSummary(h, () => Record(coin: 100 * (one + two), xp: one + two == 0 ? 0 : 12, one: one, two: two, bingo: house));
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == mark).ToArray(), Marks(s));
        // Without a line the panel closes up: no empty band of a headline between the title and the rewards.
        h.Host.Layout();
        float band = s.Transform.Find("Content/Title")!.WorldRect.Y - s.Transform.Find("Content/RewardList")!.WorldRect.YMax;
        if (mark < 0) Assert.InRange(band, 0f, 40f);
        else Assert.True(band > Bingo90SummaryUICtrl.HeadlineRoom - 20, "the headline's band");
        h.Seconds(4f);
        Assert.Equal(20000 + 100 * (one + two), HomeHost.Coins);
        Assert.Equal(one + two == 0 ? 0 : 1, PlayerDataBase<PlayerGD>.r.NowXpCount);
        Accept(h, s);
        Assert.False(HomeHost.IsOpen(UITypeDefine.Bingo90DoubleUI));
        h.Seconds(0.6f);
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90BetSelectUI));
        Assert.False(HomeHost.IsOpen(UITypeDefine.Bingo90GameMain));
    }

    [Fact]
    public void ReachingTheLevelsNeed_RaisesTheLevelAtAccept_AndShowsLevelUpAfterTheDoubleUpBeforeTheReturn()
    {
        using var h = new HomeHost();
        h.RealLevelUp();
        PlayerDataBase<PlayerGD>.w.NowXpCount = 2; // level 1 needs 3 steps
        var s = OpenSummary(h, () => Record(coin: 2500, xp: 30, one: 1, two: 1, bingo: 1));
        h.Seconds(4f);
        Assert.Equal(3, PlayerDataBase<PlayerGD>.r.NowXpCount);
        Assert.Equal(1, PlayerDataBase<PlayerGD>.r.PlayerLevel);
        Accept(h, s);
        Assert.Equal(2, PlayerDataBase<PlayerGD>.r.PlayerLevel);
        Assert.Equal(0, PlayerDataBase<PlayerGD>.r.NowXpCount);
        // The level's reward is paid with it; the bar counts its coins in when the level-up collects.
        Assert.Equal((22700, 22500), (HomeHost.Coins, PDM.ShownCoins));
        Assert.Equal(20, PlayerDataBase<PlayerGD>.r.NowVipPoint);
        Assert.Empty(h.Shell);
        h.Step();
        HomeHost.Ctrl<Bingo90DoubleUICtrl>(UITypeDefine.Bingo90DoubleUI)!.OnCloseClick();
        h.Seconds(0.6f);
        Assert.Equal(new[] { "levelup:200:2" }, h.Shell);
        Assert.NotNull(PlayerLeveUpUICtrl.I);
        Assert.False(HomeHost.IsOpen(UITypeDefine.Bingo90BetSelectUI));
        // Not collected: the level-up collects by itself 5 s after it opened and the queue goes on.
        h.Seconds(4.9f);
        Assert.Equal((22700, 22500), (HomeHost.Coins, PDM.ShownCoins));
        h.Seconds(0.2f);
        Assert.Equal((22700, 22700), (HomeHost.Coins, PDM.ShownCoins));
        Assert.Equal(20, PlayerDataBase<PlayerGD>.r.NowVipPoint);
        h.Seconds(0.6f);
        Assert.Null(PlayerLeveUpUICtrl.I);
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90BetSelectUI));
        h.Restart();
        Assert.Equal(2, PlayerDataBase<PlayerGD>.r.PlayerLevel);
        Assert.Equal(22700, HomeHost.Coins);
        Assert.Equal(20, PlayerDataBase<PlayerGD>.r.NowVipPoint);
    }

    /// <summary>A summary whose Accept leads to the level-up (no full house), on the shell's own screen; returns it once shown.</summary>
    static PlayerLeveUpUICtrl AcceptIntoLevelUp(HomeHost h, Action? firstFrame = null)
    {
        h.RealLevelUp();
        PlayerDataBase<PlayerGD>.w.NowXpCount = 2;
        var s = OpenSummary(h, () => Record(xp: 12));
        h.Seconds(2.5f);
        s.Transform.Find("Content/Accept")!.GameObject.GetComponent<Button>()!.Press();
        for (int i = 0; i < 30 && PlayerLeveUpUICtrl.I is null; i++) h.Step();
        var screen = PlayerLeveUpUICtrl.I!;
        Assert.NotNull(screen);
        firstFrame?.Invoke();
        h.Step();
        return screen;
    }

    [Fact]
    public void TheLevelUpCountsItsFiveSecondsFromItsOwnFirstFrame_EvenAfterALongOne()
    {
        using var h = new HomeHost();
        // The frame that builds and first draws the screen takes 2.5 s (a slow machine): the player has not seen it yet.
        AcceptIntoLevelUp(h, () => h.Host.RunFrame(2.5f));
        h.Seconds(4.8f);
        Assert.NotNull(PlayerLeveUpUICtrl.I);
        Assert.Equal((20200, 20000), (HomeHost.Coins, PDM.ShownCoins));
        h.Seconds(0.3f);
        Assert.Equal((20200, 20200), (HomeHost.Coins, PDM.ShownCoins));
    }

    [Theory]
    // Seconds after the automatic collect at which the player taps where COLLECT was.
    [InlineData(0.1f)]
    [InlineData(0.45f)]
    [InlineData(0.6f)]
    [InlineData(0.9f)]
    public void ATapMeantForTheLevelUpsCollect_ReachesNothingBelow_WhileItClosesAndTheBetScreenSlidesIn(float after)
    {
        using var h = new HomeHost();
        var screen = AcceptIntoLevelUp(h);
        // What lies below the level-up while it closes (the play screen lingering there): one button over the canvas.
        var below = BingoHall.Game.UI.UIKit.Button(UIManager.UIRoot!.GameObject, "Below", null, new Vector2(2000, 2000));
        below.GameObject.SetAsFirstSibling();
        int belowTaps = 0;
        below.OnClick.AddListener(() => belowTaps++);
        h.Host.Layout();
        var collect = screen.Transform.Find("Content/OkButton")!.WorldRect.Center;
        h.Seconds(PlayerLeveUpUICtrl.AutoCollectTime - 0.1f);
        Assert.Equal(20000, PDM.ShownCoins);
        for (int i = 0; i < 30 && PDM.ShownCoins == 20000; i++) h.Step();
        Assert.NotEqual(20000, PDM.ShownCoins);
        h.Seconds(after);
        h.Host.Tap(collect);
        h.Seconds(1.5f);
        var bet = HomeHost.Ctrl<Bingo90BetSelectUICtrl>(UITypeDefine.Bingo90BetSelectUI)!;
        Assert.Equal((0, 0), (bet.selectCardCount, belowTaps));
        Assert.Equal(20200, HomeHost.Coins);
        // Once the bet screen is in place its buttons take taps again.
        h.Host.Tap(collect);
        Assert.True(bet.selectCardCount > 0);
    }

    [Fact]
    public void AStaleQueueFromAnUnfinishedRound_IsDroppedWhenTheNextRoundIsAccepted()
    {
        using var h = new HomeHost();
        int stale = 0;
        Bingo90SummaryUICtrl.staticTaskQuence.Enqueue(() => stale++);
        var s = OpenSummary(h, () => Record());
        h.Seconds(1.1f);
        Accept(h, s);
        h.Seconds(0.6f);
        Assert.Equal(0, stale);
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90BetSelectUI));
    }
}
