/*
 * Checks the extension methods that attach data, flags, callbacks and bindings to UI transforms,
 * plus helpers for children, vectors, colours and lists. Data written through a host sits in a
 * DataContaner on that host's object, keyed by the target, so it must be read back with the same
 * host. The open flag, will-close callbacks and item bindings follow the same rule. Tests that
 * create game objects open a FrameTestHost first, which gives them a world, collects the logs and
 * advances frames through Step.
 */
using System.Numerics;

namespace BingoHall.Game.Tests.Frame;

public class AttachDataTests
{
    /// <summary>
    /// An empty component is enough for a host, because hosts are told apart by instance and not by
    /// type.
    /// </summary>
    public sealed class Host : Component { }

    private static RectTransform Obj(string name = "O") => new GameObject(name).Transform;

    [Fact]
    public void MissingKeysReadAsTheDefaultAndWrongTypesLogAtExceptionLevel()
    {
        using var t = new FrameTestHost();
        var o = Obj();
        Assert.False(o.GetData<bool>("never"));
        Assert.True(o.GetData("never", true));
        o.AddData("count", 5);
        // A missing key gives the default silently, while a value of the wrong type gives it and
        // logs one exception. The stored 5 is left as it was.
        Assert.False(o.GetData<bool>("count"));
        Assert.Single(t.LogsOf(LogType.Exception));
        Assert.Equal(5, o.GetData<int>("count"));
        o.AddData("ref", null);
        // A key stored with null counts as present, so the read gives null and not the fallback
        // until RemoveData takes the key away.
        Assert.Null(o.GetData<string>("ref", "fallback"));
        Assert.True(o.HasData("ref"));
        o.RemoveData("ref");
        Assert.False(o.HasData("ref"));
        o.AddData("", 1);
        Assert.False(o.HasData(""));
        RectTransform? none = null;
        // The extensions accept a null transform: the write does nothing and the read returns the
        // given default.
        none.AddData("k", 1);
        Assert.Equal(9, none.GetData("k", 9));
    }

    [Fact]
    public void HostsKeepSeparateValuesAndTheirDataGoesWithThem()
    {
        using var t = new FrameTestHost();
        var target = Obj("Target");
        var h1 = new GameObject("H1").AddComponent<Host>();
        var h2 = new GameObject("H2").AddComponent<Host>();
        target.AddData(h1, "v", 1);
        target.AddData(h2, "v", 2);
        target.AddData("v", 3);
        Assert.Equal((1, 2, 3), (target.GetData<int>(h1, "v"), target.GetData<int>(h2, "v"), target.GetData<int>("v")));

        // The values kept by H1 go with its object, so the same read falls back to 0, while those
        // of H2 remain.
        GameObject.DestroyImmediate(h1.GameObject);
        Assert.Equal(0, target.GetData<int>(h1, "v"));
        Assert.Equal(2, target.GetData<int>(h2, "v"));

        // A target destroyed while its data lives on another host leaves that data in place.
        var other = Obj("Other");
        other.AddData(h2, "w", 7);
        var container = h2.GetComponent<DataContaner>()!;
        GameObject.DestroyImmediate(other.GameObject);
        // The container is keyed by the target's GameObject, and a destroyed one still works as a
        // key.
        Assert.True(container.contaner.ContainsKey(other.GameObject));
    }

    [Fact]
    public void UpdateDataStoresTheSetterResultAndKeepsTheOldValueOnFailure()
    {
        using var t = new FrameTestHost();
        var o = Obj();
        // The key is missing, so the setter starts from the default 10 and stores 11, which the
        // next call doubles to 22. A null host means the same slot as the overload without a host.
        o.UpdateData<int>(null, "n", v => v + 1, 10);
        o.UpdateData<int>("n", v => v * 2);
        Assert.Equal(22, o.GetData<int>("n"));
        // Reading the int as a string is the first logged exception and the throwing setter the
        // second. Neither writes anything, so 22 stays.
        o.UpdateData<string>("n", s => s + "x");
        Assert.Equal(22, o.GetData<int>("n"));
        o.UpdateData<int>("n", _ => throw new InvalidOperationException("setter"));
        Assert.Equal(22, o.GetData<int>("n"));
        Assert.Equal(2, t.LogsOf(LogType.Exception).Count());
    }

