namespace BingoHall.Engine.Rendering;

/// <summary>
/// Places the glyph images of a baked font on one atlas no larger than they need. Each glyph gets a cell of its
/// image with <c>padding</c> clear texels on every side, the rectangle text is drawn from; cells sit edge to edge on
/// shelves, tallest first, so glyphs stay 2 × padding apart as the library's own atlas keeps them. The width is the
/// power of two that gives the least area; the height is what the shelves use.
/// </summary>
public static class GlyphAtlas
{
    private const int MinWidth = 64, MaxWidth = 4096;

    /// <summary>An atlas's size and the top-left texel of each glyph's image, in the order given.</summary>
    public readonly record struct Layout(int Width, int Height, (int X, int Y)[] Places);

    public static Layout Pack(ReadOnlySpan<(int Width, int Height)> glyphs, int padding)
    {
        var order = new int[glyphs.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        var sizes = glyphs.ToArray();
        Array.Sort(order, (a, b) => sizes[a].Height != sizes[b].Height ? sizes[b].Height.CompareTo(sizes[a].Height)
            : sizes[a].Width != sizes[b].Width ? sizes[b].Width.CompareTo(sizes[a].Width) : a.CompareTo(b));
        int widest = 0;
        foreach (var g in sizes) widest = Math.Max(widest, g.Width + 2 * padding);
        Layout? best = null;
        for (int w = MinWidth; w <= MaxWidth; w *= 2)
        {
            if (w < widest) continue;
            var places = new (int, int)[sizes.Length];
            int x = 0, y = 0, shelf = 0;
            foreach (int i in order)
            {
                int cw = sizes[i].Width + 2 * padding, ch = sizes[i].Height + 2 * padding;
                if (x + cw > w) { y += shelf; x = 0; shelf = 0; }
                places[i] = (x + padding, y + padding);
                x += cw;
                shelf = Math.Max(shelf, ch);
            }
            int h = Math.Max(1, y + shelf);
            // Ties go to the squarer atlas.
            if (best is not { } b || (long)w * h < (long)b.Width * b.Height
                || ((long)w * h == (long)b.Width * b.Height && Math.Abs(w - h) < Math.Abs(b.Width - b.Height)))
                best = new Layout(w, h, places);
        }
        return best ?? throw new ArgumentException($"a glyph wider than {MaxWidth - 2 * padding} texels", nameof(glyphs));
    }
}
