using System.Numerics;
using Engine;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>
/// Moves a remote racer towards its newest received sample once per frame: predicts the sample forward over the
/// measured latency, then walks the shown vehicle to the prediction (faster for larger errors) or snaps when the
/// latency is above 0.5 s or the error above 7 m. Nothing for locally simulated or finished racers, before START,
/// or while flying.
/// </summary>
public class ComponentSync : ComponentBase, IUpdate, IDestroy
{
    public const float JUMP_DISTANCE = 7f;
    public const float JUMP_LATENCY = 0.5f;
    public const float SYNC_ROTATION_RATIO = 0.3f;
    public const float SYNC_MIN_SPEED = 0.0277778f;
    public const float SYNC_MAX_SPEED = 13.888889f;

    public override void Init()
    {
        base.Init();
        if (_vehicle is not null) _vehicle.IsRemoteSimulation = false;
    }

    public virtual void OnUpdate()
    {
        var u = _user;
        if (u is null) return;
        if (!RaceManager.IsGameStarting || u.IsLocalSimulation || u.GetActorState(ActorState.FINISH))
        {
            u.IsRemoteSimulation = false;
            return;
        }

        if (u.IsActionState(ActorUser.ActionState.Flight)) return;
        var s = u.SyncController.CurSyncPosition;
        if (s.IsEmpty)
        {
            u.IsRemoteSimulation = false;
            return;
        }

        u.IsRemoteSimulation = true;
        s.CalcError(u);
        UpdateRemotePosition(u, s, Time.DeltaTime);
        UpdateRemoteRotation(u, s);
    }

    /// <summary>The position step of one frame (the body's velocity is kept across the move).</summary>
    public static void UpdateRemotePosition(ActorUser u, ServerSyncController.SyncPosition s, float deltaTime)
    {
        var body = u.RigidBody;
        var velocity = body?.Velocity ?? Vector3.Zero;
        if (s.SyncErrorTime > JUMP_LATENCY || u.GetActorState(ActorState.KINEMATIC_ON)) Snap(u, s, s.Position);
        else if (s.SyncErrorRemainLength > JUMP_DISTANCE) Snap(u, s, s.SyncTartgetPosition);
        else
        {
            float speed = SYNC_MIN_SPEED + (SYNC_MAX_SPEED - SYNC_MIN_SPEED) * Math.Clamp(s.SyncErrorLength / JUMP_DISTANCE, 0f, 1f);
            // The step's own length: nothing for an error too short to have a direction, which then stays open.
            float length = s.SyncErrorDirection.Length() * speed * deltaTime;
            float before = s.SyncErrorRemainLength;
            s.SyncErrorRemainLength -= length;
            if (s.SyncErrorRemainLength <= 0f)
            {
                length = before;
                s.SyncErrorRemainLength = 0f;
                s.IsEmpty = true;
            }

            SetPosition(u, u.Transform.Position + s.SyncErrorDirection * length);
        }

        if (body is not null) body.Velocity = velocity;
    }

    private static void Snap(ActorUser u, ServerSyncController.SyncPosition s, Vector3 target)
    {
        s.IsEmpty = true;
        s.SyncErrorRemainLength = 0f;
        u.TrackData?.RecalculateWayPoint(target);
        SetPosition(u, target);
    }

    private static void SetPosition(ActorUser u, Vector3 p)
    {
        u.Transform.Position = p;
        if (u.RigidBody is { } body) body.Position = p;
    }

    public static void UpdateRemoteRotation(ActorUser u, ServerSyncController.SyncPosition s)
    {
        var r = u.GetActorState(ActorState.KINEMATIC_ON) || s.SendTime == 0
            ? s.Rotation
            : Quaternion.Slerp(u.Transform.Rotation, s.SyncErrorRotation, SYNC_ROTATION_RATIO);
        u.Transform.Rotation = r;
        if (u.RigidBody is { } body) body.Rotation = r;
    }

    public virtual void Destroy() { }
}
