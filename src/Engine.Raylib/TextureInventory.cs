using Raylib_cs;
using ETexture = BingoHall.Engine.Rendering.Texture2D;
using RTexture = Raylib_cs.Texture2D;

namespace BingoHall.Engine.Raylib;

/// <summary>One texture the renderer holds on the GPU: what it is, its size and format, the bytes it takes there and,
/// for an engine texture, in its pixel buffer, and the most window pixels one texel of it has been drawn over
/// (below 1, the texture is larger than it ever shows; 0 when not known).</summary>
public readonly record struct HeldTexture(string Kind, string Name, string Owner, int Width, int Height, string Format, long GpuBytes, long CpuBytes, float MaxScale = 0, uint GlId = 0);

public sealed partial class RaylibRenderer
{
    private readonly Dictionary<ETexture, string> _owners = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, string> _layerOwners = new();
    private readonly Dictionary<ETexture, float> _drawnScale = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// When set, names what is on screen when a texture is first uploaded or a layer first made, for
    /// <see cref="HeldTextures"/>; called only then.
    /// </summary>
    public Func<string>? OwnerOf { get; set; }

    private void NoteOwner(ETexture t)
    {
        if (OwnerOf is { } f) _owners[t] = f();
    }

    /// <summary>With <see cref="OwnerOf"/> set, keeps the largest scale a texture's texels are drawn at.</summary>
    private void NoteScale(ETexture t, float sourceW, float sourceH, float destW, float destH)
    {
        if (OwnerOf is null || sourceW <= 0 || sourceH <= 0) return;
        float scale = MathF.Max(MathF.Abs(destW / sourceW), MathF.Abs(destH / sourceH));
        if (!_drawnScale.TryGetValue(t, out float was) || scale > was) _drawnScale[t] = scale;
    }

    private void NoteLayerOwner(int id)
    {
        if (OwnerOf is { } f && !_layerOwners.ContainsKey(id)) _layerOwners[id] = f();
    }

    /// <summary>Every texture held on the GPU now (a diagnostic list, built on each call).</summary>
    public List<HeldTexture> HeldTextures()
    {
        var list = new List<HeldTexture>();
        foreach (var (t, e) in _textures)
            list.Add(new HeldTexture("texture", t.Name, _owners.GetValueOrDefault(t, ""), e.tex.Width, e.tex.Height, Format(e.tex), Bytes(e.tex), t.Pixels.Length,
                _drawnScale.GetValueOrDefault(t), e.tex.Id));
        for (int i = 0; i < _pages.Count; i++)
            list.Add(new HeldTexture("shape page", "page " + i + ", " + _atlas.UsedRows(i) + " rows used", "", _pages[i].Width, _pages[i].Height, Format(_pages[i]), Bytes(_pages[i]), 0, GlId: _pages[i].Id));
        foreach (var (size, bold, font) in _fonts.Loaded())
            list.Add(new HeldTexture("font", (bold ? "bold " : "regular ") + size + " px", "", font.Texture.Width, font.Texture.Height, Format(font.Texture), Bytes(font.Texture), 0, GlId: font.Texture.Id));
        foreach (var (id, l) in _layers)
            list.Add(new HeldTexture("layer", "layer " + id, _layerOwners.GetValueOrDefault(id, ""), l.Target.Texture.Width, l.Target.Texture.Height, Format(l.Target.Texture), Bytes(l.Target.Texture), 0, GlId: l.Target.Texture.Id));
        list.Add(new HeldTexture("white", "white texel", "", _white.Width, _white.Height, Format(_white), Bytes(_white), 0, GlId: _white.Id));
        return list;
    }

    private static string Format(RTexture t) => t.Format switch
    {
        PixelFormat.UncompressedR8G8B8A8 => "RGBA8",
        PixelFormat.UncompressedGrayscale => "A8",
        PixelFormat.UncompressedGrayAlpha => "GA8",
        var f => f.ToString(),
    };

    private static long Bytes(RTexture t) => (long)t.Width * t.Height * t.Format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedR8G8B8 => 3,
        _ => 4,
    };
}
