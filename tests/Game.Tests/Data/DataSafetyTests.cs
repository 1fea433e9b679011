/*
 * Damages or blocks the account store in many ways and checks that the player's values survive a
 * save and a new start, or that the program stops with a clear notice. Most store tests build two
 * generations of the file, main and backup, then spoil one on disk and relaunch; the differing
 * values tell which file an answer came from. Saves are queued to a background writer, so the
 * tests wait for it with Written or Relaunch before they look at or touch the files. The last two
 * tests point the data root at something unusable and examine the start failure notice.
 */
using System.Text;
using System.Text.Json;
using BingoHall.Game.Tests.Shell;

namespace BingoHall.Game.Tests.Data;

public class DataSafetyTests
{
    const string GDKey = "datakey_3";
    const string RoomKey = "datakey_203";

    /// <summary>
    /// Starts the game again on the same folder. Values set but never saved are lost here, as
    /// Restart does not save them.
    /// </summary>
    static void Relaunch(DataFixture f)
    {
        SaveWait.Flushed(); // a process ends only once its queued saves are on disk
        f.Restart();
    }

    /// <summary>Waits for the background writer, so that what was saved is on disk.</summary>
    static void Written() => SaveWait.Flushed();

    static string Bak(DataFixture f) => f.FilePath + AtomicFile.BackupSuffix;

    /// <summary>Rewrites the main file whole, with the text of <paramref name="key"/> replaced (the file itself stays well formed).</summary>
    static void DamageText(DataFixture f, string key, Func<string, string> damage)
    {
        // FileBytes waits for the writer first, so no late save can overwrite the damage.
        var map = AccountDataManager.ReadStore(f.FileBytes);
        map[key].data = damage((string)map[key].data!);
        // The container is rebuilt around the damaged text, so only reading the record itself can
        // reveal the damage. Writing directly also leaves the backup alone, which a regular save
        // would replace.
        File.WriteAllBytes(f.FilePath, AccountDataManager.BuildFile(map.Values));
    }

    /// <summary>Two saves: the backup holds 111 coins and room value 7, the main file 222 and 8.</summary>
    static void TwoGenerations()
    {
        // The two generations differ in both records, so a later 111 or 7 proves the backup was
        // used, and 222 or 8 the main file.
        PlayerDataBase<PlayerGD>.w.CoinCount = 111;
        PDM.SetLevelData(RoomKey, 1, 7L);
        AccountDataManager.SaveAllNow();
        Written(); // on disk before the second save, so it becomes the backup
        PlayerDataBase<PlayerGD>.w.CoinCount = 222;
        PDM.SetLevelData(RoomKey, 1, 8L);
        AccountDataManager.SaveAllNow();
        Written();
    }

    [Fact]
    public void A_damaged_record_comes_from_the_backup_is_written_back_at_once_and_survives_the_next_save_and_start()
    {
        using var f = new DataFixture();
        TwoGenerations();
        var backup = File.ReadAllBytes(Bak(f));
        // Cuts the last three characters, so the JSON object is never closed.
        DamageText(f, GDKey, t => t[..^3]);

        Relaunch(f);                                           // start
        Assert.Equal(111, PlayerDataBase<PlayerGD>.r.CoinCount);
        Written();
        Assert.Equal(backup, File.ReadAllBytes(Bak(f)));      // the damaged file did not become the backup
        Assert.True(AccountDataManager.IsWholeFile(f.FileBytes)); // and the main file is whole again
        // The damaged text is kept aside once, in a file named after the record's key.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(f.FilePath)!, "*datakey_3.corrupt-*"));

        // Changes something unrelated, so that the next save is an ordinary one that does not
        // touch the repaired record.
        AccountDataManager.SetLong("other", 1);               // save
        AccountDataManager.SaveAllNow();
        Relaunch(f);                                           // start again
        Assert.Equal(111, PlayerDataBase<PlayerGD>.r.CoinCount);
    }

