namespace Engine;

/// <summary>
/// A clickable interface element. <see cref="OnClick"/> holds its listeners; <see cref="Click"/> is a user's click
/// (only while the button is active, enabled and interactable), while <c>OnClick.Invoke()</c> fires the event
/// unconditionally, as code that drives the interface does.
/// </summary>
public sealed class Button : Component
{
    /// <summary>Raised by a click.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>When false the button ignores clicks (it stays visible).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Clicks the button as a user would; false (nothing raised) when it is inactive, disabled or not interactable.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !Interactable) return false;
        OnClick.Invoke();
        return true;
    }
}
