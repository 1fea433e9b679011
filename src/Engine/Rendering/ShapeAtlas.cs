namespace BingoHall.Engine.Rendering;

/// <summary>
/// Packs the square alpha cells of rounded shapes (one per radius, softness and ring width) into shared pages,
/// so that consecutive shapes draw from one texture. Each cell sits inside a one-texel border that repeats its
/// edge texels: bilinear sampling at a cell's edge then reads what clamping a texture of its own would read.
/// Small cells share pages of <see cref="PageSize"/>; a cell too big for a shared page gets a page of its own. A
/// shared page's texture need only hold its rows in use: <see cref="PageRows"/> starts small and doubles as shelves
/// are added, up to the page's side.
/// </summary>
public sealed class ShapeAtlas
{
    /// <summary>Texels of border round every cell.</summary>
    public const int Pad = 1;

    /// <summary>A cell's place: its page and the texel position of its first texel (inside the border).</summary>
    public readonly record struct Cell(int Page, int X, int Y, int Size);

    private sealed class Page
    {
        public int Size;
        public readonly List<(int y, int height, int x)> Shelves = new();
        public int Bottom;
        public int Rows;

        /// <summary>Rows enough for the shelves: a power-of-two fraction of the side, at least a sixteenth.</summary>
        public void Fit()
        {
            if (Rows == 0) Rows = Math.Max(1, Size / 16);
            while (Rows < Bottom) Rows = Math.Min(Size, Rows * 2);
        }
    }

    private readonly List<Page> _pages = new();

    public ShapeAtlas(int pageSize = 1024, int ownPageAbove = 384)
    {
        PageSize = pageSize;
        OwnPageAbove = ownPageAbove;
    }

    public int PageSize { get; }

    /// <summary>Cells with more texels a side than this get a page of their own.</summary>
    public int OwnPageAbove { get; }

    public int PageCount => _pages.Count;

    /// <summary>The side of a page, in texels.</summary>
    public int PageSide(int page) => _pages[page].Size;

    /// <summary>The rows of a page its shelves take, from the top.</summary>
    public int UsedRows(int page) => _pages[page].Bottom;

    /// <summary>The rows of a page's texture: its side for a cell's own page; for a shared page as many as its
    /// shelves need, growing as cells are placed (the texture is then made anew, holding what it held).</summary>
    public int PageRows(int page) => _pages[page].Rows;

    /// <summary>Places a cell of the given side; returns its place. A new page's index is <see cref="PageCount"/> − 1.</summary>
    public Cell Place(int size)
    {
        int need = size + 2 * Pad;
        if (size > OwnPageAbove || need > PageSize)
        {
            var own = new Page { Size = need, Bottom = need, Rows = need };
            _pages.Add(own);
            return new Cell(_pages.Count - 1, Pad, Pad, size);
        }
        for (int p = 0; p < _pages.Count; p++)
        {
            var page = _pages[p];
            if (page.Size != PageSize) continue;
            // The lowest shelf the cell fits on, else a new shelf below the others.
            int best = -1;
            for (int s = 0; s < page.Shelves.Count; s++)
            {
                var sh = page.Shelves[s];
                if (sh.height >= need && sh.x + need <= PageSize && (best < 0 || sh.height < page.Shelves[best].height)) best = s;
            }
            if (best >= 0)
            {
                var sh = page.Shelves[best];
                page.Shelves[best] = (sh.y, sh.height, sh.x + need);
                return new Cell(p, sh.x + Pad, sh.y + Pad, size);
            }
            if (page.Bottom + need <= PageSize)
            {
                page.Shelves.Add((page.Bottom, need, need));
                var cell = new Cell(p, Pad, page.Bottom + Pad, size);
                page.Bottom += need;
                page.Fit();
                return cell;
            }
        }
        var fresh = new Page { Size = PageSize, Bottom = need };
        fresh.Fit();
        fresh.Shelves.Add((0, need, need));
        _pages.Add(fresh);
        return new Cell(_pages.Count - 1, Pad, Pad, size);
    }

    /// <summary>
    /// The cell's RGBA texels with the border round them, (size + 2·Pad)² texels, to be written at
    /// (X − Pad, Y − Pad) of its page.
    /// </summary>
    public static byte[] WithBorder(ReadOnlySpan<byte> cell, int size)
    {
        int n = size + 2 * Pad;
        var out_ = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        {
            int sy = Math.Clamp(y - Pad, 0, size - 1);
            for (int x = 0; x < n; x++)
            {
                int sx = Math.Clamp(x - Pad, 0, size - 1);
                cell.Slice((sy * size + sx) * 4, 4).CopyTo(out_.AsSpan((y * n + x) * 4, 4));
            }
        }
        return out_;
    }

