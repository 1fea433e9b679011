/*
 * Writes the bonus games' remaining count and winnings, and announces the start and the end of the
 * bonus through ShowTip, which is handed the caller's callback.
 */
using BingoHall.Game.Foundation;

namespace BingoHall.Game.Games.Keno;

public partial class KenoToolsUICtrl
{
    // ---- bonus texts and tips ----

    public void UpdateBounsInfo(int bounsTimes, long bounsWinCount)
    {
        // Either label may be missing from the layout, so each is checked on its own.
        if (bounsInfos?.freeLeft != null) bounsInfos.freeLeft.Text = N(bounsTimes);
        if (bounsInfos?.winings != null) bounsInfos.winings.Text = KenoGameContentCtrl.ToStringByBetCount(bounsWinCount);
    }

    public void TipBounsGameStart(Action callback)
    {
        // The sound is scheduled separately from the tip and starts half a second later.
        SchudleManger.Instance.Schudle(() => KenoDefine.PlaySound(KenoDefine.Sounds.keno_bonus), 0.5f, this);
        ShowTip("Bonus", "12 Free games and double winnings", callback, true, 2.5f, false);
    }

    public void TipBounsGameFinish(long totleWin, Action callback)
    {
        string credits = KenoGameContentCtrl.ToStringByBetCount(totleWin);
        ShowTip("Bonus", "You won " + credits + " credit in this bouns game.", callback, true, 5f, true);
    }
}
