/*
 * Drives play-screen helpers directly, on a screen opened with automatic daubing off so that cells
 * change only when a test changes them. The schedule test draws row counts in bulk, the search
 * test compares FindNodes with a plain query, and the effect tests step time to look at a cell's
 * view before, during and after its animation. Each effect is tried first without its sprite,
 * template or object, then with one.
 */
using System.Numerics;

namespace BingoHall.Game.Tests.Bingo90Play;

/// <summary>The play screen's helpers that no round calls: the special-level schedule, the getter form of the cell
/// search, and the cell effects (new item drop, won-row effect, item effect).</summary>
public class DormantHelperTests
{
    [Fact]
    public void A_special_level_schedule_plans_one_row_every_second_or_third_round()
    {
        using var s = new PlayScreen(6, line: 0, two: 0, house: 0, autoDaub: false).Open();
        int level = PJSwapValue.Bingo90PlayLevel;
        // The flag is static and so outlives this screen; it is set back below before the ordinary
        // schedule is drawn.
        Bingo90PlaneNumberCreater.isSpecilLevel = true;
        // Sixty draws use up exactly three schedules of 20, which the loop below checks one by
        // one.
        var counts = Enumerable.Range(0, 60).Select(_ => Bingo90PlaneNumberCreater.GetPlaneBingoCount(level)).ToList();
        Assert.All(counts, c => Assert.InRange(c, 0, 1));
        // Each 20-entry schedule: the first planned round after 1 to 3 empty ones, then one every 2 or 3 rounds.
        for (int start = 0; start < counts.Count; start += 20)
        {
            var ones = Enumerable.Range(start, 20).Where(i => counts[i] == 1).Select(i => i - start).ToList();
            Assert.InRange(ones[0], 1, 3);
            for (int k = 1; k < ones.Count; k++) Assert.InRange(ones[k] - ones[k - 1], 2, 3);
            // The last planned round cannot come before entry 17: after one at 16, even the
            // longest gap of 3 would still fit another at 19.
            Assert.InRange(ones[^1], 17, 19);
        }
        s.Step(3);
        var stored = JsonHelper.NewDecodeJosn<Dictionary<int, Bingo90PlaneNumberCreater.PlaneBingoCountData>>(
            StoredSettings.GetString(SampleDataKey.BingoProbalityDataKey, ""))!;
        // The index counts within the current schedule, not over all 60 draws. It stands at 20
        // because the third schedule is used up and a new one is drawn only when next asked for.
        Assert.Equal(20, stored[level].index);

        // The ordinary schedule draws row counts up to four.
        Bingo90PlaneNumberCreater.isSpecilLevel = false;
        var plain = Enumerable.Range(0, 400).Select(_ => Bingo90PlaneNumberCreater.GetPlaneBingoCount(level)).ToList();
        Assert.Contains(plain, c => c >= 2);
    }

    [Fact]
    public void The_getter_search_joins_the_tickets_lists_and_a_failing_cell_takes_the_last_cell_into_its_place()
    {
        using var s = new PlayScreen(6, line: 0, two: 0, house: 0, autoDaub: false).Open();
        // Cells with SpecilType 1 are left out, which leaves five of the row's nine.
        List<BingoNode> TopRow(BingoPanel p) =>
            Enumerable.Range(0, p.horiCount).Select(c => p.NodeTable[0, c]).Where(n => n.SpecilType != 1).ToList();
        var first = TopRow(s.Ctrl.AllPlane[0]);
        Assert.Equal(5, first.Count);

        // Only the first ticket gives cells; its first cell fails, so the last one moves into its place.
        var found = s.Ctrl.FindNodes(p => p.Index == 0 ? TopRow(p) : new List<BingoNode>(), n => n != first[0]);
        // Cells 0 1 2 3 4 with cell 0 failing become 4 1 2 3: the last cell fills the gap and the
        // list gets shorter, with no shifting.
        Assert.Equal(new[] { first[4], first[1], first[2], first[3] }, found);

        // Over every ticket, empty and missing lists skipped: the same cells as a direct search, in any order.
        var odd = s.Ctrl.FindNodes(p => p.Index % 2 == 1 ? TopRow(p) : null, n => n.Number > 45, n => n.SelectState != NodeSelectState.SelectedRight);
        var expected = s.Ctrl.AllPlane.Where(p => p.Index % 2 == 1).SelectMany(TopRow).Where(n => n.Number > 45).ToList();
        Assert.Equal(expected.Count, odd.Count);
        // Compared as sets because filling gaps from the end changes the order; the count check
        // before it would catch a duplicate.
        Assert.Equal(expected.ToHashSet(), odd.ToHashSet());
        Assert.Equal(s.Ctrl.AllPlane.SelectMany(TopRow).Count(), s.Ctrl.FindNodes(TopRow).Count);
    }

    static BingoGridNode ViewOf(PlayScreen s, BingoNode node) => BingoSomeExtention.GetGridNode(node.NodeObj)!;

