/*
 * Checks how AppInstallManager detects promoted apps, marks rewards for new installs and keeps its
 * list in the stored settings. A set of package names plays the device and a movable date plays
 * the clock, so a test installs, removes or waits by changing those two fields. The manager builds
 * or loads its list when its instance is first used, so whatever is in the set or the settings
 * before that moment counts as the state at start-up. Restart tests go through Launch, which puts
 * both substitutes back after the statics are reset.
 */
namespace BingoHall.Game.Tests.Services;

public class AppInstallManagerTests : IDisposable
{
    private const string A = "com.bingohall.solitaire";
    private const string B = "com.bingohall.mahjong";
    private const string C = "com.bingohall.wordhunt";

    private readonly ServicesFixture _f = new();
    private readonly HashSet<string> _installed = new();
    /// <summary>
    /// Changing this field moves the clock at once, because the clock source reads it on each call.
    /// </summary>
    private DateTime _now = ServicesFixture.Now;

    public AppInstallManagerTests()
    {
        // The delegate is bound to the set itself, so packages added or removed later are seen by
        // the next check.
        AppInstallManager.InstalledCheck = _installed.Contains;
        Clock.SetSource(() => _now);
    }

    public void Dispose() => _f.Dispose();

    private static AppInstallManager M => AppInstallManager.Instance;

    private static AppItemState StateOf(string pkg) => M.GetItemByPkgName(pkg)!.state;

    private void Launch()
    {
        // Restart resets the manager's statics and sets the clock to the fixed date, so both hooks
        // must be attached again. The set is kept, as a device keeps its apps when the game
        // closes.
        _f.Restart();
        AppInstallManager.InstalledCheck = _installed.Contains;
        Clock.SetSource(() => _now);
    }

    [Fact]
    public void The_first_start_records_present_apps_without_reward_and_saves_the_list()
    {
        // Added before M is first used, so the app counts as already present and not as a new
        // install.
        _installed.Add(A);
        Assert.Equal(new[] { A, B, C }, M.AllItems!.Select(i => i.pakageName));
        Assert.Equal(AppItemState.Installed, StateOf(A));
        Assert.Equal(_now, M.GetItemByPkgName(A)!.installTime);
        Assert.Equal(AppItemState.NoInstall, StateOf(B));
        Assert.Equal(0, M.GetNewInstallCount(true, true));

        var json = StoredSettings.GetString("appInstallInfoData");
        Assert.Contains("\"pakageName\":\"com.bingohall.solitaire\"", json);
        // The state is stored as a number, so renumbering the enum would change the meaning of
        // saved lists.
        Assert.Contains("\"state\":1", json);
        Assert.Contains("\"haveReward\":false", json);
    }

    [Fact]
    public void A_new_install_is_counted_once_and_two_installs_count_two()
    {
        // Touching M builds the list while the set is empty; without this, the app added next
        // would be recorded as present from the start.
        _ = M;
        _installed.Add(A);
        // The first argument clears the reward marks after counting, the second checks the device
        // before counting. The repeated call therefore returns 0.
        Assert.Equal(1, M.GetNewInstallCount(true, true));
        Assert.Equal(0, M.GetNewInstallCount(true, true));
        _installed.Add(B);
        _installed.Add(C);
        Assert.Equal(2, M.GetNewInstallCount(true, true));
    }

    [Fact]
    public void A_counted_reward_stays_due_until_it_is_paid_even_across_a_restart()
    {
        _ = M;
        _installed.Add(B);
        // Passing false first leaves the mark in place, so counting alone does not use up the
        // reward.
        Assert.Equal(1, M.GetNewInstallCount(false, true)); // the dialog queue is built
        StoredSettings.Save();
        Launch();                                            // ... and the game ends before the reward is paid
        Assert.Equal(1, M.GetNewInstallCount(false, true));
        Assert.Equal(1, M.GetNewInstallCount(false, false));
        // Returns how many marks were cleared, here the one for B.
        Assert.Equal(1, M.ClearRewardMarks());               // paid
        Assert.Equal(0, M.GetNewInstallCount(false, true));
        Launch();
        Assert.Equal(0, M.GetNewInstallCount(false, true));
    }

    [Fact]
    public void Counting_without_refresh_or_reset_touches_neither_the_device_nor_the_marks()
    {
        _ = M;
        _installed.Add(A);
        M.UpdateAllItemSate(false);
        // The device is now empty, but with both arguments false the count relies on the stored
        // state and still finds A.
        _installed.Clear();
        Assert.Equal(1, M.GetNewInstallCount(false, false));
        Assert.Equal(AppItemState.Installed, StateOf(A));
        Assert.True(M.GetItemByPkgName(A)!.haveReward);
    }

