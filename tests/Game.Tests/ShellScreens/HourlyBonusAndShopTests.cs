/*
 * Checks the hourly bonus and the shop that pays it out: readiness, amount, countdown widget,
 * doubling by a rewarded video, and bought coin packs. Tests set the last collection time and the
 * clock, then ask FreeBounsCtrl or click through the widget and shop, comparing coins before and
 * after. The clock and the frames move apart: SetNow changes the date, while the fixture's Step
 * and Seconds run frames, so the countdown test does both. The constructor puts the clock at T0,
 * the moment elapsed seconds are counted back from.
 */
namespace BingoHall.Game.Tests.ShellScreens;

public sealed class HourlyBonusAndShopTests : IDisposable
{
    private readonly ShellScreensFixture _f = new();
    private static readonly DateTime T0 = new(2026, 5, 4, 10, 0, 0, DateTimeKind.Local);

    public HourlyBonusAndShopTests() => ShellScreensFixture.SetNow(T0);

    public void Dispose()
    {
        // The in-game flag is static, so a test that sets it would otherwise hide the video offer
        // from tests run later.
        PJSwapValue.Bingo90IsInGame = false;
        _f.Dispose();
    }

    private static PlayerGD GD => PlayerDataBase<PlayerGD>.r;

    private static void LastCollectedSecondsAgo(double s) => PlayerDataBase<PlayerGD>.w.LGSBT = T0.AddSeconds(-s);

    private const string Part = "Content/Backgound/BounsPart";

    [Theory]
    [InlineData(3599.0, false)]
    [InlineData(3600.0, false)]
    [InlineData(3600.01, true)]
    [InlineData(-600.0, false)] // clock set back before the last collection
    public void Ready_strictly_after_an_hour(double secondsAgo, bool ready)
    {
        LastCollectedSecondsAgo(secondsAgo);
        Assert.Equal(ready, FreeBounsCtrl.GetTimeIsArrive());
    }

    [Fact]
    public void A_new_player_waits_an_hour_for_the_first_bonus()
    {
        // No collection time is set up, and a missing date read as year 1 would count as long
        // past; this first check rules that out.
        Assert.False(FreeBounsCtrl.GetTimeIsArrive());
        ShellScreensFixture.SetNow(T0.AddHours(1).AddSeconds(1));
        Assert.True(FreeBounsCtrl.GetTimeIsArrive());
    }

    [Theory]
    [InlineData(false, 0f, 0, 500)]
    [InlineData(true, 0.25f, 0, 625)]
    [InlineData(true, 0.25f, 1, 1250)]
    public void Payment_with_vip_share_and_video_doubling(bool row, float daily, int videos, int expected)
    {
        if (row) _f.Vip(0, daily: daily);
        // Doubling comes after the VIP share: 500 times 1.25 is 625, and one video makes 1,250,
        // where doubling the base alone would give 1,125.
        PlayerDataBase<PlayerGOD>.w.WatchVideoTimes = videos;
        Assert.Equal(expected, FreeBounsCtrl.GetNowRewards());
    }

    [Fact]
    public void The_widget_counts_down_then_shows_its_button_which_opens_the_shop()
    {
        // Collected 2,995 seconds ago, which leaves 605 of the hour.
        LastCollectedSecondsAgo(3600 - 605);
        var widget = Assets.Instantiate(FreeBounsUITemplate.TemplatePath, UIManager.UIRoot!.GameObject)!;
        _f.Step();
        Assert.Equal("00:10:05", ShellScreensFixture.Text(widget, "Off/Time"));
        Assert.False(ShellScreensFixture.Active(widget, "CollectButton"));

        ShellScreensFixture.SetNow(T0.AddSeconds(5));
        _f.Seconds(1.05f);
        Assert.Equal("00:10:00", ShellScreensFixture.Text(widget, "Off/Time"));

        // The elapsed time is now 3,601 seconds, past the strict one-hour limit; at 605 it would
        // be exactly 3,600 and not yet ready.
        ShellScreensFixture.SetNow(T0.AddSeconds(606));
        _f.Seconds(1.05f);
        Assert.True(ShellScreensFixture.Active(widget, "CollectButton"));
        Assert.False(ShellScreensFixture.Active(widget, "Off"));

        Assert.True(_f.Click(widget.Path + "/CollectButton"));
        Assert.Contains(UITypeDefine.GameChipChargeUI, UIManager.Instance.OpenUIList);

        // Collected in the shop: the widget waits a new hour.
        _f.Click(Part + "/CollectBouns");
        Assert.False(ShellScreensFixture.Active(widget, "CollectButton"));
        Assert.Equal("01:00:00", ShellScreensFixture.Text(widget, "Off/Time"));
    }

