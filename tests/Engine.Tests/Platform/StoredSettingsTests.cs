using System.Runtime.InteropServices;

namespace BingoHall.Engine.Tests.Platform;

public class StoredSettingsTests
{
    [Fact]
    public void ValuesSurviveARestart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bh-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(dir))
            {
                StoredSettings.SetInt("datakey_100", 0);
                StoredSettings.SetString("name", "Ann");
                StoredSettings.SetFloat("volume", 0.5f);
                host.Step(); // written at the end of the frame
            }
            using (new HeadlessHost(dir))
            {
                Assert.Equal(0, StoredSettings.GetInt("datakey_100", 1));
                Assert.Equal("Ann", StoredSettings.GetString("name"));
                Assert.Equal(0.5f, StoredSettings.GetFloat("volume"));
                Assert.True(StoredSettings.HasKey("name"));
                StoredSettings.DeleteKey("name");
                Assert.False(StoredSettings.HasKey("name"));
                Assert.Equal(7, StoredSettings.GetInt("missing", 7));
                // A new type for a key replaces the old entry.
                StoredSettings.SetString("datakey_100", "x");
                Assert.Equal(-1, StoredSettings.GetInt("datakey_100", -1));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ATornTemporaryFileIsIgnoredAndACorruptFileFallsBackToTheBackup()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bh-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(dir))
            {
                StoredSettings.SetInt("a", 1);
                StoredSettings.Save();
                SaveWait.Flushed(); // on disk before the next save, so it becomes the backup
                StoredSettings.SetInt("a", 2);
                StoredSettings.Save(); // the first version is now the backup
            }
            var file = Path.Combine(dir, StoredSettings.FileName);
            File.WriteAllText(file + AtomicFile.TempSuffix, "{\"Ints\":{\"a\":9"); // a write cut short
            using (new HeadlessHost(dir))
                Assert.Equal(2, StoredSettings.GetInt("a"));

            File.WriteAllText(file, "\u0001garbage");
            using (new HeadlessHost(dir))
            {
                Assert.Equal(1, StoredSettings.GetInt("a")); // from the backup
                Assert.Contains(Directory.GetFiles(dir), f => f.Contains(".corrupt-")); // kept aside, not deleted
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [UnixFact]
    public void APipeInPlaceOfTheSettingsIsMovedAsideAndTheSettingsStartEmptyAndAreSavedAgain()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bh-settings-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, StoredSettings.FileName);
        try
        {
            Directory.CreateDirectory(dir);
            Assert.Equal(0, MakeFifo(file, Convert.ToUInt32("600", 8)));
            using (var host = new HeadlessHost(dir))
            {
                // The first read would wait for a writer of the pipe for ever; a writer frees it if it hangs.
                var read = Task.Run(() => StoredSettings.GetInt("a", 7));
                bool done = read.Wait(TimeSpan.FromSeconds(30));
                if (!done) using (new FileStream(file, FileMode.Open, FileAccess.Write)) { }
                Assert.True(done, "reading the settings never returned");
                Assert.Equal(7, read.Result);
                var aside = Assert.Single(Directory.GetFiles(dir, StoredSettings.FileName + ".corrupt-*"));
                Assert.False(AtomicFile.IsRegularFile(aside));

                StoredSettings.SetInt("a", 1);
                StoredSettings.Save();
                SaveWait.Flushed();
            }
            Assert.True(AtomicFile.IsRegularFile(file));
            using (new HeadlessHost(dir))
                Assert.Equal(1, StoredSettings.GetInt("a"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
