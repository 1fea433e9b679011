using System.Diagnostics;
using BingoHall.Game.Shell;

namespace BingoHall.Bench;

/// <summary>
/// Kills a copy of the game's store at 10 frames a second, at random moments from its first frame on, and measures
/// the play lost: the time from the first change not on disk until the kill. The copy (this program with
/// "killsave-child DIR") credits a coin every frame and prints each change with the system's monotonic time.
/// </summary>
public static class KillSaveBench
{
    const double FrameSeconds = 0.1;

    public static void Run(int kills = 40)
    {
        var root = Path.Combine(Path.GetTempPath(), "bingohall-killsave", Guid.NewGuid().ToString("N"));
        var rnd = new Random(7);
        var losses = new List<double>();
        try
        {
            for (int run = 0; run < kills; run++)
            {
                var dir = Path.Combine(root, run.ToString());
                Directory.CreateDirectory(dir);
                var changes = new List<(long coins, long at)>();
                using var started = new ManualResetEventSlim();
                using var p = StartChild(dir);
                p.OutputDataReceived += (_, e) =>
                {
                    var parts = e.Data?.Split(' ');
                    if (parts is not [var c, var t] || !long.TryParse(c, out var coins) || !long.TryParse(t, out var at)) return;
                    lock (changes) changes.Add((coins, at));
                    started.Set();
                };
                p.BeginOutputReadLine();
                if (!started.Wait(TimeSpan.FromSeconds(30))) throw new InvalidOperationException("the child did not start: " + p.StandardError.ReadToEnd());
                // Half the kills land within the first second (the first change after start), the rest up to 4 s in.
                double after = run % 2 == 0 ? rnd.NextDouble() : 1 + 3 * rnd.NextDouble();
                Thread.Sleep(TimeSpan.FromSeconds(after));
                long killedAt = Stopwatch.GetTimestamp();
                p.Kill();
                p.WaitForExit();
                long onDisk = CoinsOnDisk(dir);
                double loss;
                lock (changes)
                {
                    var lost = changes.FirstOrDefault(ch => ch.coins > onDisk);
                    loss = lost.at == 0 ? 0 : Stopwatch.GetElapsedTime(lost.at, killedAt).TotalSeconds;
                }
                losses.Add(loss);
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
        losses.Sort();
        Console.WriteLine($"killsave: {losses.Count} kills at 10 fps, play lost: median {losses[losses.Count / 2]:0.000} s, worst {losses[^1]:0.000} s (goal: at most 1 s)");
    }

    static Process StartChild(string dir)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run through the host when this program is a managed dll started by dotnet.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(KillSaveBench).Assembly.Location);
        psi.ArgumentList.Add("killsave-child");
        psi.ArgumentList.Add(dir);
        return Process.Start(psi)!;
    }

    static long CoinsOnDisk(string dir)
    {
        long coins = 0;
        using var host = new HeadlessHost(dir);
        new GameBuilder().Account();
        coins = PlayerDataBase<PlayerGD>.r.CoinCount;
        AccountDataManager.Close(isSaveData: false);
        return coins;
    }

    /// <summary>The killed copy: frames of 0.1 s paced by the real clock, a coin credited in each.</summary>
    public static void Child(string dir)
    {
        using var host = new HeadlessHost(dir);
        new GameBuilder().Scheduler().Account();
        var start = Stopwatch.GetTimestamp();
        long last = start;
        for (int frame = 1; ; frame++)
        {
            PDM.ChangeCoin(1, false);
            Console.Out.WriteLine($"{PlayerDataBase<PlayerGD>.r.CoinCount} {Stopwatch.GetTimestamp()}");
            Console.Out.Flush();
            var next = start + (long)(frame * FrameSeconds * Stopwatch.Frequency);
            while (Stopwatch.GetTimestamp() < next) Thread.Sleep(1);
            long now = Stopwatch.GetTimestamp();
            host.RunFrame((float)FrameSeconds, Stopwatch.GetElapsedTime(last, now).TotalSeconds);
            last = now;
        }
    }
}
