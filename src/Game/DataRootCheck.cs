using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Data;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
using BingoHall.Engine.UI;

namespace BingoHall.Game;

/// <summary>
/// Whether the data root and its folders can hold the game's files, and whether this copy of the game has the data root
/// to itself. When they cannot, start-up shows why in the window and the log and the program ends with
/// <see cref="ExitCode"/> instead of running without saves; when another copy has it open, with
/// <see cref="AlreadyOpenExitCode"/>, having written nothing. The code holds however the screen ends: its countdown,
/// a click or a key, the window's close or a termination signal.
/// </summary>
public static class DataRootCheck
{
    /// <summary>The program's exit code when the data root cannot be used.</summary>
    public const int ExitCode = 3;

    /// <summary>Seconds the message stays before the program ends (a click or a key ends it sooner).</summary>
    public const float ShowSeconds = 15f;

    public const string Title = "Bingo Hall cannot start";

    /// <summary>The program's exit code when another copy of the game has the data root open.</summary>
    public const int AlreadyOpenExitCode = 4;

    /// <summary>Seconds the already-open message stays before the program ends.</summary>
    public const float AlreadyOpenSeconds = 5f;

    public const string AlreadyOpenTitle = "Bingo Hall is already open";

    /// <summary>The file in the data root that the running copy keeps locked.</summary>
    public const string LockFileName = "hall.lock";

    // The data roots this process holds, by full path: a lock belongs to the process, so it ends with it (also when
    // killed) and every host of the process shares it.
    static readonly Dictionary<string, FileStream> s_locks = new(StringComparer.Ordinal);

    /// <summary>
    /// Takes the operating system's lock on the data root for this process; false, with nothing written, when it cannot:
    /// another process holds it, or the lock file cannot be opened (see <see cref="TryLock(out string?)"/>).
    /// </summary>
    public static bool TryLock() => TryLock(out _);

    /// <summary>
    /// Takes the operating system's lock on the data root for this process. False with <paramref name="problem"/> null
    /// when another process holds it (another copy of the game is open on the same data root); false with why when the
    /// lock file cannot be opened or made (a folder or a link to nothing at its path, no permission, a read-only data
    /// root), where no save could be written either. Nothing is written in either case. The lock is an exclusive lock of
    /// the open file (flock on Unix, a share lock on Windows), taken without waiting: a pipe or a device there is
    /// refused, and nothing is made through a link put there after the check above. A file system that cannot lock at
    /// all (a network mount without its lock service) is no reason to stop: the game plays without the lock, as it
    /// always did there, and says once that a second copy would not be stopped.
    /// </summary>
    public static bool TryLock(out string? problem)
    {
        problem = null;
        var path = Path.Combine(Path.GetFullPath(Application.DataRoot), LockFileName);
        lock (s_locks)
        {
            if (s_locks.ContainsKey(path)) return true;
            // Opening a link to nothing would make the file it names, outside the data root: say what is there instead.
            if (DanglingLink(path) is { } target)
            {
                problem = LockProblem(path, DanglingText(target));
                return false;
            }
            try
            {
                string? notLocked = null;
                s_locks[path] = s_openLock.Value is { } open ? open(path) : AtomicFile.OpenRegularLocked(path, out notLocked);
                // A file system without locks (a network mount without its lock service) plays as it always did, unguarded.
                if (notLocked is not null)
                    EngineLog.Warning($"The data folder '{Path.GetFullPath(Application.DataRoot)}' cannot be locked ({notLocked}): "
                        + "the game plays without the lock, and a second copy of the game started on this data folder would not be stopped.");
                return true;
            }
            catch (IOException e) when (HeldElsewhere(e))
            {
                return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                // What was put there after the check above is told as the check would have told it; a permission
                // (EPERM, EACCES) in the system's words.
                problem = LockProblem(path, Directory.Exists(path) ? "it is a folder, not a file"
                    : DanglingLink(path) is { } now ? DanglingText(now)
                    : File.Exists(path) && !AtomicFile.IsRegularFile(path) ? "it is not a regular file"
                    : e is UnauthorizedAccessException && e.HResult is 1 or 13 ? System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(e.HResult)
                    : e.Message);
                // Another user's lock file (a run under sudo made it), or one whose mode shuts the game out.
                if (e is UnauthorizedAccessException && File.Exists(path) && FileOwner.Explain(path, FileOwner.Need.ReadWrite) is { } owner)
                    problem += " " + owner;
                return false;
            }
        }
    }

    static string DanglingText(string target) => $"it is a link to '{target}', which does not lead to a file";

    /// <summary>Opens the lock file in place of the file system in this host context (tests: errors a root user never sees).</summary>
    internal static Func<string, FileStream>? OpenLockFile { get => s_openLock.Value; set => s_openLock.Value = value; }

    static readonly HostLocal<Func<string, FileStream>?> s_openLock = new();

