/*
 * Connects the settings dialog's nodes to code: FindObjs fills the fields by path, and InitUIEvent
 * binds each button to a virtual handler. GameSetUICtrl overrides the handlers with the real
 * actions. The fields must be filled before the clicks are bound, since the binding reads them.
 */
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>Binding of the settings dialog.</summary>
public class GameSetUICtrl_Base : UIBindingBase
{
    protected RectTransform? _content;
    protected Button? _soundBotton;
    protected Button? _musicButton;
    protected Button? _notificationButton;
    protected Button? _close;
    protected Button? _support;
    protected Button? _terms;
    protected Button? _privacy;

    public override void FindObjs()
    {
        _content = FindTransform("Content");
        // Each switch sits inside a row node, so its path has both the row's and the button's
        // name; SoundBotton keeps the spelling GameSetUITemplate passes to Row.
        _soundBotton = FindComponent<Button>("Content/Sound/SoundBotton");
        _musicButton = FindComponent<Button>("Content/Music/MusicButton");
        _notificationButton = FindComponent<Button>("Content/Notification/NotificationButton");
        _close = FindComponent<Button>("Content/Close");
        _support = FindComponent<Button>("Content/Support");
        // The policy buttons sit under Links, unlike Close and Support, which are direct children
        // of Content.
        _terms = FindComponent<Button>("Content/Links/Terms");
        _privacy = FindComponent<Button>("Content/Links/Privacy");
    }

    public override void InitUIEvent()
    {
        BindClick(_soundBotton, OnSoundBottonClick);
        BindClick(_musicButton, OnMusicButtonClick);
        BindClick(_notificationButton, OnNotificationButtonClick);
        BindClick(_close, OnCloseClick);
        BindClick(_support, OnSupportClick);
        BindClick(_terms, OnTermsClick);
        BindClick(_privacy, OnPrivacyClick);
    }

    public virtual void OnSoundBottonClick() { }
    public virtual void OnMusicButtonClick() { }
    public virtual void OnNotificationButtonClick() { }
    public virtual void OnCloseClick() { }
    public virtual void OnSupportClick() { }
    public virtual void OnTermsClick() { }
    public virtual void OnPrivacyClick() { }
}
