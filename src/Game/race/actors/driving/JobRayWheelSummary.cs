using System.Numerics;

namespace Game.Race.Actors;

/// <summary>What the chain knows about all wheels together after the ground summary.</summary>
public struct JobRayWheelSummary
{
    public int GroundedCount;
    public int NoGroundedCount;

    /// <summary>Compression at which the correction rates reach their maximum (fixed when the buffers are made).</summary>
    public float MaxCompression;

    /// <summary>Mean wheel radius (fixed when the buffers are made).</summary>
    public float AverageRadius;

    public Vector3 AverageGroundNormal;
    public Vector3 AverageGroundPoint;
}
