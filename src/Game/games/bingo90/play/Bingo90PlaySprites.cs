/*
 * Hands out the coin, star and spark sprites; each getter draws its picture on first use, keeps it
 * in a static field and returns that same sprite to later callers.
 */
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.Resources;
using BingoHall.Engine.UI;


namespace BingoHall.Game.Games.Bingo90;

/// <summary>Procedural pictures of the play screen, made once.</summary>
public static class Bingo90PlaySprites
{
    static Sprite? s_coin, s_star, s_spark;

    public static Sprite Coin => s_coin ??= ProceduralSprites.Coin(64, "B90Coin");
    public static Sprite Star => s_star ??= ProceduralSprites.Star(64, Color.White, "B90Star");
    public static Sprite Spark => s_spark ??= ProceduralSprites.Star(48, Palette.Diamond, "B90Spark");
}