    [Fact]
    public void CacheIsEmptiedWhenAMissFindsItOverFifty()
    {
        using var t = new FrameTestHost();
        var target = Obj();
        // The 51st miss finds 50 entries, which is not over the limit, and adds its own. The 52nd
        // finds 51, empties the cache and stores one, hence the count of 1 below.
        for (int i = 0; i < 51; i++) target.AddData(new GameObject("H" + i).AddComponent<Host>(), "k", i);
        Assert.Equal(51, DataContaner.CacheCount);
        var last = new GameObject("H51").AddComponent<Host>();
        target.AddData(last, "k", 51);
        Assert.Equal(1, DataContaner.CacheCount);
        Assert.Equal(51, target.GetData<int>(last, "k"));
        Assert.Equal(3, target.GetData<int>(t.Host.World.Find("H3")!.GetComponent<Host>(), "k")); // data stays on its component
    }

    [Fact]
    public void CopyOfAnObjectStartsWithoutTheTemplatesData()
    {
        using var t = new FrameTestHost();
        var template = Obj("Template");
        template.AddData("k", 1);
        var copy = GameObject.Instantiate(template.GameObject);
        Assert.False(copy.Transform.HasData("k"));
        // Writing 2 here and still reading 1 from the template proves that the two objects do not
        // share one container.
        copy.Transform.AddData("k", 2);
        Assert.Equal(1, template.GetData<int>("k"));
    }

    [Fact]
    public void OpenFlagIsPerHost()
    {
        using var t = new FrameTestHost();
        var ui = Obj("UI");
        var host = new GameObject("H").AddComponent<Host>();
        Assert.False(ui.GetUIIsOpen());
        // Set through a host, the flag is visible with that host alone; the read without one looks
        // at another slot and stays false.
        ui.SetUIIsOpen(true, host);
        Assert.True(ui.GetUIIsOpen(host));
        Assert.False(ui.GetUIIsOpen());
        ui.SetIsAnimation(true);
        Assert.True(ui.IsAnimation());
        Assert.False(((RectTransform?)null).GetUIIsOpen());
    }

    [Fact]
    public void CloseCallbacksRunFromACopyAndAFailureSkipsNone()
    {
        using var t = new FrameTestHost();
        var ui = Obj("UI");
        var ran = new List<string>();
        Action<RectTransform> late = _ => ran.Add("late");
        // Adding during a run is allowed, because the run goes over a copy: late is stored now but
        // first called by the next run. Each run stores it once more.
        ui.AddCloseCallback(tr => { ran.Add("first:" + tr.Name); ui.AddCloseCallback(late); });
        ui.AddCloseCallback(_ => throw new InvalidOperationException("close failed"));
        // Neither the null callback nor the throwing one before it keeps the third from running.
        ui.AddCloseCallback(null);
        ui.AddCloseCallback(_ => ran.Add("third"));
        ui.ExecuteCloseCallback();
        Assert.Equal(new[] { "first:UI", "third" }, ran);
        Assert.Single(t.LogsOf(LogType.Exception), l => l.text.Contains("close failed"));

        ran.Clear();
        ui.ExecuteCloseCallback(); // the list stays, now with the late one
        Assert.Equal(new[] { "first:UI", "third", "late" }, ran);

        ran.Clear();
        // Takes out one matching entry. Delegates are matched by equality, so the caller must keep
        // the one it added; the same lambda written again would not match.
        ui.RemoveCloseCallback(late);
        ui.ExecuteCloseCallback(); // one of the two late ones is left
        Assert.Equal(new[] { "first:UI", "third", "late" }, ran);

        ran.Clear();
        // Without an argument the whole list goes.
        ui.RemoveCloseCallback();
        ui.ExecuteCloseCallback();
        Assert.Empty(ran);
        Obj("Bare").ExecuteCloseCallback();
    }

    [Fact]
    public void WillCloseCallbacksRunInOrderAndAFailureSkipsNone()
    {
        using var t = new FrameTestHost();
        var ui = Obj("UI");
        var host = new GameObject("H").AddComponent<Host>();
        var ran = new List<int>();
        ui.AddWillCloseCallback(_ => ran.Add(1), host);
        ui.AddWillCloseCallback(_ => throw new InvalidOperationException(), host);
        ui.AddWillCloseCallback(_ => ran.Add(3), host);
        // No host is given, so the callbacks stored under one are not found and nothing runs.
        ui.ExecuteWillCloseCallback();
        Assert.Empty(ran);
        ui.ExecuteWillCloseCallback(host);
        // Running does not use the callbacks up, so the second call repeats 1 and 3.
        ui.ExecuteWillCloseCallback(host);
        Assert.Equal(new[] { 1, 3, 1, 3 }, ran);
    }

