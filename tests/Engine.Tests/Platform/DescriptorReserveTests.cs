namespace BingoHall.Engine.Tests.Platform;

/// <summary>A process's descriptor table whose limit can be cut: an open past it fails as the system's does.</summary>
internal sealed class DescriptorTable
{
    private int _open, _next, _takes;
    public volatile int Limit = 100;

    public int Open => Volatile.Read(ref _open);

    /// <summary>How many times a descriptor was asked for, given or not.</summary>
    public int Takes => Volatile.Read(ref _takes);

    /// <summary>How many more descriptors could be taken now, as the system counts them (taking none).</summary>
    public int Free(int atLeast) => Math.Max(0, Limit - Open);

    /// <summary>A descriptor, or -1 when none is left (as the system call).</summary>
    public int Take()
    {
        Interlocked.Increment(ref _takes);
        if (Interlocked.Increment(ref _open) > Limit)
        {
            Interlocked.Decrement(ref _open);
            return -1;
        }
        return Interlocked.Increment(ref _next);
    }

    public void Close(int fd) => Interlocked.Decrement(ref _open);

    /// <summary>A descriptor as a file stream takes one: an exhausted table throws what the runtime throws.</summary>
    public IDisposable TakeForFile()
    {
        int fd = Take();
        if (fd < 0) throw new IOException("no descriptor left", 24); // EMFILE
        return new Descriptor(this, fd);
    }

    private sealed class Descriptor(DescriptorTable table, int fd) : IDisposable
    {
        private int _closed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _closed, 1) == 0) table.Close(fd);
        }
    }
}

public sealed class DescriptorReserveTests
{
    [Theory]
    // limit at the first check, limit at the second, descriptors held after it; the free ones counted or probed
    [InlineData(100, 100, 4, false)]
    [InlineData(100, 6, 4, false)]   // the reserve and its headroom just fit
    [InlineData(100, 5, 0, false)]   // less headroom than asked: all given back
    [InlineData(100, 2, 0, false)]   // cut below what is open
    [InlineData(5, 100, 4, false)]   // taken again once there is room
    [InlineData(5, 5, 0, false)]
    [InlineData(100, 100, 4, true)]
    [InlineData(100, 6, 4, true)]
    [InlineData(100, 5, 0, true)]
    [InlineData(100, 2, 0, true)]
    [InlineData(5, 100, 4, true)]
    [InlineData(5, 5, 0, true)]
    public void The_reserve_is_held_only_while_it_and_its_headroom_fit_under_the_limit(int first, int second, int held, bool counted)
    {
        var table = new DescriptorTable { Limit = first };
        var reserve = new DescriptorReserve(table.Take, table.Close, size: 4, headroom: 2, free: counted ? table.Free : null);
        Assert.Equal(first >= 6, reserve.Check());
        Assert.Equal(first >= 6 ? 4 : 0, table.Open);

        table.Limit = second;
        Assert.Equal(held == 4, reserve.Check());
        Assert.Equal(held, reserve.Held);
        Assert.Equal(held, table.Open); // the probe's headroom is closed again
    }

    [Fact]
    public void A_check_that_can_count_the_free_descriptors_takes_none_but_those_the_reserve_lacks()
    {
        var table = new DescriptorTable();
        var reserve = new DescriptorReserve(table.Take, table.Close, size: 4, headroom: 2, free: table.Free);
        Assert.True(reserve.Check());
        for (int i = 0; i < 10; i++) Assert.True(reserve.Check());
        Assert.Equal(4, table.Takes); // the reserve itself, no probe
        table.Limit = 5;
        Assert.False(reserve.Check());
        table.Limit = 100;
        Assert.True(reserve.Check());
        Assert.Equal(8, table.Takes);
    }

    /// <summary>
    /// The process's own counts: the open descriptors as the size of /proc/self/fd (Linux 6.2 and later) and the free
    /// ones under a limit, asked number by number, agree with the entries of /proc/self/fd (within what other tests
    /// running meanwhile open and close).
    /// </summary>
    [LinuxFact]
    public void The_free_descriptors_of_the_process_are_counted_as_its_descriptor_table_holds_them()
    {
        const int Slack = 24, Under = 4096;
        static int[] Entries() => Directory.GetFileSystemEntries("/proc/self/fd").Select(e => int.Parse(Path.GetFileName(e))).ToArray();

        if (Environment.OSVersion.Version >= new Version(6, 2))
        {
            var before = Posix.OpenDescriptorCount();
            var entries = Entries().Length;
            var after = Posix.OpenDescriptorCount();
            Assert.NotNull(before);
            Assert.InRange(entries, Math.Min(before.Value, after!.Value) - Slack, Math.Max(before.Value, after.Value) + Slack);
        }
        Assert.True(Posix.OpenFileLimitNow() > 0);
        int free = Posix.FreeDescriptorsUnder(Under, int.MaxValue);
        int open = Entries().Count(fd => fd < Under);
        Assert.InRange(free, Under - open - Slack, Under - open + Slack);
        Assert.Equal(3, Posix.FreeDescriptorsUnder(Under, 3)); // counted no further than asked
    }

    [Theory]
    // the open-file limit, the reserve's size: half the room above what the game needs, at most the default
    [InlineData(64L, 0)]
    [InlineData(OpenFileLimit.Needed - 1L, 0)]
    [InlineData(OpenFileLimit.Needed + 0L, 0)]
    [InlineData(OpenFileLimit.Needed + 1L, 0)]
    [InlineData(OpenFileLimit.Needed + 10L, 5)]
    [InlineData(OpenFileLimit.Needed + 63L, 31)]
    [InlineData(OpenFileLimit.Needed + 64L, DescriptorReserve.DefaultSize)]
    [InlineData(1024L, DescriptorReserve.DefaultSize)]
    [InlineData(long.MaxValue, DescriptorReserve.DefaultSize)]
    [InlineData(null, DescriptorReserve.DefaultSize)] // unknown
    public void The_reserve_takes_only_a_share_of_the_room_the_open_file_limit_leaves_above_what_the_game_needs(long? limit, int size)
        => Assert.Equal(size, DescriptorReserve.SizeFor(limit));

    [Fact]
    public void Only_a_want_of_descriptors_counts_as_exhausted()
    {
        Assert.True(DescriptorReserve.IsExhausted(new IOException("x", 24)));
        Assert.True(DescriptorReserve.IsExhausted(new IOException("x", 23)));
        Assert.True(DescriptorReserve.IsExhausted(new InvalidOperationException("wrapped", new IOException("x", 24))));
        Assert.False(DescriptorReserve.IsExhausted(new IOException("disk full")));
        Assert.False(DescriptorReserve.IsExhausted(new UnauthorizedAccessException()));
        Assert.False(DescriptorReserve.IsExhausted(null));
    }

    [Fact]
    public void The_process_reserve_holds_real_descriptors_and_gives_them_back()
    {
        var reserve = DescriptorReserve.ForProcess();
        Assert.True(reserve.Check());
        Assert.Equal(OperatingSystem.IsWindows() ? 0 : DescriptorReserve.SizeFor(OpenFileLimit.Current()), reserve.Held);
        reserve.Release();
        Assert.Equal(0, reserve.Held);
    }
}

/// <summary>A fact of Linux only.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only";
    }
}
