using System.Runtime.CompilerServices;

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
/// The thread and queue serve the whole process; each job belongs to the host context that queued it, which
/// alone receives its result and failure notice, and whose flushes wait for it.
/// A writer thread that cannot be started (no descriptor or memory left for one) is tried again by the next save or
/// flush, and by the frames every <see cref="StartRetryFrames"/> frames; until it runs, each save queued meanwhile stays
/// queued and comes back as a failed write, so its owner tells it and tries again as after any failed write.
/// </summary>
public static class SaveWriter
{
    private sealed class ActionJob(string path, Action write) : SaveJob(path)
    {
        public override void Write() => write();
    }

    private static readonly object s_lock = new();
    private static readonly LinkedList<SaveJob> s_queue = new();
    private static readonly Dictionary<string, LinkedListNode<SaveJob>> s_waiting = new(StringComparer.Ordinal);
    private static readonly List<(SaveJob job, SaveResult result)> s_results = new();
    private static Thread? s_thread;
    private static string? s_writing;
    private static SaveJob? s_writingJob;
    private static bool s_exitHooked;
    private static bool s_ending;
    // Descriptors kept for a save when the process has none left; only the writer thread touches it once started.
    private static volatile DescriptorReserve s_reserve = DescriptorReserve.ForProcess();
    // How often the idle writer looks at the reserve, and how many looks apart it tries to take a given-back reserve
    // again (where the free descriptors cannot be counted, each try opens every one that is left for a moment).
    private const int ReserveCheckInterval = 250, RefillEvery = 20;
    private static int s_checks;
    // The idle writer's looks at the reserve, begun and ended (the savelock benchmark queues saves during them).
    private static long s_looksBegun, s_looksEnded;
    // Writes begun and ended: a wait for the writer that sees this change sees it at work.
    private static long s_progress;

    /// <summary>How many looks at the reserve the idle writer has begun (diagnostics and benchmarks).</summary>
    public static long IdleLooksBegun => Interlocked.Read(ref s_looksBegun);

    /// <summary>How many looks at the reserve the idle writer has ended (diagnostics and benchmarks).</summary>
    public static long IdleLooksEnded => Interlocked.Read(ref s_looksEnded);
    // Why the writer thread last failed to start (null once it runs), and the frames left before a frame tries again.
    private static Exception? s_startFailure;
    private static int s_startRetryIn;

    /// <summary>Frames between two tries of a frame to start a writer thread that failed to start.</summary>
    public const int StartRetryFrames = 60;

    /// <summary>The descriptors kept for saves (tests put one on a fake descriptor table here).</summary>
    internal static DescriptorReserve Reserve { get => s_reserve; set => s_reserve = value; }
    private static readonly HostLocal<Action<string>?> s_beforeWrite = new();
    private static readonly HostLocal<Action<Thread>?> s_startThread = new();

    /// <summary>Starts the writer thread for a save of this context (tests: a start that fails); null starts it.</summary>
    internal static Action<Thread>? StartThread { get => s_startThread.Value; set => s_startThread.Value = value; }
    private static readonly HostLocal<Action<SaveResult>?> s_writeFailed = new();

    /// <summary>Runs on the writer thread just before each write this context queues (diagnostics and tests).</summary>
    public static Action<string>? BeforeWrite { get => s_beforeWrite.Value; set => s_beforeWrite.Value = value; }

    /// <summary>Raised on the main thread for every write of this context that failed.</summary>
    public static event Action<SaveResult>? WriteFailed { add => s_writeFailed.Value += value; remove => s_writeFailed.Value -= value; }

    /// <summary>Files this context has queued or being written.</summary>
    public static int Pending
    {
        get
        {
            var context = HostContext.Current;
            lock (s_lock) return Count(context) + (s_writingJob?.Context == context ? 1 : 0);
        }
    }

    private static int Count(HostContext? context)
    {
        int n = 0;
        foreach (var job in s_queue)
            if (context is null || job.Context == context) n++;
        return n;
    }

    /// <summary>Queues an atomic write of <paramref name="bytes"/> to <paramref name="path"/>. The array must not change afterwards.</summary>
    public static void Enqueue(string path, byte[] bytes, Action<SaveResult>? done = null) =>
        Enqueue(path, () => AtomicFile.Write(path, bytes), done);

    /// <summary>Queues a write of <paramref name="path"/> done by <paramref name="write"/> on the writer thread.</summary>
    public static void Enqueue(string path, Action write, Action<SaveResult>? done = null) =>
        Enqueue(new ActionJob(path, write) { Done = done });