    [Fact]
    public void A_new_item_drops_from_above_its_cell_into_the_icon_holder_above_the_background()
    {
        using var s = new PlayScreen(1, line: 0, two: 0, house: 0, autoDaub: false).Open();
        s.Step(2);
        // Needs a cell without an item, since the test gives it one itself.
        var node = s.Ctrl.AllPlane[0].AllNodes.First(n => n.SpecilType != 1 && n.ItemType == ItemType.None);
        node.ItemType = ItemType.Box;
        var view = ViewOf(s, node);
        var image = view.typeIcon!.Find("iamge")!;

        // The game has no item sheet: the live call leaves the cell as it is.
        int before = view.typeIcon.SiblingIndex;
        BingoUIActionCtrl.DoStartToolItemCraete(view);
        Assert.False(image.ActiveSelf);
        Assert.Equal(before, view.typeIcon.SiblingIndex);

        var sprite = Bingo90PlaySprites.Coin;
        BingoUIActionCtrl.DoStartToolItemCraete(view, sprite);
        var img = image.GetComponent<Image>()!;
        Assert.True(image.ActiveSelf);
        Assert.Same(sprite, img.Sprite);
        Assert.Equal(new Vector2(0, 100), image.Transform.GetLocalPosition());
        // The holder moves to just after the background among its siblings, so the icon is drawn
        // over it.
        Assert.Equal(view.background!.GameObject.SiblingIndex + 1, view.typeIcon.SiblingIndex);
        s.Seconds(0.4f);
        // Still at the start height after 0.4 s: the drop begins after a delay and has landed by
        // 1.1 s.
        Assert.Equal(new Vector2(0, 100), image.Transform.GetLocalPosition());
        s.Seconds(0.7f);
        Assert.Equal(Vector2.Zero, image.Transform.GetLocalPosition());
        Assert.Equal(ProjectDefine.ToolsOnGirdColor, img.Color);
    }

    [Fact]
    public void The_won_row_effect_needs_a_template_and_plays_once_per_cell()
    {
        using var s = new PlayScreen(1, line: 0, two: 0, house: 0, autoDaub: false).Open();
        s.Seconds(2.5f);
        var panel = s.Ctrl.AllPlane[0];
        var row = Enumerable.Range(0, 9).Select(c => panel.NodeTable[0, c]).Where(n => n.SpecilType != 1).ToList();
        // Daubs the row through the panel's own handler. The marks this turns on are what the
        // effect must leave alone without a template and hide with one.
        foreach (var n in row) panel.OnSelectNode!(panel, n, B90SelectType.Forced);
        s.Seconds(1f);
        var plane = s.ViewOf(panel)!;
        var views = row.Select(n => ViewOf(s, n)).ToList();
        int Children() => views.Sum(v => v.nodeObj!.ChildCount);
        int children = Children();

        // The play screen has no effect template: the daubs stay.
        BingoUIActionCtrl.ShowNodeBingoEffect(plane, views);
        Assert.All(views, v => Assert.True(v.selected!.GameObject.ActiveSelf));
        Assert.Equal(children, Children());
        // An empty row must be accepted without an exception.
        BingoUIActionCtrl.ShowNodeBingoEffect(plane, new List<BingoGridNode>());

        var template = new GameObject("RowFx", s.Tools.GameObject);
        template.SetActive(false);
        BingoUIActionCtrl.ShowNodeBingoEffect(plane, views, template);
        // The repeat must add nothing: five cells gain five children in total, not ten.
        BingoUIActionCtrl.ShowNodeBingoEffect(plane, views, template);
        Assert.All(views, v => Assert.False(v.selected!.GameObject.ActiveSelf));
        Assert.Equal(children + views.Count, Children());
        // The effect is each cell's last child, centred on it.
        Assert.All(views, v => Assert.Equal(Vector2.Zero, v.nodeObj!.GetChild(v.nodeObj.ChildCount - 1).Transform.GetLocalPosition()));
    }

    [Fact]
    public void An_item_effect_rises_from_its_cell_or_the_action_runs_when_there_is_none()
    {
        using var s = new PlayScreen(1, line: 0, two: 0, house: 0, autoDaub: false).Open();
        s.Step(2);
        var node = s.Ctrl.AllPlane[0].AllNodes.First(n => n.SpecilType != 1);
        var view = ViewOf(s, node);
        int runs = 0;
        BingoUIActionCtrl.ShowEffect(view, () => runs++);
        // With no effect object to show, the action runs at once, within the call.
        Assert.Equal(1, runs);

        var fx = new GameObject("Fx", s.Tools.GameObject);
        fx.Transform.SizeDelta = new Vector2(20, 20);
        BingoUIActionCtrl.ShowEffect(view, () => runs++, fx);
        // The given object itself is moved under the cell, not a copy, so the test can follow it
        // through fx until it is destroyed.
        Assert.Same(view.nodeObj, fx.Parent);
        Assert.Equal(new Vector2(0.8f, 0.8f), fx.Transform.LocalScale);
        Assert.Equal(Vector2.Zero, fx.Transform.GetLocalPosition());
        s.Seconds(0.6f);
        // The rise of 100 is complete by 0.6 s, but the object stays for a while and is gone by
        // 1.7 s.
        Assert.Equal(100f, fx.Transform.GetLocalPosition().Y, 2);
        Assert.False(fx.IsDestroyed);
        s.Seconds(1.1f);
        Assert.True(fx.IsDestroyed);
        // The count is still 1 from the first call: when an effect is shown the action does not
        // run, not even once the effect is destroyed.
        Assert.Equal(1, runs);
    }
}
