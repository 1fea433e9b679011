/*
 * Checks the daily bonus: when a day is due, when the streak of collected dates is kept or
 * dropped, and what the screen shows and pays. Tests set the date record and the clock, then ask
 * DailyBounsUICtrl's static calls or open the screen, click Collect and run time forward. Record
 * and Offsets translate between stored dates and whole days from D, so -1 means yesterday. Where a
 * reset is expected, the due check runs before the record is read back.
 */
namespace BingoHall.Game.Tests.ShellScreens;

public sealed class DailyBounsTests : IDisposable
{
    private readonly ShellScreensFixture _f = new();
    private static readonly DateTime D = ShellScreensFixture.Today;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Dates are passed on in the order given, unsorted, so a row can hold a gap or dates running
    /// backwards. No arguments save an empty list.
    /// </summary>
    private static void Record(params int[] dayOffsets) =>
        DailyBounsUICtrl.SaveCollectRecord(dayOffsets.Select(o => DateTime.SpecifyKind(D.AddDays(o), DateTimeKind.Local)).ToList());

    /// <summary>
    /// Time of day is ignored: with D on 4 May, a stored 3 May comes out as -1.
    /// </summary>
    private static List<int> Offsets() => DailyBounsUICtrl.GetCollectRecord().Select(d => (int)(d.Date - D).TotalDays).ToList();

    // record as day offsets from D; now as hours after D's midnight
    [Theory]
    [InlineData(new int[0], 10.0, true, new int[0])]
    [InlineData(new[] { 0 }, 10.0, false, new[] { 0 })]                    // same day
    [InlineData(new[] { 0 }, 24.0, true, new[] { 0 })]                     // next midnight: due, streak kept
    [InlineData(new[] { -1 }, 23.99, true, new[] { -1 })]                  // next day
    [InlineData(new[] { -2 }, 0.0, true, new[] { -2 })]                    // exactly two days later: kept
    [InlineData(new[] { -2 }, 0.001, true, new int[0])]                   // a whole day missed: reset
    [InlineData(new[] { -5 }, 12.0, true, new int[0])]                     // a long gap
    [InlineData(new[] { -7, -6, -5, -4, -3, -2, -1 }, 8.0, true, new int[0])] // after the seventh day
    [InlineData(new[] { -6, -5, -4, -3, -2, -1, 0 }, 8.0, false, new[] { -6, -5, -4, -3, -2, -1, 0 })]
    [InlineData(new[] { -1, -3 }, 8.0, true, new int[0])]                  // a gap over two days
    [InlineData(new[] { -1, -2 }, 0.0, true, new int[0])]                  // dates going backwards, no gap over two days
    [InlineData(new[] { 1 }, 8.0, true, new int[0])]                       // clock set back before the last date: reset
    [InlineData(new[] { -2, -1, 30 }, 8.0, true, new int[0])]
    public void Date_table(int[] record, double hours, bool due, int[] after)
    {
        Record(record);
        // Hours run from D's midnight: with -2 as the last date, 0.0 is exactly 48 hours on and
        // keeps the streak, while 0.001 is 3.6 seconds more and drops it. Seven dates ending
        // yesterday are a finished run and are dropped too, but seven ending today stay, since
        // today is already collected.
        ShellScreensFixture.SetNow(D.AddHours(hours));
        Assert.Equal(due, DailyBounsUICtrl.TodayHaveRewward());
        Assert.Equal(after, Offsets());
    }

    [Fact]
    public void The_stored_record_is_empty_text_or_an_array_of_zone_less_midnights()
    {
        Record();
        Assert.Equal("", AccountDataManager.GetString(SampleDataKey.DailyBounsRecord, null));
        Record(-1, 0);
        // The dates went in as local time but the text carries no offset, so it names a calendar
        // day whatever zone reads it.
        Assert.Equal("[\"2026-05-03T00:00:00\",\"2026-05-04T00:00:00\"]", AccountDataManager.GetString(SampleDataKey.DailyBounsRecord, null));
        AccountDataManager.SetString(SampleDataKey.DailyBounsRecord, "{broken", false);
        Assert.Empty(DailyBounsUICtrl.GetCollectRecord());
    }

