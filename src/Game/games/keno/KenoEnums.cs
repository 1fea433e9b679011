namespace BingoHall.Game.Games.Keno;

/// <summary>Where a keno round stands.</summary>
public enum KenoGameState
{
    SelectNumber = 0,
    CallNumber = 1,
    CallNumberFinish = 2,
}

/// <summary>Normal rounds, or the free games of a bonus.</summary>
public enum KenoGameModel
{
    Normal = 0,
    Bouns = 1,
}

/// <summary>The card view in use.</summary>
public enum KenoCardCountType
{
    OneCard = 0,
    FourCard = 1,
    MultipCard = 2,
}

/// <summary>Paytable kind of a level; <see cref="LuckyWin"/> has no paytable.</summary>
public enum KenoGamePayOutType
{
    LuckyWin = 0,
    Normal = 1,
    Casino = 2,
}