    /// <summary>
    /// The texture coordinates on the cell's page of a position given in the cell's own 0..1 coordinates, as a
    /// texture of its own would be sampled.
    /// </summary>
    public float U(Cell c, float u) => (c.X + u * c.Size) / _pages[c.Page].Size;

    public float V(Cell c, float v) => (c.Y + v * c.Size) / _pages[c.Page].Rows;

    /// <summary>
    /// White RGBA texels of a square of side 2c+1 whose alpha is a rounded box reaching its borders (radius r,
    /// edge softened over 2 × softness), or with a ring width only the box's outer band: its corners are the
    /// shape's corners, its middle row and column stretch. Returns the texels and c.
    /// </summary>
    public static (byte[] pixels, int corner) RenderShape(int r, int softness, int ring) => Render(r, softness, ring, corner: false);

    /// <summary>
    /// The top-left (c+1)² texels of <see cref="RenderShape"/>: its first corner and the first half of its middle
    /// row and column. The shape is symmetric, so the other corners are this one mirrored, and the texels next to
    /// the middle row and column equal those of the middle itself: sampled at c where the whole shape is sampled
    /// between c and c+1, and mirrored past it, the quarter reads exactly what the whole cell reads.
    /// </summary>
    public static (byte[] pixels, int corner) RenderCorner(int r, int softness, int ring) => Render(r, softness, ring, corner: true);

    /// <summary>Where a texel position of a whole cell of corner c (0 to 2c+1) reads its quarter (0 to c).</summary>
    public static float FoldToCorner(float t, int c) => t <= c ? t : t <= c + 1 ? c : 2 * c + 1 - t;

    /// <summary>The corner c of the cell of a shape (its quarter is (c + 1)² texels).</summary>
    public static int CornerOf(int r, int softness, int ring) => Math.Max(r, ring) + 2 * softness + 2;

    /// <summary>
    /// The alpha of <see cref="RenderCorner"/> with the border of <see cref="WithBorder"/> round it, one byte a texel,
    /// into the first (c + 1 + 2·Pad)² bytes of <paramref name="dest"/>, without arrays of its own; returns c.
    /// </summary>
    public static int RenderCornerAlpha(int r, int softness, int ring, Span<byte> dest)
    {
        int c = CornerOf(r, softness, ring), n = c + 1, side = n + 2 * Pad;
        if (dest.Length < side * side) throw new ArgumentException($"{side * side} bytes needed", nameof(dest));
        float half = c + 0.5f;
        int innerR = Math.Max(0, r - ring);
        for (int y = 0; y < side; y++)
        {
            int sy = Math.Clamp(y - Pad, 0, n - 1);
            for (int x = 0; x < side; x++)
                dest[y * side + x] = Alpha(Math.Clamp(x - Pad, 0, n - 1), sy, half, r, softness, ring, innerR);
        }
        return c;
    }

    private static (byte[] pixels, int corner) Render(int r, int softness, int ring, bool corner)
    {
        int c = CornerOf(r, softness, ring);
        int n = corner ? c + 1 : 2 * c + 1;
        var pixels = new byte[n * n * 4];
        float half = c + 0.5f;
        int innerR = Math.Max(0, r - ring);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int i = (y * n + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = Alpha(x, y, half, r, softness, ring, innerR);
            }
        return (pixels, c);
    }

    private static byte Alpha(int x, int y, float half, int r, int softness, int ring, int innerR)
    {
        float px = MathF.Abs(x + 0.5f - half), py = MathF.Abs(y + 0.5f - half);
        float d = BoxDistance(px, py, half - softness, r);
        float a = softness > 0 ? 1 - SmoothStep(-softness, softness, d) : Math.Clamp(0.5f - d, 0, 1);
        if (ring > 0) a = MathF.Max(0, a - Math.Clamp(0.5f - BoxDistance(px, py, half - ring, innerR), 0, 1));
        return (byte)Math.Clamp((int)(a * 255f + 0.5f), 0, 255);
    }

    /// <summary>Signed distance from a point (folded into the first quadrant) to a rounded box of half size b.</summary>
    private static float BoxDistance(float px, float py, float b, float r)
    {
        float qx = px - b + r, qy = py - b + r;
        return MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    private static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
