/*
 * Checks the static game values in PJSwapValue, the groupings and conversions of ItemType, the
 * parsing of ToolsItem and the flattening of nested lists. Tests of the static values create a
 * DataFixture first, while those of the item helpers call them directly. State changes are
 * announced through messages, so the fixture's queue must be drained before the payloads are read.
 */
namespace BingoHall.Game.Tests.Data;

public class SwapValueAndItemTests
{
    [Fact]
    public void Game_state_changes_announce_the_previous_state_once()
    {
        using var f = new DataFixture();
        PJSwapValue.GameState = GameState.Playing;
        PJSwapValue.GameState = GameState.Playing;
        PJSwapValue.GameState = GameState.GameOver;
        f.DrainMessages();
        // The payload is the state being left: None for the first assignment and Playing for the
        // third. The repeated Playing announces nothing, and GameOver is absent because nothing
        // has left it yet.
        Assert.Equal([GameState.None, GameState.Playing], f.PayloadsOf(ProjectMessage.OnGameMainStateChange).Cast<GameState>());
    }

    [Fact]
    public void Round_tally_ignores_none_and_holds_64_bit_amounts()
    {
        PJSwapValue.UpdateNRR(ItemType.None, v => v + 1);
        Assert.False(PJSwapValue.NRRHas(ItemType.None));
        PJSwapValue.UpdateNRR(ItemType.Coin, v => v + 50);
        PJSwapValue.UpdateNRR(ItemType.Coin, v => v + 50);
        PJSwapValue.UpdateNRR(ItemType.Coin, v => v + 3_000_000_000L);
        // 50 + 50 + 3,000,000,000; the sum is beyond the int maximum of 2,147,483,647, so a 32-bit
        // tally would fail here.
        Assert.Equal(3_000_000_100L, PJSwapValue.GetNRR(ItemType.Coin));
        // A kind that was never updated reads as 0 rather than throwing.
        Assert.Equal(0, PJSwapValue.GetNRR(ItemType.Xp));
        PJSwapValue.ClearnNRR();
        Assert.False(PJSwapValue.NRRHas(ItemType.Coin));
    }

    [Fact]
    public void Screen_values_start_as_in_a_new_process()
    {
        // These members are static, so a value left over from another test in the same process
        // would show up here.
        Assert.Equal((1, 6, false, 1, 1, GameState.None), (PJSwapValue.Bingo90PlayLevel, PJSwapValue.Bingo90PlaneCount, PJSwapValue.Bingo90IsInGame,
            PJSwapValue.KenoPlayLevel, PJSwapValue.LotteryPlayLevel, PJSwapValue.GameState));
        Assert.Null(PJSwapValue.Bingo90PlayLevelConfig);
    }

    /// <summary>
    /// Box is the row for a kind that is not a tool: it comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(ItemType.CoinTool, ItemType.Coin)]
    [InlineData(ItemType.XpTool, ItemType.Xp)]
    [InlineData(ItemType.DiamondTool, ItemType.Diamond)]
    [InlineData(ItemType.BingoTool, ItemType.Bingo)]
    [InlineData(ItemType.Box, ItemType.Box)]
    public void Tools_exchange_to_their_currency(ItemType tool, ItemType currency) => Assert.Equal(currency, tool.ExchangeToolType());

    [Fact]
    public void Power_groups_and_kinds()
    {
        // Pins the size of the group, so adding or removing a power means updating this number
        // too.
        Assert.Equal(11, ItemTypeExtention.AllPowers.Length);
        Assert.DoesNotContain(ItemType.PreventBadBingo, ItemTypeExtention.AllPowers);
        Assert.DoesNotContain(ItemType.HitNumber, ItemTypeExtention.AllPowers);
        // The same array instance is handed out each time, so a caller that writes to it or sorts
        // it in place changes it for all users.
        Assert.Same(ItemTypeExtention.AllPowers, ItemTypeExtention.AllPowers);
        // Kinds that are not an AutoSelect, such as Box and AddTime, give 0.
        Assert.Equal([0, 1, 2, 3, 4, 0], new[] { ItemType.Box, ItemType.AutoSelect1, ItemType.AutoSelect2, ItemType.AutoSelect3, ItemType.AutoSelect4, ItemType.AddTime }
            .Select(t => t.GetAutoSelectCount()));
        // A gather kind stands for a group of powers and counts as a power itself; a single power
        // such as AddTime is no gather kind.
        Assert.True(ItemType.RarePower.IsPower() && ItemType.RarePower.IsGatherPower());
        Assert.True(ItemType.AddTime.IsPower() && !ItemType.AddTime.IsGatherPower());
        Assert.False(ItemType.HitNumber.IsPower());
        Assert.True(ItemType.OtherPower.IsPower());
        Assert.Null(ItemType.Coin.GetPowerGather());
        Assert.Same(ItemTypeExtention.AllPowers, ItemType.Power.GetPowerGather());
    }

    [Fact]
    public void Gathered_items_spread_over_the_shuffled_group()
    {
        // The seed makes the shuffle repeatable; the kinds are compared sorted, so the checks do
        // not depend on the order it gives.
        RandomHelper.SetSeed(7);
        var basic = ItemType.BasicPower.CreateGatherItems(3);
        Assert.Equal(ItemTypeExtention.BasicPower.Order(), basic.Select(i => i.type).Order());
        Assert.All(basic, i => Assert.Equal(1, i.count));

        var rare = ItemType.RarePower.CreateGatherItems(5);
        // Five items over four kinds: one each, and the one left over goes to the first kind after
        // the shuffle.
        Assert.Equal([2, 1, 1, 1], rare.Select(i => i.count));
        Assert.Equal(ItemTypeExtention.RarePower.Order(), rare.Select(i => i.type).Order());
        // Coin has no power group, so the result is empty, not null.
        Assert.Empty(ItemType.Coin.CreateGatherItems(3));
    }

    [Fact]
    public void Tools_items_parse_kinds_by_name()
    {
        Assert.Equal(ItemType.XpTool, new ToolsItem("XpTool", 2).type);
        Assert.Equal(ItemType.None, new ToolsItem("NoSuchKind", 2).type);
        // Enum parsing in .NET also accepts digits, so this row makes sure that a number in text
        // form is not taken for a kind.
        Assert.Equal(ItemType.None, new ToolsItem("11", 2).type);
        var item = ToolsItem.Get(ItemType.Box, 4);
        Assert.Equal((ItemType.Box, 4), (item.type, item.count));
    }

    [Fact]
    public void Lists_of_lists_flatten_in_order()
    {
        Assert.Equal([1, 2, 3], new List<List<int>> { new() { 1 }, new(), new() { 2, 3 } }.ToSingle());
        // The call on null works because ToSingle is an extension method, which receives the null
        // as its argument.
        Assert.Empty(((List<List<int>>?)null).ToSingle());
    }
}
