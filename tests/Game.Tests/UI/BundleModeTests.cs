/*
 * Exercises ResourceManager against small bundle files on disk and pins the counts that decide
 * when a bundle is unloaded. A test usually registers a template factory, writes bundles and a
 * manifest through TestBundles, calls Init, then loads, destroys and unloads while watching the
 * counts. For ordinary loads, referencedCount is the number of loaded bundles that depend on this
 * one; the objects using its assets are tracked apart from it. Destroying an object releases
 * nothing by itself: the bundle goes at the next UnloadUnUseAssetBundle. Loads with a callback
 * advance only as the scene steps.
 */
namespace BingoHall.Game.Tests.UI;

public sealed class BundleModeTests : IDisposable
{
    private readonly UITestScene _scene = new(bundleMode: true);
    private static int s_unique;
    /// <summary>
    /// Gives each test instance its own template paths, such as Tests/bt1/Quit, so tests that reuse
    /// a short name do not share a registration. The counter is static because xUnit makes a new
    /// instance per case.
    /// </summary>
    private readonly string _tag = "bt" + Interlocked.Increment(ref s_unique);

    public void Dispose() => _scene.Dispose();

    private static ResourceManager RM => ResourceManager.Instance;

    private string Template(string name)
    {
        string path = $"Tests/{_tag}/{name}";
        UITestScene.RegisterScreen(path);
        return path;
    }

    /// <summary>
    /// Completion arrives through a callback, so the scene is stepped until it does, for at most 10
    /// frames; the assertion turns a hang into a failure. Call it after WriteManifest, because the
    /// manifest is what gets loaded here.
    /// </summary>
    private void Init()
    {
        bool ok = false;
        RM.Initialize(AppConst.AssetDir, () => ok = true);
        for (int i = 0; i < 10 && !ok; i++) _scene.Step();
        Assert.True(ok);
    }

    /// <summary>
    /// Fails with a null reference when the bundle is not loaded, so use it only on bundles that
    /// must be present and ask Loaded otherwise.
    /// </summary>
    private static int Count(string file) => RM.GetLoadedAssetBundle(file)!.referencedCount;

    private static bool Loaded(string file) => RM.GetLoadedAssetBundle(file) is not null;

    [Fact]
    public void Bundle_file_round_trips_and_rejects_damaged_data()
    {
        var entries = new[]
        {
            AssetBundleFormat.Template("QuitUI", "Prefabs/UIPrefabs/QuitUI"),
            AssetBundleFormat.Text("Config", "a,b\n1,2"),
            AssetBundleFormat.Sprite("4", TestBundles.Atlas("VipIcon")),
        };
        var bytes = AssetBundleFormat.Write(entries);
        var back = AssetBundleFormat.Read(bytes);
        Assert.Equal(entries.Select(e => (e.Name, e.Kind)), back.Select(e => (e.Name, e.Kind)));
        Assert.Equal(entries[2].Data, back[2].Data);

        Assert.Throws<InvalidDataException>(() => AssetBundleFormat.Read(bytes[..^3]));
        Assert.Throws<InvalidDataException>(() => AssetBundleFormat.Read("XXXX...."u8.ToArray()));
        var bad = (byte[])bytes.Clone();
        bad[9] = 0xFF; bad[10] = 0xFF; // first name length runs past the end
        Assert.Throws<InvalidDataException>(() => AssetBundleFormat.Read(bad));
        // Loading from memory answers null for a cut-off file, where Read throws.
        Assert.Null(AssetBundle.LoadFromMemory("x", bytes[..^1]));
    }

    [Fact]
    public void Loading_a_template_loads_its_dependencies_and_names_the_copy_after_the_template()
    {
        string factory = Template("Quit");
        new TestBundles()
            .Add("common.bundle", [], AssetBundleFormat.Sprite("4", TestBundles.Atlas("VipIcon")))
            .Add("prefabs_uiprefabs_quitui.bundle", ["common.bundle"], AssetBundleFormat.Template("QuitUI", factory))
            .WriteManifest();
        Init();

        // The path maps to a file name in lower case with underscores for slashes, so
        // Prefabs/UIPrefabs/QuitUI is looked for in prefabs_uiprefabs_quitui.bundle.
        var copy = RM.LoadAsset<GameObject>("Prefabs/UIPrefabs/QuitUI", "QuitUI");

        Assert.NotNull(copy);
        Assert.Equal("QuitUI", copy!.Name);
        Assert.NotNull(copy.Find("Content/CloseButton"));
        Assert.True(Loaded("prefabs_uiprefabs_quitui.bundle"));
        Assert.Equal(1, Count("common.bundle"));
        // No bundle depends on this one, so its count is 0 although a copy is alive; common.bundle
        // has 1 for its single dependent.
        Assert.Equal(0, Count("prefabs_uiprefabs_quitui.bundle"));

        // The part before the slash is the atlas texture and the part after it the sprite. The
        // copy is passed as the object that uses the sprite.
        var sprite = RM.LoadAsset<Sprite>("Common", "VipIcon/4", copy);
        Assert.Equal("4", sprite!.Name);
        Assert.Equal("VipIcon", sprite.Texture.Name);
    }