    /// <summary>
    /// Queues <paramref name="job"/>, in place of any write of its file still waiting, and raises
    /// <see cref="SaveStatus.Changed"/>. A job may be queued again while it waits or runs; queuing a kept job allocates nothing.
    /// </summary>
    public static void Enqueue(SaveJob job)
    {
        var context = HostContext.Current;
        var before = BeforeWrite;
        lock (s_lock)
        {
            // The quit has told this context's unwritten saves and the process ends: nothing of it is written any more.
            if (IsGivenUp(context)) return;
            job.Context = context;
            job.BeforeWrite = before;
            if (s_waiting.Remove(job.Key, out var old)) s_queue.Remove(old);
            s_queue.AddLast(job.Node);
            s_waiting[job.Key] = job.Node;
            // No writer: the save stays queued for the thread's next start and comes back failed meanwhile.
            if (!EnsureThread()) s_results.Add((job, new SaveResult(job.Path, s_startFailure)));
            Monitor.PulseAll(s_lock);
        }
        // A save of this context now waits to be written.
        SaveStatus.RaiseChanged();
    }

    /// <summary>
    /// Whether the writer thread counts as started but does not run (it never started, or its loop ended): nothing queued
    /// would ever be written. Diagnostics: a test host's bounded waits end at once on it.
    /// </summary>
    internal static bool ThreadLost => Volatile.Read(ref s_thread) is { IsAlive: false };

    /// <summary>
    /// How many writes, of any context, the writer has begun and ended: while it changes the writer is at work, however
    /// slowly (diagnostics: a test host's waits for the writer are bounded on no change of it, not on their length).
    /// </summary>
    internal static long Progress => Interlocked.Read(ref s_progress);

    /// <summary>Whether a write of <paramref name="path"/> is queued or running.</summary>
    public static bool IsPending(string path)
    {
        var key = Key(path);
        lock (s_lock) return s_waiting.ContainsKey(key) || s_writing == key;
    }

    /// <summary>Waits until every write this context queued has ended; false when <paramref name="timeout"/> passed first.</summary>
    public static bool Flush(TimeSpan? timeout = null)
    {
        var context = HostContext.Current;
        return WaitUntil(() => Count(context) == 0 && !IsWritingFor(context), timeout);
    }

    // The process's exit waits for every write, but not for one whose quit gave it up: that one is not put in place.
    private static bool FlushAll(TimeSpan timeout) =>
        WaitUntil(() => s_queue.Count == 0 && (s_writingJob is not { } job || IsGivenUp(job.Context)), timeout);

    // Under the lock: a write of this context is under way and may still be put in place.
    private static bool IsWritingFor(HostContext context) => s_writingJob?.Context == context && !IsGivenUp(context);

    /// <summary>Waits until the writes of one file have ended.</summary>
    public static bool Flush(string path, TimeSpan? timeout = null)
    {
        var key = Key(path);
        return WaitUntil(() => !s_waiting.ContainsKey(key) && (s_writing != key || IsGivenUp(s_writingJob!.Context)), timeout);
    }