    [Fact]
    public void Third_day_shows_its_slot_counts_up_with_the_vip_extra_and_pays_once()
    {
        // A 0.5 VIP share on day three: 1,000 base times 3 is 3,000, the share adds 1,500, and
        // 4,500 is paid.
        _f.Vip(0, daily: 0.5f);
        Record(-2, -1);
        ShellScreensFixture.SetNow(D.AddHours(9));
        long before = ShellScreensFixture.Coins;
        var screen = _f.Open(UITypeDefine.DailyBounsUI);

        Assert.False(ShellScreensFixture.Active(screen, "Content/DailyList/Day1/On"));
        Assert.True(ShellScreensFixture.Active(screen, "Content/DailyList/Day2/Off"));
        Assert.True(ShellScreensFixture.Active(screen, "Content/DailyList/Day3/On"));
        Assert.False(ShellScreensFixture.Active(screen, "Content/DailyList/Day3/Off"));
        Assert.True(ShellScreensFixture.Active(screen, "Content/DailyList/Day2/Off/Done"));
        Assert.False(ShellScreensFixture.Active(screen, "Content/DailyList/Day4/Off/Done"));
        Assert.Equal("DAY 3", ShellScreensFixture.Text(screen, "Content/DailyList/Day3/On/DayText"));
        // The count-up starts from yesterday's multiplier and a zero total; x3 and the sums are
        // looked at after four seconds.
        Assert.Equal("x2", ShellScreensFixture.Text(screen, "Content/MultiplierBox/Multiplier"));
        Assert.Equal("0", ShellScreensFixture.Text(screen, "Content/AllRewardCount"));
        Assert.Contains("Sound/Bingo90/" + SoundType.daily_bouns, _f.Sounds);

        _f.Seconds(4f);
        Assert.Equal("1,000", ShellScreensFixture.Text(screen, "Content/BaseBouns"));
        Assert.Equal("x3", ShellScreensFixture.Text(screen, "Content/MultiplierBox/Multiplier"));
        Assert.Equal("1,500", ShellScreensFixture.Text(screen, "Content/VipBounsBox/VipBouns"));
        Assert.Equal("4,500", ShellScreensFixture.Text(screen, "Content/AllRewardCount"));

        RectTransform? flownFrom = null;
        ShellScreenFx.FlyCoins = (from, _) => flownFrom = from;
        Assert.True(_f.Click("Content/Collect"));
        // The second click's own result isn't asserted, because a dead button and an ignored click
        // are equally good; what matters is that the balance rises by 4,500 once.
        _f.Click("Content/Collect");
        Assert.Equal(before + 4500, ShellScreensFixture.Coins);
        Assert.Same(screen.Find("Content/DailyList/Day3")!.Transform, flownFrom);
        Assert.Equal(new[] { -2, -1, 0 }, Offsets());
        Assert.False(DailyBounsUICtrl.TodayHaveRewward());

        // Closing has two stages: by 1.2 seconds the screen counts as closed but its object still
        // exists, and half a second later it is destroyed.
        _f.Seconds(1.2f);
        Assert.False(screen.Transform.GetUIIsOpen());
        Assert.False(screen.IsDestroyed);
        _f.Seconds(0.5f);
        Assert.True(screen.IsDestroyed);
        Assert.Equal(before + 4500, ShellScreensFixture.Coins);
    }

    [Fact]
    public void First_collection_ever_is_day_one_without_the_multiplier_change()
    {
        var screen = _f.Open(UITypeDefine.DailyBounsUI);
        Assert.True(ShellScreensFixture.Active(screen, "Content/DailyList/Day1/On"));
        _f.Seconds(4f);
        // With no earlier date there is no previous multiplier to climb from; no VIP row is set
        // here either, so the total is the bare 1,000.
        Assert.Equal("x1", ShellScreensFixture.Text(screen, "Content/MultiplierBox/Multiplier"));
        Assert.Equal("0", ShellScreensFixture.Text(screen, "Content/VipBounsBox/VipBouns"));
        Assert.Equal("1,000", ShellScreensFixture.Text(screen, "Content/AllRewardCount"));
        long before = ShellScreensFixture.Coins;
        _f.Click("Content/Collect");
        Assert.Equal(before + 1000, ShellScreensFixture.Coins);
        Assert.Equal(new[] { 0 }, Offsets());
    }

