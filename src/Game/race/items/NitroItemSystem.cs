using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>
/// A racer's nitro item charges. Stand-in until the items and boosts are built: neutral values (no added speed or
/// acceleration, factors of 1, no locks), and it counts the calls the actors make.
/// </summary>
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
