using System.Diagnostics;
using System.IO.MemoryMappedFiles;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using BingoHall.Engine.Hosting;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Rendering;
using EColor = BingoHall.Engine.Core.Color;
using ERect = BingoHall.Engine.Core.Rect;
using ETexture = BingoHall.Engine.Rendering.Texture2D;
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;
using RTexture = Raylib_cs.Texture2D;

namespace BingoHall.Engine.Raylib;

/// <summary>
/// Draws the UI through Raylib: rounded gradient panels and shadows as batched nine-patches,
/// textures uploaded from the engine's pixel buffers when they change, text in DejaVu Sans (or the
/// built-in font) at the exact pixel size, and nested scissor clips.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderer, IDisposable
{
    private readonly Dictionary<ETexture, (RTexture tex, int version, int used)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<ETexture> _unused = new();
    private int _frame;

    /// <summary>Frames a texture may go undrawn before its GPU copy is freed (and the renderer lets go of it).</summary>
    public const int UnusedTextureFrames = 300;

    /// <summary>The largest corner radius a shape cell is made for, in window pixels.</summary>
    private const int MaxRadius = 400;

    /// <summary>
    /// Plain corners of a larger radius come from the cell of a fraction of it, drawn scaled up: a big disc or glow
    /// keeps its outline, with an edge a few pixels soft, from a texture no larger than its detail needs.
    /// </summary>
    private const int LargeCorner = 128;
    // Shape cells and a white texel for flat quads share the atlas's pages.
    private readonly Dictionary<int, (ShapeAtlas.Cell cell, int corner)> _shapes = new();
    private readonly ShapeAtlas _atlas = new();
    private readonly List<RTexture> _pages = new();
    private readonly ShapeAtlas.Cell _whiteCell;
    private Stack<ERect> _clips = new();
    private readonly FontSet _fonts;
    private RTexture _white;
    private Letterbox _box;

    /// <summary>When set, every Raylib call of the frame is also written here (benchmarks).</summary>
    public RaylibCallLog? CallLog { get; set; }

    // Shape pages hold alpha alone where the context can sample it as white.
    private readonly bool _alphaPages = AlphaTextures.Supported;

    public RaylibRenderer(string? regularFont, string? boldFont)
    {
        _fonts = new FontSet(regularFont, boldFont);
        var img = global::Raylib_cs.Raylib.GenImageColor(1, 1, RColor.White);
        _white = global::Raylib_cs.Raylib.LoadTextureFromImage(img);
        global::Raylib_cs.Raylib.UnloadImage(img);
        _whiteCell = AddCell(-1, 0, 0);
    }

    public void BeginFrame(Letterbox box)
    {
        if (box != _screenBox) _layerGeneration++;
        _box = _screenBox = box;
        _clips.Clear();
    }

    public void EndFrame()
    {
        if (_clips.Count > 0) { _clips.Clear(); global::Raylib_cs.Raylib.EndScissorMode(); CallLog?.EndScissor(); }
        if (++_frame % 60 == 0) ReleaseUnusedTextures();
    }

    /// <summary>
    /// Frees the GPU copies of textures not drawn for <see cref="UnusedTextureFrames"/> frames: the pictures of
    /// closed screens go with them, and their pixels can be collected. One drawn again is uploaded again.
    /// </summary>
    private void ReleaseUnusedTextures()
    {
        foreach (var (t, e) in _textures)
            if (_frame - e.used > UnusedTextureFrames) _unused.Add(t);
        foreach (var t in _unused) Forget(t);
        _unused.Clear();
    }

    private static RColor C(EColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    private Rectangle Screen(ERect r)
    {
        var s = _box.DrawToScreen(r);
        return new Rectangle(s.X, s.Y, s.Width, s.Height);
    }

    // Rounded shapes are nine-patches of a small white cell, one per radius and softness, drawn with per-vertex
    // colours for the gradient. The cells share atlas pages with a white texel for flat quads, so runs of shapes
    // draw from one texture and batch into one draw call.

    public void FillRoundedRect(ERect r, float radius, EColor top, EColor bottom, EColor rim, float rimWidth)
    {
        var s = Screen(r);
        if (s.Width < 0.5f || s.Height < 0.5f) return;
        float rad = MathF.Min(radius * _box.Scale, MathF.Min(s.Width, s.Height) / 2);
        float rimPx = rimWidth * _box.Scale;
        Shape(s, rad, 0, C(top), C(bottom));
        // The rim is a ring over the fill's edge, so a see-through fill stays see-through. The ring's middle
        // patch is clear: it is left out.
        if (rimPx > 0 && rim.A > 0.001f && s.Width > 2 * rimPx && s.Height > 2 * rimPx)
            Shape(s, rad, 0, C(rim), C(rim), Math.Max(1, (int)MathF.Round(rimPx)), hollow: true);
    }

    public void DrawShadow(ERect r, float radius, EColor color, float softness, bool covered)
    {
        float soft = MathF.Round(softness * _box.Scale);
        var s = Screen(r);
        var grown = new Rectangle(s.X - soft, s.Y - soft, s.Width + 2 * soft, s.Height + 2 * soft);
        var c = C(color);
        float rad = MathF.Min(radius * _box.Scale, MathF.Min(s.Width, s.Height) / 2);
        Shape(grown, rad, (int)soft, c, c, hollow: covered && rad <= MaxRadius);
    }

    /// <summary>A nine-patch shape; hollow leaves out its middle patch.</summary>
    private void Shape(Rectangle d, float radius, int softness, RColor top, RColor bottom, int ring = 0, bool hollow = false)
    {
        if (top.A == 0 && bottom.A == 0) return;
        int r = Math.Clamp((int)MathF.Round(radius), 0, MaxRadius);
        if (r == 0 && softness == 0 && ring == 0)
        {
            uint page = _pages[_whiteCell.Page].Id;
            float wu = _atlas.U(_whiteCell, 0.5f), wv = _atlas.V(_whiteCell, 0.5f);
            CallLog?.BeginQuads(page);
            Rlgl.SetTexture(page);
            Rlgl.Begin(DrawMode.Quads);
            Quad(d.X, d.Y, d.X + d.Width, d.Y + d.Height, wu, wv, wu, wv, top, bottom, d.Y, d.Height);
            Rlgl.End();
            Rlgl.SetTexture(0);
            return;
        }
        int k = ring == 0 && softness == 0 && r > LargeCorner ? (r + LargeCorner - 1) / LargeCorner : 1;
        var (cell, cc) = ShapeCell((r + k - 1) / k, softness, ring);
        var tex = _pages[cell.Page];
        float c = cc * k;
        float cx = MathF.Min(c, d.Width / 2), cy = MathF.Min(c, d.Height / 2);
        Span<float> xs = stackalloc float[] { d.X, d.X + cx, d.X + d.Width - cx, d.X + d.Width };
        Span<float> ys = stackalloc float[] { d.Y, d.Y + cy, d.Y + d.Height - cy, d.Y + d.Height };
        // The cell is the shape's top-left quarter (in texels of the cell, k times smaller than drawn): the far
        // corners read it mirrored, the middle at its last texels.
        Span<float> us = stackalloc float[4], vs = stackalloc float[4];
        for (int i = 0; i < 4; i++)
        {
            float t = ShapeAtlas.FoldToCorner(i < 2 ? i * cc : cc + 1 + (i - 2) * cc, cc) / cell.Size;
            us[i] = _atlas.U(cell, t);
            vs[i] = _atlas.V(cell, t);
        }
        CallLog?.BeginQuads(tex.Id, softness > 0);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                if (!hollow || i != 1 || j != 1)
                    Quad(xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1], top, bottom, d.Y, d.Height);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1,
        RColor top, RColor bottom, float shapeTop, float shapeHeight)
    {
        var c0 = Mix(top, bottom, (y0 - shapeTop) / shapeHeight);
        var c1 = Mix(top, bottom, (y1 - shapeTop) / shapeHeight);
        Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
        if (CallLog is { } log)
        {
            log.Add(x0, y0, u0, v0, c0); log.Add(x0, y1, u0, v1, c1); log.Add(x1, y1, u1, v1, c1); log.Add(x1, y0, u1, v0, c0);
        }
    }

    private static RColor Mix(RColor a, RColor b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new RColor((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    /// <summary>The atlas cell of a shape's texture, rendered and written to its page on first use.</summary>
    private (ShapeAtlas.Cell cell, int corner) ShapeCell(int r, int softness, int ring)
    {
        int key = (r * 64 + Math.Min(softness, 63)) * 64 + Math.Min(ring, 63);
        if (_shapes.TryGetValue(key, out var cached)) return cached;
        var cell = AddCell(r, softness, ring);
        int c = ShapeAtlas.CornerOf(r, softness, ring);
        _shapes[key] = (cell, c);
        return (cell, c);
    }

    // What every cell holds, to write a page again when its texture grows: a shape's radius, softness and ring,
    // or a radius of -1 for the white texel.
    private readonly List<(ShapeAtlas.Cell cell, int r, int softness, int ring)> _cellSources = new();
    private byte[] _cellTexels = [];

    /// <summary>Places a cell and writes its texels to its page, made or grown as the atlas asks.</summary>
    private ShapeAtlas.Cell AddCell(int r, int softness, int ring)
    {
        var cell = _atlas.Place(r < 0 ? 1 : ShapeAtlas.CornerOf(r, softness, ring) + 1);
        _cellSources.Add((cell, r, softness, ring));
        int rows = _atlas.PageRows(cell.Page), side = _atlas.PageSide(cell.Page);
        if (cell.Page == _pages.Count) _pages.Add(LoadPage(side, rows));
        else if (_pages[cell.Page].Height != rows)
        {
            // Grown: a taller texture, and the cells already on the page written to it again.
            global::Raylib_cs.Raylib.UnloadTexture(_pages[cell.Page]);
            _pages[cell.Page] = LoadPage(side, rows);
            foreach (var (other, or, os, og) in _cellSources)
                if (other.Page == cell.Page && other != cell) WriteCell(other, or, os, og);
        }
        WriteCell(cell, r, softness, ring);
        return cell;
    }

    // Shape cells are white: pages keep only alpha, one byte a texel (grey and alpha where the context has no
    // swizzles), and sample as white with that alpha. Nothing samples outside a cell's border, so a page starts
    // unwritten.
    private RTexture LoadPage(int w, int h)
    {
        var tex = _alphaPages ? AlphaTextures.Load(null, w, h) : new RTexture
        {
            Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedGrayAlpha, 1),
            Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha,
        };
        global::Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        global::Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>Writes a cell's texels with their border to its page.</summary>
    private void WriteCell(ShapeAtlas.Cell cell, int r, int softness, int ring)
    {
        int side = cell.Size + 2 * ShapeAtlas.Pad, texels = side * side;
        ReadOnlySpan<byte> bordered;
        if (r < 0 || _alphaPages)
        {
            // Rendered straight into a buffer kept for it: shapes are made while screens open, and each cell's
            // texels would otherwise be arrays for the collector.
            int bytes = _alphaPages ? texels : texels * 2;
            if (_cellTexels.Length < bytes) _cellTexels = new byte[bytes];
            if (r < 0) _cellTexels.AsSpan(0, bytes).Fill(255);
            else ShapeAtlas.RenderCornerAlpha(r, softness, ring, _cellTexels);
            bordered = _cellTexels.AsSpan(0, bytes);
        }
        else bordered = GrayAlpha(ShapeAtlas.WithBorder(ShapeAtlas.RenderCorner(r, softness, ring).pixels, cell.Size));
        var rect = new Rectangle(cell.X - ShapeAtlas.Pad, cell.Y - ShapeAtlas.Pad, side, side);
        fixed (byte* p = bordered) global::Raylib_cs.Raylib.UpdateTextureRec(_pages[cell.Page], rect, p);
    }

    private static byte[] GrayAlpha(byte[] rgba)
    {
        var ga = new byte[rgba.Length / 2];
        for (int i = 0, j = 0; j < ga.Length; i += 4, j += 2) { ga[j] = rgba[i]; ga[j + 1] = rgba[i + 3]; }
        return ga;
    }

    private byte[] _staging = [];

    private RTexture Upload(ETexture t)
    {
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_textures, t);
        if (!Unsafe.IsNullRef(ref slot))
        {
            slot.used = _frame;
            if (slot.version == t.Version) return slot.tex;
        }
        _textures.TryGetValue(t, out var entry);
        var pixels = t.PixelArray;
        fixed (byte* p = pixels)
        {
            if (entry.tex.Id != 0)
            {
                var (left, top, right, bottom) = t.DirtyRect;
                int dw = right - left + 1, dh = bottom - top + 1;
                if (dw <= 0 || dh <= 0 || t.CleanVersion != entry.version || (dw == t.Width && dh == t.Height))
                {
                    global::Raylib_cs.Raylib.UpdateTexture(entry.tex, p);
                    CallLog?.Upload(entry.tex, new Rectangle(0, 0, t.Width, t.Height), p, t.Width * t.Height * 4);
                }
                else if (dw == t.Width)
                {
                    var rows = new Rectangle(0, top, t.Width, dh);
                    global::Raylib_cs.Raylib.UpdateTextureRec(entry.tex, rows, p + top * t.Width * 4);
                    CallLog?.Upload(entry.tex, rows, p + top * t.Width * 4, dh * t.Width * 4);
                }
                else
                {
                    // A sub-rectangle goes up packed: copy its rows into a reused staging buffer.
                    int rowBytes = dw * 4;
                    if (_staging.Length < rowBytes * dh) _staging = new byte[rowBytes * dh];
                    for (int y = 0; y < dh; y++)
                        Buffer.BlockCopy(pixels, ((top + y) * t.Width + left) * 4, _staging, y * rowBytes, rowBytes);
                    var rect = new Rectangle(left, top, dw, dh);
                    fixed (byte* s = _staging)
                    {
                        global::Raylib_cs.Raylib.UpdateTextureRec(entry.tex, rect, s);
                        CallLog?.Upload(entry.tex, rect, s, rowBytes * dh);
                    }
                }
                t.ClearDirty();
                _textures[t] = (entry.tex, t.Version, _frame);
                return entry.tex;
            }
            var img = new RImage { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = global::Raylib_cs.Raylib.LoadTextureFromImage(img);
            global::Raylib_cs.Raylib.SetTextureFilter(tex, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            t.ClearDirty();
            _textures[t] = (tex, t.Version, _frame);
            NoteOwner(t);
            return tex;
        }
    }

    public void DrawTexture(ETexture texture, ERect source, ERect dest, Vector2 pivot, float rotation, EColor tint)
    {
        var tex = Upload(texture);
        var d = Screen(dest);
        if (rotation != 0 || pivot != Vector2.Zero)
        {
            // dest.X/Y is the pivot point when rotating.
            var p = _box.DrawToScreen(new Vector2(dest.X, dest.Y));
            d = new Rectangle(p.X, p.Y, dest.Width * _box.Scale, dest.Height * _box.Scale);
        }
        global::Raylib_cs.Raylib.DrawTexturePro(tex, new Rectangle(source.X, source.Y, source.Width, source.Height), d, pivot * _box.Scale, rotation, C(tint));
        NoteScale(texture, source.Width, source.Height, d.Width, d.Height);
        CallLog?.TexturePro(tex, new Rectangle(source.X, source.Y, source.Width, source.Height), d, pivot * _box.Scale, rotation, C(tint));
    }

    public void DrawSliced(ETexture texture, ERect source, Vector4 border, ERect dest, EColor tint)
    {
        var tex = Upload(texture);
        var info = new NPatchInfo
        {
            Source = new Rectangle(source.X, source.Y, source.Width, source.Height),
            Left = (int)border.X, Bottom = (int)border.Y, Right = (int)border.Z, Top = (int)border.W,
            Layout = NPatchLayout.NinePatch,
        };
        global::Raylib_cs.Raylib.DrawTextureNPatch(tex, info, Screen(dest), Vector2.Zero, 0, C(tint));
        NoteScale(texture, 1, 1, 1, 1); // the corners show at their own size
        CallLog?.NPatch(tex, info, Screen(dest), C(tint));
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, bool bold, EColor color)
    {
        if (text.IsEmpty) return;
        float px = size * _box.Scale;
        var font = _fonts.Get(px, bold);
        int* cps = stackalloc int[Math.Min(text.Length, 512)];
        int n = FontSet.ToCodepoints(text, cps, 512);
        var pos = _box.DrawToScreen(topLeft);
        global::Raylib_cs.Raylib.DrawTextCodepoints(font, cps, n, new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y)), MathF.Round(px), 0, C(color));
        CallLog?.Text(font, cps, n, new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y)), MathF.Round(px), C(color));
    }

    public float MeasureText(ReadOnlySpan<char> text, float size, bool bold) => _fonts.Measure(text, size, bold);

    public float LineHeight(float size) => size * 1.17f;

    public void DrawTriangles(ETexture? texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices)
    {
        var tex = texture is null ? _white : Upload(texture);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id); // after Begin: changing the draw mode resets the texture
        CallLog?.BeginTriangles(tex.Id);
        for (int i = 0; i < indices.Length; i++)
        {
            ref readonly var v = ref vertices[indices[i]];
            var c = C(v.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
            var s = _box.DrawToScreen(v.Position);
            Rlgl.Vertex2f(s.X, s.Y);
            CallLog?.Add(s.X, s.Y, v.Uv.X, v.Uv.Y, c);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void PushClip(ERect r)
    {
        _clips.Push(r);
        ApplyClip(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) ApplyClip(_clips.Peek());
        else { global::Raylib_cs.Raylib.EndScissorMode(); CallLog?.EndScissor(); }
    }

    private void ApplyClip(ERect r)
    {
        var s = Screen(r);
        int x = (int)MathF.Floor(s.X), y = (int)MathF.Floor(s.Y);
        int w = (int)MathF.Ceiling(s.X + s.Width) - x, h = (int)MathF.Ceiling(s.Y + s.Height) - y;
        global::Raylib_cs.Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
        CallLog?.Scissor(x, y, Math.Max(0, w), Math.Max(0, h));
    }

    /// <summary>Frees the GPU copy of a texture that is no longer used.</summary>
    public void Forget(ETexture t)
    {
        if (_textures.Remove(t, out var e)) global::Raylib_cs.Raylib.UnloadTexture(e.tex);
        _owners.Remove(t);
    }

    public void Dispose()
    {
        foreach (var (tex, _, _) in _textures.Values) global::Raylib_cs.Raylib.UnloadTexture(tex);
        _textures.Clear();
        foreach (var tex in _pages) global::Raylib_cs.Raylib.UnloadTexture(tex);
        _pages.Clear();
        _shapes.Clear();
        DisposeLayers();
        _fonts.Dispose();
        global::Raylib_cs.Raylib.UnloadTexture(_white);
    }
}

/// <summary>Fonts by pixel size, loaded on first use, and glyph advances for measuring.</summary>
internal sealed unsafe class FontSet : IDisposable
{
    private const int MeasureSize = 60;
    private static readonly int[] s_codepoints = BuildCodepoints();
    private readonly string? _regular, _bold;
    private readonly Dictionary<int, Font> _regularFonts = new(), _boldFonts = new();
    private readonly float[] _advRegular = new float[0x2800], _advBold = new float[0x2800];
    private bool _measured;
    // Measured from the built-in font while a font file failed: measured again once it bakes.
    private bool _measuredWithFallback;
    private readonly FontLoader<Font> _loader = new(Load, () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);

    private static (string regular, string bold, Task<(float[], float[])> task)? s_prefetch;
    private Task<(float[] regular, float[] bold)>? _advances;

    public FontSet(string? regular, string? bold)
    {
        _regular = regular is not null && File.Exists(regular) ? regular : null;
        _bold = bold is not null && File.Exists(bold) ? bold : _regular;
        if (_regular is null) EngineLog.Warning("DejaVu Sans not found; using the built-in font.");
        else _advances = Prefetch(_regular, _bold!);
    }

    /// <summary>
    /// Starts reading the glyph advances of the two font files on a worker thread (no GPU work: the window need
    /// not be open yet); a font set made later for the same files takes the result.
    /// </summary>
    public static Task<(float[], float[])> Prefetch(string regular, string bold)
    {
        if (s_prefetch is { } p && p.regular == regular && p.bold == bold) return p.task;
        var task = Task.Run(() => (ReadAdvances(regular), ReadAdvances(bold)));
        s_prefetch = (regular, bold, task);
        return task;
    }

    /// <summary>Advances at <see cref="MeasureSize"/> from the font file's glyph data, without baking an atlas.</summary>
    private static float[] ReadAdvances(string path)
    {
        var adv = new float[0x2800];
        using (var file = FontFile.Open(path))
        fixed (int* cps = s_codepoints)
        {
            var glyphs = global::Raylib_cs.Raylib.LoadFontData(file.Data, file.Length, MeasureSize, cps, s_codepoints.Length, FontType.Default);
            if (glyphs == null) throw new InvalidDataException($"no glyphs in '{path}'");
            for (int c = 0; c < adv.Length; c++) adv[c] = -1;
            for (int i = 0; i < s_codepoints.Length; i++)
            {
                var g = glyphs[i];
                if (g.Value < 0 || g.Value >= adv.Length) continue;
                adv[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width;
            }
            global::Raylib_cs.Raylib.UnloadFontData(glyphs, s_codepoints.Length);
        }
        FillGaps(adv);
        return adv;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (int c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2606, 0x2713, 0x2665, 0x25B6 }) list.Add(c);
        return list.ToArray();
    }

    // Fonts are baked at a few sizes, about 25% apart, and drawn scaled down from the next size up: text that
    // grows or shrinks in a tween would otherwise bake a new atlas for every pixel size it passes.
    private static readonly int[] s_sizes = { 12, 15, 19, 24, 30, 38, 48, 60, 75, 94, 118, 148 };

    private static int Bucket(float px)
    {
        foreach (int s in s_sizes) if (s >= px - 0.5f) return s;
        return s_sizes[^1];
    }

    public Font Get(float px, bool bold)
    {
        int size = Bucket(px);
        var dict = bold ? _boldFonts : _regularFonts;
        if (dict.TryGetValue(size, out var f)) return f;
        var path = bold ? _bold : _regular;
        if (path is null) f = global::Raylib_cs.Raylib.GetFontDefault();
        // A file that cannot be read now draws in the built-in font, which is not kept: the file is tried again later.
        else if (!_loader.TryLoad(path, size, out f)) return global::Raylib_cs.Raylib.GetFontDefault();
        else
        {
            if (_measuredWithFallback) _measured = false;
            // Drawing needs only the atlas: free the glyph bitmaps kept in memory.
            for (int i = 0; i < f.GlyphCount; i++)
            {
                global::Raylib_cs.Raylib.UnloadImage(f.Glyphs[i].Image);
                f.Glyphs[i].Image = default;
            }
            // Text is drawn from the next baked size up, never more than a quarter smaller: bilinear needs no mipmaps.
            global::Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        }
        dict[size] = f;
        return f;
    }

    private static Font Load(string path, int size)
    {
        if (AlphaTextures.Supported) return Bake(path, size);
        var f = global::Raylib_cs.Raylib.LoadFontEx(path, size, s_codepoints, s_codepoints.Length);
        // The library answers a file it cannot read with an empty font.
        if (f.Texture.Id == 0) throw new IOException($"could not load the font '{path}'");
        return f;
    }

    /// <summary>
    /// A font at <paramref name="size"/> pixels as the library would load it, its atlas kept as alpha alone (the
    /// library's atlas is white with the glyphs' coverage as alpha, so one byte a texel holds all of it) and packed
    /// tightly: the library's own atlas is a power of two a side, often half empty.
    /// </summary>
    private static Font Bake(string path, int size)
    {
        const int padding = 4; // the library's own glyph padding for TrueType fonts
        GlyphInfo* glyphs;
        using (var file = FontFile.Open(path))
        fixed (int* cps = s_codepoints)
            glyphs = global::Raylib_cs.Raylib.LoadFontData(file.Data, file.Length, size, cps, s_codepoints.Length, FontType.Default);
        if (glyphs == null) return global::Raylib_cs.Raylib.GetFontDefault();
        int n = s_codepoints.Length;
        var sizes = new (int, int)[n];
        for (int i = 0; i < n; i++) sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        var layout = GlyphAtlas.Pack(sizes, padding);
        int w = layout.Width;
        var alpha = (byte*)NativeMemory.AllocZeroed((nuint)w * (nuint)layout.Height);
        // The library frees the rectangles with the font, so they come from its allocator.
        var recs = (Rectangle*)global::Raylib_cs.Raylib.MemAlloc((uint)(n * sizeof(Rectangle)));
        for (int i = 0; i < n; i++)
        {
            ref var img = ref glyphs[i].Image;
            var (x, y) = layout.Places[i];
            recs[i] = new Rectangle(x, y, img.Width, img.Height);
            // Glyph images are one byte of coverage a texel.
            if (img.Data == null || img.Format != PixelFormat.UncompressedGrayscale) continue;
            for (int row = 0; row < img.Height; row++)
                new ReadOnlySpan<byte>((byte*)img.Data + row * img.Width, img.Width).CopyTo(new Span<byte>(alpha + (y + row) * w + x, img.Width));
        }
        var tex = AlphaTextures.Load(alpha, w, layout.Height);
        NativeMemory.Free(alpha);
        return new Font { BaseSize = size, GlyphCount = n, GlyphPadding = padding, Texture = tex, Recs = recs, Glyphs = glyphs };
    }

    public static int ToCodepoints(ReadOnlySpan<char> text, int* dest, int max)
    {
        int n = 0;
        for (int i = 0; i < text.Length && n < max; i++)
        {
            char ch = text[i];
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length) { dest[n++] = char.ConvertToUtf32(ch, text[i + 1]); i++; }
            else dest[n++] = ch;
        }
        return n;
    }

    /// <summary>The fonts baked so far.</summary>
    public IEnumerable<(int size, bool bold, Font font)> Loaded()
    {
        foreach (var (size, f) in _regularFonts) yield return (size, false, f);
        foreach (var (size, f) in _boldFonts) yield return (size, true, f);
    }

    public float Measure(ReadOnlySpan<char> text, float size, bool bold)
    {
        if (!_measured) LoadAdvances();
        var adv = bold ? _advBold : _advRegular;
        float w = 0;
        foreach (char ch in text) w += ch < adv.Length ? adv[ch] : adv['?'];
        return w * size / MeasureSize;
    }

    private void LoadAdvances()
    {
        _measured = true;
        _measuredWithFallback = false;
        if (_advances is not null)
        {
            try
            {
                var (regular, bold) = _advances.GetAwaiter().GetResult();
                regular.CopyTo(_advRegular, 0);
                bold.CopyTo(_advBold, 0);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                EngineLog.Warning($"Could not read the font's glyph advances ({e.Message}); measuring with a baked font.");
                _advances = null;
            }
        }
        Fill(Get(MeasureSize, false), _advRegular);
        Fill(Get(MeasureSize, true), _advBold);
        _measuredWithFallback = (_regular is not null && _loader.IsFailing(_regular)) || (_bold is not null && _loader.IsFailing(_bold));
    }

    private static void Fill(Font f, float[] adv)
    {
        float scale = MeasureSize / (float)Math.Max(1, f.BaseSize);
        for (int c = 0; c < adv.Length; c++) adv[c] = -1;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            if (g.Value < 0 || g.Value >= adv.Length) continue;
            float a = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width;
            adv[g.Value] = a * scale;
        }
        FillGaps(adv);
    }

    private static void FillGaps(float[] adv)
    {
        float fallback = adv['?'] > 0 ? adv['?'] : MeasureSize * 0.6f;
        for (int c = 0; c < adv.Length; c++) if (adv[c] < 0) adv[c] = fallback;
    }

    public void Dispose()
    {
        var def = global::Raylib_cs.Raylib.GetFontDefault();
        foreach (var f in _regularFonts.Values.Concat(_boldFonts.Values))
            if (f.Texture.Id != def.Texture.Id) global::Raylib_cs.Raylib.UnloadFont(f);
        _regularFonts.Clear();
        _boldFonts.Clear();
    }
}

