/*
 * Opens the bet screen in a headless hall and checks which tickets may be added, when the round
 * starts and what it costs. A test puts a room in PJSwapValue, opens the screen, calls
 * OnSelectCard as a button would, advances simulated time and reads back labels, coins and open
 * screens. The room has to be set before the screen opens, because the choices, the maximum and
 * the price come from it. That state and the shell seams are static, so each test creates its
 * HomeHost first.
 */
namespace BingoHall.Game.Tests.Bingo90Home;

/// <summary>The bet screen: coin checks, the ticket maximum, the countdown, the charge, automatic purchase and the way back.</summary>
public class BetScreenTests
{
    /// <summary>
    /// The room is handed over through PJSwapValue instead of being looked up in the tables, so a
    /// test can pick easy numbers. The counts are the tickets each button adds and the price is per
    /// ticket: "[1,4,6]" at 100 gives a second button of +4 for 400.
    /// </summary>
    static Bingo90GameLevelConfig Custom(string counts, int max, int price) => new()
    {
        id = 99, Level = 1, LevelName = "Test", UnlockLevel = 1, CardCountList = counts, MaxCardCount = max, CardPrice = price,
    };

    /// <summary>
    /// Sets the room before opening, then lets two frames pass so that the controller can be
    /// fetched and its labels read.
    /// </summary>
    static Bingo90BetSelectUICtrl OpenBet(HomeHost h, Bingo90GameLevelConfig room)
    {
        PJSwapValue.Bingo90PlayLevelConfig = room;
        PJSwapValue.Bingo90PlayLevel = room.Level;
        HomeHost.UI.OpenUI(UITypeDefine.Bingo90BetSelectUI);
        h.Step(2);
        return HomeHost.Ctrl<Bingo90BetSelectUICtrl>(UITypeDefine.Bingo90BetSelectUI)!;
    }

    /// <summary>
    /// Reads the buttons in child order, which follows the room's count list, so results compare
    /// position by position.
    /// </summary>
    static bool[] Enabled(Bingo90BetSelectUICtrl bet)
    {
        var cs = bet.Transform.Find("Content/CardSelect")!;
        return Enumerable.Range(0, cs.ChildCount).Select(i => cs.GetChild(i).GameObject.GetComponent<Button>()!.Interactable).ToArray();
    }

    static string Text(Component c, string path) => c.Transform.Find(path)!.GameObject.GetComponent<Label>()!.Text;

    /// <summary>
    /// The coin check covers the whole selection, not just the added tickets: 6 + 4 tickets cost
    /// exactly 1000 and pass, while one more would need 1100 and leaves the count at 10.
    /// </summary>
    [Fact]
    public void AChoiceNeedsCoinsForTheNewTotal_OrOpensTheShop_AndTakesNoCoins()
    {
        using var h = new HomeHost();
        PlayerDataBase<PlayerGD>.w.CoinCount = 1000;
        var bet = OpenBet(h, Custom("[1,4,6]", 12, 100));
        Assert.Equal("+4", Text(bet, "Content/CardSelect/Card2/Number"));
        Assert.Equal("400", Text(bet, "Content/CardSelect/Card2/RewaradCount"));
        bet.OnSelectCard(6);
        bet.OnSelectCard(4);
        Assert.Equal(10, bet.selectCardCount);
        Assert.Empty(h.Shell);
        bet.OnSelectCard(1);
        Assert.Equal(new[] { "shop" }, h.Shell);
        Assert.Equal(10, bet.selectCardCount);
        Assert.Equal("10", Text(bet, "Content/CardForNext/CardForNextCount"));
        // Choosing takes nothing from the balance; the charge comes when the countdown ends.
        Assert.Equal(1000, HomeHost.Coins);
    }

