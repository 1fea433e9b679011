/*
 * Drives the VIP panel and the level-up screen through a ShellScreensFixture, which steps frames,
 * moves time on and clicks by path. xUnit builds a new instance of the class for each test case,
 * so every case starts with its own fixture and disposes it afterwards. The level-up tests follow
 * one order: PayReward puts the coins into the balance, ShowPlayerLevelUpUI opens the screen, a
 * collect lets the shown figure catch up, and the callback runs once the screen has closed. They
 * therefore compare two numbers throughout, the real balance (Coins) and the figure the bars show
 * (PDM.ShownCoins).
 */
namespace BingoHall.Game.Tests.ShellScreens;

public sealed class VipAndLevelUpTests : IDisposable
{
    private readonly ShellScreensFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Assertions read the player through r, while the tests change it through w.
    /// </summary>
    private static PlayerGD GD => PlayerDataBase<PlayerGD>.r;

    [Fact]
    public void Below_the_top_the_panel_shows_both_levels_and_the_points_toward_the_next()
    {
        _f.Vip(0, "Member");
        _f.Vip(1, "Bronze", need: 100);
        // The level is left where the fixture starts it, at the row named Member, so 50 points are
        // measured against the 100 that level 1 needs: slider 0.5, text 50/100.
        PlayerDataBase<PlayerGD>.w.NowVipPoint = 50;
        var panel = _f.Open(UITypeDefine.GameVipUI);

        Assert.True(ShellScreensFixture.Active(panel, "Content/NoTopObj"));
        Assert.False(ShellScreensFixture.Active(panel, "Content/TopLevel"));
        Assert.Equal(0.5f, panel.Find("Content/NoTopObj/LevelProgress")!.GetComponent<Slider>()!.Value, 3);
        Assert.Equal("50/100", ShellScreensFixture.Text(panel, "Content/NoTopObj/LevelProgress/ProgressText"));
        Assert.Equal("Member", ShellScreensFixture.Text(panel, "Content/NoTopObj/NowLevel/NowLevelName"));
        Assert.Equal("Bronze", ShellScreensFixture.Text(panel, "Content/NoTopObj/NextLevel/NextLevelName"));
        Assert.Equal("1", ShellScreensFixture.Text(panel, "Content/NoTopObj/NextLevel/NextLevelIcon/Level"));

        Assert.True(_f.Click("Content/Close"));
        // The click only starts the close. The panel object is gone some time later, here within
        // 0.6 seconds.
        _f.Seconds(0.6f);
        Assert.True(panel.IsDestroyed);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(12)]
    public void At_the_top_only_the_top_group_shows(int level)
    {
        // The row is added for the very level under test, so its name can be found both at 8, the
        // last level of the shipped table, and at 12, past its end.
        _f.Vip(level, "Diamond Club");
        PlayerDataBase<PlayerGD>.w.VipLevel = level;
        var panel = _f.Open(UITypeDefine.GameVipUI);
        Assert.True(ShellScreensFixture.Active(panel, "Content/TopLevel"));
        Assert.False(ShellScreensFixture.Active(panel, "Content/NoTopObj"));
        Assert.Equal("Diamond Club", ShellScreensFixture.Text(panel, "Content/TopLevel/TopLevelName"));
    }

    [Fact]
    public void Without_vip_rows_the_panel_opens_with_plain_names_and_no_target()
    {
        // With no rows added, the names are built from the level number (3 gives VIP 3 and VIP 4),
        // the text holds the bare points without a target, and the slider stays at 0 because there
        // is no need to divide by.
        PlayerDataBase<PlayerGD>.w.VipLevel = 3;
        PlayerDataBase<PlayerGD>.w.NowVipPoint = 70;
        var panel = _f.Open(UITypeDefine.GameVipUI);
        Assert.Equal("VIP 3", ShellScreensFixture.Text(panel, "Content/NoTopObj/NowLevel/NowLevelName"));
        Assert.Equal("VIP 4", ShellScreensFixture.Text(panel, "Content/NoTopObj/NextLevel/NextLevelName"));
        Assert.Equal("70", ShellScreensFixture.Text(panel, "Content/NoTopObj/LevelProgress/ProgressText"));
        Assert.Equal(0f, panel.Find("Content/NoTopObj/LevelProgress")!.GetComponent<Slider>()!.Value);
    }

