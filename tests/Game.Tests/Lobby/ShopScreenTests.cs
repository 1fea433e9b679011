/*
 * Checks the screen that pays for watched videos and lists apps to install, and the list shop that
 * sells coins and diamonds. Video tests call StartAds before OpenAdEarn, so that the simulated
 * advert service has started and had time to load when the screen appears. Install tests fill the
 * fixture's Installed set and refresh AppInstallManager before opening. Results are read from the
 * player data, the screen's own state and the recorded links or purchases.
 */
namespace BingoHall.Game.Tests.Lobby;

public class ShopScreenTests
{
    static AdsSuperManager Ads => AdsSuperManager.Instance;

    static void StartAds(LobbyFixture f, SimulatedAdMode mode)
    {
        // The mode has to be set before Init, since the first load follows from it. The wait then
        // covers start-up and one load, with 0.1 s to spare.
        SimulatedAdSettings.Mode = mode;
        SimulatedAdSettings.Instant = true;
        Ads.Init();
        f.Seconds(SimulatedAdSettings.InitSeconds + SimulatedAdSettings.LoadSeconds + 0.1f);
    }

    static AdEarnUICtrl OpenAdEarn(LobbyFixture f)
    {
        UIManager.Instance.OpenUI(UITypeDefine.AdEarnUI);
        // Gives the screen 12 frames to come up before a caller reads WatchUsable or taps it.
        f.Step(12);
        return f.Screen(UITypeDefine.AdEarnUI)!.GetComponent<AdEarnUICtrl>()!;
    }

    [Fact]
    public void Each_watched_video_pays_100_to_499_coins_and_one_VIP_point()
    {
        using var f = new LobbyFixture();
        StartAds(f, SimulatedAdMode.Fill);
        var screen = OpenAdEarn(f);
        // Repeating the round tests more than one random reward, and also that the button comes
        // back after every video, because WatchUsable is asserted again at the top.
        for (int round = 0; round < 12; round++)
        {
            Assert.True(screen.WatchUsable, "round " + round);
            long coins = PlayerGD.r.CoinCount;
            int points = PlayerGD.r.NowVipPoint;
            f.Tap(UITypeDefine.AdEarnUI, "Content/WatchAd");
            Assert.False(screen.WatchUsable);
            f.Seconds(1f);
            // MaxReward is exclusive while InRange includes both ends, hence the minus one: 499
            // passes and 500 fails.
            Assert.InRange(PlayerGD.r.CoinCount - coins, AdEarnUICtrl.MinReward, AdEarnUICtrl.MaxReward - 1);
            Assert.Equal(points + 1, PlayerGD.r.NowVipPoint);
            f.Seconds(AdEarnUICtrl.ReloadDelay);   // the next video is asked for 3 s after the tap and loads at once
        }
    }

    [Fact]
    public void A_video_that_fails_to_show_pays_nothing()
    {
        using var f = new LobbyFixture();
        StartAds(f, SimulatedAdMode.FailToShow);
        OpenAdEarn(f);
        long coins = PlayerGD.r.CoinCount;
        f.Tap(UITypeDefine.AdEarnUI, "Content/WatchAd");
        // Waits 2 s longer than a full video, so a payment that came late would still be caught.
        f.Seconds(SimulatedAdSettings.RewardedSeconds + 2);
        Assert.Equal(coins, PlayerGD.r.CoinCount);
        Assert.Equal(0, PlayerGD.r.NowVipPoint);
    }

    [Fact]
    public void Without_a_video_within_six_seconds_of_the_reload_the_button_stays_off_until_reopened()
    {
        using var f = new LobbyFixture();
        StartAds(f, SimulatedAdMode.Fill);
        var screen = OpenAdEarn(f);
        // The first video is already loaded, so the tap below still plays it; only the reload that
        // follows finds nothing.
        SimulatedAdSettings.Mode = SimulatedAdMode.NoFill;
        f.Tap(UITypeDefine.AdEarnUI, "Content/WatchAd");
        // Covers the 3 s before the reload, the 6 s the screen goes on waiting for a video, and
        // half a second more.
        f.Seconds(AdEarnUICtrl.ReloadDelay + AdEarnUICtrl.ReloadTimeOut + 0.5f);
        Assert.False(screen.WatchUsable);

        SimulatedAdSettings.Mode = SimulatedAdMode.Fill;
        // A video becomes available again, but the screen has given up waiting, so its button
        // stays off until the screen is closed and opened anew.
        Ads.LoadVideoAD(null);
        f.Seconds(2);
        Assert.True(Ads.VideoAdIsLoadOk());
        Assert.False(screen.WatchUsable);

        UIManager.Instance.Close(UITypeDefine.AdEarnUI);
        Assert.True(OpenAdEarn(f).WatchUsable);
    }

