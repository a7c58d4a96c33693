using Engine;
using Game.Protocol.Enums;

namespace Game.Race.Session;

/// <summary>
/// GOAL_IN: the local player crossed the line. Once ENDING is allowed (the result arrived, or the time-attack
/// countdown ran out) and the goal-in directing is over, a time-attack race moves to ENDING and any other race shows
/// the result board. Without a directing camera the finish banner still holds the line for
/// <see cref="NO_RIG_SHOT_TIME"/> seconds (unscaled), the length of a finish shot, so the player sees it before the
/// record board; a directing that has not ended
/// <see cref="DIRECTING_LIMIT"/> seconds (unscaled) after the finish is taken as ended, with a warning, so a shot that
/// never reports its end cannot hold the race at the line.
/// </summary>
public sealed class RaceGoalInState(RaceManager manager) : RaceStateBase(manager)
{
    /// <summary>Seconds of real time the goal-in directing may take before the state stops waiting for it.</summary>
    public const float DIRECTING_LIMIT = 12f;

    /// <summary>Seconds of real time the finish stays on screen when the race has no directing rig to film it.</summary>
    public const float NO_RIG_SHOT_TIME = 3f;

    private bool _endGoalInDirecting;
    private bool _isStateEnd;
    private float _directingTime;
    private bool _holdWithoutRig;

    public override RaceManager.RaceState State => RaceManager.RaceState.GOAL_IN;

    public override void Into(params object[] param)
    {
        RaceNotify.SendNotify(RaceEvent.EventType.GOAL_IN);
        SendRaceStateNotify();
        _isStateEnd = false;
        _endGoalInDirecting = false;
        _directingTime = 0f;
        _holdWithoutRig = false;
        if (RaceStateCameras.Directing is not null)
        {
            RaceStateCameras.Camera?.ReleaseCameraPoint();
            RaceStateCameras.SetPoint(Cameras.RaceCamera.PointType.Direction, true);
        }
        // Without a directing rig there is no shot to wait for: the banner alone holds the line for a shot's length.
        _holdWithoutRig = !RaceStateCameras.Play(Cameras.RaceDirectingCamera.DirectingCameraCategoryType.GoalIn,
            Cameras.RaceDirectingCamera.PlayType.ForcePlay, (Action)OnCallbackEndTimeLine);
        Sound.SoundManager.GetInstance?.PlayBGM(Sound.BGMType.GoalIn);
        App.GameManager.GetInstance?.Vibration?.Play(Core.VibrationPatternType.Confirm2);
        _isInitCompleted = true;
    }

    /// <summary>The goal-in directing ended.</summary>
    public void OnCallbackEndTimeLine() => _endGoalInDirecting = true;

    /// <summary>The goal-in directing has ended (or is no longer waited for).</summary>
    public bool IsGoalInDirectingEnded => _endGoalInDirecting;

    public override void Update()
    {
        if (!_endGoalInDirecting && _holdWithoutRig)
        {
            if ((_directingTime += Time.UnscaledDeltaTime) >= NO_RIG_SHOT_TIME) _endGoalInDirecting = true;
        }
        else if (!_endGoalInDirecting && (_directingTime += Time.UnscaledDeltaTime) >= DIRECTING_LIMIT)
        {
            Log.Warning($"[RaceGoalInState] the goal-in directing did not end within {DIRECTING_LIMIT} s; the race goes on without it");
            _endGoalInDirecting = true;
        }
        if (_isStateEnd || !RaceManager.IsNextToStateCondition(RaceManager.RaceState.ENDING) || !_endGoalInDirecting) return;
        _isStateEnd = true;
        Cameras.DirectingTimeLineManager.GetInstance?.PreLoadTimeLine(DirectingTimeLineType.Podium, true);
        if (RaceStorage.RaceType == RaceType.TimeAttack) RaceManager.SetRaceState(RaceManager.RaceState.ENDING).Forget();
        else RaceNotify.SendNotify(RaceEvent.EventType.RESULT_BOARD);
    }

    public override void Leave() => RaceStateCameras.Stop(Cameras.RaceDirectingCamera.DirectingCameraCategoryType.GoalIn);
}
