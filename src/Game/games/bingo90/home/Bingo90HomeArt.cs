/*
 * Paints the pictures of the Bingo 90 screens at run time, so no image files are needed for them.
 * Register hands the asset registry callbacks under fixed paths, and each callback runs one of the
 * drawing methods here. Icon registers first and then loads by name, so its callers need no set-up
 * of their own. Cards, banners and ribbons take their colour from one table through RoomColour,
 * which keeps a room's pictures matched. The icons are drawn in fractions of their size, so one
 * method can serve several sizes.
 */
using System.Globalization;
using System.Numerics;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.Resources;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Bingo90;

/// <summary>
/// The pictures of the Bingo 90 home, bet and double-up screens, drawn in code: room cards ("Sprite/Bingo90/LevelSprite/"
/// followed by the level), bet-screen banners ("Sprite/Bingo90/LevelBackground/"), the title ribbons of the sheet
/// "LevelTilte", and the lock, jackpot chest and wheel pieces.
/// </summary>
public static class Bingo90HomeArt
{
    public const string IconFolder = "Sprite/Bingo90/Home";
    /// <summary>
    /// Counts the ribbons in the title sheet only; cards and banners are drawn for levels 1 to 99.
    /// </summary>
    public const int RoomCount = 12;
    /// <summary>
    /// The room list builds its card nodes from these numbers too, so changing them resizes both
    /// picture and layout.
    /// </summary>
    public const int CardWidth = 260, CardHeight = 400;
    public const int WheelSize = 440;

    /// <summary>
    /// Covers the check and the setting of s_registered; the registrations themselves run after it
    /// is released.
    /// </summary>
    private static readonly object s_lock = new();
    private static bool s_registered;

    /// <summary>
    /// Level 1 takes the first entry, and RoomColour wraps around the table: level 13 gives index 0
    /// again, and level 0 gives -1, which the added length turns into 11, the last entry. RoomCard
    /// also picks its ball colours from here, so a change in length or order alters the cards'
    /// decoration as well.
    /// </summary>
    private static readonly Color[] s_roomHues =
    [
        Color.FromHex("#2F7BFF"), Color.FromHex("#20C9A6"), Color.FromHex("#3CCB6A"), Color.FromHex("#FF8A3D"),
        Color.FromHex("#E8484F"), Color.FromHex("#B05CFF"), Color.FromHex("#FFC83D"), Color.FromHex("#3FD4FF"),
        Color.FromHex("#FF5FB4"), Color.FromHex("#8C6BFF"), Color.FromHex("#58B947"), Color.FromHex("#F25F5C"),
    ];

    /// <summary>The accent colour of a room.</summary>
    public static Color RoomColour(int level) => s_roomHues[((level - 1) % s_roomHues.Length + s_roomHues.Length) % s_roomHues.Length];

