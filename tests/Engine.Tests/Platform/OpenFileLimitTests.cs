namespace BingoHall.Engine.Tests.Platform;

public sealed class OpenFileLimitTests
{
    [Theory]
    [InlineData(64L, true)]
    [InlineData(OpenFileLimit.Needed - 1L, true)]
    [InlineData(OpenFileLimit.Needed + 0L, false)]
    [InlineData(OpenFileLimit.Needed + 1L, false)]
    [InlineData(1024L, false)]
    [InlineData(null, false)] // a limit that cannot be asked never stops the game
    public void A_start_below_the_open_file_limit_the_game_needs_is_refused_in_words(long? limit, bool refused)
    {
        var refusal = OpenFileLimit.Refusal(limit);
        if (!refused)
        {
            Assert.Null(refusal);
            return;
        }
        Assert.Equal($"the open-file limit ({limit}) is too low for the game, which needs {OpenFileLimit.Needed}; raise it (ulimit -n)", refusal);
    }

    [Theory]
    // limit, descriptors the parent passed on, the room told (null: the game starts)
    [InlineData(288L, 200L, 88L)]
    [InlineData(256L, 200L, 56L)]
    [InlineData(327L, 200L, 127L)]
    [InlineData(328L, 200L, null)]   // just the room the game needs
    [InlineData(400L, 200L, null)]
    [InlineData(129L, 1L, null)]
    [InlineData(128L, 1L, 127L)]     // one descriptor passed on is enough to tip a limit of exactly what is needed
    [InlineData(64L, 61L, 3L)]       // the parent's descriptors above the limit take no room and are not counted
    public void The_room_the_limit_leaves_once_the_parents_descriptors_take_theirs_is_what_counts(long limit, long passedOn, long? room)
    {
        var refusal = OpenFileLimit.Refusal(limit, passedOn);
        if (room is null)
        {
            Assert.Null(refusal);
            return;
        }
        Assert.Equal(
            $"the open-file limit ({limit}) leaves room for {room} more files and the game needs {OpenFileLimit.Needed}: " +
            "raise it (ulimit -n) or start the game from a program that does not pass its own files on", refusal);
    }

    // A descriptor table: 0-2 standard (passed on, as a shell passes them), the runtime's own close-on-exec, and the
    // numbers the parent passed on without it.
    private static Func<int, int> Table(int runtimeOwn, int[] passedOn)
    {
        var open = new Dictionary<int, int> { [0] = 0, [1] = 0, [2] = 0 };
        foreach (var fd in passedOn) open[fd] = 0;
        for (int fd = 3, left = runtimeOwn; left > 0; fd++)
            if (open.TryAdd(fd, Posix.DescriptorCloseOnExec)) left--;
        return fd => open.TryGetValue(fd, out int flags) ? flags : -1;
    }

    public static TheoryData<string, long, int[], int> PassedOnRows() => new()
    {
        // what, limit, passed on, count
        { "a clean start", 128, [], 0 },
        { "200 passed on from 3", 288, Enumerable.Range(3, 200).ToArray(), 200 },
        { "200 passed on, some of them at or above the limit", 150, Enumerable.Range(3, 200).ToArray(), 147 },
        { "scattered among the runtime's", 256, [5, 40, 41, 100, 255], 5 },
        { "one above the limit only", 64, [251], 0 },
    };

    [Theory]
    [MemberData(nameof(PassedOnRows))]
    public void The_descriptors_passed_on_are_those_open_under_the_limit_without_close_on_exec(string what, long limit, int[] passedOn, int count)
    {
        // Counted in full (no room would be enough): exactly the parent's descriptors under the limit.
        Assert.True(count == OpenFileLimit.PassedOn(limit, int.MaxValue, Table(20, passedOn)), what);
        // Counted as the start counts: the same refusal, to the number.
        Assert.Equal(OpenFileLimit.Refusal(limit, count), OpenFileLimit.Refusal(limit, OpenFileLimit.PassedOn(limit, OpenFileLimit.Needed, Table(20, passedOn))));
    }

    [Fact]
    public void Under_a_high_limit_the_count_stops_once_the_room_is_known_to_be_enough()
    {
        var table = Table(20, Enumerable.Range(3, 50).ToArray());
        int asked = 0;
        int counted = OpenFileLimit.PassedOn(1 << 30, OpenFileLimit.Needed, fd =>
        {
            if (++asked > 10_000) throw new InvalidOperationException($"looked as far as {fd}");
            return table(fd);
        });
        Assert.Null(OpenFileLimit.Refusal(1 << 30, counted));
        // The numbers up to the room needed past the 50 passed on, not a billion.
        Assert.InRange(asked, OpenFileLimit.Needed, OpenFileLimit.Needed + 50);
    }

    [Fact]
    public void Descriptors_of_this_process_opened_without_close_on_exec_are_counted_as_passed_on_and_those_with_it_are_not()
    {
        if (!OperatingSystem.IsLinux()) return;
        var opened = new List<int>();
        // Only this test's own descriptors are looked at: tests running beside it open and close theirs meanwhile.
        int Count() => OpenFileLimit.PassedOn(OpenFileLimit.Current()!.Value, int.MaxValue,
            fd => opened.Contains(fd) ? OpenFileLimit.DescriptorFlags(fd) : -1);
        try
        {
            for (int i = 0; i < 3; i++) opened.Add(Posix.Open("/dev/null", Posix.ReadOnly));
            for (int i = 0; i < 2; i++) opened.Add(Posix.Open("/dev/null", Posix.ReadOnly | Posix.LinuxCloseOnExec));
            Assert.All(opened, fd => Assert.True(fd >= 0));
            // As the runtime opens a file: close-on-exec.
            using var file = File.OpenRead("/dev/null");
            int fileFd = (int)file.SafeFileHandle.DangerousGetHandle();
            opened.Add(fileFd);
            Assert.Equal(3, Count());
            opened.Remove(fileFd);
        }
        finally
        {
            foreach (var fd in opened) if (fd >= 0) Posix.Close(fd);
        }
    }
}
