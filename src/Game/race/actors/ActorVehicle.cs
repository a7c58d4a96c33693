using System.Collections;
using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Presentation;
using Game.Race.Session;
using Game.Race.Track;

namespace Game.Race.Actors;

/// <summary>
/// A vehicle on the track: binds the participant record to its design rows and stats, builds the wheels and the
/// wheel system, the presentation objects and the track tracker, and keeps the per-step values every component
/// relies on (the previous step's forward axis and velocity).
/// </summary>
public class ActorVehicle : ActorBase, ITrackTrackerOwner
{
    /// <summary>Side friction the wheel system starts with.</summary>
    public const float DefaultSideFriction = 5f;

    public BattleUserInfo UserInfo = new();
    public StatData Stat = new();
    public DrivingData Driving = new();

    /// <summary>This vehicle's value-less notices by event kind, all built at the first send (see <see cref="VehicleNotify"/>).</summary>
    internal VehicleNotify[]? PlainNotices;

    /// <summary>The vehicle's notices that carry a number and a flag, one per kind, refilled at each send.</summary>
    internal VehicleNotify?[]? ValuedNotices;
    public TransformContainer TransformContainer = null!;
    public VehicleController VehicleController = null!;
    public VehicleSpolierController? SpolierController;
    public VehicleSkidMarkPainter SkidMarkPainter = null!;
    public VehicleLightController LightController = null!;
    public VehicleEventTimeChecker EventTimeChecker = null!;
    public VehicleFXController FxController = null!;
    public Transform? DriverRoot;
    public Transform? VehicleBodyRoot, VehicleBody;
    public SceneObject? VehicleShadow;
    public RayWheelSystem WheelController = null!;
    public readonly List<WheelData> WheelFList = [];
    public readonly List<WheelData> WheelRList = [];
    public ItemDataTable? VehicleItemTable;
    public VehicleDataTable? VehicleTable;
    public NavmeshMovingTarget TrackData = null!;

    /// <summary>True while the vehicle's position follows positions received from the server.</summary>
    public bool IsRemoteSimulation;

    public bool IsTestUser { get; set; }

    public long AccountNo => UserInfo.No;
    public byte UserIndex => UserInfo.UserIndex;
    public TeamType TeamType => UserInfo.TeamType;
    public PlayerType PlayerType => UserInfo.PlayerType;
    public bool IsRedTeam => TeamType == TeamType.Red;
    public bool IsBlueTeam => TeamType == TeamType.Blue;
    public bool IsBike => VehicleTable?.VehicleModelType == VehicleModelType.Bike;
    public bool IsUsedIK => VehicleTable is not null && VehicleTable.IKType != IKType.None;
    public IKType BikeIKType => VehicleTable?.IKType ?? IKType.None;
    public VehicleType VehicleType => VehicleTable?.VehicleType ?? VehicleType.Car;

    /// <summary>This client simulates the vehicle: the local player, and the computer rivals of a room it owns.</summary>
    public bool IsLocalSimulation => Type == ActorType.ME || (RaceStorage.IsMyRoom && Type == ActorType.AI);

    /// <summary>Spectating: whether the camera follows this vehicle; otherwise whether it is the player's.</summary>
    public bool IsFocused => RaceStorage.IsSpectator ? ReferenceEquals(RaceStorage.CameraTargetVehicle, this) : IsMe;

    public override void OnEnable() => base.OnEnable();

    public override void Initialize(BattleVehicleInfo objectInfo, BattleUserInfo info)
    {
        InitActorVehicle(objectInfo, info);
        InitTrackData();
    }

    /// <summary>The vehicle set-up shared by race users and the lobby-world vehicle.</summary>
    protected void InitActorVehicle(BattleVehicleInfo objectInfo, BattleUserInfo info)
    {
        VehicleNotify.Prepare(this);
        base.Initialize(objectInfo, info);
        IsRemoteSimulation = false;
        VehicleItemTable = TableLookups.Row<ItemDataTable>(info.VehicleInfo.SerialNo);
        VehicleTable = TableLookups.GetItemTypeDataTable<VehicleDataTable>(VehicleItemTable);
        UserInfo = info;
        Stat.ApplyVehicleStat(info.VehicleInfo.SerialNo, info);
        VehicleBodyRoot = objectInfo.BodyRoot?.Transform;
        VehicleBody = objectInfo.Body?.Transform;
        VehicleController = new VehicleController();
        VehicleController.Initialize(this);
        VehicleShadow = objectInfo.Shadow;
        DriverRoot = objectInfo.Character?.Transform;
        WheelController = SceneObject.GetOrAddComponent<RayWheelSystem>();

        bool isBike = IsBike;
        WheelFList.Clear();
        WheelRList.Clear();
        foreach (var w in objectInfo.WheelF)
            WheelFList.Add(new WheelData(WheelController, isBike, w.PosType, Transform, w.WheelRoot.Transform, w.WheelMesh?.Transform,
                objectInfo.WheelFSize, objectInfo.WheelFThickness));
        Driving.FrontWheelLocalPos = MeanLocal(WheelFList);
        foreach (var w in objectInfo.WheelR)
            WheelRList.Add(new WheelData(WheelController, isBike, w.PosType, Transform, w.WheelRoot.Transform, w.WheelMesh?.Transform,
                objectInfo.WheelRSize, objectInfo.WheelRThickness));
        WheelController.Initialize(RigidBody, transform, Driving, Var.LAYER_MASK_ROAD, DefaultSideFriction, VehicleController.VehicleBottomHeight);
        Driving.RearWheelLocalPos = MeanLocal(WheelRList);
        Driving.NumOfTotalWheel = WheelFList.Count + WheelRList.Count;

        SkidMarkPainter = new VehicleSkidMarkPainter(this);
        TransformContainer = new TransformContainer();
        TransformContainer.Initialize(this);
        LightController = new VehicleLightController(this);
        SpolierController = objectInfo.BodyRoot?.GetComponentInChildren<VehicleSpolierController>(true);
        SpolierController?.Initialize();
        // The flag balloon follows this vehicle.
        if (objectInfo.FlagPoint is { ChildCount: > 0 } flagPoint
            && flagPoint.GetChild(0).SceneObject.GetComponent<FlagMovementController>() is { } flag)
            flag.SetActorUser(this);
        EventTimeChecker = new VehicleEventTimeChecker(this);
        FxController = SceneObject.GetOrAddComponent<VehicleFXController>();
        FxController.Initialize();
    }

