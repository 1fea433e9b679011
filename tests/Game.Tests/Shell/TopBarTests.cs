/*
 * Checks the top bar's money, power, VIP and level displays and its buttons against the player
 * record. Most tests change the record through PDM, which announces the change on the message bus;
 * a later frame delivers it, the label counts for half a second, and the signed difference then
 * floats on the tip layer. That is why the tests step frames or seconds between a change and its
 * check. Money starts at 20,000 coins and 5,000 diamonds unless a test writes the record before
 * making the bar.
 */
namespace BingoHall.Game.Tests.Shell;

public class TopBarTests
{
    /// <summary>
    /// The path is relative to the given bar, so two bars in one scene can be read separately.
    /// </summary>
    static Label Text(TopBarCtrl bar, string path) => bar.GameObject.Find(path)!.GetComponent<Label>()!;

    /// <summary>The texts floating in the tip layer right now.</summary>
    static List<string> FloatingTexts() =>
        TipUIManagerCtrl.Instance!.GameObject.Children
            .Where(c => c.Name == "FlyIconText(Clone)" && !c.IsDestroyed && c.ActiveSelf)
            .Select(c => c.Find("Value")!.GetComponent<Label>()!.Text).ToList();

    [Theory]
    [InlineData(1000, "21,000", "+1,000")]
    [InlineData(-500, "19,500", "-500")]
    public void A_coin_change_counts_from_the_old_value_in_half_a_second_then_floats_the_signed_difference(long change, string end, string tip)
    {
        using var f = new ShellFixture();
        var bar = f.NewTopBar();
        var coins = Text(bar, "Coin/CoinCount");
        Assert.Equal("20,000", coins.Text);

        PDM.ChangeCoin(change, true);
        f.Step(2); // the message is delivered and the count starts
        f.Seconds(0.25f);
        // The label carries thousands separators, which must go before parsing. Halfway through,
        // the figure may be neither the old nor the new value, which proves it counts rather than
        // jumps.
        long mid = long.Parse(coins.Text.Replace(",", ""));
        Assert.True(mid != 20_000 && mid != 20_000 + change, $"mid-count {coins.Text}");
        Assert.Empty(FloatingTexts());

        // This brings the total past 0.6 s, just beyond the half-second count, so the float has
        // only now appeared.
        f.Seconds(0.35f);
        Assert.Equal(end, coins.Text);
        Assert.Equal([tip], FloatingTexts());

        // A float rises for 1.5 s, so after 1.7 s it must be hidden again.
        f.Seconds(1.7f);
        Assert.Empty(FloatingTexts());
    }

    [Fact]
    public void A_credit_while_coins_are_held_for_a_later_count_up_floats_only_its_own_amount()
    {
        using var f = new ShellFixture();
        var bar = f.NewTopBar();
        var coins = Text(bar, "Coin/CoinCount");
        // These 300 coins are left out of the figure until ShowCoinsCredited releases them. The
        // label goes 20,000, then 20,200 with the separate credit, then 20,500 with the release.
        PDM.CreditShownLater(300);
        f.Seconds(0.7f);
        Assert.Equal("20,000", coins.Text);

        PDM.ChangeCoin(200, true);
        f.Seconds(0.7f);
        Assert.Equal("20,200", coins.Text);
        Assert.Equal(["+200"], FloatingTexts());

        // The wait lets the "+200" float disappear, so the next check sees only "+300".
        f.Seconds(2f);
        PDM.ShowCoinsCredited(300);
        f.Seconds(0.7f);
        Assert.Equal("20,500", coins.Text);
        Assert.Equal(["+300"], FloatingTexts());
        Assert.Equal(20_500, PlayerDataBase<PlayerGD>.r.CoinCount);
    }

    /// <summary>
    /// A count starts from the old value its message carries but ends on the figure current at
    /// delivery. In the last row the messages carry 20,000 and 20,200 while the figure is already
    /// 20,500, hence "+500" and "+300". Coins newly held back do not count, so "hold 50" changes
    /// neither the end nor the float.
    /// </summary>
    [Theory]
    // With 300 coins held back for a notice: a change announced, then, before the bus delivers it, another change;
    // the figure it ends on and the differences floated.
    [InlineData("show 300", "hold 50", "20,300", new[] { "+300" })]
    [InlineData("credit 200", "hold 50", "20,200", new[] { "+200" })]
    [InlineData("credit 200", "show 300", "20,500", new[] { "+500", "+300" })]
    public void Coins_held_back_or_shown_while_a_change_is_on_its_way_never_turn_the_figure_away_from_the_balance(
        string first, string between, string end, string[] tips)
    {
        using var f = new ShellFixture();
        var bar = f.NewTopBar();
        var coins = Text(bar, "Coin/CoinCount");
        PDM.CreditShownLater(300);
        f.Seconds(0.7f);
        // Splits a row's text into a verb and an amount; any verb other than "show" or "hold" is
        // an ordinary credit.
        void Do(string change)
        {
            var (what, amount) = (change.Split(' ')[0], long.Parse(change.Split(' ')[1]));
            if (what == "show") PDM.ShowCoinsCredited(amount);
            else if (what == "hold") PDM.CreditShownLater(amount);
            else PDM.ChangeCoin(amount, true);
        }
        Do(first);
        // No frame runs between the two changes, so the second takes effect before the first one's
        // message is delivered.
        Do(between);
        // Starting the list with the figure already on show means the very first frame is also
        // checked for a drop.
        var seen = new List<long> { 20_000 };
        for (int i = 0; i < 30; i++)
        {
            f.Step();
            seen.Add(long.Parse(coins.Text.Replace(",", "")));
        }
        Assert.Equal(end, coins.Text);
        // The label must match the balance without the coins still held back, not the full
        // balance.
        Assert.Equal(PDM.ShownCoins.ToMoneyStr(), coins.Text);
        // Only ever toward the balance: never below a figure already shown.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.Second >= p.First, $"the figure went from {p.First} to {p.Second}"));
        Assert.Equal(tips, FloatingTexts());
    }

