/*
 * Runs the path check over the listed templates and pins how bindings behave when a path is
 * missing, when no controller is attached and when an item binding is requested twice.
 * BindingPaths supplies both the theory data and the check, so the theory grows with the
 * registered templates. xUnit builds and disposes the class around each test case, which gives
 * every case a fresh UITestScene to parent instances and receive clicks.
 */
using System.Numerics;

namespace BingoHall.Game.Tests.UI;

using UIKit = BingoHall.Game.UI.UIKit;

public sealed class BindingTests : IDisposable
{
    private readonly UITestScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [MemberData(nameof(BindingPaths.Templates), MemberType = typeof(BindingPaths))]
    public void Every_binding_path_exists_in_its_template(string templatePath) =>
        Assert.Empty(BindingPaths.Check(templatePath));

    /// <summary>
    /// The theory only checks what its data lists, so a template dropped from the walk would go
    /// unnoticed there; these names turn such a loss into a failure.
    /// </summary>
    [Fact]
    public void The_walk_covers_the_screen_table_and_the_shell_widgets()
    {
        var paths = BindingPaths.TemplatePaths();
        Assert.Contains("Prefabs/UIPrefabs/DiscountUI", paths);
        Assert.Contains("Prefabs/UIPrefabs/GameThemeUI", paths);
        Assert.Contains(ToolsPowerUICtrl_Base.TemplatePath, paths);
        Assert.Contains(LotteryVipUICtrl_Base.TemplatePath, paths);
    }

    [Fact]
    public void Screen_templates_are_registered_under_their_table_paths()
    {
        // ToDictionary throws on a repeated key, so this also needs asset names to be unique
        // across the table.
        var byName = UITypeDefine.All.ToDictionary(a => a.assetName, UITypeDefine.TemplatePath);
        foreach (var path in UITemplates.Paths)
        {
            // The part after the last slash is the key: Prefabs/UIPrefabs/DiscountUI looks up
            // DiscountUI. Templates whose name has no table entry are passed over.
            string name = path[(path.LastIndexOf('/') + 1)..];
            if (byName.TryGetValue(name, out var expected)) Assert.Equal(expected, path);
        }
    }

    private sealed class Broken_Base : UIBindingBase
    {
        public Button? _okButton;
        public Label? _title;
        public RectTransform? _gone;

        [ItemTemplate("Content/Row")]
        public sealed class Row_IC : UIItemBindingBase
        {
            public Label? value;

            public Row_IC(RectTransform self) : base(self) => value = FindComponent<Label>("Value");
        }

        public override void FindObjs()
        {
            _okButton = FindComponent<Button>("Content/OkButton");
            // Looked up between two controls that exist, so a bound _title shows that the miss did
            // not end the method.
            _gone = FindTransform("Content/Gone");
            _title = FindComponent<Label>("Content/Title");
        }
    }

    [Fact]
    public void The_check_reports_a_missing_path_and_the_binding_still_binds_the_rest()
    {
        Assets.RegisterTemplate("Tests/bind/Broken", parent =>
        {
            var root = new GameObject("Broken", parent);
            var content = global::BingoHall.Game.UI.UIKit.Node(root, "Content");
            global::BingoHall.Game.UI.UIKit.Button(content, "OkButton", "OK", new Vector2(100, 40));
            global::BingoHall.Game.UI.UIKit.Text(content, "Title", "T");
            root.AddComponent<Broken_Base>();
            return root;
        });

        var problems = BindingPaths.Check("Tests/bind/Broken");
        // Order matters, as Check adds a binding's own misses before those of its items. Row_IC is
        // never constructed because its sample is missing, so its Value path is not reported.
        Assert.Equal(["Broken_Base at (root): Content/Gone", "Broken_Base at (root) / Row_IC: sample item not found: Content/Row"], problems);

        var obj = Assets.Instantiate("Tests/bind/Broken", _scene.UIRoot)!;
        var b = obj.GetComponent<Broken_Base>()!;
        Assert.NotNull(b._okButton);
        Assert.NotNull(b._title);
        Assert.Null(b._gone);
    }

    [Fact]
    public void A_control_of_a_binding_without_controller_runs_its_empty_handler()
    {
        var obj = Assets.Instantiate("Prefabs/UIPrefabs/DiscountUI", _scene.UIRoot)!;
        var button = obj.Find("Content/Discount1/Close1")!.GetComponent<Button>()!;
        Assert.Equal(1, button.OnClick.ListenerCount);
        Assert.True(_scene.Host.Click("Content/Discount1/Close1"));
        Assert.True(obj.ActiveSelf);
    }

    [Fact]
    public void Item_bindings_are_made_once_per_item_and_cached_under_ic()
    {
        var obj = Assets.Instantiate("Prefabs/UIPrefabs/GameThemeUI", _scene.UIRoot)!;
        var host = obj.GetComponent<GameThemeUICtrl_Base>()!;
        var item = obj.Find("Content/ThemeSelect/Viewport/ThemeItemList/ThemeItem")!.Transform;
        // Both factories raise the same counter, so it stays at 1 only if the second call answers
        // from the cache without running its factory.
        int made = 0;
        var a = item.GetItemCtrl(host, t => { made++; return new GameThemeUICtrl_Base.ThemeItem_IC(t); });
        var b = item.GetItemCtrl(host, t => { made++; return new GameThemeUICtrl_Base.ThemeItem_IC(t); });
        Assert.Same(a, b);
        Assert.Equal(1, made);
        Assert.Equal("0", a!.buyCostCount!.Text);
        Assert.Same(item, a.self);
    }
}
