/*
 * Moves a content rect within a viewport by drag, wheel, velocity and spring. The pointer handlers
 * set the content's position at once, while LateUpdate runs the glide and spring-back, measures
 * drag speed and raises the change event. Limits are judged on bounds cached in the view's local
 * space, so UpdateBounds must run before CalculateOffset and again after the content moves. Drag,
 * wheel and glide write through SetContentAnchoredPosition, which holds a disabled axis still;
 * normalized positions are written directly.
 */
using System.Numerics;
using BingoHall.Engine.Core;

namespace BingoHall.Engine.UI;

public enum ScrollMovement
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// Scrolls a content rect inside a viewport by dragging (with inertia after release and elastic edges)
/// and by the wheel. Positions are the content's anchored position; <see cref="NormalizedPosition"/> runs
/// from 0 (left, bottom) to 1 (right, top). Pair with a <see cref="RectMask"/> on the viewport to clip.
/// The drag handlers are virtual so that a derived view can pass drags elsewhere.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private UIEvent<Vector2> _onValueChanged = new();
    private bool _dragging;
    /// <summary>
    /// Pointer (in the view's local space) and content position when the drag began; drag events
    /// measure from this pair, not from the previous event.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// Position at the end of the last late update, the base for measuring drag speed and for
    /// detecting a change.
    /// </summary>
    private Vector2 _prevPosition;
    private Rect _viewBounds, _contentBounds, _prevViewBounds, _prevContentBounds;
    /// <summary>
    /// False until a late update with content has stored its state; that first pass raises no
    /// event.
    /// </summary>
    private bool _hasPrev;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rect when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes to spring back (smoothing time).</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Units per second (unscaled time).</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => _dragging;

    /// <summary>Raised with the normalized position whenever the content or the bounds move.</summary>
    public UIEvent<Vector2> OnValueChanged => _onValueChanged;

    protected RectTransform ViewRect => Viewport ?? Transform;

    public Rect ViewBounds { get { UpdateBounds(); return _viewBounds; } }
    public Rect ContentBounds { get { UpdateBounds(); return _contentBounds; } }

    public void StopMovement() => Velocity = Vector2.Zero;

    // ---- pointer ------------------------------------------------------------------------

    public virtual void OnInitializePotentialDrag(PointerEventData e) => Velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        // A pointer that cannot be mapped into the view leaves _dragging false, so the drag events
        // that follow are ignored too.
        if (!ViewRect.WorldToLocal(e.Position, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!_dragging || !IsActiveAndEnabled || Content is null) return;
        if (!ViewRect.WorldToLocal(e.Position, out var local)) return;
        UpdateBounds();
        var delta = local - _pointerStart;
        var position = _contentStart + delta;
        // The cached bounds belong to the current position, so the offset is asked for the
        // difference between the wanted and the current one.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            // Adding the offset put the content exactly at its limit; part of the overstretch is
            // now given back. Pulled 100 units past the left edge of a view 100 wide, offset.X is
            // -100 and the content sits about 35.5 past the edge.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// Velocity stays as the last late update measured it, and the glide after release starts from
    /// it.
    /// </summary>
    public virtual void OnEndDrag(PointerEventData e) => _dragging = false;

    public virtual void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        var delta = e.ScrollDelta;
        delta.Y *= -1; // wheel up shows what lies above
        // With one axis enabled the larger delta drives it, so a sideways wheel still scrolls a
        // vertical list: (3, 1) becomes (0, 3).
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Only clamped movement is limited here; in elastic mode a notch may pass the edge, and
        // LateUpdate springs the content back.
        if (MovementType == ScrollMovement.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    // ---- frame --------------------------------------------------------------------------

    protected internal override void LateUpdate()
    {
        if (Content is null) return;
        UpdateBounds();
        float dt = GameObject.World.Clock.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // The content moves by itself only when not held, and only if it is outside its limits or
        // still has speed. A zero time step is skipped because SmoothDamp can divide by it.
        if (dt > 0 && !_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            var velocity = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == ScrollMovement.Elastic && off != 0)
                {
                    // Out of limits, the spring replaces the glide on this axis but inherits its
                    // speed, so a fast fling can run past the edge before returning.
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // Raising to the power of dt makes the decay independent of frame rate: at
                    // 0.135, a speed of 1000 falls to about 367 after half a second, in one step
                    // or many.
                    v *= MathF.Pow(DecelerationRate, dt);
                    // Decay alone would only approach zero, so speeds below 1 unit per second
                    // count as rest.
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; velocity.X = v; } else { position.Y = p; velocity.Y = v; }
            }
            Velocity = velocity;
            if (MovementType == ScrollMovement.Clamped)
            {
                // The bounds still describe the position before this step, so the step is passed
                // as the delta.
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0)
        {
            // The blend evens out jittery pointer input: a frame of 0.02 s takes 20% of the new
            // speed, one of 0.1 s or longer takes all of it.
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        UpdateBounds();
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || Content.AnchoredPosition != _prevPosition)
        {
            // The previous state is stored after the listeners run, so a listener that sets the
            // normalized position does not cause a second event for its own move.
            if (_hasPrev) _onValueChanged.Invoke(NormalizedPosition);
            _prevPosition = Content.AnchoredPosition;
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _hasPrev = true;
        }
    }

    // ---- position -----------------------------------------------------------------------

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            float hidden = _contentBounds.Width - _viewBounds.Width;
            // With nothing hidden there is no range to divide by, so the answer is one of the two
            // ends.
            if (hidden <= 0) return _viewBounds.X > _contentBounds.X ? 1 : 0;
            return (_viewBounds.X - _contentBounds.X) / hidden;
        }
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            float hidden = _contentBounds.Height - _viewBounds.Height;
            if (hidden <= 0) return _viewBounds.Y > _contentBounds.Y ? 1 : 0;
            // Content spanning -200 to 100 in a view from 0 to 100 gives 200 / 200 = 1, the top.
            return (_viewBounds.Y - _contentBounds.Y) / hidden;
        }
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>
    /// The value is not clamped to 0..1, and an axis switched off by Horizontal or Vertical is
    /// moved as well.
    /// </summary>
    protected void SetNormalizedPosition(float value, int axis)
    {
        if (Content is null) return;
        UpdateBounds();
        float contentMin = axis == 0 ? _contentBounds.X : _contentBounds.Y;
        float viewMin = axis == 0 ? _viewBounds.X : _viewBounds.Y;
        float hidden = axis == 0 ? _contentBounds.Width - _viewBounds.Width : _contentBounds.Height - _viewBounds.Height;
        // With the view starting at 0 and 200 units hidden, 0.5 puts the content's minimum at
        // -100.
        float target = viewMin - value * hidden;
        float shift = target - contentMin;
        if (MathF.Abs(shift) < 0.001f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += shift; else p.Y += shift;
        Content.AnchoredPosition = p;
        // Ends the glide on this axis only; otherwise it would carry the content away from the
        // position just set.
        Velocity = axis == 0 ? Velocity with { X = 0 } : Velocity with { Y = 0 };
        UpdateBounds();
    }

    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is null) return;
        var current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current) Content.AnchoredPosition = position;
    }

    // ---- bounds -------------------------------------------------------------------------

    protected void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.LocalRect;
        if (Content is null) { _contentBounds = default; return; }
        // Content space to view space: the left matrix applies first, then the inverse of the
        // view's.
        var toView = Content.LocalToWorld;
        if (Matrix3x2.Invert(view.LocalToWorld, out var inv)) toView *= inv;
        var r = Content.LocalRect;
        // All four corners are needed, since under rotation Min and Max need not map to the
        // extremes.
        var a = Vector2.Transform(r.Min, toView);
        var b = Vector2.Transform(r.Max, toView);
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), toView);
        var d = Vector2.Transform(new Vector2(r.XMax, r.Y), toView);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        // Content smaller than the view is treated as filling it, placed by its pivot.
        var size = max - min;
        var centre = (min + max) / 2;
        var pivot = Content.Pivot;
        var excess = _viewBounds.Size - size;
        // Content 40 wide in a view 100 wide has an excess of 60: pivot 0 moves the centre right
        // by 30, so the widened bounds keep the left edge, and pivot 1 keeps the right edge.
        if (excess.X > 0) { centre.X -= excess.X * (pivot.X - 0.5f); size.X = _viewBounds.Width; }
        if (excess.Y > 0) { centre.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = _viewBounds.Height; }
        _contentBounds = new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>How far the content (moved by delta) would have to move back to sit inside its limits.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovement.Unrestricted) return offset;
        float minX = _contentBounds.X, maxX = _contentBounds.XMax, minY = _contentBounds.Y, maxY = _contentBounds.YMax;
        if (Horizontal)
        {
            minX += delta.X; maxX += delta.X;
            // The slack of 0.001 keeps rounding errors from counting as overstretch. Content
            // spanning -250 to 50 in a view from 0 to 100 leaves a gap on the right and gets an
            // offset of 50.
            if (minX > _viewBounds.X + 0.001f) offset.X = _viewBounds.X - minX;
            else if (maxX < _viewBounds.XMax - 0.001f) offset.X = _viewBounds.XMax - maxX;
        }
        if (Vertical)
        {
            minY += delta.Y; maxY += delta.Y;
            if (maxY < _viewBounds.YMax - 0.001f) offset.Y = _viewBounds.YMax - maxY;
            else if (minY > _viewBounds.Y + 0.001f) offset.Y = _viewBounds.Y - minY;
        }
        return offset;
    }

    /// <summary>
    /// Resistance grows with the stretch: the result keeps its sign but stays below the view size
    /// however far the pull goes.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1) + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>Critically damped approach of a value to a target.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // A cheap approximation of e^-x: for x = 0.4 both give about 0.67.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step reached or passed the target from either side; the value then lands
        // on it and the speed becomes zero, so the spring does not oscillate.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = (output - originalTo) / dt;
        }
        return output;
    }

    /// <summary>
    /// The clone starts with an event of its own, without the source's listeners.
    /// </summary>
    protected internal override void OnCloned(Component source, CloneContext context) => _onValueChanged = new UIEvent<Vector2>();
}
