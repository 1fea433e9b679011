using Xunit;

namespace BingoHall.Engine.Tests.Rendering;

public class ShapeAtlasTests
{
    // (radius, softness, ring) as the screens draw them: panels, cells, discs, rims and drop shadows.
    private static readonly (int r, int soft, int ring)[] Shapes =
    [
        (0, 0, 0), (4, 0, 0), (8, 0, 0), (12, 0, 0), (12, 0, 2), (16, 0, 3), (19, 0, 3), (22, 0, 0), (30, 0, 0),
        (8, 6, 0), (12, 10, 0), (16, 14, 0), (20, 20, 0), (40, 0, 0), (60, 0, 4), (150, 0, 0), (0, 12, 0), (2, 2, 0),
    ];

    [Theory]
    [InlineData(1024, 384, new[] { 3, 13, 21, 29, 37, 41, 45, 57, 73, 85, 97, 301, 305, 29, 41, 3 })]
    [InlineData(256, 128, new[] { 100, 100, 100, 60, 60, 60, 60, 60, 60, 20, 20, 20, 20, 20, 20, 20, 20, 200, 3 })]
    [InlineData(64, 64, new[] { 62, 1, 30, 30, 30, 30, 63, 1, 1, 1 })]
    public void Packs_every_cell_inside_its_page_without_overlap_and_with_a_border(int pageSize, int ownAbove, int[] sizes)
    {
        var atlas = new ShapeAtlas(pageSize, ownAbove);
        var cells = sizes.Select(atlas.Place).ToList();
        foreach (var c in cells)
        {
            Assert.True(c.X - ShapeAtlas.Pad >= 0 && c.Y - ShapeAtlas.Pad >= 0);
            Assert.True(c.X + c.Size + ShapeAtlas.Pad <= atlas.PageSide(c.Page) && c.Y + c.Size + ShapeAtlas.Pad <= atlas.PageSide(c.Page));
            if (c.Size > ownAbove || c.Size + 2 * ShapeAtlas.Pad > pageSize)
                Assert.Single(cells, o => o.Page == c.Page);
        }
        for (int i = 0; i < cells.Count; i++)
            for (int j = i + 1; j < cells.Count; j++)
            {
                var (a, b) = (cells[i], cells[j]);
                if (a.Page != b.Page) continue;
                int p = ShapeAtlas.Pad;
                bool apart = a.X + a.Size + p <= b.X - p || b.X + b.Size + p <= a.X - p ||
                             a.Y + a.Size + p <= b.Y - p || b.Y + b.Size + p <= a.Y - p;
                Assert.True(apart, $"cells {i} {a} and {j} {b} overlap with their borders");
            }
        // Small cells share pages rather than each taking one.
        Assert.True(atlas.PageCount < cells.Count);
    }

    // A shared page's texture holds only the rows in use, doubling as shelves are added; a cell's own page is whole.
    [Fact]
    public void A_shared_page_has_rows_enough_for_its_shelves_and_grows_by_doubling()
    {
        var atlas = new ShapeAtlas(1024, 384);
        var rows = new List<int>();
        ShapeAtlas.Cell last = default;
        for (int i = 0; i < 40; i++)
        {
            last = atlas.Place(30 + i % 7 * 10);
            if (last.Page != 0) break;
            Assert.True(atlas.PageRows(0) >= atlas.UsedRows(0), $"{atlas.PageRows(0)} rows for {atlas.UsedRows(0)} used");
            Assert.True(atlas.V(last, 1) <= 1 && atlas.V(last, 0) >= 0);
            rows.Add(atlas.PageRows(0));
        }
        Assert.Equal(64, rows[0]);
        Assert.Equal([64, 128, 256, 512], rows.Distinct().Take(4).ToArray());
        Assert.True(atlas.PageRows(0) < 1024 || atlas.UsedRows(0) > 512);
        var own = atlas.Place(500);
        Assert.Equal(atlas.PageSide(own.Page), atlas.PageRows(own.Page));
    }

    // The atlas holds each shape's top-left quarter; read folded (mirrored past the middle), it must give what
    // sampling the whole shape as a clamped texture of its own gives.
    [Fact]
    public void Shapes_sampled_through_the_atlas_read_the_same_texels_as_their_own_clamped_textures()
    {
        var atlas = new ShapeAtlas(512, 200);
        var pages = new List<byte[]>();
        var placed = new List<(ShapeAtlas.Cell cell, byte[] own, int corner)>();
        foreach (var (r, soft, ring) in Shapes)
        {
            var (own, _) = ShapeAtlas.RenderShape(r, soft, ring);
            var (px, c) = ShapeAtlas.RenderCorner(r, soft, ring);
            var cell = atlas.Place(c + 1);
            while (pages.Count < atlas.PageCount)
            {
                // Pages start with junk, so a texel read outside a cell's border shows.
                int side = atlas.PageSide(pages.Count);
                var page = new byte[side * side * 4];
                for (int i = 0; i < page.Length; i++) page[i] = (byte)(i * 37 % 251);
                pages.Add(page);
            }
            Write(pages[cell.Page], atlas.PageSide(cell.Page), cell, ShapeAtlas.WithBorder(px, cell.Size));
            placed.Add((cell, own, c));
        }
        foreach (var (cell, own, c) in placed)
        {
            int n = 2 * c + 1;
            int side = atlas.PageSide(cell.Page);
            // The nine-patch's texture coordinates, and points between them.
            float[] stops = [0, c / (float)n, (c + 1) / (float)n, 1];
            var us = new List<float>();
            for (int i = 0; i < 3; i++)
                for (int k = 0; k <= 4; k++) us.Add(stops[i] + (stops[i + 1] - stops[i]) * k / 4);
            float Fold(float u) => ShapeAtlas.FoldToCorner(u * n, c) / cell.Size;
            foreach (float u in us)
                foreach (float v in us)
                {
                    var expected = Sample(own, n, n, u, v);
                    var actual = Sample(pages[cell.Page], side, atlas.PageRows(cell.Page), atlas.U(cell, Fold(u)), atlas.V(cell, Fold(v)));
                    for (int ch = 0; ch < 4; ch++)
                        Assert.True(MathF.Abs(expected[ch] - actual[ch]) < 0.02f,
                            $"cell {cell} corner {c} at ({u}, {v}) channel {ch}: {expected[ch]} against {actual[ch]}");
                }
        }
    }

