using System.Numerics;
using BingoHall.Engine.Core;

namespace BingoHall.Engine.Tweening;

/// <summary>Making, finding and killing tweens; fluent settings for any tween.</summary>
public static class Tweens
{
    /// <summary>The easing of a tween that sets none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    public static Sequence Sequence() => new();

    /// <summary>Calls the action after the delay (a sequence with an interval and a callback).</summary>
    public static Sequence DelayedCall(float seconds, Action action, bool ignoreTimeScale = false)
    {
        var s = new Sequence().AppendInterval(seconds).AppendCallback(action);
        s.IgnoreTimeScale = ignoreTimeScale;
        return s;
    }

    public static Tweener<float, FloatMath> To(Func<float> getter, Action<float> setter, float end, float duration) => new(getter, setter, end, duration);
    public static Tweener<int, IntMath> To(Func<int> getter, Action<int> setter, int end, float duration) => new(getter, setter, end, duration);
    public static Tweener<long, LongMath> To(Func<long> getter, Action<long> setter, long end, float duration) => new(getter, setter, end, duration);
    public static Tweener<Color, ColorMath> To(Func<Color> getter, Action<Color> setter, Color end, float duration) => new(getter, setter, end, duration);
    public static Tweener<Vector2, Vector2Math> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => new(getter, setter, end, duration);

    /// <summary>A value from one number to another, handed to the callback each frame (linear unless eased).</summary>
    public static Tweener<float, FloatMath> Value(float from, float to, float duration, Action<float> onValue)
    {
        var box = new float[] { from };
        return new Tweener<float, FloatMath>(() => box[0], v => { box[0] = v; onValue(v); }, to, duration) { }.SetEase(Ease.Linear);
    }

    public static Tweener<int, IntMath> Value(int from, int to, float duration, Action<int> onValue)
    {
        var box = new int[] { from };
        return new Tweener<int, IntMath>(() => box[0], v => { box[0] = v; onValue(v); }, to, duration).SetEase(Ease.Linear);
    }

    public static Tweener<long, LongMath> Value(long from, long to, float duration, Action<long> onValue)
    {
        var box = new long[] { from };
        return new Tweener<long, LongMath>(() => box[0], v => { box[0] = v; onValue(v); }, to, duration).SetEase(Ease.Linear);
    }

    public static Tweener<Color, ColorMath> Value(Color from, Color to, float duration, Action<Color> onValue)
    {
        var box = new Color[] { from };
        return new Tweener<Color, ColorMath>(() => box[0], v => { box[0] = v; onValue(v); }, to, duration).SetEase(Ease.Linear);
    }

    /// <summary>Kills the tweens of a target: the object itself, or for a scene object also those of its components.</summary>
    public static int Kill(object? target, bool complete = false)
    {
        if (target is null) return 0;
        var runner = World.Current.GetPhase<TweenRunner>();
        return runner?.KillWhere(static (t, target) => Matches(t.Target, target), target, complete) ?? 0;
    }

    /// <summary>Kills the tweens of a scene object, its components and everything below it.</summary>
    public static int KillTree(GameObject? root, bool complete = false)
    {
        if (root is null) return 0;
        var runner = root.World.GetPhase<TweenRunner>();
        return runner?.KillWhere(t => IsInTree(t.Target, root), complete) ?? 0;
    }

    public static int KillById(object id, bool complete = false) =>
        World.Current.GetPhase<TweenRunner>()?.KillWhere(t => Equals(t.Id, id), complete) ?? 0;

    public static int KillAll(bool complete = false) =>
        World.Current.GetPhase<TweenRunner>()?.KillWhere(static _ => true, complete) ?? 0;

    public static bool IsTweening(object? target) =>
        target is not null && (World.Current.GetPhase<TweenRunner>()?.Any(t => Matches(t.Target, target)) ?? false);

    /// <summary>Top-level tweens alive in the current world.</summary>
    public static int ActiveCount => World.Current.GetPhase<TweenRunner>()?.Count ?? 0;

    private static bool Matches(object? tweenTarget, object target)
    {
        if (tweenTarget is null) return false;
        if (ReferenceEquals(tweenTarget, target)) return true;
        return target is GameObject go && tweenTarget is Component c && ReferenceEquals(c.GameObject, go);
    }

    private static bool IsInTree(object? tweenTarget, GameObject root)
    {
        GameObject? go = tweenTarget switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        for (var g = go; g is not null; g = g.Parent)
            if (ReferenceEquals(g, root)) return true;
        return false;
    }

    // ---- fluent settings ------------------------------------------------------------------

    public static T SetEase<T>(this T t, Ease ease, float overshoot = Easing.DefaultOvershoot) where T : Tween
    {
        t.Ease = ease;
        t.Overshoot = overshoot;
        t.EaseCurve = null;
        return t;
    }

    /// <summary>Eases along a curve over [0, 1] (a speed curve made in code).</summary>
    public static T SetEase<T>(this T t, FloatCurve curve) where T : Tween { t.EaseCurve = curve; return t; }

    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        if (t.Parent is not null) throw new InvalidOperationException("Set the delay before placing the tween in a sequence.");
        t.Delay = MathF.Max(0, seconds);
        return t;
    }

    /// <summary>Loops the tween; -1 for ever.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (t.Parent is not null) throw new InvalidOperationException("Set loops before placing the tween in a sequence.");
        t.Loops = loops == 0 ? 1 : loops;
        t.LoopType = type;
        return t;
    }

    /// <summary>Advance with unscaled frame time.</summary>
    public static T SetUpdate<T>(this T t, bool ignoreTimeScale) where T : Tween { t.IgnoreTimeScale = ignoreTimeScale; return t; }

    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.Target = target; return t; }

    public static T SetId<T>(this T t, object? id) where T : Tween { t.Id = id; return t; }

    public static T OnStart<T>(this T t, Action action) where T : Tween { t.AddOnStart(action); return t; }

    public static T OnUpdate<T>(this T t, Action action) where T : Tween { t.AddOnUpdate(action); return t; }

    /// <summary>Runs when the tween reaches its end (not when it is killed).</summary>
    public static T OnComplete<T>(this T t, Action action) where T : Tween { t.AddOnComplete(action); return t; }

    /// <summary>Runs at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T t, Action action) where T : Tween { t.AddOnStepComplete(action); return t; }
}
