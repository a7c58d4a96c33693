using System.Numerics;

namespace Engine;

/// <summary>
/// The state of one pointer (the mouse or a finger) handed to event handlers. Positions are screen pixels from the
/// bottom left. One instance per pointer id lives as long as the pointer; handlers must not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The pointer: <see cref="EventSystem.MousePointerId"/> for the mouse, the finger id for a touch.</summary>
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement of a scroll event.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The top-most raycast target under the pointer (its object), or null.</summary>
    public SceneObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The object the pointer is over for enter and exit.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (its down or click handler).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that takes drag events of the current press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>When false (set in a potential-drag handler), the press becomes a drag at its first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public bool EligibleForClick { get; internal set; }

    /// <summary>True while the pointer is held down.</summary>
    public bool Pressed { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    /// <summary>Lets go of the objects it names that were destroyed meanwhile.</summary>
    internal void ForgetGone()
    {
        if (PointerCurrentRaycast is { IsAlive: false }) PointerCurrentRaycast = null;
        if (PointerEnter is { IsAlive: false }) PointerEnter = null;
        if (PointerPress is { IsAlive: false }) PointerPress = null;
        if (PointerDrag is { IsAlive: false }) PointerDrag = null;
    }

    /// <summary>Pointer data of no real pointer (keys standing in for a finger), at <paramref name="position"/> moved by <paramref name="delta"/>.</summary>
    public static PointerEventData Synthetic(int pointerId, Vector2 position, Vector2 delta) =>
        new() { PointerId = pointerId, Position = position, PressPosition = position - delta, Delta = delta };
}
