using Engine;
using Game.Protocol.Enums;

namespace Game.Race.Session;

/// <summary>
/// GOAL_IN: the local player crossed the line. Once ENDING is allowed (the result arrived, or the time-attack
/// countdown ran out) and the goal-in directing is over, a time-attack race moves to ENDING and any other race shows
/// the result board. Without a directing camera there is no directing to wait for.
/// </summary>
public sealed class RaceGoalInState(RaceManager manager) : RaceStateBase(manager)
{
    private bool _endGoalInDirecting;
    private bool _isStateEnd;

    public override RaceManager.RaceState State => RaceManager.RaceState.GOAL_IN;

    public override void Into(params object[] param)
    {
        RaceNotify.SendNotify(RaceEvent.EventType.GOAL_IN);
        SendRaceStateNotify();
        _isStateEnd = false;
        _endGoalInDirecting = false;
        if (RaceStateCameras.Directing is not null)
        {
            RaceStateCameras.Camera?.ReleaseCameraPoint();
            RaceStateCameras.SetPoint(Cameras.RaceCamera.PointType.Direction, true);
        }
        // Without a directing rig there is no directing to wait for.
        if (!RaceStateCameras.Play(Cameras.RaceDirectingCamera.DirectingCameraCategoryType.GoalIn, Cameras.RaceDirectingCamera.PlayType.ForcePlay,
                (Action)OnCallbackEndTimeLine))
            _endGoalInDirecting = true;
        _isInitCompleted = true;
    }

    /// <summary>The goal-in directing ended.</summary>
    public void OnCallbackEndTimeLine() => _endGoalInDirecting = true;

    public override void Update()
    {
        if (_isStateEnd || !RaceManager.IsNextToStateCondition(RaceManager.RaceState.ENDING) || !_endGoalInDirecting) return;
        _isStateEnd = true;
        Cameras.DirectingTimeLineManager.GetInstance?.PreLoadTimeLine(DirectingTimeLineType.Podium, true);
        if (RaceStorage.RaceType == RaceType.TimeAttack) RaceManager.SetRaceState(RaceManager.RaceState.ENDING).Forget();
        else RaceNotify.SendNotify(RaceEvent.EventType.RESULT_BOARD);
    }

    public override void Leave() => RaceStateCameras.Stop(Cameras.RaceDirectingCamera.DirectingCameraCategoryType.GoalIn);
}
