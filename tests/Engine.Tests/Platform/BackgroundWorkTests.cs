/*
 * Checks with real threads that BackgroundWork runs what it is handed off the caller's thread and
 * on no more threads than given, and that Finish waits for it and throws its failure without
 * stopping later work.
 */
namespace BingoHall.Engine.Tests.Platform;

public class BackgroundWorkTests
{
    [Fact]
    public void Work_runs_off_the_calling_thread_on_no_more_threads_than_asked_and_Finish_waits_for_it()
    {
        var work = new BackgroundWork("test work", 2);
        int caller = Environment.CurrentManagedThreadId, running = 0, most = 0, done = 0;
        var threads = new System.Collections.Concurrent.ConcurrentDictionary<int, bool>();
        for (int i = 0; i < 12; i++)
        {
            work.Run(() =>
            {
                threads[Environment.CurrentManagedThreadId] = true;
                int now = Interlocked.Increment(ref running);
                int seen;
                // Raises most to now without a lock: a lost exchange reads it again, and the loop
                // ends once most is no smaller. If another thread has stored 2, a now of 1 leaves
                // it.
                while ((seen = Volatile.Read(ref most)) < now && Interlocked.CompareExchange(ref most, now, seen) != seen) { }
                // Makes the jobs overlap, so that a third thread would show in most.
                Thread.Sleep(5);
                Interlocked.Decrement(ref running);
                Interlocked.Increment(ref done);
            });
        }
        Assert.True(work.Finish(TimeSpan.FromSeconds(10)));
        Assert.Equal(12, done);
        Assert.InRange(most, 1, 2);
        Assert.InRange(threads.Count, 1, 2);
        Assert.DoesNotContain(caller, threads.Keys);
    }

    [Fact]
    public async Task A_failure_comes_back_from_Finish_and_work_queued_after_it_still_runs()
    {
        var work = new BackgroundWork("test work", 1);
        bool after = false;
        _ = work.Run(() => throw new InvalidOperationException("broken picture"));
        var e = Assert.Throws<AggregateException>(() => work.Finish(TimeSpan.FromSeconds(10)));
        Assert.IsType<InvalidOperationException>(e.InnerException);
        await work.Run(() => after = true).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(after);
    }
}
