using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Race.Items;

public sealed partial class TrackItemManager
{
    static TrackItemManager() => Engine.StaticServices.Register(Reset);

    private static readonly List<(ActorUser? attacker, ActorUser target, AttackResultType result)> _collisions = [];
    private static readonly List<ActorUser> _testDamageEffects = [];
    private static readonly HashSet<TeamType> _teamWarnings = [];
    private static readonly Dictionary<byte, float> _warningStarts = [];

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

    /// <summary>An incoming-item warning is raised for the team.</summary>
    public static bool IsTeamWarining(TeamType team) => _teamWarnings.Contains(team);

    /// <summary>A warning for the racer started less than 0.5 s ago (by the unscaled clock); false without a warning timer.</summary>
    public static bool IsWarning(byte userIndex) =>
        _warningStarts.TryGetValue(userIndex, out float start) && Engine.Time.UnscaledTime - start < 0.5f;

    /// <summary>Raises (or clears) a team warning.</summary>
    public static void SetTeamWarning(TeamType team, bool on)
    {
        if (on) _teamWarnings.Add(team);
        else _teamWarnings.Remove(team);
    }

    public static void StartWarning(byte userIndex) => _warningStarts[userIndex] = Engine.Time.UnscaledTime;

    public static void Reset()
    {
        _teamWarnings.Clear();
        _warningStarts.Clear();
        _collisions.Clear();
        _testDamageEffects.Clear();
        TutorialUseUserLockOn = false;
        CubeCollisionHook = null;
        LocalTrapCollision = null;
    }
}
