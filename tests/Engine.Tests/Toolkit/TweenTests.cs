/*
 * Pins down the timing and the lifetime of tweens. Tests create tweens on objects of a
 * HeadlessHost, step a known number of frames and compare values, callback frames and the count of
 * active tweens. At 30 frames a second, 0.1 s is 3 frames, and a tween made before a step already
 * advances in that step; the expected numbers follow from this. Later tests cover restarting,
 * garbage per frame and what happens when two tweens drive the same property.
 */
using System.Numerics;

namespace BingoHall.Engine.Tests.Toolkit;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other; two tests here count
/// allocations.
/// </summary>
[Collection(AllocationCollection.Name)]
public class TweenTests
{
    [Fact]
    public void A_move_reaches_its_end_in_the_frame_its_duration_is_over()
    {
        using var host = new HeadlessHost();
        var rt = new GameObject("Box").Transform;
        int done = 0, doneFrame = -1;
        rt.TweenAnchorPos(new Vector2(300, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => { done++; doneFrame = Time.FrameCount; });
        host.Step(1);
        // 300 over 15 frames is 20 a frame, so frame 7 gives 140 and frame 15 the end.
        Assert.Equal(20f, rt.AnchoredPosition.X, 3);
        host.Step(6);
        Assert.Equal(140f, rt.AnchoredPosition.X, 3);
        host.Step(8);
        Assert.Equal(300f, rt.AnchoredPosition.X, 3);
        // One call, in the same frame in which the end value is reached.
        Assert.Equal((1, 15), (done, doneFrame));
        host.Step(5);
        Assert.Equal(1, done);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_sequence_fires_its_callbacks_at_the_right_frames()
    {
        using var host = new HeadlessHost();
        var rt = new GameObject("Box").Transform;
        var log = new List<(string what, int frame)>();
        void Mark(string s) => log.Add((s, Time.FrameCount));
        var inner = Tweens.Sequence().AppendInterval(0.1f).AppendCallback(() => Mark("inner"));
        // Append goes after everything placed so far, Join starts together with the last appended
        // tween. The move runs 0.5..0.7 and the scale 0.5..0.9, so the inner sequence begins at
        // 0.9 and its callback falls at 1.0, or frame 30.
        var seq = Tweens.Sequence()
            .AppendCallback(() => Mark("begin"))
            .AppendInterval(0.5f)
            .AppendCallback(() => Mark("half"))
            .Append(rt.TweenAnchorPosX(100, 0.2f).SetEase(Ease.Linear).OnComplete(() => Mark("moved")))
            .Join(rt.TweenScale(2f, 0.4f).OnComplete(() => Mark("scaled")))
            .Append(inner)
            .InsertCallback(0.6f, () => Mark("inserted"))
            .OnComplete(() => Mark("done"));
        Assert.Equal(1.0f, seq.Duration, 4);
        host.Step(40);
        // A callback at time 0 waits for the first step and so reports frame 1. On frame 30 the
        // nested callback comes before the completion of the whole.
        Assert.Equal(
            [("begin", 1), ("half", 15), ("inserted", 18), ("moved", 21), ("scaled", 27), ("inner", 30), ("done", 30)],
            log);
        Assert.Equal(100f, rt.AnchoredPosition.X, 3);
        Assert.Equal(2f, rt.LocalScale.X, 3);
    }

    [Fact]
    public void A_looping_sequence_replays_its_tweens_and_callbacks_each_loop()
    {
        using var host = new HeadlessHost();
        var rt = new GameObject("Box").Transform;
        var marks = new List<int>();
        int done = 0;
        Tweens.Sequence()
            .Append(rt.TweenAnchorPosX(60, 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() => marks.Add(Time.FrameCount))
            .AppendInterval(0.1f)
            .SetLoops(3)
            .OnComplete(() => done++);
        host.Step(3);
        Assert.Equal(30f, rt.AnchoredPosition.X, 2);
        host.Step(9);
        Assert.Equal(30f, rt.AnchoredPosition.X, 2); // 0.4 s: second loop started again from 0
        host.Step(30);
        // A loop lasts 0.3 s, or 9 frames, and the callback sits 6 frames into it: 6, 15 and 24.
        Assert.Equal([6, 15, 24], marks);
        Assert.Equal(1, done);
        Assert.Equal(60f, rt.AnchoredPosition.X, 2);
    }

    [Fact]
    public void Joined_tweens_take_their_start_values_when_reached()
    {
        using var host = new HeadlessHost();
        var rt = new GameObject("Box").Transform;
        Tweens.Sequence()
            .Append(rt.TweenAnchorPosX(100, 0.2f).SetEase(Ease.Linear))
            .Append(rt.TweenAnchorPosX(50, 0.2f).SetEase(Ease.Linear));
        host.Step(9);
        // Second move started from 100 (where the first ended), not from 0.
        Assert.Equal(75f, rt.AnchoredPosition.X, 2);
    }

    [Fact]
    public void Kill_runs_no_callback_and_kill_with_complete_jumps_to_the_end()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        int aDone = 0, bDone = 0;
        var ta = a.TweenScale(3f, 1f).OnComplete(() => aDone++);
        var tb = b.TweenScale(3f, 1f).OnComplete(() => bDone++);
        host.Step(3);
        var mid = a.LocalScale.X;
        ta.Kill();
        tb.Kill(complete: true);
        // Longer than the 30 frames both tweens were given, so a tween that survived its kill
        // would show.
        host.Step(40);
        // Compared exactly: the killed tween leaves its target where it was.
        Assert.Equal(mid, a.LocalScale.X);
        Assert.Equal(3f, b.LocalScale.X, 4);
        Assert.Equal((0, 1), (aDone, bDone));
        Assert.False(ta.IsActive);
    }

    [Fact]
    public void Kill_by_target_reaches_the_tweens_of_a_destroyed_object()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Panel");
        go.AddComponent<Image>();
        go.AddComponent<KillsTweensOnDestroy>();
        var other = new GameObject("Other").Transform;
        int callbacks = 0;
        go.Transform.TweenLocalMoveY(-200, 1f).OnComplete(() => callbacks++);
        go.GetComponent<Image>()!.TweenFade(0f, 1f).OnComplete(() => callbacks++);
        // Counts 10 so that the total tells which callbacks ran: a single one from the destroyed
        // panel would make it 11.
        other.TweenScale(2f, 0.5f).OnComplete(() => callbacks += 10);
        // The move targets the transform and the fade the image, yet the tree is asked through the
        // object that holds both.
        Assert.True(Tweens.IsTweening(go));
        host.Step(2);
        GameObject.Destroy(go);
        host.Step(40);
        Assert.Equal(10, callbacks);
        Assert.False(Tweens.IsTweening(go));
    }

    [Fact]
    public void Endless_tweens_of_a_destroyed_object_end_and_finite_ones_still_finish()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Icon");
        var img = go.AddComponent<Image>();
        go.Transform.TweenScale(1.2f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        Tweens.Sequence().Append(img.TweenFade(0.5f, 0.2f)).AppendInterval(0.2f).SetLoops(-1);
        var keeps = Tweens.Sequence().AppendInterval(0.1f).AppendCallback(() => { }).SetLoops(-1); // no target: the caller owns it
        int finished = 0;
        go.Transform.TweenLocalMoveX(100, 0.5f).OnComplete(() => finished++);
        host.Step(2);
        // The scale, the two sequences and the move. The fade inside a sequence is not counted on
        // its own.
        Assert.Equal(4, Tweens.ActiveCount);
        GameObject.Destroy(go);
        host.Step(20);
        Assert.Equal(1, finished);
        // The two endless ones on the icon are gone and the move has finished, which leaves the
        // sequence without a target.
        Assert.Equal(1, Tweens.ActiveCount);
        Assert.True(keeps.IsActive);
    }

    /// <summary>
    /// Ends the tweens of its object when that is destroyed. Without such a component the finite
    /// ones would run on and call back.
    /// </summary>
    private sealed class KillsTweensOnDestroy : Component
    {
        protected internal override void OnDestroy() => Tweens.KillTree(GameObject);
    }

    [Fact]
    public void A_finish_callback_runs_when_the_object_is_hidden()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Hidden");
        int done = 0;
        go.Transform.TweenScale(0.5f, 0.3f).OnComplete(() => done++);
        host.Step(2);
        // Hidden on frame 2 of 9. Tweens go on without an active object, unlike routines, which
        // end with theirs.
        go.SetActive(false);
        host.Step(10);
        Assert.Equal(1, done);
        Assert.Equal(0.5f, go.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Delay_and_yoyo_loops()
    {
        using var host = new HeadlessHost();
        var rt = new GameObject("Box").Transform;
        int steps = 0;
        // The delay takes 6 frames and each leg 3, so the legs end on frames 9, 12, 15 and 18.
        // After an even number of legs the box is back at 0.
        rt.TweenAnchorPosX(30, 0.1f).SetEase(Ease.Linear).SetDelay(0.2f).SetLoops(4, LoopType.Yoyo).OnStepComplete(() => steps++);
        host.Step(6);
        Assert.Equal(0f, rt.AnchoredPosition.X, 3);
        host.Step(3);
        Assert.Equal(30f, rt.AnchoredPosition.X, 3);
        host.Step(3);
        Assert.Equal(0f, rt.AnchoredPosition.X, 3);
        host.Step(10);
        Assert.Equal(0f, rt.AnchoredPosition.X, 3);
        Assert.Equal(4, steps);
    }

    [Fact]
    public void Value_tweens_of_int_long_and_colour()
    {
        using var host = new HeadlessHost();
        var ints = new List<int>();
        long lastLong = 0;
        Color lastColor = default;
        Tweens.Value(0, 3, 0.1f, v => ints.Add(v));
        Tweens.Value(100L, 0L, 0.5f, v => lastLong = v);
        Tweens.Value(Color.Red, Color.Blue, 0.2f, c => lastColor = c);
        host.Step(3);
        // The start value is not reported: the first call comes with the first step and brings 1.
        Assert.Equal([1, 2, 3], ints);
        // No ease is set and the values run linearly: red to blue is half done after 3 of 6
        // frames.
        Assert.Equal(0.5f, lastColor.B, 3);
        host.Step(3);
        Assert.Equal(Color.Blue, lastColor);
        // After 6 of 15 frames 100 has fallen to 60; one unit either way is left for rounding.
        Assert.InRange(lastLong, 59, 61);
        host.Step(20);
        Assert.Equal(0, lastLong);
    }

    [Fact]
    public void Shake_returns_to_the_start()
    {
        using var host = new HeadlessHost();
        // A fixed seed makes the shake the same in each run.
        EngineRandom.InitState(7);
        var rt = new GameObject("Box").Transform;
        rt.AnchoredPosition = new Vector2(5, 5);
        bool moved = false;
        // Collected during the shake, since the final position equals the start and would not show
        // that anything moved.
        rt.TweenShakePosition(0.5f, 20f).OnUpdate(() => moved |= rt.AnchoredPosition != new Vector2(5, 5));
        host.Step(20);
        Assert.True(moved);
        Assert.Equal(new Vector2(5, 5), rt.AnchoredPosition);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Eases_start_at_zero_and_end_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        // One decimal is enough to catch a curve that jumps to 1 only at the very end.
        Assert.Equal(1f, Easing.Evaluate(ease, 0.99999f), 1);
    }

    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        // Read from the enum, so an ease added later is tested without a change here.
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Fact]
    public void Out_back_overshoots_before_settling()
    {
        float max = 0;
        // Samples the curve in steps of a hundredth to find its peak, which has to lie 5 to 20
        // percent beyond the end value.
        for (int i = 0; i <= 100; i++) max = MathF.Max(max, Easing.Evaluate(Ease.OutBack, i / 100f));
        Assert.InRange(max, 1.05f, 1.2f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0);
    }

    [Fact]
    public void A_restarted_tween_plays_again_from_where_its_target_stands_without_garbage()
    {
        using var host = new HeadlessHost();
        var rt = new GameObject("Box").Transform;
        var other = new GameObject("Other").Transform;
        int done = 0;
        var t = rt.TweenAnchorPosX(100, 0.5f).SetEase(Ease.Linear).OnComplete(() => done++);
        host.Step(40);
        Assert.Equal((100f, 1), (rt.AnchoredPosition.X, done));

        // Finished: again, to a new end over a new time, from a new start; the callback runs again.
        rt.AnchoredPosition = new Vector2(20, 0);
        t.Restart(80f, 0.2f);
        host.Step(1);
        // From 20 to 80 in 6 frames is 10 a frame. The ease is kept from the first run.
        Assert.Equal(30f, rt.AnchoredPosition.X, 3);
        host.Step(20);
        Assert.Equal((80f, 2), (rt.AnchoredPosition.X, done));

        // Killed and restarted in one frame, and restarted while running: it runs once, from where it stands.
        var o = other.TweenAnchorPosX(300, 1f).SetEase(Ease.Linear);
        host.Step(3);
        o.Kill();
        // Three frames of the first run have brought it to 30. From there to 0 in 15 frames is 2 a
        // frame, so it stands at 24 after the next three.
        o.Restart(0f, 0.5f);
        host.Step(3);
        // Without a duration the last one, 0.5 s, is kept: 24 over 15 frames is 1.6 a frame, and
        // one step gives 22.4.
        o.Restart(0f);
        host.Step(1);
        Assert.Equal(22.4f, other.AnchoredPosition.X, 3);
        // Killing and restarting within a frame must not enter the tween twice.
        Assert.Equal(1, Tweens.ActiveCount);
        host.Step(60);
        Assert.Equal(0f, other.AnchoredPosition.X, 3);
        Assert.Equal(0, Tweens.ActiveCount);

        // A restart with its frames makes no garbage.
        Assert.Equal(0, Allocations.Over(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                t.Restart(i * 10f, 0.1f);
                // Eight frames cover the 3 of the tween, so it finishes before the next restart.
                host.Step(8);
            }
        }));
        // The last round ends at 9 * 10 = 90, and ten completions join the two from before.
        Assert.Equal((90f, 12), (rt.AnchoredPosition.X, done));
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var rts = new List<RectTransform>();
        for (int i = 0; i < 50; i++)
        {
            var rt = new GameObject("T" + i).Transform;
            rt.TweenAnchorPos(new Vector2(100, 50), 10f).SetLoops(-1, LoopType.Yoyo);
            rt.GetOrAddImage().TweenColor(Color.Red, 3f).SetLoops(-1, LoopType.Yoyo);
            Tweens.Sequence().Append(rt.TweenScale(2f, 1f)).AppendInterval(1f).SetLoops(-1);
        }
        // The runner is driven directly, with the clock moved by hand, so that only tween work
        // falls into the measurement and not the other phases of a host step.
        var runner = world.GetPhase<TweenRunner>()!;
        // Warm up over a whole loop of every tween, so first-time work (a loop restart, tiered JIT) is behind us.
        for (int i = 0; i < 90; i++) { world.Clock.Advance(1 / 30f); runner.Run(world); }
        Assert.Equal(0, Allocations.Over(() =>
        {
            // Runs from 3 s to 5 s, so the 2 s sequences start a new loop at 4 s inside the
            // measured stretch.
            for (int i = 0; i < 60; i++) { world.Clock.Advance(1 / 30f); runner.Run(world); }
        }));
    }
}

