/*
 * Checks ResourceManager in the scene's default mode, where assets come from what was registered
 * with Assets and not from bundle files. Callbacks run before the load or Initialize call returns,
 * so no test here steps the scene. Assets have to be registered before they are loaded.
 */
namespace BingoHall.Game.Tests.UI;

public sealed class ResourcesModeTests : IDisposable
{
    private readonly UITestScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static ResourceManager RM => ResourceManager.Instance;

    /// <summary>
    /// The last slash and what follows it are cut off, so a trailing slash merely disappears and a
    /// path without any slash has an empty folder.
    /// </summary>
    [Theory]
    [InlineData("Prefabs/UIPrefabs/QuitUI", "Prefabs/UIPrefabs")]
    [InlineData("Sprite/HeadPic/", "Sprite/HeadPic")]
    [InlineData("QuitUI", "")]
    [InlineData("", "")]
    public void Resource_folder_of_a_path(string abName, string folder) =>
        Assert.Equal(folder, ResourceManager.ResourcesLoadAbName(abName));

    /// <summary>
    /// Inner slashes become underscores, a trailing one is dropped and the letter case is kept.
    /// </summary>
    [Theory]
    [InlineData("Prefabs/UIPrefabs/QuitUI", "Prefabs_UIPrefabs_QuitUI")]
    [InlineData("GameData/ExcleTable/", "GameData_ExcleTable")]
    [InlineData("", "")]
    public void Bundle_name_of_a_path(string abName, string bundle) =>
        Assert.Equal(bundle, ResourceManager.BundleLoadAbName(abName));

    [Fact]
    public void A_template_loads_as_a_new_copy_named_after_the_template()
    {
        UITestScene.RegisterScreen("Tests/rm/QuitUI");
        var a = RM.LoadAsset<GameObject>("Tests/rm/QuitUI", "QuitUI");
        var b = RM.LoadAsset<GameObject>(new GameAsset("Tests/rm/QuitUI", "QuitUI"));
        Assert.Equal("QuitUI", a!.Name);
        Assert.NotSame(a, b);
        // The folder comes from the path and the last part from the name, so this asks for
        // Tests/rm/Nothing, which was not registered.
        Assert.Null(RM.LoadAsset<GameObject>("Tests/rm/QuitUI", "Nothing"));
        Assert.Null(RM.LoadAsset<GameObject>("", "QuitUI"));

        GameObject? fromCallback = null;
        RM.LoadAsset<GameObject>("Tests/rm/QuitUI", "QuitUI", o => fromCallback = o);
        Assert.NotNull(fromCallback);
    }

    [Fact]
    public void Sprites_load_by_folder_and_name_and_from_atlases_with_a_cache()
    {
        var portrait = ProceduralSprites.Circle(16, "3");
        Assets.RegisterSprite("Tests/rm/HeadPic/3", portrait);
        int sheetBuilds = 0;
        Assets.RegisterSpriteSheet("Tests/rm/CommonAtlas/VipIcon", () =>
        {
            sheetBuilds++;
            return SpriteSheet.Build("VipIcon", Enumerable.Range(1, 5)
                .Select(i => new SpriteSheet.Cell(i.ToString(), 8, 8, (p, r) => p.RoundedRect(r, 2, Color.White))).ToList());
        });

        Assert.Same(portrait, RM.LoadAsset<Sprite>("Tests/rm/HeadPic/", "3"));
        var vip4 = RM.LoadMulitSprite("Tests/rm/CommonAtlas/", "VipIcon", "4");
        Assert.Equal("4", vip4!.Name);
        Assert.Same(vip4, RM.LoadMulitSprite("Tests/rm/CommonAtlas/", "VipIcon", "4"));
        // Two lookups have run by now; a second build would mean that the atlas was not cached.
        Assert.Equal(1, sheetBuilds);
        // The sheet has cells 1 to 5, so 9 is an unknown sprite in a known atlas.
        Assert.Null(RM.LoadMulitSprite("Tests/rm/CommonAtlas/", "VipIcon", "9"));
        Assert.Null(RM.LoadMulitSprite("", "VipIcon", "4"));

        // A name with '/' is never instantiated, also when a template is asked for.
        Assert.Null(RM.LoadAsset<GameObject>("Tests/rm/CommonAtlas/", "VipIcon/4"));
    }

    [Fact]
    public void Resources_mode_initialises_at_once_and_text_assets_load()
    {
        Assets.RegisterText("Tests/rm/Tables/Config", "<Config/>");
        bool ok = false;
        RM.Initialize("anything", () => ok = true);
        Assert.True(ok);
        Assert.Equal("<Config/>", RM.LoadAsset<string>("Tests/rm/Tables/", "Config"));
    }
}
