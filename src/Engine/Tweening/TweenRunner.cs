/*
 * Keeps one world's top-level tweens in a packed array and steps them in the animation phase. Run
 * ticks the entries, then Compact drops the finished ones; entries leave the array nowhere else,
 * so indexes hold while a tick or kill runs other code.
 */
using BingoHall.Engine.Core;
namespace BingoHall.Engine.Tweening;

/// <summary>The frame service of tweens: advances every playing top-level tween once per frame, after LateUpdate.</summary>
public sealed class TweenRunner : IFramePhase
{
    private Tween[] _tweens = new Tween[64];
    private int _count;

    public FramePhaseKind Kind => FramePhaseKind.Animation;

    /// <summary>Top-level tweens alive (playing or paused).</summary>
    public int Count => _count;

    public static TweenRunner For(World world)
    {
        var r = world.GetPhase<TweenRunner>();
        if (r is not null) return r;
        r = new TweenRunner();
        world.AddPhase(r);
        return r;
    }

    internal void Add(Tween t)
    {
        if (_count == _tweens.Length) Array.Resize(ref _tweens, _count * 2);
        _tweens[_count++] = t;
        t.Registered = true;
    }

    public void Run(World world)
    {
        var clock = world.Clock;
        int frame = clock.FrameCount;
        float dt = clock.DeltaTime, udt = clock.UnscaledDeltaTime;
        // Fixed before the loop: a tween added during a tick lands past n and waits for a later
        // frame.
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            // A tween made this frame is skipped, so it isn't advanced by time that passed before
            // it existed.
            if (!t.Registered || !t.IsActive || t.CreatedFrame == frame) continue;
            // Tested before IsPlaying, so a paused endless tween also dies with its target.
            if (t.Loops < 0 && t.TargetGone) { t.Kill(); continue; }
            if (!t.IsPlaying) continue;
            t.Tick(t.IgnoreTimeScale ? udt : dt);
        }
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var t = _tweens[i];
            // Survivors slide down in order: of A, dead, C, C moves to slot 1 and w ends at 2.
            if (!t.Registered || !t.IsActive) { t.Registered = false; continue; }
            _tweens[w++] = t;
        }
        // Nulls the freed slots so that dropped tweens can be collected.
        Array.Clear(_tweens, w, _count - w);
        _count = w;
    }

    internal int KillWhere(Func<Tween, bool> match, bool complete) =>
        KillWhere(static (t, match) => match(t), match, complete);

    /// <summary>As <see cref="KillWhere(Func{Tween, bool}, bool)"/>, with the match's state passed in: a static match makes no garbage.</summary>
    internal int KillWhere<TState>(Func<Tween, TState, bool> match, TState state, bool complete)
    {
        int killed = 0;
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.Registered || !t.IsActive || !match(t, state)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal bool Any(Func<Tween, bool> match)
    {
        for (int i = 0; i < _count; i++)
        {
            var t = _tweens[i];
            if (t.Registered && t.IsActive && match(t)) return true;
        }
        return false;
    }
}
