/*
 * Exercises the interstitial and rewarded video flow of AdsSuperManager against the simulated ad
 * network on a headless host. A test picks a simulation mode, runs the manager's Init, asks for an
 * ad and then advances host time, because delays and ad endings only happen as frames run.
 * Callbacks are noted by name together with the engine time, so a test can assert both their order
 * and the gap between them. The manager and the ad controller are singletons shared by the
 * process, so the fixture resets the ad services before and after each test.
 */
namespace BingoHall.Game.Tests.Services;

public class AdsTests : IDisposable
{
    /// <summary>
    /// One simulation step. A delay can only be noticed on a frame boundary, so the time checks
    /// allow it to end up to a frame late.
    /// </summary>
    private const float Frame = HeadlessHost.FrameStep;
    private readonly ServicesFixture _f = new();
    private readonly List<(string what, float time)> _events = new();

    public AdsTests()
    {
        // Field initialisers run before this body, so the fixture has already reset the account
        // statics when the account is opened.
        AccountDataManager.Init("gust");
    }

    public void Dispose() => _f.Dispose();

    private static AdsSuperManager Ads => AdsSuperManager.Instance;
    private static GoogleAdMobController Ctrl => GoogleAdMobController.Instance;

    private void Note(string what) => _events.Add((what, BingoHall.Engine.Core.Time.Seconds));

    /// <summary>
    /// Single throws when the event is missing or was noted twice, so reading a time also proves
    /// that it happened exactly once.
    /// </summary>
    private float TimeOf(string what) => _events.Single(e => e.what == what).time;

    /// <summary>
    /// Looked up afresh at each use, so null means that no ad card is on screen at that moment.
    /// </summary>
    private GameObject? Card => _f.Host.World.Find(SimulatedAdCard.CanvasName);

    /// <summary>
    /// The exclamation mark checks nothing at run time, so use this only after Init, which creates
    /// the overlay.
    /// </summary>
    private GameObject Gap => Ads.gapHitObj!;

    /// <summary>Starts the manager and runs until the first loads have answered.</summary>
    private void StartAds(SimulatedAdMode mode, bool instant = false)
    {
        // Both settings must be in place before Init, because Init starts the first loads.
        SimulatedAdSettings.Mode = mode;
        SimulatedAdSettings.Instant = instant;
        Ads.Init();
        // Loading follows the network's own start-up, so the two durations add up; the extra 0.1
        // seconds absorbs frame rounding.
        _f.Seconds(SimulatedAdSettings.InitSeconds + SimulatedAdSettings.LoadSeconds + 0.1f);
    }

    private void ShowInter()
    {
        Ads.ShowInterAd(() => Note("will"), () =>
        {
            Note("end");
            Assert.False(Gap.ActiveSelf); // the overlay is gone before the game goes on
        });
    }

    [Fact]
    public void A_filled_interstitial_shows_after_the_gap_and_ends_a_tenth_of_a_second_after_it_closes()
    {
        StartAds(SimulatedAdMode.Fill);
        Assert.True(Ads.InterAdIsLoad());
        Assert.False(Gap.ActiveSelf);
        // Keep this ad object, since the controller replaces its own reference when it requests
        // the next one.
        var shown = Ctrl.interstitialAd!;
        shown.OnAdClosed += () => Note("closed");

        ShowInter();
        // Only the first callback runs inside the call. The overlay is up already, while the card
        // waits for ShowDelay.
        Assert.Equal(new[] { "will" }, _events.Select(e => e.what));
        Assert.True(Gap.ActiveSelf);
        Assert.Null(Card);

        _f.Seconds(AdsSuperManager.ShowDelay + Frame);
        Assert.NotNull(Card);
        Assert.Equal(SimulatedAdCard.CanvasSortOrder, Card!.GetComponent<Canvas>()!.SortOrder);

        // The extra half second covers CloseDelay and frame rounding after the card has run its
        // full time.
        _f.Seconds(SimulatedAdSettings.InterstitialSeconds + 0.5f);
        Assert.Null(Card);
        Assert.Equal(new[] { "will", "closed", "end" }, _events.Select(e => e.what));
        float wait = TimeOf("end") - TimeOf("closed");
        // The 1e-4 on both sides is slack for float rounding, and the added frame is the latest
        // step on which the timer can fire.
        Assert.InRange(wait, AdsSuperManager.CloseDelay - 1e-4f, AdsSuperManager.CloseDelay + Frame + 1e-4f);

        // The next interstitial is requested when the game goes on.
        Assert.NotSame(shown, Ctrl.interstitialAd);
        // The new request exists at once but is ready only after the load time.
        _f.Seconds(SimulatedAdSettings.LoadSeconds + 0.1f);
        Assert.True(Ads.InterAdIsLoad());
    }

    [Fact]
    public void A_click_closes_the_interstitial_card()
    {
        StartAds(SimulatedAdMode.Fill);
        ShowInter();
        _f.Seconds(0.2f);
        // The whole card is the click target here, whereas the rewarded video is closed through
        // its own Close child.
        Assert.True(_f.Host.Click("/" + SimulatedAdCard.CanvasName + "/Card"));
        Assert.Null(Card);
        // The click removes the card immediately, but the game is told only after CloseDelay.
        Assert.DoesNotContain(_events, e => e.what == "end");
        _f.Seconds(AdsSuperManager.CloseDelay + Frame);
        Assert.Equal(new[] { "will", "end" }, _events.Select(e => e.what));
    }

