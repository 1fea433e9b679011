namespace BingoHall.Testing;

/// <summary>
/// Bounded waits for the background writer (<see cref="HeadlessHost.WaitForSaves(TimeSpan?)"/>): a writer that has
/// stopped (its thread ended, or never started while counted as running) fails the test that waits, saying so, instead
/// of holding the whole run.
/// </summary>
public static class SaveWait
{
    /// <summary>Generous: the suite runs on machines busy several times over, where a few saves take well under a second.</summary>
    public static readonly TimeSpan Bound = HeadlessHost.FlushBound;

    /// <summary>Every save this context queued is on disk (or its write failed) within <see cref="Bound"/>.</summary>
    public static void Flushed()
    {
        if (HeadlessHost.WaitForSaves(Bound) is { } why) Assert.Fail(why);
    }

    /// <summary>
    /// Runs <paramref name="read"/> (a read that waits for the queued write of its file) aside, in this host context,
    /// and fails when it has not returned within <see cref="Bound"/>.
    /// </summary>
    public static void Within(string what, Action read)
    {
        var run = Task.Run(read);
        bool done;
        try { done = run.Wait(Bound); }
        catch (AggregateException) { done = true; } // thrown again below, as it was
        if (!done) Assert.Fail($"{what} did not return within {Bound.TotalSeconds:0} s: the save writer has stopped");
        run.GetAwaiter().GetResult();
    }
}
