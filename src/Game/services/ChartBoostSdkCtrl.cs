/*
 * Reaches two advertising networks by three routes: an SDK object held in the process, the game's
 * Android activity called by method name, and a native plug-in's manager object. All follow one
 * pattern: initialise, request an advert, wait for an event that sets a load flag or runs a stored
 * callback, then show. Until a route has its SDK or native object, its load and show calls do
 * nothing and run no callback. Callbacks sit in single fields, so a newer request replaces the
 * waiting one.
 */
using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;

namespace BingoHall.Game.Services;

/// <summary>
/// Stand-in of the second advertising network's SDK: it initialises and takes requests, but this build has no
/// such network, so it never caches an advert.
/// </summary>
public sealed class SecondAdNetworkSdk
{
    public SecondAdNetworkSdk(string appId, string signature)
    {
        AppId = appId ?? "";
        Signature = signature ?? "";
    }

    public string AppId { get; }
    public string Signature { get; }

    public bool IsInitialized => true;

    public bool HasInterstitial(string location) => false;

    public void CacheInterstitial(string location) { }

    public void ShowInterstitial(string location) { }

    public void CacheRewardedVideo(string location) { }

    public void ShowRewardedVideo(string location) { }
}

/// <summary>The second advertising network. Only <see cref="init"/> is reached at start-up; the rest waits to be wired.</summary>
public sealed class ChartBoostSdkCtrl : SingleObject<ChartBoostSdkCtrl>
{
    public const string DefaultLocation = "Default";

    public SecondAdNetworkSdk? chartboost;
    public string appId = "";
    public string signatrue = "";
    /// <summary>
    /// Holds the callback of the latest accepted show; only OnCompleteRewardedVideo runs it, with
    /// true, so a video that does not complete gives no answer here.
    /// </summary>
    public Action<bool>? _playVideoCallback;
    public Action<bool>? _loadVideoCallback;
    /// <summary>
    /// True between OnCacheRewardedVideo and the next load or show; the SDK object itself is not
    /// asked whether a video is ready.
    /// </summary>
    public bool _videoAdIsLoadOk;

    /// <summary>
    /// Must run before any load or show, because CheckSDKIsInit stays false while chartboost is
    /// null. A second call replaces the SDK object but leaves the load flag and callbacks as they
    /// were.
    /// </summary>
    public void init(string appId, string signatrue)
    {
        this.appId = appId ?? "";
        this.signatrue = signatrue ?? "";
        chartboost = new SecondAdNetworkSdk(this.appId, this.signatrue);
        Util.Log("init chartboost finish");
    }

    public bool CheckSDKIsInit() => chartboost is { IsInitialized: true };

    /// <summary>
    /// Off mobile this is true without any SDK, so a caller there sees an interstitial as ready; on
    /// mobile the SDK object decides. VideoAdIsLoad goes the other way and is false off mobile.
    /// </summary>
    public bool InterstitialAdIsLoad => !Application.IsMobile || (CheckSDKIsInit() && chartboost!.HasInterstitial(DefaultLocation));

    public bool VideoAdIsLoad => Application.IsMobile && CheckSDKIsInit() && _videoAdIsLoadOk;

    public void LoadInterstitialAd()
    {
        if (!CheckSDKIsInit()) return;
        chartboost!.CacheInterstitial(DefaultLocation);
        Util.Log("load chartBoost interstitialAd");
    }

    public void ShowInterstitialAd()
    {
        if (!CheckSDKIsInit()) return;
        chartboost!.ShowInterstitial(DefaultLocation);
        Util.Log("Show chartBoost interstitialAd");
    }

    /// <summary>
    /// Without an initialised SDK the method returns before storing the callback, so the caller
    /// gets no failure answer and must not wait for one.
    /// </summary>
    public void LoadVideoAd(Action<bool>? callback)
    {
        if (!CheckSDKIsInit()) return;
        _videoAdIsLoadOk = false;
        chartboost!.CacheRewardedVideo(DefaultLocation);
        _loadVideoCallback = callback;
        Util.Log("load chartBoost videoAd");
    }

