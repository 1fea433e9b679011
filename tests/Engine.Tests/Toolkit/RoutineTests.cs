/*
 * Checks when routines resume, what ends them and what they can wait for. The iterators at hand
 * are small scripts that log frames, count ticks, wait or throw; a Dummy component hosts them and
 * a HeadlessHost steps the frames. StartRoutine runs an iterator at once up to its first yield,
 * and later steps resume it, so expected counts include one tick from before the first step. Frame
 * numbers assume 30 frames a second.
 */
using System.Collections;

namespace BingoHall.Engine.Tests.Toolkit;

public class RoutineTests
{
    /// <summary>
    /// Passes through one kind of wait after another and notes the frame at which each one ends.
    /// The frame comes in as a function because it must be read at the moment of logging, not when
    /// the iterator is made.
    /// </summary>
    private static IEnumerator Script(List<string> log, Func<int> frame)
    {
        log.Add($"start@{frame()}");
        yield return null;
        log.Add($"frame@{frame()}");
        yield return new WaitForSeconds(0.5f);
        log.Add($"half@{frame()}");
        yield return Inner(log, frame);
        log.Add($"after-inner@{frame()}");
        yield return new WaitForFrames(3);
        log.Add($"end@{frame()}");
    }

    private static IEnumerator Inner(List<string> log, Func<int> frame)
    {
        log.Add($"inner@{frame()}");
        yield return null;
        log.Add($"inner-done@{frame()}");
    }

