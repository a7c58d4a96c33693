using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using static Game.Race.Actors.ActorUser;

namespace Game.Lobby.World;

/// <summary>
/// The position sync of a lobby car. My car sends its pose to the channel five times a second while it moves or
/// steers, and during a short forced window on request. Another player's car buffers the received samples with their
/// send times and plays them back through a clock one send interval behind the newest. Neither side works while the
/// car has no input (loading or hidden) or is thrown by an item. Main thread.
/// </summary>
public sealed class ComponentWorldSync : ComponentBase, IUpdate
{
    /// <summary>Seconds between two sends.</summary>
    public const float SEND_INTERVAL = 0.2f;

    /// <summary>The forced window of <see cref="SendTransformForce"/>, seconds.</summary>
    public const float FORCE_SEND_TIME = 0.6f;

    /// <summary>Most samples kept for a remote car; the oldest is dropped for a newer one.</summary>
    public const int MaxBufferedSamples = 32;

    private float _elapsedTime;
    private readonly List<WorldSyncPosition> _syncBuffer = new(MaxBufferedSamples);
    private float _forceSendTime;
    private float _renderTime;
    private IActorAction? _actorAction;

    /// <summary>The record that is filled and sent; one per car, sent again each time.</summary>
    public PositionSync SyncInfo { get; set; } = new();

    public int BufferedCount => _syncBuffer.Count;

    public float RenderTime => _renderTime;

    public IReadOnlyList<WorldSyncPosition> Buffer => _syncBuffer;

    public override void Init()
    {
        SyncInfo = new PositionSync();
        _actorAction = _owner as IActorAction;
    }

    public void OnUpdate()
    {
        var v = _vehicle;
        if (v is null || !v.GetActorState(ActorState.INPUT_ON) || _actorAction?.IsActionState(ActionState.ImpulseJumping) == true) return;
        if (!v.IsLocalSimulation)
        {
            Playback(v, Time.DeltaTime);
            return;
        }

        float dt = Time.DeltaTime;
        if (_forceSendTime > 0f) _forceSendTime -= dt;
        else if (!IsMoving(v.Driving.CurSpeedKPH, v.Driving.IsPressedDirection)) return;
        _elapsedTime += dt;
        if (_elapsedTime < SEND_INTERVAL) return;
        _elapsedTime -= SEND_INTERVAL;
        SendTrnasform();
    }

    /// <summary>Whether my car's send clock runs outside the forced window: faster than 1 km/h, or a direction pressed.</summary>
    public static bool IsMoving(float curKph, bool pressedDirection) => MathF.Abs(curKph) > 1f || pressedDirection;

    /// <summary>Sends my car's pose now and keeps it as my last known position.</summary>
    public void SendTrnasform()
    {
        var v = _vehicle;
        if (v is null) return;
        var info = SyncInfo;
        info.Key = (byte)v.Driving.InputState;
        info.Position = v.Transform.Position;
        info.Rotation = v.Transform.Rotation;
        info.Velocity = v.RigidBody.Velocity;
        info.AngularVelocity = v.RigidBody.AngularVelocity;
        var message = new NotifyWorldPosition
        {
            TargetSN = v.UserInfo.No,
            PositionSync = info,
            DeltaTime = SEND_INTERVAL,
            Time = GetServerTimeToSeconds(),
        };
        ClientRequest.Send(message, false);
        LobbyWorldManager.Instance?.UpdateWorldPosition(v.UserInfo.No, info);
    }

    /// <summary>Opens the forced window: sends follow for 0.6 s even while the car stands still.</summary>
    public void SendTransformForce() => _forceSendTime = FORCE_SEND_TIME;

    /// <summary>Seconds since the world manager's epoch, in server time.</summary>
    public static float GetServerTimeToSeconds()
    {
        var epoch = LobbyWorldManager.GetInstance?.EpochTime ?? default;
        return epoch == default ? 0f : (float)(ClientClock.ServerUtcNow - epoch).TotalSeconds;
    }

    /// <summary>
    /// A received sample. With <paramref name="immediately"/> the buffer is emptied and the car placed at the sample
    /// at once. Samples with numbers that are not finite are dropped; beyond 32 buffered the oldest goes.
    /// </summary>
    public void OnReceivedWorldPosition(float time, PositionSync sample, bool immediately)
    {
        if (!float.IsFinite(time) || !Finite(sample.Position) || !Finite(sample.Velocity) || !Finite(sample.AngularVelocity) || !Finite(sample.Rotation))
        {
            Log.Warning($"[ComponentWorldSync] a sample of {_vehicle?.AccountNo} with numbers that are not finite was dropped");
            return;
        }

        var entry = WorldSyncPosition.Get();
        entry.Timestamp = time;
        entry.Position = sample.Position;
        entry.Rotation = sample.Rotation;
        entry.velocity = sample.Velocity;
        entry.angularVelocity = sample.AngularVelocity;
        entry.key = sample.Key;
        if (immediately)
        {
            ClearBuffer();
            if (_vehicle is { } v)
            {
                v.Transform.SetPositionAndRotation(entry.Position, NormalizedOrIdentity(entry.Rotation));
                v.RigidBody.Position = v.Transform.Position;
                v.RigidBody.Rotation = v.Transform.Rotation;
            }
        }

        if (_syncBuffer.Count >= MaxBufferedSamples)
        {
            WorldSyncPosition.Return(_syncBuffer[0]);
            _syncBuffer.RemoveAt(0);
        }

        _syncBuffer.Add(entry);
    }

    /// <summary>Returns every buffered sample to the pool.</summary>
    public void ClearBuffer()
    {
        foreach (var e in _syncBuffer) WorldSyncPosition.Return(e);
        _syncBuffer.Clear();
    }

    private void Playback(ActorVehicle v, float dt)
    {
        var d = v.Driving;
        var body = v.RigidBody;
        if (_syncBuffer.Count < 2)
        {
            d.SetInputState(InputType.None);
            body.Velocity = ComponentWorldThrottle.CoastDown(body.Velocity, d.CurSpeedKPH, dt);
            return;
        }

        var a = _syncBuffer[0];
        var b = _syncBuffer[1];
        if (a.Timestamp < b.Timestamp - SEND_INTERVAL) a.Timestamp = b.Timestamp - SEND_INTERVAL;
        if (a.Timestamp > _renderTime) _renderTime = a.Timestamp;
        _renderTime += dt;
        if (_renderTime >= a.Timestamp && _renderTime <= b.Timestamp)
        {
            float span = b.Timestamp - a.Timestamp;
            float f = span > 0f ? (_renderTime - a.Timestamp) / span : 1f;
            float fc = Math.Clamp(f, 0f, 1f);
            var t = v.Transform;
            t.Rotation = Quaternion.Slerp(NormalizedOrIdentity(a.Rotation), NormalizedOrIdentity(b.Rotation), fc);
            var target = Vector3.Lerp(a.Position, b.Position, fc);
            t.Position += (target - t.Position) * Math.Clamp(10f * dt, 0f, 1f);
            body.Velocity = Vector3.Lerp(a.velocity, b.velocity, fc);
            body.AngularVelocity = a.angularVelocity;
            d.SetInputState((InputType)b.key);
            return;
        }

        _syncBuffer.RemoveAt(0);
        WorldSyncPosition.Return(a);
    }

    private static Quaternion NormalizedOrIdentity(Quaternion q)
    {
        float length = q.Length();
        return length < 1e-6f ? Quaternion.Identity : Quaternion.Normalize(q);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
