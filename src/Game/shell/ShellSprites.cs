/*
 * Draws the shell's pictures in code and hands them to the resource registry under fixed paths.
 * Register passes factories, which paint on a SpritePainter, apply its texture and wrap it in a
 * Sprite; Icon registers first, then looks a picture up by name. Coordinates are pixels with y
 * growing downwards, and later strokes cover earlier ones, so the order of the drawing calls
 * matters. Distance functions are negative inside a shape: Max of two keeps their overlap, Min
 * joins them.
 */
using System.Globalization;
using System.Numerics;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.Resources;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>
/// The shell's procedural pictures: the twelve built-in portraits ("Sprite/HeadPic/1" to "12"), the VIP
/// badges (sheet "VipIcon" of the common atlas, one per VIP level 0 to 8) and the top bar's small icons.
/// </summary>
public static class ShellSprites
{
    /// <summary>
    /// Limits the names the portrait provider accepts and wraps the colour indexes, so s_backs must
    /// hold at least this many entries.
    /// </summary>
    public const int PortraitCount = 12;
    /// <summary>
    /// Levels run from 0 to 8. A level added here without a colour in s_vipColours would repeat the
    /// last colour, because VipColour clamps.
    /// </summary>
    public const int VipLevels = 9;
    public const string IconFolder = "Sprite/Shell";

    private static readonly object s_lock = new();
    private static bool s_registered;

    /// <summary>Registers the pictures with the resource registry (once; again after the registry was cleared with force).</summary>
    public static void Register(bool force = false)
    {
        lock (s_lock)
        {
            // The flag alone does not end the call: the badge sheet must also still be found, so a
            // registry that has lost it is filled again even without force.
            if (s_registered && !force && Assets.LoadSpriteSheet(ProjectDefine.CommonAtlasPath + "VipIcon") is not null) return;
            s_registered = true;
        }
        // Digits only, so signs and blanks give null, as do 0 and 13; leading zeros pass, so "05"
        // is portrait 5.
        Assets.RegisterSpriteProvider(ProjectDefine.SysHeadPicPath, name =>
            int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= PortraitCount ? Portrait(n) : null);
        // Cells are named "0" to "8" after their level, and each factory captures its own l, so
        // each cell is painted for its own level.
        Assets.RegisterSpriteSheet(ProjectDefine.CommonAtlasPath + "VipIcon", () =>
            SpriteSheet.Build("VipIcon", Enumerable.Range(0, VipLevels)
                .Select(l => new SpriteSheet.Cell(l.ToString(CultureInfo.InvariantCulture), 64, 72, (p, r) => DrawVipBadge(p, r, l))).ToList()));
        // The last part of each path is the name Icon expects; the number is the picture's size in
        // pixels.
        Assets.RegisterSprite(IconFolder + "/Coin", () => ProceduralSprites.Coin(64, "Coin"));
        Assets.RegisterSprite(IconFolder + "/Diamon", () => ProceduralSprites.Diamond(64, "Diamon"));
        Assets.RegisterSprite(IconFolder + "/Xp", () => ProceduralSprites.Star(64, Palette.Positive.Lighten(0.2f), "Xp"));
        Assets.RegisterSprite(IconFolder + "/LevelStar", () => ProceduralSprites.Star(64, Palette.Gold, "LevelStar"));
        Assets.RegisterSprite(IconFolder + "/Power", () => Bolt(64));
        Assets.RegisterSprite(IconFolder + "/Gear", () => Gear(64));
        Assets.RegisterSprite(IconFolder + "/Home", () => Home(64));
        Assets.RegisterSprite(IconFolder + "/Plus", () => Plus(40));
        Assets.RegisterSprite(IconFolder + "/Hand", () => Hand(96));
        Assets.RegisterSprite(IconFolder + "/Cloud", () => Cloud(256, 160));
        Assets.RegisterSprite(IconFolder + "/Spinner", () => Spinner(96));
        Assets.RegisterSprite(IconFolder + "/Circle", () => ProceduralSprites.Circle(128, "Circle"));
    }

