/*
 * Pins down the behaviour of AccountDataManager, a static key-value store kept in memory and
 * written to one file per user. DataFixture opens the store in its own data folder, and Restart
 * drops the memory and reads the file again, which separates what was merely set from what was
 * saved. Setters change memory at once; the file follows through SaveAllNow or a scheduled write
 * some frames later. Clock.Set fixes the insert time stored with an entry, so file bytes and
 * expiry can be compared exactly.
 */
namespace BingoHall.Game.Tests.Data;

public class AccountStoreTests
{
    /// <summary>
    /// The non-zero bytes differ from one another, so a wrong byte order shows: little-endian this
    /// is 78 56 34 12 00 00 D9 08.
    /// </summary>
    const long Ticks = 0x08D9_0000_1234_5678;
    static readonly DateTime At = new(Ticks, DateTimeKind.Local);

    static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    [Fact]
    public void First_start_creates_the_user_folder_with_an_empty_file()
    {
        using var f = new DataFixture();
        Assert.True(AccountDataManager.isInit);
        Assert.Equal(Path.GetFullPath(f.FilePath), Path.GetFullPath(AccountDataManager.DataFilePath!));
        // A new store's file has no bytes at all, unlike a saved store without writable entries,
        // which holds a four-byte zero count.
        Assert.Empty(f.FileBytes);
        Assert.Equal(-1, AccountDataManager.GetLong("none"));
        Assert.Equal("x", AccountDataManager.GetString("none", "x"));
    }

    [Fact]
    public void The_file_layout_is_the_count_then_key_type_value_and_ticks_of_each_written_entry()
    {
        using var f = new DataFixture();
        Clock.Set(At);
        AccountDataManager.SetLong("a", 1);
        AccountDataManager.SetString("s", "h\u00e9");
        AccountDataManager.SetString("e", "");        // kept in memory, not written
        AccountDataManager.SetBytes("b", [1, 2, 3]);
        AccountDataManager.SetDouble("d", 1.5);
        AccountDataManager.SaveAllNow();

        const string ticks = "78 56 34 12 00 00 D9 08";
        // Numbers are little-endian: a 4-byte count, then per entry a 2-byte key length, the key,
        // a type byte, the value and 8 bytes of ticks. Types are 1 long, 2 double, 3 string, 4
        // bytes; the last two carry a 2-byte length in bytes, so "hé" has length 3. Five keys were
        // set but the count is 4, because the empty string is left out.
        var expected = Hex(
            "04 00 00 00" +
            "01 00 61  01  01 00 00 00 00 00 00 00" + ticks +
            "01 00 73  03  03 00 68 C3 A9" + ticks +
            "01 00 62  04  03 00 01 02 03" + ticks +
            "01 00 64  02  00 00 00 00 00 00 F8 3F" + ticks);
        Assert.Equal(expected, f.FileBytes);
        Assert.Equal("", AccountDataManager.GetString("e", "default"));
    }

    [Fact]
    public void A_store_of_only_unwritable_entries_is_four_zero_bytes_and_they_are_gone_after_a_restart()
    {
        using var f = new DataFixture();
        AccountDataManager.SetString("e", "");
        AccountDataManager.SetBytes("n", null);
        AccountDataManager.SaveAllNow();
        Assert.Equal(new byte[4], f.FileBytes);

        f.Restart();
        // The default comes back because the empty string never reached the file. Before the
        // restart the same key would have answered "".
        Assert.Equal("default", AccountDataManager.GetString("e", "default"));
        Assert.False(AccountDataManager.HasKey("n"));
    }

    [Fact]
    public void Every_value_kind_survives_a_restart_with_its_first_insert_time()
    {
        using var f = new DataFixture();
        Clock.Set(At);
        // The limit counts UTF-8 bytes, not characters: 16383 two-byte letters plus one "x" make
        // 16384 characters but 32767 bytes, exactly the maximum.
        var big = new string('\u00e9', ByteBuffer.MaxStringBytes / 2) + "x"; // 32767 UTF-8 bytes
        AccountDataManager.SetLong("long", long.MinValue);
        AccountDataManager.SetInt("int", -7);
        AccountDataManager.SetDouble("double", -0.1);
        AccountDataManager.SetFloat("float", 2.5f);
        AccountDataManager.SetString("text", big);
        AccountDataManager.SetBytes("bytes", Enumerable.Range(0, ByteBuffer.MaxBytesLength).Select(i => (byte)i).ToArray());
        Clock.Set(At.AddSeconds(100));
        AccountDataManager.SetLong("long", long.MaxValue); // a later change keeps the first insert's ticks
        AccountDataManager.SaveAllNow();

        f.Restart();
        Clock.Set(At.AddSeconds(100));
        Assert.Equal(long.MaxValue, AccountDataManager.GetLong("long"));
        Assert.Equal(-7, AccountDataManager.GetInt("int"));
        Assert.Equal(-0.1, AccountDataManager.GetDouble("double"));
        Assert.Equal(2.5f, AccountDataManager.GetFloat("float"));
        Assert.Equal(big, AccountDataManager.GetString("text"));
        Assert.Equal(ByteBuffer.MaxBytesLength, AccountDataManager.GetBytes("bytes")!.Length);
        // The entry is exactly 100 seconds old, and the comparison is strict: past a limit of 99,
        // not past 100. Had the second SetLong renewed the time, the age would be 0 and the first
        // check would fail.
        Assert.True(AccountDataManager.CheckIsOutTime("long", 99));
        Assert.False(AccountDataManager.CheckIsOutTime("long", 100));
    }

