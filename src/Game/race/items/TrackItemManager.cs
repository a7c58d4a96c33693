using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>
/// The race's track items. Stand-in until the items are built: it records the collision results and local damage side
/// effects the HP controller reports, in order. Main thread.
/// </summary>
public static class TrackItemManager
{
    static TrackItemManager() => Engine.StaticServices.Register(Reset);

    private static readonly List<(ActorUser? attacker, ActorUser target, AttackResultType result)> _collisions = [];
    private static readonly List<ActorUser> _testDamageEffects = [];

    public static IReadOnlyList<(ActorUser? attacker, ActorUser target, AttackResultType result)> Collisions => _collisions;

    public static IReadOnlyList<ActorUser> TestDamageEffects => _testDamageEffects;

    /// <summary>A collision result reached the target: its defence effect for the result runs here.</summary>
    public static void ReceiveCollision(ActorUser? attacker, ActorUser target, AttackResultType result) =>
        _collisions.Add((attacker, target, result));

    /// <summary>The local damage side effect on the target (an ice-cube debuff on it ends).</summary>
    public static void ApplyTestDamageEffect(ActorUser target) => _testDamageEffects.Add(target);

    public static void Reset()
    {
        _collisions.Clear();
        _testDamageEffects.Clear();
    }
}
