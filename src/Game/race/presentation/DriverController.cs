using Engine;
using Game.Race.Actors;

namespace Game.Race.Presentation;

/// <summary>
/// A racer's driver: model visibility, animator callbacks and the pose it plays. Stand-in until the vehicle and driver
/// presentation is built: it keeps what the actors asked for, so the race flow can be seen in tests.
/// </summary>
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
