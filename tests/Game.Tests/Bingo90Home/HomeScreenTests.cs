/*
 * Opens the home screen in a headless hall and checks what appears with it and where its controls
 * lead. Interstitial tests load an advert first and then look at whether it is still loaded, since
 * showing it uses it up. Dialog tests set what is due on the host or the player record before
 * OpenHome, because the start-up queue runs as the screen opens. The host's recording seams list
 * the shell dialogs in h.Shell, while the other dialogs are found among the open screens.
 */
namespace BingoHall.Game.Tests.Bingo90Home;

/// <summary>The home screen: the interstitial rule, the start-up dialog queue, the video button, the back key and the lobby.</summary>
public class HomeScreenTests
{
    /// <summary>
    /// Loading takes simulated time, hence the two seconds. The final check makes sure that a later
    /// "not loaded" can only mean the advert was used.
    /// </summary>
    static void AdsReady(HomeHost h)
    {
        AdsSuperManager.Instance.Init();
        h.Seconds(2f);
        Assert.True(AdsSuperManager.Instance.InterAdIsLoad());
    }

    [Fact]
    public void TheFirstLaunchShowsNoInterstitial_TheSecondWithAcceptedTermsShowsOneOverTheOpenedHome()
    {
        using var h = new HomeHost();
        AdsReady(h);
        Assert.True(Bingo90LevelMapUICtrl.isCutAdsStartShow);
        Bingo90LevelMapUICtrl.OpenBingo90LevelMapUICtrl(true);
        h.Seconds(0.5f);
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90LevelMapUICtrl));
        Assert.True(AdsSuperManager.Instance.InterAdIsLoad());
        // The default passed is 1, so reading 0 proves that the flag was really written.
        Assert.Equal(0, StoredSettings.GetInt(Bingo90LevelMapUICtrl.CutAdsStartShowKey, 1));

        h.Restart();
        StoredSettings.SetInt(Bingo90ShellSeams.AcceptPrivateKey, 1);
        // The restart built a new host, so the adverts have to be loaded again.
        AdsReady(h);
        Bingo90LevelMapUICtrl.OpenBingo90LevelMapUICtrl(true);
        // Right after the call the screen is open or already loading, so it does not wait for the
        // advert to end.
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90LevelMapUICtrl) || HomeHost.UI.GetItem(UITypeDefine.Bingo90LevelMapUICtrl)?.isLoadingAsset == true);
        h.Seconds(0.5f);
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90LevelMapUICtrl));
        Assert.False(AdsSuperManager.Instance.InterAdIsLoad());
    }

    /// <summary>
    /// Each row withholds one condition for the interstitial: the first opens without asking for
    /// adverts, the second lacks the accepted terms.
    /// </summary>
    [Theory]
    // How the screen is opened: from the lobby, or back from the bet screen with no round since the room was chosen.
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WithoutAnAdvertReason_TheHomeScreenOpensPlainly(bool afterShowAds, bool accepted)
    {
        using var h = new HomeHost();
        // Clears the first-launch flag so that it cannot be the reason why no advert shows.
        Bingo90LevelMapUICtrl.isCutAdsStartShow = false;
        if (accepted) StoredSettings.SetInt(Bingo90ShellSeams.AcceptPrivateKey, 1);
        AdsReady(h);
        Bingo90LevelMapUICtrl.OpenBingo90LevelMapUICtrl(afterShowAds);
        h.Seconds(0.5f);
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90LevelMapUICtrl));
        Assert.True(AdsSuperManager.Instance.InterAdIsLoad());
    }

    static void RegisterDialog(GameAsset asset) => UI.UITestScene.RegisterScreen(UITypeDefine.TemplatePath(asset));

    /// <summary>
    /// The dialog templates must be registered before the screen opens, since its queue may open
    /// them within these frames. Passing false keeps the interstitial out of the way.
    /// </summary>
    static void OpenHome(HomeHost h)
    {
        RegisterDialog(UITypeDefine.GameRateUI);
        RegisterDialog(UITypeDefine.DailyBounsUI);
        Bingo90LevelMapUICtrl.OpenBingo90LevelMapUICtrl(false);
        h.Step(3);
    }

    /// <summary>
    /// The prompt needs level 3, an unset rating state and more than 48 hours since installation:
    /// 49 hours qualifies, 48 does not. The last two rows fail on level and on rating state alone.
    /// </summary>
    [Theory]
    // Player level, rating state, hours since install: whether only the rate prompt shows.
    [InlineData(3, 0, 49, true)]
    [InlineData(3, 0, 48, false)]
    [InlineData(2, 0, 100, false)]
    [InlineData(5, 1, 100, false)]
    public void TheRatePrompt_ReplacesTheOtherStartUpDialogsWhenDue(int level, int rateState, int hours, bool rate)
    {
        using var h = new HomeHost();
        h.NewInstalls = 2;
        h.DailyBonusDue = true;
        var gd = PlayerDataBase<PlayerGD>.w;
        gd.PlayerLevel = level;
        gd.GameRateSate = rateState;
        gd.InstallTime = RecordTime.Now - TimeSpan.FromHours(hours);
        OpenHome(h);
        Assert.Equal(rate, HomeHost.IsOpen(UITypeDefine.GameRateUI));
        Assert.Equal(!rate, HomeHost.IsOpen(UITypeDefine.DailyBounsUI));
        // Two new installs pay 1000 each, so 20000 becomes 22000 unless the rate prompt takes the
        // place of that step.
        Assert.Equal(rate ? 20000 : 22000, HomeHost.Coins);
        Assert.Equal(rate ? Array.Empty<string>() : new[] { "welcome" }, h.Shell);
        if (!rate) return;
        // Its will-close runs the next step, of which there is none this time.
        HomeHost.UI.DelayColse(UITypeDefine.GameRateUI, 0.5f);
        h.Seconds(0.6f);
        Assert.False(HomeHost.IsOpen(UITypeDefine.DailyBounsUI));
        Assert.Empty(h.Shell);
    }

    [Fact]
    public void TheDialogsRunOneAfterAnother_WelcomeThenInstallRewardThenDailyBonus()
    {
        using var h = new HomeHost();
        var order = new List<string>();
        bool welcomeDone = false;
        Action<bool>? welcomeCallback = null;
        // Replaces the host's seam, which answers at once, with one that keeps the callback, so
        // the queue stays at the welcome step until the test releases it.
        Bingo90ShellSeams.ShowWelcome = (_, cb) => { order.Add("welcome"); welcomeCallback = cb; };
        h.NewInstalls = 2;
        h.DailyBonusDue = true;
        OpenHome(h);
        Assert.Equal(new[] { "welcome" }, order);
        Assert.Equal(20000, HomeHost.Coins);
        Assert.False(HomeHost.IsOpen(UITypeDefine.DailyBounsUI));
        // Answering the welcome dialog lets the queue go on to the install reward and then the
        // daily bonus.
        welcomeCallback!(true);
        welcomeDone = true;
        h.Step(2);
        Assert.True(welcomeDone);
        Assert.Equal(22000, HomeHost.Coins);
        Assert.True(HomeHost.IsOpen(UITypeDefine.DailyBounsUI));
    }

    /// <summary>
    /// The host's defaults are no installs and no bonus due; the welcome step runs all the same.
    /// </summary>
    [Fact]
    public void NothingDue_RunsOnlyTheWelcomeStep()
    {
        using var h = new HomeHost();
        OpenHome(h);
        Assert.Equal(new[] { "welcome" }, h.Shell);
        Assert.False(HomeHost.IsOpen(UITypeDefine.DailyBounsUI));
        Assert.Equal(20000, HomeHost.Coins);
        Assert.Empty(Bingo90LevelMapUICtrl.I!.taskQuence);
    }

    /// <summary>
    /// Opening the screen twice would show a back-key handler registered twice as a second "quit"
    /// entry. The host answers no by default.
    /// </summary>
    [Fact]
    public void TheBackKeyOpensTheQuitDialogOnce_EvenAfterTheHomeScreenOpenedAgain_AndNoKeepsTheGameRunning()
    {
        using var h = new HomeHost();
        OpenHome(h);
        HomeHost.UI.Close(UITypeDefine.Bingo90LevelMapUICtrl);
        OpenHome(h);
        // Both openings recorded a welcome, which would otherwise mix with the quit request.
        h.Shell.Clear();
        h.Host.PressKey(Key.Back);
        h.Seconds(0.5f);
        Assert.Equal(new[] { "quit" }, h.Shell);
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90LevelMapUICtrl));
    }

    [Fact]
    public void QuittingFromTheBackKey_SavesTheRecordsAtOnce_AndEndsTheApplicationFiveFramesLater()
    {
        using var h = new HomeHost();
        OpenHome(h);
        h.QuitAnswer = true;
        PlayerDataBase<PlayerGD>.w.CoinCount = 12345;
        h.Host.PressKey(Key.Back);
        // Stops at the first frame that records the request, so the stored coins are read before a
        // later periodic save could account for them.
        for (int i = 0; i < 12 && !h.Shell.Contains("quit"); i++) h.Step();
        Assert.Equal(12345, HomeHost.StoredCoins());
        Assert.False(Application.QuitRequested);
        h.Step(6);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void TheVideoButton_WaitsForAVideo_AndACompletedVideoPaysCoinsAndOneVipPoint()
    {
        using var h = new HomeHost();
        AdsSuperManager.Instance.Init();
        OpenHome(h);
        var home = Bingo90LevelMapUICtrl.I!;
        var ad = home.Transform.Find("Content/OtherPart/AdEarn")!.GameObject.GetComponent<Button>()!;
        Assert.False(ad.Interactable);
        h.Seconds(4.5f);
        Assert.True(ad.Interactable);
        // Joins points and level into one figure, so that a point which raises the level and
        // restarts the points still counts as a change.
        int vip = PlayerDataBase<PlayerGD>.r.NowVipPoint + PlayerDataBase<PlayerGD>.r.VipLevel * 1000;
        h.Tap(ad);
        h.Step();
        // Starting the video uses it up, so the button is disabled again.
        Assert.False(ad.Interactable);
        h.Seconds(SimulatedAdSettings.RewardedSeconds + 1.5f);
        Assert.InRange(HomeHost.Coins - 20000, 100, 499);
        Assert.NotEqual(vip, PlayerDataBase<PlayerGD>.r.NowVipPoint + PlayerDataBase<PlayerGD>.r.VipLevel * 1000);
    }

    /// <summary>
    /// The upper bound of Range is exclusive. With 400 possible values, 20000 draws give about 50
    /// for each, enough to reach both ends, and the fixed seed keeps the result repeatable.
    /// </summary>
    [Fact]
    public void TheVideoReward_IsBetween100And499()
    {
        EngineRandom.InitState(5);
        var draws = Enumerable.Range(0, 20000).Select(_ => EngineRandom.Range(100, 500)).ToList();
        Assert.Equal(100, draws.Min());
        Assert.Equal(499, draws.Max());
    }

    [Fact]
    public void TheLobbyControl_OpensTheLobbyAndClosesTheHomeScreenAfterTheSlide()
    {
        using var h = new HomeHost();
        RegisterDialog(UITypeDefine.GameTypeSelectUI);
        OpenHome(h);
        h.Tap(Bingo90LevelMapUICtrl.I!.Transform.Find(Bingo90LevelMapUICtrl.LobbyPath)!.GameObject.GetComponent<Button>()!);
        // The home screen closes after the slide to the lobby, so the check has to wait for it.
        h.Seconds(0.6f);
        Assert.True(HomeHost.IsOpen(UITypeDefine.GameTypeSelectUI));
        Assert.False(HomeHost.IsOpen(UITypeDefine.Bingo90LevelMapUICtrl));
    }
}
