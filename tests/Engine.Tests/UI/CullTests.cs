using System.Numerics;
using BingoHall.Engine.Tests.Toolkit;

namespace BingoHall.Engine.Tests.UI;

/// <summary>The draw walk skips what lies wholly outside a mask, and only that.</summary>
public class CullTests
{
    /// <summary>A graphic that counts how often it is drawn.</summary>
    private sealed class Probe : Graphic
    {
        public int Draws;
        public override void Draw(in DrawContext ctx) => Draws++;
    }

    /// <summary>A 300x300 masked view at the canvas centre holding a column of 100x100 items, the first at the top.
    /// Each item is a subtree holding a probe: a face and a label below it.</summary>
    private static (GameObject content, Probe[] probes) List(UiFixture f, int items)
    {
        var view = f.Box("View", f.Canvas, Vector2.Zero, new Vector2(300, 300));
        view.AddComponent<RectMask>();
        var content = new GameObject("Content", view);
        content.Transform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var probes = new Probe[items];
        for (int i = 0; i < items; i++)
        {
            var item = f.Box("Item" + i, content, new Vector2(0, -50 - 100 * i), new Vector2(280, 100), image: false);
            item.Transform.AnchorMin = item.Transform.AnchorMax = new Vector2(0.5f, 1);
            probes[i] = item.AddComponent<Probe>();
            f.Box("Face", item, Vector2.Zero, new Vector2(260, 90)).Transform.Stretch(10, 5, 10, 5);
            f.Box("Label", item, Vector2.Zero, new Vector2(200, 40));
        }
        return (content, probes);
    }

    [Fact]
    public void A_scrolled_long_list_draws_only_the_items_in_view()
    {
        using var f = new UiFixture();
        var (content, probes) = List(f, 200);
        // Items 40 to 43 meet the view: 40 and 43 in part, 41 and 42 whole.
        content.Transform.AnchoredPosition = new Vector2(0, 4050);
        var rec = new RecordingRenderer();
        f.Host.UI.Walk(f.Host.World, rec);

        var drawn = Enumerable.Range(0, probes.Length).Where(i => probes[i].Draws > 0).ToArray();
        Assert.Equal([40, 41, 42, 43], drawn);
        Assert.All(drawn, i => Assert.Equal(1, probes[i].Draws));
        // The view, then a face and a label per item shown; nothing of the other 196 items.
        Assert.Equal(1 + 4 * 2, rec.Draws.Count);
        Assert.Equal(1 + 4 * 3, f.Host.UI.HitTargetCount);

        // Back at the top: items 0 to 2 are drawn, and 41 no more.
        content.Transform.AnchoredPosition = Vector2.Zero;
        f.Host.UI.Walk(f.Host.World, rec);
        Assert.Equal([0, 1, 2, 40, 41, 42, 43], Enumerable.Range(0, probes.Length).Where(i => probes[i].Draws > 0));
        Assert.Equal(1, probes[41].Draws);
    }

    public static TheoryData<string, bool> Overhangs => new()
    {
        { "child", true },        // the parent lies outside, its child reaches into the view
        { "grandchild", true },   // two levels down, under a parent and grandparent both outside
        { "scaled", true },       // a small child scaled up into the view
        { "masked", false },      // the parent masks its children: nothing of it can show
        { "padded mask", true },  // ... unless the mask's padding reaches into the view
        { "hidden", false },      // the child that would reach in is inactive: the parent is skipped too
    };

    [Theory]
    [MemberData(nameof(Overhangs))]
    public void A_child_overhanging_its_parent_into_the_view_is_drawn(string layout, bool drawn)
    {
        using var f = new UiFixture();
        var view = f.Box("View", f.Canvas, Vector2.Zero, new Vector2(300, 300));
        view.AddComponent<RectMask>();
        // The parent sits wholly below the view (y -300 .. -200 about the view's centre).
        var parent = f.Box("Parent", view, new Vector2(0, -250), new Vector2(100, 100));
        var parentProbe = parent.AddComponent<Probe>();
        var holder = parent;
        if (layout == "grandchild") holder = f.Box("Middle", parent, new Vector2(0, -20), new Vector2(50, 50), image: false);
        var child = f.Box("Child", holder, Vector2.Zero, new Vector2(80, 40), image: false);
        // The child's centre, in its holder's space, 150 above the parent's centre: inside the view.
        child.Transform.AnchoredPosition = new Vector2(0, layout == "grandchild" ? 170 : 150);
        if (layout == "scaled")
        {
            child.Transform.AnchoredPosition = new Vector2(0, 60);
            child.Transform.SizeDelta = new Vector2(20, 20);
            child.Transform.LocalScale = new Vector2(10, 10); // 200 tall about y 60: reaches 160 above the parent
        }
        if (layout is "masked" or "padded mask") parent.AddComponent<RectMask>().Padding = layout == "masked" ? 0 : 120;
        if (layout == "hidden") child.SetActive(false);
        var probe = child.AddComponent<Probe>();

        f.Host.UI.Walk(f.Host.World, new RecordingRenderer());
        Assert.Equal(drawn ? 1 : 0, probe.Draws);
        Assert.Equal(drawn ? 1 : 0, parentProbe.Draws); // the parent is walked only for what reaches in
    }

    [Fact]
    public void Items_scrolled_out_and_back_in_are_drawn_the_same_through_the_layers()
    {
        using var f = new UiFixture();
        var (content, _) = List(f, 30);
        var ui = new UISystem();
        var fake = new LayerFake();
        // Down the list and back, a still pause at each end so that layers are made.
        var path = Enumerable.Range(0, 20).Select(i => i * 100f)
            .Concat(Enumerable.Repeat(2000f, 10))
            .Concat(Enumerable.Range(0, 20).Select(i => 2000 - i * 100f))
            .Concat(Enumerable.Repeat(0f, 10));
        foreach (var y in path)
        {
            content.Transform.AnchoredPosition = new Vector2(0, y);
            DrawsAsDirectly(f, ui, fake);
            Assert.NotEmpty(fake.Screen);
        }
        Assert.True(ui.LayerRenders > 0);
    }

    /// <summary>
    /// Items found outside the view are not searched again while nothing changes, but a face moved into the view from an
    /// item left outside is drawn in the next walk.
    /// </summary>
    [Fact]
    public void A_part_of_an_item_outside_the_view_moved_into_it_is_drawn_through_the_layers()
    {
        using var f = new UiFixture();
        var (content, _) = List(f, 10);
        var ui = new UISystem();
        var fake = new LayerFake();
        for (int i = 0; i < 5; i++) DrawsAsDirectly(f, ui, fake);
        int drawn = fake.Screen.Count;
        var face = content.Transform.Find("Item6/Face")!;
        face.AnchoredPosition = new Vector2(0, 550); // from 600 below the view's top into it
        DrawsAsDirectly(f, ui, fake);
        Assert.True(fake.Screen.Count > drawn, "the face that reaches into the view is drawn");
    }

    /// <summary>Walks through the layers and checks the draws against a direct walk of the same state.</summary>
    private static void DrawsAsDirectly(UiFixture f, UISystem ui, LayerFake fake)
    {
        fake.Clear();
        ui.Walk(f.Host.World, fake);
        var direct = new LayerFake();
        new UISystem { LayersEnabled = false }.Walk(f.Host.World, direct);
        Assert.Equal(direct.Screen.Order(StringComparer.Ordinal), fake.Screen.Order(StringComparer.Ordinal));
    }
}
