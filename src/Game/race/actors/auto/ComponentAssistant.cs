using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>
/// A steering assistant: while no steering key is pressed and the vehicle is on the ground, it eases the steering
/// towards the track's auto-drive direction and away from the road edge. Runs only while <c>ASSISTANT_ON</c> is set
/// (a tutorial race switches it on for the newcomer at its start, <see cref="Session.TutorialManager.AssistNewcomer"/>);
/// the auto handling's keys count as steering keys, so beside it the assistant eases the car only while the auto
/// handling holds no key. Physics step, main thread.
/// </summary>
public class ComponentAssistant : ComponentBase, IFixedUpdate
{
    public enum eUpdateType
    {
        None = 0,
        Auto = 1,
        End = 2,
    }

    /// <summary>Differences in steering magnitude up to this are left alone.</summary>
    public const float SteerOverrideMargin = 0.15f;

    private eUpdateType _curType;
    private BaseState[] _updateState = [];

    public eUpdateType CurrentType => _curType;

    public AutoState Auto => (AutoState)_updateState[(int)eUpdateType.Auto];

    public override void Init()
    {
        _updateState = [new NoneState(this), new AutoState(this)];
        _curType = eUpdateType.None;
        _updateState[0].Enter();
    }

    public virtual void OnFixedUpdate()
    {
        if (_vehicle is null || !_vehicle.GetActorState(ActorState.ASSISTANT_ON)) return;
        _updateState[(int)_curType].Step();
    }

    public void SetState(eUpdateType type)
    {
        if (type == _curType) return;
        var old = _updateState[(int)_curType];
        _curType = type;
        old.Exit();
        _updateState[(int)type].Enter();
    }

    private bool SteeringPressed => (_vehicle!.Driving.InputState & (InputType.Left | InputType.Right)) != 0;

    private bool HasRoadWidth
    {
        get
        {
            var w = _vehicle!.TrackData.RoadWidth;
            return w.MainL + w.MainR + w.SideL + w.SideR > 0f;
        }
    }

    public abstract class BaseState(ComponentAssistant parent)
    {
        protected readonly ComponentAssistant _parent = parent;

        public virtual void Enter() { }

        public virtual void Exit() { }

        public virtual void Update() { }

        public abstract bool Check();

        public void Step()
        {
            if (Check()) Update();
        }
    }

    public sealed class NoneState(ComponentAssistant parent) : BaseState(parent)
    {
        public override bool Check()
        {
            if (_parent.SteeringPressed || !_parent._vehicle!.Driving.IsWheelGroundedAny) return true;
            if (!_parent.HasRoadWidth) return true;
            _parent.SetState(eUpdateType.Auto);
            return false;
        }
    }

    public sealed class AutoState(ComponentAssistant parent) : BaseState(parent)
    {
        private float _cachSteer;
        private float _minRotationAngleClamp = 30f;
        private float _autoHandleMinDistance, _autoHandleMaxDistance;
        private float _steerToZeroTime = 0.15f;

        public float CachedSteer => _cachSteer;

        /// <summary>Sets the tuning as an entry would read it, and the starting steering.</summary>
        internal void Configure(float minRotationAngleClamp, float autoMin, float autoMax, float steerToZeroTime, float cachSteer)
        {
            (_minRotationAngleClamp, _autoHandleMinDistance, _autoHandleMaxDistance, _steerToZeroTime) =
                (minRotationAngleClamp, autoMin, autoMax, steerToZeroTime);
            _cachSteer = cachSteer;
        }

        public override void Enter()
        {
            _cachSteer = _parent._vehicle!.Driving.CurSteer;
            _minRotationAngleClamp = DrivingConstants.Get(ConstantType.MinRotationAngleClamp);
            _steerToZeroTime = DrivingConstants.Get(ConstantType.SteerToZeroTime);
            var row = RaceStorage.TrackTableData;
            _autoHandleMinDistance = row?.AutoHandleMinDistance ?? 0f;
            _autoHandleMaxDistance = row?.AutoHandleMaxDistance ?? 0f;
        }

        public override bool Check()
        {
            if (!_parent.SteeringPressed && _parent._vehicle!.Driving.IsWheelGroundedAny && _parent.HasRoadWidth) return true;
            _parent.SetState(eUpdateType.None);
            return false;
        }

        public override void Update()
        {
            var v = _parent._vehicle!;
            Steer(v.Transform.Forward, v.TrackData.AutoDriverDirection, v.Driving.RoadWidthRatio, v.Driving.RoadWidthSign, Time.DeltaTime,
                ref v.Driving.CurSteer);
        }

        /// <summary>One step of the assisted steering on given readings; writes <paramref name="curSteer"/> only on a clear difference.</summary>
        public void Steer(Vector3 forward, Vector3 autoDirection, float widthRatio, float widthSign, float dt, ref float curSteer)
        {
            var f = Flat(forward);
            var a = Flat(autoDirection);
            float angle = f == Vector3.Zero || a == Vector3.Zero ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(f, a), -1f, 1f)) * 57.29578f;
            float heading = _minRotationAngleClamp > 0f ? Math.Clamp(angle / _minRotationAngleClamp, 0f, 1f) : 1f;
            if (f.Z * a.X - f.X * a.Z < 0f) heading = -heading;
            float span = _autoHandleMaxDistance - _autoHandleMinDistance;
            float w = span != 0f ? Math.Clamp((widthRatio - _autoHandleMinDistance) / span, 0f, 1f) : widthRatio >= _autoHandleMaxDistance ? 1f : 0f;
            float target = heading + (-widthSign * w - heading) * w;
            float limit = Math.Clamp(1.5f * target, -1f, 1f);
            float step = _steerToZeroTime > 0f ? dt / _steerToZeroTime : 1f;
            _cachSteer = target > _cachSteer ? Math.Min(_cachSteer + step, limit) : Math.Max(_cachSteer - step, limit);
            float diff = Math.Abs(curSteer) - Math.Abs(_cachSteer);
            if (diff < -SteerOverrideMargin || diff > SteerOverrideMargin) curSteer = _cachSteer;
        }

        private static Vector3 Flat(Vector3 v)
        {
            v.Y = 0f;
            float len = v.Length();
            return len > 1e-5f ? v / len : Vector3.Zero;
        }
    }
}