    /// <summary>
    /// Registers on demand, so callers need not have called Register before.
    /// </summary>
    public static Sprite? Icon(string name)
    {
        Register();
        return Assets.LoadSprite(IconFolder + "/" + name);
    }

    // ---- portraits ----

    private static readonly Color[] s_backs =
    [
        Color.FromHex("#E8484F"), Color.FromHex("#3FD4FF"), Color.FromHex("#3CCB6A"), Color.FromHex("#FFC83D"),
        Color.FromHex("#B05CFF"), Color.FromHex("#FF8A3D"), Color.FromHex("#2F7BFF"), Color.FromHex("#FF5FB4"),
        Color.FromHex("#20C9A6"), Color.FromHex("#8C6BFF"), Color.FromHex("#F25F5C"), Color.FromHex("#58B947"),
    ];

    private static readonly Color[] s_skins = [Color.FromHex("#FFDDBF"), Color.FromHex("#F1C27D"), Color.FromHex("#C68642"), Color.FromHex("#8D5524")];
    private static readonly Color[] s_hairs =
    [
        Color.FromHex("#3B2417"), Color.FromHex("#E7B84A"), Color.FromHex("#A0412D"), Color.FromHex("#1E1E28"),
        Color.FromHex("#D9D9E3"), Color.FromHex("#6B3FA0"),
    ];