    [Fact]
    public void A_bit_flip_anywhere_in_a_record_never_resets_it_after_a_save_and_a_restart()
    {
        using var f = new DataFixture();
        TwoGenerations();
        var good = AccountDataManager.ReadStore(f.FileBytes);
        var backup = File.ReadAllBytes(Bak(f));
        var text = (string)good[GDKey].data!;
        // Position of the first digit of 222: the start of the match plus the length of the name
        // and its colon. The loop skips this digit and the two after it.
        int digits = text.IndexOf("\"CoinCount\":222", StringComparison.Ordinal) + "\"CoinCount\":".Length;
        var bytes = Encoding.UTF8.GetBytes(text);
        // Takes every second byte and flips bit pos % 8, so the bits go 0, 2, 4, 6 and round
        // again. At position 0 the opening '{' (0x7B) becomes 'z' (0x7A).
        for (int pos = 0; pos < bytes.Length; pos += 2)
        {
            if (pos >= digits && pos < digits + 3) continue; // another number there is a value, not damage
            // Each round damages a fresh copy, so a record never carries more than one flipped
            // bit.
            var flipped = (byte[])bytes.Clone();
            flipped[pos] ^= (byte)(1 << (pos % 8));
            good[GDKey].data = Encoding.UTF8.GetString(flipped);
            File.WriteAllBytes(f.FilePath, AccountDataManager.BuildFile(good.Values));
            // The saves of the round before have replaced both files, so the backup with 111 is
            // put back too.
            File.WriteAllBytes(Bak(f), backup);

            Relaunch(f);
            // Reading the record before the save matters: if the damage had reset it, the save
            // would now make that loss permanent.
            _ = PlayerDataBase<PlayerGD>.r;
            AccountDataManager.SetLong("other", pos);
            AccountDataManager.SaveAllNow();
            Relaunch(f);
            // Either value is right: 222 where the flipped text could still be used, 111 where the
            // backup stepped in. Anything else means that the record was reset or misread.
            Assert.Contains(PlayerDataBase<PlayerGD>.r.CoinCount, new long[] { 111, 222 });
        }
    }

    [Fact]
    public void Every_record_reads_back_strictly_what_it_writes()
    {
        // The strict options throw on a member the type does not know, so a name that is written
        // but not read back fails here.
        Assert.NotNull(JsonSerializer.Deserialize<PlayerGD>(JsonHelper.NewToJson(new PlayerGD()), StrictOptions));
        Assert.NotNull(JsonSerializer.Deserialize<PlayerData>(JsonHelper.NewToJson(new PlayerData()), StrictOptions));
        Assert.NotNull(JsonSerializer.Deserialize<PlayerGOD>(JsonHelper.NewToJson(new PlayerGOD()), StrictOptions));
        Assert.NotNull(JsonSerializer.Deserialize<Bingo90RRC>(JsonHelper.NewToJson(new Bingo90RRC()), StrictOptions));
    }

