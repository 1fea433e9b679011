using System.Numerics;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Rendering;

namespace BingoHall.Engine.UI;

/// <summary>Vertices (local position y up, colour, texture coordinate with origin top-left) and triangles of a custom mesh.</summary>
public sealed class MeshBuilder
{
    private UIVertex[] _vertices = new UIVertex[16];
    private int[] _indices = new int[48];

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    public ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    public void Clear() { VertexCount = 0; IndexCount = 0; }

    public int AddVertex(Vector2 position, Color color, Vector2 uv)
    {
        if (VertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[VertexCount] = new UIVertex(position, color, uv);
        return VertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (IndexCount + 3 > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
        _indices[IndexCount++] = a; _indices[IndexCount++] = b; _indices[IndexCount++] = c;
    }

    /// <summary>Two triangles over four vertices given in order around the quad.</summary>
    public void AddQuad(int a, int b, int c, int d) { AddTriangle(a, b, c); AddTriangle(c, d, a); }

    /// <summary>A straight line of the given width as a quad (outlines, grids).</summary>
    public void AddLine(Vector2 a, Vector2 b, float width, Color color)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-8f) return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width / 2);
        int i0 = AddVertex(a + n, color, Vector2.Zero), i1 = AddVertex(b + n, color, Vector2.Zero);
        int i2 = AddVertex(b - n, color, Vector2.Zero), i3 = AddVertex(a - n, color, Vector2.Zero);
        AddQuad(i0, i1, i2, i3);
    }

    public UIVertex GetVertex(int i) => _vertices[i];

    public void SetVertex(int i, UIVertex v) => _vertices[i] = v;
}

/// <summary>
/// A graphic that draws a mesh of its own: derived classes fill <see cref="PopulateMesh"/> in local
/// coordinates (origin at the pivot, y up). The mesh is rebuilt when marked dirty or when the rect
/// changes; vertex colours are multiplied by the graphic's colour. Drawn textured with the sprite or texture.
/// </summary>
public abstract class MeshGraphic : Graphic
{
    private MeshBuilder _mesh = new();
    private UIVertex[] _draw = new UIVertex[16];
    private bool _dirty = true;
    private Rect _builtRect;
    private Sprite? _sprite;
    private Texture2D? _texture;

    public Sprite? Sprite { get => _sprite; set => SetDrawn(ref _sprite, value); }

    /// <summary>Used when no sprite is set.</summary>
    public Texture2D? Texture { get => _texture; set => SetDrawn(ref _texture, value); }

    /// <summary>The shown texture region as (uMin, vMin, uMax, vMax) in [0, 1], origin top-left; zero without a texture.</summary>
    public Vector4 OuterUv
    {
        get
        {
            if (Sprite is { } s)
            {
                var r = s.Region;
                float w = s.Texture.Width, h = s.Texture.Height;
                return new Vector4(r.X / w, r.Y / h, r.XMax / w, r.YMax / h);
            }
            return Texture is null ? Vector4.Zero : new Vector4(0, 0, 1, 1);
        }
    }

    /// <summary>The mesh last built (local coordinates).</summary>
    public MeshBuilder Mesh
    {
        get { EnsureMesh(Transform.LocalRect); return _mesh; }
    }

    /// <summary>Rebuilds the mesh before the next draw.</summary>
    public void SetVerticesDirty()
    {
        _dirty = true;
        MarkChanged();
    }

    protected internal override void OnCloned(Component source, CloneContext context)
    {
        _mesh = new MeshBuilder();
        _draw = new UIVertex[16];
        _dirty = true;
    }

    protected abstract void PopulateMesh(MeshBuilder mesh, Rect localRect);

    private void EnsureMesh(Rect rect)
    {
        if (!_dirty && rect == _builtRect) return;
        _mesh.Clear();
        PopulateMesh(_mesh, rect);
        _builtRect = rect;
        _dirty = false;
    }

    public override void Draw(in DrawContext ctx)
    {
        EnsureMesh(ctx.LocalRect);
        int n = _mesh.VertexCount;
        if (n == 0 || _mesh.IndexCount == 0) return;
        var tint = Effective(Color, ctx.Alpha);
        if (tint.A <= 0.001f) return;
        if (_draw.Length < n) _draw = new UIVertex[Math.Max(n, _draw.Length * 2)];
        var src = _mesh.Vertices;
        for (int i = 0; i < n; i++)
        {
            var v = src[i];
            _draw[i] = new UIVertex(ctx.ToDraw(v.Position), v.Color * tint, v.Uv);
        }
        ctx.Renderer.DrawTriangles(Sprite?.Texture ?? Texture, _draw.AsSpan(0, n), _mesh.Indices);
    }
}

/// <summary>A texture shown through a rect of texture coordinates (origin top-left, in [0, 1]).</summary>
public sealed class RawImage : Graphic
{
    private Texture2D? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture2D? Texture { get => _texture; set => SetDrawn(ref _texture, value); }

    public Rect UvRect { get => _uvRect; set => SetDrawn(ref _uvRect, value); }

    public override void Draw(in DrawContext ctx)
    {
        if (Texture is not { } tex) return;
        var color = Effective(Color, ctx.Alpha);
        if (color.A <= 0.001f) return;
        var uv = UvRect;
        var src = new Rect(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        if (ctx.IsRotated)
        {
            var centre = ctx.ToDraw(ctx.LocalRect.Center);
            var size = ctx.LocalRect.Size * ctx.Scale;
            ctx.Renderer.DrawTexture(tex, src, new Rect(centre.X, centre.Y, size.X, size.Y), size / 2, ctx.Rotation, color);
        }
        else ctx.Renderer.DrawTexture(tex, src, ctx.DrawRect(), Vector2.Zero, 0, color);
    }
}

/// <summary>
/// A sprite drawn only where a mask texture is opaque (scratch covers): the mask is stretched over the
/// rect and its alpha multiplies the sprite's. Write the mask's pixels and <see cref="Texture2D.Apply"/>.
/// </summary>
public sealed class MaskedImage : Graphic
{
    private Sprite? _sprite;
    private Texture2D? _maskTexture;
    private bool _maskBottomUp = true;

    public Sprite? Sprite { get => _sprite; set => SetDrawn(ref _sprite, value); }

    public Texture2D? MaskTexture { get => _maskTexture; set => SetDrawn(ref _maskTexture, value); }

    /// <summary>A flat cover (no sprite) is its colour: one white texel per host.</summary>
    private static readonly HostLocal<Texture2D> s_white = new(() =>
    {
        var t = new Texture2D(1, 1, "white");
        t.Fill(Color.White);
        t.Apply();
        return t;
    });

    /// <summary>Mask row 0 is the bottom of the rect (texel (0, 0) at the bottom-left corner).</summary>
    public bool MaskBottomUp { get => _maskBottomUp; set => SetDrawn(ref _maskBottomUp, value); }

    public override void Draw(in DrawContext ctx)
    {
        var color = Effective(Color, ctx.Alpha);
        if (color.A <= 0.001f) return;
        var dest = ctx.DrawRect();
        var tex = Sprite?.Texture ?? s_white.Value;
        var region = Sprite?.Region ?? new Rect(0, 0, 1, 1);
        if (MaskTexture is not { } mask)
        {
            ctx.Renderer.DrawTexture(tex, region, dest, Vector2.Zero, 0, color);
            return;
        }
        ctx.Renderer.DrawTextureMasked(tex, region, mask, MaskBottomUp, dest, color);
    }
}
