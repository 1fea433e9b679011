/*
 * Tests the record lists that GameDataBaseManger keeps as one file per user, list name, suffix and
 * number. Small record types stand at the top, each built to provoke one behaviour: plain fields,
 * a file header, a header that throws, and a record that consumes nothing. Tests open the
 * singleton with a user id, insert or save records, then drop the cache or restart the fixture so
 * that the next read has to come from disk. Where a test touches a file directly after inserts, it
 * first waits for pending writes with SaveWait.Flushed.
 */
using BingoHall.Game.Tests.Data;

namespace BingoHall.Game.Tests.Tables;

public class ScoreRecord : RecordBase
{
    public int score;

    public override void ReadLine(ByteBuffer buffer)
    {
        // The base part comes first in both methods. Records have no field names or separators, so
        // reading must follow the writing order exactly: time as text, then the score.
        base.ReadLine(buffer);
        score = buffer.ReadInt();
    }

    public override void WriteLine(ByteBuffer buffer)
    {
        base.WriteLine(buffer);
        buffer.WriteInt(score);
    }
}

/// <summary>A record type with a file header: a format version.</summary>
public class VersionedRecord : IGameDataBase
{
    /// <summary>
    /// Header values are static because a header belongs to the file, not to a record. ReadVersion
    /// records what ReadHead last saw, so a test has to reset it before checking it.
    /// </summary>
    public static int WrittenVersion = 7;
    public static int ReadVersion;
    public string text = "";

    public static void WriteHead(ByteBuffer buffer) => buffer.WriteInt(WrittenVersion);
    public static void ReadHead(ByteBuffer buffer) => ReadVersion = buffer.ReadInt();

    public void ReadLine(ByteBuffer buffer) => text = buffer.ReadString();
    public void WriteLine(ByteBuffer buffer) => buffer.WriteString(text);
}

/// <summary>
/// Its header reader throws, which shows that a failed header is logged and the records are still
/// read. It declares no WriteHead, so a record type may leave that out.
/// </summary>
public class FailingHeadRecord : IGameDataBase
{
    public byte b;
    public static void ReadHead(ByteBuffer buffer) => throw new InvalidOperationException("bad head");
    public void ReadLine(ByteBuffer buffer) => b = buffer.ReadByte();
    public void WriteLine(ByteBuffer buffer) => buffer.WriteByte(b);
}

public class RecordDatabaseTests
{
    /// <summary>
    /// The manager is a singleton that does nothing until Init, so tests call this again after each
    /// restart.
    /// </summary>
    static GameDataBaseManger Open(string user = "guest")
    {
        var db = GameDataBaseManger.Instance;
        db.Init(user);
        return db;
    }

    static ScoreRecord Score(int s) => new() { score = s };

    [Fact]
    public void Inserted_records_lie_back_to_back_in_the_file_and_read_back_in_a_new_run()
    {
        using var f = new DataFixture();
        var db = Open();
        // A list without a file reads as null, not as an empty list.
        Assert.Null(db.ReadData<ScoreRecord>("Task"));
        foreach (var s in new[] { 10, 20, 30 }) db.InsertData("Task", Score(s));

        var path = GameDataBaseManger.GetDataBaseFilePath("guest", "Task");
        Assert.EndsWith("GameData/DataBase/guest/Task1", path.Replace('\\', '/'));
        var ticks = DataFixture.Now.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Builds the expected bytes of one record by hand: the ticks as length-prefixed text, then
        // the score as an integer.
        var one = new ByteBuffer();
        one.WriteString(ticks);
        one.WriteInt(10);
        SaveWait.Flushed();
        // Exactly three times one record, so there is neither a header nor anything between the
        // records.
        Assert.Equal(3 * one.ToBytes().Length, new FileInfo(path).Length);
        Assert.Equal(one.ToBytes(), File.ReadAllBytes(path)[..one.ToBytes().Length]);

        f.Restart();
        db = Open();
        var read = db.ReadData<ScoreRecord>("Task");
        Assert.Equal([10, 20, 30], read!.Select(r => r.score));
        // Score sets no time, so the value is the stamp taken from the fixture's clock, and it
        // survives the trip through the file.
        Assert.All(read!, r => Assert.Equal(DataFixture.Now, r.time));
        // A second read returns the same cached list, so a caller that changes it changes what
        // later readers see.
        Assert.Same(read, db.ReadData<ScoreRecord>("Task"));
        Assert.Null(db.ReadData<VersionedRecord>("Task")); // cached with another record type
    }

