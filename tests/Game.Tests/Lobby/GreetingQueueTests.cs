/*
 * Tests which greeting dialogs GreetingDialogQueue finds due, in what order it shows them, and
 * what moves it from one to the next. Each test creates a LobbyFixture first, then sets up player
 * data, accepted terms or installed packages, and only then builds or runs the queue, because the
 * steps are chosen from that state. RunQueue starts the steps, f.Steps records those begun, and
 * q.Pending holds what is left. Restart stands for a later launch with the saved state kept, so a
 * second run shows what the first one settled.
 */
using BingoHall.Game.Tests.Data;
using static BingoHall.Game.Shell.GreetingDialogQueue;

namespace BingoHall.Game.Tests.Lobby;

public class GreetingQueueTests
{
    static readonly DateTime Day1 = DataFixture.Now;
    /// <summary>
    /// The class name is needed here: inside this namespace a bare Lobby would bind to the
    /// namespace BingoHall.Game.Tests.Lobby, while Home has no such clash.
    /// </summary>
    static readonly Rules LobbyRules = GreetingDialogQueue.Lobby;

    static void AcceptTerms() => StoredSettings.SetInt(GreetingSeams.AcceptPrivateKey, 1);

    /// <summary>
    /// The default level 3 and rate state 0 let the prompt become due, leaving only the age to
    /// decide. The install time is counted back from the clock at the moment of the call, so moving
    /// the clock later makes the install older.
    /// </summary>
    static void MakeRateDue(TimeSpan sinceInstall, int level = 3, int rateState = 0)
    {
        var gd = PlayerGD.w;
        gd.PlayerLevel = level;
        gd.GameRateSate = rateState;
        gd.InstallTime = Clock.Now - sinceInstall;
    }

    /// <summary>
    /// Builds the queue without running it, so no dialog opens and no reward is paid. The result is
    /// a copy of the pending step names in order.
    /// </summary>
    static List<string> Built(LobbyFixture f, Rules rules)
    {
        var owner = new GameObject("Greeter", UIManager.UIRoot!.GameObject).AddComponent<LobbyFixture.Marker>();
        var q = new GreetingDialogQueue(owner, rules);
        q.Build();
        return q.Pending.ToList();
    }

    [Fact]
    public void Home_first_launch_then_same_day_then_next_day()
    {
        using var f = new LobbyFixture();

        // First launch: the terms dialog, then the daily bonus once it is accepted.
        var q = f.RunQueue(Home);
        Assert.Equal([WelcomeStep], f.Steps);
        Assert.Single(f.WelcomeCallbacks);
        Assert.False(f.IsOpen(UITypeDefine.DailyBounsUI));
        AcceptTerms();
        // The queue waits on this callback; invoking it by hand plays the part of the player's
        // answer, and the daily step begins within the call.
        f.WelcomeCallbacks[0](true);
        Assert.Equal([WelcomeStep, DailyStep], f.Steps);
        Assert.True(f.IsOpen(UITypeDefine.DailyBounsUI));
        f.CollectDailyBonus();
        Assert.False(f.IsOpen(UITypeDefine.DailyBounsUI));
        Assert.Empty(q.Pending);

        // Later the same day: the welcome step goes on at once and nothing else is due.
        f.Restart(Day1.AddHours(3));
        // Cleared so that the next assertions see only the steps of this launch.
        f.Steps.Clear();
        f.WelcomeCallbacks.Clear();
        f.RunQueue(Home);
        Assert.Equal([WelcomeStep], f.Steps);
        Assert.Empty(f.WelcomeCallbacks);
        Assert.Empty(UIManager.Instance.OpenUIList);

        // The next day: the daily bonus again.
        f.Restart(Day1.AddDays(1));
        f.Steps.Clear();
        f.RunQueue(Home);
        Assert.Equal([WelcomeStep, DailyStep], f.Steps);
        Assert.True(f.IsOpen(UITypeDefine.DailyBounsUI));
    }

