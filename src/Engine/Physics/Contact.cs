using System.Numerics;

namespace Engine;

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
