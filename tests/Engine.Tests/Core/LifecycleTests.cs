/*
 * Pins down when component callbacks run as objects are created, switched on and off, stepped,
 * destroyed or unloaded. Probe writes each callback to a static log, which a test clears to drop
 * set-up entries before it acts and compares. Creation and activation call back at once, while
 * Start, the updates and destruction wait for host.Step(). A second class counts callbacks over a
 * whole tree and checks that toggling it allocates nothing.
 */
namespace BingoHall.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Shared by all probes, so the order between different objects shows in one list. Being
        /// static, it outlives a test, and each test that reads it must clear it first.
        /// </summary>
        public static readonly List<string> Log = new();
        public string Tag = "";
        protected internal override void Awake() => Log.Add($"{Tag}:Awake");
        protected internal override void OnEnable() => Log.Add($"{Tag}:OnEnable");
        protected internal override void Start() => Log.Add($"{Tag}:Start");
        protected internal override void Update() => Log.Add($"{Tag}:Update");
        protected internal override void LateUpdate() => Log.Add($"{Tag}:LateUpdate");
        protected internal override void OnDisable() => Log.Add($"{Tag}:OnDisable");
        protected internal override void OnDestroy() => Log.Add($"{Tag}:OnDestroy");
    }

    /// <summary>
    /// The tag is set only after AddComponent returns, so callbacks run inside that call are logged
    /// with an empty tag, as ":Awake".
    /// </summary>
    private static Probe Add(GameObject go, string tag)
    {
        var p = go.AddComponent<Probe>();
        p.Tag = tag;
        return p;
    }

    [Fact]
    public void CallbacksRunInFrameOrder()
    {
        using var host = new HeadlessHost();
        Probe.Log.Clear();
        var a = new GameObject("a");
        // Awake runs inside AddComponent before Tag is set; tag the rest.
        Add(a, "A");
        Add(new GameObject("b"), "B");
        Assert.Equal(new[] { ":Awake", ":OnEnable", ":Awake", ":OnEnable" }, Probe.Log);
        Probe.Log.Clear();
        host.Step();
        // Each phase finishes for all components before the next one begins, in creation order
        // within a phase. Start belongs to the first frame only, as the second step shows.
        Assert.Equal(new[] { "A:Start", "B:Start", "A:Update", "B:Update", "A:LateUpdate", "B:LateUpdate" }, Probe.Log);
        Probe.Log.Clear();
        host.Step();
        Assert.Equal(new[] { "A:Update", "B:Update", "A:LateUpdate", "B:LateUpdate" }, Probe.Log);
    }

    [Fact]
    public void InactiveObjectsWakeWhenFirstActivated()
    {
        using var host = new HeadlessHost();
        Probe.Log.Clear();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c", parent);
        // Under an inactive parent AddComponent runs no callback, so the tag is already set by the
        // time Awake is logged as "C:Awake".
        var probe = Add(child, "C");
        host.Step();
        Assert.Empty(Probe.Log);
        parent.SetActive(true);
        Assert.Equal(new[] { "C:Awake", "C:OnEnable" }, Probe.Log);
        Probe.Log.Clear();
        host.Step();
        Assert.Equal(new[] { "C:Start", "C:Update", "C:LateUpdate" }, Probe.Log);
        Probe.Log.Clear();
        // Switching off the parent reaches the child at once, without a step, and leaves the
        // child's component inactive though nothing was set on it directly.
        parent.SetActive(false);
        Assert.Equal(new[] { "C:OnDisable" }, Probe.Log);
        Assert.False(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void DisabledComponentSkipsUpdateAndStartsWhenEnabled()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("x");
        var p = Add(go, "X");
        // The component was awake and enabled from AddComponent on, so this logs an OnDisable,
        // which the clear below drops. Start is still owed and runs in the first frame that finds
        // the component enabled.
        p.Enabled = false;
        Probe.Log.Clear();
        host.Step();
        Assert.Empty(Probe.Log);
        p.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "X:OnEnable", "X:Start", "X:Update", "X:LateUpdate" }, Probe.Log);
    }

    [Fact]
    public void DestroyHappensAtEndOfFrameAndReachesChildren()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent);
        Add(parent, "P");
        Add(child, "C");
        host.Step();
        Probe.Log.Clear();
        // Only marks the object: until the next step ends, it still converts to true and
        // IsDestroyed stays false.
        GameObject.Destroy(parent);
        Assert.True(parent); // not yet gone
        Assert.False(parent.IsDestroyed);
        host.Step();
        Assert.Contains("P:OnDestroy", Probe.Log);
        Assert.Contains("C:OnDestroy", Probe.Log);
        Assert.Contains("C:OnDisable", Probe.Log);
        Assert.True(parent.IsDestroyed);
        // The reference itself is not null. The comparison and the conversion to bool report a
        // destroyed object as missing, and the child goes with its parent.
        Assert.True(child == null);
        Assert.False(child);
        Assert.Null(host.World.Find("parent"));
        // A destroyed object gets no more updates.
        Probe.Log.Clear();
        host.Step();
        Assert.Empty(Probe.Log);
    }

    [Fact]
    public void ExceptionsInCallbacksDoNotStopTheFrame()
    {
        using var host = new HeadlessHost();
        var errors = new List<Exception>();
        host.World.CallbackFailed += errors.Add;
        // Created before "good", so its Update throws first; G:Update in the log then proves that
        // the frame went on. One step gives exactly one reported error.
        new GameObject("bad").AddComponent<Thrower>();
        Add(new GameObject("good"), "G");
        Probe.Log.Clear();
        host.Step();
        Assert.Contains("G:Update", Probe.Log);
        Assert.Single(errors);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void KeptObjectsSurviveSceneUnload()
    {
        using var host = new HeadlessHost();
        var kept = new GameObject("[GameManager]") { KeepAcrossLoads = true };
        var other = new GameObject("Scene");
        // Takes effect without a step, unlike Destroy: the object not marked KeepAcrossLoads is
        // gone when the call returns.
        host.World.UnloadScene();
        Assert.True(kept);
        Assert.False(other);
    }
}

