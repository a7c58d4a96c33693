using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.Race.Track;

namespace Game.Race.Actors;

public sealed partial class ServerSyncController
{
    private float _halfTrackLength;

    private static float QuarterRoad() => 0.25f * (TrackManager.GetInstance?.RoadTotalLength ?? 0f);

    /// <summary>The newest received sample and the state of its correction.</summary>
    public SyncPosition CurSyncPosition { get; private set; }

    /// <summary>
    /// A quarter of the road length: a remote racer further off (in race distance) is teleported. The race scene builds
    /// its racers while the track is still being set up: a length read as 0 then is read again.
    /// </summary>
    public float HalfTrackLength => _halfTrackLength > 0f ? _halfTrackLength : _halfTrackLength = QuarterRoad();

    /// <summary>
    /// Takes one received sample of a remote racer: its keys; a teleport when it is more than a quarter of the road
    /// off; and, while driving, the sample itself when it is newer than the stored one. Samples of locally simulated
    /// or finished racers, and samples with non-finite numbers, are ignored.
    /// </summary>
    public void SetNotifyPosition(byte key, float time, float deltaTime, Vector3 position, Quaternion rotation, Vector3 velocity,
        Vector3 angularVelocity, float raceDistance)
    {
        if (_owner.IsLocalSimulation || _owner.GetActorState(ActorState.FINISH)) return;
        if (!float.IsFinite(time) || !Finite(position) || !Finite(velocity) || !Finite(angularVelocity) || !float.IsFinite(raceDistance) ||
            !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W))
        {
            Log.Warning($"[ServerSyncController] user {_owner.UserIndex}: a sample with non-finite numbers was dropped");
            return;
        }

