using System.Numerics;

namespace Engine;

/// <summary>
/// A source of input state. The runtime calls <see cref="Update"/> once at the start of every frame; the queries
/// answer for that frame.
/// </summary>
public interface IInputSource
{
    /// <summary>Takes this frame's state (edges computed against the previous frame).</summary>
    void Update();

    /// <summary>True while <paramref name="key"/> is held.</summary>
    bool GetKey(Key key);

    /// <summary>True in the frame <paramref name="key"/> went down.</summary>
    bool GetKeyDown(Key key);

    /// <summary>True in the frame <paramref name="key"/> went up.</summary>
    bool GetKeyUp(Key key);

    /// <summary>
    /// How many times <paramref name="key"/> went down since the last frame: several quick taps between two frames
    /// count one by one (text editing takes each). Sources that see one press a frame at most answer 1 or 0.
    /// </summary>
    int GetKeyPressCount(Key key) => GetKeyDown(key) ? 1 : 0;

    /// <summary>True in a frame where the held key's auto-repeat fired (text editing repeats with it; buttons do not).</summary>
    bool GetKeyRepeat(Key key) => false;

    /// <summary>True while the mouse button is held.</summary>
    bool GetMouseButton(MouseButton button);

    /// <summary>True in the frame the mouse button went down.</summary>
    bool GetMouseButtonDown(MouseButton button);

    /// <summary>True in the frame the mouse button went up.</summary>
    bool GetMouseButtonUp(MouseButton button);

    /// <summary>Pointer position in screen pixels (origin top left).</summary>
    Vector2 PointerPosition { get; }

    /// <summary>Wheel movement this frame (y: vertical, positive away from the user).</summary>
    Vector2 MouseWheel { get; }

    /// <summary>Touches of this frame.</summary>
    IReadOnlyList<Touch> Touches { get; }

    /// <summary>The touch id under which <see cref="Touches"/> already reports the left mouse button, or null when it does not.</summary>
    int? MouseTouchId => null;

    /// <summary>Characters typed this frame, in order (text entry).</summary>
    ReadOnlySpan<char> TypedText => default;

    /// <summary>Whether the application's window has the input focus this frame; sources without a window answer true.</summary>
    bool HasFocus => true;

    /// <summary>Whether a gamepad is connected this frame (the first one; sources without gamepads answer false).</summary>
    bool IsGamepadConnected => false;

    /// <summary>True while the gamepad button is held.</summary>
    bool GetGamepadButton(GamepadButton button) => false;

    /// <summary>True in the frame the gamepad button went down.</summary>
    bool GetGamepadButtonDown(GamepadButton button) => false;

    /// <summary>The axis this frame, -1 .. 1, up and right positive.</summary>
    float GetGamepadAxis(GamepadAxis axis) => 0f;

    /// <summary>The model name the first gamepad reports, or null when none is connected or the source cannot tell.</summary>
    string? GamepadName => null;

    /// <summary>How far the pointer moved since the last frame, in screen pixels (zero in the first frame).</summary>
    Vector2 PointerDelta => Vector2.Zero;
}
