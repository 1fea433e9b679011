/*
 * Pins the contents of the UITypeDefine screen table, how its entries turn into template paths,
 * and how a set of UITypeSign marks is recognised as a root.
 */
using BingoHall.Game.MyUITools;

namespace BingoHall.Game.Tests.UI;

public sealed class ScreenTableTests
{
    [Fact]
    public void The_table_holds_34_distinct_screens_and_three_major_kinds()
    {
        Assert.Equal(34, UITypeDefine.All.Count);
        Assert.Equal(34, UITypeDefine.All.Select(a => a.ToString()).Distinct().Count());
        // Only three entries carry an int, and the comparison also fixes their order in the table.
        Assert.Equal([1, 2, 3], UITypeDefine.All.Where(a => a.data is int).Select(a => (int)a.data!));
        Assert.Same(UITypeDefine.GameMain, UITypeDefine.All.Single(a => a.data is 3));
        // The text is the lower-case path with the asset name appended without a separator, so the
        // distinct count above compares both parts.
        Assert.Equal("prefabs/uiprefabs/quituiquitui", UITypeDefine.QuitUI.ToString());
    }

    [Theory]
    [InlineData("Bingo90LevelMapUICtrl", "Prefabs/Bingo90/Bingo90LevelMapUI")]
    [InlineData("GameRateUI", "Prefabs/UIPrefabs/RateGameUI")]
    [InlineData("GlobalTipUI", "Prefabs/UIPrefabs/TipManagerUI")]
    [InlineData("GameChipChargeUI", "Prefabs/UIPrefabs/GameChipsChargeUI")]
    [InlineData("KenoGameMain", "Prefabs/Keno/KenoGameMain")]
    [InlineData("LotteryGameMainUI", "Prefabs/Lottery/LotteryGameMainUI")]
    [InlineData("GameMain", "Prefabs/Vestrel/VestrelGameMain")]
    public void Entries_name_their_template_by_folder_and_asset(string field, string path)
    {
        // Reflection finds the entry by its field name, which may differ from the asset:
        // GameRateUI leads to RateGameUI. Renaming a field fails here at run time, not at compile
        // time.
        var entry = (GameAsset)typeof(UITypeDefine).GetField(field)!.GetValue(null)!;
        Assert.Equal(path, UITypeDefine.TemplatePath(entry));
    }

    [Fact]
    public void Editor_marks_know_the_root_sign()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Marked");
        var plain = go.AddComponent<UITypeSign>();
        Assert.Equal(UIType.Transform, plain.Type);
        Assert.False(MUTC.CheckObjIsSignRootObj([plain]));
        Assert.False(MUTC.CheckObjIsSignRootObj([]));
        Assert.False(MUTC.CheckObjIsSignRootObj(null));
        var root = go.AddComponent<UITypeSign>();
        root.Type = UIType.UIRoot;
        // One UIRoot mark among others is enough, while an empty or null list counts as no root.
        Assert.True(MUTC.CheckObjIsSignRootObj([plain, root]));
        Assert.Contains(UIType.Button, MUTC.needAddFunTypes);
    }
}
