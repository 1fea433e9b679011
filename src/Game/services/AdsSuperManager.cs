using System.Collections;
using System.Numerics;
using BingoHall.Game.Foundation;
using BingoHall.Game.UI;
using BingoHall.Game.Data;
using BingoHall.Engine.Core;
using BingoHall.Engine.Coroutines;
using BingoHall.Engine.Platform;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Services;

/// <summary>Every advert operation of the game, in slot order.</summary>
public interface IAdsStrategy
{
    void Init();

    bool ForLoadingInster();

    bool InterAdIsLoad();

    void LoadInterAd();

    /// <summary>Shows the loaded interstitial; <paramref name="onInsterClose"/> runs once when it closes, or at once when none is loaded.</summary>
    void ShowInterAd(Action? onInsterClose);

    bool VideoAdIsLoadOk();

    /// <summary>Starts a video load; <paramref name="callback"/> runs at once.</summary>
    void LoadVideoAD(Action? callback);

    void LoadVideoAddCallback(bool isOk);

    /// <summary>Plays the loaded video; <paramref name="callBack"/> reports the reward, through the scheduler.</summary>
    void PlayVideoAD(Action<bool>? callBack);
}

/// <summary>Ad units and the second network's credentials: settings of the build.</summary>
public static class AdsConfig
{
    public static string InterstitialUnitId = "sim-app-pub-0000000000000000/1000000001";
    public static string RewardedUnitId = "sim-app-pub-0000000000000000/1000000002";
    public static string ChartBoostAppId = "000000000000000000000000";
    public static string ChartBoostSignature = "0000000000000000000000000000000000000000";
}

/// <summary>The strategy over the advertising SDK's wrapper; starts the second network at initialisation.</summary>
public sealed class GoogleAdsStrategy : IAdsStrategy
{
    /// <summary>Seconds after the reward before the game hears of it.</summary>
    public const float RewardDelay = 0.5f;

    /// <summary>The close callback of the interstitial now showing; cleared once it has run.</summary>
    public Action? onAdsCloseEvent;

    private static GoogleAdMobController Controller => GoogleAdMobController.Instance;

    public void Init()
    {
        ChartBoostSdkCtrl.Instance.init(AdsConfig.ChartBoostAppId, AdsConfig.ChartBoostSignature);
        Controller.Init(AdsConfig.InterstitialUnitId, AdsConfig.RewardedUnitId, true);
        Controller.OnAdClosedEvent = OnAdClosedEvent;
    }

    public bool ForLoadingInster() => InterAdIsLoad();

    public bool InterAdIsLoad() => Controller.interstitialAd is { } ad && ad.IsLoaded();

    public void LoadInterAd() => Controller.RequestInterstitial();

    public void ShowInterAd(Action? onOverAds)
    {
        onAdsCloseEvent = onOverAds;
        if (InterAdIsLoad())
        {
            Controller.ShowInterstitialAd();
            return;
        }
        OnAdClosedEvent();
    }

    public bool VideoAdIsLoadOk() => Controller.rewardedAd is { } ad && ad.IsLoaded();

    public void LoadVideoAD(Action? callback)
    {
        Controller.LoadRewardedAd();
        callback?.Invoke();
    }

    public void LoadVideoAddCallback(bool isOk)
    {
        if (isOk) MessageManger.SendMessage(ProjectMessage.HaveVideoAdLoadFinish, null);
    }

    public void PlayVideoAD(Action<bool>? callBack)
    {
        if (!VideoAdIsLoadOk()) return;
        Controller.ShowRewardedAd(result => SchudleManger.Instance.Schudle(() => callBack?.Invoke(result), RewardDelay));
    }

    public void OnAdClosedEvent()
    {
        var e = onAdsCloseEvent;
        onAdsCloseEvent = null;
        e?.Invoke();
    }
}

/// <summary>
/// The advertising facade of the game: interstitials between screens and rewarded videos. Owns the gap overlay
/// shown around an interstitial; every advert operation goes to the strategy. An interstitial that never reports
/// closing is given up after <see cref="InterstitialTimeOut"/> seconds, so the game goes on.
/// </summary>
public sealed class AdsSuperManager : SingleObject<AdsSuperManager>
{
    /// <summary>Seconds between the gap overlay and the advert.</summary>
    public const float ShowDelay = 0.08f;

    /// <summary>Seconds after an interstitial closes before the game goes on.</summary>
    public const float CloseDelay = 0.1f;

    /// <summary>Seconds after which a shown interstitial that has not reported closing counts as closed.</summary>
    public static float InterstitialTimeOut = 20f;

    public static bool IsCloseAds;
    public static bool isInit;

    /// <summary>Builds the gap overlay under the screen root (none when there is no root).</summary>
    public static Func<RectTransform?, GameObject?> GapOverlayFactory { get; set; } = BuildGapOverlayStandIn;

