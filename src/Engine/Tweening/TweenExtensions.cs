/*
 * Builds ready-made tweens for UI components and a random position shake. Each factory hands a
 * getter and a setter to Tweens.To, names the component as target, then marks the channels it
 * writes. Target and channels both have to be in place before the tween first plays, because
 * Tween.Goto claims the channels once, right after Startup has read the start value. ShakeTween
 * skips the delegates: its constructor computes a path of offsets, Startup stores the resting
 * position, and Apply walks the path around it.
 */
using System.Numerics;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
using BingoHall.Engine.UI;

namespace BingoHall.Engine.Tweening;

/// <summary>
/// Tweens of transforms, graphics and canvas groups. "Local" moves change the pivot's position in the
/// parent's rect (the local position); "AnchorPos" the anchored position; plain moves the world position.
/// Each tween's target is the component it changes, so <see cref="Tweens.Kill"/> finds it by component or object.
/// </summary>
public static class TweenExtensions
{
    /// <summary>The pivot's position in the parent's local space.</summary>
    public static Vector2 GetLocalPosition(this RectTransform rt) => rt.LocalPivotPosition;

    /// <summary>
    /// Shifts the anchored position by the distance still missing, so it relies on the pivot moving
    /// one for one with AnchoredPosition. With the pivot at 30 and a value of 50, 20 is added.
    /// </summary>
    public static void SetLocalPosition(this RectTransform rt, Vector2 value) =>
        rt.AnchoredPosition += value - rt.LocalPivotPosition;

    /// <summary>
    /// Only records the flags; muting happens later in ClaimChannels, which compares them among
    /// tweens of the same component. A tween left without flags neither mutes others nor gets
    /// muted.
    /// </summary>
    private static T Writes<T>(this T t, TweenChannels channels) where T : Tween { t.Channels = channels; return t; }

    // ---- moves --------------------------------------------------------------------------

    public static Tweener<Vector2, Vector2Math> TweenLocalMove(this RectTransform rt, Vector2 to, float duration) =>
        Tweens.To(() => rt.GetLocalPosition(), v => rt.SetLocalPosition(v), to, duration).SetTarget(rt).Writes(TweenChannels.Position);

    /// <summary>
    /// The setter reads the position again on each write and replaces X only, so a Y tween can run
    /// at the same time without either undoing the other.
    /// </summary>
    public static Tweener<float, FloatMath> TweenLocalMoveX(this RectTransform rt, float to, float duration) =>
        Tweens.To(() => rt.GetLocalPosition().X, v => rt.SetLocalPosition(rt.GetLocalPosition() with { X = v }), to, duration).SetTarget(rt).Writes(TweenChannels.PositionX);

    public static Tweener<float, FloatMath> TweenLocalMoveY(this RectTransform rt, float to, float duration) =>
        Tweens.To(() => rt.GetLocalPosition().Y, v => rt.SetLocalPosition(rt.GetLocalPosition() with { Y = v }), to, duration).SetTarget(rt).Writes(TweenChannels.PositionY);