    [Theory]
    // LobbyRules: due after more than 2 hours, and the other dialogs follow it.
    [InlineData(false, 3, 0, 121, "rate,daily")]
    [InlineData(false, 3, 0, 120, "daily")]
    [InlineData(false, 2, 0, 600, "daily")]
    [InlineData(false, 3, 1, 600, "daily")]
    [InlineData(false, 3, 2, 600, "daily")]
    // Home: due after more than 48 hours, and then the only dialog of that opening.
    [InlineData(true, 3, 0, 48 * 60 + 1, "rate")]
    [InlineData(true, 3, 0, 48 * 60, "welcome,daily")]
    [InlineData(true, 5, 0, 121, "welcome,daily")]
    public void The_rate_prompt_is_queued_when_due(bool home, int level, int rateState, int minutesSinceInstall, string expected)
    {
        using var f = new LobbyFixture();
        MakeRateDue(TimeSpan.FromMinutes(minutesSinceInstall), level, rateState);
        // The expected text is compared as an ordered list, so a wrong order fails as well as a
        // missing step. The limits are exclusive: at 120 minutes the lobby gives only "daily", at
        // 121 "rate,daily".
        Assert.Equal(expected.Split(','), Built(f, home ? Home : LobbyRules));
    }

    [Fact]
    public void All_due_in_the_lobby_order_rate_then_install_notice_then_daily_bonus()
    {
        using var f = new LobbyFixture();
        MakeRateDue(TimeSpan.FromHours(3));
        f.Installed.Add(AppInstallManager.m_PackageNames[0]);
        f.Installed.Add(AppInstallManager.m_PackageNames[2]);
        // Rewards are checked against this starting balance; two installs at 1000 coins each must
        // add 2000.
        long coins = PlayerGD.r.CoinCount;

        var q = f.RunQueue(LobbyRules);
        Assert.Equal([RateStep], f.Steps);
        Assert.True(f.IsOpen(UITypeDefine.GameRateUI));
        // The install reward is not paid while its step still waits behind the rate prompt.
        Assert.Equal(coins, PlayerGD.r.CoinCount);

        // The notice shows as soon as the rate prompt starts to close.
        UIManager.Instance.DelayColse(UITypeDefine.GameRateUI, 0.5f);
        // No time is stepped after the delayed close, so the queue must move on within that call
        // and not when the 0.5 seconds run out.
        Assert.Equal([RateStep, InstallStep], f.Steps);
        Assert.Equal(coins + 2000, PlayerGD.r.CoinCount);
        Assert.True(LobbyFixture.Box.ActiveSelf);
        Assert.Equal("Notice", LobbyFixture.Box.Find("Content/Title")!.GetComponent<Label>()!.Text);
        Assert.Equal("You Get 2000 Coins for install Games!", LobbyFixture.Box.Find("Content/TipInfo")!.GetComponent<Label>()!.Text);
        Assert.False(f.IsOpen(UITypeDefine.DailyBounsUI));

        // The daily bonus opens when the notice's button is pressed; closing it ends the queue.
        f.TapBox();
        // Longer than the 0.5 second delay, so the rate prompt has finished closing before the
        // open list is checked.
        f.Seconds(0.6f);
        Assert.Equal([RateStep, InstallStep, DailyStep], f.Steps);
        Assert.True(f.IsOpen(UITypeDefine.DailyBounsUI));
        f.CollectDailyBonus();
        Assert.Empty(q.Pending);
        Assert.Empty(UIManager.Instance.OpenUIList);

        // The installs were paid once: the next launch finds none.
        f.Restart(Day1.AddHours(1));
        Assert.DoesNotContain(InstallStep, Built(f, LobbyRules));
        Assert.Equal(coins + 2000 + DailyBounsUICtrl.DayPaid(1), PlayerGD.r.CoinCount);
    }

