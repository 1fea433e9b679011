/*
 * Turns button presses into calls on the game controller C and decides which buttons can be
 * pressed. A click starts one draw or ends auto play, and a hold starts auto play.
 * SetAllButtonState switches the whole bar, then ShowButtonStateByMarkCount narrows it by the
 * number of marks. UpdateUIByMarkCount is the common refresh after the marks, the bet or the view
 * change.
 */
using BingoHall.Game.UI;
using BingoHall.Game.Shell;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Keno;

public partial class KenoToolsUICtrl
{
    // ---- start, auto play and the other buttons ----

    public void OnStartAndStopClick()
    {
        KenoDefine.PlaySound(KenoDefine.Sounds.click);
        if (C is not { } c) return;
        if (!c.IsAutoRun)
        {
            c.StartCallNumber();
            return;
        }
        // Ending auto play does not interrupt the draw in progress. The flag must be cleared
        // before SetAllButtonState, because ShowButtonStateByMarkCount returns early while auto
        // play is on.
        c.IsAutoRun = false;
        PCF.UpdateButton(startAndStop, true);
        if (startHold != null) startHold.Interactable = c.GameState != KenoGameState.CallNumber;
        if (c.GameState == KenoGameState.CallNumberFinish) SetAllButtonState(true);
    }

    public void OnStartAndStopHold()
    {
        if (C is not { } c || c.IsAutoRun) return;
        KenoDefine.PlaySound(KenoDefine.Sounds.Keno_autospin);
        PCF.UpdateButton(startAndStop, false);
        // Set before the draw starts, so that StartCallNumber already finds auto play on.
        c.IsAutoRun = true;
        c.StartCallNumber();
    }

    public void NotHaveCoinQuitAutoRun()
    {
        if (C is { } c) c.IsAutoRun = false;
        PCF.UpdateButton(startAndStop, true);
        SetAllButtonState(true);
        UpdateUIByMarkCount();
    }

    public void SetAllButtonState(bool interactable)
    {
        if (bottomButtons != null)
            foreach (var child in bottomButtons.GameObject.Children)
                if (child.GetComponent<Button>() is { } b) b.Interactable = interactable;
        if (cardCountSwap != null) cardCountSwap.Interactable = interactable;
        if (startHold != null)
        {
            startHold.Interactable = interactable;
            // During auto play the start button stays usable even when the rest are disabled, as
            // it is also the way to stop.
            if (C?.IsAutoRun == true) startHold.Interactable = true;
        }
        // Enabling everything is only the first step; the mark count then disables what does not
        // apply yet.
        if (interactable) ShowButtonStateByMarkCount(C?.GetNowMarkNodeCount() ?? 0);
    }

    public void ShowButtonStateByMarkCount(int selectCount)
    {
        var c = C;
        // During a draw and the bonus games the buttons stay as the draw set them.
        if (c != null && (c.GameState == KenoGameState.CallNumber || c.GameModel == KenoGameModel.Bouns || c.IsAutoRun)) return;
        // A draw needs at least two marks, the bet and erase buttons one. With a single mark the
        // player can bet or erase but not start.
        if (startHold != null) startHold.Interactable = selectCount > 1;
        if (maxBet != null) maxBet.Interactable = selectCount > 0;
        if (minBet != null) minBet.Interactable = selectCount > 0;
        if (erase != null) erase.Interactable = selectCount > 0;
    }

    /// <summary>
    /// Bet changes come through here too, since the paytable's wins are multiplied by the bet
    /// level.
    /// </summary>
    public void UpdateUIByMarkCount()
    {
        var c = C;
        if (c == null) return;
        int n = c.GetNowMarkNodeCount();
        ShowButtonStateByMarkCount(n);
        UpdatePlaneInfoUI(c.GetPlaneInfoShowType(n));
        CheckTouriGuideChangePos();
        KenoBallListUICtrl.I?.UpdateBallHitStates();
    }

    public override void OnQuikpickClick() => C?.Quikpick();

    public override void OnEraseClick()
    {
        C?.ClearnHitNumber();
        C?.ClearnMarkNodes();
    }

    /// <summary>The view the card-count button gives from <paramref name="current"/>: one card and back to the level's own
    /// view (four cards, or its many cards).</summary>
    public static KenoCardCountType NextCardCountType(KenoCardCountType current, KenoCardCountType own)
        => current == KenoCardCountType.OneCard ? own : KenoCardCountType.OneCard;

    public override void OnCardCountSwapClick()
    {
        // The view cannot change during the bonus games, nor before a level is loaded.
        if (C is not { } c || c.GameModel == KenoGameModel.Bouns || c.levelConfig is not { } lv) return;
        c.SwitchCardCountType(NextCardCountType(c.CardCountType, KenoRound.GetCountTypeByCount(lv.CardCount)));
        // Reads the type again after the switch, so the button shows the view now in force. On a
        // four-card level it alternates between one card and four.
        PCF.UpdateButton(cardCountSwap?.Transform, c.CardCountType == KenoCardCountType.OneCard);
        UpdateUIByMarkCount();
    }

    public override void OnHotColdClick() => UpdatePlaneInfoUI(2);

    public override void OnLobbyClick()
    {
        // The map's opening animation and the delay before the game screen closes both take 0.5
        // seconds, so the two overlap.
        UIManager.Instance.OpenUI(UITypeDefine.KenoLevelMapUI, callback: obj => BCF.OpenUIAni(obj.Transform, 0.5f));
        UIManager.Instance.DelayColse(UITypeDefine.KenoGameMain, 0.5f, true, true);
    }
}