    /// <summary>
    /// Copies the game's own options, so the rule for unknown members is the one difference from
    /// how records are normally read.
    /// </summary>
    static readonly JsonSerializerOptions StrictOptions = new(JsonHelper.Options)
    {
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    [Fact]
    public void A_record_naming_an_unknown_member_is_used_as_it_is_when_the_backup_has_no_better_copy()
    {
        using var f = new DataFixture();
        TwoGenerations();
        // The text stays valid JSON; it only names a member that PlayerGD lacks, as a record from
        // a newer game might.
        DamageText(f, GDKey, t => t.Replace("\"CoinCount\":", "\"FutureThing\":1,\"CoinCount\":"));
        // With no backup to prefer, the choice is between this record and losing the 222 coins.
        File.Delete(Bak(f));
        Relaunch(f);
        Assert.Equal(222, PlayerDataBase<PlayerGD>.r.CoinCount);
    }

    [Fact]
    public void A_damaged_per_room_map_comes_from_the_backup_and_is_written_back_at_once()
    {
        using var f = new DataFixture();
        TwoGenerations();
        var backup = File.ReadAllBytes(Bak(f));
        // An x after each colon spoils the values: a stored :8 becomes :x8, which is no JSON
        // number.
        DamageText(f, RoomKey, t => t.Replace(":", ":x"));

        Relaunch(f);
        // The room value is 7 from the backup; 0, the default passed in, would mean that the map
        // was lost.
        Assert.Equal(7L, PDM.GetLevelData(RoomKey, 1, 0L));
        Written();
        Assert.Equal(backup, File.ReadAllBytes(Bak(f)));
        AccountDataManager.SetLong("other", 1);
        AccountDataManager.SaveAllNow();
        Relaunch(f);
        Assert.Equal(7L, PDM.GetLevelData(RoomKey, 1, 0L));
    }

    [Fact]
    public void A_record_damaged_before_anything_reads_it_is_repaired_at_the_start_and_the_backup_moves_on()
    {
        using var f = new DataFixture();
        TwoGenerations();
        var backup = File.ReadAllBytes(Bak(f));
        DamageText(f, GDKey, t => t.Replace("\"CoinCount\":", "\"CoinCount\":\"")); // still starts with '{', no longer JSON

        Relaunch(f);
        var repaired = f.FileBytes;                            // written back at the start, before anyone reads the record
        Assert.True(AccountDataManager.IsWholeFile(repaired));
        Assert.Equal(backup, File.ReadAllBytes(Bak(f)));      // the damaged file did not become the backup
        AccountDataManager.SetLong("other", 1);
        Assert.True(AccountDataManager.WriteFileNow());
        Written();
        Assert.Equal(repaired, File.ReadAllBytes(Bak(f)));    // the next save moves the backup on
        Relaunch(f);
        Assert.Equal(111, PlayerDataBase<PlayerGD>.r.CoinCount);
    }

    [Fact]
    public void A_save_that_cannot_be_written_tells_the_player_once_and_keeps_trying_until_it_can()
    {
        using var s = new ShellFixture();
        // Has to come before the first failure, or there would be no notice to open the box.
        SaveProblemNotice.Install();
        var f = s.Data;
        // One good save first: BreakStoreFolder moves the store's folder aside, so it must already
        // exist.
        AccountDataManager.SetLong("n", 1);
        AccountDataManager.SaveAllNow();
        Written();
        var broken = f.BreakStoreFolder();                     // a file where the store's folder belongs
        var failures = new List<bool>();
        // Each failed write is noted with the flag that tells the first of a run from its repeats.
        SaveStatus.Failed += (_, _, first) => failures.Add(first);

        AccountDataManager.SetLong("n", 2);
        Assert.True(AccountDataManager.WriteFileNow());       // queued; it fails on the writer
        Written();
        s.Step(5);                                            // the failure comes back with the next frame
        var tip = TipUIManagerCtrl.Instance!;
        Assert.True(tip.IsBoxOpen);
        s.Seconds(2.5f);                                      // a retry fails too: no second box
        Written();
        s.Step(1);
        // At least two failures, with the flag set on the first alone: true, false, false passes,
        // while true, true does not.
        Assert.True(failures.Count >= 2 && failures[0] && !failures.Skip(1).Any(first => first));
        Assert.Equal(0, tip.PendingBoxCount);
        // However many retries failed, the log holds one error for them.
        Assert.Single(f.Logs, l => l.type == LogType.Error && l.text.Contains("could not write"));

        broken.Dispose();
        // Nothing is set or saved again after the folder returns, so the value 2 must have been
        // kept for the retry.
        s.Seconds(2.5f);                                      // the next retry writes the file
        Written();
        s.Step(1);
        Assert.False(SaveStatus.AnyFailing);
        s.Seconds(TipUIManagerCtrl.BoxCloseTime + 0.1f);
        Assert.False(tip.IsBoxOpen);                          // the notice no longer holds: it closes
        Relaunch(f);
        Assert.Equal(2, AccountDataManager.GetLong("n"));
    }

    [Fact]
    public void Links_in_the_store_folder_are_replaced_and_the_files_they_point_to_stay_as_they_were()
    {
        using var f = new DataFixture();
        AccountDataManager.SetLong("n", 1);
        AccountDataManager.SaveAllNow();
        Written();
        var outside = Path.Combine(f.DataRoot, "outside");
        Directory.CreateDirectory(outside);
        var targets = new[] { "main", "bak", "tmp" }.ToDictionary(n => n, n => Path.Combine(outside, n));
        var store = f.FileBytes;
        foreach (var t in targets.Values) File.WriteAllText(t, "theirs");
        // The main link's target is a valid store, so the game can load through it; the other two
        // hold text that any write through a link would destroy.
        File.WriteAllBytes(targets["main"], store);
        // A link cannot be created where a file already stands.
        File.Delete(f.FilePath);
        File.Delete(Bak(f));
        File.CreateSymbolicLink(f.FilePath, targets["main"]);
        File.CreateSymbolicLink(Bak(f), targets["bak"]);
        File.CreateSymbolicLink(f.FilePath + AtomicFile.TempSuffix, targets["tmp"]);

        AccountDataManager.SetLong("n", 2);
        Assert.True(AccountDataManager.WriteFileNow());
        Written();
        // The target still has the bytes from when n was 1, although the save that set it to 2 has
        // been written.
        Assert.Equal(store, File.ReadAllBytes(targets["main"]));
        Assert.Equal("theirs", File.ReadAllText(targets["bak"]));
        Assert.Equal("theirs", File.ReadAllText(targets["tmp"]));
        Assert.False(AtomicFile.IsLink(f.FilePath));
        Assert.False(AtomicFile.IsLink(Bak(f)));
        Relaunch(f);
        Assert.Equal(2, AccountDataManager.GetLong("n"));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("c:x")]
    public void User_ids_that_are_not_plain_names_open_no_store(string id)
    {
        using var f = new DataFixture(open: false);
        AccountDataManager.Init(id);
        Assert.False(AccountDataManager.isInit);
        // The store folder is GameData/AccountData/<id>, so "../escape" would have landed in
        // GameData/escape.
        Assert.False(Directory.Exists(Path.Combine(f.DataRoot, "GameData", "escape")));
        // A refused id must not stand in the way of a proper one afterwards.
        AccountDataManager.Init("player-1");
        Assert.True(AccountDataManager.isInit);
    }

    [Fact]
    public void A_store_file_far_larger_than_its_format_is_refused_before_it_is_read()
    {
        using var f = new DataFixture();
        AccountDataManager.SetLong("n", 5);
        AccountDataManager.SaveAllNow();
        Written();
        // The second save pushes the first into the backup: 5 there, 6 in the main file.
        AccountDataManager.SetLong("n", 6);
        AccountDataManager.SaveAllNow();
        Written();
        // One byte over the limit. The original content still stands at the front, so size is the
        // only ground for refusing the file.
        using (var fs = new FileStream(f.FilePath, FileMode.Open)) fs.SetLength(AccountDataManager.MaxFileBytes + 1); // sparse
        Relaunch(f);
        Assert.Equal(5, AccountDataManager.GetLong("n"));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(f.FilePath)!, "gameData.gb.corrupt-*"));
        // The file set aside is still oversized. The bounded read must throw at a limit of 1000
        // bytes, not hand back a shortened array.
        Assert.Throws<InvalidDataException>(() => AtomicFile.ReadAllBytesBounded(Directory.GetFiles(Path.GetDirectoryName(f.FilePath)!, "gameData.gb.corrupt-*")[0], 1000));
    }

    [Theory]
    [InlineData("root is a file")]
    [InlineData("GameData is a file")]
    public void An_unusable_data_root_is_shown_in_the_window_and_the_log_and_ends_the_program_with_an_error(string kind)
    {
        using var f = new DataFixture(open: false);
        string root = Path.Combine(f.DataRoot, "root");
        if (kind == "root is a file") File.WriteAllText(root, "x");
        else
        {
            Directory.CreateDirectory(root);
            File.WriteAllText(Path.Combine(root, "GameData"), "x");
        }
        // The fixture's host already runs on a good folder, so the root is switched here, before
        // Boot examines it.
        Application.DataRoot = root;
        StartMain.Boot();
        f.Host.Step(3);
        var text = World.Current.Find("Canvas/DataRootProblem/Content/Text")!.GetComponent<Label>()!.Text;
        Assert.Contains("is a file", text);
        Assert.Contains(f.Logs, l => l.type == LogType.Error && l.text.Contains("cannot start"));
        Assert.False(AccountDataManager.isInit);
        // After three frames the notice is up but the program has not quit, which leaves the
        // player time to read it.
        Assert.False(Application.QuitRequested);
        f.Host.AdvanceSeconds(DataRootCheck.ShowSeconds + 1);
        Assert.True(Application.QuitRequested);
        Assert.Equal(DataRootCheck.ExitCode, Application.ExitCode);
    }

    [Theory]
    [InlineData(20, 1600, 1000)]
    [InlineData(300, 1600, 1000)]
    [InlineData(300, 640, 360)]
    [InlineData(900, 3840, 2160)]
    public void The_start_failure_text_stays_inside_its_panel_at_any_length_and_window_size(int nameLength, int width, int height)
    {
        using var f = new DataFixture(open: false);
        f.Host.SetScreenSize(width, height);
        // Folders of 100 characters down to a file in place of the data root; one space in all.
        var parts = Enumerable.Range(0, (nameLength + 99) / 100).Select(i => new string((char)('d' + i % 2), Math.Min(100, nameLength - 100 * i))).ToArray();
        // Swaps the middle character of the first name for a space and keeps the length: 20
        // becomes 10 + 1 + 9. With so few places to break, the label has to wrap inside long names
        // as well. A length of 300 gives three names of 100 characters.
        parts[0] = parts[0][..(parts[0].Length / 2)] + " " + parts[0][(parts[0].Length / 2 + 1)..];
        var root = Path.Combine([f.DataRoot, .. parts]);
        // Makes only the parents, because the last name has to be free for the file that blocks
        // the root.
        Directory.CreateDirectory(Path.GetDirectoryName(root)!);
        File.WriteAllText(root, "x");
        Application.DataRoot = root;
        StartMain.Boot();
        f.Host.Step(3);
        // Sizes are measured below, so the layout is brought up to date for the chosen window
        // first.
        f.Host.Layout();
        var panel = World.Current.Find("Canvas/DataRootProblem/Content")!.Transform;
        var label = World.Current.Find("Canvas/DataRootProblem/Content/Text")!.GetComponent<Label>()!;
        Assert.Contains(root, label.Text);
        Assert.True(label.Wrap);
        // The lower bound catches a label that measured no text at all; the extra 0.5 allows for
        // rounding.
        Assert.InRange(label.PreferredWidth, 1, label.Transform.Size.X + 0.5f);
        Assert.InRange(label.PreferredHeight, 1, label.Transform.Size.Y + 0.5f);
        Assert.True(label.Transform.Size.X < panel.Size.X && label.Transform.Size.Y < panel.Size.Y);
    }
}
