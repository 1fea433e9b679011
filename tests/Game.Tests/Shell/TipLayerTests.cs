/*
 * Checks the layer behind TipUIManagerCtrl.Instance: queued message boxes, wait overlays, flying
 * icons, floating texts, hints and menu music. Each test builds its own ShellFixture first,
 * because the layer hangs under that fixture's UI root, and only then asks for the instance. The
 * tests call the layer directly, move time on with Step and Seconds, and read the result from
 * labels, active flags and recorded callbacks. The box tests share Box, Title, Shown and Click,
 * which look up the single ErrorTip object afresh at each use.
 */
using System.Numerics;

namespace BingoHall.Game.Tests.Shell;

public class TipLayerTests
{
    /// <summary>
    /// Looked up on each read, so it follows the current fixture's layer. All the box kinds reuse
    /// this one object, so a test tells them apart by title and visible buttons.
    /// </summary>
    static GameObject Box => TipUIManagerCtrl.Instance!.GameObject.Find("ErrorTip")!;

    static string Title => Box.Find("Content/Title")!.GetComponent<Label>()!.Text;

    static bool Shown(string path) => Box.Find(path)!.ActiveSelf;

    /// <summary>
    /// Taps a control given by its path below Content, so "Buttons/No" means "Content/Buttons/No".
    /// The tap must land, or the test fails with the button's name as its message.
    /// </summary>
    static void Click(ShellFixture f, string button)
    {
        // Layout runs before the tap so that the hit test works on current positions.
        f.Host.Layout();
        Assert.True(f.Host.Click(Box.Find("Content/" + button)!.Path), button);
    }

    [Fact]
    public void The_layer_is_made_once_under_the_UI_root_from_its_template()
    {
        using var f = new ShellFixture();
        var tip = TipUIManagerCtrl.Instance;
        Assert.NotNull(tip);
        Assert.Same(tip, TipUIManagerCtrl.Instance);
        Assert.Same(f.UIRoot, tip!.GameObject.Parent);
        // The layer does not count as an opened screen, so the UI manager's list stays empty.
        Assert.Empty(UIManager.Instance.OpenUIList);
    }

    /// <summary>
    /// The rows give the kind, then whether No and the close button show: an ask box has Yes and
    /// No, an error tip only Yes, and a cancel-ask box all three.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, false)]
    [InlineData(2, true, true)]
    public void Each_kind_of_box_shows_its_buttons(int kind, bool no, bool close)
    {
        using var f = new ShellFixture();
        var tip = TipUIManagerCtrl.Instance!;
        switch (kind)
        {
            case 0: tip.ShowAskWindow("Ask", "Sure?", null, null); break;
            case 1: tip.ShowErrorTip("Oops", null, "Notice"); break;
            default: tip.ShowCancelAskWindow("Ask", "Sure?", null, null, null); break;
        }
        Assert.True(Box.ActiveSelf);
        Assert.True(Shown("Content/Buttons/Yes"));
        Assert.Equal(no, Shown("Content/Buttons/No"));
        Assert.Equal(close, Shown("Content/CloseDisConnect"));
    }

    [Fact]
    public void A_box_asked_for_while_one_is_open_waits_and_shows_after_it_with_its_own_callbacks()
    {
        using var f = new ShellFixture();
        var tip = TipUIManagerCtrl.Instance!;
        var calls = new List<string>();
        tip.ShowAskWindow("First", "one", () => calls.Add("yes1"), () => calls.Add("no1"));
        tip.ShowErrorTip("two", () => calls.Add("yes2"), "Second");
        tip.ShowCancelAskWindow("Third", "three", null, null, () => calls.Add("close3"));
        Assert.Equal("First", Title);
        // The first box shows at once and is not counted as pending; only the two behind it are.
        Assert.Equal(2, tip.PendingBoxCount);

        f.Step(12);
        Click(f, "Buttons/No");
        // The callback is held until the box has closed: nothing has run 0.4 s after the tap, but
        // by 0.6 s it has run and the next box is up.
        f.Seconds(0.4f);
        Assert.Empty(calls);          // the box is still closing
        f.Seconds(0.2f);
        Assert.Equal(["no1"], calls);
        Assert.True(Box.ActiveSelf);
        Assert.Equal("Second", Title);
        // The error tip reuses the object the ask box just used, so the No button must be switched
        // off again.
        Assert.False(Shown("Content/Buttons/No"));

        f.Step(12);
        Click(f, "Buttons/Yes");
        f.Seconds(0.6f);
        Assert.Equal("Third", Title);
        f.Step(12);
        // The third box was given null for Yes and No, so only its close callback can add to the
        // list.
        Click(f, "CloseDisConnect");
        f.Seconds(0.6f);
        Assert.Equal(["no1", "yes2", "close3"], calls);
        Assert.False(Box.ActiveSelf);
        Assert.Equal(0, tip.PendingBoxCount);
    }