    /// <summary>Runs the callbacks of this context's finished writes and raises <see cref="WriteFailed"/> (main thread).</summary>
    public static void DeliverResults()
    {
        var context = HostContext.Current;
        // A writer that failed to start is tried again now and then (the frame takes no lock while one runs).
        if (Volatile.Read(ref s_thread) is null)
        {
            lock (s_lock)
                if (s_thread is null && s_queue.Count > 0 && --s_startRetryIn <= 0) EnsureThread();
        }
        while (true)
        {
            (SaveJob job, SaveResult result) item;
            lock (s_lock)
            {
                int i = 0;
                while (i < s_results.Count && s_results[i].job.Context != context) i++;
                if (i == s_results.Count) return;
                item = s_results[i];
                s_results.RemoveAt(i);
            }
            try
            {
                item.job.Done?.Invoke(item.result);
                if (!item.result.Ok) s_writeFailed.Value?.Invoke(item.result);
            }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    /// <summary>Forgets the results this context has not taken yet and the failures it keeps (a host closing).</summary>
    internal static void Forget(HostContext context)
    {
        lock (s_lock)
        {
            s_results.RemoveAll(r => r.job.Context == context);
            foreach (var key in s_failing.Keys)
                if (key.context == context) s_failing.Remove(key);
        }
    }

    // The latest failure of each file, per context, kept until a write of that file works.
    private static readonly Dictionary<(HostContext context, string key), SaveResult> s_failing = new();

    // Under the lock, as each write ends.
    private static void NoteOutcome(SaveJob job, Exception? error)
    {
        if (error is null) s_failing.Remove((job.Context, job.Key));
        else s_failing[(job.Context, job.Key)] = new SaveResult(job.Path, error);
    }

    // Under the lock: adds to into the files of the context that are not on disk as last asked, each once with why: a
    // file whose latest write failed, nothing having written it since, with that failure; a file still queued or being
    // written (or both: a newer write of it waits behind the one under way), with unfinished. A failure that a later
    // write of the file repaired is not among them.
    private static void AddUnwritten(HostContext context, List<SaveResult> into, Exception unfinished)
    {
        int start = into.Count;
        // Saves still queued because no writer could start are unwritten for that reason.
        var queued = s_thread is null && s_startFailure is not null ? s_startFailure : unfinished;
        var told = new HashSet<string>(StringComparer.Ordinal);
        if (s_writingJob is { } writing && writing.Context == context && told.Add(writing.Key))
            into.Add(new SaveResult(writing.Path, unfinished));
        foreach (var job in s_queue)
            if (job.Context == context && told.Add(job.Key)) into.Add(new SaveResult(job.Path, queued));
        foreach (var (key, failure) in s_failing)
            if (key.context == context && !IsWaiting(key.key)) into.Add(failure);
        into.Sort(start, into.Count - start, s_byPath);
    }

    /// <summary>
    /// Adds to <paramref name="into"/> this context's files that are not on disk as last asked, each once with why, as
    /// <see cref="GiveUpUnwritten"/> lists them, but gives up on none: they are still written when the writer can.
    /// </summary>
    internal static void AddUnwritten(List<SaveResult> into, Exception unfinished)
    {
        var context = HostContext.Current;
        lock (s_lock) AddUnwritten(context, into, unfinished);
    }

    // The contexts whose quit gave up on their unwritten saves; weakly held (a job being written holds its own).
    private static readonly ConditionalWeakTable<HostContext, object> s_givenUp = new();

    private static bool IsGivenUp(HostContext context) => s_givenUp.TryGetValue(context, out _);

    /// <summary>
    /// The quit's last word on this context's saves, the process ending next: adds to <paramref name="into"/> the files
    /// that are not on disk as last asked, each once with why (a write that failed, nothing having written the file
    /// since, with that failure; a write still queued or under way, with <paramref name="unfinished"/>), and, when there
    /// are any, gives up on them, so that what is told as not written stays so and each file keeps its last good copy:
    /// the queued writes are dropped, the one under way is not put in place (unless its new file is already being
    /// renamed over the old one), nothing the context queues later is written, and the process's exit waits for none.
    /// </summary>
    internal static void GiveUpUnwritten(List<SaveResult> into, Exception unfinished)
    {
        var context = HostContext.Current;
        lock (s_lock)
        {
            int start = into.Count;
            AddUnwritten(context, into, unfinished);
            if (into.Count == start) return;
            s_givenUp.AddOrUpdate(context, context);
            for (var node = s_queue.First; node is not null;)
            {
                var next = node.Next;
                if (node.Value.Context == context)
                {
                    s_queue.Remove(node);
                    s_waiting.Remove(node.Value.Key);
                }
                node = next;
            }
            Monitor.PulseAll(s_lock);
        }
    }

    // On the writer thread, as a write starts and again just before its new file takes the old one's place.
    private static void RefuseIfGivenUp()
    {
        lock (s_lock)
        {
            if (s_writingJob is { } job && IsGivenUp(job.Context))
                throw new OperationCanceledException($"'{job.Path}' was not written: the quit had told it as not written.");
        }
    }

    private static readonly Action s_refuseIfGivenUp = RefuseIfGivenUp;

    private static bool IsWaiting(string key) => s_waiting.ContainsKey(key) || s_writing == key;

    private static readonly Comparer<SaveResult> s_byPath = Comparer<SaveResult>.Create((a, b) => string.CompareOrdinal(a.Path, b.Path));

    internal static string Key(string path) => Path.GetFullPath(path);

    private static bool WaitUntil(Func<bool> done, TimeSpan? timeout)
    {
        var end = timeout is { } t ? DateTime.UtcNow + t : DateTime.MaxValue;
        lock (s_lock)
        {
            while (!done())
            {
                if (Thread.CurrentThread == s_thread) return false;
                // Nothing would ever write what is queued: no wait.
                if (!EnsureThread()) return false;
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(s_lock, left > TimeSpan.FromSeconds(1) ? TimeSpan.FromSeconds(1) : left);
            }
        }
        return true;
    }

    private static Exception? Run(SaveJob job)
    {
        try
        {
            job.BeforeWrite?.Invoke(job.Path);
            RefuseIfGivenUp();
            job.Context.Run(job.Write);
            return null;
        }
        catch (Exception e) { return e; }
    }

    private static void CheckReserve(bool afterWrite = false)
    {
        var reserve = s_reserve;
        if (reserve.Held == 0 && (afterWrite || s_checks++ % RefillEvery != 0)) return;
        try { reserve.Check(); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    /// <summary>
    /// Starts the writer thread unless it runs (under the lock); false, with the reason in <see cref="s_startFailure"/>,
    /// when it cannot be started. A thread that failed to start does not count as started: the next call tries again,
    /// a second time with the descriptor reserve given back when it held any.
    /// </summary>
    private static bool EnsureThread()
    {
        if (s_thread is not null) return true;
        CheckReserve();
        if (!TryStartThread() && !(s_reserve.Release() && TryStartThread()))
        {
            s_startRetryIn = StartRetryFrames;
            return false;
        }
        s_startFailure = null;
        if (!s_exitHooked)
        {
            s_exitHooked = true;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => FlushAll(TimeSpan.FromSeconds(10));
        }
        return true;
    }

    /// <summary>
    /// Ends the writer thread once nothing is queued, so that the next save starts one anew (tests of its start); false
    /// when it had not ended within <paramref name="timeout"/>.
    /// </summary>
    internal static bool EndThread(TimeSpan timeout)
    {
        Thread? thread;
        lock (s_lock)
        {
            thread = s_thread;
            if (thread is null) return true;
            s_ending = true;
            Monitor.PulseAll(s_lock);
        }
        bool ended = thread.Join(timeout);
        lock (s_lock) s_ending = false;
        return ended;
    }

    private static bool TryStartThread()
    {
        try
        {
            var thread = new Thread(Loop) { IsBackground = true, Name = "save writer", Priority = ThreadPriority.BelowNormal };
            if (s_startThread.Value is { } start) start(thread);
            else thread.Start();
            s_thread = thread;
            return true;
        }
        catch (Exception e)
        {
            // The runtime tells of a thread it has no room for as out of memory; the owners of the saves log it.
            var why = e is OutOfMemoryException ? "no memory or file descriptor left for it" : e.Message;
            s_startFailure = new IOException($"the save writer's thread could not be started ({why})", e);
            return false;
        }
    }

    private static void Loop()
    {
        AtomicFile.t_beforeReplace = s_refuseIfGivenUp;
        while (true)
        {
            SaveJob? job = null;
            bool idle = false;
            lock (s_lock)
            {
                if (s_queue.Count == 0 && !s_ending) idle = !Monitor.Wait(s_lock, ReserveCheckInterval);
                if (s_ending && s_queue.Count == 0)
                {
                    s_thread = null;
                    return;
                }
                if (s_queue.First is { } first)
                {
                    job = first.Value;
                    s_queue.RemoveFirst();
                    s_waiting.Remove(job.Key);
                    s_writing = job.Key;
                    s_writingJob = job;
                    Interlocked.Increment(ref s_progress);
                }
            }
            if (job is null)
            {
                // The idle look at the reserve runs outside the queue's lock: a save queued meanwhile never waits for it.
                if (idle)
                {
                    Interlocked.Increment(ref s_looksBegun);
                    CheckReserve();
                    Interlocked.Increment(ref s_looksEnded);
                }
                continue;
            }
            var error = Run(job);
            // Out of file descriptors: the reserve's are given back for this write, which is tried once more.
            var reserve = s_reserve;
            if (DescriptorReserve.IsExhausted(error) && reserve.Release()) error = Run(job);
            CheckReserve(afterWrite: true);
            lock (s_lock)
            {
                s_writing = null;
                s_writingJob = null;
                if (job.Done is not null || error is not null) s_results.Add((job, new SaveResult(job.Path, error)));
                NoteOutcome(job, error);
                Interlocked.Increment(ref s_progress);
                Monitor.PulseAll(s_lock);
            }
        }
    }
}

/// <summary>
/// One file's write, done on the writer thread by <see cref="Write"/>. The owner of a job that saves the same file
/// again and again keeps it and queues it each time: <see cref="Write"/> then builds the content as it stands when
/// the job's turn comes.
/// </summary>
public abstract class SaveJob
{
    protected SaveJob(string path)
    {
        Path = path;
        Key = SaveWriter.Key(path);
        Node = new LinkedListNode<SaveJob>(this);
    }

    public string Path { get; }

    /// <summary>Called on the main thread with the outcome of each write of this job.</summary>
    public Action<SaveResult>? Done { get; init; }

    internal string Key { get; }

    internal LinkedListNode<SaveJob> Node { get; }

    // Who queued the job last, and what runs before its write: set when it is queued.
    internal HostContext Context = null!;
    internal Action<string>? BeforeWrite;

    /// <summary>Writes the file (writer thread). An exception is the write's failure.</summary>
    public abstract void Write();
}
