/*
 * Init fixes the full race length from road length and lap count, and OnUpdate then copies the
 * track position's accumulated values into the racer's driving data. The other figures, such as
 * distance to goal, gap to the leader and room to each fence, are derived from those. Once in
 * game, FollowLaps brings the recorded lap up to the track's count, and forward movement feeds the
 * nitro gauge for locally simulated racers.
 */
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.Race.Track;

namespace Game.Race.Actors;

/// <summary>
/// Keeps the racer's distance and lateral values in its driving data each frame, follows the lap count of its track
/// position and charges the nitro gauge by the distance driven. Frame component.
/// </summary>
public class ComponentDistance : ComponentBase, IUpdate
{
    /// <summary>The boost charging kind of distance driven.</summary>
    public const int CHARGING_DRIVING_DISTANCE = (int)Items.BoostChargingType.DrivingDistance;

    private float _totalTrackLength;

    public override void Init()
    {
        var tm = TrackManager.GetInstance;
        _totalTrackLength = (tm?.RoadTotalLength ?? 0f) * RaceStorage.RoomInfo.TotalLaps;
    }

    public virtual void OnUpdate()
    {
        var user = _user;
        if (user is null) return;
        var tm = TrackManager.GetInstance;
        // The negated comparison also turns away a NaN length.
        if (tm is null || !(tm.RoadTotalLength > 0f)) return;
        var track = user.TrackData;
        var d = user.Driving;
        // Must be taken before TotalRaceDistance is overwritten below, as it still holds the
        // previous update's value.
        float moved = track.AccDistance - d.TotalRaceDistance;
        // Stays zero for the leader and while the rank list is empty.
        d.DistanceFromFirst = 0f;
        d.TotalRaceDistance = track.AccDistance;
        d.TotalSideDistance = track.AccSideDistance;
        d.DistanceToGoal = _totalTrackLength - d.TotalRaceDistance;
        var ranks = RaceStorage.UserRankList;
        if (ranks.Count > 0 && !ReferenceEquals(ranks[0], user)) d.DistanceFromFirst = ranks[0].Driving.TotalRaceDistance - d.TotalRaceDistance;
        d.DistanceFromCenter = track.PosWidthLength;
        var w = track.RoadWidth;
        bool right = track.PosSign > 0f;
        float main = right ? w.MainR : w.MainL, side = right ? w.SideR : w.SideL;
        // With a zero width on the racer's side, the previous ratio and fence distances are kept.
        if (main != 0f && side != 0f)
        {
            d.RoadWidthSign = track.PosSign;
            d.RoadWidthRatio = track.PosWidthRatio;
            // Offsets to the right count as positive: with side 2 and main 5 on both sides, an
            // offset of 3 gives 10 left and 4 right.
            d.DistanceFromFenceL = w.SideL + w.MainL + d.DistanceFromCenter;
            d.DistanceFromFenceR = w.SideR + w.MainR - d.DistanceFromCenter;
        }

        if (RaceManager.IsIngame) FollowLaps(user, track);
        if (user.IsLocalSimulation && moved > 0f) user.BoostSystem.AddGauge(BoostType.NITRO_BOOST, CHARGING_DRIVING_DISTANCE, moved);
    }

    private static void FollowLaps(ActorUser user, NavmeshMovingTarget track)
    {
        var d = user.Driving;
        int laps = track.LapCount;
        if (RaceStorage.TestInfo.IsTest)
        {
            // Test runs have no lap limit and send no notification.
            if (d.CurLaps < laps) user.SetLap(laps, false);
            return;
        }

        // A track that is not a loop counts as one lap, whatever the room asks for.
        int limit = track.IsLoopTrack ? RaceStorage.RoomInfo.TotalLaps : 1;
        if (d.CurLaps >= limit || d.CurLaps >= laps) return;
        bool tutorial = TutorialManager.IsTutorialActive;
        if (tutorial) user.SetLapTime((long)(RaceManager.ElapsedTime * 10_000_000.0));
        user.SetLap(laps, tutorial);
        if (user.IsLocalSimulation) user.SyncController.SendNotificationLap(d.TotalDriftDistance, d.TotalRaceDistance);
    }
}