    /// <summary>
    /// A prize is tickets times price times win rate. With no choice the maximum counts, so 6 x 100
    /// x 0.3 gives 180; at 5 tickets, 5 x 100 x 0.5 gives 250.
    /// </summary>
    [Fact]
    public void ButtonsThatWouldPassTheMaximum_AreDisabled_AndThePrizesFollowTheCount()
    {
        using var h = new HomeHost();
        var bet = OpenBet(h, Custom("[1,2,6]", 6, 100));
        // The rates change after the screen has opened, so UpdateUI must redraw the labels before
        // they are read.
        Bingo90Define.SetPanelWinRates(new[] { 0.3f, 0.5f, 0.75f });
        bet.UpdateUI();
        // No ticket: the prizes of the room's most tickets, and the caption says so.
        Assert.Equal("180", Text(bet, "Content/RewardLine/RewardLines/Line1/Count"));
        Assert.Equal("450", Text(bet, "Content/RewardLine/RewardLines/Line3/Count"));
        Assert.Equal("PRIZES FOR 6 TICKETS", Text(bet, "Content/RewardLine/Caption"));
        bet.OnSelectCard(1);
        Assert.Equal("PRIZES FOR 1 TICKET", Text(bet, "Content/RewardLine/Caption"));
        bet.OnSelectCard(2);
        bet.OnSelectCard(2);
        // At 5 of 6 tickets just the +1 button still fits.
        Assert.Equal(new[] { true, false, false }, Enabled(bet));
        Assert.Equal("250", Text(bet, "Content/RewardLine/RewardLines/Line2/Count"));
        bet.OnSelectCard(1);
        Assert.Equal(new[] { false, false, false }, Enabled(bet));
        // Calls the handler directly, past the disabled button, to show that it refuses the excess
        // itself.
        bet.OnSelectCard(2);
        Assert.Equal(6, bet.selectCardCount);
    }

    [Fact]
    public void TheCountdown_ArmsOnTheFirstTicket_ShowsFourToZero_AndStartsFiveToSixSecondsLater_WithOneCharge()
    {
        using var h = new HomeHost();
        // The play screen closes its round at once, so no prize can blur the coin checks.
        HomeHost.RegisterPlayScreen(r => r.Close());
        var bet = OpenBet(h, HomeHost.Room(1));
        var shown = new List<string>();
        var hands = new List<float>();
        string Timer() => Text(bet, "Content/Times/TimesCount");
        var hand = bet.Transform.Find("Content/Times/TimeClock/SecondNeedle")!;
        Assert.Equal("5 S", Timer());
        // Waiting without a ticket must not use up the countdown.
        h.Seconds(3.3f);
        Assert.Equal("5 S", Timer());
        Assert.Equal(5, bet.nowTime);

        bet.OnSelectCard(2);
        float chosen = Time.Seconds;
        float started = -1;
        // Records the label when it changes, with the hand's angle from the same frame. The first
        // change in coins marks the start, and the frame limit ends the loop if none comes.
        for (int i = 0; i < 300 && started < 0; i++)
        {
            h.Step();
            if (shown.Count == 0 || shown[^1] != Timer())
            {
                shown.Add(Timer());
                hands.Add(hand.LocalRotation);
            }
            if (shown.Count == 3 && bet.selectCardCount == 2) bet.OnSelectCard(1); // at 3 s left: no restart
            if (HomeHost.Coins != 20000) started = Time.Seconds;
        }
        Assert.Equal(new[] { "5 S", "4 S", "3 S", "2 S", "1 S", "0 S" }, shown);
        // The clock's hand turns with the countdown: a fifth of a turn clockwise (counter-clockwise angles falling) per second.
        Assert.Equal(new[] { 0f, 288f, 216f, 144f, 72f, 0f }, hands);
        Assert.InRange(started - chosen, 5f, 6.05f);
        // The ticket added during the countdown is charged too: 2 + 1 tickets at 100.
        Assert.Equal(20000 - 3 * 100, HomeHost.Coins);
        Assert.Equal(3, PJSwapValue.Bingo90PlaneCount);
        h.Seconds(2f);
        Assert.Equal(20000 - 3 * 100, HomeHost.Coins);
        Assert.False(HomeHost.IsOpen(UITypeDefine.Bingo90BetSelectUI));
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90GameMain));
        // The restart skips the final save, so an unchanged balance shows that the charge was
        // already stored.
        h.Restart();
        Assert.Equal(20000 - 3 * 100, HomeHost.Coins);
    }

    /// <summary>
    /// The automatic count is the smaller of the last count and the maximum, and its full price
    /// must be covered. Four tickets cost 400, so 399 coins switch the option off; 6 capped to 3
    /// costs exactly 300 and passes.
    /// </summary>
    [Theory]
    // Previous round's count, room maximum, coins, expected automatic choice (0: switched off).
    [InlineData(6, 6, 20000, 6)]
    [InlineData(6, 3, 20000, 3)]
    [InlineData(4, 9, 399, 0)]
    [InlineData(6, 3, 300, 3)]
    public void AutomaticPurchase_RepeatsTheLastCountCappedAtTheRoomMaximum_OrSwitchesItselfOff(int last, int max, long coins, int expected)
    {
        using var h = new HomeHost();
        PlayerDataBase<PlayerGOD>.w.IsAutoPurchase = true;
        PlayerDataBase<PlayerGD>.w.CoinCount = coins;
        PJSwapValue.Bingo90PlaneCount = last;
        var bet = OpenBet(h, Custom("[1,2,3]", max, 100));
        Assert.True(bet.transform().Find("Content/CardForNext/AutoMatic")!.GameObject.GetComponent<Toggle>()!.IsOn);
        // The automatic choice is not made on opening but within about the next second.
        Assert.Equal(0, bet.selectCardCount);
        h.Seconds(1.05f);
        Assert.Equal(expected, bet.selectCardCount);
        Assert.Equal(expected > 0, PlayerDataBase<PlayerGOD>.r.IsAutoPurchase);
        Assert.Equal(expected > 0, bet.transform().Find("Content/CardForNext/AutoMatic")!.GameObject.GetComponent<Toggle>()!.IsOn);
        if (expected == 0) return;
        h.Seconds(6f);
        Assert.Equal(coins - expected * 100, HomeHost.Coins);
    }

    /// <summary>
    /// The purchase switch survives the restart, and the new session starts with a count of 6. The
    /// room caps it to 4, which neither the +1 nor the +2 button adds in one press.
    /// </summary>
    [Fact]
    public void AfterARestart_TheAutomaticChoiceUsesTheRememberedSix_WithinTheRoomMaximum()
    {
        using var h = new HomeHost();
        PlayerDataBase<PlayerGOD>.w.IsAutoPurchase = true;
        h.Restart();
        Assert.Equal(6, PJSwapValue.Bingo90PlaneCount);
        var bet = OpenBet(h, Custom("[1,2]", 4, 100));
        h.Seconds(1.05f);
        Assert.Equal(4, bet.selectCardCount);
    }

    [Fact]
    public void LeavingDuringTheCountdown_ReturnsHomeWithoutAnAdvert_KeepsTheCoins_AndSwitchesAutomaticPurchaseOff()
    {
        using var h = new HomeHost();
        PlayerDataBase<PlayerGOD>.w.IsAutoPurchase = true;
        Bingo90BetSelectUICtrl.SetBackBtnShowAdsTag = 0;
        var bet = OpenBet(h, HomeHost.Room(1));
        bet.OnSelectCard(6);
        h.Seconds(2f);
        // The top bar is reached through a static instance, so this confirms that the back handler
        // called next belongs to the bet screen.
        Assert.Same(TopBarCtrl.I, bet.GetComponentInChildren<TopBarCtrl>(true));
        TopBarCtrl.I!.onClickBack!();
        h.Step(2);
        Assert.False(HomeHost.IsOpen(UITypeDefine.Bingo90BetSelectUI));
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90LevelMapUICtrl));
        Assert.False(PlayerDataBase<PlayerGOD>.r.IsAutoPurchase);
        // Two seconds had already run, so six more go past the moment when the charge would have
        // come.
        h.Seconds(6f);
        Assert.Equal(20000, HomeHost.Coins);
        Assert.False(HomeHost.IsOpen(UITypeDefine.Bingo90GameMain));
    }
}

