using BingoHall.Engine.Platform;
namespace BingoHall.Game.Shell;

/// <summary>
/// Tells the player, once per failing run, in the game's message box, that their progress cannot be saved, or, while
/// only reads of stored files fail, that it could not be read; the stores keep trying meanwhile, and the box closes once
/// they write (or read) again. A save that fails after a read was told is told in its turn; a box of a failed save
/// still up when only failed reads remain gives way to the box of the reads. A failure before the tip layer exists is
/// told as soon as a later try fails with it up.
/// </summary>
public static class SaveProblemNotice
{
    public const string Title = "Saving failed";
    public const string Text = "Your progress could not be saved. Please check that the game's data folder can be written (free disk space, permissions). The game keeps trying.";
    public const string ReadTitle = "Loading failed";
    public const string ReadText = "Some of your saved progress could not be read. Please check that the game's data folder can be read (permissions, the disk). Your files are left as they are, and the game tries again when it needs them.";

    // The text of the box told in this failing run; null when none was.
    private static readonly HostLocal<string?> s_told = new();

    /// <summary>Listens to the stores' write results (once, however often called).</summary>
    public static void Install()
    {
        s_told.Value = null;
        SaveStatus.Failed -= OnFailed;
        SaveStatus.Failed += OnFailed;
        SaveStatus.Recovered -= OnRecovered;
        SaveStatus.Recovered += OnRecovered;
    }

    static void OnFailed(string path, string error, bool first)
    {
        var told = s_told.Value;
        // A failed save is told over anything; failed reads only when nothing was told yet.
        bool write = SaveStatus.AnyWriteFailing;
        if (told == Text || (told == ReadText && !write)) return;
        var tip = TipUIManagerCtrl.Instance;
        if (tip is null) return;
        if (told is not null) tip.DismissBox(told);
        Show(tip, write);
    }

    // Once every store writes (and reads) again the notice no longer holds: it closes, and a later failure is told anew.
    static void OnRecovered(string path)
    {
        var told = s_told.Value;
        if (told is null) return;
        var tip = TipUIManagerCtrl.Instance;
        if (!SaveStatus.AnyFailing)
        {
            s_told.Value = null;
            tip?.DismissBox(told);
            return;
        }
        // The saves write again but a read still fails: a box still up says so instead.
        if (told != Text || SaveStatus.AnyWriteFailing) return;
        s_told.Value = ReadText;
        if (tip is not null && tip.DismissBox(Text)) Show(tip, write: false);
    }

    static void Show(TipUIManagerCtrl tip, bool write)
    {
        s_told.Value = write ? Text : ReadText;
        tip.ShowErrorTip(s_told.Value, null, write ? Title : ReadTitle);
    }
}
