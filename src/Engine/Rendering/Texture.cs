using BingoHall.Engine.Core;
namespace BingoHall.Engine.Rendering;

/// <summary>
/// An RGBA8 image kept in memory. Pixel writes mark it changed; the window host uploads a changed
/// texture before it is drawn. Row 0 is the top row.
/// </summary>
public sealed class Texture2D
{
    private static int s_lastId;

    private readonly byte[] _pixels;
    private int _dirtyTop = int.MaxValue, _dirtyBottom = -1, _dirtyLeft = int.MaxValue, _dirtyRight = -1;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }

    /// <summary>Unique in the process, assigned in order of making: what the draw cache tells textures apart by.</summary>
    public int Id { get; } = Interlocked.Increment(ref s_lastId);

    public int Width { get; }
    public int Height { get; }

    /// <summary>Smooth (bilinear) sampling; off for pixel art.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Increases on every <see cref="Apply"/>; renderers re-upload when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Rows changed since the last upload (for partial uploads); empty when none.</summary>
    public (int top, int bottom) DirtyRows => (_dirtyTop, _dirtyBottom);

    /// <summary>The rectangle changed since the last <see cref="ClearDirty"/>, inclusive; empty (right &lt; left) when none.</summary>
    public (int left, int top, int right, int bottom) DirtyRect => (_dirtyLeft, _dirtyTop, _dirtyRight, _dirtyBottom);

    /// <summary>The <see cref="Version"/> at the last <see cref="ClearDirty"/>: every change since that version lies in
    /// <see cref="DirtyRect"/>. A consumer that last saw another version must take the whole texture.</summary>
    public int CleanVersion { get; private set; }

    /// <summary>The raw pixels, 4 bytes (R, G, B, A) each, row by row from the top.</summary>
    public Span<byte> Pixels => _pixels;

    internal byte[] PixelArray => _pixels;

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    public byte GetAlpha(int x, int y) => _pixels[Index(x, y) + 3];

    public void SetPixel(int x, int y, Color c)
    {
        int i = Index(x, y);
        uint v = c.ToRgba32();
        _pixels[i] = (byte)(v >> 24); _pixels[i + 1] = (byte)(v >> 16); _pixels[i + 2] = (byte)(v >> 8); _pixels[i + 3] = (byte)v;
        MarkRect(x, y, x, y);
    }

    public void SetPixel32(int x, int y, byte r, byte g, byte b, byte a)
    {
        int i = Index(x, y);
        _pixels[i] = r; _pixels[i + 1] = g; _pixels[i + 2] = b; _pixels[i + 3] = a;
        MarkRect(x, y, x, y);
    }

    public void SetAlpha(int x, int y, byte a)
    {
        _pixels[Index(x, y) + 3] = a;
        MarkRect(x, y, x, y);
    }

    public void Fill(Color c)
    {
        uint v = c.ToRgba32();
        for (int i = 0; i < _pixels.Length; i += 4)
        {
            _pixels[i] = (byte)(v >> 24); _pixels[i + 1] = (byte)(v >> 16); _pixels[i + 2] = (byte)(v >> 8); _pixels[i + 3] = (byte)v;
        }
        MarkRows(0, Height - 1);
    }

    /// <summary>Marks rows as changed after writing through <see cref="Pixels"/>.</summary>
    public void MarkRows(int top, int bottom) => MarkRect(0, top, Width - 1, bottom);

    /// <summary>Marks a rectangle (inclusive) as changed after writing through <see cref="Pixels"/>.</summary>
    public void MarkRect(int left, int top, int right, int bottom)
    {
        if (right < left || bottom < top) return;
        if (top < _dirtyTop) _dirtyTop = Math.Max(0, top);
        if (bottom > _dirtyBottom) _dirtyBottom = Math.Min(Height - 1, bottom);
        if (left < _dirtyLeft) _dirtyLeft = Math.Max(0, left);
        if (right > _dirtyRight) _dirtyRight = Math.Min(Width - 1, right);
    }

    /// <summary>Publishes pixel changes to the renderer.</summary>
    public void Apply()
    {
        if (_dirtyBottom < 0 && Version > 0) return;
        Version++;
    }

    /// <summary>Renderers call this after uploading.</summary>
    public void ClearDirty()
    {
        _dirtyTop = _dirtyLeft = int.MaxValue;
        _dirtyBottom = _dirtyRight = -1;
        CleanVersion = Version;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x},{y}) outside {Width}x{Height}");
        return (y * Width + x) * 4;
    }
}

/// <summary>A region of a texture with optional nine-slice borders, in pixels (left, bottom, right, top).</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect? region = null, System.Numerics.Vector4 border = default, string? name = null)
    {
        Texture = texture;
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        Name = name ?? texture.Name;
    }

    public string Name { get; }
    public Texture2D Texture { get; }

    /// <summary>Pixel region in the texture, origin top-left.</summary>
    public Rect Region { get; }

    /// <summary>Nine-slice borders in pixels: X left, Y bottom, Z right, W top.</summary>
    public System.Numerics.Vector4 Border { get; }

    public float Width => Region.Width;
    public float Height => Region.Height;
}
