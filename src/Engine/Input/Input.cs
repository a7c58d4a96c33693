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
}

/// <summary>An input source where nothing is ever pressed.</summary>
public sealed class NullInput : IInputSource
{
    /// <summary>A shared instance.</summary>
    public static readonly NullInput Instance = new();

    /// <inheritdoc />
    public void Update() { }
    /// <inheritdoc />
    public bool GetKey(Key key) => false;
    /// <inheritdoc />
    public bool GetKeyDown(Key key) => false;
    /// <inheritdoc />
    public bool GetKeyUp(Key key) => false;
    /// <inheritdoc />
    public bool GetMouseButton(MouseButton button) => false;
    /// <inheritdoc />
    public bool GetMouseButtonDown(MouseButton button) => false;
    /// <inheritdoc />
    public bool GetMouseButtonUp(MouseButton button) => false;
    /// <inheritdoc />
    public Vector2 PointerPosition => Vector2.Zero;
    /// <inheritdoc />
    public Vector2 MouseWheel => Vector2.Zero;
    /// <inheritdoc />
    public IReadOnlyList<Touch> Touches => Array.Empty<Touch>();
}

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

    /// <summary>Number of touches this frame.</summary>
    public static int TouchCount => Source.Touches.Count;
}
