namespace BingoHall.Engine.Tests.Hosting;

/// <summary>
/// The test host's waits (<see cref="HeadlessHost.WaitWhileProgressing"/>), on the test's own clock: they go on for as
/// long as what they wait for makes progress, however long that takes in all, end once it has made none for their
/// bound, and end at once on a save writer whose thread is gone; the answer says which.
/// </summary>
// Alone: the writer serves the whole process, and another test's saves would count as its progress here.
[Collection(BingoHall.Engine.Tests.Toolkit.AllocationCollection.Name)]
public sealed class ProgressWaitTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(3);

    private readonly HeadlessHost _host = new();
    private long _ticks;

    private TimeSpan Clock() => TimeSpan.FromTicks(Interlocked.Read(ref _ticks));

    private void Advance(double seconds) => Interlocked.Add(ref _ticks, TimeSpan.FromSeconds(seconds).Ticks);

    public void Dispose() => _host.Dispose();

    private string File(string name) => Path.Combine(_host.DataRoot, name);

    [Theory]
    // Each look at the work takes a second; the work moves at every nth look (0: never) and is done at the tenth.
    [InlineData(1, null)]
    [InlineData(3, null)]                    // 10 s in all, over three times the bound, never 3 s without a move
    [InlineData(4, "no progress for 3 s")]
    [InlineData(0, "no progress for 3 s")]
    public void A_wait_goes_on_while_its_work_moves_and_ends_once_it_has_not_moved_for_the_bound(int every, string? why)
    {
        int looks = 0;
        long moves = 0;
        var answer = HeadlessHost.WaitWhileProgressing(_ =>
        {
            Advance(1);
            looks++;
            if (every > 0 && looks % every == 0) moves++;
            return looks >= 10;
        }, () => moves, Bound, Clock);
        Assert.Equal(why, answer);
        Assert.Equal(why is null ? 10 : 3, looks); // one that fails ends at its bound
    }

    [Fact]
    public void A_wait_for_the_writer_goes_on_while_it_writes_however_slowly_and_ends_once_it_writes_nothing()
    {
        // Slow: each write takes 2 s of the test's clock, six of them four times the bound; one write at each look.
        var turn = new SemaphoreSlim(0);
        SaveWriter.BeforeWrite = _ =>
        {
            turn.Wait(SaveWait.Bound);
            Advance(2);
        };
        for (int i = 0; i < 6; i++) SaveWriter.Enqueue(File($"slow{i}"), [(byte)i]);
        string? answer = HeadlessHost.WaitWhileProgressing(t =>
        {
            long before = SaveWriter.Progress;
            turn.Release();
            SpinWait.SpinUntil(() => SaveWriter.Progress != before, SaveWait.Bound);
            return SaveWriter.Flush(t);
        }, bound: Bound, clock: Clock);
        turn.Release(6);
        Assert.Null(answer);
        Assert.Equal(TimeSpan.FromSeconds(12), Clock());
        Assert.All(Enumerable.Range(0, 6), i => Assert.Equal([(byte)i], System.IO.File.ReadAllBytes(File($"slow{i}"))));

        // Held: a write that never ends, each look a second.
        using var gate = new ManualResetEventSlim(false);
        SaveWriter.BeforeWrite = _ => gate.Wait(SaveWait.Bound);
        SaveWriter.Enqueue(File("held"), [1]);
        answer = HeadlessHost.WaitWhileProgressing(t =>
        {
            Advance(1);
            return SaveWriter.Flush(t);
        }, bound: Bound, clock: Clock);
        gate.Set();
        Assert.Equal("the save writer made no progress for 3 s", answer);
        SaveWait.Flushed();
    }

    [Fact]
    public void The_writes_of_another_host_are_no_progress_for_a_wait_of_a_host_with_nothing_unwritten()
    {
        // What this host waits for waits for no save (a lock that holds, say), while another host's saves are written,
        // one at each look of the wait.
        var other = new HostContext();
        using var turn = new SemaphoreSlim(0);
        other.Run(() =>
        {
            SaveWriter.BeforeWrite = _ => turn.Wait(SaveWait.Bound);
            for (int i = 0; i < 20; i++) SaveWriter.Enqueue(File($"other{i}"), [(byte)i]);
        });
        int looks = 0;
        string? answer = HeadlessHost.WaitWhileProgressing(_ =>
        {
            Advance(1);
            long before = SaveWriter.Progress;
            turn.Release();
            SpinWait.SpinUntil(() => SaveWriter.Progress != before, SaveWait.Bound);
            return ++looks == 10;
        }, bound: Bound, clock: Clock);
        turn.Release(20);
        Assert.Equal("no progress for 3 s, with no save of this host's unwritten", answer);
        Assert.Equal(3, looks);
        other.Run(SaveWait.Flushed);
    }

    [Fact]
    public void A_wait_for_a_writer_whose_thread_is_gone_ends_at_once()
    {
        Assert.True(SaveWriter.EndThread(SaveWait.Bound), "the writer thread did not end");
        // The writer's thread counts as started but does not run, as when its loop has ended.
        var game = new HostContext();
        Thread? kept = null;
        string? answer = null;
        game.Run(() =>
        {
            SaveWriter.StartThread = thread => kept = thread;
            SaveWriter.Enqueue(File("store"), [1]);
            answer = HeadlessHost.WaitWhileProgressing(t =>
            {
                Advance(1);
                return SaveWriter.Flush(t);
            }, bound: Bound, clock: Clock);
        });
        Assert.NotNull(kept);
        kept.Start(); // the writer runs again, for the tests after this one
        Assert.Equal("the save writer's thread has stopped", answer);
        Assert.Equal(TimeSpan.FromSeconds(1), Clock()); // at the first look
        game.Run(SaveWait.Flushed);
        Assert.Equal([(byte)1], System.IO.File.ReadAllBytes(File("store")));
    }
}