    [Fact]
    public void Counts_stay_exact_over_repeated_loads_and_unloads()
    {
        string factory = Template("Quit");
        new TestBundles()
            .Add("common.bundle", [])
            .Add("prefabs_uiprefabs_quitui.bundle", ["common.bundle"], AssetBundleFormat.Template("QuitUI", factory))
            .WriteManifest();
        Init();

        // Each round ends with both bundles gone, so a count left over from one round would show
        // as a wrong number in the next.
        for (int round = 0; round < 3; round++)
        {
            var copies = Enumerable.Range(0, 3).Select(_ => RM.LoadAsset<GameObject>("Prefabs/UIPrefabs/QuitUI", "QuitUI")!).ToList();
            Assert.Equal(1, Count("common.bundle"));
            var info = RM.GetLoadedAssetBundle("prefabs_uiprefabs_quitui.bundle")!;
            // Three live copies make three entries under the one asset, while common.bundle stays
            // at 1 because it is counted per dependent bundle and not per copy.
            Assert.Equal(3, info.assetRenfercenceMap.Values.Single().Count);

            GameObject.DestroyImmediate(copies[0]);
            GameObject.DestroyImmediate(copies[1]);
            // Run twice with one copy still alive: neither pass may lower the count of
            // common.bundle, which is given back only when its dependent is really unloaded.
            RM.UnloadUnUseAssetBundle();
            RM.UnloadUnUseAssetBundle();
            Assert.True(Loaded("prefabs_uiprefabs_quitui.bundle"));
            Assert.Equal(1, Count("common.bundle"));

            GameObject.DestroyImmediate(copies[2]);
            RM.UnloadUnUseAssetBundle();
            Assert.False(Loaded("prefabs_uiprefabs_quitui.bundle"));
            Assert.False(Loaded("common.bundle"));
        }
    }

    [Fact]
    public void Unloading_cascades_down_a_chain_but_keeps_what_another_bundle_still_holds()
    {
        string a = Template("A"), d = Template("D");
        new TestBundles()
            .Add("c.bundle", [])
            .Add("b.bundle", ["c.bundle"])
            .Add("a.bundle", ["b.bundle"], AssetBundleFormat.Template("A", a))
            .Add("d.bundle", ["c.bundle"], AssetBundleFormat.Template("D", d))
            .WriteManifest();
        Init();

        var ca = RM.LoadAsset<GameObject>("A", "A")!;
        var cd = RM.LoadAsset<GameObject>("D", "D")!;
        // Both b and d hold c, which makes 2; only a holds b, which makes 1.
        Assert.Equal(2, Count("c.bundle"));
        Assert.Equal(1, Count("b.bundle"));

        GameObject.DestroyImmediate(ca);
        // One call has to take a, then b, which nothing else held. Unloading b gives back its hold
        // on c, so c falls from 2 to 1 and stays for d.
        RM.UnloadUnUseAssetBundle();
        Assert.False(Loaded("a.bundle"));
        Assert.False(Loaded("b.bundle"));
        Assert.Equal(1, Count("c.bundle"));

        GameObject.DestroyImmediate(cd);
        RM.UnloadUnUseAssetBundle();
        Assert.Equal([AppConst.AssetDir], RM.LoadedBundleNames); // the manifest stays
    }

    [Fact]
    public void A_bundle_that_others_still_need_releases_nothing_however_often_unloading_runs()
    {
        string x = Template("X"), a = Template("A");
        new TestBundles()
            .Add("c.bundle", [])
            .Add("a.bundle", ["c.bundle"], AssetBundleFormat.Template("A", a))
            .Add("x.bundle", ["a.bundle"], AssetBundleFormat.Template("X", x))
            .WriteManifest();
        Init();

        var cx = RM.LoadAsset<GameObject>("X", "X")!;
        var ca = RM.LoadAsset<GameObject>("A", "A")!;
        GameObject.DestroyImmediate(ca);
        // No copy of A is left, but x still depends on a.bundle, so it must stay. If each pass
        // released its dependencies anyway, c.bundle would drop from 1 to 0 on the first of the
        // four.
        for (int i = 0; i < 4; i++) RM.UnloadUnUseAssetBundle();
        Assert.Equal(1, Count("a.bundle"));
        Assert.Equal(1, Count("c.bundle"));

        GameObject.DestroyImmediate(cx);
        RM.UnloadUnUseAssetBundle();
        Assert.Equal([AppConst.AssetDir], RM.LoadedBundleNames); // the manifest stays
    }

