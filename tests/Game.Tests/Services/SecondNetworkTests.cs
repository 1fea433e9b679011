/*
 * Covers the two further ad integrations, Chartboost and the store network, using direct calls,
 * numbered activity events and bridge messages. The Chartboost tests set callbacks or flags on the
 * singletons and then raise the event that should reach them. The store network test binds a fake
 * native class first, then sends answers through SDKManager in the same way as the plug-in would.
 */
namespace BingoHall.Game.Tests.Services;

public class SecondNetworkTests : IDisposable
{
    private readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Serves as both the native class and the object obtained from it, so static and instance
    /// calls end up in one list.
    /// </summary>
    private sealed class FakeNative : INativeObject, INativePluginClass
    {
        public readonly List<string> Calls = new();

        public void Call(string method, params object?[] args) => Calls.Add(method);

        public T Call<T>(string method, params object?[] args)
        {
            Calls.Add(method);
            return default!; // nothing loaded on the native side
        }

        public void CallStatic(string method, params object?[] args) => Calls.Add(method);

        public T CallStatic<T>(string method, params object?[] args)
        {
            Calls.Add(method);
            // Hands out this same fake as the native instance. The cast only works when T is a
            // type that this class implements.
            return (T)(object)this;
        }
    }

    [Fact]
    public void On_the_desktop_the_second_network_has_an_interstitial_but_no_video()
    {
        var c = ChartBoostSdkCtrl.Instance;
        c.init(AdsConfig.ChartBoostAppId, AdsConfig.ChartBoostSignature);
        Assert.True(c.InterstitialAdIsLoad);
        Assert.False(c.VideoAdIsLoad);

        var results = new List<bool>();
        Action<bool> earlier = results.Add;
        c._playVideoCallback = earlier;
        c.ShowVideoAd(_ => results.Add(false));
        // With no video ready the call must leave the waiting callback alone, or an earlier
        // request would lose its result.
        Assert.Same(earlier, c._playVideoCallback);

        // The flag is forced because the desktop never loads a video. Showing clears it again, so
        // one load allows one show.
        c._videoAdIsLoadOk = true;
        c.ShowVideoAd(results.Add);
        Assert.False(c._videoAdIsLoadOk);
        c.OnCompleteRewardedVideo(ChartBoostSdkCtrl.DefaultLocation, 1);
        // A single true means that the refused call above never reported its false.
        Assert.Equal(new[] { true }, results);
    }

    /// <summary>
    /// Columns are the event number, the loaded flag, the load result, the show result and the
    /// number of closes. Null means that the callback did not run. 0 and 1 report a failed and a
    /// successful load, 2 and 3 a show result of true and false, 6 a close; 5 and x are ignored.
    /// </summary>
    [Theory]
    [InlineData("0", false, false, null, 0)]
    [InlineData("1", true, true, null, 0)]
    [InlineData("2", false, null, true, 0)]
    [InlineData("3", false, null, false, 0)]
    [InlineData("6", false, null, null, 1)]
    [InlineData("5", false, null, null, 0)]
    [InlineData("x", false, null, null, 0)]
    public void Activity_events_reach_their_callbacks(string type, bool loaded, bool? loadResult, bool? showResult, int closes)
    {
        var c = ChartboostController.Instance;
        bool? gotLoad = null, gotShow = null;
        int closed = 0;
        c.videoLoadCallBack = ok => gotLoad = ok;
        c.onVideoShowBack = ok => gotShow = ok;
        c.onCloseIntersAd = () => closed++;
        c.OnChartboostEventBack(type);
        Assert.Equal((loaded, loadResult, showResult, closes), (c.isVideoLoaded, gotLoad, gotShow, closed));
    }

    [Fact]
    public void The_store_network_answers_on_its_bridge_tag()
    {
        var native = new FakeNative();
        // Must be set before AmzonAdManager is first used, because creating its instance already
        // binds and calls Init.
        SDKManager.PluginBinder = _ => native;
        var m = AmzonAdManager.Instance;
        Assert.True(_f.Logged("Init AmzonAdManager success!!"));
        Assert.Contains("Init", native.Calls);

        SDKManager.Instance.AndroidToCorvex("""{"tag":"amzad","code":1}""");
        Assert.True(m.interAdisLoad);
        m.ShowInterAd(); // the plug-in has nothing to show
        // The fake answers false when asked whether an ad is loaded, so the manager drops its own
        // flag and does not call ShowInterAd on the plug-in.
        Assert.False(m.interAdisLoad);
        Assert.DoesNotContain("ShowInterAd", native.Calls);

        // With code 0 the data field carries the reason, which must appear in the log.
        SDKManager.Instance.AndroidToCorvex("""{"tag":"amzad","code":0,"data":"timeout"}""");
        Assert.True(_f.Logged("load AmazonInterAd error:timeout"));
    }
}
