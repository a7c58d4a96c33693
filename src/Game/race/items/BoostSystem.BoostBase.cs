using System.Numerics;
using Engine;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Presentation;
using Game.Race.Session;

namespace Game.Race.Items;

public sealed partial class BoostSystem
{
    /// <summary>
    /// The common shape of a boost kind: a local start with a speed kick, the on message and a run stepped once per
    /// frame that drains the gauge; a remote start without a run (it lasts until the off message); the start step that
    /// raises tilt, driver pose, effect, spoiler and speed lines; the stop step that takes them down. A kind overrides
    /// what differs. Main thread; the owner's system steps <see cref="Step"/> once per frame.
    /// </summary>
    public abstract class BoostBase
    {
        protected ActorUser _user = null!;
        protected BoostSystem _system = null!;
        protected RaceBoostDataTable? _data;
        protected bool _isAvailable;
        protected bool _isActivity;
        protected float _activityTime;
        protected bool _isFailed;
        protected int _chargedCount;
        protected int _totalCount;
        protected float _chargedGauge;
        protected float _totalGauge;
        protected float _usedGauge;

        /// <summary>The run is live (the cancellation source of the run exists); false once stopped or cancelled.</summary>
        protected bool _boostCancel;

        private bool _running;
        private int _lastRunFrame = -1;

        public Action<float>? UpdateChargedGaugeCallback;
        public Action<float>? UpdateUsedGaugeCallback;
        public Action? FailedToUseCallback;

        public RaceBoostDataTable? Data => _data;
        public bool IsActivity => _isActivity;
        public float ActivityTime => _activityTime;
        public bool IsFailed => _isFailed;
        public int ChargedCount => _chargedCount;
        public float UsedGauge => _usedGauge;
        public float ChargedGauge => _chargedGauge;
        public float TotalGauge => _totalGauge;
        public bool IsAvailable => _isAvailable;
        public float UsedProgress => _totalGauge == 0f ? 0f : _usedGauge / _totalGauge;
        public float ChargedProgress => _totalGauge == 0f ? 0f : _chargedGauge / _totalGauge;
        public float Handling => _isActivity && _data is not null ? _data.Handling : 1f;
        public float AdditionalAccel => _isActivity && _data is not null ? _data.AdditionalAccelKPH / 3.6f : 0f;
        public float AdditionalMaxSpeed => _isActivity && _data is not null ? _data.AdditionalMaxSpeedKPH / 3.6f : 0f;
        public float AdditionalCameraAngle => _isActivity && _data is not null ? _data.AdditionalCameraAngle : 0f;
        public float AdditionalCameraDistance => _isActivity && _data is not null ? _data.AdditionalCameraDistance : 0f;
        public float AdditionalCameraFOV => _isActivity && _data is not null ? _data.AdditionalCameraFOV : 0f;

        /// <summary>The run is being stepped (a local boost that has not used its gauge up).</summary>
        public bool IsRunning => _running;

        public virtual BoostType BoostType => BoostType.MAX;
        public virtual bool Enable => true;

        public virtual void Initialize(ActorUser user, BoostSystem system)
        {
            _user = user;
            _system = system;
        }

        public virtual void Start(object[] args)
        {
            if (_isActivity) Stop();
        }

        public virtual void StartForSync(byte boostLevel, Vector3 direction)
        {
            if (_isActivity) Stop();
        }

        public virtual void Stop() { }

        public virtual void Clear() { }

        public virtual void FailureAction()
        {
            _isFailed = true;
            FailedToUseCallback?.Invoke();
        }

        public virtual void ShowButton() { }
        public virtual void ShowButtonOnCondition() { }
        public virtual void HideButton() { }
        public virtual void AddGauge(BoostChargingType chargingType, float value) { }
        public virtual void ClearGauge() => _usedGauge = 0f;
        public virtual bool IsActivationCondition() => true;
        public virtual bool IsFailureActionCondition() => false;

        // ---- the shared shape ----

        /// <summary>Gauge drained per second while the run goes.</summary>
        protected virtual float Drain => 1f;

        /// <summary>The kind's report of the run each frame.</summary>
        protected virtual void ReportRun() => UpdateUsedGaugeCallback?.Invoke(UsedProgress);

        protected virtual VehicleFXController.FXType Effect => 0;
        protected virtual int SpoilerBit => 0;
        protected virtual int DriverVariant => 0;
        protected virtual VehicleEvent.eType? StartEvent => null;
        protected virtual VehicleEvent.eType? StopEvent => null;

