/*
 * Checks how UIManager opens, stacks, hides and closes screens. The first class uses a scene where
 * a load finishes within the open call, so results can be asserted at once; the second turns on
 * bundle mode, where a load takes some frames and calls can arrive in the middle of it. Screens
 * are templates registered by path and named by a GameAsset, and the build counters show whether
 * an open made a new object or reused the old one. Delays, slides and dialog clips are followed by
 * advancing the host's time.
 */
using System.Numerics;

namespace BingoHall.Game.Tests.UI;

public sealed class UIManagerTests : IDisposable
{
    private readonly UITestScene _scene = new();
    /// <summary>
    /// Shared by the instances xUnit makes, one per test, so that each gets its own folder of
    /// templates and cannot pick up a screen registered by another test.
    /// </summary>
    private static int s_unique;
    private readonly string _tag = "um" + Interlocked.Increment(ref s_unique);
    private readonly Dictionary<string, int> _builds = new();

    public void Dispose() => _scene.Dispose();

    private static UIManager UI => UIManager.Instance;

    /// <summary>A table entry whose template counts its builds; <paramref name="data"/> is its major kind.</summary>
    private GameAsset Screen(string name, object? data = null, Action<GameObject>? extra = null)
    {
        string folder = $"Tests/{_tag}";
        // The entry must exist before the template runs, because the builder below increments it.
        // Registering the same name again starts its count from zero.
        _builds[name] = 0;
        UITestScene.RegisterScreen(folder + "/" + name, root =>
        {
            _builds[name]++;
            extra?.Invoke(root);
        });
        return new GameAsset(folder + "/" + name, name, data);
    }

    /// <summary>
    /// Null when the manager has no item for the screen, which is also the case after a destroying
    /// close.
    /// </summary>
    private GameObject? ObjectOf(GameAsset a) => UI.GetItem(a)?.uiObj;

    [Fact]
    public void Screens_stack_under_the_root_and_reopening_moves_one_to_the_top_without_a_load()
    {
        var a = Screen("A");
        var b = Screen("B");
        GameObject? firstA = null, againA = null;
        UI.OpenUI(a, callback: o => firstA = o);
        UI.OpenUI(b);

        Assert.NotNull(firstA);
        Assert.Same(_scene.UIRoot, firstA!.Parent);
        Assert.Equal("A", firstA.Name);
        // The list runs from the bottom screen to the top one, and GetNowUI gives the last.
        Assert.Equal([a, b], UI.OpenUIList);
        Assert.Equal(b, UI.GetNowUI());
        Assert.True(firstA.Transform.GetUIIsOpen());

        UI.OpenUI(a, callback: o => againA = o);
        Assert.Same(firstA, againA);
        // Reopening moves A to the end of the list and to the last place among the root's
        // children, while the build count stays at 1.
        Assert.Equal([b, a], UI.OpenUIList);
        Assert.Equal(1, firstA.SiblingIndex);
        Assert.Equal(1, _builds["A"]);
    }

    [Fact]
    public void The_major_kind_follows_the_topmost_screen_that_has_one()
    {
        var a = Screen("A");
        var b = Screen("B", 2);
        var c = Screen("C");
        UI.OpenUI(a); UI.OpenUI(b); UI.OpenUI(c);
        // C lies on top but has no kind, so the value comes from B beneath it.
        Assert.Equal(2, UI.NowMajorUIType);
        UI.Close(b);
        // With no open screen that has a kind the value is -1.
        Assert.Equal(-1, UI.NowMajorUIType);
    }

