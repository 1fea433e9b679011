/*
 * Checks how single-instance objects are created, shared and dropped. SlowSys makes the first
 * access slow so that sixteen threads race for it, and its static counters show how many
 * constructions and Init calls took place. The manager tests run inside a FrameTestHost, whose
 * world supplies the objects the managers attach to, and compare the instance before and after
 * scene unloads, destruction and a change of host. The last test drives a private
 * SingleInstanceManager through a probe to pin down the order its entries take after removals.
 */
namespace BingoHall.Game.Tests.Frame;

public class SingletonTests
{
    /// <summary>
    /// Counts constructions and Init calls with Interlocked, so parallel duplicates would show up
    /// in the totals rather than be lost.
    /// </summary>
    public sealed class SlowSys : SingleSysObj<SlowSys>
    {
        public static int Made;
        public static int Inits;
        public bool Ready;

        public SlowSys() => Interlocked.Increment(ref Made);

        public override void Init()
        {
            Interlocked.Increment(ref Inits);
            // Keeps Init running long enough for the other threads to ask meanwhile. Ready is set
            // after the pause, so an instance handed out early would be seen with Ready still
            // false.
            Thread.Sleep(50);
            Ready = true;
        }
    }

    [Fact]
    public void PlainSingletonIsMadeAndInitialisedOnceUnderConcurrentFirstAccess()
    {
        using var host = new HeadlessHost(); // the threads started below share its context
        // The counters are static and outlive a test run in the same process, so they start from
        // zero here.
        SlowSys.Made = SlowSys.Inits = 0;
        const int n = 16;
        var seen = new SlowSys[n];
        var ready = new bool[n];
        // Releases the sixteen threads together once the last one has arrived, which makes their
        // first accesses overlap.
        using var barrier = new Barrier(n);
        var threads = Enumerable.Range(0, n).Select(i => new Thread(() =>
        {
            barrier.SignalAndWait();
            seen[i] = SlowSys.Instance;
            ready[i] = seen[i].Ready;
        })).ToList();
        threads.ForEach(t => t.Start());
        // The joins come before the other checks because the threads fill seen and ready; the time
        // limit turns a deadlock into a failed assertion.
        Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromSeconds(30)), "a thread asking for the instance did not end"));
        Assert.Equal((1, 1), (SlowSys.Made, SlowSys.Inits));
        Assert.All(seen, s => Assert.Same(seen[0], s));
        Assert.All(ready, Assert.True); // nobody got it before Init finished
    }

    [Fact]
    public void ManagersShareOnePersistentGameManagerObject()
    {
        using var t = new FrameTestHost();
        var s = SchudleManger.Instance;
        var m = MessageManger.Instance;
        Assert.Same(s, SchudleManger.Instance);
        Assert.Same(s.GameObject, m.GameObject);
        Assert.Equal("[GameManager]", s.GameObject.Name);
        Assert.True(s.GameObject.KeepAcrossLoads);
        Assert.Single(t.Host.World.Roots, r => r.Name == "[GameManager]");
        // Unloading the scene must leave the [GameManager] object alive, so the same manager is
        // answered afterwards.
        t.Host.World.UnloadScene();
        Assert.Same(s, SchudleManger.Instance);
    }

    [Fact]
    public void ComponentPlacedInTheSceneIsUsedWhereItStands()
    {
        using var t = new FrameTestHost();
        var boot = new GameObject("Boot");
        var placed = boot.AddComponent<FrameManager>();
        Assert.Same(placed, FrameManager.Instance);
        Assert.DoesNotContain(t.Host.World.Roots, r => r.Name == "[GameManager]");
    }

    [Fact]
    public void InstanceIsDroppedWhenDestroyedOrWhenItsHostIsGone()
    {
        SchudleManger first;
        using (var t = new FrameTestHost())
        {
            first = SchudleManger.Instance;
            GameObject.DestroyImmediate(first.GameObject);
            var second = SchudleManger.Instance;
            Assert.NotSame(first, second);
            // Carries the latest instance over to the second host, where a fresh one living in
            // that host's world must replace it.
            first = second;
        }
        using (var t = new FrameTestHost())
        {
            var next = SchudleManger.Instance;
            Assert.NotSame(first, next);
            Assert.Same(t.Host.World, next.GameObject.World);
        }
    }

    public sealed class Bar : Component { }

    [Fact]
    public void RegistryAnswersTheLastEntryAsReorderedByRemovals()
    {
        using var t = new FrameTestHost();
        var reg = new SingleInstanceManagerProbe();
        Assert.Null(reg.Get());
        var a = new GameObject("A").AddComponent<Bar>();
        var b = new GameObject("B").AddComponent<Bar>();
        var c = new GameObject("C").AddComponent<Bar>();
        reg.Add(a); reg.Add(b); reg.Add(c);
        Assert.Same(c, reg.Get());
        reg.Remove(a); // the last entry takes the removed one's place: [C, B]
        Assert.Same(b, reg.Get());

        var reg2 = new SingleInstanceManagerProbe();
        // With two entries, removing the first moves b into its place, so b is both first and
        // last.
        reg2.Add(a); reg2.Add(b);
        reg2.Remove(a);
        Assert.Same(b, reg2.Get());

        GameObject.DestroyImmediate(b.GameObject);
        reg2.Add(b); // destroyed: ignored
        reg2.Add(c); // prunes the destroyed b
        Assert.Same(c, reg2.Get());
        reg2.Remove(c);
        Assert.Null(reg2.Get());
    }

    /// <summary>A registry of its own per test, through the same code as the shared one.</summary>
    private sealed class SingleInstanceManagerProbe
    {
        private readonly SingleInstanceManager _m = (SingleInstanceManager)Activator.CreateInstance(typeof(SingleInstanceManager))!;
        public void Add(Bar b) => _m.AddInstance(b);
        public void Remove(Bar b) => _m.DestroyInstance(b);
        public Bar? Get() => _m.GetInstance<Bar>();
    }
}
