using System.Collections.Concurrent;

namespace BingoHall.Engine.Platform;

/// <summary>
/// A few threads of low priority for work done ahead while the main thread is busy (opening the window, the
/// first frames): on a busy machine they take what the main thread leaves. Work is run in the order given, on
/// at most <see cref="Workers"/> threads; <see cref="Finish"/> waits for it and lets the threads end.
/// </summary>
public sealed class BackgroundWork
{
    private readonly BlockingCollection<(Action work, TaskCompletionSource done)> _queue = new();
    private readonly List<Task> _pending = new();
    private readonly string _name;
    private int _started;

    public BackgroundWork(string name, int workers)
    {
        _name = name;
        Workers = Math.Max(1, workers);
    }

    public int Workers { get; }

    /// <summary>Queues a piece of work; once <see cref="Finish"/> has begun, it runs on the thread pool.</summary>
    public Task Run(Action work)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_pending)
        {
            if (_queue.IsAddingCompleted) return Task.Run(work);
            _queue.Add((work, done));
            _pending.Add(done.Task);
            if (_started < Math.Min(Workers, _pending.Count)) StartThread();
        }
        return done.Task;
    }

    /// <summary>Waits for the queued work, at most <paramref name="timeout"/>; true when it all finished. Failures come back as the task's exception.</summary>
    public bool Finish(TimeSpan timeout)
    {
        Task[] all;
        lock (_pending)
        {
            _queue.CompleteAdding();
            all = _pending.ToArray();
            _pending.Clear();
        }
        return all.Length == 0 || Task.WaitAll(all, timeout);
    }

    private void StartThread()
    {
        _started++;
        var thread = new Thread(Loop) { IsBackground = true, Name = _name };
        thread.Start();
    }

    private void Loop()
    {
        LowerPriority();
        foreach (var (work, done) in _queue.GetConsumingEnumerable())
        {
            try
            {
                work();
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }
    }

    // ---- thread priority ----

    /// <summary>The nice value of the worker threads on Linux (0 normal, 19 lowest).</summary>
    public const int LinuxNice = 10;

    /// <summary>Puts the calling thread below the others. On Linux thread priorities are the threads' nice values,
    /// which the runtime does not set, so the thread sets its own; elsewhere the runtime's priority serves.</summary>
    private static void LowerPriority()
    {
        if (OperatingSystem.IsLinux())
        {
            try { Posix.SetPriority(Posix.PriorityOfProcess, Posix.GetTid(), LinuxNice); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            return;
        }
        try { Thread.CurrentThread.Priority = ThreadPriority.BelowNormal; }
        catch (Exception e) when (e is PlatformNotSupportedException or ThreadStateException) { }
    }
}