        SetSyncInputState(key);
        float shown = _owner.TrackData is { } track ? track.AccDistance : 0f;
        float quarter = HalfTrackLength;
        if (quarter > 0f && MathF.Abs(raceDistance - shown) > quarter)
            _owner.SetRemoteUserPosition(position, rotation, velocity, raceDistance);
        if (!RaceManager.IsDriving || CurSyncPosition.SendTime >= time) return;
        CurSyncPosition.SetSyncPosition(time, deltaTime, position, rotation, velocity, angularVelocity);
    }

    /// <summary>Applies received input keys and the drift key they hold.</summary>
    public void SetSyncInputState(int key)
    {
        var d = _owner.Driving;
        d.SetInputState((InputType)(byte)key);
        d.DriftKeyState = GetInputType(key, (int)InputType.DriftLeft) ? DriftKeyState.DRIFT_LEFT
            : GetInputType(key, (int)InputType.DriftRight) ? DriftKeyState.DRIFT_RIGHT
            : DriftKeyState.NONE;
    }

    /// <summary>Sets the racer's latency and tells its listeners.</summary>
    public void SetNotifyNetworkLatency(int latency)
    {
        _owner.Driving.CurLatency = latency;
        _owner.UpdateNetworkLatency?.Invoke(latency);
    }

    public static int SetInputType(int mask, int type, bool isActive) => isActive ? mask | type : mask & ~type;

    public static bool GetInputType(int mask, int type) => (mask & type) != 0;

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>One received sample and the state of its correction.</summary>
    public sealed class SyncPosition
    {
        private const float LatencyAlpha = 0.8f;
        private const float Deg = 57.29578f;

        public bool IsEmpty = true;
        public bool IsInterpolated;
        public double SendTime;
        public float DeltaTime;
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
        public Vector3 AngularVelocity;
        public float SyncErrorTime;
        public float SyncErrorLength;
        public float SyncErrorRemainLength;
        public Vector3 SyncTartgetPosition;
        public Vector3 SyncErrorPosition;
        public Vector3 SyncErrorDirection;
        public Quaternion SyncErrorRotation = Quaternion.Identity;
        public Vector3 PredictionPosition;
        public Vector3 PredictionVelocity;

        public void SetSyncPosition(float time, float deltaTime, Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angularVelocity)
        {
            SendTime = time;
            DeltaTime = deltaTime;
            Position = position;
            Rotation = rotation;
            AngularVelocity = angularVelocity;
            PredictionPosition = position;
            PredictionVelocity = velocity;
            IsEmpty = false;
            IsInterpolated = false;
        }

        /// <summary>The smoothed latency: 0 for no measurement, the measurement when none was smoothed yet.</summary>
        public float CalcLatency(float newLatency)
        {
            if (newLatency == 0f) return 0f;
            if (SyncErrorTime < 0f) return newLatency;
            return LatencyAlpha * newLatency + (1f - LatencyAlpha) * SyncErrorTime;
        }

        /// <summary>Predicts where the sample's vehicle is now and the error to the shown one (once per sample).</summary>
        public void CalcError(ActorUser user)
        {
            if (IsInterpolated) return;
            IsInterpolated = true;
            float t = 0f;
            if (SendTime > 0) t = CalcLatency((float)(RaceStorage.ServerSyncTime - SendTime));
            SyncErrorTime = t * 0.95f;
            CalcPositionError(user);
            CalcRotationError(user);
            if (user.RigidBody is { } body)
            {
                body.Velocity = PredictionVelocity;
                body.AngularVelocity = AngularVelocity;
            }
        }

        public void CalcPositionError(ActorUser user)
        {
            NextRotationCalculator(user, SyncErrorTime);
            NextPositionCalculator(user, SyncErrorTime);
            SyncTartgetPosition = PredictionPosition;
            SyncErrorPosition = SyncTartgetPosition - user.Transform.Position;
            SyncErrorLength = SyncErrorRemainLength = SyncErrorPosition.Length();
            SyncErrorDirection = SyncErrorLength > 1e-5f ? SyncErrorPosition / SyncErrorLength : Vector3.Zero;
        }

        public void NextRotationCalculator(ActorUser user, float time)
        {
            var d = user.Driving;
            if (d.CurRot == 0f || d.CurRotAxis == Vector3.Zero) return;
            var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(d.CurRotAxis), d.CurRot * Deg * time * 0.7f / Deg);
            PredictionVelocity = Vector3.Transform(PredictionVelocity, q);
        }

        public void NextPositionCalculator(ActorUser user, float time)
        {
            var d = user.Driving;
            if (!d.IsWheelGroundedAny && !d.IsLoadMissing && !user.GetActorState(ActorState.GRAVITY_OFF))
            {
                PredictionVelocity += Engine.Physics.Gravity * time * 0.5f;
                if (!user.GetActorState(ActorState.FLY_TRIGGER_ON)) PredictionVelocity.Y += d.AddGravity * time * 0.5f;
            }

            PredictionPosition += PredictionVelocity * time;
        }

        public void CalcRotationError(ActorUser user)
        {
            if (SendTime <= 0)
            {
                SyncErrorRotation = Rotation;
                return;
            }

            var d = user.Driving;
            if (d.CurRot != 0f && d.CurRotAxis != Vector3.Zero)
            {
                var axis = Vector3.Normalize(d.CurRotAxis);
                var forward = Vector3.Transform(Vector3.UnitZ, Rotation);
                forward = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(axis, d.CurRot * SyncErrorTime));
                SyncErrorRotation = LookRotation(forward, axis);
                return;
            }

            float angle = SyncErrorTime * AngularVelocity.Length();
            SyncErrorRotation = angle > 0f
                ? Quaternion.Normalize(Quaternion.Concatenate(Rotation, Quaternion.CreateFromAxisAngle(Vector3.Normalize(AngularVelocity), angle)))
                : Rotation;
        }

        private static Quaternion LookRotation(Vector3 forward, Vector3 up)
        {
            forward = Vector3.Normalize(forward);
            var right = Vector3.Cross(up, forward);
            if (right.LengthSquared() < 1e-12f) return Quaternion.Identity;
            right = Vector3.Normalize(right);
            up = Vector3.Cross(forward, right);
            var m = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, forward.X, forward.Y, forward.Z, 0, 0, 0, 0, 1);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }
    }
}
