using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>
/// A racer's boosts and their gauges. Stand-in until the items and boosts are built: neutral values (no added speed or
/// acceleration, factors of 1, no locks), and it counts the calls the actors make.
/// </summary>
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