    /// <summary>
    /// Whether the lock could not be taken because another process holds it: the sharing violation of the open, as the
    /// runtime reports it (on Unix the errno EWOULDBLOCK of the lock as the HResult, on Windows a sharing or lock violation).
    /// Every other failure to open the file is a problem of the file itself.
    /// </summary>
    static bool HeldElsewhere(IOException e)
    {
        if (e.GetType() != typeof(IOException)) return false;
        if (OperatingSystem.IsWindows()) return e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021);
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    /// <summary>The target of the link at <paramref name="path"/> when it leads to nothing (gone, or a loop of links); otherwise null.</summary>
    static string? DanglingLink(string path)
    {
        try
        {
            var link = new FileInfo(path);
            if (link.LinkTarget is not { } target) return null;
            try
            {
                return link.ResolveLinkTarget(returnFinalTarget: true) is { } end && Path.Exists(end.FullName) ? null : target;
            }
            catch (IOException)
            {
                return target; // too many levels of links
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // the open says what is wrong
        }
    }

    static string LockProblem(string path, string reason) =>
        $"The data folder '{Path.GetFullPath(Application.DataRoot)}' cannot be used: its lock file '{path}' cannot be opened for writing ({reason}).";

    /// <summary>The already-open message: logged, shown in the window, then the program ends with <see cref="AlreadyOpenExitCode"/>.</summary>
    public static void FailAlreadyOpen() =>
        Fail(AlreadyOpenTitle,
            $"Another copy of the game is using the data folder '{Path.GetFullPath(Application.DataRoot)}'. This copy changes nothing and closes; "
            + "switch to the open one, or start this one with --data and another folder.",
            AlreadyOpenExitCode, AlreadyOpenSeconds);

    /// <summary>
    /// The folders the game keeps its files in, each after the folder it is in: the player's account store and record
    /// database with the folders that hold them, then the temporary files' and the cache's.
    /// </summary>
    public static string[] Folders() =>
    [
        AppConst.DataDir,
        AccountDataManager.accountDataDir,
        AccountDataManager.accountDataDir + StartMain.AccountUserId,
        GameDataBaseManger.dataBaseDir,
        GameDataBaseManger.dataBaseDir + StartMain.DataBaseUserId,
        AppConst.TempDir,
        AppConst.CacheDir,
    ];

    /// <summary>
    /// Null when the data root and every one of its <see cref="Folders"/> is a folder the game can enter and write in,
    /// or is not there yet and can be made; otherwise why not (see <see cref="FolderCheck.Problem"/>), with nothing
    /// made or written. The data root is made here when it is not there; the folders in it once the start has the lock
    /// and its settings (<see cref="MakeFolders"/>), so that a start refused before then makes nothing in it.
    /// </summary>
    public static string? Problem()
    {
        var root = Application.DataRoot;
        if (FolderCheck.Problem(root, Folders()) is { } problem) return problem;
        return Made(root);
    }

    /// <summary>Makes the <see cref="Folders"/> that are not there yet; null when they are there, otherwise why not.</summary>
    public static string? MakeFolders()
    {
        foreach (var dir in Folders())
            if (Made(dir) is { } problem) return problem;
        return null;
    }

    static string? Made(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"The data folder '{Application.DataRoot}' cannot be used: {e.Message}";
        }
    }

    /// <summary>The words of a start that a step of it failed: the step and what it threw.</summary>
    public static string StepFailed(string step, Exception e) =>
        $"The start failed at {(step.Contains(' ') ? step : $"its step '{step}'")}: {e.GetType().Name}: {e.Message} "
        + "The game closes instead of going on without it.";

    /// <summary>Logs the problem and shows it in the window; the program then ends with <see cref="ExitCode"/>.</summary>
    public static void Fail(string problem) => Fail(Title, problem, ExitCode, ShowSeconds);

    static void Fail(string title, string problem, int exitCode, float seconds)
    {
        EngineLog.Error(title + ": " + problem);
        // The refused start's code, however its screen ends: the countdown, a key, the window's close or a signal.
        Application.SetExitCode(exitCode);
        var canvas = World.Current.Find("Canvas") ?? Canvas.Create("Canvas").GameObject;
        var screen = new GameObject("DataRootProblem", canvas);
        screen.Transform.Stretch();
        UIKit.NightFill(screen);

        var panel = new GameObject("Content", screen);
        panel.Transform.SizeDelta = new Vector2(900, 420);
        panel.AddComponent<Image>().AsPanel();

        AddLabel(panel, "Title", title, 40, true, Palette.Gold, new Vector2(0, -40), 60);
        var text = AddLabel(panel, "Text", problem, 24, false, Color.White, new Vector2(0, -130), 180);
        // A long path wraps inside the panel (within a word when it has no spaces) and shrinks until it fits.
        text.Wrap = true;
        text.BestFit = true;
        text.MinFontSize = 10;
        var hint = AddLabel(panel, "Hint", "", 20, false, new Color(1, 1, 1, 0.75f), new Vector2(0, -340), 40);
        screen.AddComponent<Closer>().Setup(hint, exitCode, seconds);
    }

    static Label AddLabel(GameObject parent, string name, string text, int size, bool bold, Color color, Vector2 top, float height)
    {
        var go = new GameObject(name, parent);
        go.Transform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), top, new Vector2(-64, height));
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Color = color;
        return label;
    }

    /// <summary>Ends the program after its seconds or on a click or a key.</summary>
    sealed class Closer : Component
    {
        Label? _hint;
        int _exitCode = ExitCode;
        float _left = ShowSeconds;

        public void Setup(Label hint, int exitCode, float seconds) => (_hint, _exitCode, _left) = (hint, exitCode, seconds);

        protected override void Update()
        {
            _left -= Time.UnscaledDeltaTime;
            if (_hint is not null) _hint.Text = $"The game closes in {Math.Max(0, (int)MathF.Ceiling(_left))} s (click to close now).";
            if (_left <= 0 || Input.PointerReleasedThisFrame || Input.GetKeyDown(Key.Back) || Input.GetKeyDown(Key.Enter))
                Application.Quit(_exitCode);
        }
    }
}
