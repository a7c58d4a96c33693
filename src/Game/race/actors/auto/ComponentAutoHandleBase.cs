using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Actors.BehaviorTree;
using Game.Race.Session;
using Game.Race.Track;

namespace Game.Race.Actors;

/// <summary>
/// Steers a vehicle along its line by pressing left and right as a player would: follows the record line (or the
/// road), keeps a small lateral offset on straights, evades the best-placed rival ahead and decides the key from the
/// aim's angle. It sets only the user's left and right inputs (and, for rivals, the drift key): never the throttle, the
/// brake or the body; the handling components drive the car.
/// Main thread, physics step; runs before the input component.
/// </summary>
public abstract partial class ComponentAutoHandleBase : ComponentBase, IFixedUpdate
{
    public const float VALID_CORNER_ANGLE = 4.0f;
    public const float RECOVER_SPEED = 15.0f;

    protected float _maxDetectFrontDis = 25f;
    protected float _maxDetectBackDis = -2.5f;
    protected float _maxDetectXDis = 10f;
    protected float _superCloseZDis = 5f;
    protected float _superCloseXDis = 4f;
    protected float _targetRoadDistance = 25f;
    protected float _vehicleInterval = 3.5f;
    protected float _validDirectionAngle = 3f;
    protected float _startDelay = 1f;
    protected float _startDelayElapsedTime;
    protected float _defaultOffset;

    protected RootNode? _handleRoot;

    protected readonly DrivingData _drivingData = new();
    protected readonly RoadData _roadData = new();
    protected readonly KeyData _keyData = new();

    // Room for a grid of rivals; a bigger field grows it once.
    private Vector2[] _superClose = new Vector2[16];
    private int _superCloseCount;
    private float _bestScore, _bestX, _bestZ;

    public DrivingData AutoData => _drivingData;

    public RoadData Road => _roadData;

    public KeyData Keys => _keyData;

    public float DefaultOffset => _defaultOffset;

    public override void Init()
    {
        if (_user?.AITable is { } row)
        {
            _maxDetectFrontDis = row.MaxDetectFrontDis;
            _maxDetectXDis = row.MaxDetectXDis;
            _targetRoadDistance = row.TargetRoadDistance;
            _validDirectionAngle = row.ValidDirectionAngle;
        }

        _maxDetectBackDis = Constant(ConstantType.AI_MaxDetectBackDis, _maxDetectBackDis);
        _superCloseZDis = Constant(ConstantType.AI_SuperCloseZDis, _superCloseZDis);
        _superCloseXDis = Constant(ConstantType.AI_SuperCloseXDis, _superCloseXDis);
        _vehicleInterval = Constant(ConstantType.AI_VehicleInterval, _vehicleInterval);
        _defaultOffset = TutorialManager.IsTutorialActive && _vehicle is { IsFocused: true } ? 0f : OrvanUtility.Random(0, 4);
    }

    public virtual void OnFixedUpdate() { }

    /// <summary>The constant table's value; without a table the given starting value.</summary>
    internal static float Constant(ConstantType key, float fallback) => ActorConstants.HasTable ? DrivingConstants.Get(key) : fallback;

    /// <summary>Releases a held key at once and restarts the start delay; the trees keep their places.</summary>
    public virtual void Reset()
    {
        _startDelayElapsedTime = 0f;
        if (_keyData.Key == DirectionType.NONE) return;
        _keyData.Key = DirectionType.NONE;
        UpdateKey();
    }

    /// <summary>The four steps shared by both variants, in order.</summary>
    protected void RunSteps()
    {
        UpdateCurrentRoadData();
        UpdateDetectUser();
        UpdateKeyData();
        UpdateKey();
    }

    /// <summary>Presses the held key's input and releases the other.</summary>
    public void UpdateKey()
    {
        if (_user is null) return;
        _user.SetInputState(InputType.Left, _keyData.Key == DirectionType.LEFT);
        _user.SetInputState(InputType.Right, _keyData.Key == DirectionType.RIGHT);
    }

