/*
 * Checks that AccountDataManager hands its file writes to SaveWriter, so frames go on while a
 * write is held up. Both tests hook SaveWriter.BeforeWrite with a gate that stops the writer,
 * change the store meanwhile, then open the gate and decode the file with ReadStore. The hook is
 * static, so each test clears it in its finally block.
 */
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
        // Holds the writer until the gate opens; the bound keeps a failed test from blocking it
        // for good.
        SaveWriter.BeforeWrite = _ => gate.Wait(SaveWait.Bound);
        try
        {
            AccountDataManager.SetLong("n", 1);
            f.Host.Step(40); // the scheduled write is queued on the way; a frame waiting on it would stall until the gate gave up
            Assert.True(SaveWriter.IsPending(f.FilePath));
            gate.Set();
            Assert.Equal(1L, AccountDataManager.ReadStore(f.FileBytes)["n"].data);

            // A file where the store's folder belongs makes every write fail.
            var broken = f.BreakStoreFolder();
            AccountDataManager.SetLong("n", 2);
            AccountDataManager.SaveAllNow();
            SaveWait.Flushed();
            // The failure is looked for only after a frame has run, following the flush.
            f.Host.Step();
            var failure = Assert.Single(failures);
            Assert.Equal(f.FilePath, failure.Path);
            broken.Dispose();
            // The failed write left the earlier file intact, so it still holds 1 while memory
            // holds 2.
            Assert.Equal(1L, AccountDataManager.ReadStore(f.FileBytes)["n"].data);

            AccountDataManager.SaveAllNow(); // still dirty: the quit flush writes it
            Assert.Equal(2L, AccountDataManager.ReadStore(f.FileBytes)["n"].data);
            f.Host.Step();
            // The retry succeeded, so the list still has just the first failure.
            Assert.Single(failures);
        }
        finally
        {
            // Opening the gate first releases a writer still waiting when an assertion fails
            // early.
            gate.Set();
            SaveWriter.BeforeWrite = null;
        }
    }

    [Fact]
    public void A_write_holds_the_store_as_it_stood_when_requested_while_the_writer_makes_the_bytes()
    {
        using var f = new DataFixture();
        PDM.SetLevelData(SampleDataKey.jackpotRewards, 2, 100L);
        AccountDataManager.SetLong("n", 1);
        f.Host.Step(2); // the map's save stores it
        using var gate = new ManualResetEventSlim(false);
        SaveWriter.BeforeWrite = _ => gate.Wait(SaveWait.Bound);
        try
        {
            // True here means the write was accepted, not that it is on disk, since the gate is
            // still closed.
            Assert.True(AccountDataManager.WriteFileNow());
            // Changes after the request, the map's stored again, wait for the next write.
            PDM.SetLevelData(SampleDataKey.jackpotRewards, 2, 200L);
            PDM.SetLevelData(SampleDataKey.jackpotRewards, 4, 7L);
            AccountDataManager.SetLong("n", 2, isSave: false);
            f.Host.Step(2);
            // Memory already shows the new map while the held write must keep the old one,
            // {"2":100} with n = 1.
            Assert.Equal("{\"2\":200,\"4\":7}", AccountDataManager.GetString(SampleDataKey.jackpotRewards));
            gate.Set();
            var store = AccountDataManager.ReadStore(f.FileBytes);
            Assert.Equal("{\"2\":100}", store[SampleDataKey.jackpotRewards].data);
            Assert.Equal(1L, store["n"].data);

            AccountDataManager.SaveAllNow();
            store = AccountDataManager.ReadStore(f.FileBytes);
            Assert.Equal("{\"2\":200,\"4\":7}", store[SampleDataKey.jackpotRewards].data);
            Assert.Equal(2L, store["n"].data);
        }
        finally
        {
            gate.Set();
            SaveWriter.BeforeWrite = null;
        }
    }
}
