/*
 * Tests of the Assets registry and of the drawing and sound helpers that fill it. A test registers
 * a builder under a path, loads by that path, and checks whether the result is built afresh
 * (templates), drawn once and cached (sprites, sounds) or read from the content folder (text,
 * bytes). Paths that are unknown, or whose builder throws, must answer null and not raise. The
 * painter tests at the end work on pixels alone and don't go through the registry.
 */
using System.Numerics;

namespace BingoHall.Engine.Tests.Toolkit;

public sealed class AssetTests : IDisposable
{
    /// <summary>
    /// Created by its initialiser, so it exists before the constructor body asks for DataRoot.
    /// xUnit makes a new instance of the class for each test, which gives every test its own host.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly string _content;

    public AssetTests()
    {
        _content = Path.Combine(_host.DataRoot, "Content");
        Directory.CreateDirectory(Path.Combine(_content, "GameData", "ExcleTable"));
        // ContentRoot is static, so it is pointed at this host's folder before a test loads
        // anything.
        Assets.ContentRoot = _content;
    }

    public void Dispose() => _host.Dispose();

    private sealed class Wakes : Component
    {
        /// <summary>
        /// Starts at -1 so that an Awake that never ran can be told from one that ran and found no
        /// children.
        /// </summary>
        public int ChildrenAtAwake = -1;
        protected internal override void Awake() => ChildrenAtAwake = GameObject.ChildCount;
    }

    [Fact]
    public void A_template_builds_a_fresh_named_tree_each_time_and_wakes_when_complete()
    {
        // The builder adds Wakes before the Content child. Had Awake run at AddComponent it would
        // count 0; the expected 1 shows that waking waits until the builder has returned the whole
        // tree.
        Assets.RegisterTemplate("Prefabs/UIPrefabs/QuitUI", holder =>
        {
            var root = new GameObject("Built", holder);
            root.AddComponent<Wakes>();
            var content = new GameObject("Content", root);
            new GameObject("Ok", content).AddComponent<Button>();
            return root;
        });
        var canvas = new GameObject("Canvas");
        var a = Assets.Instantiate("Prefabs/UIPrefabs/QuitUI", canvas)!;
        // Leading, doubled and trailing slashes don't matter: this spelling finds the same
        // template, and loading it builds a second tree.
        var b = Assets.Load<GameObject>("/Prefabs//UIPrefabs/QuitUI/")!;
        // The object takes its name from the last part of the path, replacing the "Built" the
        // builder gave it.
        Assert.Equal("QuitUI", a.Name);
        Assert.NotSame(a, b);
        Assert.Same(canvas, a.Parent);
        Assert.NotNull(a.Find("Content/Ok")?.GetComponent<Button>());
        Assert.Equal(1, a.GetComponent<Wakes>()!.ChildrenAtAwake);
        // The temporary holder that the tree is built under must not be left among the world's
        // roots.
        Assert.DoesNotContain(_host.World.Roots, r => r.Name == "[TemplateBuild]" && !r.IsDestroyed);
    }

    [Fact]
    public void Missing_or_failing_assets_answer_none()
    {
        // These two builders throw when called; the loads below must turn that into null, the same
        // answer as for a path nobody registered.
        Assets.RegisterTemplate("Prefabs/Broken", _ => throw new InvalidOperationException("bad"));
        Assets.RegisterSprite("Sprite/Broken", () => throw new InvalidOperationException("bad"));
        Assert.Null(Assets.Instantiate("Prefabs/UIPrefabs/Nope"));
        Assert.Null(Assets.Instantiate("Prefabs/Broken"));
        Assert.Null(Assets.Instantiate(""));
        Assert.Null(Assets.LoadSprite("Sprite/Nope"));
        Assert.Null(Assets.LoadSprite("Sprite/Broken"));
        Assert.Null(Assets.LoadSpriteSheet("Sprite/NoSheet"));
        Assert.Null(Assets.LoadSound("Sound/Nope"));
        Assert.Null(Assets.LoadText("GameData/ExcleTable/Nope"));
        Assert.Null(Assets.LoadBytes("../../etc/passwd"));
        Assert.Null(Assets.Load<Sprite>(""));
    }

    [Fact]
    public void Sprites_are_drawn_once_and_cached_and_sheets_find_sprites_by_name()
    {
        int draws = 0;
        // The counter goes up with each drawing, so it still reads 1 after the second load only if
        // that load came from the cache.
        Assets.RegisterSpriteProvider("Sprite/HeadPic", name => { draws++; return ProceduralSprites.Circle(32, name); });
        Assets.RegisterSpriteSheet("Sprite/CommonAtlas/VipIcon", () =>
            SpriteSheet.Build("VipIcon", Enumerable.Range(1, 5).Select(i =>
                new SpriteSheet.Cell(i.ToString(), 20, 20, (p, r) => p.RoundedRect(r, 4, Color.FromHex("#FFC83D")))).ToList()));
        // Folder and name given apart, with a trailing slash on the folder, must lead to the same
        // cache entry as the joined path "Sprite/HeadPic/3".
        var s3 = Assets.LoadSprite("Sprite/HeadPic/", "3")!;
        Assert.Equal("3", s3.Name);
        Assert.Same(s3, Assets.LoadSprite("Sprite/HeadPic/3"));
        Assert.Equal(1, draws);

        var sheet = Assets.LoadSpriteSheet("Sprite/CommonAtlas/VipIcon")!;
        Assert.Equal(["1", "2", "3", "4", "5"], sheet.Select(s => s.Name));
        // One texture serves the whole sheet; the sprites differ only in their Region of it.
        Assert.All(sheet, s => Assert.Same(sheet[0].Texture, s.Texture));
        var four = Assets.LoadSheetSprite("Sprite/CommonAtlas/VipIcon", "4")!;
        // A sheet's sprite can also be reached as sheet path plus name, and it is the same object,
        // not a second copy.
        Assert.Same(four, Assets.LoadSprite("Sprite/CommonAtlas/VipIcon/4"));
        Assert.Null(Assets.LoadSheetSprite("Sprite/CommonAtlas/VipIcon", "9"));
        // Cells do not overlap and hold their drawing.
        var r = four.Region;
        Assert.True(four.Texture.GetAlpha((int)r.Center.X, (int)r.Center.Y) > 200);
        Assert.Equal(0, four.Texture.GetAlpha(0, 0));
    }