    [Fact]
    public void With_no_fill_both_callbacks_run_at_once_and_a_new_request_starts()
    {
        StartAds(SimulatedAdMode.NoFill);
        Assert.False(Ads.InterAdIsLoad());
        Assert.True(_f.Logged("google 插页加载失败No fill."));
        var failed = Ctrl.interstitialAd;

        ShowInter();
        Assert.Equal(new[] { "will", "end" }, _events.Select(e => e.what));
        // Equal times show that no frame passed between the two callbacks, so a missing ad does
        // not hold up the game.
        Assert.Equal(_events[0].time, _events[1].time);
        Assert.NotSame(failed, Ctrl.interstitialAd);

        // A second call while that request loads replaces it.
        var pending = Ctrl.interstitialAd;
        // Null callbacks are accepted, and the call still starts a fresh request.
        Ads.ShowInterAd(null, null);
        Assert.NotSame(pending, Ctrl.interstitialAd);
        Assert.False(pending!.IsLoaded());
    }

    [Fact]
    public void The_ad_free_flag_runs_both_callbacks_at_once_without_overlay_or_request()
    {
        StartAds(SimulatedAdMode.Fill);
        // The flag is set after loading, so an ad is ready and only the flag can keep it from
        // showing.
        PlayerGD.r.IsBuyRemoveAd = true;
        var loaded = Ctrl.interstitialAd;
        ShowInter();
        Assert.Equal(new[] { "will", "end" }, _events.Select(e => e.what));
        Assert.False(Gap.ActiveSelf);
        _f.Seconds(1);
        Assert.Null(Card);
        // The same ad is still loaded, so the skipped call neither used it up nor asked for
        // another.
        Assert.Same(loaded, Ctrl.interstitialAd);
        Assert.True(loaded!.IsLoaded());
    }

    [Fact]
    public void An_interstitial_that_never_reports_closing_times_out_once()
    {
        // Shortened to 2 seconds and set before the ad is shown, so the test can run past the
        // limit quickly.
        AdsSuperManager.InterstitialTimeOut = 2f;
        StartAds(SimulatedAdMode.FailToShow);
        Assert.True(Ads.InterAdIsLoad());
        float start = BingoHall.Engine.Core.Time.Seconds;
        ShowInter();
        // 1.5 seconds is still inside the 2 second limit, so the overlay stays up and the end
        // callback is held back.
        _f.Seconds(1.5f);
        Assert.Null(Card);
        Assert.True(Gap.ActiveSelf);
        Assert.DoesNotContain(_events, e => e.what == "end");

        _f.Seconds(1.5f);
        Assert.Equal(new[] { "will", "end" }, _events.Select(e => e.what));
        // The wait is the sum of ShowDelay, the 2 second limit and CloseDelay. The upper bound of
        // 2.4 leaves room for frame rounding.
        Assert.InRange(TimeOf("end") - start, AdsSuperManager.ShowDelay + 2f + AdsSuperManager.CloseDelay - 1e-3f, 2.4f);
        Assert.True(_f.Logged("did not report closing"));
        // Running on for 5 seconds would reveal a second end callback from a timer left running.
        _f.Seconds(5);
        Assert.Single(_events, e => e.what == "end");
    }

