using System.Numerics;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.UI;

namespace BingoHall.Engine.Resources;

/// <summary>
/// Draws anti-aliased shapes into a texture (pixel coordinates, origin top-left), blending over what is
/// there. The procedural sprites are made with it.
/// </summary>
public sealed class SpritePainter
{
    public SpritePainter(Texture2D texture) => Texture = texture;

    public SpritePainter(int width, int height, string name = "") : this(new Texture2D(width, height, name)) { }

    public Texture2D Texture { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;

    /// <summary>Covers the shape given by a signed distance (negative inside, in pixels) with a colour.</summary>
    public void FillDistance(Func<Vector2, float> distance, Color color, Rect? bounds = null) =>
        Shade(distance, _ => color, bounds);

    /// <summary>Covers a shape with a colour chosen per pixel (gradients).</summary>
    public void Shade(Func<Vector2, float> distance, Func<Vector2, Color> color, Rect? bounds = null)
    {
        var (x0, y0, x1, y1) = Span(bounds);
        var px = Texture.Pixels;
        var blend = new Blender();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float cover = Math.Clamp(0.5f - distance(p), 0f, 1f);
                if (cover <= 0) continue;
                var c = color(p);
                blend.Apply(px, (y * Width + x) * 4, c with { A = c.A * cover });
            }
        Texture.MarkRows(y0, y1 - 1);
    }

    /// <summary>The pixel rows and columns a shape within <paramref name="bounds"/> may touch, one pixel of margin around.</summary>
    private (int x0, int y0, int x1, int y1) Span(Rect? bounds)
    {
        var b = bounds ?? new Rect(0, 0, Width, Height);
        return (Math.Max(0, (int)MathF.Floor(b.X) - 1), Math.Max(0, (int)MathF.Floor(b.Y) - 1),
            Math.Min(Width, (int)MathF.Ceiling(b.XMax) + 1), Math.Min(Height, (int)MathF.Ceiling(b.YMax) + 1));
    }

    public void Clear(Color c) => Texture.Fill(c);

    public void RoundedRect(Rect r, float radius, Color color) => RoundedRect(r, radius, color, color);

    /// <summary>
    /// A rounded rectangle with a vertical gradient from top to bottom colour. The pixels are those of
    /// <see cref="Shade"/> with <see cref="RoundedRectDistance"/>; the colour is worked out once a row.
    /// </summary>
    public void RoundedRect(Rect r, float radius, Color top, Color bottom)
    {
        var (x0, y0, x1, y1) = Span(r);
        var px = Texture.Pixels;
        var blend = new Blender();
        bool flat = top == bottom;
        for (int y = y0; y < y1; y++)
        {
            float py = y + 0.5f;
            var c = flat ? top : Color.Lerp(top, bottom, (py - r.Y) / MathF.Max(1, r.Height));
            for (int x = x0; x < x1; x++)
            {
                float cover = Math.Clamp(0.5f - RoundedRectDistance(new Vector2(x + 0.5f, py), r, radius), 0f, 1f);
                if (cover <= 0) continue;
                blend.Apply(px, (y * Width + x) * 4, c with { A = c.A * cover });
            }
        }
        Texture.MarkRows(y0, y1 - 1);
    }

    public void Circle(Vector2 centre, float radius, Color color) =>
        FillDistance(p => Vector2.Distance(p, centre) - radius, color, new Rect(centre.X - radius, centre.Y - radius, radius * 2, radius * 2));

    /// <summary>A disc lit from the top-left (balls, coins).</summary>
    public void ShadedCircle(Vector2 centre, float radius, Color light, Color dark) =>
        Shade(p => Vector2.Distance(p, centre) - radius,
            p => Color.Lerp(light, dark, Math.Clamp(Vector2.Distance(p, centre - new Vector2(radius * 0.35f)) / (radius * 1.6f), 0, 1)),
            new Rect(centre.X - radius, centre.Y - radius, radius * 2, radius * 2));

    public void Ring(Vector2 centre, float radius, float width, Color color) =>
        FillDistance(p => MathF.Abs(Vector2.Distance(p, centre) - radius) - width / 2, color,
            new Rect(centre.X - radius - width, centre.Y - radius - width, (radius + width) * 2, (radius + width) * 2));

    /// <summary>A convex polygon (points in order, either winding).</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Color color)
    {
        var pts = points.ToArray();
        var min = pts[0]; var max = pts[0];
        foreach (var q in pts) { min = Vector2.Min(min, q); max = Vector2.Max(max, q); }
        FillDistance(p => PolygonDistance(p, pts), color, Rect.FromMinMax(min, max));
    }

