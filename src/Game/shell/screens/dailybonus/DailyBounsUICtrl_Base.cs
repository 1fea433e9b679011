/*
 * Looks up the daily-bonus controls by their paths under Content, which must match the names given
 * in DailyBounsUITemplate, and routes the collect button to an overridable handler.
 */
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>Binding of the daily-bonus screen.</summary>
public class DailyBounsUICtrl_Base : UIBindingBase
{
    protected RectTransform? _content;
    protected Label? _allRewardCount;
    protected Button? _collect;
    protected Label? _baseBouns;
    protected Label? _multiplier;
    protected Label? _vipBouns;
    protected RectTransform? _dailyList;

    public override void FindObjs()
    {
        _content = FindTransform("Content");
        _allRewardCount = FindComponent<Label>("Content/AllRewardCount");
        _collect = FindComponent<Button>("Content/Collect");
        _baseBouns = FindComponent<Label>("Content/BaseBouns");
        _multiplier = FindComponent<Label>("Content/MultiplierBox/Multiplier");
        _vipBouns = FindComponent<Label>("Content/VipBounsBox/VipBouns");
        _dailyList = FindTransform("Content/DailyList");
    }

    /// <summary>
    /// Reads _collect as it stands now, so FindObjs must have run first. OnCollectClick is virtual,
    /// so the click reaches a subclass's override.
    /// </summary>
    public override void InitUIEvent() => BindClick(_collect, OnCollectClick);

    public virtual void OnCollectClick() { }
}
