/*
 * Checks what PDM does to coins, diamonds, VIP points, values kept per level and the player's
 * name. Most tests open a DataFixture, call PDM and then compare the record, the messages and the
 * stored text. Messages are read after DrainMessages, and stored text after further frames,
 * because neither is complete when the call returns. Values per level are kept as one JSON map
 * under each key, from level to value.
 */
namespace BingoHall.Game.Tests.Data;

public class PDMTests
{
    /// <summary>
    /// Fills in just the two members the VIP tests depend on: the level and the points that must be
    /// exceeded to reach it.
    /// </summary>
    static LotteryVipConfig Row(int level, int need) => new() { Level = level, NeedPoint = need };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Coin_and_diamond_changes_announce_the_old_amount_and_a_change_of_zero_nothing(bool coins)
    {
        using var f = new DataFixture();
        int id = coins ? ProjectMessage.CoinCountChange : ProjectMessage.DiamonCountChange;
        // The second argument says whether the change is announced; the amount changes either way.
        Func<long, bool, bool> change = coins ? PDM.ChangeCoin : PDM.ChangeDiamon;
        Func<long> amount = coins ? () => PlayerDataBase<PlayerGD>.r.CoinCount : () => PlayerDataBase<PlayerGD>.r.DiamonCount;
        long start = amount();

        change(0, true);
        change(-500, true);
        // The amount is larger than an int can hold, so a narrowing anywhere on the way would show
        // in the sum.
        change(3_000_000_000L, true);
        change(7, false);
        Assert.True(AccountDataManager.IsPending(PlayerDataBase<PlayerGD>.r));
        f.DrainMessages();

        Assert.Equal(start - 500 + 3_000_000_000L + 7, amount());
        // Two of the four calls send a message, each with the balance before its change. For
        // coins, which start at 20000, these are 20000 and 19500, and the balance ends at
        // 3000019507. The call with 0 and the one with false send none.
        Assert.Equal([start, start - 500], f.PayloadsOf(id).Select(p => Assert.IsType<long>(p)));
        Assert.Empty(f.PayloadsOf(coins ? ProjectMessage.DiamonCountChange : ProjectMessage.CoinCountChange));
    }

    [Theory]
    [InlineData(long.MaxValue - 10, 11)]
    [InlineData(long.MinValue + 10, -11)]
    public void An_addition_that_would_overflow_is_refused_with_an_error(long balance, long count)
    {
        using var f = new DataFixture();
        PlayerDataBase<PlayerGD>.r.CoinCount = balance;
        PlayerDataBase<PlayerGD>.r.DiamonCount = balance;
        // The balance is 10 away from the limit and the count is 11, so the sum would pass it by
        // one. The call returns false and must leave the balance as it was.
        Assert.False(PDM.ChangeCoin(count));
        Assert.False(PDM.ChangeDiamon(count));
        f.DrainMessages();
        Assert.Equal(balance, PlayerDataBase<PlayerGD>.r.CoinCount);
        Assert.Equal(balance, PlayerDataBase<PlayerGD>.r.DiamonCount);
        Assert.Empty(f.Messages);
        Assert.Equal(2, f.Logs.Count(l => l.type == LogType.Error && l.text.Contains("overflow")));
        // A count of 10 lands exactly on the limit and is still accepted, so only a real overflow
        // is refused.
        Assert.True(PDM.ChangeCoin(count > 0 ? 10 : -10));
    }

    [Theory]
    [InlineData(5, 40, 2, 45, 2)]   // two levels, one message each
    [InlineData(5, 5, 0, 10, 0)]    // reaching the need exactly is not enough
    [InlineData(0, 31, 2, 31, 2)]
    [InlineData(0, 1000, 3, 1000, 3)] // never past the last row
    public void VIP_points_raise_the_level_as_far_as_they_reach_announcing_53_once_per_level(int startPoints, int add, int level, int points, int messages)
    {
        using var f = new DataFixture();
        var rows = new[] { Row(1, 10), Row(2, 30), Row(3, 100) };
        // No row exists above level 3, so 1000 points stop there. With 45 points the needs 10 and
        // 30 are passed but not 100, which gives level 2.
        PDM.VipConfigSource = l => rows.FirstOrDefault(r => r.Level == l);
        PlayerDataBase<PlayerGD>.r.NowVipPoint = startPoints;
        PDM.AddVipPoint(add);
        f.DrainMessages();
        // Points are a running total and are not spent on a level: 5 + 40 stays 45 after two
        // rises.
        Assert.Equal((level, points), (PlayerDataBase<PlayerGD>.r.VipLevel, PlayerDataBase<PlayerGD>.r.NowVipPoint));
        Assert.Equal(messages, f.PayloadsOf(ProjectMessage.OnVipLevelChange).Count);
        // The message has no payload, so a listener has to read the new level from the record.
        Assert.All(f.PayloadsOf(ProjectMessage.OnVipLevelChange), Assert.Null);
    }