    [Fact]
    public void A_second_tap_while_the_box_closes_does_not_run_its_callback_again()
    {
        using var f = new ShellFixture();
        var tip = TipUIManagerCtrl.Instance!;
        int yes = 0, no = 0;
        tip.ShowAskWindow("Ask", "Sure?", () => yes++, () => no++);
        f.Step(12);
        Click(f, "Buttons/Yes");
        f.Step(3);
        // These taps come three frames into the closing and still have to land on the buttons, as
        // Click asserts. It is therefore the layer that must ignore them, not a missing button.
        Click(f, "Buttons/Yes");
        Click(f, "Buttons/No");
        f.Seconds(1f);
        Assert.Equal((1, 0), (yes, no));
        Assert.False(Box.ActiveSelf);
    }

    [Fact]
    public void A_box_callback_may_open_the_next_box()
    {
        using var f = new ShellFixture();
        var tip = TipUIManagerCtrl.Instance!;
        // The second box is requested from inside the first one's callback. The layer must not
        // hide the box after running that callback, or the chained one would vanish.
        tip.ShowErrorTip("one", () => tip.ShowErrorTip("chained", null, "Next"), "First");
        f.Step(12);
        Click(f, "Buttons/Yes");
        f.Seconds(0.6f);
        Assert.True(Box.ActiveSelf);
        Assert.Equal("Next", Title);
    }

    [Fact]
    public void The_wait_overlay_times_out_unless_hidden_and_each_show_keeps_its_own_time_out()
    {
        using var f = new ShellFixture();
        var tip = TipUIManagerCtrl.Instance!;
        var wait = tip.GameObject.Find("WaitTip")!;
        int timeouts = 0;
        tip.ShowWait(true, "Connecting…", () => timeouts++, 5);
        Assert.Equal("Connecting…", wait.Find("Text")!.GetComponent<Label>()!.Text);
        f.Seconds(2);
        tip.ShowWait(false);
        Assert.False(wait.ActiveSelf);
        // 2 s and 4 s make 6 s, past the 5 s limit, so a time-out that hiding had failed to cancel
        // would have fired by now.
        f.Seconds(4);
        Assert.Equal(0, timeouts);

        var fired = new List<int>();
        tip.ShowWait(true, "a", () => fired.Add(1), 1);
        // A second show does not replace the first one's timer. At 1.1 s the first fires and hides
        // the overlay, and the second still fires at its own 2 s.
        tip.ShowWait(true, "b", () => fired.Add(2), 2);
        f.Seconds(1.1f);
        Assert.Equal([1], fired);
        Assert.False(wait.ActiveSelf);
        f.Seconds(1);
        Assert.Equal([1, 2], fired);

        // A time-out of 0 fires within the call itself: no frame runs before the check, and the
        // loading overlay is not left showing.
        tip.ShowLoading(true, () => fired.Add(3), 0);
        Assert.Equal([1, 2, 3], fired);
        Assert.False(tip.GameObject.Find("Loading")!.ActiveSelf);
    }

