using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.Coroutines;

namespace BingoHall.Game.Games.Bingo90;

/// <summary>
/// A wheel of equal segments: segment k of n is under the pointer when the rotating part's z angle is 360/n × k.
/// A spin turns three full turns, then eases out onto the target segment with one more turn at least.
/// </summary>
public class WheelCtrl : Component
{
    public const string WheelContentName = "WheelContent";

    public RectTransform? wheelContent;
    public Action? onSpinFinish;

    private Routine? _spin;

    /// <summary>True while a spin runs.</summary>
    public bool IsSpinning { get; private set; }

    protected override void Awake()
    {
        wheelContent ??= Transform.Find(WheelContentName);
    }

    /// <summary>The z angle of the rotating part in [0, 360).</summary>
    public float Angle => Normalize(wheelContent?.LocalRotation ?? 0f);

    private static float Normalize(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        // -0.0001 % 360 + 360 rounds to 360 in single precision.
        return a >= 360f ? 0f : a;
    }

    /// <summary>Spins from the current angle and stops on segment <paramref name="targetIndex"/> of <paramref name="allCount"/> after <paramref name="time"/> seconds.</summary>
    public void SpinWheel(int allCount, int targetIndex, float time, Action? finishcallback)
    {
        onSpinFinish = finishcallback;
        var rotor = wheelContent;
        if (rotor is null || allCount <= 0)
        {
            onSpinFinish?.Invoke();
            return;
        }
        _spin?.Stop();
        IsSpinning = true;
        float s = Angle;
        float half = time / 2f;
        _spin = SampleTweenVaule.FloatTween(this, 0f, 1080f, half, v => rotor.LocalRotation = s - v, () =>
        {
            float a = 360f / allCount * targetIndex;
            float d = GetDistance(a, s) + 360f;
            _spin = SampleTweenVaule.FloatTween(this, 0f, 1f, half, t =>
            {
                float e = 1f - (1f - t) * (1f - t);
                rotor.LocalRotation = s - d * e;
            }, () =>
            {
                rotor.LocalRotation = s - d;
                IsSpinning = false;
                onSpinFinish?.Invoke();
            });
        });
    }

    /// <summary>The slow phase's arc for a spin from <paramref name="start"/> to segment <paramref name="targetIndex"/> (one extra turn included).</summary>
    public static float SlowArc(float start, int allCount, int targetIndex) => GetDistance(360f / allCount * targetIndex, start) + 360f;

    /// <summary>The segment at the current angle.</summary>
    public int GetWheelIndex(int count) => (int)MathF.Floor(Angle / (360f / count));

    public void Rest()
    {
        if (wheelContent is not null) wheelContent.LocalRotation = 0f;
    }

    public void SetIndex(int allcount, int index)
    {
        if (wheelContent is not null) wheelContent.LocalRotation = 360f / allcount * index;
    }

    /// <summary>now − target, plus 360 when now is below target.</summary>
    public static float GetDistance(float target, float now) => now < target ? now - target + 360f : now - target;
}