    /// <summary>
    /// Invariant digits keep sprite and cell names the same under any system language, which
    /// matters because ribbons are looked up by these names.
    /// </summary>
    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Registers the pictures (once; again after the registry was cleared with force).</summary>
    public static void Register(bool force = false)
    {
        lock (s_lock)
        {
            // The flag alone cannot tell that the registry has been emptied since, so loading the
            // ribbon sheet serves as the test. If the sheet is gone, everything is registered
            // again.
            if (s_registered && !force && Assets.LoadSpriteSheet(ProjectDefine.Bingo90AtlasPath + "LevelTilte") is not null) return;
            s_registered = true;
        }
        // The key is the folder without its closing slash, and the callback gets the name within
        // it. NumberStyles.None accepts plain digits only, so "7" gives a card while "+7", " 7"
        // and "0" give null.
        Assets.RegisterSpriteProvider(ProjectDefine.Bingo90LevelSprite.TrimEnd('/'), name =>
            int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= 99 ? RoomCard(n) : null);
        Assets.RegisterSpriteProvider(ProjectDefine.Bingo90LevelBackground.TrimEnd('/'), name =>
            int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= 99 ? RoomBanner(n) : null);
        // Cells are named "1" to "12", and their 240 by 60 size equals the title node's size in
        // the room list.
        Assets.RegisterSpriteSheet(ProjectDefine.Bingo90AtlasPath + "LevelTilte", () =>
            SpriteSheet.Build("LevelTilte", Enumerable.Range(1, RoomCount)
                .Select(l => new SpriteSheet.Cell(N(l), 240, 60, (p, r) => DrawRibbon(p, r, RoomColour(l)))).ToList()));
        Assets.RegisterSprite(IconFolder + "/Lock", () => Lock(96));
        // The chest is drawn anew at 96 and 200 rather than scaled up, so the large one stays
        // sharp.
        Assets.RegisterSprite(IconFolder + "/Chest", () => Chest(96));
        Assets.RegisterSprite(IconFolder + "/ChestBig", () => Chest(200));
        Assets.RegisterSprite(IconFolder + "/ChestOpen", () => Chest(200, true));
        Assets.RegisterSprite(IconFolder + "/Wedge0", () => Wedge(WheelSize, Palette.Gold, Palette.GoldEdge, "Wedge0"));
        Assets.RegisterSprite(IconFolder + "/Wedge1", () => Wedge(WheelSize, Color.FromHex("#6A3FC8"), Color.FromHex("#4B2C8C"), "Wedge1"));
        Assets.RegisterSprite(IconFolder + "/Pointer", () => Pointer(64));
        Assets.RegisterSprite(IconFolder + "/Hub", () => Hub(120));
        Assets.RegisterSprite(IconFolder + "/Ball", () => ProceduralSprites.Circle(64, "Ball"));
    }

    public static Sprite? Icon(string name)
    {
        // Repeated calls are fine: once registered, Register returns after its check.
        Register();
        return Assets.LoadSprite(IconFolder + "/" + name);
    }

    /// <summary>A room card: a tall rounded panel in the room's colour with a few bingo balls.</summary>
    public static Sprite RoomCard(int level)
    {
        var c = RoomColour(level);
        var p = new SpritePainter(CardWidth, CardHeight, "Room" + N(level));
        var r = new Rect(0, 0, CardWidth, CardHeight);
        // The radius of 22 matches the CornerRadius the room list gives its card background, whose
        // shadow follows that outline.
        p.RoundedRect(r, 22, c.Darken(0.05f), Color.FromHex("#141E4A"));
        // Inset by 6 with a smaller radius, so the base panel shows as an even rim around it.
        p.RoundedRect(new Rect(6, 6, CardWidth - 12, CardHeight - 12), 18, c.Lighten(0.12f).WithAlpha(0.35f), Color.FromHex("#1A1042").WithAlpha(0.6f));
        // Seeding with the level gives a room the same balls each time its card is drawn. Adding
        // or reordering the calls on rng below would change the cards.
        var rng = new Random(level * 7919);
        // A few balls along the card's edges, clear of the texts in the middle.
        for (int i = 0; i < 6; i++)
        {
            bool left = i % 2 == 0;
            // Even balls get an x from 14 to 40 and odd ones from 220 to 246, which keeps the
            // middle of the 260-wide card free.
            float x = left ? 14 + (float)rng.NextDouble() * 26 : CardWidth - 14 - (float)rng.NextDouble() * 26;
            // With a card height of 400, y runs from 110 to 280, clear of the title and the price
            // panel.
            float y = 110 + (float)rng.NextDouble() * (CardHeight - 230);
            float rad = 7 + (float)rng.NextDouble() * 9;
            var ball = s_roomHues[rng.Next(s_roomHues.Length)];
            p.ShadedCircle(new Vector2(x, y), rad, ball.Lighten(0.35f).WithAlpha(0.3f), ball.WithAlpha(0.2f));
        }
        p.Texture.Apply();
        return new Sprite(p.Texture, name: "Room" + N(level));
    }