    public IAdsStrategy? m_IAdsStrategy;
    public GameObject? gapHitObj;

    private int _showSerial;

    public void Init()
    {
        // Once per process; a manager of a new world (a new host) starts its own strategy.
        if (isInit && m_IAdsStrategy is not null) return;
        isInit = true;
        m_IAdsStrategy = new GoogleAdsStrategy();
        m_IAdsStrategy.Init();
        gapHitObj = GapOverlayFactory(UIManager.UIRoot);
        gapHitObj?.SetActive(false);
    }

    private static bool IsBuyRemoveAd => PlayerGD.r.IsBuyRemoveAd;

    public bool InterAdIsLoad() => m_IAdsStrategy?.InterAdIsLoad() ?? false;

    public bool FixForLoadingInster() => m_IAdsStrategy?.ForLoadingInster() ?? false;

    public void LoadInterAd()
    {
        if (IsCloseAds || IsBuyRemoveAd || InterAdIsLoad()) return;
        m_IAdsStrategy?.LoadInterAd();
    }

    /// <summary>
    /// Shows an interstitial: <paramref name="onWillShow"/> runs once within the call, <paramref name="onEndShow"/> once
    /// when it is over (at once with the ad-free flag or when none is loaded; 0.1 s after the advert closes otherwise).
    /// </summary>
    public void ShowInterAd(Action? onWillShow, Action? onEndShow)
    {
        if (IsBuyRemoveAd)
        {
            onWillShow?.Invoke();
            onEndShow?.Invoke();
            return;
        }
        if (!InterAdIsLoad())
        {
            onWillShow?.Invoke();
            onEndShow?.Invoke();
            LoadInterAd();
            return;
        }
        SetGapHit(true);
        onWillShow?.Invoke();
        this.StartRoutine(ShowAfterGap(++_showSerial, onEndShow));
    }

    private IEnumerator ShowAfterGap(int serial, Action? onEndShow)
    {
        yield return new WaitForSeconds(ShowDelay);
        bool over = false;
        void Closed()
        {
            if (over) return;
            over = true;
            SchudleManger.Instance.Schudle(() =>
            {
                SetGapHit(false);
                onEndShow?.Invoke();
                LoadInterAd();
            }, CloseDelay);
        }
        if (m_IAdsStrategy is { } strategy) strategy.ShowInterAd(Closed);
        else Closed();
        if (over) yield break;
        SchudleManger.Instance.Schudle(() =>
        {
            if (over) return;
            Util.LogWarning("AdsSuperManager: the interstitial did not report closing in " + InterstitialTimeOut + " s; going on.");
            if (m_IAdsStrategy is GoogleAdsStrategy google) google.onAdsCloseEvent = null;
            Closed();
        }, InterstitialTimeOut);
    }

    public void SetGapHit(bool active)
    {
        if (gapHitObj is not { IsDestroyed: false } go) return;
        if (active) go.SetAsLastSibling();
        go.SetActive(active);
    }

    public bool VideoAdIsLoadOk() => m_IAdsStrategy?.VideoAdIsLoadOk() ?? false;

    public void LoadVideoAD(Action? callback)
    {
        EngineLog.Write(" LoadVideoAD.... ", "", LogType.Log);
        if (IsCloseAds) return;
        m_IAdsStrategy?.LoadVideoAD(callback);
    }

    public void PlayVideoAD(Action<bool>? callBack)
    {
        if (IsCloseAds) return;
        m_IAdsStrategy?.PlayVideoAD(callBack);
    }

    public void LoadVideoAddCallback(bool isOk) => m_IAdsStrategy?.LoadVideoAddCallback(isOk);

    public void OnClickNextOrReplayFiveTimeShowAds(Action? onOvee) => onOvee?.Invoke();

    /// <summary>Forgets the one-time initialisation (between test hosts).</summary>
    internal static void ResetForTests()
    {
        isInit = false;
        IsCloseAds = false;
        InterstitialTimeOut = 20f;
        GapOverlayFactory = BuildGapOverlayStandIn;
    }

    /// <summary>Stand-in for the tip layer's gap overlay: a dim that blocks input, with a short note.</summary>
    public static GameObject? BuildGapOverlayStandIn(RectTransform? root)
    {
        if (root is null) return null;
        var go = new GameObject("GapHintUI", root.GameObject);
        go.Transform.Stretch();
        var dim = go.AddComponent<Image>();
        dim.Color = new Color(0, 0, 0, 0.6f);
        var text = new GameObject("Text", go);
        text.Transform.SizeDelta = new Vector2(600, 60);
        var label = text.AddComponent<Label>();
        label.Text = "Advertisement";
        label.FontSize = 30;
        label.Bold = true;
        label.Color = Color.White;
        return go;
    }
}
