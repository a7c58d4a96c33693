using System.Numerics;

namespace Engine;

/// <summary>The result of a ray query.</summary>
public struct RaycastHit
{
    /// <summary>World point where the ray met the surface.</summary>
    public Vector3 Point;
    /// <summary>Surface normal at <see cref="Point"/> (unit length, facing the ray).</summary>
    public Vector3 Normal;
    /// <summary>Distance from the ray origin to <see cref="Point"/>.</summary>
    public float Distance;
    /// <summary>The collider hit, or null for an empty slot.</summary>
    public Collider? Collider;
    /// <summary>Index of the triangle hit on a mesh collider, otherwise -1.</summary>
    public int TriangleIndex;

    /// <summary>True when this slot holds a hit.</summary>
    public readonly bool HasHit => Collider is not null;

    /// <summary>The transform of the collider hit.</summary>
    public readonly Transform? Transform => Collider?.Transform;

    /// <summary>The scene object of the collider hit.</summary>
    public readonly SceneObject? SceneObject => Collider?.SceneObject;

    /// <summary>The body the collider hit belongs to, if any.</summary>
    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;
}
