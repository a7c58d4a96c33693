using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>A convex piece (box, sphere, capsule) placed in its body's frame.</summary>
internal sealed class ConvexPart : TransformedShape, IColliderPart
{
    public ConvexPart(Collider owner, RigidBodyShape inner) : base(inner, JVector.Zero, JMatrix.Identity) => Owner = owner;

    public Collider Owner { get; }
    public RigidBodyShape Shape => this;

    /// <summary>
    /// Places the piece in its body's frame (<paramref name="resized"/>: the inner shape changed size). Each write
    /// refits the bounds, so values the piece holds are not written again, and the bounds are refitted once at least
    /// when anything changed.
    /// </summary>
    public void Place(in JVector translation, in JMatrix transformation, bool resized)
    {
        bool moved = Translation != translation, turned = Transformation != transformation;
        if (moved) Translation = translation;
        if (turned) Transformation = transformation;
        if (resized && !moved && !turned) UpdateWorldBoundingBox();
    }
}