    [Theory]
    [InlineData(-24 * 3600.0, "25:00:00")]     // the clock set back a day after the last collection
    [InlineData(-100 * 3600.0 - 61, "101:01:01")]
    [InlineData(3600 - 0.5, "00:00:00")]
    public void The_countdown_shows_the_whole_time_left_in_hours(double secondsAgo, string shown)
    {
        // Time left is an hour plus how far ahead the last collection lies: 24 hours ahead gives
        // 25:00:00, so hours don't roll over into days. Half a second left is cut down to zero,
        // not rounded up.
        LastCollectedSecondsAgo(secondsAgo);
        var widget = Assets.Instantiate(FreeBounsUITemplate.TemplatePath, UIManager.UIRoot!.GameObject)!;
        _f.Step();
        Assert.Equal(shown, ShellScreensFixture.Text(widget, "Off/Time"));
    }

    [Fact]
    public void The_shop_pays_the_ready_bonus_once_and_then_hides_it()
    {
        LastCollectedSecondsAgo(7200);
        long before = ShellScreensFixture.Coins;
        var shop = _f.Open(UITypeDefine.GameChipChargeUI);
        Assert.True(ShellScreensFixture.Active(shop, Part));
        Assert.False(ShellScreensFixture.Active(shop, "Content/Backgound/RemoveAdTip"));
        Assert.Equal("500", ShellScreensFixture.Text(shop, Part + "/BounsCount"));

        Assert.True(_f.Click(Part + "/CollectBouns"));
        Assert.Equal(before + 500, ShellScreensFixture.Coins);
        Assert.False(ShellScreensFixture.Active(shop, Part));
        Assert.Equal(T0, GD.LGSBT);
        Assert.Contains("Sound/Bingo90/" + SoundType.hour_bouns, _f.Sounds);

        // Called directly, past the hidden button: the collection restarted the hour, so this must
        // pay nothing.
        FreeBounsCtrl.Collect();
        Assert.Equal(before + 500, ShellScreensFixture.Coins);
    }

    /// <summary>
    /// Brings the simulated ads to a loaded video: the mode is set before Init, and the wait covers
    /// start-up and loading plus a 0.2 second margin. The final assert makes a failure show here
    /// and not later as a missing button.
    /// </summary>
    private void StartAds()
    {
        SimulatedAdSettings.Mode = SimulatedAdMode.Fill;
        AdsSuperManager.Instance.Init();
        _f.Seconds(SimulatedAdSettings.InitSeconds + SimulatedAdSettings.LoadSeconds + 0.2f);
        Assert.True(AdsSuperManager.Instance.VideoAdIsLoadOk());
    }

    [Fact]
    public void A_rewarded_video_doubles_the_bonus_and_adds_a_vip_point()
    {
        StartAds();
        LastCollectedSecondsAgo(7200);
        long before = ShellScreensFixture.Coins;
        var shop = _f.Open(UITypeDefine.GameChipChargeUI);
        Assert.True(ShellScreensFixture.Active(shop, Part + "/WatchAd"));

        Assert.True(_f.Click(Part + "/WatchAd"));
        Assert.False(ShellScreensFixture.Active(shop, Part + "/WatchAd"));
        // Starting the video pays nothing; the 1,000, twice 500, arrives after it ends, with no
        // click on the collect button.
        Assert.Equal(before, ShellScreensFixture.Coins);
        _f.Seconds(SimulatedAdSettings.RewardedSeconds + 1.5f);

        Assert.Equal(before + 1000, ShellScreensFixture.Coins);
        Assert.Equal(1, GD.NowVipPoint);
        // The counter is back at zero, so this video can't double the next bonus too.
        Assert.Equal(0, PlayerDataBase<PlayerGOD>.r.WatchVideoTimes);
        Assert.False(ShellScreensFixture.Active(shop, Part));
        // The next video is on its way.
        _f.Seconds(SimulatedAdSettings.LoadSeconds + 0.2f);
        Assert.True(AdsSuperManager.Instance.VideoAdIsLoadOk());
    }

