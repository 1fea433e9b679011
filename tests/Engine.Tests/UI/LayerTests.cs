/*
 * Compares a UI drawn through cached layers with the same UI drawn directly, and counts how often
 * the layers are drawn again. The tests build a scene under a headless host and call Frames, which
 * steps the host, walks it into a LayerFake and checks the lines against Direct. The UISystem and
 * its fake stay paired through a test, because the cached content lives in the fake and the
 * counters in the system. The usual course is to run frames until the layers settle, note a
 * counter, change the scene, run more frames and compare the counter.
 */
using System.Numerics;

namespace BingoHall.Engine.Tests.UI;

public class LayerTests
{
    /// <summary>
    /// Gives an object that is different in each frame, so a cache holding it would have to be
    /// redrawn all the time.
    /// </summary>
    private sealed class Pulse : Component
    {
        /// <summary>
        /// The sine is scaled into 0 to 1, and a step of 0.7 radians per frame makes a cycle of
        /// about nine frames, so neighbouring frames differ. It depends on the frame count and not
        /// on the clock, so the direct walk of the same frame sees the same alpha.
        /// </summary>
        protected internal override void Update() => GetComponent<Image>()!.Alpha = 0.5f + 0.5f * MathF.Sin(Time.FrameCount * 0.7f);
    }