    [Fact]
    public void Instant_mode_loads_in_the_call_and_closes_on_the_next_frame()
    {
        // StartAds is not used because it advances time, and this test must see the ads ready
        // before any frame has run.
        SimulatedAdSettings.Instant = true;
        Ads.Init();
        Assert.True(Ads.InterAdIsLoad());
        Assert.True(Ads.VideoAdIsLoadOk());
        Ctrl.interstitialAd!.OnAdClosed += () => Note("closed");
        float start = BingoHall.Engine.Core.Time.Seconds;
        ShowInter();
        _f.Seconds(0.5f);
        Assert.Equal(new[] { "will", "closed", "end" }, _events.Select(e => e.what));
        // One frame is allowed for the show delay to reach a frame boundary and one for closing on
        // the frame after.
        Assert.InRange(TimeOf("closed") - start, AdsSuperManager.ShowDelay, AdsSuperManager.ShowDelay + 2 * Frame + 1e-4f);
        Assert.InRange(TimeOf("end") - TimeOf("closed"), AdsSuperManager.CloseDelay - 1e-4f, AdsSuperManager.CloseDelay + Frame + 1e-4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_video_watched_to_the_end_reports_true_once_half_a_second_after_the_reward(bool instant)
    {
        StartAds(SimulatedAdMode.Fill, instant);
        Assert.True(Ads.VideoAdIsLoadOk());
        Ctrl.rewardedAd!.OnUserEarnedReward += _ => Note("reward");
        var results = new List<bool>();
        Ads.PlayVideoAD(ok => { results.Add(ok); Note("result"); });
        // A normal video puts its card up within the call, with no ShowDelay. In instant mode
        // there is no card.
        Assert.Equal(instant, Card is null);
        // The extra second has to cover RewardDelay, which runs only after the reward event at the
        // end of the video.
        _f.Seconds(SimulatedAdSettings.RewardedSeconds + 1f);
        Assert.Equal(new[] { true }, results);
        Assert.InRange(TimeOf("result") - TimeOf("reward"), GoogleAdsStrategy.RewardDelay - 1e-4f, GoogleAdsStrategy.RewardDelay + Frame + 1e-4f);
        Assert.Null(Card);
        // A watched video is used up and is not reloaded by itself; LoadVideoAD has to ask for the
        // next one.
        Assert.False(Ads.VideoAdIsLoadOk());
        _f.Seconds(3);
        Assert.Single(results);
    }

    [Theory]
    [InlineData(SimulatedAdMode.Fill)]        // closed early
    [InlineData(SimulatedAdMode.FailToShow)]
    [InlineData(SimulatedAdMode.NoFill)]
    public void A_video_that_is_not_watched_to_the_end_reports_nothing(SimulatedAdMode mode)
    {
        StartAds(mode);
        // FailToShow still loads a video, so readiness alone does not promise that the callback
        // will run.
        Assert.Equal(mode != SimulatedAdMode.NoFill, Ads.VideoAdIsLoadOk());
        int calls = 0;
        Ads.PlayVideoAD(_ => calls++);
        if (mode == SimulatedAdMode.Fill)
        {
            _f.Seconds(1);
            Assert.True(_f.Host.Click("/" + SimulatedAdCard.CanvasName + "/Card/Close"));
            Assert.Null(Card);
        }
        // Waits past the full video length, so that a late report would still be counted.
        _f.Seconds(SimulatedAdSettings.RewardedSeconds + 2);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Loading_a_video_calls_back_at_once_and_reloads_only_when_none_is_ready()
    {
        StartAds(SimulatedAdMode.Fill);
        var ready = Ctrl.rewardedAd;
        int confirmed = 0;
        Ads.LoadVideoAD(() => confirmed++);
        // The callback confirms the request, not readiness: it runs within the call whether or not
        // a load is needed.
        Assert.Equal(1, confirmed);
        Assert.Same(ready, Ctrl.rewardedAd);

        Ads.PlayVideoAD(null);
        _f.Seconds(SimulatedAdSettings.RewardedSeconds + 1);
        Assert.False(Ads.VideoAdIsLoadOk());
        Ads.LoadVideoAD(() => confirmed++);
        Assert.Equal(2, confirmed);
        Assert.False(Ads.VideoAdIsLoadOk()); // asked for, not yet ready
        _f.Seconds(SimulatedAdSettings.LoadSeconds + 0.1f);
        Assert.True(Ads.VideoAdIsLoadOk());
    }

    [Fact]
    public void While_ads_are_switched_off_video_calls_only_log()
    {
        StartAds(SimulatedAdMode.Fill);
        // Switched off after loading, so the refusal comes from the flag and not from a missing
        // video.
        AdsSuperManager.IsCloseAds = true;
        int calls = 0;
        Ads.LoadVideoAD(() => calls++);
        Ads.PlayVideoAD(_ => calls++);
        _f.Seconds(SimulatedAdSettings.RewardedSeconds + 1);
        Assert.Equal(0, calls);
        Assert.Null(Card);
        Assert.True(_f.Logged(" LoadVideoAD.... "));
    }

    [Fact]
    public void Init_runs_once_and_starts_the_second_network()
    {
        Ads.Init();
        var strategy = Ads.m_IAdsStrategy;
        Ads.Init();
        // The second Init must keep the strategy object, because replacing it would drop the state
        // of the running one.
        Assert.Same(strategy, Ads.m_IAdsStrategy);
        Assert.True(ChartBoostSdkCtrl.Instance.CheckSDKIsInit());
        Assert.Equal(AdsConfig.ChartBoostAppId, ChartBoostSdkCtrl.Instance.appId);
        Assert.Equal(AdsConfig.InterstitialUnitId, Ctrl.interstitialAdUnitId);
        Assert.NotNull(Ads.gapHitObj);
        Assert.Same(UIManager.UIRoot!.GameObject, Ads.gapHitObj!.Parent);
    }

    /// <summary>
    /// Init is deliberately not called. The interstitial still runs both callbacks so the game can
    /// go on, while the video calls stay silent because there is nothing to confirm or reward.
    /// </summary>
    [Fact]
    public void Before_start_up_the_manager_acts_as_if_nothing_were_loaded()
    {
        ShowInterAdWithoutGap();
        Assert.Equal(new[] { "will", "end" }, _events.Select(e => e.what));
        int calls = 0;
        Ads.LoadVideoAD(() => calls++);
        Ads.PlayVideoAD(_ => calls++);
        Assert.False(Ads.VideoAdIsLoadOk());
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// Leaves out the overlay check of ShowInter, since Gap may only be read after Init.
    /// </summary>
    private void ShowInterAdWithoutGap() => Ads.ShowInterAd(() => Note("will"), () => Note("end"));
}