    /// <summary>The bet screen's header banner of a room.</summary>
    public static Sprite RoomBanner(int level)
    {
        var c = RoomColour(level);
        var p = new SpritePainter(640, 120, "Banner" + N(level));
        p.RoundedRect(new Rect(0, 0, 640, 120), 24, c.Lighten(0.1f), c.Darken(0.35f));
        var rng = new Random(level * 104729);
        for (int i = 0; i < 14; i++)
        {
            float x = (float)rng.NextDouble() * 640, y = (float)rng.NextDouble() * 120;
            p.Circle(new Vector2(x, y), 6 + (float)rng.NextDouble() * 12, Color.White.WithAlpha(0.08f));
        }
        p.Texture.Apply();
        // The border of 26 on each side is wider than the corner radius of 24, so the round
        // corners keep their shape when the banner is stretched.
        return new Sprite(p.Texture, null, new Vector4(26, 26, 26, 26), "Banner" + N(level));
    }

    /// <summary>
    /// Draws into a painter supplied by the sheet, so positions start from the cell's own corner,
    /// and the method neither applies the texture nor makes a sprite.
    /// </summary>
    private static void DrawRibbon(SpritePainter p, Rect r, Color c)
    {
        float x = r.X, y = r.Y, w = r.Width, h = r.Height;
        // Tails, then the band.
        p.Polygon([new(x, y + 14), new(x + 34, y + 14), new(x + 34, y + h - 4), new(x, y + h - 4), new(x + 12, y + (h + 10) / 2)], c.Darken(0.35f));
        // Mirrors the left tail. The inner point, 12 in from the edge, cuts the notch.
        p.Polygon([new(x + w, y + 14), new(x + w - 34, y + 14), new(x + w - 34, y + h - 4), new(x + w, y + h - 4), new(x + w - 12, y + (h + 10) / 2)], c.Darken(0.35f));
        // Painted last to hide the tails' inner ends: the band starts at 20 and the tails reach
        // 34. In a 60-high cell it ends at 50 while the tails end at 56, so they hang 6 lower.
        p.RoundedRect(new Rect(x + 20, y + 2, w - 40, h - 12), 10, c.Lighten(0.2f), c.Darken(0.15f));
    }

    private static Sprite Lock(int s)
    {
        var p = new SpritePainter(s, s, "Lock");
        var metal = Color.FromHex("#D9D9E3");
        p.Ring(new Vector2(s / 2f, s * 0.36f), s * 0.22f, s * 0.08f, metal);
        // Covers the lower part of the ring drawn before it, which leaves only the upper arc
        // visible as the shackle.
        p.RoundedRect(new Rect(s * 0.18f, s * 0.42f, s * 0.64f, s * 0.5f), s * 0.08f, Palette.Gold.Lighten(0.2f), Palette.GoldEdge);
        p.Circle(new Vector2(s / 2f, s * 0.62f), s * 0.07f, Palette.TextDark);
        p.Line(new Vector2(s / 2f, s * 0.64f), new Vector2(s / 2f, s * 0.8f), s * 0.06f, Palette.TextDark);
        p.Texture.Apply();
        return new Sprite(p.Texture, name: "Lock");
    }

