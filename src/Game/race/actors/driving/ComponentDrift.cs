/*
 * Drives the drift as a small state machine: NONE waits for a key, DRIFT_READY waits for the
 * conditions, DRIFT_IN runs, and DRIFT_FINISH or DRIFT_FORCE_FINISH ends it and returns to NONE.
 * Each frame refreshes the speed lock, updates the current phase, books the distance and then
 * moves the drift angle. The angle swing runs independently of the phases, so the body may still
 * be swinging back after the phase is NONE again. The held key is read from Driving.DriftKeyState,
 * and Init must have run before any phase is set.
 */
using Engine;
using Game.Protocol.Enums;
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
    public const int CHARGING_DRIFT_DISTANCE = (int)Items.BoostChargingType.DriftDistance;

    /// <summary>Channel of the low-speed drift lock.</summary>
    public const byte DRIFT_LOCK_CHANNEL = 7;

    protected bool _isLockedDrift;
    protected bool _isDriftActing;
    /// <summary>
    /// Current body angle, signed: negative for a left drift, positive for a right one.
    /// </summary>
    protected float _driftAngle;
    protected float _driftActionStartAngle;
    protected double _driftActionElapsedTime;
    /// <summary>
    /// Metres covered in the current drift. A forced finish uses it to take back the nitro charge.
    /// </summary>
    protected float _driftDistanceAccum;
    protected float _driftTargetAngle;
    /// <summary>
    /// The key state with which DRIFT_IN began, kept so that a later change can be noticed on
    /// vehicles simulated elsewhere.
    /// </summary>
    protected DriftKeyState _driftKeyState;
    protected float _driftCapableSpeedMPS;
    protected double _driftActionTime;
    protected float _driftMaxAngle;
    protected float _driftStartActionTime;
    protected float _driftEndActionTime;
    protected KeyframeCurve? _driftStartingCurve;
    protected KeyframeCurve? _driftEndingCurve;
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
        // SetDriftState uses the DriftState value as an index into this list, so the order must
        // follow the enum's values.
        _stateList = [new NoneState(this), new ReadyState(this), new InState(this), new FinishState(this), new ForceFinishState(this)];
        if (RaceManager.DriftSettingData?.GetData(_user.VehicleType, _user.UserInfo.VehicleInfo.SerialNo) is { } row)
        {
            // Converts km/h to m/s: 54 km/h becomes 15 m/s.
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
        // SetDriftState picks a phase object only when the state changes. A value other than NONE
        // is planted first so that the call below really installs NoneState; otherwise _curState
        // could stay null.
        _user.Driving.DriftState = (DriftState)5;
        _driftKeyState = DriftKeyState.NONE;
        SetDriftState(DriftState.NONE);
    }

    public virtual void OnUpdate()
    {
        if (_user is null || _curState is null) return;
        // The lock comes first so that the phase tests this frame's speed. The gauge comes after
        // the phase, so a drift that begins in this frame already counts its distance.
        UpdateDriftLock();
        _curState.Update();
        UpdateDriftGauge();
        UpdateDriftAction();
    }

    public void UpdateState() => _curState?.Update();

    public void SetDriftState(DriftState state)
    {
        var d = _user!.Driving;
        if (state != d.DriftState)
        {
            d.DriftState = state;
            _curState = _stateList[(int)state];
        }

        // Start runs even when the state is unchanged, so setting NONE again still clears the key
        // and the direction.
        _curState?.Start();
    }

    /// <summary>
    /// Leaves the drift angle as it is; NoneState swings any remainder back in later frames.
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

    public void SetDriftActionValues(float targetAngle)
    {
        _driftTargetAngle = targetAngle;
        _driftActionElapsedTime = 0;
        _driftActionStartAngle = _driftAngle;
        _isDriftActing = targetAngle != _driftAngle;
        // A swing into the drift takes the full start time. A swing back takes time in proportion
        // to the angle still to undo.
        _driftActionTime = targetAngle != 0f ? _driftStartActionTime : SwingBackTime();
    }

    /// <summary>
    /// With a maximum of 40 degrees and an end time of 0.5 s, an angle of 20 returns in 0.25 s. A
    /// zero maximum gives zero time, so the swing ends at its next update.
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
        // Outside the running race the lock keeps its last value. A speed exactly at the limit is
        // not locked, which matches the >= in CanDrift.
        if (RaceManager.IsIngame) SetDriftLock(_user!.Driving.CurSpeedMPS < _driftCapableSpeedMPS);
    }

    private void UpdateDriftGauge()
    {
        var user = _user!;
        var d = user.Driving;
        switch (d.DriftState)
        {
            case DriftState.DRIFT_IN:
                // Distance is speed times frame time: 20 m/s over 0.02 s adds 0.4 m.
                float step = Time.DeltaTime * d.CurSpeedMPS;
                _driftDistanceAccum += step;
                if (user.IsLocalSimulation)
                {
                    user.BoostSystem.AddGauge(BoostType.NITRO_BOOST, CHARGING_DRIFT_DISTANCE, step);
                    user.BoostSystem.AddGauge(BoostType.DRIFT_BOOST, CHARGING_DRIFT_DISTANCE, step);
                    if (RaceManager.IsIngame) d.TotalDriftDistance += step;
                }

                break;
            // The sum is held for this phase, because ForceFinishState reads it in the next frame.
            // The frame after the phase has returned to NONE clears it through the default case.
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
        // A swing without duration counts as complete at once, which also avoids dividing by zero.
        float u = _driftActionTime > 0 ? (float)(_driftActionElapsedTime / _driftActionTime) : 1f;
        var curve = _driftTargetAngle != 0f ? _driftStartingCurve : _driftEndingCurve;
        // Without a curve the swing is linear. A start of 0, a target of -30 and a factor of 0.5
        // give -15.
        float f = curve?.Evaluate(u) ?? Math.Clamp(u, 0f, 1f);
        _driftAngle = _driftActionStartAngle + (_driftTargetAngle - _driftActionStartAngle) * f;
        // Lands exactly on the target, whatever value the curve ends with.
        if (_driftActionElapsedTime >= _driftActionTime)
        {
            _driftAngle = _driftTargetAngle;
            _driftActionElapsedTime = 0;
            _isDriftActing = false;
            _driftActionStartAngle = _driftTargetAngle;
        }

        var d = _user!.Driving;
        // Progress is the share of the maximum angle from 0 to 1, without its side; it is 0 when
        // no maximum is set.
        d.DriftProgress = _driftMaxAngle > 0f ? Math.Clamp(MathF.Abs(_driftAngle) / _driftMaxAngle, 0f, 1f) : 0f;
        _user.VehicleController?.SetPivotDriftAngle(_driftAngle);
    }

    private bool CanDrift(ActorUser user)
    {
        var d = user.Driving;
        return user.GetActorState(ActorState.INPUT_ON) && !user.GetActorState(ActorState.INPUT_LOCK) && !user.GetActorState(ActorState.DRIFT_LOCK) &&
            d.CurSpeedMPS >= _driftCapableSpeedMPS;
    }

    public abstract class BaseState(ComponentDrift parent)
    {
        protected readonly ComponentDrift _parent = parent;
        protected ActorUser _user => _parent._user!;

        public virtual void Start()
        {
        }

        public abstract void Update();
    }

    public sealed class NoneState(ComponentDrift parent) : BaseState(parent)
    {
        /// <summary>
        /// Clears the shared key state as well, so another drift needs the key to be set again
        /// after this point.
        /// </summary>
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
            // A new drift waits until the last swing has ended and the body is straight; any
            // leftover angle is swung back first.
            if (_parent._isDriftActing) return;
            if (_parent._driftAngle != 0f) _parent.SwingBack();
            else if (_user.Driving.DriftKeyState != DriftKeyState.NONE) _parent.SetDriftState(DriftState.DRIFT_READY);
        }
    }

    public sealed class ReadyState(ComponentDrift parent) : BaseState(parent)
    {
        /// <summary>
        /// Seconds a key press stays pending, so a drift pressed slightly early, such as just
        /// before touching ground, can still start.
        /// </summary>
        public const float READY_TIME = 0.2f;
        private float _elapsedReadyTime;

        public override void Start() => _elapsedReadyTime = 0f;

        public override void Update()
        {
            _elapsedReadyTime += Time.DeltaTime;
            // The timeout is tested before the conditions. With frames of 0.06 s, the updates at
            // 0.06, 0.12 and 0.18 may start the drift and the one at 0.24 gives up.
            if (_elapsedReadyTime >= READY_TIME)
            {
                _parent.SetDriftState(DriftState.NONE);
                return;
            }

            var user = _user;
            var d = user.Driving;
            // A vehicle simulated elsewhere skips the tests and follows the drift it is told
            // about.
            bool ok = !user.IsLocalSimulation ||
                (_parent.CanDrift(user) && d.DriftKeyState != DriftKeyState.NONE && d.IsWheelGroundedAny);
            if (!ok) return;
            // The sign must be set before the target angle is computed: a maximum of 30 to the
            // left gives -30.
            d.DriftDirectionSign = d.DriftKeyState == DriftKeyState.DRIFT_LEFT ? -1f : 1f;
            _parent.SetDriftState(DriftState.DRIFT_IN);
            _parent.SetDriftActionValues(_parent._driftMaxAngle * d.DriftDirectionSign);
            user.EnterActionState(ActionState.Drift);
        }
    }

    public sealed class InState(ComponentDrift parent) : BaseState(parent)
    {
        public override void Start() => _parent._driftKeyState = _user.Driving.DriftKeyState;

        public override void Update()
        {
            var user = _user;
            var d = user.Driving;
            if (user.IsLocalSimulation)
            {
                // Ground contact is not tested here, so a drift survives a hop. Releasing the key
                // ends it normally and earns the boost, while losing speed or input forces the
                // finish.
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
                // For a vehicle simulated elsewhere, releasing the key and switching sides both
                // end the drift this way; its gauges are not touched.
                _parent.SetDriftState(DriftState.DRIFT_FORCE_FINISH);
            }
        }
    }

    public sealed class FinishState(ComponentDrift parent) : BaseState(parent)
    {
        public override void Update()
        {
            // Runs one frame after the phase was set. The swing back is started before NONE is
            // set, so NoneState finds it under way and lets it finish.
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
            float charged = _parent._driftDistanceAccum;
            _parent.SwingBack();
            _parent.SetDriftState(DriftState.NONE);
            var user = _user;
            user.ExitActionState(ActionState.Drift);
            if (!user.IsLocalSimulation) return;
            // Hands this drift's whole distance back as a negative amount, since UpdateDriftGauge
            // had added it to the nitro gauge step by step.
            user.BoostSystem.AddGauge(BoostType.NITRO_BOOST, CHARGING_DRIFT_DISTANCE, -charged);
            user.BoostSystem.AddGauge(BoostType.DRIFT_BOOST, CHARGING_DRIFT_DISTANCE, float.MaxValue);
        }
    }
}
