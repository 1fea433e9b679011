namespace BingoHall.Game.Tests.Data;

public class StoreNameFlipTests
{
    const string JackpotKey = SampleDataKey.jackpotRewards;

    static (long coins, int level, long jackpot) Progress() =>
        (PlayerDataBase<PlayerGD>.r.CoinCount, PlayerDataBase<PlayerGD>.r.PlayerLevel, PDM.GetLevelData(JackpotKey, 2, 0L));

    static void Relaunch(DataFixture f)
    {
        SaveWait.Flushed();
        f.Restart();
        SaveWait.Flushed(); // the repair write of a start-up ends before the test touches the files
    }

    static void Save(long coins, int level, long jackpot, string note)
    {
        PlayerDataBase<PlayerGD>.w.CoinCount = coins;
        PlayerDataBase<PlayerGD>.w.PlayerLevel = level;
        PDM.SetLevelData(JackpotKey, 2, jackpot);
        AccountDataManager.SetString("note", note);
        AccountDataManager.SetLong("n", level);
        AccountDataManager.SaveAllNow();
        SaveWait.Flushed(); // on disk before the next save, so it becomes the backup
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

    const string KenoJackpotKey = SampleDataKey.KenoJackPotCount;

    /// <summary>Coins, level, the Bingo 90 room 2 jackpot and the keno level 3 jackpot.</summary>
    static (long coins, int level, long room, long keno) Held() =>
        (PlayerDataBase<PlayerGD>.r.CoinCount, PlayerDataBase<PlayerGD>.r.PlayerLevel, PDM.GetLevelData(JackpotKey, 2, 0L), PDM.GetLevelData(KenoJackpotKey, 3, 0L));

    /// <summary>
    /// What a session of play stores, through the game's own paths: the player records made on first use, coins won and
    /// paid, a level gained, keno's drawn numbers, its jackpot and guide, a Bingo 90 room's jackpot, the daily bonus and a
    /// one-time thing done. Every record and map of the game, and texts no check knows.
    /// </summary>
    static void Play(long coins, int level, long jackpot)
    {
        PDM.GetPlayerName();
        _ = PlayerDataBase<PlayerData>.w;
        _ = PlayerDataBase<Bingo90RRC>.w;
        PDM.ChangeCoin(coins - PlayerDataBase<PlayerGD>.r.CoinCount);
        PlayerDataBase<PlayerGD>.w.PlayerLevel = level;
        PlayerGOD.AddKenoCallNumber(7);
        PDM.SetLevelData(JackpotKey, 2, jackpot);
        PDM.SetLevelData(KenoJackpotKey, 3, jackpot + 1);
        PDM.SetLevelData(SampleDataKey.KenoIsTouriGuide, 3, true);
        DailyBounsUICtrl.SaveCollectRecord([DataFixture.Now.Date]);
        ThingChecker.AddDoting("guide", "1");
        AccountDataManager.SaveAllNow();
        SaveWait.Flushed(); // on disk before the next save, so it becomes the backup
    }

    /// <summary>Offsets of the value bytes of every text entry (records, maps and other texts), by key.</summary>
    static List<(string key, int at, int length)> TextValues(byte[] file)
    {
        var at = new List<(string, int, int)>();
        int pos = 4;
        int count = BitConverter.ToInt32(file, 0);
        for (int n = 0; n < count; n++)
        {
            int keyLen = file[pos] | file[pos + 1] << 8;
            var key = System.Text.Encoding.UTF8.GetString(file, pos + 2, keyLen);
            pos += 2 + keyLen;
            var type = (SerializeDataType)file[pos++];
            if (type is SerializeDataType.String or SerializeDataType.Bytes)
            {
                int len = file[pos] | file[pos + 1] << 8;
                if (type == SerializeDataType.String) at.Add((key, pos + 2, len));
                pos += 2 + len;
            }
            else pos += 8;
            pos += 8; // ticks
        }
        Assert.Equal(file.Length, pos);
        return at;
    }

    /// <summary>The values a flipped file still reads as when the flip made another valid number, or nothing.</summary>
    static (long? coins, int? level, long? room, long? keno) AsFlipped(byte[] flipped)
    {
        static System.Text.Json.JsonElement? Root(Dictionary<string, AccountDataManager.DataItem> map, string key)
        {
            try { return map.TryGetValue(key, out var item) && item.data is string t ? System.Text.Json.JsonDocument.Parse(t).RootElement : null; }
            catch (System.Text.Json.JsonException) { return null; }
        }
        // A map whose room number became another number no longer holds the room: it reads as the default.
        static long? Number(System.Text.Json.JsonElement? root, string name, long? missing = null) =>
            root is not { ValueKind: System.Text.Json.JsonValueKind.Object } r ? null
            : !r.TryGetProperty(name, out var v) ? missing
            : v.TryGetInt64(out var n) ? n : null;
        Dictionary<string, AccountDataManager.DataItem> map;
        try { map = AccountDataManager.ReadStore(flipped); }
        catch (InvalidDataException) { return default; }
        var gd = Root(map, PlayerGD.Key);
        return (Number(gd, "CoinCount"), (int?)Number(gd, "PlayerLevel"), Number(Root(map, JackpotKey), "2", 0), Number(Root(map, KenoJackpotKey), "3", 0));
    }

    [Fact]
    public void Every_bit_of_every_records_content_flipped_keeps_coins_level_and_jackpots_and_the_backup_moves_on()
    {
        using var f = new DataFixture(Directory.Exists("/dev/shm") ? Path.Combine("/dev/shm", "bingohall-flip-" + Guid.NewGuid().ToString("N")) : null);
        var older = (coins: 19400L, level: 3, room: 100500L, keno: 100501L);
        var newer = (coins: 19800L, level: 4, room: 100700L, keno: 100701L);
        Play(older.coins, older.level, older.room);
        Play(newer.coins, newer.level, newer.room);
        var main = f.FileBytes;
        var backup = File.ReadAllBytes(f.FilePath + AtomicFile.BackupSuffix);
        var dir = Path.GetDirectoryName(f.FilePath)!;
        var texts = TextValues(main);
        Assert.Superset(new HashSet<string> { PlayerData.Key, PlayerGD.Key, PlayerGOD.Key, Bingo90RRC.Key, JackpotKey, KenoJackpotKey,
            SampleDataKey.KenoIsTouriGuide, SampleDataKey.DailyBounsRecord, ThingChecker.saveDakey }, texts.Select(t => t.key).ToHashSet());

        // Keno's 80 drawn numbers are one long run of alike pairs: past its first pairs one bit of each byte is enough.
        var god = System.Text.Encoding.UTF8.GetString(main, texts.Single(t => t.key == PlayerGOD.Key).at, texts.Single(t => t.key == PlayerGOD.Key).length);
        int runFrom = god.IndexOf("\"KenoCallNumbers\":[", StringComparison.Ordinal) + 60, runTo = god.Length - 3;
        Assert.True(runFrom > 60 && runTo - runFrom > 1000);
        int repaired = 0, flips = 0;
        foreach (var (key, start, length) in texts)
        {
            for (int pos = start; pos < start + length; pos++)
            {
                bool inRun = key == PlayerGOD.Key && pos - start >= runFrom && pos - start < runTo;
                for (int bit = inRun ? pos % 8 : 0; bit < (inRun ? pos % 8 + 1 : 8); bit++)
                {
                    var flipped = (byte[])main.Clone();
                    flipped[pos] ^= (byte)(1 << bit);
                    File.WriteAllBytes(f.FilePath, flipped);
                    File.WriteAllBytes(f.FilePath + AtomicFile.BackupSuffix, backup);
                    foreach (var aside in Directory.GetFiles(dir, "*.corrupt-*")) File.Delete(aside);
                    flips++;

                    Relaunch(f);
                    // Each value is the newer or, from a damaged record's backup, the older one; a flip that made
                    // another valid number reads as that number (no file format can tell it from a real one).
                    var seen = Held();
                    var asFlipped = AsFlipped(flipped);
                    string where = $"'{key}' byte {pos - start} bit {bit}: {seen}";
                    Assert.True(seen.coins == older.coins || seen.coins == newer.coins || seen.coins == asFlipped.coins, where);
                    Assert.True(seen.level == older.level || seen.level == newer.level || seen.level == asFlipped.level, where);
                    Assert.True(seen.room == older.room || seen.room == newer.room || seen.room == asFlipped.room, where);
                    Assert.True(seen.keno == older.keno || seen.keno == newer.keno || seen.keno == asFlipped.keno, where);

                    // The damaged file never became the backup, and the file is whole from the start on: the next save
                    // makes it the backup.
                    Assert.Equal(backup, File.ReadAllBytes(f.FilePath + AtomicFile.BackupSuffix));
                    var atStart = f.FileBytes;
                    Assert.True(AccountDataManager.IsWholeFile(atStart), where);
                    if (!atStart.AsSpan().SequenceEqual(flipped))
                    {
                        repaired++;
                        Assert.NotEmpty(Directory.GetFiles(dir, "gameData.gb.corrupt-*")); // the damaged file is kept
                        Assert.Contains(f.Logs, l => l.type == LogType.Error && l.text.Contains("AccountDataManager"));
                    }
                    if (flips % 16 == 0)
                    {
                        // Every 16th flip goes on: a save moves the backup on, and the next start keeps what this one showed.
                        AccountDataManager.SetLong("other", pos);
                        AccountDataManager.SaveAllNow();
                        SaveWait.Flushed();
                        Assert.Equal(atStart, File.ReadAllBytes(f.FilePath + AtomicFile.BackupSuffix));
                        Relaunch(f);
                        Assert.Equal(seen, Held());
                    }
                    f.Logs.Clear();
                }
            }
        }
        Assert.True(repaired > flips / 2, $"only {repaired} of {flips} flips were repaired");
    }

    /// <summary>
    /// Whatever the game's own paths write as a record or a per-room map is checked at the start, before anything reads
    /// it. The records are found by scanning the stored file, not taken from the store's list: each JSON object in it, in
    /// turn, gets a member no record or map has. After the next start the same paths, which reach every reader of the
    /// game, must meet no text their reader refuses (a reader that does goes to the backup and says so).
    /// </summary>
    [Fact]
    public void Every_record_and_map_the_game_writes_is_checked_at_the_start_before_a_reader_meets_it()
    {
        using var f = new DataFixture();
        Play(19400, 3, 100500);
        Play(19800, 4, 100700);
        var main = f.FileBytes;
        var backup = File.ReadAllBytes(f.FilePath + AtomicFile.BackupSuffix);
        var objects = AccountDataManager.ReadStore(main).Values.Where(i => i.data is string t && t.StartsWith('{')).Select(i => i.key).ToList();
        Assert.True(objects.Count >= 7, string.Join(", ", objects));

        int repaired = 0;
        foreach (var key in objects)
        {
            var map = AccountDataManager.ReadStore(main);
            var text = (string)map[key].data!;
            map[key].data = "{\"NoSuchMember\":\"0\"" + (text == "{}" ? "}" : "," + text[1..]);
            File.WriteAllBytes(f.FilePath, AccountDataManager.BuildFile(map.Values));
            File.WriteAllBytes(f.FilePath + AtomicFile.BackupSuffix, backup);
            Relaunch(f);
            if (f.Logs.Any(l => l.text.Contains($"'{key}'"))) repaired++;
            f.Logs.Clear();

            Play(19900, 5, 100900);
            Assert.DoesNotContain(f.Logs, l => l.type != LogType.Log);
            f.Logs.Clear();
        }
        Assert.True(repaired >= 4, $"only {repaired} of {objects.Count} damaged texts were repaired at the start");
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
        SaveWait.Flushed();
        Assert.Equal(backup, File.ReadAllBytes(f.FilePath + AtomicFile.BackupSuffix));
        Assert.False(AccountDataManager.IsWholeFile(AccountDataManager.BuildFile(map.Values)));
    }
}