    /// <summary>The followed line at the vehicle, the curve ahead, the lateral offset and the frame rivals are seen in.</summary>
    public void UpdateCurrentRoadData()
    {
        var vehicle = _vehicle;
        var tm = TrackManager.GetInstance;
        if (vehicle is null || tm is null || tm.GetWaypoints_v2().Length == 0) return;
        var track = vehicle.TrackData;
        int w = track.TargetWayPoint;
        int p = Math.Max(0, w - 1);
        Vector3 pw, pp, tw, tp, uw, up, pt, tt, ut;
        bool shortcut = track.CurrentRoadType == RoadType.Shortcut;
        int t;
        var line = tm.GetRecordLineInfo(track);
        if (line is not null)
        {
            shortcut = false; // a record line runs along the main road's waypoints
            t = tm.GetRecordLineWaypoint(w, _targetRoadDistance, track.RecordLineType);
            pw = tm.GetRecordLinePosition(line, w);
            pp = tm.GetRecordLinePosition(line, p);
            pt = tm.GetRecordLinePosition(line, t);
            tw = tm.GetRecordLineTangent(line, w);
            tp = tm.GetRecordLineTangent(line, p);
            tt = tm.GetRecordLineTangent(line, t);
            uw = tm.GetRecordLineUpVector(line, w);
            up = tm.GetRecordLineUpVector(line, p);
            ut = tm.GetRecordLineUpVector(line, t);
        }
        else
        {
            t = tm.GetWaypointWithJump_v2(w, _targetRoadDistance, shortcut);
            pw = tm.GetPositionAtWaypoint_v2(w, shortcut);
            pp = tm.GetPositionAtWaypoint_v2(p, shortcut);
            pt = tm.GetPositionAtWaypoint_v2(t, shortcut);
            tw = tm.GetTangentAtWaypoint_v2(w, shortcut);
            tp = tm.GetTangentAtWaypoint_v2(p, shortcut);
            tt = tm.GetTangentAtWaypoint_v2(t, shortcut);
            uw = tm.GetUpVectorAtWaypoint_v2(w, shortcut);
            up = tm.GetUpVectorAtWaypoint_v2(p, shortcut);
            ut = tm.GetUpVectorAtWaypoint_v2(t, shortcut);
        }

        var transform = vehicle.Transform;
        ApplyRoad(transform.Position, transform.Up, w == p, pp, pw, pt, Unit(tp), Unit(tw), Unit(tt), up, uw, ut, Time.DeltaTime);
    }

    /// <summary>The road step on given line samples: p the waypoint behind, w the target, t the look-ahead.</summary>
    internal void ApplyRoad(Vector3 pos, Vector3 vehicleUp, bool samePoint, Vector3 pp, Vector3 pw, Vector3 pt, Vector3 tp,
        Vector3 tw, Vector3 tt, Vector3 up, Vector3 uw, Vector3 ut, float dt)
    {
        float s = 0f;
        if (!samePoint)
        {
            var seg = pw - pp;
            float len = seg.Length();
            if (len > 1e-5f) s = Math.Min(Math.Abs(Vector3.Dot(pos - pp, seg / len)) / len, 1f);
        }

        var T = tp + (tw - tp) * s;
        var B = pp + (pw - pp) * s;
        var U = up + (uw - up) * s;
        float a = OrvanUtility.GetAngle(T, tt, Vector3.UnitY);
        _roadData.CurveAngle = a;
        _roadData.IsRightCurve = a > VALID_CORNER_ANGLE;
        _roadData.IsLeftCurve = a < -VALID_CORNER_ANGLE;
        var d = _drivingData;
        d.CurOffset = Vector3.Dot(Vector3.Cross(U, T), pos - B);
        bool curve = _roadData.IsLeftCurve || _roadData.IsRightCurve;
        float z = curve ? 0f : (d.CurOffset >= 0f ? _defaultOffset : -_defaultOffset);
        d.NewOffset = d.CurOffset + (z - d.CurOffset) * Math.Clamp(dt * RECOVER_SPEED, 0f, 1f);
        _roadData.TargetPointPosition = pt;
        _roadData.TargetPointRight = Vector3.Cross(ut, tt);
        _roadData.DirPointUp = vehicleUp;
        var f = pt + _roadData.TargetPointRight * d.CurOffset - pos;
        f -= vehicleUp * Vector3.Dot(f, vehicleUp);
        _roadData.DirPointForward = Unit(f);
        _roadData.DirPointRight = Vector3.Cross(vehicleUp, _roadData.DirPointForward);
    }

    /// <summary>Finds the rival to evade among the racers in rank order and turns the aim away from it.</summary>
    public void UpdateDetectUser()
    {
        BeginDetect();
        var user = _user;
        if (user is null || user.ItemEffectSystem.HasSuperItem)
        {
            _drivingData.AvoidOffset = _drivingData.NewOffset;
            return;
        }

        float own = user.TrackData.AccDistance;
        var pos = user.Transform.Position;
        var list = RaceStorage.UserRankList;
        for (int i = 0; i < list.Count; i++)
        {
            var other = list[i];
            if (ReferenceEquals(other, user)) continue;
            float ahead = other.TrackData.AccDistance - own;
            if (ahead > _maxDetectFrontDis + 2f || ahead < _maxDetectBackDis - 2f) continue;
            var rel = other.Transform.Position - pos;
            Scan(Vector3.Dot(rel, _roadData.DirPointRight), Vector3.Dot(rel, _roadData.DirPointForward));
        }

        FinishDetect();
    }