    [Fact]
    public void Purging_by_age_removes_records_older_than_the_days_and_rewrites_the_file()
    {
        using var f = new DataFixture();
        var db = Open();
        var now = DataFixture.Now;
        // One record on each side of the seven-day limit: 8 days old goes, 6 days old stays.
        db.InsertData("Task", new ScoreRecord { score = 8, time = now.AddDays(-8) });
        db.InsertData("Task", new ScoreRecord { score = 6, time = now.AddDays(-6) });
        RecordBase.DeleteData<ScoreRecord>("Task", 7);
        Assert.Equal([6], db.ReadData<ScoreRecord>("Task")!.Select(r => r.score));

        // Without dropping the cache the next read would come from memory and say nothing about
        // the file.
        db.ClearnCache("Task");
        Assert.Equal([6], db.ReadData<ScoreRecord>("Task")!.Select(r => r.score));
    }

    [Fact]
    public void Filtered_reads_delete_and_save()
    {
        using var f = new DataFixture();
        var db = Open();
        // The suffix and number select a separate file, and isSave false keeps the records in
        // memory, so no file exists yet.
        foreach (var s in new[] { 1, 2, 3, 4 }) db.InsertData("Task", Score(s), isSave: false, "week", 2);
        Assert.False(File.Exists(GameDataBaseManger.GetDataBaseFilePath("guest", "Taskweek", "", 2)));
        // A filter that matches nothing gives an empty list, unlike an absent list, which gives
        // null. A null filter returns all records.
        Assert.Empty(db.ReadData<ScoreRecord>("Task", r => r.score > 9, "week", 2)!);
        Assert.Equal(4, db.ReadData<ScoreRecord>("Task", null, "week", 2)!.Count);
        Assert.Equal([2, 4], db.ReadData<ScoreRecord>("Task", r => r.score % 2 == 0, "week", 2)!.Select(r => r.score));

        db.DeleteData<ScoreRecord>("Task", r => r.score < 3, true, "week", 2);
        db.ClearnCache("Task", "week", 2);
        Assert.Equal([3, 4], db.ReadData<ScoreRecord>("Task", "week", 2)!.Select(r => r.score));

        // A null filter here removes every record.
        db.DeleteData<ScoreRecord>("Task", null, true, "week", 2);
        db.ClearnCache("Task", "week", 2);
        Assert.Null(db.ReadData<ScoreRecord>("Task", "week", 2)); // an empty file reads as no list

        var other = new List<ScoreRecord> { Score(9) };
        db.SaveData("Other", other);
        // The database does not hand back the caller's own list, so later changes to that list do
        // not reach the cached one.
        Assert.NotSame(other, db.ReadData<ScoreRecord>("Other"));
        // Removes the file as well as the cached list.
        db.CleranDB("Other");
        Assert.Null(db.ReadData<ScoreRecord>("Other"));
        Assert.False(File.Exists(GameDataBaseManger.GetDataBaseFilePath("guest", "Other")));
    }

    [Fact]
    public void Headers_are_written_and_read_and_a_new_file_from_an_insert_gets_one()
    {
        using var f = new DataFixture();
        var db = Open();
        db.InsertData("Words", new VersionedRecord { text = "a" });
        // The second insert must not add another header, or the reader would take its bytes for
        // the start of a record.
        db.InsertData("Words", new VersionedRecord { text = "b" });
        f.Restart();
        db = Open();
        // Cleared so that the 7 can only have come from the file's header.
        VersionedRecord.ReadVersion = 0;
        Assert.Equal(["a", "b"], db.ReadData<VersionedRecord>("Words")!.Select(r => r.text));
        Assert.Equal(7, VersionedRecord.ReadVersion);

        // Written past the manager, with no header at all. ReadHead throws before consuming
        // anything, so both bytes still arrive as records.
        File.WriteAllBytes(GameDataBaseManger.GetDataBaseFilePath("guest", "Bytes"), [5, 6]);
        var bytes = db.ReadData<FailingHeadRecord>("Bytes");
        Assert.Equal([5, 6], bytes!.Select(r => (int)r.b));
        Assert.Contains(f.Logs, l => l.text.Contains("bad head"));
    }

