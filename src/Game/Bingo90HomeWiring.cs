using BingoHall.Game.Games.Bingo90;
using BingoHall.Game.Shell;

namespace BingoHall.Game;

/// <summary>Connects start-up and the lobby to the Bingo 90 home screen.</summary>
public static class Bingo90HomeWiring
{
    /// <summary>Start-up and the lobby open the home screen with its interstitial rule.</summary>
    public static void Install()
    {
        StartMainSeams.OpenBingo90Home = Bingo90LevelMapUICtrl.OpenBingo90LevelMapUICtrl;
        GreetingSeams.OpenBingo90Home = Bingo90LevelMapUICtrl.OpenBingo90LevelMapUICtrl;
    }
}