    /// <summary>
    /// The finish times fit 1 s plus 0.2 s per icon: 7 icons give 2.4 s, 3 give 1.6 s, and none
    /// still finishes after 1 s. A count of 1000 is capped at 7 icons.
    /// </summary>
    [Theory]
    [InlineData(1000, 7, 2.4f)]
    [InlineData(3, 3, 1.6f)]
    [InlineData(0, 0, 1.0f)]
    public void A_flight_sends_at_most_seven_icons_one_after_another_and_finishes_after_the_last_lands(int count, int icons, float finishAt)
    {
        using var f = new ShellFixture();
        var tip = TipUIManagerCtrl.Instance!;
        var started = new List<int>();
        var landed = new List<int>();
        float finished = -1, t0 = Time.Seconds;
        tip.MultipleFlyObj(new TipUIManagerCtrl.MultipleFlyData
        {
            flyType = TipUIManagerCtrl.FlyObjType.Coin, count = count,
            startPos = new Vector3(100, 100, 0), endPos = new Vector3(600, 700, 0),
            perStart = (i, _) => started.Add(i), perFinish = (i, icon) => { landed.Add(i); Assert.Equal(600, icon.Transform.Position.X, 1); },
            finish = () => finished = Time.Seconds - t0,
        });
        f.Seconds(3);
        Assert.Equal(Enumerable.Range(0, icons), started);
        Assert.Equal(Enumerable.Range(0, icons), landed);
        // The margin of 0.07 s leaves room for time moving in whole frames.
        Assert.InRange(finished, finishAt - 0.07f, finishAt + 0.07f);
        f.Step();
        Assert.DoesNotContain(tip.GameObject.Find("TempObj")!.Children, c => !c.IsDestroyed);
    }

    [Fact]
    public void A_flight_without_a_template_does_nothing()
    {
        using var f = new ShellFixture();
        bool finished = false;
        TipUIManagerCtrl.Instance!.MultipleFlyObj(TipUIManagerCtrl.FlyObjType.None, Vector3.Zero, Vector3.One, 3, () => finished = true);
        // Three icons would have finished by 1.6 s, so 2 s is long enough to show that the finish
        // callback is not called for this type.
        f.Seconds(2);
        Assert.False(finished);
    }

