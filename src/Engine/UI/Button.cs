using BingoHall.Engine.Core;
namespace BingoHall.Engine.UI;

/// <summary>
/// A control that reacts to the pointer: pressed shrinks to 95% and darkens by 15%; not interactable
/// greys its graphic and ignores presses. Canvas groups above can turn interaction off.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private bool _pressed;
    private bool _hovered;
    private bool _lastGreyed;

    /// <summary>The graphic that shows the state; defaults to the object's own graphic.</summary>
    public Graphic? TargetGraphic { get; set; }

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyState(); }
    }

    /// <summary>Shrink when pressed.</summary>
    public bool PressScale { get; set; } = true;

    public bool IsPressed => _pressed;

    public bool IsHovered => _hovered;

    /// <summary>Interactable and allowed by every canvas group above.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable() => ApplyState();

    protected internal override void OnDisable()
    {
        _pressed = false;
        _hovered = false;
        Transform.VisualScale = 1f;
        if (TargetGraphic is { } g) { g.StateTint = Color.White; g.Greyed = false; }
    }

    protected internal override void LateUpdate()
    {
        // Canvas groups can change without telling us; keep the greyed look in step.
        bool greyed = !IsInteractable();
        if (greyed != _lastGreyed) ApplyState();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        _pressed = false;
        ApplyState();
    }

    public void OnPointerEnter(PointerEventData e) { _hovered = true; ApplyState(); }

    public void OnPointerExit(PointerEventData e) { _hovered = false; ApplyState(); }

    protected void ApplyState()
    {
        bool greyed = !IsInteractable();
        _lastGreyed = greyed;
        bool pressedLook = _pressed && !greyed;
        Transform.VisualScale = pressedLook && PressScale ? 0.95f : 1f;
        if (TargetGraphic is { } g)
        {
            g.Greyed = greyed;
            g.StateTint = pressedLook ? new Color(0.85f, 0.85f, 0.85f) : _hovered && !greyed ? new Color(1.06f, 1.06f, 1.06f) : Color.White;
        }
    }
}

/// <summary>A push button: raises <see cref="OnClick"/> when pressed and released over it.</summary>
public class Button : Selectable, IPointerClickHandler
{
    private UIEvent _onClick = new();

    public UIEvent OnClick => _onClick;

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _onClick.Invoke();
    }

    /// <summary>Clicks from code, as a tap would.</summary>
    public void Press()
    {
        if (IsInteractable()) _onClick.Invoke();
    }

    protected internal override void OnCloned(Component source, CloneContext context) => _onClick = new UIEvent();
}