    public void ShowVideoAd(Action<bool>? playCallback)
    {
        if (!CheckSDKIsInit() || !_videoAdIsLoadOk) return;
        _playVideoCallback = playCallback;
        // One load pays for one show: clearing the flag first makes a second ShowVideoAd return
        // until OnCacheRewardedVideo sets it again.
        _videoAdIsLoadOk = false;
        chartboost!.ShowRewardedVideo(DefaultLocation);
        Util.Log("show chartBoost videoAd");
    }

    public void OnCacheRewardedVideo(string location)
    {
        Util.Log("have a video Load success");
        _videoAdIsLoadOk = true;
        _loadVideoCallback?.Invoke(true);
    }

    /// <summary>
    /// Leaves the load flag alone, since LoadVideoAd has already cleared it for this request.
    /// </summary>
    public void OnFailToLoadRewardedVideo(string location, Enum error)
    {
        Util.LogWarning("have a video Load fail ---> " + error);
        _loadVideoCallback?.Invoke(false);
    }

    public void OnCompleteRewardedVideo(string location, int reward)
    {
        Util.Log("complete Play RewardedVideo");
        _playVideoCallback?.Invoke(true);
    }
}

/// <summary>The second network reached through the game's Android activity; answers come back by name on this object.</summary>
public sealed class ChartboostController : SingleObject<ChartboostController>
{
    /// <summary>
    /// The numbers are the contract with the activity, which sends them as text, so existing
    /// members must keep their values. The two interstitial load codes, 4 and 5, are logged on
    /// arrival but change no state.
    /// </summary>
    public enum ADEventCode
    {
        VideoLoadFiald = 0,
        VideoLoadSuccess = 1,
        VideoShowSuccess = 2,
        VideoShowFaild = 3,
        InterAdLoadFaild = 4,
        InterAdLoadSucess = 5,
        InterAdClose = 6,
    }

    /// <summary>The game's current Android activity, where the engine exposes one.</summary>
    public static Func<INativeObject?> CurrentActivity { get; set; } = static () => null;

    /// <summary>
    /// Null until InitForAndroid runs, and still null afterwards when CurrentActivity yields
    /// nothing; the null-conditional calls then become no-ops.
    /// </summary>
    public INativeObject? jo;
    public Action? onCloseIntersAd;
    public bool isVideoLoaded;
    public Action<bool>? videoLoadCallBack;
    public Action<bool>? onVideoShowBack;

    private static bool InEditor => Application.IsEditor;

    public void InitForAndroid() => jo = CurrentActivity();

    public void InitAds()
    {
        if (InEditor) return;
        InitForAndroid();
        // Hands the activity the object name and method name to answer to. GameObject.Name must
        // therefore stay the same after this call, or the answers have no matching target.
        jo?.Call("InitChartBoost", GameObject.Name, nameof(OnChartboostEventBack));
    }

    /// <summary>
    /// Each read is a call into the activity, not a look at a cached flag, so avoid polling it
    /// needlessly.
    /// </summary>
    public bool InterstitialAdIsLoad => !InEditor && jo is not null && jo.Call<bool>("CacheInterstitial");

    public void LoadInterstitialAd()
    {
        if (InEditor) return;
        jo?.Call("RequestInterstitial");
        Util.LogWarning("start LoadInterstitialAd");
    }

    public void ShowInterstitialAd()
    {
        if (InEditor) return;
        jo?.Call("ShowInterstitial");
        Util.LogWarning("start ShowInterstitialAd");
    }

    public void RequestVideo(Action<bool>? callback)
    {
        if (InEditor) return;
        // The callback and the cleared flag are set before the native call, so an answer that
        // arrives during the call finds the right callback and its flag is not overwritten.
        videoLoadCallBack = callback;
        isVideoLoaded = false;
        jo?.Call("RequestVideo");
        Util.LogWarning("start RequestVideo:");
    }

    public void ShowChartboostVideo(Action<bool>? onShowBack)
    {
        if (InEditor) return;
        onVideoShowBack = onShowBack;
        isVideoLoaded = false;
        jo?.Call("ShowVideo");
    }

    public bool VideoLoaded() => isVideoLoaded;

    public bool CheckCanLoad() => isVideoLoaded;