    [Fact]
    public void Coins_flown_to_the_top_bar_are_credited_through_PDM_with_the_announcement_and_counted_up()
    {
        using var f = new ShellFixture();
        var bar = f.NewTopBar();
        var tip = TipUIManagerCtrl.Instance!;
        bool done = false;
        tip.FlyToTopBar(TipUIManagerCtrl.FlyObjType.Coin, new Vector3(667, 300, 0), 2500, () => done = true);
        f.Seconds(1f);
        Assert.Equal(20_000, PlayerDataBase<PlayerGD>.r.CoinCount); // not before the coins land
        f.Seconds(1.5f);
        Assert.True(done);
        Assert.Equal(22_500, PlayerDataBase<PlayerGD>.r.CoinCount);
        f.Seconds(0.8f);
        // Exactly one change is announced, and its payload is the balance before the credit, which
        // is where the bar starts counting from.
        Assert.Equal([20_000L], f.Data.PayloadsOf(ProjectMessage.CoinCountChange));
        Assert.Equal("22,500", bar.GameObject.Find("Coin/CoinCount")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_floating_text_rises_and_fades_then_is_hidden_and_kept_for_the_next()
    {
        using var f = new ShellFixture();
        var tip = TipUIManagerCtrl.Instance!;
        tip.ShowFlyIconText(new Vector3(400, 300, 0), ShellSprites.Icon("Coin"), "+5", 80);
        // Single also proves that one copy exists, neither none nor several.
        var copy = tip.GameObject.Children.Single(c => c.Name == "FlyIconText(Clone)");
        Assert.Equal(300, copy.Transform.Position.Y, 1);
        Assert.True(copy.Find("Icon")!.ActiveSelf);
        f.Seconds(0.75f);
        Assert.True(copy.Transform.Position.Y > 300);
        Assert.Equal(1f, copy.GetComponent<CanvasGroup>()!.Alpha, 2);
        f.Seconds(0.9f);
        Assert.False(copy.ActiveSelf);

        // The next text floats on the kept copy, from its own place, faded in again.
        tip.ShowFlyText(new Vector3(10, 10, 0), "plain", 50);
        // The hidden copy is reused rather than a second one made, so position, alpha and icon
        // must all be reset. Alpha is back at 0 because the fade-in starts over.
        Assert.Same(copy, tip.GameObject.Children.Single(c => c.Name == "FlyIconText(Clone)"));
        Assert.True(copy.ActiveSelf);
        Assert.Equal(10, copy.Transform.Position.Y, 1);
        Assert.Equal(0f, copy.GetComponent<CanvasGroup>()!.Alpha, 2);
        Assert.False(copy.Find("Icon")!.ActiveSelf);
        f.Seconds(0.75f);
        Assert.True(copy.Transform.Position.Y > 10);
        Assert.Equal(1f, copy.GetComponent<CanvasGroup>()!.Alpha, 2);
    }

    [Fact]
    public void The_hand_hint_and_the_cloud_swap_show_and_hide()
    {
        using var f = new ShellFixture();
        var tip = TipUIManagerCtrl.Instance!;
        tip.ShowHandTip(new Vector3(200, 150, 0));
        var hand = tip.GameObject.Find("HandTip")!;
        Assert.True(hand.ActiveSelf);
        Assert.Equal(new Vector2(200, 150), hand.Transform.Position);
        tip.HiddenTip();
        Assert.False(hand.ActiveSelf);

        var order = new List<string>();
        tip.SenceSwapAniShow(() => order.Add("covered"));
        var clouds = tip.GameObject.Find("CloudEffect")!;
        Assert.True(clouds.ActiveSelf);
        f.Seconds(1);
        // The first callback runs once the clouds cover the screen, the second once they have
        // gone; the clouds are hidden only after this second call.
        tip.SenceSwapAniHidden(() => order.Add("gone"));
        f.Seconds(1);
        Assert.Equal(["covered", "gone"], order);
        Assert.False(clouds.ActiveSelf);
    }

    [Fact]
    public void The_menu_music_picks_one_track_and_keeps_it_when_switched_off_and_on()
    {
        using var f = new ShellFixture();
        var tip = TipUIManagerCtrl.Instance!;
        f.Step();
        tip.PlayMusic();
        var track = Assert.Single(f.Sounds);
        // Any of the three tracks may be picked, so later checks compare with the path recorded
        // here.
        Assert.Matches("^Sound/Bingo90/background[123]$", track.path);
        Assert.True(track.loop);
        MessageManger.SendMessage(ProjectMessage.PlayMusicSetChange, false);
        MessageManger.SendMessage(ProjectMessage.PlayMusicSetChange, true);
        f.Step(4);
        // Each record is path, loop and stop: the start, the stop sent when music is switched off,
        // and a new start with the same track.
        Assert.Equal([(track.path, true, false), (track.path, true, true), (track.path, true, false)], f.Sounds);
    }

    [Fact]
    public void The_gap_overlay_comes_from_the_built_in_template()
    {
        using var f = new ShellFixture();
        var gap = GapHintUI.ShowRestAdsUICtrl(f.UIRoot.Transform);
        Assert.NotNull(gap);
        // The two animation callbacks are called by hand, in the order the animation would reach
        // them; after the second, the overlay is gone by the next frame.
        gap!.OnAnimWillEnd();
        gap.OnAnimEnd();
        f.Step();
        Assert.True(gap.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_wiring_hands_start_up_the_shells_purge_and_tracking_and_the_adverts_the_gap_overlay()
    {
        using var f = new ShellFixture();
        // Install fills static hooks, so the checks below go through those hooks and not through
        // the shell's own classes.
        ShellWiring.Install();
        var overlay = AdsSuperManager.GapOverlayFactory(f.UIRoot.Transform);
        Assert.NotNull(overlay!.GetComponent<GapHintUI>());
        Assert.False(StartMainSeams.CheckNeedSendInstallTrack()); // the desktop sends no postback
        Directory.CreateDirectory(ProjectDefine.HeadPicLocalCacheDir);
        File.WriteAllBytes(ProjectDefine.HeadPicLocalCacheDir + "stale.jpg", [1]);
        // The file was written just before, yet the purge is expected to remove it when given this
        // span.
        StartMainSeams.DeleteTimeOutFile(ProjectDefine.HeadPicLocalCacheDir, ProjectDefine.minuteTimeSpan);
        Assert.False(File.Exists(ProjectDefine.HeadPicLocalCacheDir + "stale.jpg"));
    }
}

