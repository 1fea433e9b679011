using System.Numerics;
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

    /// <summary>What the player does on the screen each frame while it is measured: scratching the card, or nothing.</summary>
    public static Action PerFrame(string name) => name == "scratch" ? Scratcher() : () => { };

    /// <summary>One stroke step a frame, back and forth over the card's covers, as a player's drag.</summary>
    private static Action Scratcher()
    {
        var handlers = LotteryGameMainUICtrl.I?.contentObj?.GetComponentsInChildren<BurshHandleCtrl>(false).ToList() ?? new();
        var path = new List<(BurshHandleCtrl h, Vector2 p)>();
        foreach (var h in handlers)
            foreach (var mask in h.BurshImages)
            {
                if (mask.rectTransform is not { } rt) continue;
                var r = rt.WorldRect;
                bool forth = true;
                for (float y = r.YMax - 20; y > r.Y; y -= 30, forth = !forth)
                    for (float x = 0; x <= r.Width; x += 20)
                        path.Add((h, new Vector2(forth ? r.X + x : r.XMax - x, y)));
            }
        int i = 0;
        return () =>
        {
            if (path.Count == 0) return;
            var (h, p) = path[i % path.Count];
            if (i % path.Count == 0) h.lastPos = p;
            h.Stroke(p);
            i++;
        };
    }
}
