using System.Collections.Concurrent;

namespace BingoHall.Engine.Tests.Platform;

[Collection(BingoHall.Engine.Tests.Toolkit.AllocationCollection.Name)]
public sealed class SaveWriterTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ManualResetEventSlim _gate = new(true);
    private readonly ConcurrentQueue<string> _written = new();

    public SaveWriterTests()
    {
        // Every write waits at the gate while it is closed; the names of the files reach the log in write order.
        SaveWriter.BeforeWrite = path =>
        {
            _gate.Wait(SaveWait.Bound);
            _written.Enqueue(Path.GetFileName(path));
        };
    }

    public void Dispose()
    {
        _gate.Set();
        _host.Dispose();
        _gate.Dispose();
    }

    private string File(string name) => Path.Combine(_host.DataRoot, name);

    private static byte[] Bytes(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    private static string Read(string path) => System.IO.File.ReadAllText(path);

    [Fact]
    public void Files_are_written_one_at_a_time_in_the_order_of_their_latest_request_and_the_latest_content_wins()
    {
        _gate.Reset();
        SaveWriter.Enqueue(File("first"), Bytes("f"));
        SaveWait.Until("the writer taking the first save", () => SaveWriter.Pending == 1 && SaveWriter.IsPending(File("first")));
        // While "first" is held at the gate: a, b, then a again and c.
        SaveWriter.Enqueue(File("a"), Bytes("a1"));
        SaveWriter.Enqueue(File("b"), Bytes("b1"));
        SaveWriter.Enqueue(File("a"), Bytes("a2"));
        SaveWriter.Enqueue(File("c"), Bytes("c1"));
        Assert.Equal(4, SaveWriter.Pending);
        _gate.Set();
        SaveWait.Flushed();

        Assert.Equal(["first", "b", "a", "c"], _written);
        Assert.Equal("a2", Read(File("a")));
        Assert.Equal("b1", Read(File("b")));
        Assert.Equal(0, SaveWriter.Pending);
    }

    /// <summary>A kept job whose content is whatever the text holds when the writer takes it.</summary>
    private sealed class TextJob(string path) : SaveJob(path)
    {
        public volatile string Text = "";

        public override void Write() => AtomicFile.Write(Path, Bytes(Text));
    }

    [Fact]
    public void A_kept_job_queued_again_is_one_write_in_its_latest_place_with_the_content_at_its_turn_and_queues_without_allocating()
    {
        var job = new TextJob(File("kept")) { Text = "k1" };
        SaveWriter.Enqueue(job);
        SaveWait.Flushed();
        _written.Clear();

        _gate.Reset();
        SaveWriter.Enqueue(File("first"), Bytes("f"));
        SaveWait.Until("the writer taking the first save", () => SaveWriter.IsPending(File("first")) && SaveWriter.Pending == 1);
        SaveWriter.Enqueue(job);
        SaveWriter.Enqueue(File("other"), Bytes("o"));
        Assert.Equal(0, Allocations.Over(() => SaveWriter.Enqueue(job)));
        Assert.Equal(3, SaveWriter.Pending);
        job.Text = "k2";
        _gate.Set();
        SaveWait.Flushed();

        Assert.Equal(["first", "other", "kept"], _written);
        Assert.Equal("k2", Read(File("kept")));
        Assert.Equal("k1", Read(File("kept") + AtomicFile.BackupSuffix));
    }

    [Fact]
    public void Each_write_is_atomic_and_keeps_the_previous_file_as_backup()
    {
        var path = File("store");
        SaveWriter.Enqueue(path, Bytes("one"));
        SaveWait.Flushed();
        SaveWriter.Enqueue(path, Bytes("two"));
        SaveWait.Flushed();
        Assert.Equal("two", Read(path));
        Assert.Equal("one", Read(path + AtomicFile.BackupSuffix));
        Assert.Empty(AtomicFile.TempFiles(path));
    }

    [Fact]
    public void A_failed_write_comes_back_once_on_the_main_thread_and_the_writer_carries_on()
    {
        var results = new List<(SaveResult result, int thread)>();
        var failed = new List<string>();
        SaveWriter.WriteFailed += r => failed.Add(Path.GetFileName(r.Path));
        System.IO.File.WriteAllText(File("taken"), "a file where a folder belongs");
        SaveWriter.Enqueue(Path.Combine(File("taken"), "x"), Bytes("x"), r => results.Add((r, Environment.CurrentManagedThreadId)));
        SaveWriter.Enqueue(File("fine"), Bytes("y"), r => results.Add((r, Environment.CurrentManagedThreadId)));
        SaveWait.Flushed();
        Assert.Empty(results); // nothing runs on the writer thread

        _host.Step(3);
        Assert.Equal(2, results.Count);
        Assert.False(results[0].result.Ok);
        Assert.True(results[1].result.Ok);
        Assert.All(results, r => Assert.Equal(Environment.CurrentManagedThreadId, r.thread));
        Assert.Equal(["x"], failed);
        Assert.Equal("y", Read(File("fine")));
    }

    /// <summary>A save that needs one descriptor of the table while it writes.</summary>
    private sealed class TableJob(string path, DescriptorTable table, string text) : SaveJob(path)
    {
        public override void Write()
        {
            using (table.TakeForFile()) AtomicFile.Write(Path, Bytes(text));
        }
    }

    [Fact]
    public void With_no_descriptor_left_for_good_saves_still_reach_the_disk_through_the_reserve()
    {
        var table = new DescriptorTable();
        var before = SaveWriter.Reserve;
        var reserve = new DescriptorReserve(table.Take, table.Close, size: 4, headroom: 2);
        Assert.True(reserve.Check());
        SaveWriter.Reserve = reserve;
        try
        {
            var results = new List<SaveResult>();
            SaveWriter.Enqueue(new TableJob(File("warm"), table, "w"));
            SaveWait.Flushed();
            Assert.Equal(4, table.Open); // the reserve is held

            // The limit drops to what is open just before the next write, and stays there.
            bool cut = false;
            SaveWriter.BeforeWrite = _ => { if (!cut) { cut = true; table.Limit = table.Open; } };
            SaveWriter.Enqueue(new TableJob(File("store"), table, "coins") { Done = results.Add });
            SaveWait.Flushed();
            SaveWriter.Enqueue(new TableJob(File("store"), table, "more coins") { Done = results.Add });
            SaveWait.Flushed();
            _host.Step(3);

            Assert.Equal(2, results.Count);
            Assert.All(results, r => Assert.True(r.Ok, r.Error?.Message));
            Assert.Equal("more coins", Read(File("store")));
            Assert.Equal(0, table.Open); // the reserve stays given back while the limit is cut
        }
        finally
        {
            SaveWriter.Reserve = before;
        }
    }

    [Fact]
    public void A_save_queued_while_the_idle_writer_looks_at_its_reserve_never_waits_for_the_look()
    {
        var table = new DescriptorTable();
        var looking = new ManualResetEventSlim();
        var gate = new ManualResetEventSlim();
        int armed = 0;
        // A look that holds until the gate opens once armed.
        var reserve = new DescriptorReserve(table.Take, table.Close, size: 2, headroom: 1, free: atLeast =>
        {
            if (Volatile.Read(ref armed) == 1)
            {
                looking.Set();
                gate.Wait(2 * SaveWait.Bound); // longer than the wait below for the queuing
            }
            return table.Free(atLeast);
        });
        Assert.True(reserve.Check()); // held: the idle writer looks at it every interval
        var before = SaveWriter.Reserve;
        SaveWriter.Reserve = reserve;
        try
        {
            SaveWait.Flushed();
            Volatile.Write(ref armed, 1);
            SaveWait.Until("the idle writer looking at its reserve", () => looking.IsSet);
            var queue = new Thread(() => SaveWriter.Enqueue(File("queued"), Bytes("q")));
            queue.Start();
            SaveWait.Joined("queuing a save while the look at the reserve holds", [queue]);
        }
        finally
        {
            Volatile.Write(ref armed, 0);
            gate.Set();
            SaveWriter.Flush(SaveWait.Bound);
            SaveWriter.Reserve = before;
        }
        SaveWait.Flushed();
        Assert.Equal("q", Read(File("queued")));
    }

    [Theory]
    [InlineData(true)]   // the next save starts it
    [InlineData(false)]  // a frame starts it, no save asked meanwhile
    public void A_writer_thread_that_fails_to_start_is_started_again_and_its_saves_are_told_failed_until_written(bool bySave)
    {
        // The saves belong to a context of their own, which the frames below serve (each frame delivers the results
        // first): a writer that never starts again leaves nothing queued for the test host's own last flush.
        var game = new HostContext();
        var results = new List<SaveResult>();
        var failed = new List<SaveResult>();
        void Frames(int n)
        {
            for (int i = 0; i < n; i++) game.Run(SaveWriter.DeliverResults);
        }
        Assert.True(SaveWriter.EndThread(SaveWait.Bound), "the writer thread did not end");
        // No thread can be started, as when the process is out of descriptors or memory, until the seam lets one.
        bool startable = false;
        int tries = 0;
        game.Run(() =>
        {
            SaveWriter.WriteFailed += failed.Add;
            SaveWriter.StartThread = thread =>
            {
                tries++;
                if (!startable) throw new OutOfMemoryException();
                thread.Start();
            };
            SaveWriter.Enqueue(File("store"), Bytes("coins"), results.Add);
            Assert.False(SaveWriter.Flush(TimeSpan.FromSeconds(10))); // nothing could write it
        });
        Frames(1);
        // Told as a failed write, on the main thread: its owner tells the player and tries again.
        var told = Assert.Single(failed);
        Assert.Equal(File("store"), told.Path);
        Assert.Contains("could not be started", told.Error!.Message);
        Assert.Equal([File("store")], results.Select(r => r.Path));
        Assert.False(System.IO.File.Exists(File("store")));
        Assert.True(SaveWriter.IsPending(File("store"))); // still queued, for the thread's next start
        var unwritten = new List<SaveResult>();
        game.Run(() => SaveWriter.AddUnwritten(unwritten, new IOException("not written within 10 s")));
        Assert.Contains("could not be started", Assert.Single(unwritten).Error!.Message);

        int before = tries;
        startable = true;
        if (bySave) game.Run(() => SaveWriter.Enqueue(File("settings"), Bytes("s"), results.Add));
        else
        {
            Frames(SaveWriter.StartRetryFrames - 2);
            Assert.Equal(before, tries); // frames try again only now and then
            Frames(2);
        }
        Assert.True(tries > before, "the thread was not started again");
        game.Run(SaveWait.Flushed);
        Frames(1);

        Assert.Equal("coins", Read(File("store")));
        Assert.Single(failed);
        Assert.True(results[1].Ok, results[1].Error?.Message);
        Assert.Equal(bySave ? 3 : 2, results.Count);
        if (bySave) Assert.Equal("s", Read(File("settings")));
    }

    [Fact]
    public void Frames_run_on_while_the_disk_is_busy_and_reads_see_the_queued_content()
    {
        _gate.Reset();
        StoredSettings.SetInt("k", 5);
        _host.Step(30); // the frame queues the settings; a frame that waited for the gate would take 10 s here
        Assert.True(SaveWriter.IsPending(StoredSettings.FilePath));
        Assert.False(System.IO.File.Exists(StoredSettings.FilePath));

        _gate.Set();
        SaveWait.Within("reading the settings", StoredSettings.Reload); // reading the file waits for its queued write
        Assert.Equal(5, StoredSettings.GetInt("k"));
    }

    [Fact]
    public void Quitting_waits_until_every_queued_save_is_on_disk()
    {
        SaveWriter.BeforeWrite = _ => Thread.Sleep(100);
        Application.Quitting += () => SaveWriter.Enqueue(File("records"), Bytes("last"));
        StoredSettings.SetInt("k", 7);
        Application.Quit();
        Assert.Equal(0, SaveWriter.Pending);
        Assert.Equal("last", Read(File("records")));
        Assert.Contains("\"k\": 7", Read(StoredSettings.FilePath));
    }

    [Fact]
    public void A_stop_asked_from_another_thread_quits_on_the_hosts_next_frame_as_the_windows_close_does()
    {
        int quits = 0, frames = 0;
        Application.Quitting += () =>
        {
            quits++;
            SaveWriter.Enqueue(File("settled"), Bytes("paid"));
        };
        new GameObject("probe").AddComponent<Probe>().OnUpdate = () => frames++;
        _host.Step(3);
        Assert.Equal(3, frames);

        // A termination signal's handler runs on a thread of the runtime's, outside the host's context.
        new Thread(_host.AskToStop).Start();
        SaveWait.Until("the stop asked", () => _host.StopAsked);
        Assert.Equal(0, quits);
        _host.Step(1);
        Assert.True(Application.QuitRequested);
        Assert.Equal(1, quits);
        Assert.Equal(3, frames); // the stopping frame runs the quit handlers, not the world
        Assert.Equal("paid", Read(File("settled")));
        _host.Step(2);
        Assert.Equal(1, quits);
    }

    private sealed class Probe : Component
    {
        public Action? OnUpdate;
        protected internal override void Update() => OnUpdate?.Invoke();
    }
}
