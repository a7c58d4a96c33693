namespace Engine;

/// <summary>
/// One constraint of a <see cref="RigLayer"/>: moves or turns its bound bones towards its goal, blended by
/// <paramref name="weight"/> (the layer's weight times the constraint's own) from the pose they have this frame.
/// Evaluated by the rig builder after the frame's animation, on the main thread; must not allocate.
/// </summary>
public interface IRigConstraint
{
    /// <summary>False while the constraint is switched off: it is skipped.</summary>
    bool Enabled { get; set; }

    /// <summary>True when every bone it needs is bound.</summary>
    bool IsValid { get; }

    void Evaluate(float weight);
}
