using Engine;
using Game.Protocol.Enums;

namespace Game.Race.Session;

/// <summary>
/// GOAL_IN: the local player crossed the line. Once ENDING is allowed (the result arrived, or the time-attack
/// countdown ran out) and the goal-in directing is over, a time-attack race moves to ENDING and any other race shows
/// the result board.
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
        RaceStateCameras.Camera?.ReleaseCameraPoint();
        _endGoalInDirecting = false;
        _isStateEnd = false;
        RaceStateCameras.SetPoint(Cameras.RaceCamera.PointType.Direction, true);
        RaceStateCameras.Play(Cameras.RaceDirectingCamera.DirectingCameraCategoryType.GoalIn, Cameras.RaceDirectingCamera.PlayType.ForcePlay,
            (Action)OnCallbackEndTimeLine);
        Sound.SoundManager.GetInstance?.PlayBGM(Sound.BGMType.GoalIn);
        App.GameManager.GetInstance?.Vibration?.Play(Core.VibrationPatternType.Confirm2);
        _isInitCompleted = true;
    }

    /// <summary>The goal-in directing ended.</summary>
    public void OnCallbackEndTimeLine() => _endGoalInDirecting = true;

    /// <summary>The goal-in directing has ended.</summary>
    public bool IsGoalInDirectingEnded => _endGoalInDirecting;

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