    [Fact]
    public void A_setter_of_another_kind_retypes_the_entry_and_later_writes_still_work()
    {
        using var f = new DataFixture();
        AccountDataManager.SetString("k", "text");
        AccountDataManager.SetLong("k", 42);
        // A second entry shows that the file still reads correctly with the retyped one in it.
        AccountDataManager.SetString("other", "kept");
        AccountDataManager.SaveAllNow();

        f.Restart();
        Assert.Equal(42, AccountDataManager.GetLong("k"));
        // The old text is gone, and asking for a string where a long is stored gives the null
        // default, not "42".
        Assert.Null(AccountDataManager.GetString("k"));
        Assert.Equal("kept", AccountDataManager.GetString("other"));
    }

    [Fact]
    public void Values_too_long_to_read_back_are_refused_and_the_old_value_stays()
    {
        using var f = new DataFixture();
        AccountDataManager.SetString("k", "old");
        // Each "x" is one byte, so this is one byte over the limit. A refusal logs an error
        // instead of throwing, keeps an existing value and creates no new key.
        AccountDataManager.SetString("k", new string('x', ByteBuffer.MaxStringBytes + 1));
        AccountDataManager.SetBytes("b", new byte[ByteBuffer.MaxBytesLength + 1]);
        Assert.Equal("old", AccountDataManager.GetString("k"));
        Assert.False(AccountDataManager.HasKey("b"));
        Assert.Contains(f.Logs, l => l.type == LogType.Error && l.text.Contains("refused"));
        AccountDataManager.SaveAllNow();
        f.Restart();
        Assert.Equal("old", AccountDataManager.GetString("k"));
    }

    [Fact]
    public void Closed_store_answers_defaults_and_setters_only_log()
    {
        using var f = new DataFixture(open: false);
        AccountDataManager.SetString("k", "v");
        Assert.Equal("d", AccountDataManager.GetString("k", "d"));
        Assert.False(AccountDataManager.HasKey("k"));
        // Without an entry there is no age to compare, and the answer is true, as if the time had
        // run out.
        Assert.True(AccountDataManager.CheckIsOutTime("k", 1));
        Assert.Contains(f.Logs, l => l.type == LogType.Exception && l.text.Contains("AccountDataManager not init"));
    }

    [Fact]
    public void Init_while_open_changes_nothing_and_DeleteAll_empties_store_and_file()
    {
        using var f = new DataFixture();
        AccountDataManager.SetString("k", "v");
        AccountDataManager.Init("someone-else");
        Assert.Equal("v", AccountDataManager.GetString("k"));
        Assert.Equal(Path.GetFullPath(f.FilePath), Path.GetFullPath(AccountDataManager.DataFilePath!));

        AccountDataManager.SaveAllNow();
        AccountDataManager.SetString("k", "v2");
        AccountDataManager.SaveAllNow(); // now a backup exists too
        AccountDataManager.DeleteAll();
        Assert.True(AccountDataManager.isInit);
        Assert.False(AccountDataManager.HasKey("k"));
        Assert.Empty(f.FileBytes);
        // The backup has to go as well: an empty main file beside a readable backup makes the next
        // start load the backup, and "k" would return with "v".
        Assert.False(File.Exists(f.FilePath + AtomicFile.BackupSuffix));
        f.Restart();
        Assert.False(AccountDataManager.HasKey("k"));
    }

    [Fact]
    public void Deleting_the_last_key_rewrites_the_file_so_it_does_not_come_back()
    {
        using var f = new DataFixture();
        AccountDataManager.SetString("k", "v");
        AccountDataManager.SaveAllNow();
        AccountDataManager.DeleteKey("k");
        // The store is now empty but must still be written. Skipping the write would leave the old
        // file in place, with "k" in it.
        AccountDataManager.SaveAllNow();
        f.Restart();
        Assert.False(AccountDataManager.HasKey("k"));
    }

    [Fact]
    public void Ten_sets_in_one_frame_give_one_write_with_the_last_values()
    {
        using var f = new DataFixture();
        f.Host.Step();
        // The keys repeat every three steps: k0 is set at 0, 3, 6 and 9 and ends as v9, k1 ends as
        // v7 and k2 as v8.
        for (int i = 0; i < 10; i++) AccountDataManager.SetString("k" + (i % 3), "v" + i);
        var writes = new List<byte[]>();
        byte[] last = f.FileBytes;
        // Comparing the file after each frame reveals a write as a change of bytes. Forty frames
        // give the scheduled write time to happen, and a second one time to show up.
        for (int frame = 0; frame < 40; frame++)
        {
            f.Host.Step();
            var now = f.FileBytes;
            if (!now.AsSpan().SequenceEqual(last)) writes.Add(now);
            last = now;
        }
        Assert.Single(writes);
        f.Restart();
        Assert.Equal(["v9", "v7", "v8"], new[] { "k0", "k1", "k2" }.Select(k => AccountDataManager.GetString(k)));
    }

    [Fact]
    public void Clearn_deletes_every_users_folder_and_recreates_the_root()
    {
        using var f = new DataFixture();
        AccountDataManager.SetString("k", "v");
        AccountDataManager.SaveAllNow();
        AccountDataManager.Clearn();
        // This root lies above the individual user folders, so finding it empty proves that the
        // open user's folder was deleted too.
        var dir = Path.Combine(f.DataRoot, "GameData", "AccountData");
        Assert.True(Directory.Exists(dir));
        Assert.Empty(Directory.EnumerateFileSystemEntries(dir));
    }
}
