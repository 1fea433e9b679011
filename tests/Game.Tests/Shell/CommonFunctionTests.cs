/*
 * Checks the static helpers used across the shell: BCF for VIP, sound, item and level logic, PCF
 * for general tools, and the LotteryDefine values that build on the VIP rows. Tests that touch
 * game state hold a ShellFixture for their duration. It supplies the VIP rows and records sounds,
 * messages and web requests; a request stays open until the test calls its done callback with the
 * reply it wants. Helpers that depend only on their arguments are called without a fixture.
 */
using System.Numerics;

namespace BingoHall.Game.Tests.Shell;

public class CommonFunctionTests
{
    /// <summary>
    /// A share of 0.25 is exact in binary, so the halves are true ties and the rows test the
    /// rounding rule, not float error. Row 1 is edited because it belongs to the VIP level set
    /// below.
    /// </summary>
    [Theory]
    [InlineData(1000, 0.25f, 250)]
    [InlineData(2, 0.25f, 0)]   // 0.5 rounds to the even 0
    [InlineData(6, 0.25f, 2)]   // 1.5 rounds to 2
    [InlineData(10, 0.25f, 2)]  // 2.5 rounds to 2
    [InlineData(0, 0.25f, 0)]
    public void The_VIP_daily_bonus_is_the_share_rounded_half_to_even(int count, float more, int bonus)
    {
        using var f = new ShellFixture();
        f.VipRows[1].DailyBounsMore = more;
        f.VipRows[1].BuyChipsMore = more;
        PlayerDataBase<PlayerGD>.w.VipLevel = 1;
        Assert.Equal(bonus, BCF.VipMoreDailyBouns(count));
        Assert.Equal(bonus, BCF.VipMoreBuyChips(count));
        // The multiplier is one plus the share, here 1.25, and is not rounded.
        Assert.Equal(1 + more, LotteryDefine.DailyBounsMore, 5);
        Assert.Equal(1 + more, LotteryDefine.BuyChipMore, 5);
    }

    /// <summary>
    /// A missing row must give neutral values, so that a price or bonus multiplied by them stays as
    /// it is.
    /// </summary>
    [Fact]
    public void Without_a_VIP_row_the_bonus_is_nothing_the_multiplier_one_and_the_progress_zero()
    {
        using var f = new ShellFixture();
        PlayerDataBase<PlayerGD>.w.VipLevel = 6; // the fixture has rows 0 to 4
        Assert.Equal(0, BCF.VipMoreDailyBouns(1000));
        Assert.Equal(0, BCF.VipMoreBuyChips(1000));
        Assert.Equal(1f, LotteryDefine.BuyChipMore);
        Assert.Equal(1f, LotteryDefine.DailyBounsMore);
        Assert.Equal(0f, LotteryDefine.VipLevelProgres);
        Assert.Null(BCF.GetVipConfig(-1));
    }

    /// <summary>
    /// The need is read from the row of the next level: at level 3, 150 points over the 600 of row
    /// 4 give 0.25.
    /// </summary>
    [Fact]
    public void VIP_progress_is_points_over_the_next_levels_need_and_full_above_level_seven_without_a_lookup()
    {
        using var f = new ShellFixture();
        var gd = PlayerDataBase<PlayerGD>.w;
        gd.VipLevel = 3;
        gd.NowVipPoint = 150;
        f.VipRows[4].NeedPoint = 600;
        Assert.Equal(0.25f, LotteryDefine.VipLevelProgres);
        gd.VipLevel = 8;
        // Throws if asked, so a full bar at level 8 proves that no row was looked up.
        PDM.VipConfigSource = _ => throw new InvalidOperationException("no lookup expected");
        Assert.Equal(1f, LotteryDefine.VipLevelProgres);
    }

    /// <summary>
    /// Called numbers go to the voice folder in all cases, while a named sound goes there only if
    /// it belongs to the voice set: click stays at the root whichever voice is chosen.
    /// </summary>
    [Theory]
    [InlineData("round_over", true, "Sound/Vestrel/male/round_over")]
    [InlineData("round_over", false, "Sound/Vestrel/female/round_over")]
    [InlineData("click", true, "Sound/Vestrel/click")]
    public void Sounds_in_the_voice_set_play_from_the_chosen_voice_and_others_from_the_root(string name, bool male, string path)
    {
        using var f = new ShellFixture();
        PlayerDataBase<PlayerGOD>.w.VoiceIsMale = male;
        BCF.PlaySound(name);
        BCF.PlayCallNumberSound(42);
        BCF.PlayMusic("menu");
        BCF.StopMusic("menu");
        var voice = male ? "male/" : "female/";
        // The two flags tell music from a sound effect and a stop from a start. The list also
        // fixes the order of the calls.
        Assert.Equal([(path, false, false), ("Sound/Vestrel/" + voice + "42", false, false),
            ("Sound/Vestrel/menu", true, false), ("Sound/Vestrel/menu", true, true)], f.Sounds);
    }

