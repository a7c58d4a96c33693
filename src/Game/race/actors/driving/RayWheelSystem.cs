using System.Numerics;
using Engine;
using Game.Race.Track;

namespace Game.Race.Actors;

/// <summary>
/// Holds a vehicle on the road without wheel colliders: once per physics step it casts one ray per wheel, works out
/// which wheels touch the ground and how far they sink in, tilts the body towards the ground plane, lifts it onto its
/// wheels and removes velocity into the ground and part of the sideways velocity. All buffers persist across steps,
/// so a step allocates nothing while the wheel count stays the same.
/// </summary>
public class RayWheelSystem : Component
{
    /// <summary>The wheel offset while the body is not kinematic, on each world axis.</summary>
    public const float POSITION_OFFSET = -0.04f;

    /// <summary>Share of the mean wheel radius at which the correction rates reach their maximum.</summary>
    public const float MAX_COMPRESSION_SHARE = 0.8f;

    private VehicleTransformMonitor? _transform;
    private VehicleRigidBodyMonitor? _rigidbody;
    private DrivingData? _drivingData;
    private NavmeshMovingTarget? _trackData;
    private int _groundMask;
    private float _rotationDamping = 10f;
    private float _minRotationDampRate = 0.1f;
    private float _maxRotationDampRate = 2f;
    private float _positionDamping = 10f;
    private float _minPositionDampRate = 0.1f;
    private float _maxPositionDampRate = 4f;
    private float _sideFriction = 5f;
    private float _positionOffset = POSITION_OFFSET;
    private readonly List<RayWheelContactSensor> _wheelList = [];
    private QueryTriggerInteraction _rayTriggers = QueryTriggerInteraction.UseGlobal;

    private RaycastCommand[]? _rayCommands;
    private RaycastHit[]? _rayResults;
    private JobRayWheelState[]? _wheelStates;
    private JobRayWheelState[]? _groundedWheels;
    private JobRayWheelState[]? _noGroundedWheels;
    private JobRayWheelSummary _wheelsSummary;
    private JobRigidbody _vehicleRigidbody;
    private Vector3[]? _cachedGroundedPoint;
    private Vector3 _cachedUpVector;

    private bool _initialized;
    private float _averageRadius;
    private float _maxCompression;
    private float _bottomHeight;
    private Vector3 _gravityOffset;
    private Vector3 _averageGroundNormal = Vector3.UnitY;

    /// <summary>The wheels in registration order.</summary>
    public IReadOnlyList<RayWheelContactSensor> Wheels => _wheelList;

    /// <summary>The last step's average ground normal under the grounded wheels (world up with none).</summary>
    public Vector3 AverageGroundNormal => _averageGroundNormal;

    /// <summary>How fast sideways velocity is removed, per second.</summary>
    public float SideFriction
    {
        get => _sideFriction;
        set => _sideFriction = value;
    }

    /// <summary>The vehicle's track position (its road normal is the ray direction of a wheel off the ground).</summary>
    public NavmeshMovingTarget? TrackData
    {
        get => _trackData;
        set => _trackData = value;
    }

    public bool IsInitialized => _initialized;
    public float AverageRadius => _averageRadius;
    public float MaxCompression => _maxCompression;
    public float BottomHeight => _bottomHeight;
    public int GroundLayerMask => _groundMask;

    /// <summary>The ground summary of the last step.</summary>
    public JobRayWheelSummary Summary => _wheelsSummary;

    /// <summary>The smoothed ground up vector the body turns towards while fewer than three wheels touch.</summary>
    public Vector3 CachedUpVector => _cachedUpVector;

    public void SetTrackData(NavmeshMovingTarget? trackData) => _trackData = trackData;

    public void SetSideFriction(float value) => _sideFriction = value;

    /// <summary>Registers a wheel whose sensor object is <paramref name="wheelTransform"/>.</summary>
    public RayWheelContactSensor AddWheel(Transform wheelTransform, float radius, float suspension)
    {
        var sensor = new RayWheelContactSensor(Transform, wheelTransform, radius, suspension);
        _wheelList.Add(sensor);
        return sensor;
    }

    /// <summary>Called once after every wheel is added; until then the step does nothing.</summary>
    public void Initialize(VehicleRigidBodyMonitor rigidbody, VehicleTransformMonitor transform, DrivingData data, int layerMask,
        float sideFriction, float bottomHeight)
    {
        _rigidbody = rigidbody;
        _transform = transform;
        _drivingData = data;
        _groundMask = layerMask;
        _sideFriction = sideFriction;
        _bottomHeight = bottomHeight;
        _rayTriggers = QueryTriggerInteraction.UseGlobal;
        float sum = 0f;
        foreach (var w in _wheelList) sum += w.State.Radius;
        _averageRadius = _wheelList.Count > 0 ? sum / _wheelList.Count : 0f;
        _maxCompression = _averageRadius * MAX_COMPRESSION_SHARE;
        _initialized = true;
    }

