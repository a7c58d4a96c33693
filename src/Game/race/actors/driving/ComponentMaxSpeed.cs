using Engine;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.Race.Track;

namespace Game.Race.Actors;

/// <summary>
/// The current speed limit from the top speed, boosts, items, abilities, the catch-up bonus, the road, the steering
/// and the brake button.
/// </summary>
public class ComponentMaxSpeed : ComponentBase, IFixedUpdate
{
    protected float _preSpeedDecreaseRatioBySteer;
    protected float _curSpeedDecreaseRatioByRoad;
    protected float _speedDecreaseRatioBySteer;
    protected float _breakSpeedPercent;
    protected float _breakMaxTime;
    protected float _breakElapsedTime;
    protected float _totalTrackLength;
    protected readonly List<EnemyMaxSpeedLimit> _tutorialMaxSpeedLimitData = [];

    /// <summary>The caps still ahead of a tutorial rival, sorted by their start.</summary>
    public IReadOnlyList<EnemyMaxSpeedLimit> TutorialSpeedLimits => _tutorialMaxSpeedLimitData;

    public override void Init()
    {
        _speedDecreaseRatioBySteer = DrivingConstants.Get(ConstantType.SpeedDecreaseRatioBySteer);
        _breakSpeedPercent = DrivingConstants.Get(ConstantType.BreakSpeedPercent) / 100f;
        _breakMaxTime = DrivingConstants.Get(ConstantType.BreakMaxTime);
        _breakElapsedTime = 0f;
        if (!TutorialManager.IsTutorialActive) return;
        _totalTrackLength = RaceLength();
        if (_user is not { PlayerType: PlayerType.AI } || TutorialManager.TutorialData is not { } tutorial) return;
        _tutorialMaxSpeedLimitData.AddRange(tutorial.EnemyMaxSpeedLimitData);
        _tutorialMaxSpeedLimitData.Sort((a, b) => a.TotalLengthRate.CompareTo(b.TotalLengthRate));
    }

    /// <summary>The top speed, capped for a tutorial rival by its progress through the race.</summary>
    public float GetDefaultMaxSpeed()
    {
        var user = _user!;
        float max = user.Stat.MaxSpeedMPS;
        if (user.IsMe || !TutorialManager.IsTutorialActive || _tutorialMaxSpeedLimitData.Count == 0) return max;
        if (RaceStorage.Me is { } me && me.GetActorState(ActorState.FINISH)) return max;
        // The race scene builds its racers while the track is still being set up: a length read as 0 then is read again.
        if (!(_totalTrackLength > 0f)) _totalTrackLength = RaceLength();
        float progress = (user.TrackData?.AccDistance ?? 0f) / _totalTrackLength * 100f;
        return ThrottleRules.TutorialTopSpeed(_tutorialMaxSpeedLimitData, max, progress);
    }

    private static float RaceLength() => (TrackManager.GetInstance?.RoadTotalLength ?? 0f) * RaceStorage.RoomInfo.TotalLaps;

    public virtual void OnFixedUpdate() => FixedUpdateMaxSpeed();

    /// <summary>
    /// The catch-up speed of a vehicle behind the leader: none before the race has started, without a track row or at
    /// rank 0; otherwise the track row's catch-up rule.
    /// </summary>
    public static float GetRankBonusSum(RaceTrackDataTable? trackRow, DrivingData d)
    {
        if (trackRow is null || !RaceManager.IsGameStarting) return 0f;
        return TableRules.CatchUpBonus(trackRow, d.DistanceFromFirst, d.CurRank).MaxSpeed;
    }

    public void FixedUpdateMaxSpeed()
    {
        var user = _user;
        if (user is null) return;
        var d = user.Driving;
        float dt = Time.DeltaTime;
        var trackRow = RaceStorage.TrackTableData;
        float v = GetDefaultMaxSpeed();

        v += user.BoostSystem.AdditionalMaxSpeed + GetRankBonusSum(trackRow, d) + user.ItemEffectSystem.MaxSpeed + user.AbilitySystem.ActiveMaxSpeed;
        v = MathF.Max(v, 0f);

        // Road: side-road loss (none during nitro or twin boost) or a slow area, scaled by the torque stat.
        bool sideRoad = user.TrackData is { } track && track.IsSideRoad;
        bool boosting = user.BoostSystem.NitroBoost.IsActivity || user.BoostSystem.TwinBoost.IsActivity;
        float outSide = trackRow?.OutSideDeceleration ?? 0f;
        float r = user.GetActorState(ActorState.SLOW_ON) ? d.DecelerationRatioOfArea : sideRoad && !boosting ? outSide : 0f;
        r *= 1f - user.Stat.Torque;
        _curSpeedDecreaseRatioByRoad = ThrottleRules.RoadLoss(_curSpeedDecreaseRatioByRoad, r, dt);
        _preSpeedDecreaseRatioBySteer = ThrottleRules.SteerLoss(_preSpeedDecreaseRatioBySteer, d.CurSteer, _speedDecreaseRatioBySteer, dt);

        float brake = 1f;
        if (d.IsPressedDown)
        {
            _breakElapsedTime += dt;
            brake = ThrottleRules.BrakeFactor(_breakElapsedTime, _breakSpeedPercent, _breakMaxTime);
        }
        else
        {
            _breakElapsedTime = 0f;
        }

        // Whole track: the row's share of speed every vehicle loses, given back by the torque stat.
        float wholeTrack = trackRow is null ? 1f : 1f - trackRow.SpeedDecreaseRatioByAllTrack * (1f - user.Stat.Torque);

        v *= (1f - _curSpeedDecreaseRatioByRoad) * wholeTrack * (1f - _preSpeedDecreaseRatioBySteer) * user.ItemEffectSystem.MaxSpeedPercent * brake
             * user.GimmickEffectSystem.MaxSpeedPercent;
        v = MathF.Max(v, 0f);
        // An item lock sets the limit; a gimmick lock only lowers it.
        v = ThrottleRules.ProcessFix(v, user.ItemEffectSystem.MaxSpeedLock, user.GimmickEffectSystem.MaxSpeedLock);
        d.CurMaxSpeedMPS = v;
        d.CurMaxSpeedKPH = RacingMath.ToKPH(v);
    }
}