    /// <summary>A five-pointed star.</summary>
    public void Star(Vector2 centre, float outer, float inner, Color color, float rotationDegrees = -90)
    {
        // Drawn as five triangles from the centre plus the inner pentagon.
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (rotationDegrees + i * 36f) * MathF.PI / 180f;
            float r = (i & 1) == 0 ? outer : inner;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        for (int i = 0; i < 10; i += 2)
            Polygon([centre, pts[(i + 9) % 10], pts[i], pts[(i + 1) % 10]], color);
    }

    /// <summary>A thick line with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color color)
    {
        var min = Vector2.Min(a, b) - new Vector2(width);
        var max = Vector2.Max(a, b) + new Vector2(width);
        FillDistance(p => SegmentDistance(p, a, b) - width / 2, color, Rect.FromMinMax(min, max));
    }

    public static float RoundedRectDistance(Vector2 p, Rect r, float radius)
    {
        // Plain floats: this runs once a pixel, and precompiled code calls vector operators rather than inlining them.
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2);
        float qx = MathF.Abs(p.X - (r.X + r.Width / 2)) - (r.Width / 2 - radius);
        float qy = MathF.Abs(p.Y - (r.Y + r.Height / 2)) - (r.Height / 2 - radius);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }

    private static float PolygonDistance(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-6f), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>
    /// <see cref="Blend"/> that remembers its last pixel: the inside of a shape puts one colour over runs of one
    /// background, and those pixels take the result already worked out.
    /// </summary>
    private struct Blender
    {
        private Color _src;
        private uint _dst, _result;
        private bool _known;

        public void Apply(Span<byte> px, int i, Color c)
        {
            var cell = px.Slice(i, 4);
            uint dst = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(cell);
            if (_known && dst == _dst && c.R == _src.R && c.G == _src.G && c.B == _src.B && c.A == _src.A)
            {
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(cell, _result);
                return;
            }
            Blend(px, i, c);
            _src = c;
            _dst = dst;
            _result = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(cell);
            _known = true;
        }
    }

    private static void Blend(Span<byte> px, int i, Color c)
    {
        float sa = Math.Clamp(c.A, 0, 1);
        float da = px[i + 3] / 255f;
        float oa = sa + da * (1 - sa);
        if (oa <= 0) { px[i] = px[i + 1] = px[i + 2] = px[i + 3] = 0; return; }
        float Mix(float s, byte d) => (Math.Clamp(s, 0, 1) * sa + d / 255f * da * (1 - sa)) / oa;
        px[i] = (byte)MathF.Round(Mix(c.R, px[i]) * 255);
        px[i + 1] = (byte)MathF.Round(Mix(c.G, px[i + 1]) * 255);
        px[i + 2] = (byte)MathF.Round(Mix(c.B, px[i + 2]) * 255);
        px[i + 3] = (byte)MathF.Round(oa * 255);
    }
}

/// <summary>Packs named cells into one texture and cuts a sprite per cell.</summary>
public static class SpriteSheet
{
    public readonly record struct Cell(string Name, int Width, int Height, Action<SpritePainter, Rect> Draw, System.Numerics.Vector4 Border = default);

    /// <summary>Lays the cells out in rows (1 px gaps) in one texture; each cell is drawn into its own rect.</summary>
    public static IReadOnlyList<Sprite> Build(string sheetName, IReadOnlyList<Cell> cells, int maxWidth = 1024)
    {
        int x = 1, y = 1, rowH = 0, width = 1;
        var places = new Rect[cells.Count];
        for (int i = 0; i < cells.Count; i++)
        {
            var c = cells[i];
            if (x + c.Width + 1 > maxWidth && x > 1) { x = 1; y += rowH + 1; rowH = 0; }
            places[i] = new Rect(x, y, c.Width, c.Height);
            x += c.Width + 1;
            rowH = Math.Max(rowH, c.Height);
            width = Math.Max(width, x);
        }
        var painter = new SpritePainter(Math.Max(1, width), Math.Max(1, y + rowH + 1), sheetName);
        var sprites = new Sprite[cells.Count];
        for (int i = 0; i < cells.Count; i++)
        {
            cells[i].Draw(painter, places[i]);
            sprites[i] = new Sprite(painter.Texture, places[i], cells[i].Border, cells[i].Name);
        }
        painter.Texture.Apply();
        return sprites;
    }
}

