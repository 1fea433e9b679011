/*
 * Binds the VIP panel's nodes to fields and its events to virtual handlers. FindObjs resolves two
 * sibling branches under Content: TopLevel for the highest level and NoTopObj for the levels below
 * it. GameVipUICtrl activates one branch and hides the other, then fills the fields of the visible
 * one.
 */
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>Binding of the VIP panel.</summary>
public class GameVipUICtrl_Base : UIBindingBase
{
    protected RectTransform? _content;
    protected Button? _close;
    protected RectTransform? _topLevel;
    protected Image? _topLevelIcon;
    protected Label? _topLevelName;
    protected RectTransform? _noTopObj;
    protected Slider? _levelProgress;
    protected Label? _progressText;
    protected Image? _nowLevelIcon;
    protected Label? _nowLevelName;
    protected Image? _nextLevelIcon;
    protected Label? _nextLevelName;

    public override void FindObjs()
    {
        _content = FindTransform("Content");
        _close = FindComponent<Button>("Content/Close");
        _topLevel = FindTransform("Content/TopLevel");
        _topLevelIcon = FindComponent<Image>("Content/TopLevel/TopLevelIcon");
        _topLevelName = FindComponent<Label>("Content/TopLevel/TopLevelName");
        _noTopObj = FindTransform("Content/NoTopObj");
        _levelProgress = FindComponent<Slider>("Content/NoTopObj/LevelProgress");
        // The points text is a child of the bar, so its path passes through LevelProgress.
        _progressText = FindComponent<Label>("Content/NoTopObj/LevelProgress/ProgressText");
        _nowLevelIcon = FindComponent<Image>("Content/NoTopObj/NowLevel/NowLevelIcon");
        _nowLevelName = FindComponent<Label>("Content/NoTopObj/NowLevel/NowLevelName");
        _nextLevelIcon = FindComponent<Image>("Content/NoTopObj/NextLevel/NextLevelIcon");
        _nextLevelName = FindComponent<Label>("Content/NoTopObj/NextLevel/NextLevelName");
    }

    public override void InitUIEvent()
    {
        BindClick(_close, OnCloseClick);
        // Passes on changes of the bar's value, not clicks; the handler does nothing unless a
        // subclass overrides it.
        BindValue(_levelProgress, OnLevelProgressValueChanged);
    }

    public virtual void OnCloseClick() { }
    public virtual void OnLevelProgressValueChanged(float value) { }
}
