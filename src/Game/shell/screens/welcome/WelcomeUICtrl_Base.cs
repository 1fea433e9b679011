/*
 * Connects the welcome dialog's nodes to its click handlers. FindObjs looks the nodes up by path
 * and InitUIEvent binds the buttons it found, so the lookup has to come first. The handlers are
 * empty virtuals that WelcomeUICtrl overrides.
 */
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>Binding of the first-run welcome dialog.</summary>
public class WelcomeUICtrl_Base : UIBindingBase
{
    protected RectTransform? _content;
    protected Button? _acceptButton;
    protected Button? _termsButton;
    protected Button? _privacyPolicy;
    protected Button? _closeUI;

    public override void FindObjs()
    {
        _content = FindTransform("Content");
        _acceptButton = FindComponent<Button>("Content/Accept");
        _termsButton = FindComponent<Button>("Content/Terms");
        // The path must repeat the node name in WelcomeUITemplate exactly, here with a lower-case
        // p.
        _privacyPolicy = FindComponent<Button>("Content/privacy");
        _closeUI = FindComponent<Button>("Content/Close");
    }

    public override void InitUIEvent()
    {
        BindClick(_acceptButton, OnClickAccept);
        BindClick(_termsButton, OnClickTerms);
        BindClick(_privacyPolicy, OnClickPrivacy);
        BindClick(_closeUI, OnCloseUI);
    }

    public virtual void OnClickAccept() { }
    public virtual void OnClickTerms() { }
    public virtual void OnClickPrivacy() { }
    public virtual void OnCloseUI() { }
}
