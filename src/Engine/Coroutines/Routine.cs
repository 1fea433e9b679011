using System.Collections;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;

namespace BingoHall.Engine.Coroutines;

/// <summary>Something a routine can wait on: it resumes once <see cref="KeepWaiting"/> turns false.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Waits the given seconds of scaled (or, with <see cref="Realtime"/>, unscaled) frame time. Reusable.</summary>
public sealed class WaitForSeconds(float seconds, bool realtime = false)
{
    public float Seconds { get; } = seconds;
    public bool Realtime { get; } = realtime;
}

/// <summary>Waits the given number of frames (1 = resume next frame, as yielding null does). Reusable.</summary>
public sealed class WaitForFrames(int frames)
{
    public int Frames { get; } = frames;
}

/// <summary>Resumes at the end of the current frame, after destroys and before drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes once the condition holds (polled once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => !condition();
}

/// <summary>Resumes once a task (a load on another thread) has finished, however it ended.</summary>
public sealed class WaitForTask(Task task) : IYieldInstruction
{
    public Task Task { get; } = task;
    public bool KeepWaiting => !Task.IsCompleted;
}

/// <summary>Resumes once the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => condition();
}

/// <summary>
/// A resumable iterator run on a host component, one step per frame after Update. Yield null to wait a
/// frame, a <see cref="WaitForSeconds"/>, <see cref="WaitForFrames"/>, <see cref="WaitForEndOfFrame"/>,
/// another <see cref="Routine"/>, an <see cref="IYieldInstruction"/> (web requests), a Task (loads) or a nested
/// iterator (run inline). A routine ends with its iterator, on <see cref="Stop"/>, or when its host is
/// destroyed or its object deactivated. The first step runs inside <see cref="Routines.Start"/>.
/// </summary>
public sealed class Routine : IYieldInstruction
{
    private enum WaitKind : byte { None, Seconds, RealSeconds, Frames, Other, Instruction, EndOfFrame }

    private IEnumerator[] _stack = new IEnumerator[2];
    private int _depth;
    private WaitKind _wait;
    private float _remaining;
    private int _framesLeft;
    private Routine? _other;
    private IYieldInstruction? _instruction;
    internal int LastStepFrame = -1;

    internal Routine(Component host, IEnumerator body)
    {
        Host = host;
        _stack[0] = body;
        _depth = 1;
    }