    [Fact]
    public void A_counted_install_reward_is_kept_when_the_queue_is_dropped_before_paying()
    {
        using var f = new LobbyFixture();
        MakeRateDue(TimeSpan.FromHours(3));
        f.Installed.Add(AppInstallManager.m_PackageNames[1]);
        long coins = PlayerGD.r.CoinCount;
        // The owner is made here, not left to RunQueue, so that the test can destroy it.
        var owner = new GameObject("Greeter", UIManager.UIRoot!.GameObject);
        f.RunQueue(LobbyRules, owner);
        Assert.Equal([RateStep], f.Steps);
        GameObject.DestroyImmediate(owner);    // the screen goes away behind the rate prompt
        UIManager.Instance.Close(UITypeDefine.GameRateUI);
        // Closing the prompt would normally start the install step and pay; with the owner gone,
        // nothing is paid.
        Assert.Equal(coins, PlayerGD.r.CoinCount);

        f.Restart(Day1.AddHours(1));
        f.Steps.Clear();
        f.RunQueue(LobbyRules);
        // Closing the prompt did not settle it, so it is due again and still comes ahead of the
        // reward.
        Assert.Equal([RateStep], f.Steps);
        UIManager.Instance.Close(UITypeDefine.GameRateUI);
        Assert.Equal([RateStep, InstallStep], f.Steps);
        Assert.Equal(coins + 1000, PlayerGD.r.CoinCount);
    }

    [Fact]
    public void Home_pays_the_install_reward_silently_between_welcome_and_daily_bonus()
    {
        using var f = new LobbyFixture();
        // With the terms already accepted, the welcome step does not wait, and all three steps
        // begin within RunQueue.
        AcceptTerms();
        f.Installed.UnionWith(AppInstallManager.m_PackageNames.Take(2));
        long coins = PlayerGD.r.CoinCount;
        f.RunQueue(Home);
        Assert.Equal([WelcomeStep, InstallStep, DailyStep], f.Steps);
        Assert.Equal(coins + 2000, PlayerGD.r.CoinCount);
        // The reward is paid as in the lobby, but no notice box is shown.
        Assert.False(LobbyFixture.Box.ActiveSelf);
        Assert.True(f.IsOpen(UITypeDefine.DailyBounsUI));
    }

    [Fact]
    public void A_dialog_that_fails_to_load_runs_the_next_step_once()
    {
        using var f = new LobbyFixture();
        // Counters rather than flags, so that a callback run twice is caught.
        int failed = 0, closed = 0;
        GreetingDialogQueue.OpenTracked(new GameAsset("Prefabs/UIPrefabs/NoSuchDialog", "NoSuchDialog"), () => closed++, () => failed++, willClose: false);
        f.Step(5);
        Assert.Equal((1, 0), (failed, closed));
    }

    [Fact]
    public void Dialogs_whose_bundles_are_missing_run_the_next_step()
    {
        using var f = new LobbyFixture();
        MakeRateDue(TimeSpan.FromHours(3));
        f.Installed.Add(AppInstallManager.m_PackageNames[0]);
        long coins = PlayerGD.r.CoinCount;
        AppConst.BundleMode = true;   // no bundles on disk: every dialog's load fails

        var q = f.RunQueue(LobbyRules);
        f.Step(5);
        // A step is recorded when it begins, even if its dialog never opens, so the full order
        // still appears.
        Assert.Equal([RateStep, InstallStep, DailyStep], f.Steps);
        Assert.Equal(coins + 1000, PlayerGD.r.CoinCount);   // no message box to show: the notice is skipped
        Assert.Empty(q.Pending);
        Assert.Empty(UIManager.Instance.OpenUIList);
    }

    [Fact]
    public void Steps_pending_when_the_owner_is_destroyed_are_dropped()
    {
        using var f = new LobbyFixture();
        AcceptTerms();
        var owner = new GameObject("Greeter", UIManager.UIRoot!.GameObject);
        MakeRateDue(TimeSpan.FromHours(3));
        var q = f.RunQueue(LobbyRules, owner);
        Assert.Equal([RateStep], f.Steps);
        // DestroyImmediate takes effect at once, so the owner is already gone when the close below
        // reaches the queue.
        GameObject.DestroyImmediate(owner);
        UIManager.Instance.Close(UITypeDefine.GameRateUI);
        Assert.Equal([RateStep], f.Steps);
        // The daily bonus was still waiting; the queue must discard it, not just stop in front of
        // it.
        Assert.Empty(q.Pending);
        Assert.False(f.IsOpen(UITypeDefine.DailyBounsUI));
    }
}
