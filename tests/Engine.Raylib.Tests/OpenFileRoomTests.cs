namespace BingoHall.Engine.Raylib.Tests;

/// <summary>A table of runs of the built program under a lowered open-file limit; skipped where Xvfb, prlimit or bash is missing.</summary>
public sealed class PrlimitTheoryAttribute : RowSkippingTheoryAttribute
{
    public PrlimitTheoryAttribute() => Skip = LimitedParent.SkipReason;
}

/// <summary>
/// The parent a run under a lowered open-file limit is started from: it closes every descriptor of its own past
/// standard error (as a shell started afresh has none), passes on as many as asked, on the null device, numbered from
/// 3 and open without close-on-exec, and becomes prlimit with the limit, which becomes the program.
/// </summary>
internal static class LimitedParent
{
    /// <summary>Why such a run cannot be made here; null when it can.</summary>
    public static string? SkipReason => ProgramTestSkip.Reason
        ?? (Tool.Find("prlimit") is null ? "prlimit (util-linux) is not installed"
        : Tool.Find("bash") is null ? "bash is not installed" : null);

    private const string Script = """
        for f in /proc/$$/fd/*; do n=${f##*/}; if [ "$n" -gt 2 ] && [ "$n" != 255 ] && [ -e "$f" ]; then eval "exec $n>&-"; fi; done
        for ((n = 3; n < 3 + $1; n++)); do eval "exec $n</dev/null"; done
        shift
        exec "$@"
        """;

    /// <summary>The programs and arguments that start the game (<c>before</c> of a run) with <paramref name="passedOn"/> descriptors passed on under <paramref name="limit"/>.</summary>
    public static string[] Start(int passedOn, int limit) =>
        [Tool.Find("bash")!, "-c", Script, "bash", passedOn.ToString(), Tool.Find("prlimit")!, $"--nofile={limit}:{limit}", "--"];
}

/// <summary>
/// The built program under an open-file limit, started by a parent that passes on descriptors of its own: what counts
/// is the room the limit leaves beside them, and --help is answered however low the limit.
/// </summary>
public sealed class OpenFileRoomTests
{
    private static readonly TimeSpan Up = TimeSpan.FromSeconds(120);

    private const int SIGTERM = 15;

    [PrlimitTheory]
    [InlineData(256, 56)]
    [InlineData(288, 88)]
    public async Task A_limit_that_leaves_too_little_room_beside_the_files_the_parent_passed_on_is_refused_in_words_with_exit_code_6(int limit, int room)
    {
        using var display = await VirtualDisplay.StartAsync(Up);
        using var run = new ProgramEndTests.Run(display.Name, before: LimitedParent.Start(200, limit));
        int code = await run.ExitAsync();
        Assert.True(code == OpenFileLimit.ExitCode, $"{code}\n{run.Stderr}");
        Assert.Contains(
            $"BingoHall: the open-file limit ({limit}) leaves room for {room} more files and the game needs {OpenFileLimit.Needed}: " +
            "raise it (ulimit -n) or start the game from a program that does not pass its own files on", run.Stderr);
        Assert.False(File.Exists(run.StorePath));
    }

    [PrlimitTheory]
    [InlineData(200, 400)]
    [InlineData(0, OpenFileLimit.Needed)] // a clean start at just the limit the game needs
    public async Task A_limit_that_leaves_the_room_the_game_needs_beside_the_files_passed_on_plays(int passedOn, int limit)
    {
        using var display = await VirtualDisplay.StartAsync(Up);
        using var run = new ProgramEndTests.Run(display.Name, before: LimitedParent.Start(passedOn, limit));
        await run.UpAsync();
        run.Signal(SIGTERM);
        int code = await run.ExitAsync();
        Assert.True(code == 0, $"{code}\n{run.Stderr}");
        Assert.DoesNotContain("open-file limit", run.Stderr);
    }

    [PrlimitFact]
    public async Task An_error_logged_while_the_limit_leaves_six_descriptors_takes_none_of_them_and_the_game_saves_and_quits()
    {
        using var display = await VirtualDisplay.StartAsync(Up);
        using var run = new ProgramEndTests.Run(display.Name);
        await run.UpAsync();
        // The limit cut to what the game holds: the save writer gives its descriptor reserve back. Then six more.
        int open = run.OpenDescriptors;
        run.LimitOpenFiles(open);
        await run.UntilAsync(() => run.OpenDescriptors < open, "the reserve was given back");
        int held = run.OpenDescriptors;
        run.LimitOpenFiles(held + 6);

        // A save the disk refuses (a file where the player's folder belongs) is logged as an error, with its stack.
        var folder = Path.GetDirectoryName(run.StorePath)!;
        Directory.Move(folder, folder + ".away");
        File.WriteAllText(folder, "in the way");
        await run.SaidAsync("[Error] AccountDataManager: could not write");
        File.Delete(folder);
        var back = DateTime.UtcNow;
        Directory.Move(folder + ".away", folder);

        // The next try writes the store: a descriptor was still free for it.
        await run.UntilAsync(() => File.Exists(run.StorePath) && File.GetLastWriteTimeUtc(run.StorePath) > back, "the store was written again");
        int fewest = int.MaxValue;
        for (int i = 0; i < 10; i++, await Task.Delay(50)) fewest = Math.Min(fewest, run.OpenDescriptors);
        Assert.True(fewest <= held, $"{fewest} descriptors open after the error, {held} before it");
        // A termination signal is delivered on a thread the runtime starts then, which needs descriptors of its own.
        run.Signal(SIGTERM);
        int code = await run.ExitAsync();
        Assert.True(code == 0, $"{code}\n{run.Stderr}");
        Assert.DoesNotContain("Out of memory.", run.Stderr);
    }

    [PrlimitTheory]
    [InlineData(64)]
    [InlineData(100)]
    [InlineData(OpenFileLimit.Needed - 1)]
    public async Task Help_is_shown_under_an_open_file_limit_too_low_for_the_game(int limit)
    {
        using var run = new ProgramEndTests.Run(null, ["--help"], before: LimitedParent.Start(0, limit));
        int code = await run.ExitAsync();
        Assert.True(code == 0, $"{code}\n{run.Stderr}");
        Assert.Contains("Usage: BingoHall [options]", run.Stdout);
        Assert.Contains("--help               show this text", run.Stdout);
        Assert.Equal("", run.Stderr);
    }
}