    /// <summary>
    /// Only the exact name counts. A number such as 1 and a name in the wrong case give None,
    /// although a plain enum parse would accept the number.
    /// </summary>
    [Theory]
    [InlineData("Coin", ItemType.Coin)]
    [InlineData("Diamond", ItemType.Diamond)]
    [InlineData("NoSuchKind", ItemType.None)]
    [InlineData("1", ItemType.None)]
    [InlineData("coin", ItemType.None)]
    [InlineData("", ItemType.None)]
    [InlineData(null, ItemType.None)]
    public void Keys_name_item_kinds(string? key, ItemType type) => Assert.Equal(type, BCF.ToolsKeyToType(key));

    /// <summary>
    /// The middle check falls halfway through the 0.5 seconds, where only a range is required, so
    /// the easing curve may change. The last comes at 0.55 seconds, just past the end.
    /// </summary>
    [Fact]
    public void The_slide_in_always_starts_750_above_and_arrives_in_the_given_time()
    {
        using var f = new ShellFixture();
        var screen = new GameObject("Screen", f.UIRoot);
        screen.Transform.Stretch();
        BCF.OpenUIAni(screen.Transform, 0.5f);
        Assert.Equal(750, screen.Transform.GetLocalPosition().Y, 1);
        f.Seconds(0.25f);
        Assert.InRange(screen.Transform.GetLocalPosition().Y, 1, 749);
        f.Seconds(0.3f);
        Assert.Equal(0, screen.Transform.GetLocalPosition().Y, 1);
    }

    /// <summary>
    /// The last argument decides whether a message is sent: the coin change announces itself, the
    /// diamond change does not. Xp is no item held here, so its call must leave the counts alone.
    /// </summary>
    [Fact]
    public void Item_changes_reach_coins_diamonds_and_powers_and_ignore_other_kinds()
    {
        using var f = new ShellFixture();
        var gd = PlayerDataBase<PlayerGD>.r;
        int xp = gd.GetPowerCount(ItemType.XpTool);
        BCF.ChangeItemData(ItemType.Coin, 100, true);
        BCF.ChangeItemData(ItemType.Diamond, -10, false);
        BCF.ChangeItemData(ItemType.XpTool, 3, false);
        BCF.ChangeItemData(ItemType.Xp, 5, true);
        Assert.Equal(20_100, gd.CoinCount);
        Assert.Equal(4_990, gd.DiamonCount);
        Assert.Equal(xp + 3, gd.GetPowerCount(ItemType.XpTool));
        f.Step(4);
        // The message carries the count before the change, 20000, and not the new 20100. It is
        // checked after four steps, which gives a queued message time to arrive.
        Assert.Equal([20_000L], f.Data.PayloadsOf(ProjectMessage.CoinCountChange));
        Assert.Empty(f.Data.PayloadsOf(ProjectMessage.DiamonCountChange));
    }

    [Fact]
    public void Level_progress_reads_the_levels_row()
    {
        using var f = new ShellFixture();
        new GameBuilder().Tables();
        var gd = PlayerDataBase<PlayerGD>.w;
        gd.PlayerLevel = 1;
        gd.NowXpCount = 1;
        int need = BCF.GetPlayerLevelConfig(1)!.NeedXp;
        Assert.Equal(1f / need, BCF.GetNowLevelUpProgress(), 5);
        // A level of -1 means the player's current level, so this uses the same row as the line
        // above with 2 points in place of 1.
        Assert.Equal(2f / need, BCF.GetPlayerLevelProgress(-1, 2), 5);
        Assert.Null(BCF.GetPlayerLevelConfig(100_000));
        // Without a row there is no need to divide by, and the progress is 0.
        Assert.Equal(0f, BCF.GetPlayerLevelProgress(100_000, 3));
    }

