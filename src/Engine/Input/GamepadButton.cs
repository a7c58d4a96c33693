namespace Engine;

/// <summary>
/// Gamepad buttons by their place on the pad, whatever the maker prints on them: the four face buttons are named by
/// compass (South is A on one family and cross on another), then the d-pad, the shoulders and the middle buttons.
/// </summary>
public enum GamepadButton
{
    South = 0,
    East,
    West,
    North,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftShoulder,
    RightShoulder,
    Start,
    Select,
}

/// <summary>Gamepad axes; each reads -1 .. 1 with up and right positive.</summary>
public enum GamepadAxis
{
    LeftX = 0,
    LeftY,
    RightX,
    RightY,
}

/// <summary>The named input buttons that stand for a key and a gamepad button together.</summary>
public static class InputButtons
{
    /// <summary>Escape on the keyboard, East (B) on a gamepad.</summary>
    public const string Cancel = "Cancel";

    /// <summary>Enter on the keyboard, South (A) on a gamepad.</summary>
    public const string Submit = "Submit";
}