    public override void OnFixedStep()
    {
        if (!_initialized || _wheelList.Count == 0 || _rigidbody is null || _transform is null) return;
        UpdateSchedule();
    }

    public override void OnDisable() => OnDispose();

    public override void OnDestroyed() => OnDispose();

    /// <summary>One step of the wheel chain.</summary>
    public void UpdateSchedule()
    {
        int n = _wheelList.Count;
        if (_wheelStates is null || _wheelStates.Length != n)
        {
            OnDispose();
            _rayCommands = new RaycastCommand[n];
            _rayResults = new RaycastHit[n];
            _wheelStates = new JobRayWheelState[n];
            _groundedWheels = new JobRayWheelState[n];
            _noGroundedWheels = new JobRayWheelState[n];
            _wheelsSummary = new JobRayWheelSummary { MaxCompression = _maxCompression, AverageRadius = _averageRadius };
            _vehicleRigidbody = default;
            _cachedGroundedPoint = new Vector3[3];
            _cachedUpVector = Vector3.Zero;
        }

        RunPreviousProcess();
        RunWheelPhysics();
        RunAfterProcess();
    }

    private void RunPreviousProcess()
    {
        var body = _rigidbody!;
        float o = body.IsKinematic ? 0f : _positionOffset;
        _gravityOffset = new Vector3(o, o, o);
        var fallback = _trackData is not null ? _trackData.UserBelowNormal : Vector3.UnitY;
        for (int i = 0; i < _wheelList.Count; i++)
        {
            var sensor = _wheelList[i];
            sensor.RefreshTransform(_gravityOffset);
            _wheelStates![i] = sensor.State;
            _rayCommands![i] = sensor.BuildCommand(_groundMask, _rayTriggers, fallback);
        }

        var t = _transform!.Real;
        _vehicleRigidbody.Position = t.Position;
        _vehicleRigidbody.Rotation = t.Rotation;
        _vehicleRigidbody.Velocity = body.Velocity;
    }

    private void RunWheelPhysics()
    {
        float dt = Time.DeltaTime;
        Physics.RaycastBatch(_rayCommands, _rayResults);
        new RayWheelResolveHitJob { Hits = _rayResults, OutStates = _wheelStates }.Run();
        new RayWheelGroundSummaryJob
        {
            WheelStates = _wheelStates, GroundedWheels = _groundedWheels, NoGroundedWheels = _noGroundedWheels, WheelsSummary = ref _wheelsSummary,
        }.Execute();

        var data = _drivingData!;
        var up = _transform!.Real.Up;
        new RayWheelBalanceRotationJob
        {
            WheelStates = _wheelStates,
            GroundedWheels = _groundedWheels,
            NoGroundedWheels = _noGroundedWheels,
            WheelsSummary = ref _wheelsSummary,
            CachedGroundedPoint = _cachedGroundedPoint,
            CachedUpVector = ref _cachedUpVector,
            VehicleRigidbody = ref _vehicleRigidbody,
            MinRotationDamping = _minRotationDampRate * _rotationDamping,
            MaxRotationDamping = _maxRotationDampRate * _rotationDamping,
            DeltaTime = dt,
            IsVehicleBottomHit = data.IsVehicleBottomHit,
            VehicleBottomHitPoint = data.FenceContectPoint - up * _bottomHeight,
        }.Execute();
        new RayWheelUpdatePositionFromRotationJob { VehicleRigidbody = ref _vehicleRigidbody, WheelStates = _wheelStates }.Run();
        new RayWheelBalancePositionJob
        {
            GroundedWheels = _groundedWheels,
            WheelsSummary = ref _wheelsSummary,
            VehicleRigidbody = ref _vehicleRigidbody,
            MinPositionDamping = _minPositionDampRate * _positionDamping,
            MaxPositionDamping = _maxPositionDampRate * _positionDamping,
            SideFriction = _sideFriction,
            DeltaTime = dt,
        }.Execute();

        _averageGroundNormal = _wheelsSummary.AverageGroundNormal;
        var t = _transform.Real;
        t.Rotation = _vehicleRigidbody.Rotation;
        t.Position = _vehicleRigidbody.Position;
        var body = _rigidbody!;
        body.Velocity = _vehicleRigidbody.Velocity;
        body.AngularVelocity = Vector3.Zero;
    }

    private void RunAfterProcess()
    {
        for (int i = 0; i < _wheelList.Count; i++)
        {
            var sensor = _wheelList[i];
            sensor.State = _wheelStates![i];
            sensor.HitCollider = _rayResults![i].Collider;
        }
    }

    /// <summary>Releases the step buffers; the next step makes them again (the smoothed up vector restarts from zero).</summary>
    public void OnDispose()
    {
        _rayCommands = null;
        _rayResults = null;
        _wheelStates = null;
        _groundedWheels = null;
        _noGroundedWheels = null;
        _cachedGroundedPoint = null;
        _cachedUpVector = Vector3.Zero;
        _wheelsSummary = default;
        _vehicleRigidbody = default;
    }
}