    [Fact]
    public void Two_changes_in_one_frame_count_in_turn_each_from_its_own_old_value()
    {
        using var f = new ShellFixture();
        // Written before the bar is made, so the bar opens at 1,000 and no change is announced.
        PlayerDataBase<PlayerGD>.w.CoinCount = 1000;
        var bar = f.NewTopBar();
        PDM.ChangeCoin(100, true);
        PDM.ChangeCoin(200, true);
        f.Seconds(0.7f);
        Assert.Equal("1,300", Text(bar, "Coin/CoinCount").Text);
        // The messages carry 1,000 and 1,100, and both counts end at 1,300, so the differences are
        // 300 and 200, not 100 and 200.
        Assert.Equal(["+300", "+200"], FloatingTexts());
    }

    [Fact]
    public void Only_the_newest_top_bar_counts_money_while_every_one_refreshes_its_VIP_badge()
    {
        using var f = new ShellFixture();
        var older = f.NewTopBar("Covered");
        var newer = f.NewTopBar("OnTop");
        Assert.Same(newer, TopBarCtrl.I);

        PDM.ChangeCoin(500, true);
        PDM.ChangeDiamon(-50, true);
        f.Seconds(0.8f);
        Assert.Equal("20,500", Text(newer, "Coin/CoinCount").Text);
        Assert.Equal("4,950", Text(newer, "Diamon/DiamonCount").Text);
        // The covered bar keeps its opening figures, since money messages are acted on only by the
        // bar that TopBarCtrl.I returns.
        Assert.Equal("20,000", Text(older, "Coin/CoinCount").Text);
        Assert.Equal("5,000", Text(older, "Diamon/DiamonCount").Text);

        // The fixture's rows put level 2 at 200 points, so 150 stops at level 1.
        PDM.AddVipPoint(150); // passes levels 1 (100 points)
        f.Step(3);
        foreach (var bar in new[] { older, newer })
        {
            Assert.Equal("VIP 1", Text(bar, "VipLevel/VipText").Text);
            // Same compares references, so the icon loader has to return one shared sprite per
            // level.
            Assert.Same(BCF.LoadGameVipIcon(1), bar.GameObject.Find("VipLevel")!.GetComponent<Image>()!.Sprite);
        }
    }

    [Fact]
    public void A_power_change_counts_the_power_total_and_floats_it()
    {
        using var f = new ShellFixture();
        var bar = f.NewTopBar();
        var gd = PlayerDataBase<PlayerGD>.r;
        // Read from the record, so the expected total follows whatever the fixture starts with.
        int before = gd.GetPowerCount();
        Assert.Equal(before.ToString(), Text(bar, "Power/PowerCount").Text);
        PlayerDataBase<PlayerGD>.w.ChangePowerCount(true, ToolsItem.Get(ItemType.XpTool, 1000));
        f.Seconds(0.8f);
        Assert.Equal((before + 1000).ToMoneyStr(), Text(bar, "Power/PowerCount").Text);
    }

    [Fact]
    public void A_payload_of_the_wrong_kind_is_logged_and_leaves_the_figure()
    {
        using var f = new ShellFixture();
        var bar = f.NewTopBar();
        // A boxed int cannot be unboxed as a long, so the handler throws. The error must end up in
        // the log, without stopping the frames or altering the label.
        MessageManger.SendMessage(ProjectMessage.CoinCountChange, 5); // an int, not a long
        f.Seconds(0.8f);
        Assert.Equal("20,000", Text(bar, "Coin/CoinCount").Text);
        Assert.Contains(f.Data.Logs, l => l.text.Contains("InvalidCast"));
    }

