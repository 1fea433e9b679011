namespace BingoHall.Game.Foundation;

/// <summary>Facts about the game build.</summary>
public static class GameInfo
{
    public const string ProductName = "Bingo Hall";

    /// <summary>The application identifier the servers and store links know the game by.</summary>
    public const string Identifier = "com.bingohall.desktop";

    /// <summary>Environment variable that points the data root elsewhere (tests, portable installs).</summary>
    public const string DataRootVariable = "BINGOHALL_DATA";
}
