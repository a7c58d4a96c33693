using Engine;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Cameras;

namespace Game.Race.Session;

/// <summary>
/// START_COUNT: counts down to the start time, posts the numbers 4 to 0 (each only while its time is still ahead),
/// opens the start-button window and grades a press into a start boost grade (3 best … 0 none), and at the start
/// time reports every locally simulated racer as started and moves to START. The timers end with the race
/// (<see cref="RaceManager.RaceToken"/>); a step whose state was already left still posts its event.
/// </summary>
public sealed class RaceCountState(RaceManager manager) : RaceStateBase(manager)
{
    public const int COUNTING_NUMBERS = 4;

    /// <summary>A racer's start grade before it is decided.</summary>
    public const byte GradeUndecided = 255;

    private bool _initialized;
    private bool _isStartingBoostOn;
    private double _remainTimeToNextState;
    private float _elapsedCountDownTime;
    private float _countdownStartTime;
    private float _countDownTotalTime;
    private float _buttonShowTime;
    private RaceConstants _c;
    private bool _doStarted;

    public override RaceManager.RaceState State => RaceManager.RaceState.START_COUNT;

    public bool IsStartingBoostOn => _isStartingBoostOn;

    public float CountdownStartTime => _countdownStartTime;

    public float ButtonShowTime => _buttonShowTime;

    public override void Into(params object[] param)
    {
        Initialize();
        SendRaceStateNotify();
        _doStarted = false;
        _isInitCompleted = true;
    }

    private void Initialize()
    {
        _initialized = true;
        _isStartingBoostOn = false;
        _elapsedCountDownTime = 0f;
        _remainTimeToNextState = RaceStorage.RoomInfo.RaceBeginRemainTime.TotalSeconds;
        if (_remainTimeToNextState <= 0)
        {
            CallStartRace();
            return;
        }

        RaceNotify.SendNotify(RaceEvent.EventType.START_COUNT, -1);
        _c = RaceConstants.Current;
        _countDownTotalTime = _c.CountdownInterval * COUNTING_NUMBERS + _c.StartCountGoToNextGap;
        _countdownStartTime = (float)_remainTimeToNextState - _countDownTotalTime;
        _buttonShowTime = (float)_remainTimeToNextState -
                          (_c.CountdownFailure + _c.CountdownNormal + _c.CountdownGood + _c.CountdownPerfect + _c.StartCountGoToNextGap);
        var token = Manager.RaceToken;
        if (_buttonShowTime > 0f) After(_buttonShowTime, true, token, static () => RaceNotify.SendNotify(RaceEvent.EventType.START_BUTTON_ON));
        else RaceNotify.SendNotify(RaceEvent.EventType.START_BUTTON_ON);
        After((float)_remainTimeToNextState, false, token, CallStartRace);
        if (TutorialManager.IsRunningStart) SetDefaultCameraTarget(true);
        for (int i = 0; i <= COUNTING_NUMBERS; i++)
        {
            float at = _countdownStartTime + _c.CountdownInterval * i;
            if (at <= 0f) continue;
            int n = COUNTING_NUMBERS - i;
            After(at, true, token, () => CountdownStep(n));
        }
    }

    private static void After(float seconds, bool realtime, CancellationToken token, Action action) =>
        Run(seconds, realtime, token, action).Forget();

    private static async Task Run(float seconds, bool realtime, CancellationToken token, Action action)
    {
        try { await Tasks.Delay(seconds, realtime, token); }
        catch (OperationCanceledException) { return; }
        action();
    }

