using System.Diagnostics;

namespace BingoHall.Engine.Tests.Platform;

/// <summary>A theory of Linux only.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only";
    }
}

/// <summary>
/// Every stored file is opened kept from the programs the game starts (close-on-exec): a program started while the game
/// holds <c>hall.lock</c> would otherwise hold its lock on after the game ended, and one started while the log or a store
/// is open would keep it open.
/// </summary>
[Collection(ForkCollection.Name)]
public sealed class CloseOnExecTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "bh-cloexec-" + Guid.NewGuid().ToString("N"));

    public CloseOnExecTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [LinuxTheory]
    [InlineData("hall.lock")]       // the data root's lock
    [InlineData("app.log")]         // the log, appended to
    [InlineData("settings.json")]   // a store, read
    public void A_stored_file_the_game_holds_open_is_not_held_by_a_program_it_starts(string file)
    {
        var path = Path.Combine(_dir, file);
        File.WriteAllText(path, "{}");
        using var stream = file switch
        {
            "hall.lock" => AtomicFile.OpenRegularLocked(path, out _),
            "app.log" => AtomicFile.OpenRegularForAppend(path),
            _ => AtomicFile.OpenRegularForRead(path),
        };
        int flags = Posix.Fcntl((int)stream.SafeFileHandle.DangerousGetHandle(), Posix.GetDescriptorFlags, 0);
        Assert.True(flags >= 0);
        Assert.Equal(Posix.DescriptorCloseOnExec, flags & Posix.DescriptorCloseOnExec);

        // A program started now lists the files it holds: the game's is not among them.
        var start = new ProcessStartInfo("/bin/sh") { ArgumentList = { "-c", "ls -l /proc/self/fd/" }, RedirectStandardOutput = true };
        using var child = Process.Start(start)!;
        var held = child.StandardOutput.ReadToEndAsync();
        Assert.True(child.WaitForExit(SaveWait.Bound), "the program did not end");
        Assert.True(held.Wait(SaveWait.Bound));
        Assert.Contains("/proc/", held.Result); // it did list its descriptors
        Assert.DoesNotContain(path, held.Result);
    }
}
