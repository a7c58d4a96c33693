using System.Numerics;
using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Race.Items;

// The per-racer systems of items, boosts, nitro and abilities as the actors create, step, query and clear them.
// The items subsystem fills in their behaviour behind these names; here each keeps neutral values (no added
// speed or acceleration, factors of 1, no locks) and counts the calls the actors make, so the race flow can be
// followed and tested before the items exist.

/// <summary>A racer's boosts and their gauges.</summary>
public sealed class BoostSystem
{
    private readonly ActorUser _user;
    private readonly List<(BoostType type, object[] args)> _started = [];

    private BoostSystem(ActorUser user) => _user = user;

    public static BoostSystem Create(ActorUser user) => new(user);

    public float AdditionalMaxSpeed { get; set; }

    public float AdditionalAccel { get; set; }

    public float Handling { get; set; } = 1f;

    public BoostState NitroBoost { get; } = new();

    public BoostState TwinBoost { get; } = new();

    /// <summary>The boosts started so far, in order.</summary>
    public IReadOnlyList<(BoostType type, object[] args)> Started => _started;

    public int StopAllCount { get; private set; }

    public int ClearAllCount { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>Starts a boost; nothing while the racer's BOOST_LOCK is on.</summary>
    public void Start(BoostType boostType, params object[] args)
    {
        if (_user.GetActorState(ActorState.BOOST_LOCK)) return;
        _started.Add((boostType, args));
    }

    public bool IsActivationCondition(BoostType boostType) => false;

    public void AddGauge(BoostType boostType, int chargingType, float value)
    {
    }

    public void StopAll() => StopAllCount++;

    public void ClearAll() => ClearAllCount++;

    /// <summary>The boosts' frame step, run by the racer once per frame.</summary>
    public void OnUpdate() => FrameCount++;

    public sealed class BoostState
    {
        public bool IsActivity { get; set; }
    }
}

/// <summary>A racer's nitro item charges.</summary>
public sealed class NitroItemSystem(ActorUser user)
{
    public ActorUser User { get; } = user;

    public byte MaxLevel { get; set; }

    public int ClearCount { get; private set; }

    public bool LastClearHadCallback { get; private set; }

    public int OfflineGaugeStarts { get; private set; }

    public object? Snapshot { get; private set; }

    public void SetNitroItemSnapshot(object? nitroGauge) => Snapshot = nitroGauge;

    public bool IsValid(int level) => false;

    public void UseNitro()
    {
    }

    public void Clear(bool needCallback)
    {
        ClearCount++;
        LastClearHadCallback = needCallback;
    }

    /// <summary>Offline or in the tutorial: starts charging the first nitro item.</summary>
    public void StartOfflineNitroGauge() => OfflineGaugeStarts++;
}

/// <summary>A racer's held track items.</summary>
public sealed class TrackItemInventory(ActorUser user)
{
    public ActorUser User { get; } = user;

    public Action<int>? AddInventoryCallback;

    public Action? UpdateInventoryCallback;

    public object? CurrentTrackItem { get; set; }

    public bool IsAvailable => false;

    public object? Snapshot { get; private set; }

    public void SetTrackItemSnapshot(object? items) => Snapshot = items;

    public void ClearTrackItem() => UpdateInventoryCallback?.Invoke();
}

/// <summary>The item effects acting on a racer and their summed speed values.</summary>
public sealed class TrackItemEffectSystem(ActorUser user)
{
    public ActorUser User { get; } = user;

    public float MaxSpeed { get; set; }

    public float MaxSpeedPercent { get; set; } = 1f;

    public float MaxSpeedLock { get; set; }

    public float Acceleration { get; set; }

    public float AccelerationPercent { get; set; } = 1f;

    public float AccelerationLock { get; set; }

    public float Handling { get; set; } = 1f;

    /// <summary>An item hit is playing on the racer.</summary>
    public bool IsActingHit { get; set; }

    public bool HasSuperItem { get; set; }

    public int FrameCount { get; private set; }

    public int ClearFinishedCount { get; private set; }

    public int RemoveAllProjectileCount { get; private set; }

    public object? Snapshot { get; private set; }

    public void OnUpdate() => FrameCount++;

    public void ClearFinished() => ClearFinishedCount++;

    public void RemoveAllProjectile() => RemoveAllProjectileCount++;

    public void SetTrackItemEffectSnapshot(object? activeItems) => Snapshot = activeItems;
}

/// <summary>A racer's item aiming; stepped once per frame.</summary>
public sealed class TrackItemAimSystem(ActorUser user)
{
    public ActorUser User { get; } = user;

    public int FrameCount { get; private set; }

    public void OnUpdate() => FrameCount++;
}

/// <summary>A racer's item events.</summary>
public sealed class TrackItemEventContainer(ActorUser user)
{
    public ActorUser User { get; } = user;
}

/// <summary>What the item hand controller needs of a racer.</summary>
public interface IActorItemHandProvider
{
    ActorVehicle GetActorVehicle();

    void RegistInventoryCallback(Action<int> addCallback, Action updateCallback);

    void SetDriverAnimationEventCallback(int eventType, Action callback);

    object? GetCurrentTrackItem();

    void SetItemOnHand(bool hasItem);
}

/// <summary>The item in the driver's hand.</summary>
public sealed class TrackItemHandController(IActorItemHandProvider provider)
{
    public IActorItemHandProvider Provider { get; } = provider;
}

/// <summary>The stat bonuses of a vehicle's abilities.</summary>
public sealed class AbilityStat
{
    public float Accel;
    public float DriftDeceleration;
    public float MaxSpeed;
    public float Handling;
    public float Power;
    public float Torque;
}

/// <summary>A racer's vehicle abilities.</summary>
public sealed class AbilitySystem(ActorUser user)
{
    public ActorUser User { get; } = user;

    public AbilityStat stat { get; } = new();

    /// <summary>Top speed of the active abilities, m/s.</summary>
    public float ActiveMaxSpeed { get; set; }

    /// <summary>Acceleration of the active abilities, m/s².</summary>
    public float ActiveAccel { get; set; }

    public float ActivePower { get; set; }

    public Vector3 LastDirection { get; set; }
}