    [Fact]
    public void Level_up_shows_the_reward_paid_with_the_level_counts_its_coins_in_at_collect_once_and_runs_the_callback_after_the_close()
    {
        // The needs are set so that the reward crosses exactly one level: level 5 brings 50 VIP
        // points, past the 30 of level 1 and far below the 1000 of level 2.
        _f.Vip(1, need: 30);
        _f.Vip(2, need: 1000);
        long before = ShellScreensFixture.Coins;
        int closed = 0;
        // As the openers do in the frame the level rises: the reward is paid then, its coins left out of the bars' figure.
        PlayerLeveUpUICtrl.PayReward(500, 5);
        // Paying raises the balance at once, but the shown figure must stay at the old amount
        // until the collect.
        Assert.Equal((before + 500, before), (ShellScreensFixture.Coins, PDM.ShownCoins));
        Assert.Equal((50, 1), (GD.NowVipPoint, GD.VipLevel));
        PlayerLeveUpUICtrl.ShowPlayerLevelUpUI(500, 5, () => closed++);
        var screen = PlayerLeveUpUICtrl.I!;
        Assert.NotNull(screen);
        _f.Step();
        // The content fades in: almost transparent after one frame, fully opaque a second later.
        Assert.InRange(screen.contentCanvas!.Alpha, 0f, 0.1f);
        _f.Seconds(1f);
        Assert.Equal(1f, screen.contentCanvas.Alpha, 3);
        Assert.Equal("5", ShellScreensFixture.Text(screen.GameObject, "Content/PlayerLevel"));
        Assert.Equal("500", ShellScreensFixture.Text(screen.GameObject, "Content/RewardCount"));
        Assert.Equal("50  Points", ShellScreensFixture.Text(screen.GameObject, "Content/VipRewardCount"));
        Assert.Contains("Sound/Bingo90/" + SoundType.level_up, _f.Sounds);
        Assert.Equal(before, PDM.ShownCoins);

        // Three collects follow one another here: a tap, a second tap and a direct call. The first
        // moves the shown figure up by 500; the other two must change neither coins nor points.
        // The second tap's result is not asserted, since only its lack of effect matters.
        Assert.True(_f.Click("Content/OkButton"));
        _f.Click("Content/OkButton");
        screen.DoCollect(); // the summary's automatic collect arriving late
        Assert.Equal((before + 500, before + 500), (ShellScreensFixture.Coins, PDM.ShownCoins));
        Assert.Equal((50, 1), (GD.NowVipPoint, GD.VipLevel));
        Assert.Equal(0, closed);
        // The callback belongs to the end of the close, not to the collect, so the count is still
        // 0 before this wait and 1 after it.
        _f.Seconds(0.55f);
        Assert.Equal(1, closed);
        Assert.Null(PlayerLeveUpUICtrl.I);
        Assert.Equal((before + 500, before + 500), (ShellScreensFixture.Coins, PDM.ShownCoins));
        Assert.Equal(50, GD.NowVipPoint);
    }

    [Fact]
    public void Whoever_opens_it_the_screen_collects_by_itself_five_seconds_after_it_opens_and_the_level_only_form_shows_level_minus_one_hundreds()
    {
        long before = ShellScreensFixture.Coins;
        int closed = 0;
        PlayerLeveUpUICtrl.PayReward(300, 4);
        // Opened as keno opens it, with no timer of the caller's: its auto-play waits on the callback.
        PlayerLeveUpUICtrl.ShowPlayerLevelUpUI(4, () => closed++);
        _f.Step();
        // This overload is given the level alone and works the coins out from it: (4 - 1) * 100 =
        // 300.
        Assert.Equal("300", ShellScreensFixture.Text(PlayerLeveUpUICtrl.I!.GameObject, "Content/RewardCount"));
        // The two waits straddle the five-second mark: at about 4.9 seconds nothing is collected
        // yet, at about 5.1 the shown figure has caught up.
        _f.Seconds(4.9f);
        Assert.Equal((before + 300, before), (ShellScreensFixture.Coins, PDM.ShownCoins));
        _f.Seconds(0.2f);
        Assert.Equal((before + 300, before + 300), (ShellScreensFixture.Coins, PDM.ShownCoins));
        // VIP points follow the level, not the coins: level 4 brings 40 although 300 coins were
        // paid.
        Assert.Equal(40, GD.NowVipPoint);
        _f.Seconds(0.6f);
        Assert.Equal(1, closed);
    }

