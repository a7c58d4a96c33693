using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A piece of collision geometry in the simulation that belongs to one collider.</summary>
internal interface IColliderPart
{
    Collider Owner { get; }
    RigidBodyShape Shape { get; }
}