    [Fact]
    public void Icons_show_the_apps_not_installed_and_a_tap_leads_to_the_store()
    {
        using var f = new LobbyFixture();
        f.Installed.Add(AppInstallManager.m_PackageNames[1]);
        // Installed states are refreshed before the screen opens, so that it shows the change just
        // made to the set.
        AppInstallManager.Instance.UpdateAllItemSate(true);
        OpenAdEarn(f);
        var root = f.Screen(UITypeDefine.AdEarnUI)!;
        var list = root.Find("Content/Install/InstallIconList")!.Transform;
        // Icons and package names share an index: package 1 is installed, so the second of the
        // three icons is hidden.
        Assert.Equal([true, false, true], Enumerable.Range(0, 3).Select(i => list.GetChild(i).GameObject.ActiveSelf));
        Assert.False(root.Find("Content/Install/NoInstall")!.ActiveSelf);

        // Child names count from 1 and the arrays from 0, so Icon3 must open the download path at
        // index 2.
        f.Tap(UITypeDefine.AdEarnUI, "Content/Install/InstallIconList/Icon3");
        Assert.Contains(AppInstallManager.m_DowloadPath[2], Application.OpenedUrls);
    }

    [Fact]
    public void With_every_app_installed_the_icons_hide_and_the_thank_you_shows()
    {
        using var f = new LobbyFixture();
        f.Installed.UnionWith(AppInstallManager.m_PackageNames);
        AppInstallManager.Instance.UpdateAllItemSate(true);
        OpenAdEarn(f);
        var root = f.Screen(UITypeDefine.AdEarnUI)!;
        var list = root.Find("Content/Install/InstallIconList")!.Transform;
        Assert.All(Enumerable.Range(0, list.ChildCount), i => Assert.False(list.GetChild(i).GameObject.ActiveSelf));
        Assert.True(root.Find("Content/Install/NoInstall")!.ActiveSelf);
    }

    /// <summary>
    /// A select of -1 taps no pack and buys the one preselected for that type; otherwise it is a
    /// zero-based index, so 5 taps Pack6 and credits 300 diamonds.
    /// </summary>
    [Theory]
    [InlineData(ListChargeUICtrl.CoinType, -1, 250000)]
    [InlineData(ListChargeUICtrl.DimaonType, -1, 2500)]
    [InlineData(ListChargeUICtrl.CoinType, 0, 2000000)]
    [InlineData(ListChargeUICtrl.DimaonType, 5, 300)]
    public void The_list_shop_credits_the_selected_pack_and_turns_adverts_off(int type, int select, long expected)
    {
        using var f = new LobbyFixture();
        var bought = new List<(int, long)>();
        ListChargeUICtrl.Show((t, n) => bought.Add((t, n)));
        var shop = f.Screen(UITypeDefine.GameChargeUI)!.GetComponent<ListChargeUICtrl>()!;
        // The type is switched after Show but before the frames run, so the screen has time to
        // follow it before a pack is tapped.
        shop.ChargeType = type;
        f.Step(12);
        Assert.True(f.Screen(UITypeDefine.GameChargeUI)!.Find("Content/RemoveAdTip")!.ActiveSelf);
        if (select >= 0) f.Tap(UITypeDefine.GameChargeUI, "Content/SelectList/Pack" + (select + 1));
        long coins = PlayerGD.r.CoinCount, diamonds = PlayerGD.r.DiamonCount;

        f.Tap(UITypeDefine.GameChargeUI, "Content/BuyButton");
        // The callback must run exactly once, with the type and the credited amount.
        Assert.Equal([(type, expected)], bought);
        if (type == ListChargeUICtrl.CoinType)
        {
            Assert.Equal(coins + expected, PlayerGD.r.CoinCount);
            // Coin purchases are also counted in the Bingo 90 record, which starts empty here, so
            // the count equals this one pack.
            Assert.Equal(expected, Bingo90RRC.r.ChargeCount);
            Assert.InRange(Bingo90RRC.r.ChargeNeedTime, 2, 4);
        }
        else
        {
            Assert.Equal(diamonds + expected, PlayerGD.r.DiamonCount);
        }
        Assert.True(PlayerGD.r.IsBuyRemoveAd);
        Assert.False(f.Screen(UITypeDefine.GameChargeUI)!.Find("Content/RemoveAdTip")!.ActiveSelf);
        // Buying a pack earns no VIP point, unlike watching a video.
        Assert.Equal(0, PlayerGD.r.NowVipPoint);

        f.Tap(UITypeDefine.GameChargeUI, "Content/CloseButton");
        f.Seconds(0.6f);
        Assert.Null(f.Screen(UITypeDefine.GameChargeUI));
    }
}
