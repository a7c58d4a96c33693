namespace Game.Lobby.World;

/// <summary>
/// The world item holder of a lobby car and the speed terms of its item effects. Stands in for the world item
/// system, which the item mini-game grows here: no item is ever held and every speed term is 0 unless set (tests).
/// </summary>
public sealed class WorldItemSystem(ActorWorld actor)
{
    public ActorWorld Actor { get; } = actor;

    /// <summary>Extra top speed of the running item effects, km/h.</summary>
    public float MaxSpeed { get; set; }

    /// <summary>A top speed that replaces every other term while above 0, km/h.</summary>
    public float MaxSpeedLock { get; set; }

    /// <summary>Extra acceleration of the running item effects, m/s².</summary>
    public float Acceleration { get; set; }

    public bool HasItem => CurrentItem is not null;

    /// <summary>The held item; none here.</summary>
    public object? CurrentItem => null;

    public Action<int>? AddItemCallback;

    public Action? UpdateItemCallback;

    /// <summary>Whether the aim at another car is shown.</summary>
    public bool IsAiming { get; private set; }

    public void DisableAim() => IsAiming = false;

    /// <summary>The account aiming at my car, 0 for none.</summary>
    public long AimedAtMeBy { get; private set; }

    public void AimedAtMe(bool aimed, long ownerAccountSN) => AimedAtMeBy = aimed ? ownerAccountSN : 0;

    /// <summary>The per-frame work of the held item and the running effects (none yet).</summary>
    public void Update()
    {
    }
}
