using BingoHall.Game.Tests.Boot;
using BingoHall.Game.Tests.Lobby;
using BingoHall.Game.Tests.Tables;

namespace BingoHall.Game.Tests.ShellScreens;

/// <summary>
/// The quit dialog while saves fail: what its text says, how it follows the saves, and the back key with the
/// "Saving failed" box (or any message box) up.
/// </summary>
public sealed class QuitSaveStateTests : IDisposable
{
    private readonly ShellScreensFixture _f = new();
    private long _probe;

    public QuitSaveStateTests() => SaveProblemNotice.Install();

    public void Dispose() => _f.Dispose();

    private static TipUIManagerCtrl Tip => TipUIManagerCtrl.Instance!;

    internal static string DialogText => QuitUICtrl.I!.Transform.Find("Content/TexBox/Question")!.GameObject.GetComponent<Label>()!.Text;

    private static string NotSaved(string? hint) => hint is null ? QuitUICtrl.NotSavedText : QuitUICtrl.NotSavedText + "\n" + hint;

    /// <summary>From now on every write of this context fails as <paramref name="fail"/> does (null: writes succeed again).</summary>
    private static void Writes(Action<string>? fail) => SaveWriter.BeforeWrite = fail;

    /// <summary>Changes the account store and writes it now; the outcome is back after the next frames.</summary>
    private void SaveStore()
    {
        AccountDataManager.SetLong("probe", ++_probe);
        Assert.True(AccountDataManager.WriteFileNow());
        SaveWait.Flushed();
        _f.Step(2);
    }

    private void OpenDialog()
    {
        QuitUICtrl.OpenUI(null);
        _f.Seconds(DialogAnimation.Duration + 0.1f);
        Assert.NotNull(QuitUICtrl.I);
    }

    private void Back()
    {
        _f.Host.PressKey(Key.Back);
        _f.Seconds(PlayerInputManager.Instance.doublePressInterval + 0.1f);
    }

    // The failures as the system reports them: a full disk for real (/dev/full), the others in .NET's own words.
    public static TheoryData<string, string?> Reasons => new()
    {
        { "disk full", QuitUICtrl.FreeSpaceHint },
        { "read-only mount", QuitUICtrl.FolderHint },
        { "folder made immutable", QuitUICtrl.FolderHint },
        { "folder replaced by a file", null },
    };

    private static void Fail(string reason, string path)
    {
        switch (reason)
        {
            case "disk full": File.WriteAllBytes("/dev/full", new byte[4096]); break;
            case "read-only mount": throw new IOException($"Read-only file system : '{path}'", 30);
            case "folder made immutable": throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            default: throw new IOException($"Not a directory : '{path}'", 20);
        }
    }

    [Theory]
    [MemberData(nameof(Reasons))]
    public void With_a_failed_save_outstanding_the_dialog_says_it_could_not_be_saved_and_what_to_do_and_saved_once_it_is_written(string reason, string? hint)
    {
        Writes(path => Fail(reason, path));
        SaveStore();
        Assert.True(SaveStatus.AnyFailing);

        OpenDialog();
        Assert.Equal(NotSaved(hint), DialogText);

        // The store's retry writes it while the dialog is open: the text follows.
        Writes(null);
        _f.Seconds(AccountDataManager.RetrySeconds + 0.1f);
        SaveWait.Flushed();
        _f.Step(2);
        Assert.False(SaveStatus.AnyFailing);
        Assert.Equal(QuitUICtrl.SavedText, DialogText);
    }

    [Fact]
    public void An_open_dialog_follows_each_file_that_fails_and_says_saved_only_when_none_is_failing()
    {
        OpenDialog();
        Assert.Equal(QuitUICtrl.SavedText, DialogText);

        // The store hits a full disk, the settings a read-only folder: both are said. (The writer's thread has no
        // data root of its own: the settings' path is taken here.)
        var settings = StoredSettings.FilePath;
        Writes(path => Fail(path == settings ? "read-only mount" : "disk full", path));
        SaveStore();
        Assert.Equal(NotSaved(QuitUICtrl.FreeSpaceHint), DialogText);
        StoredSettings.SetInt("probe", 1);
        StoredSettings.Save();
        SaveWait.Flushed();
        _f.Step(2);
        Assert.Equal(NotSaved(QuitUICtrl.BothHint), DialogText);

        // The store is written again; the settings are not: only what still holds is said.
        Writes(path => { if (path == settings) Fail("read-only mount", path); });
        SaveStore();
        Assert.True(SaveStatus.AnyFailing);
        Assert.Equal(NotSaved(QuitUICtrl.FolderHint), DialogText);

        Writes(null);
        StoredSettings.SetInt("probe", 2);
        StoredSettings.Save();
        SaveWait.Flushed();
        _f.Step(2);
        // A write of the settings that failed on its way meanwhile is made again at the frame's end: it goes out too.
        SaveWait.Flushed();
        _f.Step(2);
        Assert.Equal(QuitUICtrl.SavedText, DialogText);

        // A dialog opened afterwards says saved too.
        Back();
        _f.Seconds(QuitUICtrl.CloseTime + 0.1f);
        OpenDialog();
        Assert.Equal(QuitUICtrl.SavedText, DialogText);
    }

