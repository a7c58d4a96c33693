using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Race.Items;

public sealed partial class TrackItemManager
{
    static TrackItemManager() => Engine.StaticServices.Register(Reset);

    private static readonly List<(ActorUser? attacker, ActorUser target, AttackResultType result)> _collisions = [];
    private static readonly List<ActorUser> _testDamageEffects = [];

    /// <summary>The collision results that reached their targets, in order (the item defence effects read them).</summary>
    public static IReadOnlyList<(ActorUser? attacker, ActorUser target, AttackResultType result)> Collisions => _collisions;

    public static IReadOnlyList<ActorUser> TestDamageEffects => _testDamageEffects;

    /// <summary>A collision result reached the target: its defence effect for the result runs here.</summary>
    public static void ReceiveCollision(ActorUser? attacker, ActorUser target, AttackResultType result)
    {
        if (_collisions.Count >= 64) _collisions.RemoveAt(0);
        _collisions.Add((attacker, target, result));
    }

    /// <summary>The local damage side effect on the target (an ice-cube debuff on it ends).</summary>
    public static void ApplyTestDamageEffect(ActorUser target)
    {
        if (_testDamageEffects.Count >= 64) _testDamageEffects.RemoveAt(0);
        _testDamageEffects.Add(target);
        TestBreakIce(target);
    }

    public static void Reset()
    {
        WarningReceiver.Destroy();
        _collisions.Clear();
        _testDamageEffects.Clear();
        TutorialUseUserLockOn = false;
        CubeCollisionHook = null;
        LocalTrapCollision = null;
    }
}
