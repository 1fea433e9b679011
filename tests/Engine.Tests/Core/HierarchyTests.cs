/*
 * Checks how game objects form a tree: looking them up by slash path, cloning a subtree, moving
 * and reordering children, and turning anchors and pivots into rectangles. Each test opens a
 * HeadlessHost before it creates objects and disposes it on exit. No frame is stepped here, so
 * each asserted result must hold straight after the call that causes it. Holder and
 * Vector2Comparer only serve the clone and layout tests.
 */
using System.Numerics;

namespace BingoHall.Engine.Tests.Core;

public class HierarchyTests
{
    /// <summary>
    /// Target points outside the cloned tree and must be kept, while Caption and the entries of
    /// Labels point inside it and must be remapped to the copy's own objects.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? Target;
        public Label? Caption;
        public List<int> Numbers = new();
        public List<Label> Labels = new();
    }

    [Fact]
    public void FindWalksSlashPathsAndGlobalNames()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Canvas");
        var content = new GameObject("Content", root);
        var buttons = new GameObject("Buttons", content);
        var start = new GameObject("Start", buttons);
        // A relative path begins with a child's name, so the object searched from is left out of
        // it.
        Assert.Same(start, root.Find("Content/Buttons/Start"));
        Assert.Same(start, content.Find("Buttons/Start"));
        Assert.Null(root.Find("Content/Nope/Start"));
        // A leading slash starts the path at a root object. Without one, the first name may sit at
        // any depth, as Buttons does here, two levels below Canvas.
        Assert.Same(start, GameObject.FindGlobal("/Canvas/Content/Buttons/Start"));
        Assert.Same(start, GameObject.FindGlobal("Start"));
        Assert.Same(start, GameObject.FindGlobal("Buttons/Start"));
        // Start itself stays switched on; an inactive ancestor is enough to hide it from the
        // global search.
        buttons.SetActive(false);
        Assert.Null(GameObject.FindGlobal("Start"));
        Assert.Same(start, root.Find("Content/Buttons/Start")); // relative find sees inactive children
        Assert.Equal("Canvas/Content/Buttons/Start", start.Path);
    }

    [Fact]
    public void InstantiateIsADeepCopyWithInnerReferencesRemapped()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("Outside");
        var template = new GameObject("Item");
        template.Transform.SizeDelta = new Vector2(120, 40);
        var caption = new GameObject("Caption", template).AddComponent<Label>();
        caption.Text = "hello";
        var holder = template.AddComponent<Holder>();
        holder.Target = outside;
        holder.Caption = caption;
        holder.Labels.Add(caption);
        template.Data["isOpen"] = true;
        var button = template.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The copy is parented to the same object that Target refers to. That object is still not
        // part of the template's tree, so the reference must not be remapped.
        var copy = GameObject.Instantiate(template, outside);
        Assert.NotSame(template, copy);
        Assert.Same(outside, copy.Parent);
        Assert.Equal(new Vector2(120, 40), copy.Transform.SizeDelta);
        var copyCaption = copy.Find("Caption")!.GetComponent<Label>()!;
        Assert.NotSame(caption, copyCaption);
        Assert.Equal("hello", copyCaption.Text);
        var copyHolder = copy.GetComponent<Holder>()!;
        Assert.Same(copyCaption, copyHolder.Caption);   // inside the tree: remapped
        Assert.Same(outside, copyHolder.Target);        // outside: kept
        Assert.NotSame(holder.Labels, copyHolder.Labels); // lists of scene references are the copy's own
        Assert.Same(copyCaption, Assert.Single(copyHolder.Labels));
        Assert.Equal(true, copy.Data["isOpen"]);
        Assert.NotEqual(template.InstanceId, copy.InstanceId);
        // Listeners added in code stay with the template: its button has one, the copy's has none.
        Assert.Equal(0, copy.GetComponent<Button>()!.OnClick.ListenerCount);
        copyCaption.Text = "changed";
        Assert.Equal("hello", caption.Text);
    }

    [Fact]
    public void ReparentingAndSiblingOrder()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var c1 = new GameObject("c1", a);
        var c2 = new GameObject("c2", a);
        c2.SetAsFirstSibling();
        Assert.Equal(new[] { "c2", "c1" }, a.Children.Select(x => x.Name));
        c1.SetParent(b);
        Assert.Same(b, c1.Parent);
        Assert.Single(a.Children);
        // c2 is still a child of a, so this move would close a loop in the tree and has to be
        // refused.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c2));
    }

    [Fact]
    public void RectTransformAnchorsPivotAndWorldRect()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create();
        var panel = new GameObject("Panel", canvas.GameObject);
        panel.Transform.SizeDelta = new Vector2(400, 200);
        panel.Transform.AnchoredPosition = new Vector2(100, 50);
        var corner = new GameObject("Corner", panel);
        // Anchors and pivot at (1, 1) pin this rectangle's max corner to the panel's max corner,
        // whatever the panel's size.
        corner.Transform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(40, 20));
        var fill = new GameObject("Fill", panel);
        fill.Transform.Stretch(10, 10, 10, 10);

        // The canvas centre is (667, 375). Offset by (100, 50) and less half the size, the panel
        // spans (567, 325) to (967, 525); the corner's rectangle ends at that same max point.
        Assert.Equal(new Rect(667 + 100 - 200, 375 + 50 - 100, 400, 200), panel.Transform.WorldRect);
        Assert.Equal(new Rect(967 - 40, 525 - 20, 40, 20), corner.Transform.WorldRect);
        Assert.Equal(new Vector2(380, 180), fill.Transform.Size);
        // Scaling works about the panel's pivot at (767, 425), so its half size of (200, 100)
        // doubles to (400, 200).
        panel.Transform.LocalScale = new Vector2(2, 2);
        Assert.Equal(new Vector2(767 + 400, 425 + 200), corner.Transform.WorldRect.Max);
        Assert.True(corner.Transform.WorldToLocal(corner.Transform.WorldRect.Center, out var local));
        // Local coordinates are measured from the pivot and before scaling: the centre of a 40 x
        // 20 rectangle lies (-20, -10) from its max corner, even at scale 2.
        Assert.Equal(new Vector2(-20, -10), local, new Vector2Comparer());
        panel.Transform.LocalScale = Vector2.One;
        panel.Transform.LocalRotation = 90;
        var r = corner.Transform.WorldRect;
        Assert.Equal(20, r.Width, 3); // 40 x 20 turned a quarter
        Assert.Equal(40, r.Height, 3);
    }

    /// <summary>
    /// Allows for float rounding in the matrix round trip. The constant hash keeps the contract
    /// that values counted as equal share a hash code.
    /// </summary>
    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector2 v) => 0;
    }
}
