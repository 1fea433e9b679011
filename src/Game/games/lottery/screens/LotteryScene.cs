using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.Data;
using BingoHall.Game.Shell;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.Hosting;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Lottery;

/// <summary>
/// Developer scenes of the scratch cards: "lottery:map" opens the level map, "lottery:mode1" to "lottery:mode4" the
/// first level of that play mode with its card half scratched by a few strokes, "lottery:win" a checked winning card
/// of mode 1 while its win tip counts up, "lottery:win3" a checked winning bingo card once its reveal has lit every
/// marked cell, "lottery:fast1" to "lottery:fast4" a card of that mode fast-scratched (frame steps alternating 1/60 s
/// and 1/10 s) and checked.
/// </summary>
public static class LotteryScene
{
    public static readonly string[] Names = ["map", "mode1", "mode2", "mode3", "mode4", "win", "win3", "fast1", "fast2", "fast3", "fast4"];

    public static bool Run(EngineHost host, string name)
    {
        if (Array.IndexOf(Names, name) < 0) return false;
        LotterySprites.Register();
        var canvas = GameBuilder.Scene().Canvas;
        host.RunFrame(1f / 60f);
        if (name == "map")
        {
            UIManager.Instance.OpenUI(UITypeDefine.LotteryLevelMapUI);
            return true;
        }
        bool win = name.StartsWith("win", StringComparison.Ordinal), fast = name.StartsWith("fast", StringComparison.Ordinal);
        int mode = name == "win" ? 1 : name[^1] - '0';
        var row = TableDataMannager.Instance.GetTableRowDatas<LotteryGameLevelConfig>()?.FirstOrDefault(r => r.PlayType == mode);
        if (row is null) return false;
        PJSwapValue.LotteryLevelConfig = row;
        PJSwapValue.LotteryPlayLevel = row.Level;
        if (win)
        {
            LotteryDefine.Plan.winTypesDataCache[row.Level] = [1];
            LotteryDefine.Plan.winTimesDataCache[row.Level] = [null, [mode == 3 ? 14 : 12], null];
        }
        UIManager.Instance.OpenUISync(UITypeDefine.LotteryGameMainUI);
        for (int i = 0; i < 20; i++) host.RunFrame(1f / 30f);
        if (fast)
        {
            LotteryGameMainUICtrl.I?.OnFastScratchClick();
            for (int i = 0; i < 60; i++) host.RunFrame(i % 2 == 0 ? 1f / 60f : 1f / 10f);
            LotteryGameMainUICtrl.I?.OnCheckCardClick();
            for (int i = 0; i < 20; i++) host.RunFrame(1f / 30f);
            return true;
        }
        HalfScratch(host);
        if (win)
        {
            var screen = LotteryGameMainUICtrl.I;
            screen?.OnCheckCardClick();
            // The bingo card lights its marked cells one by one before the win tip shows.
            if (mode == 3)
                for (int i = 0; i < 600 && screen?._winTip is { GameObject.ActiveSelf: false }; i++) host.RunFrame(1f / 30f);
            for (int i = 0; i < 36; i++) host.RunFrame(1f / 30f);
        }
        return true;
    }

    /// <summary>Zigzag strokes over the left part of every cover of the card.</summary>
    static void HalfScratch(EngineHost host)
    {
        if (LotteryGameMainUICtrl.I?.contentObj is not { } card) return;
        foreach (var handler in card.GetComponentsInChildren<BurshHandleCtrl>(false))
        {
            foreach (var mask in handler.BurshImages.ToArray())
            {
                if (mask.rectTransform is not { } rt) continue;
                var r = rt.WorldRect;
                // Back-and-forth rubs, row by row from the top, over the left part of the cover.
                float right = r.X + r.Width * 0.55f;
                bool forth = true;
                for (float y = r.YMax - 20; y > r.Y - 10; y -= 36)
                {
                    var a = new Vector2(forth ? r.X - 30 : right, y);
                    var b = new Vector2(forth ? right : r.X - 30, y - 12);
                    handler.BeginStroke(a);
                    int steps = Math.Max(2, (int)((right - r.X) / 24));
                    for (int k = 1; k <= steps; k++) handler.Stroke(Vector2.Lerp(a, b, k / (float)steps));
                    forth = !forth;
                }
            }
        }
        for (int i = 0; i < 3; i++) host.RunFrame(1f / 30f);
    }
}
