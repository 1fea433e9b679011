namespace BingoHall.Game.ClientServerCodes;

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
