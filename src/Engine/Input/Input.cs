using System.Numerics;

namespace Engine;

/// <summary>Static front over the current runtime's <see cref="IInputSource"/>.</summary>
public static class Input
{
    /// <summary>The source the queries read (the runtime's).</summary>
    public static IInputSource Source
    {
        get => EngineRuntime.Current.Input;
        set => EngineRuntime.Current.Input = value;
    }

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public static bool GetKey(Key key) => Source.GetKey(key);

    /// <summary>True in the frame <paramref name="key"/> went down.</summary>
    public static bool GetKeyDown(Key key) => Source.GetKeyDown(key);

    /// <summary>True in the frame <paramref name="key"/> went up.</summary>
    public static bool GetKeyUp(Key key) => Source.GetKeyUp(key);

    /// <summary>How many times <paramref name="key"/> went down since the last frame (0 when it did not).</summary>
    public static int GetKeyPressCount(Key key) => Source.GetKeyPressCount(key);

    /// <summary>True in a frame where the held key's auto-repeat fired.</summary>
    public static bool GetKeyRepeat(Key key) => Source.GetKeyRepeat(key);

    /// <summary>True while the mouse button is held.</summary>
    public static bool GetMouseButton(MouseButton button) => Source.GetMouseButton(button);

    /// <summary>True in the frame the mouse button went down.</summary>
    public static bool GetMouseButtonDown(MouseButton button) => Source.GetMouseButtonDown(button);

    /// <summary>True in the frame the mouse button went up.</summary>
    public static bool GetMouseButtonUp(MouseButton button) => Source.GetMouseButtonUp(button);

    /// <summary>Pointer position in screen pixels.</summary>
    public static Vector2 PointerPosition => Source.PointerPosition;

    /// <summary>Wheel movement this frame.</summary>
    public static Vector2 MouseWheel => Source.MouseWheel;

    /// <summary>Touches of this frame.</summary>
    public static IReadOnlyList<Touch> Touches => Source.Touches;

    /// <summary>Characters typed this frame.</summary>
    public static ReadOnlySpan<char> TypedText => Source.TypedText;

    /// <summary>Whether the application's window has the input focus (true headless unless the source says otherwise).</summary>
    public static bool HasFocus => Source.HasFocus;

    /// <summary>Number of touches this frame.</summary>
    public static int TouchCount => Source.Touches.Count;

    /// <summary>Whether a gamepad is connected this frame.</summary>
    public static bool IsGamepadConnected => Source.IsGamepadConnected;

    /// <summary>True while the gamepad button is held.</summary>
    public static bool GetGamepadButton(GamepadButton button) => Source.GetGamepadButton(button);

    /// <summary>True in the frame the gamepad button went down (false while no gamepad is connected).</summary>
    public static bool GetGamepadButtonDown(GamepadButton button) => Source.IsGamepadConnected && Source.GetGamepadButtonDown(button);

    /// <summary>The gamepad axis this frame, -1 .. 1, up and right positive (0 while no gamepad is connected).</summary>
    public static float GetGamepadAxis(GamepadAxis axis) => Source.IsGamepadConnected ? Math.Clamp(Source.GetGamepadAxis(axis), -1f, 1f) : 0f;

    /// <summary>The model name the connected gamepad reports, or null (none connected, or the source cannot tell).</summary>
    public static string? GamepadName => Source.IsGamepadConnected ? Source.GamepadName : null;

    /// <summary>How far the pointer moved since the last frame, in screen pixels.</summary>
    public static Vector2 PointerDelta => Source.PointerDelta;

    /// <summary>How far a stick or axis must be pushed for <see cref="GamepadActivity"/>.</summary>
    public const float GamepadActivityThreshold = 0.5f;

    /// <summary>How far the pointer must move in a frame for <see cref="KeyboardMouseActivity"/>, in pixels.</summary>
    public const float PointerActivityPixels = 2f;

    /// <summary>True in a frame the gamepad is used: one of its buttons went down, or an axis is pushed past half way.</summary>
    public static bool GamepadActivity
    {
        get
        {
            var source = Source;
            if (!source.IsGamepadConnected) return false;
            for (var button = GamepadButton.South; button <= GamepadButton.Select; button++)
                if (source.GetGamepadButtonDown(button)) return true;
            for (var axis = GamepadAxis.LeftX; axis <= GamepadAxis.RightY; axis++)
                if (MathF.Abs(source.GetGamepadAxis(axis)) > GamepadActivityThreshold) return true;
            return false;
        }
    }

    /// <summary>
    /// True in a frame the keyboard or the mouse is used: a key or a mouse button went down, the wheel turned, or the
    /// pointer moved by <see cref="PointerActivityPixels"/> or more.
    /// </summary>
    public static bool KeyboardMouseActivity
    {
        get
        {
            var source = Source;
            for (var key = Key.A; key <= Key.Back; key++)
                if (source.GetKeyDown(key)) return true;
            for (var button = MouseButton.Left; button <= MouseButton.Middle; button++)
                if (source.GetMouseButtonDown(button)) return true;
            return source.MouseWheel != Vector2.Zero || source.PointerDelta.LengthSquared() >= PointerActivityPixels * PointerActivityPixels;
        }
    }

    /// <summary>
    /// True in the frame a named button (<see cref="InputButtons"/>) went down: "Cancel" is Escape or the gamepad's East
    /// button, "Submit" Enter or South. Another name is never down.
    /// </summary>
    public static bool GetButtonDown(string name) => name switch
    {
        InputButtons.Cancel => Source.GetKeyDown(Key.Escape) || GetGamepadButtonDown(GamepadButton.East),
        InputButtons.Submit => Source.GetKeyDown(Key.Enter) || GetGamepadButtonDown(GamepadButton.South),
        _ => false,
    };
}
