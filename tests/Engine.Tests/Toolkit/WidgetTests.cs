/*
 * Tests the UI widgets by building small trees on a canvas and driving them through a headless
 * host. Input tests send clicks, taps, drags and pointer moves and then read widget state and
 * logged events. Drawing tests walk the UI into a recording renderer and compare the recorded
 * positions, colours and texture coordinates. Expected numbers follow from a 1334x750 canvas, with
 * y up in layout and y down in draw space.
 */
using System.Numerics;

namespace BingoHall.Engine.Tests.Toolkit;

public class WidgetTests
{
    /// <summary>
    /// The canvas centre, half of 1334x750. Boxes placed at Vector2.Zero are centred here, so
    /// pointer positions are written as offsets from it.
    /// </summary>
    private static readonly Vector2 C = new(667, 375);

    /// <summary>
    /// Builds a 60x60 clickable box with a 40x40 check mark inside. The mark's image becomes the
    /// toggle's Graphic, whose Enabled flag follows IsOn. Without a group the toggle stands alone.
    /// </summary>
    private static Toggle MakeToggle(UiFixture f, string name, Vector2 pos, ToggleGroup? group = null)
    {
        var go = f.Box(name, f.Canvas, pos, new Vector2(60, 60));
        var check = f.Box("Check", go, Vector2.Zero, new Vector2(40, 40));
        var t = go.AddComponent<Toggle>();
        t.Graphic = check.GetComponent<Image>();
        t.Group = group;
        return t;
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_one_on()
    {
        using var f = new UiFixture();
        var group = f.Canvas.AddComponent<ToggleGroup>();
        var a = MakeToggle(f, "A", new Vector2(-100, 0), group);
        var b = MakeToggle(f, "B", new Vector2(100, 0), group);
        var changes = new List<(string, bool)>();
        a.OnValueChanged.AddListener(v => changes.Add(("A", v)));
        b.OnValueChanged.AddListener(v => changes.Add(("B", v)));
        // Setting IsOn from code notifies listeners just as a click does, which gives the first
        // entry in changes.
        a.IsOn = true;
        Assert.True(f.Host.Click("/Canvas/B"));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.False(a.Graphic!.Enabled);
        Assert.True(b.Graphic!.Enabled);
        f.Host.Click("/Canvas/B"); // the only one on stays on
        Assert.True(b.IsOn);
        // The order matters: A reports off before B reports on. The second click on B changed
        // nothing, so it added no entry.
        Assert.Equal([("A", true), ("A", false), ("B", true)], changes);
        b.Interactable = false;
        f.Host.Click("/Canvas/A");
        Assert.True(a.IsOn); // A is still interactable
        // With this set, a click on the toggle that is on turns it off, which the group refused
        // for B above.
        group.AllowSwitchOff = true;
        f.Host.Click("/Canvas/A");
        Assert.False(a.IsOn);
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_moves_its_fill_and_handle()
    {
        using var f = new UiFixture();
        var go = f.Box("Slider", f.Canvas, Vector2.Zero, new Vector2(400, 40));
        var fill = f.Box("Fill", go, Vector2.Zero, Vector2.Zero);
        // Stretched to its parent, the fill has its extent set by its anchors alone, so the slider
        // can show a value by moving AnchorMax.X.
        fill.Transform.Stretch();
        var handle = f.Box("Handle", go, Vector2.Zero, new Vector2(30, 0));
        var s = go.AddComponent<Slider>();
        s.FillRect = fill.Transform;
        s.HandleRect = handle.Transform;
        s.MinValue = 0; s.MaxValue = 10; s.WholeNumbers = true;
        var values = new List<float>();
        s.OnValueChanged.AddListener(values.Add);
        f.Host.Layout();
        f.Host.Tap(C + new Vector2(-100, 0));
        Assert.Equal(2f, s.Value); // a quarter of the way: 2.5 rounds to even
        // The track runs from x 467 to 867 and the drag ends at 967, past its right end, so the
        // value must clamp to 10.
        f.Host.Drag(C + new Vector2(-100, 0), C + new Vector2(300, 0), steps: 4);
        Assert.Equal(10f, s.Value);
        Assert.Equal(new Vector2(1, 1), fill.Transform.AnchorMax);
        Assert.Equal(1f, handle.Transform.AnchorMin.X);
        Assert.Equal(10f, values[^1]);
        s.SetValueWithoutNotify(5);
        // The last reported value is still 10, while the fill below has already moved to 5 / 10 =
        // 0.5.
        Assert.Equal(10f, values[^1]);
        Assert.Equal(0.5f, fill.Transform.AnchorMax.X);
    }

    [Fact]
    public void Layout_groups_place_children_from_the_top_left()
    {
        using var f = new UiFixture();
        var row = f.Box("Row", f.Canvas, Vector2.Zero, new Vector2(500, 100), image: false);
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Padding = new Padding(10, 10, 5, 5);
        h.Spacing = 20;
        h.ChildAlignment = TextAnchor.MiddleLeft;
        var a = f.Box("A", row, Vector2.Zero, new Vector2(100, 50));
        var b = f.Box("B", row, Vector2.Zero, new Vector2(60, 90));
        var hidden = f.Box("Hidden", row, Vector2.Zero, new Vector2(60, 90));
        hidden.SetActive(false);
        // Called directly, so the positions can be read without stepping the host.
        h.Rebuild();
        var rowRect = row.Transform.WorldRect;
        // A starts after the left padding of 10. Vertically, 90 units remain inside the padding,
        // so A sits at 5 + (90 - 50) / 2 = 25.
        Assert.Equal(new Rect(rowRect.X + 10, rowRect.Y + 25, 100, 50), a.Transform.WorldRect);
        // B starts at 10 + 100 + 20 = 130, and its height of 90 fills the padded space exactly.
        Assert.Equal(new Rect(rowRect.X + 130, rowRect.Y + 5, 60, 90), b.Transform.WorldRect);

        var gridGo = f.Box("Grid", f.Canvas, Vector2.Zero, new Vector2(330, 0), image: false);
        // With the pivot on the top edge, the grid grows downwards when FitContent raises its
        // height from 0.
        gridGo.Transform.Pivot = new Vector2(0.5f, 1);
        var grid = gridGo.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 40);
        grid.Spacing = new Vector2(10, 10);
        grid.FitContent = true;
        var cells = Enumerable.Range(0, 7).Select(i => f.Box("C" + i, gridGo, Vector2.Zero, Vector2.One)).ToList();
        grid.Rebuild();
        // Three columns fit, as 3 * 100 + 2 * 10 = 320 is within 330, so seven cells need three
        // rows.
        Assert.Equal(3 * 40 + 2 * 10, gridGo.Transform.Size.Y, 3);
        var g = gridGo.Transform.WorldRect;
        // Index 5 is column 2 of row 1: 2 * 110 = 220 across, and one row step of 50 plus its own
        // height of 40 below the top. The grid also replaces the 1x1 size the cells were made
        // with.
        Assert.Equal(new Rect(g.X + 220, g.YMax - 40 - 50, 100, 40), cells[5].Transform.WorldRect);
        Assert.Equal(new Rect(g.X, g.YMax - 140, 100, 40), cells[6].Transform.WorldRect);
    }

    /// <summary>
    /// Counts its mesh builds, so a test can tell a cached mesh from a rebuilt one. Vertices are
    /// given in the graphic's local space, y up, with x 0 in the middle of the rect.
    /// </summary>
    private sealed class Triangle : MeshGraphic
    {
        public int Builds;
        protected override void PopulateMesh(MeshBuilder mesh, Rect r)
        {
            Builds++;
            int a = mesh.AddVertex(new Vector2(r.X, r.Y), Color.White, new Vector2(0, 1));
            int b = mesh.AddVertex(new Vector2(r.XMax, r.Y), Color.Red, new Vector2(1, 1));
            int c = mesh.AddVertex(new Vector2(0, r.YMax), Color.White, new Vector2(0.5f, 0));
            mesh.AddTriangle(a, b, c);
        }
    }

    [Fact]
    public void A_custom_mesh_is_drawn_in_draw_space_and_rebuilt_only_when_dirty()
    {
        using var f = new UiFixture();
        var go = new GameObject("Mesh", f.Canvas);
        go.Transform.SizeDelta = new Vector2(100, 50);
        var tri = go.AddComponent<Triangle>();
        tri.Color = new Color(1, 1, 1, 0.5f);
        var rec = new RecordingRenderer();
        f.Host.UI.Walk(f.Host.World, rec);
        // Nothing changed since the first walk, so this one must reuse the mesh.
        f.Host.UI.Walk(f.Host.World, rec);
        Assert.Equal(1, tri.Builds);
        var v = rec.Meshes[0];
        // Local (-50, -25) becomes 667 - 50 = 617 and 375 + 25 = 400, because draw space flips y.
        Assert.Equal(new Vector2(617, 400), v[0].Position); // bottom-left in y-down draw space
        Assert.Equal(new Vector2(667, 350), v[2].Position);
        // The vertex colour is multiplied by the graphic's Color: opaque red times
        // half-transparent white.
        Assert.Equal(new Color(1, 0, 0, 0.5f), v[1].Color);
        tri.SetVerticesDirty();
        f.Host.UI.Walk(f.Host.World, rec);
        Assert.Equal(2, tri.Builds);
    }

    [Fact]
    public void Raw_images_draw_their_uv_rect()
    {
        using var f = new UiFixture();
        var go = new GameObject("Raw", f.Canvas);
        go.Transform.SizeDelta = new Vector2(64, 64);
        var raw = go.AddComponent<RawImage>();
        raw.Texture = ProceduralSprites.Checker(64, 8, Color.White, Color.Black, "chk");
        raw.UvRect = new Rect(0.5f, 0, 0.5f, 0.5f);
        var rec = new RecordingRenderer();
        f.Host.UI.Walk(f.Host.World, rec);
        // UvRect selects a part of the texture but leaves the target alone: the full 64x64 box,
        // from 667 - 32 = 635 and 375 - 32 = 343.
        Assert.Equal(("tex:chk", new Rect(635, 343, 64, 64)), (rec.Draws[0].what, rec.Draws[0].dest));
    }

    // Headless metrics: 0.58 em a character, so 11.6 units at size 20.
    [Theory]
    [InlineData("TWENTY-SEVEN", 100, "TWENTY-|SEVEN")]
    [InlineData("one two-three", 100, "one two-|three")]
    [InlineData("one two three", 100, "one two|three")]
    [InlineData("-1234567890", 60, "-1234|56789|0")]
    [InlineData("TWENTY-SEVEN", 150, "TWENTY-SEVEN")]
    public void Wrapped_text_breaks_at_spaces_and_after_the_hyphen_of_a_compound_word(string text, float width, string lines)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("L");
        go.Transform.SizeDelta = new Vector2(width, 200);
        var label = go.AddComponent<Label>();
        label.FontSize = 20;
        label.Wrap = true;
        label.Text = text;
        // At 11.6 units a character, width 100 holds 8 characters and width 60 holds 5.
        // "TWENTY-SEVEN" needs 139.2, so it breaks at 100 and fits at 150. A space at a break is
        // dropped while a hyphen stays on its line. The leading minus is no break point, so the
        // long number is cut wherever the width runs out.
        Assert.Equal(lines, string.Join("|", Enumerable.Range(0, label.LineCount).Select(i => label.GetLine(i).ToString())));
    }
}

