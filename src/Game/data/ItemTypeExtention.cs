using BingoHall.Engine.Platform;
using BingoHall.Game.ClientServerLib;
using BingoHall.Game.ClientServerCodes;

namespace BingoHall.Game.Data;

/// <summary>Power groups and helpers over <see cref="ItemType"/>.</summary>
public static class ItemTypeExtention
{
    public static readonly ItemType[] BasicPower = [ItemType.XpTool, ItemType.CoinTool, ItemType.Box];

    public static readonly ItemType[] RarePower = [ItemType.DoubleAllWin, ItemType.DiamondTool, ItemType.AddTime, ItemType.AutoSelect1];

    public static readonly ItemType[] EpicPower = [ItemType.AutoSelect2, ItemType.AutoSelect3, ItemType.AutoSelect4, ItemType.BingoTool];

    public static readonly ItemType[] OtherPower = [ItemType.PreventBadBingo, ItemType.HitNumber];

    private static readonly HostLocal<ItemType[]?> s_allPowers = new();

    /// <summary>The basic, rare and epic powers in this order (11 kinds).</summary>
    public static ItemType[] AllPowers => s_allPowers.Value ??= [.. BasicPower, .. RarePower, .. EpicPower];

    /// <summary>The currency a tool is worth; other kinds unchanged.</summary>
    public static ItemType ExchangeToolType(this ItemType type) => type switch
    {
        ItemType.CoinTool => ItemType.Coin,
        ItemType.XpTool => ItemType.Xp,
        ItemType.DiamondTool => ItemType.Diamond,
        ItemType.BingoTool => ItemType.Bingo,
        _ => type,
    };

    public static bool IsAutoSelectTools(this ItemType type) => type is >= ItemType.AutoSelect1 and <= ItemType.AutoSelect4;

    public static int GetAutoSelectCount(this ItemType type) => type.IsAutoSelectTools() ? type - ItemType.AutoSelect1 + 1 : 0;

    public static bool IsGatherPower(this ItemType type) =>
        type is ItemType.Power or ItemType.BasicPower or ItemType.RarePower or ItemType.EpicPower or ItemType.OtherPower;

    public static bool IsPower(this ItemType type) => type.IsGatherPower() || Array.IndexOf(AllPowers, type) >= 0;

    /// <summary>The kinds of a power group; null for any other kind.</summary>
    public static ItemType[]? GetPowerGather(this ItemType type) => type switch
    {
        ItemType.Power => AllPowers,
        ItemType.BasicPower => BasicPower,
        ItemType.RarePower => RarePower,
        ItemType.EpicPower => EpicPower,
        ItemType.OtherPower => OtherPower,
        _ => null,
    };

    /// <summary><paramref name="count"/> single items spread in turn over the group's kinds in shuffled order;
    /// one entry per kind reached, in the order reached. Empty for a kind that is no group.</summary>
    public static List<ToolsItem> CreateGatherItems(this ItemType type, int count)
    {
        var result = new List<ToolsItem>();
        var gather = type.GetPowerGather();
        if (gather is null || gather.Length == 0) return result;
        var kinds = RandomHelper.RandomConfuse(new List<ItemType>(gather))!;
        for (int i = 0; i < count; i++)
        {
            var kind = kinds[i % kinds.Count];
            var item = result.Find(t => t.type == kind);
            if (item is null) result.Add(new ToolsItem(kind, 1));
            else item.count++;
        }
        return result;
    }
}

/// <summary>List helpers of the board models.</summary>
public static class BDExtention
{
    /// <summary>Every element of the inner lists, in order, in one new list.</summary>
    public static List<T> ToSingle<T>(this List<List<T>>? src)
    {
        var result = new List<T>();
        if (src is null) return result;
        foreach (var inner in src)
            if (inner is not null) result.AddRange(inner);
        return result;
    }
}