    [Fact]
    public void Destroying_the_newest_bar_falls_back_to_the_older_one_and_then_to_none()
    {
        using var f = new ShellFixture();
        var older = f.NewTopBar("A");
        var newer = f.NewTopBar("B");
        // Destroying the parent screen takes the bar with it; the frame after it lets the removal
        // take effect before the current bar is read.
        GameObject.Destroy(newer.GameObject.Parent);
        f.Step();
        Assert.Same(older, TopBarCtrl.I);
        // The older bar must count again once it is the current one, not merely be returned by
        // TopBarCtrl.I.
        PDM.ChangeCoin(1, true);
        f.Seconds(0.8f);
        Assert.Equal("20,001", Text(older, "Coin/CoinCount").Text);
        GameObject.Destroy(older.GameObject);
        f.Step();
        Assert.Null(TopBarCtrl.I);
    }

    [Fact]
    public void The_home_button_runs_the_screens_callbacks_in_order_and_the_type_picks_the_corner_button()
    {
        using var f = new ShellFixture();
        var bar = f.NewTopBar();
        var home = bar.GameObject.Find("HomeButton")!;
        var set = bar.GameObject.Find("SetButton")!;
        bar.InitShowType(TopBarType.BackType);
        Assert.True(home.ActiveSelf);
        Assert.False(set.ActiveSelf);

        f.Host.Layout();
        Assert.True(f.Host.Click(home.Path)); // nothing set: nothing happens
        var calls = new List<int>();
        // Handlers are added with +=, so a screen can add its own without replacing earlier ones,
        // and they run in the order added.
        bar.onClickBack += () => calls.Add(1);
        bar.onClickBack += () => calls.Add(2);
        f.Host.Click(home.Path);
        Assert.Equal([1, 2], calls);

        // This type shows neither corner button, whereas BackType shows only the home button.
        bar.InitShowType(TopBarType.Node);
        Assert.False(home.ActiveSelf);
        Assert.False(set.ActiveSelf);
        bar.InitShowType(TopBarType.SetType);
        Assert.True(set.ActiveSelf);
    }

    [Fact]
    public void The_money_and_settings_buttons_open_their_screens()
    {
        using var f = new ShellFixture();
        var bar = f.NewTopBar();
        f.Host.Layout();
        // Paired by index with the paths below; coins and diamonds lead to the same charge screen.
        var expected = new[] { UITypeDefine.GameChipChargeUI, UITypeDefine.GameChipChargeUI, UITypeDefine.GameSetUI, UITypeDefine.GameVipUI };
        var paths = new[] { "Coin", "Diamon", "SetButton", "VipLevel" };
        for (int i = 0; i < paths.Length; i++)
        {
            Assert.True(f.Host.Click(bar.GameObject.Find(paths[i])!.Path), paths[i]);
            f.Step(2);
            Assert.Equal([expected[i]], UIManager.Instance.OpenUIList);
            // Closed before the next tap, so that each check finds exactly one open screen.
            UIManager.Instance.Close(expected[i]);
        }
    }

    /// <summary>
    /// The bar is steps divided by steps needed: 1 of 5 at level 2 gives 0.2, 10 of 10 at level 3
    /// gives 1, and 6 of 15 at level 300 gives 0.4.
    /// </summary>
    [Theory]
    // Level, steps, the bar the level rule gives (3, 5, 10 steps for levels 1 to 3, then 15 at every level).
    [InlineData(2, 1, 0.2f)]
    [InlineData(3, 10, 1f)]
    [InlineData(300, 6, 0.4f)]
    public void The_level_text_slider_and_portrait_show_the_player_record_by_the_level_rule(int level, int steps, float bar01)
    {
        using var f = new ShellFixture();
        new GameBuilder().Tables();
        var gd = PlayerDataBase<PlayerGD>.w;
        // The record is filled before the bar is made, because the bar is checked without any
        // change message being sent.
        gd.PlayerLevel = level;
        gd.NowXpCount = steps;
        PlayerDataBase<PlayerData>.w.HeadPic = "07";
        var bar = f.NewTopBar();
        Assert.Equal(level.ToString(), Text(bar, "LevelSlider/PlayerLevel").Text);
        Assert.Equal("Lv." + level, Text(bar, "PlayerHeadPic/PlayerLevel").Text);
        // The bar shows the Bingo 90 level rule on every screen: full when its level-up is due.
        Assert.Equal(bar01, bar.levelSlider!.Value, 4);
        Assert.Equal(PlayerLevelRule.NowProgress, bar.levelSlider.Value, 4);
        // A level-up is due exactly when the steps reach the need. Only the level 3 row does,
        // giving 4; the others get their own level back.
        Assert.Equal(steps >= PlayerLevelRule.NeedSteps(level), PlayerLevelRule.TryLevelUp(out int next));
        Assert.Equal(bar01 >= 1 ? level + 1 : level, next);
        // The record holds "07" while the picture is loaded as "7", so the leading zero must not
        // matter.
        Assert.Same(BCF.LoadLocalHeadPic("7"), bar.GameObject.Find("PlayerHeadPic/HeadPicButton/HeadPic")!.GetComponent<Image>()!.Sprite);
    }
}
