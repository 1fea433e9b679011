/*
 * Checks textures at the level of single texels: writes and their dirty bookkeeping, composing a
 * cover with a mask, and encoding to PNG and JPG. Most tests need no host, only the masked image
 * is walked through the UI. Writes widen a dirty area, Apply raises the version when there is
 * something to publish, and ClearDirty empties the area. MaskCompositor relies on this
 * bookkeeping, so a mask must be applied after writing and before composing.
 */
namespace BingoHall.Engine.Tests.Toolkit;

public class TextureTests
{
    [Fact]
    public void Pixel_writes_read_back_and_mark_the_rows_for_upload()
    {
        var t = new Texture2D(8, 4, "t");
        t.SetPixel(1, 2, new Color(1, 0.5f, 0, 1));
        t.SetPixel32(7, 0, 10, 20, 30, 40);
        // 0.5 is stored in a byte as 128, since 127.5 rounds up, and reads back as 128 / 255.
        Assert.Equal(new Color(1, 128 / 255f, 0, 1), t.GetPixel(1, 2));
        Assert.Equal(40, t.GetAlpha(7, 0));
        // First and last touched row, both included: the writes hit rows 2 and 0, and row 1
        // between them counts too.
        Assert.Equal((0, 2), t.DirtyRows);
        int v = t.Version;
        t.Apply();
        Assert.Equal(v + 1, t.Version);
        t.ClearDirty();
        t.Apply();
        Assert.Equal(v + 1, t.Version); // nothing changed: no new upload
        t.SetAlpha(3, 3, 0);
        Assert.Equal((3, 3), t.DirtyRows);
        // The width is 8, so 7 is the last valid column.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetPixel(8, 0, Color.Red));
    }

    [Fact]
    public void A_cover_is_shown_only_where_its_mask_is_opaque()
    {
        var cover = new Texture2D(4, 4, "cover");
        cover.Fill(Color.Red);
        cover.Apply();
        var mask = new Texture2D(4, 2, "mask");
        mask.Fill(Color.Black);
        mask.SetPixel32(0, 0, 0, 0, 0, 0); // bottom-left texel when the mask counts rows from the bottom
        mask.Apply();
        var composed = MaskCompositor.Compose(cover, new Rect(0, 0, 4, 4), mask, maskBottomUp: true);
        // The result has the size of the mask, 4 by 2. Mask row 0 counted from the bottom becomes
        // row 2 - 1 - 0 = 1 here.
        Assert.Equal(0, composed.GetAlpha(0, 1));
        Assert.Equal(255, composed.GetAlpha(0, 0));
        Assert.Equal(new Color(1, 0, 0, 1), composed.GetPixel(3, 1));
        // With nothing changed the same texture is handed out again.
        Assert.Same(composed, MaskCompositor.Compose(cover, new Rect(0, 0, 4, 4), mask, true));
        mask.SetPixel32(3, 1, 0, 0, 0, 0);
        mask.Apply();
        var again = MaskCompositor.Compose(cover, new Rect(0, 0, 4, 4), mask, true);
        // Mask row 1 is the upper one and lands in row 0 of the result.
        Assert.Equal(0, again.GetAlpha(3, 0));
    }