    [Fact]
    public void Text_and_bytes_come_from_the_content_folder()
    {
        // The file begins with a byte order mark, which the loaded text must not contain, since a
        // parser could stumble over it. Loads name the file without its extension.
        File.WriteAllText(Path.Combine(_content, "GameData", "ExcleTable", "Config.xml"), "\uFEFF<config/>");
        File.WriteAllBytes(Path.Combine(_content, "GameData", "ExcleTable", "Rooms.bytes"), [1, 2, 3]);
        Assert.Equal("<config/>", Assets.LoadText("GameData/ExcleTable/Config"));
        Assert.Equal(new byte[] { 1, 2, 3 }, Assets.LoadBytes("GameData/ExcleTable/Rooms"));
        // Registered text wins over the file of the same path, even though that file has already
        // been read once.
        Assets.RegisterText("GameData/ExcleTable/Config", "override");
        Assert.Equal("override", Assets.Load<string>("GameData/ExcleTable/Config"));
    }

    [Fact]
    public void Synthesised_sounds_are_distinct_audible_and_cached()
    {
        Assets.RegisterSoundProvider("Sound/Bingo90", name => SoundSynth.Preset(name));
        var clips = new[] { "click", "win", "ball" }.Select(n => Assets.LoadSound("Sound/Bingo90/" + n)!).ToArray();
        Assert.Same(clips[1], Assets.LoadSound("Sound/Bingo90/win"));
        Assert.Null(Assets.LoadSound("Sound/Bingo90/unknown"));
        foreach (var c in clips)
        {
            var samples = c.ToSamples();
            float peak = samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.1f, 1f);
            // A sound that starts away from zero would be heard with a click at its onset.
            Assert.Equal(0f, samples[0]);
            Assert.InRange(c.Length, 0.05f, 1.5f);
        }
        Assert.Equal(3, clips.Select(c => c.Length).Distinct().Count());
        var wav = clips[0].ToWav();
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        // A wave file is a 44-byte header followed by two bytes for each 16-bit sample.
        Assert.Equal(44 + clips[0].SampleCount * 2, wav.Length);
    }

    [Fact]
    public void The_painter_blends_anti_aliased_edges()
    {
        var p = new SpritePainter(20, 20);
        p.Circle(new Vector2(10, 10), 8, Color.Red);
        Assert.Equal(255, p.Texture.GetAlpha(10, 10));
        Assert.Equal(0, p.Texture.GetAlpha(0, 0));
        // The circle reaches from x = 2 to x = 18, so its edge cuts through pixel 17: neither
        // fully covered nor empty.
        byte edge = p.Texture.GetAlpha(17, 10);
        Assert.InRange(edge, 1, 254);
    }

    /// <summary>Rounded rectangles take a quicker path than the general shader: pixel for pixel the same picture.</summary>
    [Theory]
    [InlineData(0f, 0f, 120f, 80f, 18f, false)]
    [InlineData(6.3f, 4.7f, 90.5f, 61.2f, 12.5f, true)]
    [InlineData(-10f, 20f, 80f, 200f, 60f, true)]
    [InlineData(30f, 30f, 1.5f, 40f, 4f, false)]
    public void Rounded_rectangles_match_the_general_shader(float x, float y, float w, float h, float radius, bool gradient)
    {
        // The cases include a rectangle hanging over the canvas on several sides, a radius larger
        // than half the width (60 on 80) and one only 1.5 wide, where a shortcut is likeliest to
        // stray from the general path.
        var r = new Rect(x, y, w, h);
        Color top = new(0.9f, 0.4f, 0.1f, 0.8f), bottom = gradient ? new Color(0.1f, 0.2f, 0.7f, 0.55f) : top;
        // Called once for each picture, so both start from equal pixels. The backdrop varies in
        // colour and alpha, so a difference in blending shows as well as one in coverage.
        SpritePainter Background()
        {
            var p = new SpritePainter(128, 96);
            p.Circle(new Vector2(40, 40), 30, new Color(0.2f, 0.8f, 0.3f, 0.6f));
            p.Shade(q => q.X - 100, q => new Color(1, 1, 1, q.Y / 96f));
            return p;
        }
        var fast = Background();
        fast.RoundedRect(r, radius, top, bottom);
        var general = Background();
        // The reference picture: colour runs from top at r.Y to bottom at r.Y + r.Height, and the
        // divisor is kept at 1 or more so that a very flat rectangle can't divide by zero.
        general.Shade(q => SpritePainter.RoundedRectDistance(q, r, radius), q => Color.Lerp(top, bottom, (q.Y - r.Y) / MathF.Max(1, r.Height)), r);
        Assert.True(fast.Texture.Pixels.SequenceEqual(general.Texture.Pixels));
    }
}
