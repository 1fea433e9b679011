using System.Text.Json;

namespace BingoHall.Game.Tests.Data;

public class SaveTimingTests
{
    /// <summary>The coins in the store's file on disk (null before the record is written).</summary>
    static long? CoinsOnDisk(DataFixture f)
    {
        var map = AccountDataManager.ReadStore(f.FileBytes);
        if (!map.TryGetValue(SampleDataKey.playerGameDatakey, out var item)) return null;
        using var doc = JsonDocument.Parse((string)item.data!);
        return doc.RootElement.GetProperty("CoinCount").GetInt64();
    }

    /// <summary>Seconds of the host's real clock from a change until the file on disk holds it, frames of
    /// <paramref name="step"/> seconds that each take <paramref name="real"/> seconds.</summary>
    static double SecondsToDisk(DataFixture f, float step, double real, int framesBefore)
    {
        for (int i = 0; i < framesBefore; i++) f.Host.RunFrame(step, real);
        var clock = f.Host.World.Clock;
        PDM.ChangeCoin(777, false);
        long want = PlayerDataBase<PlayerGD>.r.CoinCount;
        double changed = clock.RealtimeSinceStartup;
        while (clock.RealtimeSinceStartup - changed < 30)
        {
            f.Host.RunFrame(step, real);
            if (CoinsOnDisk(f) == want) return clock.RealtimeSinceStartup - changed;
        }
        return double.PositiveInfinity;
    }

    [Theory]
    [InlineData(1f / 60, 1.0 / 60, 0)]
    [InlineData(0.1f, 0.1, 0)]   // 10 frames a second, the first change after start
    [InlineData(0.1f, 0.1, 25)]
    [InlineData(0.1f, 0.5, 0)]   // 2 frames a second, the frame step capped at 0.1 s
    [InlineData(0.1f, 0.5, 12)]
    [InlineData(0.1f, 0.9, 3)]   // nearly a second a frame: the change is written with the next frame
    public void A_change_reaches_the_disk_within_a_second_of_real_time_whatever_the_frame_rate(float step, double real, int framesBefore)
    {
        using var f = new DataFixture();
        double took = SecondsToDisk(f, step, real, framesBefore);
        Assert.True(took <= Math.Max(1.0, real), $"on disk {took:0.00} s after the change");
    }

    [Fact]
    public void Changes_at_a_high_frame_rate_are_written_together_not_every_frame()
    {
        using var f = new DataFixture();
        int writes = 0;
        SaveWriter.BeforeWrite = path => { if (path == f.FilePath) Interlocked.Increment(ref writes); };
        for (int i = 0; i < 120; i++)
        {
            PDM.ChangeCoin(1, false);
            f.Host.RunFrame(1f / 60);
            SaveWait.Flushed(); // each requested write lands before the next frame
        }
        SaveWait.Flushed();
        Assert.InRange(writes, 2, 12); // two seconds of changes every frame
    }
}