    [Fact]
    public void A_closed_database_does_nothing_and_names_cannot_leave_the_folder()
    {
        using var f = new DataFixture();
        var db = GameDataBaseManger.Instance;
        // Before Init an insert is ignored without an exception and creates no folder.
        db.InsertData("Task", Score(1));
        Assert.Null(db.ReadData<ScoreRecord>("Task"));
        Assert.False(Directory.Exists(GameDataBaseManger.dataBaseDir + "guest"));

        // The user id becomes a folder name, so one with path parts is refused and the database
        // stays closed.
        db.Init("../evil");
        Assert.False(db.isInited);
        db.Init("guest");
        db.Init("someone"); // already open
        Assert.Equal("guest", db.nowUserId);
        // List names and suffixes also become part of a path and are checked the same way; the
        // search over all subfolders confirms that nothing was written.
        db.InsertData("../../escape", Score(1));
        db.InsertData("Task", Score(1), true, "/x");
        Assert.Empty(Directory.GetFiles(GameDataBaseManger.dataBaseDir, "*", SearchOption.AllDirectories));
        Assert.Contains(f.Logs, l => l.text.Contains("refused the list name"));

        db.InsertData("Task", Score(1));
        db.Close();
        Assert.Null(db.ReadData<ScoreRecord>("Task"));
        // Another user has a folder and cache of their own, so the record inserted for guest must
        // not appear.
        db.Init("second");
        Assert.Null(db.ReadData<ScoreRecord>("Task"));
        // Clears the folders of all users, yet the open user's folder exists afterwards, so the
        // database can go on writing.
        db.Clearn();
        Assert.True(Directory.Exists(db.dataBaseFileDir));
        Assert.False(Directory.Exists(GameDataBaseManger.dataBaseDir + "guest"));
    }

    [Theory]
    [InlineData("0500 3132")]            // text cut short
    [InlineData("FFFF")]                 // negative text length
    [InlineData("0300 616263 010000")]   // time that is no number, then a cut int
    public void A_corrupt_file_is_moved_aside_reported_and_its_backup_used(string hex)
    {
        using var f = new DataFixture();
        var db = Open();
        db.InsertData("Task", Score(1));
        db.InsertData("Task", Score(2)); // the backup now holds the first record
        var path = GameDataBaseManger.GetDataBaseFilePath("guest", "Task");
        // A write still pending could land after the damaged bytes and replace them.
        SaveWait.Flushed();
        File.WriteAllBytes(path, Convert.FromHexString(hex.Replace(" ", "")));

        f.Restart();
        db = Open();
        var read = db.ReadData<ScoreRecord>("Task");
        // Only the first record returns: the backup is one write behind, so recovery loses the
        // latest insert.
        Assert.Equal([1], read!.Select(r => r.score));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "Task1.corrupt-*"));
        Assert.Contains(f.Logs, l => l.text.Contains("GameDataBaseManger: Unreadable file"));
        // A whole file is back in place.
        db.ClearnCache("Task");
        Assert.Equal([1], db.ReadData<ScoreRecord>("Task")!.Select(r => r.score));

        // With the backup damaged too, the list is simply absent.
        File.WriteAllBytes(path, [0xFF, 0xFF]);
        // Two 0xFF bytes are a negative text length, so now neither file can be parsed.
        File.WriteAllBytes(path + AtomicFile.BackupSuffix, [0xFF, 0xFF]);
        db.ClearnCache("Task");
        Assert.Null(db.ReadData<ScoreRecord>("Task"));
        // the first damaged file, then the second and the damaged backup
        Assert.Equal(3, Directory.GetFiles(Path.GetDirectoryName(path)!, "Task1*.corrupt-*").Length);
    }

    [Fact]
    public void A_record_that_reads_no_bytes_ends_the_read_instead_of_looping()
    {
        using var f = new DataFixture();
        var db = Open();
        // The file must not be empty: with bytes left over and a record that never advances,
        // reading until the end would never finish.
        File.WriteAllBytes(GameDataBaseManger.GetDataBaseFilePath("guest", "Empty"), [1, 2, 3]);
        Assert.Null(db.ReadData<NothingRecord>("Empty"));
        Assert.Contains(f.Logs, l => l.text.Contains("read no bytes"));
    }

    /// <summary>
    /// Both methods do nothing, so the buffer position stays where it was after each record.
    /// </summary>
    public class NothingRecord : IGameDataBase
    {
        public void ReadLine(ByteBuffer buffer) { }
        public void WriteLine(ByteBuffer buffer) { }
    }
}