    [Theory]
    // How the screen ends, and whether a level was gained (paid) before it opened: the developer scene opens it for none.
    [InlineData("tap", true)]
    [InlineData("auto", true)]
    [InlineData("caller", true)]
    [InlineData("closed", true)]
    [InlineData("all closed", true)]
    [InlineData("tap", false)]
    [InlineData("closed", false)]
    public void However_the_screen_ends_the_reward_is_paid_once_and_the_bars_figure_reaches_the_balance(string end, bool gained)
    {
        long before = ShellScreensFixture.Coins;
        int closed = 0;
        // Showing the screen pays nothing by itself. Without this call the 700 is only a text on
        // the screen, and neither the balance nor the points may move.
        if (gained) PlayerLeveUpUICtrl.PayReward(700, 7);
        PlayerLeveUpUICtrl.ShowPlayerLevelUpUI(700, 7, () => closed++);
        _f.Seconds(1f);
        var screen = PlayerLeveUpUICtrl.I!;
        switch (end)
        {
            case "tap": Assert.True(_f.Click("Content/OkButton")); break;
            case "auto": _f.Seconds(PlayerLeveUpUICtrl.AutoCollectTime); break;
            case "caller": screen.DoCollect(); break;
            // The two closing cases never press the collect button, so the close itself has to
            // bring the shown figure up and run the callback.
            case "closed": UIManager.Instance.Close(UITypeDefine.PlayerLevelUpUI); break;
            case "all closed": UIManager.Instance.CloseAll(); break;
        }
        // Waiting past the automatic collect time, even for screens already ended, would expose a
        // leftover timer that collects or calls back a second time.
        _f.Seconds(PlayerLeveUpUICtrl.AutoCollectTime + 1f);
        Assert.Null(PlayerLeveUpUICtrl.I);
        Assert.Equal(1, closed);
        long paid = gained ? 700 : 0;
        Assert.Equal((before + paid, before + paid), (ShellScreensFixture.Coins, PDM.ShownCoins));
        Assert.Equal(gained ? 70 : 0, GD.NowVipPoint);
        // This value is static and outlives the screen, so it must be back at 0 however the screen
        // ended.
        Assert.Equal(0, PlayerLeveUpUICtrl.CoinsToShow);
    }

    [Fact]
    public void With_a_top_bar_the_bar_counts_the_paid_coins_in_as_they_fly_through_the_tip_layer_to_its_coin_icon()
    {
        // The bar is placed straight under the UI root, and one step is run before TopBarCtrl.I is
        // expected to be set.
        var bar = Assets.Instantiate(TopBarCtrl.TemplatePath, UIManager.UIRoot!.GameObject)!;
        _f.Step();
        Assert.NotNull(TopBarCtrl.I);
        var figure = bar.Find("Coin/CoinCount")!.GetComponent<Label>()!;
        long before = ShellScreensFixture.Coins;
        string shown = figure.Text;
        PlayerLeveUpUICtrl.PayReward(200, 2);
        // A null callback is accepted; the screen then closes without telling anyone.
        PlayerLeveUpUICtrl.ShowPlayerLevelUpUI(200, 2, null);
        _f.Seconds(0.5f);
        Assert.Equal(shown, figure.Text);
        Assert.True(_f.Click("Content/OkButton"));
        _f.Seconds(0.2f);
        // The flying coins are children of TempObj and exist only during the flight, so they are
        // looked for shortly after the click.
        var temp = TipUIManagerCtrl.Instance!.GameObject.Find("TempObj")!;
        Assert.True(temp.Transform.ChildCount > 0);
        // Three seconds cover the whole flight. The bar has to be alive still, or its label would
        // prove nothing about the final count.
        _f.Seconds(3f);
        Assert.False(bar.IsDestroyed);
        Assert.Equal((before + 200).ToMoneyStr(), figure.Text);
    }
}