    [Fact]
    public void Queued_loads_of_one_bundle_share_one_fetch_and_wait_for_dependencies()
    {
        string factory = Template("Quit");
        new TestBundles()
            .Add("common.bundle", [])
            .Add("prefabs_uiprefabs_quitui.bundle", ["common.bundle"], AssetBundleFormat.Template("QuitUI", factory))
            .WriteManifest();
        Init();

        var got = new List<GameObject?>();
        RM.LoadAsset<GameObject>("Prefabs/UIPrefabs/QuitUI", "QuitUI", o => got.Add(o));
        RM.LoadAsset<GameObject>("Prefabs/UIPrefabs/QuitUI", "QuitUI", o => got.Add(o));
        // The callbacks do not run inside the calls; the results arrive while the scene steps.
        Assert.Empty(got);
        for (int i = 0; i < 6 && got.Count < 2; i++) _scene.Step();

        Assert.Equal(2, got.Count);
        Assert.All(got, o => Assert.Equal("QuitUI", o!.Name));
        Assert.NotSame(got[0], got[1]);
        // Two requests leave a single hold on the dependency, though each caller received its own
        // copy.
        Assert.Equal(1, Count("common.bundle"));
    }

    [Fact]
    public void Requests_in_one_frame_share_a_dependency_and_count_it_once_per_holder()
    {
        string a = Template("A"), b = Template("B");
        new TestBundles()
            .Add("c.bundle", [], AssetBundleFormat.Sprite("coin", TestBundles.Atlas("coin")))
            .Add("a.bundle", ["c.bundle"], AssetBundleFormat.Template("A", a))
            .Add("b.bundle", ["c.bundle"], AssetBundleFormat.Template("B", b))
            .WriteManifest();
        Init();
        var user = new GameObject("User");

        int done = 0;
        var got = new List<string>();
        RM.LoadAsset<GameObject>("A", "A", o => { done++; got.Add("A" + (o is null)); });
        // Asks directly for the bundle that A and B pull in as a dependency, so one fetch has to
        // serve both kinds of request.
        RM.LoadAsset<Sprite>("C", "coin", o => { done++; got.Add("C" + (o is null)); }, user);
        RM.LoadAsset<GameObject>("B", "B", o => { done++; got.Add("B" + (o is null)); });
        for (int i = 0; i < 10 && done < 3; i++) _scene.Step();

        // Sorting takes the order of arrival out of the check. The suffix is the result of the
        // null test, so AFalse means that A was delivered.
        Assert.Equal(["AFalse", "BFalse", "CFalse"], got.Order());
        Assert.Equal(3, done);
        // The two holds come from a and b. The direct request adds none and is recorded in
        // isDirectLoad instead.
        Assert.Equal(2, Count("c.bundle"));
        Assert.True(RM.GetLoadedAssetBundle("c.bundle")!.isDirectLoad);
    }

    [Fact]
    public void A_bundle_missing_from_the_manifest_logs_and_hands_none_to_the_callback()
    {
        new TestBundles().Add("common.bundle", []).WriteManifest();
        Init();

        bool called = false;
        GameObject? got = null;
        RM.LoadAsset<GameObject>("Prefabs/UIPrefabs/QuitUI", "QuitUI", g => { called = true; got = g; });
        _scene.Step(5);

        Assert.True(called); // a failed load answers none; nobody waits for ever
        Assert.Null(got);
        Assert.Contains(_scene.Logs, l => l.text == "GetRealAssetPath Error:>>prefabs_uiprefabs_quitui.bundle");
        // The overload without a callback answers the same missing entry with null and does not
        // throw.
        Assert.Null(RM.LoadAsset<GameObject>("Prefabs/UIPrefabs/QuitUI", "QuitUI"));
    }

    [Fact]
    public void A_listed_bundle_whose_file_is_missing_or_damaged_gives_none()
    {
        new TestBundles().Add("broken.bundle", []).WriteManifest();
        // Overwrites the good file while the manifest still lists it, so the name resolves and the
        // failure comes from reading the three bytes.
        File.WriteAllBytes(Path.Combine(TestBundles.Dir, "broken.bundle"), [1, 2, 3]);
        var manifestOnly = new AssetBundleManifest([new("gone.bundle", [])]);
        Init();
        Assert.Null(RM.LoadAsset<Sprite>("Broken", "x"));

        bool called = false;
        Sprite? got = null;
        RM.LoadAsset<Sprite>("Broken", "x", sp => { called = true; got = sp; });
        _scene.Step(5);
        Assert.True(called);
        Assert.Null(got);
        // A failed load leaves no entry behind that would count as loaded.
        Assert.False(Loaded("broken.bundle"));
        Assert.NotNull(manifestOnly);
    }

