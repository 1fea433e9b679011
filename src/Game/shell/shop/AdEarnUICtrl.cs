/*
 * Runs the video reward screen: the base class finds the nodes and binds the clicks, and
 * AdEarnUICtrl reacts to them. The watch button is usable only when a video is loaded, so Start
 * requests one if needed and Update polls until it is ready. A click plays the video, disables the
 * button and schedules a reload, which turns the polling back on under a time limit. Separately,
 * tapping an app icon opens its link and marks the icons for a refresh when the game regains
 * focus.
 */
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Services;
using BingoHall.Game.Foundation;
using BingoHall.Game.Data;
using BingoHall.Engine.Animations;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>The video reward screen's binding.</summary>
public class AdEarnUICtrl_Base : UIBindingBase
{
    protected RectTransform? _content;
    protected Button? _close;
    protected RectTransform? _installIconList;
    protected RectTransform? _noInstall;
    protected Button? _watchAd;

    public override void FindObjs()
    {
        _content = FindTransform("Content");
        _close = FindComponent<Button>("Content/Close");
        _installIconList = FindTransform("Content/Install/InstallIconList");
        _noInstall = FindTransform("Content/Install/NoInstall");
        _watchAd = FindComponent<Button>("Content/WatchAd");
    }

    public override void InitUIEvent()
    {
        BindClick(_close, OnCloseClick);
        BindClick(_watchAd, OnWatchAdClick);
    }

    public virtual void OnCloseClick() { }
    public virtual void OnWatchAdClick() { }
}

/// <summary>
/// The video reward screen: a rewarded video pays 100 to 499 coins and one VIP point, and icons lead to the
/// promoted apps that are not installed.
/// </summary>
public class AdEarnUICtrl : AdEarnUICtrl_Base
{
    public const float RewardDelay = 0.1f;
    public const float ReloadDelay = 3f;
    public const float ReloadTimeOut = 6f;
    public const int MinReward = 100;
    public const int MaxReward = 500;   // excluded

    private bool _needCheckAppReward;
    private bool _isCheckVideo = true;
    private Animation? _animation;

    /// <summary>
    /// False when the button was not found as well as when it is disabled.
    /// </summary>
    public bool WatchUsable => _watchAd is { Interactable: true };

    protected override void Awake()
    {
        base.Awake();
        _animation = _content?.GameObject.GetComponent<Animation>();
        AnimationExtent.OrderPlay(_animation);
        // The event is static and outlives the screen, so OnDestroy must remove this same handler;
        // otherwise it would keep the destroyed controller referenced and go on calling it.
        Application.FocusChanged += OnApplicationFocus;
    }

    protected override void Start()
    {
        var ads = AdsSuperManager.Instance;
        if (!ads.VideoAdIsLoadOk()) ads.LoadVideoAD(null);
        PCF.CheckInstall();
        InitIcons();
        if (_watchAd is not null) _watchAd.Interactable = ads.VideoAdIsLoadOk();
    }

    protected override void OnDestroy() => Application.FocusChanged -= OnApplicationFocus;

    protected override void Update()
    {
        // Works once per load: the first frame with a loaded video clears the flag and enables the
        // button, and later frames return here until a reload sets the flag again.
        if (!_isCheckVideo || !AdsSuperManager.Instance.VideoAdIsLoadOk()) return;
        _isCheckVideo = false;
        if (_watchAd is not null) _watchAd.Interactable = true;
    }

    /// <summary>Shows the icon of each promoted app that is not installed; the "NoInstall" group when there is none.</summary>
    public void InitIcons()
    {
        var items = AppInstallManager.Instance.AllItems ?? new List<AppItem>();
        bool anyMissing = false;
        if (_installIconList is not null)
        {
            for (int i = 0; i < _installIconList.ChildCount; i++)
            {
                var icon = _installIconList.GetChild(i);
                // Child i stands for item i, so children beyond the item list are hidden and items
                // beyond the children get no icon.
                var item = i < items.Count ? items[i] : null;
                bool show = item is { state: AppItemState.NoInstall };
                icon.GameObject.SetActive(show);
                if (!show) continue;
                anyMissing = true;
                var button = icon.GameObject.GetComponent<Button>();
                if (button is null) continue;
                // InitIcons runs again after each refresh; without this, handlers would pile up
                // and one tap would open the link several times.
                button.OnClick.RemoveAllListeners();
                string url = item!.downloadUrl;
                button.OnClick.AddListener(() =>
                {
                    Application.OpenUrl(url);
                    _needCheckAppReward = true;
                });
            }
        }
        _noInstall?.GameObject.SetActive(!anyMissing);
    }

    private void OnApplicationFocus(bool focused)
    {
        if (!focused || !_needCheckAppReward || IsDestroyed) return;
        // Cleared at once so that one tap leads to one refresh, however often focus changes
        // afterwards.
        _needCheckAppReward = false;
        SchudleManger.Instance.Schudle(RefreshIcons, 0.5f, this);
    }

    private void RefreshIcons()
    {
        PCF.CheckInstall();
        InitIcons();
    }

    public override void OnWatchAdClick()
    {
        AdsSuperManager.Instance.PlayVideoAD(ok =>
        {
            if (!ok) return;
            // PayReward is static and uses nothing of this screen, unlike the reload below, which
            // is scheduled with this controller.
            SchudleManger.Instance.Schudle(PayReward, RewardDelay);
        });
        if (_watchAd is not null) _watchAd.Interactable = false;
        // The button stays disabled for at least these 3 seconds, because polling is off until the
        // reload turns it on. The time limit then ends 3 + 6 = 9 seconds after the click.
        SchudleManger.Instance.Schudle(() =>
        {
            AdsSuperManager.Instance.LoadVideoAD(null);
            _isCheckVideo = true;
            // Drops a limit left from an earlier click. With clicks at 0 and 5 seconds, the first
            // limit is due at 9, but the second reload at 8 replaces it with one due at 14.
            SchudleManger.Instance.UnSchudle(LoadVideoAdTimeOut);
            SchudleManger.Instance.Schudle(LoadVideoAdTimeOut, ReloadTimeOut, this);
        }, ReloadDelay, this);
    }

    private static void PayReward()
    {
        int coins = EngineRandom.Range(MinReward, MaxReward);
        PDM.ChangeCoin(coins, true);
        PDM.AddVipPoint(1);
    }

    /// <summary>
    /// Ends the polling, so a video that loads later no longer enables the button. If the video
    /// arrived in time, Update has already enabled the button and it is left alone.
    /// </summary>
    private void LoadVideoAdTimeOut()
    {
        _isCheckVideo = false;
        if (_watchAd is not null && !AdsSuperManager.Instance.VideoAdIsLoadOk()) _watchAd.Interactable = false;
    }

    public override void OnCloseClick()
    {
        if (!Transform.GetUIIsOpen()) return;
        UIManager.Instance.CloseDialog(UITypeDefine.AdEarnUI, _animation, 0.5f);
    }
}
