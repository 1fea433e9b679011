using BingoHall.Game.UI;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.Resources;
using BingoHall.Engine.UI;


namespace BingoHall.Game.Games.Bingo90;

/// <summary>Procedural pictures of the play screen, made once.</summary>
public static class Bingo90PlaySprites
{
    private static readonly HostLocal<Sprite?> s_coin = new();
    private static readonly HostLocal<Sprite?> s_star = new();
    private static readonly HostLocal<Sprite?> s_spark = new();

    public static Sprite Coin => s_coin.Value ??= CurrencySprites.Coin(64, "B90Coin");
    public static Sprite Star => s_star.Value ??= ProceduralSprites.Star(64, Color.White, "B90Star");
    public static Sprite Spark => s_spark.Value ??= ProceduralSprites.Star(48, Palette.Diamond, "B90Spark");
}
