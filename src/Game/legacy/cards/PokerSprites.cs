/*
 * Draws card pictures in code and offers them to the Assets registry through a sprite provider for
 * one folder. Load and Face call Register first, then ask the registry by name; the provider,
 * Make, turns that name into the back, the blank or a numbered face. Each picture starts as a
 * SpritePainter of Width by Height, gets its shapes layered from bottom to top, and has its
 * texture applied after the last shape, just before it is wrapped in a Sprite. HasFace decides
 * which numbers Make draws; other numbers give null.
 */
using System.Numerics;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.Resources;

namespace BingoHall.Game.Legacy;

/// <summary>
/// Card pictures drawn in code, by name under "Textures/Poker": "Back", "Blank" (a face without a card) and one face per card byte
/// (rank × 10 + suit: aces low or high, kings, the joker 152 and the wild cards 161 to 164).
/// Suits 1 to 4 are diamonds, clubs, hearts and spades.
/// </summary>
public static class PokerSprites
{
    public const string Folder = "Textures/Poker";
    public const string BackName = "Back";
    public const string BlankName = "Blank";
    /// <summary>
    /// PokerTemplates sizes its card nodes from these too. The diamond grid in DrawBack and the
    /// corner marks in DrawFace use fixed pixel offsets, so a new size needs those adjusted as
    /// well.
    /// </summary>
    public const int Width = 100, Height = 140;

    private static readonly Color Red = new(0.82f, 0.1f, 0.14f, 1f);
    private static readonly Color Black = new(0.1f, 0.1f, 0.14f, 1f);

    /// <summary>Registers the card pictures with the resources registry (again after the registry was cleared).</summary>
    public static void Register()
    {
        // The back doubles as the probe: if the registry can supply it, the provider is still in
        // place. Once the registry is cleared the probe gives null and Make is registered again.
        if (Assets.LoadSprite(Folder, BackName) is not null) return;
        Assets.RegisterSpriteProvider(Folder, Make);
    }

    /// <summary>A card picture by name ("Back" or a card byte), registering the pictures first when needed.</summary>
    public static Sprite? Load(string name)
    {
        Register();
        return Assets.LoadSprite(Folder, name);
    }

    /// <summary>
    /// The invariant culture keeps the name in the plain digits that Make parses, so 114 asks for
    /// "114".
    /// </summary>
    public static Sprite? Face(int card) => Load(card.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Whether a card byte has a face: ranks 1 to 14 with suits 1 to 4, the joker, the wild cards.</summary>
    public static bool HasFace(int card)
    {
        // The last decimal digit is the suit and the rest is the rank: 114 gives rank 11 and suit
        // 4, the jack of spades.
        int rank = card / 10, suit = card % 10;
        // 152 splits into rank 15 and suit 2, which the range test below refuses, so the joker has
        // to be let through first.
        if (card == 152) return true;
        return suit is >= 1 and <= 4 && (rank is >= 1 and <= 14 || rank == 16);
    }

    private static Sprite? Make(string name)
    {
        if (name == BackName) return DrawBack();
        if (name == BlankName) { var b = Blank(name); b.Texture.Apply(); return new Sprite(b.Texture, null, default, name); }
        // NumberStyles.None takes digits only, so a name with a sign, a space or a decimal point
        // yields null, as does a number without a face.
        return int.TryParse(name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int card) && HasFace(card)
            ? DrawFace(card, name) : null;
    }

    /// <summary>
    /// Returns the painter with its texture not yet applied, so that DrawFace can go on drawing
    /// over the empty card; the caller applies it when done.
    /// </summary>
    private static SpritePainter Blank(string name)
    {
        var p = new SpritePainter(Width, Height, name);
        p.RoundedRect(new Rect(0, 0, Width, Height), 10, new Color(0.55f, 0.55f, 0.6f, 1f));
        // Inset by 2 on each side, the white leaves a 2 pixel grey rim from the rectangle beneath.
        p.RoundedRect(new Rect(2, 2, Width - 4, Height - 4), 8, Color.White);
        return p;
    }

    private static Sprite DrawBack()
    {
        var p = new SpritePainter(Width, Height, BackName);
        p.RoundedRect(new Rect(0, 0, Width, Height), 10, Color.White);
        p.RoundedRect(new Rect(5, 5, Width - 10, Height - 10), 7, new Color(0.2f, 0.25f, 0.7f, 1f), new Color(0.1f, 0.12f, 0.4f, 1f));
        // Centres fall at x 25, 50, 75 and y 22, 46, 70, 94, 118, which keeps the pattern
        // symmetrical about the card's middle at (50, 70).
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 3; x++)
                Diamond(p, new Vector2(25 + x * 25, 22 + y * 24), 9, new Color(1f, 1f, 1f, 0.25f));
        p.Texture.Apply();
        return new Sprite(p.Texture, null, default, BackName);
    }

