/*
 * Builds a demonstration scene entirely in code: a root canvas with a background, a title and
 * three panels side by side, each filled by its own builder method. The builders share small
 * helpers that create a child object, place it, add its component and return it, so the caller can
 * go on to adjust it or hang children under it. Positions are mostly offsets from the parent's
 * centre; the list content, icons and toggle parts use edge anchors instead. Sprites are looked up
 * by name, with a generated one as fallback. Nothing is kept in fields, so each call to Build
 * makes a separate tree that its caller holds by the returned root.
 */
using System.Numerics;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.Resources;
using BingoHall.Engine.UI;

namespace BingoHall.Engine.Gallery;

/// <summary>
/// A scene showing the toolkit's widgets on one canvas: a scrolled list clipped by its mask, a slider,
/// toggles, sliced panels, rounded buttons, a texture seen through another's alpha, a raw image, a
/// radial fill and a custom mesh. Used to look at the widgets (screenshots) and by the frame benchmark.
/// </summary>
public static class WidgetGallery
{
    /// <summary>Builds the gallery canvas in the current world and returns its root.</summary>
    public static GameObject Build()
    {
        // The coin serves as the probe for the whole sprite set: if it does not load, the
        // generated sprites are registered before any widget looks one up. The lookups further
        // down still carry their own fallback, so a single absent sprite does not leave an image
        // empty.
        if (Assets.LoadSprite("Engine/Coin") is null) ProceduralSprites.Register();
        var canvasGo = new GameObject("GalleryCanvas");
        canvasGo.AddComponent<Canvas>();

        var bg = Node("Background", canvasGo);
        bg.Transform.Stretch();
        var bgImg = bg.AddComponent<Image>();
        bgImg.Color = Palette.NightBlue;
        bgImg.GradientBottom = Palette.Violet;
        bgImg.RaycastTarget = false;

        var title = Text("Title", canvasGo, "Widget gallery", 44, new Vector2(0, 320), new Vector2(800, 60), bold: true);
        title.Color = Palette.Gold;
        title.OutlineColor = Palette.GoldEdge.Darken(0.4f);
        title.OutlineWidth = 2;

        // The three centres and the panel widths belong together. Widths of 320, 420 and 440 give
        // spans of -630 to -310, -280 to 140 and 150 to 590, so widening a panel or moving a
        // centre can make neighbours overlap. With a height of 560 around y -30, the panels end at
        // 250, below the title, which starts at 290.
        BuildList(canvasGo, new Vector2(-470, -30));
        BuildControls(canvasGo, new Vector2(-70, -30));
        BuildPanels(canvasGo, new Vector2(370, -30));
        return canvasGo;
    }

    // ---- scrolled list ---------------------------------------------------------------------

