using BingoHall.Engine.Hosting;
using BingoHall.Game.Games.Bingo90;
using BingoHall.Game.Games.Keno;
using BingoHall.Game.Games.Lottery;
using BingoHall.Game.Shell;

namespace BingoHall.Game;

/// <summary>
/// The screens the frame benchmarks and the layer checks measure, each opened as its developer scene: the Bingo 90
/// round with 6 and 12 tickets, its home screen, the lobby, a keno draw of ten cards and a scratch card.
/// </summary>
public static class MeasuredScreens
{
    public static readonly string[] Names = ["play6", "play12", "home", "lobby", "keno10", "scratch"];

    /// <summary>Opens the screen <paramref name="name"/> (one of <see cref="Names"/>) in <paramref name="host"/>.</summary>
    public static void Open(EngineHost host, string name)
    {
        switch (name)
        {
            case "play6": Bingo90PlayScene.Run(host, "bingo90:6"); break;
            case "play12": Bingo90PlayScene.Run(host, "bingo90:12"); break;
            case "home": Bingo90HomeScenes.Build("home"); break;
            case "lobby": LobbyScene.Build("lobby"); break;
            case "keno10": KenoScene.Run(host, "many"); break;
            case "scratch": LotteryScene.Run(host, "mode1"); break;
            default: throw new ArgumentException("unknown screen " + name, nameof(name));
        }
    }
}
