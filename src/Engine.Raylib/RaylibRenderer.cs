using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using EColor = BingoHall.Engine.Color;
using ERect = BingoHall.Engine.Rect;
using ETexture = BingoHall.Engine.Texture2D;
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;
using RTexture = Raylib_cs.Texture2D;

namespace BingoHall.Engine.Raylib;

/// <summary>
/// Draws the UI through Raylib: rounded gradient panels and shadows with one signed-distance shader,
/// textures uploaded from the engine's pixel buffers when they change, text in DejaVu Sans (or the
/// built-in font) at the exact pixel size, and nested scissor clips.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform vec2 size;
        uniform float radius;
        uniform vec4 topColor;
        uniform vec4 bottomColor;
        uniform vec4 rimColor;
        uniform float rimWidth;
        uniform float softness;
        float box(vec2 p, vec2 b, float r) { vec2 q = abs(p) - b + r; return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r; }
        void main() {
            vec2 p = (fragTexCoord - 0.5) * size;
            float d = box(p, size * 0.5 - softness, radius);
            float a;
            if (softness > 0.0) a = 1.0 - smoothstep(-softness, softness, d);
            else a = clamp(0.5 - d, 0.0, 1.0);
            vec4 c = mix(topColor, bottomColor, fragTexCoord.y);
            if (rimWidth > 0.0) c = mix(rimColor, c, clamp(0.5 - (d + rimWidth), 0.0, 1.0));
            finalColor = vec4(c.rgb, c.a * a);
        }
        """;

    private readonly Dictionary<ETexture, (RTexture tex, int version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<ERect> _clips = new();
    private readonly FontSet _fonts;
    private Shader _shader;
    private bool _shaderOk;
    private int _locSize, _locRadius, _locTop, _locBottom, _locRim, _locRimWidth, _locSoftness;
    private RTexture _white;
    private Letterbox _box;

    public RaylibRenderer(string? regularFont, string? boldFont)
    {
        _fonts = new FontSet(regularFont, boldFont);
        _shader = global::Raylib_cs.Raylib.LoadShaderFromMemory(null, Fragment);
        _shaderOk = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (_shaderOk)
        {
            _locSize = Loc("size"); _locRadius = Loc("radius"); _locTop = Loc("topColor"); _locBottom = Loc("bottomColor");
            _locRim = Loc("rimColor"); _locRimWidth = Loc("rimWidth"); _locSoftness = Loc("softness");
        }
        else EngineLog.Warning("Rounded-shape shader unavailable; drawing plain shapes.");
        var img = global::Raylib_cs.Raylib.GenImageColor(1, 1, RColor.White);
        _white = global::Raylib_cs.Raylib.LoadTextureFromImage(img);
        global::Raylib_cs.Raylib.UnloadImage(img);
    }

    private int Loc(string name) => global::Raylib_cs.Raylib.GetShaderLocation(_shader, name);

    public void BeginFrame(Letterbox box)
    {
        _box = box;
        _clips.Clear();
    }

    public void EndFrame()
    {
        if (_clips.Count > 0) { _clips.Clear(); global::Raylib_cs.Raylib.EndScissorMode(); }
    }

    private static RColor C(EColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    private Rectangle Screen(ERect r)
    {
        var s = _box.DrawToScreen(r);
        return new Rectangle(s.X, s.Y, s.Width, s.Height);
    }

    public void FillRoundedRect(ERect r, float radius, EColor top, EColor bottom, EColor rim, float rimWidth)
    {
        var s = Screen(r);
        if (s.Width < 0.5f || s.Height < 0.5f) return;
        float rad = MathF.Min(radius * _box.Scale, MathF.Min(s.Width, s.Height) / 2);
        float rimPx = rimWidth * _box.Scale;
        if (!_shaderOk)
        {
            if (rad <= 0.5f && top == bottom) { global::Raylib_cs.Raylib.DrawRectangleRec(s, C(top)); return; }
            global::Raylib_cs.Raylib.DrawRectangleRounded(s, rad * 2 / MathF.Min(s.Width, s.Height), 8, C(top));
            return;
        }
        DrawShape(s, rad, top, bottom, rim, rimPx, 0);
    }

    public void DrawShadow(ERect r, float radius, EColor color, float softness)
    {
        float soft = softness * _box.Scale;
        var s = Screen(r);
        var grown = new Rectangle(s.X - soft, s.Y - soft, s.Width + 2 * soft, s.Height + 2 * soft);
        if (!_shaderOk) return;
        DrawShape(grown, MathF.Min(radius * _box.Scale + soft, MathF.Min(grown.Width, grown.Height) / 2), color, color, EColor.Clear, 0, soft);
    }

    private void DrawShape(Rectangle s, float radius, EColor top, EColor bottom, EColor rim, float rimWidth, float softness)
    {
        global::Raylib_cs.Raylib.BeginShaderMode(_shader);
        var size = new Vector2(s.Width, s.Height);
        var t = new Vector4(top.R, top.G, top.B, top.A);
        var b = new Vector4(bottom.R, bottom.G, bottom.B, bottom.A);
        var rm = new Vector4(rim.R, rim.G, rim.B, rim.A);
        global::Raylib_cs.Raylib.SetShaderValue(_shader, _locSize, &size, ShaderUniformDataType.Vec2);
        global::Raylib_cs.Raylib.SetShaderValue(_shader, _locRadius, &radius, ShaderUniformDataType.Float);
        global::Raylib_cs.Raylib.SetShaderValue(_shader, _locTop, &t, ShaderUniformDataType.Vec4);
        global::Raylib_cs.Raylib.SetShaderValue(_shader, _locBottom, &b, ShaderUniformDataType.Vec4);
        global::Raylib_cs.Raylib.SetShaderValue(_shader, _locRim, &rm, ShaderUniformDataType.Vec4);
        global::Raylib_cs.Raylib.SetShaderValue(_shader, _locRimWidth, &rimWidth, ShaderUniformDataType.Float);
        global::Raylib_cs.Raylib.SetShaderValue(_shader, _locSoftness, &softness, ShaderUniformDataType.Float);
        global::Raylib_cs.Raylib.DrawTexturePro(_white, new Rectangle(0, 0, 1, 1), s, Vector2.Zero, 0, RColor.White);
        global::Raylib_cs.Raylib.EndShaderMode();
    }

    private RTexture Upload(ETexture t)
    {
        if (_textures.TryGetValue(t, out var entry) && entry.version == t.Version) return entry.tex;
        var pixels = t.PixelArray;
        fixed (byte* p = pixels)
        {
            if (entry.tex.Id != 0)
            {
                var (top, bottom) = t.DirtyRows;
                if (bottom >= top && bottom >= 0 && (bottom - top + 1) < t.Height)
                    global::Raylib_cs.Raylib.UpdateTextureRec(entry.tex, new Rectangle(0, top, t.Width, bottom - top + 1), p + top * t.Width * 4);
                else global::Raylib_cs.Raylib.UpdateTexture(entry.tex, p);
                t.ClearDirty();
                _textures[t] = (entry.tex, t.Version);
                return entry.tex;
            }
            var img = new RImage { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = global::Raylib_cs.Raylib.LoadTextureFromImage(img);
            global::Raylib_cs.Raylib.SetTextureFilter(tex, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            t.ClearDirty();
            _textures[t] = (tex, t.Version);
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
        for (int i = 0; i < indices.Length; i++)
        {
            ref readonly var v = ref vertices[indices[i]];
            var c = C(v.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
            var s = _box.DrawToScreen(v.Position);
            Rlgl.Vertex2f(s.X, s.Y);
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
        else global::Raylib_cs.Raylib.EndScissorMode();
    }

    private void ApplyClip(ERect r)
    {
        var s = Screen(r);
        int x = (int)MathF.Floor(s.X), y = (int)MathF.Floor(s.Y);
        int w = (int)MathF.Ceiling(s.X + s.Width) - x, h = (int)MathF.Ceiling(s.Y + s.Height) - y;
        global::Raylib_cs.Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
    }

    /// <summary>Frees the GPU copy of a texture that is no longer used.</summary>
    public void Forget(ETexture t)
    {
        if (_textures.Remove(t, out var e)) global::Raylib_cs.Raylib.UnloadTexture(e.tex);
    }

    public void Dispose()
    {
        foreach (var (tex, _) in _textures.Values) global::Raylib_cs.Raylib.UnloadTexture(tex);
        _textures.Clear();
        _fonts.Dispose();
        global::Raylib_cs.Raylib.UnloadTexture(_white);
        if (_shaderOk) global::Raylib_cs.Raylib.UnloadShader(_shader);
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

    public FontSet(string? regular, string? bold)
    {
        _regular = regular is not null && File.Exists(regular) ? regular : null;
        _bold = bold is not null && File.Exists(bold) ? bold : _regular;
        if (_regular is null) EngineLog.Warning("DejaVu Sans not found; using the built-in font.");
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
        else
        {
            f = global::Raylib_cs.Raylib.LoadFontEx(path, size, s_codepoints, s_codepoints.Length);
            global::Raylib_cs.Raylib.GenTextureMipmaps(&f.Texture);
            // Drawing needs only the atlas: free the glyph bitmaps kept in memory.
            for (int i = 0; i < f.GlyphCount; i++)
            {
                global::Raylib_cs.Raylib.UnloadImage(f.Glyphs[i].Image);
                f.Glyphs[i].Image = default;
            }
            global::Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        }
        dict[size] = f;
        return f;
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
        Fill(Get(MeasureSize, false), _advRegular);
        Fill(Get(MeasureSize, true), _advBold);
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
