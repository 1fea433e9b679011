/*
 * Draws a rectangle of the UI either as a flat shape, when there is no sprite, or from a sprite's
 * region of its texture. Draw works out the tinted colour and the draw-space rect, lays the shadow
 * first, then takes one path by type: rounded rect, sliced, partly filled or whole sprite. Linear
 * fills cut the rect through FillRect and FillSource, while radial fills build a triangle fan in
 * DrawRadial. Only the whole-sprite path and the fan follow the object's rotation; the others use
 * the axis-aligned rect.
 */
using System.Numerics;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;

namespace BingoHall.Engine.UI;

/// <summary>
/// Sliced matters only for a sprite with a border, and Filled only while FillAmount is below 1;
/// otherwise the image is drawn whole.
/// </summary>
public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite or a flat shape: rounded corners, a vertical gradient, a rim and a soft drop shadow.
/// Sliced sprites keep their borders; filled images show a fraction of themselves.
/// </summary>
public class Image : Graphic
{
    /// <summary>
    /// Created at the first radial draw and reused, so an animated fill does not allocate each
    /// frame.
    /// </summary>
    private UIVertex[]? _fanVertices;
    private int[]? _fanIndices;
    private Sprite? _sprite;
    private ImageType _type = ImageType.Simple;
    private FillMethod _fillMethod = FillMethod.Horizontal;
    private float _fillAmount = 1f;
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private bool _preserveAspect;
    private float _cornerRadius;
    private Color? _gradientBottom;
    private Color _rimColor = Color.Clear;
    private float _rimWidth;
    private bool _shadow;

    public Sprite? Sprite { get => _sprite; set => SetDrawn(ref _sprite, value); }
    public ImageType Type { get => _type; set => SetDrawn(ref _type, value); }
    public FillMethod FillMethod { get => _fillMethod; set => SetDrawn(ref _fillMethod, value); }

    /// <summary>0 to 1 for filled images.</summary>
    public float FillAmount { get => _fillAmount; set => SetDrawn(ref _fillAmount, value); }

    /// <summary>0 fills from the left (bottom, top for radial), 1 from the right (top).</summary>
    public int FillOrigin { get => _fillOrigin; set => SetDrawn(ref _fillOrigin, value); }

    public bool FillClockwise { get => _fillClockwise; set => SetDrawn(ref _fillClockwise, value); }
    /// <summary>
    /// Read only where a whole sprite is drawn; flat, sliced and partly filled images stretch to
    /// the rect.
    /// </summary>
    public bool PreserveAspect { get => _preserveAspect; set => SetDrawn(ref _preserveAspect, value); }

    /// <summary>Corner radius of a flat shape, in canvas units.</summary>
    public float CornerRadius { get => _cornerRadius; set => SetDrawn(ref _cornerRadius, value); }

    /// <summary>When set, a flat shape runs from <see cref="Graphic.Color"/> at the top to this at the bottom.</summary>
    public Color? GradientBottom { get => _gradientBottom; set => SetDrawn(ref _gradientBottom, value); }

    public Color RimColor { get => _rimColor; set => SetDrawn(ref _rimColor, value); }
    public float RimWidth { get => _rimWidth; set => SetDrawn(ref _rimWidth, value); }

    /// <summary>Soft drop shadow (offset 0,4, black 35%) under the shape.</summary>
    public bool Shadow { get => _shadow; set => SetDrawn(ref _shadow, value); }

    public override void Draw(in DrawContext ctx)
    {
        var color = Effective(Color, ctx.Alpha);
        // A clear fill alone is not enough to skip, since a flat shape may still show its rim.
        if (color.A <= 0.001f && RimColor.A <= 0.001f) return;
        var r = ctx.DrawRect();
        if (r.Width <= 0 || r.Height <= 0) return;
        var scale = ctx.Scale;
        if (Sprite is null)
        {
            // The smaller scale keeps corners circular under uneven scaling: radius 18 at scale
            // (2, 1.5) becomes 27.
            float radius = CornerRadius * MathF.Min(scale.X, scale.Y);
            var bottom = GradientBottom is { } g ? Effective(g, ctx.Alpha) : color;
            // A whole opaque fill hides the middle of its shadow.
            bool covered = color.A >= 1 && bottom.A >= 1 && !(Type == ImageType.Filled && FillAmount < 1f);
            // Drawn before the shape so that the shape lies over it. Draw space has y down, so
            // adding to Y moves it below, and it takes the full rect even when the fill shows
            // less.
            if (Shadow && !Greyed) ctx.Renderer.DrawShadow(new Rect(r.X, r.Y + 4 * scale.Y, r.Width, r.Height), radius, Color.Black with { A = 0.35f * ctx.Alpha }, 8, covered);
            if (Type == ImageType.Filled && FillAmount < 1f)
            {
                if (FillAmount <= 0f) return;
                if (FillMethod == FillMethod.Radial360) { DrawRadial(ctx, null, color); return; }
                // The rounded rect is drawn on the shortened rect, so corners and rim go round the
                // filled part.
                r = FillRect(r);
            }
            ctx.Renderer.FillRoundedRect(r, radius, color, bottom, Effective(RimColor, ctx.Alpha), RimWidth * scale.X);
            return;
        }
        var tex = Sprite.Texture;
        var src = Sprite.Region;
        if (Shadow && !Greyed) ctx.Renderer.DrawShadow(new Rect(r.X, r.Y + 4 * scale.Y, r.Width, r.Height), CornerRadius * scale.X, Color.Black with { A = 0.35f * ctx.Alpha }, 8, false);
        switch (Type)
        {
            // A sliced sprite without borders matches no case and goes on to the plain drawing
            // below, as does a filled one at 1 or more.
            case ImageType.Sliced when Sprite.Border != Vector4.Zero:
                ctx.Renderer.DrawSliced(tex, src, Sprite.Border, r, color);
                return;
            case ImageType.Filled when FillAmount < 1f:
                if (FillAmount <= 0f) return;
                if (FillMethod == FillMethod.Radial360) { DrawRadial(ctx, Sprite, color); return; }
                // Rect and texture region are cut by the same fraction on the same side, so the
                // picture is uncovered rather than squeezed.
                var fr = FillRect(r);
                var fs = FillSource(src);
                ctx.Renderer.DrawTexture(tex, fs, fr, Vector2.Zero, 0, color);
                return;
        }
        if (PreserveAspect)
        {
            // Fits the region inside the rect and centres it: a 200x100 region has aspect 2, so in
            // a 300x300 rect it becomes 300x150, moved down by 75.
            float aspect = src.Width / src.Height;
            float w = r.Width, h = r.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            r = new Rect(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
        }
        if (ctx.IsRotated)
        {
            // Under rotation the rect from two corners no longer has the image's size, so the size
            // comes from the local rect and scale, and the half-size origin turns the image about
            // its centre.
            var centre = ctx.ToDraw(ctx.LocalRect.Center);
            var size = ctx.LocalRect.Size * scale;
            if (PreserveAspect) size = r.Size;
            ctx.Renderer.DrawTexture(tex, src, new Rect(centre.X, centre.Y, size.X, size.Y), size / 2, ctx.Rotation, color);
        }
        else ctx.Renderer.DrawTexture(tex, src, r, Vector2.Zero, 0, color);
    }

    private Rect FillRect(Rect r)
    {
        // With y down, YMax is the bottom edge: Y 100, height 200 and amount 0.25 from origin 0
        // give Y 250 and height 50. Any origin other than 0 counts as the opposite side.
        float f = Math.Clamp(FillAmount, 0, 1);
        return FillMethod == FillMethod.Horizontal
            ? (FillOrigin == 0 ? r with { Width = r.Width * f } : new Rect(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height))
            : (FillOrigin == 0 ? new Rect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f) : r with { Height = r.Height * f });
    }