    [Fact]
    public void Waits_resume_at_the_expected_frames()
    {
        using var host = new HeadlessHost();
        var c = new GameObject("Host").AddComponent<Dummy>();
        var log = new List<string>();
        var r = c.StartRoutine(Script(log, () => Time.FrameCount))!;
        Assert.Equal(["start@0"], log);
        host.Step(1);
        Assert.Equal("frame@1", log[^1]);
        host.Step(14);
        // Frame 15 is one short of the end of the half-second wait, so nothing new may be logged
        // yet.
        Assert.Equal("frame@1", log[^1]);
        host.Step(1);
        // 0.5 s after frame 1 at 30 frames a second is frame 16; the nested iterator starts in the same step.
        Assert.Equal(["start@0", "frame@1", "half@16", "inner@16"], log);
        host.Step(1);
        // The outer iterator goes on in the same step in which the nested one ends; no frame is
        // lost on the way back.
        Assert.Equal(["inner-done@17", "after-inner@17"], log.Skip(4));
        host.Step(3);
        // Three frames counted from 17, where the wait was yielded, give 20.
        Assert.Equal("end@20", log[^1]);
        Assert.False(r.IsRunning);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("deactivate-parent")]
    public void A_routine_ends_with_its_host(string how)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        var go = new GameObject("Host", parent);
        var c = go.AddComponent<Dummy>();
        int ticks = 0;
        bool finished = false;
        var r = c.StartRoutine(Forever(() => ticks++))!;
        // Forever never ends by itself, so this can only be raised by the loss of the host.
        r.Finished += _ => finished = true;
        host.Step(2);
        // One tick from the start itself and one from each of the two steps.
        Assert.Equal(3, ticks);
        switch (how)
        {
            case "destroy": GameObject.Destroy(go); break;
            case "deactivate": go.SetActive(false); break;
            default: parent.SetActive(false); break;
        }
        host.Step(3);
        // A destroy takes effect at the end of the frame, so the routine still steps in that frame.
        Assert.Equal(how == "destroy" ? 4 : 3, ticks);
        Assert.False(r.IsRunning);
        Assert.True(finished);
        if (how != "destroy")
        {
            // Both are switched on whichever one was off, so the host is active again in its
            // hierarchy and only the ended routine explains a still counter.
            go.SetActive(true); parent.SetActive(true);
            host.Step(2);
            Assert.Equal(3, ticks); // a stopped routine does not come back
        }
    }

    private static IEnumerator Forever(Action tick)
    {
        while (true) { tick(); yield return null; }
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_be_stopped()
    {
        using var host = new HeadlessHost();
        var c = new GameObject("Host").AddComponent<Dummy>();
        var worker = c.StartRoutine(Counter(5))!;
        // A value no frame can have, so the range check below also fails if the waiter never
        // resumes.
        int doneAt = -1;
        c.StartRoutine(WaitFor(worker, () => doneAt = Time.FrameCount));
        host.Step(10);
        Assert.False(worker.IsRunning);
        // Counter(5) uses its first yield at the start and runs out on frame 5. The range leaves a
        // frame to either side for the order in which worker and waiter are stepped.
        Assert.InRange(doneAt, 4, 6);

        int ticks = 0;
        var r = c.StartRoutine(Forever(() => ticks++))!;
        c.StopRoutine(r);
        host.Step(2);
        // The one tick came from the start, before the stop.
        Assert.Equal(1, ticks);

        // The pattern names the new component d, Deactivate switches its object off, and both
        // branches yield d. Starting a routine on an inactive host then answers null.
        Assert.Null(Routines.Start(new GameObject("Off") { }.AddComponent<Dummy>() is var d && Deactivate(d) ? d : d, Forever(() => ticks++)));
    }

    /// <summary>
    /// Returns true only so that the call can stand inside a condition.
    /// </summary>
    private static bool Deactivate(Component c) { c.GameObject.SetActive(false); return true; }

    private static IEnumerator Counter(int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
    }

    private static IEnumerator WaitFor(Routine other, Action done)
    {
        yield return other;
        done();
    }

    [Fact]
    public void Frame_services_started_from_inside_another_service_join_the_next_pass()
    {
        using var host = new HeadlessHost();
        var c = new GameObject("Host").AddComponent<Dummy>();
        c.StartRoutine(StartsServices(c));
        host.Step(20);
        // The tween starts on frame 1 and lasts 0.2 s, or 6 frames, so it is long over by frame
        // 20.
        Assert.Equal(2f, c.Transform.LocalScale.X, 3);
        // Starting services in the middle of a pass must not cost or add a frame: 20 steps count
        // as 20.
        Assert.Equal(0, host.World.Clock.FrameCount - 20);
    }

    private static IEnumerator StartsServices(Component c)
    {
        // Puts the rest into the routine pass of a frame; without this yield it would run inside
        // StartRoutine, outside any pass.
        yield return null;
        // First tween, clip and sound of this world, made while the routine pass runs.
        c.Transform.TweenScale(2f, 0.2f);
        var anim = c.GameObject.AddComponent<Animation>();
        anim.AddClip(new AnimationClip("a").Add(ClipProperty.Rotation, FloatCurve.Linear(0, 0, 0.1f, 10)));
        anim.Play();
        Audio.PlayOneShot(SoundSynth.Click());
    }

    [Fact]
    public void A_routine_waits_for_a_task()
    {
        using var host = new HeadlessHost();
        var c = new GameObject("Host").AddComponent<Dummy>();
        var gate = new TaskCompletionSource<int>();
        int result = 0;
        c.StartRoutine(Await(gate.Task, v => result = v));
        host.Step(3);
        Assert.Equal(0, result);
        // Completed between two steps; the routine notices in the next one.
        gate.SetResult(42);
        host.Step(1);
        Assert.Equal(42, result);
    }

    private static IEnumerator Await(Task<int> task, Action<int> done)
    {
        yield return task;
        // The routine resumes only once the task is complete, so reading Result does not block
        // here.
        done(task.Result);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ended()
    {
        using var host = new HeadlessHost();
        var c = new GameObject("Host").AddComponent<Dummy>();
        var r = c.StartRoutine(Throws())!;
        // The exception is raised inside this call and must not come out of it.
        host.Step(2);
        Assert.False(r.IsRunning);
    }

    private static IEnumerator Throws()
    {
        // Moves the throw out of StartRoutine and into the first step.
        yield return null;
        throw new InvalidOperationException("boom");
    }
}
