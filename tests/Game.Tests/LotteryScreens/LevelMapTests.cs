/*
 * Checks the level map: its pages and prices, the choice between play screen and chips shop on a
 * tap, and the way back. Each test gets its own LotteryScreen, which sets up the account, tables
 * and UI, and then advances the host's clock so that screens can change before it asks which are
 * open.
 */
namespace BingoHall.Game.Tests.LotteryScreens;

public sealed class LevelMapTests : IDisposable
{
    readonly LotteryScreen _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void Every_level_gets_a_button_with_its_price_six_to_a_page()
    {
        var list = _s.OpenMap();
        int rows = list.configs.Count;
        Assert.Equal(12, rows);
        Assert.Equal(new[] { 6, 6 }, list.pages.Select(p => p.ChildCount));
        Assert.False(list._levelItem!.GameObject.ActiveSelf);
        // Pages hold six levels, so the first button of the second page is level 7.
        var first = list.pages[1].GetChild(0);
        Assert.Equal(7, first.GetData<int>(list, LotteryLevelSelectUICtrl.LevelKey));
        Assert.Equal(LotteryScreen.Row(7).BetCount.ToString(System.Globalization.CultureInfo.InvariantCulture),
            first.Find("Jackpot/JackpotText")!.GameObject.GetComponent<Label>()!.Text);
        Assert.NotNull(first.Find("Background")!.GameObject.GetComponent<Image>()!.Sprite);
    }

    /// <summary>
    /// The limit is inclusive: exactly one bet opens the level, one diamond less opens the shop and
    /// leaves the map open.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void A_level_opens_with_the_diamonds_for_one_card_else_the_chips_shop(int spare, bool opens)
    {
        _s.OpenMap();
        PlayerDataBase<PlayerGD>.w.DiamonCount = LotteryScreen.Row(2).BetCount + spare;
        _s.TapLevel(2);
        _s.Seconds(0.7f);
        Assert.Equal(opens, _s.IsOpen(UITypeDefine.LotteryGameMainUI));
        Assert.Equal(!opens, _s.IsOpen(UITypeDefine.GameChipChargeUI));
        Assert.Equal(!opens, _s.IsOpen(UITypeDefine.LotteryLevelMapUI));
        if (opens)
        {
            // The map hands the chosen level to the play screen through these static values.
            Assert.Equal(2, PJSwapValue.LotteryPlayLevel);
            Assert.Same(LotteryScreen.Row(2), PJSwapValue.LotteryLevelConfig);
        }
    }

    [Fact]
    public void Back_from_the_play_screen_rebuilds_the_map_and_back_from_the_map_opens_the_lobby()
    {
        _s.OpenLevel(1);
        TopBarCtrl.I!.onClickBack!.Invoke();
        _s.Seconds(0.7f);
        Assert.True(_s.IsOpen(UITypeDefine.LotteryLevelMapUI));
        Assert.False(_s.IsOpen(UITypeDefine.LotteryGameMainUI));
        var list = _s.Screen(UITypeDefine.LotteryLevelMapUI)!.GetComponentInChildren<LotteryLevelSelectUICtrl>()!;
        Assert.Equal(2, list.pages.Count);

        // The same top bar callback now leads to the lobby, because the screen on show decides
        // what back does.
        TopBarCtrl.I!.onClickBack!.Invoke();
        _s.Seconds(0.7f);
        Assert.True(_s.IsOpen(UITypeDefine.GameTypeSelectUI));
        Assert.False(_s.IsOpen(UITypeDefine.LotteryLevelMapUI));
    }
}