    /// <summary>The treasure chest of the jackpot rooms and the box notice: a wooden chest with gold bands, studs
    /// and a lock plate; open, its lid stands back over a heap of coins in a warm glow.</summary>
    public static Sprite Chest(int s, bool open = false)
    {
        var p = new SpritePainter(s, s, open ? "ChestOpen" : "Chest");
        // U turns a fraction of the picture into pixels and R does so for a rectangle; 0.5 is 100
        // at size 200. Larger y values lie lower in the chest.
        float U(float v) => v * s;
        Rect R(float x, float y, float w, float h) => new(U(x), U(y), U(w), U(h));
        var outline = Color.FromHex("#4A2208");
        var gold = Palette.Gold;
        var goldDark = Palette.GoldEdge;

        // Floor shadow.
        p.RoundedRect(R(0.12f, 0.86f, 0.76f, 0.08f), U(0.04f), new Color(0, 0, 0, 0.28f));
        // The glow and the raised lid come before the body, so the body's top edge at 0.44
        // overlaps the lid's foot at 0.46.
        if (open)
        {
            p.Circle(new Vector2(U(0.5f), U(0.42f)), U(0.4f), new Color(1f, 0.85f, 0.35f, 0.22f));
            p.Circle(new Vector2(U(0.5f), U(0.42f)), U(0.28f), new Color(1f, 0.9f, 0.5f, 0.25f));
            // Lid thrown back: its inside faces the viewer.
            p.Polygon([new(U(0.12f), U(0.46f)), new(U(0.2f), U(0.1f)), new(U(0.8f), U(0.1f)), new(U(0.88f), U(0.46f))], outline);
            p.Polygon([new(U(0.15f), U(0.44f)), new(U(0.22f), U(0.13f)), new(U(0.78f), U(0.13f)), new(U(0.85f), U(0.44f))], Color.FromHex("#6E3414"));
            p.RoundedRect(R(0.2f, 0.12f, 0.6f, 0.05f), U(0.02f), gold, goldDark);
        }
        // Body: outline, planks, shading.
        p.RoundedRect(R(0.08f, 0.44f, 0.84f, 0.46f), U(0.07f), outline);
        p.RoundedRect(R(0.1f, 0.46f, 0.8f, 0.42f), U(0.06f), Color.FromHex("#B8662E"), Color.FromHex("#7A3E14"));
        p.Line(new Vector2(U(0.11f), U(0.62f)), new Vector2(U(0.89f), U(0.62f)), U(0.015f), Color.FromHex("#6A3410"));
        p.Line(new Vector2(U(0.11f), U(0.76f)), new Vector2(U(0.89f), U(0.76f)), U(0.015f), Color.FromHex("#6A3410"));
        if (open)
        {
            // The inside and the coins heaped in it.
            p.RoundedRect(R(0.12f, 0.4f, 0.76f, 0.1f), U(0.04f), Color.FromHex("#3A1A08"));
            for (int i = 0; i < 7; i++)
            {
                // Odd coins sit 0.05 higher and the middle three another 0.04, so y goes 0.4,
                // 0.35, 0.36, 0.31, 0.36, 0.35, 0.4 and the heap peaks at the fourth coin.
                float x = 0.2f + i * 0.1f, y = 0.4f - (i % 2) * 0.05f - (i is 2 or 3 or 4 ? 0.04f : 0);
                p.ShadedCircle(new Vector2(U(x), U(y)), U(0.075f), gold.Lighten(0.3f), goldDark);
                p.Ring(new Vector2(U(x), U(y)), U(0.05f), U(0.01f), goldDark.WithAlpha(0.8f));
            }
        }
        else
        {
            // Closed lid: a rounded top over the body.
            p.RoundedRect(R(0.07f, 0.16f, 0.86f, 0.34f), U(0.15f), outline);
            p.RoundedRect(R(0.09f, 0.18f, 0.82f, 0.3f), U(0.13f), Color.FromHex("#D07A38"), Color.FromHex("#94501E"));
            p.RoundedRect(R(0.16f, 0.21f, 0.6f, 0.04f), U(0.02f), new Color(1, 1, 1, 0.28f));
        }
        // Gold bands, rim and studs.
        float bandTop = open ? 0.44f : 0.17f;
        // The two bands mirror each other, covering 0.2 to 0.28 and 0.72 to 0.8. Both end at 0.88;
        // on the closed chest they start at 0.17 and cross the lid, on the open one at 0.44, the
        // top of the body.
        foreach (float x in new[] { 0.2f, 0.72f })
        {
            p.RoundedRect(R(x, bandTop, 0.08f, 0.88f - bandTop), U(0.015f), goldDark);
            // Inset by 0.012 on both sides, so the darker strip beneath shows as an edge.
            p.RoundedRect(R(x + 0.012f, bandTop, 0.056f, 0.88f - bandTop), U(0.012f), gold.Lighten(0.15f), gold);
        }
        p.RoundedRect(R(0.07f, 0.44f, 0.86f, 0.07f), U(0.02f), goldDark);
        p.RoundedRect(R(0.08f, 0.45f, 0.84f, 0.05f), U(0.015f), gold.Lighten(0.2f), gold);
        foreach (var (x, y) in new[] { (0.14f, 0.82f), (0.86f, 0.82f), (0.14f, 0.56f), (0.86f, 0.56f) })
            p.ShadedCircle(new Vector2(U(x), U(y)), U(0.025f), gold.Lighten(0.35f), goldDark);
        // Lock plate with its keyhole.
        p.RoundedRect(R(0.41f, 0.42f, 0.18f, 0.22f), U(0.04f), goldDark);
        p.RoundedRect(R(0.425f, 0.435f, 0.15f, 0.19f), U(0.035f), gold.Lighten(0.3f), gold);
        // The plate is drawn in both states, but the keyhole only on a closed chest.
        if (!open)
        {
            p.Circle(new Vector2(U(0.5f), U(0.51f)), U(0.025f), outline);
            p.Polygon([new(U(0.49f), U(0.52f)), new(U(0.51f), U(0.52f)), new(U(0.52f), U(0.59f)), new(U(0.48f), U(0.59f))], outline);
        }
        p.Star(new Vector2(U(0.22f), U(open ? 0.3f : 0.16f)), U(0.07f), U(0.028f), Color.White.WithAlpha(0.9f));
        p.Texture.Apply();
        return new Sprite(p.Texture, name: open ? "ChestOpen" : "Chest");
    }

