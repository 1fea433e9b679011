/*
 * Builds the rate prompt in code: a panel with a title, a row of stars, the reward and two
 * buttons. RateGameUICtrl goes on the root after the nodes exist, and its binding finds Content,
 * No and Yes by these names.
 */
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Data;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>The rate prompt: five stars, the reward and the two answers.</summary>
public static class RateGameUITemplate
{
    [UITemplate("Prefabs/UIPrefabs/RateGameUI")]
    private static GameObject Build(GameObject parent)
    {
        var root = UIKit.ScreenRoot(parent, "RateGameUI");
        var content = UIKit.Panel(root, "Content", new Vector2(660, 440));
        ShellScreenFx.Title(content, "ENJOYING THE GAME?", new Vector2(0, 168), 40, 620);
        var stars = UIKit.Node(content, "Stars", new Vector2(400, 72), new Vector2(0, 84));
        // With i from 0 to 4, x runs -152, -76, 0, 76, 152 and y runs -6, 0, 6, 0, -6, which bends
        // the row into an arch around the middle star.
        for (int i = 0; i < 5; i++)
            UIKit.Img(stars, "Star" + i, new Vector2(64, 64), new Vector2((i - 2) * 76, i is 0 or 4 ? -6 : i == 2 ? 6 : 0), Palette.Gold, ShellScreenFx.StarSprite);
        var text = UIKit.Text(content, "Text", "Rate us in the store and get", 24, new Vector2(560, 34), new Vector2(0, 8), Color.White);
        text.Wrap = true;
        var reward = UIKit.Node(content, "Reward", new Vector2(300, 52), new Vector2(0, -40));
        ShellScreenFx.CoinIcon(reward, "Coin", 44, new Vector2(-76, 0));
        // Takes the amount from the constant RateGameUICtrl pays out, so the promise and the
        // payment agree.
        UIKit.Text(reward, "Amount", GameConfig.RateGameReward.ToMoneyStr(), 36, new Vector2(160, 48), new Vector2(20, 0), Palette.Gold, true);
        ShellScreenFx.ActionButton(content, "No", "LATER", new Vector2(220, 80), new Vector2(-130, -150), Palette.Disabled);
        ShellScreenFx.ActionButton(content, "Yes", "RATE NOW", new Vector2(220, 80), new Vector2(130, -150), Palette.Positive);
        root.AddComponent<RateGameUICtrl>();
        return root;
    }
}
