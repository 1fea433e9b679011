using BingoHall.Engine.Platform;
namespace BingoHall.Game.Shell;

/// <summary>
/// Tells the player, once per failing run, in the game's message box, that their progress cannot be saved; the
/// stores keep trying meanwhile, and the box closes once they write again. A failure before the tip layer exists is told as soon as a later try fails with it up.
/// </summary>
public static class SaveProblemNotice
{
    public const string Title = "Saving failed";
    public const string Text = "Your progress could not be saved. Please check that the game's data folder can be written (free disk space, permissions). The game keeps trying.";

    private static readonly HostLocal<bool> s_told = new();

    /// <summary>Listens to the stores' write results (once, however often called).</summary>
    public static void Install()
    {
        s_told.Value = false;
        SaveStatus.Failed -= OnFailed;
        SaveStatus.Failed += OnFailed;
        SaveStatus.Recovered -= OnRecovered;
        SaveStatus.Recovered += OnRecovered;
    }

    static void OnFailed(string path, string error, bool first)
    {
        if (s_told.Value) return;
        var tip = TipUIManagerCtrl.Instance;
        if (tip is null) return;
        s_told.Value = true;
        tip.ShowErrorTip(Text, null, Title);
    }

    // Once every store writes again the notice no longer holds: it closes, and a later failure is told anew.
    static void OnRecovered(string path)
    {
        if (SaveStatus.AnyFailing) return;
        bool told = s_told.Value;
        s_told.Value = false;
        if (told) TipUIManagerCtrl.Instance?.DismissBox(Text);
    }

}