    /// <summary>The mean wheel-root position of an axle in the actor's local axes (the factory refuses models without wheels on an axle).</summary>
    private Vector3 MeanLocal(List<WheelData> wheels)
    {
        if (wheels.Count == 0) return Vector3.Zero;
        var sum = Vector3.Zero;
        foreach (var w in wheels) sum += w.MeshRoot.Position;
        return Transform.InverseTransformPoint(sum / wheels.Count);
    }

    protected void InitTrackData()
    {
        TrackData = SceneObject.GetOrAddComponent<NavmeshMovingTarget>();
        TrackData.SetOwner(this);
        TrackData.Initialize();
        WheelController.TrackData = TrackData;
    }

    /// <summary>
    /// The body property that follows a state flag: kinematic, gravity, the outer and inner colliders and the
    /// collider's layer (only-road while on). False for a flag without one.
    /// </summary>
    protected bool ApplyBodyProperty(ActorState state, bool on)
    {
        switch (state)
        {
            case ActorState.KINEMATIC_ON:
                if (RigidBody is not null) RigidBody.IsKinematic = on;
                return true;
            case ActorState.GRAVITY_OFF:
                if (RigidBody is not null) RigidBody.UseGravity = !on;
                return true;
            case ActorState.COLLIDER_OFF:
                if (VehicleController?.VehicleCollider is { } outer) outer.Enabled = !on;
                return true;
            case ActorState.COLLIDER_INNER_OFF:
                if (VehicleController?.VehicleInnerCollider is { } inner) inner.Enabled = !on;
                return true;
            case ActorState.COLLIDER_LAYER_OFF:
                if (VehicleController?.VehicleCollider is { } c) c.SceneObject.Layer = on ? Var.LAYER_ONLY_ROAD : Var.LAYER_VEHICLE;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Side friction of the wheel system; 0 while the position follows the server.</summary>
    public void SetWheelFricition(float value) => WheelController.SideFriction = IsRemoteSimulation ? 0f : value;

    /// <summary>Lets the vehicle pass through other vehicles for <paramref name="sec"/> seconds (0: for the rest of the race).</summary>
    public void SetDisableCollision(float sec)
    {
        SetActorState(ActorState.COLLIDER_PASS_ON, true, 0);
        if (sec > 0f && IsActiveAndEnabled) Tasks.After(sec, EnableCollisionLater, this);
        if (IsMe && !GetActorState(ActorState.FINISH)) VehicleNotify.SendKept(VehicleEvent.eType.COLLIDER_PASS_ON, this, true);
    }

    // The wait of the pass-through, timed by the frame loop without a routine: as a routine of this vehicle would,
    // it does nothing once the vehicle is gone or switched off.
    private static readonly Action<object?> EnableCollisionLater = static state =>
    {
        var vehicle = (ActorVehicle)state!;
        if (!EngineObject.Exists(vehicle) || !vehicle.IsActiveAndEnabled) return;
        vehicle.SetActorState(ActorState.COLLIDER_PASS_ON, false, 0);
        vehicle.VehicleController.EnableRimLight(false);
        if (vehicle.IsMe && !vehicle.GetActorState(ActorState.FINISH)) VehicleNotify.SendKept(VehicleEvent.eType.COLLIDER_PASS_ON, vehicle, false);
    };

    // ---- per step ----

    public override void OnFixedStep()
    {
        RunFixedUpdateComponents();
        if (transform is null) return;
        Driving.PreForward = Transform.Forward;
        Driving.PreVelocity = RigidBody.Velocity;
    }

    public override void OnFrame()
    {
        RunUpdateComponents();
        Driving.IsVehicleBottomHit = false;
    }

    // ---- what the track tracker asks ----

    bool ITrackTrackerOwner.IsStopped => RigidBody?.IsStopped ?? true;

    bool ITrackTrackerOwner.IsFreezing => GetActorState(ActorState.FREEZING);

    bool ITrackTrackerOwner.IsLocalPlayer => Type == ActorType.ME;

    bool ITrackTrackerOwner.IsInReverseMove => IsInReverseMove;

    void ITrackTrackerOwner.SetReverseMove(bool on) => SetReverseMove(on);

    IRaceHud? ITrackTrackerOwner.FindRaceHud() => GameManager.SceneHud as IRaceHud;

    protected virtual bool IsInReverseMove => false;

    protected virtual void SetReverseMove(bool on)
    {
    }
}
