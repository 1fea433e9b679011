/*
 * Runs the settings dialog: it shows the stored switch states, flips them on a tap and opens the
 * support and policy targets. Awake starts the opening animation, then Start reads the current
 * settings into the three buttons. Each switch handler stores the new state before redrawing its
 * button through Show. Closing goes through CloseUI, which reuses the animation found in Awake.
 */
using BingoHall.Game.Data;
using BingoHall.Game.UI;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Animations;
using BingoHall.Engine.Platform;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>Settings: the sound, music and notification switches, a support e-mail and the policy pages.</summary>
public class GameSetUICtrl : GameSetUICtrl_Base
{
    public const float CloseTime = 0.5f;

    private Animation? _animation;

    protected override void Awake()
    {
        // Goes first because _content has to be bound before its Animation can be looked up.
        base.Awake();
        _animation = _content?.GameObject.GetComponent<Animation>();
        AnimationExtent.OrderPlay(_animation);
    }

    protected override void Start()
    {
        var sound = SoundManager.Instance;
        Show(_soundBotton, sound.CanPlaySound());
        Show(_musicButton, sound.CanPlayMusic());
        Show(_notificationButton, PlayerDataBase<PlayerGD>.r.CanNotifications);
    }

    private static void Show(Button? button, bool on) => PCF.UpdateButton(button?.Transform, on);

    public override void OnSoundBottonClick()
    {
        var sound = SoundManager.Instance;
        // Inverts what the sound manager reports, not what the button shows: if sound can play, on
        // becomes false and both the manager and the button get false.
        bool on = !sound.CanPlaySound();
        sound.SetCanPlaySound(on);
        Show(_soundBotton, on);
    }

    /// <summary>Flips the music switch; the sound manager stores it and announces it (message 12).</summary>
    public override void OnMusicButtonClick()
    {
        var sound = SoundManager.Instance;
        bool on = !sound.CanPlayMusic();
        sound.SetCanPlayMusic(on);
        Show(_musicButton, on);
    }

    public override void OnNotificationButtonClick()
    {
        var gd = PlayerDataBase<PlayerGD>.w;
        gd.CanNotifications = !gd.CanNotifications;
        Show(_notificationButton, gd.CanNotifications);
    }

    public override void OnSupportClick() => PCF.SendFeedback();

    public override void OnTermsClick() => Application.OpenUrl(ProjectDefine.TermsUrl);

    public override void OnPrivacyClick() => Application.OpenUrl(ProjectDefine.PrivacyUrl);

    public override void OnCloseClick() => CloseUI(null);

    /// <summary>
    /// Does nothing once the dialog no longer counts as open, so a repeated tap neither closes it
    /// again nor schedules its callback.
    /// </summary>
    public void CloseUI(Action? callback)
    {
        if (!Transform.GetUIIsOpen()) return;
        UIManager.Instance.CloseDialog(UITypeDefine.GameSetUI, _animation, CloseTime);
        // Waits the same 0.5 s that CloseDialog is given for closing; the close button passes null
        // and schedules nothing.
        if (callback is not null) SchudleManger.Instance.Schudle(callback, CloseTime);
    }
}