/// <summary>
/// Tests that share a collection do not run in parallel with each other, which keeps them from
/// disturbing the allocation measurement.
/// </summary>
[Collection(Toolkit.AllocationCollection.Name)]
public class ActivationAllocationTests
{
    private sealed class Counter : Component
    {
        public int Enables, Disables;
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
    }

    [Fact]
    public void Showing_and_hiding_a_tree_reaches_every_component_and_makes_no_garbage()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var counters = new List<Counter> { root.AddComponent<Counter>() };
        for (int i = 0; i < 3; i++)
        {
            var child = new GameObject("c" + i, root);
            counters.Add(child.AddComponent<Counter>());
            for (int j = 0; j < 20; j++) counters.Add(new GameObject("g" + j, child).AddComponent<Counter>());
        }
        // One round before measuring, so that first-use costs such as compiling the methods are
        // not counted.
        root.SetActive(false);
        root.SetActive(true);
        host.Step();
        // The shared array pool may have nothing for this thread when the tree is shown: other code took its arrays,
        // or it gave them back to the collector after a full collection (which memory pressure and the time since
        // they were stored decide).
        var taken = new List<Array>();
        for (int i = 0; i < 64; i++)
        {
            taken.Add(System.Buffers.ArrayPool<Component>.Shared.Rent(16));
            taken.Add(System.Buffers.ArrayPool<GameObject>.Shared.Rent(16));
            taken.Add(System.Buffers.ArrayPool<GameObject>.Shared.Rent(32));
        }

        Assert.Equal(0, Allocations.Over(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                root.SetActive(false);
                root.SetActive(true);
            }
        }));
        // Enables: 1 when added, 1 in the first round, 50 measured, so 52. Disables: the same
        // without the first, so 51. The list holds 1 + 3 x (1 + 20) = 64 counters.
        Assert.All(counters, c => Assert.Equal((52, 51), (c.Enables, c.Disables)));
        // Keeps the rented arrays reachable until the measurement is over.
        GC.KeepAlive(taken);
    }
}
