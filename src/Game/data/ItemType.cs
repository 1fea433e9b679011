using BingoHall.Game.ClientServerLib;

namespace BingoHall.Game.Data;

/// <summary>The kind of any reward, power or item; the names double as sprite and template names.</summary>
public enum ItemType
{
    None = 0,
    Coin = 1,
    Diamond = 2,
    Power = 3,
    Key = 4,
    Bingo = 5,
    Puzzle = 6,
    BetType = 7,
    Box = 8,
    Xp = 9,
    CoinTool = 10,
    XpTool = 11,
    DiamondTool = 12,
    AutoSelect1 = 13,
    AutoSelect2 = 14,
    AutoSelect3 = 15,
    AutoSelect4 = 16,
    DoubleXp = 17,
    DoubleCoin = 18,
    RapidyPower = 19,
    DoubleAllWin = 20,
    AddNumber2 = 21,
    BackBet = 22,
    BingoTool = 23,
    DaudAnyOne = 24,
    SlotsTool = 25,
    PreventBadBingo = 26,
    HitNumber = 27,
    AddTime = 28,
    BasicPower = 29,
    RarePower = 30,
    EpicPower = 31,
    OtherPower = 32,
    BounsPool = 33,
    OneLine = 34,
    TwoLine = 35,
}

/// <summary>A reward or power change: an item kind and a count.</summary>
public class ToolsItem
{
    public ItemType type;
    public int count;

    public ToolsItem() { }

    public ToolsItem(ItemType type, int count)
    {
        this.type = type;
        this.count = count;
    }

    /// <summary>The kind by its name; a name that is no kind gives <see cref="ItemType.None"/>.</summary>
    public ToolsItem(string type, int count)
    {
        this.type = ParseType(type);
        this.count = count;
    }

    public static ToolsItem Get(ItemType type, int count) => new(type, count);

    static ItemType ParseType(string? name) =>
        !string.IsNullOrEmpty(name) && !char.IsDigit(name[0]) && name[0] != '-' && Enum.TryParse<ItemType>(name, out var t) && Enum.IsDefined(t)
            ? t
            : ItemType.None;

    public override string ToString() => $"{type}x{count}";
}

/// <summary>Power groups and helpers over <see cref="ItemType"/>.</summary>
public static class ItemTypeExtention
{
    public static readonly ItemType[] BasicPower = [ItemType.XpTool, ItemType.CoinTool, ItemType.Box];

    public static readonly ItemType[] RarePower = [ItemType.DoubleAllWin, ItemType.DiamondTool, ItemType.AddTime, ItemType.AutoSelect1];

    public static readonly ItemType[] EpicPower = [ItemType.AutoSelect2, ItemType.AutoSelect3, ItemType.AutoSelect4, ItemType.BingoTool];

    public static readonly ItemType[] OtherPower = [ItemType.PreventBadBingo, ItemType.HitNumber];

    static ItemType[]? s_allPowers;

    /// <summary>The basic, rare and epic powers in this order (11 kinds).</summary>
    public static ItemType[] AllPowers => s_allPowers ??= [.. BasicPower, .. RarePower, .. EpicPower];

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
