namespace Engine;

/// <summary>What changed on a spline, as told by <see cref="Spline.Changed"/>.</summary>
public enum SplineModification
{
    KnotAdded,
    KnotRemoved,
    KnotChanged,
    ClosedChanged,
    Cleared,
}