    /// <summary>
    /// A rate of -1 never takes a step and stays at the minimum, and a rate of 1 climbs to the
    /// maximum. A minimum above the maximum is cut down to it, so 5 with a maximum of 4 gives 4.
    /// </summary>
    [Theory]
    [InlineData(4, -1f, 1, 1)]
    [InlineData(4, 1f, 1, 4)]
    [InlineData(4, 0.5f, 5, 4)]
    [InlineData(4, 0.5f, 4, 4)]
    public void Random_counts_at_the_edges(int max, float rate, int min, int expected)
    {
        RandomHelper.SetSeed(7);
        for (int i = 0; i < 50; i++) Assert.Equal(expected, PCF.RandomGetCount(max, rate, min));
    }

    /// <summary>
    /// Counting starts at the minimum and goes on while the rolls succeed. One step is 0.3 times
    /// 0.7, or 0.21; three steps are 0.3 cubed, or 0.027, since no roll follows at the maximum.
    /// With 200000 rounds the shares settle well enough to compare two decimals.
    /// </summary>
    [Fact]
    public void Random_counts_take_each_further_step_with_the_rate()
    {
        RandomHelper.SetSeed(99);
        const int rounds = 200_000;
        var hist = new int[4];
        for (int i = 0; i < rounds; i++) hist[PCF.RandomGetCount(3, 0.3f, 0)]++;
        // P(0) = 0.7, P(1) = 0.21, P(2) = 0.063, P(3) = 0.027
        Assert.Equal(0.7, hist[0] / (double)rounds, 2);
        Assert.Equal(0.21, hist[1] / (double)rounds, 2);
        Assert.Equal(0.027, hist[3] / (double)rounds, 2);

        // This overload takes one rate for each step. Two rates for a maximum of 3 give 0, and a
        // failed first step ends the count even if the later rates are certain.
        Assert.Equal(0, PCF.RandomGetCount(3, [1f, 1f]));
        Assert.Equal(0, PCF.RandomGetCount(0, []));
        Assert.Equal(3, PCF.RandomGetCount(3, [1f, 1f, 1f]));
        Assert.Equal(0, PCF.RandomGetCount(3, [-1f, 1f, 1f]));
    }

    [Fact]
    public void Tasks_run_first_in_first_out_and_an_empty_queue_does_nothing()
    {
        // The queue is static, so tasks left by other code are dropped before the order is
        // checked. The third ExeTask below meets an empty queue.
        PCF.ClearnTask();
        var order = new List<int>();
        PCF.AddTask(() => order.Add(1));
        PCF.AddTask(() => order.Add(2));
        PCF.ExeTask();
        PCF.ExeTask();
        PCF.ExeTask();
        Assert.Equal([1, 2], order);
    }

    /// <summary>
    /// UpdateButton shows exactly one of the two children. UpdateTogleButton switches On alone and
    /// leaves Off visible in both states.
    /// </summary>
    [Fact]
    public void Two_state_buttons_show_their_children()
    {
        using var f = new ShellFixture();
        var b = new GameObject("B", f.UIRoot);
        var on = new GameObject("On", b);
        var off = new GameObject("Off", b);
        PCF.UpdateButton(b.Transform, true);
        Assert.Equal((true, false), (on.ActiveSelf, off.ActiveSelf));
        PCF.UpdateButton(b.Transform, false);
        Assert.Equal((false, true), (on.ActiveSelf, off.ActiveSelf));
        PCF.UpdateTogleButton(b.Transform, true);
        Assert.Equal((true, true), (on.ActiveSelf, off.ActiveSelf));
        PCF.UpdateTogleButton(b.Transform, false);
        Assert.Equal((false, true), (on.ActiveSelf, off.ActiveSelf));
    }

    /// <summary>
    /// The template is inactive, so the active state of a copy must come from the last argument.
    /// CreateObj sets the position on screen and CreateLocalObj the one relative to the parent.
    /// </summary>
    [Fact]
    public void Copies_keep_their_local_placement_and_move_to_the_asked_position()
    {
        using var f = new ShellFixture();
        var parent = new GameObject("P", f.UIRoot);
        var template = new GameObject("T", f.UIRoot);
        template.Transform.SizeDelta = new Vector2(33, 44);
        template.SetActive(false);
        var a = PCF.CreateObj(template, parent.Transform, new Vector3(100, 200, 0), true);
        Assert.Same(parent, a.Parent);
        Assert.True(a.ActiveSelf);
        Assert.Equal(new Vector2(100, 200), a.Transform.Position);
        Assert.Equal(new Vector2(33, 44), a.Transform.SizeDelta);
        var b = PCF.CreateLocalObj(template, parent.Transform, new Vector3(5, 6, 0), false);
        Assert.Equal(new Vector2(5, 6), b.Transform.GetLocalPosition());
        Assert.False(b.ActiveSelf);
        // The second copy is appended after the first.
        Assert.Equal(1, b.SiblingIndex);
    }

