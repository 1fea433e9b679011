/*
 * Tests the quit, settings and rate dialogs by clicking their buttons by path, advancing the
 * fixture's time and checking stored values, callbacks and the end of the dialog. Closing takes
 * time, so the tests separate what must happen at the tap from what may come only later. Several
 * repeat a tap or a focus change to show that an answer or a reward is given once. Leaving for the
 * store and coming back is played by setting the application's focus to false and then true.
 */
namespace BingoHall.Game.Tests.ShellScreens;

public sealed class SmallDialogTests : IDisposable
{
    private readonly ShellScreensFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static PlayerGD GD => PlayerDataBase<PlayerGD>.r;

    // ---- quit ----

    [Theory]
    [InlineData("Content/TexBox/No", false)]
    [InlineData("Content/TexBox/Yes", true)]
    public void Quit_hands_the_answer_to_the_opener_half_a_second_after_the_tap(string button, bool answer)
    {
        var answers = new List<bool>();
        QuitUICtrl.OpenUI(answers.Add);
        var dialog = UIManager.Instance.GetItem(UITypeDefine.QuitUI)!.uiObj!;
        _f.Seconds(0.4f);
        Assert.True(_f.Click(button));
        // A second tap while the dialog is closing must not add a second answer.
        _f.Click(button);
        // Together with the next wait this brackets the delay: no answer after about 0.38 seconds,
        // exactly one after about 0.48.
        _f.Seconds(0.38f);
        Assert.Empty(answers);
        _f.Seconds(0.1f);
        Assert.Equal([answer], answers);
        Assert.True(dialog.IsDestroyed);
        // Even a yes does not quit here: OpenUI only hands the answer to its opener. The next test
        // opens the dialog through OpenQuit, where a yes does quit.
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void Quit_yes_from_the_back_key_writes_the_account_file_before_the_process_ends()
    {
        // No periodic write of the account file during the test: only the quit path can put the change on disk.
        AccountDataManager.writeDiskRate = 100000;
        AccountDataManager.WriteDelaySeconds = 100000;
        PDM.ChangeCoin(12345, false);
        long expected = GD.CoinCount;
        // Null and the -1 below mark a Quitting handler that never ran; either one fails the
        // checks at the end.
        long? onDisk = null;
        int quitFrame = -1;
        // Taken here because the handler reads the file in a new host context, which has to be
        // pointed at the same folder.
        var root = Application.DataRoot;
        Application.Quitting += () =>
        {
            quitFrame = BingoHall.Engine.Core.Time.FrameCount;
            // The process ends here: whatever is not on disk is lost. Read the file as the next launch would.
            new HostContext().Run(() =>
            {
                Application.DataRoot = root;
                AccountDataManager.Init("gust");
                onDisk = PlayerDataBase<PlayerGD>.r.CoinCount;
            });
        };

        PlayerInputManager.Instance.onAnglePress += QuitUICtrl.OpenQuit;
        _f.Host.PressKey(Key.Back);
        _f.Seconds(0.3f);
        Assert.Contains(UITypeDefine.QuitUI, UIManager.Instance.OpenUIList);
        _f.Seconds(0.4f);
        Assert.True(_f.Click("Content/TexBox/Yes"));
        // Time enough for the dialog to answer, yet the quit is not requested: it follows some
        // frames later.
        _f.Seconds(0.5f + 2 * HeadlessHost.FrameStep);
        Assert.False(Application.QuitRequested);
        int answered = BingoHall.Engine.Core.Time.FrameCount;
        _f.Step(8);
        Assert.True(Application.QuitRequested);
        // If the count was 100 when the answer was in, the handler has to run in frames 103 to
        // 107, which the 8 steps above cover.
        Assert.InRange(quitFrame - answered, 3, 7);
        Assert.Equal(expected, onDisk);
    }

    // ---- settings ----

    [Fact]
    public void Settings_switches_are_stored_and_shown_and_music_off_is_announced()
    {
        // Sound starts off while the other two start on, so the clicks below test switching in
        // both directions.
        StoredSettings.SetInt(SoundManager.SoundKey, 0);
        var dialog = _f.Open(UITypeDefine.GameSetUI);
        Assert.True(ShellScreensFixture.Active(dialog, "Content/Sound/SoundBotton/Off"));
        Assert.True(ShellScreensFixture.Active(dialog, "Content/Music/MusicButton/On"));
        Assert.True(ShellScreensFixture.Active(dialog, "Content/Notification/NotificationButton/On"));

        // Drops messages queued earlier, so the listener hears only what the clicks cause.
        MessageManger.ClearQueue();
        // Starts as a text so that a message never received differs from one carrying false or
        // null.
        object? announced = "none";
        var listener = new MusicListener(v => announced = v);
        MessageManger.Instance.AddEvent(listener);
        _f.Click("Content/Music/MusicButton");
        _f.Click("Content/Sound/SoundBotton");
        _f.Click("Content/Notification/NotificationButton");
        _f.Step(3);
        MessageManger.Instance.RemoveEvent(listener);

        // The default given is the opposite of the expected value, here and for the sound key, so
        // a setting that was never stored fails the check.
        Assert.Equal(0, StoredSettings.GetInt(SoundManager.MusicKey, 1));
        Assert.Equal(false, announced);
        Assert.True(ShellScreensFixture.Active(dialog, "Content/Music/MusicButton/Off"));
        Assert.False(ShellScreensFixture.Active(dialog, "Content/Music/MusicButton/On"));
        Assert.Equal(1, StoredSettings.GetInt(SoundManager.SoundKey, 0));
        Assert.True(ShellScreensFixture.Active(dialog, "Content/Sound/SoundBotton/On"));
        Assert.False(GD.CanNotifications);
        Assert.True(ShellScreensFixture.Active(dialog, "Content/Notification/NotificationButton/Off"));

        // Stored settings survive the next launch.
        StoredSettings.Save();
        StoredSettings.Reload();
        Assert.False(SoundManager.Instance.CanPlayMusic());
    }

    /// <summary>
    /// Receives the message through the method marked with its id and passes the content on to the
    /// test's callback.
    /// </summary>
    private sealed class MusicListener(Action<object?> got)
    {
        [InnerMsgHander(ProjectMessage.PlayMusicSetChange)]
        public void OnMusic(int id, object? message) => got(message);
    }

    [Fact]
    public void Settings_links_support_and_close()
    {
        string? mailed = null;
        ShellBridge.SendEmail = (to, subject, _) => mailed = to + "|" + subject;
        var dialog = _f.Open(UITypeDefine.GameSetUI);
        _f.Click("Content/Links/Terms");
        _f.Click("Content/Links/Privacy");
        Assert.Equal([ProjectDefine.TermsUrl, ProjectDefine.PrivacyUrl], Application.OpenedUrls);
        _f.Click("Content/Support");
        Assert.StartsWith(ProjectDefine.ServiceEmail + "|", mailed);

        Assert.True(_f.Click("Content/Close"));
        _f.Click("Content/Close");
        // The dialog counts as closed at the tap, although its object is destroyed only after the
        // closing has played.
        Assert.False(dialog.Transform.GetUIIsOpen());
        _f.Seconds(0.6f);
        Assert.True(dialog.IsDestroyed);
    }

    // ---- rate ----

    [Fact]
    public void Rate_yes_then_back_from_the_store_pays_once_and_closes_running_the_will_close_callbacks()
    {
        long before = ShellScreensFixture.Coins;
        int next = 0;
        UIManager.Instance.OpenUI(UITypeDefine.GameRateUI, callback: o => o.Transform.AddWillCloseCallback(_ => next++));
        var prompt = UIManager.Instance.GetItem(UITypeDefine.GameRateUI)!.uiObj!;
        _f.Seconds(0.6f);
        Assert.Equal(1f, prompt.Find("Content")!.Transform.LocalScale.X, 3);

        Assert.True(_f.Click("Content/Yes"));
        // The stored state is 1 after Yes and 2 after No.
        Assert.Equal(1, GD.GameRateSate);
        Assert.Equal([ProjectDefine.GameStoreUrl], Application.OpenedUrls);
        Assert.Equal(before, ShellScreensFixture.Coins);
        // Yes only opens the store page; the reward and the closing wait for the return of focus.
        Assert.True(prompt.Transform.GetUIIsOpen());

        Application.SetFocus(false);
        Application.SetFocus(true);
        Assert.Equal(before + GameConfig.RateGameReward, ShellScreensFixture.Coins);
        // The will-close callback runs as the closing starts, before the object is destroyed.
        Assert.Equal(1, next);
        // Focus returns once more while the prompt closes and again after it is destroyed; neither
        // may pay or call back again.
        Application.SetFocus(false);
        Application.SetFocus(true);
        _f.Seconds(0.6f);
        Assert.True(prompt.IsDestroyed);
        Application.SetFocus(false);
        Application.SetFocus(true);
        Assert.Equal(before + GameConfig.RateGameReward, ShellScreensFixture.Coins);
        Assert.Equal(1, next);
    }

    [Fact]
    public void Rate_no_stores_the_refusal_and_pays_nothing()
    {
        long before = ShellScreensFixture.Coins;
        var prompt = _f.Open(UITypeDefine.GameRateUI);
        _f.Seconds(0.3f);
        Assert.True(_f.Click("Content/No"));
        Assert.Equal(2, GD.GameRateSate);
        // The same focus change that pays after Yes must pay nothing after a refusal.
        Application.SetFocus(false);
        Application.SetFocus(true);
        _f.Seconds(0.6f);
        Assert.True(prompt.IsDestroyed);
        Assert.Equal(before, ShellScreensFixture.Coins);
        Assert.Empty(Application.OpenedUrls);
    }
}
