/*
 * Checks the vertices, indices and texture coordinates that two UI graphics generate, a disc and a
 * dimming overlay with a hole, and when the overlay builds its mesh again. Reading Mesh on the
 * disc gives geometry for its current size and segment count, with no host step in between. The
 * overlay follows another object's rectangle, so its tests change that object and step the host
 * before they look. A last test covers small helpers for outline materials and tree nodes.
 */
using System.Numerics;

namespace BingoHall.Game.Tests.UIKit;

public class MeshTests
{
    private static int[] Indices(MeshBuilder m) => m.Indices.ToArray();

    /// <summary>
    /// Vertex 0 is the centre and the ring follows counter-clockwise from +X. Each triangle joins a
    /// ring vertex, the centre and the next ring vertex; the last one, 4-0-1, wraps back to the
    /// first ring vertex to close the disc.
    /// </summary>
    [Fact]
    public void FourSegmentDisc()
    {
        using var host = new HeadlessHost();
        var circle = new GameObject("Portrait", Canvas.Create().GameObject).AddComponent<CricleImage>();
        circle.Transform.SizeDelta = new Vector2(100, 100);
        circle.segements = 4;
        var mesh = circle.Mesh;
        var expected = new[] { new Vector2(0, 0), new Vector2(50, 0), new Vector2(0, 50), new Vector2(-50, 0), new Vector2(0, -50) };
        Assert.Equal(5, mesh.VertexCount);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(expected[i].X, mesh.Vertices[i].Position.X, 3);
            Assert.Equal(expected[i].Y, mesh.Vertices[i].Position.Y, 3);
        }
        Assert.Equal(new[] { 1, 0, 2, 2, 0, 3, 3, 0, 4, 4, 0, 1 }, Indices(mesh));
    }

    [Fact]
    public void WideRectDrawsAnEllipseAndTheSpriteMapsAcrossIt()
    {
        using var host = new HeadlessHost();
        var circle = new GameObject("Oval", Canvas.Create().GameObject).AddComponent<CricleImage>();
        circle.Transform.SizeDelta = new Vector2(200, 100);
        circle.Sprite = new Sprite(new Texture2D(64, 64));
        var mesh = circle.Mesh;
        // With the default segment count, one centre plus 30 ring vertices make 31, and 30
        // triangles make 90 indices.
        Assert.Equal(31, mesh.VertexCount);
        Assert.Equal(90, mesh.IndexCount);
        var xs = mesh.Vertices.ToArray().Select(v => v.Position.X).ToArray();
        var ys = mesh.Vertices.ToArray().Select(v => v.Position.Y).ToArray();
        Assert.Equal(200, xs.Max() - xs.Min(), 1);
        // The ring steps by 12 degrees and so misses 90. The highest vertices lie at 84 and 96
        // degrees, at 50 x sin 84 = 49.7, which gives a height of about 99.5 instead of 100. In X,
        // 0 and 180 degrees are both hit, so the width is the full 200.
        Assert.InRange(ys.Max() - ys.Min(), 99, 100.01);
        foreach (var v in mesh.Vertices)
        {
            float e = v.Position.X * v.Position.X / (100 * 100) + v.Position.Y * v.Position.Y / (50 * 50);
            // The centre vertex does not lie on the ellipse and is left out; its texture
            // coordinate is still checked.
            if (v.Position != Vector2.Zero) Assert.Equal(1, e, 3);
            Assert.Equal(0.5f + v.Position.X / 200, v.Uv.X, 4);
            Assert.Equal(0.5f - v.Position.Y / 100, v.Uv.Y, 4); // texture rows run down
        }
        // Zero segments must leave the centre vertex and no triangles, without an error.
        circle.segements = 0;
        Assert.Equal(1, circle.Mesh.VertexCount);
        Assert.Equal(0, circle.Mesh.IndexCount);
    }

    /// <summary>
    /// The mask is a sibling of the overlay, 100 x 50 around (200, 100), so the hole runs from 150
    /// to 250 in X and from 75 to 125 in Y.
    /// </summary>
    private static (HeadlessHost host, HightLinghtMask overlay, RectTransform mask) Overlay()
    {
        var host = new HeadlessHost();
        var canvas = Canvas.Create().GameObject;
        var overlay = new GameObject("Dim", canvas).AddComponent<HightLinghtMask>();
        overlay.Transform.SizeDelta = new Vector2(1000, 800);
        var mask = new GameObject("Target", canvas);
        mask.Transform.SizeDelta = new Vector2(100, 50);
        mask.Transform.AnchoredPosition = new Vector2(200, 100);
        overlay.mask = mask.Transform;
        host.Step();
        return (host, overlay, mask.Transform);
    }

    [Fact]
    public void FrameLeavesAHoleOverTheMask()
    {
        var (host, overlay, _) = Overlay();
        using var _h = host;
        var m = overlay.Mesh;
        var p = m.Vertices.ToArray().Select(v => v.Position).ToArray();
        Assert.Equal(new[]
        {
            new Vector2(-500, -400), new Vector2(-500, 400), new Vector2(500, 400), new Vector2(500, -400),
            new Vector2(150, 75), new Vector2(150, 125), new Vector2(250, 125), new Vector2(250, 75),
        }, p);
        // Outer corners are 0 to 3 and hole corners 4 to 7, in the same order. Each side of the
        // frame is two triangles, such as 0-1-4 and 4-1-5 on the left, and the last side wraps
        // from 3 back to 0. No triangle covers 4-5-6-7, which is the hole.
        Assert.Equal(new[] { 0, 1, 4, 4, 1, 5, 1, 2, 5, 5, 2, 6, 2, 3, 6, 6, 3, 7, 3, 0, 7, 7, 0, 4 }, Indices(m));
        Assert.All(m.Vertices.ToArray(), v => Assert.Equal(new Vector2(0.5f, 0.5f), v.Uv));
    }

    [Fact]
    public void RebuildsOnlyWhenTheMaskOrTheOverlayChanged()
    {
        var (host, overlay, mask) = Overlay();
        using var _h = host;
        int built = overlay.BuildCount;
        host.Step(10);
        Assert.Equal(built, overlay.BuildCount);
        // A shift of 0.01 must already count as a change, and must cost exactly one build.
        mask.AnchoredPosition += new Vector2(0.01f, 0);
        host.Step();
        Assert.Equal(built + 1, overlay.BuildCount);
        Assert.Equal(150.01f, overlay.Mesh.Vertices[4].Position.X, 3);
        mask.GameObject.SetActive(false);
        host.Step();
        Assert.Equal(4, overlay.Mesh.VertexCount); // the plain image
        mask.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(8, overlay.Mesh.VertexCount);
        overlay.Transform.SizeDelta = new Vector2(1200, 800);
        host.Step();
        Assert.Equal(-600, overlay.Mesh.Vertices[0].Position.X, 3);
        // Counts afresh after the resize, to show that the overlay settles again and does not keep
        // building each frame.
        built = overlay.BuildCount;
        host.Step(5);
        Assert.Equal(built, overlay.BuildCount);
    }

    [Fact]
    public void BoxLineAndTreeHelpers()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Cell");
        var image = go.AddComponent<Image>();
        var box = go.AddComponent<DrawBoxLine>();
        var outline = new UIMaterial("outline");
        // Hands over the material with false, which stores it without showing it: the image has
        // none until ShowBoxLine.
        box.SetBoxlineMatri(outline, false);
        Assert.Null(image.GetMaterial());
        box.ShowBoxLine();
        Assert.Same(outline, image.GetMaterial());
        // The rate is read back from the same material object that was handed in, so the box
        // writes to it directly and not to a copy.
        box.UpdateScaleRate(1.5f);
        Assert.Equal(1.5f, outline.GetFloat(DrawBoxLine.ScaleRateProperty));
        box.ClearnBoxLine();
        Assert.Null(image.GetMaterial());

        var root = new TreeNode<int>(1);
        var child = new TreeNode<int>(2, root);
        Assert.Same(root, child.parent);
        var joint = new JointNode<string>("a");
        Assert.Empty(joint.up);
        Assert.Equal("a", joint.nodeData);
    }
}
