/*
 * Builds the placeholder screen on a headless host, draws it into a renderer that only remembers
 * text, and clicks its button by path. The recorder proves that the label is really drawn, while
 * the status label proves that the clicks arrive.
 */
using System.Numerics;

namespace BingoHall.Game.Tests.Boot;

public class PlaceholderTests
{
    private sealed class TextRecorder : IRenderer
    {
        public readonly List<(string text, Vector2 pos, Color color)> Texts = new();
        public void FillRoundedRect(Rect r, float radius, Color top, Color bottom, Color rim, float rimWidth) { }
        public void DrawShadow(Rect r, float radius, Color color, float softness, bool covered) { }
        public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 pivot, float rotation, Color tint) { }
        public void DrawSliced(Texture2D texture, Rect source, Vector4 border, Rect dest, Color tint) { }
        public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, bool bold, Color color) => Texts.Add((text.ToString(), topLeft, color));
        public void DrawTriangles(Texture2D? texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices) { }
        public void PushClip(Rect r) { }
        public void PopClip() { }
        /// <summary>
        /// A fixed width for each character lets layout run without a font: four letters at size 10
        /// measure 4 * 10 * 0.6 = 24.
        /// </summary>
        public float MeasureText(ReadOnlySpan<char> text, float size, bool bold) => text.Length * size * 0.6f;
        public float LineHeight(float size) => size * 1.17f;
    }

    [Fact]
    public void PlayButtonShowsItsLabelAndCountsTaps()
    {
        using var host = new HeadlessHost();
        GameBoot.BuildPlaceholder();
        host.Step();
        var rec = new TextRecorder();
        // Drawing is done by hand here, since the texts are recorded only when the UI is walked
        // with this renderer.
        host.UI.Walk(host.World, rec);
        Assert.Contains(rec.Texts, t => t.text == "Play");
        Assert.True(host.Click("/Canvas/Content/PlayButton"));
        Assert.True(host.Click("/Canvas/Content/PlayButton"));
        Assert.Equal("Tapped 2 times", host.World.Find("/Canvas/Content/Status")!.GetComponent<Label>()!.Text);
    }
}
