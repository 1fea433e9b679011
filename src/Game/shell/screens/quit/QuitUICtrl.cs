using BingoHall.Engine.Platform;
using BingoHall.Game.Foundation;
using BingoHall.Game.Services;
using BingoHall.Game.Data;
using BingoHall.Game.UI;
using BingoHall.Engine.Animations;
using BingoHall.Engine.Core;

namespace BingoHall.Game.Shell;

/// <summary>
/// Asks whether to quit; the answer reaches the opener 0.5 s after the tap, once the dialog has closed. Its text says
/// whether the player's progress is on disk: while a save has failed and nothing has written that file since, it says
/// so, with what the player can do where the failure's reason tells it; while only reads of stored files fail, that
/// they could not be read; while a change waits to be handed to the writer, or a write is queued or under way, that
/// the progress is being saved; saved only when none of these holds. It follows the saves while it is open, on their
/// events (<see cref="SaveStatus.Changed"/>), never frame by frame.
/// </summary>
public class QuitUICtrl : QuitUICtrl_Base
{
    public const float CloseTime = 0.5f;

    public const string QuestionText = "Do you really want to quit the game?";
    public const string SavedText = QuestionText + "\nYour coins and progress are saved.";
    public const string SavingText = QuestionText + "\nYour latest progress is being saved.";
    public const string NotSavedText = QuestionText + "\nYour latest progress could not be saved.";
    public const string NotReadText = QuestionText + "\nSome of your saved progress could not be read; the game's files are left as they are.";
    public const string FreeSpaceHint = "Free some disk space before you quit.";
    public const string FolderHint = "Make sure the game's data folder can be written before you quit.";
    public const string BothHint = "Free some disk space and make sure the game's data folder can be written before you quit.";

    private const string NotSavedFreeSpace = NotSavedText + "\n" + FreeSpaceHint;
    private const string NotSavedFolder = NotSavedText + "\n" + FolderHint;
    private const string NotSavedBoth = NotSavedText + "\n" + BothHint;

    // The errors of the failing saves, refilled whenever the text is worked out (opening, a save's outcome).
    private static readonly HostLocal<List<string>> s_failures = new(() => new());

    /// <summary>
    /// The dialog's text for the saves as they stand: failed writes (<see cref="SaveStatus"/>) first, then failed reads,
    /// then what waits to be written (<see cref="AccountDataManager.ChangesWaiting"/>, <see cref="SaveWriter.Pending"/>).
    /// </summary>
    public static string TextForSaves()
    {
        var failures = s_failures.Value;
        if (!SaveStatus.CopyFailures(failures, writesOnly: true))
        {
            if (SaveStatus.AnyFailing) return NotReadText;
            return AccountDataManager.ChangesWaiting || SaveWriter.Pending > 0 ? SavingText : SavedText;
        }
        bool space = false, folder = false;
        foreach (var error in failures)
        {
            space |= IsOutOfSpace(error);
            folder |= IsNotWritable(error);
        }
        failures.Clear();
        return (space, folder) switch
        {
            (true, true) => NotSavedBoth,
            (true, false) => NotSavedFreeSpace,
            (false, true) => NotSavedFolder,
            _ => NotSavedText,
        };
    }

    // The system's words for a full disk or quota (Linux, macOS, Windows).
    private static bool IsOutOfSpace(string error) =>
        error.Contains("No space left on device", StringComparison.OrdinalIgnoreCase)
        || error.Contains("Disk quota exceeded", StringComparison.OrdinalIgnoreCase)
        || error.Contains("not enough space on the disk", StringComparison.OrdinalIgnoreCase);

    // A folder or file the game may not write: read-only mount, permissions, an immutable folder.
    private static bool IsNotWritable(string error) =>
        error.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase)
        || error.Contains("Permission denied", StringComparison.OrdinalIgnoreCase)
        || error.Contains("Operation not permitted", StringComparison.OrdinalIgnoreCase)
        || (error.StartsWith("Access to the path", StringComparison.OrdinalIgnoreCase) && error.Contains("is denied", StringComparison.OrdinalIgnoreCase));

    /// <summary>Frames between saving and quitting after a yes (the scheduler's next-frame count).</summary>
    public const int QuitFrameCount = 5;

    public Action<bool>? _callback;

    private Animation? _animation;

    /// <summary>Opens the dialog; once placed, <paramref name="callback"/> receives the answer (true = quit).</summary>
    public static void OpenUI(Action<bool>? callback)
    {
        // The back key that would open a second dialog closes this one (see OnBackKey).
        if (I is { IsDestroyed: false } open && ReferenceEquals(open.GameObject.World, World.Current)) return;
        UIManager.Instance.OpenUI(UITypeDefine.QuitUI, callback: obj =>
        {
            var ctrl = obj.GetComponent<QuitUICtrl>();
            if (ctrl is not null) ctrl._callback = callback;
        });
    }

    /// <summary>
    /// The back key of the lobby and the Bingo 90 home screen: asks, and on yes saves the player records,
    /// the account file and the stored settings, then quits six frames later.
    /// </summary>
    public static void OpenQuit() => OpenUI(SaveAndQuitOnYes);

    public static void SaveAndQuitOnYes(bool quit)
    {
        if (!quit) return;
        PDM.Save();
        SchudleManger.Instance.NextFrame(QuitFrameCount, () => SDKManager.Instance.QuitGame());
    }

    private static readonly HostLocal<QuitUICtrl?> s_i = new();
    /// <summary>The open dialog, if any.</summary>
    public static QuitUICtrl? I { get => s_i.Value; private set => s_i.Value = value; }

    private PlayerInputManager? _input;

    private bool _listening;

    protected override void Awake()
    {
        base.Awake();
        I = this;
        SaveStatus.Changed += ShowSaveState;
        _listening = true;
        ShowSaveState();
    }

    private void ShowSaveState()
    {
        if (_question is not null) _question.Text = TextForSaves();
    }

    protected override void Start()
    {
        _animation = _content?.GameObject.GetComponent<Animation>();
        AnimationExtent.OrderPlay(_animation);
        _input = PlayerInputManager.Instance;
        _input.onAnglePress += OnBackKey;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(I, this)) I = null;
        if (_listening)
        {
            SaveStatus.Changed -= ShowSaveState;
            _listening = false;
        }
        if (_input is not null && !_input.IsDestroyed) _input.onAnglePress -= OnBackKey;
        _input = null;
    }

    /// <summary>The back key backs out of the dialog (the answer is no), or first out of a message box above it.</summary>
    private void OnBackKey()
    {
        if (TipUIManagerCtrl.BackOutOfBox()) return;
        CloseUI(false);
    }

    public override void OnNoClick() => CloseUI(false);

    public override void OnYesClick() => CloseUI(true);

    private void CloseUI(bool answer)
    {
        // One answer per dialog: a second tap while it closes does nothing.
        if (!Transform.GetUIIsOpen()) return;
        UIManager.Instance.CloseDialog(UITypeDefine.QuitUI, _animation, CloseTime);
        var callback = _callback;
        SchudleManger.Instance.Schudle(() => callback?.Invoke(answer), CloseTime);
    }
}