    [Fact]
    public void No_video_offer_during_a_bingo_game_or_without_a_loaded_video()
    {
        LastCollectedSecondsAgo(7200);
        var shop = _f.Open(UITypeDefine.GameChipChargeUI);
        Assert.False(ShellScreensFixture.Active(shop, Part + "/WatchAd"));
        Assert.True(ShellScreensFixture.Active(shop, Part + "/CollectBouns"));
        UIManager.Instance.Close(UITypeDefine.GameChipChargeUI);

        StartAds();
        // A video is loaded by now, leaving the flag as the reason for the offer to stay hidden.
        PJSwapValue.Bingo90IsInGame = true;
        shop = _f.Open(UITypeDefine.GameChipChargeUI);
        Assert.False(ShellScreensFixture.Active(shop, Part + "/WatchAd"));
        _f.Seconds(2);
        Assert.False(ShellScreensFixture.Active(shop, Part + "/WatchAd"));
    }

    [Theory]
    [InlineData(5, null, 5000L, 200)]
    [InlineData(0, 0.1f, 3300000L, 10000)]
    [InlineData(3, 0.25f, 60000L, 1000)]
    public void A_pack_credits_its_coins_with_the_vip_share_its_points_and_the_ad_free_flag(int pack, float? buyMore, long coins, int points)
    {
        if (buyMore is { } m) _f.Vip(0, buy: m);
        // Row 1's need is out of reach, so the points bought here shouldn't lift the player off
        // row 0 and its share.
        _f.Vip(1, need: int.MaxValue);
        long before = ShellScreensFixture.Coins;
        int? finished = null;
        GameChipsChargeUICtrl.Show(c => finished = c);
        var shop = UIManager.Instance.GetItem(UITypeDefine.GameChipChargeUI)!.uiObj!;
        _f.Step();
        Assert.True(ShellScreensFixture.Active(shop, "Content/Backgound/RemoveAdTip"));
        // No collection time is set, so the bonus isn't ready and the remove-ad note shows instead
        // of its part.
        Assert.False(ShellScreensFixture.Active(shop, Part));

        // Packs count from 0 in code but their cards from 1, so pack 5 is card Pack6.
        string card = "Content/Backgound/ChargePart/BuyButtons/Pack" + (pack + 1);
        Assert.Equal(shop.GetComponent<GameChipsChargeUICtrl>()!.PriceLabel(pack), ShellScreensFixture.Text(shop, card + "/PriceTag/Price"));
        Assert.True(_f.Click(card));

        // The share comes on top of the pack's own coins: 3,300,000 is 3,000,000 plus a tenth.
        Assert.Equal(before + coins, ShellScreensFixture.Coins);
        Assert.Equal(points, GD.NowVipPoint);
        Assert.True(GD.IsBuyRemoveAd);
        Assert.Equal((int)coins, finished);
        var rrc = PlayerDataBase<Bingo90RRC>.r;
        Assert.Equal(coins, rrc.ChargeCount);
        Assert.InRange(rrc.ChargeNeedTime, 2, 4);
        Assert.False(ShellScreensFixture.Active(shop, "Content/Backgound/RemoveAdTip"));
    }

    [Fact]
    public void Pack_labels_and_the_close_button()
    {
        var shop = _f.Open<GameChipsChargeUICtrl>(UITypeDefine.GameChipChargeUI);
        Assert.Equal(["$199.99", "$99.99", "$49.99", "$19.99", "$9.99", "$2.99"], Enumerable.Range(0, 6).Select(shop.PriceLabel));
        // Indexes run from 0 to 5, dearest first; one past the end yields 0 coins instead of an
        // exception.
        Assert.Equal(0, GameChipsChargeUICtrl.PackCoins(6));
        Assert.True(_f.Click("Content/Backgound/ChargePart/CloseButton"));
        Assert.False(shop.Transform.GetUIIsOpen());
        _f.Seconds(0.6f);
        Assert.True(shop.IsDestroyed);
        Assert.DoesNotContain(UITypeDefine.GameChipChargeUI, UIManager.Instance.OpenUIList);

        // An ad-free player never sees the remove-ad note.
        PlayerDataBase<PlayerGD>.w.IsBuyRemoveAd = true;
        var again = _f.Open(UITypeDefine.GameChipChargeUI);
        Assert.False(ShellScreensFixture.Active(again, "Content/Backgound/RemoveAdTip"));
    }
}