    [Fact]
    public void A_failed_load_is_forgotten_and_tried_again_next_time()
    {
        var a = Screen("A");
        UI.OpenUI(a);
        var missing = new GameAsset($"Tests/{_tag}/Missing", "Missing");
        bool called = false;

        // The template is not registered yet, so the load fails: no callback, no item left behind,
        // and the open list unchanged.
        UI.OpenUI(missing, callback: _ => called = true);

        Assert.False(called);
        Assert.Null(UI.GetItem(missing));
        Assert.Equal([a], UI.OpenUIList);

        UITestScene.RegisterScreen($"Tests/{_tag}/Missing");
        // The same asset now loads, which would not work if the failed attempt had left an entry
        // that looked open or loading.
        UI.OpenUI(missing, callback: _ => called = true);
        Assert.True(called);
    }

    [Fact]
    public void Delayed_close_marks_closed_at_once_and_destroys_after_half_a_second()
    {
        var a = Screen("A");
        UI.OpenUI(a);
        var obj = ObjectOf(a)!;
        int willClose = 0, closed = 0;
        obj.Transform.AddWillCloseCallback(_ => willClose++);
        obj.Transform.AddCloseCallback(_ => closed++);

        UI.DelayColse(a, 0.5f);
        // The second call falls within the first one's delay and must not raise the will-close
        // callback again.
        UI.DelayColse(a, 0.5f);
        Assert.False(obj.Transform.GetUIIsOpen());
        Assert.Equal(1, willClose);
        Assert.Equal(0, closed);
        // Already marked as closed, the screen keeps its place in the list until the delay is
        // over.
        Assert.Equal([a], UI.OpenUIList);

        _scene.Host.AdvanceSeconds(0.4f);
        Assert.False(obj.IsDestroyed);
        // 0.55 seconds in all, just past the delay of 0.5.
        _scene.Host.AdvanceSeconds(0.15f);
        Assert.True(obj.IsDestroyed);
        Assert.Equal(1, closed);
        Assert.Equal(1, willClose);
        Assert.Empty(UI.OpenUIList);
        Assert.Null(UI.GetItem(a));
    }

