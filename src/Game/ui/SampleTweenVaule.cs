/*
 * Moves an int, float or colour from a start to a target over time and hands each step to a
 * callback. The static entry points pack their arguments into an ITweenValue struct and give it to
 * a new TweenRunner, which runs it as a routine on a host component. The struct turns a progress
 * between 0 and 1 into a value and delivers it; the runner keeps the time and decides when the run
 * ends. Its m_Completed flag keeps the two ways of ending, by the routine or by Complete, from
 * both delivering the end.
 */
using System.Collections;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.Coroutines;

namespace BingoHall.Game.UI;

/// <summary>One value driven from a start to a target over a duration.</summary>
public interface ITweenValue
{
    /// <summary>
    /// Takes progress, not elapsed time: the runner passes values from 0 to 1, and exactly 1 as the
    /// last step.
    /// </summary>
    void TweenValue(float percentage);
    /// <summary>
    /// When true, the runner adds up unscaled frame time, so the value does not follow the game's
    /// time scale.
    /// </summary>
    bool ignoreTimeScale { get; }
    /// <summary>
    /// Compared with the sum of the frame times; zero or less means no steps in between and an
    /// immediate end.
    /// </summary>
    float duration { get; }
    /// <summary>
    /// False when no callback would receive the values; the runner then ends without a step and
    /// without calling Finish.
    /// </summary>
    bool ValidTarget();
    void Finish();
}

/// <summary>
/// Chooses the channels that move; the others stay at the start colour.
/// </summary>
public enum ColorTweenMode { All = 0, RGB = 1, Alpha = 2 }

public struct IntTween : ITweenValue
{
    private Action<int>? m_Target;
    private Action? m_FishCallBack;
    private int m_StartValue;
    private int m_TargetValue;
    private float m_Duration;
    private bool m_IgnoreTimeScale;

    public int startValue { readonly get => m_StartValue; set => m_StartValue = value; }
    public int targetValue { readonly get => m_TargetValue; set => m_TargetValue = value; }
    public float duration { readonly get => m_Duration; set => m_Duration = value; }
    public bool ignoreTimeScale { readonly get => m_IgnoreTimeScale; set => m_IgnoreTimeScale = value; }
    public Action<int>? tweenThing { readonly get => m_Target; set => m_Target = value; }
    public Action? finshCallback { readonly get => m_FishCallBack; set => m_FishCallBack = value; }

    /// <summary>start + (target − start) × p in single precision, rounded half to even.</summary>
    public static int ValueAt(int start, int target, float p)
    {
        float v = start + (float)unchecked(target - start) * p;
        // Ties go to the even number: 0 to 5 at 0.5 is 2.5 and gives 2, while 0 to 7 is 3.5 and
        // gives 4.
        return (int)MathF.Round(v, MidpointRounding.ToEven);
    }

    public readonly void TweenValue(float percentage)
    {
        if (m_Target is null) return;
        // The percentage is used as given, without the clamp in FloatTween; TweenRunner keeps it
        // between 0 and 1.
        m_Target(ValueAt(m_StartValue, m_TargetValue, percentage));
    }

    public readonly bool ValidTarget() => m_Target is not null;

    public readonly void Finish() => m_FishCallBack?.Invoke();
}

public struct FloatTween : ITweenValue
{
    private Action<float>? m_Target;
    private Action? m_FishCallBack;
    private float m_StartValue;
    private float m_TargetValue;
    private float m_Duration;
    private bool m_IgnoreTimeScale;

    public float startValue { readonly get => m_StartValue; set => m_StartValue = value; }
    public float targetValue { readonly get => m_TargetValue; set => m_TargetValue = value; }
    public float duration { readonly get => m_Duration; set => m_Duration = value; }
    public bool ignoreTimeScale { readonly get => m_IgnoreTimeScale; set => m_IgnoreTimeScale = value; }
    public Action<float>? tweenThing { readonly get => m_Target; set => m_Target = value; }
    public Action? finshCallback { readonly get => m_FishCallBack; set => m_FishCallBack = value; }