    /// <summary>Built-in portrait n (1 to 12): a friendly face on a coloured disc, each with its own colours, hair and extras.</summary>
    public static Sprite Portrait(int n)
    {
        const int S = 128;
        var p = new SpritePainter(S, S, "HeadPic" + n);
        // Zero-based index behind every variation below. n must be at least 1: 13 wraps round to
        // the first look, but 0 gives -1, which is outside s_backs.
        int i = (n - 1) % PortraitCount;
        var back = s_backs[i];
        // Steps of 3 through 4 skins visit 1, 0, 3, 2 and repeat. Style also repeats every 4, so a
        // style always has the same skin; hair repeats every 6, which keeps style and hair pairs
        // distinct over all twelve.
        var skin = s_skins[(i * 3 + 1) % s_skins.Length];
        var hair = s_hairs[(i * 5 + 2) % s_hairs.Length];
        int style = i % 4;          // 0 short, 1 long, 2 cap, 3 bun
        // These are zero-based, so portraits 3, 8 and 10 wear glasses.
        bool glasses = i is 2 or 7 or 9;
        bool blush = i % 3 != 1;
        var c = new Vector2(S / 2f);
        float R = S / 2f - 1;

        p.ShadedCircle(c, R, back.Lighten(0.3f), back.Darken(0.15f));
        // Signed distance to a disc 3 pixels smaller than the backdrop, used to clip the shoulders
        // short of the rim.
        float Disc(Vector2 q) => Vector2.Distance(q, c) - (R - 3);

        // Shoulders in the shirt colour, kept inside the disc.
        var shirt = s_backs[(i + 6) % PortraitCount].Darken(0.1f);
        // The shoulders are the top of a circle centred below the 128-pixel picture: it starts at
        // y = 152 - 54 = 98.
        p.FillDistance(q => MathF.Max(Vector2.Distance(q, new Vector2(64, 152)) - 54, Disc(q)), shirt);

        var head = new Vector2(64, 60);
        // Long hair joins a circle and a block, both spanning x 28 to 100. It must come before the
        // face, which then covers its middle.
        if (style == 1)
            p.FillDistance(q => MathF.Min(Vector2.Distance(q, head + new Vector2(0, -4)) - 36,
                SpritePainter.RoundedRectDistance(q, new Rect(28, 56, 72, 44), 14)), hair);
        // The bun reaches down to y = 35 and the head starts at 30, so the head painted later
        // hides its lower edge.
        if (style == 3) p.Circle(new Vector2(64, 20), 15, hair);
        // Neck and face.
        p.RoundedRect(new Rect(56, 80, 16, 18), 6, skin.Darken(0.12f));
        p.Circle(head, 30, skin);
        // Ears sit on the head's left and right edges, at 64 - 30 and 64 + 30.
        p.Circle(new Vector2(34, 62), 6, skin.Darken(0.05f));
        p.Circle(new Vector2(94, 62), 6, skin.Darken(0.05f));
        // Hair over the forehead: a circle slightly larger than the head, cut off below y = 46 for
        // short hair and 50 for long hair or a bun. Caps skip it.
        if (style is 0 or 1 or 3)
            p.FillDistance(q => MathF.Max(Vector2.Distance(q, head + new Vector2(0, -2)) - 32, q.Y - (style == 0 ? 46 : 50)), hair);
        if (style == 0) p.Circle(new Vector2(48, 40), 9, hair);
        if (style == 2)
        {
            var cap = s_backs[(i + 3) % PortraitCount];
            // The cap is cut at y = 44, and its peak, from x = 56 to 106, overlaps that edge and
            // passes the head's right side at 94.
            p.FillDistance(q => MathF.Max(Vector2.Distance(q, head + new Vector2(0, -4)) - 33, q.Y - 44), cap);
            p.RoundedRect(new Rect(56, 38, 50, 9), 4, cap.Darken(0.2f));
            p.Circle(new Vector2(64, 26), 4, Color.White.WithAlpha(0.9f));
        }
        // Eyes, brows, smile.
        var dark = Color.FromHex("#2A1B3D");
        foreach (var ex in new[] { 52f, 76f })
        {
            p.Circle(new Vector2(ex, 62), 4.2f, dark);
            p.Circle(new Vector2(ex + 1.4f, 60.6f), 1.4f, Color.White);
            p.Line(new Vector2(ex - 5, 52), new Vector2(ex + 5, 51), 2.4f, hair.Darken(0.2f));
        }
        if (glasses)
        {
            // Rings share the eyes' centres, and the bridge fills the gap between them, from 52 +
            // 9 to 76 - 9.
            p.Ring(new Vector2(52, 62), 9, 2.6f, dark);
            p.Ring(new Vector2(76, 62), 9, 2.6f, dark);
            p.Line(new Vector2(61, 61), new Vector2(67, 61), 2.4f, dark);
        }
        if (blush)
        {
            p.Circle(new Vector2(44, 73), 5, Color.FromHex("#FF6F91").WithAlpha(0.35f));
            p.Circle(new Vector2(84, 73), 5, Color.FromHex("#FF6F91").WithAlpha(0.35f));
        }
        var mouth = new Vector2(64, 68);
        // A band around a circle of radius 11, kept only below y = 74, which leaves the lower arc
        // as a smile.
        p.FillDistance(q => MathF.Max(MathF.Abs(Vector2.Distance(q, mouth) - 11) - 1.8f, 74 - q.Y), dark);
        p.Ring(c, R - 1.5f, 3, Color.White.WithAlpha(0.85f));
        p.Texture.Apply();
        return new Sprite(p.Texture, name: n.ToString(CultureInfo.InvariantCulture));
    }

    // ---- VIP badges ----

    private static readonly Color[] s_vipColours =
    [
        Color.FromHex("#8C8FA6"), Color.FromHex("#CD7F32"), Color.FromHex("#C9D1DE"), Color.FromHex("#FFC83D"),
        Color.FromHex("#3CCB6A"), Color.FromHex("#2F7BFF"), Color.FromHex("#E8484F"), Color.FromHex("#B05CFF"),
        Color.FromHex("#3FD4FF"),
    ];

    /// <summary>
    /// Out-of-range levels take the nearest end: -1 gives the colour of level 0, and 20 that of
    /// level 8.
    /// </summary>
    public static Color VipColour(int level) => s_vipColours[Math.Clamp(level, 0, s_vipColours.Length - 1)];

