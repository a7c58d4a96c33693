using Engine;

namespace Game.UI;

/// <summary>
/// A widget with state flags (selected, and others the interface layer adds) whose visuals follow its state. The core
/// helpers only select and deselect it; the interface layer builds the visuals on <see cref="StateChanged"/>. Stand-in
/// until the UI framework builds the visuals.
/// </summary>
public class UIObjectActivation : Component
{
    [Flags]
    public enum StateFlags
    {
        None = 0,
        Selected = 1 << 0,
        Disabled = 1 << 1,
        Highlighted = 1 << 2,
    }

    /// <summary>The widget's state bits.</summary>
    public StateFlags State { get; private set; }

    public bool IsSelected => (State & StateFlags.Selected) != 0;

    /// <summary>Raised after every state change, with the widget, so the visuals are refreshed at once.</summary>
    public event Action<UIObjectActivation>? StateChanged;

    /// <summary>Sets or clears the selected bit (the other bits kept) and refreshes the visuals.</summary>
    public void OnSelectedObject(bool isSelected)
    {
        State = isSelected ? State | StateFlags.Selected : State & ~StateFlags.Selected;
        RefreshState();
    }

    /// <summary>Tells the visuals that the state changed.</summary>
    protected virtual void RefreshState() => StateChanged?.Invoke(this);
}