    [Fact]
    public void A_mask_changed_in_one_rectangle_is_composed_again_only_there_and_a_missed_change_composes_it_whole()
    {
        var cover = new Texture2D(4, 4, "cover");
        cover.Fill(Color.Red);
        cover.Apply();
        var mask = new Texture2D(10, 10, "mask");
        mask.Fill(Color.Black);
        mask.Apply();
        var composed = MaskCompositor.Compose(cover, new Rect(0, 0, 4, 4), mask, maskBottomUp: true);
        Assert.Equal((0, 0, 9, 9), composed.DirtyRect);
        // Emptied so that the next rectangle shows only what the next compose has written.
        composed.ClearDirty();
        // Right before left marks an empty rectangle: composing has consumed the mask's changes.
        Assert.True(mask.DirtyRect.right < mask.DirtyRect.left);

        mask.SetPixel32(2, 7, 0, 0, 0, 0);
        mask.SetPixel32(4, 8, 0, 0, 0, 0);
        mask.Apply();
        // Left, top, right and bottom, all included, drawn around both writes.
        Assert.Equal((2, 7, 4, 8), mask.DirtyRect);
        MaskCompositor.Compose(cover, new Rect(0, 0, 4, 4), mask, true);
        // The mask has 10 rows, so 7 becomes 9 - 7 = 2 and 8 becomes 9 - 8 = 1. The result is
        // updated in place, which is why the variable from the first compose still serves.
        Assert.Equal((2, 1, 4, 2), composed.DirtyRect); // rows counted from the bottom
        Assert.Equal(0, composed.GetAlpha(2, 2));
        // Inside the composed rectangle but never cleared in the mask, so it stays opaque.
        Assert.Equal(255, composed.GetAlpha(3, 2));
        composed.ClearDirty();

        // A change whose rectangle someone else consumed: the compose cannot trust it and takes the whole mask.
        mask.SetPixel32(9, 0, 0, 0, 0, 0);
        mask.Apply();
        mask.ClearDirty();
        mask.SetPixel32(0, 0, 0, 0, 0, 0);
        mask.Apply();
        MaskCompositor.Compose(cover, new Rect(0, 0, 4, 4), mask, true);
        Assert.Equal((0, 0, 9, 9), composed.DirtyRect);
        // The lost change at mask (9, 0) shows up here; composing only the rectangle still on
        // record, around (0, 0), would have missed it.
        Assert.Equal(0, composed.GetAlpha(9, 9));
    }

    [Fact]
    public void A_masked_image_draws_through_the_renderer_fallback()
    {
        using var f = new UiFixture();
        var go = new GameObject("Cover", f.Canvas);
        go.Transform.SizeDelta = new System.Numerics.Vector2(40, 20);
        var img = go.AddComponent<MaskedImage>();
        img.Color = Color.FromHex("#8C8FA6");
        img.MaskTexture = new Texture2D(40, 20, "scratch");
        var rec = new RecordingRenderer();
        f.Host.UI.Walk(f.Host.World, rec);
        // The name starts with that of the mask texture and adds a part, so a composed texture was
        // drawn and not the mask itself.
        Assert.Equal("tex:scratch+cover", rec.Draws[0].what);
    }
}

public class ImageCodecTests
{
    [Fact]
    public void Png_round_trips_exactly_and_jpg_closely()
    {
        var t = ProceduralSprites.Checker(32, 8, Color.FromHex("#FFC83D"), Color.FromHex("#141E4A"));
        // A half-transparent texel, so the PNG comparison covers alpha as well.
        t.SetPixel32(0, 0, 10, 200, 30, 128);
        var png = ImageCodec.Decode(ImageCodec.EncodePng(t))!;
        Assert.Equal(t.Pixels.ToArray(), png.Pixels.ToArray());

        var jpgBytes = ImageCodec.EncodeJpg(t, 95);
        // The two bytes that open a JPEG stream.
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpgBytes[..2]);
        var jpg = ImageCodec.Decode(jpgBytes, "portrait")!;
        Assert.Equal((32, 32), (jpg.Width, jpg.Height));
        var a = t.GetPixel(12, 3); var b = jpg.GetPixel(12, 3);
        // JPG loses detail, so the three channel differences together may reach 0.1.
        Assert.InRange(MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B), 0, 0.1f);
        // JPEG carries no alpha, so decoded texels come out opaque.
        Assert.Equal(255, jpg.GetAlpha(5, 5));
    }

    /// <summary>
    /// Empty bytes, plain text and a path that does not exist give null and no exception.
    /// </summary>
    [Fact]
    public void Bytes_that_are_no_image_answer_none()
    {
        Assert.Null(ImageCodec.Decode([]));
        Assert.Null(ImageCodec.Decode("not an image"u8));
        Assert.Null(ImageCodec.DecodeFile("/no/such/file.jpg"));
    }
}
