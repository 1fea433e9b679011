/*
 * Tests of how Animation plays, reverses, stops, samples and loops clips, of the open and close
 * motion DialogAnimation gives a panel, and of FloatCurve itself. The clip tests share a
 * one-second clip and a panel with one child; each creates a HeadlessHost first, builds the
 * objects, then moves time on with Step and reads the pose. The numbers rest on thirty steps to
 * the second: 15 steps reach the middle of the clip.
 */
using System.Numerics;

namespace BingoHall.Engine.Tests.Toolkit;

public class AnimationTests
{
    /// <summary>
    /// Position and rotation run evenly from end to end, while the child's Active curve starts at 0
    /// and has reached 1 by the middle. That lets a test tell the first pose (child inactive) from
    /// the half-way one (child active).
    /// </summary>
    private static AnimationClip Clip() => new AnimationClip("Slide")
        .Add(ClipProperty.PositionX, FloatCurve.Linear(0, 0, 1, 100))
        .Add("Child", ClipProperty.Rotation, FloatCurve.Linear(0, 10, 1, 90))
        .Add("Child", ClipProperty.Active, FloatCurve.Polyline((0, 0), (0.5f, 1), (1, 1)));

    private static (Animation anim, GameObject child) Build()
    {
        var go = new GameObject("Panel");
        var child = new GameObject("Child", go);
        var anim = go.AddComponent<Animation>();
        anim.AddClip(Clip());
        return (anim, child);
    }

    [Fact]
    public void A_clip_played_forward_samples_its_keys_and_stops_at_the_end()
    {
        using var host = new HeadlessHost();
        var (anim, child) = Build();
        Assert.True(anim.PlayForward());
        // Read before any step, so PlayForward itself has to apply the first keyframe; otherwise
        // the panel would show its old pose for a frame.
        Assert.Equal(0f, anim.Transform.AnchoredPosition.X);
        Assert.False(child.ActiveSelf);
        host.Step(15);
        Assert.Equal(50f, anim.Transform.AnchoredPosition.X, 2);
        Assert.True(child.ActiveSelf);
        Assert.True(anim.IsPlaying);
        host.Step(15);
        Assert.Equal(100f, anim.Transform.AnchoredPosition.X, 3);
        Assert.Equal(90f, child.Transform.LocalRotation, 3);
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void A_clip_played_backwards_ends_at_its_first_keyframe()
    {
        using var host = new HeadlessHost();
        var (anim, child) = Build();
        // Played at speed 2 from the end, 8 steps take off 16/30 s and leave the clip running; 16
        // steps take off 32/30 s, past the start, so it stops and its time is held at 0.
        Assert.True(anim.PlayBackward("Slide", 2f));
        Assert.Equal(100f, anim.Transform.AnchoredPosition.X, 3);
        // The direction lives in the sign of the state's speed: the caller passes 2 and the state
        // holds -2.
        Assert.Equal(-2f, anim["Slide"]!.Speed);
        host.Step(8);
        Assert.True(anim.IsPlaying);
        host.Step(8);
        Assert.False(anim.IsPlaying);
        Assert.Equal(0f, anim.Transform.AnchoredPosition.X, 3);
        Assert.Equal(10f, child.Transform.LocalRotation, 3);
        Assert.False(child.ActiveSelf);
        Assert.Equal(0f, anim["Slide"]!.Time);
    }

    [Fact]
    public void Unknown_clips_do_nothing_and_stop_keeps_the_pose()
    {
        using var host = new HeadlessHost();
        var (anim, _) = Build();
        Assert.False(anim.Play("Missing"));
        Assert.False(new GameObject("Empty").AddComponent<Animation>().PlayBackward());
        anim.Play();
        host.Step(6);
        var x = anim.Transform.AnchoredPosition.X;
        anim.Stop();
        host.Step(6);
        Assert.Equal(x, anim.Transform.AnchoredPosition.X);
        // Sample poses the objects at the given time at once, with no step and although the clip
        // was stopped.
        anim.Sample("Slide", 1f);
        Assert.Equal(100f, anim.Transform.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Looping_clips_wrap()
    {
        using var host = new HeadlessHost();
        var (anim, _) = Build();
        anim["Slide"]!.WrapMode = WrapMode.Loop;
        anim.Play();
        // 45 steps are 1.5 s; wrapped round the one-second clip that is 0.5 s, hence position 50
        // again.
        host.Step(45);
        Assert.Equal(50f, anim.Transform.AnchoredPosition.X, 1);
        Assert.True(anim.IsPlaying);
    }

    [Fact]
    public void The_dialog_clip_opens_with_an_overshoot_and_closes_backwards()
    {
        using var host = new HeadlessHost();
        var content = new GameObject("Content");
        content.AddComponent<Image>();
        var anim = DialogAnimation.Attach(content);
        var group = content.GetComponent<CanvasGroup>()!;
        DialogAnimation.Open(content);
        // Open must put the panel at its small, transparent start before the first step, or it
        // would flash at full size.
        Assert.Equal(0.8f, content.Transform.LocalScale.X, 4);
        Assert.Equal(0f, group.Alpha);
        float maxScale = 0;
        // Stepped one frame at a time, because the overshoot above 1 is over by the ninth frame
        // and only the running maximum shows it.
        for (int i = 0; i < 9; i++) { host.Step(); maxScale = MathF.Max(maxScale, content.Transform.LocalScale.X); }
        Assert.False(anim.IsPlaying);
        Assert.True(maxScale > 1f);
        Assert.Equal(Vector2.One, content.Transform.LocalScale);
        Assert.Equal(1f, group.Alpha);
        DialogAnimation.Close(content);
        host.Step(9);
        Assert.Equal(0.8f, content.Transform.LocalScale.X, 4);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void Curves_interpolate_between_keys_and_hold_outside()
    {
        var c = FloatCurve.Polyline((0, 1), (1, 3), (2, 3));
        Assert.Equal(1f, c.Evaluate(-5));
        // Half-way between the keys (0, 1) and (1, 3) gives 2; times before the first key or after
        // the last give that key's value.
        Assert.Equal(2f, c.Evaluate(0.5f), 4);
        Assert.Equal(3f, c.Evaluate(9));
        var smooth = FloatCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, smooth.Evaluate(0.5f), 4);
        Assert.True(smooth.Evaluate(0.1f) < 0.1f);
    }
}
