/*
 * Checks the back key's single and double presses, the idle watch, the frame meter, prefab copies
 * and small helpers against a headless host whose time the tests advance themselves. The input
 * tests begin with Make, which records each press event with its time, and then compare that
 * record with the moments the keys were pressed. The prefab test swaps the template loader for one
 * that notes what it is asked for.
 */
namespace BingoHall.Game.Tests.Frame;

public class InputAndUtilityTests
{
    /// <summary>
    /// The host comes back undisposed and belongs to the caller, hence the "using var _ = t" in
    /// each test.
    /// </summary>
    private static (FrameTestHost t, PlayerInputManager m, List<(string what, float at)> events) Make()
    {
        var t = new FrameTestHost();
        var m = PlayerInputManager.Instance;
        var events = new List<(string, float)>();
        m.onAnglePress += () => events.Add(("single", Time.Seconds));
        m.onDoublePrss += () => events.Add(("double", Time.Seconds));
        t.Step();
        return (t, m, events);
    }

    [Fact]
    public void TwoReleasesWithinTheIntervalAreOneDoublePress()
    {
        var (t, _, events) = Make();
        using var _ = t;
        t.Host.PressKey(Key.Back);
        t.Step(2);
        t.Host.PressKey(Key.Back); // 0.1 s after the first
        float second = Time.Seconds;
        t.Host.AdvanceSeconds(1);
        // One entry means the double press used up both releases: no single press follows during
        // the next second.
        Assert.Equal(new[] { ("double", second) }, events);
    }

    [Fact]
    public void ReleasesFartherApartAreTwoSinglePressesEachAboutTwoTenthsLater()
    {
        var (t, _, events) = Make();
        using var _ = t;
        var releases = new List<float>();
        t.Host.PressKey(Key.Back);
        releases.Add(Time.Seconds);
        t.Step(8);
        t.Host.PressKey(Key.Back); // 0.3 s later
        releases.Add(Time.Seconds);
        t.Host.AdvanceSeconds(1);
        Assert.Equal(new[] { "single", "single" }, events.Select(e => e.what));
        // A release can count as single only after the 0.2 s in which a second one could still
        // arrive. The upper bound allows one more frame, plus a little for float rounding.
        for (int i = 0; i < 2; i++) Assert.InRange(events[i].at - releases[i], 0.2f, 0.2f + HeadlessHost.FrameStep + 1e-4f);
    }

    [Fact]
    public void NothingHappensWhileTheWatchIsOffOrWithoutTheKey()
    {
        var (t, m, events) = Make();
        using var _ = t;
        t.Host.PressKey(Key.Enter);
        // Enter is pressed with the watch on and Back with it off, so each condition is tried
        // separately.
        m.canUseEscapeBack = false;
        t.Host.PressKey(Key.Back);
        t.Host.AdvanceSeconds(1);
        Assert.Empty(events);
    }

    [Fact]
    public void IdleWatchFiresOnceAfterTheLimitWithoutInput()
    {
        var (t, m, _) = Make();
        using var _ = t;
        int fired = 0;
        // The two waits of 0.8 s add up to more than the limit, but the key between them restarts
        // the count. The next 0.5 s brings the idle time to about 1.3 s, and the watch fires and
        // then ends itself.
        m.StartCheckOpration(1f, () => fired++);
        t.Host.AdvanceSeconds(0.8f);
        t.Host.PressKey(Key.Space); // resets the wait
        t.Host.AdvanceSeconds(0.8f);
        Assert.Equal(0, fired);
        t.Host.AdvanceSeconds(0.5f);
        Assert.Equal(1, fired);
        t.Host.AdvanceSeconds(3);
        Assert.Equal(1, fired);
        Assert.False(m.isCheckOprationOutTime);
    }

    [Fact]
    public void FrameMeterCountsThirtyFramesPerSecondHeadless()
    {
        using var t = new FrameTestHost();
        FrameManager.Instance.Init();
        t.Host.AdvanceSeconds(3.1f);
        Assert.InRange(FrameManager.Instance.nowFrameRate, 29, 31);
    }

    [Fact]
    public void TemplateInstanceIsMadeFromTheSplitPathAndRemade()
    {
        using var t = new FrameTestHost();
        var template = new GameObject("GameSetUI");
        new GameObject("Content", template);
        template.SetActive(false);
        var asked = new List<(string, string)>();
        PrefabBase.TemplateLoader = (bundle, asset) => { asked.Add((bundle, asset)); return GameObject.Instantiate(template); };
        var holder = new GameObject("Holder");
        // While the holder is inactive the component is not yet created, which leaves time to set
        // the path first.
        holder.SetActive(false);
        var pb = holder.AddComponent<PrefabBase>();
        pb._prefabsPath = "Prefabs\\UIPrefabs\\GameSetUI";
        holder.SetActive(true); // created: copies at once
        Assert.Equal(new[] { ("Prefabs/UIPrefabs/", "GameSetUI") }, asked);
        var first = pb.prefabInstance!;
        Assert.Same(holder, first.Parent);
        Assert.NotNull(first.Find("Content"));

        // Remaking destroys the earlier copy at once, so the holder never ends up with two.
        pb.InstancePrefabs();
        Assert.True(first.IsDestroyed);
        Assert.Single(holder.Children);

        // A path without a slash can't be split: the old copy goes, none replaces it, and the
        // loader's count stays at the two earlier requests.
        pb._prefabsPath = "NoSlash";
        pb.InstancePrefabs();
        Assert.Null(pb.prefabInstance);
        Assert.Equal(2, asked.Count);
    }

    /// <summary>
    /// In single mode the whole path is the bundle and its last part the asset, so a bare name
    /// works there and fails otherwise.
    /// </summary>
    [Theory]
    [InlineData("Prefabs/UIPrefabs/GameSetUI", false, true, "Prefabs/UIPrefabs/", "GameSetUI")]
    [InlineData("GameSetUI", false, false, "", "")]
    [InlineData("Prefabs/UIPrefabs/GameSetUI", true, true, "Prefabs/UIPrefabs/GameSetUI", "GameSetUI")]
    [InlineData("GameSetUI", true, true, "GameSetUI", "GameSetUI")]
    public void PathSplitsIntoBundleAndAsset(string path, bool single, bool ok, string bundle, string asset)
    {
        Assert.Equal(ok, PrefabBase.TrySplit(path, single, out var b, out var a));
        if (ok) Assert.Equal((bundle, asset), (b, a));
    }

    [Fact]
    public void SmallHelpers()
    {
        Assert.True(SampleCodeTools.IsBaseType("long"));
        Assert.False(SampleCodeTools.IsBaseType("Int64"));
        Assert.Equal(10, SampleCodeTools.baseComnonTypes.Length);
        var pairs = new List<KeyValuePair<string, string>> { new("beta", "1"), new("Alpha", "2"), new("alpha", "3") };
        // Alpha and alpha compare as equal, and the stable sort keeps them in their list order.
        Assert.Equal(new[] { "Alpha", "alpha", "beta" }, pairs.Order(new KeyValuePairComparer()).Select(p => p.Key));
        Assert.Equal(0, new KeyValuePairComparer().Compare(new("X", "1"), new("x", "2")));
    }
}