    /// <summary>One 30° segment of the wheel, centred on the texture's vertical axis; the texture is the wheel's full square.</summary>
    private static Sprite Wedge(int size, Color light, Color dark, string name)
    {
        var p = new SpritePainter(size, size, name);
        // The wheel's centre is also the texture's centre, so a wedge can be put in its place by
        // turning it alone; twelve of 30° fill the circle.
        var c = new Vector2(size / 2f);
        // Leaves a margin of 2 pixels at the border. The same radius scales the colour, which runs
        // from dark at the centre to light at the rim.
        float rad = size / 2f - 2;
        // The first function returns a signed distance, negative inside the shape and positive
        // outside; the second gives the colour at that point.
        p.Shade(v =>
        {
            var d = v - c;
            float len = d.Length();
            if (len > rad) return len - rad;
            // Distance in pixels from the wedge's two edges at ±15° around the upward axis.
            float ang = MathF.Abs(MathF.Atan2(d.X, d.Y)) - 15f * MathF.PI / 180f; // texture rows run bottom-up on screen
            // The larger distance wins, so a point must lie inside both the circle and the wedge.
            // At 100 pixels from the centre, 10° off the axis gives about -8.7, inside, and 20°
            // gives about 8.7, outside. The sine stays positive up to the opposite side, so no
            // second wedge appears there.
            return MathF.Max(len - rad, MathF.Sin(ang) * len);
        }, v => Color.Lerp(dark, light, Math.Clamp((v - c).Length() / rad, 0, 1)));
        p.Texture.Apply();
        return new Sprite(p.Texture, name: name);
    }

    private static Sprite Pointer(int s)
    {
        var p = new SpritePainter(s, s, "Pointer");
        p.Polygon([new(s * 0.18f, s * 0.1f), new(s * 0.82f, s * 0.1f), new(s * 0.5f, s * 0.92f)], Palette.Negative.Darken(0.25f));
        // A smaller triangle over the first leaves the darker one visible as an outline.
        p.Polygon([new(s * 0.26f, s * 0.16f), new(s * 0.74f, s * 0.16f), new(s * 0.5f, s * 0.8f)], Palette.Negative);
        p.Texture.Apply();
        return new Sprite(p.Texture, name: "Pointer");
    }

    private static Sprite Hub(int s)
    {
        var p = new SpritePainter(s, s, "Hub");
        var c = new Vector2(s / 2f);
        // The discs are painted from large to small: at size 120 the radii are 59 and 52.8, which
        // leaves a dark gold rim of about 6 pixels.
        p.Circle(c, s / 2f - 1, Palette.GoldEdge);
        p.ShadedCircle(c, s * 0.44f, Palette.Gold.Lighten(0.35f), Palette.Gold);
        p.Star(c, s * 0.26f, s * 0.11f, Palette.GoldEdge);
        p.Texture.Apply();
        return new Sprite(p.Texture, name: "Hub");
    }
}