    /// <summary>The activity's event, a decimal <see cref="ADEventCode"/>; text that is not a number is ignored.</summary>
    public void OnChartboostEventBack(string Type)
    {
        if (!int.TryParse(Type, out int value)) return;
        // The cast accepts any integer: "1" becomes VideoLoadSuccess, sets the flag and runs the
        // load callback with true, while "9" matches no member, is logged as 9 and falls through
        // the switch.
        var code = (ADEventCode)value;
        Util.LogWarning("ChartboostEventBack: " + code);
        switch (code)
        {
            case ADEventCode.VideoLoadFiald:
                isVideoLoaded = false;
                videoLoadCallBack?.Invoke(false);
                break;
            case ADEventCode.VideoLoadSuccess:
                isVideoLoaded = true;
                videoLoadCallBack?.Invoke(true);
                break;
            case ADEventCode.VideoShowSuccess:
                onVideoShowBack?.Invoke(true);
                break;
            case ADEventCode.VideoShowFaild:
                onVideoShowBack?.Invoke(false);
                break;
            case ADEventCode.InterAdClose:
                onCloseIntersAd?.Invoke();
                break;
        }
    }
}

/// <summary>An app-store ad network reached through the native plug-in; answers come on the bridge's tag "amzad".</summary>
public sealed class AmzonAdManager : SingleSysObj<AmzonAdManager>
{
    public const string PluginClassName = "com.tovrilen.amazonadmanager.AmazonAdManager";
    public const string MessageTag = "amzad";

    /// <summary>
    /// This and _appKey are read once, when Init passes them to the plug-in, so changes must come
    /// before that call.
    /// </summary>
    public bool _isTest = true;
    public INativeObject? _adsManager;
    public string _appKey = "";
    /// <summary>
    /// The last load event as remembered here, cleared by each load or show; InterAdIsLoad asks the
    /// plug-in for the present state instead.
    /// </summary>
    public bool _interAdisLoad;

    public bool interAdisLoad => _interAdisLoad;

    public override void Init()
    {
        try
        {
            var plugin = SDKManager.PluginBinder(PluginClassName) ?? throw new InvalidOperationException("no class " + PluginClassName);
            _adsManager = plugin.CallStatic<INativeObject>("Init", _appKey, _isTest);
            // Registered only after the plug-in's own Init has returned. If binding or that call
            // throws, the catch logs it, no handler is added and _adsManager stays unset, which
            // turns the later calls into no-ops or false.
            SDKManager.Instance.AddEvent(MessageTag, OnReceiveLoadMessage);
            Util.LogWarning("Init AmzonAdManager success!!");
        }
        catch (Exception e)
        {
            Util.LogException(e);
        }
    }

    public void OutInit() { }

    public void LoadInterAd()
    {
        _interAdisLoad = false;
        _adsManager?.Call("LoadInterAd");
    }

    public bool InterAdIsLoad() => _adsManager is not null && _adsManager.Call<bool>("InterAdIsLoad");

    public void ShowInterAd()
    {
        _interAdisLoad = false;
        // The decision rests on the plug-in's live answer, so clearing the remembered flag just
        // above does not block the show.
        if (InterAdIsLoad()) _adsManager!.Call("ShowInterAd");
    }

    public void LoadBanner() => _adsManager?.Call("LoadBannerAd");

    public bool BannerIsLoadOk() => _adsManager is not null && _adsManager.Call<bool>("BannerAdIsLoad");

    public void ShowBanner() => _adsManager?.Call("ShowBannerAd");

    public void HiddenBanner() => _adsManager?.Call("HiddenBanner");

    /// <summary>
    /// SDKManager routes answers here by tag: tag "amzad" with code 1 sets the interstitial flag. A
    /// missing code arrives as -1 and, like other unlisted codes, is ignored.
    /// </summary>
    public void OnReceiveLoadMessage(int code, string data)
    {
        switch (code)
        {
            case 0: Util.LogWarning("load AmazonInterAd error:" + data); break;
            case 1: _interAdisLoad = true; break;
            case 2: Util.Log("AmazonInterAd closed"); break;
            case 11: MessageManger.SendMessage(ProjectMessage.HaveBannerAdLoadFinish, null); break;
        }
    }
}
