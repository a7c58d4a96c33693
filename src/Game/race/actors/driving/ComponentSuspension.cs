/*
 * Builds the visible body's pitch and roll once per frame, starting from the angles read back from
 * the vehicle controller. The steps run in a fixed order: roll eases toward its target, the
 * springs set the pitch and add to the roll, and side-road rocking adds to both. The sum is then
 * clamped and written back with yaw at zero. Spring and swing state lives here between frames, and
 * a shake request arrives through the driving data and is cleared once used.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>
/// The visible body's suspension motion: roll into turns and drifts, pitch and roll springs after landings and
/// exaggerated shakes, and a gentle rocking on the side road. The physics body stays rigid.
/// </summary>
public class ComponentSuspension : ComponentBase, IUpdate
{
    protected Vector3 _suspensionAngles;
    protected float _suspentionVelocityScaleFactor;
    protected float _suspentionActionDegreeMax;
    protected float _suspentionActionDegreeDriftMax;
    protected float _suspentionActionDegreeLandingMax;
    protected float _sideRoadShakingAngle = 3f;
    protected float _sideRoadShakingSpeed = 40f;
    protected bool _isLandingSensed;
    protected bool _preGrounded;
    /// <summary>
    /// Positive infinity marks a spring that is not running; it is then neither stepped nor added
    /// to the body's angles.
    /// </summary>
    protected float _xAngle = float.PositiveInfinity;
    protected float _zAngle = float.PositiveInfinity;
    protected Spring1D _xSpring = Spring1D.Create(SuspensionRules.X_SPRING_K, SuspensionRules.X_SPRING_DAMPING, 0, 0, 0);
    protected Spring1D _zSpring = Spring1D.Create(SuspensionRules.Z_SPRING_K, SuspensionRules.Z_SPRING_DAMPING, 0, 0, 0);
    protected readonly PingPongValue _pingpongX = new();
    protected readonly PingPongValue _pingpongZ = new();

    public Vector3 SuspensionAngles => _suspensionAngles;
    public float PitchSpring => _xAngle;
    public float RollSpring => _zAngle;

    public override void Init()
    {
        _suspentionVelocityScaleFactor = DrivingConstants.Get(ConstantType.SuspentionVelocityScaleFactor);
        _suspentionActionDegreeMax = DrivingConstants.Get(ConstantType.SuspentionActionDegreeMax);
        _suspentionActionDegreeDriftMax = DrivingConstants.Get(ConstantType.SuspentionActionDegreeDriftMax);
        _suspentionActionDegreeLandingMax = DrivingConstants.Get(ConstantType.SuspentionActionDegreeLandingMax);
        _sideRoadShakingAngle = DrivingConstants.Get(ConstantType.SideRoadShakingAngle);
        _sideRoadShakingSpeed = DrivingConstants.Get(ConstantType.SideRoadShakingSpeed);
    }

    public virtual void OnUpdate()
    {
        var v = _vehicle;
        if (v is null) return;
        // The roll continues from this value, whereas the pitch read here is overwritten by the
        // spring step.
        _suspensionAngles = RacingMath.ToSignedAngles(v.VehicleController?.GetSuspensionAngle() ?? Vector3.Zero);
        UpdateSuspensionRotation();
        UpdateImpulseShaking();
        UpdateSideRoadShaking();
        float max = _suspentionActionDegreeMax;
        // NaN is replaced first because Math.Clamp would pass it through to the body. The limit
        // must not be negative, or Math.Clamp throws.
        float x = float.IsNaN(_suspensionAngles.X) ? 0f : Math.Clamp(_suspensionAngles.X, -max, max);
        float z = float.IsNaN(_suspensionAngles.Z) ? 0f : Math.Clamp(_suspensionAngles.Z, -max, max);
        _suspensionAngles = new Vector3(x, 0f, z);
        v.VehicleController?.SetSuspensionAngle(x, 0f, z);
    }

    public void UpdateSuspensionRotation()
    {
        var v = _vehicle!;
        var d = v.Driving;
        float t = SuspensionRules.TargetRoll(v.IsBike, d.IsDriftInAction, v.GetActorState(ActorState.FLY_ON), _suspentionActionDegreeMax,
            _suspentionActionDegreeDriftMax, d.DriftDirectionSign, d.CurSteer, d.SteerElapsedTime, _suspentionVelocityScaleFactor, d.CurSpeedMPS,
            v.Stat.MaxSpeedMPS);
        // Closes a fixed share of the remaining gap on each call, so the roll approaches its
        // target gradually rather than jumping.
        _suspensionAngles.Z += (t - _suspensionAngles.Z) * SuspensionRules.ROLL_FOLLOW;
    }

    public void UpdateImpulseShaking()
    {
        bool grounded = _vehicle!.Driving.IsWheelGroundedAny;
        // True for the single frame in which wheel contact returns. The previous state starts as
        // false, so the first grounded frame also counts as a landing.
        _isLandingSensed = grounded && !_preGrounded;
        _preGrounded = grounded;
        UpdateImpulseShakingCheck();
        UpdateImpulseShake();
    }

    public void UpdateImpulseShakingCheck()
    {
        var v = _vehicle!;
        float limit = _suspentionActionDegreeLandingMax;
        if (_isLandingSensed)
        {
            var t = v.Transform;
            var (rx, rz) = SuspensionRules.LandingAngles(t.Up, t.Forward, t.Right, ComponentBalance.RoadNormal(v));
            // The starting angle is clamped, but the last spring argument uses the unclamped one,
            // so a harder landing still acts more strongly: with a limit of 5 and an angle of 8,
            // the spring gets 5 and 8.
            _xAngle = Math.Clamp(rx, -limit, limit);
            _zAngle = Math.Clamp(rz, -limit, limit);
            _xSpring.Initialize(_xAngle, 0f, rx);
            _zSpring.Initialize(_zAngle, 0f, rz * SuspensionRules.LANDING_ROLL_VELOCITY);
        }

        var d = v.Driving;
        // Runs after the landing check, so a shake requested in the same frame replaces the
        // landing springs. A zero vector means no request, and resetting it below makes each
        // request act once.
        if (d.ExaggeratedShakingAngle != Vector3.Zero)
        {
            float x = d.ExaggeratedShakingAngle.X * SuspensionRules.SHAKE_SHARE;
            float z = d.ExaggeratedShakingAngle.Z * SuspensionRules.SHAKE_SHARE;
            _xAngle = Math.Clamp(x, -limit, limit);
            _zAngle = Math.Clamp(z, -limit, limit);
            _xSpring.Initialize(_xAngle, 0f, SuspensionRules.ShakeVelocity(x));
            _zSpring.Initialize(_zAngle, 0f, SuspensionRules.ShakeVelocity(z));
            d.ExaggeratedShakingAngle = Vector3.Zero;
        }
    }

    public void UpdateImpulseShake()
    {
        float dt = Time.DeltaTime;
        if (!float.IsPositiveInfinity(_xAngle)) _xAngle = _xSpring.Update(dt);
        if (!float.IsPositiveInfinity(_zAngle)) _zAngle = _zSpring.Update(dt);
        // Flight drops both springs, so they stay idle until a landing or shake on the ground
        // starts them again.
        if (_vehicle!.GetActorState(ActorState.FLY_ON))
        {
            _xAngle = float.PositiveInfinity;
            _zAngle = float.PositiveInfinity;
        }
        else if (float.IsNaN(_xAngle))
        {
            _xAngle = 0f;
        }

        if (float.IsNaN(_zAngle)) _zAngle = 0f;
        // Pitch is assigned because nothing earlier in the frame contributes to it; roll is added
        // so that the lean into the turn is kept.
        _suspensionAngles.X = float.IsPositiveInfinity(_xAngle) ? 0f : _xAngle;
        _suspensionAngles.Z += float.IsPositiveInfinity(_zAngle) ? 0f : _zAngle;
    }

    public void UpdateSideRoadShaking()
    {
        // An angle setting of zero turns the rocking off.
        if (_sideRoadShakingAngle == 0f || _user is not { } user) return;
        bool side = user.TrackData is { } track && track.IsSideRoad;
        if (!RaceManager.IsIngame || !side || user.GetActorState(ActorState.FLY_ON) || user.GetActorState(ActorState.FREEZING))
        {
            // Clearing the swings makes the next stretch of side road begin with new random ones.
            if (_pingpongX.IsPlaying) _pingpongX.Clear();
            if (_pingpongZ.IsPlaying) _pingpongZ.Clear();
            return;
        }

        // Called every frame, but it acts only when no swing is playing, so each new swing gets
        // its own random size.
        StartSwing(_pingpongX);
        StartSwing(_pingpongZ);
        float kph = user.Driving.CurSpeedKPH;
        _suspensionAngles.X += _pingpongX.Update(kph, Time.DeltaTime);
        _suspensionAngles.Z += _pingpongZ.Update(kph, Time.DeltaTime);
    }

    private void StartSwing(PingPongValue swing)
    {
        if (swing.IsPlaying) return;
        // Maps a random number from 0 to 1 onto the range of plus or minus the shaking angle: 0.75
        // with an angle of 3 gives 1.5. Pitch and roll draw separately, so they rock
        // independently.
        float value = (float)(OrvanUtility.SharedRandom.NextDouble() * 2.0 - 1.0) * _sideRoadShakingAngle;
        if (value != 0f) swing.Start(value, _sideRoadShakingSpeed);
    }
}
