using System.Numerics;
using Engine;
using Game.Core;
using Game.Race.Actors;

namespace Game.Lobby.World;

/// <summary>My lobby car running into a live trap that may hit it: the hit is reported with the direction to the trap.</summary>
public sealed class ComponentWorldCollisionWorldItem : ComponentBase, ITriggerEnter
{
    public void OnTriggerEnter(Collider other)
    {
        if (_owner is not ActorWorld a || !other.SceneObject.CompareTag(Var.TAG_TRACK_ITEM_TRAP)) return;
        if (other.GetComponentInParent<WorldItemTrapObject>() is not { IsActive: true } trap || !trap.IsTarget(a)) return;
        var toTrap = other.Transform.Position - a.Transform.Position;
        float length = toTrap.Length();
        var direction = length < 1e-5f ? Vector3.Zero : toTrap / length;
        WorldItemManager.Instance.NotificationTrapCollision(a, trap.TrackItemTrapID, direction);
    }
}
