/*
 * Checks how HostContext and HostLocal divide static state between hosts. The shared probe s_name
 * is written in one context and read in another, where "initial" means that context has not
 * written it. Tests that depend on which context is current run their body through InFreshFlow, so
 * nothing left by an earlier test is seen. The listing test and the race test build their own
 * HostContext and switch to it with Run or Enter instead.
 */
namespace BingoHall.Engine.Tests.Platform;

/// <summary>
/// Which context the code of a host, its threads and the code before it see, and that a value touched first by many
/// threads at once is one value.
/// </summary>
public class HostContextTests
{
    private static readonly HostLocal<string> s_name = new(() => "initial");

    private static readonly TimeSpan Bound = SaveWait.Bound;

    /// <summary>
    /// A generic declaring type, so the listing test can check that a closed type argument appears
    /// in the name, as in Holder&lt;Version&gt;.
    /// </summary>
    private static class Holder<T>
    {
        public static readonly HostLocal<T?> s_value = new();
    }

    /// <summary>Runs the action in a flow no host or context has touched, as a program's Main starts.</summary>
    private static void InFreshFlow(Action action)
    {
        // An exception that escapes a raw thread ends the process, so it is carried out here and
        // thrown again on the test's thread once Join has returned.
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { action(); }
            catch (Exception e) { failure = e; }
        });
        // A started thread inherits its creator's execution context, and a host's context travels
        // that way. Suppression covers only Start; inside the new thread flow works normally,
        // which the thread and task test needs.
        using (ExecutionContext.SuppressFlow()) thread.Start();
        // Longer than the waits of the hosts inside it, which end first and say why.
        Assert.True(thread.Join(2 * Bound), "the fresh flow's thread did not end");
        if (failure is not null) throw new Xunit.Sdk.XunitException("In a fresh flow: " + failure);
    }

    [Fact]
    public void Hosts_keep_their_values_apart()
    {
        InFreshFlow(() =>
        {
            using var a = new HeadlessHost();
            s_name.Value = "a";
            using var b = new HeadlessHost();
            Assert.Equal("initial", s_name.Value);
            s_name.Value = "b";
            // Creating b made its context current. Activate switches this flow back to a, and the
            // Run below enters b for its one call only.
            a.Activate();
            Assert.Equal("a", s_name.Value);
            b.Context.Run(() => Assert.Equal("b", s_name.Value));
            Assert.Equal("a", s_name.Value);
        });
    }

    [Fact]
    public void Threads_and_tasks_a_host_starts_see_its_context()
    {
        InFreshFlow(() =>
        {
            using var host = new HeadlessHost();
            s_name.Value = "host";
            HostContext? onThread = null, inTask = null, onPool = null;
            string? seen = null;
            // The thread also writes, and the host reads "from thread" afterwards: both share one
            // context, not a copy made when the thread started.
            var thread = new Thread(() => { onThread = HostContext.Current; seen = s_name.Value; s_name.Value = "from thread"; });
            thread.Start();
            Assert.True(thread.Join(Bound), "the host's thread did not end");
            Assert.Equal("host", seen);
            Assert.Equal("from thread", s_name.Value);
            Assert.True(Task.Run(() => inTask = HostContext.Current).Wait(Bound), "the host's task did not end");
            using (var done = new ManualResetEventSlim())
            {
                ThreadPool.QueueUserWorkItem(_ => { onPool = HostContext.Current; done.Set(); });
                Assert.True(done.Wait(Bound), "the host's pool work did not run");
            }
            Assert.Same(host.Context, onThread);
            Assert.Same(host.Context, inTask);
            Assert.Same(host.Context, onPool);
        });
    }

    [Fact]
    public void The_first_host_takes_what_ran_before_it_and_a_second_starts_fresh()
    {
        InFreshFlow(() =>
        {
            // As Program.Main sets the data root and product name before the window opens.
            var before = HostContext.Current;
            s_name.Value = "set in Main";
            Assert.False(before.Owned);
            using var first = new HeadlessHost();
            Assert.Same(before, first.Context);
            Assert.True(first.Context.Owned);
            Assert.Equal("set in Main", s_name.Value);

            // The first host adopted the unowned context. That one now has an owner, so this host
            // gets a new one in which s_name is untouched.
            using var second = new HeadlessHost();
            Assert.NotSame(first.Context, second.Context);
            Assert.Same(second.Context, HostContext.Current);
            Assert.Equal("initial", s_name.Value);
        });
    }

    [Fact]
    public void A_disposed_host_leaves_its_context_and_leaving_another_changes_nothing()
    {
        InFreshFlow(() =>
        {
            var host = new HeadlessHost();
            s_name.Value = "host";
            // Never entered, so leaving it must not disturb the host's context, which is current.
            var stranger = new HostContext();
            stranger.Leave();
            Assert.Same(host.Context, HostContext.Current);

            host.Dispose();
            Assert.NotSame(host.Context, HostContext.Current);
            Assert.False(HostContext.Current.Owned);
            Assert.Equal("initial", s_name.Value);

            // Run restores the caller's context, a host's one included.
            var after = HostContext.Current;
            // The context outlives its host's disposal with its values intact: s_name is still
            // "host" inside Run.
            host.Context.Run(() => Assert.Equal("host", s_name.Value));
            Assert.Same(after, HostContext.Current);
        });
    }

    [Fact]
    public void A_context_lists_its_values_by_declaring_type_and_field()
    {
        var context = new HostContext();
        context.Run(() =>
        {
            s_name.Value = "listed";
            Holder<Version>.s_value.Value = new Version(1, 2);
        });
        var values = context.Values.ToDictionary(v => v.Key, v => v.Value);
        Assert.Equal("listed", values["HostContextTests.s_name"]);
        Assert.Equal(new Version(1, 2), values["HostContextTests.Holder<Version>.s_value"]);
        Assert.Equal(2, values.Count);
        Assert.Equal("HostContext (no host, 2 values): HostContextTests.s_name, HostContextTests.Holder<Version>.s_value", context.ToString());
    }

    private sealed class Fresh
    {
        /// <summary>
        /// Counts factory runs across the instances and contexts together, so a value made twice in
        /// a race shows in the total even if the loser is thrown away.
        /// </summary>
        public static int Made;
        public readonly HostLocal<object> Value = new(() => { Interlocked.Increment(ref Made); return new object(); });
        public readonly HostLocal<int> Count = new();
    }

    [Fact]
    public void Threads_touching_fresh_values_together_get_one_value_and_lose_no_write()
    {
        const int Threads = 8, Rounds = 3000;
        // Enough values that a context made with room for one grows while the threads touch them.
        var locals = Enumerable.Range(0, 16).Select(_ => new Fresh()).ToArray();
        var context = new HostContext(1);
        var seen = new object[Threads, 16];
        // Failures are collected because an assertion thrown in the barrier's action would
        // resurface in each worker and end the process.
        var failures = new List<string>();
        using var start = new Barrier(Threads, _ =>
        {
            // Between rounds (all threads wait here): check the round just run, then a fresh context for the next.
            for (int k = 0; k < locals.Length; k++)
            {
                var first = seen[0, k];
                for (int t = 1; t < Threads; t++)
                    if (!ReferenceEquals(first, seen[t, k])) failures.Add($"value {k} differs between threads");
                int count = 0;
                context.Run(() => count = locals[k].Count.Value);
                // The first phase ends before any round has run, so seen is still null and the
                // count is 0; the null test skips it.
                if (first is not null && count != Threads) failures.Add($"value {k} counted {count} of {Threads} writes");
            }
            context = new HostContext(1);
        });
        var workers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            var order = Enumerable.Range(0, locals.Length).ToArray();
            // Seeding by thread number gives each worker its own repeatable order, so first
            // touches meet on different values.
            new Random(t).Shuffle(order);
            for (int round = 0; round < Rounds; round++)
            {
                start.SignalAndWait();
                context.Enter();
                foreach (int k in order)
                {
                    seen[t, k] = locals[k].Value.Value;
                    // Increments the stored value in place. If growth of the context moved it
                    // while a thread held the reference, a write would be lost and the count would
                    // fall below 8.
                    Interlocked.Increment(ref locals[k].Count.Ref);
                }
            }
            // One more signal than there are rounds, so the barrier's action also checks the last
            // round.
            start.SignalAndWait();
        })).ToList();
        Fresh.Made = 0;
        workers.ForEach(w => w.Start());
        SaveWait.Joined("the workers", workers, () => start.CurrentPhaseNumber); // each round ends a phase
        Assert.Empty(failures.Distinct());
        // One factory run per value per round: 3000 × 16 = 48000. The check between rounds reads
        // only Count, so it adds none.
        Assert.Equal(Rounds * locals.Length, Fresh.Made);
    }
}
