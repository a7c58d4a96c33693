using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Items;

public sealed partial class TrackItemManager
{
    static TrackItemManager() => Engine.StaticServices.Register(Reset);

    /// <summary>Empties the logs of a race's hits and attacks (the race ended).</summary>
    private static void ClearLogs()
    {
        _collisions.Clear();
        _testDamageEffects.Clear();
        AttackLog.Clear();
        ResultBuffer.ForgetTargets();
        VehicleNotify.ForgetUnownedValues();
    }

    // Both logs keep their last 64 entries in lists of that size from the start, so a race never grows them.
    private static readonly List<(ActorUser? attacker, ActorUser target, AttackResultType result)> _collisions = new(64);
    private static readonly List<ActorUser> _testDamageEffects = new(64);

    /// <summary>The collision results that reached their targets, in order (the item defence effects read them).</summary>
    public static IReadOnlyList<(ActorUser? attacker, ActorUser target, AttackResultType result)> Collisions => _collisions;

    public static IReadOnlyList<ActorUser> TestDamageEffects => _testDamageEffects;

    /// <summary>
    /// A server-confirmed vehicle hit reached the target: a battle elephant running on the attacker counts it as its
    /// attack (a success or a shielded hit), then the target's defence effect for the result runs.
    /// </summary>
    public static void ReceiveCollision(ActorUser? attacker, ActorUser target, AttackResultType result)
    {
        if (_collisions.Count >= 64) _collisions.RemoveAt(0);
        _collisions.Add((attacker, target, result));
        if (attacker is not null && result is AttackResultType.Success or AttackResultType.Shield
            && attacker.ItemEffectSystem?.GetTrackItemEffect(TrackItemType.BattleElephant)?.TrackItem is { } elephant)
            PostAttack(attacker, elephant, [new TrackItemResultData { Target = target, IsSuccess = result == AttackResultType.Success }]);
        target.ItemEffectSystem?.ExecuteDefenseEffect(result);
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
        ClearLogs();
        TutorialUseUserLockOn = false;
        AttackLog.Clear();
        _lastSendEscapeTime = 0f;
    }
}
