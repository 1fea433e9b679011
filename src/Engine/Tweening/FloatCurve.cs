namespace BingoHall.Engine.Tweening;

/// <summary>One key of a curve: a value at a time, with tangents (slopes) or an easing towards the next key.</summary>
public struct CurveKey
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    /// <summary>When set, the segment to the next key follows this easing instead of the tangents.</summary>
    public Ease? EaseToNext;

    public CurveKey(float time, float value, float inTangent = 0, float outTangent = 0, Ease? easeToNext = null)
    {
        Time = time; Value = value; InTangent = inTangent; OutTangent = outTangent; EaseToNext = easeToNext;
    }
}

/// <summary>
/// A float over time, made of keys joined by cubic Hermite segments (or eased segments). Outside its
/// keys it holds the first or last value. Used for clip channels and for speed curves.
/// </summary>
public sealed class FloatCurve
{
    private CurveKey[] _keys;

    public FloatCurve(params CurveKey[] keys)
    {
        _keys = (CurveKey[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public ReadOnlySpan<CurveKey> Keys => _keys;

    public int Length => _keys.Length;

    public float StartTime => _keys.Length == 0 ? 0 : _keys[0].Time;

    public float EndTime => _keys.Length == 0 ? 0 : _keys[^1].Time;

    public void AddKey(CurveKey key)
    {
        var list = new List<CurveKey>(_keys) { key };
        list.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        _keys = list.ToArray();
    }

    public static FloatCurve Constant(float t0, float t1, float value) => new(new CurveKey(t0, value), new CurveKey(t1, value));

    /// <summary>A straight line between two keys.</summary>
    public static FloatCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 > t0 ? (v1 - v0) / (t1 - t0) : 0;
        return new FloatCurve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    /// <summary>Flat at both ends, smooth between.</summary>
    public static FloatCurve EaseInOut(float t0, float v0, float t1, float v1) => new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    /// <summary>Two keys joined by an easing.</summary>
    public static FloatCurve Eased(float t0, float v0, float t1, float v1, Ease ease) =>
        new(new CurveKey(t0, v0, easeToNext: ease), new CurveKey(t1, v1));

    /// <summary>Keys at the given points joined by straight lines (a speed table).</summary>
    public static FloatCurve Polyline(params (float time, float value)[] points)
    {
        var keys = new CurveKey[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float inT = i > 0 ? Slope(points[i - 1], points[i]) : 0;
            float outT = i < points.Length - 1 ? Slope(points[i], points[i + 1]) : 0;
            keys[i] = new CurveKey(points[i].time, points[i].value, inT, outT);
        }
        return new FloatCurve(keys);

        static float Slope((float t, float v) a, (float t, float v) b) => b.t > a.t ? (b.v - a.v) / (b.t - a.t) : 0;
    }

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return 0;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        float t = (time - a.Time) / dt;
        if (a.EaseToNext is { } ease) return a.Value + (b.Value - a.Value) * Easing.Evaluate(ease, t);
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
