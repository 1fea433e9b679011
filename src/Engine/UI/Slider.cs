using System.Numerics;
using BingoHall.Engine.Core;

namespace BingoHall.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rect stretched to the value and a handle
/// placed at it; the pointer sets it by pressing or dragging anywhere on the slider.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    private float _min, _max = 1;
    private UIEvent<float> _onValueChanged = new();

    /// <summary>Stretched from the start to the value (anchors set by the slider).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value (anchors set by the slider).</summary>
    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public bool WholeNumbers { get; set; }

    public float MinValue { get => _min; set { _min = value; Set(_value, false); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, false); } }

    public UIEvent<float> OnValueChanged => _onValueChanged;

    public float Value { get => _value; set => Set(value, true); }

    public float NormalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-6f ? 0 : Math.Clamp((_value - _min) / (_max - _min), 0, 1);
        set => Value = _min + (_max - _min) * value;
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) _onValueChanged.Invoke(v);
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect is { } fill)
        {
            var aMin = Vector2.Zero; var aMax = Vector2.One;
            if (Reversed) Set(ref aMin, axis, 1 - n); else Set(ref aMax, axis, n);
            fill.AnchorMin = aMin; fill.AnchorMax = aMax;
        }
        if (HandleRect is { } handle)
        {
            var aMin = Vector2.Zero; var aMax = Vector2.One;
            float p = Reversed ? 1 - n : n;
            Set(ref aMin, axis, p); Set(ref aMax, axis, p);
            handle.AnchorMin = aMin; handle.AnchorMax = aMax;
        }

        static void Set(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) UpdateDrag(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public virtual void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) UpdateDrag(e.Position);
    }

    /// <summary>Sets the value from a canvas point over the slider's track (the fill's or handle's parent).</summary>
    protected void UpdateDrag(Vector2 canvasPoint)
    {
        var area = (FillRect?.Parent ?? HandleRect?.Parent) ?? Transform;
        if (!area.WorldToLocal(canvasPoint, out var local)) return;
        var r = area.LocalRect;
        float n = Vertical ? (local.Y - r.Y) / MathF.Max(r.Height, 1e-3f) : (local.X - r.X) / MathF.Max(r.Width, 1e-3f);
        n = Math.Clamp(n, 0, 1);
        if (Reversed) n = 1 - n;
        NormalizedValue = n;
    }

    protected internal override void OnCloned(Component source, CloneContext context) => _onValueChanged = new UIEvent<float>();
}