/// <summary>
/// A font file mapped into memory for reading its glyphs: the library reads only the tables it needs, and the bytes
/// never become a large array for the collector (a font is about 700 KB, read once for every baked size).
/// </summary>
internal sealed unsafe class FontFile : IDisposable
{
    private readonly MemoryMappedFile? _file;
    private readonly MemoryMappedViewAccessor? _view;

    private FontFile(MemoryMappedFile? file, MemoryMappedViewAccessor? view, byte* data, int length)
    {
        _file = file;
        _view = view;
        Data = data;
        Length = length;
    }

    /// <summary>The file's bytes; null for an empty file.</summary>
    public byte* Data { get; }

    public int Length { get; }

    public static FontFile Open(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length == 0) return new FontFile(null, null, null, 0);
        if (stream.Length > int.MaxValue) throw new InvalidDataException($"font file '{path}' is too large");
        var file = MemoryMappedFile.CreateFromFile(stream, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: false);
        MemoryMappedViewAccessor? view = null;
        try
        {
            view = file.CreateViewAccessor(0, stream.Length, MemoryMappedFileAccess.Read);
            byte* p = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
            return new FontFile(file, view, p + view.PointerOffset, (int)stream.Length);
        }
        catch
        {
            // A file that cannot be mapped (no memory or descriptors left) keeps nothing open.
            view?.Dispose();
            file.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (_view is null) return;
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _file!.Dispose();
    }
}