    /// <summary>
    /// Local, anchored and world moves share the same position flags, so a newer move of one kind
    /// mutes an older one of another kind on a shared axis, unless both belong to one sequence.
    /// </summary>
    public static Tweener<Vector2, Vector2Math> TweenAnchorPos(this RectTransform rt, Vector2 to, float duration) =>
        Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, to, duration).SetTarget(rt).Writes(TweenChannels.Position);

    public static Tweener<float, FloatMath> TweenAnchorPosX(this RectTransform rt, float to, float duration) =>
        Tweens.To(() => rt.AnchoredPosition.X, v => rt.AnchoredPosition = rt.AnchoredPosition with { X = v }, to, duration).SetTarget(rt).Writes(TweenChannels.PositionX);

    public static Tweener<float, FloatMath> TweenAnchorPosY(this RectTransform rt, float to, float duration) =>
        Tweens.To(() => rt.AnchoredPosition.Y, v => rt.AnchoredPosition = rt.AnchoredPosition with { Y = v }, to, duration).SetTarget(rt).Writes(TweenChannels.PositionY);

    /// <summary>Moves the pivot to a world (canvas) point.</summary>
    public static Tweener<Vector2, Vector2Math> TweenMove(this RectTransform rt, Vector2 worldTo, float duration) =>
        Tweens.To(() => rt.Position, v => rt.Position = v, worldTo, duration).SetTarget(rt).Writes(TweenChannels.Position);

    public static Tweener<float, FloatMath> TweenMoveX(this RectTransform rt, float worldX, float duration) =>
        Tweens.To(() => rt.Position.X, v => rt.Position = rt.Position with { X = v }, worldX, duration).SetTarget(rt).Writes(TweenChannels.PositionX);

    public static Tweener<float, FloatMath> TweenMoveY(this RectTransform rt, float worldY, float duration) =>
        Tweens.To(() => rt.Position.Y, v => rt.Position = rt.Position with { Y = v }, worldY, duration).SetTarget(rt).Writes(TweenChannels.PositionY);

    public static Tweener<Vector2, Vector2Math> TweenSize(this RectTransform rt, Vector2 to, float duration) =>
        Tweens.To(() => rt.SizeDelta, v => rt.SizeDelta = v, to, duration).SetTarget(rt).Writes(TweenChannels.Size);

    // ---- scale and rotation -------------------------------------------------------------

    public static Tweener<Vector2, Vector2Math> TweenScale(this RectTransform rt, Vector2 to, float duration) =>
        Tweens.To(() => rt.LocalScale, v => rt.LocalScale = v, to, duration).SetTarget(rt).Writes(TweenChannels.Scale);

    public static Tweener<Vector2, Vector2Math> TweenScale(this RectTransform rt, float to, float duration) => rt.TweenScale(new Vector2(to), duration);

    /// <summary>
    /// Muting takes the whole tween, not one axis: started over a running TweenScale, this also
    /// stops that tween's Y where it stands.
    /// </summary>
    public static Tweener<float, FloatMath> TweenScaleX(this RectTransform rt, float to, float duration) =>
        Tweens.To(() => rt.LocalScale.X, v => rt.LocalScale = rt.LocalScale with { X = v }, to, duration).SetTarget(rt).Writes(TweenChannels.ScaleX);

    public static Tweener<float, FloatMath> TweenScaleY(this RectTransform rt, float to, float duration) =>
        Tweens.To(() => rt.LocalScale.Y, v => rt.LocalScale = rt.LocalScale with { Y = v }, to, duration).SetTarget(rt).Writes(TweenChannels.ScaleY);

    /// <summary>Rotates to an angle in degrees (counter-clockwise), the long way when the numbers say so.</summary>
    public static Tweener<float, FloatMath> TweenRotate(this RectTransform rt, float degrees, float duration) =>
        Tweens.To(() => rt.LocalRotation, v => rt.LocalRotation = v, degrees, duration).SetTarget(rt).Writes(TweenChannels.Rotation);

    // ---- colour and fades ---------------------------------------------------------------

    public static Tweener<float, FloatMath> TweenFade(this Graphic g, float alpha, float duration) =>
        Tweens.To(() => g.Alpha, v => g.Alpha = v, alpha, duration).SetTarget(g).Writes(TweenChannels.Alpha);

    /// <summary>
    /// Color covers Alpha and Tint, so a colour tween and a fade on the same graphic compete, and
    /// the later one to start mutes the other.
    /// </summary>
    public static Tweener<Color, ColorMath> TweenColor(this Graphic g, Color to, float duration) =>
        Tweens.To(() => g.Color, v => g.Color = v, to, duration).SetTarget(g).Writes(TweenChannels.Color);

    /// <summary>
    /// Uses the same flag as the graphic fade, but claims are kept per component, so fading a group
    /// does not mute fades of graphics.
    /// </summary>
    public static Tweener<float, FloatMath> TweenFade(this CanvasGroup group, float alpha, float duration) =>
        Tweens.To(() => group.Alpha, v => group.Alpha = v, alpha, duration).SetTarget(group).Writes(TweenChannels.Alpha);

    /// <summary>Image fill amount (radial timers, progress bars).</summary>
    public static Tweener<float, FloatMath> TweenFill(this Image image, float to, float duration) =>
        Tweens.To(() => image.FillAmount, v => image.FillAmount = v, to, duration).SetTarget(image).Writes(TweenChannels.Fill);

    // ---- shake --------------------------------------------------------------------------

    /// <summary>
    /// Shakes the anchored position around where it is: <paramref name="vibrato"/> moves per second in
    /// random directions within <paramref name="randomness"/> degrees of turning, fading out when asked, and
    /// back at the start at the end.
    /// </summary>
    public static ShakeTween TweenShakePosition(this RectTransform rt, float duration, float strength = 10f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        new(rt, duration, new Vector2(strength), vibrato, randomness, fadeOut);

    public static ShakeTween TweenShakePosition(this RectTransform rt, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        new(rt, duration, strength, vibrato, randomness, fadeOut);
}

/// <summary>A position shake: a precomputed path of random offsets walked linearly.</summary>
public sealed class ShakeTween : Tween
{
    private readonly RectTransform _rt;
    /// <summary>
    /// Offsets from the resting position, one more than the number of segments.
    /// </summary>
    private readonly Vector2[] _points;
    private Vector2 _start;

    internal ShakeTween(RectTransform rt, float duration, Vector2 strength, int vibrato, float randomness, bool fadeOut) : base(duration)
    {
        _rt = rt;
        // The base constructor has already registered the tween, but channels are claimed only at
        // its first Goto, so setting these here is early enough.
        Target = rt;
        Channels = TweenChannels.Position;
        Ease = Ease.Linear;
        // Number of segments, at least 2 so that there is a point to swing to before the return. A
        // duration of 0.5 with vibrato 10 gives 5; a duration of 0.1 gives 1, raised to 2.
        int n = Math.Max(2, (int)MathF.Round(MathF.Max(1, vibrato) * MathF.Max(duration, 0.05f)));
        _points = new Vector2[n + 1];
        float angle = EngineRandom.Range(0f, 360f);
        for (int i = 0; i < n; i++)
        {
            // With 5 segments, points 1 to 4 are scaled by 0.8, 0.6, 0.4 and 0.2.
            float fade = fadeOut ? 1f - i / (float)n : 1f;
            float a = angle * (MathF.PI / 180f);
            _points[i] = new Vector2(MathF.Cos(a) * strength.X, MathF.Sin(a) * strength.Y) * fade * (i == 0 ? 0.5f : 1f);
            angle += 180f + EngineRandom.Range(-randomness, randomness); // swing roughly back the other way
        }
        // Ending on zero brings the last segment home, and lets a further loop begin without a
        // jump.
        _points[n] = Vector2.Zero;
    }

    /// <summary>
    /// Read at first play rather than at construction, so a shake placed after a move in a sequence
    /// shakes around where that move ended.
    /// </summary>
    protected override void Startup() => _start = _rt.AnchoredPosition;

    /// <summary>
    /// The loop number is not used, so each loop walks the same path, and incremental loops do not
    /// drift.
    /// </summary>
    protected override void Apply(float eased, int loop, float linear)
    {
        int segs = _points.Length - 1;
        // Clamped because easings such as back can leave the range 0 to 1, which would index
        // outside the path. With 5 segments, 0.5 gives 2.5: halfway from point 2 to point 3.
        float f = Math.Clamp(eased, 0f, 1f) * segs;
        // At 1 the product equals the segment count; the cap keeps i + 1 on the last point.
        int i = Math.Min((int)f, segs - 1);
        float u = f - i;
        // The first segment leaves from zero, so the shake starts without a jump.
        var from = i == 0 ? Vector2.Zero : _points[i];
        var offset = Vector2.Lerp(from, _points[i + 1], u);
        if (eased >= 1f) offset = Vector2.Zero;
        // Written from the stored start rather than added to the current position, so offsets
        // never pile up.
        _rt.AnchoredPosition = _start + offset;
    }
}
