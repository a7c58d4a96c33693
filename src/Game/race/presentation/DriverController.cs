using System.Numerics;
using Engine;
using Game.Race.Actors;

namespace Game.Race.Presentation;

// The vehicle and driver presentation objects the actors create and drive: attachment points, vehicle effects,
// skid marks and the driver. The presentation subsystem fills in their look behind these names; here they keep
// what the actors asked for (visibility, shown effects, the driver's pose), so the race flow can be seen in tests.

/// <summary>The named attachment points of a vehicle and its driver.</summary>
public sealed class TransformContainer
{
    public enum PositionType
    {
        VEHICLE_PIVOT = 2,
        VEHICLE_HEADLIGHT = 9,
        VEHICLE_HEADLIGHT_ME = 10,
        VEHICLE_BRAKELIGHT = 11,
        DRIVER_HEAD = 102,
    }

    private readonly List<PositionType> _removedFx = [];

    public ActorVehicle? Actor { get; private set; }

    public bool IsVehicleVisible { get; private set; } = true;

    public bool IsMuzzleVisible { get; private set; } = true;

    public bool IsDriverVisible { get; private set; } = true;

    /// <summary>The attachment kinds whose effects were removed, in order.</summary>
    public IReadOnlyList<PositionType> RemovedFx => _removedFx;

    public void Initialize(ActorVehicle actor) => Actor = actor;

    public void SetVisibleVehicle(bool visible) => IsVehicleVisible = visible;

    public void SetVisibleMuzzle(bool visible) => IsMuzzleVisible = visible;

    public void SetVisibleDriver(bool visible) => IsDriverVisible = visible;

    public Transform? GetTransform(PositionType positionType) => positionType == PositionType.VEHICLE_PIVOT ? Actor?.VehicleBody : null;

    public void RemoveFX(PositionType positionType) => _removedFx.Add(positionType);
}

/// <summary>The pooled visual effects of one vehicle.</summary>
public sealed class VehicleFXController : Component
{
    public enum FXType
    {
        Ready = 0,
        StartButton = 1,
        Driving = 2,
        Muzzle = 3,
        Wheel_R1 = 4,
        Wheel_R2 = 5,
        Explosion = 6,
        Drift = 7,
        Drift_Charging = 8,
        Collision = 16,
        Landing = 17,
        JumpTrigger = 18,
    }

    private readonly HashSet<FXType> _shown = [];

    public bool DriverVisible { get; private set; } = true;

    public bool VehicleVisible { get; private set; } = true;

    public bool MuzzleVisible { get; private set; } = true;

    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public bool IsShown(FXType type) => _shown.Contains(type);

    public void SetVisibleEffect(bool driverVisible, bool vehicleVisible, bool muzzleVisible)
    {
        DriverVisible = driverVisible;
        VehicleVisible = vehicleVisible;
        MuzzleVisible = muzzleVisible;
    }

    public void ShowEffect(FXType type, params object[] args) => _shown.Add(type);

    public void RemoveEffect(FXType type, params object[] args) => _shown.Remove(type);
}

/// <summary>Per-vehicle cool-downs of vehicle events (real time).</summary>
public sealed class VehicleEventTimeChecker(ActorVehicle actor)
{
    public enum EventType
    {
        JumpTrigger = 0,
    }

    public const float JumpTriggerInterval = 0.5f;

    private readonly Dictionary<EventType, double> _last = [];

    public ActorVehicle Actor { get; } = actor;

    public bool IsPossibleEvent(EventType type) =>
        !_last.TryGetValue(type, out double t) || Time.RealtimeSinceStartup - t > JumpTriggerInterval;

    public void RecordEventTime(EventType type) => _last[type] = Time.RealtimeSinceStartup;
}

/// <summary>Skid-mark sources of one vehicle.</summary>
public sealed class VehicleSkidMarkPainter(ActorVehicle actor)
{
    public enum SkidMarkType
    {
        Drift = 1,
        Gimmick = 3,
        OverSteering = 4,
    }

    private readonly Dictionary<SkidMarkType, (string name, float width)> _installed = [];

    public ActorVehicle Actor { get; } = actor;

    public bool IsInstalled(SkidMarkType type) => _installed.ContainsKey(type);

    public void Install(SkidMarkType type, string name, float width)
    {
        if (Game.App.GameManager.IsLowDevice) return;
        _installed[type] = (name, width);
    }

    public void Uninstall(SkidMarkType type) => _installed.Remove(type);

    public void UpdatePainting(Vector3 wheelPosition)
    {
    }

    public void StopPainting(Vector3 wheelPosition)
    {
    }
}

/// <summary>A racer's driver: model visibility, animator callbacks and the pose it plays.</summary>
public sealed class DriverController
{
    public enum DriverState
    {
        Stop = 0,
        Ready = 1,
        Race = 2,
        Boost = 3,
        Landing = 4,
        Jump = 5,
        Collision = 6,
        AccessEnemy = 7,
        Reset = 8,
        Explosion = 9,
        GimmickTrigger = 10,
        OneShotAnimation = 11,
        GoalIn = 12,
        UseItem = 13,
        TrackItem = 14,
    }

    private readonly List<DriverState> _played = [];
    private readonly Dictionary<int, Action> _animationCallbacks = [];

    public DriverController(ActorUser user)
    {
        User = user;
        driverModel = new DriverModel(user.DriverRoot?.SceneObject);
    }

    public ActorUser User { get; }

    public DriverModel driverModel { get; }

    public DriverState? CurrentState { get; private set; }

    /// <summary>Every pose played, in order.</summary>
    public IReadOnlyList<DriverState> Played => _played;

    public bool HasItemOnHand { get; private set; }

    public void Execute(DriverState state, params object[] args)
    {
        CurrentState = state;
        _played.Add(state);
    }

    public void SetAnimationCallback(int eventType, Action action) => _animationCallbacks[eventType] = action;

    public bool HasAnimationCallback(int eventType) => _animationCallbacks.ContainsKey(eventType);

    public void ItemOnHand(bool on) => HasItemOnHand = on;

    /// <summary>The driver model's renderers.</summary>
    public sealed class DriverModel(SceneObject? root)
    {
        public bool IsVisible { get; private set; } = true;

        public void SetVisibleModel(bool visible)
        {
            IsVisible = visible;
            if (root is null || !EngineObject.Exists(root)) return;
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true)) r.Visible = visible;
        }
    }
}
