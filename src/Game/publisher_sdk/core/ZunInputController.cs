namespace Game.PublisherSdk.Core;

/// <summary>The SDK's current controller family (touch at creation) and its change event.</summary>
public sealed class ZunInputController
{
    public InputControllerType inputControllerType = InputControllerType.Touch;

    /// <summary>Raised synchronously by every <see cref="SetControllerType"/> with the previous and the new type, also when they are equal.</summary>
    public event Action<InputControllerType, InputControllerType>? OnInputControllerChanged;

    public InputControllerType GetControllerType() => inputControllerType;

    public void SetControllerType(InputControllerType type)
    {
        var previous = inputControllerType;
        inputControllerType = type;
        OnInputControllerChanged?.Invoke(previous, type);
    }

    /// <summary>True for the gamepads (types 1 to 3).</summary>
    public bool IsGamePad() => inputControllerType is InputControllerType.XboxController or InputControllerType.DualSense or InputControllerType.ProCon;
}