    private static void BuildList(GameObject canvas, Vector2 at)
    {
        var frame = Panel("ListPanel", canvas, at, new Vector2(320, 560));
        Text("Caption", frame, "Scrolled list", 24, new Vector2(0, 250), new Vector2(300, 36), bold: true);

        var view = Node("Viewport", frame);
        // Sitting 24 below the panel's centre, the 480 high viewport spans -264 to 216, which
        // keeps it clear of the caption, whose box starts at 232.
        view.Transform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -24), new Vector2(280, 480));
        var viewImg = view.AddComponent<Image>();
        viewImg.Color = Palette.NightBlue.WithAlpha(0.6f);
        viewImg.CornerRadius = 12;
        view.AddComponent<RectMask>();

        var content = Node("Content", view);
        // Anchored along the viewport's top edge with the pivot at the top, so zero width means as
        // wide as the viewport, and the content grows downwards from the top as its height is
        // fitted. The zero height is only a start value.
        content.Transform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new Padding(10, 10, 10, 10);
        layout.Spacing = 8;
        layout.ControlCrossSize = true;
        // The fitted height is rows, gaps and padding together: 30 × 56 + 29 × 8 + 20 = 1932,
        // about four times the 480 of the viewport, so there is plenty to scroll.
        layout.FitContent = true;
        for (int i = 0; i < 30; i++)
        {
            var row = Node("Row" + i, content);
            row.Transform.SizeDelta = new Vector2(100, 56);
            var img = row.AddComponent<Image>();
            img.CornerRadius = 12;
            // Three shades repeat down the list, so neighbouring rows stay distinct and movement
            // is easy to see while scrolling.
            img.Color = (i % 3) switch { 0 => Palette.Panel.Lighten(0.15f), 1 => Palette.Panel, _ => Palette.Panel.Darken(0.15f) };
            img.RimColor = Palette.PanelRim;
            img.RimWidth = 2;
            row.AddComponent<Button>();
            var icon = Node("Icon", row);
            icon.Transform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(40, 40));
            var iconImg = icon.AddComponent<Image>();
            // Even indexes get the coin and odd ones the diamond. The labels count from one, so
            // "Row 1" shows a coin.
            iconImg.Sprite = (i & 1) == 0 ? Assets.LoadSprite("Engine/Coin") ?? ProceduralSprites.Coin() : Assets.LoadSprite("Engine/Diamond") ?? ProceduralSprites.Diamond();
            iconImg.RaycastTarget = false;
            var label = Text("Label", row, $"Row {i + 1}", 22, new Vector2(20, 0), new Vector2(160, 40));
            label.Alignment = TextAnchor.MiddleLeft;
        }
        // The content's height depends on the rows, so the layout runs only once they all exist,
        // and before the scroll rect receives the content and the start offset is set.
        layout.Rebuild();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.Transform;
        scroll.Horizontal = false;
        // Raising the content by 150 hides the top padding and two rows with their gaps (10 + 2 ×
        // 64 = 138) and cuts 12 units off the third row.
        content.Transform.AnchoredPosition = new Vector2(0, 150); // start part-way so the mask's cut shows
    }

    // ---- slider, toggles, buttons ------------------------------------------------------------

    private static void BuildControls(GameObject canvas, Vector2 at)
    {
        var frame = Panel("ControlPanel", canvas, at, new Vector2(420, 560));
        Text("Caption", frame, "Controls", 24, new Vector2(0, 250), new Vector2(380, 36), bold: true);

        // Slider.
        var valueText = Text("SliderValue", frame, "60%", 22, new Vector2(150, 190), new Vector2(80, 36), bold: true);
        var sliderGo = Node("Slider", frame);
        sliderGo.Transform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-40, 190), new Vector2(280, 24));
        var track = sliderGo.AddComponent<Image>();
        track.Color = Palette.NightBlue;
        track.CornerRadius = 12;
        track.RimColor = Palette.PanelRim;
        track.RimWidth = 2;
        var fillArea = Node("FillArea", sliderGo);
        fillArea.Transform.Stretch(4, 4, 4, 4);
        var fill = Node("Fill", fillArea);
        fill.Transform.Stretch();
        var fillImg = fill.AddComponent<Image>();
        fillImg.Color = Palette.Gold;
        fillImg.GradientBottom = Palette.GoldEdge;
        // Half the height left to the fill (24 less 4 above and below is 16), which makes its ends
        // fully round, as 12 does for the 24 high track. Change the inset or the height and the
        // radius must follow.
        fillImg.CornerRadius = 8;
        fillImg.RaycastTarget = false;
        var handleArea = Node("HandleArea", sliderGo);
        handleArea.Transform.Stretch();
        var handle = Node("Handle", handleArea);
        // The anchors span the parent, so the size is added to the parent's: 24 + 12 gives a
        // height of 36. That equals the width figure, which makes the handle round once its
        // horizontal anchors meet at one point.
        handle.Transform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36, 12));
        var handleImg = handle.AddComponent<Image>();
        handleImg.Sprite = Assets.LoadSprite("Engine/Circle") ?? ProceduralSprites.Circle(64);
        handleImg.Color = Palette.Cream;
        handleImg.Shadow = true;
        var slider = sliderGo.AddComponent<Slider>();
        slider.FillRect = fill.Transform;
        slider.HandleRect = handle.Transform;
        // The value is a fraction and the text a whole percentage: 0.256 becomes 25.6 and shows as
        // 26%.
        slider.OnValueChanged.AddListener(v => valueText.Text = $"{MathF.Round(v * 100)}%");
        // Set last, when the fill, the handle and the listener are all connected, so a change made
        // here can reach them. The text was created as "60%" to agree with this value; change both
        // together.
        slider.Value = 0.6f;

        // Radio toggles and a check box.
        var group = frame.AddComponent<ToggleGroup>();
        string[] names = ["Easy", "Normal", "Hard"];
        for (int i = 0; i < names.Length; i++)
        {
            // The row starts at -110, 5 and 120 become left edges at -130, -15 and 100 inside
            // ToggleRow. The third row then ends at 210, exactly the panel's right edge, so a
            // fourth name needs a smaller step.
            var t = ToggleRow(frame, "Toggle" + names[i], names[i], new Vector2(-110 + i * 115, 110), round: true);
            // The group is joined before the state is set, so the toggle already belongs to it
            // when "Normal", index 1, is switched on.
            t.Group = group;
            t.IsOn = i == 1;
        }
        // These two get no group, so each keeps its own state independently of the other and of
        // the radio row.
        ToggleRow(frame, "ToggleSound", "Sound", new Vector2(-110, 40), round: false).IsOn = true;
        ToggleRow(frame, "ToggleMusic", "Music", new Vector2(30, 40), round: false).IsOn = false;

        // Rounded buttons.
        ButtonBox(frame, "Collect", "Collect", Palette.Positive, new Vector2(-105, -50));
        ButtonBox(frame, "Cancel", "Cancel", Palette.Negative, new Vector2(105, -50));
        ButtonBox(frame, "Buy", "Buy 5,000", Palette.Gold, new Vector2(-105, -130), dark: true);
        var off = ButtonBox(frame, "Disabled", "Disabled", Palette.Positive, new Vector2(105, -130));
        off.Interactable = false;

        // Radial fill and a custom mesh.
        var ring = Node("RadialFill", frame);
        ring.Transform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-105, -215), new Vector2(80, 80));
        var ringImg = ring.AddComponent<Image>();
        ringImg.Sprite = Assets.LoadSprite("Engine/Circle") ?? ProceduralSprites.Circle(64);
        ringImg.Color = Palette.Diamond;
        ringImg.Type = ImageType.Filled;
        ringImg.FillMethod = FillMethod.Radial360;
        // 0.7 of a full turn, so an arc of 252 degrees is drawn and the rest of the circle stays
        // empty.
        ringImg.FillAmount = 0.7f;
        var star = Node("StarMesh", frame);
        star.Transform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(105, -215), new Vector2(90, 90));
        star.AddComponent<StarMesh>().Color = Palette.Gold;
    }

    /// <summary>
    /// Builds a box, a mark inside it and a label to the right, then puts the Toggle on the row
    /// object itself. It is returned without a group and with its state untouched; the caller sets
    /// both.
    /// </summary>
    private static Toggle ToggleRow(GameObject parent, string name, string text, Vector2 at, bool round)
    {
        var go = Node(name, parent);
        // The pivot is the middle of the left edge, so the row extends rightwards from 20 units
        // left of the given point. That point thus falls near the centre of the 36 wide box, not
        // the centre of the row.
        go.Transform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f), at - new Vector2(20, 0), new Vector2(110, 44));
        go.AddComponent<Image>().Color = Color.Clear; // the whole row, label included, takes the click
        var box = Node("Box", go);
        box.Transform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(36, 36));
        var boxImg = box.AddComponent<Image>();
        boxImg.Color = Palette.Cream;
        // 18 is half the 36 unit box and turns it into a circle for radio toggles; 8 only rounds
        // the corners of a check box.
        boxImg.CornerRadius = round ? 18 : 8;
        boxImg.RimColor = Palette.PanelRim;
        boxImg.RimWidth = 2;
        var check = Node("Check", box);
        check.Transform.Stretch(5, 5, 5, 5);
        var checkImg = check.AddComponent<Image>();
        // The inset of 5 leaves a 26 unit square, so a radius of 13 makes the mark a round dot.
        // The alpha is forced to 1 so that the dot is opaque whatever the palette colour carries.
        if (round) { checkImg.Color = Palette.Daub with { A = 1 }; checkImg.CornerRadius = 13; }
        else { checkImg.Sprite = Assets.LoadSprite("Engine/Check") ?? ProceduralSprites.Check(); checkImg.Color = Palette.Positive.Darken(0.2f); }
        checkImg.RaycastTarget = false;
        // Offsets count from the row's centre, 55 from its left edge, so the 70 wide label starts
        // at 55 + 24 - 35 = 44, leaving 8 units after the box.
        var label = Text("Label", go, text, 20, new Vector2(24, 0), new Vector2(70, 36));
        label.Alignment = TextAnchor.MiddleLeft;
        var t = go.AddComponent<Toggle>();
        t.TargetGraphic = boxImg;
        t.Graphic = checkImg;
        return t;
    }

    /// <summary>
    /// Derives the whole look from one colour: lighter at the top, slightly darker at the bottom,
    /// much darker on the rim. Pass dark for bright fills such as gold, which get dark text and no
    /// text shadow. The button is returned so the caller can change its state.
    /// </summary>
    private static Button ButtonBox(GameObject parent, string name, string text, Color color, Vector2 at, bool dark = false)
    {
        var go = Node(name, parent);
        go.Transform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, new Vector2(190, 60));
        var img = go.AddComponent<Image>();
        img.Color = color.Lighten(0.15f);
        img.GradientBottom = color.Darken(0.1f);
        img.CornerRadius = 12;
        img.RimColor = color.Darken(0.35f);
        img.RimWidth = 2;
        img.Shadow = true;
        var label = Text("Label", go, text, 26, Vector2.Zero, new Vector2(180, 50), bold: true);
        label.Color = dark ? Palette.TextDark : Color.White;
        if (!dark) { label.ShadowColor = new Color(0, 0, 0, 0.4f); label.ShadowOffset = new Vector2(0, 2); }
        return go.AddComponent<Button>();
    }

    // ---- panels and textures -----------------------------------------------------------------

    private static void BuildPanels(GameObject canvas, Vector2 at)
    {
        var frame = Panel("TexturePanel", canvas, at, new Vector2(440, 560));
        Text("Caption", frame, "Panels and textures", 24, new Vector2(0, 250), new Vector2(400, 36), bold: true);

        // One sprite serves three panels of different sizes. Sliced drawing stretches the middle
        // and keeps the corners at their own size, which is what the differing sizes are there to
        // show.
        var sliced = Assets.LoadSprite("Engine/RoundedPanel") ?? ProceduralSprites.RoundedRect(18, "panel");
        (Vector2 pos, Vector2 size, Color c)[] panels =
        [
            (new Vector2(-120, 170), new Vector2(160, 70), Palette.Diamond.Darken(0.3f)),
            (new Vector2(80, 170), new Vector2(220, 70), Palette.Positive.Darken(0.3f)),
            (new Vector2(-60, 80), new Vector2(300, 80), Palette.Negative.Darken(0.25f)),
        ];
        for (int i = 0; i < panels.Length; i++)
        {
            var p = Node("Sliced" + i, frame);
            p.Transform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), panels[i].pos, panels[i].size);
            var img = p.AddComponent<Image>();
            img.Sprite = sliced;
            img.Type = ImageType.Sliced;
            img.Color = panels[i].c;
            Text("Label", p, $"{panels[i].size.X} × {panels[i].size.Y}", 18, Vector2.Zero, panels[i].size);
        }

        // A cover drawn through a mask: scratched stripes show the prize beneath.
        var prize = Node("Prize", frame);
        prize.Transform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-95, -80), new Vector2(200, 160));
        var prizeImg = prize.AddComponent<Image>();
        prizeImg.Color = Palette.Cream;
        prizeImg.CornerRadius = 12;
        var coin = Node("Coin", prize);
        coin.Transform.SizeDelta = new Vector2(90, 90);
        coin.AddComponent<Image>().Sprite = Assets.LoadSprite("Engine/Coin") ?? ProceduralSprites.Coin(96);
        // Added after the coin and stretched over the whole prize, so it covers both the coin and
        // the cream card.
        var cover = Node("Cover", prize);
        cover.Transform.Stretch();
        var coverImg = cover.AddComponent<MaskedImage>();
        coverImg.Sprite = new Sprite(ProceduralSprites.Checker(64, 8, new Color(0.75f, 0.76f, 0.8f), new Color(0.62f, 0.63f, 0.68f), "foil"));
        // The mask has the prize's own size, 200 by 160, so one mask pixel corresponds to one
        // canvas unit and the strokes keep their proportions.
        coverImg.MaskTexture = ScratchedMask(200, 160);

        var raw = Node("RawImage", frame);
        raw.Transform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(115, -80), new Vector2(160, 160));
        var rawImg = raw.AddComponent<RawImage>();
        rawImg.Texture = ProceduralSprites.Checker(64, 8, Palette.Gold, Palette.Violet, "raw");
        // Picks the middle half of the texture on both axes, from 0.25 to 0.75, so the picture
        // shows a quarter of the texture's area, enlarged.
        rawImg.UvRect = new Rect(0.25f, 0.25f, 0.5f, 0.5f);

        Text("MaskNote", frame, "cover through a mask", 16, new Vector2(-95, -180), new Vector2(200, 24));
        Text("RawNote", frame, "raw image, uv rect", 16, new Vector2(115, -180), new Vector2(200, 24));
        var outlined = Text("Outlined", frame, "Outlined text", 30, new Vector2(0, -230), new Vector2(400, 44), bold: true);
        outlined.OutlineColor = Palette.NightBlue;
        outlined.OutlineWidth = 2;
    }

    /// <summary>Opaque with a few diagonal strokes cleared.</summary>
    private static Texture2D ScratchedMask(int w, int h)
    {
        var mask = new Texture2D(w, h, "scratch");
        mask.Fill(Color.Black);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Strokes repeat every 70 pixels along a row and shift by 1.2 pixels with each
                // row, which makes them slant. The 400 keeps the left operand positive, since %
                // keeps its sign and a negative result would always count as a stroke; that holds
                // for heights up to 334. At y 100, x 95 gives 375 % 70 = 25, inside a stroke,
                // while x 96 gives 26, outside.
                float d = (x - y * 1.2f + 400) % 70;
                // The limits leave an uncut border, so in a 200 by 160 mask only x 31 to 169 and y
                // 21 to 139 can be cleared.
                bool stroke = d < 26 && x > 30 && x < w - 30 && y > 20 && y < h - 20;
                if (stroke) mask.SetPixel32(x, y, 0, 0, 0, 0);
            }
        mask.Apply();
        return mask;
    }

    // ---- helpers -------------------------------------------------------------------------------

    private static GameObject Node(string name, GameObject parent) => new(name, parent);

    /// <summary>
    /// The position is the panel's centre measured from the parent's centre. The panel is returned
    /// as the parent for its contents, whose own offsets then count from the panel's centre.
    /// </summary>
    private static GameObject Panel(string name, GameObject parent, Vector2 at, Vector2 size)
    {
        var go = Node(name, parent);
        go.Transform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, size);
        var img = go.AddComponent<Image>();
        img.Color = Palette.Panel;
        img.CornerRadius = 18;
        img.RimColor = Palette.PanelRim;
        img.RimWidth = 2;
        img.Shadow = true;
        return go;
    }

    /// <summary>
    /// The box is centred on the given point, and its size has to be chosen by the caller to suit
    /// the text. White is only the starting colour; callers override it, or add alignment, outline
    /// and shadow, on the returned label.
    /// </summary>
    private static Label Text(string name, GameObject parent, string text, int size, Vector2 at, Vector2 box, bool bold = false)
    {
        var go = Node(name, parent);
        go.Transform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, box);
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Color = Color.White;
        return label;
    }

    /// <summary>A five-pointed star as a triangle fan (the custom mesh sample).</summary>
    private sealed class StarMesh : MeshGraphic
    {
        protected override void PopulateMesh(MeshBuilder mesh, Rect r)
        {
            var c = r.Center;
            // The smaller side decides, so the star fits any rectangle undistorted. The 90 by 90
            // sample gets an outer radius of 45 and an inner one of 20.25.
            float outer = MathF.Min(r.Width, r.Height) / 2, inner = outer * 0.45f;
            int centre = mesh.AddVertex(c, Color.White, new Vector2(0.5f, 0.5f));
            for (int i = 0; i < 10; i++)
            {
                // Starts at 90 degrees and advances by 36, so even steps are the five tips and odd
                // steps the notches between them: a tip at 90, a notch at 126, a tip at 162.
                float a = MathF.PI / 2 + i * MathF.PI / 5;
                float rad = (i & 1) == 0 ? outer : inner;
                var tint = (i & 1) == 0 ? Color.White : new Color(1, 0.8f, 0.5f);
                mesh.AddVertex(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad, tint, Vector2.Zero);
            }
            // Rim vertices are numbered from 1, right after the centre, which requires the mesh to
            // be empty on entry. The remainder closes the fan: the last triangle, i = 9, joins
            // vertex 10 back to vertex 1.
            for (int i = 0; i < 10; i++) mesh.AddTriangle(centre, 1 + i, 1 + (i + 1) % 10);
        }
    }
}