    /// <summary>
    /// Days run from the install time, not from the removal. Removed on day 3, the app is still
    /// Deleted on day 7, as 7 is not more than 7, and becomes NoInstall on day 8, only five days
    /// after it was removed.
    /// </summary>
    [Theory]
    // days after the rewarded install when it is removed, days when next checked, state then
    [InlineData(3, 3, AppItemState.Deleted)]
    [InlineData(3, 7, AppItemState.Deleted)]
    [InlineData(3, 8, AppItemState.NoInstall)]
    [InlineData(3, 10, AppItemState.NoInstall)] // removed and expired within one pass
    [InlineData(10, 10, AppItemState.NoInstall)]
    public void A_removed_app_counts_as_not_installed_after_more_than_seven_whole_days(int removedDay, int checkDay, AppItemState expected)
    {
        _ = M;
        _installed.Add(A);
        Assert.Equal(1, M.GetNewInstallCount(true, true));
        var installDay = _now;
        // The extra hour shows that only whole days count: 7 days and 1 hour is still 7.
        _now = installDay.AddDays(removedDay).AddHours(1);
        _installed.Remove(A);
        // When both days are equal this pass is skipped, and the single pass below must go from
        // Installed through to NoInstall.
        if (removedDay < checkDay) M.UpdateAllItemSate(true);
        _now = installDay.AddDays(checkDay).AddHours(1);
        M.UpdateAllItemSate(true);
        Assert.Equal(expected, StateOf(A));

        // Reinstalling earns again only from the not-installed state.
        _installed.Add(A);
        Assert.Equal(expected == AppItemState.NoInstall ? 1 : 0, M.GetNewInstallCount(true, true));
        Assert.Equal(AppItemState.Installed, StateOf(A));
    }

    [Fact]
    public void An_app_present_at_the_first_start_earns_nothing_when_reinstalled_within_a_week()
    {
        // Present before the list is built, so A is recorded without a reward. On day 2 it is only
        // Deleted, and coming back from that state earns nothing.
        _installed.Add(A);
        _ = M;
        _installed.Remove(A);
        _now = _now.AddDays(2);
        M.UpdateAllItemSate(true);
        Assert.Equal(AppItemState.Deleted, StateOf(A));
        _installed.Add(A);
        Assert.Equal(0, M.GetNewInstallCount(true, true));
    }

    [Fact]
    public void The_stored_list_is_used_as_stored_and_an_unreadable_one_is_rebuilt()
    {
        var old = new List<AppItem> { new("com.old.app", "https://store.invalid/old") { state = AppItemState.NoInstall } };
        // Must be written before M is first used, because the list is read once when the instance
        // is created.
        StoredSettings.SetString("appInstallInfoData", JsonHelper.NewToJson(old));
        Assert.Equal(new[] { "com.old.app" }, M.AllItems!.Select(i => i.pakageName));

        Launch();
        StoredSettings.SetString("appInstallInfoData", "{not a list");
        Assert.Equal(3, M.AllItems!.Count);
        Assert.True(_f.Logged("unreadable \"appInstallInfoData\""));
        // Reading AllItems above has rebuilt the list and saved it, so the broken text is replaced
        // by a JSON array.
        Assert.StartsWith("[", StoredSettings.GetString("appInstallInfoData"));
    }

    [Fact]
    public void The_install_time_survives_the_stored_form()
    {
        _ = M;
        _installed.Add(C);
        M.GetNewInstallCount(true, true);
        StoredSettings.Save();
        Launch();
        // DateTime equality compares ticks and ignores the kind, so this proves the moment is kept
        // but not its local or UTC mark.
        Assert.Equal(ServicesFixture.Now, M.GetItemByPkgName(C)!.installTime);
        Assert.Equal(AppItemState.Installed, StateOf(C));
    }

    [Fact]
    public void The_desktop_never_sees_a_promoted_app_installed()
    {
        _f.Restart(); // the game's own install check, not the test's
        Assert.All(M.AllItems!, i => Assert.Equal(AppItemState.NoInstall, i.state));
        Assert.Equal(0, M.GetNewInstallCount(true, true));
        Assert.All(M.AllItems!, i => Assert.Equal(AppItemState.NoInstall, i.state));
    }
}
