/*
 * Checks how the player records PlayerGD, PlayerGOD and PlayerData get their defaults, are stored,
 * and come back after a restart. Access through w schedules a save, while a change made through r
 * alone waits for a full save such as PDM.Save or quitting. A scheduled record becomes JSON text
 * in AccountDataManager on the next frame and reaches the file some frames later, so the tests
 * step frames, or force a save, before they look. FrameProbe serves the tests that need a change
 * to happen inside a known frame. Restart drops what is in memory and opens the same file again.
 */
using System.Text;

namespace BingoHall.Game.Tests.Data;

/// <summary>Runs an action in the Update of the next frame (so the change is made "in frame G").</summary>
public sealed class FrameProbe : Component
{
    /// <summary>
    /// Set between two steps; it runs in the Update of the next step. Null means that nothing is to
    /// be done.
    /// </summary>
    public Action? Once;

    protected override void Update()
    {
        // The field is cleared before the call, so the action runs a single time even if it
        // throws, and may itself set the action for the following frame.
        var a = Once;
        Once = null;
        a?.Invoke();
    }

    public static FrameProbe Create() => new GameObject("FrameProbe").AddComponent<FrameProbe>();
}

public class PlayerRecordTests
{
    /// <summary>
    /// Stored times carry the local offset, so the expected text takes it from the machine that
    /// runs the test.
    /// </summary>
    static string Offset => DataFixture.Now.ToString("zzz");

    /// <summary>
    /// Reads the store's bytes as UTF-8, so a test can search the file for a piece of a record's
    /// JSON.
    /// </summary>
    static string FileText(DataFixture f) => Encoding.UTF8.GetString(f.FileBytes);

    [Fact]
    public void A_new_player_in_a_fresh_folder_has_the_default_records()
    {
        using var f = new DataFixture();
        var gd = PlayerDataBase<PlayerGD>.r;
        Assert.Equal(20000, gd.CoinCount);
        Assert.Equal(5000, gd.DiamonCount);
        Assert.Equal((1, 0, 0, 0, 1, 1, 0), (gd.PlayerLevel, gd.NowXpCount, gd.VipLevel, gd.NowVipPoint, gd.UnlockLevel, gd.LotteryNnlockLevel, gd.GameRateSate));
        // Sorted first, because only the content of the collection matters and not its order.
        Assert.Equal([1, 2, 3], gd.HaveThemes.Order());
        Assert.Equal(1, gd.ThemeUse);
        Assert.True(gd.CanNotifications);
        Assert.False(gd.IsBuyRemoveAd);
        Assert.Equal(DataFixture.Now, gd.InstallTime);
        Assert.Equal(DataFixture.Now, gd.LGSBT);
        Assert.Equal(ItemTypeExtention.AllPowers, gd.Powers!.Keys);
        Assert.All(gd.Powers.Values, c => Assert.Equal(2, c));
        // The fixture's clock stands at the install time, so no time has passed since then.
        Assert.Equal(TimeSpan.Zero, PlayerGD.InstallTimeSpan);

        var god = PlayerDataBase<PlayerGOD>.r;
        // Each number from 1 to 80 occurs exactly once, whatever the order.
        Assert.Equal(Enumerable.Range(1, 80), god.KenoCallNumbers.Select(p => p.A).Order());
        Assert.All(god.KenoCallNumbers, p => Assert.Equal(1, p.B));
        Assert.NotEqual(Enumerable.Range(1, 80), god.KenoCallNumbers.Select(p => p.A)); // shuffled
        Assert.Equal((true, false, true, false, 2, 0, 0), (god.NextBallIsLeft, god.VoiceIsMale, god.IsAutoDaub, god.IsAutoPurchase, god.CallNumberSpeed, god.KenoBetCount, god.WatchVideoTimes));

        var pd = PlayerDataBase<PlayerData>.r;
        Assert.Equal(("01", "", "", "", 1, 1), (pd.HeadPic, pd.Name, pd.UniqueId, pd.GameId, pd.Gender, pd.UserType));
        Assert.Null(pd.Email);
    }

