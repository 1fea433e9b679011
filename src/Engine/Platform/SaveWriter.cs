namespace BingoHall.Engine.Platform;

/// <summary>The outcome of one background file write, handed back on the main thread.</summary>
public readonly record struct SaveResult(string Path, Exception? Error)
{
    public bool Ok => Error is null;
}

/// <summary>
/// Writes saves off the frame: one background thread writes the queued files one at a time, in the order
/// of their latest request, each through <see cref="AtomicFile.Write"/>. A new request for a file that is
/// still waiting replaces that request (the latest content wins) and moves it to the end of the queue.
/// Results come back on the main thread through <see cref="DeliverResults"/>, which the host calls every
/// frame; <see cref="Flush"/> waits until everything queued is on disk (quit, process exit, reads).
/// </summary>
public static class SaveWriter
{
    private sealed class Job
    {
        public required string Path;
        public required Action Write;
        public Action<SaveResult>? Done;
    }

    private static readonly object s_lock = new();
    private static readonly LinkedList<Job> s_queue = new();
    private static readonly Dictionary<string, LinkedListNode<Job>> s_waiting = new(StringComparer.Ordinal);
    private static readonly Queue<(Job job, SaveResult result)> s_results = new();
    private static Thread? s_thread;
    private static string? s_writing;
    private static bool s_exitHooked;

    /// <summary>Runs on the writer thread just before each write (diagnostics and tests).</summary>
    public static Action<string>? BeforeWrite { get; set; }

    /// <summary>Raised on the main thread for every write that failed.</summary>
    public static event Action<SaveResult>? WriteFailed;

    /// <summary>Files queued or being written.</summary>
    public static int Pending
    {
        get { lock (s_lock) return s_queue.Count + (s_writing is null ? 0 : 1); }
    }

    /// <summary>Queues an atomic write of <paramref name="bytes"/> to <paramref name="path"/>. The array must not change afterwards.</summary>
    public static void Enqueue(string path, byte[] bytes, Action<SaveResult>? done = null) =>
        Enqueue(path, () => AtomicFile.Write(path, bytes), done);

    /// <summary>Queues a write of <paramref name="path"/> done by <paramref name="write"/> on the writer thread.</summary>
    public static void Enqueue(string path, Action write, Action<SaveResult>? done = null)
    {
        var key = Key(path);
        lock (s_lock)
        {
            if (s_waiting.Remove(key, out var old)) s_queue.Remove(old);
            s_waiting[key] = s_queue.AddLast(new Job { Path = path, Write = write, Done = done });
            EnsureThread();
            Monitor.PulseAll(s_lock);
        }
    }

    /// <summary>Whether a write of <paramref name="path"/> is queued or running.</summary>
    public static bool IsPending(string path)
    {
        var key = Key(path);
        lock (s_lock) return s_waiting.ContainsKey(key) || s_writing == key;
    }

    /// <summary>Waits until every queued write has ended; false when <paramref name="timeout"/> passed first.</summary>
    public static bool Flush(TimeSpan? timeout = null) => WaitUntil(() => s_queue.Count == 0 && s_writing is null, timeout);

    /// <summary>Waits until the writes of one file have ended.</summary>
    public static bool Flush(string path, TimeSpan? timeout = null)
    {
        var key = Key(path);
        return WaitUntil(() => !s_waiting.ContainsKey(key) && s_writing != key, timeout);
    }

    /// <summary>Runs the callbacks of finished writes and raises <see cref="WriteFailed"/> (main thread).</summary>
    public static void DeliverResults()
    {
        while (true)
        {
            (Job job, SaveResult result) item;
            lock (s_lock)
            {
                if (s_results.Count == 0) return;
                item = s_results.Dequeue();
            }
            try
            {
                item.job.Done?.Invoke(item.result);
                if (!item.result.Ok) WriteFailed?.Invoke(item.result);
            }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    /// <summary>Forgets undelivered results and failure handlers (between headless tests; after a flush).</summary>
    public static void ResetForTests()
    {
        lock (s_lock) s_results.Clear();
        WriteFailed = null;
        BeforeWrite = null;
    }

    private static string Key(string path) => Path.GetFullPath(path);

    private static bool WaitUntil(Func<bool> done, TimeSpan? timeout)
    {
        var end = timeout is { } t ? DateTime.UtcNow + t : DateTime.MaxValue;
        lock (s_lock)
        {
            while (!done())
            {
                if (Thread.CurrentThread == s_thread) return false;
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(s_lock, left > TimeSpan.FromSeconds(1) ? TimeSpan.FromSeconds(1) : left);
            }
        }
        return true;
    }

    private static void EnsureThread()
    {
        if (s_thread is not null) return;
        s_thread = new Thread(Loop) { IsBackground = true, Name = "save writer", Priority = ThreadPriority.BelowNormal };
        s_thread.Start();
        if (!s_exitHooked)
        {
            s_exitHooked = true;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush(TimeSpan.FromSeconds(10));
        }
    }

    private static void Loop()
    {
        while (true)
        {
            Job job;
            lock (s_lock)
            {
                while (s_queue.Count == 0) Monitor.Wait(s_lock);
                job = s_queue.First!.Value;
                s_queue.RemoveFirst();
                var key = Key(job.Path);
                s_waiting.Remove(key);
                s_writing = key;
            }
            Exception? error = null;
            try
            {
                BeforeWrite?.Invoke(job.Path);
                job.Write();
            }
            catch (Exception e) { error = e; }
            lock (s_lock)
            {
                s_writing = null;
                if (job.Done is not null || error is not null) s_results.Enqueue((job, new SaveResult(job.Path, error)));
                Monitor.PulseAll(s_lock);
            }
        }
    }
}
