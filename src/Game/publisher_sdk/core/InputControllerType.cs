namespace Game.PublisherSdk.Core;

/// <summary>The controller family in use.</summary>
public enum InputControllerType
{
    KeyBoardMouse = 0,
    XboxController = 1,
    DualSense = 2,
    ProCon = 3,
    Touch = 4,
}
