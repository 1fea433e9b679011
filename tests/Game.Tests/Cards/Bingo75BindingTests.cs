/*
 * Checks that the bindings of the 75-ball templates find their nodes and that button presses
 * arrive at the right handler. Open places a template under the test scene's UI root, adds a
 * recording controller and runs a frame; Press then fires the button at a given path. The nested
 * controllers override click handlers to note a word, so Clicks shows both which handlers ran and
 * in what order. Item bindings are plain objects built over a node and need no frame.
 */
using BingoHall.Game.Tests.UI;

namespace BingoHall.Game.Tests.Cards;

/// <summary>The older 75-ball screens: their templates are in the binding-path walk, and their buttons reach the handlers.</summary>
public sealed class Bingo75BindingTests : IDisposable
{
    private readonly UITestScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The last path is written out by hand; the walk test compares it with the binding class's own
    /// constant, so the two cannot drift apart unnoticed.
    /// </summary>
    public static readonly string[] Paths =
    [
        BingoGameMainReadingUICtrl_Base.TemplatePath,
        BingoGameMainToolsUICtrl_Base.TemplatePath,
        BingoShopUICtrl_Base.TemplatePath,
        BingoSummaryUICtrl_Base.TemplatePath,
        "Prefabs/Vestrel/VestrelGameMain",
    ];

    [Fact]
    public void The_five_templates_are_walked_and_every_path_is_found()
    {
        var walked = BindingPaths.TemplatePaths();
        Assert.Equal(VestrelGameMainCtrl_Base.TemplatePath, Paths[4]); // the screen table's entry
        foreach (var path in Paths)
        {
            Assert.Contains(path, walked);
            Assert.Empty(BindingPaths.Check(path));
        }
    }

    /// <summary>
    /// The overrides replace the base handlers completely, so a press leaves only its word in
    /// Clicks.
    /// </summary>
    private sealed class Tools : BingoGameMainToolsUICtrl_Base
    {
        public readonly List<string> Clicks = new();
        public override void OnMenuButtonClick() => Clicks.Add("menu");
        public override void OnNextBallButtonLeftClick() => Clicks.Add("left");
        public override void OnNextBallButtonRightClick() => Clicks.Add("right");
    }

    private sealed class Shop : BingoShopUICtrl_Base
    {
        public readonly List<string> Clicks = new();
        public override void OnCloseButtonClick() => Clicks.Add("close");
    }

    private sealed class Summary : BingoSummaryUICtrl_Base
    {
        public readonly List<string> Clicks = new();
        public override void OnContinueBottonClick() => Clicks.Add("continue");
        public override void OnLobbyButtonClick() => Clicks.Add("lobby");
    }

    /// <summary>
    /// The controller is added to the root of the copy, since binding paths start there, and one
    /// frame runs before the caller presses anything.
    /// </summary>
    private (GameObject root, T ctrl) Open<T>(string path) where T : UIBindingBase, new()
    {
        var root = Assets.Instantiate(path, _scene.UIRoot)!;
        var ctrl = root.AddComponent<T>();
        _scene.Step();
        return (root, ctrl);
    }

    /// <summary>
    /// Fires the click directly, without a hit test, so covered or hidden buttons work too. A wrong
    /// path or a node without a Button throws, so a press cannot be lost silently.
    /// </summary>
    private static void Press(GameObject root, string path) => root.Transform.Find(path)!.GameObject.GetComponent<Button>()!.OnClick.Invoke();

    [Fact]
    public void Each_button_reaches_its_own_handler()
    {
        // The presses follow a different order from the handlers above, so two swapped handlers
        // would show up as a wrong sequence.
        var (tools, t) = Open<Tools>(BingoGameMainToolsUICtrl_Base.TemplatePath);
        Press(tools, "NextBall/NextBallButtonRight");
        Press(tools, "MenuButton");
        Press(tools, "NextBall/NextBallButtonLeft");
        Assert.Equal(new[] { "right", "menu", "left" }, t.Clicks);

        var (shop, s) = Open<Shop>(BingoShopUICtrl_Base.TemplatePath);
        Press(shop, "Content/GoodsList/Rare/BuyButton/Buy1"); // item buttons are not wired by the screen binding
        Press(shop, "Content/CloseButton");
        Assert.Equal(new[] { "close" }, s.Clicks);

        var (summary, m) = Open<Summary>(BingoSummaryUICtrl_Base.TemplatePath);
        Press(summary, "Content/Buttons/LobbyButton");
        Press(summary, "Content/Buttons/ContinueBotton");
        Assert.Equal(new[] { "lobby", "continue" }, m.Clicks);
    }

    [Fact]
    public void Item_bindings_read_every_tier_and_reward()
    {
        var shop = Assets.Instantiate(BingoShopUICtrl_Base.TemplatePath, _scene.UIRoot)!;
        foreach (var tier in new[] { "Basic", "Rare", "Epic" })
        {
            var ic = new BingoShopUICtrl_Base.GoodItem_IC(shop.Transform.Find("Content/GoodsList/" + tier)!);
            Assert.Empty(ic.MissingPaths);
            // If both buttons were bound to one node, no path would be missing, so that mistake
            // needs its own check.
            Assert.NotSame(ic.buy1, ic.buy2);
        }
        var summary = Assets.Instantiate(BingoSummaryUICtrl_Base.TemplatePath, _scene.UIRoot)!;
        var puzzle = new BingoSummaryUICtrl_Base.Puzzle_IC(summary.Transform.Find("Content/Puzzle")!);
        // The reward binding starts at a child of the node the puzzle binding has found, so the
        // puzzle has to be bound first.
        var reward = new BingoSummaryUICtrl_Base.Reward_IC(puzzle.rewards!.Find("Reward")!);
        Assert.Empty(puzzle.MissingPaths.Concat(reward.MissingPaths));
        Assert.NotNull(reward.count);
    }
}