    [Fact]
    public void The_back_key_with_Saving_failed_up_closes_the_box_first_and_the_next_press_asks_to_quit_saying_it_is_not_saved()
    {
        var answers = new List<bool>();
        Bingo90ShellSeams.OpenQuit = _ => QuitUICtrl.OpenUI(answers.Add);
        PlayerInputManager.Instance.onAnglePress += Bingo90LevelMapUICtrl.OpenQuit;
        Writes(path => Fail("folder made immutable", path));
        SaveStore();
        Assert.True(Tip.IsBoxOpen);

        Back();
        Assert.Null(QuitUICtrl.I);                          // nothing opened under the box
        Assert.DoesNotContain(UITypeDefine.QuitUI, UIManager.Instance.OpenUIList);
        _f.Seconds(TipUIManagerCtrl.BoxCloseTime);
        Assert.False(Tip.IsBoxOpen);

        Back();
        Assert.NotNull(QuitUICtrl.I);
        Assert.Equal(UITypeDefine.QuitUI, UIManager.Instance.GetNowUI());
        Assert.False(Tip.IsBoxOpen);
        Assert.Equal(NotSaved(QuitUICtrl.FolderHint), DialogText);

        Back();                                             // and the next press backs out of the dialog
        _f.Seconds(QuitUICtrl.CloseTime + 0.1f);
        Assert.Null(QuitUICtrl.I);
        Assert.Equal([false], answers);
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void A_box_that_opens_over_the_quit_dialog_takes_the_back_key_first_and_the_dialog_the_next()
    {
        var answers = new List<bool>();
        PlayerInputManager.Instance.onAnglePress += Bingo90LevelMapUICtrl.OpenQuit;
        Bingo90ShellSeams.OpenQuit = _ => QuitUICtrl.OpenUI(answers.Add);
        Back();
        Assert.NotNull(QuitUICtrl.I);

        Writes(path => Fail("disk full", path));
        SaveStore();                                        // the save fails while the dialog asks
        Assert.True(Tip.IsBoxOpen);
        Assert.Equal(NotSaved(QuitUICtrl.FreeSpaceHint), DialogText);
        Assert.True(Tip.GameObject.SiblingIndex > QuitUICtrl.I!.GameObject.SiblingIndex); // the box is what the player sees

        Back();
        _f.Seconds(TipUIManagerCtrl.BoxCloseTime);
        Assert.False(Tip.IsBoxOpen);
        Assert.NotNull(QuitUICtrl.I);
        Assert.Empty(answers);

        Back();
        _f.Seconds(QuitUICtrl.CloseTime + 0.1f);
        Assert.Null(QuitUICtrl.I);
        Assert.Equal([false], answers);
    }

    // What waits to be written while the dialog asks: a change not yet handed to the writer (the store's, or a
    // record's), a write queued behind another one, a write under way.
    public static TheoryData<string, bool> Waits()
    {
        var rows = new TheoryData<string, bool>();
        foreach (var waits in new[] { "a change of the store", "a record's change", "a write queued", "a write under way" })
            foreach (var openFirst in new[] { false, true })
                rows.Add(waits, openFirst);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void While_a_save_waits_the_dialog_says_it_is_being_saved_and_saved_once_it_is_written(string waits, bool openFirst)
    {
        SaveWait.Flushed();
        _f.Step(2);
        if (openFirst)
        {
            OpenDialog();
            Assert.Equal(QuitUICtrl.SavedText, DialogText);
        }
        // The disk holds every write of this context until released; a write queued waits behind the settings' one.
        using var held = new ManualResetEventSlim(false);
        var settings = StoredSettings.FilePath;
        Writes(path =>
        {
            if (waits != "a write queued" || path == settings) held.Wait(SaveWait.Bound);
        });
        try
        {
            switch (waits)
            {
                case "a change of the store": AccountDataManager.SetLong("probe", ++_probe); break;
                case "a record's change": PlayerDataBase<PlayerGD>.w.CoinCount += 7; break;
                case "a write queued":
                    StoredSettings.SetInt("probe", (int)++_probe);
                    StoredSettings.Save();
                    AccountDataManager.SetLong("probe", ++_probe, isSave: false);
                    Assert.True(AccountDataManager.WriteFileNow());
                    break;
                default:
                    AccountDataManager.SetLong("probe", ++_probe, isSave: false);
                    Assert.True(AccountDataManager.WriteFileNow());
                    break;
            }
            if (!openFirst)
            {
                QuitUICtrl.OpenUI(null);
                Assert.NotNull(QuitUICtrl.I);
            }
            Assert.Equal(QuitUICtrl.SavingText, DialogText);

            // Handed to the writer and held there, however long it takes.
            _f.Seconds(AccountDataManager.WriteDelaySeconds + 1);
            Assert.True(SaveWriter.Pending > 0);
            Assert.Equal(QuitUICtrl.SavingText, DialogText);
        }
        finally { held.Set(); }

        SaveWait.Flushed();
        _f.Step(2);
        Assert.Equal(QuitUICtrl.SavedText, DialogText);
    }

    private static string BoxText(string part) => Tip.Transform.Find("ErrorTip/Content/" + part)!.GameObject.GetComponent<Label>()!.Text;

    // A record list whose read, or whose write, failed during play; then it reads again.
    [Theory]
    [InlineData("its read")]
    [InlineData("its write")]
    public void A_failed_read_of_a_record_list_is_told_as_a_read_and_ends_when_the_list_reads_again_and_a_failed_write_does_not(string failed)
    {
        const int EAccess = 13;
        var db = GameDataBaseManger.Instance;
        db.Init("guest");
        db.InsertData("Task", new ScoreRecord { score = 10 });
        SaveWait.Flushed();
        _f.Step(2);
        var path = GameDataBaseManger.GetDataBaseFilePath("guest", "Task");
        db.ClearnCache("Task"); // read again from the file, as after a restart
        if (failed == "its read")
        {
            AtomicFile.FailOpen = p => Path.GetFullPath(p) == Path.GetFullPath(path) ? EAccess : 0;
            Assert.Null(db.ReadData<ScoreRecord>("Task"));
            AtomicFile.FailOpen = null;
        }
        else
        {
            // A changed list that could not be written: what is on disk is the list before the change.
            Writes(p => Fail("folder made immutable", p));
            db.SaveData("Task", new List<ScoreRecord> { new() { score = 10 }, new() { score = 20 } });
            SaveWait.Flushed();
            Writes(null);
        }
        _f.Step(2);
        Assert.True(SaveStatus.IsFailing(path));
        Assert.True(Tip.IsBoxOpen);
        string title = failed == "its read" ? SaveProblemNotice.ReadTitle : SaveProblemNotice.Title;
        string failing = failed == "its read" ? QuitUICtrl.NotReadText : NotSaved(QuitUICtrl.FolderHint);
        Assert.Equal(title, BoxText("Title"));
        Assert.Equal(failed == "its read" ? SaveProblemNotice.ReadText : SaveProblemNotice.Text, BoxText("TipInfo"));
        OpenDialog();
        Assert.Equal(failing, DialogText);

        // The list reads again: a failed read no longer holds; a failed write still does, its change not on disk.
        Assert.Equal([10], db.ReadData<ScoreRecord>("Task")!.Select(r => r.score));
        _f.Step(2);
        if (failed == "its read")
        {
            Assert.False(SaveStatus.AnyFailing);
            Assert.Equal(QuitUICtrl.SavedText, DialogText);
            _f.Seconds(TipUIManagerCtrl.BoxCloseTime + 0.1f);
            Assert.False(Tip.IsBoxOpen);
        }
        else
        {
            Assert.True(SaveStatus.IsFailing(path));
            Assert.Equal(failing, DialogText);
            Assert.True(Tip.IsBoxOpen);
        }
    }

    [Theory]
    [InlineData(0, "no")]
    [InlineData(1, "yes")]
    [InlineData(2, "close")]
    public void The_back_key_answers_a_message_box_as_backing_out_of_it_does(int kind, string answer)
    {
        PlayerInputManager.Instance.onAnglePress += Bingo90LevelMapUICtrl.OpenQuit;
        var calls = new List<string>();
        switch (kind)
        {
            case 0: Tip.ShowAskWindow("Ask", "Sure?", () => calls.Add("yes"), () => calls.Add("no")); break;
            case 1: Tip.ShowErrorTip("Done.", () => calls.Add("yes"), "Notice"); break;
            default: Tip.ShowCancelAskWindow("Ask", "Sure?", () => calls.Add("yes"), () => calls.Add("no"), () => calls.Add("close")); break;
        }
        Back();
        Back();                                             // a press while the box closes is the box's too
        _f.Seconds(TipUIManagerCtrl.BoxCloseTime);
        Assert.Equal([answer], calls);
        Assert.Null(QuitUICtrl.I);
    }
}

/// <summary>The back key with a message box up in the lobby, and the whole way from a failing save to the quit on the home screen.</summary>
public sealed class QuitOverSaveFailureTests
{
    [Fact]
    public void In_the_lobby_the_back_key_answers_the_box_first_and_the_greeting_goes_on()
    {
        using var f = new LobbyFixture();
        GreetingSeams.DailyBonusDue = () => false;
        f.OpenLobby();
        f.Seconds(0.6f);
        var calls = new List<string>();
        TipUIManagerCtrl.Instance!.ShowErrorTip("You got coins.", () => calls.Add("ok"), "Notice");

        f.Host.PressKey(Key.Back);
        f.Seconds(0.3f);
        Assert.False(f.IsOpen(UITypeDefine.QuitUI));
        f.Seconds(TipUIManagerCtrl.BoxCloseTime);
        Assert.Equal(["ok"], calls);

        f.Host.PressKey(Key.Back);
        f.Seconds(0.3f);
        Assert.True(f.IsOpen(UITypeDefine.QuitUI));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_hung_on_a_disk_that_does_not_answer_is_never_told_as_saved_up_to_the_quit(bool failedFirst)
    {
        using var game = new WiredGame();
        game.Home();
        game.Seconds(1);
        // From here the disk does not answer (after refusing the first write, in the second row).
        using var hung = new ManualResetEventSlim(false);
        int writes = 0;
        SaveWriter.BeforeWrite = path =>
        {
            if (failedFirst && Interlocked.Increment(ref writes) == 1) throw new IOException($"Read-only file system : '{path}'", 30);
            hung.Wait(SaveWait.Bound);
        };
        var store = AccountDataManager.DataFilePath!;
        try
        {
            AccountDataManager.SetString("quitprobe", "changed");
            Assert.True(AccountDataManager.WriteFileNow());
            string expected = QuitUICtrl.SavingText;
            if (failedFirst)
            {
                game.StepUntilReal(() => SaveStatus.AnyFailing && TipUIManagerCtrl.Instance!.IsBoxOpen);
                game.Host.PressKey(Key.Back); // the box first
                game.Seconds(0.3f + TipUIManagerCtrl.BoxCloseTime);
                game.Seconds(AccountDataManager.RetrySeconds); // its retry hangs
                expected = QuitUICtrl.NotSavedText + "\n" + QuitUICtrl.FolderHint;
            }
            game.Host.PressKey(Key.Back);
            game.Seconds(0.3f + DialogAnimation.Duration);
            Assert.Equal(expected, QuitSaveStateTests.DialogText);
            game.Seconds(5);
            Assert.True(SaveWriter.IsPending(store));
            Assert.Equal(expected, QuitSaveStateTests.DialogText);

            // Up to the quit: the dialog closes saying so (the quit then waits for the disk and ends telling the
            // save as not written, HostQuit's part).
            game.Tap(QuitUICtrl.I!.Transform.Find("Content/TexBox/Yes")!.GameObject.GetComponent<Button>()!);
            game.Seconds(QuitUICtrl.CloseTime * 0.8f);
            Assert.Equal(expected, QuitSaveStateTests.DialogText);
            Assert.True(SaveWriter.IsPending(store));
        }
        finally { hung.Set(); }
    }

    [Fact]
    public void Quit_with_a_failed_save_outstanding_still_quits_and_the_quit_reports_the_unwritten_save()
    {
        using var game = new WiredGame();
        game.Home();
        game.Seconds(1);
        SaveWriter.BeforeWrite = path => throw new IOException($"Read-only file system : '{path}'", 30);
        AccountDataManager.SetString("quitprobe", "changed");
        Assert.True(AccountDataManager.WriteFileNow());
        game.StepUntilReal(() => SaveStatus.AnyFailing && TipUIManagerCtrl.Instance!.IsBoxOpen);

        // The home screen's back key: the box first, then the dialog.
        game.Host.PressKey(Key.Back);
        game.Seconds(0.3f + TipUIManagerCtrl.BoxCloseTime);
        Assert.False(TipUIManagerCtrl.Instance!.IsBoxOpen);
        Assert.Null(QuitUICtrl.I);
        game.Host.PressKey(Key.Back);
        game.Seconds(0.3f + DialogAnimation.Duration);
        Assert.Equal(QuitUICtrl.NotSavedText + "\n" + QuitUICtrl.FolderHint, QuitSaveStateTests.DialogText);

        game.Tap(QuitUICtrl.I!.Transform.Find("Content/TexBox/Yes")!.GameObject.GetComponent<Button>()!);
        game.Seconds(QuitUICtrl.CloseTime + 0.1f);
        game.Step(QuitUICtrl.QuitFrameCount + 2);
        Assert.True(Application.QuitRequested);
        game.Host.Quit.Finish();
        Assert.True(game.Host.Quit.LastSaveFailed);
    }
}
