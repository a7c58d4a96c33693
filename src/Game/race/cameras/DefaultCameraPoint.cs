/*
 * Keeps the chase camera's pose as two offsets around a look point and rebuilds it each fixed
 * step. Execute reads the vehicle and environment, runs one step, and then attaches the camera to
 * the resulting pose. Within a step the hard offset must come first, since the soft offset chases
 * it, and the fence check comes last because it overwrites the finished pose. The soft offset,
 * look point, yaw, roll and sideways shift carry over between steps, so each result depends on the
 * one before.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Race.Actors;
using static Game.Race.Actors.ActorUser;

namespace Game.Race.Cameras;

/// <summary>
/// The chase camera of normal driving. Each fixed step it computes a hard point (the ideal offset from the car's
/// speed, drift, steering and boosts), lets a soft point follow it with zoom, angular catch-up and a yaw limit,
/// smooths the look point, rolls and shifts sideways while drifting, sets the field of view and pulls the camera in
/// front of fences. Offsets are relative to the world origin; the pose lands on "RealCamera", which carries the
/// camera object. Allocation-free per step.
/// </summary>
public sealed class DefaultCameraPoint(RaceCamera raceCamera) : BaseCameraPoint(raceCamera)
{
    public const string HARD_CAMERA = "HardCamera";
    public const string SOFT_CAMERA = "SoftCamera";
    public const string REAL_CAMERA = "RealCamera";

    private ActorUser? _user;
    private RaceCameraEnvironmentData? _env;
    private Transform? _hardPoint;
    private Transform? _softPoint;
    /// <summary>
    /// Not capped here, so it can pass 1 when the car exceeds its current maximum; the formulas
    /// that use it clamp it.
    /// </summary>
    private float _speedRatio;
    private float _curFOV, _targetFOV;
    private float _preForwardY;
    private float _curYAngle;
    private float _curZAngle, _targetZAngle;
    private float _curXDistance, _targetXDistance;
    /// <summary>
    /// The yaw lag measured in the previous step, which tells whether the lag is growing.
    /// </summary>
    private float _yDelPreAngle;
    private float _elapsedStayTime;
    /// <summary>
    /// The distance is used up by one soft step; the speed stays until the zoom is within its
    /// interval.
    /// </summary>
    private float _startingCamDistance, _startingCamSpeed;
    /// <summary>
    /// The second position is the last look point from before a Stay effect, and the stay is
    /// measured from it.
    /// </summary>
    private Vector3 _curTargetPos, _preTargetPos;

    public override RaceCamera.PointType GetPointType() => RaceCamera.PointType.Default;

    public float SpeedRatio => _speedRatio;
    public float CurrentFOV => _curFOV;
    public Vector3 HardOffset => _hardPoint?.Position ?? Vector3.Zero;
    public Vector3 SoftOffset => _softPoint?.Position ?? Vector3.Zero;
    public Vector3 LookPoint => _curTargetPos;
    public float StartingCamSpeed => _startingCamSpeed;

    public override void Initialize()
    {
        _hardPoint ??= Find(HARD_CAMERA);
        _softPoint ??= Find(SOFT_CAMERA);
        _targetPoint ??= Find(REAL_CAMERA);
        _initialized = true;
    }

    private static Transform Find(string name)
    {
        var found = SceneObject.FindIncludingInactive(name);
        return (found ?? new SceneObject(name)).Transform;
    }

    /// <summary>
    /// No parameters: a smooth return. A bool first: return when true, cut when false. Floats: a start distance
    /// (cut) and then a zoom speed until the distance is reached.
    /// </summary>
    public override void Execute(object[]? parameters)
    {
        base.Execute(parameters);
        _user = _raceCamera.TargetVehicle;
        _env = _raceCamera.CamEnv;
        if (_env is not null) _curFOV = _env.BaseFOV;
        _isReturning = true;
        if (parameters is { Length: > 0 })
        {
            switch (parameters[0])
            {
                case bool b:
                    _isReturning = b;
                    break;
                case float distance:
                    _isReturning = false;
                    _startingCamDistance = distance;
                    break;
            }
            if (parameters.Length > 1 && parameters[1] is float speed) _startingCamSpeed = speed;
        }
        // One step runs before attaching, so the camera is bound to a pose computed for the
        // present vehicle and not to one left from earlier.
        FixedUpdate();
        if (_targetPoint is not null) AttachCamera(_targetPoint, keepWorld: _isReturning);
    }

    public override void FixedUpdate()
    {
        // Comes before the checks below, so a smooth return advances even when there is no vehicle
        // to follow.
        UpdateSmoothReturning();
        var user = _user;
        var env = _env;
        if (user is null || env is null || !EngineObject.Exists(user) || _hardPoint is null || _softPoint is null || _targetPoint is null) return;
        float speed = user.CurrentStateType == ActionState.Flight ? user.Driving.FlightSpeedMPS : user.WorldVelocity.Length();
        float max = user.Driving.CurMaxSpeedMPS;
        _speedRatio = max > 0f ? speed / max : 0f;
        float dt = Time.FixedDeltaTime;
        UpdateHardPoint(user, env, dt);
        UpdateSoftPoint(user, env, dt);
        UpdateFOV(user, env, dt);
        UpdateWallHit();
    }

    /// <summary>Any boost of the car runs (the camera extras are those of its top boost).</summary>
    private static bool IsBoosting(ActorUser user) => user.BoostSystem is { IsActivity: true };

    private void UpdateHardPoint(ActorUser user, RaceCameraEnvironmentData env, float dt)
    {
        var d = user.Driving;
        var monitor = user.transform;
        // Squaring makes the drift framing set in late: progress 0.5 gives a weight of 0.25.
        float drift = d.DriftProgress * d.DriftProgress;
        float m = MathF.Min(drift, 1f);
        float hMax = env.HeightAngleMax + m * (env.HeightAngleDrift - env.HeightAngleMax);
        float rMax = env.DistanceMax + m * (env.DistanceDrift - env.DistanceMax);
        if (IsBoosting(user))
        {
            hMax += CameraBoost.AdditionalCameraAngle(user);
            rMax += CameraBoost.AdditionalCameraDistance(user);
        }

        var f = monitor.forward;
        // Small changes of slope are damped and large ones followed. With a 0.02 s step, a change
        // of 0.12 in forward Y is followed by 10%, and one of 1.2 or more in full, so bumps hardly
        // tilt the camera.
        float k = dt * 50f * MathF.Min(MathF.Abs(_preForwardY - f.Y) / 1.2f, 1f);
        float y = _preForwardY + (f.Y - _preForwardY) * MathEx.Clamp01(k);
        var dir = MathEx.Normalized(new Vector3(f.X, y, f.Z));
        _preForwardY = dir.Y;

        float yPrev = _curYAngle;
        if (d.IsDriftInAction)
        {
            _curYAngle = drift * env.DriftAngleSensitivity * -d.DriftDirectionSign;
            _targetZAngle = drift * env.ZAxisDrift * -d.DriftDirectionSign;
        }
        else
        {
            // Turn rates within the sensitivity threshold count as straight driving, so small
            // corrections do not swing the camera.
            _curYAngle = MathF.Abs(d.CurRot) > env.RotationCamSensitivity ? env.RotAngleSensitivity * -d.CurRot : 0f;
            _targetZAngle = 0f;
        }

        float rMin = env.DistanceMin + m * (env.DistanceDrift - env.DistanceMin);
        // Distance grows with the square of the speed ratio, while the height angle below grows
        // linearly. Between 4 and 6, half speed gives 4.5. Item extras sit inside the range, so
        // they too fade out at low speed.
        float r = rMin + (rMax + CameraBoost.ItemCameraDistance(user) - rMin) * MathF.Min(_speedRatio * _speedRatio, 1f);
        var hard = -dir * r;

        float hBase = env.HeightAngleBase + m * (env.HeightAngleDrift - env.HeightAngleBase);
        float pitch = hBase + (hMax + CameraBoost.ItemCameraAngle(user) - hBase) * MathEx.Clamp01(_speedRatio);
        hard = Vector3.Transform(hard, MathEx.AngleAxis(pitch, monitor.right));

        // The steering weight rises from 0.2 to 0.7 over the first two seconds of steering, so a
        // short tap yaws the camera less than a held turn.
        float s = MathEx.Clamp01(d.SteerElapsedTime / 2f) * 0.5f + 0.2f;
        float w = MathEx.Clamp01(s * d.CurSteer);
        float yaw = yPrev + (_curYAngle - yPrev) * w;
        hard = Vector3.Transform(hard, MathEx.AngleAxis(yaw, monitor.up));
        _hardPoint!.SetPositionAndRotation(hard, LookAtOrigin(hard));
    }

    /// <summary>
    /// A zero offset has no direction to look along, so it yields the identity rotation.
    /// </summary>
    private static Quaternion LookAtOrigin(Vector3 position) =>
        position.LengthSquared() < 1e-12f ? Quaternion.Identity : MathEx.LookRotation(-position, Vector3.UnitY);

    private void UpdateSoftPoint(ActorUser user, RaceCameraEnvironmentData env, float dt)
    {
        var d = user.Driving;
        var f = user.transform.forward;
        var hard = _hardPoint!.Position;
        var softNow = _softPoint!.Position;

        Vector3 v;
        // A requested start distance places the soft point on the hard direction, dropping any
        // angular lag. A soft point still at the origin starts at the hard offset; otherwise the
        // last step's offset is continued.
        if (_startingCamDistance > 0f) v = MathEx.Normalized(hard) * _startingCamDistance;
        else if (softNow == Vector3.Zero) v = hard;
        else v = softNow;
        _startingCamDistance = 0f;

        var sDir = MathEx.Normalized(v);
        float length = v.Length();
        var hDir = MathEx.Normalized(hard);
        float hardLength = hard.Length();

        float zoomSpeed = _startingCamSpeed > 0f ? _startingCamSpeed : env.CamZoomSpeed;
        float step = dt * zoomSpeed;
        Vector3 soft;
        // Zooms only outside the interval, and Min and Max stop it from overshooting. With a hard
        // length of 6, an interval of 0.5 and a step of 0.1, a length of 5 becomes 5.1, while 5.6
        // stays.
        if (length < hardLength - env.CamZoomInterval) soft = sDir * MathF.Min(hardLength, length + step);
        else if (length > hardLength + env.CamZoomInterval) soft = sDir * MathF.Max(hardLength, length - step);
        else
        {
            _startingCamSpeed = 0f;
            soft = v;
        }

        var axis = MathEx.Normalized(Vector3.Cross(sDir, hDir));
        float n = axis == Vector3.Zero ? MathEx.Angle(sDir, hDir) : MathF.Abs(MathEx.SignedAngle(sDir, hDir, axis));
        float rate = 0f;
        // The catch-up angle grows with the root of the gap: in a drift or turn, 60 degrees closes
        // twice as fast as 15. Capping it at the gap itself keeps the soft point from swinging
        // past the hard one.
        if (n > env.CamAngleInterval)
        {
            if (d.IsDriftInAction) rate = dt * env.CamAngleDriftSpeed * MathF.Sqrt(n / 15f) * (Recovery(d, env) * env.CurveRecoverySensitivity + 1f);
            else if (MathF.Abs(d.CurRot) > env.RotationCamSensitivity)
                rate = dt * env.CamAngleRotSpeed * MathF.Sqrt(n / 15f) * (Recovery(d, env) * env.CurveRecoverySensitivity + 1f);
            else rate = dt * env.CamAngleNormalSpeed * MathF.Sqrt(n / 10f);
        }
        float turn = MathF.Min(n, rate);
        if (axis != Vector3.Zero && turn > 0f) soft = Vector3.Transform(soft, MathEx.AngleAxis(turn, axis));

        float e = YawLag(f, sDir);
        float p = env.CamAngleMax, q = p * env.CamDecelerationRatio;
        // Limits how far the camera trails the heading. Past the maximum the whole excess is
        // turned back; between the two limits only a sine-eased share of the growth since the last
        // step is. With limits 20 and 40, a lag going from 28 to 30 is turned back by about 1.4
        // degrees, and one of 43 by 3. A shrinking lag below the maximum is left alone.
        if (e > q)
        {
            float extra;
            if (e > p) extra = e - p;
            else if (e > _yDelPreAngle)
                extra = MathF.Sin(Math.Clamp((e - q) / (p - q) * RaceCamera.HALF_PI, 0f, RaceCamera.HALF_PI)) * (e - _yDelPreAngle);
            else extra = 0f;
            float sign = f.Z * sDir.X - f.X * sDir.Z >= 0f ? 1f : -1f;
            soft = Vector3.Transform(soft, MathEx.AngleAxis(sign * extra, Vector3.UnitY));
        }
        _softPoint.SetPositionAndRotation(soft, LookAtOrigin(soft));

        _curZAngle = MathEx.MoveTowards(_curZAngle, _targetZAngle, dt * env.ZAxisSpeed);
        _targetXDistance = d.IsDriftInAction ? env.XAxisDrift * d.DriftDirectionSign : 0f;
        _curXDistance = MathEx.MoveTowards(_curXDistance, _targetXDistance, dt * env.XAxisSpeed);

        var cameraTransform = _raceCamera.Transform;
        var target = _raceCamera.TargetObject;
        var targetPosition = target?.Position ?? user.transform.position;
        var g = targetPosition + (target?.Right ?? user.transform.right) * _curXDistance;
        // The look point is eased in camera space, across the view only; depth is taken over
        // directly. A gap of 0.02 closes by 30% per step, and one above about 0.4 closes fully.
        var a = cameraTransform.InverseTransformPoint(g);
        var b = cameraTransform.InverseTransformPoint(_curTargetPos);
        float dx = a.X - b.X, dy = a.Y - b.Y;
        float kLook = MathF.Min(MathF.Sqrt(2f * MathF.Sqrt(dx * dx + dy * dy)) + 0.1f, 1f);
        var world = cameraTransform.TransformPoint(new Vector3(b.X + dx * kLook, b.Y + dy * kLook, a.Z));
        _curTargetPos = world;

        if (_raceCamera.IsPlayCameraEffect(RaceCamera.EffectType.Stay))
        {
            _elapsedStayTime += dt;
            // During the stay the base point is held and rises one metre per second; afterwards it
            // moves linearly to the target over the follow time.
            if (_elapsedStayTime < env.CamStayTime) _curTargetPos = _preTargetPos + Vector3.UnitY * _elapsedStayTime;
            else
            {
                float follow = env.CamFollowTime > 0f ? MathEx.Clamp01((_elapsedStayTime - env.CamStayTime) / env.CamFollowTime) : 1f;
                _curTargetPos = _preTargetPos + (targetPosition - _preTargetPos) * follow;
            }
            if (_elapsedStayTime > env.CamStayTime + env.CamFollowTime) _raceCamera.StopCameraEffect(RaceCamera.EffectType.Stay);
        }
        else
        {
            _elapsedStayTime = 0f;
            _preTargetPos = _curTargetPos;
        }

        var real = _targetPoint!;
        var realPosition = _curTargetPos + soft + _raceCamera.TargetAddPosForShake;
        // Aims at the eased look point and not at the held one, so the camera keeps turning
        // towards the car while a stay holds its position.
        var look = world - realPosition;
        var rotation = look.LengthSquared() < 1e-12f ? real.Rotation : MathEx.LookRotation(look, Vector3.UnitY);
        // Multiplied on the right, so the roll is about the camera's own viewing axis.
        rotation *= MathEx.AngleAxis(_curZAngle, Vector3.UnitZ);
        real.SetPositionAndRotation(realPosition, rotation);
        _yDelPreAngle = e;
    }

    /// <summary>
    /// Runs from 0 at the start time to 1 once the maximum time has passed since then: with start 1
    /// and maximum 2, two seconds of steering give 0.5.
    /// </summary>
    private static float Recovery(DrivingData d, RaceCameraEnvironmentData env) =>
        env.CurveRecoveryMaxTime > 0f ? MathEx.Clamp01((d.SteerElapsedTime - env.CurveRecoveryStartTime) / env.CurveRecoveryMaxTime) : 1f;

    /// <summary>Angle between the car's horizontal heading and the horizontal reverse of the soft direction.</summary>
    private static float YawLag(Vector3 forward, Vector3 softDir)
    {
        var a = new Vector3(forward.X, 0f, forward.Z);
        var b = new Vector3(-softDir.X, 0f, -softDir.Z);
        float lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-15f) return 0f;
        // Rounding can push the cosine just beyond 1, where Acos would return NaN; hence the
        // clamp.
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * MathEx.Rad2Deg;
    }

    private void UpdateFOV(ActorUser user, RaceCameraEnvironmentData env, float dt)
    {
        float baseFov, far;
        bool boosting = IsBoosting(user);
        // Equal ends make the drift field of view independent of speed and of the boost and item
        // extras.
        if (user.Driving.IsDriftInAction) baseFov = far = env.DriftFOV;
        else
        {
            baseFov = env.BaseFOV;
            far = env.MaxFOV + (boosting ? CameraBoost.AdditionalCameraFOV(user) : 0f) + CameraBoost.ItemCameraFOV(user);
        }
        _targetFOV = baseFov + (far - baseFov) * MathEx.Clamp01(_speedRatio);
        _curFOV = MathEx.MoveTowards(_curFOV, _targetFOV, dt * env.FOVSpeed);
        // The boost kick is added outside the eased value, so it appears and vanishes at once and
        // never feeds into the next step.
        _raceCamera.Cam.FieldOfView = _curFOV + (boosting ? CameraBoost.FOVOffsetWhenExecuteBoost(user) : 0f);
    }

    private void UpdateWallHit()
    {
        var target = _raceCamera.TargetObject;
        if (target is null) return;
        var t = target.Position;
        var real = _targetPoint!;
        var c = real.Position;
        float distance = Vector3.Distance(c, t);
        if (distance < 1e-5f) return;
        var dir = (c - t) / distance;
        // Cast from the target outwards, against the fence layer only, so the hit is the fence
        // nearest the car.
        if (!MultiRaycaster.Raycast(t, dir, out var hit, distance, 1 << Var.LAYER_TRACK_FENCE)) return;
        // Stops at 80% of the way to the fence: a hit at 5 m puts the camera at 4 m. The soft
        // offset is untouched, so the normal distance is back as soon as the ray is clear.
        var pulled = t + dir * (0.8f * Vector3.Distance(hit.Point, t));
        var look = t - pulled;
        real.SetPositionAndRotation(pulled, look.LengthSquared() < 1e-12f ? real.Rotation : MathEx.LookRotation(look, Vector3.UnitY));
    }
}
