using Engine;

namespace Game.Race.Actors;

/// <summary>
/// The respawn directing object: the animated prop, its camera animation, helicopter and box. Stand-in until that part
/// of the vehicle simulation is built: it holds the links and the state the actor framework needs.
/// </summary>
public sealed class RespawnObject(SceneObject root)
{
    public SceneObject Root { get; } = root;
    public SceneObject? anim, camAnim, helicopter, helicopterRootBone, box;
}
