using System.Numerics;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;

namespace BingoHall.Engine.UI;

/// <summary>
/// Draws nothing, into layers that hold nothing: the draw walk records, composes and reuses as it does in a window,
/// with the headless text metrics (walk benchmarks, the headless reuse check).
/// </summary>
public sealed class NullLayerRenderer : IRenderer, ILayerRenderer
{
    public int LayerGeneration => 0;
    public bool BeginLayer(int id, Rect bounds) => true;
    public void EndLayer() { }
    public void DrawLayer(int id, bool opaque) { }
    public void ReleaseLayer(int id) { }
    public void FillRoundedRect(Rect r, float radius, Color top, Color bottom, Color rim, float rimWidth) { }
    public void DrawShadow(Rect r, float radius, Color color, float softness, bool covered) { }
    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 pivot, float rotation, Color tint) { }
    public void DrawSliced(Texture2D texture, Rect source, Vector4 border, Rect dest, Color tint) { }
    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, bool bold, Color color) { }
    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices) { }
    public void DrawTextureMasked(Texture2D texture, Rect source, Texture2D mask, bool maskBottomUp, Rect dest, Color tint) { }
    public void PushClip(Rect r) { }
    public void PopClip() { }
    public float MeasureText(ReadOnlySpan<char> text, float size, bool bold) => ApproximateTextMeasurer.Instance.MeasureText(text, size, bold);
    public float LineHeight(float size) => ApproximateTextMeasurer.Instance.LineHeight(size);
}
