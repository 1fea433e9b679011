using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.Resources;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>Shared look and effects of the shell's dialogs.</summary>
public static class ShellScreenFx
{
    /// <summary>Replaces the coin flight (tests): (start, count).</summary>
    public static Action<RectTransform?, long>? FlyCoins { get; set; }

    /// <summary>Flies coins from <paramref name="from"/> to the newest top bar's coin icon; nothing without a top bar.</summary>
    public static void FlyCoinsFrom(RectTransform? from, long count)
    {
        if (count <= 0) return;
        if (FlyCoins is { } fly) { fly(from, count); return; }
        var target = TopBarCtrl.I?.coinIcon;
        if (from is null || from.IsDestroyed || target is null) return;
        var tip = TipUIManagerCtrl.Instance;
        if (tip is null) return;
        var a = from.LocalToWorldPoint(Vector2.Zero);
        var b = target.LocalToWorldPoint(Vector2.Zero);
        tip.MultipleFlyObj(TipUIManagerCtrl.FlyObjType.Coin, new Vector3(a, 0), new Vector3(b, 0), (int)Math.Min(count, int.MaxValue), (Action?)null);
    }

    /// <summary>A title in the hall's gold with a soft shadow.</summary>
    public static Label Title(GameObject parent, string text, Vector2 pos, int size = 44, float width = 700)
    {
        var t = UIKit.Text(parent, "Title", text, size, new Vector2(width, size + 20), pos, Palette.Gold, true);
        t.ShadowColor = Palette.Shadow;
        t.ShadowOffset = new Vector2(0, -3);
        return t;
    }

    /// <summary>A dark inset box for figures.</summary>
    public static Image Inset(GameObject parent, string name, Vector2 size, Vector2 pos)
    {
        var img = UIKit.Img(parent, name, size, pos, new Color(0, 0, 0, 0.28f));
        img.CornerRadius = 12;
        img.RimColor = Palette.PanelRim.WithAlpha(0.6f);
        img.RimWidth = 2;
        return img;
    }

    private static readonly Lazy<Sprite> s_coin = new(() => ProceduralSprites.Coin(96, "shell-coin"));
    private static readonly Lazy<Sprite> s_star = new(() => ProceduralSprites.Star(96, Color.White, "shell-star"));
    private static readonly Lazy<Sprite> s_circle = new(() => ProceduralSprites.Circle(96, "shell-circle"));
    private static readonly Lazy<Sprite> s_diamond = new(() => ProceduralSprites.Diamond(96, "shell-diamond"));

    /// <summary>The shared coin sprite (drawn once).</summary>
    public static Sprite CoinSprite => s_coin.Value;

    /// <summary>A white star to tint.</summary>
    public static Sprite StarSprite => s_star.Value;

    /// <summary>A white disc to tint.</summary>
    public static Sprite CircleSprite => s_circle.Value;

    public static Sprite DiamondSprite => s_diamond.Value;

    private static readonly Lazy<Sprite> s_check = new(() => ProceduralSprites.Check(48, "shell-check"));

    /// <summary>A white tick.</summary>
    public static Sprite CheckSprite => s_check.Value;

    public static Image CoinIcon(GameObject parent, string name, float size, Vector2 pos) =>
        UIKit.Img(parent, name, new Vector2(size, size), pos, sprite: CoinSprite);

    public static Image StarIcon(GameObject parent, string name, float size, Vector2 pos, Color color)
    {
        var img = UIKit.Img(parent, name, new Vector2(size, size), pos, color, StarSprite);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>The red close button with a white cross.</summary>
    public static Button Close(GameObject parent, string name, Vector2 pos)
    {
        var b = UIKit.CloseButton(parent, name, pos);
        if (b.GameObject.Find("Text")?.GetComponent<Label>() is { } t)
        {
            t.Color = Color.White;
            t.ShadowColor = Palette.Shadow;
        }
        return b;
    }

    /// <summary>A button whose label is dark on light colours and white on strong ones.</summary>
    public static Button ActionButton(GameObject parent, string name, string label, Vector2 size, Vector2 pos, Color color, int fontSize = 30)
    {
        var b = UIKit.Button(parent, name, label, size, pos, color);
        var text = b.GameObject.Find("Text")?.GetComponent<Label>();
        if (text is not null)
        {
            text.FontSize = fontSize;
            text.Color = color.Equals(Palette.Gold) ? Palette.TextDark : Color.White;
            if (!color.Equals(Palette.Gold)) text.ShadowColor = Palette.Shadow;
        }
        return b;
    }

    /// <summary>The hall's night background over the whole canvas (screenshot scenes).</summary>
    public static GameObject Backdrop(GameObject parent)
    {
        var go = new GameObject("Backdrop", parent);
        go.Transform.Stretch();
        var img = go.AddComponent<Image>();
        img.Color = Palette.Violet;
        img.GradientBottom = Palette.NightBlue;
        img.RaycastTarget = false;
        return go;
    }
}