    private static Sprite DrawFace(int card, string name)
    {
        var p = Blank(name);
        int rank = card / 10, suit = card % 10;
        // The joker must branch off before rank and suit are used, or 152 would be drawn as a "15"
        // of clubs.
        if (card == 152)
        {
            p.Star(new Vector2(Width / 2f, Height / 2f), 34, 14, new Color(0.95f, 0.7f, 0.1f, 1f));
            Glyphs(p, "JK", new Vector2(8, 8), 3, Black);
        }
        else
        {
            var colour = suit is 1 or 3 ? Red : Black;
            // Both ace ranks show the same letter, so 11 and 141 look alike. Ranks 2 to 10 fall
            // through to their number.
            string text = rank switch { 1 or 14 => "A", 11 => "J", 12 => "Q", 13 => "K", 16 => "W", _ => rank.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            Glyphs(p, text, new Vector2(8, 8), 3, colour);
            Pip(p, suit, new Vector2(14, 34), 7, colour);
            // A wild card keeps its suit in the small corner pip and in the colour; only the large
            // centre mark becomes a star.
            if (rank == 16) p.Star(new Vector2(Width / 2f, Height / 2f + 6), 28, 12, colour);
            else Pip(p, suit, new Vector2(Width / 2f, Height / 2f + 6), 22, colour);
            // Right and bottom margins are 8, like the top left mark. For "10" the width is 21, so
            // it starts at x 71 and ends at 92; 15 is the glyph height, 5 rows of 3.
            Glyphs(p, text, new Vector2(Width - 8 - GlyphWidth(text, 3), Height - 8 - 15), 3, colour);
        }
        p.Texture.Apply();
        return new Sprite(p.Texture, null, default, name);
    }

    /// <summary>
    /// Draws a suit mark centred on c and reaching about r above and below it. All offsets scale
    /// with r, so one routine serves the corner pip and the large centre one. Y grows downwards, so
    /// a negative offset is higher on the card.
    /// </summary>
    private static void Pip(SpritePainter p, int suit, Vector2 c, float r, Color colour)
    {
        switch (suit)
        {
            case 1: Diamond(p, c, r, colour); break;
            case 2: // club: three leaves and a stem
                p.Circle(c + new Vector2(0, -r * 0.5f), r * 0.45f, colour);
                p.Circle(c + new Vector2(-r * 0.5f, r * 0.1f), r * 0.45f, colour);
                p.Circle(c + new Vector2(r * 0.5f, r * 0.1f), r * 0.45f, colour);
                p.Circle(c, r * 0.3f, colour);
                p.Polygon([c + new Vector2(0, -r * 0.1f), c + new Vector2(r * 0.35f, r), c + new Vector2(-r * 0.35f, r)], colour);
                break;
            case 3: // heart: two lobes over a point
                p.Circle(c + new Vector2(-r * 0.45f, -r * 0.3f), r * 0.5f, colour);
                p.Circle(c + new Vector2(r * 0.45f, -r * 0.3f), r * 0.5f, colour);
                // The lobes reach 0.95r to either side, so the triangle's top edge at 0.93r starts
                // just inside them and the outline has no notch.
                p.Polygon([c + new Vector2(-r * 0.93f, -r * 0.12f), c + new Vector2(r * 0.93f, -r * 0.12f), c + new Vector2(0, r)], colour);
                break;
            default: // spade: an upturned heart and a stem
                p.Circle(c + new Vector2(-r * 0.45f, r * 0.2f), r * 0.5f, colour);
                p.Circle(c + new Vector2(r * 0.45f, r * 0.2f), r * 0.5f, colour);
                p.Polygon([c + new Vector2(-r * 0.93f, r * 0.02f), c + new Vector2(r * 0.93f, r * 0.02f), c + new Vector2(0, -r)], colour);
                // Starts inside the body at 0.2r and widens downwards, so the stem joins the spade
                // without a gap.
                p.Polygon([c + new Vector2(0, r * 0.2f), c + new Vector2(r * 0.35f, r), c + new Vector2(-r * 0.35f, r)], colour);
                break;
        }
    }

    private static void Diamond(SpritePainter p, Vector2 c, float r, Color colour) =>
        p.Polygon([c + new Vector2(0, -r), c + new Vector2(r * 0.72f, 0), c + new Vector2(0, r), c + new Vector2(-r * 0.72f, 0)], colour);

    // 3 × 5 pixel letters, rows top to bottom, bit 2 the left column.
    private static readonly Dictionary<char, byte[]> s_glyphs = new()
    {
        ['A'] = [2, 5, 7, 5, 5], ['J'] = [1, 1, 1, 5, 2], ['Q'] = [2, 5, 5, 6, 3], ['K'] = [5, 6, 4, 6, 5], ['W'] = [5, 5, 5, 7, 5],
        ['0'] = [7, 5, 5, 5, 7], ['1'] = [2, 6, 2, 2, 7], ['2'] = [7, 1, 7, 4, 7], ['3'] = [7, 1, 3, 1, 7], ['4'] = [5, 5, 7, 1, 1],
        ['5'] = [7, 4, 7, 1, 7], ['6'] = [7, 4, 7, 5, 7], ['7'] = [7, 1, 1, 2, 2], ['8'] = [7, 5, 7, 5, 7], ['9'] = [7, 5, 7, 1, 7],
    };

    /// <summary>
    /// A letter takes 3 cells plus 1 of spacing, and the spacing after the last letter is dropped:
    /// "10" at cell 3 is 2 × 4 × 3 - 3 = 21.
    /// </summary>
    private static float GlyphWidth(string text, float cell) => text.Length * 4 * cell - cell;

    private static void Glyphs(SpritePainter p, string text, Vector2 at, float cell, Color colour)
    {
        for (int i = 0; i < text.Length; i++)
        {
            // An unknown character draws nothing but still takes up its place, because x0 is
            // worked out from the index.
            if (!s_glyphs.TryGetValue(text[i], out var rows)) continue;
            float x0 = at.X + i * 4 * cell;
            for (int y = 0; y < 5; y++)
                for (int x = 0; x < 3; x++)
                    if ((rows[y] & (4 >> x)) != 0)
                        p.RoundedRect(new Rect(x0 + x * cell, at.Y + y * cell, cell, cell), 0.5f, colour);
        }
    }
}
