namespace Engine;

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/> (in a group, turning one on turns the others off) and
/// raises <see cref="OnValueChanged"/>; <see cref="Graphic"/> (the check mark) shows while on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark: enabled while on.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set { _graphic = value; ShowState(); }
    }

    /// <summary>The group that keeps at most one member on.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.NotifyToggleOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _group is { AllowSwitchOff: false } g && g.IsOnlyOn(this) && notify) return;
        _isOn = value;
        if (value) _group?.NotifyToggleOn(this, notify);
        ShowState();
        if (notify) OnValueChanged.Invoke(value);
    }

    /// <summary>
    /// A copy takes the state and the check mark (the copy's own when it lies in the copied tree) and joins the group;
    /// when on, the group's other members go off without raising their events.
    /// </summary>
    private protected override void CopyTo(Selectable copy, CloneMap map)
    {
        var t = (Toggle)copy;
        t._isOn = _isOn;
        t._graphic = map.Map(_graphic);
        t._group = map.Map(_group);
        if (t._group is { } g)
        {
            g.Register(t);
            if (t._isOn) g.NotifyToggleOn(t, notify: false);
        }
        t.ShowState();
    }

    private void ShowState()
    {
        if (_graphic is { IsAlive: true } g) g.Enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) IsOn = !_isOn;
    }

    /// <inheritdoc />
    public override void OnDestroyed() => _group?.Unregister(this);
}