    private void CountdownStep(int n)
    {
        if (!TutorialManager.IsRunningStart)
        {
            if (n > 1 && !RaceStateCameras.IsPlaying(RaceDirectingCamera.DirectingCameraCategoryType.StartCount))
            {
                int i = COUNTING_NUMBERS - n;
                float offset = Math.Max(_countDownTotalTime - _c.CountdownInterval * i - (float)RaceStorage.RoomInfo.RaceBeginRemainTime.TotalSeconds, 0f);
                RaceStateCameras.Play(RaceDirectingCamera.DirectingCameraCategoryType.StartCount, RaceDirectingCamera.PlayType.ForcePlay, offset);
            }
            else if (n == 1)
            {
                RaceStateCameras.Stop(RaceDirectingCamera.DirectingCameraCategoryType.StartCount);
                SetDefaultCameraTarget(true);
                RaceStateCameras.TakeBackFromDirecting();
            }
        }
        RaceNotify.SendNotify(RaceEvent.EventType.START_COUNT, n);
    }

    public override void Update()
    {
        if (!_initialized) return;
        _elapsedCountDownTime += DeltaTime;
        if (RaceStorage.RoomInfo.RaceBeginRemainTime <= TimeSpan.Zero && !_doStarted) CallStartRace();
    }

    /// <summary>Seconds since the state was entered (tests and the HUD read it).</summary>
    public float ElapsedCountDownTime => _elapsedCountDownTime;

    /// <summary>The player pressed the start button; true when the press was accepted and graded.</summary>
    public bool RequestStartingBoost()
    {
        if (_isStartingBoostOn || _elapsedCountDownTime < _countdownStartTime || _remainTimeToNextState < _elapsedCountDownTime) return false;
        _isStartingBoostOn = true;
        byte grade = Grade((float)(_remainTimeToNextState - _c.StartCountGoToNextGap - _elapsedCountDownTime), _c);
        if (RaceStorage.Me is { } me) RequestGameStart(me.UserIndex, grade);
        return true;
    }

    /// <summary>The grade of a press <paramref name="t"/> seconds before the go moment (negative after it).</summary>
    public static byte Grade(float t, in RaceConstants c)
    {
        if (t < c.CountdownPerfect) return 3;
        if (t < c.CountdownPerfect + c.CountdownGood) return 2;
        if (t < c.CountdownPerfect + c.CountdownGood + c.CountdownNormal) return 1;
        return 0;
    }

    private void CallStartRace()
    {
        _doStarted = true;
        foreach (var actor in RaceStorage.UserDic.Values.ToArray())
        {
            if (!EngineObject.Exists(actor) || !actor.IsLocalSimulation || actor.Driving.StartBoostType != GradeUndecided) continue;
            byte grade = actor.UserInfo.PlayerType == PlayerType.AI && !TutorialManager.IsRunningStart
                ? (byte)(actor.AITable?.StartBoostLv ?? 0)
                : (byte)0;
            RequestGameStart(actor.UserIndex, grade);
        }

        RaceManager.SetRaceState(RaceManager.RaceState.START).Forget();
        RaceNotify.SendNotify(RaceEvent.EventType.START_BUTTON_OFF);
    }

    /// <summary>Stores a racer's start grade and reports it (online, outside a tutorial); a race without a room ends with 303.</summary>
    public static void RequestGameStart(byte userIndex, byte startBoostType)
    {
        if (RaceStorage.RoomInfo.RoomID == 0)
        {
            RaceManager.SetRaceState(RaceManager.RaceState.EXCEPTION, (int)ClientErrorCode.RACE_INVALID_ROOM_ID).Forget();
            return;
        }

        if (RaceStorage.UserDic.TryGetValue(userIndex, out var actor)) actor.Driving.StartBoostType = startBoostType;
        if (RaceBattleLink.CanSend) RaceBattleLink.Send(new NotificationCarStart { UserIndex = userIndex, Boost = startBoostType }, false);
    }

    public override void Leave()
    {
        RaceStateCameras.Stop(RaceDirectingCamera.DirectingCameraCategoryType.StartCount);
        if (RaceStorage.DirectingCamera is null) SetDefaultCameraTarget(true);
        else RaceStateCameras.TakeBackFromDirecting();
    }
}
