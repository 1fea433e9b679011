using System.Runtime.InteropServices;

namespace BingoHall.Game.Tests.Data;

/// <summary>
/// A start the game refuses (the data root cannot be used, or another copy has it) ends with its own exit code
/// however its screen ends: its countdown, a key, a click, a termination signal or the window's close. The exit code
/// is the one the window host ends the program with (<see cref="Application.ExitCode"/> after the quit path).
/// </summary>
public class RefusedStartExitTests
{

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var screen in new[] { "cannot start", "already open" })
            foreach (var way in new[] { "countdown", "Escape", "Enter", "click", "SIGTERM", "SIGINT", "SIGHUP", "window close" })
                cases.Add(screen, way);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_refused_start_ends_with_its_own_code_however_its_screen_ends(string screen, string way)
    {
        using var f = new DataFixture(open: false);
        var lockFile = Path.Combine(f.DataRoot, DataRootCheck.LockFileName);
        Directory.CreateDirectory(f.DataRoot);
        // A folder where the lock file belongs, or the lock held by another copy.
        FileStream? other = null;
        if (screen == "cannot start") Directory.CreateDirectory(lockFile);
        else other = new FileStream(lockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        using var held = other;
        var (code, seconds) = screen == "cannot start"
            ? (DataRootCheck.ExitCode, DataRootCheck.ShowSeconds)
            : (DataRootCheck.AlreadyOpenExitCode, DataRootCheck.AlreadyOpenSeconds);
        using var watch = OperatingSystem.IsLinux() ? f.Host.Quit.WatchStopSignals() : null;

        StartMain.Boot();
        f.Host.Step(3);
        Assert.NotNull(World.Current.Find("Canvas/DataRootProblem"));
        Assert.False(Application.QuitRequested);

        switch (way)
        {
            case "countdown":
                f.Host.AdvanceSeconds(seconds + 0.5f);
                break;
            case "Escape":
                f.Host.PressKey(Key.Back);
                break;
            case "Enter":
                f.Host.PressKey(Key.Enter);
                break;
            case "click":
                f.Host.Tap(Canvas.ReferenceSize / 2);
                break;
            case "window close":
                // The window host's loop, when the window's close button was pressed.
                Application.Quit();
                break;
            default:
                Signal(f, Enum.Parse<PosixSignal>(way));
                // The next frame acts on it.
                f.Host.Step();
                break;
        }
        Assert.True(Application.QuitRequested, way);
        f.Host.Quit.Finish();
        Assert.Equal(code, Application.ExitCode);
        Assert.False(f.Host.Quit.LastSaveFailed);
    }

    public static TheoryData<string> Steps => new() { "LogManger", "AccountDataManager", "GameDataBaseManger", "TableDataMannager", "InstallTrack", "the loading screen" };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_start_step_that_throws_refuses_the_start_in_words_naming_it_with_its_exit_code(string step)
    {
        using var f = new DataFixture(open: false);
        // A step made to throw: the end of a manager's step, or the loading screen.
        if (step == "the loading screen") StartMainSeams.ShowLoading = (_, _, _) => throw new InvalidOperationException("the step broke");
        else StartMain.StepDone += done => { if (done == step) throw new InvalidOperationException("the step broke"); };

        StartMain.Boot();
        f.Host.Step(3);

        var screen = World.Current.Find("Canvas/DataRootProblem");
        Assert.NotNull(screen);
        Assert.Equal(DataRootCheck.Title, screen!.Find("Content/Title")!.GetComponent<Label>()!.Text);
        var text = screen.Find("Content/Text")!.GetComponent<Label>()!.Text;
        var named = step.Contains(' ') ? step : $"its step '{step}'";
        Assert.True(text.StartsWith($"The start failed at {named}: InvalidOperationException: the step broke "), text);
        Assert.Contains(f.Logs, l => l.type == LogType.Exception && l.text.Contains("the step broke"));
        f.Host.AdvanceSeconds(DataRootCheck.ShowSeconds + 0.5f);
        Assert.True(Application.QuitRequested);
        f.Host.Quit.Finish();
        Assert.Equal(DataRootCheck.ExitCode, Application.ExitCode);
    }

    static void Signal(DataFixture f, PosixSignal signal)
    {
        int number = signal switch { PosixSignal.SIGTERM => Signals.SIGTERM, PosixSignal.SIGINT => Signals.SIGINT, _ => Signals.SIGHUP };
        // A signal the test run was started ignoring reaches no handler: its handler is called as the runtime would.
        if (!OperatingSystem.IsLinux() || Signals.IgnoredSinceStart(number))
        {
            var context = new PosixSignalContext(signal);
            f.Host.Quit.OnStopSignal(context);
            Assert.True(context.Cancel);
            Assert.True(f.Host.StopAsked);
            return;
        }
        // Were the host's watch to miss it, this keeps the run alive and the count tells.
        using var backstop = PosixSignalRegistration.Create(signal, c => c.Cancel = true);
        Assert.True(Signals.SendToSelf(number));
        SaveWait.Until($"{signal} taken", () => f.Host.StopAsked);
    }
}
