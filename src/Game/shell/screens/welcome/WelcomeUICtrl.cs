using BingoHall.Game.UI;
using BingoHall.Game.Services;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Animations;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Resources;

namespace BingoHall.Game.Shell;

/// <summary>
/// Asks a new player to accept the terms of use and the privacy policy; acceptance is kept in the stored
/// setting "isAcceptPrivateKey". Closing the dialog leaves the game. Placed directly under the caller's
/// parent, outside the screen manager's list.
/// </summary>
public class WelcomeUICtrl : WelcomeUICtrl_Base
{
    public const string AcceptPrivateKey = "isAcceptPrivateKey";
    public const float CloseTime = 0.5f;

    public static readonly string resPath = "CommonTools/WelcomeUI";

    private Action<bool>? _onfinish;
    private Animation? _animation;
    private bool _accepted;

    public static bool isAcceptPrivate
    {
        get => StoredSettings.GetInt(AcceptPrivateKey, 0) == 1;
        set
        {
            StoredSettings.SetInt(AcceptPrivateKey, value ? 1 : 0);
            StoredSettings.Save();
        }
    }

    /// <summary>With the terms accepted, calls back with true at once; otherwise shows the dialog under <paramref name="tfParent"/>.</summary>
    public static WelcomeUICtrl? Show(RectTransform? tfParent, Action<bool>? callback)
    {
        if (isAcceptPrivate)
        {
            callback?.Invoke(true);
            return null;
        }
        if (!Assets.HasTemplate(resPath)) Assets.RegisterTemplate(resPath, UITemplates.WithClickSounds(WelcomeUITemplate.Build));
        var obj = ResourceRegistry.Instantiate(resPath);
        if (obj is null) return null;
        obj.SetParent((tfParent ?? UIManager.UIRoot)?.GameObject);
        obj.SetAsLastSibling();
        var ctrl = obj.GetComponent<WelcomeUICtrl>();
        if (ctrl is not null) ctrl._onfinish = callback;
        return ctrl;
    }

    protected override void Start()
    {
        _animation = _content?.GameObject.GetComponent<Animation>();
        AnimationExtent.OrderPlay(_animation);
    }

    public override void OnClickAccept()
    {
        if (_accepted) return;
        _accepted = true;
        AnimationExtent.ReserverPlay(_animation);
        isAcceptPrivate = true;
        TapjoyController.ApplyConsent(true);
        SchudleManger.Instance.Schudle(() =>
        {
            _onfinish?.Invoke(true);
            if (!IsDestroyed) GameObject.Destroy(GameObject);
        }, CloseTime);
    }

    public override void OnClickTerms() => Application.OpenUrl(ProjectDefine.TermsUrl);

    public override void OnClickPrivacy() => Application.OpenUrl(ProjectDefine.PrivacyUrl);

    public override void OnCloseUI() => SDKManager.Instance.QuitGame();
}
