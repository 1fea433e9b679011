/*
 * Shows the jackpot on levels that have one and updates it every second while the round lasts.
 */
using BingoHall.Game.Foundation;

namespace BingoHall.Game.Games.Keno;

public partial class KenoToolsUICtrl
{
    // ---- jackpot ----

    void InitJackPot()
    {
        var c = C;
        var lv = c?.levelConfig;
        bool has = lv?.HaveJackpot == true;
        jackpot?.GameObject.SetActive(has);
        if (!has || c?.Round == null) return;
        ShowJackpot();
        SchudleManger.Instance.LoopSchudle((_, _) =>
        {
            // The round is looked up again on each tick, and the loop ends when the screen is
            // destroyed or the round is gone or left.
            if (IsDestroyed || KenoGameContentCtrl.I?.Round is not { } r || r.IsLeft) return false;
            SetJackpotText(r.Jackpot.Grow(r.levelConfig.Level));
            return true;
        }, 1f);
    }

    public void ShowJackpot()
    {
        if (C?.Round is { } r && r.levelConfig.Level.HaveJackpot) SetJackpotText(r.Jackpot.GetOrInit(r.levelConfig.Level));
    }

    void SetJackpotText(long v)
    {
        if (jackpotCount != null) jackpotCount.Text = "$ " + v.ToMoneyStr();
    }
}
