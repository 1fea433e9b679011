using System.Numerics;
using BingoHall.Engine.Core;

namespace BingoHall.Engine.Rendering;

/// <summary>
/// What the UI needs to draw. Coordinates are canvas units with the origin at the canvas's top-left
/// and y down; the renderer maps them into the window (letterbox scale and offset).
/// </summary>
public interface IRenderer : ITextMeasurer
{
    /// <summary>A rounded rectangle with a vertical gradient and an optional rim.</summary>
    void FillRoundedRect(Rect r, float radius, Color top, Color bottom, Color rim, float rimWidth);

    /// <summary>
    /// A soft shadow of a rounded rectangle. When covered, an opaque shape of r's size, offset from it by no more
    /// than the softness, is drawn over it next: the renderer may leave out the shadow's hidden middle.
    /// </summary>
    void DrawShadow(Rect r, float radius, Color color, float softness, bool covered);

    /// <summary>A textured quad: source pixels (top-left origin) onto dest, rotated (degrees, clockwise) about dest's pivot point.</summary>
    void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 pivot, float rotation, Color tint);

    /// <summary>A nine-slice draw of a texture region.</summary>
    void DrawSliced(Texture2D texture, Rect source, Vector4 border, Rect dest, Color tint);

    /// <summary>One line of text with its top-left corner at the position.</summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, bool bold, Color color);

    /// <summary>Triangles with per-vertex colour and uv; positions in canvas units (y down).</summary>
    void DrawTriangles(Texture2D? texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices);

    /// <summary>
    /// A textured quad shown only where the mask is opaque: the mask's alpha, stretched over dest,
    /// multiplies the texture's (scratch covers). Row 0 of the mask is its top unless <paramref name="maskBottomUp"/>.
    /// Renderers without a masking pass get a composited texture drawn through <see cref="DrawTexture"/>.
    /// </summary>
    void DrawTextureMasked(Texture2D texture, Rect source, Texture2D mask, bool maskBottomUp, Rect dest, Color tint)
        => MaskCompositor.Draw(this, texture, source, mask, maskBottomUp, dest, tint);

    /// <summary>Restricts drawing to the rect (intersected with the current clip).</summary>
    void PushClip(Rect r);

    void PopClip();
}

/// <summary>Text metrics used by layout; the window host measures with the real font.</summary>
public interface ITextMeasurer
{
    float MeasureText(ReadOnlySpan<char> text, float size, bool bold);

    /// <summary>Line height for a font size.</summary>
    float LineHeight(float size);
}

public struct UIVertex
{
    public Vector2 Position;
    public Color Color;
    public Vector2 Uv;

    public UIVertex(Vector2 position, Color color, Vector2 uv)
    {
        Position = position; Color = color; Uv = uv;
    }
}

/// <summary>Approximate metrics for headless runs: DejaVu Sans averages about 0.6 em per character.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureText(ReadOnlySpan<char> text, float size, bool bold) => text.Length * size * (bold ? 0.63f : 0.58f);

    public float LineHeight(float size) => size * 1.17f;
}

/// <summary>Draws nothing; used by the headless host.</summary>
public sealed class NullRenderer : IRenderer
{
    public int DrawCalls { get; private set; }
    public void Reset() => DrawCalls = 0;
    public void FillRoundedRect(Rect r, float radius, Color top, Color bottom, Color rim, float rimWidth) => DrawCalls++;
    public void DrawShadow(Rect r, float radius, Color color, float softness, bool covered) => DrawCalls++;
    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 pivot, float rotation, Color tint) => DrawCalls++;
    public void DrawSliced(Texture2D texture, Rect source, Vector4 border, Rect dest, Color tint) => DrawCalls++;
    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, bool bold, Color color) => DrawCalls++;
    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices) => DrawCalls++;
    public void PushClip(Rect r) { }
    public void PopClip() { }
    public float MeasureText(ReadOnlySpan<char> text, float size, bool bold) => ApproximateTextMeasurer.Instance.MeasureText(text, size, bold);
    public float LineHeight(float size) => ApproximateTextMeasurer.Instance.LineHeight(size);
}
