namespace BingoHall.Game.Games.Bingo90;

/// <summary>State of a ticket: taps and auto-daub reach it only while it is <see cref="Operation"/>.</summary>
public enum PanelSate
{
    None = 0,
    StartInit = 1,
    Operation = 2,
    CantOpration = 3,
    BingoRight = 4,
    BingoError = 5,
}

/// <summary>Kinds of win counters of a ticket; only <see cref="ShapeBingo"/> is counted.</summary>
public enum BingoType
{
    ShapeBingo = 0,
    ToolsBingo = 1,
    SpecilBingo = 2,
}

/// <summary>Bingo 90 prize kinds in the order they are won; the prize in play is the count of prizes awarded so far.</summary>
public enum B90PanelWinType
{
    OneLine = 0,
    TwoLine = 1,
    HouseBingo = 2,
    None = 3,
}

/// <summary>How a mark was made: a tap, an automatic mark, or a forced mark that counts as right whether called or not.</summary>
public static class B90SelectType
{
    public const int Tap = 0;
    public const int Auto = 1;
    public const int Forced = 2;
}
