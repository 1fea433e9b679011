using BingoHall.Game.Foundation;
using BingoHall.Game.Services;
using BingoHall.Game.Data;
using BingoHall.Game.UI;
using BingoHall.Engine.Animations;
using BingoHall.Engine.Core;

namespace BingoHall.Game.Shell;

/// <summary>Asks whether to quit; the answer reaches the opener 0.5 s after the tap, once the dialog has closed.</summary>
public class QuitUICtrl : QuitUICtrl_Base
{
    public const float CloseTime = 0.5f;

    /// <summary>Frames between saving and quitting after a yes (the scheduler's next-frame count).</summary>
    public const int QuitFrameCount = 5;

    public Action<bool>? _callback;

    private Animation? _animation;

    /// <summary>Opens the dialog; once placed, <paramref name="callback"/> receives the answer (true = quit).</summary>
    public static void OpenUI(Action<bool>? callback)
    {
        // The back key that would open a second dialog closes this one (see OnBackKey).
        if (I is { IsDestroyed: false } open && ReferenceEquals(open.GameObject.World, World.Current)) return;
        UIManager.Instance.OpenUI(UITypeDefine.QuitUI, callback: obj =>
        {
            var ctrl = obj.GetComponent<QuitUICtrl>();
            if (ctrl is not null) ctrl._callback = callback;
        });
    }

    /// <summary>
    /// The back key of the lobby and the Bingo 90 home screen: asks, and on yes saves the player records,
    /// the account file and the stored settings, then quits six frames later.
    /// </summary>
    public static void OpenQuit() => OpenUI(SaveAndQuitOnYes);

    public static void SaveAndQuitOnYes(bool quit)
    {
        if (!quit) return;
        PDM.Save();
        SchudleManger.Instance.NextFrame(QuitFrameCount, () => SDKManager.Instance.QuitGame());
    }

    /// <summary>The open dialog, if any.</summary>
    public static QuitUICtrl? I { get; private set; }

    private PlayerInputManager? _input;

    protected override void Awake()
    {
        base.Awake();
        I = this;
    }

    protected override void Start()
    {
        _animation = _content?.GameObject.GetComponent<Animation>();
        AnimationExtent.OrderPlay(_animation);
        _input = PlayerInputManager.Instance;
        _input.onAnglePress += OnBackKey;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(I, this)) I = null;
        if (_input is not null && !_input.IsDestroyed) _input.onAnglePress -= OnBackKey;
        _input = null;
    }

    /// <summary>The back key backs out of the dialog: the answer is no.</summary>
    private void OnBackKey() => CloseUI(false);

    public override void OnNoClick() => CloseUI(false);

    public override void OnYesClick() => CloseUI(true);

    private void CloseUI(bool answer)
    {
        // One answer per dialog: a second tap while it closes does nothing.
        if (!Transform.GetUIIsOpen()) return;
        UIManager.Instance.CloseDialog(UITypeDefine.QuitUI, _animation, CloseTime);
        var callback = _callback;
        SchudleManger.Instance.Schudle(() => callback?.Invoke(answer), CloseTime);
    }
}