    public Component Host { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>False while running; lets one routine wait for another.</summary>
    public bool KeepWaiting => IsRunning;

    internal bool WaitsForEndOfFrame => _wait == WaitKind.EndOfFrame;

    /// <summary>Raised once when the routine ends for any reason.</summary>
    public event Action<Routine>? Finished;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        for (int i = 0; i < _depth; i++) _stack[i] = null!;
        _depth = 0;
        _other = null;
        _instruction = null;
        var f = Finished;
        Finished = null;
        if (f is not null)
        {
            try { f(this); } catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    internal bool HostAlive => !Host.IsDestroyed && Host.GameObject.ActiveInHierarchy;

    /// <summary>One frame's step: checks the wait and advances when it is over.</summary>
    internal void Tick(FrameClock clock)
    {
        if (!IsRunning) return;
        if (!HostAlive) { Stop(); return; }
        switch (_wait)
        {
            case WaitKind.Seconds:
                _remaining -= clock.DeltaTime;
                if (_remaining > 1e-5f) return;
                break;
            case WaitKind.RealSeconds:
                _remaining -= clock.UnscaledDeltaTime;
                if (_remaining > 1e-5f) return;
                break;
            case WaitKind.Frames:
                if (--_framesLeft > 0) return;
                break;
            case WaitKind.Other:
                if (_other!.IsRunning) return;
                break;
            case WaitKind.Instruction:
                bool keep;
                try { keep = _instruction!.KeepWaiting; }
                catch (Exception e) { EngineLog.Exception(e); Stop(); return; }
                if (keep) return;
                break;
            case WaitKind.EndOfFrame:
                return;
        }
        Advance(clock.FrameCount);
    }

    internal void TickEndOfFrame(FrameClock clock)
    {
        if (!IsRunning || _wait != WaitKind.EndOfFrame) return;
        if (!HostAlive) { Stop(); return; }
        Advance(clock.FrameCount);
    }

    internal void Advance(int frame)
    {
        LastStepFrame = frame;
        _wait = WaitKind.None;
        _other = null;
        _instruction = null;
        while (IsRunning)
        {
            var top = _stack[_depth - 1];
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                EngineLog.Exception(e);
                Host.GameObject.World.Report(e);
                Stop();
                return;
            }
            if (!IsRunning) return; // stopped from inside its own step
            if (!more)
            {
                _stack[--_depth] = null!;
                if (_depth == 0) { Stop(); return; }
                continue; // the parent resumes in the same frame
            }
            if (!HostAlive) { Stop(); return; }
            var y = top.Current;
            switch (y)
            {
                case null:
                    return;
                case WaitForSeconds s:
                    _wait = s.Realtime ? WaitKind.RealSeconds : WaitKind.Seconds;
                    _remaining = s.Seconds;
                    if (_remaining <= 0) _wait = WaitKind.Frames;
                    _framesLeft = 1;
                    return;
                case WaitForFrames f:
                    _wait = WaitKind.Frames;
                    _framesLeft = Math.Max(1, f.Frames);
                    return;
                case WaitForEndOfFrame:
                    _wait = WaitKind.EndOfFrame;
                    return;
                case Routine r:
                    if (ReferenceEquals(r, this) || !r.IsRunning) continue;
                    _wait = WaitKind.Other;
                    _other = r;
                    return;
                case IYieldInstruction i:
                    _wait = WaitKind.Instruction;
                    _instruction = i;
                    return;
                case Task task:
                    if (task.IsCompleted) continue;
                    _wait = WaitKind.Instruction;
                    _instruction = new WaitForTask(task);
                    return;
                case IEnumerator nested:
                    if (_depth == _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
                    _stack[_depth++] = nested;
                    continue;
                default:
                    return; // any other value waits one frame
            }
        }
    }
}

/// <summary>Starting and stopping routines.</summary>
public static class Routines
{
    /// <summary>Starts a routine on the host and runs its first step now. Null when the host is gone or inactive.</summary>
    public static Routine? Start(Component? host, IEnumerator? body)
    {
        if (body is null || host is null || host.IsDestroyed) return null;
        if (!host.GameObject.ActiveInHierarchy)
        {
            EngineLog.Warning($"Routine not started: '{host.GameObject.Path}' is inactive.");
            return null;
        }
        var world = host.GameObject.World;
        var runner = RoutineRunner.For(world);
        var r = new Routine(host, body);
        runner.Add(r);
        r.Advance(world.Clock.FrameCount);
        return r;
    }

    public static void Stop(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine running on the host.</summary>
    public static void StopAll(Component? host)
    {
        if (host is null || host.IsDestroyed) return;
        host.GameObject.World.GetPhase<RoutineRunner>()?.StopAll(host);
    }

    /// <summary>Calls the action after the given seconds of scaled time, on the host.</summary>
    public static Routine? Delay(Component host, float seconds, Action action) => Start(host, DelayBody(seconds, action));

    private static IEnumerator DelayBody(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}

public static class RoutineExtensions
{
    public static Routine? StartRoutine(this Component host, IEnumerator body) => Routines.Start(host, body);
    public static void StopRoutine(this Component host, Routine? routine) => routine?.Stop();
    public static void StopAllRoutines(this Component host) => Routines.StopAll(host);
}

/// <summary>
/// The frame service of routines: steps each running routine once per frame after Update, resumes the
/// end-of-frame waiters after destroys, and delivers work handed to the main thread (web completions).
/// </summary>
public sealed class RoutineRunner : IFramePhase
{
    private readonly List<Routine> _routines = new();
    private readonly EndOfFramePhase _endOfFrame;
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> _mainThread = new();

    private RoutineRunner() => _endOfFrame = new EndOfFramePhase(this);

    public FramePhaseKind Kind => FramePhaseKind.Routines;

    public int Count => _routines.Count;

    /// <summary>The world's runner, created and hooked into the frame on first use.</summary>
    public static RoutineRunner For(World world)
    {
        var r = world.GetPhase<RoutineRunner>();
        if (r is not null) return r;
        r = new RoutineRunner();
        world.AddPhase(r);
        world.AddPhase(r._endOfFrame);
        return r;
    }

    internal void Add(Routine r) => _routines.Add(r);

    /// <summary>Runs the action on the main thread at the start of the next routine pass (thread-safe).</summary>
    public void Post(Action action) => _mainThread.Enqueue(action);

    public void Run(World world)
    {
        while (_mainThread.TryDequeue(out var a))
        {
            try { a(); } catch (Exception e) { world.Report(e); }
        }
        var clock = world.Clock;
        int frame = clock.FrameCount;
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.LastStepFrame == frame) continue; // started this frame: its first step has run
            r.Tick(clock);
        }
        Compact();
    }

    internal void StopAll(Component host)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (ReferenceEquals(_routines[i].Host, host)) _routines[i].Stop();
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            _routines[w++] = r;
        }
        if (w < _routines.Count) _routines.RemoveRange(w, _routines.Count - w);
    }

    private sealed class EndOfFramePhase(RoutineRunner owner) : IFramePhase
    {
        public FramePhaseKind Kind => FramePhaseKind.EndOfFrame;

        public void Run(World world)
        {
            var list = owner._routines;
            int n = list.Count;
            for (int i = 0; i < n; i++)
                if (list[i].WaitsForEndOfFrame) list[i].TickEndOfFrame(world.Clock);
        }
    }
}
