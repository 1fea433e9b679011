using BingoHall.Engine.Core;
using BingoHall.Engine.Coroutines;
using BingoHall.Engine.Platform;
namespace BingoHall.Engine.Rendering;

/// <summary>PNG and JPG decoding into textures, and JPG and PNG encoding of textures. Bad data answers null.</summary>
public static class ImageCodec
{
    /// <summary>Largest width or height decoded unless a caller allows less: 64 MB of pixels.</summary>
    public const int DefaultMaxSide = 4096;

    /// <summary>
    /// The size a PNG or JPG declares in its header, read by walking its structure without decoding it; false when the
    /// bytes are neither, or their structure is cut short or broken (such data could make the decoder read past its end).
    /// </summary>
    public static bool TryReadSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = height = 0;
        if (IsPng(bytes)) return TryWalkPng(bytes, out width, out height);
        if (bytes.Length >= 4 && bytes[0] == 0xFF && bytes[1] == 0xD8) return TryWalkJpg(bytes, out width, out height);
        return false;
    }

    static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    static bool IsPng(ReadOnlySpan<byte> b) => b.Length >= 8 && b[..8].SequenceEqual(PngSignature);

    static int BigEndian32(ReadOnlySpan<byte> b, int at) => b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3];

    // Chunks from IHDR to IEND, each within the data.
    static bool TryWalkPng(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        int at = 8;
        bool first = true, data = false;
        while (at + 12 <= b.Length)
        {
            int length = BigEndian32(b, at);
            if (length < 0 || length > b.Length - at - 12) return false;
            var type = b.Slice(at + 4, 4);
            if (first)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13) return false;
                width = BigEndian32(b, at + 8);
                height = BigEndian32(b, at + 12);
                first = false;
            }
            else if (type.SequenceEqual("IDAT"u8)) data = true;
            else if (type.SequenceEqual("IEND"u8)) return data && width > 0 && height > 0;
            at += 12 + length;
        }
        return false;
    }

    // Segments up to the frame header (SOF), then the entropy-coded data must end with the end-of-image marker.
    static bool TryWalkJpg(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        int at = 2;
        bool frame = false;
        while (at + 4 <= b.Length)
        {
            if (b[at] != 0xFF) return false;
            byte marker = b[at + 1];
            if (marker == 0xFF) { at++; continue; }
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { at += 2; continue; }
            if (marker == 0xD9) return false; // the image ends before its scan
            int length = b[at + 2] << 8 | b[at + 3];
            if (length < 2 || at + 2 + length > b.Length) return false;
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (length < 8) return false;
                height = b[at + 5] << 8 | b[at + 6];
                width = b[at + 7] << 8 | b[at + 8];
                frame = true;
            }
            at += 2 + length;
            if (marker == 0xDA)
            {
                // The scan's data runs to the next marker; after the last scan comes the end of the image.
                if (!frame) return false;
                while (at + 1 < b.Length)
                {
                    if (b[at] == 0xFF && b[at + 1] != 0 && b[at + 1] is not (>= 0xD0 and <= 0xD7))
                    {
                        if (b[at + 1] == 0xFF) { at++; continue; }
                        if (b[at + 1] == 0xD9) return width > 0 && height > 0;
                        break; // another segment (tables, a further scan)
                    }
                    at++;
                }
                if (at + 1 >= b.Length) return false;
            }
        }
        return false;
    }

    /// <summary>
    /// Decodes PNG or JPG into an RGBA texture; null when the bytes are not a whole picture of either kind or declare a
    /// width or height above <paramref name="maxSide"/> (checked before any pixel is decoded).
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
