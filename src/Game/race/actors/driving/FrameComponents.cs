/*
 * Steps a vehicle's drift and moves its visible wheels and body, one component per concern, each
 * reading its constants or settings in Init and then running once per frame. They cooperate
 * through the vehicle's DrivingData: the drift component writes the phase and direction sign that
 * steer the wheels, the tilt and the roll. The tilt consumes boost and collision requests and
 * leaves a counter-swing there, which the suspension turns into spring motion and clears. If the
 * suspension runs before the tilt, it sees that counter-swing a frame later. Results reach the
 * model through VehicleController, which may be null.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Items;
using Game.Race.Presentation;
using Game.Race.Session;
using static Game.Race.Actors.ActorUser;

namespace Game.Race.Actors;

/// <summary>
/// Runs a driver's drift once per frame: turns the held drift key into the drift phases, swings the body to its drift
/// angle and back, measures the distance drifted and charges the boosts with it, fires or cancels the drift boost.
/// </summary>
public class ComponentDrift : ComponentBase, IUpdate
{
    /// <summary>The nitro and drift boost gauges' charging type for drifted distance.</summary>
    public const int CHARGING_DRIFT_DISTANCE = 0;

    /// <summary>Channel of the low-speed drift lock.</summary>
    public const byte DRIFT_LOCK_CHANNEL = 7;

    /// <summary>
    /// Last lock value passed to the actor state, so that only changes are sent.
    /// </summary>
    protected bool _isLockedDrift;
    protected bool _isDriftActing;
    protected float _driftAngle;
    protected float _driftActionStartAngle;
    protected double _driftActionElapsedTime;
    /// <summary>
    /// Metres covered in the current drift. It survives the forced finish phase, because that phase
    /// needs the sum to take the charge back.
    /// </summary>
    protected float _driftDistanceAccum;
    protected float _driftTargetAngle;
    /// <summary>
    /// Key held when the drift began; a driver not simulated locally is compared against it.
    /// </summary>
    protected DriftKeyState _driftKeyState;
    /// <summary>
    /// Stays 0 when no settings row is found, and then no speed is too low to drift.
    /// </summary>
    protected float _driftCapableSpeedMPS;
    protected double _driftActionTime;
    protected float _driftMaxAngle;
    protected float _driftStartActionTime;
    protected float _driftEndActionTime;
    protected KeyframeCurve? _driftStartingCurve;
    protected KeyframeCurve? _driftEndingCurve;
    /// <summary>
    /// Indexed by the numeric value of DriftState, so the order built in Init must match the enum.
    /// </summary>
    private BaseState[] _stateList = [];
    private BaseState? _curState;

    public float DriftAngle => _driftAngle;
    public float DriftDistanceAccum => _driftDistanceAccum;
    public bool IsLockedDrift => _isLockedDrift;
    public float DriftCapableSpeedMPS => _driftCapableSpeedMPS;

    public override void Init()
    {
        if (_user is null) return;
        _user.ReadyStateCallback += Reset;
        _stateList = [new NoneState(this), new ReadyState(this), new InState(this), new FinishState(this), new ForceFinishState(this)];
        if (RaceManager.DriftSettingData?.GetData(_user.VehicleType, _user.UserInfo.VehicleInfo.SerialNo) is { } row)
        {
            // Converts km/h to m/s: 36 becomes 10.
            _driftCapableSpeedMPS = row.DriftCapableSpeedKPH / 3.6f;
            _driftMaxAngle = row.DriftMaxAngle;
            _driftStartActionTime = row.DriftStartActionTime;
            _driftEndActionTime = row.DriftEndActionTime;
            _driftStartingCurve = row.DriftStartingCurve;
            _driftEndingCurve = row.DriftEndingCurve;
        }

        _isDriftActing = false;
        _driftAngle = 0f;
        _driftActionStartAngle = 0f;
        _driftActionElapsedTime = 0;
        // An index outside the five states, so the SetDriftState call below sees a change and
        // assigns _curState. If the phase were already NONE, _curState would stay null and
        // OnUpdate would return at once.
        _user.Driving.DriftState = (DriftState)5;
        _driftKeyState = DriftKeyState.NONE;
        SetDriftState(DriftState.NONE);
    }

    /// <summary>
    /// The order matters: the lock is refreshed before the state tests it, the gauge sees the phase
    /// the state has just chosen, and a swing begun by the state moves in the same frame. The state
    /// machine takes one step per call, as entering a state runs only its Start.
    /// </summary>
    public virtual void OnUpdate()
    {
        if (_user is null || _curState is null) return;
        UpdateDriftLock();
        _curState.Update();
        UpdateDriftGauge();
        UpdateDriftAction();
    }

    public void UpdateState() => _curState?.Update();

    /// <summary>
    /// Start runs even when the phase does not change, so setting NONE again still clears the key
    /// and the direction. Needs Init to have filled the state list.
    /// </summary>
    public void SetDriftState(DriftState state)
    {
        var d = _user!.Driving;
        if (state != d.DriftState)
        {
            d.DriftState = state;
            _curState = _stateList[(int)state];
        }

        _curState?.Start();
    }

    /// <summary>
    /// Drops the drift without snapping the body: the angle is left alone, and NoneState swings it
    /// back during later updates.
    /// </summary>
    public void Reset()
    {
        if (_user is null) return;
        _user.Driving.DriftKeyState = DriftKeyState.NONE;
        _driftKeyState = DriftKeyState.NONE;
        SetDriftState(DriftState.NONE);
    }

    public void SetDriftLock(bool isLock)
    {
        if (isLock == _isLockedDrift) return;
        _isLockedDrift = isLock;
        _user!.SetActorState(ActorState.DRIFT_LOCK, isLock, DRIFT_LOCK_CHANNEL);
    }

    /// <summary>
    /// Starts from the current angle, so a swing interrupted halfway continues without a jump.
    /// Equal start and target means there is nothing to animate.
    /// </summary>
    public void SetDriftActionValues(float targetAngle)
    {
        _driftTargetAngle = targetAngle;
        _driftActionElapsedTime = 0;
        _driftActionStartAngle = _driftAngle;
        _isDriftActing = targetAngle != _driftAngle;
        _driftActionTime = targetAngle != 0f ? _driftStartActionTime : SwingBackTime();
    }

    /// <summary>
    /// Scales the end time by the angle left, which keeps the return pace even: with a maximum of
    /// 40 degrees and 0.4 s, returning from 20 takes 0.2 s. A zero maximum gives 0, which ends the
    /// swing on its next step.
    /// </summary>
    private double SwingBackTime() => _driftMaxAngle != 0f ? MathF.Abs(_driftAngle) / _driftMaxAngle * _driftEndActionTime : 0;

    private void SwingBack()
    {
        _driftActionStartAngle = _driftAngle;
        _driftTargetAngle = 0f;
        _driftActionElapsedTime = 0;
        _driftActionTime = SwingBackTime();
        _isDriftActing = _driftAngle != 0f;
    }

    private void UpdateDriftLock()
    {
        // Outside the game the lock keeps its last value.
        if (RaceManager.IsIngame) SetDriftLock(_user!.Driving.CurSpeedMPS < _driftCapableSpeedMPS);
    }

    private void UpdateDriftGauge()
    {
        var user = _user!;
        var d = user.Driving;
        switch (d.DriftState)
        {
            case DriftState.DRIFT_IN:
                // Seconds times m/s gives metres: 0.02 s at 25 m/s adds 0.5.
                float step = Time.DeltaTime * d.CurSpeedMPS;
                _driftDistanceAccum += step;
                // The distance is summed for every driver, but only a locally simulated one
                // charges gauges and the total.
                if (user.IsLocalSimulation)
                {
                    user.BoostSystem.AddGauge(BoostType.NITRO_BOOST, CHARGING_DRIFT_DISTANCE, step);
                    user.BoostSystem.AddGauge(BoostType.DRIFT_BOOST, CHARGING_DRIFT_DISTANCE, step);
                    if (RaceManager.IsIngame) d.TotalDriftDistance += step;
                }

                break;
            // Keeps the sum for ForceFinishState, which reads it on the next update; the default
            // branch clears it once that state has moved to NONE.
            case DriftState.DRIFT_FORCE_FINISH:
                break;
            default:
                _driftDistanceAccum = 0f;
                break;
        }
    }

    private void UpdateDriftAction()
    {
        if (!_isDriftActing) return;
        _driftActionElapsedTime += Time.DeltaTime;
        // A swing with no duration counts as complete at once.
        float u = _driftActionTime > 0 ? (float)(_driftActionElapsedTime / _driftActionTime) : 1f;
        // A zero target marks the return swing, so it takes the ending curve. Without a curve the
        // motion is linear.
        var curve = _driftTargetAngle != 0f ? _driftStartingCurve : _driftEndingCurve;
        float f = curve?.Evaluate(u) ?? Math.Clamp(u, 0f, 1f);
        _driftAngle = _driftActionStartAngle + (_driftTargetAngle - _driftActionStartAngle) * f;
        if (_driftActionElapsedTime >= _driftActionTime)
        {
            // Lands on the exact target whatever the curve gave. NoneState compares the angle with
            // 0 exactly, so a small remainder would start another swing back.
            _driftAngle = _driftTargetAngle;
            _driftActionElapsedTime = 0;
            _isDriftActing = false;
            _driftActionStartAngle = _driftTargetAngle;
        }

        var d = _user!.Driving;
        // Share of the full drift angle, 0 to 1 and without the side: -20 of 40 gives 0.5.
        d.DriftProgress = _driftMaxAngle > 0f ? Math.Clamp(MathF.Abs(_driftAngle) / _driftMaxAngle, 0f, 1f) : 0f;
        _user.VehicleController?.SetPivotDriftAngle(_driftAngle);
    }

    /// <summary>
    /// Tested both to enter a drift and, each frame, to stay in it, so losing speed or input during
    /// a drift forces its end.
    /// </summary>
    private bool CanDrift(ActorUser user)
    {
        var d = user.Driving;
        return user.GetActorState(ActorState.INPUT_ON) && !user.GetActorState(ActorState.INPUT_LOCK) && !user.GetActorState(ActorState.DRIFT_LOCK) &&
            d.CurSpeedMPS >= _driftCapableSpeedMPS;
    }

    /// <summary>
    /// One instance of each state lives as long as the component, so any timer inside a state must
    /// be reset in Start.
    /// </summary>
    public abstract class BaseState(ComponentDrift parent)
    {
        protected readonly ComponentDrift _parent = parent;
        protected ActorUser _user => _parent._user!;

        public virtual void Start()
        {
        }

        public abstract void Update();
    }

    /// <summary>
    /// Rest phase, which also brings the body back to straight. Entering it clears the drift key,
    /// so a new drift needs the key state to be written again afterwards.
    /// </summary>
    public sealed class NoneState(ComponentDrift parent) : BaseState(parent)
    {
        public override void Start()
        {
            _parent._driftKeyState = DriftKeyState.NONE;
            var d = _user.Driving;
            d.DriftKeyState = DriftKeyState.NONE;
            d.IsDriftForceFinish = false;
            d.DriftDirectionSign = 0f;
        }

        public override void Update()
        {
            // Lets a running swing finish first, including an outward one cut short by Reset. A
            // new drift is accepted only once the angle is exactly 0.
            if (_parent._isDriftActing) return;
            if (_parent._driftAngle != 0f) _parent.SwingBack();
            else if (_user.Driving.DriftKeyState != DriftKeyState.NONE) _parent.SetDriftState(DriftState.DRIFT_READY);
        }
    }

    /// <summary>
    /// A short window in which the drift conditions may still come true, such as a wheel touching
    /// the ground just after the key press.
    /// </summary>
    public sealed class ReadyState(ComponentDrift parent) : BaseState(parent)
    {
        public const float READY_TIME = 0.2f;
        private float _elapsedReadyTime;

        public override void Start() => _elapsedReadyTime = 0f;

        public override void Update()
        {
            _elapsedReadyTime += Time.DeltaTime;
            // The time-out is tested before the conditions, so a frame of 0.2 s or longer falls
            // back to NONE even if they hold.
            if (_elapsedReadyTime >= READY_TIME)
            {
                _parent.SetDriftState(DriftState.NONE);
                return;
            }

            var user = _user;
            var d = user.Driving;
            // A driver that is not simulated locally enters the drift without these checks.
            bool ok = !user.IsLocalSimulation ||
                (_parent.CanDrift(user) && d.DriftKeyState != DriftKeyState.NONE && d.IsWheelGroundedAny);
            if (!ok) return;
            // The sign must be set before the swing target below is computed from it. Left gives
            // -1 and any other key value gives 1.
            d.DriftDirectionSign = d.DriftKeyState == DriftKeyState.DRIFT_LEFT ? -1f : 1f;
            _parent.SetDriftState(DriftState.DRIFT_IN);
            _parent.SetDriftActionValues(_parent._driftMaxAngle * d.DriftDirectionSign);
            user.EnterActionState(ActionState.Drift);
        }
    }

    /// <summary>
    /// Holds the drift until it ends. For a local driver, releasing the key finishes it normally,
    /// while failing CanDrift or a force request breaks it off; wheel contact is needed only to
    /// enter.
    /// </summary>
    public sealed class InState(ComponentDrift parent) : BaseState(parent)
    {
        public override void Start() => _parent._driftKeyState = _user.Driving.DriftKeyState;

        public override void Update()
        {
            var user = _user;
            var d = user.Driving;
            if (user.IsLocalSimulation)
            {
                if (_parent.CanDrift(user) && !d.IsDriftForceFinish)
                {
                    if (d.DriftKeyState == DriftKeyState.NONE) _parent.SetDriftState(DriftState.DRIFT_FINISH);
                }
                else
                {
                    _parent.SetDriftState(DriftState.DRIFT_FORCE_FINISH);
                }
            }
            else if (d.DriftKeyState == DriftKeyState.NONE || d.DriftKeyState != _parent._driftKeyState)
            {
                _parent.SetDriftState(DriftState.DRIFT_FORCE_FINISH);
            }
        }
    }

    /// <summary>
    /// Lasts one update: starts the return swing, goes to NONE, leaves the drift action and, for a
    /// local driver, starts the drift boost.
    /// </summary>
    public sealed class FinishState(ComponentDrift parent) : BaseState(parent)
    {
        public override void Update()
        {
            _parent.SwingBack();
            _parent.SetDriftState(DriftState.NONE);
            var user = _user;
            user.ExitActionState(ActionState.Drift);
            if (user.IsLocalSimulation) user.BoostSystem.Start(BoostType.DRIFT_BOOST);
        }
    }

    public sealed class ForceFinishState(ComponentDrift parent) : BaseState(parent)
    {
        public override void Update()
        {
            // Exactly the metres this drift added to the nitro gauge, as nothing is added during
            // the forced finish phase. The negative amount below takes them back.
            float charged = _parent._driftDistanceAccum;
            _parent.SwingBack();
            _parent.SetDriftState(DriftState.NONE);
            var user = _user;
            user.ExitActionState(ActionState.Drift);
            if (!user.IsLocalSimulation) return;
            user.BoostSystem.AddGauge(BoostType.NITRO_BOOST, CHARGING_DRIFT_DISTANCE, -charged);
            user.BoostSystem.AddGauge(BoostType.DRIFT_BOOST, CHARGING_DRIFT_DISTANCE, float.MaxValue);
        }
    }
}

/// <summary>
/// Animates the visible wheels from the wheel sensors once per frame: suspension travel, front-wheel steering and the
/// steering-wheel graphic, spin, the dust change on a new surface and the rear skid marks. Changes no physics.
/// </summary>
public class ComponentWheelGraphics : ComponentBase, IUpdate
{
    /// <summary>
    /// Set once the wheels have been reset for kinematic mode, so the reset runs on entry and not
    /// every frame.
    /// </summary>
    protected bool _isKinematic;
    /// <summary>
    /// Shown steering angle, shared by the front wheels: each one with a parent moves it on by one
    /// step.
    /// </summary>
    protected float _preSteerAngle;
    protected float _maxRotationAngle = WheelGraphicRules.MAX_ROTATION_ANGLE;
    /// <summary>
    /// How far a wheel drops below its rest position when nothing supports it.
    /// </summary>
    protected float _suspensionDistance;
    protected float _suspensionOffset;

    public float SteerAngle => _preSteerAngle;

    public override void Init()
    {
        bool bike = _vehicle?.IsBike ?? false;
        _suspensionDistance = bike ? 0.12f : 0.15f;
        _suspensionOffset = bike ? 0.06f : 0.075f;
        if (_user is not null) _user.ReadyStateCallback += ResetWheel;
    }

    /// <summary>
    /// Straightens the front wheels only, since they alone are steered.
    /// </summary>
    public void ResetWheel()
    {
        _preSteerAngle = 0f;
        if (_vehicle is null) return;
        foreach (var w in _vehicle.WheelFList)
            if (w.Parent is { } p) p.LocalRotation = Quaternion.Identity;
    }

    public virtual void OnUpdate()
    {
        if (_vehicle is null) return;
        if (_vehicle.GetActorState(ActorState.KINEMATIC_ON)) UpdateKinematic();
        else UpdateWheelGraphics();
    }

    /// <summary>
    /// Despite the name, the result is the turn for this frame, which Spin applies as degrees.
    /// Needs a vehicle.
    /// </summary>
    public float GetWheelSpeed(float wheelRadius) => WheelGraphicRules.WheelSpin(_vehicle!.LocalVelocity.Z, wheelRadius, Time.DeltaTime);

    private void UpdateKinematic()
    {
        // The flag is cleared by the next normal wheel update, so going kinematic again resets the
        // wheels once more.
        if (_isKinematic) return;
        _isKinematic = true;
        var v = _vehicle!;
        foreach (var w in v.WheelFList)
        {
            ResetWheel(w);
            _preSteerAngle = 0f;
            if (w.Parent is { } p) v.VehicleController?.SetHandleAngles(p.LocalEulerAngles);
        }

        foreach (var w in v.WheelRList)
        {
            ResetWheel(w);
            _preSteerAngle = 0f;
            v.SkidMarkPainter?.StopPainting(w.MeshRoot?.Position ?? v.Transform.Position);
        }
    }

    /// <summary>
    /// Clears the ground without calling the dust callback. The next ground contact then counts as
    /// a change and reports its surface.
    /// </summary>
    private void ResetWheel(WheelData w)
    {
        w.GroundCollider = null;
        w.CurSuspention = -_suspensionOffset;
        if (w.MeshRoot is { } m) m.LocalPosition = Vector3.Zero;
    }

    private void UpdateWheelGraphics()
    {
        var v = _vehicle!;
        // While frozen the wheels keep their last pose, and the kinematic flag is left alone too.
        if (v.GetActorState(ActorState.FREEZING)) return;
        _isKinematic = false;
        bool visible = _user?.IsVisibleVehicle ?? true;
        var d = v.Driving;
        float dt = Time.DeltaTime;
        bool driving = RaceManager.IsDriving;

        foreach (var w in v.WheelFList)
        {
            // Must be taken before Suspension, which overwrites the collider that Dust compares.
            var before = w.GroundCollider;
            Suspension(w, d);
            Dust(w, before);
            PlaceMesh(w);
            float target = WheelGraphicRules.SteerTarget(d.IsDriftInAction, v.IsBike, d.CurSteer, d.DriftDirectionSign, d.CurSpeedMPS, v.Stat.MaxSpeedMPS);
            float spin = GetWheelSpeed(w.Radius);
            if (w.Parent is { } p)
            {
                var e = p.LocalEulerAngles;
                // Covers a fixed share of the gap per step, independent of frame time. When the
                // race is not in its driving phase the wheels stand straight.
                float y = driving ? _preSteerAngle + (target - _preSteerAngle) * WheelGraphicRules.STEER_FOLLOW : 0f;
                p.LocalEulerAngles = new Vector3(e.X, y, e.Z);
                _preSteerAngle = y;
                v.VehicleController?.SetHandleAngles(e.X, y, e.Z);
            }

            Spin(w, spin);
        }

        foreach (var w in v.WheelRList)
        {
            var before = w.GroundCollider;
            Suspension(w, d);
            var at = w.MeshRoot?.Position ?? v.Transform.Position;
            // While over-steering, only wheels flagged for it leave marks; otherwise any grounded
            // rear wheel of a visible vehicle does. Every other case must stop the painter, or the
            // mark would run on.
            if (w.IsGrounded && visible && (!d.IsOverSteering || w.IsOverSteering)) v.SkidMarkPainter?.UpdatePainting(at);
            else v.SkidMarkPainter?.StopPainting(at);
            Dust(w, before);
            PlaceMesh(w);
            Spin(w, GetWheelSpeed(w.Radius));
        }

        _ = dt;
    }

    private void Suspension(WheelData w, DrivingData d)
    {
        var sensor = w.Collider;
        if (sensor.IsGrounded)
        {
            // The wheel centre sits one radius above the contact point: a contact at -0.4 with
            // radius 0.35 gives -0.05, slightly below rest.
            float target = w.Radius + sensor.WheelTransform.InverseTransformPoint(sensor.GroundPoint).Y;
            // In over-steer a wheel not flagged for it hangs at full drop, even though its sensor
            // touches the ground.
            if (d.IsOverSteering && !w.IsOverSteering) target = -_suspensionDistance;
            w.CurSuspention = WheelGraphicRules.Suspension(w.CurSuspention, target);
            w.GroundCollider = sensor.HitCollider;
            // Each grounded wheel overwrites this, so the last one processed wins. It is kept
            // while no wheel touches.
            d.GroundObject = sensor.HitCollider?.SceneObject;
        }
        else
        {
            w.GroundCollider = null;
            w.CurSuspention = WheelGraphicRules.Suspension(w.CurSuspention, -_suspensionDistance);
        }
    }

    private static void Dust(WheelData w, Collider? before)
    {
        // Compares by reference and also reports null, so leaving the ground reaches the callback
        // as well.
        if (!ReferenceEquals(before, w.GroundCollider)) w.OnChangeDustCallback?.Invoke(w.GroundCollider);
    }

    private static void PlaceMesh(WheelData w)
    {
        if (w.MeshRoot is not { } m) return;
        float scale = m.Parent?.LocalScale.Y ?? 1f;
        // The travel is divided by the parent's scale to keep its size: 0.1 under a scale of 2 is
        // set as 0.05. A zero scale gives 0 instead of an infinity.
        m.LocalPosition = new Vector3(0f, scale != 0f ? w.CurSuspention / scale : 0f, 0f);
    }

    private static void Spin(WheelData w, float degrees)
    {
        // A value that is not finite would spoil the mesh rotation for good, because each turn
        // builds on the last.
        if (w.Mesh is not { } mesh || degrees == 0f || !float.IsFinite(degrees)) return;
        mesh.Rotate(Vector3.UnitX, w.IsOpposition ? -degrees : degrees, relativeToSelf: true);
    }
}

/// <summary>The arcade tilt of the body model: the over-steer roll or lean plus the kick of boosts and collisions.</summary>
public class ComponentExaggeratedForce : ComponentBase, IUpdate
{
    protected readonly ExaggeratedTilt _tilt = new();
    protected Vector3 _curAngle;

    public ExaggeratedTilt Tilt => _tilt;
    public Vector3 CurAngle => _curAngle;

    /// <summary>
    /// Copies the constants once, so a table installed later has no effect until Init runs again. A
    /// car leaves the drift limit at 0, which only the bike branch of the tilt reads.
    /// </summary>
    public override void Init()
    {
        bool bike = _vehicle?.IsBike ?? false;
        var t = ExaggeratedTuning.Defaults;
        if (bike)
        {
            t.SteerToOverMaxAngle = DrivingTuning.Get(ConstantType.BikeSteerToOverMaxAngle);
            t.SteerToOverDriftMaxAngle = DrivingTuning.Get(ConstantType.BikeSteerToOverDriftMaxAngle);
            t.SteerToOverMaxTime = DrivingTuning.Get(ConstantType.BikeSteerToOverMaxTime);
            t.SteerToOverMaxReturnTime = DrivingTuning.Get(ConstantType.BikeSteerToOverMaxReturnTime);
        }
        else
        {
            t.SteerToOverMaxAngle = DrivingTuning.Get(ConstantType.SteerToOverMaxAngle);
            t.SteerToOverMaxTime = DrivingTuning.Get(ConstantType.SteerToOverMaxTime);
            t.SteerToOverMaxReturnTime = DrivingTuning.Get(ConstantType.SteerToOverMaxReturnTime);
        }

        t.UpMinTime = DrivingTuning.Get(ConstantType.ExaggeratedImpulseAngleUpMinTime);
        t.BoostUpMaxTime = DrivingTuning.Get(ConstantType.ExaggeratedImpulseBoostAngleUpMaxTime);
        t.CollisionUpMaxTime = DrivingTuning.Get(ConstantType.ExaggeratedImpulseCollisionAngleUpMaxTime);
        t.DownMinTime = DrivingTuning.Get(ConstantType.ExaggeratedImpulseAngleDownMinTime);
        t.DownMaxTime = DrivingTuning.Get(ConstantType.ExaggeratedImpulseAngleDownMaxTime);
        t.MaxAngle = DrivingTuning.Get(ConstantType.ExaggeratedImpulseLerpAngle);
        _tilt.Tuning = t;
    }

    /// <summary>
    /// A bike leans on any steering or during a drift; a car rolls only when real over-steer is
    /// flagged.
    /// </summary>
    protected virtual bool _isOverSteering
    {
        get
        {
            var d = _vehicle!.Driving;
            return _vehicle.IsBike ? d.CurSteer != 0f || d.DriftState == DriftState.DRIFT_IN : d.IsOverSteering;
        }
    }

    public bool IsShowGraphics =>
        !_owner!.GetActorState(ActorState.FREEZING) && _owner.GetActorState(ActorState.INPUT_ON) && !_owner.GetActorState(ActorState.INPUT_LOCK);

    /// <summary>
    /// Looser than IsShowGraphics: a locked input snaps the over-steer tilt to 0 but still lets
    /// boost and collision kicks play.
    /// </summary>
    public bool IsCondition => !_owner!.GetActorState(ActorState.FREEZING);

    public virtual void OnUpdate()
    {
        var v = _vehicle;
        if (v is null) return;
        var d = v.Driving;
        var input = new TiltInput
        {
            IsBike = v.IsBike,
            IsShowGraphics = IsShowGraphics,
            IsOverSteering = _isOverSteering,
            SteerDirection = d.SteerDirection,
            CurSteer = d.CurSteer,
            CurSpeedMPS = d.CurSpeedMPS,
            MaxSpeedMPS = v.Stat.MaxSpeedMPS,
            DriftState = d.DriftState,
            DriftDirectionSign = d.DriftDirectionSign,
            DeltaTime = Time.DeltaTime,
        };
        _tilt.UpdateCurve(in input);
        // The references point into DrivingData, so the request and the stop flag are cleared at
        // their source, and the finished kick leaves its counter-swing there for
        // ComponentSuspension.
        _tilt.UpdateImpulse(ref d.ExaggeratedImpulseAngle, ref d.ExaggeratedImpulseType, ref d.ExaggeratedImpulseForceStop, ref d.ExaggeratedShakingAngle,
            IsCondition, Time.DeltaTime);
        _curAngle = _tilt.Angle;
        var c = v.VehicleController;
        if (c is null) return;
        // Roll goes to both sides and pitch to both ends; the sign of the angle is passed on
        // unchanged.
        c.SetOverSuspensionRightAngle(_curAngle.Z);
        c.SetOverSuspensionLeftAngle(_curAngle.Z);
        c.SetOverSuspensionFrontAngle(_curAngle.X);
        c.SetOverSuspensionBackAngle(_curAngle.X);
    }
}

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
    /// <summary>
    /// Starts false, so the first grounded frame counts as a landing.
    /// </summary>
    protected bool _preGrounded;
    /// <summary>
    /// Positive infinity means the spring is off, which keeps 0 free as an ordinary angle.
    /// PitchSpring and RollSpring expose it, so readers must expect it.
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
        _suspentionVelocityScaleFactor = DrivingTuning.Get(ConstantType.SuspentionVelocityScaleFactor);
        _suspentionActionDegreeMax = DrivingTuning.Get(ConstantType.SuspentionActionDegreeMax);
        _suspentionActionDegreeDriftMax = DrivingTuning.Get(ConstantType.SuspentionActionDegreeDriftMax);
        _suspentionActionDegreeLandingMax = DrivingTuning.Get(ConstantType.SuspentionActionDegreeLandingMax);
        _sideRoadShakingAngle = DrivingTuning.Get(ConstantType.SideRoadShakingAngle);
        _sideRoadShakingSpeed = DrivingTuning.Get(ConstantType.SideRoadShakingSpeed);
    }

    public virtual void OnUpdate()
    {
        var v = _vehicle;
        if (v is null) return;
        // Starts from the angle the controller holds, so the roll eases on from the previous
        // frame. The steps below then build on each other: roll first, springs next, rocking last.
        _suspensionAngles = RacingMath.ToSignedAngles(v.VehicleController?.GetSuspensionAngle() ?? Vector3.Zero);
        UpdateSuspensionRotation();
        UpdateImpulseShaking();
        UpdateSideRoadShaking();
        float max = _suspentionActionDegreeMax;
        // Clamp lets NaN through, hence the separate test. The limit caps the sum of all motions
        // and must not be negative, or Clamp throws.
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
        // Closes a share of the gap to the target instead of jumping to it, so a sudden change of
        // steering does not snap the body.
        _suspensionAngles.Z += (t - _suspensionAngles.Z) * SuspensionRules.ROLL_FOLLOW;
    }

    public void UpdateImpulseShaking()
    {
        bool grounded = _vehicle!.Driving.IsWheelGroundedAny;
        // True only in the frame where contact begins. It must be computed before _preGrounded
        // takes the new value.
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
            // The start angle is limited, while the last spring argument uses the unlimited one,
            // so a harder landing still differs from one that just reaches the limit.
            _xAngle = Math.Clamp(rx, -limit, limit);
            _zAngle = Math.Clamp(rz, -limit, limit);
            _xSpring.Initialize(_xAngle, 0f, rx);
            _zSpring.Initialize(_zAngle, 0f, rz * SuspensionRules.LANDING_ROLL_VELOCITY);
        }

        var d = v.Driving;
        // Comes after the landing, so a shake in the same frame replaces the landing springs.
        if (d.ExaggeratedShakingAngle != Vector3.Zero)
        {
            float x = d.ExaggeratedShakingAngle.X * SuspensionRules.SHAKE_SHARE;
            float z = d.ExaggeratedShakingAngle.Z * SuspensionRules.SHAKE_SHARE;
            _xAngle = Math.Clamp(x, -limit, limit);
            _zAngle = Math.Clamp(z, -limit, limit);
            _xSpring.Initialize(_xAngle, 0f, SuspensionRules.ShakeVelocity(x));
            _zSpring.Initialize(_zAngle, 0f, SuspensionRules.ShakeVelocity(z));
            // Marks the shake as consumed; otherwise the springs would restart every frame and
            // never swing.
            d.ExaggeratedShakingAngle = Vector3.Zero;
        }
    }

    public void UpdateImpulseShake()
    {
        float dt = Time.DeltaTime;
        if (!float.IsPositiveInfinity(_xAngle)) _xAngle = _xSpring.Update(dt);
        if (!float.IsPositiveInfinity(_zAngle)) _zAngle = _zSpring.Update(dt);
        // Flight switches both springs off, and the next landing or shake starts them again.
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
        // Pitch is replaced, because the spring is its only source up to here. Roll is added,
        // because UpdateSuspensionRotation has already put the turning roll in z; a plain
        // assignment would lose it.
        _suspensionAngles.X = float.IsPositiveInfinity(_xAngle) ? 0f : _xAngle;
        _suspensionAngles.Z += float.IsPositiveInfinity(_zAngle) ? 0f : _zAngle;
    }

    public void UpdateSideRoadShaking()
    {
        // An angle of 0 in the constants turns the rocking off.
        if (_sideRoadShakingAngle == 0f || _user is not { } user) return;
        bool side = user.TrackData is { } track && track.IsSideRoad;
        if (!RaceManager.IsIngame || !side || user.GetActorState(ActorState.FLY_ON) || user.GetActorState(ActorState.FREEZING))
        {
            // Stops a swing halfway, so that returning to the side road begins with a fresh one.
            if (_pingpongX.IsPlaying) _pingpongX.Clear();
            if (_pingpongZ.IsPlaying) _pingpongZ.Clear();
            return;
        }

        StartSwing(_pingpongX);
        StartSwing(_pingpongZ);
        float kph = user.Driving.CurSpeedKPH;
        _suspensionAngles.X += _pingpongX.Update(kph, Time.DeltaTime);
        _suspensionAngles.Z += _pingpongZ.Update(kph, Time.DeltaTime);
    }

    /// <summary>
    /// Lets a running swing play on and draws a new one only when idle. The two axes draw
    /// separately, so pitch and roll do not move in step.
    /// </summary>
    private void StartSwing(PingPongValue swing)
    {
        if (swing.IsPlaying) return;
        // Maps the random 0 to 1 onto -1 to 1: 0.75 with an angle of 3 gives 1.5. A draw of
        // exactly 0 starts nothing and is tried again next frame.
        float value = (float)(OrvanUtility.SharedRandom.NextDouble() * 2.0 - 1.0) * _sideRoadShakingAngle;
        if (value != 0f) swing.Start(value, _sideRoadShakingSpeed);
    }
}
