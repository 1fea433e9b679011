/*
 * Finds the rate prompt's nodes by path and routes clicks on its two buttons to virtual handlers,
 * which RateGameUICtrl overrides to record the answer.
 */
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>Binding of the rate prompt.</summary>
public class RateGameUICtrl_Base : UIBindingBase
{
    protected RectTransform? _content;
    protected Button? _no;
    protected Button? _yes;

    public override void FindObjs()
    {
        // RateGameUITemplate creates both buttons directly under Content, with no box between.
        _content = FindTransform("Content");
        _no = FindComponent<Button>("Content/No");
        _yes = FindComponent<Button>("Content/Yes");
    }

    public override void InitUIEvent()
    {
        BindClick(_no, OnNoClick);
        BindClick(_yes, OnYesClick);
    }

    public virtual void OnNoClick() { }
    public virtual void OnYesClick() { }
}