internal static class TestExtensions
{
    public static Image GetOrAddImage(this RectTransform rt) => rt.GameObject.GetOrAddComponent<Image>();
}

/// <summary>
/// Covers tweens that compete for a property: a newer one decides the value, while the older one
/// keeps its timing and its callback.
/// </summary>
public class TweenReplacementTests
{
    [Fact]
    public void A_newer_tween_of_the_same_property_decides_where_it_ends()
    {
        using var host = new HeadlessHost();
        var rt = new GameObject("Box").Transform;
        int firstDone = 0;
        rt.TweenAnchorPosX(300, 1f).OnComplete(() => firstDone++);
        host.Step(3);
        rt.TweenAnchorPosX(0, 0.2f);
        // The newer tween ends on frame 9 and the older one on frame 30. If the older still wrote
        // its value, the box would end at 300.
        host.Step(60);
        Assert.Equal(0f, rt.AnchoredPosition.X, 3);
        Assert.Equal(1, firstDone); // the replaced tween still finishes on time
    }

    /// <summary>
    /// X and Y are separate parts of one position, so neither tween pushes the other aside.
    /// </summary>
    [Fact]
    public void Tweens_of_other_parts_or_other_objects_run_side_by_side()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        a.TweenAnchorPosX(100, 0.5f);
        a.TweenAnchorPosY(50, 0.5f);
        a.TweenScale(2f, 0.5f);
        b.TweenAnchorPosX(-100, 0.5f);
        host.Step(30);
        Assert.Equal(new Vector2(100, 50), a.AnchoredPosition);
        Assert.Equal(2f, a.LocalScale.X, 3);
        Assert.Equal(-100f, b.AnchoredPosition.X, 3);
    }

    [Fact]
    public void A_full_move_takes_over_from_a_one_axis_move_and_a_looping_sequence_replays_its_moves_in_turn()
    {
        using var host = new HeadlessHost();
        var rt = new GameObject("Box").Transform;
        rt.TweenAnchorPosX(500, 2f);
        host.Step(2);
        rt.TweenAnchorPos(new Vector2(10, 20), 0.2f);
        // Runs past the end of the two-second move, so its target of 500 would show if it had kept
        // any hold on X.
        host.Step(90);
        Assert.Equal(new Vector2(10, 20), rt.AnchoredPosition);

        var other = new GameObject("Other").Transform;
        // Both moves drive the same X, but within a sequence they take turns and must do so again
        // in each loop.
        Tweens.Sequence()
            .Append(other.TweenAnchorPosX(60, 0.2f).SetEase(Ease.Linear))
            .Append(other.TweenAnchorPosX(0, 0.2f).SetEase(Ease.Linear))
            .SetLoops(3);
        host.Step(16); // on the way out again in the second loop
        // A loop is 12 frames, so frame 16 is 4 frames into the second one: 4 * 10 = 40.
        Assert.Equal(40f, other.AnchoredPosition.X, 2);
    }
}
