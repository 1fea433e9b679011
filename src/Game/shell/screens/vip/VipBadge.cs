using System.Globalization;
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>The VIP badge of a level: the atlas icon when there is one, else a crowned shield in the level's colour.</summary>
public static class VipBadge
{
    /// <summary>The level's colour, the same as the atlas badge's.</summary>
    public static Color ColorOf(int level) => ShellSprites.VipColour(level);

    /// <summary>Builds the drawn parts under an icon image (shown only while no atlas icon is set).</summary>
    public static Image Build(GameObject parent, string name, float size, Vector2 pos)
    {
        ShellSprites.Register(); // the atlas badge, so every screen shows the one shape
        var icon = UIKit.Img(parent, name, new Vector2(size, size), pos, Color.Clear);
        var shield = UIKit.Img(icon.GameObject, "Shield", new Vector2(size * 0.8f, size * 0.78f), new Vector2(0, -size * 0.1f), Palette.Gold);
        shield.CornerRadius = size * 0.22f;
        shield.RimWidth = 3;
        shield.Shadow = true;
        var crown = UIKit.Img(icon.GameObject, "Crown", new Vector2(size * 0.34f, size * 0.34f), new Vector2(0, size * 0.4f), Palette.Gold, ShellScreenFx.StarSprite);
        crown.RaycastTarget = false;
        var vip = UIKit.Text(icon.GameObject, "Vip", "VIP", Math.Max(14, (int)(size * 0.18f)), new Vector2(size, size * 0.24f), new Vector2(0, size * 0.08f), Color.White, true);
        vip.ShadowColor = Palette.Shadow;
        var number = UIKit.Text(icon.GameObject, "Level", "0", Math.Max(16, (int)(size * 0.34f)), new Vector2(size, size * 0.4f), new Vector2(0, -size * 0.2f), Color.White, true);
        number.ShadowColor = Palette.Shadow;
        return icon;
    }

    /// <summary>Shows level <paramref name="level"/> on a badge made by <see cref="Build"/>.</summary>
    public static void Apply(Image? icon, int level)
    {
        if (icon is null) return;
        ShellSprites.Register();
        var sprite = BCF.LoadGameVipIcon(level);
        icon.Sprite = sprite;
        icon.Color = sprite is null ? Color.Clear : Color.White;
        var drawn = sprite is null;
        var c = ColorOf(level);
        foreach (var child in new[] { "Shield", "Crown", "Vip", "Level" })
            icon.GameObject.Find(child)?.SetActive(drawn);
        if (icon.GameObject.Find("Shield")?.GetComponent<Image>() is { } shield)
        {
            shield.Color = c.Lighten(0.2f);
            shield.GradientBottom = c.Darken(0.2f);
            shield.RimColor = c.Darken(0.45f);
        }
        if (icon.GameObject.Find("Level")?.GetComponent<Label>() is { } number)
            number.Text = level.ToString(CultureInfo.InvariantCulture);
    }
}
