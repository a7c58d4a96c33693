namespace Engine;

/// <summary>Keeps at most one of its toggles on; unless <see cref="AllowSwitchOff"/>, the one that is on cannot be clicked off.</summary>
public sealed class ToggleGroup : UiElement, IComponentCopy
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in _toggles) if (t.IsOn && t.IsAlive) return t;
            return null;
        }
    }

    /// <summary>A copy takes the switch-off rule; its members join it as they are copied.</summary>
    void IComponentCopy.CopyInto(Component copy, CloneMap map) => ((ToggleGroup)copy).AllowSwitchOff = AllowSwitchOff;

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal bool IsOnlyOn(Toggle toggle)
    {
        foreach (var t in _toggles) if (!ReferenceEquals(t, toggle) && t.IsOn) return false;
        return true;
    }

    /// <summary>Turns every other toggle off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool notify = true)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (ReferenceEquals(t, toggle) || !t.IsOn) continue;
            if (notify) { AllowSwitchOffOnce(t); }
            else t.SetIsOnWithoutNotify(false);
        }
    }

    private void AllowSwitchOffOnce(Toggle t)
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        t.IsOn = false;
        AllowSwitchOff = allow;
    }

    /// <summary>Turns every toggle off (when switching off is allowed).</summary>
    public void SetAllTogglesOff()
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray()) t.IsOn = false;
        AllowSwitchOff = allow;
    }
}
