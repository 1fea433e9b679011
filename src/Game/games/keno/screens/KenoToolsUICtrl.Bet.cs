/*
 * Handles the player's stake: the bet level, stepped or set to its maximum, and the denomination,
 * chosen in a pop-up list. SelectBet opens the list and keeps the callback; a tap goes through
 * OnSelectBet to CloseBetSelectUI, which runs the callback once the half-second closing animation
 * is over. The callback stores the denomination and then refreshes the texts that are shown in its
 * units.
 */
using System.Numerics;
using BingoHall.Game.Foundation;
using BingoHall.Game.Data;
using BingoHall.Game.Shell;
using BingoHall.Engine.Core;
using BingoHall.Engine.Tweening;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Keno;

public partial class KenoToolsUICtrl
{
    // ---- bet ----

    bool betSelectOpen;
    /// <summary>
    /// Set once the list's rows exist, so that later openings add no further rows or listeners.
    /// </summary>
    bool betSelectBuilt;
    Action<int>? betSelectCB;

    /// <summary>
    /// Steps the level up by one and wraps to 1 after the maximum, so repeated clicks go through
    /// the levels.
    /// </summary>
    public override void OnMinBetClick()
    {
        if (C is not { } c) return;
        int next = c.BetLevel + 1;
        c.BetLevel = next > KenoDefine.MaxBetLevel ? 1 : next;
        UpateBetCountText();
        UpdateUIByMarkCount();
    }

    public override void OnMaxBetClick()
    {
        if (C is not { } c) return;
        c.BetLevel = KenoDefine.MaxBetLevel;
        UpateBetCountText();
        UpdateUIByMarkCount();
    }

    public override void OnBetCountClick() => SelectBet(n =>
    {
        if (C is not { } c) return;
        c.BetCount = n;
        PlayerGOD.w.KenoBetCount = n;
        UpateBetCountText();
        UpdateUIByMarkCount();
        DoBetCountChange();
    });

    /// <summary>A new denomination: credit and win in its units, and a shown card summary filled again.</summary>
    public void DoBetCountChange()
    {
        // Credit and wins are displayed in the denomination, so they are written again although
        // the amounts themselves have not changed. The summary must forget its wins before it is
        // filled, or it would skip them as unchanged.
        ShowCredit = PlayerGD.r.DiamonCount;
        LastWinCount = C?.LastWin ?? 0;
        ForgetSummaryWins();
        if (switchPlanes.Contains(planeInfoType)) InitFourSwitchPlaneInfo();
    }

    public bool BetSelectIsOpen => betSelectOpen;

    public void SelectBet(Action<int> callback)
    {
        if (betSelect == null) return;
        if (betSelectCtrl == null)
        {
            betSelectCtrl = new BetSelect_IC(betSelect);
            betSelectCtrl.close?.OnClick.AddListener(() => CloseBetSelectUI(null));
        }
        // The panel stays active while it shrinks away, so a request during that half second is
        // ignored and leaves the stored callback alone.
        if (betSelect.GameObject.ActiveSelf) return;
        betSelectCB = callback;
        betSelectOpen = true;
        betSelect.GameObject.SetActive(true);
        if (betSelectCtrl.content is { } content)
        {
            // Grows out of the denomination button into its place.
            Tweens.Kill(content);
            if (betCount != null) content.Position = betCount.Transform.Position;
            content.LocalScale = Vector2.Zero;
            content.TweenLocalMove(Vector2.Zero, 0.5f);
            content.TweenScale(Vector2.One, 0.5f);
        }
        // An empty list has no row to copy; it returns before the flag is set, and the next
        // opening tries again.
        if (betSelectBuilt || betSelectCtrl.betSelectList is not { } list || list.ChildCount == 0) return;
        betSelectBuilt = true;
        var numbers = KenoDefine.BetNumbers;
        long diamonds = PlayerGD.r.DiamonCount;
        for (int i = 0; i < numbers.Count; i++)
        {
            int n = numbers[i];
            // Rows already in the list are reused first, then the first row is cloned for the
            // remaining numbers.
            var item = i < list.ChildCount ? list.GetChild(i).GameObject : PCF.CreateObj(list.GetChild(0).GameObject, list, true);
            item.Name = "Bet" + i;
            foreach (var t in item.GetComponentsInChildren<Label>(true)) t.Text = KenoDefine.DenominationText(n);
            bool on = diamonds >= n;
            PCF.UpdateButton(item.Transform, on);
            if (item.GetComponent<Button>() is { } b)
            {
                b.Interactable = on;
                b.OnClick.RemoveAllListeners();
                b.OnClick.AddListener(() => OnSelectBet(n));
            }
        }
        betSelectCtrl.getMore?.OnClick.AddListener(OnClickGetMoreBet);
    }

    void OnSelectBet(int n)
    {
        KenoDefine.PlaySound(KenoDefine.Sounds.click);
        // Closing clears the flag at once, so a second tap during the animation does not pick
        // again.
        if (!betSelectOpen) return;
        var cb = betSelectCB;
        CloseBetSelectUI(() => cb?.Invoke(n));
    }

    public void CloseBetSelectUI(Action? callback)
    {
        if (betSelect == null) return;
        betSelectOpen = false;
        if (betSelectCtrl?.content is { } content)
        {
            Tweens.Kill(content);
            // If the button's position cannot be converted to the parent's space, the content only
            // shrinks in place.
            if (betCount != null && content.Parent is { } p && p.WorldToLocal(betCount.Transform.Position, out var to))
                content.TweenLocalMove(to, 0.5f);
            content.TweenScale(Vector2.Zero, 0.5f);
        }
        SchudleManger.Instance.Schudle(() =>
        {
            // Closing twice starts two timers. If the panel is opened again between them, the
            // second one sees the flag set and leaves it visible; its callback runs either way.
            if (!betSelectOpen) betSelect.GameObject.SetActive(false);
            callback?.Invoke();
        }, 0.5f, this);
    }

    void OnClickGetMoreBet() => GameChipsChargeUICtrl.Show(null);

    public override void OnAddClick() => GameChipsChargeUICtrl.Show(null);
}
