namespace BingoHall.Testing;

/// <summary>
/// The tests' waits for what another thread does: each ends as soon as that is done, fails at once when what would do it
/// has stopped (the save writer's thread gone), and otherwise fails only when it has seen no progress for
/// <see cref="Bound"/> (<see cref="HeadlessHost.WaitWhileProgressing"/>): the save writer's writes, or a count the test
/// gives. A busy machine slows them; only a thread that is held or gone fails them, and the message says which.
/// </summary>
public static class SaveWait
{
    /// <summary>How long a wait goes on without progress (a bound on no progress, not on the wait's length).</summary>
    public static readonly TimeSpan Bound = HeadlessHost.FlushBound;

    /// <summary>Every save this context queued is on disk (or its write failed).</summary>
    public static void Flushed()
    {
        if (HeadlessHost.WaitForSaves() is { } why) Assert.Fail(why);
    }

    /// <summary>
    /// Runs <paramref name="work"/> aside, in this host context, and returns what it returns: work that waits for the
    /// queued writes of this context (a read of a file being written) waits as long as the writer makes progress; work
    /// that waits for no save (a lock, which must fail at once and not wait) fails after <see cref="Bound"/>.
    /// </summary>
    public static T Within<T>(string what, Func<T> work)
    {
        var run = Task.Run(work);
        string? why = HeadlessHost.WaitWhileProgressing(t =>
        {
            try { return run.Wait(t); }
            catch (AggregateException) { return true; } // thrown again below, as it was
        });
        if (why is not null) Assert.Fail($"{what} did not return: {why}");
        return run.GetAwaiter().GetResult();
    }

    /// <summary>As <see cref="Within{T}"/>, for work that returns nothing.</summary>
    public static void Within(string what, Action work) => Within(what, () => { work(); return true; });

    /// <summary>
    /// Waits until <paramref name="done"/> holds: as long as <paramref name="progress"/> changes, or, without it, as
    /// long as the save writer makes progress for this context.
    /// </summary>
    public static void Until(string what, Func<bool> done, Func<long>? progress = null)
    {
        string? why = HeadlessHost.WaitWhileProgressing(t => SpinWait.SpinUntil(done, t), progress);
        if (why is not null) Assert.Fail($"{what}: {why}");
    }

    /// <summary>
    /// Every one of <paramref name="threads"/> ends: as long as <paramref name="progress"/> (the work they have done)
    /// changes, or, without it, as long as the save writer makes progress for this context.
    /// </summary>
    public static void Joined(string what, IReadOnlyCollection<Thread> threads, Func<long>? progress = null)
    {
        string? why = HeadlessHost.WaitWhileProgressing(t => threads.All(th => th.Join(t)), progress);
        if (why is not null) Assert.Fail($"{what}: {why} ({threads.Count(th => th.IsAlive)} of {threads.Count} running)");
    }
}
