using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>
/// The item effects acting on a racer and their summed speed values. Stand-in until the items and boosts are built:
/// neutral values (no added speed or acceleration, factors of 1, no locks), and it counts the calls the actors make.
/// </summary>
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
