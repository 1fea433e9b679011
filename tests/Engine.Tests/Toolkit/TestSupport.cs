/*
 * Gives the toolkit tests their common ground: an empty component to host routines, a headless
 * host with a canvas, and a renderer that keeps a record instead of drawing. A test builds its
 * tree with UiFixture.Box, walks the UI into a RecordingRenderer, then reads its lists. Clip calls
 * keep a stack, and each recorded draw carries the clip in force at that moment.
 */
using System.Numerics;

namespace BingoHall.Engine.Tests.Toolkit;

/// <summary>A component that does nothing; hosts routines and tweens in tests.</summary>
public sealed class Dummy : Component { }

/// <summary>Headless host with a canvas ready for UI tests.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        // The host comes first: objects are created without naming a world, and tests later find
        // them by walking Host.World.
        Host = new HeadlessHost();
        Canvas = new GameObject("Canvas");
        Canvas.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public GameObject Canvas { get; }

    /// <summary>
    /// Places a box by its offset from the anchors and its size. With image left on it also has
    /// something to draw, so it takes up an index in a recorder's Draws.
    /// </summary>
    public GameObject Box(string name, GameObject parent, Vector2 pos, Vector2 size, bool image = true)
    {
        var go = new GameObject(name, parent);
        go.Transform.AnchoredPosition = pos;
        go.Transform.SizeDelta = size;
        if (image) go.AddComponent<Image>();
        return go;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records what the UI draws and clips, in draw order.</summary>
public sealed class RecordingRenderer : IRenderer
{
    /// <summary>
    /// The rectangles as they were passed in, before they are cut by the clips around them.
    /// </summary>
    public readonly List<Rect> Clips = new();
    public readonly List<Rect> ClipStack = new();
    public readonly List<(string what, Rect dest, Rect clip)> Draws = new();
    /// <summary>
    /// Vertices are copied out because a span is valid only during the call.
    /// </summary>
    public readonly List<UIVertex[]> Meshes = new();
    /// <summary>
    /// The top is the intersection of all open clips, so Current needs no loop.
    /// </summary>
    private readonly Stack<Rect> _stack = new();

    /// <summary>
    /// With no clip open this huge rectangle stands for unclipped; a test compares against these
    /// exact values.
    /// </summary>
    private Rect Current => _stack.Count > 0 ? _stack.Peek() : new Rect(-1e6f, -1e6f, 2e6f, 2e6f);

    public void FillRoundedRect(Rect r, float radius, Color top, Color bottom, Color rim, float rimWidth) => Draws.Add(("rect", r, Current));
    /// <summary>
    /// Leaves no entry, so shadows do not shift the indexes tests use in Draws.
    /// </summary>
    public void DrawShadow(Rect r, float radius, Color color, float softness, bool covered) { }
    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 pivot, float rotation, Color tint) => Draws.Add(("tex:" + texture.Name, dest, Current));
    public void DrawSliced(Texture2D texture, Rect source, Vector4 border, Rect dest, Color tint) => Draws.Add(("sliced", dest, Current));
    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, bool bold, Color color) => Draws.Add(("text:" + text.ToString(), new Rect(topLeft.X, topLeft.Y, 0, 0), Current));
    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices) { Meshes.Add(vertices.ToArray()); Draws.Add(("mesh", default, Current)); }
    public void PushClip(Rect r)
    {
        // With (467, 175, 400, 400) open, pushing (717, 275, 200, 200) stacks (717, 275, 150,
        // 200).
        var c = _stack.Count > 0 ? _stack.Peek().Intersect(r) : r;
        _stack.Push(c);
        Clips.Add(r);
    }
    /// <summary>
    /// Throws on an empty stack, so a pop without its push fails the test.
    /// </summary>
    public void PopClip() => _stack.Pop();
    /// <summary>
    /// Zero after a walk means each push was matched by a pop.
    /// </summary>
    public int Depth => _stack.Count;
    public float MeasureText(ReadOnlySpan<char> text, float size, bool bold) => ApproximateTextMeasurer.Instance.MeasureText(text, size, bold);
    public float LineHeight(float size) => ApproximateTextMeasurer.Instance.LineHeight(size);
}