    [Fact]
    public void ShowAndHideMoveToTheRecordedPositions()
    {
        using var t = new FrameTestHost();
        var panel = Obj("Panel");
        var host = new GameObject("H").AddComponent<Host>();
        // Both positions must be recorded before a swap, and under the host that the swap is
        // given.
        panel.RecoderShowHiddenPos(new Vector3(10, 20, 0), new Vector3(-300, 20, 0), host);
        int done = 0;
        // The target position is already reached when the call returns, with no frame stepped,
        // even though a duration is passed.
        panel.SwapHiddenAndShowByPos(host, true, 0.5f, () => done++);
        Assert.Equal(new Vector2(10, 20), panel.Position);
        Assert.True(panel.GetIsShowForSwapByPos(host));
        panel.SwapHiddenAndShowByPos(host, true, 0.5f, () => done++); // already shown
        // Hiding moves the panel, then leaves its object inactive and its animation flag off.
        // Three swaps are asked for but done runs twice, so a caller cannot count on one callback
        // for each call.
        panel.SwapHiddenAndShowByPos(host, false, 0.5f, () => done++);
        Assert.Equal(new Vector2(-300, 20), panel.Position);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(panel.IsAnimation(host));
        Assert.Equal(2, done);
    }

    [Fact]
    public void ChildWalksGoFromTheLastChild()
    {
        using var t = new FrameTestHost();
        var parent = Obj("P");
        for (int i = 0; i < 3; i++) new GameObject("C" + i, parent.GameObject);
        var order = new List<(int, string)>();
        // Indices count down, so a callback that removes the child it is given does not shift
        // those still to come.
        parent.OprationChilds((i, c) => order.Add((i, c.Name)));
        Assert.Equal(new[] { (2, "C2"), (1, "C1"), (0, "C0") }, order);
        Assert.Equal(new[] { "C2", "C1", "C0" }, parent.GetChilds().Select(c => c.Name));
        // Several filters must all agree: C0 fails the first and C2 the second, which leaves C1.
        Assert.Equal(new[] { "C1" }, parent.GetChilds(c => c.Name != "C0", c => c.Name != "C2").Select(c => c.Name));
        // The single lookup walks in the same order, so without a filter it gives the last child,
        // not the first.
        Assert.Equal("C2", parent.GetChild()!.Name);
        Assert.Equal("C0", parent.GetChild(c => c.Name.EndsWith('0'))!.Name);
        Assert.Null(parent.GetChild(_ => false));
        Assert.Equal("C2", parent.GetLastChild()!.Name);
        Assert.Empty(((RectTransform?)null).GetChilds());

        // The array lists the indices to keep, not those to destroy: 1 spares C1. Without an array
        // nothing is spared.
        parent.DestroyChilds(new[] { 1 });
        t.Step();
        Assert.Equal(new[] { "C1" }, parent.GetChilds().Select(c => c.Name));
        parent.DestroyChilds();
        t.Step();
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void ItemBindingIsMadeOnceAndReused()
    {
        using var t = new FrameTestHost();
        var row = Obj("Row");
        var host = new GameObject("H").AddComponent<Host>();
        int made = 0, inited = 0;
        // The first call runs the factory and then the init step, and stores the result. The
        // second finds it under the same host and runs neither.
        var a = row.GetItemCtrl(host, tr => { made++; return new List<string> { tr.Name }; }, _ => inited++);
        var b = row.GetItemCtrl(host, tr => { made++; return new List<string>(); }, _ => inited++);
        Assert.Same(a, b);
        Assert.Equal((1, 1), (made, inited));
        // With nothing stored and no factory there is nothing to bind, so the result is null.
        Assert.Null(Obj("Other").GetItemCtrl<List<string>>(host));
        // The last argument is the data key, so GetData with the same host and key reaches the
        // binding directly.
        row.SetItemCtrl(host, "replacement", "custom");
        Assert.Equal("replacement", row.GetData<string>(host, "custom"));
    }

    /// <summary>
    /// A number in the list is removed and a missing one goes to the end, so calling twice with a
    /// new number restores the list.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 5 }, 5, new[] { 3 })]
    [InlineData(new[] { 3, 5 }, 7, new[] { 3, 5, 7 })]
    [InlineData(new int[0], 4, new[] { 4 })]
    public void HR_NA_TogglesMembership(int[] start, int n, int[] expected)
    {
        var list = start.ToList();
        list.HR_NA(n);
        Assert.Equal(expected, list);
    }

    [Fact]
    public void HR_NA_WithAnEqualityRemovesTheFirstMatch()
    {
        var list = new List<int> { 1, 2, 3, 4 };
        // The given equality decides alone, so 99 need not be in the list. 2 and 4 both match, but
        // the search stops at 2.
        list.HR_NA(99, (i, v) => v % 2 == 0);
        Assert.Equal(new[] { 1, 3, 4 }, list);
        ((List<int>?)null).HR_NA(1);
    }

    /// <summary>
    /// An error reply, empty or null text and broken JSON all read as false, so a caller needs no
    /// exception handling.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("{\"SC\":1}", true)]
    [InlineData("{\"SC\":0,\"EC\":10000}", false)]
    [InlineData("{not json", false)]
    public void IsNetSucceedTestsTheReplyState(string? json, bool ok) => Assert.Equal(ok, json.IsNetSucceed());

    [Fact]
    public void VectorAndMoveHelpers()
    {
        // Missing entries count as 0 and a fourth one is ignored; a null array gives the zero
        // vector.
        Assert.Equal(new Vector3(1, 0, 0), new[] { 1f }.ArrayToVector3());
        Assert.Equal(new Vector3(1, 2, 3), new[] { 1f, 2, 3, 4 }.ArrayToVector3());
        Assert.Equal(Vector3.Zero, ((float[]?)null).ArrayToVector3());
        Assert.Equal(new[] { 1f, 2, 3 }, new Vector3(1, 2, 3).ToArray());

        var end = new Vector3(3, 0, 0);
        Assert.Equal(0f, CorvexExtention.AccelerateMoveLerp(Vector3.Zero, end, 1, 0).X);
        // Halfway in time the move has covered 1.25 of 3, less than the even 1.5, because it
        // speeds up as it goes. Just before 1 it is close to the end, so there is no jump, and
        // past 1 it is held there.
        Assert.Equal(1.25f, CorvexExtention.AccelerateMoveLerp(Vector3.Zero, end, 1, 0.5f).X, 3);
        Assert.Equal(2.99997f, CorvexExtention.AccelerateMoveLerp(Vector3.Zero, end, 1, 0.99999f).X, 3);
        Assert.Equal(3f, CorvexExtention.AccelerateMoveLerp(Vector3.Zero, end, 1, 1).X);
        Assert.Equal(3f, CorvexExtention.AccelerateMoveLerp(Vector3.Zero, end, 1, 2).X);
    }

    [Fact]
    public void RectanglesIntersectWhenTheyOverlap()
    {
        using var t = new FrameTestHost();
        RectTransform Box(float x, float y)
        {
            var tr = new GameObject("B").Transform;
            tr.SizeDelta = new Vector2(100, 100);
            tr.AnchoredPosition = new Vector2(x, y);
            return tr;
        }
        var a = Box(0, 0);
        // The boxes are equal in size, 100 by 100, so the offset decides: 90 leaves an overlap of
        // 10, while 120 leaves a gap of 20.
        Assert.True(CorvexExtention.IsIntersect(a, Box(90, 0)));
        Assert.True(CorvexExtention.IsIntersect(a, Box(50, 50)));
        Assert.False(CorvexExtention.IsIntersect(a, Box(120, 0)));
        Assert.False(CorvexExtention.IsIntersect(a, Box(0, 400)));
        Assert.False(CorvexExtention.IsIntersect(a, null));
    }

    [Fact]
    public void SetUIColorPaintsImagesAndTextsOfActiveChildren()
    {
        using var t = new FrameTestHost();
        var root = new GameObject("R");
        var img = root.AddComponent<Image>();
        var child = new GameObject("C", root);
        var label = child.AddComponent<Label>();
        var hidden = new GameObject("H", root);
        var hiddenImg = hidden.AddComponent<Image>();
        // Deactivated before the call, so its image must be passed over. Its colour is read
        // beforehand, which keeps the test free of any assumed default.
        hidden.SetActive(false);
        var before = hiddenImg.Color;
        root.Transform.SetUIColor(Color.White);
        Assert.Equal(Color.White, img.Color);
        Assert.Equal(Color.White, label.Color);
        Assert.Equal(before, hiddenImg.Color);
    }

    [Fact]
    public void MyInvokeCallsOnlyPresentCallbacks()
    {
        int sum = 0;
        Action? none = null;
        // An extension method can be called on null, so an absent callback does nothing where a
        // direct call would throw.
        none.MyInvoke();
        ((Action<int>?)null).MyInvoke(1);
        ((Action)(() => sum += 1)).MyInvoke();
        ((Action<int, int, int>)((a, b, c) => sum += a + b + c)).MyInvoke(1, 2, 3);
        // 1 from the plain action plus 1 + 2 + 3 from the one with three arguments.
        Assert.Equal(7, sum);
    }
}
