using System.Numerics;

namespace BingoHall.Engine.Tests.UI;

/// <summary>
/// A renderer that keeps what it is asked to draw as text lines: the screen's lines, with every drawn layer
/// replaced by the lines it holds, so a frame drawn through layers can be compared with one drawn directly.
/// </summary>
public sealed class LayerFake : IRenderer, ILayerRenderer
{
    private readonly Dictionary<int, List<string>> _layers = new();
    private List<string>? _into;

    public List<string> Screen { get; } = new();
    public Dictionary<int, int> Begins { get; } = new();
    public int Generation { get; set; }

    public int LayerGeneration => Generation;

    public void Clear() => Screen.Clear();

    private void Add(string line) => (_into ?? Screen).Add(line);

    public bool BeginLayer(int id, Rect bounds)
    {
        Assert.Null(_into); // layers are never drawn inside each other
        Begins[id] = Begins.GetValueOrDefault(id) + 1;
        _into = _layers[id] = new List<string>();
        return true;
    }

    public void EndLayer() => _into = null;

    public void DrawLayer(int id, bool opaque) => (_into ?? Screen).AddRange(_layers[id]);

    public void ReleaseLayer(int id) => _layers.Remove(id);

    public int LayerCount => _layers.Count;

    /// <summary>Loses every layer's content, as a window resize does, and says so through the generation.</summary>
    public void Lose()
    {
        foreach (var id in _layers.Keys) _layers[id] = ["lost layer"];
        Generation++;
    }

    public void FillRoundedRect(Rect r, float radius, Color top, Color bottom, Color rim, float rimWidth) => Add($"fill {r} {radius} {top} {bottom} {rim} {rimWidth}");
    public void DrawShadow(Rect r, float radius, Color color, float softness, bool covered) => Add($"shadow {r} {radius} {color} {softness} {covered}");
    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 pivot, float rotation, Color tint) => Add($"tex {texture.Name} v{texture.Version} {source} {dest} {pivot} {rotation} {tint}");
    public void DrawSliced(Texture2D texture, Rect source, Vector4 border, Rect dest, Color tint) => Add($"sliced {texture.Name} {source} {border} {dest} {tint}");
    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, bool bold, Color color) => Add($"text '{text}' {topLeft} {size} {bold} {color}");
    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices) => Add($"tris {texture?.Name} {vertices.Length} {indices.Length}");
    public void PushClip(Rect r) { }
    public void PopClip() { }
    public float MeasureText(ReadOnlySpan<char> text, float size, bool bold) => ApproximateTextMeasurer.Instance.MeasureText(text, size, bold);
    public float LineHeight(float size) => ApproximateTextMeasurer.Instance.LineHeight(size);
}
