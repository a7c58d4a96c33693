using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Actors;
using static Game.Race.Actors.ActorUser;

namespace Game.Lobby.World;

/// <summary>
/// My lobby car touching a fence: it turns along the fence and keeps most of its speed (a head-on hit turns at the
/// full fence turn speed, a grazing one at 0.3 of it), at most once every 0.1 s of real time. Other players' cars
/// take their pose from the sync.
/// </summary>
public sealed class ComponentWorldCollisionFence : ComponentCollisionFenceBase, ICollisionEnter, ICollisionStay
{
    private ActorWorld? _actorWorld;

    public override void Init()
    {
        base.Init();
        _actorWorld = _owner as ActorWorld;
    }

    public void OnCollisionEnter(Contact contact) => OnContact(contact, true);

    public void OnCollisionStay(Contact contact) => OnContact(contact, false);

    private void OnContact(Contact contact, bool enter)
    {
        if (_actorWorld is null || !TryTakeContact(contact, enter, out var info)) return;
        Respond(info);
    }

    /// <summary>The turn along the fence: its angle (degrees) and speed for angle <paramref name="a"/> between heading and normal.</summary>
    public static (float Angle, float Speed) FenceTurn(float a, float rotationSpeed, float addAngle)
    {
        float angle = a - 90f + addAngle;
        float speed = 0.3f * rotationSpeed + (rotationSpeed - 0.3f * rotationSpeed) * Math.Clamp((a - 90f) / 30f, 0f, 1f);
        return (angle, speed);
    }

    /// <summary>The side of the car that hit: the signed angle from its heading to the reversed normal about its up axis.</summary>
    public static CollisionType HitSide(Vector3 forward, Vector3 normal, Vector3 up)
    {
        float angle = OrvanUtility.GetAngle(forward, -normal, up);
        float abs = MathF.Abs(angle);
        if (abs <= constAngleDirection) return CollisionType.Front;
        if (abs >= 180f - constAngleDirection) return CollisionType.Back;
        return angle > 0f ? CollisionType.Side_R : CollisionType.Side_L;
    }

    /// <summary>The response to one handled fence contact (tests call it with a made contact).</summary>
    internal void Respond(in CollisionInfo info)
    {
        var a = _actorWorld!;
        var d = a.Driving;
        if (a.GetActorState(ActorState.FREEZING) || d.IsVehicleBottomHit) return;
        var t = a.Transform;
        var n = info.Normal;
        float v = d.CurSpeedKPH;
        var heading = v < 0f ? -t.Forward : t.Forward;
        bool clockwise = Vector3.Dot(n, t.Right) > 0f;
        if (v < 0f) clockwise = !clockwise;
        float angleToNormal = Angle(heading, n);
        a.SetWheelFricition(0f);
        var (turnAngle, turnSpeed) = FenceTurn(angleToNormal, _collisionFenceForwardRotationSpeed, _collisionFenceForwardAddAngle);
        float keptSpeed = d.PreVelocity.Length() - _lossSpeed * _collisionFenceForwardLossSpeedRate;
        if (v < 0f) keptSpeed = -keptSpeed;
        var keptDirection = OrvanUtility.Rotation(t.Forward, t.Up, clockwise ? turnAngle : -turnAngle);
        d.RotateWithImpulse = new RotateWithImpulse(clockwise, t.Up, turnSpeed, turnAngle, keptDirection * keptSpeed);
        d.MoveWithImpulse = null;
        var side = HitSide(t.Forward, n, t.Up);
        d.SetDriftCancelation();
        a.EnterActionState(ActionState.Collision, (int)side, info.Point, info.Normal);
    }
}
