/*
 * Implements an on/off control and the group that switches its other members off when one goes on.
 * A toggle is in its group's list only while enabled; it leaves when disabled but remembers the
 * group, so it can rejoin. Switching on goes through Set, which asks the group to turn the others
 * off; those calls come back through Set with false and end there, because only switching on
 * reaches the group.
 */
namespace Engine;

public sealed class UiToggle : UiInteractable
{
    private bool _isOn;
    private UiToggleGroup? _group;
    private UiGraphic? _checkmark;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Shown only while on.</summary>
    public UiGraphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            RefreshCheckmark();
        }
    }

    /// <summary>At most one toggle of a group is on.</summary>
    public UiToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
            {
                return;
            }

            _group?.Remove(this);
            _group = value;
            // A toggle that is not active only remembers the group here; OnEnabled adds it later.
            if (value != null && IsActiveAndEnabled)
            {
                value.Add(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal override void Click()
    {
        if (_isOn && _group is { AllowSwitchOff: false })
        {
            return; // the group keeps one on
        }

        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        // The state changes before anything is called, so a handler that sets the same value again
        // stops at the check above. The others go off first: moving from A to B raises A's false,
        // then B's true.
        _isOn = value;
        RefreshCheckmark();
        if (value)
        {
            _group?.TurnOthersOff(this, notify);
        }

        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void RefreshCheckmark()
    {
        if (_checkmark != null)
        {
            _checkmark.Enabled = _isOn;
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        RefreshCheckmark();
        _group?.Add(this);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        _group?.Remove(this);
    }
}

public sealed class UiToggleGroup : Component
{
    private List<UiToggle> _toggles = new();

    /// <summary>Whether clicking the toggle that is on may leave none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public UiToggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    public IReadOnlyList<UiToggle> Toggles => _toggles;

    public void SetAllTogglesOff()
    {
        // Walks a copy, since a change handler may disable a toggle and so take it out of the
        // list.
        foreach (var t in _toggles.ToArray())
        {
            t.IsOn = false;
        }
    }

    internal void Add(UiToggle toggle)
    {
        if (_toggles.Contains(toggle))
        {
            return;
        }

        _toggles.Add(toggle);
        // A toggle that joins while on wins: the member that was on goes off and raises its event.
        if (toggle.IsOn)
        {
            TurnOthersOff(toggle, notify: true);
        }
    }

    internal void Remove(UiToggle toggle) => _toggles.Remove(toggle);

    internal void TurnOthersOff(UiToggle keep, bool notify)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t != keep && t.IsOn)
            {
                if (notify)
                {
                    t.IsOn = false;
                }
                else
                {
                    t.SetIsOnWithoutNotify(false);
                }
            }
        }
    }

    protected override void OnCopied(Component source)
    {
        // members join again as they are enabled; the original's members are not ours
        _toggles = new List<UiToggle>();
    }
}
