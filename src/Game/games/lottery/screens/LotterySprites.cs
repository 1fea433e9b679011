using BingoHall.Engine.Platform;
using System.Globalization;
using System.Numerics;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.Foundation;
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.Resources;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Lottery;

/// <summary>
/// The scratch cards' procedural pictures: the level pictures of the map ("Sprite/Lottery/LeveMap/{level}"), each
/// level's covers ("Sprite/Lottery/Level/{level}/mask" silver, "specil1" gold), the bonus icons (sheet "BounsIcon",
/// 1 to 15) and the double badges (sheet "DoubleType", by multiplier).
/// </summary>
public static class LotterySprites
{
    public const int LevelFolders = 30;
    static readonly object s_lock = new();
    private static readonly HostLocal<bool> s_registered = new();

    /// <summary>Colours of the four play modes.</summary>
    public static readonly Color[] ModeColours =
    [
        Color.FromHex("#E0329C"), Color.FromHex("#2F7BFF"), Color.FromHex("#FF8A3D"), Color.FromHex("#20C9A6"),
    ];

    public static Color ModeColour(int playType) => ModeColours[Math.Clamp(playType - 1, 0, 3)];

    public static void Register(bool force = false)
    {
        lock (s_lock)
        {
            if (s_registered.Value && !force && Assets.LoadSpriteSheet(ProjectDefine.LotteryAtlasPath + "BounsIcon") is not null) return;
            s_registered.Value = true;
        }
        Assets.RegisterSpriteProvider(ProjectDefine.LotteryLevelMapSprite, name =>
            int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int level) && level >= 1 ? LevelPicture(level) : null);
        for (int level = 1; level <= LevelFolders; level++)
        {
            Assets.RegisterSpriteProvider(ProjectDefine.LotteryLevelSprite + level.ToString(CultureInfo.InvariantCulture), name => name switch
            {
                "mask" => Cover(512, 256, false, "LotteryMask"),
                "specil1" => Cover(256, 256, true, "LotteryBounsMask"),
                "plane" => Cover(200, 200, false, "LotteryPlaneMask"),
                "plane1" or "plane2" or "plane3" or "plane4" => Cover(200, 200, false, "LotteryPlaneMask" + name[^1], PlaneTints[name[^1] - '1']),
                "planebg" => PlaneBackground(),
                _ => null,
            });
        }
        Assets.RegisterSpriteSheet(ProjectDefine.LotteryAtlasPath + "BounsIcon", () =>
            SpriteSheet.Build("BounsIcon", Enumerable.Range(1, LotteryDefine.MaxBounsIndex)
                .Select(i => new SpriteSheet.Cell(i.ToString(CultureInfo.InvariantCulture), 72, 72, (p, r) => BounsIcon(p, r, i))).ToList()));
        Assets.RegisterSpriteSheet(ProjectDefine.LotteryAtlasPath + "DoubleType", () =>
            SpriteSheet.Build("DoubleType", new[] { 2, 5, 10, 20, 50 }
                .Select(d => new SpriteSheet.Cell(d.ToString(CultureInfo.InvariantCulture), 80, 80, (p, r) => DoubleBadge(p, r, d))).ToList()));
    }

    static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>The four bingo planes' covers: silver with a touch of each card's colour.</summary>
    static readonly Color[] PlaneTints =
    [
        Color.FromHex("#E0329C"), Color.FromHex("#2F7BFF"), Color.FromHex("#FF8A3D"), Color.FromHex("#20C9A6"),
    ];

    /// <summary>The panel behind a bingo plane's cells.</summary>
    static Sprite PlaneBackground()
    {
        var p = new SpritePainter(212, 246, "LotteryPlaneBack");
        p.RoundedRect(new Rect(1, 1, 210, 244), 14, Color.FromHex("#5A37A6"), Color.FromHex("#3B2078"));
        p.Texture.Apply();
        return new Sprite(p.Texture, name: "LotteryPlaneBack");
    }

    /// <summary>A brushed-metal scratch cover with a diagonal sheen and a sparkle grain; gold for the bonus cover, tinted
    /// towards a colour when one is given.</summary>
    public static Sprite Cover(int w, int h, bool gold, string name, Color? tint = null)
    {
        var p = new SpritePainter(w, h, name);
        var top = gold ? Color.FromHex("#FFE38A") : Color.FromHex("#E9ECF2");
        var bottom = gold ? Color.FromHex("#C98A00") : Color.FromHex("#9AA1AE");
        if (tint is { } k)
        {
            top = Color.Lerp(top, k, 0.18f);
            bottom = Color.Lerp(bottom, k, 0.3f);
        }
        var px = p.Texture.Pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float t = y / (float)(h - 1);
                var c = Color.Lerp(top, bottom, t);
                // Diagonal sheen bands.
                float d = (x + y * 0.6f) / w;
                float band = MathF.Pow(MathF.Max(0, MathF.Sin(d * MathF.PI * 3f)), 8f) * 0.28f;
                c = Color.Lerp(c, Color.White, band);
                // Brushed grain and a few sparkles.
                float g = (Hash(x, y / 2) - 0.5f) * 0.06f;
                c = new Color(Math.Clamp(c.R + g, 0, 1), Math.Clamp(c.G + g, 0, 1), Math.Clamp(c.B + g, 0, 1), 1);
                if (Hash(x * 7 + 3, y * 5 + 1) > 0.9985f) c = Color.White;
                int i = (y * w + x) * 4;
                px[i] = (byte)(c.R * 255); px[i + 1] = (byte)(c.G * 255); px[i + 2] = (byte)(c.B * 255); px[i + 3] = 255;
            }
        p.Texture.MarkRows(0, h - 1);
        // Embossed coin marks in a loose grid.
        for (int gy = 0; gy < 3; gy++)
            for (int gx = 0; gx < 6; gx++)
            {
                var c = new Vector2((gx + 0.5f + (gy % 2) * 0.5f) * w / 6f, (gy + 0.5f) * h / 3f);
                float r = Math.Min(w, h) * 0.08f;
                p.Ring(c + new Vector2(1, 1), r, 2.5f, Color.Black.WithAlpha(0.10f));
                p.Ring(c, r, 2.5f, Color.White.WithAlpha(0.35f));
                p.Star(c, r * 0.55f, r * 0.24f, Color.White.WithAlpha(0.22f));
            }
        p.Texture.Apply();
        return new Sprite(p.Texture, name: name);
    }

    /// <summary>A level's picture on the map: a card in its mode's colour with a scratched corner and the mode's emblem.</summary>
    public static Sprite LevelPicture(int level)
    {
        const int W = 340, H = 190;
        var row = TableDataMannager.Instance.GetTableOneRowData<LotteryGameLevelConfig>(r => r.Level == level);
        int mode = row?.PlayType ?? ((level - 1) % 4) + 1;
        var colour = ModeColour(mode);
        var p = new SpritePainter(W, H, "LotteryLevel" + level.ToString(CultureInfo.InvariantCulture));
        var r = new Rect(0, 0, W, H);
        p.RoundedRect(r, 20, colour.Lighten(0.25f), colour.Darken(0.35f));
        // A silver cover panel, half scratched along a diagonal.
        var cover = new Rect(W * 0.5f, H * 0.34f, W * 0.42f, H * 0.4f);
        p.RoundedRect(cover, 10, Color.FromHex("#E9ECF2"), Color.FromHex("#9AA1AE"));
        p.Line(new Vector2(cover.X + 14, cover.YMax - 16), new Vector2(cover.XMax - 24, cover.Y + 14), 18, colour.Darken(0.45f));
        p.Line(new Vector2(cover.X + 30, cover.YMax - 10), new Vector2(cover.XMax - 10, cover.Y + 30), 12, colour.Darken(0.45f));
        // The emblem on the left.
        var c = new Vector2(W * 0.25f, H * 0.55f);
        switch (mode)
        {
            case 3:
                for (int i = 0; i < 3; i++)
                    for (int j = 0; j < 3; j++)
                        p.RoundedRect(new Rect(c.X - 33 + i * 23, c.Y - 33 + j * 23, 19, 19), 4, (i + j) % 2 == 0 ? Palette.Gold : Palette.Cream);
                break;
            default:
                p.ShadedCircle(c, 36, Palette.Gold.Lighten(0.35f), Palette.GoldEdge);
                p.Star(c, 22, 9, Color.White.WithAlpha(0.9f));
                break;
        }
        foreach (var (centre, radius) in LevelSparkles(level))
            p.Star(centre, radius, radius * 0.4f, Color.White.WithAlpha(0.7f));
        p.Texture.Apply();
        return new Sprite(p.Texture, name: p.Texture.Name);
    }

    /// <summary>The places of a level picture's sparkles, in the picture's pixels (340 × 190, y down).</summary>
    static readonly Vector2[] s_sparkleSpots =
    [
        new(26, 24), new(314, 24), // the top corners, beside the title
        new(146, 86), new(142, 124), // between the emblem and the cover
        new(38, 164), new(302, 164), // the bottom corners, beside the price
    ];

    /// <summary>
    /// A level picture's sparkles (centre and outer radius, in the picture's pixels, y down): each a little off its spot
    /// by the level, and all kept where the map's level button has no text (its title, mode and price sit over the
    /// middle of the top band and the bottom of the picture).
    /// </summary>
    public static (Vector2 centre, float radius)[] LevelSparkles(int level)
    {
        var result = new (Vector2, float)[s_sparkleSpots.Length];
        for (int i = 0; i < result.Length; i++)
        {
            var jitter = new Vector2(Hash(level, i) - 0.5f, Hash(i, level) - 0.5f) * 6;
            result[i] = (s_sparkleSpots[i] + jitter, 4 + 2 * Hash(level * 31 + i, 7));
        }
        return result;
    }

    static readonly Color[] s_iconColours =
    [
        Color.FromHex("#FFC83D"), Color.FromHex("#E8484F"), Color.FromHex("#3FD4FF"),
    ];

    /// <summary>Bonus icon i (1 to 15): five shapes (star, heart, gem, clover, crown) in three colours.</summary>
    static void BounsIcon(SpritePainter p, Rect r, int i)
    {
        int shape = (i - 1) % 5;
        var colour = s_iconColours[(i - 1) / 5];
        var c = r.Center;
        float s = r.Width;
        var dark = colour.Darken(0.35f);
        switch (shape)
        {
            case 0:
                p.Star(c + new Vector2(0, 2), s * 0.46f, s * 0.2f, dark);
                p.Star(c, s * 0.42f, s * 0.18f, colour);
                break;
            case 1:
                p.Circle(c + new Vector2(-s * 0.17f, -s * 0.1f), s * 0.22f, colour);
                p.Circle(c + new Vector2(s * 0.17f, -s * 0.1f), s * 0.22f, colour);
                p.Polygon([c + new Vector2(-s * 0.38f, -s * 0.02f), c + new Vector2(s * 0.38f, -s * 0.02f), c + new Vector2(0, s * 0.4f)], colour);
                p.Circle(c + new Vector2(-s * 0.2f, -s * 0.16f), s * 0.06f, Color.White.WithAlpha(0.7f));
                break;
            case 2:
                p.Polygon([c + new Vector2(-s * 0.25f, -s * 0.3f), c + new Vector2(s * 0.25f, -s * 0.3f), c + new Vector2(s * 0.42f, -s * 0.08f),
                    c + new Vector2(0, s * 0.4f), c + new Vector2(-s * 0.42f, -s * 0.08f)], dark);
                p.Polygon([c + new Vector2(-s * 0.25f, -s * 0.3f), c + new Vector2(s * 0.25f, -s * 0.3f), c + new Vector2(s * 0.42f, -s * 0.08f),
                    c + new Vector2(-s * 0.42f, -s * 0.08f)], colour);
                p.Circle(c + new Vector2(-s * 0.12f, -s * 0.17f), s * 0.05f, Color.White.WithAlpha(0.9f));
                break;
            case 3:
                p.Line(c, c + new Vector2(s * 0.1f, s * 0.42f), s * 0.08f, dark);
                p.Circle(c + new Vector2(0, -s * 0.2f), s * 0.17f, colour);
                p.Circle(c + new Vector2(-s * 0.2f, 0), s * 0.17f, colour);
                p.Circle(c + new Vector2(s * 0.2f, 0), s * 0.17f, colour);
                p.Circle(c + new Vector2(0, s * 0.16f), s * 0.15f, colour);
                break;
            default:
                p.Polygon([c + new Vector2(-s * 0.4f, s * 0.28f), c + new Vector2(s * 0.4f, s * 0.28f), c + new Vector2(s * 0.4f, -s * 0.25f),
                    c + new Vector2(s * 0.2f, 0), c + new Vector2(0, -s * 0.32f), c + new Vector2(-s * 0.2f, 0), c + new Vector2(-s * 0.4f, -s * 0.25f)], colour);
                p.RoundedRect(new Rect(c.X - s * 0.4f, c.Y + s * 0.2f, s * 0.8f, s * 0.14f), 3, dark);
                p.Circle(c + new Vector2(0, -s * 0.32f), s * 0.07f, Color.White);
                break;
        }
    }

    static readonly Dictionary<int, Color> s_doubleColours = new()
    {
        [2] = Color.FromHex("#3CCB6A"), [5] = Color.FromHex("#2F7BFF"), [10] = Color.FromHex("#B05CFF"),
        [20] = Color.FromHex("#FF8A3D"), [50] = Color.FromHex("#E8484F"),
    };

    /// <summary>A burst badge in the multiplier's colour.</summary>
    static void DoubleBadge(SpritePainter p, Rect r, int times)
    {
        var colour = s_doubleColours.TryGetValue(times, out var c0) ? c0 : Palette.Gold;
        var c = r.Center;
        float s = r.Width;
        p.Star(c, s * 0.49f, s * 0.36f, colour.Darken(0.3f), -90);
        p.Star(c, s * 0.49f, s * 0.36f, colour.Darken(0.3f), -54);
        p.ShadedCircle(c, s * 0.36f, colour.Lighten(0.35f), colour);
        p.Ring(c, s * 0.3f, 2, Color.White.WithAlpha(0.6f));
    }
}
