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

    int Cleared() => (int)MathF.Round(_mask.RevealedShare * 600 * 300);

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
    public void Short_moves_add_up_until_the_stroke_reaches_one_percent_of_the_width()
    {
        float step = 0.005f * _brush.screenWidth;
        _brush.lastPos = Centre;
        _brush.Stroke(Centre + new Vector2(step, 0));
        Assert.Equal(0, Cleared());

        _brush.Stroke(Centre + new Vector2(2 * step, 0));
        int w = (int)MathF.Ceiling(1.5f * 2 * step);
        Assert.InRange(Cleared(), (w - 1) * 50, (w + 1) * 51);
        // Centred on the finger, not on the middle of the movement.
        Assert.False(_mask.IsCovered(300 + (int)(2 * step), 150));
        Assert.True(_mask.IsCovered(300 + (int)(2 * step) + w, 150));
        Assert.True(_mask.IsCovered(300 + (int)(2 * step), 150 + 30));
    }

    [Fact]
    public void A_vertical_stroke_clears_fifty_units_across_and_its_length_along()
    {
        _brush.lastPos = Centre;
        _brush.Stroke(Centre + new Vector2(0, 40));
        Assert.False(_mask.IsCovered(300 + 24, 190));
        Assert.True(_mask.IsCovered(300 + 27, 190));
        Assert.False(_mask.IsCovered(300, 190 + 29));
        Assert.True(_mask.IsCovered(300, 190 + 32));
    }

    [Fact]
    public void Each_mask_is_announced_before_its_stroke_is_applied()
    {
        var seen = new List<float>();
        _brush.OnBurshImage.AddListener(m => seen.Add(m.RevealedShare));
        _brush.lastPos = Centre;
        _brush.Stroke(Centre + new Vector2(60, 0));
        _brush.Stroke(Centre + new Vector2(61, 0)); // too short: no stroke, no event
        Assert.Equal([0f], seen);
        Assert.True(_mask.RevealedShare > 0);
    }

    [Fact]
    public void Strokes_at_the_edge_clear_only_what_lies_inside()
    {
        _brush.lastPos = Centre + new Vector2(-400, 0);
        _brush.Stroke(Centre + new Vector2(-300, 0));
        Assert.False(_mask.IsCovered(0, 150));
        Assert.InRange(Cleared(), 1, 80 * 51);
    }

    [Fact]
    public void A_cell_revealed_through_its_rectangle_clears_exactly_its_area()
    {
        var cell = new GameObject("Cell", _mask.GameObject);
        cell.Transform.SizeDelta = new Vector2(80, 80);
        cell.Transform.AnchoredPosition = new Vector2(-100, 40);
        _mask.BurshRectTranfrom(cell.Transform);
        Assert.Equal(80 * 80, Cleared());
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
        Assert.True(_mask.IsCovered(580, 290));
        float half = _mask.RevealedShare;
        Assert.InRange(half, 0.35f, 0.65f);
        _host.AdvanceSeconds(1.7f);
        Assert.Equal(1f, _mask.RevealedShare);
    }

}
