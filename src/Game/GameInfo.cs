namespace BingoHall.Game;

/// <summary>Facts about the game build.</summary>
public static class GameInfo
{
    public const string ProductName = "Bingo Hall";
}
