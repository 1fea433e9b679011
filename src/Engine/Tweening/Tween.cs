using System.Runtime.CompilerServices;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
namespace BingoHall.Engine.Tweening;

public enum LoopType { Restart, Yoyo, Incremental }

/// <summary>
/// A timed change of something over a duration, with delay, easing and loops. A tween is created
/// playing and advances in the animation phase from the frame after its creation; it is killed when it
/// completes. Its finish callback runs when it completes, also when its object is hidden or gone (a gone
/// target is simply not written); a killed tween runs no callback. An endless tween whose target is gone
/// is killed, since it could never finish. Tweens appended to a sequence are driven by the sequence.
/// </summary>
public abstract class Tween
{    /// <summary>
    /// A tween starting to write some channels of this component takes them over: earlier tweens writing
    /// any of them stop writing (their timeline and callbacks go on), so the newest tween decides the value.
    /// Tweens of one sequence take turns by its timeline and never mute each other.
    /// </summary>
    internal static void ClaimChannels(Component owner, Tween tween)
    {
        var writers = owner.TweenWriters ??= new object[2];
        int w = 0;
        for (int i = 0; i < owner.TweenWriterCount; i++)
        {
            var other = Unsafe.As<Tween>(writers[i]);
            if (!other.IsActive || other.Muted || ReferenceEquals(other, tween)) continue; // a restarted tween goes last again
            if (!ReferenceEquals(other, tween) && (other.Channels & tween.Channels) != 0 && !ReferenceEquals(other.Root, tween.Root))
            {
                other.Muted = true;
                continue;
            }
            writers[w++] = other;
        }
        Array.Clear(writers, w, owner.TweenWriterCount - w);
        if (w == writers.Length) Array.Resize(ref owner.TweenWriters, w * 2);
        owner.TweenWriters![w++] = tween;
        owner.TweenWriterCount = w;
    }


    internal const float Eps = 1e-5f;

    private Action? _onStart, _onUpdate, _onComplete, _onStepComplete;
    private bool _started;
    private int _loopIndex;
    internal float Elapsed;      // top level: seconds played, delay included
    internal int CreatedFrame;
    internal Sequence? Parent;
    internal bool Registered;
    internal TweenChannels Channels;  // what of the target this tween writes; a newer writer of the same channel mutes it
    internal bool Muted;

    /// <summary>The top-level tween that drives this one (itself when it is not in a sequence).</summary>
    internal Tween Root
    {
        get
        {
            Tween t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    protected Tween(float duration)
    {
        Duration = MathF.Max(0f, duration);
        var world = World.Current;
        CreatedFrame = world.Clock.FrameCount;
        TweenRunner.For(world).Add(this);
    }

    /// <summary>What the tween changes (a transform, a graphic, or anything set with <see cref="Tweens.SetTarget{T}"/>).</summary>
    public object? Target { get; internal set; }

    public object? Id { get; internal set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; protected internal set; }

    public float Delay { get; internal set; }

    /// <summary>Number of loops; -1 repeats for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; } = Tweens.DefaultEase;

    /// <summary>When set, used in place of <see cref="Ease"/>: maps [0, 1] to the eased fraction.</summary>
    public FloatCurve? EaseCurve { get; internal set; }

    public float Overshoot { get; internal set; } = Easing.DefaultOvershoot;

    public bool IgnoreTimeScale { get; internal set; }

    /// <summary>Killed tweens are removed and never run again.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPlaying { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>True once the delay has passed and the start values were taken.</summary>
    public bool HasStarted => _started;

    /// <summary>All loops, without the delay (infinite for endless loops).</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    internal void AddOnStart(Action a) => _onStart += a;
    internal void AddOnUpdate(Action a) => _onUpdate += a;
    internal void AddOnComplete(Action a) => _onComplete += a;
    internal void AddOnStepComplete(Action a) => _onStepComplete += a;

    public void Pause() => IsPlaying = false;

    public void Play() { if (IsActive) IsPlaying = true; }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end (and runs its finish callback).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (Parent is not null) { Parent.Kill(complete); return; }
        if (complete) Complete();
        IsActive = false;
        IsPlaying = false;
    }

    /// <summary>Jumps to the end: end values applied, remaining callbacks run, then killed.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete) return;
        float end = Loops < 0 ? (_loopIndex + 1) * Duration : FullDuration;
        if (Loops < 0) Loops = _loopIndex + 1;
        Goto(end);
        if (Parent is null) { IsActive = false; IsPlaying = false; }
    }

