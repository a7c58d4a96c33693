using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>A convex piece (box, sphere, capsule) placed in its body's frame.</summary>
internal sealed class ConvexPart : TransformedShape, IColliderPart
{
    public ConvexPart(Collider owner, RigidBodyShape inner) : base(inner, JVector.Zero, JMatrix.Identity) => Owner = owner;

    public Collider Owner { get; }
    public RigidBodyShape Shape => this;
}
