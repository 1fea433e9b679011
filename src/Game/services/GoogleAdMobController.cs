/*
 * Keeps one interstitial and one rewarded video at a time and passes their events to the game.
 * Init stores the unit ids, and the network's initialisation callback then requests both adverts.
 * Showing works only on a loaded advert and does not request the next one, so callers must ask for
 * a new load after a show.
 */
using BingoHall.Game.Foundation;
using BingoHall.Engine.Platform;

namespace BingoHall.Game.Services;

/// <summary>The wrapper of the advertising SDK: the current interstitial and rewarded-video objects and their events.</summary>
public sealed class GoogleAdMobController : SingleObject<GoogleAdMobController>
{
    /// <summary>Called when the shown interstitial closes.</summary>
    public Action? OnAdClosedEvent;

    public SimulatedInterstitialAd? interstitialAd;
    public SimulatedRewardedAd? rewardedAd;
    public string interstitialAdUnitId = "";
    public string rewardedAdAdUnitId = "";

    /// <summary>The reward callback of the video last shown.</summary>
    public Action<bool>? m_CurrentWatchVidoCallback;

    public bool openLog = true;

    public void Init(string idInters, string idVideo, bool openLog)
    {
        interstitialAdUnitId = idInters ?? "";
        rewardedAdAdUnitId = idVideo ?? "";
        this.openLog = openLog;
        SimulatedAdNetwork.Initialize(() =>
        {
            RequestInterstitial();
            LoadRewardedAd();
        });
    }

    public AdRequest CreateAdRequest() => new();

    public void RequestInterstitial()
    {
        // The old advert is destroyed even if it is loaded and unshown, unlike in LoadRewardedAd,
        // which keeps a loaded one.
        interstitialAd?.Destroy();
        var ad = new SimulatedInterstitialAd(interstitialAdUnitId);
        interstitialAd = ad;
        // Handlers are attached before LoadAd so that an event raised during the load is not
        // missed.
        ad.OnAdLoaded += () => SdkLog("google 插页加载成功");
        ad.OnAdFailedToLoad += error => SdkLog("google 插页加载失败" + error);
        ad.OnAdOpening += () => { };
        ad.OnAdClosed += () => OnAdClosedEvent?.Invoke();
        ad.LoadAd(CreateAdRequest());
    }

    public void ShowInterstitialAd()
    {
        if (interstitialAd is not null && interstitialAd.IsLoaded()) interstitialAd.Show();
    }

    public void DestroyInterstitialAd()
    {
        interstitialAd?.Destroy();
    }

    public void LoadRewardedAd()
    {
        if (rewardedAd is not null && rewardedAd.IsLoaded()) return;
        rewardedAd?.Destroy();
        var ad = new SimulatedRewardedAd(rewardedAdAdUnitId);
        rewardedAd = ad;
        SdkLog("google 视频开始加载 ");
        ad.OnAdLoaded += () => SdkLog("google 视频加载成功:");
        ad.OnAdFailedToLoad += error => SdkLog("google 视频加载失败:" + error);
        ad.OnAdOpening += () => { };
        ad.OnAdFailedToShow += _ => { };
        ad.OnAdClosed += () => { };
        // The field is read when the reward is earned, not when the advert is loaded, so the
        // callback given later to ShowRewardedAd is the one that runs. It only ever receives true;
        // closing without a reward runs nothing.
        ad.OnUserEarnedReward += _ => m_CurrentWatchVidoCallback?.Invoke(true);
        ad.LoadAd(CreateAdRequest());
    }

    /// <summary>
    /// When no video is loaded, the callback is neither stored nor run, so check
    /// currentVidoAdIsLoadOk first.
    /// </summary>
    public void ShowRewardedAd(Action<bool>? loadVideoCallback)
    {
        if (rewardedAd is null || !rewardedAd.IsLoaded()) return;
        m_CurrentWatchVidoCallback = loadVideoCallback;
        rewardedAd.Show();
    }

    public bool currentIntersIsLoadOk => interstitialAd is not null && interstitialAd.IsLoaded();

    public bool currentVidoAdIsLoadOk => rewardedAd is not null && rewardedAd.IsLoaded();

    private void SdkLog(string text)
    {
        if (openLog) EngineLog.Write(text, "", LogType.Log);
    }
}