    /// <summary>A crown on a shield, coloured by the VIP level.</summary>
    private static void DrawVipBadge(SpritePainter p, Rect r, int level)
    {
        var col = VipColour(level);
        // Badge points are given on a grid 64 wide and moved to the cell's corner. Both axes scale
        // by the width, so the shape keeps its proportions; its lowest point, 70, fits the
        // 72-pixel cell height.
        float x = r.X, y = r.Y, w = r.Width;
        Vector2 P(float px, float py) => new(x + px * w / 64f, y + py * w / 64f);
        // Shield: edge, body, lighter left half.
        p.Polygon([P(6, 18), P(58, 18), P(58, 44), P(32, 70), P(6, 44)], col.Darken(0.4f));
        p.Polygon([P(10, 21), P(54, 21), P(54, 43), P(32, 65), P(10, 43)], col);
        p.Polygon([P(10, 21), P(32, 21), P(32, 65), P(10, 43)], col.Lighten(0.2f));
        // Crown above the shield.
        var gold = level == 3 ? Palette.Gold.Lighten(0.35f) : Palette.Gold;
        // The darker band goes first and reaches y = 21; the gold one below ends at 17, so 4 units
        // stay visible as an edge.
        p.RoundedRect(new Rect(P(14, 12).X, P(14, 12).Y, 36 * w / 64f, 9 * w / 64f), 2, Palette.GoldEdge);
        p.Polygon([P(14, 14), P(18, 1), P(25, 13)], gold);
        p.Polygon([P(25, 13), P(32, -2 + 2), P(39, 13)], gold);
        p.Polygon([P(39, 13), P(46, 1), P(50, 14)], gold);
        p.RoundedRect(new Rect(P(14, 10).X, P(14, 10).Y, 36 * w / 64f, 7 * w / 64f), 2, gold);
        p.Circle(P(18, 2), 2.6f, Color.White);
        p.Circle(P(32, 1.5f), 2.8f, Color.White);
        p.Circle(P(46, 2), 2.6f, Color.White);
        // Stars on the shield: one per two levels, at least one.
        int stars = Math.Clamp((level + 1) / 2, 1, 4);
        // Levels 0 to 2 get one star, 3 and 4 two, 5 and 6 three, 7 and 8 four. The row is centred
        // on x = 32: two stars stand at 27 and 37.
        float total = stars * 10;
        for (int s = 0; s < stars; s++)
            p.Star(P(32 - total / 2 + 5 + s * 10, 40), 5.2f * w / 64f, 2.2f * w / 64f, Color.White.WithAlpha(0.95f));
    }

    // ---- icons ----

    private static Sprite Bolt(int s)
    {
        var p = new SpritePainter(s, s, "Power");
        p.Circle(new Vector2(s / 2f), s / 2f - 1, Palette.Violet.Lighten(0.2f));
        // The bolt is two triangles, each the other turned half round about the centre; they meet
        // between 0.44 and 0.56 of the height.
        p.Polygon([new Vector2(s * 0.56f, s * 0.12f), new Vector2(s * 0.28f, s * 0.56f), new Vector2(s * 0.5f, s * 0.56f)], Palette.Gold);
        p.Polygon([new Vector2(s * 0.5f, s * 0.44f), new Vector2(s * 0.72f, s * 0.44f), new Vector2(s * 0.44f, s * 0.88f)], Palette.Gold);
        p.Texture.Apply();
        return new Sprite(p.Texture, name: "Power");
    }

