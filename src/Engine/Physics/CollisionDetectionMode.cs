namespace Engine;

/// <summary>How a body finds its contacts.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts are found at the poses of each step; very fast bodies may pass thin geometry.</summary>
    Discrete,
    /// <summary>Contacts are also predicted along the motion of the step, so fast bodies do not pass thin geometry.</summary>
    ContinuousSpeculative,
}