    [Fact]
    public void Time_texts_and_colours()
    {
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        // One hour less the ten minutes already passed leaves 50 minutes.
        Assert.Equal("00:50:00", PCF.GetSusPlusTime(TimeSpan.FromHours(1), now.AddMinutes(-10), now, @"hh\:mm\:ss"));
        Assert.Equal(TimeSpan.FromMinutes(90), PCF.StringToTimeSpan("01:30:00"));
        // Text that cannot be read gives zero here and white for the colours below, with no
        // exception, so callers need no check of their own.
        Assert.Equal(TimeSpan.Zero, PCF.StringToTimeSpan("soon"));
        Assert.Equal(TimeSpan.Zero, PCF.StringToTimeSpan(null));
        Assert.Equal(new Color(1, 0, 0, 1), PCF.HexStringToColor("#FF0000"));
        Assert.Equal(new Color(0, 0, 1, 1), PCF.HexStringToColor("blue"));
        // The last two digits are the opacity: hexadecimal 80 is 128, or about 0.5 of 255.
        Assert.Equal(0x80 / 255f, PCF.HexStringToColor("#00000080").A, 4);
        Assert.Equal(Color.White, PCF.HexStringToColor("#XYZ"));
        Assert.Equal(Color.White, PCF.HexStringToColor(null));
        Assert.Equal(ItemType.Box, PCF.PraseEnum<ItemType>("Box"));
        Assert.Equal(default, PCF.PraseEnum<ItemType>("Nope"));
    }

    [Fact]
    public void Files_named_by_their_digest_versions_and_access_stamps()
    {
        using var f = new ShellFixture();
        var dir = Path.Combine(f.Data.DataRoot, "Md5") + "/";
        // The name that comes back is the digest without folder or extension, so a caller has to
        // add both to find the file.
        var name = PCF.WritFileDiskBuyMD5([1, 2, 3], dir, ".bin");
        Assert.Equal(Util.MD5Bytes([1, 2, 3]), name);
        Assert.True(File.Exists(dir + name + ".bin"));
        Assert.Equal("", PCF.WritFileDiskBuyMD5(null, dir, ".bin"));
        Assert.Equal("", PCF.WritFileDiskBuyMD5([1], "", ".bin"));

        // The version is the first eight bytes read as a long. The ninth byte shows that what
        // follows is ignored, and the three-byte file that too short a file counts as having no
        // version, like a missing one.
        File.WriteAllBytes(dir + "v", BitConverter.GetBytes(-42L).Concat(new byte[] { 9 }).ToArray());
        File.WriteAllBytes(dir + "short", [1, 2, 3]);
        Assert.Equal(-42, PCF.GetFileVersion(dir + "v"));
        Assert.Equal(-1, PCF.GetFileVersion(dir + "short"));
        Assert.Equal(-1, PCF.GetFileVersion(dir + "missing"));

        // The stamp is kept as ticks in the stored settings under the given key, not taken from
        // the file system. A key without one reads as the earliest date, which makes the file look
        // very old to the purge.
        Assert.Equal(DateTime.MinValue, PCF.GetFileLastAccessTime("never"));
        Assert.Equal(DateTime.MinValue, PCF.GetFileLastAccessTime(""));
        PCF.SetFileLastAccessTime("k", new DateTime(2026, 2, 3));
        Assert.Equal(new DateTime(2026, 2, 3).Ticks.ToString(), StoredSettings.GetString("k"));
        Assert.Equal(new DateTime(2026, 2, 3), PCF.GetFileLastAccessTime("k"));
    }

    [Fact]
    public void Feedback_opens_a_mail_to_support_with_the_feedback_subject()
    {
        using var f = new ShellFixture();
        // The list is static, so earlier entries are removed before exactly one is expected.
        Application.OpenedUrls.Clear();
        PCF.SendFeedback();
        var url = Assert.Single(Application.OpenedUrls);
        Assert.StartsWith("mailto:" + ProjectDefine.ServiceEmail, url);
        Assert.Contains(Uri.EscapeDataString("Feedback From"), url);
    }

