using System.Numerics;

namespace Engine;

/// <summary>How <see cref="RigidBody.AddForce(Vector3, ForceMode)"/> interprets its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the coming step (depends on mass).</summary>
    Force,
    /// <summary>An acceleration in m/s², applied over the coming step (ignores mass).</summary>
    Acceleration,
    /// <summary>An instant change of momentum in N·s (depends on mass).</summary>
    Impulse,
    /// <summary>An instant change of velocity in m/s (ignores mass).</summary>
    VelocityChange,
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    /// <summary>Never report triggers.</summary>
    Ignore = 1,
    /// <summary>Always report triggers.</summary>
    Collide = 2,
}

/// <summary>How a body finds its contacts.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts are found at the poses of each step; very fast bodies may pass thin geometry.</summary>
    Discrete,
    /// <summary>Contacts are also predicted along the motion of the step, so fast bodies do not pass thin geometry.</summary>
    ContinuousSpeculative,
}

/// <summary>How the values of two materials are combined for one contact.</summary>
public enum PhysicsMaterialCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}

/// <summary>Surface response of a collider: friction and bounciness and how they combine with the other side.</summary>
public sealed class PhysicsMaterial
{
    private float _friction = 0.6f;
    private float _bounciness;

    public PhysicsMaterial(string name = "PhysicsMaterial") => Name = name;

    public string Name { get; set; }

    /// <summary>Coefficient of friction, 0 or more (0 slides freely).</summary>
    public float Friction
    {
        get => _friction;
        set => _friction = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Restitution from 0 (no bounce) to 1 (elastic).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public PhysicsMaterialCombine FrictionCombine { get; set; } = PhysicsMaterialCombine.Average;

    public PhysicsMaterialCombine BounceCombine { get; set; } = PhysicsMaterialCombine.Average;

    /// <summary>The material used by colliders that have none.</summary>
    public static PhysicsMaterial Default { get; } = new("Default");

    /// <summary>Combines two values; the mode with the higher rank (Average &lt; Minimum &lt; Multiply &lt; Maximum) wins.</summary>
    public static float Combine(float a, PhysicsMaterialCombine modeA, float b, PhysicsMaterialCombine modeB)
    {
        var mode = (PhysicsMaterialCombine)Math.Max((int)modeA, (int)modeB);
        return mode switch
        {
            PhysicsMaterialCombine.Minimum => Math.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => Math.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}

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

/// <summary>One ray of a batch (see <see cref="Physics.RaycastBatch"/>).</summary>
public struct RaycastCommand
{
    public Vector3 Origin;
    public Vector3 Direction;
    public float MaxDistance;
    public int LayerMask;
    public QueryTriggerInteraction Triggers;

    public RaycastCommand(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        Origin = origin;
        Direction = direction;
        MaxDistance = maxDistance;
        LayerMask = layerMask;
        Triggers = triggers;
    }
}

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

/// <summary>
/// A solid contact between two colliders as seen from one side, passed to the contact hooks. The object is reused
/// from step to step: read what you need inside the hook and do not keep it.
/// </summary>
public sealed class Contact
{
    internal const int MaxPoints = 16;
    private readonly ContactPoint[] _points = new ContactPoint[MaxPoints];

    /// <summary>The receiving side's collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other side's body, or null when it is static.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>The other side's scene object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other side's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>Number of contact points.</summary>
    public int ContactCount { get; internal set; }

    /// <summary>The contact points (the first <see cref="ContactCount"/>).</summary>
    public ReadOnlySpan<ContactPoint> Points => _points.AsSpan(0, ContactCount);

    /// <summary>Point <paramref name="index"/> (0 ≤ index &lt; <see cref="ContactCount"/>).</summary>
    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)ContactCount ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Total impulse the contact applied to the receiving side in the last step (N·s, world space).</summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>
    /// Velocity of the receiving body relative to the other body, measured just before the step in which the contact
    /// began; it keeps that value for the stay and exit calls of the same contact.
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    internal void Clear()
    {
        ContactCount = 0;
        Impulse = Vector3.Zero;
    }

    internal void AddPoint(in ContactPoint p)
    {
        if (ContactCount < MaxPoints) _points[ContactCount++] = p;
    }
}
