/*
 * Finds the quit dialog's nodes by path and routes clicks on its two buttons to the virtual
 * handlers that QuitUICtrl overrides.
 */
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>Binding of the quit dialog.</summary>
public class QuitUICtrl_Base : UIBindingBase
{
    protected RectTransform? _content;
    protected Button? _no;
    protected Button? _yes;
    protected Label? _question;

    public override void FindObjs()
    {
        _content = FindTransform("Content");
        // QuitUITemplate spells its node TexBox as well; the path must match that spelling.
        _no = FindComponent<Button>("Content/TexBox/No");
        _yes = FindComponent<Button>("Content/TexBox/Yes");
        _question = FindComponent<Label>("Content/TexBox/Question");
    }

    public override void InitUIEvent()
    {
        BindClick(_no, OnNoClick);
        BindClick(_yes, OnYesClick);
    }

    public virtual void OnNoClick() { }
    public virtual void OnYesClick() { }
}