public class HoverAndFillTests
{
    private static readonly Vector2 C = new(667, 375);

    /// <summary>
    /// Each instance keeps its own log, so the enters and exits of parent and children can be
    /// checked separately.
    /// </summary>
    private sealed class HoverLog : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter " + Name);
        public void OnPointerExit(PointerEventData e) => Log.Add("exit " + Name);
    }

    [Fact]
    public void Moving_between_siblings_exits_one_enters_the_other_and_keeps_the_parent()
    {
        using var f = new UiFixture();
        var parent = f.Box("Parent", f.Canvas, Vector2.Zero, new Vector2(400, 200));
        var log = parent.AddComponent<HoverLog>().Log;
        var a = f.Box("A", parent, new Vector2(-100, 0), new Vector2(100, 100));
        var b = f.Box("B", parent, new Vector2(100, 0), new Vector2(100, 100));
        a.AddComponent<HoverLog>();
        b.AddComponent<HoverLog>();
        var button = b.AddComponent<Button>();
        f.Host.Layout();
        f.Host.PointerMove(C + new Vector2(-100, 0)); f.Host.Step();
        // The pointer goes straight from A to B, both inside Parent. Parent must therefore see no
        // exit here, which its single enter and exit below confirm.
        f.Host.PointerMove(C + new Vector2(100, 0)); f.Host.Step();
        Assert.True(button.IsHovered);
        // Near the canvas corner and outside Parent, so B and Parent are both left.
        f.Host.PointerMove(new Vector2(10, 10)); f.Host.Step();
        Assert.False(button.IsHovered);
        Assert.Equal(["enter A", "exit A"], a.GetComponent<HoverLog>()!.Log);
        Assert.Equal(["enter B", "exit B"], b.GetComponent<HoverLog>()!.Log);
        Assert.Equal(["enter Parent", "exit Parent"], log);
    }

    [Fact]
    public void A_radial_fill_maps_its_fan_into_the_sprite_region()
    {
        using var f = new UiFixture();
        // Two cells, so that the region of "b" is only a part of the sheet's texture. Coordinates
        // spanning the whole texture would fail the range checks below.
        var sheet = SpriteSheet.Build("s", [new SpriteSheet.Cell("a", 10, 10, (p, r) => { }), new SpriteSheet.Cell("b", 20, 20, (p, r) => { })]);
        var go = f.Box("Fill", f.Canvas, Vector2.Zero, new Vector2(100, 100));
        var img = go.GetComponent<Image>()!;
        img.Sprite = sheet[1];
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0.25f;
        var rec = new RecordingRenderer();
        f.Host.UI.Walk(f.Host.World, rec);
        var verts = rec.Meshes.Single();
        var region = sheet[1].Region;
        float w = sheet[1].Texture.Width, h = sheet[1].Texture.Height;
        Assert.All(verts, v =>
        {
            // Uv runs from 0 to 1 over the whole texture; times its width it gives pixels,
            // comparable with the region. The 0.01 allows for float rounding.
            Assert.InRange(v.Uv.X * w, region.X - 0.01f, region.XMax + 0.01f);
            Assert.InRange(v.Uv.Y * h, region.Y - 0.01f, region.YMax + 0.01f);
        });
        // A quarter clockwise from the top ends at the right edge's middle.
        Assert.Equal(new Vector2(717, 375), verts[^1].Position);
    }
}