        /// <summary>The local start after the system's checks: stop a running one, the row, the kick, the message, the run.</summary>
        protected void StartLocal(RaceBoostDataTable? row, byte level)
        {
            if (_isActivity) Stop();
            _data = row;
            var forward = _user.Transform.Forward;
            SpeedKick(forward);
            _system.SendNotifyBoostOn(BoostType, level, forward);
            StartRun();
        }

        /// <summary>The remote start: stop a running one, the row, the kick along the given direction, the start step; no run.</summary>
        protected void StartRemote(RaceBoostDataTable? row, Vector3 direction)
        {
            if (_isActivity) Stop();
            _data = row;
            SpeedKick(direction);
            StartBoost();
        }

        protected void SpeedKick(Vector3 direction)
        {
            float k = (_data?.AdditionalCurSpeedKPH ?? 0) / 3.6f;
            if (k == 0f || _user.RigidBody is not { } body) return;
            body.Velocity += direction * k;
        }

        /// <summary>The run: the start step now, then one drain step in this frame and one in each later frame.</summary>
        protected void StartRun()
        {
            StartBoost();
            _running = true;
            _lastRunFrame = -1;
            Step();
        }

        /// <summary>One step of the run (at most once per frame); the stop step once the gauge is used up.</summary>
        internal virtual void Step()
        {
            if (!_running || _lastRunFrame == Time.FrameCount) return;
            _lastRunFrame = Time.FrameCount;
            if (_usedGauge > 0f)
            {
                _usedGauge -= Time.DeltaTime * Drain;
                ReportRun();
                return;
            }

            _running = false;
            StopBoost();
        }

        /// <summary>Ends the run at once (the cancellation of its wait).</summary>
        protected void CancelRun() => _running = false;

        /// <summary>The kind's gauge set-up at the start step.</summary>
        protected virtual void SetUpGauge() { }

        /// <summary>The kind's gauge reset at the stop step.</summary>
        protected virtual void ResetGauge() { }

        /// <summary>Between the speed lines and the stat fold of the start step: events and callbacks of the kind.</summary>
        protected virtual void OnStarted()
        {
            if (StartEvent is { } e) VehicleNotify.SendNotify(e, _user);
        }

        protected virtual void ApplyTilt()
        {
            var d = _user.Driving;
            d.ExaggeratedImpulseType = ExaggeratedType.Boost;
            float angle = _user.IsBike ? _data?.BikeImpulseAngle ?? 0f : _data?.ImpulseAngle ?? 0f;
            d.ExaggeratedImpulseAngle = d.ExaggeratedImpulseAngle with { X = -angle };
        }

        /// <summary>The start step.</summary>
        protected virtual void StartBoost()
        {
            SetUpGauge();
            _isActivity = true;
            _activityTime = Time.RealtimeSinceStartup;
            _boostCancel = true;
            ApplyTilt();
            _user.DriverController?.Execute(DriverController.DriverState.Boost, true, DriverVariant);
            _user.FxController?.ShowEffect(Effect, _data!);
            _user.SpolierController?.TurnOn(SpoilerBit);
            _user.UpdateBoostCallback?.Invoke(true, _data?.ConcentLevel ?? 0);
            OnStarted();
            _system.RefreshStat(BoostType);
        }

        /// <summary>The stop step.</summary>
        protected virtual void StopBoost()
        {
            if (!EngineObject.Exists(_user) || !_isActivity) return;
            _isActivity = false;
            ResetGauge();
            if (_boostCancel) TearDown();
            _boostCancel = false;
            _system.RefreshStat(BoostType.MAX);
            _system.SendNotifyBoostOff(BoostType);
        }

        protected virtual void TearDown()
        {
            _user.DriverController?.Execute(DriverController.DriverState.Boost, false);
            _user.DriverController?.Execute(DriverController.DriverState.Reset);
            _user.FxController?.RemoveEffect(Effect);
            _user.SpolierController?.TurnOff(SpoilerBit);
            _user.UpdateBoostCallback?.Invoke(false, _data?.ConcentLevel ?? 0);
            if (StopEvent is { } e) VehicleNotify.SendNotify(e, _user);
        }

        /// <summary>Cancels the run, then the stop step.</summary>
        protected void StopRun()
        {
            CancelRun();
            StopBoost();
        }

        protected static byte LevelOf(object[] args, int index = 0) =>
            args is not null && args.Length > index ? args[index] switch
            {
                int i => (byte)i,
                byte b => b,
                long l => (byte)l,
                float f => (byte)f,
                _ => (byte)0,
            } : (byte)0;

        protected static RaceBoostDataTable? Row(BoostType type, int level) => ExtensionFunctions.GetRaceBoostDataTable(type, level);

        protected static bool InPlay => RaceManager.IsIngame;
    }
}
