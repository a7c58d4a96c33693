using System.Numerics;

namespace Engine;

/// <summary>One point of a contact, seen from the receiving side.</summary>
public struct ContactPoint
{
    /// <summary>World point of the contact (midway between the two surfaces).</summary>
    public Vector3 Point;
    /// <summary>Unit normal pointing from the other collider towards the receiving one.</summary>
    public Vector3 Normal;
    /// <summary>Signed distance between the surfaces (negative while they overlap).</summary>
    public float Separation;
    /// <summary>Normal impulse the solver applied at this point in the last step (N·s).</summary>
    public float Impulse;
}