    /// <summary>
    /// Plays a finished, killed or running top-level tween again from its start as if just made: it advances from the
    /// next frame and takes its start values then, with its settings and callbacks (and a new duration when given).
    /// </summary>
    internal void Rewind(float? duration)
    {
        if (Parent is not null) throw new InvalidOperationException("Restart the sequence that holds the tween.");
        if (duration is { } d) Duration = MathF.Max(0f, d);
        _started = false;
        _loopIndex = 0;
        Elapsed = 0;
        Muted = false;
        IsComplete = false;
        IsActive = true;
        IsPlaying = true;
        var world = World.Current;
        CreatedFrame = world.Clock.FrameCount;
        // Killed this frame it is still in the runner's list; only a tween the runner dropped is added again.
        if (!Registered) TweenRunner.For(world).Add(this);
    }

    /// <summary>Advance a top-level tween by the frame's seconds.</summary>
    internal void Tick(float dt)
    {
        Elapsed += dt;
        Goto(Elapsed - Delay);
        if (IsComplete && Parent is null) { IsActive = false; IsPlaying = false; }
    }

    /// <summary>Shows the tween at a position (seconds after its delay).</summary>
    internal void Goto(float position)
    {
        if (!IsActive) return;
        if (position < -Eps && !_started) return;
        if (position < 0) position = 0;
        if (!_started)
        {
            _started = true;
            Startup();
            if (Channels != 0 && Target is Component owner) ClaimChannels(owner, this);
            Invoke(_onStart);
            if (!IsActive) return;
        }
        bool complete = Loops >= 0 && position >= FullDuration - Eps;
        int loop;
        float t;
        if (Duration <= 0f)
        {
            loop = Loops < 0 ? 0 : Math.Max(0, Loops - 1);
            t = 1f;
            complete = Loops >= 0;
        }
        else if (complete)
        {
            loop = Math.Max(0, Loops - 1);
            t = 1f;
        }
        else
        {
            loop = (int)(position / Duration);
            t = (position - loop * Duration) / Duration;
        }
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        float eased = EaseCurve is { } curve ? curve.Evaluate(t) : Easing.Evaluate(Ease, t, Overshoot);
        if (!Muted && !(Target is EngineObject eo && eo.IsDestroyed)) Apply(eased, loop, t);
        while (_loopIndex < loop)
        {
            _loopIndex++;
            Invoke(_onStepComplete);
        }
        if (loop < _loopIndex) _loopIndex = loop;
        Invoke(_onUpdate);
        if (complete)
        {
            if (!IsComplete)
            {
                IsComplete = true;
                if (_onStepComplete is not null && Loops >= 0) Invoke(_onStepComplete);
                Invoke(_onComplete);
            }
        }
        else IsComplete = false;
    }

    /// <summary>Takes the start values when the tween first plays.</summary>
    protected virtual void Startup() { }

    /// <summary>Writes the value at an eased fraction of loop number <paramref name="loop"/>; <paramref name="linear"/> is the uneased fraction.</summary>
    protected abstract void Apply(float eased, int loop, float linear);

    internal void DetachFromRunner() => Registered = false;

    /// <summary>Whether what the tween changes is gone (a destroyed target).</summary>
    internal virtual bool TargetGone => Target is EngineObject { IsDestroyed: true };

    private static void Invoke(Action? a)
    {
        if (a is null) return;
        try { a(); } catch (Exception e) { EngineLog.Exception(e); }
    }
}

/// <summary>The parts of a component that the built-in tweens write.</summary>
[Flags]
internal enum TweenChannels
{
    None = 0,
    PositionX = 1, PositionY = 2, Position = PositionX | PositionY,
    SizeX = 4, SizeY = 8, Size = SizeX | SizeY,
    ScaleX = 16, ScaleY = 32, Scale = ScaleX | ScaleY,
    Rotation = 64,
    Alpha = 128, Tint = 256, Color = Alpha | Tint,
    Fill = 512,
}

