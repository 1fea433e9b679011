using System.Numerics;

namespace BingoHall.Game;

/// <summary>
/// What the play screen asks of the shell's top bar and tip layer: where the coin icon and the level bar are,
/// the back action, coin flights and floating texts. Start-up points these at the top bar and tip layer; the
/// defaults use the play screen's own top-bar strip and draw the effects under the overlay's temporary container.
/// </summary>
public static class Bingo90PlayShell
{
    /// <summary>World position of the top bar's coin icon, or null.</summary>
    public static Func<Vector2?> CoinIconPos = DefaultCoinIconPos;

    /// <summary>The top bar's level slider, or null.</summary>
    public static Func<Slider?> LevelSlider = DefaultLevelSlider;

    /// <summary>Adds an action to the top bar's back button.</summary>
    public static Action<Action> AddBackAction = DefaultAddBack;

    /// <summary>Flies <c>count</c> coin icons from a world position to the top bar's coin icon.</summary>
    public static Action<Vector2, Vector2, int> FlyCoins = DefaultFlyCoins;

    /// <summary>Floats a text up from a world position by the rise, then fades it.</summary>
    public static Action<Vector2, string, float> ShowFlyText = DefaultFlyText;

    public static void Reset()
    {
        CoinIconPos = DefaultCoinIconPos;
        LevelSlider = DefaultLevelSlider;
        AddBackAction = DefaultAddBack;
        FlyCoins = DefaultFlyCoins;
        ShowFlyText = DefaultFlyText;
    }

    static Bingo90GameMainUICtrl? Frame => Bingo90GameMainUICtrl.I is { IsDestroyed: false } f ? f : null;

    static Vector2? DefaultCoinIconPos() => Frame?.TopBarCoinIcon?.Position;

    static Slider? DefaultLevelSlider() => Frame?.TopBarLevelSlider;

    static void DefaultAddBack(Action action)
    {
        if (Frame?.TopBarBackButton is { } b) b.OnClick.AddListener(action);
    }

    static void DefaultFlyCoins(Vector2 from, Vector2 to, int count)
    {
        var layer = Bingo90ToolsUICtrl.I?.TempContaner;
        if (layer is null || layer.IsDestroyed) return;
        CoinBurst.Play(layer.GameObject, Bingo90PlaySprites.Coin, from, to,
            new CoinBurst.Settings { Count = Math.Clamp(count / 4, 4, 12), Size = 40 });
    }

    static void DefaultFlyText(Vector2 worldPos, string text, float rise)
    {
        var layer = Bingo90ToolsUICtrl.I?.TempContaner;
        if (layer is null || layer.IsDestroyed) return;
        var label = UIKit.Text(layer.GameObject, "FlyText", text, 20, new Vector2(120, 30), bold: true, color: Palette.Gold);
        label.ShadowColor = new Color(0, 0, 0, 0.6f);
        label.RaycastTarget = false;
        var rt = label.Transform;
        rt.Position = worldPos;
        Tweens.Sequence()
            .Append(rt.TweenMoveY(worldPos.Y + rise, 0.8f).SetEase(Ease.OutQuad))
            .Join(label.TweenFade(0f, 0.4f).SetDelay(0.4f))
            .AppendCallback(() => GameObject.Destroy(label.GameObject));
    }
}
