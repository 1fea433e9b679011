namespace BingoHall.Engine;

/// <summary>PNG and JPG decoding into textures, and JPG and PNG encoding of textures. Bad data answers null.</summary>
public static class ImageCodec
{
    /// <summary>Decodes PNG, JPG (and the other formats stb reads) into an RGBA texture; null when the bytes are not an image.</summary>
    public static Texture2D? Decode(ReadOnlySpan<byte> bytes, string name = "")
    {
        if (bytes.IsEmpty) return null;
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

    public static Texture2D? DecodeFile(string path)
    {
        try { return File.Exists(path) ? Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path)) : null; }
        catch (Exception e) { EngineLog.Warning($"Could not read '{path}': {e.Message}"); return null; }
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
    public static Sprite? DecodeSprite(ReadOnlySpan<byte> bytes, string name = "") =>
        Decode(bytes, name) is { } t ? new Sprite(t, name: name) : null;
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