    [Theory]
    [InlineData(12, 0, 0)]
    [InlineData(30, 6, 0)]
    [InlineData(19, 0, 3)]
    [InlineData(4, 2, 12)]
    public void A_corner_is_the_top_left_quarter_of_its_shape(int r, int soft, int ring)
    {
        var (whole, c) = ShapeAtlas.RenderShape(r, soft, ring);
        var (corner, c2) = ShapeAtlas.RenderCorner(r, soft, ring);
        Assert.Equal(c, c2);
        int n = 2 * c + 1, q = c + 1;
        Assert.Equal(q * q * 4, corner.Length);
        for (int y = 0; y < q; y++)
            Assert.True(corner.AsSpan(y * q * 4, q * 4).SequenceEqual(whole.AsSpan(y * n * 4, q * 4)), $"row {y}");
    }

    // The renderer writes alpha pages straight from the shape: byte for byte what the RGBA cell with its border gives.
    [Fact]
    public void The_alpha_of_a_bordered_corner_is_that_of_the_rgba_corner_with_its_border()
    {
        var scratch = new byte[64];
        foreach (var (r, soft, ring) in Shapes)
        {
            var (px, c) = ShapeAtlas.RenderCorner(r, soft, ring);
            var rgba = ShapeAtlas.WithBorder(px, c + 1);
            int bytes = rgba.Length / 4;
            if (scratch.Length < bytes) scratch = new byte[bytes];
            scratch.AsSpan().Fill(7);
            Assert.Equal(c, ShapeAtlas.RenderCornerAlpha(r, soft, ring, scratch));
            for (int i = 0; i < bytes; i++)
                Assert.True(rgba[i * 4 + 3] == scratch[i], $"shape ({r}, {soft}, {ring}) texel {i}: {rgba[i * 4 + 3]} against {scratch[i]}");
        }
        Assert.Throws<ArgumentException>(() => ShapeAtlas.RenderCornerAlpha(40, 0, 0, new byte[10]));
    }

    // A rim leaves out its ring's middle patch: every texel that patch samples must be clear.
    [Theory]
    [InlineData(12, 2)]
    [InlineData(19, 3)]
    [InlineData(0, 3)]
    [InlineData(60, 4)]
    [InlineData(4, 12)]
    public void A_ring_cell_is_clear_where_its_middle_patch_samples(int r, int ring)
    {
        var (px, c) = ShapeAtlas.RenderShape(r, 0, ring);
        int n = 2 * c + 1;
        for (int y = c - 1; y <= c + 1; y++)
            for (int x = c - 1; x <= c + 1; x++)
                Assert.Equal(0, px[(y * n + x) * 4 + 3]);
        Assert.Equal(255, px[(c * n + ring / 2) * 4 + 3]); // the band itself is drawn
    }

    [Fact]
    public void The_border_repeats_the_edge_texels()
    {
        byte[] cell = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16]; // 2×2
        var b = ShapeAtlas.WithBorder(cell, 2);
        int At(int x, int y) => b[(y * 4 + x) * 4];
        Assert.Equal([1, 1, 5, 5, 1, 1, 5, 5, 9, 9, 13, 13, 9, 9, 13, 13],
            Enumerable.Range(0, 16).Select(i => At(i % 4, i / 4)).ToArray());
    }

    private static void Write(byte[] page, int side, ShapeAtlas.Cell cell, byte[] bordered)
    {
        int n = cell.Size + 2 * ShapeAtlas.Pad;
        for (int y = 0; y < n; y++)
            Array.Copy(bordered, y * n * 4, page, ((cell.Y - ShapeAtlas.Pad + y) * side + cell.X - ShapeAtlas.Pad) * 4, n * 4);
    }

    /// <summary>Bilinear sampling with clamping to the edge, as the GPU samples a texture.</summary>
    private static float[] Sample(byte[] tex, int side, int rows, float u, float v)
    {
        float x = u * side - 0.5f, y = v * rows - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var result = new float[4];
        for (int ch = 0; ch < 4; ch++)
        {
            float T(int tx, int ty) => tex[(Math.Clamp(ty, 0, rows - 1) * side + Math.Clamp(tx, 0, side - 1)) * 4 + ch] / 255f;
            float top = T(x0, y0) + (T(x0 + 1, y0) - T(x0, y0)) * fx;
            float bottom = T(x0, y0 + 1) + (T(x0 + 1, y0 + 1) - T(x0, y0 + 1)) * fx;
            result[ch] = top + (bottom - top) * fy;
        }
        return result;
    }
}