    /// <summary>
    /// Parts are compared as numbers: 1.0.10 is newer than 1.0.3, though it sorts before it as
    /// text. ForceUp counts only together with a newer version, so the rows for 1.0.3 and 0.9.9
    /// answer false despite the flag. A null body stands for a failed request.
    /// </summary>
    [Theory]
    [InlineData("{\"Version\":\"1.2.0\",\"ForceUp\":true}", "1.2.0", true, true)]
    [InlineData("{\"Version\":\"1.0.3\",\"ForceUp\":true}", "1.0.3", false, false)]
    [InlineData("{\"Version\":\"1.0.10\"}", "1.0.10", true, false)]
    [InlineData("{\"Version\":\"0.9.9\",\"ForceUp\":true}", "0.9.9", false, false)]
    [InlineData("not json", "", false, false)]
    [InlineData(null, "", false, false)]
    public void The_version_check_always_answers_once(string? body, string version, bool newer, bool force)
    {
        using var f = new ShellFixture();
        AppConst.AppVersion = "1.0.3";
        var answers = new List<(string, bool, bool)>();
        PCF.CheckVesion((v, n, fu) => answers.Add((v, n, fu)));
        var req = Assert.Single(f.PendingRequests);
        Assert.Contains("/Info/ApkLastVersion?chanel=", req.url);
        req.done(body is not null, body is null ? null : System.Text.Encoding.UTF8.GetBytes(body));
        // Comparing the whole list also proves that the callback ran once.
        Assert.Equal([(version, newer, force)], answers);
    }

    [Fact]
    public void The_version_check_fails_quietly_without_a_server()
    {
        using var f = new ShellFixture();
        // Drops the fixture's recording of requests, so that this one really goes out.
        ShellBridge.Reset();
        // Port 0 lets the system pick a free port. Stopping the listener again leaves an address
        // where a connection is refused at once, with no network needed.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        AppConst.ServerIp = "127.0.0.1";
        AppConst.WebServerPort = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var answers = new List<(string, bool, bool)>();
        PCF.CheckVesion((v, n, fu) => answers.Add((v, n, fu)));
        // Loopback with nothing listening: the request fails and the answer arrives on the main thread.
        for (int i = 0; i < 300 && answers.Count == 0; i++) { f.Step(); Thread.Sleep(10); }
        Assert.Equal([("", false, false)], answers);
    }

    /// <summary>
    /// A request needs a phone and a flag that is not yet set, and the flag is set only by a reply
    /// whose status is true. A false, missing or unreadable status leaves it at 0, so the tracking
    /// remains owed.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Desktop, 0, "{\"status\":true}", false, 0)]
    [InlineData(RuntimePlatform.Android, 1, "{\"status\":true}", false, 1)]
    [InlineData(RuntimePlatform.Android, 0, "{\"status\":true}", true, 1)]
    [InlineData(RuntimePlatform.Android, 0, "{\"status\":false}", true, 0)]
    [InlineData(RuntimePlatform.IPhone, 0, "{}", true, 0)]
    [InlineData(RuntimePlatform.Android, 0, "{\"status\":\"maybe\"}", true, 0)]
    public void Install_tracking_is_sent_on_phones_only_until_acknowledged(RuntimePlatform platform, int flag, string reply, bool sent, int flagAfter)
    {
        using var f = new ShellFixture();
        Application.Platform = platform;
        AppConst.Channel = GameChannel.Google;
        if (flag == 1) StoredSettings.SetInt(SampleDataKey.InstallTrackInfoKey, 1);
        PCF.SendInstallTrack("ad-id 1");
        Assert.Equal(sent, f.PendingRequests.Count == 1);
        if (sent)
        {
            var url = f.PendingRequests[0].url;
            Assert.Contains("/Tracking/Postback?appId=", url);
            // The space has to be escaped, or the id would break the query.
            Assert.Contains("ifa=ad-id%201", url);
            Assert.EndsWith(platform == RuntimePlatform.Android ? "os=Android" : "os=IOS", url);
            f.PendingRequests[0].done(true, System.Text.Encoding.UTF8.GetBytes(reply));
        }
        Assert.Equal(flagAfter, StoredSettings.GetInt(SampleDataKey.InstallTrackInfoKey, 0));
        // An empty id sends nothing, so the number of requests stays as it was.
        PCF.SendInstallTrack("");
        Assert.Equal(sent ? 1 : 0, f.PendingRequests.Count);
    }

    /// <summary>
    /// Text that cannot be parsed and empty text count as a failed reply and do not throw.
    /// </summary>
    [Fact]
    public void Server_replies_are_ok_only_with_state_one()
    {
        Assert.True(PCF.CheckNetMsgIsOk("{\"SC\":1}"));
        Assert.False(PCF.CheckNetMsgIsOk("{\"SC\":0}"));
        Assert.False(PCF.CheckNetMsgIsOk("garbage"));
        Assert.False(PCF.CheckNetMsgIsOk(""));
    }
}
