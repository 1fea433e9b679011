/*
 * Tests the loading screen and the welcome (consent) screen on a headless host, checking what each
 * one shows, stores and calls back. xUnit builds a new instance of the class for each test, so
 * each starts with its own fixture and an empty _calls. The loading tests advance time with the
 * fixture's Step and Seconds, while _calls records the finish callbacks in the order they run. The
 * welcome tests collect the answers in a list of their own.
 */
namespace BingoHall.Game.Tests.ShellScreens;

public sealed class LoadingAndWelcomeTests : IDisposable
{
    private readonly ShellScreensFixture _f = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _f.Dispose();

    private float Now => BingoHall.Engine.Core.Time.Seconds;

    /// <summary>
    /// The finish callback records its own time in the invariant culture, so a test can parse it
    /// back under any locale.
    /// </summary>
    private LoadUICtrl Show(float max, Func<bool>? wait)
    {
        LoadUICtrl.ShowLoading(max, wait, () => _calls.Add("opener@" + Now.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
        var ctrl = LoadUICtrl.I!;
        Assert.NotNull(ctrl);
        return ctrl;
    }

    /// <summary>
    /// Reads the label on the screen, not the controller's value, so a bar that moves without
    /// refreshing its text is caught.
    /// </summary>
    private static string Percent(LoadUICtrl c) => c.GameObject.Find("Content/ProgressText/Text")!.GetComponent<Label>()!.Text;

    [Fact]
    public void Without_a_condition_the_bar_fills_over_the_whole_time_and_the_chain_runs_once_in_order()
    {
        var ctrl = Show(10f, null);
        LoadUICtrl.I!.onFinish += () => _calls.Add("appended");
        float start = Now;
        _f.Step();
        // PercentText rounds up, so a value of 0.001 would already read 1%; 0% means the first
        // frame added no progress.
        Assert.Equal("0%", Percent(ctrl));
        _f.Seconds(5f);
        Assert.InRange(ctrl.Value, 0.49f, 0.52f);
        _f.Seconds(4.9f);
        // About 9.9 of the 10 seconds have passed, so nothing may have run yet; the next 0.2
        // seconds cross the limit.
        Assert.Empty(_calls);
        Assert.NotNull(LoadUICtrl.I);
        _f.Seconds(0.2f);
        Assert.Equal(2, _calls.Count);
        Assert.StartsWith("opener@", _calls[0]);
        Assert.Equal("appended", _calls[1]);
        Assert.InRange(float.Parse(_calls[0][7..], System.Globalization.CultureInfo.InvariantCulture) - start, 10f, 10.1f);
        Assert.Null(LoadUICtrl.I);
        Assert.True(ctrl.IsDestroyed);
        Assert.DoesNotContain(UITypeDefine.LoadingUI, UIManager.Instance.OpenUIList);
        _f.Seconds(3f);
        Assert.Equal(2, _calls.Count);
    }

    [Fact]
    public void A_condition_true_at_once_fills_from_zero_within_a_second()
    {
        const float T = LoadUICtrl.EarlyFinishTime;
        Assert.InRange(T, 0.1f, 1f);
        int asked = 0;
        var ctrl = Show(10f, () => { asked++; return true; });
        float start = Now;
        _f.Step();
        Assert.Equal(0f, ctrl.Value);
        _f.Seconds(T / 2);
        Assert.InRange(ctrl.Value, 0.3f, 0.7f);
        Assert.Empty(_calls);
        _f.Seconds(T / 2 + 0.1f);
        Assert.Single(_calls);
        Assert.InRange(Now - start, T, T + 0.2f);
        // Once the condition has returned true it is not asked again during the fill.
        Assert.Equal(1, asked);
    }

    [Fact]
    public void Ad_free_set_half_way_completes_from_the_middle_within_a_second()
    {
        var ctrl = Show(10f, () => AdsSuperManager.Instance.InterAdIsLoad() || PlayerDataBase<PlayerGD>.r.IsBuyRemoveAd);
        _f.Step();
        _f.Seconds(5f);
        PlayerDataBase<PlayerGD>.w.IsBuyRemoveAd = true;
        _f.Step();
        float stood = ctrl.Value;
        Assert.InRange(stood, 0.49f, 0.53f);
        _f.Seconds(LoadUICtrl.EarlyFinishTime / 2);
        // The remaining half of the bar fills in EarlyFinishTime, so half of that time adds about
        // 0.25, from 0.5 to roughly 0.75.
        Assert.InRange(ctrl.Value, stood + 0.15f, stood + 0.35f);
        Assert.Equal(LoadUICtrl.PercentText(ctrl.Value), Percent(ctrl));
        Assert.Empty(_calls);
        _f.Seconds(LoadUICtrl.EarlyFinishTime / 2 + 0.1f);
        Assert.Single(_calls);
    }

    [Fact]
    public void A_loaded_interstitial_ends_the_loading_early()
    {
        SimulatedAdSettings.Mode = SimulatedAdMode.Fill;
        AdsSuperManager.Instance.Init();
        Show(10f, () => AdsSuperManager.Instance.InterAdIsLoad() || PlayerDataBase<PlayerGD>.r.IsBuyRemoveAd);
        // This sum has to stay below the 10 second maximum, or the timeout could end the loading
        // instead of the ad.
        _f.Seconds(SimulatedAdSettings.InitSeconds + SimulatedAdSettings.LoadSeconds + LoadUICtrl.EarlyFinishTime + 0.3f);
        Assert.Single(_calls);
    }

    [Fact]
    public void Start_up_shows_the_loading_screen_once_wired()
    {
        ShellScreensWiring.Install();
        StartMainSeams.ShowLoading(2f, () => false, () => _calls.Add("home"));
        Assert.NotNull(LoadUICtrl.I);
        // The condition stays false, so only the 2 second maximum can finish this loading.
        _f.Seconds(2.2f);
        Assert.Equal(["home"], _calls);
    }

    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.001f, "1%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.991f, "100%")]
    [InlineData(1f, "100%")]
    public void Percent_rounds_up(float value, string text) => Assert.Equal(text, LoadUICtrl.PercentText(value));

    // ---- welcome ----

    [Fact]
    public void Welcome_accept_stores_consent_and_calls_back_half_a_second_later()
    {
        var results = new List<bool>();
        // The offer wall connected before the answer declares no consent until Accept.
        new GameObject("OfferWall").AddComponent<TapjoyController>().usedCut = false;
        _f.Step();
        TapjoyController.ApplyConsent(false);
        var ctrl = WelcomeUICtrl.Show(UIManager.UIRoot, results.Add)!;
        Assert.Same(UIManager.UIRoot, ctrl.Transform.Parent);
        // The welcome screen hangs directly under the UI root and is not listed by the screen
        // manager.
        Assert.Empty(UIManager.Instance.OpenUIList);
        _f.Seconds(0.4f);

        Assert.True(_f.Click("Content/Terms"));
        Assert.True(_f.Click("Content/privacy"));
        Assert.Equal([ProjectDefine.TermsUrl, ProjectDefine.PrivacyUrl], Application.OpenedUrls);
        Assert.EndsWith("/web/term/terms.html", ProjectDefine.TermsUrl);
        Assert.StartsWith("https://", ProjectDefine.TermsUrl);

        Assert.True(_f.Click("Content/Accept"));
        _f.Click("Content/Accept");
        Assert.True(WelcomeUICtrl.isAcceptPrivate);
        Assert.Equal(1, StoredSettings.GetInt("isAcceptPrivateKey"));
        Assert.Equal(("1", "1YYY"), (OfferWallSdk.UserConsent, OfferWallSdk.USPrivacy));
        // Consent is stored and passed to the offer wall at the tap; only the callback waits. The
        // second tap must not add another answer.
        Assert.Empty(results);
        _f.Seconds(0.55f);
        Assert.Equal([true], results);
        Assert.True(ctrl.IsDestroyed);

        // Kept on disk, and the next launch shows nothing.
        StoredSettings.Reload();
        // The test never saves the settings itself, so the flag outlives Reload only if accepting
        // wrote it. Show then returns null and has already called back with true, as no frame is
        // stepped before the check.
        Assert.Null(WelcomeUICtrl.Show(UIManager.UIRoot, results.Add));
        Assert.Equal([true, true], results);
        Assert.Null(_f.Host.World.Find("WelcomeUI"));
    }

    [Fact]
    public void Welcome_close_quits_without_consent_or_callback()
    {
        var results = new List<bool>();
        WelcomeUICtrl.Show(UIManager.UIRoot, results.Add);
        _f.Seconds(0.4f);
        Assert.True(_f.Click("Content/Close"));
        Assert.True(Application.QuitRequested);
        // Longer than the half second Accept takes to call back, so a delayed answer would be
        // noticed too.
        _f.Seconds(1f);
        Assert.Empty(results);
        Assert.False(WelcomeUICtrl.isAcceptPrivate);
    }
}