    [Fact]
    public void A_missing_level_is_stored_on_request_one_frame_later_and_then_read_back()
    {
        using var f = new DataFixture();
        var probe = FrameProbe.Create();
        f.Host.Step();
        long first = 0;
        // The request has to come from inside a frame, so that the store one frame later can be
        // told apart from a store at once.
        probe.Once = () => first = PDM.TryGetLevelDataIfNoSet(SampleDataKey.KenoJackPotCount, 5000L, 3);
        f.Host.Step();
        Assert.Equal(5000, first);
        Assert.False(AccountDataManager.HasKey(SampleDataKey.KenoJackPotCount));
        f.Host.Step();
        Assert.Equal("{\"3\":5000}", AccountDataManager.GetString(SampleDataKey.KenoJackPotCount));
        PDM.SetLevelData(SampleDataKey.KenoJackPotCount, 3, 7000L);
        // A value now exists for level 3, so the 5000 offered as default is ignored.
        Assert.Equal(7000, PDM.TryGetLevelDataIfNoSet(SampleDataKey.KenoJackPotCount, 5000L, 3));
    }

    [Fact]
    public void Reading_a_level_without_a_value_stores_nothing()
    {
        using var f = new DataFixture();
        Assert.False(PDM.GetLevelData<bool>(SampleDataKey.KenoIsTouriGuide, 2));
        Assert.Equal(9, PDM.TryGetLevelData(SampleDataKey.KenoJackPotCount, 9L, 4));
        // Twenty frames are well past the single frame a requested store takes, so a late store
        // would be caught.
        f.Host.Step(20);
        Assert.False(AccountDataManager.HasKey(SampleDataKey.KenoIsTouriGuide));
        Assert.False(AccountDataManager.HasKey(SampleDataKey.KenoJackPotCount));
    }

    [Fact]
    public void Level_minus_one_is_the_current_room_where_the_operation_says_so()
    {
        using var f = new DataFixture();
        PDM.SetLevelData(SampleDataKey.jackpotRewards, 100L);            // room 1 until one is chosen
        PJSwapValue.Bingo90PlayLevel = 4;
        PDM.SetLevelData(SampleDataKey.jackpotRewards, 400L);
        PDM.SetLevelData(SampleDataKey.jackpotRewards, -1, 999L);         // used as it is
        // Without a level the current room is meant, here room 4, so 400 becomes 401. The entry
        // under -1 stays at 999.
        PDM.UpdateLevelData<long>(SampleDataKey.jackpotRewards, v => v + 1);
        // Level 9 has no value yet, so the update starts from the given 21 and stores 42.
        PDM.UpdateLevelData(SampleDataKey.jackpotRewards, 9, v => v * 2, 21L);
        PDM.TryUpdateLevelData(SampleDataKey.jackpotRewards, v => v + 5, 0L, 1);
        f.Host.Step(2);
        // Entries appear in the order in which their levels were first stored, not sorted by
        // level.
        Assert.Equal("{\"1\":105,\"4\":401,\"-1\":999,\"9\":42}", AccountDataManager.GetString(SampleDataKey.jackpotRewards));
        Assert.Equal(401, PDM.GetLevelData<long>(SampleDataKey.jackpotRewards));
        Assert.Equal(999, PDM.GetLevelData(SampleDataKey.jackpotRewards, -1, 0L));
    }

    [Fact]
    public void A_key_requested_with_another_value_type_is_converted_when_the_values_allow_it()
    {
        using var f = new DataFixture();
        PDM.SetLevelData(SampleDataKey.KenoJackPotCount, 1, 5000L);
        Assert.Equal(5000, PDM.GetLevelData<int>(SampleDataKey.KenoJackPotCount, 1));
        PDM.SetLevelData(SampleDataKey.KenoJackPotCount, 2, 6);
        // The failed read must not drop or rewrite the map; the text checked below still has both
        // values.
        Assert.False(PDM.GetLevelData<bool>(SampleDataKey.KenoJackPotCount, 1)); // not convertible: reported, default
        Assert.Contains(f.Logs, l => l.type == LogType.Error && l.text.Contains(SampleDataKey.KenoJackPotCount));
        f.Host.Step(2);
        Assert.Equal("{\"1\":5000,\"2\":6}", AccountDataManager.GetString(SampleDataKey.KenoJackPotCount));
    }

    [Fact]
    public void Map_operations_work_on_the_given_map_and_tolerate_null()
    {
        var map = new Dictionary<int, long> { [2] = 10 };
        Assert.Equal(10, PDM.GetLevelData(map, 2, 0L));
        Assert.Equal(7, PDM.GetLevelData((Dictionary<int, long>?)null, 2, 7L));
        // Level 3 is missing, so the function is given 40 and 41 is stored. The same call on a
        // null map does nothing.
        PDM.UpdateLevelData(map, 3, v => v + 1, 40L);
        PDM.UpdateLevelData((Dictionary<int, long>?)null, 3, v => v + 1, 40L);
        Assert.Equal(41, map[3]);
    }

    [Fact]
    public void A_new_player_name_is_made_once_and_kept_in_the_record()
    {
        using var f = new DataFixture();
        // A fixed seed makes the generated name the same on each run.
        EngineRandom.InitState(5);
        var name = PDM.GetPlayerName();
        Assert.Matches("^G_[1-9]{6}$", name);
        Assert.Equal(name, PDM.GetPlayerName());
        PDM.Save();
        f.Restart();
        Assert.Equal(name, PlayerDataBase<PlayerData>.r.Name);
    }
}
