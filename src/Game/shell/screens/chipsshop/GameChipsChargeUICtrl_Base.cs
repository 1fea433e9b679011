/*
 * Ties the shop's fields to the nodes that GameChipsChargeUITemplate builds and routes three
 * button clicks to virtual handlers, which GameChipsChargeUICtrl overrides.
 */
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>Binding of the chips shop.</summary>
public class GameChipsChargeUICtrl_Base : UIBindingBase
{
    protected RectTransform? _content;
    protected Button? _closeButton;
    protected RectTransform? _buyButtons;
    protected RectTransform? _bounsPart;
    protected Button? _watchAd;
    protected Button? _collectBouns;
    protected Label? _bounsCount;
    protected RectTransform? _removeAdTip;

    /// <summary>
    /// The paths must match the template's node names letter for letter, odd spellings included.
    /// The pack cards are not looked up here: the shop walks the children of BuyButtons itself.
    /// </summary>
    public override void FindObjs()
    {
        _content = FindTransform("Content");
        _closeButton = FindComponent<Button>("Content/Backgound/ChargePart/CloseButton");
        _buyButtons = FindTransform("Content/Backgound/ChargePart/BuyButtons");
        _bounsPart = FindTransform("Content/Backgound/BounsPart");
        _watchAd = FindComponent<Button>("Content/Backgound/BounsPart/WatchAd");
        _collectBouns = FindComponent<Button>("Content/Backgound/BounsPart/CollectBouns");
        _bounsCount = FindComponent<Label>("Content/Backgound/BounsPart/BounsCount");
        _removeAdTip = FindTransform("Content/Backgound/RemoveAdTip");
    }

    /// <summary>
    /// Needs FindObjs to have run, since it passes on the fields' present values. The method groups
    /// are virtual, so a click reaches the subclass's override.
    /// </summary>
    public override void InitUIEvent()
    {
        BindClick(_closeButton, OnCloseButtonClick);
        BindClick(_watchAd, OnWatchAdClick);
        BindClick(_collectBouns, OnCollectBounsClick);
    }

    public virtual void OnCloseButtonClick() { }
    public virtual void OnWatchAdClick() { }
    public virtual void OnCollectBounsClick() { }
}
