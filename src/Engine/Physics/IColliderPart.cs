using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>A piece of collision geometry in the simulation that belongs to one collider.</summary>
internal interface IColliderPart
{
    Collider Owner { get; }
    RigidBodyShape Shape { get; }
}
