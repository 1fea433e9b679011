using System.Globalization;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Animations;

namespace BingoHall.Game.Games.Keno;

public partial class KenoToolsUICtrl
{
    // ---- tip box ----

    bool tipIsOpen;
    int tipToken;
    Action? tipBoxCB;
    readonly Queue<Action> waitingTips = new();

    public bool TipIsOpen => tipIsOpen;

    /// <summary>Shows the tip box. While a tip is open a tip without close callback is dropped; one with a callback waits
    /// for the box, so that the callback runs exactly once.</summary>
    public void ShowTip(string title, string content, Action? onClose, bool isAutoClose, float AutoCloseTime, bool isShowOk)
    {
        if (tipIsOpen)
        {
            if (onClose != null) waitingTips.Enqueue(() => ShowTip(title, content, onClose, isAutoClose, AutoCloseTime, isShowOk));
            return;
        }
        if (tipBoxCtrl == null || tipBox == null)
        {
            onClose?.Invoke();
            return;
        }
        tipIsOpen = true;
        int token = ++tipToken; // a close still running is cut short: it neither hides this tip nor calls back twice
        tipBox.GameObject.SetActive(true);
        if (tipBoxCtrl.content is { } c) DialogAnimation.Open(c.GameObject);
        tipBoxCB = onClose;
        if (tipBoxCtrl.title != null) tipBoxCtrl.title.Text = title;
        if (tipBoxCtrl.tip != null) tipBoxCtrl.tip.Text = content;
        tipBoxCtrl.ok?.GameObject.SetActive(isShowOk);
        if (isAutoClose)
            SchudleManger.Instance.Schudle(() =>
            {
                if (token == tipToken) DOTipUIClose();
            }, AutoCloseTime, this);
    }

    public void DOTipUIClose()
    {
        if (!tipIsOpen) return;
        tipIsOpen = false;
        var cb = tipBoxCB;
        tipBoxCB = null;
        int token = ++tipToken;
        if (tipBoxCtrl?.content is { } c) DialogAnimation.Close(c.GameObject);
        SchudleManger.Instance.Schudle(() =>
        {
            if (token == tipToken) tipBox?.GameObject.SetActive(false);
            cb?.Invoke();
            if (!tipIsOpen && waitingTips.Count > 0) waitingTips.Dequeue()();
        }, 0.5f, this);
    }

    public void ShowMaxPickTip(int maxCount) => ShowTip("Max Picks Reached", string.Format(CultureInfo.InvariantCulture, "You can pick {0} numbers only.", maxCount), null, false, 0, true);

    public void ShowMinPickTip(int minCount) => ShowTip("Min Picks Not Reach", string.Format(CultureInfo.InvariantCulture, "Pick {0} numbes to play.", minCount), null, false, 0, true);
}
