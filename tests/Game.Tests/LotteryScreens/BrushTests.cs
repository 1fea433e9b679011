/*
 * Checks how strokes, rectangle reveals and the timed sweep clear pixels of a scratch mask. The
 * constructor builds a canvas with one cover carrying the image, the mask and the brush, adds the
 * mask to the brush's list and runs one frame. Tests then send pointer events or call the brush
 * directly in canvas coordinates, and read the outcome from the mask through IsCovered,
 * RevealedShare and DirtyRect. Mask pixels count from the cover's bottom-left corner, so the
 * canvas centre is mask pixel (300, 150).
 */
using System.Numerics;

namespace BingoHall.Game.Tests.LotteryScreens;

/// <summary>The scratch mask and brush on a bare cover of 600 × 300 units in the middle of the canvas.</summary>
public sealed class BrushTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly BurshMaskImage _mask;
    readonly BurshHandleCtrl _brush;

    public BrushTests()
    {
        RandomHelper.SetSeed(7);
        var canvas = Canvas.Create("Canvas");
        var cover = new GameObject("Cover", canvas.GameObject);
        cover.Transform.SizeDelta = new Vector2(600, 300);
        cover.AddComponent<MaskedImage>();
        _mask = cover.AddComponent<BurshMaskImage>();
        _brush = cover.AddComponent<BurshHandleCtrl>();
        _brush.BurshImages.Add(_mask);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Turns the cleared fraction back into a pixel count; rounding absorbs the float error. An 80
    /// × 80 cell is 6400 of 180000 pixels, a share of about 0.0356, and comes back as 6400. The
    /// constants must match the cover's size in the constructor.
    /// </summary>
    int Cleared() => (int)MathF.Round(_mask.RevealedShare * 600 * 300);

    /// <summary>
    /// The cover sits here, so Centre + (-240, -60) is mask pixel (60, 90).
    /// </summary>
    static Vector2 Centre => Canvas.ReferenceSize / 2;

    [Fact]
    public void A_new_mask_is_opaque_black_over_the_whole_cover_and_drawn_by_its_image()
    {
        Assert.Equal(600, _mask.maskTexture!.Width);
        Assert.Equal(300, _mask.maskTexture.Height);
        Assert.Equal(0f, _mask.RevealedShare);
        Assert.Same(_mask.maskTexture, _mask.image!.MaskTexture);
        Assert.Equal(Color.Black.ToRgba32(), _mask.maskTexture.GetPixel(10, 10).ToRgba32());
    }

    [Fact]
    public void A_stroke_starts_where_the_pointer_went_down_and_joins_every_position_to_the_last()
    {
        // A real pointer through the event system, 80 units a frame: no drag threshold, no gaps.
        var from = Centre + new Vector2(-240, -60);
        _host.Layout();
        _host.PointerDown(from);
        Assert.False(_mask.IsCovered(300 - 240, 150 - 60)); // dabbed at once, before any move
        var p = from;
        for (int i = 0; i < 6; i++)
        {
            p += new Vector2(80, 0);
            _host.PointerMove(p);
            _host.Step();
        }
        _host.PointerUp(p);
        // Six moves of 80 carry the pointer from x = 60 to x = 540. Every column between is
        // probed, up to 24 units either side of the line, just inside the 25-unit half width.
        for (int x = 300 - 240; x <= 300 + 240; x++)
            for (int dy = -24; dy <= 24; dy += 4)
                Assert.False(_mask.IsCovered(x, 150 - 60 + dy), $"covered at ({x}, {150 - 60 + dy})");
        // The band is 50 units across and ends 25 units past the last position.
        Assert.True(_mask.IsCovered(300, 150 - 60 + 28));
        Assert.True(_mask.IsCovered(300 + 240 + 28, 150 - 60));
    }

    [Theory]
    [InlineData(80, 80)]
    [InlineData(-70, 30)]
    [InlineData(0, -90)]
    public void A_fast_diagonal_stroke_leaves_nothing_between_its_positions(float dx, float dy)
    {
        var a = Centre + new Vector2(-100, 0);
        _brush.BeginStroke(a);
        _brush.Stroke(a);
        _brush.Stroke(a + new Vector2(dx, dy));
        // Samples 21 points along the segment. For (80, 80) they lie 4 units apart on each axis,
        // far closer than the brush is wide, so a gap between dabs would be hit.
        for (int k = 0; k <= 20; k++)
        {
            var q = new Vector2(200, 150) + new Vector2(dx, dy) * (k / 20f);
            Assert.False(_mask.IsCovered((int)MathF.Round(q.X), (int)MathF.Round(q.Y)), $"covered at {q}");
        }
    }

    [Fact]
    public void A_vertical_stroke_clears_fifty_units_across_and_its_length_along()
    {
        _brush.BeginStroke(Centre);
        _brush.Stroke(Centre + new Vector2(0, 40));
        // The stroke runs from (300, 150) to (300, 190). With a reach of 25 units, 24 is cleared
        // and 27 still covered, both sideways and past the end.
        Assert.False(_mask.IsCovered(300 + 24, 190));
        Assert.True(_mask.IsCovered(300 + 27, 190));
        Assert.False(_mask.IsCovered(300, 190 + 24));
        Assert.True(_mask.IsCovered(300, 190 + 27));
        Assert.False(_mask.IsCovered(300, 150 - 24));
    }

    [Fact]
    public void Each_mask_is_announced_before_its_stroke_is_applied_and_a_pointer_held_still_adds_nothing()
    {
        var seen = new List<float>();
        // The listener stores the share at the moment of the event, so a recorded 0 proves that
        // the event came before the pixels were cleared. The single entry also shows that the
        // 0.2-unit move raised none.
        _brush.OnBurshImage.AddListener(m => seen.Add(m.RevealedShare));
        _brush.BeginStroke(Centre);
        _brush.Stroke(Centre + new Vector2(60, 0));
        _brush.Stroke(Centre + new Vector2(60.2f, 0)); // held still: no stroke, no event
        Assert.Equal([0f], seen);
        Assert.True(_mask.RevealedShare > 0);
    }

    [Fact]
    public void A_stroke_marks_only_the_rectangle_it_touched_for_compose_and_upload()
    {
        var cover = new Texture2D(8, 8, "silver");
        cover.Fill(Color.White);
        cover.Apply();
        var mask = _mask.maskTexture!;
        var first = MaskCompositor.Compose(cover, new Rect(0, 0, 8, 8), mask, true);
        // Empties the dirty area left by the first compose, so that the next one reports the
        // stroke alone.
        first.ClearDirty();
        _brush.BeginStroke(Centre);
        _brush.Stroke(Centre + new Vector2(30, 0));
        var (l, t, r, b) = mask.DirtyRect;
        // A 30-unit stroke plus 25 units at each end is 80 wide and 50 high; the upper bounds
        // leave room for a looser rectangle but not for the whole cover.
        Assert.InRange(r - l + 1, 80, 130);
        Assert.InRange(b - t + 1, 50, 130);
        var composed = MaskCompositor.Compose(cover, new Rect(0, 0, 8, 8), mask, true);
        Assert.Same(first, composed);
        var (cl, ct, cr, cb) = composed.DirtyRect;
        Assert.Equal((l, r), (cl, cr));
        Assert.Equal((300 - 1 - b, 300 - 1 - t), (ct, cb)); // the mask counts rows from the bottom
        // Column 315 is the middle of the stroke, and composed row 149 is mask row 150 after the
        // flip.
        Assert.Equal(0, composed.GetAlpha(300 + 15, 300 - 1 - 150));
        Assert.Equal(255, composed.GetAlpha(10, 10));
        Assert.True(mask.DirtyRect.right < mask.DirtyRect.left); // consumed by the compose
    }

    [Fact]
    public void Strokes_at_the_edge_clear_only_what_lies_inside()
    {
        _brush.BeginStroke(Centre + new Vector2(-400, 0));
        _brush.Stroke(Centre + new Vector2(-300, 0));
        Assert.False(_mask.IsCovered(0, 150));
        // The stroke ends on the left edge, x = 0, so only half of the last dab falls inside: at
        // most 26 columns by 51 rows.
        Assert.InRange(Cleared(), 1, 26 * 51);
    }

    [Fact]
    public void A_cell_revealed_through_its_rectangle_clears_exactly_its_area()
    {
        var cell = new GameObject("Cell", _mask.GameObject);
        cell.Transform.SizeDelta = new Vector2(80, 80);
        cell.Transform.AnchoredPosition = new Vector2(-100, 40);
        _mask.BurshRectTranfrom(cell.Transform);
        Assert.Equal(80 * 80, Cleared());
        // The cell's centre is mask pixel (200, 190), so its lowest corner is (160, 150); column
        // 159 is the first one outside.
        Assert.False(_mask.IsCovered(300 - 100 - 40, 150 + 40 - 40));
        Assert.True(_mask.IsCovered(300 - 100 - 41, 150));
        _mask.ClearnColor(Color.Black);
        Assert.Equal(0, Cleared());
    }

    [Fact]
    public void Fast_scratch_sweeps_the_rows_from_the_bottom_up_and_clears_the_whole_cover()
    {
        LotteryGameMainUICtrl.I = null;
        LotteryGameMainUICtrl.DoFashScratch([_mask], 3f);
        _host.AdvanceSeconds(1.5f);
        Assert.False(_mask.IsCovered(20, 10));
        // Halfway through the three seconds the bottom is open and the top still covered.
        Assert.True(_mask.IsCovered(580, 290));
        float half = _mask.RevealedShare;
        Assert.InRange(half, 0.35f, 0.65f);
        _host.AdvanceSeconds(1.7f);
        Assert.Equal(1f, _mask.RevealedShare);
    }

    [Fact]
    public void Fast_scratch_clears_every_pixel_whatever_the_frame_times()
    {
        LotteryGameMainUICtrl.I = null;
        LotteryGameMainUICtrl.DoFashScratch([_mask], 3f);
        // Thirty short and thirty long frames add up to 3.5 s, enough for the 3 s sweep; rows
        // skipped by a long frame would show up in the count.
        for (int i = 0; i < 60; i++) _host.RunFrame(i % 2 == 0 ? 1f / 60f : 1f / 10f);
        Assert.Equal(0, 600 * 300 - Cleared());
    }

}
