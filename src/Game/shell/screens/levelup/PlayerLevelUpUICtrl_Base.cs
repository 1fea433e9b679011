/*
 * Finds the level-up controls by path under Content, matching the names in
 * PlayerLevelUpUITemplate, and sends the OK click to an overridable handler.
 */
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>Binding of the level-up screen.</summary>
public class PlayerLevelUpUICtrl_Base : UIBindingBase
{
    protected RectTransform? _content;
    protected Label? _playerLevel;
    protected Label? _rewardCount;
    protected Label? _vipRewardCount;
    protected Button? _okButton;

    /// <summary>
    /// PlayerLeveUpUICtrl reads _content straight after base.Awake(), so these lookups must be done
    /// by then.
    /// </summary>
    public override void FindObjs()
    {
        _content = FindTransform("Content");
        _playerLevel = FindComponent<Label>("Content/PlayerLevel");
        _rewardCount = FindComponent<Label>("Content/RewardCount");
        _vipRewardCount = FindComponent<Label>("Content/VipRewardCount");
        _okButton = FindComponent<Button>("Content/OkButton");
    }

    public override void InitUIEvent() => BindClick(_okButton, OnOkButtonClick);

    public virtual void OnOkButtonClick() { }
}
