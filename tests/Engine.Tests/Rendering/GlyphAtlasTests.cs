using Xunit;

namespace BingoHall.Engine.Tests.Rendering;

public class GlyphAtlasTests
{
    private const int Padding = 4;

    // Glyph image sizes as a baked font makes them: a space as wide as its advance and the font's height, letters
    // of many heights, empty glyphs (no outline), and one glyph as wide as a whole small atlas.
    public static TheoryData<(int, int)[]> Fonts => new()
    {
        Enumerable.Range(0, 207).Select(i => i == 0 ? (15, 60) : i % 17 == 0 ? (0, 0) : (18 + i % 23, 20 + i * 7 % 41)).ToArray(),
        Enumerable.Range(0, 207).Select(i => i == 0 ? (3, 12) : (4 + i % 5, 5 + i % 8)).ToArray(),
        new (int, int)[] { (56, 30), (1, 1), (0, 0), (10, 50) },
        new (int, int)[] { (0, 0) },
    };

    [Theory]
    [MemberData(nameof(Fonts))]
    public void Every_glyph_keeps_its_padding_clear_inside_the_atlas(params (int, int)[] glyphs)
    {
        var layout = GlyphAtlas.Pack(glyphs, Padding);
        var cells = glyphs.Select((g, i) => (x: layout.Places[i].X - Padding, y: layout.Places[i].Y - Padding, w: g.Item1 + 2 * Padding, h: g.Item2 + 2 * Padding)).ToArray();
        foreach (var c in cells)
            Assert.True(c.x >= 0 && c.y >= 0 && c.x + c.w <= layout.Width && c.y + c.h <= layout.Height, $"cell {c} outside {layout.Width}x{layout.Height}");
        // Text is drawn from a glyph's image and its padding: no other glyph may reach into that.
        for (int i = 0; i < cells.Length; i++)
            for (int j = i + 1; j < cells.Length; j++)
            {
                var (a, b) = (cells[i], cells[j]);
                bool apart = a.x + a.w <= b.x || b.x + b.w <= a.x || a.y + a.h <= b.y || b.y + b.h <= a.y;
                Assert.True(apart, $"glyphs {i} {a} and {j} {b} overlap");
            }
        Assert.True(int.IsPow2(layout.Width));
    }

    [Fact]
    public void A_font_takes_far_less_than_the_power_of_two_square_the_library_would_make()
    {
        // Sizes near those of a 60-pixel bold font: the library's atlas for them is 1024 x 1024.
        var glyphs = Enumerable.Range(0, 207).Select(i => i == 0 ? (17, 60) : (22 + i % 19, 26 + i * 7 % 22)).ToArray();
        var layout = GlyphAtlas.Pack(glyphs, Padding);
        long used = glyphs.Sum(g => (long)(g.Item1 + 2 * Padding) * (g.Item2 + 2 * Padding));
        Assert.True((long)layout.Width * layout.Height < 1024 * 1024 * 3 / 4, $"{layout.Width}x{layout.Height}");
        Assert.True((long)layout.Width * layout.Height < used * 5 / 4, $"{layout.Width}x{layout.Height} for {used} texels of cells");
    }

    [Fact]
    public void A_glyph_too_wide_for_any_atlas_is_refused()
    {
        Assert.Throws<ArgumentException>(() => GlyphAtlas.Pack([(5000, 10)], Padding));
    }
}
