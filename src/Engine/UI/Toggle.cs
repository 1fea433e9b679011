/*
 * Keeps an on/off state, shows it through a graphic and coordinates it with an optional group.
 * State changes pass through Toggle.Set, which may refuse to switch off the last lit toggle,
 * stores the state, has the group switch the others off and then raises the event. The group does
 * so through the toggles' own setters, with InSwitch raised so that its keep-one-on rule does not
 * refuse them. Toggles register when enabled and leave when disabled, so a disabled one is not
 * counted.
 */
using BingoHall.Engine.Core;
namespace BingoHall.Engine.UI;

/// <summary>An on/off control: a click flips it; its check graphic shows while on. In a group, one is on at a time.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private UIEvent<bool> _onValueChanged = new();

    /// <summary>Shown while on (the check mark).</summary>
    public Graphic? Graphic { get; set; }

    public UIEvent<bool> OnValueChanged => _onValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.Unregister(this);
            _group = value;
            if (_group is not null && IsActiveAndEnabled) _group.Register(this);
            // A toggle that joins while on wins: the others go off with their events raised,
            // whereas OnEnable does the same silently.
            if (_isOn && _group is not null && IsActiveAndEnabled) _group.NotifyToggleOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { UpdateGraphic(); return; }
        // In a group that must keep one on, the one that is on cannot be switched off directly.
        if (!value && _group is not null && !_group.AllowSwitchOff && _group.IsRegistered(this) && IsActiveAndEnabled && !_group.InSwitch)
        {
            // This toggle is counted too, so 1 means it is the last one on; state and graphic stay
            // as they are and no event is raised.
            if (_group.CountOn() <= 1) return;
        }
        // Stored before the group is told, so listeners of the toggles going off already see this
        // one on.
        _isOn = value;
        if (_isOn && _group is not null && IsActiveAndEnabled) _group.NotifyToggleOn(this, notify);
        UpdateGraphic();
        if (notify) _onValueChanged.Invoke(_isOn);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsOn = !_isOn;
    }

    /// <summary>Flips from code, as a click would.</summary>
    public void Press()
    {
        if (IsInteractable()) IsOn = !_isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        if (_isOn) _group?.NotifyToggleOn(this, notify: false);
        UpdateGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    private void UpdateGraphic()
    {
        if (Graphic is { } g && !g.IsDestroyed) g.Enabled = _isOn;
    }

    protected internal override void OnCloned(Component source, CloneContext context)
    {
        _onValueChanged = new UIEvent<bool>();
        var g = _group;
        // The Group setter ignores an unchanged reference, so the field is emptied first to let it
        // register an enabled clone.
        _group = null;
        Group = g;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    private List<Toggle> _toggles = new();

    protected internal override void OnCloned(Component source, CloneContext context) => _toggles = new List<Toggle>();

    public bool AllowSwitchOff { get; set; }

    internal bool InSwitch;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool IsRegistered(Toggle t) => _toggles.Contains(t);

    internal int CountOn()
    {
        int n = 0;
        foreach (var t in _toggles) if (t.IsOn) n++;
        return n;
    }

    internal void NotifyToggleOn(Toggle on, bool notify = true)
    {
        InSwitch = true;
        try
        {
            // Walks a copy, since a listener may enable or disable toggles, and changing the list
            // during enumeration would throw.
            foreach (var t in _toggles.ToArray())
            {
                if (ReferenceEquals(t, on) || !t.IsOn) continue;
                if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
            }
        }
        finally { InSwitch = false; }
    }

    public bool AnyTogglesOn() => CountOn() > 0;

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    public void SetAllTogglesOff(bool notify = true)
    {
        // Lifts the keep-one-on rule, so even the last toggle goes off when AllowSwitchOff is
        // false.
        InSwitch = true;
        try
        {
            foreach (var t in _toggles.ToArray())
                if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        }
        finally { InSwitch = false; }
    }
}