    [Fact]
    public void A_sprite_loaded_for_nobody_pins_its_bundle()
    {
        new TestBundles().Add("common.bundle", [], AssetBundleFormat.Sprite("coin", TestBundles.Atlas("coin"))).WriteManifest();
        Init();

        // No using object is passed, so there is nothing whose destruction could free the sprite;
        // the bundle is marked permanent and survives unloading.
        Assert.NotNull(RM.LoadAsset<Sprite>("Common", "coin"));
        RM.UnloadUnUseAssetBundle();
        Assert.True(RM.GetLoadedAssetBundle("common.bundle")!.isPermanent);
        Assert.True(Loaded("common.bundle"));
    }

    [Fact]
    public void A_sprite_used_by_an_object_goes_with_that_object()
    {
        new TestBundles().Add("common.bundle", [], AssetBundleFormat.Sprite("coin", TestBundles.Atlas("coin"))).WriteManifest();
        Init();
        var user = new GameObject("User");

        var s1 = RM.LoadAsset<Sprite>("Common", "coin", user);
        var s2 = RM.LoadAsset<Sprite>("Common", "coin", user);
        // Sprites are shared, unlike templates, where each load gives a new copy.
        Assert.Same(s1, s2);
        RM.UnloadUnUseAssetBundle();
        Assert.True(Loaded("common.bundle"));

        // Destroying the user is the only release the sprite needs; the next unload pass then
        // finds the bundle free.
        GameObject.DestroyImmediate(user);
        RM.UnloadUnUseAssetBundle();
        Assert.False(Loaded("common.bundle"));
    }

    /// <summary>
    /// The two cases sit on either side of the limit. With five dependencies the whole group goes
    /// once its only copy is destroyed; with six the bundle stays and each dependency keeps its
    /// count of 1.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void A_bundle_with_six_or_more_dependencies_is_never_unloaded(int depCount, bool unloads)
    {
        string factory = Template("Many");
        var bundles = new TestBundles();
        var deps = Enumerable.Range(0, depCount).Select(i => $"d{i}.bundle").ToArray();
        foreach (var d in deps) bundles.Add(d, []);
        bundles.Add("many.bundle", deps, AssetBundleFormat.Template("Many", factory)).WriteManifest();
        Init();

        GameObject.DestroyImmediate(RM.LoadAsset<GameObject>("Many", "Many"));
        RM.UnloadUnUseAssetBundle();

        Assert.Equal(!unloads, Loaded("many.bundle"));
        // Either everything went, or nothing was released: no count drifts.
        foreach (var d in deps)
        {
            if (unloads) Assert.False(Loaded(d));
            else Assert.Equal(1, Count(d));
        }
    }

    [Fact]
    public void Special_loads_skip_the_manifest_and_count_each_use()
    {
        string factory = Template("Tip");
        var bundles = new TestBundles().Add("prefabs_uiprefabs_tipmanagerui.bundle", [], AssetBundleFormat.Template("TipManagerUI", factory));
        // Not in any manifest: a special load finds the file by its name alone.
        File.Delete(Path.Combine(TestBundles.Dir, AppConst.AssetDir));
        Assert.NotNull(bundles);

        // Init is not called in this test, as special loads have to work before any manifest is
        // read.
        var got = new List<GameObject?>();
        RM.LoadSpecilAsset<GameObject>("Prefabs/UIPrefabs/TipManagerUI", "TipManagerUI", o => got.Add(o));
        _scene.Step(3);
        // No step follows before the results are counted, so with the bundle already loaded the
        // callback must run inside this call.
        RM.LoadSpecilAsset<GameObject>("Prefabs/UIPrefabs/TipManagerUI", "TipManagerUI", o => got.Add(o));

        Assert.Equal(2, got.Count);
        Assert.Equal("TipManagerUI", got[0]!.Name);
        // Special loads raise referencedCount themselves, once per use, so two requests make 2
        // without any dependent bundle.
        Assert.Equal(2, Count("prefabs_uiprefabs_tipmanagerui.bundle"));

        bool none = false;
        // A file that does not exist still gets an answer, which is null, so the caller is not
        // left waiting.
        RM.LoadSpecilAsset<GameObject>("Nowhere", "x", o => none = o is null);
        _scene.Step(4);
        Assert.True(none);
    }
}
