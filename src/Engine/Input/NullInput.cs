using System.Numerics;

namespace Engine;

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