    public readonly void TweenValue(float percentage)
    {
        if (m_Target is null) return;
        // Holds the result between start and target: from 10 to 20, a percentage of 0.25 gives
        // 12.5 and 1.3 gives 20.
        float p = Math.Clamp(percentage, 0f, 1f);
        m_Target(m_StartValue + (m_TargetValue - m_StartValue) * p);
    }

    public readonly bool ValidTarget() => m_Target is not null;

    public readonly void Finish() => m_FishCallBack?.Invoke();
}

public struct ColorTween : ITweenValue
{
    private Action<Color>? m_Target;
    private Action? m_FishCallBack;
    private Color m_StartColor;
    private Color m_TargetColor;
    private ColorTweenMode m_TweenMode;
    private float m_Duration;
    private bool m_IgnoreTimeScale;

    public Color startColor { readonly get => m_StartColor; set => m_StartColor = value; }
    public Color targetColor { readonly get => m_TargetColor; set => m_TargetColor = value; }
    public ColorTweenMode tweenMode { readonly get => m_TweenMode; set => m_TweenMode = value; }
    public float duration { readonly get => m_Duration; set => m_Duration = value; }
    public bool ignoreTimeScale { readonly get => m_IgnoreTimeScale; set => m_IgnoreTimeScale = value; }
    public Action<Color>? tweenThing { readonly get => m_Target; set => m_Target = value; }
    public Action? finshCallback { readonly get => m_FishCallBack; set => m_FishCallBack = value; }

    public readonly void TweenValue(float percentage)
    {
        if (m_Target is null) return;
        var c = Color.Lerp(m_StartColor, m_TargetColor, percentage);
        // Blends first, then puts the frozen channels back from the start colour. This holds for
        // the last step too: in RGB mode a start alpha of 0.2 is still 0.2 at the end, whatever
        // the target's alpha.
        c = m_TweenMode switch
        {
            ColorTweenMode.RGB => c with { A = m_StartColor.A },
            ColorTweenMode.Alpha => m_StartColor with { A = c.A },
            _ => c,
        };
        m_Target(c);
    }

    public readonly bool ValidTarget() => m_Target is not null;

    public readonly void Finish() => m_FishCallBack?.Invoke();
}

/// <summary>
/// Runs one value record as a routine on a host component, one step per frame. When the host's object
/// is hidden before or during the run, the value jumps to its target and the finish callback still runs;
/// when the host is destroyed, nothing more happens.
/// </summary>
public sealed class TweenRunner<T> where T : struct, ITweenValue
{
    private Component? m_CoroutineContainer;
    /// <summary>
    /// Null when nothing is being watched. OnRoutineEnded compares against it to ignore a routine
    /// that is no longer the current one.
    /// </summary>
    private Routine? m_Tween;
    /// <summary>
    /// Kept for Complete, which has to reach the end value without the routine's own copy.
    /// </summary>
    private T m_Info;
    private bool m_Completed;

    /// <summary>
    /// Returns null when the host is missing, destroyed or hidden. For a hidden host with a value
    /// callback, the end value and the finish callback have already run by then.
    /// </summary>
    public Routine? StartTween(Component? host, T info)
    {
        m_CoroutineContainer = host;
        if (host is null || host.IsDestroyed)
        {
            Util.LogWarning("Coroutine container is null");
            return null;
        }
        // One runner drives one value at a time; the previous run is dropped without its end value
        // or finish callback.
        StopTween();
        m_Info = info;
        m_Completed = false;
        if (!host.GameObject.ActiveInHierarchy)
        {
            Complete();
            return null;
        }
        var routine = Routines.Start(host, Start(info));
        // A run without duration or value callback may be over by now, which leaves nothing to
        // watch.
        if (routine is null || !routine.IsRunning) return routine;
        m_Tween = routine;
        routine.Finished += OnRoutineEnded;
        return routine;
    }

