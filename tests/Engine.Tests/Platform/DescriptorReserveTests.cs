namespace BingoHall.Engine.Tests.Platform;

/// <summary>A process's descriptor table whose limit can be cut: an open past it fails as the system's does.</summary>
internal sealed class DescriptorTable
{
    private int _open, _next;
    public volatile int Limit = 100;

    public int Open => Volatile.Read(ref _open);

    /// <summary>A descriptor, or -1 when none is left (as the system call).</summary>
    public int Take()
    {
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
    // limit at the first check, limit at the second, descriptors held after it
    [InlineData(100, 100, 4)]
    [InlineData(100, 6, 4)]   // the reserve and its headroom just fit
    [InlineData(100, 5, 0)]   // less headroom than asked: all given back
    [InlineData(100, 2, 0)]   // cut below what is open
    [InlineData(5, 100, 4)]   // taken again once there is room
    [InlineData(5, 5, 0)]
    public void The_reserve_is_held_only_while_it_and_its_headroom_fit_under_the_limit(int first, int second, int held)
    {
        var table = new DescriptorTable { Limit = first };
        var reserve = new DescriptorReserve(table.Take, table.Close, size: 4, headroom: 2);
        Assert.Equal(first >= 6, reserve.Check());
        Assert.Equal(first >= 6 ? 4 : 0, table.Open);

        table.Limit = second;
        Assert.Equal(held == 4, reserve.Check());
        Assert.Equal(held, reserve.Held);
        Assert.Equal(held, table.Open); // the probe's headroom is closed again
    }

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
        Assert.Equal(OperatingSystem.IsWindows() ? 0 : DescriptorReserve.DefaultSize, reserve.Held);
        reserve.Release();
        Assert.Equal(0, reserve.Held);
    }
}
