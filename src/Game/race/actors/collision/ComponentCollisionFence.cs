using Engine;
using Game.Core;

namespace Game.Race.Actors;

/// <summary>
/// A locally simulated race vehicle touching a track fence: at most one response every 0.1 s of real time; a
/// running drift ends on the first touch. Vehicles simulated elsewhere take their pose from the sync.
/// </summary>
public class ComponentCollisionFence : ComponentCollisionFenceBase, ICollisionEnter, ICollisionStay
{
    public virtual void OnCollisionEnter(Contact contact) => OnContact(contact, true);

    public virtual void OnCollisionStay(Contact contact) => OnContact(contact, false);

    private void OnContact(Contact contact, bool enter)
    {
        var vehicle = _vehicle;
        if (vehicle is null || contact.SceneObject.Layer != Var.LAYER_TRACK_FENCE || !vehicle.IsLocalSimulation) return;
        CheckContactPoint(contact.Points);
        float now = Time.RealtimeSinceStartup;
        if (_lastCollisionTime > now) return;
        _lastCollisionTime = now + COLLISION_INTERVAL;
        if (enter) vehicle.Driving.SetDriftCancelation();
        var d = vehicle.Driving;
        var info = new CollisionInfo
        {
            Point = d.FenceContectPoint,
            Normal = d.FenceContectNormal,
            Impulse = contact.Impulse,
            RelativeVelocity = contact.RelativeVelocity,
        };
        var n = info.Normal;
        _lossSpeed = n.LengthSquared() < float.Epsilon ? 0f : Math.Abs(System.Numerics.Vector3.Dot(d.PreVelocity, System.Numerics.Vector3.Normalize(n)));
        ImplCollisionImpuse(info);
    }
}
