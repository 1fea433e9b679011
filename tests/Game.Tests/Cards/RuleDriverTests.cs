/*
 * Checks ValueCreater and PuzzleDeatil by what they leave outside: log lines, returned lists and
 * files on disk. ValueCreater is driven in two ways, either built directly with a log callback or
 * added to a GameObject while HeadlessHost steps the frames and LegacyLog.Sink collects the lines.
 * The store timing test hands it a factory, so its writes land in a FileStore that the test can
 * inspect afterwards. The puzzle test needs neither a host nor a log, only a seeded RandomHelper.
 */
using BingoHall.Game.Tests.Net;

namespace BingoHall.Game.Tests.Cards;

public class RuleDriverTests
{
    private sealed class FileStore : IRuleTestStore
    {
        public readonly string Folder;
        public readonly Dictionary<string, long> Values = new();
        public int Saves;
        public FileStore(string folder) => Folder = folder;
        public void SetLong(string key, long value, bool save)
        {
            // Fails the test from inside the driver's call if a single value asks to be saved on
            // its own; the one save is expected at the end.
            Assert.False(save);
            Values[key] = value;
        }
        public void SaveData()
        {
            Saves++;
            // Puts a real file into the folder, so the driver's clean-up has to remove a folder
            // that is not empty.
            File.WriteAllText(Path.Combine(Folder, "account.dat"), Values.Count.ToString());
        }
    }

    [Fact]
    public void Hand_test_logs_both_full_houses_and_the_first_key_wins()
    {
        var lines = new List<string>();
        new ValueCreater(lines.Add).CheckPOker();
        Assert.Equal(4, lines.Count);
        // The first line is a measured time that differs between runs, so only its form is
        // checked: an invariant-culture number of zero or more.
        Assert.True(double.TryParse(lines[0], System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out double ms) && ms >= 0);
        // The key holds the hand type from bit 40 up, then one rank per byte, triple before pair.
        // A rank is the tens digit of the printed card: 73, 72, 71, 54, 52 give 7, 7, 7, 5, 5.
        // Both hands have type 6, so the byte at bit 32 decides, 7 against 5, and the first key is
        // larger.
        ulong key1 = (6UL << 40) | (7UL << 32) | (7UL << 24) | (7UL << 16) | (5UL << 8) | 5UL;
        ulong key2 = (6UL << 40) | (5UL << 32) | (5UL << 24) | (5UL << 16) | (7UL << 8) | 7UL;
        Assert.Equal($"player1 -> [73,72,71,54,52]  type:6  typeValue:{key1}", lines[1]);
        Assert.Equal($"player1 -> [54,52,51,73,72]  type:6  typeValue:{key2}", lines[2]);
        Assert.Equal("type1Value 大于 type2Value： True", lines[3]);
    }

    [Fact]
    public void In_a_scene_the_start_step_runs_the_hand_test_once_and_the_download_logs_the_text()
    {
        var lines = new List<string>();
        using var host = new HeadlessHost();
        LegacyLog.Sink = line => { lock (lines) lines.Add(line); };
        using var server = new LoopbackHttp();
        server.Answer("/rules.txt", "hold'em rules");
        var driver = new GameObject("Driver").AddComponent<ValueCreater>();
        Assert.Empty(lines);
        // Adding the component logged nothing; the hand test waits for a step. Three steps still
        // give four lines, so it ran once and not per frame.
        host.Step(3);
        Assert.Equal(4, lines.Count);
        Assert.Equal("type1Value 大于 type2Value： True", lines[3]);

        lines.Clear();
        driver.StartRoutine(driver.GetFile(server.Base + "rules.txt"));
        driver.StartRoutine(driver.GetFile(server.Base + "missing"));
        // The two downloads may finish in either order, so the test waits for two lines and then
        // searches the list instead of indexing it.
        LoopbackHttp.StepUntil(host, () => { lock (lines) return lines.Count == 2; });
        Assert.Contains("hold'em rules", lines);
        Assert.Contains(lines, l => l.StartsWith("GetFile " + server.Base + "missing failed: "));
    }

    [Fact]
    public void Lists_print_compactly()
    {
        Assert.Equal("[]", ValueCreater.PrintList(new List<byte>()));
        Assert.Equal("[]", ValueCreater.PrintList<byte>(null));
        Assert.Equal("[72,52]", ValueCreater.PrintList(new List<byte> { 72, 52 }));
        var lines = new List<string>();
        var driver = new ValueCreater(lines.Add);
        driver.TestFun();
        driver.OnReciveRegisterMessage(3, "hello");
        Assert.Equal(new[] { "123456", "hello" }, lines);
    }

    [Fact]
    public void Store_timing_works_in_a_scratch_folder_and_leaves_nothing_behind()
    {
        string root = Path.Combine(Path.GetTempPath(), "cards-driver-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "keep.txt"), "mine");
        try
        {
            var lines = new List<string>();
            FileStore? store = null;
            string? user = null;
            new ValueCreater(lines.Add).TestAccountDataManager((folder, u) =>
            {
                Assert.StartsWith(root, folder);
                // Checked while the factory runs: the folder already exists below root and is
                // still empty.
                Assert.Empty(Directory.GetFiles(folder));
                user = u;
                return store = new FileStore(folder);
            }, root);

            Assert.Equal("guest", user);
            Assert.Equal(100000, store!.Values.Count);
            Assert.Equal(99999, store.Values["99999"]);
            Assert.Equal(1, store.Saves);
            // The driver removes the folder it made, account.dat included, but must leave root and
            // the keep.txt it did not create.
            Assert.False(Directory.Exists(store.Folder));
            Assert.Equal(new[] { Path.Combine(root, "keep.txt") }, Directory.GetFileSystemEntries(root));
            Assert.Matches(@"^ josn time : [0-9.E-]+  AccountDataManager time : [0-9.E-]+$", Assert.Single(lines));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Puzzle_pieces_still_free()
    {
        RandomHelper.SetSeed(11);
        var puzzle = new PuzzleDeatil(9);
        Assert.False(puzzle.IsReward || puzzle.IsFinish);
        Assert.Equal(0, puzzle.GetCount);
        puzzle.SetIsUsed(new List<int> { 0, 4 });
        // Asking for 10 when 7 are free gives just the 7, in ascending order, and so does asking
        // for exactly 7. Only a smaller request draws at random, without repeats.
        Assert.Equal(new[] { 1, 2, 3, 5, 6, 7, 8 }, puzzle.RandomGetUnUsePos(10));
        Assert.Equal(new[] { 1, 2, 3, 5, 6, 7, 8 }, puzzle.RandomGetUnUsePos(7));
        var three = puzzle.RandomGetUnUsePos(3);
        Assert.Equal(3, three.Distinct().Count());
        Assert.All(three, i => Assert.Contains(i, new[] { 1, 2, 3, 5, 6, 7, 8 }));

        // Nine pieces have positions 0 to 8, so -1 and 9 fall just outside. They and a null list
        // are ignored, and earlier marks stay.
        puzzle.SetIsUsed(new List<int> { -1, 9 });
        puzzle.SetIsUsed(null);
        Assert.Equal(new byte[] { 1, 0, 0, 0, 1, 0, 0, 0, 0 }, puzzle.Detail);
    }
}
