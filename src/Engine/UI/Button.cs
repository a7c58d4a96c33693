namespace Engine;

/// <summary>
/// A clickable control. <see cref="OnClick"/> holds its listeners; a pointer click or <see cref="Click"/> raises it
/// (only while the button is active, enabled and interactable), while <c>OnClick.Invoke()</c> fires the event
/// unconditionally, as code that drives the interface does. <see cref="OnDown"/>, <see cref="OnHeld"/> (each frame)
/// and <see cref="OnUp"/> follow the pointer that pressed it; a second pointer does not take the press over.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler, IPointerHeldHandler
{
    /// <summary>Raised by a click.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>Raised when a pointer presses the button.</summary>
    public UiEvent OnDown { get; } = new();

    /// <summary>Raised every frame while the pressing pointer is held.</summary>
    public UiEvent OnHeld { get; } = new();

    /// <summary>Raised when the pressing pointer is released or lost.</summary>
    public UiEvent OnUp { get; } = new();

    /// <summary>Clicks the button as a user would; false (nothing raised) when it is inactive, disabled or not interactable.</summary>
    public bool Click()
    {
        if (!IsInteractable()) return false;
        OnClick.Invoke();
        return true;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (IsPressed || !IsInteractable()) return;
        base.OnPointerDown(eventData);
        OnDown.Invoke();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        if (!IsPressingPointer(eventData)) return;
        base.OnPointerUp(eventData);
        OnUp.Invoke();
    }

    public void OnPointerHeld(PointerEventData eventData)
    {
        if (IsPressingPointer(eventData) && IsInteractable()) OnHeld.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <inheritdoc />
    public override void OnDisable()
    {
        bool wasPressed = IsPressed;
        base.OnDisable();
        if (wasPressed) OnUp.Invoke();
    }
}