    /// <summary>Stops the running value without applying its end or calling its finish.</summary>
    public void StopTween()
    {
        // The field is cleared and the handler removed before Stop, so that stopping cannot reach
        // OnRoutineEnded and make the value jump to its target.
        var t = m_Tween;
        m_Tween = null;
        if (t is null) return;
        t.Finished -= OnRoutineEnded;
        t.Stop();
    }

    private void OnRoutineEnded(Routine r)
    {
        if (!ReferenceEquals(r, m_Tween)) return;
        m_Tween = null;
        // A run that reached its end has set the flag itself. Getting past this line means that
        // the routine was cut short.
        if (m_Completed) return;
        var host = m_CoroutineContainer;
        if (host is null || host.IsDestroyed) return;
        Complete();
    }

    private void Complete()
    {
        if (m_Completed || !m_Info.ValidTarget()) return;
        // Set before the callbacks, so that one leading back here finds the work already done.
        m_Completed = true;
        m_Info.TweenValue(1f);
        m_Info.Finish();
    }

    private IEnumerator Start(T info)
    {
        if (!info.ValidTarget()) { m_Completed = true; yield break; }
        float elapsed = 0f;
        // The first step comes at 0, before any wait. With a duration of 1 and frames of 0.4 the
        // steps are 0, 0.4 and 0.8; the next sum, 1.2, leaves the loop and the exact 1 follows
        // below.
        while (elapsed < info.duration)
        {
            info.TweenValue(Math.Clamp(elapsed / info.duration, 0f, 1f));
            yield return null;
            elapsed += info.ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        }
        // Set before the callbacks: if one of them cuts this routine short, OnRoutineEnded must
        // not deliver the end a second time.
        m_Completed = true;
        info.TweenValue(1f);
        info.Finish();
    }
}

/// <summary>Entry points of the value tweens; every call runs on its own runner.</summary>
public static class SampleTweenVaule
{
    /// <summary>
    /// The runner is not handed out, so the returned routine is the caller's only handle on the
    /// tween. ignoreTimeScale stays false here, so the tween follows scaled time.
    /// </summary>
    public static Routine? ColorTween(Component? contaner, Color startColor, Color targetColor, float time, Action<Color>? tweenThing, Action? finishCallback = null, ColorTweenMode colorModel = ColorTweenMode.All)
    {
        var info = new ColorTween { startColor = startColor, targetColor = targetColor, duration = time, tweenMode = colorModel, tweenThing = tweenThing, finshCallback = finishCallback };
        return new TweenRunner<ColorTween>().StartTween(contaner, info);
    }

    public static Routine? FloatTween(Component? contaner, float start, float target, float time, Action<float>? tweenThing, Action? finishCallback = null)
    {
        var info = new FloatTween { startValue = start, targetValue = target, duration = time, tweenThing = tweenThing, finshCallback = finishCallback };
        return new TweenRunner<FloatTween>().StartTween(contaner, info);
    }

    /// <summary>
    /// Going from 0 to 1 makes the value equal to the progress, so the callback can blend anything
    /// by it.
    /// </summary>
    public static Routine? Float0To1Tween(Component? contaner, float time, Action<float>? tweenThing, Action? finishCallback = null) =>
        FloatTween(contaner, 0f, 1f, time, tweenThing, finishCallback);

    /// <summary>
    /// The callback may get the same number on several frames: from 0 to 3, a progress of 0.1 is
    /// 0.3 and rounds to 0 again.
    /// </summary>
    public static Routine? IntTween(Component? contaner, int start, int target, float time, Action<int>? tweenThing, Action? finishCallback = null)
    {
        var info = new IntTween { startValue = start, targetValue = target, duration = time, tweenThing = tweenThing, finshCallback = finishCallback };
        return new TweenRunner<IntTween>().StartTween(contaner, info);
    }
}
