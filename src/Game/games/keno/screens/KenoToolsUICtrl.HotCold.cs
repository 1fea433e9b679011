/*
 * Fills the hot and cold panel from the stored call numbers, whose order decides which are which.
 */
using BingoHall.Game.Foundation;
using BingoHall.Game.Data;

namespace BingoHall.Game.Games.Keno;

public partial class KenoToolsUICtrl
{
    // ---- hot and cold numbers ----

    void InitHotColdNumber()
    {
        if (hotColdPart?.payOutList is not { } list) return;
        // ToList copies, so reversing leaves the stored list alone. Of 80 entries, hot takes the
        // first ten and cold the last ten, last first.
        var all = PlayerGOD.r.KenoCallNumbers.ToList();
        var hot = all.Take(10).ToList();
        all.Reverse();
        var cold = all.Take(10).ToList();
        for (int i = 0; i < list.ChildCount; i++)
        {
            var ic = new PayOutCell_IC(list.GetChild(i));
            if (ic.hits != null) ic.hits.Text = i < hot.Count ? N(hot[i].A) : "";
            if (ic.win != null) ic.win.Text = i < cold.Count ? N(cold[i].A) : "";
        }
        hotColdPart.heightLight?.GameObject.SetActive(false);
    }
}