    /// <summary>
    /// Clicks without waiting for the count-up, so the payment must not depend on the animation.
    /// The two seconds outlast the closing, which lets the next call open a new screen.
    /// </summary>
    private void Collect()
    {
        _f.Open(UITypeDefine.DailyBounsUI);
        _f.Click("Content/Collect");
        _f.Seconds(2f);
    }

    [Fact]
    public void A_clock_set_back_resets_the_streak_and_nothing_more()
    {
        // One date from yesterday makes this day two, paid 1,000 times 2.
        Record(-1);
        ShellScreensFixture.SetNow(D.AddHours(20));
        long before = ShellScreensFixture.Coins;
        Collect();
        Assert.Equal(before + 2000, ShellScreensFixture.Coins);

        // Back ten days: the streak is over and that day pays as day one.
        ShellScreensFixture.SetNow(D.AddDays(-10).AddHours(9));
        // The record now holds -1 and 0, both later than the new clock, so it is dropped and the
        // next payment is 1,000, making 3,000 in total.
        Assert.True(DailyBounsUICtrl.TodayHaveRewward());
        Assert.Empty(Offsets());
        Collect();
        Assert.Equal(before + 3000, ShellScreensFixture.Coins);
        Assert.False(DailyBounsUICtrl.TodayHaveRewward());

        // Put right again: the streak's only date is ten days old, so the streak starts over and the day is due.
        ShellScreensFixture.SetNow(D.AddHours(22));
        Assert.True(DailyBounsUICtrl.TodayHaveRewward());
        Assert.Empty(Offsets());
        Collect();
        Assert.Equal(before + 4000, ShellScreensFixture.Coins);
        Assert.Equal(new[] { 0 }, Offsets());
        Assert.False(DailyBounsUICtrl.TodayHaveRewward());
    }

    // The paid-days list an older version kept beside the streak: whatever it holds, the daily bonus neither reads
    // nor writes it. A damaged copy is the store's to set aside at the start (it looks like JSON and is not), so
    // only a whole one is expected back as it was.
    const string OlderPaidDaysKey = "dailyBonusPaidDays";

    [Theory]
    [InlineData("[\"2026-05-04T00:00:00\"]", true)] // today among the paid days
    [InlineData("{broken", false)]
    public void An_older_record_with_a_paid_days_list_reads_and_the_list_is_ignored(string paidDays, bool kept)
    {
        // The paid-days row spells its date out as a constant, so this guards that it still means
        // the fixture's today.
        Assert.Equal(D, new DateTime(2026, 5, 4));
        AccountDataManager.SetString(OlderPaidDaysKey, paidDays, false);
        Record();
        // Writing, closing and opening again makes the store load what was saved, as a new launch
        // does. The user id is taken before the close because Init needs it.
        Assert.True(AccountDataManager.WriteFileNow());
        string user = AccountDataManager.NowUserId!;
        AccountDataManager.Close(false);
        AccountDataManager.Init(user);
        Assert.True(AccountDataManager.isInit);

        ShellScreensFixture.SetNow(D.AddHours(9));
        Assert.True(DailyBounsUICtrl.TodayHaveRewward());
        long before = ShellScreensFixture.Coins;
        Collect();
        Assert.Equal(before + 1000, ShellScreensFixture.Coins);
        Assert.Equal(new[] { 0 }, Offsets());
        if (kept) Assert.Equal(paidDays, AccountDataManager.GetString(OlderPaidDaysKey, null));
    }

    [Fact]
    public void A_collection_stores_the_streak_alone()
    {
        ShellScreensFixture.SetNow(D.AddHours(9));
        Collect();
        Assert.Equal(new[] { 0 }, Offsets());
        Assert.False(AccountDataManager.HasKey(OlderPaidDaysKey));
    }
}