/// <summary>The engine's own procedural sprites, drawn once and cached by <see cref="Assets"/> under "Engine/…".</summary>
public static class ProceduralSprites
{
    /// <summary>Registers the engine's sprites under "Engine/" (Circle, Coin, Diamond, Star, Check, RoundedRect, RoundedPanel).</summary>
    public static void Register()
    {
        Assets.RegisterSprite("Engine/Circle", () => Circle(64, "Circle"));
        Assets.RegisterSprite("Engine/Coin", () => Coin(96, "Coin"));
        Assets.RegisterSprite("Engine/Diamond", () => Diamond(96, "Diamond"));
        Assets.RegisterSprite("Engine/Star", () => Star(64, null, "Star"));
        Assets.RegisterSprite("Engine/Check", () => Check(48, "Check"));
        Assets.RegisterSprite("Engine/RoundedRect", () => RoundedRect(12, "RoundedRect"));
        Assets.RegisterSprite("Engine/RoundedPanel", () => RoundedRect(18, "RoundedPanel"));
    }

    /// <summary>A white rounded rectangle with nine-slice borders equal to the radius (tint it).</summary>
    public static Sprite RoundedRect(int radius = 12, string name = "rounded")
    {
        int size = radius * 2 + 4;
        var p = new SpritePainter(size, size, name);
        p.RoundedRect(new Rect(0, 0, size, size), radius, Color.White);
        p.Texture.Apply();
        float b = radius + 1;
        return new Sprite(p.Texture, null, new System.Numerics.Vector4(b, b, b, b), name);
    }

    public static Sprite Circle(int diameter = 64, string name = "circle")
    {
        var p = new SpritePainter(diameter, diameter, name);
        p.Circle(new Vector2(diameter / 2f), diameter / 2f - 0.5f, Color.White);
        p.Texture.Apply();
        return new Sprite(p.Texture, name: name);
    }

    /// <summary>A gold disc with an inner ring and a star.</summary>
    public static Sprite Coin(int diameter = 64, string name = "coin")
    {
        var p = new SpritePainter(diameter, diameter, name);
        var c = new Vector2(diameter / 2f);
        float r = diameter / 2f - 1;
        p.Circle(c, r, Palette.GoldEdge);
        p.ShadedCircle(c, r * 0.9f, Palette.Gold.Lighten(0.35f), Palette.Gold);
        p.Ring(c, r * 0.7f, MathF.Max(1.5f, r * 0.07f), Palette.GoldEdge.WithAlpha(0.8f));
        p.Star(c, r * 0.5f, r * 0.22f, Palette.GoldEdge.Lighten(0.1f));
        p.Texture.Apply();
        return new Sprite(p.Texture, name: name);
    }

    /// <summary>A faceted cyan gem with a white glint.</summary>
    public static Sprite Diamond(int size = 64, string name = "diamond")
    {
        var p = new SpritePainter(size, size, name);
        float s = size;
        var top = new Vector2(s * 0.5f, s * 0.08f); var left = new Vector2(s * 0.06f, s * 0.38f);
        var right = new Vector2(s * 0.94f, s * 0.38f); var bottom = new Vector2(s * 0.5f, s * 0.94f);
        var tl = new Vector2(s * 0.25f, s * 0.14f); var tr = new Vector2(s * 0.75f, s * 0.14f);
        p.Polygon([tl, tr, right, bottom, left], Palette.Diamond.Darken(0.25f));
        p.Polygon([tl, tr, right, left], Palette.Diamond);
        p.Polygon([left, new Vector2(s * 0.5f, s * 0.38f), bottom], Palette.Diamond.Lighten(0.2f));
        p.Polygon([tl, top, new Vector2(s * 0.36f, s * 0.38f), left], Palette.Diamond.Lighten(0.45f));
        p.Circle(new Vector2(s * 0.32f, s * 0.26f), s * 0.05f, Color.White.WithAlpha(0.9f));
        p.Texture.Apply();
        return new Sprite(p.Texture, name: name);
    }

    public static Sprite Star(int size = 64, Color? color = null, string name = "star")
    {
        var p = new SpritePainter(size, size, name);
        p.Star(new Vector2(size / 2f, size * 0.54f), size * 0.48f, size * 0.2f, color ?? Palette.Gold);
        p.Texture.Apply();
        return new Sprite(p.Texture, name: name);
    }

    /// <summary>A tick mark (toggles).</summary>
    public static Sprite Check(int size = 48, string name = "check")
    {
        var p = new SpritePainter(size, size, name);
        float s = size;
        p.Line(new Vector2(s * 0.2f, s * 0.52f), new Vector2(s * 0.42f, s * 0.74f), s * 0.14f, Color.White);
        p.Line(new Vector2(s * 0.42f, s * 0.74f), new Vector2(s * 0.8f, s * 0.28f), s * 0.14f, Color.White);
        p.Texture.Apply();
        return new Sprite(p.Texture, name: name);
    }

    /// <summary>A checkerboard (texture tests and the gallery).</summary>
    public static Texture2D Checker(int size, int cell, Color a, Color b, string name = "checker")
    {
        var t = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / cell + y / cell) & 1) == 0 ? a : b);
        t.Apply();
        return t;
    }
}