    [Fact]
    public void A_new_game_record_is_stored_as_compact_json_with_members_in_order()
    {
        using var f = new DataFixture();
        _ = PlayerDataBase<PlayerGD>.r; // completing the powers schedules the first save
        // One frame would run up to the scheduled store and the second completes it.
        f.Host.Step(2);
        var time = $"2026-03-14T15:09:26.535{Offset}";
        // The whole text is compared, so a renamed, added or reordered member fails here. Saves
        // that players already have depend on these member names.
        var expected =
            "{\"CoinCount\":20000,\"DiamonCount\":5000,\"PlayerLevel\":1,\"NowXpCount\":0,\"LevelUpPalyTimes\":0,\"VipLevel\":0," +
            "\"NowVipPoint\":0,\"UnlockLevel\":1,\"LotteryNnlockLevel\":1,\"GameRateSate\":0,\"LGSBT\":\"" + time + "\"," +
            "\"IsBuyRemoveAd\":false,\"Version\":0,\"Powers\":{\"XpTool\":2,\"CoinTool\":2,\"Box\":2,\"DoubleAllWin\":2,\"DiamondTool\":2," +
            "\"AddTime\":2,\"AutoSelect1\":2,\"AutoSelect2\":2,\"AutoSelect3\":2,\"AutoSelect4\":2,\"BingoTool\":2},\"HaveThemes\":[1,2,3]," +
            "\"ThemeUse\":1,\"CanNotifications\":true,\"InstallTime\":\"" + time + "\"}";
        Assert.Equal(expected, AccountDataManager.GetString(SampleDataKey.playerGameDatakey));

        // Fractions of a second lose their trailing zeros, and a whole second has none.
        var whole = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Local);
        // 1234500 ticks of 100 nanoseconds are 0.12345 seconds, so the two trailing zeros of the
        // seven digits disappear.
        PlayerDataBase<PlayerGD>.w.LGSBT = whole.AddTicks(1_234_500);
        PlayerDataBase<PlayerGD>.w.InstallTime = whole;
        f.Host.Step(2);
        var text = AccountDataManager.GetString(SampleDataKey.playerGameDatakey)!;
        // The offset is taken from this date and not from the fixture's, since daylight saving may
        // make the two differ.
        Assert.Contains($"\"LGSBT\":\"2026-01-02T03:04:05.12345{whole:zzz}\"", text);
        Assert.Contains($"\"InstallTime\":\"2026-01-02T03:04:05{whole:zzz}\"", text);
    }

    [Fact]
    public void A_change_in_frame_G_is_stored_at_G_plus_1_and_written_with_later_changes_at_G_plus_18()
    {
        using var f = new DataFixture();
        _ = PlayerDataBase<PlayerGD>.r;
        // Lets the first save, caused by completing the powers, reach the file, so that it is not
        // counted as a write below.
        f.Host.Step(30);
        var probe = FrameProbe.Create();
        f.Host.Step();

        int g = -1;
        probe.Once = () => { g = Time.FrameCount; PlayerDataBase<PlayerGD>.w.CoinCount = 777; };
        int stored = -1, written = -1, writes = 0;
        byte[] last = f.FileBytes;
        // The first pass is frame G and the last is G + 29. A separate write for the second
        // change, made at G + 11, would fall due on that last frame and be counted.
        for (int i = 0; i < 30; i++)
        {
            f.Host.Step();
            int frame = Time.FrameCount;
            // Set after frame G + 10 has run, so the change is made in G + 11. It must join the
            // write already due at G + 18, neither delaying it nor causing another.
            if (frame == g + 10) probe.Once = () => PlayerDataBase<PlayerGD>.w.DiamonCount = 4242;
            if (stored < 0 && AccountDataManager.GetString(SampleDataKey.playerGameDatakey)!.Contains("\"CoinCount\":777")) stored = frame;
            var bytes = f.FileBytes;
            // A write is recognised by a change of the file's bytes; the first one gives the frame
            // and the count shows whether more followed.
            if (!bytes.AsSpan().SequenceEqual(last)) { writes++; if (written < 0) written = frame; }
            last = bytes;
        }
        Assert.Equal(g + 1, stored);
        Assert.Equal(g + 18, written);
        Assert.Equal(1, writes);
        Assert.Contains("\"CoinCount\":777", FileText(f));
        Assert.Contains("\"DiamonCount\":4242", FileText(f));
    }

    [Fact]
    public void Five_write_accesses_in_one_frame_store_one_text_on_the_next_frame()
    {
        using var f = new DataFixture();
        _ = PlayerDataBase<PlayerGOD>.r;
        var probe = FrameProbe.Create();
        f.Host.Step(30);
        probe.Once = () => { for (int i = 1; i <= 5; i++) PlayerDataBase<PlayerGOD>.w.KenoBetCount = i; };
        f.Host.Step();
        // The frame of the change has ended and the stored text is still the old one, so no access
        // stores at once.
        Assert.DoesNotContain("\"KenoBetCount\":5", AccountDataManager.GetString(SampleDataKey.playerGameOtherDataKey));
        f.Host.Step();
        Assert.Contains("\"KenoBetCount\":5", AccountDataManager.GetString(SampleDataKey.playerGameOtherDataKey));
    }

    [Fact]
    public void Every_record_kind_survives_a_restart()
    {
        using var f = new DataFixture();
        var pd = PlayerDataBase<PlayerData>.w;
        // The values differ from the defaults, so a member that is not stored would come back
        // changed.
        pd.Name = "G_123456"; pd.HeadPic = "1photo.jpg"; pd.Email = "a@b.c"; pd.UserType = 3; pd.RegTime = DataFixture.Now.AddDays(-3);
        var gd = PlayerDataBase<PlayerGD>.w;
        gd.CoinCount = 9_000_000_000_000L; gd.DiamonCount = -5; gd.PlayerLevel = 40; gd.VipLevel = 3; gd.NowVipPoint = 99;
        // A removed kind has to stay removed: a restart must not fill it up again as it does for a
        // record without any powers.
        gd.IsBuyRemoveAd = true; gd.Version = long.MaxValue; gd.HaveThemes.Add(7); gd.Powers!.Remove(ItemType.Box);
        // The odd tick count needs all seven digits of the fraction, so a rounded time would not
        // compare equal.
        gd.Powers[ItemType.BingoTool] = 31; gd.LGSBT = DataFixture.Now.AddHours(-2).AddTicks(1234567);
        var god = PlayerDataBase<PlayerGOD>.w;
        god.IsAutoDaub = false; god.VoiceIsMale = true; god.KenoBetCount = 2500; god.WatchVideoTimes = 4;
        // Number 17 starts with a count of 1 and ends with 4, which puts it at the head of the
        // list.
        for (int i = 0; i < 3; i++) PlayerGOD.AddKenoCallNumber(17);
        PDM.SetLevelData(SampleDataKey.KenoJackPotCount, 3, 123_456_789_012L);
        PDM.SetLevelData(SampleDataKey.KenoIsTouriGuide, 2, true);
        var before = new[] { JsonHelper.NewToJson(pd), JsonHelper.NewToJson(gd), JsonHelper.NewToJson(god) };
        // Twenty frames cover the 18 a change needs to reach the file, so the ordinary path is
        // tested without a forced save.
        f.Host.Step(20);

        f.Restart();
        var after = new[]
        {
            JsonHelper.NewToJson(PlayerDataBase<PlayerData>.r), JsonHelper.NewToJson(PlayerDataBase<PlayerGD>.r), JsonHelper.NewToJson(PlayerDataBase<PlayerGOD>.r),
        };
        Assert.Equal(before, after);
        Assert.Equal(CTuple.Create(17, 4L), PlayerDataBase<PlayerGOD>.r.KenoCallNumbers[0]);
        Assert.Equal(123_456_789_012L, PDM.GetLevelData<long>(SampleDataKey.KenoJackPotCount, 3));
        Assert.True(PDM.GetLevelData<bool>(SampleDataKey.KenoIsTouriGuide, 2));
    }

    [Fact]
    public void Quitting_writes_every_pending_record_before_the_process_ends()
    {
        using var f = new DataFixture();
        _ = PlayerDataBase<PlayerGD>.r;
        f.Host.Step(30);
        PDM.ChangeCoin(-1500);
        PlayerDataBase<PlayerGOD>.w.IsAutoPurchase = true;
        PDM.SetLevelData(SampleDataKey.jackpotRewards, 2, 50_000L);
        // A change through r schedules nothing, so it survives only because quitting stores the
        // loaded records whether or not they are pending.
        PlayerDataBase<PlayerData>.r.Name = "read accessor only";
        // No frame is stepped after the changes, so nothing but the quit itself can write them.
        // The 20000 starting coins less 1500 give the 18500 read afterwards.
        Application.Quit(); // the quit dialog, the window's close button and the welcome dialog's close all end here

        f.Restart();
        Assert.Equal(18500, PlayerDataBase<PlayerGD>.r.CoinCount);
        Assert.True(PlayerDataBase<PlayerGOD>.r.IsAutoPurchase);
        Assert.Equal(50_000L, PDM.GetLevelData<long>(SampleDataKey.jackpotRewards, 2));
        Assert.Equal("read accessor only", PlayerDataBase<PlayerData>.r.Name);
    }

    [Fact]
    public void PDM_Save_flushes_to_the_file_at_once()
    {
        using var f = new DataFixture();
        // Without a scheduled save this name would not reach the file by waiting; PDM.Save has to
        // include the record anyway.
        PlayerDataBase<PlayerData>.r.Name = "changed through r only";
        PDM.Save();
        Assert.Contains("changed through r only", FileText(f));
    }

    [Fact]
    public void Stored_text_without_powers_gets_two_of_each_and_themes_always_hold_one_to_three()
    {
        using var f = new DataFixture();
        // Powers and DiamonCount are missing and one member is unknown. The missing ones get their
        // defaults, and the unknown one must not make the record unreadable.
        AccountDataManager.SetString(SampleDataKey.playerGameDatakey, "{\"CoinCount\":12,\"HaveThemes\":[5],\"Unknown\":1}");
        AccountDataManager.SaveAllNow();
        f.Restart();
        var gd = PlayerDataBase<PlayerGD>.r;
        Assert.Equal(12, gd.CoinCount);
        Assert.Equal(5000, gd.DiamonCount);
        Assert.Equal([1, 2, 3, 5], gd.HaveThemes.Order());
        // Eleven kinds with two of each make 22.
        Assert.Equal(22, gd.GetPowerCount());
        // Filling in the powers counts as a change, so the completed record is stored without a
        // write access by the test.
        f.Host.Step(2);
        Assert.Contains("\"Powers\":{\"XpTool\":2", AccountDataManager.GetString(SampleDataKey.playerGameDatakey));
    }

    [Fact]
    public void An_unreadable_record_is_taken_from_the_backup_and_the_bad_text_is_kept()
    {
        using var f = new DataFixture();
        PlayerDataBase<PlayerGD>.w.CoinCount = 31337;
        AccountDataManager.SaveAllNow();                                   // good text, becomes the backup
        // The good text has to be on disk before the next write, because that write turns the
        // present file into the backup.
        SaveWait.Flushed();
        AccountDataManager.SetString(SampleDataKey.playerGameDatakey, "{\"CoinCount\":"); // damaged text in the main file
        // Writes the stored texts as they stand, so the damaged text reaches the file instead of
        // the good record in memory.
        AccountDataManager.WriteFileNow();

        f.Restart();
        Assert.Equal(31337, PlayerDataBase<PlayerGD>.r.CoinCount);
        // The file set aside carries the key of the record in its name, because only this one text
        // was bad and not the whole store.
        var aside = Directory.GetFiles(Path.GetDirectoryName(f.FilePath)!, "gameData.gb.datakey_3.corrupt-*");
        Assert.Equal("{\"CoinCount\":", File.ReadAllText(Assert.Single(aside)));
        Assert.Contains(f.Logs, l => l.type == LogType.Error && l.text.Contains("datakey_3"));
    }

    [Fact]
    public void An_unreadable_record_without_a_good_backup_starts_new_and_keeps_the_text()
    {
        using var f = new DataFixture();
        // No good text was ever written for this key, so the backup cannot help and the record
        // starts with its defaults.
        AccountDataManager.SetString(SampleDataKey.playerGameOtherDataKey, "[not a record");
        AccountDataManager.SaveAllNow();
        f.Restart();
        Assert.True(PlayerDataBase<PlayerGOD>.r.IsAutoDaub);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(f.FilePath)!, "gameData.gb.datakey_4.corrupt-*"));
    }

    [Fact]
    public void The_play_state_record_is_stored_with_every_member_as_it_stood_at_its_save()
    {
        using var f = new DataFixture();
        var god = PlayerDataBase<PlayerGOD>.r;
        // Every member differs from a new record's: one that the store's copy leaves out shows in the text.
        int n = 0;
        // The fields are found by reflection, so a member added later is covered without a change
        // here.
        foreach (var field in typeof(PlayerGOD).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            n++;
            // The counter n makes the numbers and times depend on the position of the field, so
            // two swapped members would show as well. A field of a type not listed throws, which
            // asks for a new case.
            object value = field.GetValue(god) switch
            {
                bool b => !b,
                int i => i + 100 + n,
                DateTime t => t.AddMinutes(n),
                List<CTuple<int, long>> => new List<CTuple<int, long>> { CTuple.Create(9, 4L), CTuple.Create(2, 1L) },
                _ => throw new InvalidOperationException($"no test value for {field.Name}"),
            };
            field.SetValue(god, value);
        }
        PlayerGOD.Save();
        f.Host.Step(2);
        string json = JsonHelper.NewToJson(god);
        Assert.Equal(json, AccountDataManager.GetString(PlayerGOD.Key));

        // The list is emptied in place, so this fails if the store kept a reference to the
        // record's list instead of a copy taken at the save.
        god.KenoCallNumbers.Clear(); // not saved: the stored text keeps the saved list
        god.KenoBetCount = -1;
        // Forty frames are more than the 18 a write takes, so the file is checked after the save
        // has reached it.
        f.Host.Step(40);
        SaveWait.Flushed();
        Assert.Equal(json, AccountDataManager.GetString(PlayerGOD.Key));
        Assert.Contains(json, FileText(f));
    }


    // Counts of the numbers 1, 2, ... in list order, the number drawn, and the list afterwards as number * 100 + count.
    [Theory]
    [InlineData(new long[] { 5, 3, 3, 1 }, 4, new long[] { 105, 203, 303, 402 })]
    [InlineData(new long[] { 3, 2, 2 }, 3, new long[] { 103, 303, 202 })]
    [InlineData(new long[] { 4, 1 }, 1, new long[] { 105, 201 })]
    [InlineData(new long[] { 2, 2 }, 2, new long[] { 203, 102 })]
    [InlineData(new long[] { 2 }, 9, new long[] { 102, 901 })]
    public void A_drawn_keno_number_moves_behind_the_others_of_its_new_count(long[] counts, int drawn, long[] expected)
    {
        using var f = new DataFixture();
        var god = PlayerDataBase<PlayerGOD>.r;
        // The position gives the number, from 1 on: counts 3, 2, 2 become the numbers 1, 2 and 3.
        god.KenoCallNumbers = counts.Select((c, i) => CTuple.Create(i + 1, c)).ToList();
        PlayerGOD.AddKenoCallNumber(drawn);
        // With counts 3, 2, 2 and number 3 drawn, its count rises to 3. It moves ahead of number 2
        // but stays behind number 1, which had 3 already: 103, 303, 202. A number not in the list,
        // such as 9, is added at the end with a count of 1.
        Assert.Equal(expected, god.KenoCallNumbers.Select(p => p.A * 100 + p.B));
        Assert.True(AccountDataManager.IsPending(god));
    }

    [Fact]
    public void Changing_powers_removes_kinds_at_zero_and_announces_the_previous_total()
    {
        using var f = new DataFixture();
        var gd = PlayerDataBase<PlayerGD>.r;
        // Each kind starts at 2. Box reaches 0 and CoinTool would reach -3; both are removed, so
        // no zero or negative count is kept. XpTool becomes 5.
        gd.ChangePowerCount(ToolsItem.Get(ItemType.Box, -2), ToolsItem.Get(ItemType.XpTool, 3), ToolsItem.Get(ItemType.CoinTool, -5));
        Assert.False(gd.Powers!.ContainsKey(ItemType.Box));
        Assert.False(gd.Powers.ContainsKey(ItemType.CoinTool));
        Assert.Equal(5, gd.GetPowerCount(ItemType.XpTool));
        // A kind named twice is counted twice and a missing one counts 0: 2 + 2 + 0.
        Assert.Equal(4, gd.GetPowerCount(ItemType.BingoTool, ItemType.BingoTool, ItemType.Box));
        gd.ChangePowerCount(false, ToolsItem.Get(ItemType.Box, 1));
        gd.ChangePowerCount();
        f.DrainMessages();
        // One message in all, with the total before the first change, 11 kinds times 2. The call
        // with false and the call without items announce nothing.
        Assert.Equal([(object?)22], f.PayloadsOf(ProjectMessage.PowerDataChange));
    }
}