    /// <summary>A screen: a background, a panel of 4x3 cells with numbers, a title, and a button beside it.</summary>
    private static (GameObject panel, GameObject[] cells) Screen(GameObject canvas)
    {
        var bg = new GameObject("Background", canvas);
        bg.Transform.Stretch();
        bg.AddComponent<Image>().Color = Color.FromHex("#141E4A");
        var panel = new GameObject("Panel", canvas);
        panel.Transform.SizeDelta = new Vector2(500, 400);
        var img = panel.AddComponent<Image>();
        img.Color = Color.FromHex("#4B2C8C"); img.CornerRadius = 18; img.Shadow = true; img.RimColor = Color.FromHex("#7E5BD6"); img.RimWidth = 2;
        var title = new GameObject("Title", panel);
        title.Transform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 40));
        title.AddComponent<Label>().Text = "Ticket";
        var cells = new GameObject[12];
        for (int i = 0; i < 12; i++)
        {
            var cell = new GameObject("Cell" + i, panel);
            // The remainder gives the column and the quotient the row: cell 5 is in column 1 of
            // row 1, at (-180 + 120, 100 - 100) = (-60, 0). Steps of 120 and 100 leave gaps of 20
            // between cells of 100x80.
            cell.Transform.AnchoredPosition = new Vector2(-180 + (i % 4) * 120, 100 - (i / 4) * 100);
            cell.Transform.SizeDelta = new Vector2(100, 80);
            var ci = cell.AddComponent<Image>();
            ci.Color = Color.FromHex("#FFF6E0"); ci.CornerRadius = 8;
            var num = new GameObject("Number", cell);
            num.Transform.Stretch();
            num.AddComponent<Label>().Text = (i + 1).ToString();
            var dot = new GameObject("Daub", cell);
            dot.Transform.SizeDelta = new Vector2(60, 60);
            dot.AddComponent<Image>().Color = Color.FromHex("#E0329C", 0.8f);
            // The daub exists but is hidden, so a test can show it by a change of the active state
            // alone, without building an object in the middle of the run.
            dot.SetActive(false);
            cells[i] = cell;
        }
        var button = new GameObject("Button", canvas);
        button.Transform.AnchoredPosition = new Vector2(450, -300);
        button.Transform.SizeDelta = new Vector2(200, 60);
        button.AddComponent<Image>().Color = Color.FromHex("#3CCB6A");
        new GameObject("Label", button).AddComponent<Label>().Text = "Play";
        return (panel, cells);
    }

    /// <summary>
    /// Gives the reference for one frame: a new system with layers off walks the world as it
    /// stands, without stepping it, into an empty fake. Nothing cached earlier can reach the
    /// result.
    /// </summary>
    private static List<string> Direct(HeadlessHost host)
    {
        var fake = new LayerFake();
        var ui = new UISystem { LayersEnabled = false };
        ui.Walk(host.World, fake);
        return fake.Screen;
    }

    /// <summary>
    /// Both lists are sorted first, because a part left out of a layer can be drawn at another
    /// point of the frame than in a direct walk. Repeats still count: a, b, b equals b, a, b but
    /// not a, b.
    /// </summary>
    private static void AssertSameDraws(List<string> expected, List<string> actual) =>
        Assert.Equal(expected.Order(StringComparer.Ordinal), actual.Order(StringComparer.Ordinal));

    /// <summary>Steps the host and draws each frame through the layers; checks each against a direct draw.</summary>
    private static void Frames(HeadlessHost host, UISystem ui, LayerFake fake, int n)
    {
        for (int i = 0; i < n; i++)
        {
            host.Step();
            // Empties the screen lines only. The layers in the fake stay, and the next walk
            // composes its frame from them.
            fake.Clear();
            ui.Walk(host.World, fake);
            // The direct walk comes after the layered one with no step between, so both see the
            // same frame.
            AssertSameDraws(Direct(host), fake.Screen);
        }
    }

    [Fact]
    public void StillSubtreeIsDrawnOnceAndComposedFromThenOn()
    {
        using var host = new HeadlessHost();
        var (panel, _) = Screen(Canvas.Create().GameObject);
        var fake = new LayerFake();
        var ui = new UISystem();
        Frames(host, ui, fake, 10);
        // Exactly one: a count of two or more would mean that a still panel was drawn into its
        // layer again during the ten frames.
        Assert.True(ui.LayerRendersOf(panel) == 1, $"panel drawn {ui.LayerRendersOf(panel)} times");
        Assert.True(ui.LiveLayers > 0);
    }

    [Fact]
    public void PulsingPartIsLeftOutAndTheRestStaysCached()
    {
        using var host = new HeadlessHost();
        var (panel, cells) = Screen(Canvas.Create().GameObject);
        var dot = cells[5].Transform.Find("Daub")!.GameObject;
        dot.SetActive(true);
        // The pulse starts before the first walk, so the system never sees this panel at rest.
        dot.AddComponent<Pulse>();
        var fake = new LayerFake();
        var ui = new UISystem();
        Frames(host, ui, fake, 30);
        // The first 30 frames are for settling, and how many redraws they take is left open. Only
        // the 20 frames after this reading must add none, though the daub changes in all of them.
        int renders = ui.LayerRendersOf(panel);
        Assert.True(renders > 0, "the panel is cached around its pulsing daub");
        Frames(host, ui, fake, 20);
        Assert.Equal(renders, ui.LayerRendersOf(panel));
    }

    /// <summary>
    /// These names must match the cases of the switch in the test below. A name without a case
    /// would change nothing, and the expected extra redraw would be missing.
    /// </summary>
    public static TheoryData<string> Changes => new() { "text", "colour", "active", "sprite", "transform", "mask", "alpha" };

    /// <summary>
    /// Any change inside a cached panel redraws its layer once, but a part shown inside it is drawn over the layer,
    /// left out of it; the panel beside it is not redrawn.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void ChangeInsideACachedSubtreeRedrawsItOnce(string change)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create().GameObject;
        var (panel, cells) = Screen(canvas);
        // Stands beside the panel under the same canvas and is never changed, so its counter shows
        // whether a change spreads beyond the subtree it was made in.
        var other = new GameObject("Other", canvas);
        other.Transform.AnchoredPosition = new Vector2(-450, -250);
        other.Transform.SizeDelta = new Vector2(300, 200);
        other.AddComponent<Image>().Color = Color.FromHex("#4B2C8C");
        for (int i = 0; i < 8; i++)
        {
            var row = new GameObject("Row" + i, other);
            row.Transform.AnchoredPosition = new Vector2(0, 80 - i * 22);
            row.Transform.SizeDelta = new Vector2(280, 20);
            row.AddComponent<Label>().Text = "Row " + i;
        }
        var fake = new LayerFake();
        var ui = new UISystem();
        Frames(host, ui, fake, 5);
        int panelRenders = ui.LayerRendersOf(panel), otherRenders = ui.LayerRendersOf(other);
        // Without this check, a panel that never had a layer would report -1 before and after, and
        // the comparison for the unchanged panel would prove nothing.
        Assert.True(panelRenders > 0 && otherRenders > 0, "both panels are cached");
        var cell = cells[4];
        var sprite = new Sprite(new Texture2D(8, 8, "dot"), new Rect(0, 0, 8, 8));
        switch (change)
        {
            case "text": cell.Transform.Find("Number")!.GameObject.GetComponent<Label>()!.Text = "99"; break;
            case "colour": cell.GetComponent<Image>()!.Color = Color.FromHex("#FFC83D"); break;
            case "active": cell.Transform.Find("Daub")!.GameObject.SetActive(true); break;
            case "sprite": cell.GetComponent<Image>()!.Sprite = sprite; break;
            case "transform": cell.Transform.AnchoredPosition += new Vector2(3, 0); break;
            // The daub grows to 200x200, larger than its 100x80 cell, so the mask has something to
            // cut. All three changes come before the next frame and together count as one redraw.
            case "mask": cell.AddComponent<RectMask>(); cell.Transform.Find("Daub")!.GameObject.SetActive(true); cell.Transform.Find("Daub")!.SizeDelta = new Vector2(200, 200); break;
            // The group goes on the panel itself, the root of the cached subtree, and not on the
            // cell as in the other cases.
            case "alpha": panel.AddComponent<CanvasGroup>().Alpha = 0.5f; break;
        }
        Frames(host, ui, fake, 5);
        // Five frames follow the change, so one redraw also means that the later four took the new
        // layer as it was. Showing the daub adds none, since it is drawn over the layer.
        Assert.Equal(panelRenders + (change == "active" ? 0 : 1), ui.LayerRendersOf(panel));
        Assert.Equal(otherRenders, ui.LayerRendersOf(other));
    }

    /// <summary>
    /// A card daubed now and then (a cell recoloured, seconds apart) keeps a layer of its own, left out of the hall's
    /// from its second daub on: a daub redraws the card only.
    /// </summary>
    [Fact]
    public void CardDaubedNowAndThenRedrawsOnlyItsOwnLayer()
    {
        using var host = new HeadlessHost();
        var hall = new GameObject("Hall", Canvas.Create().GameObject);
        hall.Transform.Stretch();
        hall.AddComponent<Image>().Color = Color.FromHex("#0A0F26");
        var (panel, cells) = Screen(hall);
        for (int i = 0; i < 16; i++)
        {
            var row = new GameObject("Prize" + i, hall);
            row.Transform.AnchoredPosition = new Vector2(-520, 330 - i * 30);
            row.Transform.SizeDelta = new Vector2(200, 24);
            row.AddComponent<Label>().Text = "Prize " + i;
        }
        var fake = new LayerFake();
        var ui = new UISystem();
        // Recolours the cells from the first index up to, but not including, the second, with 150
        // frames after each. Every call needs cells not used before: they all get the same colour,
        // and setting it twice would change nothing.
        void Daubs(int from, int to)
        {
            for (int k = from; k < to; k++)
            {
                cells[k].GetComponent<Image>()!.Color = Color.FromHex("#FFC83D");
                Frames(host, ui, fake, 150);
            }
        }
        // Three daubs let the card move out of the hall's layer, which happens from the second on.
        // The counters are read only after that, so the redraws of the move are not held against
        // the hall.
        Daubs(0, 3);
        int hallRenders = ui.LayerRendersOf(hall), panelRenders = ui.LayerRendersOf(panel);
        Assert.True(hallRenders > 0 && panelRenders > 0, $"hall {hallRenders}, card {panelRenders}: both are cached");
        Daubs(6, 9);
        Assert.Equal(hallRenders, ui.LayerRendersOf(hall));
        // Cells 6, 7 and 8 make three daubs, so three redraws of the card, while the hall's count
        // above stays as it was.
        Assert.Equal(panelRenders + 3, ui.LayerRendersOf(panel));
    }

    /// <summary>A frame around a cached card holds little more than the card's layer: it gets no layer of its own.</summary>
    [Fact]
    public void FrameAroundACachedCardIsNotCachedAgain()
    {
        using var host = new HeadlessHost();
        var frame = new GameObject("Frame", Canvas.Create().GameObject);
        // The frame is 560x460 around a panel of 500x400, a margin of 30 on each side when
        // centred.
        frame.Transform.SizeDelta = new Vector2(560, 460);
        frame.AddComponent<Image>().Color = Color.FromHex("#2A1A5E");
        var (panel, cells) = Screen(frame);
        var fake = new LayerFake();
        var ui = new UISystem();
        Frames(host, ui, fake, 10);
        Assert.True(ui.LayerRendersOf(panel) == 1, $"card drawn {ui.LayerRendersOf(panel)} times");
        Assert.Equal(-1, ui.LayerRendersOf(frame)); // no layer
        cells[2].GetComponent<Image>()!.Color = Color.FromHex("#FFC83D");
        Frames(host, ui, fake, 10);
        // One drawing from the first ten frames and one for the recoloured cell. The frame must
        // still have no layer afterwards, so the change may not cause one to be made.
        Assert.Equal(2, ui.LayerRendersOf(panel));
        Assert.Equal(-1, ui.LayerRendersOf(frame)); // no layer
    }

    [Fact]
    public void ResizedWindowRedrawsEveryLayerAndDisablingLayersReleasesThem()
    {
        using var host = new HeadlessHost();
        var (panel, _) = Screen(Canvas.Create().GameObject);
        var fake = new LayerFake();
        var ui = new UISystem();
        Frames(host, ui, fake, 5);
        // The total over all layers, not the panel's own count, since the loss strikes all of
        // them.
        int renders = ui.LayerRenders;
        // Replaces the stored lines and raises the generation, which is how the system can learn
        // of the loss. No property of the scene changes.
        fake.Lose();
        Frames(host, ui, fake, 3); // a lost layer drawn again would show here
        Assert.True(ui.LayerRenders > renders, "the layers drawn are drawn again");
        ui.LayersEnabled = false;
        // One more walk is run after the switch before anything is counted. The release is then
        // checked on both sides: the fake must hold no layer and the system must count none alive.
        Frames(host, ui, fake, 1);
        Assert.Equal(0, fake.LayerCount);
        Assert.Equal(0, ui.LiveLayers);
    }

    /// <summary>A still screen is taken from its layers without walking what they hold; it still draws what it draws directly.</summary>
    [Fact]
    public void StillScreenIsTakenFromItsLayersWithoutWalkingThem()
    {
        using var host = new HeadlessHost();
        Screen(Canvas.Create().GameObject);
        var fake = new LayerFake();
        var ui = new UISystem();
        Frames(host, ui, fake, 3);
        // A second system with layers off walks the same world once, and its count of objects is
        // the measure of a full walk.
        var walking = new UISystem { LayersEnabled = false };
        walking.Walk(host.World, new LayerFake());
        Frames(host, ui, fake, 5);
        Assert.True(ui.ReusedSubtrees > 0, "something is taken from its layer");
        // The division is a whole-number one: if a full walk met 30 objects, 30 / 4 is 7 and at
        // most 6 may be walked here.
        Assert.True(ui.WalkedObjects < walking.WalkedObjects / 4, $"{ui.WalkedObjects} of {walking.WalkedObjects} objects walked");
    }

    /// <summary>A button inside a subtree taken from its layer still takes the pointer, and stops when hidden.</summary>
    [Fact]
    public void HitTargetsInsideAReusedSubtreeStillAnswer()
    {
        using var host = new HeadlessHost();
        var (panel, cells) = Screen(Canvas.Create().GameObject);
        var fake = new LayerFake();
        var ui = new UISystem();
        Frames(host, ui, fake, 6);
        Assert.True(ui.ReusedSubtrees > 0);
        // The point is kept as a value, so it stays where cell 5 was when the panel moves later.
        var centre = cells[5].Transform.WorldRect.Center;
        Assert.Same(cells[5], ui.Raycast(centre));
        cells[5].SetActive(false);
        Frames(host, ui, fake, 1);
        // With the cell hidden, the panel's own image lies under the point and answers instead. A
        // target remembered from the reused layer would still give the cell.
        Assert.Same(panel, ui.Raycast(centre));
        cells[5].SetActive(true);
        // Moves the panel by 300, more than half its height of 400, so the old point is no longer
        // on cell 5. The last check reads the cell's rectangle anew and must find it there.
        panel.Transform.AnchoredPosition += new Vector2(0, 300);
        Frames(host, ui, fake, 1);
        Assert.NotSame(cells[5], ui.Raycast(centre));
        Assert.Same(cells[5], ui.Raycast(cells[5].Transform.WorldRect.Center));
    }

    /// <summary>New pixels in a texture drawn inside a reused subtree redraw it, though no property changed.</summary>
    [Fact]
    public void TextureDrawnInsideAReusedSubtreeRedrawsItWhenItsPixelsChange()
    {
        using var host = new HeadlessHost();
        var (panel, _) = Screen(Canvas.Create().GameObject);
        var tex = new Texture2D(16, 16, "cover");
        var cover = new GameObject("Cover", panel);
        cover.Transform.SizeDelta = new Vector2(120, 120);
        cover.AddComponent<RawImage>().Texture = tex;
        var fake = new LayerFake();
        var ui = new UISystem();
        Frames(host, ui, fake, 6);
        int renders = ui.LayerRendersOf(panel);
        // Only the texture is touched; no setter of the RawImage or its object runs. The fake
        // writes the texture's version into its line, so the check for the current version fails
        // if old layer content is composed.
        tex.SetPixel(3, 3, Color.Black);
        tex.Apply();
        Frames(host, ui, fake, 2);
        Assert.Contains(fake.Screen, l => l.StartsWith("tex cover v" + tex.Version, StringComparison.Ordinal));
        Assert.Equal(renders + 1, ui.LayerRendersOf(panel));
    }

    /// <summary>
    /// Two textures of one version whose default object hashes are equal, swapped inside a cached panel: the panel
    /// shows the new one (the draw hash tells textures apart by their ids, not by a hash that can repeat).
    /// </summary>
    [Fact]
    public void TexturesWithEqualObjectHashesSwappedInACachedPanelShowTheNewOne()
    {
        var seen = new Dictionary<int, Texture2D>();
        Texture2D first, second;
        // Makes textures until two share a hash, which takes far fewer than there are hash values,
        // roughly their square root. The dictionary keeps the earlier ones alive for the
        // comparison.
        while (true)
        {
            // The count grows by one with each texture kept, so the names t0, t1, t2 and so on
            // never repeat, and the drawn lines can tell the twins apart.
            var t = new Texture2D(1, 1, "t" + seen.Count);
            int h = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t);
            if (seen.TryGetValue(h, out var twin)) { (first, second) = (twin, t); break; }
            seen[h] = t;
        }
        seen.Clear();
        // With equal versions as well as equal hashes, neither can reveal the swap.
        Assert.Equal(first.Version, second.Version);
        using var host = new HeadlessHost();
        var (panel, _) = Screen(Canvas.Create().GameObject);
        var image = new GameObject("Picture", panel).AddComponent<RawImage>();
        image.Transform.SizeDelta = new Vector2(120, 120);
        image.Texture = first;
        var fake = new LayerFake();
        var ui = new UISystem();
        Frames(host, ui, fake, 6);
        int renders = ui.LayerRendersOf(panel);
        Assert.True(renders > 0, "the panel is cached");
        image.Texture = second;
        Frames(host, ui, fake, 2);
        // The space after the name matters: without it, t1 would also match a line for t12.
        Assert.Contains(fake.Screen, l => l.StartsWith($"tex {second.Name} ", StringComparison.Ordinal));
        Assert.DoesNotContain(fake.Screen, l => l.StartsWith($"tex {first.Name} ", StringComparison.Ordinal));
        Assert.Equal(renders + 1, ui.LayerRendersOf(panel));
    }

    /// <summary>The check the screen tests rely on: a change that bypasses the setters shows as a mismatch.</summary>
    [Fact]
    public void VerifyingReuseNamesASubtreeChangedWithoutAMark()
    {
        using var host = new HeadlessHost();
        var (panel, cells) = Screen(Canvas.Create().GameObject);
        var fake = new LayerFake();
        var ui = new UISystem { VerifyReuse = true };
        Frames(host, ui, fake, 6);
        // Six frames of a still screen must raise no mismatch, so the one found below comes from
        // the hidden change.
        Assert.Empty(ui.ReuseMismatches);
        var label = cells[1].Transform.Find("Number")!.GameObject.GetComponent<Label>()!;
        // Writing the private fields goes round the setter, so nothing marks the panel as changed.
        // The names are looked up as text: after a rename in Label, GetField gives null and the
        // test fails here.
        typeof(Label).GetField("_text", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(label, "77");
        typeof(Label).GetField("_dirty", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(label, true);
        // Frames still compares with a direct walk, so the verifying walk has to draw the same
        // lines as well as record the mismatch.
        Frames(host, ui, fake, 1);
        Assert.Contains(ui.ReuseMismatches, m => m.Contains(panel.Name, StringComparison.Ordinal));
    }
}
