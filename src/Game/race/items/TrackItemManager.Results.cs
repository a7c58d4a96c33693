using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Items;

public sealed partial class TrackItemManager
{
    // The run's item results and warnings: the computer drivers and the item effects ask them without a manager.
    private sealed class State
    {
        // The logs keep their last 64 entries in lists of that size from the start, so a race never grows them.
        public readonly List<(ActorUser? attacker, ActorUser target, AttackResultType result)> Collisions = new(64);
        public readonly List<ActorUser> TestDamageEffects = new(64);
        public readonly List<(ActorUser? attacker, ITrackItemBase item, int results)> AttackLog = new(64);
        public readonly TrackItemWarningReceiver WarningReceiver = new();
        public bool TutorialUseUserLockOn;
        public float LastSendEscapeTime;
    }

    private static State S => Engine.RuntimeServices.Of<State>();

    /// <summary>Empties the logs of a race's hits and attacks (the race ended).</summary>
    private static void ClearLogs()
    {
        var s = S;
        s.Collisions.Clear();
        s.TestDamageEffects.Clear();
        s.AttackLog.Clear();
        ResultBuffer.ForgetTargets();
        VehicleNotify.ForgetUnownedValues();
    }

    /// <summary>The collision results that reached their targets, in order (the item defence effects read them).</summary>
    public static IReadOnlyList<(ActorUser? attacker, ActorUser target, AttackResultType result)> Collisions => S.Collisions;

    public static IReadOnlyList<ActorUser> TestDamageEffects => S.TestDamageEffects;

    /// <summary>
    /// A server-confirmed vehicle hit reached the target: a battle elephant running on the attacker counts it as its
    /// attack (a success or a shielded hit), then the target's defence effect for the result runs.
    /// </summary>
    public static void ReceiveCollision(ActorUser? attacker, ActorUser target, AttackResultType result)
    {
        var collisions = S.Collisions;
        if (collisions.Count >= 64) collisions.RemoveAt(0);
        collisions.Add((attacker, target, result));
        if (attacker is not null && result is AttackResultType.Success or AttackResultType.Shield
            && attacker.ItemEffectSystem?.GetTrackItemEffect(TrackItemType.BattleElephant)?.TrackItem is { } elephant)
            PostAttack(attacker, elephant, [new TrackItemResultData { Target = target, IsSuccess = result == AttackResultType.Success }]);
        target.ItemEffectSystem?.ExecuteDefenseEffect(result);
    }

    /// <summary>The local damage side effect on the target (an ice-cube debuff on it ends).</summary>
    public static void ApplyTestDamageEffect(ActorUser target)
    {
        var effects = S.TestDamageEffects;
        if (effects.Count >= 64) effects.RemoveAt(0);
        effects.Add(target);
        TestBreakIce(target);
    }
}
