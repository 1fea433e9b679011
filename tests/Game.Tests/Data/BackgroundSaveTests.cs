namespace BingoHall.Game.Tests.Data;

public sealed class BackgroundSaveTests
{
    [Fact]
    public void The_account_file_is_written_off_the_frame_and_a_failed_write_is_reported_once_and_retried()
    {
        using var f = new DataFixture();
        var failures = new List<SaveResult>();
        AccountDataManager.WriteFailed += failures.Add;
        using var gate = new ManualResetEventSlim(false);
        SaveWriter.BeforeWrite = _ => gate.Wait(TimeSpan.FromSeconds(10));
        try
        {
            AccountDataManager.SetLong("n", 1);
            f.Host.Step(40); // the scheduled write is queued on the way; a frame waiting on it would stall 10 s
            Assert.True(SaveWriter.IsPending(f.FilePath));
            gate.Set();
            Assert.Equal(1L, AccountDataManager.ReadStore(f.FileBytes)["n"].data);

            // A folder where the temporary file goes makes every write fail.
            Directory.CreateDirectory(f.FilePath + AtomicFile.TempSuffix);
            AccountDataManager.SetLong("n", 2);
            AccountDataManager.SaveAllNow();
            SaveWriter.Flush();
            f.Host.Step();
            var failure = Assert.Single(failures);
            Assert.Equal(f.FilePath, failure.Path);
            Assert.Equal(1L, AccountDataManager.ReadStore(f.FileBytes)["n"].data);

            Directory.Delete(f.FilePath + AtomicFile.TempSuffix);
            AccountDataManager.SaveAllNow(); // still dirty: the quit flush writes it
            Assert.Equal(2L, AccountDataManager.ReadStore(f.FileBytes)["n"].data);
            f.Host.Step();
            Assert.Single(failures);
        }
        finally
        {
            gate.Set();
            SaveWriter.BeforeWrite = null;
        }
    }
}