    private Rect FillSource(Rect s)
    {
        // Texture regions also run y down, so this repeats the cuts of FillRect; change both
        // together.
        float f = Math.Clamp(FillAmount, 0, 1);
        return FillMethod == FillMethod.Horizontal
            ? (FillOrigin == 0 ? s with { Width = s.Width * f } : new Rect(s.XMax - s.Width * f, s.Y, s.Width * f, s.Height))
            : (FillOrigin == 0 ? new Rect(s.X, s.YMax - s.Height * f, s.Width, s.Height * f) : s with { Height = s.Height * f });
    }

    private void DrawRadial(in DrawContext ctx, Sprite? sprite, Color color)
    {
        const int segments = 48;
        // One centre plus 49 border points for 48 segments, and three indices for each segment.
        _fanVertices ??= new UIVertex[segments + 2];
        _fanIndices ??= new int[segments * 3];
        var lr = ctx.LocalRect;
        var c = lr.Center;
        float f = Math.Clamp(FillAmount, 0, 1);
        // An amount of 0.3 needs 14.4 segments, so 15 are used, each 7.2 degrees of the 108 degree
        // sweep. The last point thus lands exactly on the fill's edge.
        int used = Math.Max(1, (int)MathF.Ceiling(segments * f));
        float start = MathF.PI / 2; // from the top
        // Angles are in local space with y up, so a negative sweep runs clockwise. The start is
        // the top whatever FillOrigin is.
        float sweep = (FillClockwise ? -1 : 1) * f * MathF.PI * 2;
        var tex = sprite?.Texture;
        _fanVertices[0] = Vertex(ctx, c, lr, sprite, color);
        for (int i = 0; i <= used; i++)
        {
            float a = start + sweep * i / used;
            // Project the direction onto the rect's border.
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Distances along the ray to the side and top or bottom edges; the nearer one wins. In
            // a 100x60 rect at 45 degrees they are about 70.7 and 42.4, giving centre + (30, 30).
            // A ray parallel to an edge never meets it, hence MaxValue.
            float tx = MathF.Abs(dir.X) > 1e-5f ? (lr.Width / 2) / MathF.Abs(dir.X) : float.MaxValue;
            float ty = MathF.Abs(dir.Y) > 1e-5f ? (lr.Height / 2) / MathF.Abs(dir.Y) : float.MaxValue;
            var p = c + dir * MathF.Min(tx, ty);
            _fanVertices[i + 1] = Vertex(ctx, p, lr, sprite, color);
        }
        for (int i = 0; i < used; i++) { _fanIndices[i * 3] = 0; _fanIndices[i * 3 + 1] = i + 1; _fanIndices[i * 3 + 2] = i + 2; }
        // Only the used part is passed, because the arrays may still hold points of a larger
        // earlier fill.
        ctx.Renderer.DrawTriangles(tex, _fanVertices.AsSpan(0, used + 2), _fanIndices.AsSpan(0, used * 3));
    }

    private static UIVertex Vertex(in DrawContext ctx, Vector2 local, Rect lr, Sprite? sprite, Color color)
    {
        var uv = Vector2.Zero;
        if (sprite is not null)
        {
            // Local y runs up and texture y down, so v is flipped: the rect's top gives v 0, the
            // region's first row.
            float u = (local.X - lr.X) / lr.Width, v = 1 - (local.Y - lr.Y) / lr.Height;
            var reg = sprite.Region;
            uv = new Vector2((reg.X + u * reg.Width) / sprite.Texture.Width, (reg.Y + v * reg.Height) / sprite.Texture.Height);
        }
        return new UIVertex(ctx.ToDraw(local), color, uv);
    }
}
