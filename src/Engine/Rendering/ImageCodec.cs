namespace BingoHall.Engine;

/// <summary>PNG and JPG decoding into textures, and JPG and PNG encoding of textures. Bad data answers null.</summary>
public static class ImageCodec
{
    /// <summary>Largest width or height decoded unless a caller allows less: 64 MB of pixels.</summary>
    public const int DefaultMaxSide = 4096;

    /// <summary>The size a picture declares in its header, read without decoding it; false when the bytes are no image.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = height = 0;
        if (bytes.IsEmpty) return false;
        try
        {
            using var ms = new MemoryStream(bytes.ToArray(), writable: false);
            var info = StbImageSharp.ImageInfo.FromStream(ms);
            if (info is not { } i || i.Width <= 0 || i.Height <= 0) return false;
            (width, height) = (i.Width, i.Height);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Decodes PNG, JPG (and the other formats stb reads) into an RGBA texture; null when the bytes are not an image or
    /// declare a width or height above <paramref name="maxSide"/> (checked before any pixel is decoded).
    /// </summary>
    public static Texture2D? Decode(ReadOnlySpan<byte> bytes, string name = "", int maxSide = DefaultMaxSide)
    {
        if (bytes.IsEmpty) return null;
        if (!TryReadSize(bytes, out int w, out int h)) return null;
        if (w > maxSide || h > maxSide)
        {
            EngineLog.Warning($"Image '{name}' refused: it declares {w}x{h}, more than {maxSide}x{maxSide}.");
            return null;
        }
        try
        {
            var img = StbImageSharp.ImageResult.FromMemory(bytes.ToArray(), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (img is null || img.Width <= 0 || img.Height <= 0) return null;
            var t = new Texture2D(img.Width, img.Height, name);
            img.Data.AsSpan(0, img.Width * img.Height * 4).CopyTo(t.Pixels);
            t.MarkRows(0, t.Height - 1);
            t.Apply();
            return t;
        }
        catch (Exception e)
        {
            EngineLog.Warning($"Image '{name}' could not be decoded: {e.Message}");
            return null;
        }
    }

    public static Texture2D? DecodeFile(string path, int maxSide = DefaultMaxSide)
    {
        try { return File.Exists(path) ? Decode(AtomicFile.ReadAllBytesBounded(path, MaxFileBytes), Path.GetFileNameWithoutExtension(path), maxSide) : null; }
        catch (Exception e) { EngineLog.Warning($"Could not read '{path}': {e.Message}"); return null; }
    }

    /// <summary>Largest picture file read.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    /// <summary>
    /// Decodes on a worker thread and hands the texture (or null) to <paramref name="done"/> on the main thread of the
    /// current world, in a later frame's routine pass.
    /// </summary>
    public static void DecodeOffThread(byte[] bytes, string name, int maxSide, Action<Texture2D?> done)
    {
        var runner = RoutineRunner.For(World.Current);
        _ = Task.Run(() =>
        {
            Texture2D? t = null;
            try { t = Decode(bytes, name, maxSide); }
            catch (Exception e) { EngineLog.Warning($"Image '{name}' could not be decoded: {e.Message}"); }
            runner.Post(() => done(t));
        });
    }

    /// <summary>A copy scaled down (nearest pixel) so that neither side exceeds <paramref name="maxSide"/>; the texture itself when it fits.</summary>
    public static Texture2D FitWithin(Texture2D texture, int maxSide)
    {
        if (texture.Width <= maxSide && texture.Height <= maxSide) return texture;
        float scale = Math.Min((float)maxSide / texture.Width, (float)maxSide / texture.Height);
        int w = Math.Max(1, (int)(texture.Width * scale)), h = Math.Max(1, (int)(texture.Height * scale));
        var copy = new Texture2D(w, h, texture.Name);
        var src = texture.Pixels;
        var dst = copy.Pixels;
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Min(texture.Height - 1, (int)(y / scale));
            for (int x = 0; x < w; x++)
            {
                int sx = Math.Min(texture.Width - 1, (int)(x / scale));
                src.Slice((sy * texture.Width + sx) * 4, 4).CopyTo(dst.Slice((y * w + x) * 4, 4));
            }
        }
        copy.MarkRows(0, h - 1);
        copy.Apply();
        return copy;
    }

    /// <summary>JPG bytes of the texture (alpha dropped), quality 1 to 100.</summary>
    public static byte[] EncodeJpg(Texture2D texture, int quality = 90)
    {
        var rgb = new byte[texture.Width * texture.Height * 3];
        var px = texture.Pixels;
        for (int i = 0, j = 0; i < px.Length; i += 4, j += 3) { rgb[j] = px[i]; rgb[j + 1] = px[i + 1]; rgb[j + 2] = px[i + 2]; }
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(rgb, texture.Width, texture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlue, ms, Math.Clamp(quality, 1, 100));
        return ms.ToArray();
    }

    public static byte[] EncodePng(Texture2D texture)
    {
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(texture.Pixels.ToArray(), texture.Width, texture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>A sprite over the whole texture (how downloaded pictures are shown).</summary>
    public static Sprite? DecodeSprite(ReadOnlySpan<byte> bytes, string name = "", int maxSide = DefaultMaxSide) =>
        Decode(bytes, name, maxSide) is { } t ? new Sprite(t, name: name) : null;
}

/// <summary>Reads the drawn frame back (screenshots); the window host installs the reader.</summary>
public static class ScreenCapture
{
    /// <summary>Returns the last drawn frame as a texture, or null when the host cannot read it.</summary>
    public static Func<Texture2D?>? Reader { get; set; }

    public static Texture2D? Capture()
    {
        try { return Reader?.Invoke(); }
        catch (Exception e) { EngineLog.Warning($"Screen capture failed: {e.Message}"); return null; }
    }
}
