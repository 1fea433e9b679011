namespace BingoHall.Game.Tests.Data;

public class StoreNameFlipTests
{
    const string JackpotKey = SampleDataKey.jackpotRewards;

    static (long coins, int level, long jackpot) Progress() =>
        (PlayerDataBase<PlayerGD>.r.CoinCount, PlayerDataBase<PlayerGD>.r.PlayerLevel, PDM.GetLevelData(JackpotKey, 2, 0L));

    static void Relaunch(DataFixture f)
    {
        SaveWriter.Flush();
        f.Restart();
        SaveWriter.Flush(); // the repair write of a start-up ends before the test touches the files
    }

    static void Save(long coins, int level, long jackpot, string note)
    {
        PlayerDataBase<PlayerGD>.w.CoinCount = coins;
        PlayerDataBase<PlayerGD>.w.PlayerLevel = level;
        PDM.SetLevelData(JackpotKey, 2, jackpot);
        AccountDataManager.SetString("note", note);
        AccountDataManager.SetLong("n", level);
        AccountDataManager.SaveAllNow();
        SaveWriter.Flush(); // on disk before the next save, so it becomes the backup
    }

    /// <summary>Offsets of the bytes of every entry's name and of every length field (entry count, name and value lengths).</summary>
    static List<int> NameAndLengthBytes(byte[] file)
    {
        var at = new List<int> { 0, 1, 2, 3 };
        int pos = 4;
        int count = BitConverter.ToInt32(file, 0);
        for (int n = 0; n < count; n++)
        {
            int keyLen = file[pos] | file[pos + 1] << 8;
            at.AddRange(Enumerable.Range(pos, 2 + keyLen));
            pos += 2 + keyLen;
            var type = (SerializeDataType)file[pos++];
            if (type is SerializeDataType.String or SerializeDataType.Bytes)
            {
                int len = file[pos] | file[pos + 1] << 8;
                at.Add(pos);
                at.Add(pos + 1);
                pos += 2 + len;
            }
            else pos += 8;
            pos += 8; // ticks
        }
        Assert.Equal(file.Length, pos);
        return at;
    }

    [Fact]
    public void Every_bit_of_every_name_and_length_flipped_keeps_coins_level_and_jackpots()
    {
        using var f = new DataFixture();
        var older = (111L, 2, 7000L);
        var newer = (222L, 3, 8000L);
        Save(older.Item1, older.Item2, older.Item3, "first");
        Save(newer.Item1, newer.Item2, newer.Item3, "second");
        var main = f.FileBytes;
        var backup = File.ReadAllBytes(f.FilePath + AtomicFile.BackupSuffix);
        var dir = Path.GetDirectoryName(f.FilePath)!;
        Assert.Equal(["datakey_203", "datakey_3"], AccountDataManager.ReadStore(main).Keys.Where(k => k.StartsWith("datakey_")).Order());

        int fromBackup = 0;
        foreach (int pos in NameAndLengthBytes(main))
        {
            for (int bit = 0; bit < 8; bit++)
            {
                var flipped = (byte[])main.Clone();
                flipped[pos] ^= (byte)(1 << bit);
                File.WriteAllBytes(f.FilePath, flipped);
                File.WriteAllBytes(f.FilePath + AtomicFile.BackupSuffix, backup);
                foreach (var aside in Directory.GetFiles(dir, "*.corrupt-*")) File.Delete(aside);

                Relaunch(f);
                // Each record or map reads from the main file or, when damaged there, from the backup: never reset.
                var seen = Progress();
                Assert.True(seen.coins == older.Item1 && seen.level == older.Item2 || seen.coins == newer.Item1 && seen.level == newer.Item2,
                    $"byte {pos} bit {bit}: {seen}");
                Assert.Contains(seen.jackpot, new[] { older.Item3, newer.Item3 });
                Assert.Equal(backup, File.ReadAllBytes(f.FilePath + AtomicFile.BackupSuffix)); // the damaged file never became the backup
                if (seen.coins == older.Item1 || seen.jackpot == older.Item3)
                {
                    fromBackup++;
                    Assert.NotEmpty(Directory.GetFiles(dir, "gameData.gb.corrupt-*")); // the damaged file is kept
                    Assert.Contains(f.Logs, l => l.type == LogType.Error && l.text.Contains("AccountDataManager"));
                }

                AccountDataManager.SetLong("other", pos); // a save and the next start keep what this start showed
                AccountDataManager.SaveAllNow();
                Relaunch(f);
                Assert.Equal(seen, Progress());
                f.Logs.Clear();
            }
        }
        Assert.True(fromBackup > 100, $"only {fromBackup} flips fell back to the backup");
    }

    [Fact]
    public void A_record_name_damaged_to_another_name_is_restored_and_the_damaged_file_kept()
    {
        using var f = new DataFixture();
        Save(111, 2, 7000, "first");
        Save(222, 3, 8000, "second");
        var main = f.FileBytes;
        int at = main.AsSpan().IndexOf("datakey_3"u8);
        main[at + 6] = (byte)'9';                                 // "datakey_3" -> "datake9_3": the file still reads
        File.WriteAllBytes(f.FilePath, main);
        var backup = File.ReadAllBytes(f.FilePath + AtomicFile.BackupSuffix);

        Relaunch(f);
        Assert.Equal((111L, 2, 8000L), Progress());               // the record from the backup, the map from the main file
        Assert.Contains(f.Logs, l => l.type == LogType.Error && l.text.Contains("lacks 'datakey_3'"));
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(f.FilePath)!, "gameData.gb.corrupt-*"));
        Assert.Equal(main, File.ReadAllBytes(aside));
        Assert.True(AccountDataManager.ReadStore(File.ReadAllBytes(f.FilePath)).ContainsKey("datakey_3")); // written back at once
        Assert.Equal(backup, File.ReadAllBytes(f.FilePath + AtomicFile.BackupSuffix));
    }

    [Fact]
    public void A_file_that_lacks_a_record_the_store_holds_never_becomes_the_backup()
    {
        using var f = new DataFixture();
        Save(111, 2, 7000, "first");
        Save(222, 3, 8000, "second");
        var backup = File.ReadAllBytes(f.FilePath + AtomicFile.BackupSuffix);
        var map = AccountDataManager.ReadStore(f.FileBytes);
        map.Remove(JackpotKey);
        File.WriteAllBytes(f.FilePath, AccountDataManager.BuildFile(map.Values)); // changed under the running game

        AccountDataManager.SetLong("other", 1);
        Assert.True(AccountDataManager.WriteFileNow());
        SaveWriter.Flush();
        Assert.Equal(backup, File.ReadAllBytes(f.FilePath + AtomicFile.BackupSuffix));
        Assert.False(AccountDataManager.IsWholeFile(AccountDataManager.BuildFile(map.Values)));
    }
}