/// <summary>
/// Lets a test write bet.transform() for the Transform property; both give the same object.
/// </summary>
static class ComponentExt
{
    public static RectTransform transform(this Component c) => c.Transform;
}

public class BetScreenCreditTests
{
    /// <summary>
    /// Coins are checked again when the countdown ends, so a choice accepted earlier can still be
    /// refused.
    /// </summary>
    [Fact]
    public void CoinsThatFallBelowThePriceDuringTheCountdown_StartNoRound_AndTheChoiceStartsOver()
    {
        using var h = new HomeHost();
        PJSwapValue.Bingo90PlayLevelConfig = HomeHost.Room(1);
        HomeHost.UI.OpenUI(UITypeDefine.Bingo90BetSelectUI);
        h.Step(2);
        var bet = HomeHost.Ctrl<Bingo90BetSelectUICtrl>(UITypeDefine.Bingo90BetSelectUI)!;
        bet.OnSelectCard(6);
        h.Seconds(2f);
        // Drops the balance below the 600 that the six chosen tickets cost.
        PlayerDataBase<PlayerGD>.w.CoinCount = 500;
        h.Seconds(5f);
        Assert.Equal(500, HomeHost.Coins);
        Assert.Equal(new[] { "shop" }, h.Shell);
        Assert.Equal(0, bet.selectCardCount);
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90BetSelectUI));
        Assert.False(HomeHost.IsOpen(UITypeDefine.Bingo90GameMain));
        // A new choice runs a full countdown again.
        bet.OnSelectCard(2);
        // The 200 for two tickets is still untouched here and is taken within the next second.
        h.Seconds(5.1f);
        Assert.Equal(500, HomeHost.Coins);
        h.Seconds(1f);
        Assert.Equal(300, HomeHost.Coins);
    }
}
