using Engine;
using Game.Protocol.Enums;

namespace Game.Race.Session;

/// <summary>
/// FINISH: the race closed before the local player crossed the line. After 3 s (and no directing playing) a
/// time-attack race moves to ENDING and any other race shows the result board.
/// </summary>
public sealed class RaceFinishState(RaceManager manager) : RaceStateBase(manager)
{
    public const float STAY_IN_STATE_TIME = 3f;

    private float _elapsedTime;
    private bool _isStateEnd;

    public override RaceManager.RaceState State => RaceManager.RaceState.FINISH;

    public override void Into(params object[] param)
    {
        RaceNotify.SendNotify(RaceEvent.EventType.FINISH);
        SendRaceStateNotify();
        _elapsedTime = 0f;
        _isStateEnd = false;
        Sound.SoundManager.GetInstance?.PlayBGM(Sound.BGMType.Finish);
        Sound.NarratorManager.GetInstance?.DisableNarrator();
        _isInitCompleted = true;
    }

    public override void Update()
    {
        if (_isStateEnd) return;
        _elapsedTime += DeltaTime;
        if (_elapsedTime < STAY_IN_STATE_TIME) return;
        if (RaceStorage.DirectingCamera is IRaceDirectingCamera { IsPlayingTimeline: true }) return;
        if (Cameras.DirectingTimeLineManager.GetInstance?.IsPlayingDirection() == true) return;
        _isStateEnd = true;
        Cameras.DirectingTimeLineManager.GetInstance?.PreLoadTimeLine(DirectingTimeLineType.Podium, true);
        if (RaceStorage.RaceType == RaceType.TimeAttack) RaceManager.SetRaceState(RaceManager.RaceState.ENDING).Forget();
        else RaceNotify.SendNotify(RaceEvent.EventType.RESULT_BOARD);
    }

    public override void Leave() { }
}