/// <summary>Value arithmetic for a tweened type.</summary>
public interface ITweenMath<T>
{
    T Lerp(in T a, in T b, float t);
    T Add(in T a, in T b);
    T Subtract(in T a, in T b);
}

public readonly struct FloatMath : ITweenMath<float>
{
    public float Lerp(in float a, in float b, float t) => a + (b - a) * t;
    public float Add(in float a, in float b) => a + b;
    public float Subtract(in float a, in float b) => a - b;
}

public readonly struct Vector2Math : ITweenMath<System.Numerics.Vector2>
{
    public System.Numerics.Vector2 Lerp(in System.Numerics.Vector2 a, in System.Numerics.Vector2 b, float t) => a + (b - a) * t;
    public System.Numerics.Vector2 Add(in System.Numerics.Vector2 a, in System.Numerics.Vector2 b) => a + b;
    public System.Numerics.Vector2 Subtract(in System.Numerics.Vector2 a, in System.Numerics.Vector2 b) => a - b;
}

/// <summary>Colours interpolate channel by channel without clamping the fraction (back eases may overshoot).</summary>
public readonly struct ColorMath : ITweenMath<Color>
{
    public Color Lerp(in Color a, in Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    public Color Add(in Color a, in Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public Color Subtract(in Color a, in Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
}

/// <summary>Integers round to the nearest value (halves to even).</summary>
public readonly struct IntMath : ITweenMath<int>
{
    public int Lerp(in int a, in int b, float t) => (int)MathF.Round(a + (float)(b - a) * t);
    public int Add(in int a, in int b) => a + b;
    public int Subtract(in int a, in int b) => a - b;
}

/// <summary>64-bit integers interpolate in double precision and truncate toward zero.</summary>
public readonly struct LongMath : ITweenMath<long>
{
    public long Lerp(in long a, in long b, float t) => t <= 0f ? a : t >= 1f ? b : (long)((1.0 - t) * a + (double)t * b);
    public long Add(in long a, in long b) => a + b;
    public long Subtract(in long a, in long b) => a - b;
}

/// <summary>A tween of one value read and written through delegates.</summary>
public sealed class Tweener<T, TMath> : Tween where T : struct where TMath : struct, ITweenMath<T>
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private T _endValue;
    private T _start, _end;
    private bool _relative, _from;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration) : base(duration)
    {
        _get = getter;
        _set = setter;
        _endValue = endValue;
    }

    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>The end value counts from the start value.</summary>
    public Tweener<T, TMath> SetRelative(bool relative = true) { _relative = relative; return this; }

    /// <summary>Plays from the given end value to the current one; the from value is shown at once.</summary>
    public Tweener<T, TMath> From()
    {
        _from = true;
        if (!HasStarted)
        {
            var current = _get();
            var from = _relative ? default(TMath).Add(current, _endValue) : _endValue;
            _endValue = current;
            _relative = false;
            _set(from);
        }
        return this;
    }

    /// <summary>
    /// Plays the tween again from where its target stands, to <paramref name="end"/> over <paramref name="duration"/>
    /// seconds (its own end and duration when not given), with its settings and callbacks: a tween kept for reuse makes
    /// no garbage. It may be running, finished or killed; it must not be in a sequence.
    /// </summary>
    public Tweener<T, TMath> Restart(T? end = null, float? duration = null)
    {
        Rewind(duration);
        if (end is { } e) _endValue = e;
        return this;
    }

    /// <summary>Changes the end value; a started tween keeps its start and heads for the new end.</summary>
    public void ChangeEndValue(T end)
    {
        _endValue = end;
        if (HasStarted) _end = _relative ? default(TMath).Add(_start, end) : end;
    }

    protected override void Startup()
    {
        _start = _get();
        _end = _relative ? default(TMath).Add(_start, _endValue) : _endValue;
        _ = _from;
    }

    protected override void Apply(float eased, int loop, float linear)
    {
        TMath m = default;
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            var change = m.Subtract(_end, _start);
            var s = _start;
            for (int i = 0; i < loop; i++) s = m.Add(s, change);
            _set(m.Lerp(s, m.Add(s, change), eased));
        }
        else _set(m.Lerp(_start, _end, eased));
    }
}
