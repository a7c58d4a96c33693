using Game.Protocol;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Items;

public sealed partial class TrackItemManager
{
    /// <summary>
    /// Whether <paramref name="target"/> is a target of an item of <paramref name="owner"/>: a finished racer never is;
    /// then by type (<c>Me</c> the owner only, <c>Friendly</c> no enemy, <c>Enemy</c> enemies only, <c>Everyone</c>,
    /// <c>EveryoneExceptMe</c>) and by the condition on the race places.
    /// </summary>
    public static bool IsTarget(ActorUser owner, ActorUser target, TargetType targetType, TargetCondition condition)
    {
        if (owner is null || target is null || target.IsFinish) return false;
        switch (targetType)
        {
            case TargetType.Me:
                return owner.UserIndex == target.UserIndex;
            case TargetType.Friendly:
                if (owner.IsEnemy(target)) return false;
                break;
            case TargetType.Enemy:
                if (!owner.IsEnemy(target)) return false;
                break;
            case TargetType.Everyone:
                break;
            case TargetType.EveryoneExceptMe:
                if (owner.UserIndex == target.UserIndex) return false;
                break;
            default:
                return false;
        }

        var o = owner.Driving;
        var t = target.Driving;
        switch (condition)
        {
            case TargetCondition.First:
                return targetType == TargetType.Everyone ? t.PlayingRank == 0 : t.PlayingRankInTeam == 0;
            case TargetCondition.Front:
                return o.CurRank > t.CurRank;
            case TargetCondition.NearFront:
                if (targetType == TargetType.Everyone && o.PlayingRank >= 1) return o.PlayingRank == t.PlayingRank + 1;
                return targetType switch
                {
                    TargetType.Enemy => target.UserIndex == o.PlayingFrontEnemyIndex,
                    TargetType.Friendly => o.PlayingRankInTeam >= 1 && o.PlayingRankInTeam == t.PlayingRankInTeam + 1,
                    _ => false,
                };
            case TargetCondition.FirstOverall:
                return t.PlayingRank == 0;
            default:
                return true;
        }
    }

    /// <summary>The racers in rank order that are targets; in a tutorial without lock-on a rival's near-front attack passes the player.</summary>
    public static void GetTargets(ActorUser owner, TargetType targetType, TargetCondition condition, ref List<ActorUser> targets)
    {
        targets ??= [];
        targets.Clear();
        foreach (var u in RaceStorage.UserRankList)
            if (Engine.EngineObject.Exists(u) && IsTarget(owner, u, targetType, condition)) targets.Add(u);
        if (!TutorialManager.IsTutorialActive || TutorialUseUserLockOn) return;
        if (condition != TargetCondition.NearFront || targetType != TargetType.Enemy || owner.IsMe) return;
        int at = targets.FindIndex(u => u.IsMe);
        if (at < 0) return;
        var me = targets[at];
        targets.RemoveAt(at);
        if (RaceStorage.UserDic.TryGetValue(me.Driving.PlayingFrontEnemyIndex, out var ahead) && ahead is not null) targets.Add(ahead);
    }

    /// <summary>The running tutorial locks its attacks on the player (its data's switch); off without tutorial data.</summary>
    public static bool TutorialUseUserLockOn { get => S.TutorialUseUserLockOn; set => S.TutorialUseUserLockOn = value; }

    /// <summary>The target's relation to the owner: <c>Enemy</c> when either is missing.</summary>
    public static TrackItemDataContainer.ApplyTargetType GetApplyTargetType(ActorUser? owner, ActorUser? target)
    {
        if (owner is null || target is null) return TrackItemDataContainer.ApplyTargetType.Enemy;
        if (ReferenceEquals(owner, target)) return TrackItemDataContainer.ApplyTargetType.Me;
        return owner.IsEnemy(target) ? TrackItemDataContainer.ApplyTargetType.Enemy : TrackItemDataContainer.ApplyTargetType.Ally;
    }

    /// <summary>A debuff hit that reached its target or was blocked by a shield (reported as an attack result).</summary>
    public static bool IsPostActionCondition(TrackItemEffectGroup? effectGroup, ActorUser? target, TrackItemActiveResultCode result) =>
        IsDebuffOn(effectGroup, target) && result is TrackItemActiveResultCode.Success or TrackItemActiveResultCode.Shield;

    public static bool IsPostActionCondition(TrackItemEffectGroup? effectGroup, ActorUser? target, TrackItemTriggerResultCode result) =>
        IsDebuffOn(effectGroup, target) && result is TrackItemTriggerResultCode.Success or TrackItemTriggerResultCode.Shield;

    public static bool IsPostActionCondition(TrackItemEffectGroup? effectGroup, ActorUser? target, ResponseCode result) =>
        IsDebuffOn(effectGroup, target) && result is ResponseCode.Success or ResponseCode.Shield;

    private static bool IsDebuffOn(TrackItemEffectGroup? g, ActorUser? target) =>
        g is not null && !g.IsEmpty && !g.IsBuff && target is not null;
}