    private static Sprite Gear(int s)
    {
        var p = new SpritePainter(s, s, "Gear");
        var c = new Vector2(s / 2f);
        var col = Color.FromHex("#E6E2F5");
        // Eight teeth, 45 degrees apart, run from 0.2 to 0.4 of the size; the disc of radius 0.3
        // then hides their inner ends.
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.Line(c + d * s * 0.2f, c + d * s * 0.4f, s * 0.16f, col);
        }
        p.Circle(c, s * 0.3f, col);
        // The hub is painted in the panel colour, not cut out, so it looks like a hole only on a
        // background of that colour.
        p.Circle(c, s * 0.12f, Palette.Panel);
        p.Texture.Apply();
        return new Sprite(p.Texture, name: "Gear");
    }

    private static Sprite Home(int s)
    {
        var p = new SpritePainter(s, s, "Home");
        var col = Color.FromHex("#E6E2F5");
        p.Polygon([new Vector2(s * 0.5f, s * 0.12f), new Vector2(s * 0.9f, s * 0.5f), new Vector2(s * 0.1f, s * 0.5f)], col);
        // The walls start at 0.46, above the roof's base at 0.5, so no gap shows. Walls and door
        // both end at 0.86.
        p.RoundedRect(new Rect(s * 0.2f, s * 0.46f, s * 0.6f, s * 0.4f), 3, col);
        p.RoundedRect(new Rect(s * 0.42f, s * 0.6f, s * 0.16f, s * 0.26f), 2, Palette.Panel);
        p.Texture.Apply();
        return new Sprite(p.Texture, name: "Home");
    }

    private static Sprite Plus(int s)
    {
        var p = new SpritePainter(s, s, "Plus");
        p.Circle(new Vector2(s / 2f), s / 2f - 1, Palette.Positive.Darken(0.25f));
        // The lighter disc is smaller and one pixel higher, so at size 40 the dark rim shows 1
        // pixel at the top and 3 at the bottom.
        p.Circle(new Vector2(s / 2f, s / 2f - 1), s / 2f - 3, Palette.Positive);
        p.Line(new Vector2(s * 0.28f, s * 0.5f), new Vector2(s * 0.72f, s * 0.5f), s * 0.14f, Color.White);
        p.Line(new Vector2(s * 0.5f, s * 0.28f), new Vector2(s * 0.5f, s * 0.72f), s * 0.14f, Color.White);
        p.Texture.Apply();
        return new Sprite(p.Texture, name: "Plus");
    }

    private static Sprite Hand(int s)
    {
        var p = new SpritePainter(s, s, "Hand");
        var skin = Color.FromHex("#FFDDBF");
        var edge = Color.FromHex("#C9956B");
        p.RoundedRect(new Rect(s * 0.38f, s * 0.04f, s * 0.18f, s * 0.56f), s * 0.09f, edge);
        p.RoundedRect(new Rect(s * 0.4f, s * 0.06f, s * 0.14f, s * 0.54f), s * 0.07f, skin);
        // The palm's edge is painted over the finished finger, so its outline separates the two;
        // each skin shape is inset by 0.02 of the size.
        p.RoundedRect(new Rect(s * 0.26f, s * 0.42f, s * 0.56f, s * 0.48f), s * 0.16f, edge);
        p.RoundedRect(new Rect(s * 0.28f, s * 0.44f, s * 0.52f, s * 0.44f), s * 0.14f, skin);
        p.Texture.Apply();
        return new Sprite(p.Texture, name: "Hand");
    }

    private static Sprite Cloud(int w, int h)
    {
        var p = new SpritePainter(w, h, "Cloud");
        var col = Color.White;
        p.Circle(new Vector2(w * 0.3f, h * 0.6f), h * 0.3f, col);
        p.Circle(new Vector2(w * 0.5f, h * 0.42f), h * 0.38f, col);
        p.Circle(new Vector2(w * 0.72f, h * 0.58f), h * 0.3f, col);
        // The base reaches 0.93 of the height, below all three circles, which gives the cloud its
        // flat bottom.
        p.RoundedRect(new Rect(w * 0.12f, h * 0.55f, w * 0.76f, h * 0.38f), h * 0.18f, col);
        p.Texture.Apply();
        return new Sprite(p.Texture, name: "Cloud");
    }

    private static Sprite Spinner(int s)
    {
        var p = new SpritePainter(s, s, "Spinner");
        var c = new Vector2(s / 2f);
        for (int k = 0; k < 10; k++)
        {
            float a = k * MathF.PI * 2 / 10;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Ten dots, 36 degrees apart, start at the right and go clockwise, with opacity rising
            // from 0.2 to 0.92 to form a fading tail.
            p.Circle(c + d * s * 0.36f, s * 0.07f, Color.White.WithAlpha(0.2f + 0.08f * k));
        }
        p.Texture.Apply();
        return new Sprite(p.Texture, name: "Spinner");
    }
}