    [Fact]
    public void Reopening_during_a_delayed_close_keeps_the_screen()
    {
        var a = Screen("A");
        UI.OpenUI(a);
        var obj = ObjectOf(a)!;
        UI.DelayColse(a, 0.5f);
        _scene.Host.AdvanceSeconds(0.2f);

        UI.OpenUI(a);
        // Runs well beyond the moment the first close was due, to show that reopening called it
        // off.
        _scene.Host.AdvanceSeconds(1f);

        Assert.False(obj.IsDestroyed);
        Assert.Same(obj, ObjectOf(a));
        Assert.True(obj.Transform.GetUIIsOpen());
        Assert.Equal([a], UI.OpenUIList);

        // A later delayed close still closes it.
        UI.DelayColse(a, 0.5f);
        _scene.Host.AdvanceSeconds(0.6f);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Close_without_destroy_hides_and_the_next_open_shows_the_same_object()
    {
        var a = Screen("A");
        UI.OpenUI(a);
        var obj = ObjectOf(a)!;
        int willClose = 0;
        obj.Transform.AddWillCloseCallback(_ => willClose++);

        // With both flags false the object is hidden and taken off the open list but kept in the
        // table, and the will-close callback is not raised.
        UI.Close(a, false, false);
        Assert.False(obj.ActiveSelf);
        Assert.Empty(UI.OpenUIList);
        Assert.Equal(0, willClose);

        UI.OpenUI(a);
        Assert.Same(obj, ObjectOf(a));
        Assert.True(obj.ActiveSelf);
        Assert.Equal(1, _builds["A"]);

        // A plain close destroys the object within the call.
        UI.Close(a);
        Assert.True(obj.IsDestroyed);
        Assert.Null(UI.GetItem(a));
    }

    [Fact]
    public void CloseAll_spares_the_excepted_screens_and_reaches_hidden_ones()
    {
        var a = Screen("A");
        var b = Screen("B");
        var c = Screen("C");
        UI.OpenUI(a); UI.OpenUI(b); UI.OpenUI(c);
        // Taken before the hiding close, so that the test can still ask the object itself whether
        // it was destroyed.
        var hidden = ObjectOf(c)!;
        UI.Close(c, false, false);

        // Hidden screens are off the open list, so CloseAll has to reach them through the items
        // the manager still holds.
        UI.CloseAll([a]);

        Assert.Equal([a], UI.OpenUIList);
        Assert.True(hidden.IsDestroyed);
        Assert.Null(UI.GetItem(b));
        Assert.NotNull(ObjectOf(a));
    }

    [Fact]
    public void A_new_full_screen_slides_down_from_750_above_and_the_old_one_goes_after_the_slide()
    {
        var home = Screen("Home");
        var bet = Screen("Bet");
        UI.OpenUI(home);
        var old = ObjectOf(home)!;

        UI.OpenFullScreen(bet, home);
        var screen = ObjectOf(bet)!;
        // The new screen stands at its starting height straight after the call, before any time
        // has passed.
        Assert.Equal(750f, screen.Transform.GetLocalPosition().Y, 1);

        _scene.Host.AdvanceSeconds(0.25f);
        float mid = screen.Transform.GetLocalPosition().Y;
        Assert.InRange(mid, 1f, 749f);
        // The old screen stays behind the moving one until the slide is over, which keeps the view
        // from being empty meanwhile.
        Assert.False(old.IsDestroyed);

        // The total of 0.55 seconds covers both the slide and the closing of the old screen.
        _scene.Host.AdvanceSeconds(0.3f);
        Assert.Equal(0f, screen.Transform.GetLocalPosition().Y, 1);
        Assert.True(old.IsDestroyed);
        Assert.Equal([bet], UI.OpenUIList);
    }

    [Fact]
    public void A_dialog_closes_by_playing_its_opening_clip_backwards()
    {
        var dlg = Screen("Dialog", extra: root => DialogAnimation.Attach(root.Find("Content")!));
        UI.OpenUI(dlg);
        var obj = ObjectOf(dlg)!;
        var content = obj.Find("Content")!;
        var anim = content.GetComponent<Animation>()!;
        // The opening clip is played to its end first, so that the dialog closes from its full
        // size.
        AnimationExtent.OrderPlay(anim);
        _scene.Host.AdvanceSeconds(0.4f);
        Assert.Equal(1f, content.Transform.LocalScale.X, 2);

        UI.CloseDialog(dlg, anim);
        Assert.True(anim.IsPlaying);
        // A negative speed shows that the opening clip itself runs backwards, with no separate
        // closing clip.
        Assert.True(anim.Current!.Speed < 0);
        _scene.Host.AdvanceSeconds(0.2f);
        Assert.InRange(content.GetComponent<CanvasGroup>()!.Alpha, 0.05f, 0.95f);
        Assert.False(obj.IsDestroyed);

        // At 0.35 seconds the dialog has faded out completely; its object is checked as destroyed
        // after a further 0.2.
        _scene.Host.AdvanceSeconds(0.15f);
        Assert.Equal(0f, content.GetComponent<CanvasGroup>()!.Alpha, 2);
        _scene.Host.AdvanceSeconds(0.2f);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void The_animation_helpers_ignore_a_missing_animation_or_clip()
    {
        var go = new GameObject("NoClip", _scene.UIRoot);
        var anim = go.AddComponent<Animation>();
        // There is no clip on this component, and the next call passes null; each must return
        // without an exception.
        AnimationExtent.ReserverPlay(anim);
        AnimationExtent.OrderPlay(null);
        AnimationExtent.MyStop(anim, true);
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void Sync_and_temporary_opens_and_the_input_lock()
    {
        var a = Screen("A");
        GameObject? viaCallback = null;
        UI.OpenUI(a, callback: o => viaCallback = o);
        UI.Close(a, false, false);
        // Cleared so that the check below can pass only if the open that follows runs the callback
        // again.
        viaCallback = null;
        var shown = UI.OpenUISync(a);
        Assert.Same(shown, viaCallback); // the earlier callback is kept
        Assert.Equal([a], UI.OpenUIList);

        GameObject? temp = null;
        // A temporary open builds a second object from the same entry under the same root. The
        // manager does not list it or mark it as open, so the caller has to keep hold of it.
        UI.OpenTempUI(a, o => temp = o);
        Assert.NotNull(temp);
        Assert.NotSame(shown, temp);
        Assert.Same(_scene.UIRoot, temp!.Parent);
        Assert.Equal([a], UI.OpenUIList);
        Assert.False(temp.Transform.GetUIIsOpen());

        UI.lockUI = true;
        Assert.True(UI.lockUI);
        // The lock is passed on to the host's event system, and clearing it releases the events
        // again.
        Assert.True(_scene.Host.Events.Locked);
        UI.lockUI = false;
        Assert.False(_scene.Host.Events.Locked);
    }

    [Fact]
    public void A_missing_entry_does_nothing()
    {
        UI.OpenUI(null);
        Assert.Null(UI.OpenUISync(null));
        // These entries were never opened, so both kinds of close find nothing to do.
        UI.DelayColse(new GameAsset("x", "y"), 0.5f);
        UI.Close(new GameAsset("x", "y"));
        Assert.Empty(UI.OpenUIList);
    }
}

/// <summary>
/// Here loads come from bundles and finish in later frames, so a second open or a close can arrive
/// while a load is under way.
/// </summary>
public sealed class UIManagerBundleTests : IDisposable
{
    private readonly UITestScene _scene = new(bundleMode: true);

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_second_open_while_loading_starts_no_second_load_and_only_its_callback_runs()
    {
        int builds = 0;
        Assets.RegisterTemplate("Tests/umb/Lobby", parent => { builds++; return new GameObject("Lobby", parent); });
        // The bundle's name is the template's path in lower case with underscores for slashes.
        new TestBundles().Add("tests_umb_lobby.bundle", [], AssetBundleFormat.Template("Lobby", "Tests/umb/Lobby")).WriteManifest();
        bool ok = false;
        ResourceManager.Instance.Initialize(AppConst.AssetDir, () => ok = true);
        // The resource manager has to finish starting up before the first open, and the flag
        // confirms that it has.
        _scene.Step(3);
        Assert.True(ok);

        var lobby = new GameAsset("Tests/umb/Lobby", "Lobby");
        var calls = new List<string>();
        UIManager.Instance.OpenUI(lobby, callback: _ => calls.Add("first"));
        UIManager.Instance.OpenUI(lobby, callback: _ => calls.Add("second"));
        // Nothing has run yet, which shows that both opens fell within the same load.
        Assert.Empty(calls);
        _scene.Step(5);

        // The later callback replaced the earlier one, so the first caller is not told.
        Assert.Equal(["second"], calls);
        Assert.Equal(1, builds);
        Assert.Equal([lobby], UIManager.Instance.OpenUIList);
    }

    [Fact]
    public void A_screen_closed_while_loading_never_shows()
    {
        Assets.RegisterTemplate("Tests/umb/Shop", parent => new GameObject("Shop", parent));
        new TestBundles().Add("tests_umb_shop.bundle", [], AssetBundleFormat.Template("Shop", "Tests/umb/Shop")).WriteManifest();
        ResourceManager.Instance.Initialize(AppConst.AssetDir, null);
        _scene.Step(3);

        var shop = new GameAsset("Tests/umb/Shop", "Shop");
        bool shown = false;
        UIManager.Instance.OpenUI(shop, callback: _ => shown = true);
        // The close comes before the load is done, when there is no object to destroy yet.
        UIManager.Instance.Close(shop);
        _scene.Step(5);

        Assert.False(shown);
        Assert.Empty(UIManager.Instance.OpenUIList);
        // Besides the silent callback and the empty list, no object may have been left under the
        // root.
        Assert.Null(_scene.UIRoot.Find("Shop"));
    }
}
