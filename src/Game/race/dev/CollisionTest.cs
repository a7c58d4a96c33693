using Engine;

namespace Game.Race.Dev;

/// <summary>The settings of a collision check in a developer scene: two colliders and whether to log; it only holds them.</summary>
public sealed class CollisionTest : Component
{
    public Collider? First, Second;
    public bool Log;
}