    internal void BeginDetect()
    {
        _drivingData.HasAvoidTarget = false;
        _superCloseCount = 0;
        _bestScore = 0f;
    }

    /// <summary>One rival at lateral x and forward z in the vehicle's frame.</summary>
    internal void Scan(float x, float z)
    {
        if (z > _maxDetectFrontDis || z < _maxDetectBackDis || Math.Abs(x) > _maxDetectXDis) return;
        float f = _maxDetectFrontDis;
        float score = f * f + f - x * x - Math.Abs(z);
        if (score > Math.Abs(_bestScore))
        {
            _drivingData.HasAvoidTarget = true;
            _bestScore = x >= 0f ? score : -score;
            _bestX = x;
            _bestZ = z;
        }

        if (!(z <= _superCloseZDis)) return;
        if (_superCloseCount == _superClose.Length) Array.Resize(ref _superClose, _superClose.Length * 2);
        _superClose[_superCloseCount++] = new Vector2(x, z);
    }

    internal void FinishDetect()
    {
        var d = _drivingData;
        if (!d.HasAvoidTarget)
        {
            d.AvoidOffset = d.NewOffset;
            return;
        }

        float e = _bestScore >= 0f ? -1f : 1f;
        float f = _bestX + e * _vehicleInterval;
        if (f >= 0f != _bestX >= 0f) d.NewOffset = f * _targetRoadDistance / Math.Max(Math.Abs(_bestZ), 0.01f);

        bool positive = d.NewOffset - d.CurOffset >= 0f;
        float cx = float.MaxValue, cz = 0f;
        for (int i = 0; i < _superCloseCount; i++)
        {
            var c = _superClose[i];
            if (c.X >= 0f != positive || !(Math.Abs(c.X) < cx)) continue;
            cx = Math.Abs(c.X);
            cz = c.Y;
        }

        float dOff = 0f;
        if (cx != float.MaxValue)
        {
            float g = cx + e * _vehicleInterval;
            if (g < 0f) dOff = g * _targetRoadDistance / Math.Max(Math.Abs(cz), 0.01f);
        }

        if (dOff == 0f)
        {
            d.AvoidOffset = d.NewOffset;
            return;
        }

        float span = _maxDetectXDis - _superCloseXDis;
        float k = span != 0f ? Math.Clamp((cx - _superCloseXDis) / span, 0f, 1f) : 1f;
        d.AvoidOffset = dOff + (d.NewOffset - dOff) * k;
    }

    /// <summary>Whether the aim lies beyond the dead zone to either side of the vehicle's heading.</summary>
    public void UpdateKeyData()
    {
        if (_vehicle is null) return;
        var t = _vehicle.Transform;
        ApplyKeyData(t.Position, t.Forward, t.Up);
    }

    internal void ApplyKeyData(Vector3 pos, Vector3 forward, Vector3 up)
    {
        var aim = _roadData.TargetPointPosition + _roadData.TargetPointRight * _drivingData.AvoidOffset;
        float angle = OrvanUtility.GetAngle(forward, Unit(aim - pos), up);
        _drivingData.AimAngle = angle;
        _drivingData.IsRight = angle > _validDirectionAngle;
        _drivingData.IsLeft = angle < -_validDirectionAngle;
    }

    /// <summary>
    /// The steering tree: while the aim lies beyond the dead zone to a side, press that side's key and hold it for
    /// <paramref name="pushTime"/> without looking again; with the aim inside the dead zone release both.
    /// </summary>
    protected RootNode BuildSteeringTree(float pushTime) =>
        new BehaviorTreeBuilder()
            .AddComposite(new SelectorNode())
                .AddComposite(new SequenceNode())
                    .AddDecorator(new IfNode(() => _drivingData.IsLeft))
                    .AddDecorator(new KeyNode(_keyData, DirectionType.LEFT))
                    .AddDecorator(new WaitTimeNode(pushTime))
                .End()
                .AddComposite(new SequenceNode())
                    .AddDecorator(new IfNode(() => _drivingData.IsRight))
                    .AddDecorator(new KeyNode(_keyData, DirectionType.RIGHT))
                    .AddDecorator(new WaitTimeNode(pushTime))
                .End()
                .AddComposite(new SequenceNode())
                    .AddDecorator(new KeyNode(_keyData, DirectionType.NONE))
                .End()
            .End()
            .Root;

    protected bool IsHandlingBlocked(ActorUser user) =>
        user.GetActorState(ActorState.EXPLOSION) || user.GetActorState(ActorState.RESPAWN_ON) ||
        (!user.GetActorState(ActorState.AUTO_FORCED_ON) && !user.GetActorState(ActorState.AUTO_HANDLE_ON));

    private static Vector3 Unit(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }
}
