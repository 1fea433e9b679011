/*
 * Lists the payouts for the current number of marks and highlights the row matching the hits once
 * a draw is finished. rowConfigs links each visible row to its payout, for both the highlight
 * search and HighlightedHits.
 */
using BingoHall.Game.Foundation;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Engine.Core;

namespace BingoHall.Game.Games.Keno;

public partial class KenoToolsUICtrl
{
    // ---- paytable ----

    readonly Dictionary<RectTransform, KenoPayoutConfig> rowConfigs = [];

    void InitPlaneInfoPayOut()
    {
        if (payOutCtrl?.payOutList is not { } list || C is not { } c) return;
        var rows = KenoDefine.GetPayOutsByMarkCount(c.GetNowMarkNodeCount());
        for (int i = list.ChildCount - 1; i >= 0; i--)
        {
            var row = list.GetChild(i);
            bool on = i < rows.Count;
            row.GameObject.SetActive(on);
            // Dropping the old entry first keeps a hidden row from matching the hit count later.
            rowConfigs.Remove(row);
            if (!on) continue;
            var ic = new PayOutCell_IC(row);
            if (ic.hits != null) ic.hits.Text = N(rows[i].HitCount);
            // Widened to long before multiplying, so a large payout does not overflow; a payout of
            // 3 at bet level 5 shows 15.
            if (ic.win != null) ic.win.Text = ((long)rows[i].PayOut * c.BetLevel).ToMoneyStr();
            rowConfigs[row] = rows[i];
        }
        payOutCtrl.heightLight?.GameObject.SetActive(false);
        if (c.GameState != KenoGameState.CallNumberFinish) return;
        int h = c.GetNowHitCount();
        for (int i = list.ChildCount - 1; i >= 0; i--)
        {
            var row = list.GetChild(i);
            if (rowConfigs.TryGetValue(row, out var cfg) && cfg.HitCount == h && payOutCtrl.heightLight is { } hl)
            {
                hl.GameObject.SetActive(true);
                hl.Position = row.Position;
                break;
            }
        }
    }

    /// <summary>The paytable row highlighted now (its hit count), or −1.</summary>
    public int HighlightedHits
    {
        get
        {
            // Finds the row by comparing positions, which works because the highlight was given
            // exactly its row's position.
            if (payOutCtrl?.heightLight is not { } hl || !hl.GameObject.ActiveSelf || payOutCtrl.payOutList is not { } list) return -1;
            for (int i = 0; i < list.ChildCount; i++)
                if (rowConfigs.TryGetValue(list.GetChild(i), out var cfg) && list.GetChild(i).Position == hl.Position) return cfg.HitCount;
            return -1;
        }
    }
}
